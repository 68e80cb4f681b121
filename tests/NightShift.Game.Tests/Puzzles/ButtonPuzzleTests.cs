/*
 * Plays the wall of three buttons and screens with a simulated finger, from switching on the power
 * to solving or failing the order A, B, C. Wall builds the door, the puzzle and two tasks, counts
 * the successes and offers Press and PowerOn. Button presses go through the hand and its poke
 * point, so locking and latching are tested as the player meets them. The power has to be on
 * before a press counts, so most tests start with PowerOn.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Puzzles;

public class ButtonPuzzleTests
{
    const XRNode Right = XRNode.RightHand;

    sealed class Wall
    {
        public readonly PuzzleWorld W;
        public ButtonPuzzlePart.Handles Puzzle = null!;
        public NonEuclideanDoorPart.Handles Door = null!;
        public Task PuzzleTask = null!, PowerTask = null!;
        public int Solved;

        /// <summary>
        /// The build order matters: the puzzle needs the door's manager, the task list needs the
        /// puzzle's objects under the names its specs refer to, and UseTasks needs the finished
        /// tasks. The Puzzle task depends on Power.
        /// </summary>
        public Wall()
        {
            W = new PuzzleWorld(level =>
            {
                Door = NonEuclideanDoorPart.Build(level, new NonEuclideanDoorSpots(new Vector3(3f, 0f, 2f), 90f, new Vector3(2f, 0f, 1f),
                    [new DebrisSpot(new Vector3(1f, 0.1f, 1f), Keystone: true), new DebrisSpot(new Vector3(1.3f, 0.1f, 1f))], new Vector3(100f, -50f, 0f)));
                Puzzle = ButtonPuzzlePart.Build(level, new ButtonPuzzleSpots(new Vector3(0f, 1.2f, 0.7f), 0f, ["A", "B", "C"], ["A", "B", "C"], new Vector3(0.8f, 1.2f, 0.7f)), Door.Manager);
                var tasks = TaskListPart.Build(level, [
                    new TaskSpec("Power", TaskCategory.ActivatingDevices, 1, On: ButtonPuzzlePart.PowerButtonName),
                    new TaskSpec("Puzzle", TaskCategory.ActivatingDevices, 2, On: ButtonPuzzlePart.ManagerName, DependsOn: ["Power"]),
                ], new Dictionary<string, SceneObject> { [ButtonPuzzlePart.PowerButtonName] = Puzzle.Power.Root, [ButtonPuzzlePart.ManagerName] = Puzzle.Manager.SceneObject }).Tasks;
                (PuzzleTask, PowerTask) = (tasks["Puzzle"], tasks["Power"]);
                ButtonPuzzlePart.UseTasks(Puzzle, PuzzleTask, PowerTask);
            });
            Puzzle.Manager.onCorrectOrder.AddListener(() => Solved++);
            W.Frames(2);
        }

        public ButtonManager Manager => Puzzle.Manager;
        /// <summary>
        /// Finds the button by its pair's position, which relies on Buttons and the pairs being in
        /// the same order; Screen relies on the same for Screens. An unknown name gives index -1
        /// and throws.
        /// </summary>
        public XRSimpleInteractable Button(string name) => Puzzle.Buttons[Puzzle.Manager.buttonScreenPairs.FindIndex(p => p.buttonName == name)].Poke!;
        public VideoPlayer Screen(string name) => Puzzle.Screens[Puzzle.Manager.buttonScreenPairs.FindIndex(p => p.buttonName == name)];

        /// <summary>The right index finger comes at a button head-on, rests on it a moment and draws back.</summary>
        public void Press(XRSimpleInteractable button, double rest = 0.1)
        {
            var hand = W.Rig.Right;
            // Input places the hand, but the fingertip has to touch the button, so the distance
            // between them is subtracted from the goal.
            Vector3 offset = hand.Poke.AttachTransform.Position - hand.Object.Transform.Position;
            Vector3 cap = button.Transform.TransformPoint(new Vector3(0f, 0f, -0.04f));
            // The distance is taken along world Z, so this approach suits only buttons that face
            // -Z, as the ones on this wall do.
            Vector3 Hand(float away) => W.Input.WorldToTracking(cap - new Vector3(0f, 0f, away) - offset);
            W.Input.SetHand(Right, Hand(0.12f), Quaternion.Identity);
            W.Frames(2);
            W.Input.MoveTo(Right, Hand(0.01f), 0.12);
            // Waits for the 0.12 s approach and then the rest. Afterwards the hand is drawn back
            // to 12 cm, out of reach for the next press.
            W.Seconds(0.12 + rest);
            W.Input.MoveTo(Right, Hand(0.12f), 0.12);
            W.Seconds(0.15);
        }

        public void PowerOn()
        {
            Press(Puzzle.Power.Poke!);
            W.Frames(1);
        }
    }

    [Fact]
    public void The_buttons_stay_locked_until_the_power_is_on_and_an_order_added_meanwhile_is_not_checked()
    {
        var p = new Wall();
        Assert.False(p.Button("A").Enabled);
        p.Press(p.Button("A"));
        Assert.Empty(p.Manager.currentOrder);
        Assert.False(p.Screen("A").IsPlaying);

        // Adds the names directly, past the locked buttons. Even the right order brings no success
        // while the power is off.
        foreach (var name in new[] { "A", "B", "C" }) p.Manager.AddButton(name);
        Assert.Equal(0, p.Solved);
        Assert.False(p.PuzzleTask.isCompleted);
        // The unchecked names are still in the list and are taken out by hand.
        p.Manager.currentOrder.Clear();

        p.PowerOn();
        Assert.True(p.PowerTask.isCompleted);
        Assert.False(p.Puzzle.Power.Poke!.Enabled);
        Assert.True(p.Button("A").Enabled);
    }

    [Fact]
    public void The_power_button_does_nothing_while_its_own_task_waits_and_works_once_it_is_open()
    {
        var p = new Wall();
        var gate = p.W.World.CreateObject("Gate").AddComponent<Task>();
        // The new gate task is not completed, so the power task now waits on it.
        p.PowerTask.dependencies.Add(gate);
        p.PowerOn();
        Assert.False(p.PowerTask.isCompleted);
        // The refused press leaves the power button enabled, so it can be pressed again once the
        // gate is done.
        Assert.True(p.Puzzle.Power.Poke!.Enabled);
        gate.isCompleted = true;
        p.PowerOn();
        Assert.True(p.PowerTask.isCompleted);
    }

    [Fact]
    public void The_right_order_lights_every_screen_completes_the_task_and_spawns_the_debris()
    {
        var p = new Wall();
        p.PowerOn();
        p.Press(p.Button("A"));
        Assert.True(p.Screen("A").IsPlaying);
        Assert.False(p.Screen("B").IsPlaying);
        Assert.Equal(["A"], p.Manager.currentOrder);
        // Compared as growth from here, since building the wall may already have released the
        // texture.
        int releasesBefore = p.Screen("C").TargetTexture!.ReleaseCount;
        p.Press(p.Button("B"));
        // The finger stays on the last button: one press, however long it rests there.
        p.Press(p.Button("C"), rest: 1.0);
        Assert.Equal(1, p.Solved);
        Assert.All(p.Puzzle.Screens, s => Assert.True(s.IsPlaying));
        Assert.True(p.Screen("C").TargetTexture!.ReleaseCount > releasesBefore);
        Assert.Empty(p.Manager.currentOrder);
        Assert.True(p.PuzzleTask.isCompleted);
        // The debris belongs to the door, so this shows the success reaching the door through the
        // manager passed to the puzzle.
        Assert.All(p.Door.Debris, d => Assert.True(d.Object.ActiveSelf));
        Assert.Same(p.Manager.correctOrderClip, p.Manager.audioSource!.Clip);
        Assert.True(p.Manager.audioSource.IsPlaying);
        // Locked for the frame of the success, open again after it.
        Assert.True(p.Button("A").Enabled);
        Assert.Equal(0, p.W.Errors);
    }

    [Fact]
    public void A_wrong_press_after_a_right_start_switches_every_screen_off_and_starts_the_order_again()
    {
        var p = new Wall();
        p.PowerOn();
        p.Press(p.Button("A"));
        p.Press(p.Button("C"));
        Assert.Equal(["A", "C"], p.Manager.currentOrder); // still entering: no verdict yet
        int clearsBefore = p.Screen("A").TargetTexture!.ClearCount;
        // The order is judged once it holds three names, as many as the right one. A, C, B differs
        // from A, B, C, so this press fails it.
        p.Press(p.Button("B"));
        Assert.Empty(p.Manager.currentOrder);
        Assert.All(p.Puzzle.Screens, s => Assert.False(s.IsPlaying));
        Assert.All(p.Manager.buttonScreenPairs, pair => Assert.False(pair.isActive));
        var texture = p.Screen("A").TargetTexture!;
        Assert.True(texture.ClearCount > clearsBefore);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), texture.ClearColor);
        Assert.Same(p.Manager.incorrectOrderClip, p.Manager.audioSource!.Clip);
        Assert.False(p.PuzzleTask.isCompleted);
        Assert.All(p.Door.Debris, d => Assert.False(d.Object.ActiveSelf));

        foreach (var name in new[] { "A", "B", "C" }) p.Press(p.Button(name));
        // A name left over from the failed try would have spoiled this order, so a single success
        // shows that the list was emptied.
        Assert.Equal(1, p.Solved);
        Assert.True(p.PuzzleTask.isCompleted);
    }

    [Fact]
    public void A_second_press_switches_the_screen_off_again_and_takes_the_name_out()
    {
        var p = new Wall();
        p.PowerOn();
        p.Press(p.Button("A"));
        p.Press(p.Button("A"));
        Assert.Empty(p.Manager.currentOrder);
        Assert.False(p.Screen("A").IsPlaying);
        p.Press(p.Button("B"));
        p.Press(p.Button("A"));
        // A comes after B because its second press took it out and the third added it at the end.
        // With two names of three, no verdict falls.
        Assert.Equal(["B", "A"], p.Manager.currentOrder);
        Assert.Equal(3, p.Manager.buttonScreenPairs.Count);
        Assert.Contains(p.W.Game.Log.Entries, e => e.Message == "Button is active: True - currentOrder: B, A");
    }
}
