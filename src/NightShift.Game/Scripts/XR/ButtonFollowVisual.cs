using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The visible cap of a poke button follows the fingertip along the button's axis while the finger
/// comes at it head-on, stops once the button counts as pressed (or when the finger comes from the
/// side), and glides back to rest when the finger leaves.
/// </summary>
public sealed class ButtonFollowVisual : Behaviour
{
    public Transform? visualTarget;
    /// <summary>The press axis in the cap's own space: the way it moves when pressed.</summary>
    public Vector3 localAxis;
    public float resetSpeed = 5f;
    public float followAngleThreshold = 45f;
    public bool freeze;

    Vector3 initialLocalPos;
    Vector3 offset;
    Transform? pokeAttachTransform;
    XRBaseInteractable? interactable;
    bool isFollowing;

    Action<InteractionEventArgs>? follow, reset, freezeOnSelect;

    public bool IsFollowing => isFollowing;

    protected override void Start()
    {
        if (visualTarget == null)
        {
            Log.Error($"[ButtonFollowVisual] '{Name}' has no visual to move.");
            return;
        }
        initialLocalPos = visualTarget.LocalPosition;
        interactable = GetComponent<XRBaseInteractable>();
        if (interactable == null)
        {
            Log.Error($"[ButtonFollowVisual] '{Name}' has no interactable to follow.");
            return;
        }
        follow = Follow;
        reset = Reset;
        freezeOnSelect = Freeze;
        interactable.HoverEntered.AddListener(follow);
        interactable.HoverExited.AddListener(reset);
        interactable.SelectEntered.AddListener(freezeOnSelect);
    }

    protected override void OnDestroy()
    {
        if (interactable == null) return;
        if (follow != null) interactable.HoverEntered.RemoveListener(follow);
        if (reset != null) interactable.HoverExited.RemoveListener(reset);
        if (freezeOnSelect != null) interactable.SelectEntered.RemoveListener(freezeOnSelect);
    }

    void Follow(InteractionEventArgs hover)
    {
        if (hover.Interactor is not XRPokeInteractor poke || visualTarget == null) return;
        isFollowing = true;
        pokeAttachTransform = poke.AttachTransform;
        offset = visualTarget.Position - pokeAttachTransform.Position;
        Vector3 axis = visualTarget.TransformDirection(localAxis);
        float angle = offset.LengthSquared() < 1e-12f || axis.LengthSquared() < 1e-12f ? 0f : MathUtil.Angle(offset, axis);
        if (angle > followAngleThreshold)
        {
            // A finger coming in from the side does not move the cap.
            isFollowing = false;
            freeze = true;
        }
    }

    void Reset(InteractionEventArgs hover)
    {
        if (hover.Interactor is not XRPokeInteractor) return;
        isFollowing = false;
        freeze = false;
    }

    void Freeze(InteractionEventArgs select)
    {
        if (select.Interactor is XRPokeInteractor) freeze = true;
    }

    protected override void Update()
    {
        if (freeze || visualTarget == null) return;
        if (isFollowing && pokeAttachTransform != null)
        {
            Vector3 local = visualTarget.InverseTransformPoint(pokeAttachTransform.Position + offset);
            Vector3 along = localAxis.LengthSquared() < 1e-10f ? Vector3.Zero : localAxis * (Vector3.Dot(local, localAxis) / localAxis.LengthSquared());
            visualTarget.Position = visualTarget.TransformPoint(along);
            return;
        }
        visualTarget.LocalPosition = Vector3.Lerp(visualTarget.LocalPosition, initialLocalPos, MathUtil.Clamp01(resetSpeed * Time.DeltaTime));
    }
}
