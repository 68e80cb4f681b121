namespace NightShift.Host;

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
