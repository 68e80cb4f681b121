using System.Numerics;
using NightShift.Game;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Sim;

/// <summary>
/// A player trying the scanner in "10 Scanner Room": takes it from the table, steps through its six
/// modes (forward, one back), scans the terminal, the tape recorder, the logbook and the generator,
/// repairs the generator, pulls the crate, reads the task list and the collected data, and then keeps
/// pulling the crate. It holds the scanner where the desktop view holds a tool, in front of the face,
/// and reads the scanner's screen as a player would; everything it does goes through the devices.
/// </summary>
public sealed class ScannerAutopilot : IAutopilot
{
    const XRNode Right = XRNode.RightHand, Left = XRNode.LeftHand;
    const double ModeShowSeconds = 1.4, AimSeconds = 0.6;

    /// <summary>One stage of the session: what it starts with, what it does every frame, and when it is over.</summary>
    sealed record Stage(string What, Action? Enter, Func<double, bool> Done);

    readonly ScriptedInput input;
    readonly List<Stage> stages = new();
    Scene? scene;
    PlayerRig? rig;
    ScannerPart.Handles? tool;
    int current;
    double stageStart;
    bool entered, holding;
    Func<Vector3?> aim = () => null;

    public ScannerAutopilot(GameWorld world, float frameStep) => input = new ScriptedInput(world, frameStep);

    /// <summary>The stage it is at (for tests and traces).</summary>
    public string Doing => current < stages.Count ? stages[current].What : "done";

    public string Status => Doing;

    public void BeforeFrame(GameWorld w)
    {
        if (w.Scenes.ActiveScene != scene) OnScene(w);
        if (rig != null && tool != null) Think(w.Time.TimeAsDouble);
        input.BeforeFrame(w);
    }

    void OnScene(GameWorld w)
    {
        scene = w.Scenes.ActiveScene;
        input.Rest();
        rig = PlayerRig.Find(w);
        var scanner = w.FindFirst<Scanner>();
        tool = scanner == null ? null : new ScannerPart.Handles(scanner, scanner.grabInteractable ?? scanner.GetComponent<XRGrabInteractable>()!,
            scanner.displayText!, scanner.lineRenderer!, scanner.lineRendererStartPoint ?? scanner.Transform);
        holding = false;
        current = 0;
        entered = false;
        stages.Clear();
        if (scanner != null && rig != null) Plan(w);
    }

    void Think(double now)
    {
        if (current < stages.Count)
        {
            var s = stages[current];
            if (!entered)
            {
                entered = true;
                stageStart = now;
                s.Enter?.Invoke();
            }
            if (s.Done(now - stageStart))
            {
                current++;
                entered = false;
            }
        }
        var point = aim();
        if (point is Vector3 p) LookAt(p);
        if (holding) HoldScanner(point);
    }

    void Plan(GameWorld w)
    {
        Vector3 Of(string name) => w.Find(name)?.Transform.Position ?? Vector3.Zero;
        var scanner = tool!.Scanner;
        Vector3 ahead = new(0.35f, 1.45f, 4f);

        Add("settle", null, t => t > 0.8);
        Add("walk to the table", () => aim = () => scanner.Transform.Position, _ => WalkTo(ScannerRoomLayout.ByTheTable, 0.08f));
        Add("reach for the scanner", () => input.ReachTo(Right, scanner.Transform.Position, 0.4), t => t > 0.5);
        Add("grip", () => input.Hold(Right, XRControl.Grip), t => tool.Grab.IsSelected || t > 2);
        Add("lift it", () => { holding = true; aim = () => ahead; }, t => t > 0.8);
        for (int i = 0; i < 6; i++) Press(XRControl.PrimaryButton, "next mode");
        Press(XRControl.SecondaryButton, "previous mode");
        Press(XRControl.PrimaryButton, "next mode");
        Press(XRControl.PrimaryButton, "to the scanner mode");

        foreach (var target in new[] { "Old Terminal", "Tape Recorder", "Guard's Logbook", "Broken Generator" })
        {
            Add("aim at " + target, () => aim = () => Of(target), t => t > AimSeconds);
            // Done when the count has run on the screen and the findings replaced it.
            bool counting = false;
            Add("scan " + target, () => input.Hold(Right, XRControl.Trigger), t =>
            {
                counting |= Screen().StartsWith("Scanning", StringComparison.Ordinal);
                return (counting && Screen().StartsWith("Name:", StringComparison.Ordinal)) || t > 6;
            });
            Add("read about " + target, () => input.Release(Right, XRControl.Trigger), t => t > 1.2);
        }

        Add("look up", () => aim = () => ahead, t => t > 0.3);
        for (int i = 0; i < 3; i++) Press(XRControl.PrimaryButton, "to the repair mode");
        Add("aim at the generator", () => aim = () => Of("Broken Generator"), t => t > AimSeconds);
        bool repaired = false;
        Add("repair the generator", () => input.Hold(Right, XRControl.Trigger), t =>
        {
            repaired |= Screen().StartsWith("Repaired:", StringComparison.Ordinal);
            return (repaired && !tool.Beam.Enabled) || t > 12;
        });
        Add("let go of the trigger", () => input.Release(Right, XRControl.Trigger), t => t > 0.8);

        Press(XRControl.PrimaryButton, "to the gravity gun");
        Add("aim at the crate", () => aim = () => Of("Supply Crate"), t => t > AimSeconds);
        Add("pull the crate", () => input.Hold(Right, XRControl.Trigger), t => t > 1.5);
        Add("let the crate go", () => input.Release(Right, XRControl.Trigger), t => t > 1.5);

        Add("look up again", () => aim = () => ahead, t => t > 0.3);
        for (int i = 0; i < 3; i++) Press(XRControl.PrimaryButton, "to the task list", 2.0);
        Press(XRControl.PrimaryButton, "to the collected data", 2.0);
        for (int i = 0; i < 2; i++) Press(XRControl.PrimaryButton, "back to the gravity gun");

        // From here on the scanner pulls the crate for as long as the session lasts.
        Add("find the crate", () => aim = () => Of("Supply Crate"), t => t > AimSeconds);
        Add("keep pulling the crate", () => input.Hold(Right, XRControl.Trigger), _ => false);
    }

    void Add(string what, Action? enter, Func<double, bool> done) => stages.Add(new Stage(what, enter, done));

    void Press(XRControl button, string what, double show = ModeShowSeconds) =>
        Add(what, () => input.Press(Right, button, 2), t => t > show);

    string Screen() => tool?.Screen.Text ?? "";

    /// <summary>The scanner where the desktop view holds a tool (the hand's rest place before the face), its beam on the point.</summary>
    void HoldScanner(Vector3? point) => RigMoves.HoldTool(input, rig!, Right, tool!.BeamOrigin, point);

    bool WalkTo(Vector3 target, float tolerance) => RigMoves.WalkTo(input, rig!, target, tolerance);

    void LookAt(Vector3 point) => RigMoves.LookAt(input, rig!, point);
}
