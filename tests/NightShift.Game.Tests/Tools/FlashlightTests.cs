/*
 * Checks the flashlight's battery, beam, flash rays and shake recharge on a FlashlightRig, which
 * holds the part, two driven hands and a velocity tracker. Game time drives the slow effects: a
 * battery tick each second and a shake check each half second. Switching acts at once, so tests
 * read flashes and charge right after Trigger without stepping a frame. Most tests run one frame
 * first and only then set the charge or the beam, so that start-up is over before the values they
 * measure from are set. Flash targets are boxes with probes that count their hits.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Tests.Tools;

public class FlashlightTests
{
    [Fact]
    public void A_full_battery_with_the_beam_on_empties_in_67_ticks_and_switches_off()
    {
        var rig = new FlashlightRig(startOn: true);
        rig.Game.Seconds(30);
        // With the beam on, each tick takes 1.5: 100 − 30 × 1.5 = 55. Above a charge of 30 the
        // beam keeps its full 15.
        Assert.Equal(55f, rig.Flashlight.batteryLife);
        Assert.Equal(15f, rig.Beam.Intensity);

        rig.Game.Seconds(36); // 66 ticks
        Assert.Equal(1f, rig.Flashlight.batteryLife);
        Assert.True(rig.Flashlight.isFlashlightOn);
        Assert.Equal(0.5f, rig.Beam.Intensity, 4); // 15 × 1 / 30

        rig.Game.Seconds(1);
        // The 67th tick would take 1 − 1.5 below zero, so the charge stops at 0, and the same tick
        // switches the light off.
        Assert.Equal(0f, rig.Flashlight.batteryLife);
        Assert.False(rig.Flashlight.isFlashlightOn);
        Assert.False(rig.Beam.Enabled);
        Assert.Equal(0f, rig.Beam.Intensity);
    }

    [Fact]
    public void Switched_off_and_untouched_it_still_drains_half_a_unit_per_second_and_the_indicator_follows()
    {
        var rig = new FlashlightRig();
        rig.Game.Step();
        var indicator = rig.Battery.GetComponent<Light>()!;
        Assert.Equal(LightType.Point, indicator.Type);
        Assert.Equal(new Color(0f, 0.31f, 0f, 1f), indicator.Color);
        Assert.False(rig.Beam.Enabled);
        // Being off shows in Enabled alone; the intensity stays at full.
        Assert.Equal(15f, rig.Beam.Intensity);

        rig.Game.Seconds(100);
        // 100 ticks × 0.5 = 50.
        Assert.Equal(50f, rig.Flashlight.batteryLife);
        Assert.Equal(0.5f, indicator.Intensity, 5);
        Assert.Equal(0.75f, indicator.Range, 5);
        // At half charge red and green are equal, where a full battery showed green alone.
        Assert.Equal(0.4f, indicator.Color.R, 5);
        Assert.Equal(0.4f, indicator.Color.G, 5);
    }

    [Theory]
    [InlineData(20f, 0, 20f)]
    [InlineData(20.5f, 5, 0f)] // tested once before the rays: five hits take it to 0
    [InlineData(100f, 5, 50f)]
    public void Switching_on_flashes_above_20_once_per_ray_that_hits(float charge, int flashes, float after)
    {
        FlashProbe creature = null!;
        var rig = new FlashlightRig(w => creature = FlashlightRig.Creature(w, new Vector3(0, 0, 5), new Vector3(4, 4, 1)));
        rig.HoldInRight();
        rig.Game.Step();
        rig.Flashlight.batteryLife = charge;
        rig.Trigger();
        // The light is still on even where the flash has used up the charge, because switching off
        // at zero is the work of a battery tick and none has run yet.
        Assert.True(rig.Flashlight.isFlashlightOn);
        Assert.True(rig.Beam.Enabled);
        Assert.Equal(flashes, creature.Flashes);
        Assert.Equal(after, rig.Flashlight.batteryLife);
    }

    [Fact]
    public void Every_switch_on_flashes_again_and_switching_off_does_not()
    {
        FlashProbe creature = null!;
        var rig = new FlashlightRig(w => creature = FlashlightRig.Creature(w, new Vector3(0, 0, 5), new Vector3(4, 4, 1)));
        rig.HoldInRight();
        rig.Game.Step();
        // At a cost of 1 per hit, two flashes of five rays leave 100 − 5 − 5 = 90. No frame runs
        // between the pulls, so no tick adds to the drain.
        rig.Flashlight.flashDischargeAmount = 1f;
        rig.Trigger();
        rig.Trigger();
        Assert.False(rig.Flashlight.isFlashlightOn);
        Assert.Equal(5, creature.Flashes);
        rig.Trigger();
        Assert.Equal(10, creature.Flashes);
        Assert.Equal(90f, rig.Flashlight.batteryLife);
    }

    [Fact]
    public void The_five_rays_fan_about_the_world_axes()
    {
        // Small targets where each of the five rays lands at 5 m; the one straight ahead takes the centre ray only.
        var probes = new Dictionary<string, FlashProbe>();
        // Rays tilted by 10° are 0.87 m off the axis and 4.92 m ahead after 5 m. The boxes are 0.2
        // m wide, so a ray can hit no more than one of them.
        float s = 5f * MathF.Sin(10f * MathUtil.Deg2Rad), c = 5f * MathF.Cos(10f * MathUtil.Deg2Rad);
        var rig = new FlashlightRig(w =>
        {
            probes["ahead"] = FlashlightRig.Creature(w, new Vector3(0, 0, 5), new Vector3(0.2f));
            probes["right"] = FlashlightRig.Creature(w, new Vector3(s, 0, c), new Vector3(0.2f));
            probes["left"] = FlashlightRig.Creature(w, new Vector3(-s, 0, c), new Vector3(0.2f));
            probes["down"] = FlashlightRig.Creature(w, new Vector3(0, -s, c), new Vector3(0.2f));
            probes["up"] = FlashlightRig.Creature(w, new Vector3(0, s, c), new Vector3(0.2f));
        });
        rig.HoldInRight();
        rig.Game.Step();
        rig.Trigger();
        Assert.All(probes.Values, p => Assert.Equal(1, p.Flashes));
        Assert.Equal(50f, rig.Flashlight.batteryLife);
    }

    [Fact]
    public void A_beam_along_world_x_casts_its_pitch_rays_straight_ahead()
    {
        FlashProbe ahead = null!;
        var rig = new FlashlightRig(w => ahead = FlashlightRig.Creature(w, new Vector3(5, 0, 0), new Vector3(0.2f)));
        // The hand is turned before the grab, so the flashlight takes over its direction and the
        // beam points along +X.
        rig.Hands.RightInteractor.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        rig.HoldInRight();
        rig.Game.Step();
        rig.Trigger();
        // The two rays turned about world Y pass about 0.86 m to the side of the small box and
        // miss.
        Assert.Equal(3, ahead.Flashes); // F and the two rotations about world X, which leave F unchanged
    }

    [Theory]
    [InlineData(true, 6f, 0)]   // a wall across the beam at 3 m
    [InlineData(false, 10.6f, 0)] // front face at 10.35 m, past the rays' 10 m
    [InlineData(false, 9.5f, 5)]
    public void Walls_block_the_rays_and_they_reach_10_m(bool wall, float creatureZ, int flashes)
    {
        FlashProbe creature = null!;
        var rig = new FlashlightRig(w =>
        {
            if (wall) w.CreateObject("Wall", new Vector3(0, 0, 3)).AddComponent<BoxCollider>().Size = new Vector3(10, 10, 0.2f);
            creature = FlashlightRig.Creature(w, new Vector3(0, 0, creatureZ), new Vector3(6, 6, 0.5f));
        });
        rig.HoldInRight();
        rig.Game.Step();
        rig.Trigger();
        Assert.Equal(flashes, creature.Flashes);
    }

    [Fact]
    public void An_easter_egg_takes_its_ray_for_free()
    {
        FlashProbe creature = null!;
        EggProbe egg = null!;
        var rig = new FlashlightRig(w =>
        {
            var eggObject = w.CreateObject("Egg", new Vector3(0, 0, 3));
            // At 3 m the tilted rays are about half a metre off the axis, well outside this 0.3 m
            // box.
            eggObject.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
            egg = eggObject.AddComponent<EggProbe>();
            creature = FlashlightRig.Creature(w, new Vector3(0, 0, 6), new Vector3(6, 6, 0.5f));
        });
        rig.HoldInRight();
        rig.Game.Step();
        rig.Trigger();
        Assert.Equal(1, egg.Flashes);       // the centre ray stops at the egg
        Assert.Equal(4, creature.Flashes);  // the other four pass it
        // The four hits on the creature cost 10 each, the hit on the egg nothing: 100 − 40 = 60.
        Assert.Equal(60f, rig.Flashlight.batteryLife);
    }

    [Fact]
    public void The_trigger_only_switches_it_while_held()
    {
        var rig = new FlashlightRig();
        rig.Game.Step();
        // Raises the trigger event directly without a grab, to show that the flashlight itself
        // checks whether it is held.
        rig.Grab.Activated.Invoke(new InteractionEventArgs(rig.Hands.RightInteractor, rig.Grab));
        Assert.False(rig.Flashlight.isFlashlightOn);

        rig.HoldInRight();
        rig.Trigger();
        Assert.True(rig.Flashlight.isFlashlightOn);
        Assert.True(rig.Audio.IsPlaying); // the switch sound
    }

    /// <summary>Who holds the flashlight, and which hand moves at 1.1 m/s (speed 1.1 + acceleration 158 > 150).</summary>
    public enum Holder { RightHand, LeftHand, Nobody, SocketOffTheHands }

    [Theory]
    [InlineData(Holder.RightHand, true, true)]
    [InlineData(Holder.LeftHand, false, true)]
    [InlineData(Holder.RightHand, false, false)]
    [InlineData(Holder.LeftHand, true, false)]
    [InlineData(Holder.Nobody, true, false)]
    [InlineData(Holder.SocketOffTheHands, true, false)]
    public void Shaking_recharges_only_in_the_holding_hand(Holder holder, bool shakeRight, bool recharges)
    {
        XRSocketInteractor socket = null!;
        var rig = new FlashlightRig(w => socket = w.CreateObject("Shelf Socket").AddComponent<XRSocketInteractor>());
        // At 1.1 m/s the acceleration reads 2 × 1.1 × 72 = 158.4.
        Func<double, Vector3?> shaking = t => new Vector3(1.1f * (float)t, 1f, 0f);
        if (shakeRight) rig.Hands.RightPosition = shaking; else rig.Hands.LeftPosition = shaking;
        switch (holder)
        {
            case Holder.RightHand: Interaction.Grab(rig.World, rig.Hands.RightInteractor, rig.Grab); break;
            case Holder.LeftHand: Interaction.Grab(rig.World, rig.Hands.LeftInteractor, rig.Grab); break;
            case Holder.SocketOffTheHands: Interaction.Grab(rig.World, socket, rig.Grab); break;
        }
        rig.Game.Step();
        rig.Flashlight.batteryLife = 50f;
        rig.Game.Seconds(0.5); // one shake check, no battery tick yet
        // A single check that passes adds 10.
        Assert.Equal(recharges ? 60f : 50f, rig.Flashlight.batteryLife);
    }

    [Fact]
    public void Just_under_the_threshold_does_not_recharge()
    {
        var rig = new FlashlightRig();
        // The sum of speed and acceleration stays under the threshold of 150.
        rig.Hands.RightPosition = t => new Vector3(1.0f * (float)t, 1f, 0f); // 1 + 144 = 145
        rig.HoldInRight();
        rig.Game.Step();
        rig.Flashlight.batteryLife = 50f;
        rig.Game.Seconds(0.5);
        Assert.Equal(50f, rig.Flashlight.batteryLife);
    }

    [Fact]
    public void Shaking_an_empty_flashlight_switches_it_on_dark_until_the_next_tick_lights_it_at_4_25()
    {
        var rig = new FlashlightRig();
        rig.HoldInRight();
        rig.Game.Step();
        rig.Flashlight.batteryLife = 0f;
        rig.Beam.Intensity = 0f; // as the tick that emptied it left it
        // The hand stops at 0.6 s where it then is, 2 × 0.6 = 1.2 m, so there is no jump to count
        // as a shake. The check at 0.5 s sees the movement, and the one at 1 s does not.
        rig.Hands.RightPosition = t => t < 0.6 ? new Vector3(2f * (float)t, 1f, 0f) : new Vector3(1.2f, 1f, 0f);
        // Silenced first, so that a playing sound later proves that the recharge itself played it.
        rig.Audio.Stop();

        rig.Game.Seconds(0.5); // the shake check at 0.5 s
        Assert.Equal(10f, rig.Flashlight.batteryLife);
        Assert.True(rig.Flashlight.isFlashlightOn);
        Assert.True(rig.Beam.Enabled);
        Assert.True(rig.Audio.IsPlaying);
        Assert.Equal(0f, rig.Beam.Intensity);

        rig.Game.Seconds(0.5); // the tick at 1 s: 10 − 1.5
        Assert.Equal(8.5f, rig.Flashlight.batteryLife);
        // The tick works out the beam from the charge left: 15 × 8.5 / 30 = 4.25.
        Assert.Equal(4.25f, rig.Beam.Intensity, 4);
    }

    [Fact]
    public void A_recharge_from_below_30_keeps_the_dimmed_beam_until_the_charge_falls_to_30_again()
    {
        var rig = new FlashlightRig();
        rig.Game.Step();
        rig.Flashlight.batteryLife = 25.5f;
        // Off, the tick takes 0.5, and the beam becomes 15 × 25 / 30 = 12.5.
        rig.Game.Seconds(1); // tick: 25 → 12.5
        Assert.Equal(12.5f, rig.Beam.Intensity, 4);

        rig.Flashlight.batteryLife = 45f; // as two shake recharges would
        rig.Game.Seconds(10);
        Assert.Equal(40f, rig.Flashlight.batteryLife);
        // Above 30 the ticks leave the intensity alone, so it keeps the last dimmed value.
        Assert.Equal(12.5f, rig.Beam.Intensity, 4);
        rig.Game.Seconds(20); // 30 at the last tick
        Assert.Equal(30f, rig.Flashlight.batteryLife);
        // The limit is inclusive: at exactly 30 the beam is worked out again, 15 × 30 / 30 = 15.
        Assert.Equal(15f, rig.Beam.Intensity, 4);
    }

    [Fact]
    public void The_light_manager_reads_the_beam_intensity_with_a_log_line()
    {
        var rig = new FlashlightRig();
        rig.Game.Step();
        rig.Beam.Intensity = 12.5f;
        Assert.Equal(12.5f, rig.Flashlight.GetCurrentLightIntensity());
        Assert.True(rig.Game.Log.Contains("Current light intensity: 12.5"));

        // Without a spotlight the reading is 0 and no exception is thrown.
        rig.Flashlight.spotlight = null;
        Assert.Equal(0f, rig.Flashlight.GetCurrentLightIntensity());
    }
}
