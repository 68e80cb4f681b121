/*
 * Turns device state into hover, select and activate events between the registered interactors and
 * interactables. EarlyUpdate snapshots the lists, works out each controller's press edges, then
 * has UpdateHover refill validTargets and hovered, from which the grab, poke and socket steps pick
 * their candidates. Each link is stored on both sides (selected with selecting, hovered with
 * hovering), so it has to change through the Enter and Exit methods, which also raise the events.
 * Handlers run inside those calls and may change links again, hence the copied lists and repeated
 * checks. Update relies on the snapshot and ray lengths left by EarlyUpdate.
 */
using System.Numerics;

namespace NightShift.Host;

/// <summary>
/// Runs the interactions of a world each frame: controllers read their devices, interactors find
/// what they hover, grip selects, trigger activates what is held, held objects follow their hand,
/// and releases throw or drop. Selection changes also go through here from code
/// (<see cref="SelectEnter"/>, <see cref="SelectExit"/>, <see cref="CancelInteractableSelection"/>).
///
/// A frame, in order: controller buttons; interactor velocities; hovers (hands, then sockets); grip
/// releases; grip presses (the hand's direct interactor first, its ray only when nothing is in reach);
/// trigger activate and deactivate; pokes; sockets take free objects they hover; held objects follow
/// their interactor; rays update their end point and the UI pointers. After the components' updates
/// (the rig may have walked or turned) held objects follow their interactor once more.
/// </summary>
public sealed class XRInteractionManager : WorldSystem
{
    // The arguments of an event only name who interacts with what, and listeners read them at once: one
    // instance per pair serves every event of that pair, so hands sweeping over things allocate nothing.
    readonly Dictionary<(XRBaseInteractor, XRBaseInteractable), InteractionEventArgs> argsByPair = new();

    /// <summary>
    /// Keys to drop are gathered here first, so the removal happens after the walk over the
    /// dictionary's keys has ended. Reused between calls to avoid an allocation.
    /// </summary>
    readonly List<(XRBaseInteractor, XRBaseInteractable)> forgotten = new();

    /// <summary>Drops the cached arguments of a leaving interactor or interactable (scenes come and go).</summary>
    void ForgetPairs(object side)
    {
        forgotten.Clear();
        foreach (var pair in argsByPair.Keys)
            if (ReferenceEquals(pair.Item1, side) || ReferenceEquals(pair.Item2, side)) forgotten.Add(pair);
        foreach (var pair in forgotten) argsByPair.Remove(pair);
    }

    /// <summary>
    /// The pair's instance is made at its first event and then shared, so a listener that stores it
    /// holds the same object that later events of the pair pass.
    /// </summary>
    InteractionEventArgs Args(XRBaseInteractor interactor, XRBaseInteractable interactable)
    {
        if (!argsByPair.TryGetValue((interactor, interactable), out var args))
        {
            args = new InteractionEventArgs(interactor, interactable);
            argsByPair[(interactor, interactable)] = args;
        }
        return args;
    }

    readonly List<XRBaseInteractable> interactables = new();
    readonly List<XRBaseInteractor> interactors = new();
    readonly List<XRController> controllers = new();
    /// <summary>
    /// Snapshot of the registered interactors, taken once in EarlyUpdate and reused by Update.
    /// Handlers may register or unregister components during the frame, and changing a list while
    /// foreach walks it would throw.
    /// </summary>
    readonly List<XRBaseInteractor> interactorBuffer = new();
    readonly List<XRBaseInteractable> interactableBuffer = new();
    readonly List<XRController> controllerBuffer = new();
    /// <summary>
    /// Copy of what an interactor holds while its trigger events go out, because a handler may
    /// release the object and so change the selected list.
    /// </summary>
    readonly List<XRBaseInteractable> scratch = new();
    /// <summary>
    /// Next id to give a ray or poke interactor. An id of 0 on an interactor means it has none yet.
    /// </summary>
    int nextPointerId = 1000;

    public override int Order => -150;

    public IReadOnlyList<XRBaseInteractable> Interactables => interactables;
    public IReadOnlyList<XRBaseInteractor> Interactors => interactors;
    public IReadOnlyList<XRController> Controllers => controllers;

    internal void Register(XRBaseInteractable i) { if (!interactables.Contains(i)) interactables.Add(i); }
    internal void Unregister(XRBaseInteractable i)
    {
        interactables.Remove(i);
        ForgetPairs(i);
    }

    internal void Register(XRBaseInteractor i)
    {
        if (interactors.Contains(i)) return;
        interactors.Add(i);
        // The id is given only while it is still 0, so an interactor that leaves and registers
        // again keeps its own. The first to register gets 1000, the next ray or poke 1001.
        if (i is XRRayInteractor r && r.UiPointerId == 0) r.UiPointerId = nextPointerId++;
        if (i is XRPokeInteractor p && p.UiPointerId == 0) p.UiPointerId = nextPointerId++;
    }

    internal void Unregister(XRBaseInteractor i)
    {
        interactors.Remove(i);
        ForgetPairs(i);
        // The UI system may be absent, hence the null checks. Clearing the pointer keeps the UI
        // from holding on to one whose interactor no longer updates it.
        var ui = World.TryGetSystem<UiSystem>();
        if (i is XRRayInteractor r) ui?.ClearPointer(r.UiPointerId);
        if (i is XRPokeInteractor p) ui?.ClearPointer(p.UiPointerId);
    }

    internal void Register(XRController c) { if (!controllers.Contains(c)) controllers.Add(c); }
    internal void Unregister(XRController c) => controllers.Remove(c);

    // ---- selection and hover from code ----

    /// <summary>Begins a selection. An interactable that allows only one selector is first released by its current one (a hand-to-hand transfer).</summary>
    public void SelectEnter(XRBaseInteractor interactor, XRBaseInteractable interactable)
    {
        if (interactor.IsDestroyed || interactable.IsDestroyed) return;
        if (interactor.selected.Contains(interactable)) return;
        // Exit handlers can end further selections, so the list may shrink by more than one per
        // step. With three selectors, if the exit at index 2 empties the list, the check skips
        // indices 1 and 0 instead of reading past the end.
        if (!interactable.AllowMultipleSelection)
            for (int i = interactable.selecting.Count - 1; i >= 0; i--)
                if (i < interactable.selecting.Count) SelectExit(interactable.selecting[i], interactable);
        // A socket or a hand holds one object at a time.
        for (int i = interactor.selected.Count - 1; i >= 0; i--)
            if (i < interactor.selected.Count) SelectExit(interactor, interactor.selected[i]);
        // Runs before either list changes, so the handler still sees the pair as not selected. If
        // it throws, the error is logged and the selection goes ahead.
        Guard(interactable, (interactable, interactor), static s => s.interactable.OnSelectEntering(s.interactor));
        if (interactor.selected.Contains(interactable)) return; // a handler already did it
        // Both sides are linked before either entered event is raised, so a handler on one side
        // can already rely on the other. The interactor hears of it first, then the interactable.
        interactor.selected.Add(interactable);
        interactable.selecting.Add(interactor);
        var args = Args(interactor, interactable);
        Guard(interactor, args, static a => a.Interactor.OnSelectEntered(a));
        Guard(interactable, args, static a => a.Interactable.OnSelectEntered(a));
    }

    /// <summary>Ends a selection (release).</summary>
    public void SelectExit(XRBaseInteractor interactor, XRBaseInteractable interactable)
    {
        if (!interactor.selected.Contains(interactable)) return;
        // Mirror of SelectEnter: the exiting handler runs while the link still stands, the exited
        // handlers after both lists have lost it.
        Guard(interactable, (interactable, interactor), static s => s.interactable.OnSelectExiting(s.interactor));
        // If the exiting handler ended this same selection itself, the nested call has raised the
        // exited events, and stopping here keeps them from being raised twice.
        if (!interactor.selected.Remove(interactable)) return; // a handler already ended it
        interactable.selecting.Remove(interactor);
        var args = Args(interactor, interactable);
        Guard(interactor, args, static a => a.Interactor.OnSelectExited(a));
        Guard(interactable, args, static a => a.Interactable.OnSelectExited(a));
    }

    /// <summary>Ends every selection of an interactable.</summary>
    public void CancelInteractableSelection(XRBaseInteractable interactable)
    {
        for (int i = interactable.selecting.Count - 1; i >= 0; i--)
            if (i < interactable.selecting.Count) SelectExit(interactable.selecting[i], interactable);
    }

    /// <summary>Ends every selection of an interactor.</summary>
    public void CancelInteractorSelection(XRBaseInteractor interactor)
    {
        for (int i = interactor.selected.Count - 1; i >= 0; i--)
            if (i < interactor.selected.Count) SelectExit(interactor, interactor.selected[i]);
    }

    public void CancelInteractableHover(XRBaseInteractable interactable)
    {
        for (int i = interactable.hovering.Count - 1; i >= 0; i--)
            if (i < interactable.hovering.Count) HoverExit(interactable.hovering[i], interactable);
    }

    public void CancelInteractorHover(XRBaseInteractor interactor)
    {
        for (int i = interactor.hovered.Count - 1; i >= 0; i--)
            if (i < interactor.hovered.Count) HoverExit(interactor, interactor.hovered[i]);
    }

    public void HoverEnter(XRBaseInteractor interactor, XRBaseInteractable interactable)
    {
        // A repeated call does nothing, which lets UpdateHover pass its whole target list each
        // frame while only new targets raise events.
        if (interactor.hovered.Contains(interactable)) return;
        interactor.hovered.Add(interactable);
        interactable.hovering.Add(interactor);
        var args = Args(interactor, interactable);
        Guard(interactor, args, static a => a.Interactor.OnHoverEntered(a));
        Guard(interactable, args, static a => a.Interactable.OnHoverEntered(a));
    }

    public void HoverExit(XRBaseInteractor interactor, XRBaseInteractable interactable)
    {
        // Remove doubles as the test: a pair that is not hovering raises no exit events.
        if (!interactor.hovered.Remove(interactable)) return;
        interactable.hovering.Remove(interactor);
        var args = Args(interactor, interactable);
        Guard(interactor, args, static a => a.Interactor.OnHoverExited(a));
        Guard(interactable, args, static a => a.Interactable.OnHoverExited(a));
    }

    /// <summary>Activates a held interactable on behalf of its interactor (trigger pressed).</summary>
    public void Activate(XRBaseInteractor interactor, XRBaseInteractable interactable)
    {
        // The trigger step works from a copy, so an earlier handler may already have released this
        // object. Only an object still held by this interactor is activated.
        if (!interactable.selecting.Contains(interactor)) return;
        var args = Args(interactor, interactable);
        Guard(interactable, args, static a => a.Interactable.OnActivated(a));
    }

    public void Deactivate(XRBaseInteractor interactor, XRBaseInteractable interactable)
    {
        if (!interactable.selecting.Contains(interactor)) return;
        var args = Args(interactor, interactable);
        Guard(interactable, args, static a => a.Interactable.OnDeactivated(a));
    }

    /// <summary>
    /// Logs an exception from a handler instead of letting it end the frame for the other
    /// interactions. The state is passed as an argument so callers can use static lambdas, which
    /// capture nothing and need no closure; the component only names the source in the log.
    /// </summary>
    void Guard<T>(Component where, T state, Action<T> action)
    {
        try { action(state); }
        catch (Exception e) { World.Log.Error($"Interaction handler of {where.SceneObject?.Name}/{where.GetType().Name} failed: {e}"); }
    }

    // ---- the frame ----

    protected internal override void EarlyUpdate()
    {
        float dt = World.Time.FrameDeltaTime;
        var input = World.GetSystem<XRInputSystem>();

        controllerBuffer.Clear();
        controllerBuffer.AddRange(controllers);
        foreach (var c in controllerBuffer)
        {
            var s = input.StateOf(c.Node);
            // A disconnected device or an unavailable grip reads as not pressed, so losing
            // tracking of the grip while holding something counts as a release and lets go of it.
            bool sel = s.Connected && (s.Unavailable & InputFeatures.Grip) == 0 && s.Grip >= c.SelectThreshold;
            bool act = s.Connected && (s.Unavailable & InputFeatures.Trigger) == 0 && s.Trigger >= c.ActivateThreshold;
            // The edges compare with last frame's state, so they must be worked out before
            // SelectPressed is overwritten below. With a threshold of 0.5 and grip values 0.3,
            // 0.7, 0.8, the press edge is true only in the second frame.
            c.SelectPressedThisFrame = sel && !c.SelectPressed;
            c.SelectReleasedThisFrame = !sel && c.SelectPressed;
            c.ActivatePressedThisFrame = act && !c.ActivatePressed;
            c.ActivateReleasedThisFrame = !act && c.ActivatePressed;
            c.SelectPressed = sel;
            c.ActivatePressed = act;
        }

        interactorBuffer.Clear();
        interactorBuffer.AddRange(interactors);
        foreach (var i in interactorBuffer)
        {
            // The controller is read once and kept for the frame, so the steps below agree on
            // which hand an interactor belongs to. Velocity is updated ahead of the grip releases,
            // so exit handlers find this frame's value.
            i.frameController = i.Controller;
            i.TrackVelocity(dt);
        }

        // Hovers: hands first, then sockets (which see what the hands hold).
        foreach (var i in interactorBuffer) if (i is not XRSocketInteractor && Live(i)) UpdateHover(i);
        foreach (var i in interactorBuffer) if (i is XRSocketInteractor && Live(i)) UpdateHover(i);

        // Grip released, then grip pressed.
        foreach (var c in controllerBuffer)
        {
            // Releases of both hands finish before a press is looked at, so an object let go by
            // one hand is free for the other in the same frame. Poke interactors are left out
            // because contact, not grip, decides their selection.
            if (!c.SelectReleasedThisFrame) continue;
            foreach (var i in interactorBuffer)
                if (i.frameController == c && i is not XRPokeInteractor && Live(i)) CancelInteractorSelection(i);
        }
        foreach (var c in controllerBuffer)
        {
            // A hand that already holds something, for instance after a SelectEnter from code,
            // does not grab again; SelectEnter would drop the held object for the new one.
            if (!c.SelectPressedThisFrame || HandHolds(c)) continue;
            if (!TryGrab<XRDirectInteractor>(c)) TryGrab<XRRayInteractor>(c);
        }

        // Trigger: activate what the hand holds.
        foreach (var c in controllerBuffer)
        {
            // A press and a release cannot both be true in one frame, so past this test the inner
            // else can only mean a release.
            if (!c.ActivatePressedThisFrame && !c.ActivateReleasedThisFrame) continue;
            foreach (var i in interactorBuffer)
            {
                if (i.frameController != c || i is XRPokeInteractor || !Live(i)) continue;
                scratch.Clear();
                scratch.AddRange(i.selected);
                foreach (var held in scratch)
                {
                    if (c.ActivatePressedThisFrame) Activate(i, held);
                    else Deactivate(i, held);
                }
            }
        }

        foreach (var i in interactorBuffer) if (i is XRPokeInteractor p && Live(p)) UpdatePokeSelect(p);
        // Runs after the grip releases, so an object a hand has just let go inside a socket is
        // free here and is taken in the same frame. The socket already hovers it from the pass
        // above.
        foreach (var i in interactorBuffer) if (i is XRSocketInteractor s && Live(s)) UpdateSocketSelect(s);

        // Placed after the selection steps, so an object grabbed this frame starts following at
        // once and a released one has stopped.
        FollowHands(dt);

        foreach (var i in interactorBuffer)
        {
            if (!Live(i)) continue;
            if (i is XRRayInteractor r) UpdateRayPointer(r);
            else if (i is XRPokeInteractor p) UpdatePokePointer(p);
        }
    }

    /// <summary>After the frame's updates (walking, turning): held objects catch up with their hands before anything is drawn.</summary>
    protected internal override void Update()
    {
        FollowHands(World.Time.FrameDeltaTime);
        // Rays keep their length but start where the hand now is.
        foreach (var i in interactorBuffer)
            if (i is XRRayInteractor r && Live(r)) r.RayEnd = r.RayOrigin + r.RayDirection * r.rayLength;
    }

    /// <summary>
    /// Called from both EarlyUpdate and Update, each time with the full frame time, so
    /// ProcessSelected runs twice a frame for a held object.
    /// </summary>
    void FollowHands(float dt)
    {
        interactableBuffer.Clear();
        interactableBuffer.AddRange(interactables);
        foreach (var it in interactableBuffer)
        {
            // Tested inside the loop because processing one object may release or destroy another
            // that is still in the copy.
            if (!it.IsSelected || it.IsDestroyed) continue;
            try { it.ProcessSelected(dt); }
            catch (Exception e) { World.Log.Error($"Held object {it.SceneObject.Name}/{it.GetType().Name} failed to follow: {e}"); }
        }
    }

    /// <summary>
    /// Tested again at each step of the frame, since a handler may have destroyed or disabled an
    /// interactor after the snapshot was taken.
    /// </summary>
    static bool Live(XRBaseInteractor i) => !i.IsDestroyed && i.IsActiveAndEnabled;

    /// <summary>
    /// Covers the direct and ray interactors together, so a hand holding something with one counts
    /// as full for the other. Matches on frameController and therefore needs the assignment at the
    /// start of EarlyUpdate.
    /// </summary>
    bool HandHolds(XRController c)
    {
        foreach (var i in interactorBuffer)
            if (i.frameController == c && i is not XRPokeInteractor && i.HasSelection) return true;
        return false;
    }

    /// <summary>
    /// Selects the best hovered candidate of the controller's interactor of type T. False means
    /// nothing could be taken, which is what sends the caller on from the direct interactor to the
    /// ray.
    /// </summary>
    bool TryGrab<T>(XRController c) where T : XRBaseInteractor
    {
        foreach (var i in interactorBuffer)
        {
            if (i is not T || i.frameController != c || !Live(i)) continue;
            XRBaseInteractable? best = null;
            float bestDist = float.MaxValue;
            Vector3 p = i.AttachTransform.Position;
            foreach (var it in i.hovered)
            {
                if (!it.IsActiveAndEnabled || !i.CanSelect(it)) continue;
                // A direct interactor takes the nearest object: of two at 0.04 and 0.02, the
                // second wins. For other types the distance is 0, so the first selectable one
                // stays, as 0 < 0 is false.
                float d = i is XRDirectInteractor ? it.DistanceTo(p) : 0f;
                if (d < bestDist) { bestDist = d; best = it; }
            }
            if (best != null)
            {
                // Selecting waits until the walk over hovered has ended, because the handlers may
                // change that list.
                SelectEnter(i, best);
                return true;
            }
        }
        return false;
    }

    // ---- hover ----

    void UpdateHover(XRBaseInteractor interactor)
    {
        var valid = interactor.validTargets;
        valid.Clear();
        switch (interactor)
        {
            case XRDirectInteractor d: FindInReach(d, d.Radius, grabOnly: false, pokeable: false); break;
            // A poke hovers earlier than it presses. With a Radius of 0.01 and a PokeDepth of 0.03
            // it hovers from 0.04, while UpdatePokeSelect needs 0.01 or less.
            case XRPokeInteractor p: FindInReach(p, p.Radius + p.PokeDepth, grabOnly: false, pokeable: true); break;
            case XRSocketInteractor s: FindInReach(s, s.Radius, grabOnly: true, pokeable: false); break;
            case XRRayInteractor r: FindAlongRay(r); break;
            default: FindInReach(interactor, 0.1f, grabOnly: false, pokeable: false); break;
        }
        // Lost targets leave before new ones enter. The backward walk and the index check allow
        // for exit handlers that remove more hovers.
        for (int k = interactor.hovered.Count - 1; k >= 0; k--)
        {
            if (k >= interactor.hovered.Count) continue;
            var h = interactor.hovered[k];
            if (valid.Contains(h)) continue;
            if (interactor is XRPokeInteractor && interactor.selected.Contains(h)) SelectExit(interactor, h); // a press ends before its hover
            HoverExit(interactor, h);
        }
        // Hovers that continue pass through here too and are ignored by HoverEnter. The state is
        // checked again because an earlier enter handler may have disabled or destroyed a later
        // target.
        foreach (var v in valid)
            if (!v.IsDestroyed && v.IsActiveAndEnabled) HoverEnter(interactor, v);
    }

    void FindInReach(XRBaseInteractor interactor, float reach, bool grabOnly, bool pokeable)
    {
        Vector3 p = interactor.AttachTransform.Position;
        var valid = interactor.validTargets;
        foreach (var it in interactables)
        {
            // Sockets accept only grab interactables, while pokes skip exactly those, so a
            // fingertip does not press an object meant to be picked up.
            if (grabOnly && it is not XRGrabInteractable) continue;
            if (pokeable && it is XRGrabInteractable) continue;
            if (!it.IsActiveAndEnabled || !interactor.CanHover(it)) continue;
            if (it.DistanceTo(p) <= reach) valid.Add(it);
        }
    }

    void FindAlongRay(XRRayInteractor r)
    {
        r.IsPointingAtTarget = false;
        r.IsOverUi = false;
        Vector3 origin = r.RayOrigin, dir = r.RayDirection;
        // Full length is the default, kept when the ray hits nothing or the method returns early.
        r.RayEnd = origin + dir * r.MaxRaycastDistance;
        r.rayLength = r.MaxRaycastDistance;
        // With a full hand the ray finds no targets, so UpdateHover then ends the hovers it had.
        if (r.frameController != null && HandHolds(r.frameController)) return;

        float hitDist = r.MaxRaycastDistance;
        XRBaseInteractable? target = null;
        var physics = World.GetSystem<PhysicsWorld>();
        if (physics.Raycast(origin, dir, out var hit, r.MaxRaycastDistance, r.RaycastMask))
        {
            // The first surface hit limits the ray whether or not it can be interacted with. A
            // wall at 2 m ends the ray there and keeps panels behind it out of the UI search
            // below.
            hitDist = hit.Distance;
            r.RayEnd = hit.Point;
            // The collider may sit on a child of the interactable, so the search goes up through
            // the parents. The result must also be registered with this manager to become a
            // target.
            var it = hit.Collider.GetComponentInParent<XRBaseInteractable>();
            if (it != null && it.IsActiveAndEnabled && interactables.Contains(it) && r.CanHover(it)) target = it;
        }
        if (r.EnableUiInteraction)
        {
            var ui = World.TryGetSystem<UiSystem>();
            if (ui != null && ui.CrossesAnyCanvas(new Ray(origin, dir), hitDist))
            {
                var (element, dist, point) = ui.RaycastUi(new Ray(origin, dir), hitDist);
                // A point without an element is a hit on the bare panel. It still blocks what lies
                // behind it, provided it is nearer than the physics hit.
                if (element != null || (point != default && dist < hitDist))
                {
                    target = null; // the panel is in front
                    r.RayEnd = point;
                    r.IsOverUi = true;
                    r.IsPointingAtTarget = true;
                }
            }
        }
        if (target != null)
        {
            r.validTargets.Add(target);
            r.IsPointingAtTarget = true;
        }
        // Taken from the final end point, after physics and UI have had their say. Update uses
        // this length to redraw the ray from the moved hand without casting again.
        r.rayLength = Vector3.Distance(origin, r.RayEnd);
    }

    // ---- pokes and sockets ----

    void UpdatePokeSelect(XRPokeInteractor p)
    {
        Vector3 tip = p.AttachTransform.Position;
        // Last frame's tip is read before it is overwritten. It is null on the first call, and the
        // contact test below is then skipped.
        Vector3? lastTip = p.lastTip;
        p.lastTip = tip;
        for (int k = p.selected.Count - 1; k >= 0; k--)
        {
            if (k >= p.selected.Count) continue;
            var s = p.selected[k];
            // Release needs 0.005 more distance than the press, so a tip trembling at the edge
            // does not press repeatedly. With a Radius of 0.01, a press made at 0.01 still holds
            // at 0.012 and ends beyond 0.015.
            if (!p.hovered.Contains(s) || s.DistanceTo(tip) > p.Radius + 0.005f) SelectExit(p, s);
        }
        if (p.HasSelection) return;
        XRBaseInteractable? best = null;
        float bestDist = float.MaxValue;
        foreach (var h in p.hovered)
        {
            if (!p.CanSelect(h)) continue;
            float d = h.DistanceTo(tip);
            // A press is the tip coming into contact: a button that appears (or is unlocked) under a
            // resting finger is not pressed until the finger leaves it and comes back.
            if (lastTip is Vector3 last && h.DistanceTo(last) <= p.Radius) continue;
            // With a Radius of 0.01, a tip that moved from 0.02 to 0.008 gets here and can press;
            // one that moved from 0.009 to 0.008 was already touching and was skipped. Among
            // several new contacts the nearest wins.
            if (d <= p.Radius && d < bestDist) { bestDist = d; best = h; }
        }
        if (best != null) SelectEnter(p, best);
    }

    void UpdateSocketSelect(XRSocketInteractor s)
    {
        // Switching a socket off also lets go of what it holds, at the next pass through here.
        if (!s.SocketActive)
        {
            if (s.HasSelection) CancelInteractorSelection(s);
            return;
        }
        if (s.HasSelection) return;
        Vector3 p = s.AttachTransform.Position;
        XRBaseInteractable? best = null;
        float bestDist = float.MaxValue;
        foreach (var h in s.hovered)
        {
            if (h.IsSelected || !s.CanSelect(h)) continue; // held by a hand: taken when let go
            float d = h.DistanceTo(p);
            if (d < bestDist) { bestDist = d; best = h; }
        }
        if (best != null) SelectEnter(s, best);
    }

    // ---- UI pointers ----

    void UpdateRayPointer(XRRayInteractor r)
    {
        var ui = World.TryGetSystem<UiSystem>();
        if (ui == null) return;
        var c = r.frameController;
        // IsOverUi comes from this frame's hover pass, but the hand may have grabbed something
        // since, so HandHolds is asked again. Clearing the pointer ends its hold on the UI as soon
        // as one condition fails.
        if (!r.EnableUiInteraction || c == null || HandHolds(c) || !r.IsOverUi)
        {
            ui.ClearPointer(r.UiPointerId);
            return;
        }
        // The reach extends 0.01 past the panel point, so rounding cannot leave the panel just out
        // of range: a point 1.50 away gives 1.51.
        float reach = r.IsOverUi ? Vector3.Distance(r.RayOrigin, r.RayEnd) + 0.01f : Vector3.Distance(r.RayOrigin, r.RayEnd);
        // Passes whether the trigger is down, not the press edge, so the UI gets the held state on
        // each frame.
        ui.SetPointer(r.UiPointerId, new Ray(r.RayOrigin, r.RayDirection), c.ActivatePressed, reach);
    }

    void UpdatePokePointer(XRPokeInteractor p)
    {
        var ui = World.TryGetSystem<UiSystem>();
        if (ui == null) return;
        // The fingertip points along the hand; it presses a panel it touches.
        var t = p.AttachTransform;
        Vector3 dir = t.Forward;
        // The ray starts PokeDepth behind the fingertip, so a panel the tip has sunk into is still
        // ahead of the start and can be hit.
        Vector3 start = t.Position - dir * p.PokeDepth;
        if (!p.EnableUiInteraction || !ui.CrossesAnyCanvas(new Ray(start, dir), p.PokeDepth * 2f + p.Radius))
        {
            ui.ClearPointer(p.UiPointerId);
            return;
        }
        var (element, dist, _) = ui.RaycastUi(new Ray(start, dir), p.PokeDepth * 2f + p.Radius);
        // Distances count from the pulled-back start. With a PokeDepth of 0.03 and a Radius of
        // 0.01 the ray is 0.07 long and the tip lies at 0.03: an element at 0.04 or nearer is
        // pressed, one at 0.05 is only pointed at.
        bool touching = element != null && dist <= p.PokeDepth + p.Radius;
        ui.SetPointer(p.UiPointerId, new Ray(start, dir), touching, p.PokeDepth * 2f + p.Radius);
    }
}
