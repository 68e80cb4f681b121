namespace NightShift.Host;

/// <summary>
/// Everything a frame draws: renderers, lights, cameras, particles, volumes, the sky and fog,
/// plus full-screen overlays. The desktop renderer reads it; headless runs only keep it current.
/// </summary>
public sealed class RenderWorld : WorldSystem
{
    readonly List<Renderer> renderers = new();
    readonly List<Light> lights = new();
    readonly List<Camera> cameras = new();
    readonly List<ParticleEffect> particles = new();
    readonly List<PostProcessVolume> volumes = new();
    readonly List<VideoPlayer> videos = new();

    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<ParticleEffect> Particles => particles;
    public IReadOnlyList<PostProcessVolume> Volumes => volumes;
    public IReadOnlyList<VideoPlayer> VideoPlayers => videos;

    /// <summary>
    /// Full-screen layers drawn over the head camera's image after post-processing, in list order
    /// (a fade to black, a red flash). Kept across scene loads so a fade can cover the load.
    /// </summary>
    public List<ScreenOverlay> Overlays { get; } = new();

    /// <summary>The sky material (gradient colours "_Color1" and "_Color2"), or null for the camera's background colour.</summary>
    public Material? SkyMaterial { get; set; }

    public Color AmbientLight { get; set; } = new(0.05f, 0.05f, 0.07f, 1f);
    public Color FogColor { get; set; } = new(0.01f, 0.01f, 0.02f, 1f);

    /// <summary>Exponential fog density per metre; 0 turns fog off.</summary>
    public float FogDensity { get; set; }

    /// <summary>The render texture that <see cref="ClearActiveRenderTexture"/> clears (null: none).</summary>
    public RenderTexture? ActiveRenderTexture { get; set; }

    /// <summary>
    /// Clears the active render texture to a colour (its depth too when asked) before it is next shown
    /// or drawn into; with no active texture nothing happens. The renderer does the clearing.
    /// </summary>
    public void ClearActiveRenderTexture(bool clearDepth, bool clearColor, Color color)
    {
        if (ActiveRenderTexture == null || (!clearDepth && !clearColor)) return;
        // A depth-only clear leaves the picture as it was: the renderer keeps no depth of a shown texture.
        if (clearColor) ActiveRenderTexture.RequestClear(clearDepth, color);
    }

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras) if (c.IsMain && c.IsActiveAndEnabled) return c;
            foreach (var c in cameras) if (c.TargetTexture == null && c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>The first active global volume.</summary>
    public PostProcessVolume? GlobalVolume
    {
        get { foreach (var v in volumes) if (v.IsActiveAndEnabled && v.IsGlobal) return v; return null; }
    }

    internal void Add(Renderer r) { if (!renderers.Contains(r)) renderers.Add(r); }
    internal void Remove(Renderer r) => renderers.Remove(r);
    internal void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(ParticleEffect p) { if (!particles.Contains(p)) particles.Add(p); }
    internal void Remove(ParticleEffect p) => particles.Remove(p);
    internal void Add(PostProcessVolume v) { if (!volumes.Contains(v)) volumes.Add(v); }
    internal void Remove(PostProcessVolume v) => volumes.Remove(v);
    internal void Add(VideoPlayer v) { if (!videos.Contains(v)) videos.Add(v); }
    internal void Remove(VideoPlayer v) => videos.Remove(v);

    protected internal override void LateUpdate()
    {
        float dt = World.Time.FrameDeltaTime;
        for (int i = 0; i < particles.Count; i++) particles[i].Simulate(dt);
    }

    protected internal override void SceneUnloaded(Scene scene)
    {
        ActiveRenderTexture = null;
        SkyMaterial = null;
        FogDensity = 0f;
    }
}

/// <summary>A head-locked full-screen image: a colour (with alpha) over an optional texture.</summary>
public sealed class ScreenOverlay
{
    public Color Color { get; set; } = new(0, 0, 0, 0);
    public Texture? Texture { get; set; }
    public bool Enabled { get; set; } = true;
}
