using System.Numerics;

namespace NightShift.Host;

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
