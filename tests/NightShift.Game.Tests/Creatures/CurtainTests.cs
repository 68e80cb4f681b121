/*
 * Checks the window curtains in two layers, both on an AtticRig without creatures. The first class
 * commands the curtain controller directly and looks at positions, stretch, timing and sound. The
 * second moves the rig's hand and lets the handle issue those commands: pulled past a line while
 * held it closes the curtains, lifted or released it opens them. The closed flag changes with the
 * command, while the movement takes about 0.22 s of frames, so tests read the flag at once and
 * step the rig before they read positions.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Tests.Creatures;

public class CurtainTests
{
    /// <summary>
    /// The frame step is adjustable so a test can make a movement fall on whole frames.
    /// </summary>
    static AtticRig Started(float frameStep = 1f / 72f)
    {
        var rig = new AtticRig(revad: false, king: false, frameStep: frameStep);
        rig.Step();
        return rig;
    }

    [Fact]
    public void A_close_slides_both_curtains_in_about_0_22_s_stretching_them_by_75_half_way()
    {
        // Eight frames cover the 0.65 travel at 3 per second, so frame four is exactly half-way.
        var rig = Started(frameStep: 0.65f / 3f / 8f);
        var w = rig.Windows[0];

        w.Curtains.CloseCurtains();
        Assert.True(w.Curtains.CurtainsAreClosed); // at the command, before anything moved
        // The flag and the position disagree here on purpose: code that asks whether a window is
        // shut gets its answer before the curtains have travelled.
        Assert.Equal(WindowRig.OpenZ, w.Left.Transform.LocalPosition.Z);

        rig.Step(4);
        // Four frames of 0.65 / 24 s at 3 units per second move the curtain 0.325, half of its
        // 0.65 travel. The right curtain mirrors this with the opposite sign.
        Assert.Equal(WindowRig.OpenZ + 0.325f, w.Left.Transform.LocalPosition.Z, 1e-4f);
        Assert.Equal(-(WindowRig.OpenZ + 0.325f), w.Right.Transform.LocalPosition.Z, 1e-4f);
        // The stretch follows the travel: 75 at half-way, 150 when fully closed.
        Assert.Equal(WindowRig.InitialScaleY + 75f, w.Left.Transform.LocalScale.Y, 1e-2f);
        Assert.Equal(WindowRig.InitialScaleY + 75f, w.Right.Transform.LocalScale.Y, 1e-2f);
        Assert.True(w.Curtains.isClosing);

        rig.Step(4);
        Assert.False(w.Curtains.isClosing);
        // Compared without a tolerance, so the last frame has to land on the target itself and not
        // merely near it.
        Assert.Equal(WindowRig.OpenZ + 0.65f, w.Left.Transform.LocalPosition.Z);
        Assert.Equal(-(WindowRig.OpenZ + 0.65f), w.Right.Transform.LocalPosition.Z);
        // Stretched only in Y; X, Y position and the other scale axes untouched.
        Assert.Equal(new Vector3(1f, WindowRig.InitialScaleY + 150f, 1f), w.Left.Transform.LocalScale);
        Assert.Equal(new Vector3(0f, 0f, -(WindowRig.OpenZ + 0.65f)), w.Right.Transform.LocalPosition);
    }

    [Fact]
    public void At_a_headset_frame_rate_a_close_ends_after_about_0_22_s_and_an_open_undoes_it()
    {
        var rig = Started();
        var w = rig.Windows[1];
        double start = rig.Now;
        w.Curtains.CloseCurtains();
        Assert.True(rig.Until(() => !w.Curtains.isClosing, 1));
        // 0.65 / 3 is about 0.2167 s, or 15.6 frames at 72 per second, so the movement ends on the
        // 16th frame at about 0.222 s. The upper bound allows for that rounding up to a whole
        // frame.
        Assert.InRange(rig.Now - start, 0.2167, 0.2167 + 1.0 / 72 + 1e-6);

        start = rig.Now;
        w.Curtains.OpenCurtains();
        Assert.False(w.Curtains.CurtainsAreClosed);
        Assert.True(rig.Until(() => !w.Curtains.isOpening, 1));
        Assert.InRange(rig.Now - start, 0.2167, 0.2167 + 1.0 / 72 + 1e-6);
        Assert.Equal(WindowRig.OpenZ, w.Left.Transform.LocalPosition.Z);
        Assert.Equal(WindowRig.InitialScaleY, w.Left.Transform.LocalScale.Y);
    }

    [Fact]
    public void A_command_reverses_a_movement_from_wherever_the_curtains_are()
    {
        var rig = Started();
        var w = rig.Windows[0];
        w.Curtains.CloseCurtains();
        // Five frames move the curtains about 0.21 of their 0.65 travel, so the reversal starts in
        // the middle of a movement.
        rig.Step(5);
        float midway = w.Left.Transform.LocalPosition.Z;
        w.Curtains.OpenCurtains();
        Assert.False(w.Curtains.isClosing);
        rig.Step();
        // Closing raises the left curtain's Z, so a smaller value after one frame means it is
        // already on its way back.
        Assert.True(w.Left.Transform.LocalPosition.Z < midway);
        Assert.True(rig.Until(() => !w.Curtains.isOpening, 1));
        Assert.Equal(WindowRig.OpenZ, w.Left.Transform.LocalPosition.Z);
    }

    [Fact]
    public void Every_command_plays_its_sound_at_a_new_random_pitch_even_when_nothing_changes()
    {
        var rig = Started();
        var w = rig.Windows[0];
        var pitches = new List<float>();
        // Contains a close while closed and an open while open, because a command that changes
        // nothing must still play its sound.
        Action[] commands = [w.Curtains.CloseCurtains, w.Curtains.CloseCurtains, w.Curtains.OpenCurtains, w.Curtains.CloseCurtains, w.Curtains.OpenCurtains, w.Curtains.OpenCurtains];
        AudioClip[] expected = [w.CloseSound, w.CloseSound, w.OpenSound, w.CloseSound, w.OpenSound, w.OpenSound];
        for (int i = 0; i < commands.Length; i++)
        {
            commands[i]();
            Assert.Same(expected[i], w.CurtainAudio.Clip);
            Assert.True(w.CurtainAudio.IsPlaying);
            Assert.InRange(w.CurtainAudio.Pitch, 0.95f, 1.05f);
            pitches.Add(w.CurtainAudio.Pitch);
            // Three frames are shorter than a full movement of 16, so later commands also arrive
            // while the curtains are moving.
            rig.Step(3);
        }
        // The rig's seed has a fixed default, so the six pitches come out the same on every run
        // and this check does not fail by chance.
        Assert.Equal(pitches.Count, pitches.Distinct().Count());
    }

    [Fact]
    public void A_missing_clip_or_curtain_is_skipped_without_breaking_the_flag()
    {
        var rig = new AtticRig(revad: false, king: false);
        var w = rig.Windows[0];
        w.Curtains.closeSound = null;
        w.Curtains.rightCurtain = null;
        rig.Step();
        w.Curtains.CloseCurtains();
        Assert.True(w.Curtains.CurtainsAreClosed);
        Assert.False(w.CurtainAudio.IsPlaying);
        // With one curtain missing the movement must still finish and clear its flag; the
        // remaining curtain travels the full way alone.
        Assert.True(rig.Until(() => !w.Curtains.isClosing, 1));
        Assert.Equal(WindowRig.OpenZ + 0.65f, w.Left.Transform.LocalPosition.Z);
        Assert.Equal(0, rig.World.Log.Count(LogLevel.Error));
    }
}

/// <summary>
/// Drives the curtains through the handle. GrabHandle starts the hold at the rest point, PullDown
/// and LetUp move only the hand, and a frame must run before the handle follows and the curtains
/// react.
/// </summary>
public class CurtainHandleTests
{
    static AtticRig Started()
    {
        var rig = new AtticRig(revad: false, king: false);
        rig.Step();
        return rig;
    }

    [Fact]
    public void Held_down_the_curtains_close_at_once_lifted_or_released_they_open()
    {
        var rig = Started();
        var w = rig.Windows[0];
        // The handle keeps its rest height in local space, under its mount, and measures the pull
        // from there.
        Assert.Equal(WindowRig.HandleAnchor.Y, w.Handle.initialHandlePositionY);

        rig.GrabHandle(w);
        Assert.True(w.Handle.isGrabbed);
        Assert.True(w.Joint.IsHeld); // the spring lets go while a hand holds the handle
        rig.Step(10);
        Assert.False(w.Curtains.CurtainsAreClosed); // held at rest is not pulled down

        rig.PullDown(w);
        rig.Step();
        Assert.True(w.Curtains.CurtainsAreClosed); // the flag is set in the same frame, before the curtains move
        Assert.Equal(WindowRig.HandleAnchor.Y - WindowRig.HandleLimit, w.Handle.handlePositionYPlusLimit, 1e-6f);

        rig.LetUp(w);
        rig.Step();
        Assert.False(w.Curtains.CurtainsAreClosed);
        Assert.Same(w.OpenSound, w.CurtainAudio.Clip);

        rig.PullDown(w);
        rig.Step();
        Assert.True(w.Curtains.CurtainsAreClosed);
        Assert.Same(w.CloseSound, w.CurtainAudio.Clip);

        rig.ReleaseHandle(w); // the handle stays low but the curtains open
        // No frame has run since the release, so letting go opens the curtains directly and does
        // not wait for the handle's next update.
        Assert.False(w.Curtains.CurtainsAreClosed);
        Assert.False(w.Joint.IsHeld);
        // Thirty frames are about 0.42 s, enough for the full opening, and show that a low handle
        // which nobody holds does not close the curtains again.
        rig.Step(30);
        Assert.False(w.Curtains.CurtainsAreClosed);
        Assert.Equal(WindowRig.OpenZ, w.Left.Transform.LocalPosition.Z);
    }

    [Fact]
    public void Crossing_the_line_while_held_alternates_commands_each_with_its_own_pitch()
    {
        var rig = Started();
        var w = rig.Windows[1];
        rig.GrabHandle(w);
        var pitches = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            rig.PullDown(w);
            rig.Step();
            Assert.True(w.Curtains.CurtainsAreClosed);
            pitches.Add(w.CurtainAudio.Pitch);
            rig.LetUp(w);
            rig.Step();
            Assert.False(w.Curtains.CurtainsAreClosed);
            pitches.Add(w.CurtainAudio.Pitch);
        }
        // Four rounds of one close and one open give eight commands, each with its own pitch.
        Assert.Equal(8, pitches.Distinct().Count());
        // Held still below the line: no further commands.
        rig.PullDown(w);
        rig.Step();
        float pitch = w.CurtainAudio.Pitch;
        rig.Step(20);
        // Every command draws a new pitch, so an unchanged pitch is the sign that no command was
        // repeated in these 20 frames.
        Assert.Equal(pitch, w.CurtainAudio.Pitch);
    }

    [Theory]
    [InlineData(0.00f, false)]  // at rest
    [InlineData(0.03f, false)]  // a little down
    [InlineData(0.05f, true)]   // past the line (4 cm down)
    [InlineData(0.07f, true)]   // at the joint's limit
    [InlineData(-0.07f, false)] // pushed up
    public void The_pulled_down_line_lies_in_the_lower_part_of_the_travel(float down, bool closed)
    {
        var rig = Started();
        var w = rig.Windows[0];
        rig.GrabHandle(w);
        // The cases lie on both sides of the 4 cm line: 0.03 must leave the curtains open and 0.05
        // must close them. A push upwards of the same size as the full pull must not count.
        rig.PullDown(w, down);
        rig.Step();
        Assert.Equal(closed, w.Curtains.CurtainsAreClosed);
    }

    [Fact]
    public void A_free_handle_does_nothing_and_a_release_of_open_curtains_plays_nothing()
    {
        var rig = Started();
        var w = rig.Windows[0];
        // One whole unit down is far past the line, so only the missing grab can keep the curtains
        // open.
        w.Joint.DriveTo(WindowRig.HandleAnchor - Vector3.UnitY); // pushed down by something other than a hand
        rig.Step(10);
        Assert.False(w.Curtains.CurtainsAreClosed);

        rig.GrabHandle(w);
        rig.LetUp(w);
        rig.Step();
        rig.ReleaseHandle(w);
        Assert.False(w.Curtains.CurtainsAreClosed);
        Assert.False(w.CurtainAudio.IsPlaying);
        // The curtains were never closed, so the release has nothing to open. A null clip shows
        // that no command came at any point, not just that a sound has ended.
        Assert.Null(w.CurtainAudio.Clip);
    }

    [Fact]
    public void A_hand_that_grabs_the_handle_and_moves_down_closes_the_curtains()
    {
        var rig = Started();
        var w = rig.Windows[0];
        var hand = rig.Hand.Transform;
        hand.Position = w.Joint.Transform.Position;
        // The grab puts the hand on the handle's rest point, so the offsets below are measured
        // from there.
        rig.GrabHandle(w);
        rig.Step();
        Assert.False(w.Curtains.CurtainsAreClosed);

        // Further down than the joint allows: whether or not the joint clamps the held handle, it counts.
        hand.Position -= new Vector3(0f, 0.3f, 0f);
        rig.Step();
        Assert.True(w.Curtains.CurtainsAreClosed);

        hand.Position += new Vector3(0f, 0.3f, 0f);
        rig.Step();
        Assert.False(w.Curtains.CurtainsAreClosed);

        // 6 cm is past the 4 cm line but within the joint's 7 cm of travel, so this pull works
        // without any clamping.
        hand.Position -= new Vector3(0f, 0.06f, 0f);
        rig.Step();
        Assert.True(w.Curtains.CurtainsAreClosed);
        rig.ReleaseHandle(w);
        Assert.False(w.Curtains.CurtainsAreClosed);
    }

    [Fact]
    public void A_disabled_handle_no_longer_hears_grabs()
    {
        var rig = Started();
        var w = rig.Windows[0];
        w.Handle.Enabled = false;
        rig.GrabHandle(w);
        Assert.False(w.Handle.isGrabbed);
        // The handle is released before it is enabled again, so that the next grab is a new event
        // that it can hear.
        rig.ReleaseHandle(w);
        w.Handle.Enabled = true;
        rig.GrabHandle(w);
        Assert.True(w.Handle.isGrabbed);
    }
}
