namespace NightShift.Host;

/// <summary>One effect of a post-processing profile: whether it is active and its settings.</summary>
public abstract class PostProcessOverride
{
    public bool Active { get; set; }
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

/// <summary>A set of post-processing overrides; at most one of each kind.</summary>
public sealed class PostProcessProfile : IAsset
{
    readonly List<PostProcessOverride> overrides = new();

    public PostProcessProfile(string name = "Profile") => Name = name;

    public string Name { get; }
    public IReadOnlyList<PostProcessOverride> Overrides => overrides;

    public T Add<T>() where T : PostProcessOverride, new()
    {
        var existing = Get<T>();
        if (existing != null) return existing;
        var o = new T();
        overrides.Add(o);
        return o;
    }

    public T? Get<T>() where T : PostProcessOverride => overrides.OfType<T>().FirstOrDefault();

    public bool TryGet<T>(out T value) where T : PostProcessOverride
    {
        value = Get<T>()!;
        return value != null;
    }

    public PostProcessProfile Copy()
    {
        var p = new PostProcessProfile(Name + " (Instance)");
        foreach (var o in overrides) p.overrides.Add(o.Clone());
        return p;
    }
}

/// <summary>
/// A global post-processing volume. <see cref="Profile"/> is the volume's own copy of its shared
/// profile, made on first access, so changes affect this scene only and never the shared asset.
/// </summary>
public sealed class PostProcessVolume : Component
{
    PostProcessProfile? shared, instance;

    public bool IsGlobal { get; set; } = true;
    public float Weight { get; set; } = 1f;

    public PostProcessProfile? SharedProfile
    {
        get => shared;
        set { shared = value; instance = null; }
    }

    public PostProcessProfile? Profile => instance ??= shared?.Copy();

    protected internal override void OnEnable() => World.GetSystem<RenderWorld>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<RenderWorld>().Remove(this);
}

/// <summary>The sky: a vertical gradient between "_Color1" (horizon) and "_Color2" (zenith) on the sky material.</summary>
public static class Sky
{
    public const string HorizonColor = "_Color1";
    public const string ZenithColor = "_Color2";

    public static Material CreateMaterial(Color horizon, Color zenith)
    {
        var m = new Material(Material.Unlit, "Sky");
        m.SetColor(HorizonColor, horizon);
        m.SetColor(ZenithColor, zenith);
        return m;
    }
}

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
