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
/// Subclasses extend the handling by overriding the On... hooks; the base raises the events, so an
/// override calls it first or last as it needs. A subclass that overrides OnEnable or OnDisable calls
/// the base too (that is where it joins and leaves the interaction manager).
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
        mgr.CancelInteractableHover(this);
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

    /// <summary>A selection is about to begin: the selecting lists do not hold the interactor yet.</summary>
    protected internal virtual void OnSelectEntering(XRBaseInteractor interactor) { }

    /// <summary>A selection is about to end: the interactor still appears in <see cref="InteractorsSelecting"/>.</summary>
    protected internal virtual void OnSelectExiting(XRBaseInteractor interactor) { }

    protected internal virtual void OnSelectEntered(InteractionEventArgs args) => SelectEntered.Invoke(args);
    protected internal virtual void OnSelectExited(InteractionEventArgs args) => SelectExited.Invoke(args);
    protected internal virtual void OnHoverEntered(InteractionEventArgs args) => HoverEntered.Invoke(args);
    protected internal virtual void OnHoverExited(InteractionEventArgs args) => HoverExited.Invoke(args);
    protected internal virtual void OnActivated(InteractionEventArgs args) => Activated.Invoke(args);
    protected internal virtual void OnDeactivated(InteractionEventArgs args) => Deactivated.Invoke(args);
}

/// <summary>An interactable that only reports events (no movement): buttons, levers read by game code.</summary>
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

    /// <summary>Scales the hand's velocity given to the object on a throw.</summary>
    public float ThrowVelocityScale { get; set; } = 1f;

    /// <summary>Keeps the object where it was grabbed relative to the hand instead of snapping its attach point into the hand.</summary>
    public bool UseDynamicAttach { get; set; }

    /// <summary>Called when a selection is about to begin: the place to choose an attach point.</summary>
    public GameEvent<XRBaseInteractor> SelectEntering { get; } = new();

    internal Vector3 grabOffsetPosition;
    internal Quaternion grabOffsetRotation = Quaternion.Identity;
    bool wasKinematic, hadGravity, holdingBody;

    /// <summary>
    /// Gives the body back its free physics (its kinematic and gravity settings from before the grab)
    /// while the selection may still run; the release that follows then keeps whatever velocity was set.
    /// </summary>
    public void Drop()
    {
        if (!holdingBody) return;
        holdingBody = false;
        var rb = GetComponent<Rigidbody>();
        if (rb == null) return;
        rb.IsKinematic = wasKinematic;
        rb.UseGravity = hadGravity;
        rb.WakeUp();
    }

    CharacterController? holderBody;

    protected internal override void OnSelectEntering(XRBaseInteractor interactor)
    {
        SelectEntering.Invoke(interactor);
        var rb = GetComponent<Rigidbody>();
        if (rb != null && !holdingBody)
        {
            wasKinematic = rb.IsKinematic;
            hadGravity = rb.UseGravity;
            rb.IsKinematic = true;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            holdingBody = true;
        }
        var joint = GetComponent<ConfigurableJoint>();
        if (joint != null) joint.IsHeld = true;
        // The holder's own body must not bump into what it carries (a flashlight pointed past the chest).
        holderBody = interactor.GetComponentInParent<CharacterController>();
        if (holderBody != null) foreach (var c in Colliders) holderBody.IgnoredColliders.Add(c);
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
        var joint = GetComponent<ConfigurableJoint>();
        if (joint != null) joint.IsHeld = false;
        if (holderBody != null) foreach (var c in Colliders) holderBody.IgnoredColliders.Remove(c);
        holderBody = null;
        var rb = GetComponent<Rigidbody>();
        bool wasHolding = holdingBody;
        Drop();
        if (rb == null || !wasHolding) return;
        rb.AngularVelocity = Vector3.Zero;
        if (ThrowOnDetach && !wasKinematic)
        {
            rb.Velocity = interactor.Velocity * ThrowVelocityScale;
            rb.AngularVelocity = interactor.AngularVelocity;
        }
        else if (!ThrowOnDetach) { /* a plain drop keeps the velocity it has (zero unless code set one) */ }
    }

    protected internal override void ProcessSelected(float dt)
    {
        var holder = FirstInteractorSelecting;
        if (holder == null) return;
        if (selecting.Count > 1) holder = selecting[^1]; // the newest hand leads
        var attach = holder.AttachTransform;
        var joint = GetComponent<ConfigurableJoint>();
        if (joint != null && joint.IsActiveAndEnabled)
        {
            // A handle on a sliding joint only slides: the hand drags it along the joint's axis.
            if (!TrackPosition) return;
            Vector3 want = attach.Position + MathUtil.Rotate(Transform.Rotation * Quaternion.Inverse(grabOffsetRotation), grabOffsetPosition);
            var parent = Transform.Parent;
            joint.DriveTo(parent != null ? parent.InverseTransformPoint(want) : want);
            return;
        }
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
    internal readonly List<XRBaseInteractable> validTargets = new();
    internal XRController? frameController;
    Vector3 lastPosition;
    Quaternion lastRotation = Quaternion.Identity;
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
    public XRController? Controller
    {
        get
        {
            // Asked several times a frame by the interaction manager and the ray visuals: looked up
            // again only once the world's objects or components change.
            var w = World;
            if (controllerHierarchy != w.hierarchyVersion || controllerComponents != w.componentVersion)
            {
                controller = GetComponentInParent<XRController>();
                controllerHierarchy = w.hierarchyVersion;
                controllerComponents = w.componentVersion;
            }
            return controller;
        }
    }

    XRController? controller;
    long controllerHierarchy = -1, controllerComponents = -1;

    public Vector3 Velocity { get; private set; }

    /// <summary>Angular velocity of the attach point, radians per second (given to a thrown object).</summary>
    public Vector3 AngularVelocity { get; private set; }

    /// <summary>May this interactor hover the interactable? Subclasses add filters.</summary>
    public virtual bool CanHover(XRBaseInteractable interactable) => interactable.IsActiveAndEnabled;

    /// <summary>May this interactor select the interactable? Subclasses add filters.</summary>
    public virtual bool CanSelect(XRBaseInteractable interactable) => interactable.IsActiveAndEnabled;

    protected internal override void OnEnable() => World.GetSystem<XRInteractionManager>().Register(this);

    protected internal override void OnDisable()
    {
        var mgr = World.GetSystem<XRInteractionManager>();
        mgr.CancelInteractorSelection(this);
        mgr.CancelInteractorHover(this);
        mgr.Unregister(this);
        hasLast = false;
    }

    protected internal virtual void OnSelectEntered(InteractionEventArgs args) => SelectEntered.Invoke(args);
    protected internal virtual void OnSelectExited(InteractionEventArgs args) => SelectExited.Invoke(args);
    protected internal virtual void OnHoverEntered(InteractionEventArgs args) => HoverEntered.Invoke(args);
    protected internal virtual void OnHoverExited(InteractionEventArgs args) => HoverExited.Invoke(args);

    internal void TrackVelocity(float dt)
    {
        var t = AttachTransform;
        Vector3 p = t.Position;
        Quaternion r = t.Rotation;
        if (hasLast && dt > 0)
        {
            Velocity = (p - lastPosition) / dt;
            var delta = r * Quaternion.Inverse(lastRotation);
            if (delta.W < 0) delta = -delta;
            float sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
            float angle = 2f * MathF.Acos(MathUtil.Clamp(delta.W, -1f, 1f));
            AngularVelocity = sinHalf > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt) : Vector3.Zero;
        }
        else
        {
            Velocity = Vector3.Zero;
            AngularVelocity = Vector3.Zero;
        }
        lastPosition = p;
        lastRotation = r;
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
    internal float rayLength;
    public LayerMask RaycastMask { get; set; } = LayerMask.DefaultRaycastLayers;

    /// <summary>Where the ray currently ends (hit point or full length), for drawing its line.</summary>
    public Vector3 RayEnd { get; internal set; }

    /// <summary>True while the ray points at something it could select or at a UI panel.</summary>
    public bool IsPointingAtTarget { get; internal set; }

    /// <summary>True while the ray ends on a UI panel.</summary>
    public bool IsOverUi { get; internal set; }

    /// <summary>The pointer id this ray drives in the <see cref="UiSystem"/>.</summary>
    public int UiPointerId { get; internal set; }

    /// <summary>Whether this ray clicks world-space UI (pointer press is the hand's trigger).</summary>
    public bool EnableUiInteraction { get; set; } = true;

    public Vector3 RayOrigin => Transform.Position;
    public Vector3 RayDirection => Transform.Forward;
}

/// <summary>
/// A fingertip that presses buttons and pokes UI by touching them. It hovers interactables (not grab
/// ones) within <see cref="PokeDepth"/> in front of its tip and selects them when the tip touches.
/// </summary>
public sealed class XRPokeInteractor : XRBaseInteractor
{
    public float PokeDepth { get; set; } = 0.02f;
    public float Radius { get; set; } = 0.015f;

    /// <summary>Whether this fingertip presses world-space UI buttons.</summary>
    public bool EnableUiInteraction { get; set; } = true;

    /// <summary>The pointer id this fingertip drives in the <see cref="UiSystem"/>.</summary>
    public int UiPointerId { get; internal set; }
}

/// <summary>
/// A socket that holds one object: it hovers grab interactables within <see cref="Radius"/> and selects
/// one when the hand lets go of it near the socket. Override <see cref="XRBaseInteractor.CanHover"/> and
/// <see cref="XRBaseInteractor.CanSelect"/> to filter (call the base). A subclass that overrides Start
/// calls the base so the starting object is placed.
/// </summary>
public class XRSocketInteractor : XRBaseInteractor
{
    public float Radius { get; set; } = 0.15f;
    public bool SocketActive { get; set; } = true;

    /// <summary>An interactable placed in the socket when the scene starts.</summary>
    public XRGrabInteractable? StartingSelectedInteractable { get; set; }

    public override bool CanHover(XRBaseInteractable interactable) =>
        base.CanHover(interactable) && interactable is XRGrabInteractable && SocketActive && (!HasSelection || selected.Contains(interactable));

    public override bool CanSelect(XRBaseInteractable interactable) =>
        base.CanSelect(interactable) && interactable is XRGrabInteractable && SocketActive && (!HasSelection || selected.Contains(interactable));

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
public sealed class XRController : Component, ITrackedByDevice
{
    public XRNode Node { get; set; } = XRNode.RightHand;

    /// <summary>Grip value at which a grab begins.</summary>
    public float SelectThreshold { get; set; } = 0.5f;

    /// <summary>Trigger value at which a held object is activated.</summary>
    public float ActivateThreshold { get; set; } = 0.5f;

    /// <summary>Whether the controller's object follows its device's pose.</summary>
    public bool TrackPose { get; set; } = true;

    public bool SelectPressed { get; internal set; }
    public bool ActivatePressed { get; internal set; }
    public bool SelectPressedThisFrame { get; internal set; }
    public bool SelectReleasedThisFrame { get; internal set; }
    public bool ActivatePressedThisFrame { get; internal set; }
    public bool ActivateReleasedThisFrame { get; internal set; }

    /// <summary>True while any interactor of this hand holds something.</summary>
    public bool IsHolding
    {
        get
        {
            var list = World.GetSystem<XRInteractionManager>().Interactors;
            for (int k = 0; k < list.Count; k++)
            {
                var i = list[k];
                if (i.HasSelection && i is not XRPokeInteractor && i.Controller == this) return true;
            }
            return false;
        }
    }

    protected internal override void OnEnable()
    {
        World.GetSystem<XRInteractionManager>().Register(this);
        World.GetSystem<XRInputSystem>().Register(this);
    }

    protected internal override void OnDisable()
    {
        World.GetSystem<XRInteractionManager>().Unregister(this);
        World.GetSystem<XRInputSystem>().Unregister(this);
    }

    void ITrackedByDevice.ApplyPose(XRInputSystem input)
    {
        if (!TrackPose) return;
        var s = input.StateOf(Node);
        if (!s.Connected || !s.Tracked) return;
        bool pos = (s.Unavailable & InputFeatures.DevicePosition) == 0, rot = (s.Unavailable & InputFeatures.DeviceRotation) == 0;
        if (pos && rot) Transform.SetLocalPositionAndRotation(s.DevicePosition, s.DeviceRotation);
        else if (pos) Transform.LocalPosition = s.DevicePosition;
        else if (rot) Transform.LocalRotation = s.DeviceRotation;
    }
}

/// <summary>
/// The player rig: an origin (the play area on the floor), a camera offset (its tracking space) and the
/// head camera, which stands <see cref="CameraYOffset"/> above the floor when the player stands. With a
/// character controller on the origin, its capsule follows the head every frame (height and floor spot).
/// </summary>
public sealed class XROrigin : Component, ITrackedByDevice
{
    public Transform? CameraOffset { get; set; }
    public Camera? Camera { get; set; }
    public float CameraYOffset { get; set; } = 1.6f;

    /// <summary>Whether the body (character controller and its collider) follows the head.</summary>
    public bool DriveBodyFromHead { get; set; } = true;

    /// <summary>The trigger-capable collider of the body that trigger volumes see.</summary>
    public CapsuleCollider? BodyCollider { get; set; }

    public float MinBodyHeight { get; set; } = 0.5f;
    public float MaxBodyHeight { get; set; } = 2.1f;

    /// <summary>Origin of tracking space in the world: tracked device positions are relative to it.</summary>
    public Transform TrackingSpace => CameraOffset ?? Transform;

    int ITrackedByDevice.PoseOrder => 1;

    protected internal override void OnEnable() => World.GetSystem<XRInputSystem>().Register(this);
    protected internal override void OnDisable() => World.GetSystem<XRInputSystem>().Unregister(this);

    /// <summary>The head's position in the origin's own space.</summary>
    public Vector3 CameraInOriginSpace => Camera != null ? Transform.InverseTransformPoint(Camera.Transform.Position) : new Vector3(0, CameraYOffset, 0);

    /// <summary>Turns the rig about the vertical axis through the head, which keeps its place.</summary>
    public void RotateAroundCamera(float degrees)
    {
        Vector3 pivot = Camera != null ? Camera.Transform.Position : Transform.Position;
        Transform.RotateAround(pivot, Vector3.UnitY, degrees);
    }

    /// <summary>Moves the rig so the head is at <paramref name="worldPosition"/>.</summary>
    public void MoveCameraToWorldLocation(Vector3 worldPosition)
    {
        if (Camera == null) { Transform.Position = worldPosition; return; }
        Transform.Position += worldPosition - Camera.Transform.Position;
    }

    void ITrackedByDevice.ApplyPose(XRInputSystem input) => UpdateBody();

    /// <summary>Fits the body's capsule under the head: as tall as the head is high, standing where the head is.</summary>
    public void UpdateBody()
    {
        if (!DriveBodyFromHead || Camera == null) return;
        Vector3 head = CameraInOriginSpace;
        var cc = GetComponent<CharacterController>();
        float radius = cc?.Radius ?? BodyCollider?.Radius ?? 0.25f;
        float height = MathUtil.Clamp(head.Y + 0.1f, MathF.Max(MinBodyHeight, radius * 2f), MaxBodyHeight);
        var center = new Vector3(head.X, height * 0.5f, head.Z);
        if (cc != null)
        {
            cc.Height = height;
            cc.Center = center;
        }
        if (BodyCollider != null)
        {
            BodyCollider.Height = height;
            BodyCollider.Center = center;
        }
    }
}
