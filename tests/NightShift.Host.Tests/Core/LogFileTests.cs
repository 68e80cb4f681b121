/*
 * Checks the file side of the logger: rotation between runs, the size limit, lines kept out unless
 * verbose, and what happens to lines or links that were there before opening. The tests work in a
 * temporary folder and dispose the logger before reading the file back.
 */
namespace NightShift.Host.Tests.Core;

public class LogFileTests
{
    /// <summary>
    /// KeepRuns counts the current file too: 3 means nightshift.log and the two numbered ones
    /// before it.
    /// </summary>
    static readonly LogFileOptions Kept = new() { KeepRuns = 3, MaxBytes = 4096, VerboseOnly = ["Current Phase "] };

    /// <summary>
    /// Plays one whole run of the program: opens the file, writes one line and closes it on return,
    /// so that the next call finds a finished file to move along.
    /// </summary>
    static void Run(string path, string line, LogFileOptions options)
    {
        using var log = new Logger();
        log.OpenFile(path, options);
        log.Info(line);
    }

    [Fact]
    public void Each_run_starts_a_file_and_only_the_last_few_are_kept()
    {
        using var dir = new TempFolder();
        string path = dir.File("nightshift.log");
        for (int run = 1; run <= 5; run++) Run(path, "run " + run, Kept);

        Assert.Equal(["nightshift.1.log", "nightshift.2.log", "nightshift.log"], Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order());
        Assert.EndsWith("run 5", File.ReadAllText(path).Trim());
        Assert.EndsWith("run 4", File.ReadAllText(dir.File("nightshift.1.log")).Trim());
        // A higher number means an older run; of five runs, the first two are gone.
        Assert.EndsWith("run 3", File.ReadAllText(dir.File("nightshift.2.log")).Trim());
    }

    [Fact]
    public void A_file_stops_at_its_limit_with_a_line_that_says_so()
    {
        using var dir = new TempFolder();
        string path = dir.File("nightshift.log");
        using (var log = new Logger())
        {
            log.OpenFile(path, Kept with { MaxBytes = 1000 });
            for (int i = 0; i < 500; i++) log.Warning($"line {i}");
            // The limit applies to the file only: the logger still counts all 500 warnings.
            Assert.Equal(500, log.Count(LogLevel.Warning));
        }
        string text = File.ReadAllText(path);
        // The range leaves room for the closing line, which may go past the limit of 1000.
        Assert.InRange(text.Length, 900, 1200);
        Assert.Contains("reached its limit of 1000 bytes", text.Trim().Split('\n').Last());
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 300)]
    public void Per_step_lines_reach_the_file_only_when_verbose_and_stay_in_memory(bool verbose, int inFile)
    {
        using var dir = new TempFolder();
        string path = dir.File("nightshift.log");
        using (var log = new Logger())
        {
            // The limit is raised to 1048576 bytes so that it cannot cut off the 300 lines being
            // counted.
            log.OpenFile(path, Kept with { Verbose = verbose, MaxBytes = 1 << 20 });
            log.Info("Scene loaded: 3 '3 Attic'.");
            for (int i = 0; i < 300; i++) log.Info("Current Phase " + i % 5);
            Assert.Equal(300, log.Entries.Count(e => e.Message.StartsWith("Current Phase ", StringComparison.Ordinal)));
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(inFile, lines.Count(l => l.Contains("Current Phase ")));
        Assert.Contains(lines, l => l.Contains("Scene loaded"));
    }

    [Fact]
    public void Lines_from_before_the_file_was_opened_come_first()
    {
        using var dir = new TempFolder();
        string path = dir.File("nightshift.log");
        using (var log = new Logger())
        {
            // Logged while there is no file yet, so the logger must hold the line and write it on
            // opening.
            log.Error("Preferences file is damaged");
            log.OpenFile(path, Kept);
            log.Info("after");
        }
        var lines = File.ReadAllLines(path);
        Assert.Contains("[error] Preferences file is damaged", lines[0]);
        Assert.Contains("after", lines[1]);
    }

    [Fact]
    public void Something_else_in_the_file_s_place_is_moved_along_never_written_through()
    {
        using var dir = new TempFolder();
        string path = dir.File("nightshift.log"), target = dir.File("elsewhere.txt");
        File.WriteAllText(target, "keep me");
        // Writing through this link would change the target, so the link itself has to be moved
        // before a new file is made.
        File.CreateSymbolicLink(path, target);
        Run(path, "a run", Kept);
        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Contains("a run", File.ReadAllText(path));
    }
}
