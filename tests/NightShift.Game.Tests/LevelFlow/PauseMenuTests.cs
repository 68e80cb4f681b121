/*
 * Checks a level's pause menu: opening and closing it with the left controller, its glide to a
 * place before the head, its pages, leaving for the main menu and the orientation reset. Build
 * takes a level with a player rig from GameTestWorld, frees the head from its tracking driver,
 * lets a test arrange the scene and steps the first frame. PressMenu feeds controller states to
 * the XRInputSystem, while page buttons are clicked directly. The menu's target follows from the
 * head's pose within the rig, so moving either one moves the target while the menu is open.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.LevelFlow;

public class PauseMenuTests
{
    /// <summary>A level with the player rig and the pause menu as every level builds them.</summary>
    sealed class Pause
    {
        public GameTestWorld W = null!;
        public PauseMenuManager P = null!;
        public SceneObject Canvas => P.gameMenuCanvas!;
        public SceneObject PausePage => P.pauseMenu!;
        public SceneObject OptionsPage => P.optionsMenu!;
        /// <summary>The tracking space the head moves in, which the orientation reset moves.</summary>
        public SceneObject Rig => P.playerCamera!;
        public Camera Head = null!;
        public Button Resume => P.resumeButton!;
        public Button Options => P.optionsButton!;
        public Button Leave => P.leaveButton!;
        public Button Reset => P.resetOrientationButton!;
        public Button Back => P.backButton!;
        public Button[] All => [Resume, Options, Leave, Reset, Back];

        /// <summary>
        /// Takes two frames: one with the button down and one with it up. The release matters,
        /// because without it the next call would look like a button still held and not like a new
        /// press.
        /// </summary>
        public void PressMenu()
        {
            var xr = W.World.GetSystem<XRInputSystem>();
            xr.SetState(XRNode.LeftHand, new InputDeviceState { Connected = true, Tracked = true, DeviceRotation = Quaternion.Identity, MenuButton = true });
            W.Step();
            xr.SetState(XRNode.LeftHand, new InputDeviceState { Connected = true, Tracked = true, DeviceRotation = Quaternion.Identity });
            W.Step();
        }
    }

    /// <summary>
    /// The arrange callback runs after the defaults and before the first frame, so it can change
    /// the head's pose or remove a reference before the menu starts.
    /// </summary>
    static Pause Build(Action<Pause>? arrange = null)
    {
        var p = new Pause();
        var basics = GameTestWorld.Basics(useClock: true) with { Player = new RigStart(Vector3.Zero, 0f), PauseMenu = true };
        p.W = new GameTestWorld(level =>
        {
            p.P = level.PauseMenu!;
            p.Head = level.Rig!.Head;
            // The head is not driven by a device in these tests: it stays where the test puts it.
            p.Head.GetComponent<TrackedPoseDriver>()!.Enabled = false;
            p.Canvas.Transform.Position = new Vector3(-4f, 1f, 0f);
            arrange?.Invoke(p);
        }, basics);
        p.W.Step();
        return p;
    }

    [Fact]
    public void The_menu_button_opens_the_menu_gliding_from_where_it_was_and_a_second_press_closes_it_in_place()
    {
        var p = Build();
        Assert.False(p.Canvas.ActiveSelf);
        Assert.False(p.P.isMenuActive);
        var start = p.Canvas.Transform.Position;

        p.PressMenu();
        Assert.True(p.P.isMenuActive);
        Assert.True(p.Canvas.ActiveSelf);
        Assert.True(p.PausePage.ActiveSelf);
        Assert.False(p.OptionsPage.ActiveSelf);
        var target = new Vector3(0f, 1.6f, 2f); // two metres before the head, at eye height
        Assert.Equal(target, p.P.targetPosition);
        // Two frames of gliding (the press frame and the release frame), not a jump.
        float expected = Vector3.Distance(start, target) * MathF.Pow(1f - 2f / 72f, 2);
        // Each frame leaves 1 - 2/72 of the remaining way. From (-4, 1, 0) the distance is about
        // 4.512, and two frames leave 4.512 * 0.945, about 4.265.
        Assert.Equal(expected, Vector3.Distance(p.Canvas.Transform.Position, target), 3);

        p.W.Seconds(1);
        var shown = p.Canvas.Transform.Position;
        var shownTarget = p.P.targetPosition;
        p.Rig.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f); // the head turns while the menu closes
        p.PressMenu();
        Assert.False(p.P.isMenuActive);
        Assert.False(p.Canvas.ActiveSelf);
        Assert.Equal(shown, p.Canvas.Transform.Position);
        // The turned rig would have moved the target if the menu still followed the head; a closed
        // menu must keep both its position and its target.
        Assert.Equal(shownTarget, p.P.targetPosition);
        p.W.Seconds(1);
        Assert.Equal(shown, p.Canvas.Transform.Position);

        // Opened again, it starts from where it was left, towards the new place on the right.
        p.PressMenu();
        Assert.True(p.P.isMenuActive);
        // The new place is about 3 m away and two frames cover some 5.5 percent of that, about
        // 0.17 m, so a jump to the target would fail here.
        Assert.True(Vector3.Distance(p.Canvas.Transform.Position, shown) < 0.2f);
        p.W.Seconds(5);
        Assert.True(Vector3.Distance(p.Canvas.Transform.Position, new Vector3(2f, 1.6f, 0f)) < 0.01f);
        // The canvas's forward axis runs along the player's view, not against it: from the head at
        // the origin to the canvas at x = 2 it is +X.
        Assert.Equal(1f, Vector3.Dot(p.Canvas.Transform.Forward, Vector3.UnitX), 3); // faces the player
    }

    [Fact]
    public void The_clock_keeps_running_while_the_menu_is_open()
    {
        var p = Build();
        p.PressMenu();
        // Read after the press, so its two frames are not counted, and the next ten seconds hold
        // exactly ten clock steps.
        float before = p.W.LevelManager.currentTime;
        p.W.Seconds(10);
        Assert.True(p.P.isMenuActive);
        Assert.Equal(before + 10f, p.W.LevelManager.currentTime);
    }

    [Fact]
    public void Options_and_back_switch_the_pages_and_resume_closes()
    {
        var p = Build();
        p.PressMenu();
        p.Options.Click();
        Assert.False(p.PausePage.ActiveSelf);
        Assert.True(p.OptionsPage.ActiveSelf);
        p.Back.Click();
        Assert.True(p.PausePage.ActiveSelf);
        Assert.False(p.OptionsPage.ActiveSelf);
        p.Options.Click();
        // Closes the menu while the options page is showing; the following press must not bring
        // that page back.
        p.PressMenu();
        p.PressMenu();
        Assert.True(p.PausePage.ActiveSelf); // reopening shows the pause page
        p.Resume.Click();
        Assert.False(p.P.isMenuActive);
        Assert.False(p.Canvas.ActiveSelf);
    }

    [Fact]
    public void Leaving_disables_every_button_and_loads_the_menu_once_without_touching_the_death_keys()
    {
        var p = Build();
        p.W.Prefs.SetString("LastKilledBy", "Revad (EAGLE-TC47)");
        p.PressMenu();
        p.Leave.Click();
        p.Leave.Click();
        Assert.All(p.All, b => Assert.False(b.Interactable));
        // Leaving a level keeps the record of the last death, whereas choosing a level in the main
        // menu deletes it.
        Assert.Equal("Revad (EAGLE-TC47)", p.W.Prefs.GetString("LastKilledBy"));
        p.W.Seconds(1);
        Assert.Equal(1, p.W.SceneIndex);
        Assert.Equal(1, p.W.Loads(1));
    }

    [Fact]
    public void Resetting_the_orientation_puts_the_head_back_over_the_origin_looking_forward()
    {
        var p = Build(x =>
        {
            x.Head.Transform.LocalPosition = new Vector3(0.3f, 1.6f, 0f);
            x.Head.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
        });
        var xr = p.W.World.GetSystem<XRInputSystem>();
        p.PressMenu();
        p.Reset.Click();
        Assert.Equal(1, xr.RecenterCount);

        var rig = p.Rig.Transform;
        // The head looks 90 degrees right, so the rig turns 90 degrees left. That swings the
        // head's offset from (0.3, 0) in x and z to (0, 0.3), and moving the rig by -0.3 in z
        // brings the head back over the origin; its height stays at 1.6.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -0.3f), rig.LocalPosition) < 1e-5f, rig.LocalPosition.ToString());
        Assert.Equal(270f, rig.LocalEulerAngles.Y, 3); // turned 90 degrees left
        var head = p.Head.Transform;
        Assert.Equal(0f, head.Position.X, 4);
        Assert.Equal(0f, head.Position.Z, 4);
        Assert.Equal(1.6f, head.Position.Y, 4);
        Assert.Equal(1f, Vector3.Dot(head.Forward, Vector3.UnitZ), 4);
    }

    /// <summary>
    /// Turning the rig also swings an off-centre head around, so the shift has to be worked out for
    /// the turned head. Rows with both a yaw and an offset would fail if the two were corrected
    /// independently.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(45f, 0.2f, -0.4f)]
    [InlineData(-120f, -0.5f, 0.7f)]
    [InlineData(180f, 0f, 1f)]
    public void The_reset_cancels_any_head_pose(float yaw, float x, float z)
    {
        var p = Build(s =>
        {
            s.Head.Transform.LocalPosition = new Vector3(x, 1.7f, z);
            s.Head.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
        });
        p.P.ResetPlayerOrientation();
        var head = p.Head.Transform;
        Assert.True(MathF.Abs(head.Position.X) < 1e-4f && MathF.Abs(head.Position.Z) < 1e-4f, head.Position.ToString());
        Assert.Equal(1f, Vector3.Dot(head.Forward, Vector3.UnitZ), 4);
    }

    [Fact]
    public void Without_a_player_camera_the_reset_warns_and_the_menu_stays_put()
    {
        // Rig reads this same field and is null in this test, so only the canvas can be looked at.
        var p = Build(x => x.P.playerCamera = null);
        p.P.ResetPlayerOrientation();
        Assert.True(p.W.Log.Contains("Player Camera is not assigned"));
        var at = p.Canvas.Transform.Position;
        p.PressMenu();
        p.W.Seconds(1);
        Assert.True(p.P.isMenuActive);
        Assert.Equal(at, p.Canvas.Transform.Position);
    }
}
