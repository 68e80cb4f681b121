
namespace NightShift.Host;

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
