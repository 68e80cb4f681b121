/*
 * Checks the Geiger counter's screen text, click timing, lamp and switching against one
 * radioactive source at a chosen distance. The Rig builds the counter with that source, runs one
 * frame and, unless told otherwise, puts it in the right hand; Toggle then pulls the trigger. Run
 * steps frames and records clicks by watching nextClickTime. The expected readings follow from the
 * rate divided by the distance squared, weighted by radiation type, with a background of 0.10
 * added to the displayed dose but not to the clicks.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Tools;

public class GeigerCounterTests
{
    /// <summary>A counter at the origin held in the right hand, with its screen label and the model's two parts.</summary>
    sealed class Rig
    {
        public GameTestWorld Game = null!;
        public Hands Hands = null!;
        public GeigerCounter Counter = null!;
        public XRGrabInteractable Grab = null!;
        public AudioSource Click = null!;
        public TextLabel Screen = null!;
        public MeshRenderer Ecran = null!, Voyant = null!;
        public SceneObject Source = null!;
        public readonly List<double> Clicks = new();
        /// <summary>
        /// The due time seen at the last recorded click. It lives on between calls to Run, so a
        /// click is not recorded twice.
        /// </summary>
        float lastNextClick;

        /// <summary>The lamp's and the screen's colours as the part made them.</summary>
        public Color LampColor, ScreenColor;

        public Rig(Vector3 sourceAt, GeigerCounter.RadiationType type = GeigerCounter.RadiationType.Gamma, float rate = 4f, bool hold = true)
        {
            Game = new GameTestWorld(level =>
            {
                var w = level.World;
                Hands = Hands.Build(w);
                Source = w.CreateObject("Uranium", sourceAt);
                Counter = GeigerPart.Build(level, new ToolSpot(Vector3.Zero, Quaternion.Identity),
                    [new GeigerCounter.ReactiveObject { obj = Source, radiationRate = rate, radiationType = type }]);
                Grab = Counter.GetComponent<XRGrabInteractable>()!;
                Click = Counter.geigerSound!;
                Screen = Counter.geigerText!;
                Ecran = Counter.Transform.Find("GeigerCounter/Ecran")!.SceneObject.GetComponent<MeshRenderer>()!;
                Voyant = Counter.Transform.Find("GeigerCounter/Voyant")!.SceneObject.GetComponent<MeshRenderer>()!;
                // Read from the shared materials during the build, before the counter has run a
                // frame, so tests can compare later colours with the untouched ones.
                LampColor = Voyant.SharedMaterial!.Color;
                ScreenColor = Ecran.SharedMaterial!.Color;
            }, GameTestWorld.Basics());
            // The hands stay where they were built; these tests move the source instead.
            Game.Runner.BeforeFrame = _ => { };
            Game.Step();
            if (hold) Interaction.Grab(Game.World, Hands.RightInteractor, Grab);
        }

        public void Toggle() => Interaction.Trigger(Game.World, Hands.RightInteractor, Grab);

        /// <summary>Runs and records the game time of every click.</summary>
        public void Run(double seconds)
        {
            // The small margin keeps rounding in the summed frame times from adding a frame at the
            // end.
            double end = Game.World.Time.TimeAsDouble + seconds - 1e-6;
            while (Game.World.Time.TimeAsDouble < end)
            {
                Game.Step();
                // The counter sets a new due time when it clicks, so a changed value marks a click
                // in this frame.
                if (Counter.nextClickTime != lastNextClick)
                {
                    Clicks.Add(Game.World.Time.TimeAsDouble);
                    lastNextClick = Counter.nextClickTime;
                }
            }
        }

        public bool LampLit => Voyant.Material!.IsKeywordEnabled(Material.EmissionKeyword);
    }

    [Theory]
    [InlineData(GeigerCounter.RadiationType.Gamma, "Distance: 2.00 m\nRadiation Rate: 1.10 µSv/h\nClick Rate: 60.00 CPM", 1.0)]
    [InlineData(GeigerCounter.RadiationType.Beta, "Distance: 2.00 m\nRadiation Rate: 0.60 µSv/h\nClick Rate: 30.00 CPM", 2.0)]
    [InlineData(GeigerCounter.RadiationType.Alpha, "Distance: 2.00 m\nRadiation Rate: 0.20 µSv/h\nClick Rate: 6.00 CPM", 10.0)]
    public void A_source_at_2_m_reads_its_weighted_inverse_square_dose_and_clicks_evenly(GeigerCounter.RadiationType type, string screen, double interval)
    {
        var rig = new Rig(new Vector3(2, 0, 0), type);
        rig.Toggle();
        rig.Run(35);
        Assert.Equal(screen, rig.Screen.Text);
        Assert.True(rig.Screen.SceneObject.ActiveSelf);
        // The field holds clicks per second, while the screen shows clicks per minute.
        Assert.Equal(1.0 / interval, rig.Counter.clickRate, 4);
        Assert.True(rig.Clicks.Count >= 3);
        for (int i = 1; i < rig.Clicks.Count; i++)
        {
            double gap = rig.Clicks[i] - rig.Clicks[i - 1];
            Assert.InRange(gap, interval - 1e-4, interval + 1.0 / 72 + 1e-4); // the first frame at or after the due time
        }
    }

    [Fact]
    public void The_lamp_blinks_for_the_first_half_of_every_click_period_in_its_original_colour()
    {
        var rig = new Rig(new Vector3(2, 0, 0)); // one click per second
        rig.Toggle();
        int lit = 0, dark = 0;
        for (int f = 0; f < 720; f++)
        {
            rig.Game.Step();
            // The blink follows the game clock, not the moment of switching on. Frames within 0.02
            // s of a change are left out, as rounding could put them on either side.
            double phase = rig.Game.World.Time.Time % 1f;
            if (phase > 0.02 && phase < 0.48) { Assert.True(rig.LampLit); lit++; }
            if (phase > 0.52 && phase < 0.98) { Assert.False(rig.LampLit); dark++; }
        }
        // Guards against loops that assert nothing: each window covers 0.46 of the 720 frames,
        // about 331.
        Assert.True(lit > 300 && dark > 300);
        Assert.Equal(rig.LampColor, rig.Voyant.Material!.Color);
        Assert.False(rig.Game.Unlocked("Critical Radiation"));
    }

    [Theory]
    [InlineData(9.99f, true, true)]
    [InlineData(10f, true, false)] // detected (inclusive) but not read (strict)
    [InlineData(10.01f, false, false)]
    public void The_radius_is_inclusive_for_detection_and_strict_for_the_reading(float distance, bool detected, bool read)
    {
        var rig = new Rig(new Vector3(0, distance, 0));
        // Detection is a plain distance test that also answers while the counter is off.
        Assert.Equal(detected, rig.Counter.IsRadiationDetected()); // switched off
        rig.Toggle();
        rig.Run(3);
        Assert.Equal(detected, rig.Counter.IsRadiationDetected());
        if (read)
        {
            Assert.StartsWith("Distance: 9.99 m", rig.Screen.Text);
            return;
        }
        Assert.Equal("Background Radiation: 0.10 µSv/h", rig.Screen.Text);
        // At exactly 10 m the source is detected, yet the screen shows the background alone and no
        // clicks follow.
        Assert.Equal(0f, rig.Counter.clickRate);
        Assert.Empty(rig.Clicks);
        Assert.True(rig.LampLit); // steadily lit at rate 0
        Assert.Equal(rig.LampColor, rig.Voyant.Material!.Color);
    }

    [Fact]
    public void A_source_very_close_turns_the_lamp_red_and_unlocks_Critical_Radiation()
    {
        // At 0.1 m the dose is 4 / 0.01 = 400.
        var rig = new Rig(new Vector3(0.1f, 0, 0));
        rig.Toggle();
        rig.Run(0.5);
        Assert.Equal(new Color(1, 0, 0, 1), rig.Voyant.Material!.Color);
        Assert.True(rig.Game.Unlocked("Critical Radiation"));

        // At 5 m the dose falls to 4 / 25 = 0.16, and the lamp must return to its own colour
        // instead of staying red.
        rig.Source.Transform.Position = new Vector3(5, 0, 0);
        rig.Run(0.1);
        Assert.Equal(rig.LampColor, rig.Voyant.Material!.Color);
    }

    [Fact]
    public void Switching_shows_and_hides_the_screen_and_drives_the_glow_and_only_while_held()
    {
        var rig = new Rig(new Vector3(2, 0, 0), hold: false);
        var screen = rig.Ecran.Material!;
        var lamp = rig.Voyant.Material!;
        Assert.False(rig.Screen.SceneObject.ActiveSelf);
        Assert.False(screen.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Equal(new Color(0, 0, 0, 0), lamp.GetColor(Material.EmissionColorProperty));

        // Raises the trigger event with nobody holding the counter, which must leave it off.
        rig.Grab.Activated.Invoke(new InteractionEventArgs(rig.Hands.RightInteractor, rig.Grab));
        Assert.False(rig.Counter.isGeigerCounterOn);

        Interaction.Grab(rig.Game.World, rig.Hands.RightInteractor, rig.Grab);
        rig.Toggle();
        Assert.True(rig.Counter.isGeigerCounterOn);
        Assert.True(rig.Screen.SceneObject.ActiveSelf);
        Assert.True(screen.IsKeywordEnabled(Material.EmissionKeyword));
        // The screen glows at half its own colour.
        Assert.Equal(rig.ScreenColor * 0.5f, screen.GetColor(Material.EmissionColorProperty));
        rig.Run(1.5);
        Assert.NotEmpty(rig.Clicks);

        rig.Toggle();
        int clicks = rig.Clicks.Count;
        Assert.False(rig.Screen.SceneObject.ActiveSelf);
        Assert.False(rig.Click.IsPlaying);
        Assert.False(screen.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.False(lamp.IsKeywordEnabled(Material.EmissionKeyword));
        string frozen = rig.Screen.Text;
        // Moving the source to 1 m would change both the text and the click rate if the counter
        // still measured while off.
        rig.Source.Transform.Position = new Vector3(1, 0, 0);
        rig.Run(2);
        Assert.Equal(frozen, rig.Screen.Text);
        Assert.Equal(clicks, rig.Clicks.Count);
    }

    [Fact]
    public void Calibrate_scales_every_source_cumulatively()
    {
        var rig = new Rig(new Vector3(2, 0, 0));
        // Two calls multiply: the rate becomes 4 × 2 × 2 = 16, so at 2 m the dose is 16 / 4 = 4.
        // The display adds an unscaled background of 0.1, and the clicks reach 4 × 60 = 240 a
        // minute.
        rig.Counter.Calibrate(2f);
        rig.Counter.Calibrate(2f);
        rig.Toggle();
        rig.Run(0.1);
        Assert.Equal("Distance: 2.00 m\nRadiation Rate: 4.10 µSv/h\nClick Rate: 240.00 CPM", rig.Screen.Text);
    }
}
