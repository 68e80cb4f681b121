/*
 * Checks where attic nights end, what they leave in the preferences and that they log no errors.
 * SimProgram.Simulate plays a night on autopilot with a temporary data folder, and its report
 * supplies the end scene, preferences and error count. The menu and death scene are driven
 * directly instead: a test clicks a button and runs frames until the active scene changes.
 */
using NightShift.Host;
using NightShift.Sim;

namespace NightShift.Game.Tests.EndToEnd;

/// <summary>Whole nights on the real scenes, played through the simulated devices.</summary>
public sealed class NightTests : IDisposable
{
    readonly TempFolders folders = new();

    /// <summary>A data folder of the test's own, removed when the test ends.</summary>
    string TempData() => folders.New("ns-e2e-");

    /// <summary>
    /// xUnit creates the class anew for each test and disposes it afterwards, so the folders are
    /// never shared between tests.
    /// </summary>
    public void Dispose() => folders.Dispose();

    [Fact]
    public void The_menus_level_button_loads_the_attic()
    {
        var (world, runner) = MenuWorld.ReturningPlayer();
        world.FindFirst<GameStartMenu>()!.startButton!.Click(); // the level page
        var selection = world.FindFirst<SelectionLevels>()!;
        // The button list starts at the first level, so the scene index is shifted down by
        // FirstLevel.
        var atticButton = selection.levelButtons[SceneIndex.Attic - SceneIndex.FirstLevel];
        Assert.True(atticButton.Interactable);
        atticButton.Click();
        // The scene does not have to change within the click itself; it gets up to 2 s of frames.
        Assert.True(runner.RunUntil(() => world.Scenes.ActiveScene.Name == SceneIndex.AtticName, 2));
        Assert.Equal(0, world.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void An_idle_night_ends_in_the_death_scene_whose_button_returns_to_the_menu_with_both_keys_gone()
    {
        var report = SimProgram.Simulate(new SimOptions { Scene = SceneIndex.Attic, Seconds = 430, Seed = 3, Autopilot = "idle", DataDir = TempData() });
        Assert.Equal(SceneIndex.Death, report.EndScene);
        var killer = Assert.IsType<string>(report.Prefs["LastKilledBy"]);
        Assert.Contains(killer, new[] { "Vozeza (WOLFY-TC45)", "Revad (EAGLE-TC47)", "Ruzu za Zore (KING-TC48)" });
        Assert.Equal(0, report.Error);

        // The death scene shows what the store holds, and its button clears it on the way to the menu.
        var world = new GameWorld(new GameWorldOptions { Seed = 3 });
        GameSetup.Install(world);
        // The simulated night hands back only its report, so its two death keys are copied into
        // the new world before the death scene loads and reads them.
        world.Prefs.SetString("LastKilledBy", killer);
        world.Prefs.SetString("DeathMessage", (string)report.Prefs["DeathMessage"]);
        world.Scenes.LoadSceneNow(SceneIndex.Death);
        var runner = new HeadlessRunner(world);
        // A few frames let the scene start and fill in its texts before they are read.
        runner.RunFrames(3);
        var death = world.FindFirst<DeathSceneManager>()!;
        Assert.Equal(killer, death.animatronicNameText!.Text);
        Assert.Equal(report.Prefs["DeathMessage"], death.deathMessageText!.Text);
        death.mainMenuButton!.Click();
        Assert.True(runner.RunUntil(() => world.Scenes.ActiveScene.BuildIndex == SceneIndex.MainMenu, 2));
        Assert.False(world.Prefs.HasKey("LastKilledBy"));
        Assert.False(world.Prefs.HasKey("DeathMessage"));
    }

    [Fact]
    public void A_survive_night_is_won_and_recorded()
    {
        var report = SimProgram.Simulate(new SimOptions { Scene = SceneIndex.Attic, Seconds = 430, Seed = 2, Autopilot = "survive", DataDir = TempData() });
        Assert.Equal(SceneIndex.MainMenu, report.EndScene);
        // The attic counts as level 3, so a win completes 3 and unlocks 4.
        Assert.Equal(1, report.Prefs["Level3Completed"]);
        Assert.Equal(1, report.Prefs["Level4Unlocked"]);
        Assert.Equal(1, report.Prefs["Attic Survivor"]);
        Assert.Equal(1, report.Prefs["Attic Entrance"]);
        Assert.Equal(0, report.Error);
    }

    [Fact]
    public void An_hour_of_random_input_logs_no_error()
    {
        // Random input can end a night in any way, so neither the end scene nor the preferences
        // are checked, only the errors over 3600 s.
        var report = SimProgram.Simulate(new SimOptions { Scene = SceneIndex.Attic, Seconds = 60 * 60, Seed = 11, Autopilot = "monkey", DataDir = TempData() });
        // The logged errors become the failure message, since the count alone would not tell what
        // went wrong.
        Assert.True(report.Error == 0, string.Join("\n", report.Errors));
    }
}
