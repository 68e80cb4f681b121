/*
 * Checks the sky's flicker cycle by running a headless game world and reading back the sky
 * material's two colours, the log lines and their game times. The Sky helper builds a level
 * holding the flicker part, and its optional callback changes the part during the build, before a
 * frame has run. Tests then step frames or wait with Until, whose second argument limits the wait
 * in seconds. Timing is mostly measured from log entries, so the exact French texts are part of
 * what is checked.
 */
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Systems;

/// <summary>The failing sky: its episodes of stutter, black-out and return, and what it gives back.</summary>
public class SkyFlickerTests
{
    static readonly Color Horizon = new(0.16f, 0.18f, 0.24f);
    static readonly Color Black = new(0f, 0f, 0f, 1f);
    static readonly Color PaleGrey = new(203f / 255f, 203f / 255f, 203f / 255f, 0f);

    /// <summary>
    /// The tune callback runs inside the level build, so its changes are already in place when the
    /// flicker saves its colours on the first frame.
    /// </summary>
    static (GameTestWorld World, SkyFlickerPart.Handles Sky) Sky(Action<SkyFlickerPart.Handles>? tune = null)
    {
        SkyFlickerPart.Handles? sky = null;
        var t = new GameTestWorld(level =>
        {
            sky = SkyFlickerPart.Build(level, new SkySpec(Horizon));
            tune?.Invoke(sky);
        }, GameTestWorld.Basics());
        return (t, sky!);
    }

    static Color Top(Material m) => m.GetColor(SkyboxFlicker.TopProperty);
    static Color Bottom(Material m) => m.GetColor(SkyboxFlicker.BottomProperty);
    /// <summary>
    /// Takes the latest entry with this text, so read a time before the next episode can log the
    /// same line again. It throws when the line was never logged.
    /// </summary>
    static double TimeOf(GameTestWorld t, string line) => t.Log.Entries.Last(e => e.Message == line).GameTime;

    [Fact]
    public void The_first_black_comes_five_seconds_after_the_first_frame_with_its_log_line()
    {
        var (t, sky) = Sky();
        t.Step();
        // The five seconds count from the first frame, not from time zero, so that frame's time is
        // kept before waiting.
        double first = t.World.Time.TimeAsDouble;
        Assert.True(t.Log.Contains("Couleurs originales sauvegardées."));
        Assert.True(t.Until(() => Top(sky.Sky) == Black, 6));
        Assert.Equal(first + 5, t.World.Time.TimeAsDouble, 1e-3);
        Assert.Equal(t.World.Time.TimeAsDouble, TimeOf(t, "Démarrage du clignotement."), 6);
    }

    [Fact]
    public void The_stutter_ends_black_for_three_seconds_then_the_sky_has_its_authored_colours_and_the_next_episode_comes_32_seconds_after_the_black()
    {
        var (t, sky) = Sky();
        Assert.True(t.Until(() => t.Log.Contains("Écran noir."), 7));
        double black = TimeOf(t, "Écran noir.");
        Assert.Equal(Black, Top(sky.Sky));
        Assert.Equal(Black, Bottom(sky.Sky));
        // Counted at the moment the long black begins, so the stutters of later episodes are not
        // included.
        int stutters = t.Log.Entries.Count(e => e.Message == "Couleurs de la skybox modifiées en noir.");
        Assert.InRange(stutters, 3, 13);

        Assert.True(t.Until(() => t.Log.Contains("Retour à la normale."), 4));
        Assert.Equal(black + 3, TimeOf(t, "Retour à la normale."), 1.0 / 60);
        Assert.Equal(PaleGrey, Top(sky.Sky));
        Assert.Equal(Horizon, Bottom(sky.Sky));
        // The two waits bracket the 32 s pause: no black for 31.9 s after the return, then black
        // within the next 0.2 s. Measured from the long black, that is 3 + 32 = 35 s.
        Assert.False(t.Until(() => Top(sky.Sky) == Black, 31.9));
        Assert.True(t.Until(() => Top(sky.Sky) == Black, 0.2));
        Assert.Equal(black + 3 + 32, t.World.Time.TimeAsDouble, 1.0 / 60);
    }

    [Fact]
    public void The_top_comes_back_pale_grey_whatever_it_held_before_and_the_bottom_as_it_was_on_the_first_frame()
    {
        // The blue top set here must not come back: the top returns to a fixed pale grey, while
        // the bottom returns to the value it had at the start.
        var (t, sky) = Sky(s => s.Sky.SetColor(SkyboxFlicker.TopProperty, new Color(0.2f, 0.3f, 0.9f)));
        Assert.True(t.Until(() => t.Log.Contains("Couleurs de la skybox restaurées."), 6));
        Assert.Equal(PaleGrey, Top(sky.Sky));
        Assert.Equal(Horizon, Bottom(sky.Sky));
        Assert.True(t.Log.Contains("Couleur originale Bottom: RGBA(0.160, 0.180, 0.240, 1.000)"));
    }

    [Fact]
    public void With_no_stutter_length_the_episode_goes_black_at_once()
    {
        var (t, sky) = Sky(s => s.Flicker.flickerDuration = 0f);
        Assert.True(t.Until(() => Top(sky.Sky) == Black, 6));
        Assert.True(t.Log.Contains("Écran noir."));
        // A length of zero skips the stutter, so its own log line must be missing although the sky
        // is black.
        Assert.False(t.Log.Contains("Couleurs de la skybox modifiées en noir."));
    }

    [Fact]
    public void A_sky_without_the_two_colours_is_reported_and_still_flickers_with_a_white_bottom()
    {
        var plain = new Material(Material.Unlit, "Plain Sky");
        // The world's sky material is replaced after the part was built, so the last assertions
        // read the plain material and not sky.Sky.
        var (t, sky) = Sky(_ => GameWorld.Current.GetSystem<RenderWorld>().SkyMaterial = plain);
        t.Step();
        Assert.Equal(1, t.Log.Count(LogLevel.Error));
        Assert.True(t.Log.Contains("Le matériau de la skybox ne contient pas les propriétés _Color2 et _Color1."));
        Assert.Equal(Color.White, sky.Flicker.originalBottomColor);
        Assert.True(t.Until(() => t.Log.Contains("Retour à la normale."), 10));
        Assert.Equal(Color.White, Bottom(plain));
        Assert.Equal(PaleGrey, Top(plain));
    }

    [Fact]
    public void Light_let_in_from_the_sky_goes_dark_with_it_and_comes_back()
    {
        Light? wash = null;
        var (t, sky) = Sky(_ =>
        {
            var kit = new SceneKit(GameWorld.Current);
            wash = kit.SpotLight("Skylight Wash", new System.Numerics.Vector3(0, 4, 0), System.Numerics.Quaternion.Identity, Color.White, 1.2f, 6f, 70f);
            SkyFlickerPart.LetIn(wash);
        });
        t.Step(2);
        Assert.Equal(1.2f, wash!.Intensity, 4);
        Assert.True(t.Until(() => t.Log.Contains("Écran noir."), 7));
        // One more frame runs after each log line, so the light may follow the sky a frame later.
        t.Step();
        Assert.Equal(0f, wash.Intensity, 4);
        Assert.True(t.Until(() => t.Log.Contains("Retour à la normale."), 4));
        t.Step();
        Assert.Equal(1.2f, wash.Intensity, 4);
    }
}
