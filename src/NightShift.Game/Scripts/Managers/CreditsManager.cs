using System.Collections;
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>One picture of a credit entry: an image element of the credits panel.</summary>
public sealed class CreditImage
{
    public RawImage? rawImage;
}

/// <summary>One credit: a text (may be empty), its pictures, and how long it stays once shown.</summary>
public sealed class CreditEntry
{
    public string text = "";
    public List<CreditImage> images = new();
    public float displayDuration = 3f;
}

/// <summary>
/// The credits roll on a panel floating before the player: each entry's pictures fade in one after
/// another, then its text; they stay, fade out in the same order, and after the last entry the first
/// scene loads again.
/// </summary>
public sealed class CreditsManager : Behaviour
{
    public List<CreditEntry> creditEntries = new();
    public TextLabel? creditsLabel;
    public float fadeDuration = 2f;
    public SceneObject? playerCamera;
    public Vector3 menuOffset = new(0f, 0f, 2f);
    public float followSpeed = 2f;

    protected override void Start() => StartRoutine(Roll());

    protected override void Update()
    {
        if (playerCamera == null) return;
        HeadFollowPanel.Follow(Transform, playerCamera.Transform, menuOffset, followSpeed, Time.DeltaTime);
    }

    IEnumerator Roll()
    {
        yield return new WaitForSeconds(fadeDuration);
        foreach (var entry in creditEntries)
            if (entry != null) yield return StartRoutine(ShowEntry(entry));
        SceneTransitionManager.GoTo(World, SceneIndex.Boot);
    }

    IEnumerator ShowEntry(CreditEntry entry)
    {
        foreach (var image in entry.images)
            if (image?.rawImage is RawImage raw) yield return StartRoutine(Fade(() => raw.Color, c => raw.Color = c, fadeIn: true));
        bool hasText = !string.IsNullOrEmpty(entry.text);
        if (hasText && creditsLabel != null)
        {
            var label = creditsLabel;
            label.Text = entry.text;
            yield return StartRoutine(Fade(() => label.Color, c => label.Color = c, fadeIn: true));
        }
        yield return new WaitForSeconds(entry.displayDuration);
        foreach (var image in entry.images)
            if (image?.rawImage is RawImage raw) yield return StartRoutine(Fade(() => raw.Color, c => raw.Color = c, fadeIn: false));
        if (hasText && creditsLabel != null)
        {
            var label = creditsLabel;
            yield return StartRoutine(Fade(() => label.Color, c => label.Color = c, fadeIn: false));
        }
    }

    IEnumerator Fade(Func<Color> get, Action<Color> set, bool fadeIn)
    {
        Color color = get();
        float from = fadeIn ? 0f : 1f, to = fadeIn ? 1f : 0f;
        float t = 0.01f;
        while (t < fadeDuration)
        {
            set(color with { A = from + (to - from) * MathUtil.Clamp01(t / fadeDuration) });
            yield return null;
            t += Time.DeltaTime;
        }
        set(color with { A = to });
    }
}
