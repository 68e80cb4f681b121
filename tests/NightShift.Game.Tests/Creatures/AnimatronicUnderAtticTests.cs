/*
 * Checks the King's life cycle in the attic: the activation roll, the timed climb from pose to
 * pose, the flash that drives him back, the kill with its delayed death scene, and the ventilation
 * grille that opens during his announcement. Each test builds its own AtticRig and steps it once
 * before acting. The clock is mostly off, so tests set the level time themselves, call
 * CheckActivation directly and then advance frames with Seconds or Until while measuring elapsed
 * time. The second class drives the grille's controller directly, without any activation.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Tests.Creatures;

public class AnimatronicUnderAtticTests
{
    /// <summary>
    /// Must match AtticRig's default frame step. Time bounds below are widened by a few of these
    /// because changes are seen only at frame boundaries.
    /// </summary>
    const double Frame = 1.0 / 72;
    const string ProbabilityLog = "[AnimatronicUnderAttic] Elapsed Time: ";

    /// <summary>
    /// Runs one frame before returning so that the components have started. Revad is left out,
    /// which keeps him from ending a test with a kill of his own.
    /// </summary>
    static AtticRig Started(float announcementSeconds = 25f, bool geigerCounter = false)
    {
        var rig = new AtticRig(revad: false, announcementSeconds: announcementSeconds, geigerCounter: geigerCounter);
        rig.Step();
        return rig;
    }

    /// <summary>At 06:00 every roll succeeds (short of a draw of exactly 1).</summary>
    static void Activate(AtticRig rig)
    {
        // The chance is 0.1 + 0.9 * minute / 360, which reaches 1 at minute 360. The level time
        // and the argument are set to the same minute.
        rig.LevelManager.currentTime = 360f;
        rig.King!.CheckActivation(360);
        Assert.True(rig.King.isActive);
    }

    /// <summary>
    /// Position is compared at the King's base object, since that is the point set on a pose, while
    /// rotation is compared on the King himself.
    /// </summary>
    static void AssertBaseOn(AtticRig rig, int pose)
    {
        Vector3 basePoint = rig.KingBase!.Transform.Position;
        Assert.True(Vector3.Distance(rig.KingPoses[pose].Transform.Position, basePoint) < 1e-4f, $"base {basePoint} should be on pose {pose}");
        Assert.True(MathUtil.Angle(rig.KingPoses[pose].Transform.Rotation, rig.King!.Transform.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData(5, 300)]
    [InlineData(2, 120)]
    [InlineData(0, 30)] // the creatures' window still starts at 00:30
    public void The_level_clock_gives_him_his_first_roll_at_his_activation_hour(int hour, int firstMinute)
    {
        // The first minute is the later of hour * 60 and 30: hour 5 gives 300, hour 2 gives 120,
        // and hour 0 gives 30 instead of 0.
        var rig = new AtticRig(revad: false, useClock: true);
        rig.King!.activationHour = hour;
        Assert.True(rig.Until(() => rig.LogLines(ProbabilityLog).Any(), 60 + 360 + 5));
        Assert.Equal(firstMinute, rig.LevelManager.currentTime);
        Assert.Single(rig.LogLines(ProbabilityLog));
        string line = rig.LogLines(ProbabilityLog).Single();
        string prefix = ProbabilityLog + firstMinute + ", Activation Probability: ";
        Assert.StartsWith(prefix, line);
        float p = float.Parse(line[prefix.Length..], System.Globalization.CultureInfo.InvariantCulture);
        // Worked values for the three cases are 0.85 at minute 300, 0.4 at minute 120 and 0.175 at
        // minute 30.
        Assert.Equal(0.1f + 0.9f * firstMinute / 360f, p, 1e-6f);
    }

    [Fact]
    public void Only_a_roll_writes_the_probability_log()
    {
        var rig = Started();
        var king = rig.King!;
        rig.LevelManager.currentTime = 299f;
        // These two minutes lie just outside the window of 300 to 360, so neither may roll or log.
        king.CheckActivation(299);   // before 05:00
        king.CheckActivation(361);   // after 06:00
        Assert.Empty(rig.LogLines(ProbabilityLog));

        rig.LevelManager.currentTime = 330f;
        king.CheckActivation(330);
        // The chance at minute 330 is 0.1 + 0.9 * 330 / 360 = 0.925. The whole line is compared,
        // number formatting included.
        Assert.Single(rig.LogLines(ProbabilityLog), "[AnimatronicUnderAttic] Elapsed Time: 330, Activation Probability: "
            + NumberText.Default(0.1f + 0.9f * (330f / 360f)));

        // The roll at 330 may have activated him already. Activate then adds no roll, and the
        // checks below hold either way because the roll count is read afterwards.
        Activate(rig);
        int rolls = rig.LogLines(ProbabilityLog).Count();
        king.CheckActivation(360);   // already active
        Assert.Equal(rolls, rig.LogLines(ProbabilityLog).Count());
        Assert.Single(rig.LogLines("[AnimatronicUnderAttic] Activated"));
    }

    [Fact]
    public void He_climbs_his_poses_a_phase_lasting_10_s_or_the_whole_announcement_and_kills_after_the_last()
    {
        var rig = Started(announcementSeconds: 25f);
        var king = rig.King!;
        AssertBaseOn(rig, 0);
        Activate(rig);
        double activated = rig.Now;
        AssertBaseOn(rig, 1);
        // The announcement plays from the ventilation's audio source, not from the King's own.
        Assert.Same(king.ventilationSound, rig.VentilationAudio!.Clip);
        Assert.True(rig.VentilationAudio.IsPlaying);
        Assert.True(king.ventilationSoundPlayed);

        // Phase 1 lasts as long as the announcement.
        Assert.True(rig.Until(() => king.currentPhase == 2, 40));
        // Phase 1 takes the full 25 s of the announcement instead of the usual 10 s; the 0.05 s of
        // slack is under four frames.
        Assert.InRange(rig.Now - activated, 25, 25 + 0.05);
        AssertBaseOn(rig, 2);

        double phase2 = rig.Now;
        Assert.True(rig.Until(() => king.currentPhase == 3, 20));
        Assert.InRange(rig.Now - phase2, 10 - Frame, 10 + 0.05);
        AssertBaseOn(rig, 3);

        double phase3 = rig.Now;
        // There is no pose after the third, so the end of phase 3 is the kill. With this
        // announcement the whole climb takes 25 + 10 + 10 = 45 s.
        Assert.True(rig.Until(() => king.jumpscareTriggered, 20));
        Assert.InRange(rig.Now - phase3, 10 - Frame, 10 + 0.05);
    }

    [Fact]
    public void A_kill_records_the_death_stops_everything_and_loads_the_death_scene_4_s_later()
    {
        // A short announcement brings the kill after about 5 + 10 + 10 = 25 s, inside the 40 s
        // limit below. Revad is present so the test can show that the kill stops him too.
        var rig = new AtticRig(revad: true, announcementSeconds: 5f);
        rig.Step();
        var king = rig.King!;
        var revad = rig.Revad!;
        // An unusual value set before the kill, so that any overwrite of the source's settings
        // would show.
        king.audioSource!.SpatialBlend = 0.7f;
        Activate(rig);
        Assert.True(rig.Until(() => king.jumpscareTriggered, 40));
        double killedAt = rig.Now;
        Vector3 where = king.Transform.Position;

        Assert.True(rig.KingJumpscare!.ActiveSelf);
        Assert.Same(king.jumpscareSound, king.audioSource!.Clip);
        Assert.True(king.audioSource.IsPlaying);
        Assert.Equal(0.7f, king.audioSource.SpatialBlend); // his source keeps its own settings
        Assert.False(rig.Grain!.Active); // no jumpscare effects of his own
        Assert.Equal("Ruzu za Zore (KING-TC48)", rig.Game.Prefs.GetString("LastKilledBy"));
        Assert.Equal("You were killed by the Ruzu za Zore. When you hear him, go up the ladder and flash him before he comes down.",
            rig.Game.Prefs.GetString("DeathMessage"));
        Assert.False(king.Enabled);
        Assert.False(revad.Enabled);
        // Read after the kill and compared almost 4 s later, to prove that Revad's climb stands
        // still while the death scene is pending.
        int revadPhase = revad.currentPhase;

        // Stops two frames short of the 4 s delay, so everything checked next is the frozen state
        // before the scene changes.
        rig.Seconds(4 - 2 * Frame);
        Assert.Equal(revadPhase, revad.currentPhase);
        Assert.False(revad.jumpscareTriggered);
        Assert.Null(rig.DeathSceneLoadedAt);
        Assert.Equal(where, king.Transform.Position);
        Assert.True(king.isActive); // stopped where he was
        Assert.True(rig.Until(() => rig.DeathSceneLoadedAt != null, 1));
        Assert.InRange(rig.DeathSceneLoadedAt!.Value - killedAt, 4 - 1e-6, 4 + 3 * Frame);
    }

    [Fact]
    public void A_flash_during_the_announcement_sends_him_back_and_still_lets_the_grille_open()
    {
        var rig = Started(announcementSeconds: 25f);
        var king = rig.King!;
        var grille = rig.Grille!.Transform;
        Vector3 closed = grille.LocalPosition;
        Activate(rig);
        double activated = rig.Now;

        rig.Seconds(5);
        king.Flash();
        Assert.False(king.isActive);
        Assert.True(rig.LevelManager.animatronicUnderAtticFlashed);
        Assert.Same(king.flashSound, king.audioSource!.Clip);
        // Together with the two frames below this makes up the 2 s he stays visible after a flash:
        // still on pose 1 just before, hidden on pose 0 right after.
        rig.Seconds(2 - 2 * Frame);
        AssertBaseOn(rig, 1); // no animation: he keeps his pose for 2 seconds
        rig.Seconds(2 * Frame);
        Assert.Equal(0, king.currentPhase);
        AssertBaseOn(rig, 0);

        Assert.True(rig.Until(() => rig.Ventilation!.isTransitioning, 15));
        // The grille starts 15 s after the activation, which is 10 s after the flash, so the flash
        // must not cancel the pending opening.
        Assert.InRange(rig.Now - activated, 15 - 1e-6, 15 + Frame);
        // The opening fills the rest of the announcement, 25 - 15 = 10 s, so 5 s later the grille
        // is half-way.
        rig.Seconds(5);
        Vector3 halfway = closed + (AtticRig.GrilleOpenPosition - closed) * 0.5f;
        Assert.True(Vector3.Distance(halfway, grille.LocalPosition) < 0.01f);
        Assert.True(rig.Until(() => !rig.Ventilation!.isTransitioning, 6));
        Assert.InRange(rig.Now - activated, 25 - Frame, 25 + 2 * Frame);
        Assert.Equal(AtticRig.GrilleOpenPosition, grille.LocalPosition);
        Assert.True(MathUtil.Angle(AtticRig.GrilleOpenRotation, grille.LocalRotation) < 0.01f);

        // The next climb comes without an announcement, and its first phase lasts 10 seconds.
        rig.Seconds(5);
        Assert.False(rig.VentilationAudio!.IsPlaying);
        // About 30 s after the first activation: the announcement has ended and the 15 s block
        // after the flash at 5 s is long over, so the roll can succeed.
        Activate(rig);
        double again = rig.Now;
        Assert.False(rig.VentilationAudio.IsPlaying);
        Assert.True(rig.Until(() => king.currentPhase == 2, 15));
        Assert.InRange(rig.Now - again, 10 - Frame, 10 + 0.05);
    }

    [Fact]
    public void No_roll_within_15_s_of_a_flash_however_late()
    {
        var rig = Started();
        var king = rig.King!;
        Activate(rig);
        rig.Seconds(1);
        king.Flash();
        // The block is measured on the real time since startup, so the loop below reads the same
        // clock instead of counting frames.
        double flashed = rig.World.Time.RealtimeSinceStartupAsDouble;
        int rolls = rig.LogLines(ProbabilityLog).Count();

        while (rig.World.Time.RealtimeSinceStartupAsDouble - flashed < 15 - 1e-3)
        {
            // A roll at minute 360 is certain to succeed, so his staying inactive shows that no
            // roll took place, not that one failed.
            king.CheckActivation(360);
            rig.Step();
        }
        Assert.False(king.isActive);
        Assert.Equal(rolls, rig.LogLines(ProbabilityLog).Count());

        // The loop may end up to 1 ms early; two more frames carry the time past the full 15 s.
        rig.Step(2);
        king.CheckActivation(360);
        Assert.True(king.isActive);
        Assert.Equal(rolls + 1, rig.LogLines(ProbabilityLog).Count());
    }

    [Fact]
    public void A_flash_while_he_is_hidden_or_going_back_counts_for_nothing()
    {
        var rig = Started(geigerCounter: true);
        var king = rig.King!;
        king.Flash();
        Assert.False(rig.LevelManager.animatronicUnderAtticFlashed);
        Assert.Null(king.audioSource!.Clip);

        Activate(rig);
        king.Flash();
        float flashedAt = king.lastFlashTime;
        rig.Seconds(1);
        // Cleared by hand, since the first flash set it; otherwise a second flash that wrongly
        // counted would go unnoticed.
        rig.LevelManager.animatronicUnderAtticFlashed = false;
        king.Flash(); // during the 2 seconds before he hides
        Assert.False(rig.LevelManager.animatronicUnderAtticFlashed);
        // An ignored flash must not renew the time either, or repeated flashing would keep
        // extending the 15 s without a roll.
        Assert.Equal(flashedAt, king.lastFlashTime);
    }

    [Theory]
    [InlineData(false, false)] // no source near the counter
    [InlineData(true, true)]   // a source within its radius, counter switched off and lying free
    public void A_flash_earns_Radiation_Detector_only_while_the_counter_detects_a_source(bool sourceNearby, bool unlocked)
    {
        var rig = Started(geigerCounter: true);
        var counter = rig.World.FindFirst<GeigerCounter>()!;
        if (sourceNearby)
        {
            var source = rig.World.CreateObject("Barrel");
            source.Transform.Position = counter.Transform.Position + new System.Numerics.Vector3(3f, 0f, 0f);
            counter.reactiveObjects.Add(new GeigerCounter.ReactiveObject { obj = source, radiationRate = 5f });
        }
        Activate(rig);
        rig.King!.Flash();
        // The flash itself counts in both cases; only the achievement depends on the source.
        Assert.True(rig.LevelManager.animatronicUnderAtticFlashed);
        Assert.Equal(unlocked, rig.Game.Unlocked("Radiation Detector"));
    }

    /// <summary>
    /// The opening time is the announcement's length minus the 15 s wait: 15 s leaves 0 and 10 s
    /// leaves -5. Both are zero or less, for which the controller jumps straight to the open pose,
    /// so no transition is seen.
    /// </summary>
    [Theory]
    [InlineData(15f)]
    [InlineData(10f)]
    public void An_announcement_of_15_s_or_less_opens_the_grille_at_once_when_the_wait_ends(float seconds)
    {
        var rig = Started(announcementSeconds: seconds);
        Activate(rig);
        double activated = rig.Now;
        Assert.True(rig.Until(() => rig.Grille!.Transform.LocalPosition == AtticRig.GrilleOpenPosition, 16));
        Assert.InRange(rig.Now - activated, 15 - 1e-6, 15 + Frame);
        Assert.False(rig.Ventilation!.isTransitioning);
    }
}

/// <summary>
/// Covers OpenVentilation on its own: immediate opening, repeated calls and a missing door. The
/// King is built along with the grille but is not activated.
/// </summary>
public class VentilationTests
{
    const double Frame = 1.0 / 72;

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void A_duration_of_zero_or_less_jumps_to_the_open_pose(float duration)
    {
        var rig = new AtticRig(revad: false, king: true);
        rig.Step();
        rig.Ventilation!.OpenVentilation(duration);
        // Checked without a frame in between, so the jump has to happen within the call itself.
        Assert.Equal(AtticRig.GrilleOpenPosition, rig.Grille!.Transform.LocalPosition);
        Assert.True(MathUtil.Angle(AtticRig.GrilleOpenRotation, rig.Grille.Transform.LocalRotation) < 0.01f);
        Assert.False(rig.Ventilation.isTransitioning);
    }

    [Fact]
    public void A_call_while_opening_is_ignored_and_a_call_after_opening_runs_again_from_the_closed_pose()
    {
        var rig = new AtticRig(revad: false, king: true);
        rig.Step();
        var vent = rig.Ventilation!;
        var grille = rig.Grille!.Transform;
        Vector3 closed = grille.LocalPosition;
        double start = rig.Now;

        vent.OpenVentilation(2f);
        Assert.True(vent.isTransitioning);
        rig.Seconds(1);
        vent.OpenVentilation(0.1f); // ignored: still the 2-second opening
        rig.Step();
        Assert.True(vent.isTransitioning);
        Assert.True(rig.Until(() => !vent.isTransitioning, 2));
        // Had the second call been obeyed, the opening would have ended near 1.1 s; ending near 2
        // s proves that the first one ran on undisturbed.
        Assert.InRange(rig.Now - start, 2 - Frame, 2 + 2 * Frame);
        Assert.Equal(AtticRig.GrilleOpenPosition, grille.LocalPosition);

        vent.OpenVentilation(1f); // snaps back to closed and opens once more
        // No frame has run since the call, so the return to the closed pose is immediate.
        Assert.Equal(closed, grille.LocalPosition);
        rig.Seconds(0.5);
        Vector3 halfway = closed + (AtticRig.GrilleOpenPosition - closed) * 0.5f;
        Assert.True(Vector3.Distance(halfway, grille.LocalPosition) < 0.02f);
        Quaternion halfTurn = MathUtil.Nlerp(Quaternion.Identity, AtticRig.GrilleOpenRotation, 0.5f);
        // One frame turns the grille 90 / 72 = 1.25 degrees in a 1 s opening, so the 2 degree
        // tolerance allows for about one frame of offset.
        Assert.True(MathUtil.Angle(halfTurn, grille.LocalRotation) < 2f);
    }

    [Fact]
    public void Without_a_grille_the_call_is_logged_and_nothing_breaks()
    {
        var rig = new AtticRig(revad: false, king: true);
        rig.Ventilation!.ventilationDoor = null;
        rig.Step();
        rig.Ventilation.OpenVentilation(1f);
        rig.Step();
        Assert.False(rig.Ventilation.isTransitioning);
        // Counts errors over the whole run, from the first frame to the frame after the call; more
        // than two would mean that the message repeats every frame.
        Assert.Equal(2, rig.World.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("no ventilation door")));
    }
}
