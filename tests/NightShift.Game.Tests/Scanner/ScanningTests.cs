/*
 * Checks the scanner's scanning mode from the trigger press to the result: progress, cancelling,
 * secrets, task completion, audio logs and highlights. Each test builds a ScannerRig through
 * InScannerMode, then aims, holds or releases the simulated trigger and lets frames pass before it
 * reads the screen, sounds, beam and scene objects. Progress depends on simulated time, so the
 * waits are chosen around the two-second scan time that Scannable gives by default. The "Overlay"
 * child of a target is how the tests see which object is highlighted.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Scanner;

public class ScanningTests
{
    /// <summary>
    /// The two spots lie 1.37 m apart at the same depth. With boxes 0.4 m wide that leaves a gap of
    /// almost a metre, so aiming at one does not touch the other.
    /// </summary>
    static readonly Vector3 Ahead = new(0.17f, 1.37f, 3f);
    static readonly Vector3 Aside = new(-1.2f, 1.37f, 3f);

    /// <summary>
    /// The description is derived from the name, so a test can write out the expected screen text:
    /// "Terminal" gives "About Terminal".
    /// </summary>
    static ScannableSpot Scannable(string name, Vector3 centre, string secret = "", float scanTime = 2f) =>
        new(ScannerRig.Box(name, centre), new ScanInfo(name, "About " + name, secret, scanTime));

    /// <summary>The scanner in its scanner mode, aimed at the first target.</summary>
    static ScannerRig InScannerMode(ScannerTargetsSpots targets, IReadOnlyList<TaskSpec>? tasks = null, float frameStep = 1f / 72f,
        Action<Level>? extra = null)
    {
        // One forward press reaches the scanner mode, and Forward also waits out the mode text so
        // that it no longer covers the screen. The hand is not turned here: a test that needs an
        // aim calls Aim or Work next.
        var r = new ScannerRig(targets, tasks, extra: extra, frameStep: frameStep);
        r.Forward(1);
        return r;
    }

    /// <summary>
    /// Cuts off the prefix and the last character, so "Scanning in progress: 42%" gives "42". The
    /// text must be a progress text; a shorter one makes the range throw.
    /// </summary>
    static string ProgressPercent(string screen) => screen["Scanning in progress: ".Length..^1];

    [Fact]
    public void A_two_second_scan_at_60_frames_a_second_counts_up_in_small_steps_and_completes_after_about_120_frames()
    {
        var r = InScannerMode(new([Scannable("Terminal", Ahead, "Badge PIN: 0451")], [], []),
            [new("Scan the terminal", TaskCategory.Scanning, 1, On: "Terminal")], frameStep: 1f / 60f);
        r.Aim("Terminal");
        r.HoldTrigger();
        var shown = new List<int>();
        // Starts at 1 because HoldTrigger has already stepped one frame. The limit of 200 ends the
        // loop if the scan never completes.
        int frames = 1;
        while (!r.Screen.StartsWith("Name:", StringComparison.Ordinal) && frames < 200)
        {
            if (r.Screen.StartsWith("Scanning in progress: ", StringComparison.Ordinal)) shown.Add(int.Parse(ProgressPercent(r.Screen)));
            r.Game.Step();
            frames++;
        }
        // Two seconds at 60 frames a second are 120 frames; the range allows for rounding and for
        // the frames around the start and the end.
        Assert.InRange(frames, 119, 123);
        // One frame adds 100 / 120, about 0.83 %, so neighbouring whole numbers are equal or one
        // apart. A larger step would mean that progress skipped or ran twice in a frame.
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.Second - p.First is >= 0 and <= 1), "the count goes up by about 0.8 % a frame");
        // The count stops at the first value at or above 100 %, which the last frame's time may push past it
        // (a count just under 100 already reads "100").
        Assert.InRange(shown[^1], 100, 102);
        Assert.True(shown.Count(v => v >= 100) <= 2);
        Assert.Equal("Name: Terminal\nDescription: About Terminal\nSecret Data: Badge PIN: 0451", r.Screen);
        Assert.True(r.Task("Scan the terminal").isCompleted);
        Assert.True(r.Success.IsPlaying);
        // A finished scan ends the action by itself; the highlight stays on the object.
        Assert.False(r.Scanner.isScanning);
        Assert.False(r.Tool.Beam.Enabled);
        Assert.False(r.Loading.IsPlaying);
        Assert.NotNull(r.Object("Terminal").Transform.Find("Overlay"));
    }

    [Fact]
    public void Releasing_the_trigger_mid_scan_cancels_it_without_completing()
    {
        var r = InScannerMode(new([Scannable("Terminal", Ahead)], [], []), [new("Scan", TaskCategory.Scanning, 1, On: "Terminal")]);
        r.Work("Terminal", 1.0);
        Assert.True(r.Loading.IsPlaying);
        // One second is half of the scan, and the pitch rests at 1, so a value above 1.4 shows
        // that it climbs with the progress.
        Assert.True(r.Loading.Pitch > 1.4f, "the loading sound's pitch shows the progress");
        r.ReleaseTrigger();
        Assert.Equal(NightShift.Game.Scanner.ScanHint, r.Screen);
        // Waits longer than the rest of the scan would take, so a scan that secretly ran on would
        // complete the task here.
        r.Game.Seconds(2);
        Assert.False(r.Task("Scan").isCompleted);
        Assert.False(r.Loading.IsPlaying);
        Assert.Equal(1f, r.Loading.Pitch);
        Assert.False(r.Tool.Beam.Enabled);
        Assert.Null(r.Object("Terminal").Transform.Find("Overlay"));
    }

    [Fact]
    public void Switching_mode_mid_scan_stops_the_scan_and_its_loop_sound()
    {
        var r = InScannerMode(new([Scannable("Terminal", Ahead)], [], []), [new("Scan", TaskCategory.Scanning, 1, On: "Terminal")]);
        r.Work("Terminal", 1.0);
        // The trigger stays down, so the change of mode alone has to end the scan and clean up the
        // beam, sound and highlight.
        r.Press(XRControl.SecondaryButton);
        Assert.Equal("Default Mode", r.Screen);
        Assert.False(r.Scanner.isScanning);
        Assert.False(r.Loading.IsPlaying);
        Assert.False(r.Tool.Beam.Enabled);
        Assert.Null(r.Object("Terminal").Transform.Find("Overlay"));
        r.Game.Seconds(2);
        Assert.False(r.Task("Scan").isCompleted);
    }

    [Fact]
    public void Scanning_an_object_twice_collects_its_secret_once()
    {
        var r = InScannerMode(new([Scannable("Logbook", Ahead, "Door code: 4-7-1-9")], [], []));
        // The 0.2 s beyond the scan time make sure the scan has finished.
        r.Work("Logbook", 2.2);
        // Out of the mode and back: the scan is over and the object can be scanned again.
        r.Reenter();
        // Reenter let go of the trigger but did not turn the hand, so the beam still meets the
        // logbook without another Aim.
        r.HoldTrigger();
        r.Game.Seconds(2.2);
        // The secret line is left out the second time because the secret has already been
        // collected.
        Assert.Equal("Name: Logbook\nDescription: About Logbook", r.Screen);
        Assert.Equal(["Door code: 4-7-1-9"], r.Scanner.importantData);
        r.ReleaseTrigger();
        // Two modes further on is the list of collected data, where the secret must appear just
        // once.
        r.Forward(2);
        Assert.Equal("Important Data:\n- Door code: 4-7-1-9\n", r.Screen);
    }

    [Fact]
    public void Holding_on_after_a_finished_scan_does_not_scan_the_same_object_again()
    {
        var r = InScannerMode(new([Scannable("Logbook", Ahead, "Code")], [], []));
        r.Work("Logbook", 2.2);
        // Unlike Reenter, this lets go of the trigger without leaving the mode, and the finished
        // object is still remembered.
        r.ReleaseTrigger();
        r.HoldTrigger();
        r.Game.Seconds(2.5);
        Assert.StartsWith("Name: Logbook", r.Screen);
        // A repeated scan would have ended within the 2.5 s and started the success sound again.
        Assert.False(r.Success.IsPlaying);
    }

    [Fact]
    public void The_beam_leaving_the_object_halfway_resets_the_scan_which_starts_again_from_zero()
    {
        var r = InScannerMode(new([Scannable("Terminal", Ahead)], [], []));
        r.Work("Terminal", 1.0);
        var box = r.Object("Terminal").GetComponent<Collider>()!;
        box.Enabled = false; // nothing left where the beam was locked
        r.Game.Step(2);
        // The trigger is still down, so the screen goes back to searching rather than to the hint,
        // and the loop sound plays on at its resting pitch.
        Assert.Equal(NightShift.Game.Scanner.ScanSearchingText, r.Screen);
        Assert.Null(r.Object("Terminal").Transform.Find("Overlay"));
        Assert.True(r.Loading.IsPlaying);
        Assert.Equal(1f, r.Loading.Pitch);
        box.Enabled = true;
        r.Game.Step(2);
        // A resumed scan would show about 50. Starting from zero, two frames of 1/72 s out of 2 s
        // make about 1.4 %.
        Assert.InRange(int.Parse(ProgressPercent(r.Screen)), 0, 3);
    }

    [Fact]
    public void A_new_object_under_the_beam_takes_the_highlight_from_the_last_one()
    {
        var r = InScannerMode(new([Scannable("Left", Aside), Scannable("Right", Ahead)], [], []));
        r.Work("Left", 2.2);
        r.ReleaseTrigger();
        Assert.NotNull(r.Object("Left").Transform.Find("Overlay"));
        // Half a second is far too short to finish the scan: the highlight moves when the new scan
        // starts, not when it completes.
        r.Work("Right", 0.5);
        Assert.NotNull(r.Object("Right").Transform.Find("Overlay"));
        Assert.Null(r.Object("Left").Transform.Find("Overlay"));
    }

    /// <summary>
    /// Collecting needs a secret on the object. Listening stays open here because no
    /// scanCompleteSound is set; the audio log test sets one and completes such a task. A repair is
    /// not done by scanning, with or without a secret.
    /// </summary>
    [Theory]
    [InlineData(TaskCategory.Scanning, "", true)]
    [InlineData(TaskCategory.CollectingData, "Secret", true)]
    [InlineData(TaskCategory.CollectingData, "", false)]
    [InlineData(TaskCategory.ListeningToAudioLogs, "", false)]
    [InlineData(TaskCategory.Repairing, "Secret", false)]
    public void A_scan_completes_the_objects_task_only_for_the_categories_a_scan_can_do(TaskCategory category, string secret, bool completed)
    {
        var r = InScannerMode(new([Scannable("Thing", Ahead, secret)], [], []), [new("Task", category, 1, On: "Thing")]);
        r.Work("Thing", 2.2);
        Assert.Equal(completed, r.Task("Task").isCompleted);
        // The log line depends on the task's category as well as the secret: the Repairing row has
        // a secret and still expects no line.
        Assert.Equal(category == TaskCategory.CollectingData && secret != "" ? 1 : 0,
            r.Game.Log.Lines(LogLevel.Info).Count(l => l == "Collected secret data: Secret"));
    }

    /// <summary>
    /// "First" belongs to no target and stays open, so priority 2 is blocked while the scan itself
    /// still shows its result. The count of one shows that the refusal is not repeated each frame.
    /// </summary>
    [Fact]
    public void A_scan_task_behind_an_open_lower_priority_stays_open_with_the_managers_refusal()
    {
        var r = InScannerMode(new([Scannable("Thing", Ahead)], [], []),
            [new("First", TaskCategory.Miscellaneous, 1), new("Scan the thing", TaskCategory.Scanning, 2, On: "Thing")]);
        r.Work("Thing", 2.2);
        Assert.StartsWith("Name: Thing", r.Screen);
        Assert.False(r.Task("Scan the thing").isCompleted);
        Assert.Equal(1, r.Warnings("Task Scan the thing cannot be completed yet."));
    }

    [Fact]
    public void An_audio_log_plays_after_the_scan_under_a_blue_overlay_that_swells_with_it_and_goes_when_it_ends()
    {
        // One second of a 440 Hz tone at 48 kHz. Its peak falls from 0.8 to 0.16 halfway through,
        // so the loudness that drives the overlay is not constant.
        var tone = new AudioClip("Log", Enumerable.Range(0, 48000).Select(i => 0.8f * MathF.Sin(i * 2 * MathF.PI * 440 / 48000) * (i < 24000 ? 1f : 0.2f)).ToArray());
        var r = InScannerMode(new([Scannable("Recorder", Ahead)], [], []), [new("Listen", TaskCategory.ListeningToAudioLogs, 1, On: "Recorder")],
            extra: level => level.World.Find("Recorder")!.GetComponent<ScannableObject>()!.scanCompleteSound = tone);
        r.Work("Recorder", 2.2);
        Assert.EndsWith("\nSound detected!", r.Screen);
        Assert.True(r.Task("Listen").isCompleted);
        Assert.Contains("Audio log detected!", r.Game.Log.Lines(LogLevel.Info));
        var log = r.Object("Recorder").GetComponent<ScannableObject>()!;
        Assert.True(log.audioSource!.IsPlaying);
        var overlay = log.soundOverlay!;
        Assert.Equal("SoundOverlay", overlay.Name);
        Assert.Equal(new Color(0f, 0f, 1f, 0.35f), log.soundOverlayMaterial!.Color);
        var scales = new List<float>();
        // Forty frames at 1/72 s are about 0.56 s, which covers what is left of the loud half
        // while the clip still plays.
        for (int i = 0; i < 40; i++) { r.Game.Step(); scales.Add(overlay.Transform.LocalScale.X); }
        Assert.All(scales, s => Assert.InRange(s, 1f, 2f));
        Assert.True(scales.Max() > 1.05f, "the overlay swells with the sound");
        Assert.InRange(log.pointLight!.Intensity, 1f, 5f);
        // Longer than the one-second clip, so the log has ended and its overlay must be gone.
        r.Game.Seconds(1.2);
        Assert.False(log.audioSource.IsPlaying);
        Assert.True(overlay.IsDestroyed);
        Assert.Null(log.soundOverlay);
    }

    [Fact]
    public void The_scan_overlay_of_an_object_made_of_parts_covers_the_object_where_it_stands()
    {
        // The spot gives the middle of the base: 1.1 plus half of 0.55 puts the centre at 1.375 m,
        // about the height of the other targets. The yaw makes a misplaced or unturned overlay
        // easier to notice.
        var terminal = new ScannableSpot(new PropSpot("Terminal", new(0.17f, 1.1f, 3f), new(0.6f, 0.55f, 0.45f), PropLook.Terminal, Yaw: 30f),
            new ScanInfo("Terminal", "A terminal"));
        var r = InScannerMode(new([terminal], [], []));
        r.Aim("Terminal");
        r.HoldTrigger();
        r.Game.Step(3);
        var overlay = r.Object("Terminal").Transform.Find("Overlay")!;
        Assert.Equal(new Vector3(1.05f), overlay.LocalScale);
        var drawn = overlay.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Same(r.Scanner.scanningMaterial, drawn.SharedMaterial);
        var solid = r.Object("Terminal").GetComponent<Collider>()!.Bounds;
        Assert.True(Vector3.Distance(solid.Center, drawn.Bounds.Center) < 0.05f, $"overlay at {drawn.Bounds.Center}, object at {solid.Center}");
        // Only the height is compared, because turning about the vertical axis does not change it.
        // At a scale of 1.05, a 0.55 m object gets an overlay of about 0.58 m, inside the range.
        Assert.InRange(drawn.Bounds.Size.Y, solid.Size.Y * 0.95f, solid.Size.Y * 1.1f);
        Assert.Equal(r.Scanner.scanningMaterial!.Color, overlay.SceneObject.GetComponent<Light>()!.Color);
    }
}
