using System.Numerics;

namespace NightShift.Host;

/// <summary>
/// Runs the interactions of a world each frame: controllers read their devices, interactors find
/// what they hover, grip selects, trigger activates what is held, held objects follow their hand,
/// and releases throw or drop. Selection changes also go through here from code
/// (<see cref="SelectEnter"/>, <see cref="SelectExit"/>, <see cref="CancelInteractableSelection"/>).
/// </summary>
public sealed class XRInteractionManager : WorldSystem
{
    readonly List<XRBaseInteractable> interactables = new();
    readonly List<XRBaseInteractor> interactors = new();
    readonly List<XRController> controllers = new();

    public override int Order => -150;

    public IReadOnlyList<XRBaseInteractable> Interactables => interactables;
    public IReadOnlyList<XRBaseInteractor> Interactors => interactors;

    internal void Register(XRBaseInteractable i) { if (!interactables.Contains(i)) interactables.Add(i); }
    internal void Unregister(XRBaseInteractable i) => interactables.Remove(i);
    internal void Register(XRBaseInteractor i) { if (!interactors.Contains(i)) interactors.Add(i); }
    internal void Unregister(XRBaseInteractor i) => interactors.Remove(i);
    internal void Register(XRController c) { if (!controllers.Contains(c)) controllers.Add(c); }
    internal void Unregister(XRController c) => controllers.Remove(c);

    /// <summary>Begins a selection. An interactable that allows only one selector is first released by its current one (a hand-to-hand transfer).</summary>
    public void SelectEnter(XRBaseInteractor interactor, XRBaseInteractable interactable)
    {
        if (interactor.selected.Contains(interactable)) return;
        if (!interactable.AllowMultipleSelection)
            foreach (var other in interactable.selecting.ToArray()) SelectExit(other, interactable);
        interactable.OnSelectEntering(interactor);
        interactor.selected.Add(interactable);
        interactable.selecting.Add(interactor);
        var args = new InteractionEventArgs(interactor, interactable);
        interactor.SelectEntered.Invoke(args);
        interactable.SelectEntered.Invoke(args);
    }

    /// <summary>Ends a selection (release).</summary>
    public void SelectExit(XRBaseInteractor interactor, XRBaseInteractable interactable)
    {
        if (!interactor.selected.Contains(interactable)) return;
        interactable.OnSelectExiting(interactor);
        interactor.selected.Remove(interactable);
        interactable.selecting.Remove(interactor);
        var args = new InteractionEventArgs(interactor, interactable);
        interactor.SelectExited.Invoke(args);
        interactable.SelectExited.Invoke(args);
    }

    /// <summary>Ends every selection of an interactable.</summary>
    public void CancelInteractableSelection(XRBaseInteractable interactable)
    {
        foreach (var i in interactable.selecting.ToArray()) SelectExit(i, interactable);
    }

    /// <summary>Ends every selection of an interactor.</summary>
    public void CancelInteractorSelection(XRBaseInteractor interactor)
    {
        foreach (var i in interactor.selected.ToArray()) SelectExit(interactor, i);
    }

    public void HoverEnter(XRBaseInteractor interactor, XRBaseInteractable interactable)
    {
        if (interactor.hovered.Contains(interactable)) return;
        interactor.hovered.Add(interactable);
        interactable.hovering.Add(interactor);
        var args = new InteractionEventArgs(interactor, interactable);
        interactor.HoverEntered.Invoke(args);
        interactable.HoverEntered.Invoke(args);
    }

    public void HoverExit(XRBaseInteractor interactor, XRBaseInteractable interactable)
    {
        if (!interactor.hovered.Contains(interactable)) return;
        interactor.hovered.Remove(interactable);
        interactable.hovering.Remove(interactor);
        var args = new InteractionEventArgs(interactor, interactable);
        interactor.HoverExited.Invoke(args);
        interactable.HoverExited.Invoke(args);
    }

    /// <summary>Activates a held interactable on behalf of its interactor (trigger pressed).</summary>
    public void Activate(XRBaseInteractor interactor, XRBaseInteractable interactable)
    {
        if (!interactable.selecting.Contains(interactor)) return;
        interactable.Activated.Invoke(new InteractionEventArgs(interactor, interactable));
    }

    public void Deactivate(XRBaseInteractor interactor, XRBaseInteractable interactable)
    {
        if (!interactable.selecting.Contains(interactor)) return;
        interactable.Deactivated.Invoke(new InteractionEventArgs(interactor, interactable));
    }

    protected internal override void EarlyUpdate()
    {
        float dt = World.Time.FrameDeltaTime;
        var input = World.GetSystem<XRInputSystem>();
        foreach (var c in controllers.ToArray())
        {
            var s = input.StateOf(c.Node);
            bool sel = s.Connected && s.Grip >= c.SelectThreshold;
            bool act = s.Connected && s.Trigger >= c.ActivateThreshold;
            c.SelectPressedThisFrame = sel && !c.SelectPressed;
            c.SelectReleasedThisFrame = !sel && c.SelectPressed;
            c.ActivatePressedThisFrame = act && !c.ActivatePressed;
            c.ActivateReleasedThisFrame = !act && c.ActivatePressed;
            c.SelectPressed = sel;
            c.ActivatePressed = act;
        }
        foreach (var i in interactors.ToArray()) i.TrackVelocity(dt);
        foreach (var i in interactors.ToArray()) ProcessInteractor(i);
        foreach (var it in interactables.ToArray())
            if (it.IsSelected) it.ProcessSelected(dt);
    }

    void ProcessInteractor(XRBaseInteractor interactor)
    {
        var ctrl = interactor.Controller;
        if (ctrl == null) return; // sockets are driven by releases near them
        if (ctrl.SelectReleasedThisFrame)
            foreach (var held in interactor.selected.ToArray()) SelectExit(interactor, held);
        if (ctrl.SelectPressedThisFrame && !interactor.HasSelection)
        {
            var target = FindTarget(interactor);
            if (target != null) SelectEnter(interactor, target);
        }
        if (ctrl.ActivatePressedThisFrame) foreach (var held in interactor.selected.ToArray()) Activate(interactor, held);
        if (ctrl.ActivateReleasedThisFrame) foreach (var held in interactor.selected.ToArray()) Deactivate(interactor, held);
    }

    XRBaseInteractable? FindTarget(XRBaseInteractor interactor)
    {
        Vector3 p = interactor.AttachTransform.Position;
        XRBaseInteractable? best = null;
        float bestDist = interactor is XRDirectInteractor d ? d.Radius : 0f;
        if (interactor is XRDirectInteractor)
        {
            foreach (var it in interactables)
            {
                if (!interactor.CanSelect(it)) continue;
                float dist = it.DistanceTo(p);
                if (dist <= bestDist) { bestDist = dist; best = it; }
            }
        }
        return best;
    }
}
