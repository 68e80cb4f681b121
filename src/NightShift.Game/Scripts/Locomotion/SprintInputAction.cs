using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// Stick walking relative to where the player looks, with a sprint button. The stick and the button
/// arrive through their input actions' callbacks. The step goes through the rig's character
/// controller, so walls and furniture stop the player and the floor carries them.
/// </summary>
public sealed class SprintInputAction : ContinuousMoveProvider
{
    public float walkSpeed = 2f;
    public float sprintSpeed = 5f;
    public float currentSpeed;
    public Vector2 moveInput;
    public bool isSprinting;
    public InputAction? moveAction;
    public InputAction? sprintAction;
    public Transform? cameraTransform;

    Action<InputAction>? onMove, onMoveCanceled, onSprint, onSprintCanceled;
    InputAction? boundMove, boundSprint;

    protected override void OnEnable()
    {
        // The rig hands its walking stick and sprint button over as the platform's own fields.
        moveAction ??= LeftHandMoveAction;
        sprintAction ??= SprintAction;
        onMove ??= OnMove;
        onMoveCanceled ??= OnMoveCanceled;
        onSprint ??= OnSprint;
        onSprintCanceled ??= OnSprintCanceled;
        if (moveAction != null)
        {
            moveAction.Performed += onMove;
            moveAction.Canceled += onMoveCanceled;
            moveAction.Enable(World);
            boundMove = moveAction;
        }
        if (sprintAction != null)
        {
            sprintAction.Performed += onSprint;
            sprintAction.Canceled += onSprintCanceled;
            sprintAction.Enable(World);
            boundSprint = sprintAction;
        }
    }

    protected override void OnDisable()
    {
        if (boundMove != null)
        {
            boundMove.Performed -= onMove;
            boundMove.Canceled -= onMoveCanceled;
            boundMove.Disable();
            boundMove = null;
        }
        if (boundSprint != null)
        {
            boundSprint.Performed -= onSprint;
            boundSprint.Canceled -= onSprintCanceled;
            boundSprint.Disable();
            boundSprint = null;
        }
        moveInput = Vector2.Zero;
        isSprinting = false;
    }

    public void OnMove(InputAction action) => moveInput = action.ReadVector2();
    public void OnMoveCanceled(InputAction action) => moveInput = Vector2.Zero;
    public void OnSprint(InputAction action) => isSprinting = true;
    public void OnSprintCanceled(InputAction action) => isSprinting = false;

    protected override Vector2 ReadInput() => moveInput;

    protected override float CurrentSpeed => currentSpeed;

    protected override void Update()
    {
        currentSpeed = isSprinting ? sprintSpeed : walkSpeed;
        if (cameraTransform != null) ForwardSource = cameraTransform;
        base.Update();
    }
}
