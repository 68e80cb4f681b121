using System.Numerics;

namespace NightShift.Host;

public enum XRNode { LeftHand, RightHand, Head }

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
    readonly XRInputSystem? system;

    internal InputDevice(XRInputSystem system, XRNode node)
    {
        this.system = system;
        Node = node;
    }

    public XRNode Node { get; }

    /// <summary>False when no device is connected at the node.</summary>
    public bool IsValid => system != null && system.StateOf(Node).Connected;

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
        var feature = usage switch
        {
            CommonUsages.TriggerButton => InputFeatures.Trigger,
            CommonUsages.GripButton => InputFeatures.Grip,
            CommonUsages.Primary2DAxisClick => InputFeatures.Thumbstick,
            CommonUsages.IsTracked => InputFeatures.None,
            _ => InputFeatures.Buttons,
        };
        bool ok = s.Connected && (s.Unavailable & feature) == 0;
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
        value = ok ? s.DeviceRotation : Quaternion.Identity;
        return ok;
    }

    public bool TryGetFeatureValue(string usage, out Vector2 value)
    {
        var s = S;
        bool ok = s.Connected && usage == CommonUsages.Primary2DAxis && (s.Unavailable & InputFeatures.Thumbstick) == 0;
        value = ok ? s.Thumbstick : Vector2.Zero;
        return ok;
    }
}

/// <summary>
/// The XR input layer of a world: the state of the head and both controllers, written each frame by a
/// driver (the desktop device simulator or a scripted player; the game cannot tell them apart), the
/// input actions bound to them, and recentring. At the start of every frame the tracked objects of the
/// rig (head camera, controllers) take their device poses, then the actions are polled.
/// </summary>
public sealed class XRInputSystem : WorldSystem
{
    readonly InputDeviceState[] states = [InputDeviceState.Absent, InputDeviceState.Absent, InputDeviceState.Absent];
    readonly InputDeviceState[] previous = [InputDeviceState.Absent, InputDeviceState.Absent, InputDeviceState.Absent];
    readonly List<InputAction> actions = new();
    readonly List<InputAction> pollBuffer = new();
    readonly List<ITrackedByDevice> tracked = new();
    readonly List<ITrackedByDevice> trackedBuffer = new();

    public override int Order => -200;

    /// <summary>Number of recentre requests so far (each running subsystem recentres).</summary>
    public int RecenterCount { get; private set; }

    /// <summary>Called when a recentre is asked for; the driver moves its tracking origin under the head.</summary>
    public event Action? Recentered;

    public InputDevice GetDeviceAtXRNode(XRNode node) => new(this, node);

    public List<InputDevice> GetDevicesWithCharacteristics(InputDeviceCharacteristics wanted)
    {
        var list = new List<InputDevice>();
        GetDevicesWithCharacteristics(wanted, list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the connected devices that have every wanted characteristic.</summary>
    public void GetDevicesWithCharacteristics(InputDeviceCharacteristics wanted, List<InputDevice> into)
    {
        into.Clear();
        for (int n = 0; n < states.Length; n++)
        {
            var d = new InputDevice(this, (XRNode)n);
            if (d.IsValid && (d.Characteristics & wanted) == wanted) into.Add(d);
        }
    }

    public InputDeviceState StateOf(XRNode node) => states[(int)node];
    public InputDeviceState PreviousStateOf(XRNode node) => previous[(int)node];

    /// <summary>The driver writes a device's state for the coming frame.</summary>
    public void SetState(XRNode node, InputDeviceState state)
    {
        if (state.DeviceRotation == default) state.DeviceRotation = Quaternion.Identity;
        states[(int)node] = state;
    }

    /// <summary>Asks every running input subsystem to recentre.</summary>
    public void Recenter()
    {
        RecenterCount++;
        if (Recentered == null) return;
        // Each handler on its own, so one that fails neither hides which it was nor stops the others.
        foreach (var h in Recentered.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { World.Log.Error($"Recentre handler {HandlerNames.Describe(h)} failed: {e}"); }
        }
    }

    internal void Register(InputAction a) { if (!actions.Contains(a)) actions.Add(a); }
    internal void Unregister(InputAction a) => actions.Remove(a);
    internal void Register(ITrackedByDevice t)
    {
        if (tracked.Contains(t)) return;
        int i = tracked.Count;
        while (i > 0 && tracked[i - 1].PoseOrder > t.PoseOrder) i--;
        tracked.Insert(i, t);
    }
    internal void Unregister(ITrackedByDevice t) => tracked.Remove(t);

    /// <summary>Moves every tracked object to its device's pose now (the frame start does this too).</summary>
    public void ApplyPoses()
    {
        trackedBuffer.Clear();
        trackedBuffer.AddRange(tracked);
        for (int i = 0; i < trackedBuffer.Count; i++)
        {
            try { trackedBuffer[i].ApplyPose(this); }
            catch (Exception e) { World.Log.Error($"Tracked pose of {trackedBuffer[i]} failed: {e}"); }
        }
    }

    protected internal override void BeginFrame()
    {
        ApplyPoses();
        pollBuffer.Clear();
        pollBuffer.AddRange(actions);
        for (int i = 0; i < pollBuffer.Count; i++) pollBuffer[i].Poll(this);
    }

    protected internal override void EndFrame() => Array.Copy(states, previous, states.Length);
}

/// <summary>Something of the rig that takes a device's pose at the start of each frame.</summary>
internal interface ITrackedByDevice
{
    /// <summary>Lower runs first: devices move the head and hands, then the body follows the head.</summary>
    int PoseOrder => 0;
    void ApplyPose(XRInputSystem input);
}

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

public enum InputActionType { Button, Value, Vector2 }

/// <summary>
/// An input action bound to a control of a device: enable it, read its value, and get performed and
/// cancelled callbacks, raised at the start of the frame. A button is performed when pressed past
/// <see cref="PressThreshold"/> and cancelled when released below it. A float or 2D value is performed
/// when it leaves rest and again on every change while it is away from rest, and cancelled when it
/// comes back to rest (so a listener that stores the value always has the current one).
/// </summary>
public sealed class InputAction
{
    readonly Func<XRInputSystem, Vector2> read;
    XRInputSystem? system;
    bool pressed, actuated;
    long performedFrame = -1, cancelledFrame = -1, pressedFrame = -1, releasedFrame = -1;
    Vector2 value;

    public InputAction(string name, InputActionType type, Func<XRInputSystem, Vector2> read)
    {
        Name = name;
        Type = type;
        this.read = read;
    }

    /// <summary>A button bound to one device control.</summary>
    public static InputAction Button(string name, XRNode node, Func<InputDeviceState, bool> control) =>
        new(name, InputActionType.Button, s => new Vector2(control(s.StateOf(node)) ? 1f : 0f, 0f));

    public static InputAction Axis(string name, XRNode node, Func<InputDeviceState, float> control) =>
        new(name, InputActionType.Value, s => new Vector2(control(s.StateOf(node)), 0f));

    public static InputAction Stick(string name, XRNode node) =>
        new(name, InputActionType.Vector2, s => s.StateOf(node).Thumbstick);

    public string Name { get; }
    public InputActionType Type { get; }
    public float PressThreshold { get; set; } = 0.5f;

    /// <summary>Magnitude below which a float or 2D value counts as at rest.</summary>
    public float RestThreshold { get; set; } = 0.001f;
    public bool Enabled { get; private set; }

    public event Action<InputAction>? Performed;
    public event Action<InputAction>? Canceled;

    public void Enable(GameWorld world)
    {
        var s = world.GetSystem<XRInputSystem>();
        if (system != null && system != s) system.Unregister(this);
        system = s;
        system.Register(this);
        Enabled = true;
    }

    public void Disable()
    {
        system?.Unregister(this);
        Enabled = false;
        pressed = false;
        actuated = false;
        value = Vector2.Zero;
    }

    public float ReadValue() => value.X;
    public Vector2 ReadVector2() => value;
    public bool IsPressed => pressed;

    public bool WasPerformedThisFrame(GameWorld world) => performedFrame == world.Time.FrameCount;
    public bool WasCanceledThisFrame(GameWorld world) => cancelledFrame == world.Time.FrameCount;

    /// <summary>True in the frame the action was performed ("triggered"); false while disabled.</summary>
    public bool WasPerformedThisFrame() => system != null && Enabled && performedFrame == system.World.Time.FrameCount;

    /// <summary>True in the frame the control went past <see cref="PressThreshold"/> (any action type).</summary>
    public bool WasPressedThisFrame() => system != null && Enabled && pressedFrame == system.World.Time.FrameCount;
    public bool WasReleasedThisFrame() => system != null && Enabled && releasedFrame == system.World.Time.FrameCount;

    internal void Poll(XRInputSystem s)
    {
        Vector2 old = value;
        value = read(s);
        float magnitude = Type == InputActionType.Vector2 ? value.Length() : MathF.Abs(value.X);
        bool now = magnitude >= PressThreshold;
        long frame = s.World.Time.FrameCount;
        bool wasPressed = pressed;
        pressed = now;
        if (now && !wasPressed) pressedFrame = frame;
        else if (!now && wasPressed) releasedFrame = frame;

        if (Type == InputActionType.Button)
        {
            if (now && !wasPressed) { performedFrame = frame; Fire(Performed); }
            else if (!now && wasPressed) { cancelledFrame = frame; Fire(Canceled); }
            return;
        }
        bool moving = magnitude > RestThreshold;
        if (moving && (!actuated || value != old)) { actuated = true; performedFrame = frame; Fire(Performed); }
        else if (!moving && actuated) { actuated = false; cancelledFrame = frame; Fire(Canceled); }
    }

    void Fire(Action<InputAction>? handler)
    {
        if (handler == null) return;
        try { handler(this); }
        catch (Exception e) { HandlerNames.ReportError(system?.World.Log, $"Input action '{Name}' callback {HandlerNames.Describe(handler)} failed: {e}"); }
    }
}

/// <summary>
/// The standard controls of the two hand controllers as input actions (not yet enabled), so every
/// component binds the same button the same way.
/// </summary>
public static class XRBindings
{
    public static InputAction Trigger(XRNode hand) => InputAction.Axis($"{Side(hand)} Trigger", hand, s => s.Trigger);
    public static InputAction Grip(XRNode hand) => InputAction.Axis($"{Side(hand)} Grip", hand, s => s.Grip);
    public static InputAction TriggerButton(XRNode hand) => InputAction.Button($"{Side(hand)} Trigger Press", hand, s => s.Trigger >= 0.5f);
    public static InputAction GripButton(XRNode hand) => InputAction.Button($"{Side(hand)} Grip Press", hand, s => s.Grip >= 0.5f);

    /// <summary>A or X.</summary>
    public static InputAction PrimaryButton(XRNode hand) => InputAction.Button($"{Side(hand)} Primary Button", hand, s => s.PrimaryButton);

    /// <summary>B or Y.</summary>
    public static InputAction SecondaryButton(XRNode hand) => InputAction.Button($"{Side(hand)} Secondary Button", hand, s => s.SecondaryButton);

    public static InputAction Thumbstick(XRNode hand) => InputAction.Stick($"{Side(hand)} Thumbstick", hand);
    public static InputAction ThumbstickClick(XRNode hand) => InputAction.Button($"{Side(hand)} Thumbstick Click", hand, s => s.ThumbstickClick);

    /// <summary>The menu button, on the left controller.</summary>
    public static InputAction Menu() => InputAction.Button("Menu", XRNode.LeftHand, s => s.MenuButton);

    static string Side(XRNode hand) => hand == XRNode.LeftHand ? "Left" : hand == XRNode.RightHand ? "Right" : "Head";
}
