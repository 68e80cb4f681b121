using System.Collections;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The post-processing overrides a level's scripts drive (the insanity hour, the jumpscare, the
/// death transition), looked up once in the volume's own copy of its profile: changes affect this
/// scene only and are never saved. Each override may be absent; every step skips what is missing.
/// </summary>
public sealed class PostEffects
{
    public PostProcessVolume? Volume { get; private init; }
    public ColorAdjustments? ColorAdjustments { get; private init; }
    public FilmGrain? FilmGrain { get; private init; }
    public ChromaticAberration? ChromaticAberration { get; private init; }
    public Vignette? Vignette { get; private init; }
    public MotionBlur? MotionBlur { get; private init; }

    public static readonly PostEffects None = new();

    /// <summary>The overrides of this volume's profile; none without a volume.</summary>
    public static PostEffects Of(PostProcessVolume? volume)
    {
        var profile = volume?.Profile;
        if (profile == null) return new PostEffects { Volume = volume };
        return new PostEffects
        {
            Volume = volume,
            ColorAdjustments = profile.Get<ColorAdjustments>(),
            FilmGrain = profile.Get<FilmGrain>(),
            ChromaticAberration = profile.Get<ChromaticAberration>(),
            Vignette = profile.Get<Vignette>(),
            MotionBlur = profile.Get<MotionBlur>(),
        };
    }

    /// <summary>The given volume's overrides, or the first volume's in the scene when none is given.</summary>
    public static PostEffects Find(GameWorld world, PostProcessVolume? volume) => Of(volume ?? world.FindFirst<PostProcessVolume>());

    /// <summary>Hands the overrides to a component's own fields in one statement.</summary>
    public void Deconstruct(out PostProcessVolume? volume, out ColorAdjustments? colorAdjustments, out FilmGrain? filmGrain,
        out ChromaticAberration? chromaticAberration, out Vignette? vignette, out MotionBlur? motionBlur)
    {
        volume = Volume;
        colorAdjustments = ColorAdjustments;
        filmGrain = FilmGrain;
        chromaticAberration = ChromaticAberration;
        vignette = Vignette;
        motionBlur = MotionBlur;
    }

    /// <summary>Grain and aberration to full, motion blur to half; the vignette is left alone.</summary>
    public void ApplyJumpscareEffects()
    {
        if (Volume == null) return;
        if (FilmGrain != null) { FilmGrain.Active = true; FilmGrain.Intensity = 1f; }
        if (ChromaticAberration != null) { ChromaticAberration.Active = true; ChromaticAberration.Intensity = 1f; }
        if (MotionBlur != null) { MotionBlur.Active = true; MotionBlur.Intensity = 0.5f; }
    }

    /// <summary>The death transition: the colour filter goes to red over 1 s, then to black over 1 s.
    /// Without colour adjustments both legs still take their time.</summary>
    public IEnumerator ApplyTransitionEffect(GameTime time)
    {
        Color remembered = ColorAdjustments?.ColorFilter ?? Color.White;
        var red = new Color(1f, 0f, 0f, 1f);
        var black = new Color(0f, 0f, 0f, 1f);
        float elapsed = 0f;
        while (elapsed < 1f)
        {
            elapsed += time.DeltaTime;
            if (ColorAdjustments != null) ColorAdjustments.ColorFilter = remembered + (red - remembered) * MathF.Min(elapsed, 1f);
            yield return null;
        }
        elapsed = 0f;
        while (elapsed < 1f)
        {
            elapsed += time.DeltaTime;
            if (ColorAdjustments != null) ColorAdjustments.ColorFilter = red + (black - red) * MathF.Min(elapsed, 1f);
            yield return null;
        }
        if (ColorAdjustments != null) ColorAdjustments.ColorFilter = black;
    }
}
