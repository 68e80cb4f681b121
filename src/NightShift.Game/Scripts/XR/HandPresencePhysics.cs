using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// A physical hand that chases its tracked controller through velocities, every physics step: it
/// reaches the controller in one step when nothing is in the way, and a wall, a desk or the monitor
/// holds it back instead of being passed through.
/// </summary>
public sealed class HandPresencePhysics : Behaviour
{
    public Transform? target;
    public Rigidbody? rb;

    protected override void Start() => rb = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (rb == null || target == null) return;
        float dt = Time.FixedDeltaTime;
        if (dt <= 0f) return;
        rb.Velocity = (target.Position - Transform.Position) / dt;

        var difference = Quaternion.Normalize(target.Rotation * Quaternion.Inverse(Transform.Rotation));
        var (axis, angle) = ToAngleAxis(difference);
        rb.AngularVelocity = axis * (angle * MathF.PI / 180f) / dt;
    }

    /// <summary>The standard angle-axis of a unit quaternion: the angle in degrees from 0 to 360, not folded to ±180.</summary>
    public static (Vector3 Axis, float Degrees) ToAngleAxis(Quaternion q)
    {
        float w = Math.Clamp(q.W, -1f, 1f);
        float angle = 2f * MathF.Acos(w) * 180f / MathF.PI;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        if (s < 1e-6f) return (Vector3.UnitX, 0f);
        return (new Vector3(q.X, q.Y, q.Z) / s, angle);
    }
}
