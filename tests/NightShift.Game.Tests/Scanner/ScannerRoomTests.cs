/*
 * Plays the whole scanner room with the "scanner" autopilot and checks the state it leaves behind.
 * One test goes through SimProgram.Simulate and reads only its report. The other installs the game
 * in its own world and steps a HeadlessRunner, so that it can look at the scanner between frames.
 * Both rely on a fixed seed and a limit in simulated seconds, so a longer task list or a slower
 * route needs a larger limit.
 */
using NightShift.Game.Scenes;
using NightShift.Host;
using NightShift.Sim;
using Mode = NightShift.Game.Scanner.ScannerMode;

namespace NightShift.Game.Tests.Scanner;

/// <summary>"10 Scanner Room" played through the simulated devices by the Sim's scanner autopilot.</summary>
public class ScannerRoomTests
{
    [Fact]
    public void The_autopilot_completes_the_rooms_tasks_in_order_without_a_warning()
    {
        // The run gets a data directory of its own, deleted in the finally block even when an
        // assertion fails.
        string data = Directory.CreateTempSubdirectory("ns-scanner-").FullName;
        try
        {
            var report = SimProgram.Simulate(new SimOptions { Scene = SceneIndex.ScannerRoom, Seconds = 70, Seed = 2, Autopilot = "scanner", DataDir = data });
            Assert.Equal(SceneIndex.ScannerRoom, report.EndScene);
            Assert.Equal(ScannerRoomLayout.Tasks.Select(t => t.Name), report.TasksCompleted.Select(t => t.Name));
            // Pairs each completion with the one after it. The strict comparison also rejects two
            // tasks completed at the same time.
            Assert.True(report.TasksCompleted.Zip(report.TasksCompleted.Skip(1)).All(p => p.First.T < p.Second.T));
            Assert.Empty(report.Warnings);
            Assert.Empty(report.Errors);
            Assert.Contains("\"tasksCompleted\"", report.ToJson());
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void The_autopilot_takes_the_scanner_through_all_six_modes_and_scans_repairs_and_pulls()
    {
        var world = new GameWorld(new GameWorldOptions { Seed = 3 });
        GameSetup.Install(world);
        var pilot = Autopilots.Create("scanner", world, 1f / 72f);
        var runner = new HeadlessRunner(world) { BeforeFrame = pilot.BeforeFrame };
        world.Scenes.LoadSceneNow(SceneIndex.ScannerRoom);
        var scanner = world.FindFirst<NightShift.Game.Scanner>()!;
        var crate = world.Find("Supply Crate")!.GetComponent<Rigidbody>();
        var modes = new HashSet<Mode>();
        bool pulled = false, held = false;
        while (world.Time.TimeAsDouble < 62)
        {
            runner.Step();
            // Modes count only while the scanner is held, so the set shows what was reached in the
            // hand.
            if (scanner.grabInteractable!.IsSelected) { held = true; modes.Add(scanner.currentMode); }
            // Attraction is a passing state, so it is sampled after every frame and remembered; a
            // check after the loop could miss it.
            pulled |= scanner.isAttracting && scanner.attractedObject == crate;
        }
        Assert.True(held);
        // A set has no promised order, while GetValues returns ascending values, so the modes are
        // sorted before the comparison.
        Assert.Equal(Enum.GetValues<Mode>(), modes.Order());
        Assert.True(world.Find("Broken Generator")!.GetComponent<RepairableObject>()!.isRepaired);
        Assert.Null(world.Find("Fuse"));
        Assert.True(pulled);
        Assert.Equal(["Badge PIN: 0451", "Door code: 4-7-1-9"], scanner.importantData);
        Assert.Equal(TaskManager.AllDoneText, world.FindFirst<TaskManager>()!.GetTaskList());
        Assert.Equal(0, world.Log.Count(LogLevel.Warning) + world.Log.Count(LogLevel.Error));
    }
}
