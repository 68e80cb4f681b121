using NightShift.Sim;

namespace NightShift.Game.Tests;

public class BootTests
{
    [Fact]
    public void The_splash_sequence_leads_to_the_main_menu()
    {
        // One second of dark, then three logos of 1.2, 1 and 1 seconds, each faded in, held and faded out.
        var report = SimProgram.Simulate(new SimOptions { Scene = 0, Seconds = 13, Seed = 3 });
        Assert.Equal(1, report.EndScene);
        Assert.InRange(report.SceneHistory[^1].T, 10.5, 11.2);
        Assert.Equal(0, report.Error);
    }
}
