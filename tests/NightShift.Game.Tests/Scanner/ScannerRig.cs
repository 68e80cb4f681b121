using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Scanner;

/// <summary>
/// A room for scanner tests, built with the scanner's parts: the player rig at the origin facing +Z,
/// the scanner in one of its hands (grip held), the targets and tasks the test asks for, and a
/// scripted player whose presses and aim reach the game only through the simulated devices.
/// </summary>
public sealed class ScannerRig
{
    public const XRNode Right = XRNode.RightHand, Left = XRNode.LeftHand;

    public GameTestWorld Game { get; }
    public ScriptedInput Input { get; }
    public ScannerPart.Handles Tool { get; private set; } = null!;
    public ScannerTargetsPart.Handles Targets { get; private set; } = null!;
    public TaskListPart.Handles? Tasks { get; private set; }
    public PlayerRig Rig => Game.Level.Rig!;
    public XRNode Hand { get; }

    public NightShift.Game.Scanner Scanner => Tool.Scanner;
    public string Screen => Tool.Screen.Text;
    public AudioSource Loading => Scanner.loadingAudioSource!;
    public AudioSource Success => Scanner.successAudioSource!;

    /// <summary>Builds the room; <paramref name="extra"/> adds what a test needs besides the parts, before the first frame.</summary>
    public ScannerRig(ScannerTargetsSpots? targets = null, IReadOnlyList<TaskSpec>? tasks = null, XRNode hand = Right, bool hold = true,
        bool taskManager = true, Action<Level>? extra = null, float frameStep = 1f / 72f, Func<Level, INonEuclideanDoorFrame>? door = null)
    {
        Hand = hand;
        Game = new GameTestWorld(level =>
        {
            Tool = ScannerPart.Build(level, new ToolSpot(new Vector3(0f, 0.9f, 1f), Quaternion.Identity));
            // A floor under the room: loose things rest on it.
            level.Kit.Span("Floor", new(-6f, -0.2f, -3f), new(6f, 0f, 9f), level.Palette.Concrete);
            Targets = ScannerTargetsPart.Build(level, targets ?? new ScannerTargetsSpots([], [], []), door: door?.Invoke(level));
            if (taskManager) Tasks = TaskListPart.Build(level, tasks ?? [], Targets.Objects);
            extra?.Invoke(level);
        }, new BasicsSpec { Player = new RigStart(Vector3.Zero, 0f) }, sceneName: "Scanner Test", buildIndex: 10, frameStep: frameStep);
        Input = new ScriptedInput(Game.World, frameStep).Attach(Game.Runner);
        Game.Step();
        if (hold) Take();
        Game.Step(2);
    }

    /// <summary>Grips and puts the scanner in the rig's hand.</summary>
    public void Take()
    {
        Input.Hold(Hand, XRControl.Grip);
        ScannerPart.GiveTo(Tool, Rig[Hand].Direct);
    }

    public SceneObject Object(string name) => Targets.Objects[name];
    public Task Task(string name) => Tasks!.Tasks[name];

    /// <summary>One press of a face button (of the given hand) for a frame, and the frame it is let go in.</summary>
    public void Press(XRControl button, XRNode? hand = null)
    {
        Input.Press(hand ?? Hand, button, 1);
        Game.Step(2);
    }

    /// <summary>Presses the primary button <paramref name="times"/> times, a frame apart, then waits out the mode text.</summary>
    public void Forward(int times)
    {
        for (int i = 0; i < times; i++) Press(XRControl.PrimaryButton);
        Game.Seconds(1.1);
    }

    public void HoldTrigger()
    {
        Input.Hold(Hand, XRControl.Trigger);
        Game.Step();
    }

    public void ReleaseTrigger()
    {
        Input.Release(Hand, XRControl.Trigger);
        Game.Step();
    }

    /// <summary>Turns the holding hand so the beam leaves the lens towards a world point (a few frames to settle).</summary>
    public void Aim(Vector3 point)
    {
        for (int i = 0; i < 3; i++)
        {
            var along = Rig.CameraOffset.InverseTransformDirection(point - Tool.BeamOrigin.Position);
            Input.AimHand(Hand, along);
            Game.Step();
        }
    }

    public void Aim(string name) => Aim(Object(name).Transform.Position);

    /// <summary>Aims at a point and holds the trigger on it for a while.</summary>
    public void Work(Vector3 point, double seconds)
    {
        Aim(point);
        HoldTrigger();
        Game.Seconds(seconds);
    }

    public void Work(string name, double seconds) => Work(Object(name).Transform.Position, seconds);

    /// <summary>Lets go of the trigger, steps back a mode and forward again: the last action is over and may start afresh.</summary>
    public void Reenter()
    {
        ReleaseTrigger();
        Press(XRControl.SecondaryButton);
        Press(XRControl.PrimaryButton);
    }

    /// <summary>Where the beam leaves the scanner held at rest: targets on this line are hit without aiming.</summary>
    public Vector3 BeamStart => Tool.BeamOrigin.Position;

    public double Now => Game.World.Time.TimeAsDouble;

    public int Warnings(string text) => Game.Log.Lines(LogLevel.Warning).Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>A plain box target whose centre is at <paramref name="centre"/>.</summary>
    public static PropSpot Box(string name, Vector3 centre, float size = 0.4f, float mass = 0f) =>
        new(name, centre - new Vector3(0f, size / 2f, 0f), new Vector3(size), PropLook.Crate, Mass: mass);
}
