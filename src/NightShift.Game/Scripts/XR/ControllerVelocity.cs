using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// Per-hand velocity and "acceleration" in tracking space, sampled once per frame. The acceleration is
/// twice the velocity over the frame time (no velocity history is kept); the flashlight's shake test
/// and the gravity grab's flick are tuned to exactly that value.
/// </summary>
public sealed class ControllerVelocity : Behaviour
{
    public XRNode leftHandNode = XRNode.LeftHand;
    public XRNode rightHandNode = XRNode.RightHand;

    Vector3 leftHandPrevPos;
    Vector3 rightHandPrevPos;

    public Vector3 leftHandVelocity { get; private set; }
    public Vector3 rightHandVelocity { get; private set; }
    public Vector3 leftHandAcceleration { get; private set; }
    public Vector3 rightHandAcceleration { get; private set; }

    protected override void Start()
    {
        leftHandPrevPos = GetLocalPosition(leftHandNode);
        rightHandPrevPos = GetLocalPosition(rightHandNode);
    }

    protected override void Update()
    {
        Vector3 l = GetLocalPosition(leftHandNode);
        Vector3 r = GetLocalPosition(rightHandNode);
        float dt = Time.FrameDeltaTime;
        // A frame of no game time has no meaningful rate; keep the last values rather than publish NaN or infinity.
        if (dt <= 0f) return;

        leftHandVelocity = (l - leftHandPrevPos) / dt;
        rightHandVelocity = (r - rightHandPrevPos) / dt;
        leftHandAcceleration = (leftHandVelocity - (leftHandPrevPos - l) / dt) / dt;
        rightHandAcceleration = (rightHandVelocity - (rightHandPrevPos - r) / dt) / dt;

        leftHandPrevPos = l;
        rightHandPrevPos = r;
    }

    /// <summary>The device's tracked position, or the tracking origin when the device is absent or untracked.</summary>
    Vector3 GetLocalPosition(XRNode node)
    {
        var device = World.GetSystem<XRInputSystem>().GetDeviceAtXRNode(node);
        return device.TryGetFeatureValue(CommonUsages.DevicePosition, out Vector3 position) ? position : Vector3.Zero;
    }
}
