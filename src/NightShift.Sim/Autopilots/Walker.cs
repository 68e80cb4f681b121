using System.Numerics;
using NightShift.Host;

namespace NightShift.Sim;

/// <summary>
/// The legs and eyes of a scripted player: pushes the walking stick towards floor points and turns
/// the head towards world points, through the simulated devices only.
/// </summary>
public sealed class Walker(ScriptedInput input, PlayerRig rig)
{
    public PlayerRig Rig { get; } = rig;

    /// <summary>The floor point under the player.</summary>
    public Vector3 Body => Rig.Root.Transform.Position;

    /// <summary>Pushes the walking stick towards a floor point; true once within the tolerance.</summary>
    public bool WalkTo(Vector3 target, float tolerance)
    {
        var to = Flat(target) - Flat(Body);
        float dist = to.Length();
        if (dist <= tolerance) { input.SetStick(XRNode.LeftHand, default); return true; }
        var head = Rig.Head.Transform;
        var fwd = MathUtil.Normalized(Flat(head.Forward));
        var right = MathUtil.Normalized(Flat(head.Right));
        var dir = to / dist;
        float speed = MathF.Min(1f, 0.35f + dist);
        input.SetStick(XRNode.LeftHand, new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, fwd)) * speed);
        return false;
    }

    /// <summary>Turns the head to look at a world point.</summary>
    public void LookAt(Vector3 point)
    {
        var head = Rig.Head.Transform;
        var space = Rig.CameraOffset;
        var d = space.InverseTransformDirection(point - head.Position);
        float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * MathUtil.Rad2Deg;
        var pose = input.Devices.GetPose(XRNode.Head);
        input.SetHead(pose.Position, yaw, MathUtil.Clamp(pitch, -70f, 70f));
    }

    public void Stop() => input.SetStick(XRNode.LeftHand, default);

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
