/*
 * Defines the settings objects that a PostProcessProfile holds, one class per effect. Each starts
 * with Active false, so adding an effect does not switch it on. PostProcessProfile.Copy calls
 * Clone on each one to give the new profile settings of its own.
 */
namespace NightShift.Host;

/// <summary>One effect of a post-processing profile: whether it is active and its settings.</summary>
public abstract class PostProcessOverride
{
    public bool Active { get; set; }
    /// <summary>
    /// The subclasses implement this with MemberwiseClone, which is shallow: a setting of a mutable
    /// reference type, such as a list, would be shared between the original and its clone.
    /// </summary>
    internal abstract PostProcessOverride Clone();
}

/// <summary>A colour filter multiplied over the image.</summary>
public sealed class ColorAdjustments : PostProcessOverride
{
    public Color ColorFilter { get; set; } = Color.White;
    public float PostExposure { get; set; }
    public float Saturation { get; set; }
    internal override PostProcessOverride Clone() => (ColorAdjustments)MemberwiseClone();
}

public sealed class FilmGrain : PostProcessOverride
{
    public float Intensity { get; set; }
    internal override PostProcessOverride Clone() => (FilmGrain)MemberwiseClone();
}

public sealed class ChromaticAberration : PostProcessOverride
{
    public float Intensity { get; set; }
    internal override PostProcessOverride Clone() => (ChromaticAberration)MemberwiseClone();
}

public sealed class Vignette : PostProcessOverride
{
    public float Intensity { get; set; }
    public Color Color { get; set; } = Color.Black;
    internal override PostProcessOverride Clone() => (Vignette)MemberwiseClone();
}

public sealed class MotionBlur : PostProcessOverride
{
    public float Intensity { get; set; }
    internal override PostProcessOverride Clone() => (MotionBlur)MemberwiseClone();
}
