using System.Numerics;
using NightShift.Game;
using NightShift.Game.Scenes;
using NightShift.Host;
using static NightShift.Game.Scenes.TutorialLayout;

namespace NightShift.Sim;

/// <summary>
/// A newcomer at the keyboard and mouse who does what the tutorial's panels say: it plays through
/// the desktop's own device simulator (mouse looks, W walks, Shift sprints, E turns, the right
/// button grabs, the left one uses, R shakes, H moves the hand, Ctrl crouches), lesson after lesson,
/// then walks out of the open exit and lets the level take it back to the menu. What it reads stands
/// for what the player sees: where the props are, the panels' status, the door.
/// </summary>
public sealed class TutorialAutopilot : IAutopilot
{
    /// <summary>Degrees the mouse turns the head at most per frame.</summary>
    const float MaxLookStep = 6f;

    readonly XRDeviceSimulator desktop;
    readonly float frameStep;
    readonly List<Step> steps = new();
    SimulatorControls c;
    Scene? scene;
    PlayerRig? rig;
    TutorialManager? manager;
    int current;
    double stepStart, now;
    int phase;
    double phaseAt;

    /// <summary>Where a line per step (and per game second) of what it does goes (the Sim's --trace).</summary>
    public TextWriter? Trace { get; set; }

    /// <summary>The lessons it has not managed, by name (empty when every one is done).</summary>
    public List<string> Missed { get; } = new();

    public bool Finished => current >= steps.Count;

    sealed record Step(string Name, Func<bool> Act, double Timeout = 90);

    public TutorialAutopilot(GameWorld world, float frameStep)
    {
        desktop = new XRDeviceSimulator(world);
        this.frameStep = frameStep;
    }

    public void BeforeFrame(GameWorld w)
    {
        if (w.Scenes.ActiveScene != scene) OnScene(w);
        c = default;
        now = w.Time.TimeAsDouble;
        if (rig != null && scene?.Name == SceneIndex.TutorialName && !Finished) Think();
        desktop.Update(frameStep, c);
    }

    void OnScene(GameWorld w)
    {
        scene = w.Scenes.ActiveScene;
        rig = PlayerRig.Find(w);
        manager = w.FindFirst<TutorialManager>();
        steps.Clear();
        current = 0;
        phase = 0;
        stepStart = phaseAt = w.Time.TimeAsDouble;
        if (scene.Name == SceneIndex.TutorialName && rig != null && manager != null) Plan(w);
    }

    void Think()
    {
        var step = steps[current];
        bool done = step.Act();
        if (!done && now - stepStart > step.Timeout)
        {
            Missed.Add(step.Name);
            Trace?.WriteLine(FormattableString.Invariant($"t={now:F1} gave up: {step.Name}"));
            done = true;
        }
        if (!done) return;
        Trace?.WriteLine(FormattableString.Invariant($"t={now:F1} done: {step.Name} at {Body.X:F2},{Body.Z:F2}"));
        current++;
        phase = 0;
        stepStart = phaseAt = now;
    }

    // ---- the plan ----

    void Plan(GameWorld w)
    {
        var panels = manager!.tutorialTriggers;
        bool Done(int lesson) => panels[lesson].tutorialTask is { isCompleted: true };
        var box = w.Find("Lesson Box")!.GetComponent<XRGrabInteractable>()!;
        var flashlight = w.FindFirst<Flashlight>()!;
        var handle = w.FindFirst<CurtainHandleController>()!;
        var geiger = w.FindFirst<GeigerCounter>()!;
        var cameras = w.FindFirst<SecurityCameraManager>()!;
        var exit = w.FindFirst<TutorialExit>()!;

        steps.Add(new("wait for the view", () => now - stepStart > 1.0));
        steps.Add(new("walk into the light", () => { WalkTo(DarkDoorway with { Y = 0f } - new Vector3(0f, 0f, 0.3f), 0.05f); return Body.Z > HallMinZ - 1f; }));
        steps.Add(new("1. read the first panel", () => { WalkTo(ReadingSpot(0), 0.2f, Panel(0).Position); return Done(0); }));
        Through(0);
        Read(1, panels[1]);
        steps.Add(new("2. turn and sprint", () => TurnAndSprint(() => Done(1))));
        Through(1);
        Read(2, panels[2]);
        steps.Add(new("3. grab the box", () => GrabFrom(box, GrabTable + new Vector3(0.85f, 0f, 0f))));
        steps.Add(new("3. drop it on the square", () => DropOn(DropPad + new Vector3(0f, 0f, -0.2f), DropPad, () => Done(2))));
        Through(2);
        Read(3, panels[3]);
        steps.Add(new("4. grab the flashlight", () => GrabFrom(flashlight.grabInteractable!, FlashlightTable + new Vector3(-0.8f, 0f, 0f))));
        steps.Add(new("4. switch it on and shake it", () => UseAndShake(flashlight, () => Done(3))));
        steps.Add(new("4. put it down", () => LetGo()));
        Through(3);
        Read(4, panels[4]);
        steps.Add(new("5. close the curtains", () => HoldCurtains(handle, () => Done(4))));
        Through(4);
        Read(5, panels[5]);
        steps.Add(new("6. hide under the desk", () => HideUnderDesk(() => Done(5))));
        Through(5);
        Read(6, panels[6]);
        steps.Add(new("7. switch cameras", () => PressCameraButton(cameras, () => Done(6))));
        Through(6);
        Read(7, panels[7]);
        steps.Add(new("8. grab the Geiger counter", () => GrabFrom(geiger.GetComponent<XRGrabInteractable>()!, GeigerTable + new Vector3(-0.8f, 0f, 0f))));
        steps.Add(new("8. find the barrel", () => FindBarrel(geiger, () => Done(7))));
        steps.Add(new("8. put it down", () => LetGo()));
        Through(7);
        steps.Add(new("walk out of the open door", () => WalkOut(exit)));
    }

    /// <summary>Where a bay's panel reads well: two metres before it.</summary>
    static Vector3 ReadingSpot(int bay) => Panel(bay).Position with { Y = 0f } + new Vector3(OpeningSide(bay) * 0.6f, 0f, -2.2f);

    /// <summary>A newcomer first reads the panel through, every text once, before doing what it says.</summary>
    void Read(int bay, TutorialTrigger panel)
    {
        int before = 0;
        steps.Add(new(NumberText.Format("{0}. read its panel", bay + 1), () =>
        {
            if (phase == 0) { before = panel.textDisplayCount; Next(); }
            WalkTo(ReadingSpot(bay), 0.2f, Panel(bay).Position);
            return panel.textDisplayCount - before >= panel.textEntries.Count;
        }));
    }

    /// <summary>From a bay to the next one, through the opening in the wall ahead.</summary>
    void Through(int bay)
    {
        var opening = OpeningAt(bay);
        steps.Add(new("to the opening of bay " + (bay + 1), () => WalkTo(opening - new Vector3(0f, 0f, 1.0f), 0.25f)));
        steps.Add(new("into bay " + (bay + 2), () => WalkTo(opening + new Vector3(-OpeningSide(bay) * 0.4f, 0f, 1.2f), 0.3f)));
    }

    // ---- the lessons ----

    bool TurnAndSprint(Func<bool> done)
    {
        if (done()) return true;
        switch (phase)
        {
            case 0: // four steps of E: all the way round, one key press at a time
                if (!At(new(1.8f, 0f, BayCenterZ(1) - 1.5f), 0.3f)) return false;
                if (Since(0.25)) { c.SnapRight = true; if (++turns >= 5) Next(); else phaseAt = now; }
                return false;
            case 1: // sprint across the bay and back until the lesson counts it
                c.Sprint = true;
                var target = sprintLeg % 2 == 0 ? new Vector3(-3.2f, 0f, BayCenterZ(1) + 2f) : new Vector3(3.2f, 0f, BayCenterZ(1) - 2f);
                if (WalkTo(target, 0.4f)) sprintLeg++;
                return false;
        }
        return false;
    }
    int turns, sprintLeg;

    bool GrabFrom(XRGrabInteractable item, Vector3 stand)
    {
        if (item.IsSelected) { c.RightGrip = 1f; return true; }
        if (!WalkTo(stand, 0.15f, item.Transform.Position)) return false;
        if (!LookAt(item.Transform.Position) || !Since(0.3)) return false;
        // Hold the right button on it; let go and try again if it did not take.
        c.RightGrip = now - phaseAt < 1.5 ? 1f : 0f;
        if (now - phaseAt > 1.8) phaseAt = now;
        return false;
    }

    bool DropOn(Vector3 stand, Vector3 pad, Func<bool> done)
    {
        if (done()) return true;
        if (phase == 0)
        {
            c.RightGrip = 1f;
            if (WalkTo(stand, 0.15f, pad + new Vector3(0f, 0f, 1f)) && Since(0.5)) Next();
            return false;
        }
        c.RightGrip = 0f; // let go, standing on the square
        return false;
    }

    bool UseAndShake(Flashlight flashlight, Func<bool> done)
    {
        c.RightGrip = 1f;
        if (done()) return true;
        LookAt(Body + new Vector3(0f, 1.2f, 2f));
        if (!flashlight.isFlashlightOn) { if (Since(0.4)) { c.RightTrigger = 1f; phaseAt = now; } return false; }
        c.Shake = true;
        return false;
    }

    bool LetGo()
    {
        c.RightGrip = 0f;
        return Since(0.3);
    }

    bool HoldCurtains(CurtainHandleController handle, Func<bool> done)
    {
        var at = handle.Transform.Position;
        switch (phase)
        {
            case 0: // stand by the window and look at the eagle behind it
                if (!WalkTo(Window.Center with { Y = 0f } + new Vector3(0.85f, 0f, 0.65f), 0.12f, EaglePerch.Position)) return false;
                if (LookAt(EaglePerch.Position) && Since(1.5)) Next();
                return false;
            case 1: // grab the handle beside it with the right button
                if (!LookAt(at) || !Since(0.4)) return false;
                c.RightGrip = 1f;
                if (handle.isGrabbed) Next();
                else if (now - phaseAt > 2.0) phaseAt = now; // let go and try again
                return false;
            case 2: // H: the mouse moves the hand
                c.RightGrip = 1f;
                if (!desktop.HandMode) c.ToggleHandMode = Since(0.2);
                else Next();
                return false;
            case 3: // move the mouse down: the handle comes down and the curtains close; hold it there
                c.RightGrip = 1f;
                if (!handle.curtainController!.CurtainsAreClosed) c.HandMove = new Vector3(0f, -0.004f, 0f);
                if (done()) Next();
                return false;
            case 4: // let go, and H again to look around
                if (desktop.HandMode) c.ToggleHandMode = Since(0.3) && !toggledBack;
                if (c.ToggleHandMode) toggledBack = true;
                if (!desktop.HandMode) { toggledBack = false; return Since(0.3); }
                return false;
        }
        return false;
    }
    bool toggledBack;

    bool HideUnderDesk(Func<bool> done)
    {
        var front = new Vector3(HidingDesk.X, 0f, HidingDesk.Z - HidingDeskSize.Z / 2f - 0.8f);
        var under = new Vector3(HidingDesk.X, 0f, HidingDesk.Z + 0.05f);
        switch (phase)
        {
            case 0:
                if (WalkTo(front, 0.15f, under + new Vector3(0f, 0.6f, 0f))) Next();
                return false;
            case 1: // Ctrl: crouch, then in under the top
                c.Crouch = true;
                if (!Since(0.8)) { LookAt(under + new Vector3(0f, 0.5f, 1f)); return false; }
                if (WalkTo(under, 0.12f, under + new Vector3(0f, 0.5f, 1f)) && done()) Next();
                return false;
            case 2: // and out again, crouching until clear of the desk
                if (!WalkTo(front, 0.2f)) { c.Crouch = true; return false; }
                Next();
                return false;
            case 3: // round its end, towards the opening behind it
                return WalkTo(new Vector3(HidingDesk.X + HidingDeskSize.X / 2f + 0.5f, 0f, HidingDesk.Z + HidingDeskSize.Z / 2f + 0.5f), 0.25f);
        }
        return false;
    }

    bool PressCameraButton(SecurityCameraManager cameras, Func<bool> done)
    {
        if (done()) return true;
        var button = cameras.predefinedButtons[1];
        var canvas = button.Canvas!;
        var point = canvas.Transform.TransformPoint(new Vector3(button.Position.X, button.Position.Y, 0f) / canvas.PixelsPerMetre);
        if (!WalkTo(new Vector3(MonitorDesk.X - 1.1f, 0f, MonitorDesk.Z - 0.2f), 0.15f, point) || !LookAt(point, 1f) || !Since(0.4)) return false;
        // A click: press the left button, let go over the same button.
        double t = now - phaseAt - 0.4;
        c.RightTrigger = t < 0.15 ? 1f : 0f;
        if (t > 1.5) phaseAt = now;
        return false;
    }

    bool FindBarrel(GeigerCounter geiger, Func<bool> done)
    {
        c.RightGrip = 1f;
        if (done()) return true;
        if (phase == 0)
        {
            LookAt(Body + new Vector3(0f, 1.2f, 2f));
            if (!geiger.isGeigerCounterOn) { if (Since(0.4)) { c.RightTrigger = 1f; phaseAt = now; } return false; }
            Next();
            return false;
        }
        var barrel = LeakingBarrel.Position;
        WalkTo(new Vector3(barrel.X + 1.0f, 0f, barrel.Z - 0.2f), 0.15f, barrel);
        return false;
    }

    bool WalkOut(TutorialExit exit)
    {
        if (!exit.isOpen) { WalkTo(new Vector3(0f, 0f, HallMaxZ - 1.5f), 0.2f, ExitBoard); return false; }
        if (!Since(1.8)) { LookAt(ExitDoor); return false; }
        WalkTo(ExitTrigger.Center with { Y = 0f } + new Vector3(0f, 0f, 0.3f), 0.2f);
        return exit.finished;
    }

    // ---- moving like a player at the keyboard ----

    Vector3 Body => rig!.Root.Transform.Position;

    bool Since(double seconds) => now - phaseAt >= seconds;

    void Next()
    {
        phase++;
        phaseAt = now;
    }

    /// <summary>True once within the tolerance of a floor point (no walking).</summary>
    bool At(Vector3 floor, float tolerance) => WalkTo(floor, tolerance);

    /// <summary>
    /// Turns the head towards a floor point with the mouse and holds W while facing it; true once there.
    /// On arrival it looks at <paramref name="lookAt"/>, if given.
    /// </summary>
    bool WalkTo(Vector3 floor, float tolerance, Vector3? lookAt = null)
    {
        var to = Flat(floor) - Flat(Body);
        float distance = to.Length();
        if (distance <= tolerance)
        {
            if (lookAt is Vector3 l) LookAt(l);
            return true;
        }
        // Look a little down, ahead of the feet, towards where it walks.
        var head = rig!.Head.Transform.Position;
        var aim = Flat(floor) + new Vector3(0f, MathF.Max(0.6f, head.Y - 0.5f), 0f);
        float off = LookOff(aim);
        LookAt(aim);
        if (off < 25f) c.Move = new Vector2(0f, 1f);
        return false;
    }

    /// <summary>Moves the mouse to look at a world point; true once the crosshair is within <paramref name="degrees"/> of it.</summary>
    bool LookAt(Vector3 point, float degrees = 3f)
    {
        var (yaw, pitch) = Angles(point);
        float dy = MathUtil.DeltaAngle(desktop.Yaw, yaw);
        float dp = Math.Clamp(pitch, -80f, 80f) - desktop.Pitch;
        c.Look = new Vector2(Math.Clamp(dy, -MaxLookStep, MaxLookStep), Math.Clamp(dp, -MaxLookStep, MaxLookStep));
        return MathF.Abs(dy) <= degrees && MathF.Abs(dp) <= degrees;
    }

    /// <summary>How far (degrees of yaw) the head turns from facing a point.</summary>
    float LookOff(Vector3 point) => MathF.Abs(MathUtil.DeltaAngle(desktop.Yaw, Angles(point).Yaw));

    /// <summary>The head's yaw and pitch in tracking space that look at a world point.</summary>
    (float Yaw, float Pitch) Angles(Vector3 point)
    {
        var head = rig!.Head.Transform.Position;
        var d = rig.CameraOffset.InverseTransformDirection(point - head);
        float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * MathUtil.Rad2Deg;
        return (yaw, pitch);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
