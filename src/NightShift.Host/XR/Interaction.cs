using System.Numerics;

namespace NightShift.Host;

/// <summary>The arguments of an interaction event: who interacts with what.</summary>
public sealed class InteractionEventArgs(XRBaseInteractor interactor, XRBaseInteractable interactable)
{
    public XRBaseInteractor Interactor { get; } = interactor;
    public XRBaseInteractable Interactable { get; } = interactable;
}

/// <summary>
/// Something the hands can hover, select (grab) and activate (trigger while held). Events name the
/// interactor. <see cref="InteractorsSelecting"/> lists the selecting interactors, oldest first.
/// </summary>
public abstract class XRBaseInteractable : Component
{
    internal readonly List<XRBaseInteractor> selecting = new();
    internal readonly List<XRBaseInteractor> hovering = new();

    public GameEvent<InteractionEventArgs> HoverEntered { get; } = new();
    public GameEvent<InteractionEventArgs> HoverExited { get; } = new();
    public GameEvent<InteractionEventArgs> SelectEntered { get; } = new();
    public GameEvent<InteractionEventArgs> SelectExited { get; } = new();
    public GameEvent<InteractionEventArgs> Activated { get; } = new();
    public GameEvent<InteractionEventArgs> Deactivated { get; } = new();

    public IReadOnlyList<XRBaseInteractor> InteractorsSelecting => selecting;
    public IReadOnlyList<XRBaseInteractor> InteractorsHovering => hovering;
    public bool IsSelected => selecting.Count > 0;
    public bool IsHovered => hovering.Count > 0;

    /// <summary>The interactor that has held this the longest, or null.</summary>
    public XRBaseInteractor? FirstInteractorSelecting => selecting.Count > 0 ? selecting[0] : null;

    /// <summary>Whether this interactable may be selected by more than one interactor at once (a transfer otherwise).</summary>
    public bool AllowMultipleSelection { get; set; }

    /// <summary>Colliders of this interactable (its own and its children's), found when enabled.</summary>
    public List<Collider> Colliders { get; } = new();

    protected internal override void OnEnable()
    {
        if (Colliders.Count == 0) Colliders.AddRange(GetComponentsInChildren<Collider>());
        World.GetSystem<XRInteractionManager>().Register(this);
    }

    protected internal override void OnDisable()
    {
        var mgr = World.GetSystem<XRInteractionManager>();
        mgr.CancelInteractableSelection(this);
        mgr.Unregister(this);
    }

    /// <summary>Distance from a point to this interactable (its nearest collider, or its position).</summary>
    public virtual float DistanceTo(Vector3 point)
    {
        float best = float.MaxValue;
        foreach (var c in Colliders)
            if (c.IsActiveAndEnabled) best = MathF.Min(best, Vector3.Distance(c.ClosestPoint(point), point));
        return best == float.MaxValue ? Vector3.Distance(Transform.Position, point) : best;
    }

    /// <summary>Called once per frame while selected, after the interactors moved (grab follows the hand here).</summary>
    protected internal virtual void ProcessSelected(float dt) { }

    protected internal virtual void OnSelectEntering(XRBaseInteractor interactor) { }
    protected internal virtual void OnSelectExiting(XRBaseInteractor interactor) { }
}

/// <summary>An interactable that only reports events (no movement).</summary>
public sealed class XRSimpleInteractable : XRBaseInteractable { }

/// <summary>
/// An object the hands pick up: while selected it follows the selecting interactor's attach point
/// (position and rotation tracking), and on release it is thrown with the hand's velocity or dropped.
/// </summary>
public class XRGrabInteractable : XRBaseInteractable
{
    /// <summary>The point of the object held in the hand; the object's own transform when null.</summary>
    public Transform? AttachTransform { get; set; }
    public bool TrackPosition { get; set; } = true;
    public bool TrackRotation { get; set; } = true;
    public bool ThrowOnDetach { get; set; } = true;

    /// <summary>Keeps the object where it was grabbed relative to the hand instead of snapping its attach point into the hand.</summary>
    public bool UseDynamicAttach { get; set; }

    /// <summary>Called when a selection is about to begin: the place to choose an attach point.</summary>
    public GameEvent<XRBaseInteractor> SelectEntering { get; } = new();

    internal Vector3 grabOffsetPosition;
    internal Quaternion grabOffsetRotation = Quaternion.Identity;
    bool wasKinematic, hadGravity;

    protected internal override void OnSelectEntering(XRBaseInteractor interactor)
    {
        SelectEntering.Invoke(interactor);
        var rb = GetComponent<Rigidbody>();
        if (rb != null && selecting.Count == 0)
        {
            wasKinematic = rb.IsKinematic;
            hadGravity = rb.UseGravity;
            rb.IsKinematic = true;
        }
        var attach = interactor.AttachTransform;
        if (UseDynamicAttach)
        {
            grabOffsetRotation = Quaternion.Inverse(attach.Rotation) * Transform.Rotation;
            grabOffsetPosition = MathUtil.Rotate(Quaternion.Inverse(attach.Rotation), Transform.Position - attach.Position);
        }
        else
        {
            var own = AttachTransform ?? Transform;
            grabOffsetRotation = Quaternion.Inverse(own.Rotation) * Transform.Rotation;
            grabOffsetPosition = MathUtil.Rotate(Quaternion.Inverse(own.Rotation), Transform.Position - own.Position);
        }
    }

    protected internal override void OnSelectExiting(XRBaseInteractor interactor)
    {
        if (selecting.Count > 1) return; // another hand still holds it
        var rb = GetComponent<Rigidbody>();
        if (rb == null) return;
        rb.IsKinematic = wasKinematic;
        rb.UseGravity = hadGravity;
        rb.AngularVelocity = Vector3.Zero;
        rb.Velocity = ThrowOnDetach && !wasKinematic ? interactor.Velocity : Vector3.Zero;
        rb.WakeUp();
    }

    protected internal override void ProcessSelected(float dt)
    {
        var holder = FirstInteractorSelecting;
        if (holder == null) return;
        if (selecting.Count > 1) holder = selecting[^1]; // the newest hand leads
        var attach = holder.AttachTransform;
        Quaternion rot = attach.Rotation * grabOffsetRotation;
        if (TrackRotation) Transform.Rotation = rot;
        if (TrackPosition) Transform.Position = attach.Position + MathUtil.Rotate(TrackRotation ? attach.Rotation : Transform.Rotation * Quaternion.Inverse(grabOffsetRotation), grabOffsetPosition);
    }
}

/// <summary>
/// Something that hovers and selects interactables: a hand's direct, ray or poke interactor, or a socket.
/// <see cref="Velocity"/> is the attach point's velocity (for throws).
/// </summary>
public abstract class XRBaseInteractor : Component
{
    internal readonly List<XRBaseInteractable> selected = new();
    internal readonly List<XRBaseInteractable> hovered = new();
    Vector3 lastPosition;
    bool hasLast;

    /// <summary>Where held objects attach; the interactor's own transform when not set.</summary>
    public Transform AttachTransform { get => attach ?? Transform; set => attach = value; }
    Transform? attach;

    public IReadOnlyList<XRBaseInteractable> InteractablesSelected => selected;
    public IReadOnlyList<XRBaseInteractable> InteractablesHovered => hovered;
    public bool HasSelection => selected.Count > 0;
    public XRBaseInteractable? FirstSelected => selected.Count > 0 ? selected[0] : null;

    public GameEvent<InteractionEventArgs> SelectEntered { get; } = new();
    public GameEvent<InteractionEventArgs> SelectExited { get; } = new();
    public GameEvent<InteractionEventArgs> HoverEntered { get; } = new();
    public GameEvent<InteractionEventArgs> HoverExited { get; } = new();

    /// <summary>The hand controller this interactor belongs to (null for sockets).</summary>
    public XRController? Controller => GetComponentInParent<XRController>();

    public Vector3 Velocity { get; private set; }

    /// <summary>May this interactor hover the interactable? Subclasses add filters.</summary>
    public virtual bool CanHover(XRBaseInteractable interactable) => interactable.IsActiveAndEnabled;

    /// <summary>May this interactor select the interactable? Subclasses add filters.</summary>
    public virtual bool CanSelect(XRBaseInteractable interactable) => interactable.IsActiveAndEnabled;

    protected internal override void OnEnable() => World.GetSystem<XRInteractionManager>().Register(this);

    protected internal override void OnDisable()
    {
        var mgr = World.GetSystem<XRInteractionManager>();
        foreach (var i in selected.ToArray()) mgr.SelectExit(this, i);
        mgr.Unregister(this);
    }

    internal void TrackVelocity(float dt)
    {
        Vector3 p = AttachTransform.Position;
        Velocity = hasLast && dt > 0 ? (p - lastPosition) / dt : Vector3.Zero;
        lastPosition = p;
        hasLast = true;
    }
}

/// <summary>A hand's near grab: selects the nearest interactable within <see cref="Radius"/> of its attach point.</summary>
public sealed class XRDirectInteractor : XRBaseInteractor
{
    public float Radius { get; set; } = 0.12f;
}

/// <summary>A hand's far grab and UI pointer: a ray from the hand up to <see cref="MaxRaycastDistance"/>.</summary>
public sealed class XRRayInteractor : XRBaseInteractor
{
    public float MaxRaycastDistance { get; set; } = 10f;
    public LayerMask RaycastMask { get; set; } = LayerMask.DefaultRaycastLayers;

    /// <summary>Where the ray currently ends (hit point or full length), for drawing its line.</summary>
    public Vector3 RayEnd { get; internal set; }

    /// <summary>True while the ray points at something it could select or at a UI panel.</summary>
    public bool IsPointingAtTarget { get; internal set; }
}

/// <summary>A fingertip that presses buttons and pokes UI by touching them.</summary>
public sealed class XRPokeInteractor : XRBaseInteractor
{
    public float PokeDepth { get; set; } = 0.02f;
    public float Radius { get; set; } = 0.015f;
}

/// <summary>
/// A socket that holds one object: it hovers grab interactables within <see cref="Radius"/> and selects
/// one when the hand lets go of it near the socket. Override <see cref="XRBaseInteractor.CanHover"/> and
/// <see cref="XRBaseInteractor.CanSelect"/> to filter (call the base).
/// </summary>
public class XRSocketInteractor : XRBaseInteractor
{
    public float Radius { get; set; } = 0.15f;
    public bool SocketActive { get; set; } = true;

    /// <summary>An interactable placed in the socket when the scene starts.</summary>
    public XRGrabInteractable? StartingSelectedInteractable { get; set; }

    public override bool CanHover(XRBaseInteractable interactable) =>
        base.CanHover(interactable) && SocketActive && (!HasSelection || selected.Contains(interactable));

    public override bool CanSelect(XRBaseInteractable interactable) =>
        base.CanSelect(interactable) && SocketActive && (!HasSelection || selected.Contains(interactable));

    protected internal override void Start()
    {
        if (StartingSelectedInteractable != null && CanSelect(StartingSelectedInteractable))
            World.GetSystem<XRInteractionManager>().SelectEnter(this, StartingSelectedInteractable);
    }
}

/// <summary>
/// A hand controller on "Left Controller" or "Right Controller": follows its tracked device (in the rig's
/// tracking space) and turns grip into select and trigger into activate for the interactors below it.
/// </summary>
public sealed class XRController : Component
{
    public XRNode Node { get; set; } = XRNode.RightHand;

    /// <summary>Grip value at which a grab begins.</summary>
    public float SelectThreshold { get; set; } = 0.5f;

    /// <summary>Trigger value at which a held object is activated.</summary>
    public float ActivateThreshold { get; set; } = 0.5f;

    public bool SelectPressed { get; internal set; }
    public bool ActivatePressed { get; internal set; }
    public bool SelectPressedThisFrame { get; internal set; }
    public bool SelectReleasedThisFrame { get; internal set; }
    public bool ActivatePressedThisFrame { get; internal set; }
    public bool ActivateReleasedThisFrame { get; internal set; }

    protected internal override void OnEnable() => World.GetSystem<XRInteractionManager>().Register(this);
    protected internal override void OnDisable() => World.GetSystem<XRInteractionManager>().Unregister(this);
}

/// <summary>The player rig: an origin (the play area on the floor), a camera offset (standing height) and the head camera.</summary>
public sealed class XROrigin : Component
{
    public Transform? CameraOffset { get; set; }
    public Camera? Camera { get; set; }
    public float CameraYOffset { get; set; } = 1.6f;

    /// <summary>Origin of tracking space in the world: tracked device positions are relative to it.</summary>
    public Transform TrackingSpace => CameraOffset ?? Transform;
}
