using System.Collections;
using System.Globalization;
using System.Numerics;
using NightShift.Game;
using NightShift.Game.Scenes;
using NightShift.Host;
using static NightShift.Game.Scenes.FacilityLayout;

namespace NightShift.Sim;

/// <summary>
/// A competent night in "4 Facility". It takes the scanner, works through the night's tasks in an
/// order the task list allows (the recorder, the generator's fault and log, the leaking drum; the
/// generator's parts from the storage and its repair; the relay's parts and repair, the override
/// sequence read off the terminal, the power button and the button wall; the fragment mended and set
/// in the odd door), gathers the four memory orbs (the one on the catwalk pulled down with the gravity
/// gun) on its hips and into the pedestal, and walks through the portal. It knows the floor as a
/// player who has seen the plan by the door, hears the chaser's hum and sees it when nothing stands
/// between: when the chaser could see it, it runs off along the corridors, out of its way, waits until
/// it is gone and takes up the task it was at. It acts only through the simulated devices.
/// </summary>
public sealed class FacilityAutopilot : IAutopilot, IHasMilestones
{
    const XRNode Right = XRNode.RightHand, Left = XRNode.LeftHand;
    /// <summary>Within this distance a chaser in plain view could see the player: run.</summary>
    const float DangerInView = 11.5f;
    /// <summary>So close that even round a corner it is about to: run.</summary>
    const float DangerNear = 3f;
    const float ChaserSpeed = 2.2f, RunSpeed = 5f;

    readonly ScriptedInput input;
    readonly List<Milestone> milestones = new();
    readonly StepPlan plan = new();
    readonly FloorGraph graph = new();
    GameWorld world;
    Scene? scene;
    PlayerRig? rig;
    Walker? walker;
    HandMoves? hands;
    Scanner? scanner;
    XRGrabInteractable? scannerGrab;
    Transform? beamOrigin;
    Collider? chaserBody;
    AudioSource? chaserHum;
    PhysicsWorld? physics;
    readonly List<Goal> goals = new();
    string doing = "";
    bool evading, holdingScanner;
    Vector3? aim;
    // What it has learned from the scanner's screen.
    string[]? sequence;
    bool listened;
    // The chaser as last perceived.
    Vector3 chaserAt;
    bool chaserKnown, chaserInView;
    double lastDanger = double.NegativeInfinity;
    double traceAt;

    /// <summary>One thing the night needs: done when what a player sees says so; run until then.</summary>
    sealed record Goal(string What, Func<bool> Done, Func<IEnumerator> Run);

    public FacilityAutopilot(GameWorld world, float frameStep)
    {
        this.world = world;
        input = new ScriptedInput(world, frameStep);
    }

    public IReadOnlyList<Milestone> Milestones => milestones;

    public string Status => doing;

    /// <summary>Where it writes, once per game second, what it perceives and does (the Sim's --trace).</summary>
    public TextWriter? Trace { get; set; }

    double Now => world.Time.TimeAsDouble;

    public void BeforeFrame(GameWorld w)
    {
        world = w;
        if (w.Scenes.ActiveScene != scene) OnScene(w);
        if (rig != null && scanner != null)
        {
            Perceive();
            Guard();
            plan.Advance(Now);
            if (Trace != null && Now >= traceAt) WriteTrace();
            if (holdingScanner && beamOrigin != null) RigMoves.HoldTool(input, rig, Right, beamOrigin, aim);
        }
        input.BeforeFrame(w);
    }

    void OnScene(GameWorld w)
    {
        scene = w.Scenes.ActiveScene;
        plan.Clear();
        input.Rest();
        holdingScanner = false;
        aim = null;
        rig = PlayerRig.Find(w);
        scanner = null;
        if (rig == null || scene.Name != SceneIndex.FacilityName) return;
        walker = new Walker(input, rig);
        hands = new HandMoves(input, rig, Pause);
        physics = w.GetSystem<PhysicsWorld>();
        scanner = w.FindFirst<Scanner>();
        scannerGrab = scanner?.grabInteractable ?? scanner?.GetComponent<XRGrabInteractable>();
        beamOrigin = scanner?.lineRendererStartPoint;
        var chaser = w.FindFirst<AIMovement>();
        chaserBody = chaser?.GetComponent<CapsuleCollider>();
        var hum = w.Assets.Load<AudioClip>(Game.Sounds.SoundPaths.ChaserHum);
        chaserHum = chaser?.GetComponents<AudioSource>().FirstOrDefault(s => s.Clip == hum);
        if (scanner == null || scannerGrab == null || beamOrigin == null) { Note("FAILED: no scanner in the facility"); scanner = null; return; }
        PlanTheNight();
        plan.Push(Night());
    }

    // ---------------------------------------------------------------- the night

    void PlanTheNight()
    {
        goals.Clear();
        things.Clear();
        var objects = things;
        SceneObject Of(string name) => objects.TryGetValue(name, out var o) ? o : objects[name] = world.Find(name)!;
        foreach (var name in new[] { Recorder, FaultPanel, MaintenanceLog, LeakingDrum, Terminal, Generator, Relay }) Of(name);
        XRGrabInteractable Grab(string name) => Of(name).GetComponent<XRGrabInteractable>()!;
        bool Near(string part, string target, float within) => !Of(part).Exists() || Vector3.Distance(Of(part).Transform.Position, Of(target).Transform.Position) <= within;
        bool Repaired(string name) => Of(name).GetComponent<RepairableObject>()?.isRepaired == true;
        var door = world.FindFirst<NonEuclideanDoorManager>()!;
        var puzzle = world.FindFirst<ButtonManager>()!;
        var pedestal = world.FindFirst<MemoryOrbsManager>()!;
        var portal = world.FindFirst<PortalManager>()!;
        var hips = world.FindFirst<BodySocketInventory>()!.bodySockets.Select(s => s.gameObject!.GetComponent<XRSocketTagInteractor>()!).ToArray();
        var orbs = Enumerable.Range(1, 4).Select(i => Grab("Memory Orb " + i)).ToArray();
        // The odd door's debris is hidden until the control wall brings it: the fragment is the one the door's socket takes.
        var fragment = door.corruptedDebrisList!.First(d => d != null && d.CompareTag(NonEuclideanDoorManager.RepairedTag))!;
        things[Fragment] = fragment;
        bool scanned(string name) => scannedNames.Contains(name);
        // What a player sees of the door's chain: the door standing in the wall, or already gone again behind the open portal.
        bool doorStood() => door.nonEuclideanDoor?.ActiveInHierarchy == true || portal.portalDoor?.ActiveInHierarchy == true || pedestal.orbsDeposited >= 4;
        bool gone(XRGrabInteractable thing) => !thing.SceneObject.Exists();

        Add("take the scanner", () => scannerGrab!.IsSelected, TakeScanner);
        Add("play the recorder's message", () => scanned(Recorder), () => ScanAt(Recorder, new Vector3(14.6f, 0f, -2.6f)));
        Add("scan the generator's fault panel", () => scanned(FaultPanel), () => ScanAt(FaultPanel, new Vector3(14.3f, 0f, 4.5f)));
        Add("read the maintenance log", () => scanned(MaintenanceLog), () => ScanAt(MaintenanceLog, new Vector3(13f, 0f, 13.6f)));
        Add("find and scan the leaking drum", () => scanned(LeakingDrum), () => ScanAt(LeakingDrum, new Vector3(9.9f, 0f, 15.3f)));
        Add("stow the storage's orb on a hip", () => gone(orbs[0]) || Stowed(orbs[0], hips), () => Stow(orbs[0], hips, new Vector3(8.2f, 0f, 4.95f)));
        Add("bring the fuse to the generator", () => Near("Fuse", Generator, 1.8f), () => Carry(Grab("Fuse"), new Vector3(6.2f, 0f, 6.2f), GeneratorDrop(0)));
        Add("bring the field coil to the generator", () => Near("Field Coil", Generator, 1.8f), () => Carry(Grab("Field Coil"), new Vector3(6.2f, 0f, 12.4f), GeneratorDrop(1)));
        Add("repair the generator", () => Repaired(Generator), () => RepairAt(Generator, new Vector3(16.2f, 0f, 8.3f)));
        Add("pull the catwalk's orb down", () => gone(orbs[2]) || Stowed(orbs[2], hips), () => PullDown(orbs[2], hips, new Vector3(17.4f, 0f, 13.6f)));
        Add("bring the vacuum tube to the relay", () => Near("Vacuum Tube", Relay, 1.8f), () => Carry(Grab("Vacuum Tube"), new Vector3(13.9f, 0f, 13.8f), RelayDrop(0)));
        Add("bring the circuit board to the relay", () => Near("Circuit Board", Relay, 1.8f), () => Carry(Grab("Circuit Board"), new Vector3(9.6f, 0f, 5.9f), RelayDrop(1)));
        Add("repair the relay", () => Repaired(Relay), () => RepairAt(Relay, RelayAt + new Vector3(-1.6f, 0f, 0f)));
        Add("copy the override sequence", () => sequence != null, () => ScanAt(Terminal, new Vector3(2.3f, 0f, 23.1f)));
        Add("switch on the control wall", () => PowerTaken(puzzle), () => PressPower(puzzle));
        Add("enter the override sequence", () => fragment.Exists() && fragment.ActiveInHierarchy || doorStood(), () => EnterSequence(puzzle));
        Add("take the control room's orb", () => Carrying(orbs[1]) || gone(orbs[1]), () => TakeOrb(orbs[1], new Vector3(1.2f, 0f, 26.6f)));
        Add("lay three orbs in the pedestal", () => pedestal.orbsDeposited >= 3, () => DepositAll(pedestal, hips, orbs));
        Add("mend the fragment", () => !fragment.Exists() || fragment.GetComponent<RepairableObject>()?.isRepaired == true || doorStood(), () => RepairAt(Fragment, new Vector3(20.9f, 0f, 21.4f)));
        Add("set the fragment in the odd door", doorStood, () => SetFragment(fragment.GetComponent<XRGrabInteractable>()!, door.socket!));
        Add("fetch the corridor cart's orb", () => Carrying(orbs[3]) || gone(orbs[3]), () => TakeOrb(orbs[3], new Vector3(22.2f, 0f, 15.4f)));
        Add("lay the last orb in the pedestal", () => pedestal.orbsDeposited >= 4, () => DepositAll(pedestal, hips, orbs));
        Add("walk through the portal", () => false, () => ThroughThePortal(portal));

        void Add(string what, Func<bool> done, Func<IEnumerator> run) => goals.Add(new Goal(what, done, run));
    }

    /// <summary>Works through the goals in order; a goal that does not get done after a few tries ends the night's script.</summary>
    IEnumerator Night()
    {
        for (int i = 0; i < goals.Count; i++)
        {
            var g = goals[i];
            int tries = 0;
            while (!g.Done())
            {
                if (++tries > 4) { Fail(g.What); yield break; }
                doing = g.What;
                yield return g.Run();
            }
            if (tries > 0) Note(Capital(g.What) + ": done");
        }
    }

    // ---------------------------------------------------------------- the chaser

    /// <summary>What a player perceives of the chaser: where its hum comes from within earshot, and its body when nothing stands between.</summary>
    void Perceive()
    {
        chaserKnown = chaserInView = false;
        if (chaserBody == null || !chaserBody.IsActiveAndEnabled) return;
        var eye = rig!.Head.Transform.Position;
        var b = chaserBody.Bounds;
        for (int i = 0; i < 3 && !chaserInView; i++)
        {
            var p = b.Center + new Vector3(0f, (i == 0 ? 0.5f : i == 1 ? 0f : -0.5f) * b.Extents.Y, 0f);
            var to = p - eye;
            float d = to.Length();
            if (d > AtticSenses.SightRange || d < 1e-3f) continue;
            if (physics!.Raycast(eye, to, out var hit, d + 0.5f) && hit.Collider == chaserBody) chaserInView = true;
        }
        bool heard = chaserHum != null && chaserHum.IsPlaying && Vector3.Distance(chaserHum.Transform.Position, eye) <= chaserHum.MaxDistance;
        chaserKnown = chaserInView || heard;
        if (chaserKnown) chaserAt = chaserBody.Transform.Position;
    }

    float ChaserDistance => Walker.Flat(chaserAt - rig!.Root.Transform.Position).Length();

    /// <summary>Its camera head turned towards the player (a player sees which way it looks), wide of its own cone.</summary>
    bool ChaserFacesMe
    {
        get
        {
            var to = Walker.Flat(rig!.Root.Transform.Position - chaserAt);
            var ahead = Walker.Flat(chaserBody!.Transform.Forward);
            return MathUtil.Angle(ahead, to) < 65f;
        }
    }

    bool Danger => chaserKnown && (chaserInView && ChaserDistance < DangerInView && ChaserFacesMe || ChaserDistance < DangerNear);

    /// <summary>When the chaser could see the player, everything else waits: run, hide, come back to the task.</summary>
    void Guard()
    {
        if (!Danger) return;
        lastDanger = Now;
        if (evading) return;
        evading = true;
        Note("the chaser is " + Metres(ChaserDistance) + " away" + (chaserInView ? " and in view" : "") + ": running");
        plan.Clear();
        plan.WaitUntil = 0;
        input.Release(Right, XRControl.Trigger);
        aim = null;
        plan.Push(EvadeThenResume());
    }

    IEnumerator EvadeThenResume()
    {
        doing = "running from the chaser";
        while (true)
        {
            var refuge = graph.Refuge(rig!.Root.Transform.Position, chaserAt, RunSpeed / ChaserSpeed, physics!);
            yield return Follow(refuge, 0.4f, flee: true);
            doing = "hiding from the chaser";
            walker!.Stop();
            // Wait, watching where it went, until it has been out of sight and earshot for a while.
            double since = Now;
            while (Now - lastDanger < 1.0 || chaserKnown && Now - since < 25)
            {
                if (chaserKnown) walker.LookAt(chaserAt + new Vector3(0f, 1.8f, 0f));
                if (Now - lastDanger < 0.1 && Now - since > 0.5) break; // it came again: run on
                yield return null;
            }
            if (Now - lastDanger >= 1.0) break;
        }
        Note("the chaser is gone; back to work");
        evading = false;
        plan.Push(Night());
    }

    // ---------------------------------------------------------------- getting about

    /// <summary>
    /// Walks the floor's graph to a point: along the corridors at a run, round the rooms at a walk. Before
    /// stepping out of a room into a corridor it listens, and waits while the hum is close.
    /// </summary>
    IEnumerator Go(Vector3 goal, float tolerance) => Follow(graph.Route(rig!.Root.Transform.Position, goal, physics!), tolerance, flee: false);

    /// <summary>Walks a route's points in turn; fleeing, it runs all the way and listens for nothing.</summary>
    IEnumerator Follow(List<FloorGraph.Stop> route, float tolerance, bool flee)
    {
        double until = Now + 60;
        for (int i = 0; i < route.Count; i++)
        {
            var (point, kind) = route[i];
            bool corridor = kind == FloorGraph.Kind.Corridor;
            bool last = i == route.Count - 1;
            // About to step out of a room: listen first, and wait inside while the hum is close.
            if (!flee && route[i].OutInTheOpen && !graph.InCorridor(rig!.Root.Transform.Position))
            {
                double waitUntil = Now + 20;
                while (chaserKnown && ChaserDistance < 12f && Now < waitUntil)
                {
                    walker!.Stop();
                    doing = "waiting for the hum to fade";
                    walker.LookAt(chaserAt + new Vector3(0f, 1.8f, 0f));
                    yield return null;
                }
            }
            double progressAt = Now;
            float best = float.MaxValue;
            while (true)
            {
                var body = rig!.Root.Transform.Position;
                float left = Walker.Flat(point - body).Length();
                // Held up (a thing in the way): on to the next point, or stop short at the last.
                if (left < best - 0.1f) { best = left; progressAt = Now; }
                else if (Now - progressAt > 2.5) break;
                bool run = flee || corridor && left > 1.5f;
                if (run) input.Hold(Left, XRControl.ThumbstickClick); else input.Release(Left, XRControl.ThumbstickClick);
                if (left > 0.6f) walker!.LookAt(new Vector3(point.X, rig.Head.Transform.Position.Y - 0.2f, point.Z));
                if (walker!.WalkTo(point, last ? tolerance : 0.45f)) break;
                if (Now > until) { input.Release(Left, XRControl.ThumbstickClick); walker.Stop(); Note($"could not walk to {point.X:F1}, {point.Z:F1}"); yield break; }
                yield return null;
            }
        }
        input.Release(Left, XRControl.ThumbstickClick);
        walker!.Stop();
    }

    // ---------------------------------------------------------------- the scanner

    IEnumerator TakeScanner()
    {
        yield return Pause(0.6);
        var at = scanner!.Transform.Position;
        RigMoves.LookAt(input, rig!, at);
        input.ReachTo(Right, at, 0.4);
        yield return Pause(0.5);
        input.Hold(Right, XRControl.Grip);
        double until = Now + 2;
        while (!scannerGrab!.IsSelected && Now < until) yield return null;
        if (!scannerGrab.IsSelected) { input.Release(Right, XRControl.Grip); yield break; }
        holdingScanner = true;
        Note("took the scanner from the table");
        yield return Pause(0.5);
    }

    /// <summary>Steps the scanner's modes forward with A until it is in the one asked for (its screen names each).</summary>
    IEnumerator Mode(Scanner.ScannerMode mode)
    {
        for (int i = 0; i < 6 && scanner!.currentMode != mode; i++)
        {
            input.Press(Right, XRControl.PrimaryButton, 2);
            yield return Pause(0.25);
        }
    }

    /// <summary>Goes to a spot, puts the scanner in a mode, aims it at a point and holds its trigger.</summary>
    IEnumerator AimAndHold(Scanner.ScannerMode mode, Vector3 at, Vector3 spot)
    {
        yield return Go(spot, 0.2f);
        yield return Mode(mode);
        aim = at;
        RigMoves.LookAt(input, rig!, at);
        yield return Pause(0.5);
        input.Hold(Right, XRControl.Trigger);
    }

    readonly HashSet<string> scannedNames = new(StringComparer.Ordinal);
    /// <summary>The things the night's work is done on, by name, found when the night is planned.</summary>
    readonly Dictionary<string, SceneObject> things = new(StringComparer.Ordinal);

    /// <summary>Goes to a spot, aims at the thing and holds the trigger until the screen shows what the scan found.</summary>
    IEnumerator ScanAt(string target, Vector3 spot)
    {
        // Looked up once: a lookup by name after the scene changed (a scan's overlay comes and goes) rebuilds the index.
        if (!things.TryGetValue(target, out var thing) || !thing.Exists()) yield break;
        yield return AimAndHold(Scanner.ScannerMode.Scanner, thing.Transform.Position, spot);
        bool counting = false;
        double until = Now + 8;
        while (Now < until)
        {
            counting |= Screen.StartsWith("Scanning", StringComparison.Ordinal);
            if (counting && Screen.StartsWith("Name:", StringComparison.Ordinal)) break;
            yield return null;
        }
        input.Release(Right, XRControl.Trigger);
        if (!Screen.StartsWith("Name:", StringComparison.Ordinal)) { aim = null; yield break; }
        scannedNames.Add(target);
        string found = Screen;
        Note("scanned the " + target.ToLowerInvariant() + ": " + found.Replace('\n', ' '));
        int secret = found.IndexOf("Secret Data: Override: ", StringComparison.Ordinal);
        if (secret >= 0)
        {
            string line = found[(secret + "Secret Data: Override: ".Length)..].Split('\n')[0];
            sequence = line.Split(" - ", StringSplitOptions.TrimEntries);
        }
        if (found.Contains("Sound detected!", StringComparison.Ordinal)) listened = true;
        yield return Pause(listened && target == Recorder ? 1.5 : 0.8);
        aim = null;
    }

    /// <summary>Goes to a spot, aims at the broken thing and holds the trigger until it is repaired and has sunk back.</summary>
    IEnumerator RepairAt(string target, Vector3 spot)
    {
        if (!things.TryGetValue(target, out var thing) || !thing.Exists()) yield break;
        yield return AimAndHold(Scanner.ScannerMode.Repair, thing.Transform.Position, spot);
        bool repaired = false;
        double until = Now + 14;
        while (Now < until)
        {
            repaired |= Screen.StartsWith("Repaired:", StringComparison.Ordinal);
            if (repaired && !scanner!.lineRenderer!.Enabled) break;
            if (Screen == Scanner.PartsMissingText) { Note("the repair of the " + target.ToLowerInvariant() + " wants its parts nearer"); break; }
            yield return null;
        }
        input.Release(Right, XRControl.Trigger);
        if (repaired) Note("repaired the " + target.ToLowerInvariant());
        yield return Pause(0.6);
        aim = null;
    }

    string Screen => scanner?.ScreenText ?? "";

    // ---------------------------------------------------------------- carrying

    bool Carrying(XRGrabInteractable thing) => hands!.HeldBy(thing, Left);

    static bool Stowed(XRGrabInteractable orb, XRSocketTagInteractor[] hips) => orb.IsSelected && Array.IndexOf(hips, orb.FirstInteractorSelecting) >= 0;

    /// <summary>Takes a thing in the left hand from where it lies, walking up to it first.</summary>
    IEnumerator TakeLeft(XRGrabInteractable thing, Vector3 from)
    {
        if (Carrying(thing)) yield break;
        yield return Go(from, 0.15f);
        yield return hands!.Take(Left, thing);
        if (!Carrying(thing)) input.Release(Left, XRControl.Grip);
    }

    /// <summary>
    /// Takes a part from where it lies, carries it to where it is needed and lays it on the floor there,
    /// at the side of the broken thing, out of the way of whoever comes to repair it.
    /// </summary>
    IEnumerator Carry(XRGrabInteractable part, Vector3 from, (Vector3 Stand, Vector3 Lay) to)
    {
        yield return TakeLeft(part, from);
        if (!Carrying(part)) yield break;
        yield return Go(to.Stand, 0.12f);
        yield return LayDown(Left, to.Lay);
        Note("laid the " + part.Name.ToLowerInvariant() + " by where it is needed");
    }

    /// <summary>Looks at a floor point, brings the hand down to just above it and lets go.</summary>
    IEnumerator LayDown(XRNode hand, Vector3 floor)
    {
        RigMoves.LookAt(input, rig!, floor);
        input.ReachTo(hand, floor + new Vector3(0f, 0.12f, 0f), 0.4);
        yield return Pause(0.5);
        input.Release(hand, XRControl.Grip);
        yield return Pause(0.4);
        input.HandToRest(hand);
    }

    /// <summary>Where the generator's parts are laid: on the floor at its west end, within reach of its repair and clear of the way to it.</summary>
    static (Vector3, Vector3) GeneratorDrop(int i) => (GeneratorAt + new Vector3(-1.9f, 0f, -0.35f + i * 0.7f), GeneratorAt + new Vector3(-1.3f, 0f, -0.35f + i * 0.7f));
    static (Vector3, Vector3) RelayDrop(int i) => (RelayAt + new Vector3(-1.0f, 0f, -1.5f + i * 3f), RelayAt + new Vector3(-0.4f, 0f, -1.2f + i * 2.4f));

    IEnumerator Stow(XRGrabInteractable orb, XRSocketTagInteractor[] hips, Vector3 from)
    {
        yield return TakeLeft(orb, from);
        if (!Carrying(orb)) yield break;
        yield return StowHeld(orb, hips);
    }

    IEnumerator StowHeld(XRGrabInteractable orb, XRSocketTagInteractor[] hips)
    {
        var free = Array.Find(hips, h => !h.HasSelection);
        if (free == null) yield break;
        RigMoves.LookAt(input, rig!, free.Transform.Position);
        yield return Pause(0.1);
        yield return hands!.PutIn(Left, orb, free);
        if (Stowed(orb, hips)) Note("put " + orb.Name.ToLowerInvariant() + " on a hip");
    }

    /// <summary>Pulls the orb off the catwalk with the scanner's gravity gun, catches it in the left hand and stows it.</summary>
    IEnumerator PullDown(XRGrabInteractable orb, XRSocketTagInteractor[] hips, Vector3 spot)
    {
        if (!Carrying(orb))
        {
            yield return AimAndHold(Scanner.ScannerMode.GravityGun, orb.Transform.Position, spot);
            double until = Now + 4;
            while (Now < until && Vector3.Distance(orb.Transform.Position, beamOrigin!.Position) > 0.45f) yield return null;
            aim = null;
            // It swings about the scanner's nose: the left hand closes on it there.
            for (int i = 0; i < 12 && !Carrying(orb); i++)
            {
                input.ReachTo(Left, orb.Transform.Position, 0.05);
                yield return Pause(0.06);
                input.Hold(Left, XRControl.Grip);
                yield return Pause(0.1);
                if (!Carrying(orb)) input.Release(Left, XRControl.Grip);
            }
            input.Release(Right, XRControl.Trigger);
            if (!Carrying(orb)) { input.HandToRest(Left); yield break; }
            Note("pulled the catwalk's orb down with the gravity gun and caught it");
        }
        yield return StowHeld(orb, hips);
    }

    IEnumerator TakeOrb(XRGrabInteractable orb, Vector3 from)
    {
        yield return TakeLeft(orb, from);
        if (Carrying(orb)) Note("took " + orb.Name.ToLowerInvariant());
    }

    /// <summary>At the pedestal: the orb in the left hand first, then each one on the hips.</summary>
    IEnumerator DepositAll(MemoryOrbsManager pedestal, XRSocketTagInteractor[] hips, XRGrabInteractable[] orbs)
    {
        var socket = pedestal.memoryOrbsSocket!;
        yield return Go(OrbPedestal + new Vector3(0f, 0f, -0.75f), 0.15f);
        foreach (var orb in orbs)
        {
            if (!orb.SceneObject.Exists()) continue;
            if (Stowed(orb, hips))
            {
                yield return hands!.Take(Left, orb);
                if (!Carrying(orb)) continue;
            }
            if (!Carrying(orb)) continue;
            int before = pedestal.orbsDeposited;
            RigMoves.LookAt(input, rig!, socket.Transform.Position);
            yield return hands!.PutIn(Left, orb, socket);
            if (pedestal.orbsDeposited > before) Note($"laid {orb.Name.ToLowerInvariant()} in the pedestal ({pedestal.orbsDeposited} of {MemoryOrbsManager.totalOrbsRequired})");
        }
    }

    IEnumerator SetFragment(XRGrabInteractable fragment, XRSocketTagInteractor socket)
    {
        yield return TakeLeft(fragment, fragment.Transform.Position + new Vector3(0f, 0f, -0.7f) with { Y = 0f });
        if (!Carrying(fragment)) yield break;
        yield return Go(OddDoor.Socket + new Vector3(-0.7f, 0f, 0f), 0.15f);
        RigMoves.LookAt(input, rig!, socket.Transform.Position);
        yield return hands!.PutIn(Left, fragment, socket);
        yield return Pause(0.5);
        if (world.FindFirst<NonEuclideanDoorManager>()?.nonEuclideanDoor?.ActiveInHierarchy == true)
        {
            Note("set the mended fragment in the socket: the odd door stands in the wall");
            RigMoves.LookAt(input, rig!, OddDoor.Doorway + new Vector3(0f, 1.1f, 0f));
            yield return Pause(2.5);
        }
    }

    // ---------------------------------------------------------------- the control wall

    static bool PowerTaken(ButtonManager puzzle) => puzzle.powerButtonTask?.isCompleted == true;

    IEnumerator PressPower(ButtonManager puzzle)
    {
        yield return Go(new Vector3(ButtonWall.PowerButton.X - 0.15f, 0f, ControlMaxZ - 0.6f), 0.1f);
        yield return hands!.Poke(Left, puzzle.powerButton!);
        yield return Pause(0.3);
        if (PowerTaken(puzzle)) Note("pressed the power button: the control wall is live");
    }

    IEnumerator EnterSequence(ButtonManager puzzle)
    {
        if (sequence == null) yield break;
        yield return Go(new Vector3(ButtonWall.Row.X + 0.3f, 0f, ControlMaxZ - 0.6f), 0.1f);
        foreach (var name in sequence)
        {
            var pair = puzzle.buttonScreenPairs.FirstOrDefault(p => p.buttonName == name);
            if (pair?.button == null) { Note("no button named " + name); yield break; }
            yield return hands!.Poke(Left, pair.button);
        }
        yield return Pause(0.5);
        Note("entered " + string.Join(", ", sequence) + " on the control wall");
        yield return Go(new Vector3(ButtonWall.Row.X, 0f, ControlMaxZ - 2f), 0.2f);
        RigMoves.LookAt(input, rig!, ButtonWall.Row + new Vector3(0f, 0.3f, 0f));
        yield return Pause(1.2);
    }

    IEnumerator ThroughThePortal(PortalManager portal)
    {
        yield return Go(PortalAt + new Vector3(0f, 0f, -2.2f), 0.2f);
        RigMoves.LookAt(input, rig!, PortalAt + new Vector3(0f, 1.3f, 0f));
        double until = Now + 10;
        while (portal.portalDoor?.ActiveInHierarchy != true && Now < until) yield return null;
        if (portal.portalDoor?.ActiveInHierarchy != true) { Note("the portal stays dark"); yield break; }
        Note("the portal is open");
        yield return Pause(1.0);
        doing = "stepping through the portal";
        var into = PortalAt + new Vector3(0f, 0f, 0.3f);
        until = Now + 6;
        while (Now < until && world.Scenes.ActiveScene == scene)
        {
            walker!.WalkTo(into, 0.02f);
            yield return null;
        }
    }

    // ---------------------------------------------------------------- bookkeeping

    void WriteTrace()
    {
        traceAt = Math.Floor(Now) + 1;
        var b = rig!.Root.Transform.Position;
        string chaser = chaserKnown ? (chaserInView ? "seen " : "heard ") + Metres(ChaserDistance) + (ChaserFacesMe ? " facing me" : "") : "-";
        string screen = Screen;
        int line = screen.IndexOf('\n');
        Trace!.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"t={Now:F1} at {b.X:F1},{b.Z:F1} | {doing} | chaser {chaser} | scanner {scanner!.currentMode}: {(line < 0 ? screen : screen[..line])}"));
    }

    IEnumerator Pause(double seconds)
    {
        plan.WaitUntil = Now + seconds;
        yield return null;
    }

    void Note(string what) => milestones.Add(new Milestone(Now, what));

    void Fail(string what)
    {
        Note("FAILED: " + what);
        plan.Clear();
        walker?.Stop();
    }

    static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    static string Metres(float d) => d.ToString("F1", CultureInfo.InvariantCulture) + " m";
}
