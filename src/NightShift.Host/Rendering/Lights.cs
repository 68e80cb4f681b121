using System.Numerics;

namespace NightShift.Host;

public enum LightType { Point, Spot, Directional }

/// <summary>A light: point, spot (a cone along the object's forward) or directional.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot light, degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    /// <summary>Inner cone angle where a spot light starts to fade, degrees.</summary>
    public float InnerSpotAngle { get; set; } = 21f;
    public bool SoftShadows { get; set; }

    protected internal override void OnEnable() => World.GetSystem<RenderWorld>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<RenderWorld>().Remove(this);
}

public enum CameraClear { Skybox, SolidColor }

/// <summary>
/// A camera. The head camera draws to the window; another camera with a <see cref="TargetTexture"/>
/// draws into that texture (security cameras). A disabled camera draws nothing.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 70f;
    public float NearClip { get; set; } = 0.05f;
    public float FarClip { get; set; } = 200f;
    public RenderTexture? TargetTexture { get; set; }
    public CameraClear Clear { get; set; } = CameraClear.Skybox;
    public Color BackgroundColor { get; set; } = new(0.02f, 0.02f, 0.03f, 1f);

    /// <summary>The head camera of the player (the window's view).</summary>
    public bool IsMain { get; set; }

    /// <summary>Layers this camera draws.</summary>
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>Full-screen passes run on what this camera drew, in order (a retro filter).</summary>
    public List<Material> PostPasses { get; } = new();

    protected internal override void OnEnable() => World.GetSystem<RenderWorld>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<RenderWorld>().Remove(this);

    /// <summary>The main camera of the world, if any.</summary>
    public static Camera? Main(GameWorld world) => world.GetSystem<RenderWorld>().MainCamera;

    /// <summary>
    /// Where a world point lands in this camera's view: x 0..1 left to right, y 0..1 bottom to top,
    /// z the distance in front of the camera (negative behind it). <paramref name="aspect"/> is width / height.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect)
    {
        var t = Transform;
        Vector3 local = MathUtil.Rotate(Quaternion.Inverse(t.Rotation), world - t.Position);
        float tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        float z = local.Z;
        if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
        float x = local.X / (z * tanHalf * aspect);
        float y = local.Y / (z * tanHalf);
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, local.Z);
    }

    /// <summary>The ray from the camera through a viewport point (x, y in 0..1, y up), as the mouse pointer uses.</summary>
    public Ray ViewportPointToRay(Vector2 viewport, float aspect)
    {
        float tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var local = new Vector3((viewport.X * 2f - 1f) * tanHalf * aspect, (viewport.Y * 2f - 1f) * tanHalf, 1f);
        var t = Transform;
        return new Ray(t.Position, MathUtil.Normalized(MathUtil.Rotate(t.Rotation, local)));
    }
}

/// <summary>Particles of a small effect (sparks): play, stop, or emit a burst.</summary>
public sealed class ParticleEffect : Component
{
    public Color StartColor { get; set; } = new(0.6f, 0.8f, 1f, 1f);
    public float StartSize { get; set; } = 0.02f;
    public float StartSpeed { get; set; } = 2f;
    public float Lifetime { get; set; } = 0.5f;
    public float EmissionRate { get; set; } = 40f;
    public int BurstCount { get; set; } = 30;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>The live particles: position, velocity, age (simulated by the host so headless runs see them).</summary>
    public List<(Vector3 Position, Vector3 Velocity, float Age)> Particles { get; } = new();

    float emitDebt;

    public void Play() { IsPlaying = true; if (!Looping) Emit(BurstCount); }
    public void Stop() => IsPlaying = false;
    public void Clear() => Particles.Clear();

    public void Emit(int count)
    {
        var rng = World.Random;
        for (int i = 0; i < count; i++)
        {
            var dir = MathUtil.Normalized(new Vector3(rng.Range(-1f, 1f), rng.Range(-0.2f, 1f), rng.Range(-1f, 1f)));
            Particles.Add((Transform.Position, dir * StartSpeed * rng.Range(0.5f, 1f), 0f));
        }
    }

    protected internal override void Awake() { if (PlayOnAwake) Play(); }

    protected internal override void OnEnable() => World.GetSystem<RenderWorld>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<RenderWorld>().Remove(this);

    internal void Simulate(float dt)
    {
        if (IsPlaying && Looping)
        {
            emitDebt += EmissionRate * dt;
            int n = (int)emitDebt;
            emitDebt -= n;
            if (n > 0) Emit(n);
        }
        for (int i = Particles.Count - 1; i >= 0; i--)
        {
            var (p, v, age) = Particles[i];
            age += dt;
            if (age >= Lifetime) { Particles.RemoveAt(i); continue; }
            v += new Vector3(0, -9.81f, 0) * dt * 0.5f;
            Particles[i] = (p + v * dt, v, age);
        }
    }
}

/// <summary>Shows animated frames in a render texture (a video screen); frames come from a procedural source.</summary>
public sealed class VideoPlayer : Component
{
    protected internal override void OnEnable() => World.GetSystem<RenderWorld>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<RenderWorld>().Remove(this);

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Draws frame pixels for a time in seconds; the renderer calls it while playing.</summary>
    public Action<Texture2D, double>? FrameSource { get; set; }

    public bool IsPlaying { get; private set; }
    public bool IsLooping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Playback position in seconds.</summary>
    public double PlaybackTime { get; set; }
    public double Length { get; set; } = 10;

    public void Play() => IsPlaying = true;
    public void Pause() => IsPlaying = false;
    public void Stop() { IsPlaying = false; PlaybackTime = 0; }

    protected internal override void Awake() { if (PlayOnAwake) Play(); }

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        PlaybackTime += World.Time.DeltaTime;
        if (PlaybackTime >= Length) { if (IsLooping) PlaybackTime %= Length; else { PlaybackTime = Length; IsPlaying = false; } }
    }
}
