/*
 * Checks the gravity gun mode, in which a held trigger pulls a loose object to the start of the
 * beam. InGravityGunMode builds the level and brings the scanner into the mode; a test then aims,
 * holds the trigger and steps the game. The lock, kept in attractedObject, is followed from the
 * beam's first touch to its end through a released trigger, a destroyed object or a dropped
 * scanner. A mode switch stops the beam and the sound but leaves the lock until the trigger is
 * released.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Scanner;

public class GravityGunTests
{
    // A crate on the floor about 5 m from the scanner held at rest.
    static readonly Vector3 CrateCentre = new(0.17f, 0.2f, 5.4f);

    /// <summary>
    /// One step back from the default mode wraps to the gravity gun. The 1.1 s outlast the delayed
    /// text that replaces the mode name after about a second, so it cannot overwrite the screen
    /// later in a test.
    /// </summary>
    static ScannerRig InGravityGunMode(params PropSpot[] loose)
    {
        var r = new ScannerRig(new([], [], loose));
        r.Press(XRControl.SecondaryButton);
        r.Game.Seconds(1.1);
        return r;
    }

    static PropSpot Crate(string name = "Crate", Vector3? centre = null) => ScannerRig.Box(name, centre ?? CrateCentre, 0.4f, mass: 4f);

    [Fact]
    public void A_crate_five_metres_away_reaches_the_scanner_in_about_half_a_second_and_swings_about_the_beam_start()
    {
        var r = InGravityGunMode(Crate());
        r.Aim(CrateCentre);
        var crate = r.Object("Crate");
        double start = r.Now;
        r.HoldTrigger();
        Assert.Equal(NightShift.Game.Scanner.AttractingText, r.Screen);
        Assert.True(r.Game.Until(() => Vector3.Distance(crate.Transform.Position, r.BeamStart) < 1f, 2));
        // The crate covers about 4 of its 5 m in this time, which means an average of roughly 7 to
        // 13 m/s.
        Assert.InRange(r.Now - start, 0.3, 0.6);
        r.Game.Step();
        Assert.Equal("Attracting Crate", r.Screen);
        float farthest = 0f;
        // Measures in each of the 72 frames of a second, because a crate that overshoots and
        // returns would pass a single check at the end.
        for (int i = 0; i < 72; i++)
        {
            r.Game.Step();
            farthest = MathF.Max(farthest, Vector3.Distance(crate.Transform.Position, r.BeamStart));
        }
        Assert.True(farthest < 1f, $"the crate strayed {farthest} m from the scanner");
        Assert.True(r.Loading.IsPlaying);
        Assert.InRange(r.Loading.Pitch, 0.9f, 1.1f);
        Assert.Equal(crate.Transform.Position, r.Tool.Beam.GetPosition(1));
    }

    [Fact]
    public void Letting_go_of_the_trigger_lets_the_crate_fly_on_with_its_last_velocity()
    {
        var r = InGravityGunMode(Crate());
        // The crate needs at least 0.3 s to arrive, so after 0.2 s it is still in flight and has
        // speed to keep.
        r.Work(CrateCentre, 0.2);
        r.ReleaseTrigger();
        var body = r.Object("Crate").GetComponent<Rigidbody>()!;
        Assert.InRange(body.Velocity.Length(), 8f, 10.5f);
        Assert.Equal(NightShift.Game.Scanner.AttractHint, r.Screen);
        Assert.False(r.Tool.Beam.Enabled || r.Loading.IsPlaying);
        Assert.Null(r.Scanner.attractedObject);
        Assert.Equal(0f, r.Scanner.attractingTime);
    }

    [Fact]
    public void Pointing_at_a_wall_first_and_then_at_the_crate_locks_the_crate_as_soon_as_the_beam_touches_it()
    {
        var wall = new PropSpot("Wall", new(-2f, 0f, 4f), new(0.2f, 3f, 3f), PropLook.Crate);
        var r = InGravityGunMode(Crate(), wall);
        // The trigger stays held after this, so the later lock comes from moving the aim alone,
        // without a new press.
        r.Work(new Vector3(-1.9f, 1.2f, 4f), 0.3);
        Assert.Null(r.Scanner.attractedObject);
        Assert.True(Vector3.Distance(r.Tool.Beam.GetPosition(1), new Vector3(-1.9f, 1.2f, 4f)) < 0.3f, "the beam ends on the wall");
        r.Aim(CrateCentre);
        Assert.Same(r.Object("Crate").GetComponent<Rigidbody>(), r.Scanner.attractedObject);
    }

    [Fact]
    public void When_the_pulled_object_is_destroyed_the_beam_searches_again_and_can_lock_another()
    {
        // The second crate stands 1.5 m behind the first, on the same line.
        var r = InGravityGunMode(Crate("First"), Crate("Second", CrateCentre + new Vector3(0f, 0f, 1.5f)));
        r.Aim(CrateCentre);
        r.HoldTrigger();
        Assert.Same(r.Object("First").GetComponent<Rigidbody>(), r.Scanner.attractedObject);
        r.Game.World.Destroy(r.Object("First"));
        // The trigger is still down while the lock on the destroyed crate is dropped; no new press
        // is needed to lock the second.
        r.Game.Step(2);
        r.Aim(r.Object("Second").Transform.Position);
        Assert.Same(r.Object("Second").GetComponent<Rigidbody>(), r.Scanner.attractedObject);
    }

    [Fact]
    public void A_mode_switch_mid_pull_stops_its_loop_sound_and_step_and_the_lock_holds_until_the_trigger_is_released()
    {
        var r = InGravityGunMode(Crate());
        r.Work(CrateCentre, 0.1);
        r.Press(XRControl.SecondaryButton);
        Assert.Equal(NightShift.Game.Scanner.ScannerMode.Repair, r.Scanner.currentMode);
        Assert.False(r.Loading.IsPlaying);
        Assert.False(r.Tool.Beam.Enabled);
        // The flag outlives the mode switch, although the pull has stopped, and is cleared by the
        // release below.
        Assert.True(r.Scanner.isAttracting);
        r.ReleaseTrigger();
        Assert.False(r.Scanner.isAttracting);
        Assert.Null(r.Scanner.attractedObject);
    }

    [Fact]
    public void Letting_go_of_the_scanner_mid_pull_ends_the_pull()
    {
        var r = InGravityGunMode(Crate());
        r.Work(CrateCentre, 0.2);
        // Only the grip is released, so the pull has to end because the scanner is no longer held,
        // not because of the trigger.
        r.Input.Release(r.Hand, XRControl.Grip);
        r.Game.Step(2);
        Assert.False(r.Tool.Grab.IsSelected);
        Assert.False(r.Scanner.isAttracting);
        Assert.False(r.Loading.IsPlaying);
    }
}
