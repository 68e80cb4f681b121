/*
 * Exercises the security office's camera manager in a built office that is advanced frame by
 * frame. The tests build a SecurityOfficeRig, step it so that the start code runs, then act on it
 * and read back the active camera, the lenses, the overlay, the name line and the monitor's
 * message. A button click goes through the half-second overlay before the camera changes, while a
 * direct SetActiveCamera call takes effect at once, so tests that aren't about the transition use
 * the direct call. Random waits are checked against ranges, widened by a frame because a change is
 * only seen after a step. The last test needs no office and builds two bare cameras instead.
 */
using NightShift.Host;

namespace NightShift.Game.Tests.Tools;

public class SecurityCameraTests
{
    const string Secret = "The reactor's secret is hidden in the shadows...";
    /// <summary>
    /// Length of one frame in seconds at 72 frames a second. It serves as the slack in timing
    /// checks: something due in the middle of a frame is noticed up to one frame late.
    /// </summary>
    const double Frame = 1.0 / 72;

    /// <summary>
    /// One step is enough for the manager to pick camera 0, switch the other three lenses off and
    /// replace the button labels with the camera codes. The lenses all draw into one shared
    /// texture, which the monitor displays, so just one may be enabled at a time.
    /// </summary>
    [Fact]
    public void Four_cameras_and_buttons_start_on_camera_0_with_the_codes_on_the_buttons()
    {
        var rig = new SecurityOfficeRig();
        rig.Game.Step();
        Assert.Same(rig.Cameras[0], rig.Manager.activeCamera);
        Assert.Equal([true, false, false, false], rig.Lenses.Select(l => l.Enabled));
        Assert.Equal(["CAM-0", "CAM-1", "CAM-2", "CAM-3"], Enumerable.Range(0, 4).Select(rig.Label));
        Assert.Equal("Room 0", rig.NameLine.Text);
        Assert.Same(rig.Shared, rig.Monitor.display!.Texture);
        Assert.All(rig.Lenses, l => Assert.Same(rig.Shared, l.TargetTexture));
        Assert.All(rig.Cameras, c => Assert.Same(rig.Shared, c.sharedRenderTexture));
        Assert.Equal("", rig.Message);
        Assert.False(rig.OverlayShown);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)] // the active camera's own button still runs the transition
    public void A_button_switches_its_camera_after_the_half_second_overlay(int button)
    {
        // Ten frames pass first, so the click falls in a running scene and not on its first frame.
        var rig = new SecurityOfficeRig();
        rig.Game.Step(10);
        rig.Buttons[button].Click();
        Assert.True(rig.OverlayShown);
        double took = rig.Until(() => !rig.OverlayShown, 1);
        // The overlay is due to go after 0.5 s, which is 36 frames. One more frame is allowed for
        // the step in which the test sees it gone, and 1e-6 for rounding.
        Assert.InRange(took, 0.5 - 1e-6, 0.5 + Frame + 1e-6);
        Assert.Same(rig.Cameras[button], rig.Manager.activeCamera);
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == button), rig.Lenses.Select(l => l.Enabled));
        Assert.Equal($"Room {button}", rig.NameLine.Text);
    }

    /// <summary>
    /// Two overlapping transitions run side by side. The press at 0 s ends at 0.5 s and the press
    /// at 0.25 s ends at 0.75 s, so at 0.45 s camera 0 is still active. Camera 1 then takes over at
    /// about 0.5 s, and camera 2 replaces it within the next 0.3 s. A second press therefore
    /// neither cancels nor restarts the first.
    /// </summary>
    [Fact]
    public void The_camera_stays_until_the_overlay_goes_and_the_last_press_to_end_wins()
    {
        var rig = new SecurityOfficeRig();
        rig.Game.Step();
        rig.Buttons[1].Click();
        rig.Game.Seconds(0.25);
        rig.Buttons[2].Click();
        rig.Game.Seconds(0.2);
        Assert.Same(rig.Cameras[0], rig.Manager.activeCamera);
        rig.Until(() => !rig.OverlayShown, 0.2); // the first transition hides the shared overlay
        Assert.Same(rig.Cameras[1], rig.Manager.activeCamera);
        rig.Until(() => rig.Manager.activeCamera == rig.Cameras[2], 0.3);
    }

    [Fact]
    public void The_Vozeza_camera_taunts_at_once_never_twice_and_the_line_clears_on_another_camera()
    {
        var rig = new SecurityOfficeRig();
        rig.Game.Step();
        rig.Buttons[3].Click();
        rig.Until(() => rig.Manager.activeCamera == rig.Vozeza, 1);
        Assert.Contains(rig.Message, rig.Manager.vozezaPhrases); // shown in the frame of the switch
        // The handle is kept in a local because the manager's own field is null once another
        // camera is active, and the test must still ask whether this very coroutine has ended.
        var phrases = rig.Manager.vozezaPhraseCoroutine;
        Assert.NotNull(phrases);

        // Activating the camera that is already active must leave its phrase coroutine alone. A
        // second one would write to the same message line in competition with the first.
        rig.Manager.SetActiveCamera(rig.Vozeza);
        Assert.Same(phrases, rig.Manager.vozezaPhraseCoroutine);

        rig.Buttons[1].Click();
        rig.Until(() => rig.Manager.activeCamera == rig.Cameras[1], 1);
        Assert.Equal("", rig.Message);
        Assert.Null(rig.Manager.vozezaPhraseCoroutine);
        Assert.True(phrases!.IsDone);
    }

    [Fact]
    public void The_phrase_table_has_31_entries_ending_with_the_secret_sentence()
    {
        var rig = new SecurityOfficeRig();
        Assert.Equal(31, rig.Manager.vozezaPhrases.Count);
        Assert.Equal("Radiation levels critical...", rig.Manager.vozezaPhrases[0]);
        Assert.Equal(Secret, rig.Manager.vozezaPhrases[30]);
    }

    [Fact]
    public void Phrases_change_every_3_to_7_seconds()
    {
        // A change is detected by comparing texts, so drawing the same phrase twice in a row would
        // go unseen and make one gap look like two. A hundred distinct phrases make that unlikely.
        var rig = new SecurityOfficeRig(configure: m => m.vozezaPhrases = Enumerable.Range(0, 100).Select(i => $"phrase {i}").ToList());
        rig.Game.Step();
        rig.Manager.SetActiveCamera(rig.Vozeza);
        var changes = new List<double>();
        string last = rig.Message;
        // 72 * 14 is 1008 frames, or 14 s.
        for (int f = 0; f < 72 * 14; f++) // inside the Vozeza camera's first 15 s
        {
            rig.Game.Step();
            if (rig.Message != last) { changes.Add(rig.Now); last = rig.Message; }
        }
        // Two changes are the least that give the loop below a gap to measure; with fewer it would
        // pass without checking anything.
        Assert.True(changes.Count >= 2);
        for (int i = 1; i < changes.Count; i++) Assert.InRange(changes[i] - changes[i - 1], 3 - 1e-6, 7 + Frame + 1e-6);
    }

    [Fact]
    public void The_secret_sentence_unlocks_Secret_Reader_every_time_it_is_drawn()
    {
        // With the secret as the sole phrase, each draw must pick it, whatever the random numbers
        // are.
        var rig = new SecurityOfficeRig(configure: m => m.vozezaPhrases = [Secret]);
        rig.Game.Step();
        rig.Manager.SetActiveCamera(rig.Vozeza);
        Assert.Equal(Secret, rig.Message);
        Assert.True(rig.Game.Unlocked("Secret Reader"));
        // The longest pause between phrases is 7 s, so after 7.1 s a second draw has taken place.
        // It asks for the achievement again, and the info line shows that the request arrived
        // although the achievement was already unlocked.
        rig.Game.Seconds(7.1);
        Assert.Contains("Achievement 'Secret Reader' est déjà débloqué.", rig.Game.Log.Lines(LogLevel.Info));
    }

    /// <summary>
    /// The absence is reported twice: once in the first frame, when the handler is looked up, and
    /// again when the secret is drawn. The draw must get through without an exception and unlock
    /// nothing.
    /// </summary>
    [Fact]
    public void Without_an_achievement_handler_the_secret_sentence_logs_an_error()
    {
        var rig = new SecurityOfficeRig(withAchievements: false, configure: m => m.vozezaPhrases = [Secret]);
        rig.Game.Step();
        Assert.Contains("AchievementHandler not found in the scene.", rig.Game.Log.Lines(LogLevel.Error));
        rig.Manager.SetActiveCamera(rig.Vozeza);
        Assert.Contains("AchievementHandler is not initialized.", rig.Game.Log.Lines(LogLevel.Error));
        Assert.False(rig.Game.Unlocked("Secret Reader"));
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(7UL)]
    [InlineData(42UL)]
    public void The_Vozeza_camera_and_its_button_come_and_go(ulong seed)
    {
        var rig = new SecurityOfficeRig(seed: seed);
        rig.Game.Step();
        Assert.True(rig.Vozeza.SceneObject.ActiveSelf);
        var changes = new List<(double Time, bool Shown)>();
        bool shown = true;
        // The first shown spell is measured from here, after the first step has started the
        // toggle.
        double start = rig.Now;
        while (rig.Now < start + 200)
        {
            rig.Game.Step();
            bool now = rig.Vozeza.SceneObject.ActiveSelf;
            // Compared after each step and not just at the changes, so camera and button may not
            // differ even for a single frame.
            Assert.Equal(now, rig.Buttons[3].SceneObject.ActiveSelf);
            if (now != shown) { changes.Add((rig.Now, now)); shown = now; }
        }
        // A cycle lasts at most 30 s shown plus 10 s hidden. Four of them take about 160 s and
        // bring eight changes, so 200 s is enough for any seed.
        Assert.True(changes.Count >= 8);
        double previous = start;
        foreach (var (time, nowShown) in changes)
        {
            // A hide ends a shown spell of 15..30 s; a show ends a hidden spell of 5..10 s.
            var (min, max) = nowShown ? (5.0, 10.0) : (15.0, 30.0);
            // Both ends of a spell are seen with up to a frame's delay, so the measured length may
            // be a frame short as well as a frame long.
            Assert.InRange(time - previous, min - Frame - 1e-6, max + Frame + 1e-6);
            previous = time;
        }
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(5UL)]
    [InlineData(9UL)]
    public void Hidden_while_on_the_monitor_the_Vozeza_camera_gives_way_to_another(ulong seed)
    {
        var rig = new SecurityOfficeRig(seed: seed);
        rig.Game.Step();
        rig.Manager.SetActiveCamera(rig.Vozeza);
        // A shown spell lasts at most 30 s, so 31 s covers the wait for any seed. The overlay is
        // already up in the frame in which the camera disappears.
        rig.Until(() => !rig.Vozeza.SceneObject.ActiveSelf, 31);
        Assert.True(rig.OverlayShown);
        // The replacement goes through the ordinary half-second transition; one extra frame lets
        // it finish. Which camera comes next is left open: it must be one of the rig's, but not
        // the hidden one.
        rig.Game.Seconds(0.5 + Frame);
        Assert.NotSame(rig.Vozeza, rig.Manager.activeCamera);
        Assert.Contains(rig.Manager.activeCamera!, rig.Cameras);
        Assert.Equal("", rig.Message);
        Assert.False(rig.OverlayShown);
    }

    [Fact]
    public void A_scramble_shows_the_overlay_for_exactly_2_s_and_changes_nothing_else()
    {
        var rig = new SecurityOfficeRig();
        rig.Game.Step();
        rig.Manager.SetActiveCamera(rig.Vozeza);
        // A second on the Vozeza camera gives the scramble a running phrase coroutine to leave
        // undisturbed.
        rig.Game.Seconds(1);
        var phrases = rig.Manager.vozezaPhraseCoroutine;
        var enabled = rig.Lenses.Select(l => l.Enabled).ToList();

        double at = rig.Now;
        rig.Manager.ScrambleCameras();
        Assert.True(rig.OverlayShown);
        rig.Until(() => !rig.OverlayShown, 3);
        // 2 s is exactly 144 frames of 1/72 s, so the end falls on a frame and can be compared to
        // six decimals without a frame of slack.
        Assert.Equal(2.0, rig.Now - at, 6);
        Assert.Same(rig.Vozeza, rig.Manager.activeCamera);
        Assert.Same(phrases, rig.Manager.vozezaPhraseCoroutine);
        Assert.False(phrases!.IsDone);
        Assert.Equal(enabled, rig.Lenses.Select(l => l.Enabled));
        Assert.Equal("Room 3", rig.NameLine.Text);
    }

    /// <summary>
    /// Four cameras with three buttons make the manager do none of its setup: no camera becomes
    /// active, no lens is switched off, and a click brings up no overlay.
    /// </summary>
    [Fact]
    public void Mismatched_lists_leave_the_office_inert()
    {
        var rig = new SecurityOfficeRig(cameras: 4, buttons: 3);
        rig.Game.Seconds(60);
        Assert.Null(rig.Manager.activeCamera);
        Assert.All(rig.Lenses, l => Assert.True(l.Enabled));
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal("CAM", rig.Label(i))); // the labels keep what the scene gave them
        Assert.True(rig.Vozeza.SceneObject.ActiveSelf); // the toggle never started
        rig.Buttons[1].Click();
        Assert.False(rig.OverlayShown);
    }

    /// <summary>
    /// The missing label costs an error message and nothing more. Button 2 still gets its code, so
    /// the labelling loop goes on past button 1, and button 1 still switches its camera.
    /// </summary>
    [Fact]
    public void A_button_without_a_label_is_reported_by_index_and_still_works()
    {
        var rig = new SecurityOfficeRig(buttonHasLabel: i => i != 1);
        rig.Game.Step();
        Assert.Contains("Camera button 1 has no TextLabel component among its children.", rig.Game.Log.Lines(LogLevel.Error));
        Assert.Equal("CAM-2", rig.Label(2));
        rig.Buttons[1].Click();
        rig.Until(() => rig.Manager.activeCamera == rig.Cameras[1], 1);
    }

    [Fact]
    public void A_camera_object_without_a_camera_is_skipped_quietly()
    {
        var rig = new SecurityOfficeRig();
        // Remove camera 1's lens before anything starts.
        rig.World.DestroyImmediate(rig.Lenses[1].SceneObject);
        rig.Game.Step();
        Assert.Null(rig.Cameras[1].cameraComponent);
        rig.Manager.SetActiveCamera(rig.Cameras[1]);
        // Lens 1 is left out because its object is destroyed. The switch still turns the other
        // three off and updates the name line.
        Assert.All(new[] { 0, 2, 3 }, i => Assert.False(rig.Lenses[i].Enabled));
        Assert.Equal("Room 1", rig.NameLine.Text);
        Assert.Equal(0, rig.Game.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// The camera starts at yaw 30 and pitch 10, so the right end is 30 + 45 = 75 degrees. Ends are
    /// compared with these fixed values and not with the previous end, so an error that grows from
    /// sweep to sweep would show up.
    /// </summary>
    [Fact]
    public void A_sweeping_camera_alternates_between_its_start_yaw_and_45_degrees_right_without_drifting()
    {
        var rig = new SecurityOfficeRig(configureCamera: (i, c) =>
        {
            if (i != 0) return;
            c.enableRotation = true;
            c.Transform.Rotation = MathUtil.Euler(10, 30, 0);
        });
        var cam = rig.Cameras[0];
        rig.Game.Step();
        Assert.True(cam.rotatingRight);
        var ends = new List<(double Time, float Yaw)>();
        bool right = cam.rotatingRight;
        while (rig.Now < 170)
        {
            rig.Game.Step();
            if (cam.rotatingRight != right) { right = cam.rotatingRight; ends.Add((rig.Now, cam.Transform.EulerAngles.Y)); }
            // A sweep covers 45 degrees in 6 s, so at 3 s the yaw should be near 30 + 22.5 = 52.5.
            if (rig.Now > 2.9 && rig.Now < 3.1) Assert.InRange(cam.Transform.EulerAngles.Y, 50f, 57.5f); // halfway through the first sweep
        }
        // An end comes about every 8 s, so 170 s leave room for the twenty asked for, even with
        // two frames lost on each.
        Assert.True(ends.Count >= 20);
        for (int i = 0; i < ends.Count; i++)
        {
            // The camera begins by turning right, so even entries are right ends at 75 and odd
            // ones are returns to 30.
            Assert.Equal(i % 2 == 0 ? 75f : 30f, ends[i].Yaw, 2);
            Assert.Equal(10f, rig.Cameras[0].Transform.EulerAngles.X, 2);
            if (i > 0) Assert.InRange(ends[i].Time - ends[i - 1].Time, 8 - 1e-6, 8 + 2 * Frame + 1e-6); // 6 s sweep, 2 s rest
        }
    }

    [Fact]
    public void The_retro_filter_adds_its_pass_to_its_camera_and_none_without_a_material()
    {
        var material = new Material(Material.Unlit, "Retro");
        Camera filtered = null!, plain = null!;
        var game = new GameTestWorld((w, _) =>
        {
            filtered = w.CreateObject("Filtered").AddComponent<Camera>();
            filtered.SceneObject.AddComponent<RetroCameraFilter>().retroMaterial = material;
            plain = w.CreateObject("Plain").AddComponent<Camera>();
            plain.SceneObject.AddComponent<RetroCameraFilter>();
        });
        game.Step();
        Assert.Equal([material], filtered.PostPasses);
        Assert.Empty(plain.PostPasses);
        // Disabling the filter must take its pass off the camera immediately: the list is read
        // without another step.
        filtered.SceneObject.GetComponent<RetroCameraFilter>()!.Enabled = false;
        Assert.Empty(filtered.PostPasses);
    }
}
