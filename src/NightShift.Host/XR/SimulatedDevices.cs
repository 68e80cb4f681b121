using System.Numerics;

namespace NightShift.Host;

/// <summary>A position and rotation in tracking space.</summary>
public readonly record struct XRPose(Vector3 Position, Quaternion Rotation)
{
    public static XRPose Identity => new(Vector3.Zero, Quaternion.Identity);
    public XRPose Then(XRPose local) => new(Position + MathUtil.Rotate(Rotation, local.Position), Quaternion.Normalize(Rotation * local.Rotation));
    public XRPose Inverse()
    {
        var inv = Quaternion.Inverse(Rotation);
        return new XRPose(MathUtil.Rotate(inv, -Position), inv);
    }
}

/// <summary>The controls of a hand controller that a driver can press.</summary>
public enum XRControl { Trigger, Grip, PrimaryButton, SecondaryButton, MenuButton, ThumbstickClick, ThumbstickX, ThumbstickY }

/// <summary>
/// The simulated headset and controllers that a driver (the desktop device simulator or a scripted
/// player) works on: poses in tracking space, buttons, and a shake. <see cref="Write"/> hands them to
/// the world's <see cref="XRInputSystem"/> before a frame; the game cannot tell which driver it was.
/// A hand that follows the head keeps its rest place in front of the face (the desktop view).
/// </summary>
public sealed class SimulatedDevices
{
    readonly bool[] connected = [true, true, true];
    readonly bool[] tracked = [true, true, true];
    readonly XRPose[] poses = new XRPose[3];
    readonly InputDeviceState[] controls = [InputDeviceState.Absent, InputDeviceState.Absent, InputDeviceState.Absent];
    readonly bool[] followHead = [true, true, false];
    readonly XRPose[] restOffsets = new XRPose[3];
    readonly Vector3[] shakeOffset = new Vector3[3];
    readonly float[] shakeDirection = [1f, 1f, 1f];
    readonly bool[] shaking = new bool[3];

    public SimulatedDevices(float eyeHeight = 1.6f)
    {
        StandingHeight = eyeHeight;
        poses[(int)XRNode.Head] = new XRPose(new Vector3(0f, eyeHeight, 0f), Quaternion.Identity);
        restOffsets[(int)XRNode.LeftHand] = new XRPose(new Vector3(-0.17f, -0.22f, 0.38f), Quaternion.Identity);
        restOffsets[(int)XRNode.RightHand] = new XRPose(new Vector3(0.17f, -0.22f, 0.38f), Quaternion.Identity);
        for (int n = 0; n < 2; n++) poses[n] = poses[(int)XRNode.Head].Then(restOffsets[n]);
    }

    /// <summary>Eye height of the standing player above the floor.</summary>
    public float StandingHeight { get; set; }

    /// <summary>Speed of a shaking hand, m/s (well above what a shake test asks for).</summary>
    public float ShakeSpeed { get; set; } = 3f;

    /// <summary>Half the travel of a shaking hand, metres.</summary>
    public float ShakeAmplitude { get; set; } = 0.1f;

    public bool IsConnected(XRNode node) => connected[(int)node];
    public void SetConnected(XRNode node, bool value) => connected[(int)node] = value;

    /// <summary>A connected device that lost tracking reports no pose.</summary>
    public bool IsTracked(XRNode node) => tracked[(int)node];
    public void SetTracked(XRNode node, bool value) => tracked[(int)node] = value;

    /// <summary>Features a device does not report.</summary>
    public InputFeatures GetUnavailable(XRNode node) => controls[(int)node].Unavailable;
    public void SetUnavailable(XRNode node, InputFeatures features) => controls[(int)node].Unavailable = features;

    public XRPose GetPose(XRNode node) => poses[(int)node];

    /// <summary>Places a device; a hand placed this way stops following the head.</summary>
    public void SetPose(XRNode node, XRPose pose)
    {
        poses[(int)node] = new XRPose(pose.Position, Quaternion.Normalize(pose.Rotation));
        if (node != XRNode.Head) followHead[(int)node] = false;
    }

    public void SetPosition(XRNode node, Vector3 position) => SetPose(node, poses[(int)node] with { Position = position });

    /// <summary>Whether a hand keeps its rest place relative to the head.</summary>
    public bool FollowsHead(XRNode hand) => followHead[(int)hand];
    public void SetFollowHead(XRNode hand, bool follow) { if (hand != XRNode.Head) followHead[(int)hand] = follow; }

    /// <summary>A hand's rest place relative to the head (position and rotation in the head's space).</summary>
    public XRPose GetRestOffset(XRNode hand) => restOffsets[(int)hand];
    public void SetRestOffset(XRNode hand, XRPose offset) => restOffsets[(int)hand] = offset;

    /// <summary>Where a hand at rest is in tracking space now.</summary>
    public XRPose RestPose(XRNode hand) => poses[(int)XRNode.Head].Then(restOffsets[(int)hand]);

    /// <summary>The head pose from a floor spot, an eye height and a yaw and pitch in degrees (positive yaw turns right, positive pitch looks down).</summary>
    public void SetHead(Vector3 position, float yaw, float pitch) =>
        SetPose(XRNode.Head, new XRPose(position, MathUtil.Euler(pitch, yaw, 0f)));

    // ---- controls ----

    public float Get(XRNode hand, XRControl control)
    {
        var s = controls[(int)hand];
        return control switch
        {
            XRControl.Trigger => s.Trigger,
            XRControl.Grip => s.Grip,
            XRControl.PrimaryButton => s.PrimaryButton ? 1f : 0f,
            XRControl.SecondaryButton => s.SecondaryButton ? 1f : 0f,
            XRControl.MenuButton => s.MenuButton ? 1f : 0f,
            XRControl.ThumbstickClick => s.ThumbstickClick ? 1f : 0f,
            XRControl.ThumbstickX => s.Thumbstick.X,
            _ => s.Thumbstick.Y,
        };
    }

    public void Set(XRNode hand, XRControl control, float value)
    {
        ref var s = ref controls[(int)hand];
        bool on = value >= 0.5f;
        switch (control)
        {
            case XRControl.Trigger: s.Trigger = MathUtil.Clamp01(value); break;
            case XRControl.Grip: s.Grip = MathUtil.Clamp01(value); break;
            case XRControl.PrimaryButton: s.PrimaryButton = on; break;
            case XRControl.SecondaryButton: s.SecondaryButton = on; break;
            case XRControl.MenuButton: s.MenuButton = on; break;
            case XRControl.ThumbstickClick: s.ThumbstickClick = on; break;
            case XRControl.ThumbstickX: s.Thumbstick = new Vector2(MathUtil.Clamp(value, -1f, 1f), s.Thumbstick.Y); break;
            case XRControl.ThumbstickY: s.Thumbstick = new Vector2(s.Thumbstick.X, MathUtil.Clamp(value, -1f, 1f)); break;
        }
    }

    public Vector2 GetStick(XRNode hand) => controls[(int)hand].Thumbstick;

    public void SetStick(XRNode hand, Vector2 value)
    {
        float len = value.Length();
        controls[(int)hand].Thumbstick = len > 1f ? value / len : value;
    }

    /// <summary>Releases every control of every device.</summary>
    public void ReleaseAll()
    {
        for (int n = 0; n < 3; n++) controls[n] = InputDeviceState.Absent with { Unavailable = controls[n].Unavailable };
    }

    // ---- shaking ----

    /// <summary>Starts or stops shaking a hand up and down at <see cref="ShakeSpeed"/>.</summary>
    public void SetShaking(XRNode hand, bool on)
    {
        if (hand == XRNode.Head) return;
        shaking[(int)hand] = on;
        if (!on) shakeOffset[(int)hand] = Vector3.Zero;
    }

    public bool IsShaking(XRNode hand) => shaking[(int)hand];

    /// <summary>Advances the shakes by one frame: a constant speed up and down, turning at the ends of the travel.</summary>
    public void AdvanceShake(float dt)
    {
        for (int n = 0; n < 2; n++)
        {
            if (!shaking[n]) continue;
            float y = shakeOffset[n].Y;
            if (shakeDirection[n] > 0 && y >= ShakeAmplitude) shakeDirection[n] = -1f;
            else if (shakeDirection[n] < 0 && y <= -ShakeAmplitude) shakeDirection[n] = 1f;
            shakeOffset[n] = new Vector3(0f, y + shakeDirection[n] * ShakeSpeed * dt, 0f);
        }
    }

    // ---- recentring ----

    /// <summary>Makes the head's current floor spot and facing the new tracking origin; the hands keep their place relative to it.</summary>
    public void Recenter()
    {
        var head = poses[(int)XRNode.Head];
        float yaw = MathUtil.ToEuler(head.Rotation).Y;
        var origin = new XRPose(new Vector3(head.Position.X, 0f, head.Position.Z), MathUtil.Euler(0f, yaw, 0f));
        var inv = origin.Inverse();
        for (int n = 0; n < 3; n++) poses[n] = inv.Then(poses[n]);
    }

    // ---- output ----

    /// <summary>The pose a device reports now (rest place for a following hand, plus any shake).</summary>
    public XRPose ReportedPose(XRNode node)
    {
        int n = (int)node;
        var pose = node != XRNode.Head && followHead[n] ? RestPose(node) : poses[n];
        if (node != XRNode.Head && followHead[n]) poses[n] = pose;
        if (shaking[n]) pose = pose with { Position = pose.Position + shakeOffset[n] };
        return pose;
    }

    /// <summary>Writes every device's state into the input system for the coming frame.</summary>
    public void Write(XRInputSystem input)
    {
        for (int n = 0; n < 3; n++)
        {
            var node = (XRNode)n;
            if (!connected[n]) { input.SetState(node, InputDeviceState.Absent); continue; }
            var s = controls[n];
            var pose = ReportedPose(node);
            s.Connected = true;
            s.Tracked = tracked[n];
            s.DevicePosition = pose.Position;
            s.DeviceRotation = pose.Rotation;
            input.SetState(node, s);
        }
    }
}
