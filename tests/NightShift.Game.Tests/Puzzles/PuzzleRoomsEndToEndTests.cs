using NightShift.Host;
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
        string data = Directory.CreateTempSubdirectory("ns-puzzles-").FullName;
        try
        {
            var report = SimProgram.Simulate(new SimOptions { Scene = SceneIndex.PuzzleRoom, Seconds = 60, Dt = dt, Autopilot = "puzzles", DataDir = data });
            Assert.Equal([SceneIndex.PuzzleRoom, SceneIndex.PuzzleAnnex], report.SceneHistory.Select(v => v.Index));
            Assert.DoesNotContain(report.Steps, s => s.What.StartsWith("FAILED", StringComparison.Ordinal));
            string[] expected =
            [
                "Pulled memory orb 1", "Put orb 1 in the body inventory", "Took the three orbs", "Socketed Memory Orb 4", "Socketed Memory Orb 3",
                "Socketed Memory Orb 2", "Socketed Memory Orb 1", "Socketed the fourth orb", "In front of the portal", "Arrived in 19 Puzzle Annex",
                "Pressed the power button", "Entered Triangle, Cross, Square, Circle: wrong", "Entered Triangle, Cross, Circle, Square: every screen lit",
                "Pressed the button of the repair bench", "Socketed the repaired keystone", "The door swung open",
            ];
            Assert.Equal(expected.Length, report.Steps.Count);
            for (int i = 0; i < expected.Length; i++) Assert.StartsWith(expected[i], report.Steps[i].What);

            var orbsDone = report.Steps.First(s => s.What.StartsWith("Socketed the fourth orb"));
            Assert.Equal("done: Deposit the four memory orbs", orbsDone.Tasks);
            Assert.Equal("open: Deposit the four memory orbs", report.Steps.First(s => s.What.StartsWith("Socketed Memory Orb 2")).Tasks);
            Assert.True(orbsDone.T < report.SceneHistory[1].T);
            Assert.Equal("done: Power the button wall; open: Enter the order of the buttons; open: Open the impossible door",
                report.Steps.First(s => s.What.StartsWith("Pressed the power button")).Tasks);
            Assert.Equal("done: Power the button wall; done: Enter the order of the buttons; open: Open the impossible door",
                report.Steps.First(s => s.What.Contains("every screen lit")).Tasks);
            Assert.Equal("done: Power the button wall; done: Enter the order of the buttons; done: Open the impossible door", report.Steps[^1].Tasks);
            Assert.Equal(0, report.Warning);
            Assert.Equal(0, report.Error);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
