using System.Collections;
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>One logo of the splash sequence: its picture and how long it fades in, stays and fades out (each).</summary>
public sealed class SplashScreenImage
{
    public Texture? image;
    public float duration = 1f;
}

/// <summary>
/// The splash sequence on a panel floating before the player: each logo fades in, holds and fades out
/// in turn, then the main menu loads.
/// </summary>
public sealed class SplashScreenManager : Behaviour
{
    public List<SplashScreenImage> splashScreenImages = new();
    public RawImage? rawImage;
    public float fadeDuration = 2f;
    public SceneObject? playerCamera;
    public Vector3 menuOffset = new(0f, 0f, 2f);
    public float followSpeed = 2f;

    protected override void Start() => StartRoutine(Sequence());

    protected override void Update()
    {
        if (playerCamera == null) return;
        HeadFollowPanel.Follow(Transform, playerCamera.Transform, menuOffset, followSpeed, Time.DeltaTime);
    }

    IEnumerator Sequence()
    {
        yield return new WaitForSeconds(fadeDuration);
        foreach (var entry in splashScreenImages)
            if (entry != null) yield return StartRoutine(ShowImage(entry.image, entry.duration));
        SceneTransitionManager.GoTo(World, SceneIndex.MainMenu);
    }

    IEnumerator ShowImage(Texture? texture, float duration)
    {
        if (rawImage != null) rawImage.Texture = texture;
        Color color = rawImage?.Color ?? Color.White;
        float t = 0.01f;
        while (t < duration)
        {
            SetAlpha(color, MathUtil.Clamp01(t / duration));
            yield return null;
            t += Time.DeltaTime;
        }
        SetAlpha(color, 1f);
        yield return new WaitForSeconds(duration);
        t = 0.01f;
        while (t < duration)
        {
            SetAlpha(color, 1f - MathUtil.Clamp01(t / duration));
            yield return null;
            t += Time.DeltaTime;
        }
        SetAlpha(color, 0f);
    }

    void SetAlpha(Color color, float alpha)
    {
        if (rawImage != null) rawImage.Color = color with { A = alpha };
    }
}
