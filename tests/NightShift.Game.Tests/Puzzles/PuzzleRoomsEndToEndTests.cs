/*
 * Plays both puzzle rooms from start to finish in the simulator with a scripted player, then
 * judges the run by its report. The milestones must appear in a fixed order, and the scenes, the
 * task completions and the absence of warnings and errors must agree with them. Two frame rates
 * are used because the physics and the timing of the script depend on the step.
 */
using NightShift.Sim;

namespace NightShift.Game.Tests.Puzzles;

/// <summary>The two puzzle rooms played through by the Sim's scripted player, on the real scenes.</summary>
public class PuzzleRoomsEndToEndTests
{
    [Theory]
    [InlineData(1f / 72f)]
    [InlineData(1f / 90f)]
    public void The_scripted_player_pulls_sockets_and_carries_the_orbs_walks_through_the_portal_solves_the_wall_and_opens_the_door(float dt)
    {
        // Each run gets a directory of its own, so saved data cannot carry over between the two
        // cases; the finally block removes it even when an assertion throws.
        string data = Directory.CreateTempSubdirectory("ns-puzzles-").FullName;
        try
        {
            var report = SimProgram.Simulate(new SimOptions { Scene = SceneIndex.PuzzleRoom, Seconds = 60, Dt = dt, Autopilot = "puzzles", DataDir = data });
            Assert.Equal([SceneIndex.PuzzleRoom, SceneIndex.PuzzleAnnex], report.SceneHistory.Select(v => v.Index));
            // Captions are dropped because the steps are compared by count and position.
            var steps = report.Milestones.Where(m => !m.What.StartsWith("caption:", StringComparison.Ordinal)).ToList();
            // Checked before the count, so that a failed step is shown by its own text and not as
            // a mere difference in length.
            Assert.DoesNotContain(steps, s => s.What.StartsWith("FAILED", StringComparison.Ordinal));
            string[] expected =
            [
                "Pulled memory orb 1", "Put orb 1 in the body inventory", "Took the three orbs", "Socketed Memory Orb 4", "Socketed Memory Orb 3",
                "Socketed Memory Orb 2", "Socketed Memory Orb 1", "Socketed the fourth orb", "In front of the portal", "Arrived in 19 Puzzle Annex",
                "Pressed the power button", "Entered Triangle, Cross, Square, Circle: wrong", "Entered Triangle, Cross, Circle, Square: every screen lit",
                "Pressed the button of the repair bench", "Socketed the repaired keystone", "The door swung open",
            ];
            Assert.Equal(expected.Length, steps.Count);
            // Only the beginnings are compared, since the state of the tasks is appended to the
            // step.
            for (int i = 0; i < expected.Length; i++) Assert.StartsWith(expected[i], steps[i].What);

            // Each step carries the state of the scene's tasks.
            Assert.EndsWith("[open: Deposit the four memory orbs]", steps[6 - 1].What);
            // Index 7 is the fourth orb's step, the first at which the task must read as done.
            Assert.EndsWith("[done: Deposit the four memory orbs]", steps[7].What);
            Assert.EndsWith("[done: Power the button wall; open: Enter the order of the buttons; open: Open the impossible door]", steps[10].What);
            // Index 12 is the correct order; the wrong attempt just before it must not have
            // completed the task.
            Assert.EndsWith("[done: Power the button wall; done: Enter the order of the buttons; open: Open the impossible door]", steps[12].What);
            Assert.EndsWith("[done: Power the button wall; done: Enter the order of the buttons; done: Open the impossible door]", steps[^1].What);

            // The task managers saw them completed in that order: the orbs before the portal, the rest beyond it.
            Assert.Equal(["Deposit the four memory orbs", "Power the button wall", "Enter the order of the buttons", "Open the impossible door"],
                report.TasksCompleted.Select(t => t.Name));
            double portal = report.SceneHistory[1].T;
            // The orbs task must be finished before the second scene begins and the next task
            // after it.
            Assert.True(report.TasksCompleted[0].T < portal && report.TasksCompleted[1].T > portal);
            Assert.Equal(0, report.Warning);
            Assert.Equal(0, report.Error);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
