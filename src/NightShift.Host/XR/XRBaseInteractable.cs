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
