using System.Numerics;

namespace NightShift.Host;

/// <summary>
/// The player rig: an origin (the play area on the floor), a camera offset (its tracking space) and the
/// head camera, which stands <see cref="CameraYOffset"/> above the floor when the player stands. With a
/// character controller on the origin, its capsule follows the head every frame (height and floor spot).
/// </summary>
public sealed class XROrigin : Component, ITrackedByDevice
{
    public Transform? CameraOffset { get; set; }
    public Camera? Camera { get; set; }
    public float CameraYOffset { get; set; } = 1.6f;

    /// <summary>Whether the body (character controller and its collider) follows the head.</summary>
    public bool DriveBodyFromHead { get; set; } = true;

    /// <summary>The trigger-capable collider of the body that trigger volumes see.</summary>
    public CapsuleCollider? BodyCollider { get; set; }

    public float MinBodyHeight { get; set; } = 0.5f;
    public float MaxBodyHeight { get; set; } = 2.1f;

    /// <summary>Origin of tracking space in the world: tracked device positions are relative to it.</summary>
    public Transform TrackingSpace => CameraOffset ?? Transform;

    int ITrackedByDevice.PoseOrder => 1;

    protected internal override void OnEnable() => World.GetSystem<XRInputSystem>().Register(this);
    protected internal override void OnDisable() => World.GetSystem<XRInputSystem>().Unregister(this);

    /// <summary>The head's position in the origin's own space.</summary>
    public Vector3 CameraInOriginSpace => Camera != null ? Transform.InverseTransformPoint(Camera.Transform.Position) : new Vector3(0, CameraYOffset, 0);

    /// <summary>Turns the rig about the vertical axis through the head, which keeps its place.</summary>
    public void RotateAroundCamera(float degrees)
    {
        Vector3 pivot = Camera != null ? Camera.Transform.Position : Transform.Position;
        Transform.RotateAround(pivot, Vector3.UnitY, degrees);
    }

    /// <summary>Moves the rig so the head is at <paramref name="worldPosition"/>.</summary>
    public void MoveCameraToWorldLocation(Vector3 worldPosition)
    {
        if (Camera == null) { Transform.Position = worldPosition; return; }
        Transform.Position += worldPosition - Camera.Transform.Position;
    }

    void ITrackedByDevice.ApplyPose(XRInputSystem input) => UpdateBody();

    /// <summary>Fits the body's capsule under the head: as tall as the head is high, standing where the head is.</summary>
    public void UpdateBody()
    {
        if (!DriveBodyFromHead || Camera == null) return;
        Vector3 head = CameraInOriginSpace;
        var cc = GetComponent<CharacterController>();
        float radius = cc?.Radius ?? BodyCollider?.Radius ?? 0.25f;
        float height = MathUtil.Clamp(head.Y + 0.1f, MathF.Max(MinBodyHeight, radius * 2f), MaxBodyHeight);
        var center = new Vector3(head.X, height * 0.5f, head.Z);
        if (cc != null)
        {
            cc.Height = height;
            cc.Center = center;
        }
        if (BodyCollider != null)
        {
            BodyCollider.Height = height;
            BodyCollider.Center = center;
        }
    }
}
