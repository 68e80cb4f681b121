/*
 * Pins down the order of a kill: jumpscare, sound, death keys and preference flush come before the
 * level stops its creatures, and the death scene still loads afterwards. The test gives StopProbe
 * a snapshot delegate and gets it into the level's registry. When the stop disables the probe,
 * OnDisable runs the delegate and so freezes what the killer had done at that moment.
 */
using NightShift.Host;

namespace NightShift.Game.Tests.Creatures;

/// <summary>A registered stand-in creature: the level's stop disables it, and it notes what the killer had done by then.</summary>
sealed class StopProbe : Behaviour
{
    public Func<string>? snapshot;
    public string? seenAtStop;

    /// <summary>
    /// The ??= keeps the first snapshot, so a later disable cannot overwrite it.
    /// </summary>
    protected override void OnDisable() => seenAtStop ??= snapshot?.Invoke();
}

public class KillSequenceTests
{
    [Theory]
    [InlineData("Revad")]
    [InlineData("King")]
    public void The_death_is_recorded_and_flushed_before_everything_stops_and_the_death_routine_survives_the_stop(string killer)
    {
        var rig = killer == "Revad" ? AtticRig.WithRevadAt(0, king: true) : new AtticRig(revad: false, announcementSeconds: 1f);
        var probeObject = rig.World.CreateObject("Probe");
        probeObject.Tag = "Animatronic";
        var probe = probeObject.AddComponent<StopProbe>();
        if (killer == "Revad")
        {
            // The registry is built on the level's first frame, which this rig has already run.
            rig.LevelManager.animatronics.Add(probe);
            rig.Revad!.scareTime = 1f;
            rig.Revad.minAppearTime = rig.Revad.maxAppearTime = 1f;
        }
        var prefs = rig.Game.Prefs;
        var jumpscare = killer == "Revad" ? rig.RevadJumpscare! : rig.KingJumpscare!;
        var source = killer == "Revad" ? rig.Revad!.audioSource! : rig.King!.audioSource!;
        int flushesBefore = 0;
        // The delegate runs at the stop and reads flushesBefore as it is then, not the 0 it holds
        // here. The King's case puts a plain true in the grain's place.
        probe.snapshot = () => string.Join(",",
            jumpscare.ActiveSelf, source.IsPlaying, killer == "Revad" ? rig.Grain!.Active : true,
            prefs.GetString("LastKilledBy") != "", prefs.GetString("DeathMessage") != "", !prefs.IsDirty && prefs.FlushCount > flushesBefore);

        rig.Step();
        flushesBefore = prefs.FlushCount;
        if (killer == "King")
        {
            rig.LevelManager.currentTime = 360f;
            rig.King!.CheckActivation(360);
        }
        Assert.True(rig.Until(() => probe.seenAtStop != null, 60));
        Assert.Equal("True,True,True,True,True,True", probe.seenAtStop);
        Assert.False(probe.Enabled);
        Assert.True(rig.Until(() => rig.DeathSceneLoadedAt != null, 6));
    }
}
