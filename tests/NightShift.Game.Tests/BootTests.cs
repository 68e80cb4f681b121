using NightShift.Sim;

namespace NightShift.Game.Tests;

public class BootTests
{
    [Fact]
    public void The_boot_title_leads_to_the_main_menu()
    {
        var report = SimProgram.Simulate(new SimOptions { Scene = 0, Seconds = 5, Seed = 3 });
        Assert.Equal(1, report.EndScene);
        Assert.Equal(0, report.Error);
    }
}
