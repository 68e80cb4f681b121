/*
 * Tests what helps a new player at a keyboard: a grip key that toggles, hints that name the right
 * keys, and the brightness curve. The small tests drive GripToggle, HintText and ViewOptions
 * alone. The last one joins the pieces in the real attic scene, where the toggle's answer feeds
 * the device simulator, which reports back whether the hand holds something.
 */
using System.Numerics;
using NightShift.Desktop.Input;
using NightShift.Game;
using NightShift.Host;

namespace NightShift.Desktop.Tests;

/// <summary>A newcomer's controls at the desk: the grip that toggles, the hints in the desktop's keys, the brightness curve.</summary>
public class NewcomerControlsTests
{
    /// <summary>
    /// Grip and world advance by this same step, so frame counts turn into seconds: 60 frames are
    /// one second.
    /// </summary>
    const float Dt = 1f / 60f;

    [Fact]
    public void A_toggled_grip_holds_from_one_press_to_the_next_and_a_held_key_changes_nothing()
    {
        var grip = new GripToggle();
        Assert.True(grip.Update(down: true, toggle: true, holding: false, Dt));
        for (int i = 0; i < 30; i++) Assert.True(grip.Update(down: true, toggle: true, holding: true, Dt)); // still down
        for (int i = 0; i < 120; i++) Assert.True(grip.Update(down: false, toggle: true, holding: true, Dt)); // let go of the key: still held
        // The key was up in the frames before, so this counts as a new press. The first loop shows
        // that a key kept down does not.
        Assert.False(grip.Update(down: true, toggle: true, holding: true, Dt)); // pressed again: lets go
        Assert.False(grip.Update(down: false, toggle: true, holding: false, Dt));
    }

    /// <summary>
    /// Without this the player who grabbed at thin air would need two presses: one to end the empty
    /// grip and one to grab.
    /// </summary>
    [Fact]
    public void A_toggled_grip_on_nothing_lets_go_by_itself_so_the_next_press_grabs()
    {
        var grip = new GripToggle();
        grip.Update(true, true, false, Dt);
        grip.Update(false, true, false, Dt);
        int frames = 0;
        // The limit of 600 frames, ten seconds, ends the loop if the grip never lets go, and the
        // range check then reports it.
        while (grip.Held && frames < 600) { grip.Update(false, true, false, Dt); frames++; }
        // Two frames of slack either way allow for the press frames before the count and for the
        // step in which the time runs out.
        Assert.InRange(frames * Dt, grip.LetGoAfter - 2 * Dt, grip.LetGoAfter + 2 * Dt);
        Assert.True(grip.Update(true, true, false, Dt));
    }

    /// <summary>
    /// The rows with down and holding at odds show that the key alone decides once the toggle is
    /// off.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Without_the_toggle_the_grip_is_the_key(bool down, bool holding)
    {
        var grip = new GripToggle();
        Assert.Equal(down, grip.Update(down, toggle: false, holding, Dt));
    }

    [Fact]
    public void The_grip_toggles_are_on_for_keys_and_mouse_and_off_for_the_gamepad_by_default()
    {
        Assert.Equal(1, GameOptions.GripToggleKeyboard.DefaultStored);
        Assert.Equal(0, GameOptions.GripToggleGamepad.DefaultStored);
    }

    /// <summary>
    /// With no hand given, the hint names the keys of both, right hand first. The shake key is R in
    /// each row.
    /// </summary>
    [Theory]
    [InlineData(null, "Right mouse / G: take it", "Left mouse / F: use")]
    [InlineData(XRNode.RightHand, "Right mouse: take it", "Left mouse: use")]
    [InlineData(XRNode.LeftHand, "G: take it", "F: use")]
    public void A_hint_names_the_keys_of_the_hand_that_does_it(XRNode? hand, string grab, string use)
    {
        Assert.Equal(grab, HintText.Format(UseHint.Grip + ": take it", hand));
        Assert.Equal(use, HintText.Format(UseHint.Trigger + ": use", hand));
        Assert.Equal("hold R: shake", HintText.Format("hold " + UseHint.Shake + ": shake", hand));
    }

    [Fact]
    public void The_help_says_which_mouse_button_and_key_is_which_hands_grip_and_trigger()
    {
        // Single throws unless exactly one help entry has this text, so a renamed or doubled entry
        // fails too.
        string Keys(string what) => DesktopDeviceSimulator.Help.Single(h => h.What == what).Keys;
        Assert.Equal("Right mouse button", Keys("Right hand: grab (grip)"));
        Assert.Equal("Left mouse button", Keys("Right hand: use (trigger)"));
        Assert.Equal("G", Keys("Left hand: grab (grip)"));
        Assert.Equal("F", Keys("Left hand: use (trigger)"));
        Assert.Equal(DesktopDeviceSimulator.Help.Length, DesktopDeviceSimulator.Help.Select(h => h.What).Distinct().Count());
    }

    /// <summary>
    /// The exponent is applied to a colour from 0 to 1, so a smaller one lifts dark values more.
    /// The middle setting must lie between about 0.49 and 0.64 to bring 0.02 into the range asked
    /// for below.
    /// </summary>
    [Fact]
    public void The_brightness_curve_lifts_the_dark_more_as_the_slider_goes_up_and_keeps_black_and_white()
    {
        float previous = float.MaxValue;
        // The limit sits just above 1 because adding 0.05 in floats may overshoot slightly, and
        // the top of the slider must still be tried.
        for (float b = 0f; b <= 1.0001f; b += 0.05f)
        {
            float e = ViewOptions.LiftExponent(b);
            Assert.True(e < previous, $"the exponent falls as the brightness rises ({b})");
            previous = e;
            Assert.Equal(0f, MathF.Pow(0f, e));
            Assert.Equal(1f, MathF.Pow(1f, e));
        }
        // At the middle a surface at 2 % of white shows at about a tenth of it; at none it stays near black.
        Assert.InRange(MathF.Pow(0.02f, ViewOptions.LiftExponent(0.5f)), 0.08f, 0.15f);
        // Ending below 0.02 means that the exponent is above 1 here, so the lowest setting
        // darkens.
        Assert.True(MathF.Pow(0.02f, ViewOptions.LiftExponent(0f)) < 0.02f);
        // The calibration mark is lost at none and seen at the middle.
        float mark = BrightnessCalibration.MarkColor.R;
        // Times 255 gives the level on an 8-bit screen: under 1.5 is next to black, over 8 can be
        // told from it.
        Assert.True(MathF.Pow(mark, ViewOptions.LiftExponent(0f)) * 255f < 1.5f);
        Assert.True(MathF.Pow(mark, ViewOptions.LiftExponent(0.5f)) * 255f > 8f);
    }

    [Fact]
    public void From_the_seat_one_press_of_G_takes_the_flashlight_with_the_ray_and_it_stays_until_G_again()
    {
        var world = new GameWorld(new GameWorldOptions { Seed = 1 });
        GameSetup.Install(world);
        world.Scenes.LoadSceneNow(SceneIndex.Attic);
        var sim = new XRDeviceSimulator(world);
        var left = new GripToggle();
        var c = new SimulatorControls();
        bool g = false;
        // The toggle sees what the hand held after the previous frame. Look is cleared after one
        // update so that a turn is applied once and not in every frame.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                c.LeftGrip = left.Update(g, toggle: true, sim.Holds(XRNode.LeftHand), Dt) ? 1f : 0f;
                sim.Update(Dt, c);
                c.Look = Vector2.Zero;
                world.Step(Dt);
            }
        }
        Frames(10);
        var flashlight = world.FindFirst<Flashlight>()!;
        var rig = PlayerRig.Find(world)!;
        var space = world.FindFirst<XROrigin>()!.TrackingSpace;
        // The direction is taken in the tracking space because it is compared with the simulator's
        // own yaw and pitch.
        var d = space.InverseTransformDirection(flashlight.Transform.Position - rig.Head.Transform.Position);
        // This makes sure that the grab below is done by the ray and not by reaching out.
        Assert.True(d.Length() > sim.ArmReach, "the flashlight lies beyond arm's reach from the seat");
        // Yaw is 0 along +Z and pitch is positive downwards: (1, 0, 1) gives yaw 45, and (0, -1,
        // 1) gives pitch 45.
        float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg, pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * MathUtil.Rad2Deg;
        // Look takes a change, not a target; DeltaAngle gives the yaw change the short way round.
        c.Look = new Vector2(MathUtil.DeltaAngle(sim.Yaw, yaw), pitch - sim.Pitch);
        Frames(3);
        Assert.Same(flashlight.GetComponent<XRGrabInteractable>(), sim.Aimed);
        Assert.Equal(UseHint.Grip + ": take the flashlight", UseHint.Pick(world, sim.Aimed)!.Value.Text);

        // Six frames down are one press. The 60 frames after it show that the flashlight stays in
        // the hand with the key up.
        g = true; Frames(6); g = false; Frames(60);
        Assert.True(sim.Holds(XRNode.LeftHand));
        var held = UseHint.Pick(world, sim.Aimed)!.Value;
        Assert.Equal(XRNode.LeftHand, held.Hand);
        // The hint has moved on from taking to using, and the left hand turns the trigger into F.
        Assert.StartsWith("F: light on / off", HintText.Format(held.Text, held.Hand));

        g = true; Frames(6); g = false; Frames(30);
        Assert.False(sim.Holds(XRNode.LeftHand));
    }
}
