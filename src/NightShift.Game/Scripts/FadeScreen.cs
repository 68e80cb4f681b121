using System.Collections;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// An overlay in front of the player's eyes that fades the view from an opaque colour to clear when
/// the scene starts, and fades either way on request. A new fade cancels the running one and starts
/// from its own first alpha.
/// </summary>
public sealed class FadeScreen : Behaviour
{
    public bool fadeOnStart = true;
    public float fadeDuration = 2f;
    public Color fadeColor = Color.Black;
    public Curve? fadeCurve;
    public string colorPropertyName = Material.BaseColorProperty;
    public Renderer? rend;
    public Routine? currentFadeRoutine;

    /// <summary>True from the start of a fade towards clear until any fade ends.</summary>
    public bool IsFadingIn { get; private set; }

    bool warnedMissingRenderer, warnedMissingCurve;

    protected override void Start()
    {
        rend = GetComponent<Renderer>() ?? rend;
        if (rend != null) rend.Enabled = false;
        if (fadeOnStart)
        {
            IsFadingIn = true;
            Fade(1f, 0f);
        }
    }

    public void FadeIn()
    {
        IsFadingIn = true;
        Fade(1f, 0f);
    }

    public void FadeOut()
    {
        IsFadingIn = false;
        Fade(0f, 1f);
    }

    public void Fade(float alphaIn, float alphaOut)
    {
        if (currentFadeRoutine != null) StopRoutine(currentFadeRoutine);
        currentFadeRoutine = StartRoutine(FadeRoutine(alphaIn, alphaOut));
    }

    IEnumerator FadeRoutine(float alphaIn, float alphaOut)
    {
        rend ??= GetComponent<Renderer>();
        if (rend == null && !warnedMissingRenderer)
        {
            warnedMissingRenderer = true;
            Log.Warning("FadeScreen on '" + Name + "' has no renderer; the fade is not drawn.");
        }
        if (rend != null) rend.Enabled = true;

        float timer = 0f;
        while (timer <= fadeDuration)
        {
            float f = MathUtil.Clamp01(Evaluate(fadeDuration > 0f ? timer / fadeDuration : 1f));
            SetAlpha(alphaIn + (alphaOut - alphaIn) * f);
            timer += Time.DeltaTime;
            yield return null;
        }

        SetAlpha(alphaOut);
        if (alphaOut == 0f && rend != null) rend.Enabled = false;
        IsFadingIn = false;
    }

    float Evaluate(float t)
    {
        if (fadeCurve != null) return fadeCurve.Evaluate(t);
        if (!warnedMissingCurve)
        {
            warnedMissingCurve = true;
            Log.Warning("FadeScreen on '" + Name + "' has no fade curve; fading linearly.");
        }
        return t;
    }

    void SetAlpha(float alpha)
    {
        var material = rend?.Material;
        material?.SetColor(colorPropertyName, fadeColor.WithAlpha(alpha));
    }
}
