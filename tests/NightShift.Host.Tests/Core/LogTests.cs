/*
 * Checks that a small log keeps its first problems while a hundred later lines roll through it.
 */
using NightShift.Host;
namespace NightShift.Host.Tests.Core;

public class LogTests
{
    [Fact]
    public void The_first_problems_outlive_the_rolling_list()
    {
        var log = new Logger { Capacity = 8, ProblemCapacity = 2 };
        log.Error("first error");
        log.Warning("first warning");
        for (int i = 0; i < 100; i++) log.Info($"line {i}");
        log.Error("late error");

        Assert.True(log.Entries.Count <= 8);
        Assert.Equal("line 99", log.Lines(LogLevel.Info).Last());
        Assert.Equal(["first error"], log.Lines(LogLevel.Error));
        Assert.Equal(["first warning"], log.Lines(LogLevel.Warning));
        // The first error and warning fill both problem places, so the late error is counted but
        // not listed.
        Assert.Equal(2, log.Count(LogLevel.Error));
        Assert.Equal(100, log.Count(LogLevel.Info));
    }
}
