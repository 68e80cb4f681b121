/*
 * Tests the timing of the splash screens and the credits, and the scene each leads to. Room puts
 * the component under test on a panel in a small scene at a given build index, and the tests let
 * simulated time pass and sample the alpha of pictures and labels along the way. The expected
 * moments are sums of the opening wait, the fades and the holds, so changing one of these
 * durations shifts the checks after it. The last two tests use the real credits and menu scenes to
 * check the credited names and the way in and out.
 */
using System.Numerics;
using NightShift.Game.Art;
using NightShift.Game.Scenes;
using NightShift.Host;
using NightShift.Sim;

namespace NightShift.Game.Tests.Collecting;

public class SplashAndCreditsTests
{
    /// <summary>A scene at build index <paramref name="index"/> with a head to follow and the component under test on a panel.</summary>
    static GameTestWorld Room<T>(int index, Action<Level, T> configure) where T : Component, new() =>
        new(index, [(index, index + " Room", (world, scene) =>
        {
            var level = LevelBasics.Build(world, new BasicsSpec { Player = new RigStart(Vector3.Zero, 0f), Achievements = false });
            var canvas = level.Kit.Panel("Panel", new Vector3(0, 1.6f, 2f), -Vector3.UnitZ, new Vector2(800, 600), 500f, Color.Clear);
            canvas.SceneObject.AddComponent<T>(c => configure(level, c));
        }), Stub(index == 0 ? 6 : 0)]);

    /// <summary>
    /// A scene with a single object, registered so that a load has somewhere to land without
    /// building the real scene.
    /// </summary>
    static (int, string, SceneBuilder) Stub(int index) => (index, index + " Stub", (world, scene) => world.CreateObject("Stub"));

    /// <summary>
    /// Starts fully transparent, so any alpha seen later was set by the component under test.
    /// </summary>
    static RawImage Picture(Level level) =>
        level.World.CreateObject("Picture").AddComponent<RawImage>(r => r.Color = new Color(1, 1, 1, 0));

    [Fact]
    public void An_empty_splash_sequence_opens_the_menu_after_two_seconds()
    {
        var w = Room<SplashScreenManager>(0, (level, s) => s.rawImage = Picture(level));
        // Checks at 1.9 and 2.2 seconds enclose the two-second wait.
        w.Seconds(1.9);
        Assert.Equal(0, w.SceneIndex);
        w.Seconds(0.3);
        Assert.Equal(1, w.SceneIndex);
    }

    [Fact]
    public void Each_logo_fades_in_holds_and_fades_out_over_three_times_its_duration()
    {
        // Captured from inside the scene builder, so that the test can read the picture later.
        RawImage? image = null;
        var logo = Logos.TitleCard();
        var w = Room<SplashScreenManager>(0, (level, s) =>
        {
            image = s.rawImage = Picture(level);
            s.splashScreenImages = [new() { image = logo, duration = 1f }, new() { image = Logos.Warning(), duration = 1f }];
        });
        // The wait ends at 2 s, and each logo then takes 1 s to fade in, 1 s to hold and 1 s to
        // fade out. The samples at 2.5, 3.5 and 4.5 s thus fall in the middle of the first logo's
        // three phases.
        w.Seconds(2.5);
        Assert.Same(logo, image!.Texture);
        Assert.InRange(image.Color.A, 0.4f, 0.6f);
        w.Seconds(1);
        Assert.Equal(1f, image.Color.A);
        w.Seconds(1);
        Assert.InRange(image.Color.A, 0.4f, 0.6f);
        // Now at 7.8 s; two logos end at 2 + 2 × 3 = 8 s, so the menu must not be open yet.
        w.Seconds(3.3);
        Assert.Equal(0, w.SceneIndex);
        w.Seconds(0.4);
        Assert.Equal(1, w.SceneIndex);
        Assert.InRange(w.World.Scenes.History[^1].Time, 8.0, 8.1);
    }

    [Fact]
    public void A_logo_too_short_to_fade_is_shown_at_once_and_hidden_after_its_hold()
    {
        RawImage? image = null;
        var w = Room<SplashScreenManager>(0, (level, s) =>
        {
            image = s.rawImage = Picture(level);
            // The opening wait follows this value, so the logo is due at 0.5 s instead of 2 s.
            s.fadeDuration = 0.5f;
            s.splashScreenImages = [new() { image = Logos.Emblem(), duration = 0.01f }];
        });
        Assert.True(w.Until(() => image!.Color.A == 1f, 0.6));
        Assert.InRange(w.World.Time.TimeAsDouble, 0.5, 0.52);
        // The hold is as short as the fade, so the picture must be transparent again within 0.05
        // s.
        Assert.True(w.Until(() => image!.Color.A == 0f, 0.05));
    }

    [Fact]
    public void An_empty_credits_roll_loads_the_first_scene_after_two_seconds()
    {
        // Nothing is configured, so the roll has no entries and ends after its opening wait.
        var w = Room<CreditsManager>(6, (level, c) => { });
        w.Seconds(1.9);
        Assert.Equal(6, w.SceneIndex);
        w.Seconds(0.3);
        Assert.Equal(0, w.SceneIndex);
    }

    [Fact]
    public void A_credit_fades_its_pictures_one_after_another_then_its_text_and_takes_fifteen_seconds()
    {
        RawImage? a = null, b = null;
        TextLabel? label = null;
        var w = Room<CreditsManager>(6, (level, c) =>
        {
            a = Picture(level);
            b = Picture(level);
            label = c.creditsLabel = level.World.CreateObject("Label").AddComponent<TextLabel>(t => t.Color = new Color(1, 1, 1, 0));
            // The picture entry without an image takes no time: b starts as soon as a is done. The
            // second credit has neither text nor pictures and just waits for its half second.
            c.creditEntries =
            [
                new() { text = "First", images = [new() { rawImage = a }, new() { rawImage = null }, new() { rawImage = b }], displayDuration = 3f },
                new() { text = "", displayDuration = 0.5f },
            ];
        });
        // After the wait of 2 s each fade-in takes 2 s: a from 2 to 4, b from 4 to 6, the label
        // from 6 to 8. The samples at 3, 5 and 7 s catch each of them halfway.
        w.Seconds(3);
        Assert.InRange(a!.Color.A, 0.4f, 0.6f);
        Assert.Equal(0f, b!.Color.A);
        w.Seconds(2);
        Assert.Equal(1f, a.Color.A);
        Assert.InRange(b.Color.A, 0.4f, 0.6f);
        Assert.Equal(0f, label!.Color.A);
        w.Seconds(2);
        Assert.Equal("First", label.Text);
        Assert.InRange(label.Color.A, 0.4f, 0.6f);
        // Now at 17.1 s. The first credit takes 6 s to fade in, 3 s to hold and 6 s to fade out,
        // so it ends at 2 + 15 = 17 s.
        w.Seconds(10.1);
        Assert.Equal(0f, a.Color.A);
        Assert.Equal(0f, b.Color.A);
        Assert.Equal(0f, label.Color.A);
        // The entry without text leaves the label as it was.
        w.Seconds(0.6);
        Assert.Equal("First", label.Text);
        Assert.Equal(0, w.SceneIndex);
        // The second credit adds 0.5 s, which puts the scene change at 17.5 s.
        Assert.InRange(w.World.Scenes.History[^1].Time, 17.4, 17.6);
    }

    [Fact]
    public void The_credits_name_the_libraries_and_fonts_with_their_licences_and_lead_back_to_the_splash_and_the_menu()
    {
        // Builds the real credits scene, so the names are checked against the entries that the
        // game shows.
        var w = new GameTestWorld(SceneIndex.Credits, [(SceneIndex.Credits, SceneIndex.CreditsName, CreditsScene.Build)]);
        w.Step();
        var text = string.Join("\n", w.Find<CreditsManager>()!.creditEntries.Select(e => e.text));
        foreach (var credit in new[] { "Raylib-cs", "zlib License", ".NET", "MIT License", "DejaVu", "Bitstream Vera", "xUnit.net", "Apache License 2.0", "BenchmarkDotNet" })
            Assert.Contains(credit, text);

        // A run of 90 simulated seconds is long enough for the whole roll and the splash after it;
        // a warning or an error on the way fails the test.
        var report = CollectRunTests.Run(new SimOptions { Scene = SceneIndex.Credits, Seconds = 90 });
        Assert.Equal([SceneIndex.Credits, SceneIndex.Boot, SceneIndex.MainMenu], report.SceneHistory.Select(v => v.Index));
        Assert.Equal(0, report.Error);
        Assert.Equal(0, report.Warning);
    }

    [Fact]
    public void The_about_page_leads_to_the_credits()
    {
        // The credits are a stub here, because reaching their build index is all that is checked.
        var w = new GameTestWorld(1, [(1, SceneIndex.MainMenuName, MenuScene.Build), Stub(SceneIndex.Credits)]);
        GameOptions.Of(w.World).Keep(GameOptions.Brightness); // a returning player: the first start's brightness page is behind them
        w.Step();
        w.Find<GameStartMenu>()!.aboutButton!.Click();
        w.World.Find("Credits Button")!.GetComponent<Button>()!.Click();
        w.Seconds(0.3);
        Assert.Equal(SceneIndex.Credits, w.SceneIndex);
    }
}
