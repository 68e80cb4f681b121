using System.Numerics;

namespace NightShift.Host;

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

    /// <summary>Filters every hover must pass (a socket that takes only some tags).</summary>
    public List<IXRHoverFilter> HoverFilters { get; } = new();

    /// <summary>Filters every selection must pass.</summary>
    public List<IXRSelectFilter> SelectFilters { get; } = new();

    /// <summary>May this interactor hover the interactable? Subclasses add tests; the hover filters have the last word.</summary>
    public virtual bool CanHover(XRBaseInteractable interactable)
    {
        if (!interactable.IsActiveAndEnabled) return false;
        for (int i = 0; i < HoverFilters.Count; i++)
            if (!HoverFilters[i].Process(this, interactable)) return false;
        return true;
    }

    /// <summary>May this interactor select the interactable? Subclasses add tests; the select filters have the last word.</summary>
    public virtual bool CanSelect(XRBaseInteractable interactable)
    {
        if (!interactable.IsActiveAndEnabled) return false;
        for (int i = 0; i < SelectFilters.Count; i++)
            if (!SelectFilters[i].Process(this, interactable)) return false;
        return true;
    }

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
