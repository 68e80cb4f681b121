/*
 * Exercises Revad's visits to the attic: 20 s in phase 1, 20 s at the window in phase 2, then
 * scareTime inside before he kills, unless a flash or 3 s of closed curtains at his window ends
 * the visit first. Most tests start from AtticRig.WithRevadAt, which gives an active Revad in
 * phase 1 at a chosen window, and move time on with RunToPhase, Until or Seconds. Changes show
 * only on whole frames, so durations are asserted as ranges with a few frames of slack.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Tests.Creatures;

public class RevadTests
{
    /// <summary>
    /// One frame in seconds, about 0.014, used as the slack in the time ranges.
    /// </summary>
    const double Frame = 1.0 / 72;

    /// <summary>
    /// The position must be equal, while the rotation may be off by a tiny angle, which leaves room
    /// for rounding in the quaternions.
    /// </summary>
    static void AssertAtPose(Transform body, SceneObject pose)
    {
        Assert.Equal(pose.Transform.Position, body.Position);
        Assert.True(MathUtil.Angle(pose.Transform.Rotation, body.Rotation) < 0.01f);
    }

    /// <summary>
    /// The limit of 60 s covers the longest wait, from phase 1 to phase 3, which takes about 40 s.
    /// </summary>
    static void RunToPhase(AtticRig rig, int phase)
    {
        Assert.True(rig.Until(() => rig.Revad!.currentPhase == phase, 60), $"Revad should reach phase {phase}.");
    }

    [Fact]
    public void Before_00_30_or_while_inactive_nothing_happens_and_a_flash_counts_for_nothing()
    {
        var rig = new AtticRig(king: false);
        rig.LevelManager.currentTime = 29f; // 00:29: even a certain roll is not made
        rig.Step();
        var revad = rig.Revad!;
        Assert.False(revad.electricityFlashedEffect!.IsPlaying); // stopped on the first frame
        AssertAtPose(revad.Transform, revad.phase0Position!);

        rig.Seconds(30);
        Assert.False(revad.isActive);
        revad.Flash();
        Assert.False(rig.LevelManager.aegisFlashed);
        Assert.Empty(rig.LogLines("[Revad] Flash"));
        // The ignored flash did not start the pause between visits. With a pause of 15 s, a last
        // flash at -15 means the pause is over at time 0.
        Assert.Equal(-15f, revad.lastFlashTime);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_visit_takes_the_chosen_windows_poses_and_sounds_and_kills_after_scareTime(int window)
    {
        var rig = AtticRig.WithRevadAt(window);
        var revad = rig.Revad!;
        var audio = revad.audioSource!;
        var poses = rig.RevadPoses[window];
        double activated = rig.Now;

        Assert.Equal(1, revad.currentPhase);
        Assert.Same(poses, revad.currentPhasePositions);
        // Poses are indexed from 0 and phases from 1, so phase 1 stands at poses[0]. The
        // activation sounds are indexed by the phase number itself.
        AssertAtPose(revad.Transform, poses[0]);
        Assert.Same(revad.activationSounds[1], audio.Clip);
        Assert.True(audio.IsPlaying);

        RunToPhase(rig, 2);
        // The change shows on the first frame at or after 20 s, so it may come up to one frame
        // late; 1e-6 absorbs rounding in the sum of frame times.
        Assert.InRange(rig.Now - activated, 20 - 1e-6, 20 + Frame);
        AssertAtPose(revad.Transform, poses[1]);
        Assert.Same(revad.activationSounds[2], audio.Clip);

        RunToPhase(rig, 3);
        // Two frames of slack here, because the second 20 s start from a first change that may
        // already be a frame late.
        Assert.InRange(rig.Now - activated, 40 - 1e-6, 40 + 2 * Frame);
        AssertAtPose(revad.Transform, poses[2]);
        Assert.Same(revad.activationSounds[3], audio.Clip);
        rig.Step();
        Assert.Equal("Armature|Phase3", revad.animator!.GetCurrentAnimatorStateInfo(0).Name);

        // RunToPhase stopped on the frame he entered and the Step above added one more, so he came
        // inside one frame before now.
        double inside = rig.Now - Frame;
        Assert.True(rig.Until(() => revad.jumpscareTriggered, 15));
        Assert.InRange(rig.Now - inside, 10 - 1e-6, 10 + 2 * Frame);
    }

    [Fact]
    public void A_kill_records_the_death_stops_everything_and_loads_the_death_scene_about_2_s_later()
    {
        // The King is in the rig only to show that Revad's kill disables the other creature too.
        var rig = AtticRig.WithRevadAt(0, king: true);
        var revad = rig.Revad!;
        var king = rig.King!;
        // Shortened from the 10 s he otherwise waits inside, so the kill falls well within the 10
        // s limit below.
        revad.scareTime = 4f;
        rig.Color!.ColorFilter = new Color(0.82f, 0.28f, 0.28f, 1f); // an insanity-hour tint to start from
        RunToPhase(rig, 3);
        Assert.True(rig.Until(() => revad.jumpscareTriggered, 10));
        double killedAt = rig.Now;

        Assert.Equal(AnimatronicCommon.JumpscarePoint, revad.Transform.Position);
        Assert.Equal(Quaternion.Identity, revad.Transform.Rotation);
        Assert.True(rig.RevadJumpscare!.ActiveSelf);
        var audio = revad.audioSource!;
        Assert.Same(revad.jumpscareSound, audio.Clip);
        Assert.True(audio.IsPlaying);
        Assert.Same(rig.JumpscareGroup, audio.OutputGroup);
        Assert.Equal(0f, audio.SpatialBlend);
        Assert.Equal((true, 1f), (rig.Grain!.Active, rig.Grain.Intensity));
        Assert.Equal((true, 1f), (rig.Aberration!.Active, rig.Aberration.Intensity));
        Assert.Equal((true, 0.5f), (rig.Blur!.Active, rig.Blur.Intensity));

        Assert.Equal("Revad (EAGLE-TC47)", rig.Game.Prefs.GetString("LastKilledBy"));
        Assert.Equal("You were killed by Revad. When he is close to the window, keep the curtains closed for a few seconds to make him go away. If he enters the attic, quickly flash him.",
            rig.Game.Prefs.GetString("DeathMessage"));
        Assert.False(revad.Enabled);
        Assert.False(king.Enabled);

        rig.Step();
        Assert.Equal("Armature|Screamer", revad.animator!.GetCurrentAnimatorStateInfo(0).Name);

        Assert.True(rig.Until(() => rig.DeathSceneLoadedAt != null, 5));
        double delay = rig.DeathSceneLoadedAt!.Value - killedAt;
        // The delay is the death transition, about 1 s to red and 1 s to black, with a few frames
        // of slack on either side.
        Assert.InRange(delay, 2 - 2 * Frame, 2 + 3 * Frame);
    }

    [Fact]
    public void The_death_transition_goes_red_then_black_and_restores_3D_sound_before_the_load()
    {
        var rig = AtticRig.WithRevadAt(1);
        var revad = rig.Revad!;
        revad.scareTime = 1f;
        var filter = rig.Color!;
        RunToPhase(rig, 3);
        Assert.True(rig.Until(() => revad.jumpscareTriggered, 5));
        // Stops just before the first second is over, when the filter is red and the jumpscare
        // still plays as 2D sound. The next wait goes just past two seconds, where black and 3D
        // sound are both expected.
        rig.Seconds(1.0 - Frame);
        Assert.Equal(1f, filter.ColorFilter.R, 2);
        Assert.Equal(0f, filter.ColorFilter.G, 2);
        Assert.Equal(0f, revad.audioSource!.SpatialBlend);
        rig.Seconds(1.0 + 2 * Frame);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), filter.ColorFilter);
        Assert.Equal(1f, revad.audioSource.SpatialBlend);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Curtains_held_closed_for_3_s_at_the_window_send_him_away_with_the_retreat_sound_there_and_no_flash_counted(int window)
    {
        var rig = AtticRig.WithRevadAt(window);
        var revad = rig.Revad!;
        RunToPhase(rig, 2);
        var chosen = rig.RevadWindow;
        Assert.Same(rig.Windows[window], chosen);

        rig.HoldCurtainsClosed(chosen);
        double closedAt = rig.Now;
        Assert.True(rig.Until(() => !revad.isActive, 5));
        Assert.InRange(rig.Now - closedAt, 3 - 1e-6, 3 + 3 * Frame);

        Assert.Equal(0, revad.currentPhase);
        AssertAtPose(revad.Transform, revad.phase0Position!);
        Assert.Same(revad.retreatSound, chosen.RetreatAudio.Clip);
        Assert.True(chosen.RetreatAudio.IsPlaying);
        Assert.False(rig.OtherWindow.RetreatAudio.IsPlaying);
        Assert.False(rig.LevelManager.aegisFlashed); // only a flash counts for "Animatronic Flasher"
        Assert.Empty(rig.LogLines("[Revad] Flash"));
        // A retreat stamps lastFlashTime just as a flash does, so the same 15 s pause follows,
        // although aegisFlashed stays false.
        Assert.Equal((float)rig.World.Time.RealtimeSinceStartup, revad.lastFlashTime, 2);
    }

    [Fact]
    public void Curtains_opened_after_2_9_s_lose_the_count_and_need_another_full_3_s()
    {
        var rig = AtticRig.WithRevadAt(0);
        var revad = rig.Revad!;
        var w = rig.RevadWindow;
        RunToPhase(rig, 2);

        rig.HoldCurtainsClosed(w);
        // Just short of the 3 s that send him away.
        rig.Seconds(2.9);
        Assert.True(revad.isActive);
        rig.LetUp(w); // lifting the handle opens the curtains
        // The curtains follow the handle when a frame runs, so their state is read only after a
        // step.
        rig.Step();
        Assert.False(w.Curtains.CurtainsAreClosed);
        rig.PullDown(w);
        double reclosed = rig.Now;
        // The two holds add up to 5.8 s. If the first had carried over, he would have left 0.1 s
        // into this one.
        rig.Seconds(2.9);
        Assert.True(revad.isActive);
        Assert.Equal(2, revad.currentPhase);

        // Letting go of the handle opens them as well.
        rig.ReleaseHandle(w);
        rig.Step();
        rig.HoldCurtainsClosed(w);
        reclosed = rig.Now;
        rig.Seconds(2.9);
        Assert.True(revad.isActive);
        // Only 0.1 s of the full hold is left, so a limit of 1 s is ample.
        Assert.True(rig.Until(() => !revad.isActive, 1));
        Assert.InRange(rig.Now - reclosed, 3 - 1e-6, 3 + 3 * Frame);
    }

    [Fact]
    public void The_other_windows_curtains_and_curtains_closed_inside_do_not_count()
    {
        var rig = AtticRig.WithRevadAt(1);
        var revad = rig.Revad!;
        revad.scareTime = 5f;
        rig.HoldCurtainsClosed(rig.OtherWindow);
        RunToPhase(rig, 2);
        // More than three times the hold that would count at his own window, yet shorter than the
        // 20 s of phase 2, so he is still there to be checked.
        rig.Seconds(10);
        Assert.True(rig.OtherWindow.Curtains.CurtainsAreClosed);
        Assert.True(revad.isActive);
        RunToPhase(rig, 3);

        rig.ReleaseHandle(rig.OtherWindow);
        // He kills 5 s after coming inside, so these curtains are closed for longer than 3 s
        // before the kill and still do not stop him.
        rig.HoldCurtainsClosed(rig.RevadWindow);
        Assert.True(rig.Until(() => revad.jumpscareTriggered, 10));
        Assert.True(rig.RevadWindow.Curtains.CurtainsAreClosed);
    }

    [Fact]
    public void Curtains_closed_before_he_reaches_the_window_send_him_away_3_s_after_he_arrives()
    {
        var rig = AtticRig.WithRevadAt(0);
        var revad = rig.Revad!;
        rig.HoldCurtainsClosed(rig.RevadWindow);
        // Longer than the 3 s hold but well within the 20 s of phase 1, so a count that ran in
        // this phase would already have sent him away.
        rig.Seconds(5);
        Assert.Equal(1, revad.currentPhase); // closing in phase 1 does nothing by itself
        RunToPhase(rig, 2);
        double arrived = rig.Now;
        Assert.True(rig.Until(() => !revad.isActive, 5));
        // The count starts on arrival, not when the curtains closed. The lower bound is one frame
        // short of 3 s in case the frame of arrival counts as well.
        Assert.InRange(rig.Now - arrived, 3 - Frame, 3 + 3 * Frame);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_flash_in_any_active_phase_sends_him_back_2_s_later(int phase)
    {
        var rig = AtticRig.WithRevadAt(0);
        var revad = rig.Revad!;
        // The rig starts in phase 1, so only phases 2 and 3 have to be waited for.
        if (phase > 1) RunToPhase(rig, phase);
        var effect = revad.electricityFlashedEffect!;
        var pose = rig.RevadPoses[0][phase - 1];

        revad.Flash();
        // He is inactive at once, but his phase and pose stay until the 2 s are over. Code that
        // asks whether he can act must look at isActive, not at currentPhase.
        Assert.False(revad.isActive);
        Assert.True(rig.LevelManager.aegisFlashed);
        Assert.True(effect.IsPlaying);
        Assert.Same(revad.flashSound, revad.audioSource!.Clip);
        Assert.Single(rig.LogLines("[Revad] Flash Triggered"));
        // His flag alone does not unlock it; Vozeza and the King have not been flashed in this
        // rig.
        Assert.False(rig.Game.Unlocked("Animatronic Flasher"));

        revad.Flash(); // during the 2 seconds: ignored
        Assert.Single(rig.LogLines("[Revad] Flash Triggered"));
        rig.Step();
        Assert.Equal("Armature|Flash", revad.animator!.GetCurrentAnimatorStateInfo(0).Name);

        // With the Step above this makes 143 frames, one short of the 144 in 2 s, so he must still
        // be in place. The two frames after it pass the mark.
        rig.Seconds(2 - 2 * Frame);
        Assert.Equal(phase, revad.currentPhase);
        AssertAtPose(revad.Transform, pose);
        rig.Seconds(2 * Frame);
        Assert.Equal(0, revad.currentPhase);
        AssertAtPose(revad.Transform, revad.phase0Position!);

        // The visit is over: no later phase and no kill.
        rig.Seconds(12);
        Assert.False(revad.isActive);
        Assert.Equal(0, revad.currentPhase);
        Assert.False(revad.jumpscareTriggered);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_roll_for_15_s_after_a_flash_or_a_retreat_however_late_the_night(bool byCurtains)
    {
        var rig = AtticRig.WithRevadAt(0);
        var revad = rig.Revad!;
        RunToPhase(rig, 2);
        double sentAway;
        if (byCurtains)
        {
            rig.HoldCurtainsClosed(rig.RevadWindow);
            Assert.True(rig.Until(() => !revad.isActive, 5));
            rig.ReleaseHandle(rig.RevadWindow);
        }
        else revad.Flash();
        // Both ways end on the frame he became inactive, so the pause is measured from the same
        // point.
        sentAway = rig.Now;

        // At 06:00 every roll succeeds, so the first activation shows when rolling resumed.
        Assert.Equal(360f, rig.LevelManager.currentTime);
        Assert.True(rig.Until(() => revad.isActive, 20));
        // The pause lasts 15 s, and the next roll may then take up to another second, plus a
        // frame.
        Assert.InRange(rig.Now - sentAway, 15, 16 + Frame);
        Assert.Equal(1, revad.currentPhase);
    }

    [Fact]
    public void Without_an_animation_controller_he_logs_an_error_and_still_comes_and_goes()
    {
        var rig = new AtticRig(king: false);
        // Removed before the first step, so his start-up already meets the missing animator and
        // logs the first error.
        rig.Revad!.animator = null;
        rig.Step();
        Assert.Single(rig.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Animator is missing"));
        rig.ActivateRevad();
        rig.Revad.Flash();
        // The count includes the error from the first frame; the activation and the flash together
        // add one more.
        Assert.Equal(2, rig.World.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("Animator is missing")));
        Assert.True(rig.LevelManager.aegisFlashed);
        // Just past the 2 s after a flash, to show that his return to phase 0 does not depend on
        // the animator.
        rig.Seconds(2.1);
        Assert.Equal(0, rig.Revad.currentPhase);
    }
}
