/*
 * Gives game code a per-node view of the head and hand devices, backed by the state that
 * XRInputSystem holds. An InputDevice stores only the system and a node, so each read asks the
 * system for the state again instead of keeping its own copy. The TryGetFeatureValue overloads
 * share one pattern: take the state, check that the device is connected and that the feature is
 * not marked unavailable, then return the value or a neutral default. The type of the out argument
 * picks the overload, and the usage string picks the feature within it.
 */
using System.Numerics;

namespace NightShift.Host;

[Flags]
public enum InputDeviceCharacteristics
{
    None = 0, HeadMounted = 1, Camera = 2, HeldInHand = 4, HandTracking = 8, EyeTracking = 16,
    TrackedDevice = 32, Controller = 64, TrackingReference = 128, Left = 256, Right = 512,
}

/// <summary>Features a device may lack (a controller without a grip, a headset that reports no rotation).</summary>
[Flags]
public enum InputFeatures
{
    None = 0, Trigger = 1, Grip = 2, DevicePosition = 4, DeviceRotation = 8, Buttons = 16, Thumbstick = 32,
}

/// <summary>What a tracked device reports in one frame. Positions are in tracking space (relative to the play area's origin).</summary>
public struct InputDeviceState
{
    public bool Connected;
    /// <summary>
    /// Separate from Connected: a connected device that has lost tracking still delivers buttons,
    /// trigger, grip and thumbstick, but its position and rotation reads fail.
    /// </summary>
    public bool Tracked;
    public Vector3 DevicePosition;
    public Quaternion DeviceRotation;
    public float Trigger;
    public float Grip;
    public bool PrimaryButton;
    public bool SecondaryButton;
    public bool MenuButton;
    public Vector2 Thumbstick;
    public bool ThumbstickClick;

    /// <summary>Features this device does not report: reading one fails and gives zero.</summary>
    public InputFeatures Unavailable;

    /// <summary>
    /// Connected stays false, so feature reads fail. The rotation is set because a default
    /// Quaternion is all zeros, which is not a valid rotation.
    /// </summary>
    public static InputDeviceState Absent => new() { DeviceRotation = Quaternion.Identity };
}

/// <summary>Named features a device can be asked for.</summary>
public static class CommonUsages
{
    public const string Trigger = "Trigger", Grip = "Grip", DevicePosition = "DevicePosition", DeviceRotation = "DeviceRotation",
        PrimaryButton = "PrimaryButton", SecondaryButton = "SecondaryButton", MenuButton = "MenuButton",
        Primary2DAxis = "Primary2DAxis", TriggerButton = "TriggerButton", GripButton = "GripButton",
        Primary2DAxisClick = "Primary2DAxisClick", IsTracked = "IsTracked";
}

/// <summary>A tracked device (head or hand controller) as the game sees it. Looking it up again each time is cheap.</summary>
public readonly struct InputDevice
{
    /// <summary>
    /// Null in a default(InputDevice), which skips the constructor; IsValid and S both check for
    /// it.
    /// </summary>
    readonly XRInputSystem? system;

    internal InputDevice(XRInputSystem system, XRNode node)
    {
        this.system = system;
        Node = node;
    }

    public XRNode Node { get; }

    /// <summary>False when no device is connected at the node.</summary>
    public bool IsValid => system != null && system.StateOf(Node).Connected;

    /// <summary>
    /// Derived from the node alone, so it is the same whether or not a device is connected. Any
    /// node other than Head and LeftHand gets the right controller's flags.
    /// </summary>
    public InputDeviceCharacteristics Characteristics => Node switch
    {
        XRNode.Head => InputDeviceCharacteristics.HeadMounted | InputDeviceCharacteristics.TrackedDevice,
        XRNode.LeftHand => InputDeviceCharacteristics.HeldInHand | InputDeviceCharacteristics.Controller | InputDeviceCharacteristics.TrackedDevice | InputDeviceCharacteristics.Left,
        _ => InputDeviceCharacteristics.HeldInHand | InputDeviceCharacteristics.Controller | InputDeviceCharacteristics.TrackedDevice | InputDeviceCharacteristics.Right,
    };

    InputDeviceState S => system?.StateOf(Node) ?? InputDeviceState.Absent;

    public bool TryGetFeatureValue(string usage, out float value)
    {
        var s = S;
        var feature = usage switch { CommonUsages.Trigger => InputFeatures.Trigger, CommonUsages.Grip => InputFeatures.Grip, _ => InputFeatures.None };
        // The None test is needed because masking with None gives 0, which would let an unknown
        // usage pass as available.
        bool ok = s.Connected && feature != InputFeatures.None && (s.Unavailable & feature) == 0;
        value = !ok ? 0f : feature == InputFeatures.Trigger ? s.Trigger : s.Grip;
        return ok;
    }

    public bool TryGetFeatureValue(string usage, out bool value)
    {
        var s = S;
        value = usage switch
        {
            CommonUsages.PrimaryButton => s.PrimaryButton,
            CommonUsages.SecondaryButton => s.SecondaryButton,
            CommonUsages.MenuButton => s.MenuButton,
            CommonUsages.TriggerButton => s.Trigger > 0.5f,
            CommonUsages.GripButton => s.Grip > 0.5f,
            CommonUsages.Primary2DAxisClick => s.ThumbstickClick,
            CommonUsages.IsTracked => s.Tracked,
            _ => false,
        };
        // IsTracked maps to None, so the mask below cannot reject it and only the connection
        // counts.
        var feature = usage switch
        {
            CommonUsages.TriggerButton => InputFeatures.Trigger,
            CommonUsages.GripButton => InputFeatures.Grip,
            CommonUsages.Primary2DAxisClick => InputFeatures.Thumbstick,
            CommonUsages.IsTracked => InputFeatures.None,
            _ => InputFeatures.Buttons,
        };
        bool ok = s.Connected && (s.Unavailable & feature) == 0;
        // The value was read before availability was known. With a trigger of 0.8 on a device that
        // marks Trigger unavailable, TriggerButton would otherwise leave true beside a failed
        // result.
        if (!ok) value = false;
        return ok;
    }

    /// <summary>Device position in tracking space; false (and zero) when absent or untracked.</summary>
    public bool TryGetFeatureValue(string usage, out Vector3 value)
    {
        var s = S;
        bool ok = s.Connected && s.Tracked && usage == CommonUsages.DevicePosition && (s.Unavailable & InputFeatures.DevicePosition) == 0;
        value = ok ? s.DevicePosition : Vector3.Zero;
        return ok;
    }

    public bool TryGetFeatureValue(string usage, out Quaternion value)
    {
        var s = S;
        bool ok = s.Connected && s.Tracked && usage == CommonUsages.DeviceRotation && (s.Unavailable & InputFeatures.DeviceRotation) == 0;
        // Failure gives the identity, not zero, so a caller that ignores the result still applies
        // a valid rotation.
        value = ok ? s.DeviceRotation : Quaternion.Identity;
        return ok;
    }

    public bool TryGetFeatureValue(string usage, out Vector2 value)
    {
        var s = S;
        // Tracked is not required here, unlike for the pose: the stick works without a known
        // position.
        bool ok = s.Connected && usage == CommonUsages.Primary2DAxis && (s.Unavailable & InputFeatures.Thumbstick) == 0;
        value = ok ? s.Thumbstick : Vector2.Zero;
        return ok;
    }
}
