using System.Numerics;

namespace NightShift.Host;

/// <summary>Moves or turns the player rig; finds its <see cref="XROrigin"/> above it, or the first in the scene.</summary>
public abstract class LocomotionProvider : Component
{
    XROrigin? origin;

    public XROrigin? Origin
    {
        get
        {
            if (origin == null || origin.IsDestroyed) origin = GetComponentInParent<XROrigin>() ?? World.FindFirst<XROrigin>();
            return origin;
        }
        set => origin = value;
    }

    protected static Vector2 Read(InputAction? a) => a != null && a.Enabled ? a.ReadVector2() : Vector2.Zero;
}

/// <summary>
/// Snap turning: a stick pushed past half deflection turns the rig by <see cref="TurnAmount"/> degrees
/// about the head, once; the stick must come back to half deflection or less before it turns again.
/// Subclasses replace <see cref="ReadInput"/> to read the sticks their own way.
/// </summary>
public class SnapTurnProvider : LocomotionProvider
{
    bool latched;
    double lastTurnTime = double.NegativeInfinity;

    public InputAction? LeftHandSnapTurnAction { get; set; }
    public InputAction? RightHandSnapTurnAction { get; set; }
    public float TurnAmount { get; set; } = 45f;
    public bool EnableTurnLeftRight { get; set; } = true;
    public bool EnableTurnAround { get; set; }

    /// <summary>Seconds after a snap before the next may come.</summary>
    public float DebounceTime { get; set; }

    /// <summary>Stick deflection past which a snap fires.</summary>
    public float Threshold { get; set; } = 0.5f;

    /// <summary>Degrees turned by snaps so far (positive is to the right).</summary>
    public float TotalTurned { get; private set; }

    public event Action<float>? Turned;

    /// <summary>The stick value to turn by this frame: the left stick's if it is deflected, else the right's.</summary>
    protected virtual Vector2 ReadInput()
    {
        Vector2 l = Read(LeftHandSnapTurnAction), r = Read(RightHandSnapTurnAction);
        return l.LengthSquared() >= r.LengthSquared() ? l : r;
    }

    protected internal override void Update()
    {
        Vector2 v = ReadInput();
        if (v.Length() <= Threshold) { latched = false; return; }
        if (latched || Time.TimeAsDouble - lastTurnTime < DebounceTime) return;
        float amount = 0f;
        if (MathF.Abs(v.X) >= MathF.Abs(v.Y)) { if (EnableTurnLeftRight) amount = MathF.Sign(v.X) * TurnAmount; }
        else if (v.Y < 0f && EnableTurnAround) amount = 180f;
        latched = true;
        if (amount == 0f) return;
        var o = Origin;
        if (o == null) return;
        o.RotateAroundCamera(amount);
        lastTurnTime = Time.TimeAsDouble;
        TotalTurned += amount;
        Turned?.Invoke(amount);
    }
}

/// <summary>Smooth turning: the stick's sideways deflection turns the rig at <see cref="TurnSpeed"/> degrees per second.</summary>
public class ContinuousTurnProvider : LocomotionProvider
{
    public InputAction? LeftHandTurnAction { get; set; }
    public InputAction? RightHandTurnAction { get; set; }
    public float TurnSpeed { get; set; } = 60f;

    protected virtual Vector2 ReadInput()
    {
        Vector2 l = Read(LeftHandTurnAction), r = Read(RightHandTurnAction);
        return l.LengthSquared() >= r.LengthSquared() ? l : r;
    }

    protected internal override void Update()
    {
        float x = ReadInput().X;
        if (MathF.Abs(x) < 0.05f) return;
        Origin?.RotateAroundCamera(x * TurnSpeed * Time.DeltaTime);
    }
}

/// <summary>
/// Stick walking relative to where the head looks, through the rig's character controller (so walls
/// stop it), with a sprint button. Falls under gravity onto whatever floor lies below the body.
/// </summary>
public class ContinuousMoveProvider : LocomotionProvider
{
    float verticalSpeed;

    public InputAction? LeftHandMoveAction { get; set; }
    public InputAction? RightHandMoveAction { get; set; }
    public InputAction? SprintAction { get; set; }
    public float MoveSpeed { get; set; } = 2f;
    public float SprintSpeed { get; set; } = 5f;
    public bool UseGravity { get; set; } = true;

    /// <summary>Where "forward" comes from: the head camera when not set.</summary>
    public Transform? ForwardSource { get; set; }

    public bool IsSprinting => SprintAction != null && SprintAction.Enabled && SprintAction.IsPressed;

    /// <summary>The speed of this frame's step, metres per second.</summary>
    protected virtual float CurrentSpeed => IsSprinting ? SprintSpeed : MoveSpeed;

    protected virtual Vector2 ReadInput()
    {
        Vector2 l = Read(LeftHandMoveAction), r = Read(RightHandMoveAction);
        Vector2 v = l + r;
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    protected internal override void Update()
    {
        var o = Origin;
        if (o == null) return;
        float dt = Time.DeltaTime;
        Vector2 input = ReadInput();
        var head = ForwardSource ?? o.Camera?.Transform ?? o.Transform;
        Vector3 forward = MathUtil.Normalized(new Vector3(head.Forward.X, 0f, head.Forward.Z));
        Vector3 right = MathUtil.Normalized(new Vector3(head.Right.X, 0f, head.Right.Z));
        float speed = CurrentSpeed;
        Vector3 motion = (forward * input.Y + right * input.X) * speed * dt;

        var cc = o.GetComponent<CharacterController>();
        if (UseGravity) motion.Y = Fall(o, cc, dt);
        if (motion == Vector3.Zero) return;
        if (cc != null && cc.IsActiveAndEnabled) cc.Move(motion);
        else o.Transform.Position += motion;
    }

    /// <summary>The vertical step of this frame: down under gravity, never below the floor found under the body.</summary>
    float Fall(XROrigin o, CharacterController? cc, float dt)
    {
        if (cc != null && cc.IsGrounded) { verticalSpeed = 0f; return -0.001f; }
        Vector3 body = o.Transform.TransformPoint(new Vector3(o.CameraInOriginSpace.X, 0f, o.CameraInOriginSpace.Z));
        const float probe = 0.5f;
        if (!Physics.Raycast(body + Vector3.UnitY * probe, -Vector3.UnitY, out var hit, 100f))
        {
            verticalSpeed = 0f; // nothing below: stay put rather than fall forever
            return 0f;
        }
        float gap = hit.Distance - probe;
        if (gap <= 0.001f) { verticalSpeed = 0f; return 0f; }
        verticalSpeed += Physics.Gravity.Y * dt;
        return MathF.Max(verticalSpeed * dt, -gap);
    }
}
