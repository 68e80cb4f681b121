/*
 * Checks the three ways lamps change: a group flicker run by LightManager, faulty lamps that
 * flicker by themselves, and a switch that toggles them. LightsPart.Build makes the lamps and
 * their manager inside the level builder, and its handles are kept for the test to inspect.
 * Flicker is started and stopped through static calls on LightManager, which reach a manager only
 * while it is enabled. Timing checks rely on the runner's 72 frames a second, so half a second is
 * 36 frames.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Systems;

/// <summary>The facility's lamps: the group flicker on the level's signal, the faulty lamps, the light switch.</summary>
public class LightTests
{
    static readonly Color Cold = new(0.85f, 0.95f, 1f);

    static LightsSpots Lamps(params LampSpot[] lamps) => new(lamps, Cold, Intensity: 1.6f, Range: 7f);

    /// <summary>
    /// Lamps stand four metres apart along Z, the steady ones first: with three steady and one
    /// faulty, only the lamp at z = 12 is faulty.
    /// </summary>
    static (GameTestWorld World, LightsPart.Handles Lights) Corridor(int steady = 3, int faulty = 0)
    {
        LightsPart.Handles? lights = null;
        var spots = Enumerable.Range(0, steady + faulty).Select(i => new LampSpot(new Vector3(0, 2.9f, i * 4f), Faulty: i >= steady)).ToArray();
        var t = new GameTestWorld(level => lights = LightsPart.Build(level, Lamps(spots)), GameTestWorld.Basics());
        t.Step(2);
        return (t, lights!);
    }

    [Fact]
    public void The_flicker_signal_with_no_manager_listening_does_nothing_and_says_nothing()
    {
        var t = new GameTestWorld(_ => { }, GameTestWorld.Basics());
        t.Step(2);
        // Counted after two frames, so messages from the level's start are not taken for a
        // reaction to the signal.
        int lines = t.Log.Entries.Count;
        LightManager.TriggerLightsFlicker();
        LightManager.TriggerLightsNormal();
        t.Step(5);
        Assert.Equal(lines, t.Log.Entries.Count);
    }

    [Fact]
    public void A_flicker_stopped_in_a_dark_step_gives_every_lamp_its_authored_brightness_and_colour_at_once_and_keeps_it()
    {
        var (t, lights) = Corridor();
        LightManager.TriggerLightsFlicker();
        Assert.True(lights.Manager.isFlickering);
        // Stopping only matters here if some lamp is dark at that moment, so the test waits for
        // one and does not trust to a fixed time.
        Assert.True(t.Until(() => lights.Lights.Any(l => l.Intensity == 0f), 1));

        LightManager.TriggerLightsNormal();
        Assert.False(lights.Manager.isFlickering);
        Assert.All(lights.Lights, l => { Assert.Equal(1.6f, l.Intensity); Assert.Equal(Cold, l.Color); });
        // A light caught dark is lit once more when its step ends, with what it had when the flicker began.
        for (int i = 0; i < 30; i++)
        {
            t.Step();
            Assert.All(lights.Lights, l => Assert.Equal(1.6f, l.Intensity));
        }
    }

    [Fact]
    public void While_flickering_each_lamp_goes_dark_and_comes_back_in_steps_of_the_managers_intervals()
    {
        var (t, lights) = Corridor(steady: 1);
        var lamp = lights.Lights[0];
        LightManager.TriggerLightsFlicker();
        var changes = new List<double>();
        float last = lamp.Intensity;
        for (int i = 0; i < 72 * 5; i++)
        {
            t.Step();
            // Only changes of brightness are timed, so the gaps between entries are the lengths of
            // the dark and lit steps.
            if (lamp.Intensity != last) changes.Add(t.World.Time.TimeAsDouble);
            last = lamp.Intensity;
            Assert.True(lamp.Intensity is 0f or 1.6f);
        }
        var steps = changes.Zip(changes.Skip(1), (a, b) => b - a).ToList();
        // Even if each step took the longest time, about 0.214 seconds, five seconds would hold
        // some 23 changes, which is still enough.
        Assert.True(steps.Count > 20);
        // A wait ends on the first frame at or after its time, so a step may run up to one frame
        // over 0.2; the 1e-6 absorbs rounding.
        Assert.All(steps, s => Assert.InRange(s, 0.05 - 1e-6, 0.2 + 1.0 / 72 + 1e-6));
    }

    [Fact]
    public void A_second_start_while_flickering_adds_no_routines()
    {
        var (t, lights) = Corridor();
        LightManager.TriggerLightsFlicker();
        // Taken after the first start, so the count already includes the flicker's own routines
        // and a duplicate start would raise it.
        int running = t.World.Routines.Count;
        LightManager.TriggerLightsFlicker();
        lights.Manager.StartFlicker();
        Assert.Equal(running, t.World.Routines.Count);
    }

    [Fact]
    public void A_disabled_manager_no_longer_hears_the_signal()
    {
        var (_, lights) = Corridor();
        lights.Manager.Enabled = false;
        LightManager.TriggerLightsFlicker();
        Assert.False(lights.Manager.isFlickering);
    }

    [Fact]
    public void The_flashlight_beam_gets_what_the_flashlight_reports_in_its_lit_steps_and_its_first_frame_brightness_at_the_stop()
    {
        LightsPart.Handles? lights = null;
        FlashlightPart.Handles? torch = null;
        var t = new GameTestWorld(level =>
        {
            // The flashlight has to be built before the lamps, because its component is passed to
            // them and its beam joins the manager's list.
            torch = FlashlightPart.Build(level, new ToolSpot(new Vector3(0, 1, 0), Quaternion.Identity));
            lights = LightsPart.Build(level, Lamps(new LampSpot(new Vector3(0, 2.9f, 0))), flashlight: torch.Flashlight);
        }, GameTestWorld.Basics());
        t.Step(2);
        var beam = torch!.Beam;
        Assert.Contains(beam, lights!.Manager.lightsToFlicker);
        Assert.Equal(15f, lights.Manager.initialIntensities[beam]);

        LightManager.TriggerLightsFlicker();
        // The first dark step begins within the trigger call itself, so no frame is run before
        // this check.
        Assert.Equal(0f, beam.Intensity);
        Assert.True(t.Until(() => t.Log.Contains("Current light intensity: 0"), 1));
        // Its lit step took the flashlight's own reading, which the dark step had made 0.
        Assert.Equal(0f, beam.Intensity);

        LightManager.TriggerLightsNormal();
        // The stop restores the recorded 15, not the flashlight's latest reading, which is 0 by
        // now.
        Assert.Equal(15f, beam.Intensity);
    }

    [Theory]
    [InlineData(-0.2f, 0.5f)]
    [InlineData(0f, 0.5f)]
    [InlineData(0.5f, 1.25f)]
    [InlineData(1f, 2f)]
    [InlineData(1.5f, 2f)]
    public void A_faulty_lamps_curve_is_held_within_its_intensities(float curveValue, float expected)
    {
        // The brightness limits are the component's defaults, 0.5 and 2. A curve value of 0.5
        // gives 0.5 + 1.5 * 0.5 = 1.25, while -0.2 and 1.5 are held to the lower and upper limit.
        var lamp = new FlickeringLight { intensityCurve = Curve.Constant(curveValue) };
        Assert.Equal(expected, lamp.IntensityAt(0.3f), 5);
    }

    /// <summary>A faulty lamp whose bursts last exactly half a second, brightening linearly from red to blue.</summary>
    static (GameTestWorld, Light, FlickeringLight) FaultyLamp(float pauseProbability)
    {
        LightsPart.Handles? lights = null;
        var t = new GameTestWorld(level =>
        {
            lights = LightsPart.Build(level, Lamps(new LampSpot(new Vector3(0, 2.9f, 0), Faulty: true)));
            var f = lights.Faulty[0];
            // Equal minimum and maximum take the randomness out of the durations, so a test can
            // count bursts and pauses by frames.
            f.minFlickerDuration = f.maxFlickerDuration = 0.5f;
            f.minPauseDuration = f.maxPauseDuration = 0.5f;
            f.pauseProbability = pauseProbability;
            f.minIntensity = 0.5f;
            f.maxIntensity = 2f;
            f.intensityCurve = Curve.Linear(0f, 0f, 1f, 1f);
            f.colorVariation = new Gradient((0f, Color.Red), (1f, Color.Blue));
        }, GameTestWorld.Basics());
        // No frame has run yet, so a caller's own steps are the first ones and its frame counts
        // start from zero.
        return (t, lights!.Lights[0], lights.Faulty[0]);
    }

    [Fact]
    public void A_burst_sampled_at_its_ends_starts_just_above_the_low_brightness_and_ends_at_the_high_one_in_the_gradients_last_colour()
    {
        var (t, light, _) = FaultyLamp(pauseProbability: 0f);
        var seen = new List<(float Intensity, Color Color)>();
        // Three seconds without pauses hold six bursts, so the extremes are met several times.
        for (int i = 0; i < 72 * 3; i++)
        {
            t.Step();
            seen.Add((light.Intensity, light.Color));
        }
        // Half-second bursts of 36 frames: the first frame of each is already 1/36 of the way.
        Assert.Equal(0.5f + 1.5f / 36f, seen.Min(s => s.Intensity), 4);
        Assert.Equal(2f, seen.Max(s => s.Intensity), 4);
        Assert.All(seen.Where(s => s.Intensity >= 2f - 1e-4f), s => Assert.Equal(Color.Blue, s.Color));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 10)]
    public void A_faulty_lamp_pauses_dark_before_a_burst_as_often_as_its_probability_says(float probability, int darkPauses)
    {
        var (t, light, _) = FaultyLamp(probability);
        int pauses = 0;
        bool dark = false;
        for (int i = 0; i < 72 * 10; i++)
        {
            t.Step();
            // Only the change into darkness counts, so a pause of 36 dark frames is one pause.
            if (light.Intensity == 0f && !dark) pauses++;
            dark = light.Intensity == 0f;
        }
        // With every burst paused, each second is half a second dark and half a second of burst.
        Assert.InRange(pauses, darkPauses - 1, darkPauses);
    }

    [Fact]
    public void A_faulty_lamp_tuned_to_no_bursts_and_no_pauses_still_lets_the_frame_end()
    {
        var (t, _, f) = FaultyLamp(pauseProbability: 0f);
        t.Step(2);
        // With no duration left to wait for, a routine looping without a yield would never hand
        // the frame back and the step below would hang. Reaching frame 2 + 72 = 74 is the proof
        // that it does not.
        f.minFlickerDuration = f.maxFlickerDuration = 0f;
        t.Step(72);
        Assert.Equal(74, t.World.Time.FrameCount);
    }

    [Fact]
    public void The_light_switch_turns_each_light_over_and_a_second_press_gives_every_light_its_state_back()
    {
        LightsPart.Handles? lights = null;
        ButtonActivateLights? lightSwitch = null;
        var t = new GameTestWorld(level =>
        {
            lights = LightsPart.Build(level, Lamps(new LampSpot(new Vector3(0, 2.9f, 0)), new LampSpot(new Vector3(0, 2.9f, 4))));
            lightSwitch = LightsPart.Switch(level, new LightSwitchSpot(new Vector3(1, 1.3f, 0), -Vector3.UnitX, "LIGHTS"), lights.Lights);
        }, GameTestWorld.Basics());
        // One lamp starts off, so inverting each light can be told apart from switching them all
        // to one state.
        lights!.Lights[1].Enabled = false;
        t.Step(2);
        var button = lightSwitch!.pushButton!;

        button.Click();
        Assert.False(lights.Lights[0].Enabled);
        Assert.True(lights.Lights[1].Enabled);
        button.Click();
        Assert.True(lights.Lights[0].Enabled);
        Assert.False(lights.Lights[1].Enabled);
    }

    [Fact]
    public void The_lights_flicker_while_a_creature_is_near_the_player_and_steady_once_it_has_gone()
    {
        LightsPart.Handles? lights = null;
        SceneObject? creature = null;
        var t = new GameTestWorld(level =>
        {
            // The two distances leave a band from 7 to 9 metres where the present state is kept,
            // which stops the lights switching back and forth at a single border. At 6 the flicker
            // starts, at 8.5 it goes on, at 12 it ends.
            lights = LightsPart.Build(level, Lamps(new LampSpot(new Vector3(0, 2.9f, 2)), new LampSpot(new Vector3(0, 2.9f, 6))));
            creature = level.Kit.Empty("Creature", new Vector3(0, 0, 20));
            LightsPart.DisturbedBy(level, creature, flickerDistance: 7f, calmDistance: 9f);
        }, GameTestWorld.Basics() with { Player = new RigStart(Vector3.Zero, 0f) });
        t.Step(2);
        Assert.False(lights!.Manager.isFlickering);

        creature!.Transform.Position = new Vector3(0, 0, 6);
        t.Step();
        Assert.True(lights.Manager.isFlickering);
        // Between the two distances nothing changes.
        creature.Transform.Position = new Vector3(0, 0, 8.5f);
        t.Step(20);
        Assert.True(lights.Manager.isFlickering);

        creature.Transform.Position = new Vector3(0, 0, 12);
        t.Step();
        Assert.False(lights.Manager.isFlickering);
        Assert.All(lights.Lights, l => Assert.Equal(1.6f, l.Intensity));
    }
}
