using System.Collections;
using System.Numerics;
using NightShift.Game;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Sim;

/// <summary>
/// A collector's evening. In "3 Attic" it takes the flashlight, flashes the buried graveyard on the
/// writing desk, carries a tape from the box pile to the tape return box, and leaves through the
/// pause menu. In the main menu it turns to the tape shelf, picks the saved tape with Next, plays
/// it, plays it backwards to the start, then opens an achievement in the gallery. It reads only what
/// a player sees (where things stand, the panels' texts) and acts through the simulated devices; its
/// milestones record the saved keys and the player's time code as it moves.
/// </summary>
public sealed class CollectAutopilot : IAutopilot, IHasMilestones
{
    const XRNode Right = XRNode.RightHand, Left = XRNode.LeftHand;
    public const string TapeToCollect = "The Caretaker";

    readonly ScriptedInput input;
    readonly List<Milestone> milestones = new();
    readonly StepPlan plan = new();
    GameWorld world;
    Scene? scene;
    PlayerRig? rig;

    public CollectAutopilot(GameWorld world, float frameStep)
    {
        this.world = world;
        input = new ScriptedInput(world, frameStep);
    }

    public IReadOnlyList<Milestone> Milestones => milestones;

    public void BeforeFrame(GameWorld w)
    {
        world = w;
        if (w.Scenes.ActiveScene != scene) OnScene(w);
        plan.Advance(Now);
        input.BeforeFrame(w);
    }

    void OnScene(GameWorld w)
    {
        scene = w.Scenes.ActiveScene;
        plan.Clear();
        input.Rest();
        rig = PlayerRig.Find(w);
        if (rig == null) return;
        if (scene.Name == SceneIndex.AtticName) plan.Push(Attic());
        else if (scene.BuildIndex == SceneIndex.MainMenu) plan.Push(Menu());
    }

    double Now => world.Time.TimeAsDouble;

    void Note(string text) => milestones.Add(new Milestone(Now, text));

    // ---------------------------------------------------------------- the attic

    IEnumerator Attic()
    {
        yield return Wait(0.5);
        var flashlight = world.FindFirst<Flashlight>();
        if (flashlight?.grabInteractable is XRGrabInteractable torch)
        {
            var at = flashlight.Transform.Position;
            // Beside the chair, not behind it.
            yield return WalkTo(new Vector3(at.X - 0.5f, 0f, at.Z + 0.85f), 0.15f);
            LookAt(at);
            yield return Grab(Right, at, torch);
        }
        else Note("no flashlight in the scene");

        // The graveyard on the writing desk: flash it from in front of the desk.
        var egg = world.FindFirst<AriseEasterEgg>();
        if (egg != null && flashlight != null)
        {
            var at = egg.Transform.Position + new Vector3(0f, 0.06f, 0f);
            // Back from the desk and round the chair, then across the room.
            yield return WalkTo(AtticLayout.PlayerStart.Floor, 0.3f);
            yield return WalkTo(AtticLayout.PlayerStart.Floor + new Vector3(1.9f, 0f, 0f), 0.3f);
            yield return WalkTo(new Vector3(at.X - 1f, 0f, at.Z), 0.15f);
            for (double until = Now + 0.6; Now < until;)
            {
                LookAt(at);
                HoldAhead(Right);
                input.PointAt(Right, at);
                yield return null;
            }
            if (!flashlight.isFlashlightOn) input.Press(Right, XRControl.Trigger, 2);
            yield return Wait(0.2);
            Note($"flashed the egg '{egg.easterEggName}': its key reads {world.Prefs.GetRaw(egg.easterEggName) ?? "nothing"}");
            yield return Wait(1.5);
            Note($"tombstones raised: {egg.tombstonesAreRaised}");
            // A look at the risen stones in the light before switching it off.
            yield return Wait(1.5);
            input.Press(Right, XRControl.Trigger, 2);
            yield return Wait(0.3);
        }

        // A tape from the box pile by the east wall, into the return box on the writing desk.
        var tape = world.FindAll<VHS>().Find(v => v.vhsName == TapeToCollect);
        var box = world.FindFirst<VHSDeposit>();
        if (tape == null || box == null)
        {
            Note(tape == null ? $"no tape '{TapeToCollect}' here (already saved?)" : "no tape return box here");
            yield return LeaveThroughPauseMenu();
            yield break;
        }
        var tapeAt = tape.Transform.Position;
        yield return WalkTo(new Vector3(tapeAt.X - 0.3f, 0f, tapeAt.Z - 0.75f), 0.15f);
        LookAt(tapeAt);
        yield return Grab(Left, tapeAt, tape.GetComponent<XRGrabInteractable>()!);
        Note($"picked up '{tape.vhsName}'");
        var boxAt = box.Transform.Position;
        yield return WalkTo(new Vector3(boxAt.X - 0.95f, 0f, boxAt.Z), 0.15f);
        LookAt(boxAt);
        input.ReachTo(Left, boxAt + new Vector3(0f, 0.25f, 0f), 0.5);
        yield return Wait(0.6);
        input.ReachTo(Left, boxAt, 0.4);
        yield return Until(() => !tape.SceneObject.Exists(), 6);
        input.Release(Left, XRControl.Grip);
        input.HandToRest(Left);
        Note("tape return box took the tape; keys written: " + TapeKeys());
        yield return Wait(0.5);
        yield return LeaveThroughPauseMenu();
    }

    IEnumerator LeaveThroughPauseMenu()
    {
        input.Press(Left, XRControl.MenuButton, 1);
        yield return Wait(1.5);
        var leave = world.Find("Leave Button")?.GetComponent<Button>();
        if (leave == null) { Note("no pause menu"); yield break; }
        Note("pause menu open: leaving to the menu");
        yield return Click(Left, leave);
    }

    string TapeKeys()
    {
        var keys = world.Prefs.Keys.Where(k => k.StartsWith("VHS", StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal);
        return string.Join("; ", keys.Select(k => $"{k}={world.Prefs.GetRaw(k)}"));
    }

    // ---------------------------------------------------------------- the menu

    IEnumerator Menu()
    {
        yield return Wait(1);
        var panel = world.FindFirst<VHSInteractionPanel>();
        if (panel == null) { Note("no tape player in the menu"); yield break; }
        yield return WalkTo(InFrontOf(panel.Transform, 1.5f), 0.15f);
        var display = world.FindFirst<MainMenuVHSDisplay>();
        if (display != null)
        {
            LookAt(display.Transform.Position + new Vector3(0f, 1.15f, 0f));
            yield return Wait(1);
        }
        Note($"tape shelf: {SlotsFilled()} saved tape(s) on the shelf");
        LookAt(panel.Transform.Position);
        yield return Wait(0.5);
        yield return Click(Right, Button("Next Button"));
        Note("Next: " + PanelReadout(panel));
        yield return Click(Right, Button("Play Button"));
        yield return Watch(panel, 5);
        yield return Click(Right, Button("Reverse Button"));
        yield return Watch(panel, 8, stopWhen: () => panel.audioSource is { IsPlaying: false });
        Note("after reverse: " + PanelReadout(panel));
        yield return Click(Right, Button("Play Button"));
        yield return Watch(panel, 1.5);
        yield return Click(Right, Button("Pause Button"));
        Note("Pause: " + PanelReadout(panel));

        // The achievement wall: open the first unlocked achievement.
        var gallery = world.FindFirst<AchievementManager>();
        if (gallery == null) yield break;
        yield return WalkTo(InFrontOf(gallery.Transform, 1.4f), 0.15f);
        LookAt(gallery.Transform.Position);
        yield return Wait(1);
        Note("gallery: " + string.Join(", ", gallery.achievements.Select(a => a.Name + (a.IsUnlocked ? " (unlocked)" : ""))));
        int k = gallery.achievements.FindIndex(a => a.IsUnlocked);
        if (k < 0) { Note("gallery: nothing unlocked"); yield break; }
        var slotButton = gallery.achievementSlots[k].GetComponentInChildren<Button>();
        yield return Click(Right, slotButton);
        Note($"gallery: opened '{gallery.achievementNameText?.Text}' — '{gallery.achievementDescriptionText?.Text}'");
        for (double until = Now + 30; Now < until;)
        {
            LookAt(gallery.Transform.Position);
            yield return null;
        }
    }

    /// <summary>The floor point <paramref name="distance"/> metres before a panel's face (a panel faces along its −Z).</summary>
    static Vector3 InFrontOf(Transform panel, float distance)
    {
        var p = panel.Position - panel.Forward * distance;
        return new Vector3(p.X, 0f, p.Z);
    }

    int SlotsFilled() => world.FindFirst<MainMenuVHSDisplay>()?.displayPoints.Count(s => s != null && s.Transform.ChildCount > 0) ?? 0;

    Button? Button(string name) => world.Find(name)?.GetComponent<Button>();

    static string PanelReadout(VHSInteractionPanel p) =>
        FormattableString.Invariant($"'{p.vhsNameText?.Text}' {p.timeCodeText?.Text} {p.statusText?.Text} (play head {p.audioSource?.Time:F2} s, pitch {p.audioSource?.Pitch:F0})");

    /// <summary>Reads the player's time code twice a second for a while.</summary>
    IEnumerator Watch(VHSInteractionPanel panel, double seconds, Func<bool>? stopWhen = null)
    {
        double until = Now + seconds, next = Now;
        while (Now < until)
        {
            if (Now >= next) { Note(PanelReadout(panel)); next = Now + 0.5; }
            if (stopWhen != null && stopWhen()) yield break;
            yield return null;
        }
    }

    // ---------------------------------------------------------------- moves

    IEnumerator Wait(double seconds)
    {
        for (double until = Now + seconds; Now < until;) yield return null;
    }

    IEnumerator Until(Func<bool> done, double maxSeconds)
    {
        for (double until = Now + maxSeconds; Now < until && !done();) yield return null;
    }

    /// <summary>Reaches a hand to a thing and closes it; tries again from the rest pose a few times.</summary>
    IEnumerator Grab(XRNode hand, Vector3 at, XRGrabInteractable target)
    {
        for (int attempt = 0; attempt < 3 && !target.IsSelected; attempt++)
        {
            input.Release(hand, XRControl.Grip);
            input.ReachTo(hand, at, 0.4);
            yield return Wait(0.5);
            input.Hold(hand, XRControl.Grip);
            yield return Wait(0.3);
        }
        if (!target.IsSelected) Note($"could not grab '{target.SceneObject.Name}'");
    }

    /// <summary>Points a free hand's ray at a button and pulls the trigger over it (a click is the release).</summary>
    IEnumerator Click(XRNode hand, UiElement? element)
    {
        if (element == null) { Note("button not found"); yield break; }
        var canvas = element.Canvas;
        if (canvas == null) yield break;
        Vector3 At() => canvas.Transform.TransformPoint(new Vector3(element.Position.X, element.Position.Y, 0f) / canvas.PixelsPerMetre);
        for (int frame = 0; frame < 12; frame++)
        {
            HoldAhead(hand);
            input.PointAt(hand, At());
            if (frame == 4) input.Hold(hand, XRControl.Trigger);
            if (frame == 8) input.Release(hand, XRControl.Trigger);
            yield return null;
        }
    }

    /// <summary>Keeps a hand in front of the chest on its own side, wherever the head turns.</summary>
    void HoldAhead(XRNode hand)
    {
        var head = input.Devices.GetPose(XRNode.Head);
        float yaw = MathUtil.ToEuler(head.Rotation).Y;
        float side = hand == Right ? 0.2f : -0.2f;
        input.SetHand(hand, head.Position + MathUtil.Rotate(MathUtil.Euler(0f, yaw, 0f), new Vector3(side, -0.3f, 0.35f)));
    }

    /// <summary>Walks in a straight line to a floor point with the stick, looking where it goes.</summary>
    IEnumerator WalkTo(Vector3 target, float tolerance)
    {
        for (double until = Now + 20; ; )
        {
            var body = rig!.Root.Transform.Position;
            var to = new Vector2(target.X - body.X, target.Z - body.Z);
            float dist = to.Length();
            if (dist <= tolerance) break;
            if (Now >= until)
            {
                Note(FormattableString.Invariant($"stuck at {body.X:F2},{body.Z:F2} on the way to {target.X:F2},{target.Z:F2}"));
                break;
            }
            LookAt(new Vector3(target.X, rig.Head.Transform.Position.Y, target.Z));
            // Looking where it walks, the stick is pushed straight ahead.
            input.SetStick(Left, new Vector2(0f, MathF.Min(1f, 0.3f + dist)));
            yield return null;
        }
        input.SetStick(Left, default);
    }

    /// <summary>Turns the head (in the rig's tracking space) to face a world point.</summary>
    void LookAt(Vector3 point)
    {
        var head = rig!.Head.Transform;
        var d = rig.CameraOffset.InverseTransformDirection(point - head.Position);
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        float pitch = MathUtil.Clamp(-MathF.Atan2(d.Y, flat) * MathUtil.Rad2Deg, -70f, 70f);
        input.SetHead(input.Devices.GetPose(XRNode.Head).Position, yaw, pitch);
    }
}
