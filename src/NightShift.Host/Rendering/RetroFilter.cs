namespace NightShift.Host;

/// <summary>
/// The retro filter a camera can run after it draws (<see cref="Camera.PostPasses"/>): fewer pixels,
/// fewer colour steps, scanlines and a little noise, like an old security camera.
/// </summary>
public static class RetroFilter
{
    public const string ShaderName = "RetroFilter";
    /// <summary>Size of one big pixel in target pixels (1 keeps full resolution).</summary>
    public const string PixelSize = "_PixelSize";
    /// <summary>Colour levels per channel (2..256).</summary>
    public const string ColorSteps = "_ColorSteps";
    /// <summary>Darkening of every other line, 0..1.</summary>
    public const string Scanlines = "_Scanlines";
    /// <summary>Animated noise, 0..1.</summary>
    public const string Noise = "_Noise";
    /// <summary>0 colour, 1 fully grey-green monochrome.</summary>
    public const string Monochrome = "_Monochrome";
    /// <summary>A night camera's sensor gain: above 1 the dark parts of the picture are lifted about that many times, bright ones roll off to white (1 leaves it as it is).</summary>
    public const string Gain = "_Gain";

    public static Material CreateMaterial(float pixelSize = 3f, float colorSteps = 16f, float scanlines = 0.3f, float noise = 0.1f, float monochrome = 0f)
    {
        var m = new Material(ShaderName, "Retro Filter");
        m.SetFloat(PixelSize, pixelSize);
        m.SetFloat(ColorSteps, colorSteps);
        m.SetFloat(Scanlines, scanlines);
        m.SetFloat(Noise, noise);
        m.SetFloat(Monochrome, monochrome);
        return m;
    }
}
