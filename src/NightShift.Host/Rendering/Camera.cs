using System.Numerics;

namespace NightShift.Host;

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
