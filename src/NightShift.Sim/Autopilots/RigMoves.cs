using System.Numerics;
using NightShift.Host;

namespace NightShift.Sim;

/// <summary>How a scripted player walks and looks: through the walking stick and the headset only.</summary>
public static class RigMoves
{
    /// <summary>Pushes the walking stick towards a floor point, slowing down near it; true once within the tolerance.</summary>
    public static bool WalkTo(ScriptedInput input, PlayerRig rig, Vector3 target, float tolerance)
    {
        var body = rig.Root.Transform.Position;
        var to = new Vector3(target.X - body.X, 0f, target.Z - body.Z);
        float dist = to.Length();
        if (dist <= tolerance) { input.SetStick(XRNode.LeftHand, default); return true; }
        var head = rig.Head.Transform;
        var fwd = MathUtil.Normalized(new Vector3(head.Forward.X, 0f, head.Forward.Z));
        var right = MathUtil.Normalized(new Vector3(head.Right.X, 0f, head.Right.Z));
        var dir = to / dist;
        float speed = MathF.Min(1f, 0.35f + dist);
        input.SetStick(XRNode.LeftHand, new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, fwd)) * speed);
        return false;
    }

    /// <summary>Turns the head, where it stands, to look at a world point (pitch kept within ±70°).</summary>
    public static void LookAt(ScriptedInput input, PlayerRig rig, Vector3 point)
    {
        var head = rig.Head.Transform;
        var d = rig.CameraOffset.InverseTransformDirection(point - head.Position);
        float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * MathUtil.Rad2Deg;
        input.SetHead(input.Devices.GetPose(XRNode.Head).Position, yaw, MathUtil.Clamp(pitch, -70f, 70f));
    }
}
