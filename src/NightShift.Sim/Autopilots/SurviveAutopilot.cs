using System.Numerics;
using NightShift.Game;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Sim;

/// <summary>
/// A competent player of "3 Attic". It takes the flashlight, keeps it charged by shaking it, hides
/// in the closet when Vozeza comes up through the trapdoor, holds the curtains of the window
/// Revad comes to, flashes Revad if he gets in, and climbs to the vent to flash the King.
/// What it reads stands for what a player sees and hears: where the creatures are (on the monitor,
/// at the windows, the creak of the trapdoor), the beam and the battery light, the clock.
/// Everything it does goes through the simulated headset and controllers.
/// </summary>
public sealed class SurviveAutopilot : IAutopilot
{
    const XRNode Right = XRNode.RightHand, Left = XRNode.LeftHand;

    readonly ScriptedInput input;
    Scene? scene;
    PlayerRig? rig;
    Flashlight? flashlight;
    Vozeza? vozeza;
    Revad? revad;
    AnimatronicUnderAttic? king;
    List<CurtainHandleController> handles = new();
    Collider? hideZone;
    Step step;
    double stepSince, nextFlash, handBusyUntil;
    bool gripRight, gripLeft;
    CurtainHandleController? heldHandle;

    enum Step { Start, FetchFlashlight, Guard }

    public SurviveAutopilot(GameWorld world, float frameStep) => input = new ScriptedInput(world, frameStep);

    /// <summary>Where a line per game second of what it sees and does goes (the Sim's --trace).</summary>
    public TextWriter? Trace { get; set; }

    double nextTrace;
    string doing = "";
    bool flashing;

    public void BeforeFrame(GameWorld w)
    {
        if (w.Scenes.ActiveScene != scene) OnScene(w);
        if (rig != null && scene?.Name == SceneIndex.AtticName)
        {
            Think(w);
            if (Trace != null && w.Time.TimeAsDouble >= nextTrace)
            {
                nextTrace = w.Time.TimeAsDouble + 1;
                Trace.WriteLine(FormattableString.Invariant(
                    $"t={w.Time.TimeAsDouble:F0} {doing}{(flashing ? "+flash" : "")} body={Body.X:F1},{Body.Z:F1} fl={flashlight?.Transform.Position.X:F2},{flashlight?.Transform.Position.Y:F2},{flashlight?.Transform.Position.Z:F2} held={flashlight?.grabInteractable?.IsSelected} bat={flashlight?.batteryLife:F0} on={flashlight?.isFlashlightOn} voz={vozeza?.CurrentPhase} revad={revad?.isActive}/{revad?.currentPhase} king={king?.isActive}/{king?.currentPhase} stick={input.Devices.GetStick(Left).X:F2},{input.Devices.GetStick(Left).Y:F2} route={route.Count}:{(route.Count > 0 ? route[0].X : 0):F1},{(route.Count > 0 ? route[0].Z : 0):F1} handle={heldHandle?.isGrabbed} curtains={revad?.currentCurtainController?.CurtainsAreClosed}"));
            }
        }
        input.BeforeFrame(w);
    }

    void OnScene(GameWorld w)
    {
        scene = w.Scenes.ActiveScene;
        input.ReleaseAll();
        input.SetStick(Left, default);
        input.HandToRest(Left);
        input.HandToRest(Right);
        gripRight = gripLeft = false;
        heldHandle = null;
        rig = PlayerRig.Find(w);
        flashlight = w.FindFirst<Flashlight>();
        vozeza = w.FindFirst<Vozeza>();
        revad = w.FindFirst<Revad>();
        king = w.FindFirst<AnimatronicUnderAttic>();
        handles = w.FindAll<CurtainHandleController>();
        hideZone = w.Find("Closet")?.GetComponent<Collider>();
        step = Step.Start;
        stepSince = w.Time.TimeAsDouble;
    }

    Vector3 Body => rig!.Root.Transform.Position;

    void Think(GameWorld w)
    {
        double now = w.Time.TimeAsDouble;
        switch (step)
        {
            case Step.Start:
                if (now - stepSince > 0.5) Go(Step.FetchFlashlight, now);
                return;
            case Step.FetchFlashlight:
                doing = "fetch";
                FetchFlashlight(now);
                return;
        }

        HoldFlashlightAtChest();

        // The body goes where the most urgent threat needs it; the hands work on their own.
        bool kingClimbing = king != null && king.isActive && king.currentPhase >= 1;
        bool revadAtWindow = revad != null && revad.isActive && revad.currentPhase == 2;
        bool revadInside = revad != null && revad.isActive && revad.currentPhase == 3;
        // Under the open trapdoor the wolf waits 10 to 15 s and takes 5 more to come up: time enough to
        // deal with the King first; once he is up, hide.
        // Revad at a window or inside is dealt with first too: in the closet neither can be reached.
        bool vozezaComing = vozeza != null && (vozeza.CurrentPhase == 4 || (vozeza.CurrentPhase == 3 && !kingClimbing && !revadAtWindow && !revadInside));
        // Running to the closet: sprint (the walking stick pressed in).
        if (vozezaComing) input.Hold(Left, XRControl.ThumbstickClick); else input.Release(Left, XRControl.ThumbstickClick);

        if (vozezaComing) { doing = "hide"; LetGoOfHandle(); Hide(); }
        else if (kingClimbing) { doing = "vent"; LetGoOfHandle(); RouteTo(VentStep(), 0.2f); }
        else if (revadAtWindow) { doing = "curtains"; HoldCurtains(revad!.currentCurtainController, now); }
        else { doing = "guard"; LetGoOfHandle(); RouteTo(AtticLayout.PlayerStart.Floor, 0.3f); }

        // The flashlight: flash what threatens, otherwise keep it off and charged.
        Vector3? target = null;
        if (revadInside) target = revad!.Transform.Position;
        else if (kingClimbing && king!.currentPhase >= 2 && Vector3.Distance(Flat(Body), Flat(VentStep())) < 0.6f) target = KingChest();
        flashing = target != null;
        if (target is Vector3 t) { FlashAt(t, now, look: !vozezaComing); return; }
        if (flashlight != null && flashlight.isFlashlightOn && now > nextFlash + 0.4) Toggle();
        if (flashlight != null && flashlight.batteryLife < 75f) input.Shake(Right, 0.6);
        if (vozezaComing && vozeza != null) LookAt(vozeza.Transform.Position + new Vector3(0, 1.5f, 0));
        else if (kingClimbing) LookAt(AtticLayout.Grille);
        else if (!revadAtWindow) LookAt(AtticLayout.DeskCenter + new Vector3(0, 1.2f, 0));
    }

    /// <summary>Keeps the flashlight hand in front of the chest, on the side of the right hand, wherever the head turns.</summary>
    void HoldFlashlightAtChest()
    {
        var head = input.Devices.GetPose(XRNode.Head);
        float yaw = MathUtil.ToEuler(head.Rotation).Y;
        var flatTurn = MathUtil.Euler(0f, yaw, 0f);
        var place = head.Position + MathUtil.Rotate(flatTurn, new Vector3(0.2f, -0.3f, 0.35f));
        input.SetHand(Right, place);
    }

    /// <summary>His crowned head: from the platform the beam reaches it through the grille.</summary>
    Vector3 KingChest() => king!.Transform.Position + new Vector3(0, 1.8f, 0);

    void Go(Step s, double now)
    {
        step = s;
        stepSince = now;
    }

    void FetchFlashlight(double now)
    {
        if (flashlight == null) { Go(Step.Guard, now); return; }
        var grab = flashlight.grabInteractable;
        if (grab != null && grab.IsSelected) { Go(Step.Guard, now); return; }
        var target = flashlight.Transform.Position;
        var stand = new Vector3(target.X, 0f, target.Z + 0.6f);
        if (!WalkTo(stand, 0.4f)) return;
        LookAt(target);
        if (now < handBusyUntil) return;
        if (!gripRight)
        {
            input.ReachTo(Right, target, 0.4);
            handBusyUntil = now + 0.5;
            gripRight = true;
            return;
        }
        input.Hold(Right, XRControl.Grip);
        handBusyUntil = now + 0.3;
        if (grab != null && !grab.IsSelected && now - stepSince > 6)
        {
            // Try again from the rest pose.
            input.Release(Right, XRControl.Grip);
            gripRight = false;
            stepSince = now;
        }
    }

    void Hide()
    {
        if (hideZone == null) return;
        var b = hideZone.Bounds;
        var inside = new Vector3(b.Center.X, 0f, b.Center.Z);
        // The closet opens to the east: walk to its door, then step in.
        var entrance = new Vector3(b.Max.X + 0.6f, 0f, b.Center.Z);
        bool entering = Body.Z > b.Min.Z - 0.2f && Body.Z < b.Max.Z + 0.2f && Body.X < entrance.X + 0.3f;
        if (entering || Vector3.Distance(Flat(Body), entrance) < 0.3f) WalkTo(inside, 0.15f);
        else RouteTo(entrance, 0.25f);
    }

    /// <summary>The platform of the vent steps, from where the shaft can be seen.</summary>
    static Vector3 VentStep() => AtticLayout.VentPlatform;

    void FlashAt(Vector3 point, double now, bool look = true)
    {
        if (look) LookAt(point);
        input.PointAt(Right, point);
        if (now < nextFlash || flashlight == null) return;
        if (flashlight.batteryLife <= 22f) { input.Shake(Right, 0.6); return; }
        // A flash happens when the beam is switched on: off first if it is on.
        if (flashlight.isFlashlightOn) { Toggle(); nextFlash = now + 0.15; return; }
        Toggle();
        nextFlash = now + 1.2;
    }

    void Toggle() => input.Press(Right, XRControl.Trigger, 2);

    void HoldCurtains(CurtainController? curtains, double now)
    {
        CurtainHandleController? handle = null;
        foreach (var h in handles) if (h.curtainController == curtains) { handle = h; break; }
        if (handle == null) return;
        var pos = handle.Transform.Position;
        var side = pos.X < 34f ? 1f : -1f;
        var stand = new Vector3(pos.X + side * 0.55f, 0f, pos.Z - 0.35f);
        if (heldHandle != handle)
        {
            if (!WalkTo(stand, 0.15f)) { LookAt(pos); return; }
            LookAt(pos);
            if (now < handBusyUntil) return;
            if (!gripLeft)
            {
                input.ReachTo(Left, pos, 0.35);
                handBusyUntil = now + 0.45;
                gripLeft = true;
                return;
            }
            input.Hold(Left, XRControl.Grip);
            heldHandle = handle;
            handBusyUntil = now + 0.2;
            return;
        }
        LookAt(revad!.Transform.Position);
        if (now < handBusyUntil) return;
        if (!handle.isGrabbed) { LetGoOfHandle(); return; }
        // Pull the handle down to the bottom of its travel and keep it there.
        input.ReachTo(Left, handle.Transform.Parent!.TransformPoint(handle.configurableJoint!.ConnectedAnchor) - new Vector3(0, 0.09f, 0), 0.25);
        handBusyUntil = now + 0.3;
    }

    void LetGoOfHandle()
    {
        if (!gripLeft && heldHandle == null) return;
        input.Release(Left, XRControl.Grip);
        input.HandToRest(Left);
        gripLeft = false;
        heldHandle = null;
    }

    readonly List<Vector3> route = new();
    Vector3 routeGoal;
    double routeAt = -1;

    /// <summary>
    /// Walks around the furniture: follows the level's walkable areas (which leave out the hiding places)
    /// to the nearest point, then steps straight to the goal. The route is planned again twice a second.
    /// </summary>
    bool RouteTo(Vector3 goal, float tolerance)
    {
        var mesh = rig!.Root.World.GetSystem<NavigationSystem>().Mesh;
        double now = rig.Root.World.Time.TimeAsDouble;
        if (mesh == null) return WalkTo(goal, tolerance);
        // Out of the closet by its door first: the walkable areas leave the hiding places out.
        if (hideZone != null && hideZone.Bounds.Contains(Body + new Vector3(0, 0.1f, 0)) && !hideZone.Bounds.Contains(goal + new Vector3(0, 0.1f, 0)))
        {
            var b = hideZone.Bounds;
            WalkTo(new Vector3(b.Max.X + 0.6f, 0f, b.Center.Z), 0.2f);
            return false;
        }
        if (Vector3.DistanceSquared(goal, routeGoal) > 0.01f || now - routeAt > 0.5)
        {
            mesh.FindPath(Body, goal, route);
            routeGoal = goal;
            routeAt = now;
        }
        while (route.Count > 0 && Vector3.Distance(Flat(route[0]), Flat(Body)) < 0.25f) route.RemoveAt(0);
        return route.Count > 0 ? WalkTo(route[0], 0.05f) && false : WalkTo(goal, tolerance);
    }

    /// <summary>Pushes the walking stick towards a floor point; true once within the tolerance.</summary>
    bool WalkTo(Vector3 target, float tolerance)
    {
        var to = Flat(target) - Flat(Body);
        float dist = to.Length();
        if (dist <= tolerance) { input.SetStick(Left, default); return true; }
        var head = rig!.Head.Transform;
        var fwd = MathUtil.Normalized(Flat(head.Forward));
        var right = MathUtil.Normalized(Flat(head.Right));
        var dir = to / dist;
        float speed = MathF.Min(1f, 0.35f + dist);
        input.SetStick(Left, new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, fwd)) * speed);
        return false;
    }

    /// <summary>Turns the head to look at a world point.</summary>
    void LookAt(Vector3 point)
    {
        var head = rig!.Head.Transform;
        var space = rig.CameraOffset;
        var d = space.InverseTransformDirection(point - head.Position);
        float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * MathUtil.Rad2Deg;
        var pose = input.Devices.GetPose(XRNode.Head);
        input.SetHead(pose.Position, yaw, MathUtil.Clamp(pitch, -70f, 70f));
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
