
namespace NightShift.Host;

/// <summary>
/// Puts its object at a device's tracked pose, in the parent's space (the rig's tracking space).
/// While the device is absent or untracked the object keeps its last pose.
/// </summary>
public sealed class TrackedPoseDriver : Component, ITrackedByDevice
{
    public XRNode Node { get; set; } = XRNode.Head;
    public bool TrackPosition { get; set; } = true;
    public bool TrackRotation { get; set; } = true;

    protected internal override void OnEnable() => World.GetSystem<XRInputSystem>().Register(this);
    protected internal override void OnDisable() => World.GetSystem<XRInputSystem>().Unregister(this);

    void ITrackedByDevice.ApplyPose(XRInputSystem input)
    {
        var s = input.StateOf(Node);
        if (!s.Connected || !s.Tracked) return;
        bool pos = TrackPosition && (s.Unavailable & InputFeatures.DevicePosition) == 0;
        bool rot = TrackRotation && (s.Unavailable & InputFeatures.DeviceRotation) == 0;
        if (pos && rot) Transform.SetLocalPositionAndRotation(s.DevicePosition, s.DeviceRotation);
        else if (pos) Transform.LocalPosition = s.DevicePosition;
        else if (rot) Transform.LocalRotation = s.DeviceRotation;
    }
}
