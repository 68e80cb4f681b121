/*
 * Runs the tutorial headlessly in a GameWorld and checks the state it leaves behind. One test lets
 * an autopilot act before each frame until the main menu is the active scene; the other clicks
 * through the menus and inspects the tutorial's opening. Both end by requiring a log without
 * warnings or errors, so a stray log line fails them even when the player gets where he should.
 */
using System.Numerics;
using NightShift.Host;
using NightShift.Sim;
using Xunit.Abstractions;

namespace NightShift.Game.Tests.Tutorial;

/// <summary>The real tutorial scene played to its end through the desktop's simulated devices.</summary>
public class TutorialRunTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1UL)]
    [InlineData(7UL)]
    public void A_keyboard_player_completes_every_lesson_and_walks_out_to_the_menu(ulong seed)
    {
        var world = new GameWorld(new GameWorldOptions { Seed = seed });
        GameSetup.Install(world);
        var pilot = new TutorialAutopilot(world, 1f / 72f);
        var trace = new StringWriter();
        pilot.Trace = trace;
        world.Scenes.LoadSceneNow(SceneIndex.Tutorial);
        var runner = new HeadlessRunner(world) { BeforeFrame = pilot.BeforeFrame };
        // RunUntil reports running out of its limit as false instead of failing, so the trace and
        // the log lines below are still printed before any assertion stops the test.
        bool menu = runner.RunUntil(() => world.Scenes.ActiveScene.BuildIndex == SceneIndex.MainMenu, 600);
        output.WriteLine(trace.ToString());
        foreach (var line in world.Log.Entries.Where(e => e.Level >= LogLevel.Warning)) output.WriteLine(line.ToString());
        // Checked ahead of the menu flag: a missed step usually explains a missed menu, and this
        // failure lists the entries.
        Assert.Empty(pilot.Missed);
        Assert.True(menu, "the tutorial did not end in the menu");
        Assert.Equal(1, world.Prefs.GetInt("Tutorial Complete"));
        Assert.Equal(1, world.Prefs.GetInt("Level2Completed"));
        Assert.Equal(1, world.Prefs.GetInt("Level3Unlocked"));
        // The tutorial gives away no other achievement.
        Assert.Equal([TutorialManager.AchievementName], AchievementList.InitializeAchievements().Select(a => a.Name).Where(n => world.Prefs.GetInt(n) == 1));
        Assert.Equal(0, world.Log.Count(LogLevel.Warning));
        Assert.Equal(0, world.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void The_menus_first_level_button_says_what_it_is_and_loads_the_tutorial_where_the_announcer_speaks()
    {
        var (world, runner) = MenuWorld.ReturningPlayer();
        world.FindFirst<GameStartMenu>()!.startButton!.Click();
        var first = world.FindFirst<SelectionLevels>()!.levelButtons[0];
        Assert.Equal("The Tutorial", first.GetComponentInChildren<TextLabel>()!.Text);
        Assert.True(first.Interactable);
        first.Click();
        Assert.True(runner.RunUntil(() => world.Scenes.ActiveScene.Name == SceneIndex.TutorialName, 2));
        // The scene's name matches as soon as it is active; a few more frames let its opening
        // begin before it is inspected.
        runner.RunFrames(5);
        // The opening: the player stands in the dark room, the announcer's voice plays and its light pulses.
        var events = world.FindFirst<GameManager>()!;
        Assert.True(Vector3.Distance(events.spawnPointDarkArea!.Transform.Position, PlayerRig.Find(world)!.Root.Transform.Position) < 0.01f);
        Assert.True(events.audioSource!.IsPlaying);
        Assert.True(events.voiceLight!.Enabled);
        Assert.Equal(0, world.Log.Count(LogLevel.Warning));
        Assert.Equal(0, world.Log.Count(LogLevel.Error));
    }
}
