using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// A push-button cap on a sprung sliding joint, pushed by the hand. It presses when pushed nearly to
/// the end of its travel and releases when it springs back nearly to rest, each once: between the
/// two it keeps its state, so a cap held down presses once.
/// </summary>
public sealed class PhysicsButton : Behaviour
{
    /// <summary>Hysteresis margin, a share of the travel: pressed at 1 − threshold, released at threshold.</summary>
    public float threshold = 0.1f;
    /// <summary>Travel below this share of the limit reads as none.</summary>
    public float deadZone = 0.025f;

    bool _isPressed;
    Vector3 _startPosition;
    ConfigurableJoint? _joint;

    public GameEvent onPress = new();
    public GameEvent onRelease = new();

    public bool IsPressed => _isPressed;

    protected override void Start()
    {
        _startPosition = Transform.LocalPosition;
        _joint = GetComponent<ConfigurableJoint>();
        if (_joint == null) Log.Error($"[PhysicsButton] '{Name}' has no sliding joint; it can never be pressed.");
    }

    protected override void Update()
    {
        if (!_isPressed && GetValue() + threshold >= 1f) PressButton();
        if (_isPressed && GetValue() - threshold <= 0f) ReleaseButton();
    }

    /// <summary>How far the cap is in, as a share of the joint's travel, 0..1.</summary>
    public float GetValue()
    {
        if (_joint == null || !(_joint.LinearLimit > 0f)) return 0f;
        float value = Vector3.Distance(_startPosition, Transform.LocalPosition) / _joint.LinearLimit;
        if (MathF.Abs(value) < deadZone) value = 0f;
        return MathUtil.Clamp(value, -1f, 1f);
    }

    void PressButton()
    {
        _isPressed = true;
        onPress.Invoke();
        Log.Info("Button pressed");
    }

    void ReleaseButton()
    {
        _isPressed = false;
        onRelease.Invoke();
        Log.Info("Button released");
    }
}
