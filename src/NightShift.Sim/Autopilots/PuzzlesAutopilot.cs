using System.Collections;
using System.Numerics;
using NightShift.Game;
using NightShift.Game.Scenes;
using NightShift.Host;
using static NightShift.Game.Scenes.PuzzleRoomLayout;

namespace NightShift.Sim;

/// <summary>
/// Plays the two puzzle rooms through: in "11 Puzzle Room" it pulls the far orb to its hand with a
/// flick and catches it, carries orbs in the body inventory and in both hands, sockets all four and
/// walks through the portal; in "19 Puzzle Annex" it switches the power on, enters a wrong order and
/// then the right one, read off the note on the wall, mends the keystone on the repair bench with
/// the bench's physical button and sockets it into the door. Everything goes through the simulated
/// headset and controllers. Each step is noted with the tasks' state; a step that does not happen in
/// time is noted as failed and the script stops.
/// </summary>
public sealed class PuzzlesAutopilot : IAutopilot, IHasMilestones
{
    const XRNode Right = XRNode.RightHand, Left = XRNode.LeftHand;

    readonly ScriptedInput input;
    readonly List<Milestone> milestones = new();
    readonly StepPlan script = new();
    Scene? scene;
    GameWorld world = null!;
    PlayerRig? rig;
    HandMoves? hands;

    public PuzzlesAutopilot(GameWorld world, float frameStep) => input = new ScriptedInput(world, frameStep);

    public IReadOnlyList<Milestone> Milestones => milestones;

    public void BeforeFrame(GameWorld w)
    {
        world = w;
        if (w.Scenes.ActiveScene != scene) OnScene(w);
        script.Advance(Now);
        input.BeforeFrame(w);
    }

    void OnScene(GameWorld w)
    {
        scene = w.Scenes.ActiveScene;
        script.Clear();
        input.Rest();
        rig = PlayerRig.Find(w);
        if (rig == null) return;
        hands = new HandMoves(input, rig, Pause);
        if (scene.BuildIndex == SceneIndex.PuzzleRoom) script.Push(Room());
        else if (scene.BuildIndex == SceneIndex.PuzzleAnnex) script.Push(Annex());
        if (milestones.Count > 0) Note("Arrived in " + scene.Name);
    }

    double Now => world.Time.TimeAsDouble;

    /// <summary>Notes a step, with how the scene's tasks stand ("done" or "open", in priority order).</summary>
    void Note(string what)
    {
        var tasks = world.FindAll<Game.Task>();
        string state = string.Join("; ", tasks.OrderBy(t => t.priority).Select(t => (t.isCompleted ? "done: " : "open: ") + t.taskName));
        milestones.Add(new Milestone(Now, what + " [" + state + "]"));
    }

    void Fail(string what)
    {
        Note("FAILED: " + what);
        script.Clear();
    }

    // ---------------------------------------------------------------- 11 Puzzle Room

    IEnumerator Room()
    {
        var orbs = world.FindAll<XRGrabInteractable>().Where(g => g.SceneObject.CompareTag(MemoryOrbsManager.OrbTag)).OrderBy(g => g.Name).ToList();
        var inventory = world.FindFirst<BodySocketInventory>();
        var pedestal = world.FindFirst<MemoryOrbsManager>();
        var portal = world.FindFirst<PortalManager>();
        if (orbs.Count < 4 || inventory == null || pedestal?.memoryOrbsSocket == null || portal?.portalDoor == null) { Fail("the room is not as expected"); yield break; }
        var hips = inventory.bodySockets.Select(s => s.gameObject!.GetComponent<XRSocketTagInteractor>()!).ToList();
        var far = (XRGrabbityInteractable)orbs[0];

        yield return Pause(0.5);
        // The far orb, from a few steps towards its plinth.
        yield return WalkTo(new Vector3(0.6f, 0f, 2.0f), 0.15f);
        yield return PullAndCatch(far);
        if (!HeldBy(far, Right)) yield break;
        Note("Pulled memory orb 1 off its plinth with a flick of the right hand and caught it");
        yield return PutIn(Right, far, hips[1]);
        if (!far.IsSelected || far.FirstInteractorSelecting != hips[1]) { Fail("orb 1 did not go into the right hip socket"); yield break; }
        Note("Put orb 1 in the body inventory (right hip)");
        LookAt(hips[1].Transform.Position); // a glance down at the belt
        yield return Pause(0.8);

        // The three on the table: one to the left hip, one in each hand.
        yield return WalkTo(OrbTable + new Vector3(0f, 0f, -0.65f), 0.12f);
        yield return Take(Left, orbs[1]);
        yield return PutIn(Left, orbs[1], hips[0]);
        yield return Take(Left, orbs[2]);
        yield return Take(Right, orbs[3]);
        if (!HeldBy(orbs[2], Left) || !HeldBy(orbs[3], Right) || orbs[1].FirstInteractorSelecting != hips[0]) { Fail("the table's orbs were not taken"); yield break; }
        Note("Took the three orbs on the table: one to the left hip, one in each hand");

        var socket = pedestal.memoryOrbsSocket;
        yield return WalkTo(Orbs.Pedestal + new Vector3(-0.2f, 0f, -0.7f), 0.12f);
        yield return Deposit(Right, orbs[3], socket, pedestal);
        yield return Deposit(Left, orbs[2], socket, pedestal);
        yield return Take(Left, orbs[1]);
        yield return Deposit(Left, orbs[1], socket, pedestal);
        yield return Take(Right, far);
        yield return Deposit(Right, far, socket, pedestal);
        if (pedestal.orbsDeposited < 4 || !portal.portalDoor.ActiveInHierarchy) { Fail("the portal did not open"); yield break; }
        Note("Socketed the fourth orb: the portal opened");

        yield return Pause(0.5);
        yield return WalkTo(Portal.Position + new Vector3(0f, 0f, -2.4f), 0.15f);
        LookAt(Portal.Position + new Vector3(0f, 1.3f, 0f));
        yield return Pause(1.0);
        Note("In front of the portal, looking into it");
        yield return WalkTo(Portal.Position + new Vector3(0f, 0f, 0.8f), 0.05f, timeout: 6);
        Fail("walked through the portal and nothing happened");
    }

    /// <summary>Points the right hand's ray at the far orb, takes it, flicks, and catches it where it lands.</summary>
    IEnumerator PullAndCatch(XRGrabbityInteractable orb)
    {
        LookAt(orb.Transform.Position);
        PlaceHandAhead(Right, new Vector3(0.2f, -0.35f, 0.45f));
        yield return null;
        input.PointAt(Right, orb.Transform.Position); // from where the hand now is
        yield return Pause(0.3);
        input.Hold(Right, XRControl.Grip);
        yield return Pause(0.3);
        if (orb.rayInteractor == null) { Fail("the ray did not take the far orb"); yield break; }
        var from = input.Devices.GetPose(Right).Position;
        input.MoveTo(Right, from + new Vector3(0f, 0.12f, -0.25f), 0.08);
        double until = Now + 0.5;
        while (orb.IsSelected && Now < until) yield return null;
        if (orb.IsSelected) { Fail("the flick did not throw the orb"); yield break; }
        input.Release(Right, XRControl.Grip);
        // Back to where the throw aims (where the ray was at the flick), to catch it there.
        input.ReachTo(Right, orb.previousPos, 0.15);
        var direct = rig!.Right.Direct;
        until = Now + 2.5;
        while (!direct.InteractablesHovered.Contains(orb) && Now < until) yield return null;
        input.Hold(Right, XRControl.Grip);
        yield return null;
        yield return null;
        if (!HeldBy(orb, Right)) Fail("the orb flew past the hand");
    }

    // ---------------------------------------------------------------- 19 Puzzle Annex

    IEnumerator Annex()
    {
        var puzzle = world.FindFirst<ButtonManager>();
        var door = world.FindFirst<NonEuclideanDoorManager>();
        var bench = world.FindAll<PhysicsButton>().FirstOrDefault();
        if (puzzle?.powerButton == null || door?.socket == null || bench == null) { Fail("the annex is not as expected"); yield break; }

        yield return Pause(1.0);
        yield return WalkTo(new Vector3(Puzzle.PowerButton.X - 0.2f, 0f, AnnexMaxZ - 0.6f), 0.1f);
        yield return Poke(puzzle.powerButton);
        if (puzzle.powerButtonTask?.isCompleted != true) { Fail("the power button did not switch the wall on"); yield break; }
        Note("Pressed the power button: the button wall is live");

        // The note by the wall gives the order away; first, as a player would, a wrong guess.
        var order = ReadHint(puzzle);
        if (order == null) { Fail("the note by the wall cannot be read"); yield break; }
        yield return WalkTo(new Vector3(Puzzle.Row.X, 0f, AnnexMaxZ - 0.6f), 0.1f);
        var wrong = new List<string> { order[0], order[1], order[3], order[2] };
        foreach (var name in wrong) yield return Poke(ButtonNamed(puzzle, name));
        if (puzzle.currentOrder.Count != 0 || puzzle.buttonScreenPairs.Any(p => p.isActive)) { Fail("a wrong order did not clear the screens (order so far: " + string.Join(", ", puzzle.currentOrder) + ")"); yield break; }
        Note("Entered " + string.Join(", ", wrong) + ": wrong, every screen went dark");
        foreach (var name in order) yield return Poke(ButtonNamed(puzzle, name));
        if (puzzle.taskToValidate?.isCompleted != true) { Fail("the right order did not solve the wall"); yield break; }
        Note("Entered " + string.Join(", ", order) + ": every screen lit, the debris appeared");
        yield return WalkTo(new Vector3(Puzzle.Row.X, 0f, AnnexMaxZ - 1.8f), 0.15f);
        LookAt(Puzzle.Row + new Vector3(0f, 0.2f, 0f)); // a step back to see the whole wall lit
        yield return Pause(1.0);

        // The keystone lies on the repair bench: the bench's button mends it and shows the door's frame.
        var keystone = door.corruptedDebrisList!.Select(d => d?.GetComponent<XRGrabInteractable>()).FirstOrDefault(g => g != null && g.SceneObject.CompareTag(NonEuclideanDoorManager.RepairedTag));
        if (keystone == null) { Fail("no debris piece carries the repaired tag"); yield break; }
        yield return WalkTo(Bench + new Vector3(0.45f, 0f, -0.8f), 0.1f);
        yield return PushDown(bench);
        if (door.nonEuclideanDoorFrame?.ActiveInHierarchy != true) { Fail("the repair bench did not mend the keystone"); yield break; }
        Note("Pressed the button of the repair bench: the keystone is mended and the empty door frame stands in the wall");
        yield return Take(Right, keystone);
        if (!HeldBy(keystone, Right)) { Fail("the keystone was not taken"); yield break; }

        yield return WalkTo(Door.Socket + new Vector3(-0.6f, 0f, 0f), 0.1f);
        LookAt(Door.Socket + new Vector3(0f, NonEuclideanDoorPart.SocketHeight, 0f));
        yield return PutIn(Right, keystone, door.socket);
        yield return Pause(0.3);
        if (door.nonEuclideanDoor?.ActiveInHierarchy != true) { Fail("the door did not appear"); yield break; }
        Note("Socketed the repaired keystone: the door appeared on its hinge");
        input.HandToRest(Right);
        // Back across the room, to look through it while it swings open.
        yield return WalkTo(Door.Doorway + new Vector3(-2.4f, 0f, 0f), 0.15f);
        LookAt(Door.Doorway + new Vector3(0f, 1.1f, 0f));
        yield return Pause(3.0);
        Note("The door swung open onto the hall behind it");
    }

    /// <summary>The order the note on the wall gives, one button a line ("first the TRIANGLE"), or null.</summary>
    List<string>? ReadHint(ButtonManager puzzle)
    {
        var note = world.Find("Hint")?.GetComponent<TextLabel>();
        if (note == null) return null;
        var order = new List<string>();
        foreach (var line in note.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            string word = line.Trim()[(line.Trim().LastIndexOf(' ') + 1)..];
            var pair = puzzle.buttonScreenPairs.FirstOrDefault(p => string.Equals(p.buttonName, word, StringComparison.OrdinalIgnoreCase));
            if (pair == null) return null;
            order.Add(pair.buttonName);
        }
        return order.Count == puzzle.buttonScreenPairs.Count ? order : null;
    }

    static XRBaseInteractable ButtonNamed(ButtonManager puzzle, string name) => puzzle.buttonScreenPairs.First(p => p.buttonName == name).button!;

    // ---------------------------------------------------------------- hands

    IEnumerator Poke(XRBaseInteractable button) => hands!.Poke(Right, button);

    IEnumerator PushDown(PhysicsButton button) => hands!.PushDown(Right, button);

    /// <summary>Reaches a hand's grab point to a thing and closes the grip on it; the script gives up if it is not held.</summary>
    IEnumerator Take(XRNode hand, XRGrabInteractable thing)
    {
        yield return hands!.Take(hand, thing);
        if (!HeldBy(thing, hand)) Fail($"the {(hand == Right ? "right" : "left")} hand could not take {thing.Name}");
    }

    IEnumerator PutIn(XRNode hand, XRGrabInteractable thing, XRSocketInteractor socket) => hands!.PutIn(hand, thing, socket);

    IEnumerator Deposit(XRNode hand, XRGrabInteractable orb, XRSocketInteractor socket, MemoryOrbsManager pedestal)
    {
        int before = pedestal.orbsDeposited;
        LookAt(socket.Transform.Position);
        yield return PutIn(hand, orb, socket);
        if (pedestal.orbsDeposited != before + 1) { Fail($"{orb.Name} was not consumed by the pedestal"); yield break; }
        Note($"Socketed {orb.Name} on the pedestal ({pedestal.orbsDeposited} of {MemoryOrbsManager.totalOrbsRequired})");
    }

    bool HeldBy(XRGrabInteractable thing, XRNode hand) => hands!.HeldBy(thing, hand);

    void PlaceHandAhead(XRNode hand, Vector3 offset) => hands!.PlaceHandAhead(hand, offset);

    // ---------------------------------------------------------------- body

    /// <summary>Looks where it goes and walks to a floor point; reports a walk that does not get there in time.</summary>
    IEnumerator WalkTo(Vector3 goal, float tolerance, double timeout = 15)
    {
        double until = Now + timeout;
        while (true)
        {
            var head = rig!.Head.Transform.Position;
            var body = rig.Root.Transform.Position;
            var to = new Vector3(goal.X - body.X, 0f, goal.Z - body.Z);
            float distance = to.Length();
            if (distance > 0.5f) LookAt(new Vector3(goal.X, head.Y - 0.3f, goal.Z) + to / distance);
            if (RigMoves.WalkTo(input, rig, goal, tolerance)) break;
            if (Now > until) { input.SetStick(Left, default); Fail($"could not walk to {goal.X:F1}, {goal.Z:F1}"); yield break; }
            yield return null;
        }
        yield return Pause(0.1);
    }

    void LookAt(Vector3 point) => RigMoves.LookAt(input, rig!, point);

    IEnumerator Pause(double seconds)
    {
        script.WaitUntil = Now + seconds;
        yield return null;
    }
}
