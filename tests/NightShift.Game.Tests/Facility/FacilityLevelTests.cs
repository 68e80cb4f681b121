/*
 * Checks the facility level from three sides: opened through the real menu, played through by
 * simulated autopilots, and read straight from its layout tables. The simulated nights return a
 * report with the outcome, task times, preferences and scene visits, which the tests hold against
 * FacilityLayout. The layout tests run no world and guard rules the tables must keep, such as
 * dependencies coming before the tasks that wait for them. A change to tasks, tapes or easter eggs
 * therefore has to satisfy both the tables' rules and the autopilot's run.
 */
using NightShift.Game.Scenes;
using NightShift.Host;
using NightShift.Sim;

namespace NightShift.Game.Tests.Facility;

/// <summary>"4 Facility" as it is built: reached from the menu, lost to the chaser, and its night's tasks.</summary>
public sealed class FacilityLevelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so runs share no
    /// folders and Dispose clears only its own.
    /// </summary>
    readonly TempFolders folders = new();

    /// <summary>A data folder of the test's own, removed when the test ends.</summary>
    string TempData() => folders.New("ns-facility-");

    public void Dispose() => folders.Dispose();

    [Fact]
    public void The_menus_third_level_button_opens_with_Level4Unlocked_and_loads_the_facility()
    {
        var (world, runner) = MenuWorld.ReturningPlayer();
        var selection = world.FindFirst<SelectionLevels>()!;
        // The button list starts at the first level, so a scene index becomes a list index by
        // subtracting FirstLevel.
        var button = selection.levelButtons[SceneIndex.Facility - SceneIndex.FirstLevel];
        Assert.False(button.Interactable);

        world.Prefs.SetInt("Level4Unlocked", 1); // what winning the attic writes
        // The menu is loaded again so that it reads the new key. The button found earlier belongs
        // to the previous load, which is why it is looked up afresh below.
        world.Scenes.LoadSceneNow(SceneIndex.MainMenu);
        runner.RunFrames(3);
        world.FindFirst<GameStartMenu>()!.startButton!.Click();
        button = world.FindFirst<SelectionLevels>()!.levelButtons[SceneIndex.Facility - SceneIndex.FirstLevel];
        Assert.True(button.Interactable);
        Assert.Equal("The Facility", button.SceneObject.GetComponentInChildren<TextLabel>()!.Text);
        button.Click();
        // The click doesn't have to switch scenes in the same frame; the load has two seconds to
        // come through.
        Assert.True(runner.RunUntil(() => world.Scenes.ActiveScene.Name == SceneIndex.FacilityName, 2));
        runner.RunFrames(3);
        Assert.NotNull(world.FindFirst<TaskManager>());
        Assert.NotNull(world.FindFirst<ChaserKill>());
        Assert.Equal(0, world.Log.Count(LogLevel.Error) + world.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void An_idle_player_is_found_by_the_chaser_and_the_death_scene_shows_it_with_its_keys()
    {
        var report = SimProgram.Simulate(new SimOptions { Scene = SceneIndex.Facility, Seconds = 120, Seed = 3, Autopilot = "idle", DataDir = TempData() });
        Assert.Equal(SimReport.Killed, report.Outcome);
        Assert.Equal(ChaserKill.Label, report.Killer);
        Assert.Equal(SceneIndex.Death, report.EndScene);
        // The key names are written out here instead of taken from constants, so renaming a stored
        // key fails this test.
        Assert.Equal(ChaserKill.Label, report.Prefs["LastKilledBy"]);
        Assert.Equal(ChaserKill.DefaultDeathMessage, report.Prefs["DeathMessage"]);
        Assert.Equal(0, report.Error);

        // A second, separate world given nothing but the killer's label, which must be stored
        // before the load. It shows that the label alone is enough for the death scene to pick the
        // chaser's model.
        var world = new GameWorld(new GameWorldOptions { Seed = 3 });
        GameSetup.Install(world);
        world.Prefs.SetString("LastKilledBy", ChaserKill.Label);
        world.Scenes.LoadSceneNow(SceneIndex.Death);
        new HeadlessRunner(world).RunFrames(3);
        var death = world.FindFirst<DeathSceneManager>()!;
        Assert.True(death.chaserModel!.ActiveSelf);
        Assert.False(death.vozezaModel!.ActiveSelf || death.aegisModel!.ActiveSelf || death.animatronicUnderAtticModel!.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void The_autopilot_does_every_task_in_an_order_the_list_allows_and_walks_through_the_portal_into_the_credits(ulong seed)
    {
        var report = SimProgram.Simulate(new SimOptions { Scene = SceneIndex.Facility, Seconds = 360, Seed = seed, Autopilot = "facility", DataDir = TempData() });
        Assert.True(report.Outcome == SimReport.Won, string.Join("\n", report.Milestones.Select(m => m.What).TakeLast(6)));
        Assert.Empty(report.Warnings);
        Assert.Empty(report.Errors);
        // Task name to completion time. ToDictionary throws on a repeated key, so a task reported
        // twice fails here.
        var done = report.TasksCompleted.ToDictionary(t => t.Name, t => t.T);
        // Both sides are sorted, so this compares the sets of names: a task left undone or an
        // unknown one fails, whatever the order of play.
        Assert.Equal(FacilityLayout.Tasks.Select(t => t.Name).Order(), done.Keys.Order());
        // A task without dependencies may have a null list. Equal times pass, because a task may
        // be completed in the same frame as the one it waited for.
        foreach (var task in FacilityLayout.Tasks)
            foreach (var before in task.DependsOn ?? [])
                Assert.True(done[before] <= done[task.Name], $"{task.Name} was done before {before}");
        // Scans and repairs go through the task manager, which takes them in priority order.
        var byManager = FacilityLayout.Tasks.Where(t => t.Category is TaskCategory.Scanning or TaskCategory.CollectingData or TaskCategory.ListeningToAudioLogs
            || t.Name is FacilityLayout.GeneratorTask or FacilityLayout.RelayTask).OrderBy(t => done[t.Name]).ToList();
        // The priorities in order of completion must already be sorted: 2, 3, 5 passes, while 2,
        // 5, 3 differs from its sorted form and fails. Gaps are fine, since tasks outside the
        // manager are filtered out.
        Assert.Equal(byManager.Select(t => t.Priority).Order(), byManager.Select(t => t.Priority));

        Assert.Equal(1, report.Prefs["Level4Completed"]);
        Assert.Equal(1, report.Prefs["Level5Unlocked"]);
        Assert.False(report.Prefs.ContainsKey("LastKilledBy"));
        var visits = report.SceneHistory.Select(v => v.Index).ToList();
        // The visit straight after the facility must be the credits, which rules out a death or a
        // reload in between.
        Assert.Equal(SceneIndex.Credits, visits[visits.IndexOf(SceneIndex.Facility) + 1]);
        double portal = report.SceneHistory.First(v => v.Index == SceneIndex.Credits).T;
        Assert.True(done.Values.Max() < portal);
        Assert.Contains(report.Milestones, m => m.What.StartsWith("pulled the catwalk's orb down with the gravity gun", StringComparison.Ordinal));
    }

    [Fact]
    public void Ten_minutes_of_random_input_log_no_error()
    {
        // Only errors count here. Random play may win, lose or leave warnings without failing.
        var report = SimProgram.Simulate(new SimOptions { Scene = SceneIndex.Facility, Seconds = 600, Seed = 11, Autopilot = "monkey", DataDir = TempData() });
        Assert.True(report.Error == 0, string.Join("\n", report.Errors));
    }

    [Fact]
    public void The_nights_tasks_use_every_category_and_the_portal_waits_for_all_the_others()
    {
        var tasks = FacilityLayout.Tasks;
        // Compares the enum with the categories in use, so a new TaskCategory fails until some
        // task of the night uses it.
        Assert.Equal(Enum.GetValues<TaskCategory>().Order(), tasks.Select(t => t.Category).Distinct().Order());
        var portal = tasks.Single(t => t.Name == FacilityLayout.OrbsTask);
        // The portal's task names the others directly, not through a chain, so a task added to the
        // night must be added to its DependsOn too.
        Assert.Equal(tasks.Where(t => t != portal).Select(t => t.Name).Order(), portal.DependsOn!.Order());
        Assert.True(tasks.All(t => t == portal || t.Priority < portal.Priority));
        // Every dependency comes no later in the order than the task that waits for it.
        foreach (var t in tasks)
            foreach (var d in t.DependsOn ?? [])
                Assert.True(tasks.Single(x => x.Name == d).Priority < t.Priority, $"{t.Name} waits for {d}");
        // The two secrets the night turns on, and its audio log.
        var scans = FacilityLayout.Targets.Scannables.Select(s => s.Scan).ToList();
        Assert.True(scans.Count(s => s.SecretData != "") >= 2);
        Assert.Contains(scans, s => s.AudioLog != null);
        Assert.Equal(2, FacilityLayout.Targets.Repairables.Count(r => r.Repair.Parts.Count > 0));
    }

    [Fact]
    public void Every_tape_of_the_game_lies_in_exactly_one_place()
    {
        // The two levels' lists are joined without removing duplicates: a tape placed twice makes
        // the list too long, a forgotten one too short, and either fails the comparison.
        var placed = AtticLayout.Tapes.Concat(FacilityLayout.Tapes).Select(t => t.Tape).ToList();
        Assert.Equal(Collectibles.TapeNames.Order(), placed.Order());
        // The comparison above would also hold with the whole set lying in the attic, so the
        // facility's share is checked by itself.
        Assert.NotEmpty(FacilityLayout.Tapes);
    }

    [Fact]
    public void Every_easter_egg_of_the_game_hides_in_exactly_one_place()
    {
        // Same rule as for the tapes: a new egg has to be placed in just one of the two layouts.
        var placed = AtticLayout.EasterEggs.Concat(FacilityLayout.EasterEggs).Select(e => e.Name).ToList();
        Assert.Equal(Collectibles.EasterEggs.Order(), placed.Order());
    }
}
