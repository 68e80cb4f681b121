/*
 * Checks how Vozeza reacts to flashes, runs after the player in phase 4, gives up on a hidden one
 * and kills one he catches. Flash tests mostly use a patrol rig; attack tests use a rig that
 * starts in phase 4 and must call RunEntrance before the chase begins. From there a test moves the
 * player, steps the game with Until and reads the phase, the agent and the stored preferences.
 * Until returns false when its time runs out, so its result has to be asserted.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Tests.Vozeza;

public class VozezaChaseTests
{
    const string Impatient = "Impatient Flasher";

    /// <summary>
    /// Multiples of 1/64 s are exact in binary, so 384 frames make exactly 6 s and flash times can
    /// be compared without a tolerance.
    /// </summary>
    static VozezaRig PatrolRig(float frameStep = 1f / 64f) => new(new VozezaRigOptions { FrameStep = frameStep });

    [Fact]
    public void Five_rays_in_one_frame_give_one_stun_and_four_impatient_flashes()
    {
        var rig = PatrolRig();
        // A flash in the first five seconds would be refused. At 6 s, with the last flash reading
        // -5, the gap is 11 s and the first flash counts.
        rig.Seconds(6);
        var v = rig.Vozeza;
        // No frame passes between the calls, so all five see the same time: the first is accepted
        // and the other four each request the achievement.
        for (int ray = 0; ray < 5; ray++) v.Flash();

        Assert.True(v.isStunned);
        Assert.True(rig.Agent.IsStopped);
        Assert.Equal(1.5f, rig.Agent.Speed);
        Assert.Equal(4, rig.AchievementRequests(Impatient));
        Assert.True(rig.Game.LevelManager.vozezaFlashed);
        Assert.True(v.electricityFlashedEffect!.IsPlaying);
        Assert.True(rig.Animator.IsTriggerSet("Flashed"));
        Assert.False(rig.Game.Unlocked("Animatronic Flasher"));

        // The stun lasts 5 seconds of game time.
        double flashedAt = rig.Now;
        Assert.True(rig.Until(() => !v.isStunned, 6));
        Assert.InRange(rig.Now - flashedAt, 4.99, 5.02);
        // The end of the stun must also release the agent, or he would stay rooted with isStunned
        // already false.
        Assert.False(rig.Agent.IsStopped);
    }

    /// <summary>
    /// The limit is inclusive: after a flash at 6 s, one at 15.9 s is refused and one at 16 s is
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData(9.9f, false)]
    [InlineData(10f, true)]
    [InlineData(30f, true)]
    public void A_flash_is_accepted_only_ten_seconds_after_the_last_accepted_one(float gap, bool accepted)
    {
        var rig = PatrolRig();
        rig.Seconds(6); // platform time 6.0 exactly
        rig.Vozeza.Flash();
        Assert.Equal(6f, rig.Vozeza.lastFlashTime);

        // One frame of exactly the gap on the platform clock.
        rig.Game.Runner.FrameStep = gap;
        rig.Step();
        rig.Vozeza.Flash();

        // A refused flash leaves the stored time at 6, so flashing too early does not prolong the
        // wait.
        Assert.Equal(accepted ? 6f + gap : 6f, rig.Vozeza.lastFlashTime);
        // The patrol speed is 0.5; the first accepted flash makes it 1.5 and the second 2.5, while
        // a refused one leaves it alone.
        Assert.Equal(accepted ? 2.5f : 1.5f, rig.Agent.Speed);
        Assert.Equal(accepted ? 0 : 1, rig.AchievementRequests(Impatient));
    }

    /// <summary>
    /// 4.984375 s is 319 frames, the last frame before 5 s. Counted from -5 the gap is 9.984375 s,
    /// just short of ten; one frame later it is exactly 10.
    /// </summary>
    [Theory]
    [InlineData(4.984375, false)] // the first 5 s of platform time count as early: the last flash reads -5
    [InlineData(5.0, true)]
    public void A_flash_in_the_first_five_seconds_is_early(double at, bool accepted)
    {
        var rig = PatrolRig();
        rig.Seconds(at);
        rig.Vozeza.Flash();
        Assert.Equal(accepted, rig.Vozeza.isStunned);
        Assert.Equal(accepted ? 0 : 1, rig.AchievementRequests(Impatient));
    }

    [Fact]
    public void A_stun_during_the_patrol_halts_the_walk_for_five_seconds()
    {
        // The second point is 40 m off, 80 s at patrol speed, so he is still under way for the
        // whole test and standing still can only come from the stun.
        var rig = new VozezaRig(new VozezaRigOptions { Patrol = [(Vector3.Zero, 0f), (new Vector3(0f, 0f, 40f), 0f)], FrameStep = 1f / 64f });
        rig.Seconds(6);
        Assert.True(rig.Until(() => rig.Agent.Velocity.Length() > 0.4f, 40));
        rig.Seconds(5.5); // platform time well past 10
        rig.Vozeza.Flash();
        // The position is taken a frame after the flash, so movement left over in that frame does
        // not count.
        rig.Step();
        var held = rig.Vozeza.Transform.Position;
        // With the frame above this is just under 5 s; the 0.3 s below carries the test past the
        // end of the stun.
        rig.Seconds(4.9);
        Assert.Equal(held, rig.Vozeza.Transform.Position);
        rig.Seconds(0.3);
        Assert.NotEqual(held, rig.Vozeza.Transform.Position);
        Assert.Equal(1.5f, rig.Agent.Speed); // the flash made him faster
    }

    /// <summary>
    /// Starts straight in phase 4, without patrol, watch or trapdoor. PlayerPosition is the first
    /// place he runs to, and closetName renames the hiding zone without moving it.
    /// </summary>
    static VozezaRig AttackRig(Vector3 player, bool useClock = false, string closetName = "Closet") => new(new VozezaRigOptions
    {
        StartPhase = 4,
        StartYaw = 90f, // already facing the attack point's way: the entrance is just the 5-second wait
        PlayerPosition = player,
        UseClock = useClock,
        ClosetName = closetName,
    });

    [Fact]
    public void Hiding_three_seconds_leaving_and_hiding_again_starts_a_fresh_five_second_timer()
    {
        var far = new Vector3(5f, 0f, 20f);
        var rig = AttackRig(far);
        rig.RunEntrance();
        rig.Step();
        Assert.False(rig.Agent.IsStopped); // he runs at where the player stood

        // The player slips into the closet; Vozeza runs on to the old place, then stands still.
        rig.MovePlayer(VozezaRig.ClosetCenter);
        Assert.True(rig.Until(() => rig.Agent.IsStopped, 10));
        Assert.True(Vector3.Distance(far, rig.Vozeza.Transform.Position) <= 0.1f, "he runs to where the player was, not where he is");
        double firstHide = rig.Now;
        // Less than the five seconds he waits, so the first timer is still pending when the player
        // leaves.
        rig.Seconds(3);
        Assert.Equal(4, rig.Phase);

        // Out in the open: he sees him and runs; back in the closet at once.
        rig.MovePlayer(new Vector3(-20f, 0f, 10f));
        Assert.True(rig.Until(() => !rig.Agent.IsStopped, 1));
        rig.MovePlayer(VozezaRig.ClosetCenter);
        Assert.True(rig.Until(() => rig.Agent.IsStopped, 15));
        double secondHide = rig.Now;
        Assert.True(secondHide > firstHide + 5.5, "the first timer would have given up by now had it run on");
        Assert.Equal(4, rig.Phase);

        // The two waits bracket the timer: nothing may happen for 4.9 s, and the phase must change
        // within the next 0.2 s.
        Assert.False(rig.Until(() => rig.Phase != 4, 4.9));
        Assert.True(rig.Until(() => rig.Phase == 1, 0.2));
        Assert.InRange(rig.Now - secondHide, 4.98, 5.03);
        Assert.False(rig.Vozeza.jumpscareTriggered);
    }

    [Fact]
    public void A_timer_that_ends_while_the_player_is_out_leaves_him_standing_until_he_sees_the_player_again()
    {
        var far = new Vector3(5f, 0f, 20f);
        var rig = AttackRig(far);
        rig.RunEntrance();
        rig.Step();
        rig.MovePlayer(VozezaRig.ClosetCenter);
        Assert.True(rig.Until(() => rig.Agent.IsStopped, 10));

        // Stunned, he cannot see the player slip out; the timer ends with nobody hidden and does nothing.
        rig.Seconds(1);
        rig.Vozeza.Flash();
        Assert.True(rig.Vozeza.isStunned);
        rig.Seconds(1);
        rig.MovePlayer(new Vector3(-20f, 0f, 10f));
        // Counted from his stop, the player steps out at 2 s and is back at 5.5 s, so the 5 s
        // timer ends while nobody is hidden. The stun began at 1 s and lasts until 6 s, so Vozeza
        // never sees him outside.
        rig.Seconds(3.5);
        rig.MovePlayer(VozezaRig.ClosetCenter);
        Assert.True(rig.Until(() => !rig.Vozeza.isStunned, 2));

        // Hidden again but with the old handle still set: no new timer, he just stands there.
        Assert.False(rig.Until(() => rig.Phase != 4, 20));
        Assert.True(rig.Agent.IsStopped);

        // Seen outside, the handle is emptied; the next hide gives up after 5 s.
        rig.MovePlayer(new Vector3(-20f, 0f, 10f));
        Assert.True(rig.Until(() => !rig.Agent.IsStopped, 1));
        rig.MovePlayer(VozezaRig.ClosetCenter);
        Assert.True(rig.Until(() => rig.Agent.IsStopped, 15));
        double hidden = rig.Now;
        Assert.True(rig.Until(() => rig.Phase == 1, 6));
        Assert.InRange(rig.Now - hidden, 4.98, 5.03);
    }

    [Theory]
    [InlineData("UnderDesk", "Under Desk Hider")]
    [InlineData("BehindDesk", "Behind Desk Hider")]
    [InlineData("Closet", null)]
    public void Hiding_during_the_attack_unlocks_the_achievement_of_the_zone(string zone, string? achievement)
    {
        // The player is in the hiding place from the start and only the zone's name differs, so
        // the name alone decides the achievement.
        var rig = AttackRig(VozezaRig.ClosetCenter, closetName: zone);
        rig.RunEntrance();
        rig.Step();
        Assert.True(rig.Agent.IsStopped);
        // Both achievements are checked for each zone: a desk must not unlock the other desk's,
        // and the closet, with null expected, must unlock neither.
        foreach (var name in new[] { "Under Desk Hider", "Behind Desk Hider" })
            Assert.Equal(name == achievement, rig.Game.Unlocked(name));
    }

    [Fact]
    public void A_hidden_player_within_reach_is_not_killed_and_the_hiding_timer_begins()
    {
        // The player waits 1 m from the desk; when Vozeza is on his way he ducks under it.
        var nearDesk = VozezaRig.UnderDeskCenter + new Vector3(0f, -0.5f, -1.5f);
        var rig = AttackRig(nearDesk);
        rig.RunEntrance();
        rig.Step();
        // He is already running to the spot beside the desk, so he still ends up there, close to
        // the player who has just hidden.
        rig.HidePlayer();
        Assert.True(rig.Until(() => rig.Agent.IsStopped, 10));
        double arrived = rig.Now;
        // Proves that he really got close; had he stopped farther away, the missing kill below
        // would show nothing.
        Assert.True(Vector3.Distance(rig.Vozeza.Transform.Position, rig.Player.Transform.Position) <= 1.75f);
        Assert.False(rig.Vozeza.jumpscareTriggered);
        Assert.False(rig.Game.Prefs.HasKey("LastKilledBy"));
        Assert.True(rig.Vozeza.IsActiveAndEnabled);
        Assert.True(rig.Game.Unlocked("Under Desk Hider"));

        Assert.True(rig.Until(() => rig.Phase == 1, 6));
        Assert.InRange(rig.Now - arrived, 4.98, 5.03);
        Assert.Equal(rig.Patrol[0].Transform.Position, rig.Vozeza.Transform.Position);
        Assert.Equal(0.5f, rig.Agent.Speed);

        // Back on patrol the steps are muffled again.
        rig.Step(3);
        Assert.Same(rig.OccludedGroup, rig.LeftFootSource.OutputGroup);
        Assert.Same(rig.OccludedGroup, rig.RightFootSource.OutputGroup);
        Assert.False(rig.Vozeza.jumpscareTriggered);
    }

    [Fact]
    public void A_kill_records_the_death_stops_the_night_and_loads_the_death_scene_two_seconds_later()
    {
        // The night clock is switched on for this test, since checking that it stops means little
        // if it never ran.
        var rig = AttackRig(new Vector3(5f, 0f, -4f), useClock: true);
        var lm = rig.Game.LevelManager;
        int flushesBefore = rig.Game.Prefs.FlushCount;
        rig.RunEntrance();
        Assert.True(rig.Until(() => rig.Vozeza.jumpscareTriggered, 10));
        double killedAt = rig.Now;
        var v = rig.Vozeza;

        Assert.Equal("Vozeza (WOLFY-TC45)", rig.Game.Prefs.GetString("LastKilledBy"));
        Assert.Equal(v.deathMessage, rig.Game.Prefs.GetString("DeathMessage"));
        Assert.Equal("You were killed by Vozeza. Hide under a desk or in a closed closet to survive. Flash Vozeza to stun him for 5 seconds, "
            + "but wait another 10 seconds to flash him again. Track Vozeza's movements using the cameras and be cautious during phase transitions.",
            rig.Game.Prefs.GetString("DeathMessage"));
        // Clean preferences alone could also mean that nothing was written, so the flush count
        // must have risen as well.
        Assert.False(rig.Game.Prefs.IsDirty);
        Assert.True(rig.Game.Prefs.FlushCount > flushesBefore);

        // At the jumpscare point (on the floor below it), facing the identity way, the jumpscare playing in 2D.
        var p = v.Transform.Position;
        // Compared to three decimals, and only X and Z, because he stands on the floor beneath the
        // point.
        Assert.Equal(AnimatronicCommon.JumpscarePoint.X, p.X, 3);
        Assert.Equal(AnimatronicCommon.JumpscarePoint.Z, p.Z, 3);
        Assert.Equal(Quaternion.Identity, v.Transform.Rotation);
        Assert.True(rig.JumpscareObject.ActiveSelf);
        Assert.Same(v.jumpscareClip, rig.Voice.Clip);
        Assert.True(rig.Voice.IsPlaying);
        Assert.Same(rig.JumpscareGroup, rig.Voice.OutputGroup);
        Assert.Equal(0f, rig.Voice.SpatialBlend);
        Assert.Equal(1f, v.filmGrain!.Intensity);
        Assert.Equal(1f, v.chromaticAberration!.Intensity);
        Assert.Equal(0.5f, v.motionBlur!.Intensity);

        // Everything stops: the clock and Vozeza himself.
        Assert.False(v.Enabled);
        float clock = lm.currentTime;
        rig.Step();
        Assert.Equal("Armature|Jumpscare", rig.Animator.GetCurrentAnimatorStateInfo().Name);
        // With the frame above this is still short of two seconds, so the level, scene 3, must not
        // have been left yet.
        rig.Seconds(1.5);
        Assert.Equal(clock, lm.currentTime);
        Assert.Equal(3, rig.Game.SceneIndex);

        // The red-to-black transition, then the death scene.
        Assert.True(rig.Until(() => rig.Game.SceneIndex == 5, 2));
        // The scene history holds the load time itself, so the delay is measured without the
        // frames Until may add.
        var (loadedAt, index) = rig.World.Scenes.History[^1];
        Assert.Equal(5, index);
        Assert.InRange(loadedAt - killedAt, 2.0, 2.1);
    }

    [Fact]
    public void The_death_transition_ends_black_and_sets_the_voice_back_to_3d()
    {
        var rig = AttackRig(new Vector3(5f, 0f, -4f));
        rig.RunEntrance();
        Assert.True(rig.Until(() => rig.Vozeza.jumpscareTriggered, 10));
        var filter = rig.Vozeza.colorAdjustments!;
        // Halfway through the two seconds the filter is red: full R and no G. The second half
        // takes it to black.
        rig.Seconds(1.0);
        Assert.InRange(filter.ColorFilter.R, 0.95f, 1f);
        Assert.Equal(0f, filter.ColorFilter.G, 2);
        // The voice's return to 3D marks the end of the transition, so the colour read in that
        // same frame must already be the final black.
        Assert.True(rig.Until(() => rig.Voice.SpatialBlend == 1f, 1.1));
        Assert.Equal(new Color(0f, 0f, 0f, 1f), filter.ColorFilter);
    }
}
