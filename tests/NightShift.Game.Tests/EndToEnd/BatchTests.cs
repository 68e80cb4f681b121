/*
 * Follows a batch from the command line to its summary: SeedRange.Parse and SimOptions.Parse turn
 * text into options, BatchRunner.RunBatch plays one night per seed, and BatchSummary.From groups
 * the reports. The parsing and summary tests use hand-made input, while two tests simulate attic
 * nights for real. These rely on a seed giving the same night each time, which is what lets a
 * batch report be compared with a single run as text.
 */
using NightShift.Game.Scenes;
using NightShift.Sim;

namespace NightShift.Game.Tests.EndToEnd;

/// <summary>The Sim's batch of nights and what a night's report says about how it ended.</summary>
public class BatchTests
{
    /// <summary>
    /// A lone number n stands for seeds 1 to n. A range includes both ends, so 3..7 gives 7 - 3 + 1
    /// = 5 nights.
    /// </summary>
    [Theory]
    [InlineData("5", 1ul, 5ul)]
    [InlineData("3..7", 3ul, 7ul)]
    [InlineData("9..9", 9ul, 9ul)]
    public void Seeds_are_a_range_or_a_count_from_one(string text, ulong first, ulong last)
    {
        var range = SeedRange.Parse(text);
        Assert.Equal(new SeedRange(first, last), range);
        Assert.Equal(last - first + 1, (ulong)range.Seeds().Count());
    }

    [Theory]
    [InlineData("0")]
    [InlineData("7..3")]
    [InlineData("-2")]
    [InlineData("1..")]
    [InlineData("a..b")]
    public void A_range_without_nights_is_refused(string text)
    {
        var e = Record.Exception(() => SeedRange.Parse(text));
        // Record.Exception gives null when nothing is thrown; null matches neither type, so a
        // range wrongly accepted fails here too.
        Assert.True(e is ArgumentException or FormatException, e?.ToString());
    }

    [Fact]
    public void Batch_options_turn_a_run_into_a_batch_and_leave_the_others_alone()
    {
        // Parse returns null when the run may go ahead and an exit code when it may not; the
        // options themselves come back through the out parameter.
        Assert.Null(SimOptions.Parse(["--scene", "3", "--seed", "4"], TextWriter.Null, TextWriter.Null, out var single));
        Assert.Null(single.Batch);

        string keep = Path.Combine(Path.GetTempPath(), "ns-batch-keep-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Null(SimOptions.Parse(["--scene", "3", "--seeds", "10..12", "--jobs", "2", "--keep-reports", keep, "--autopilot", "survive"], TextWriter.Null, TextWriter.Null, out var o));
            Assert.Equal(new SeedRange(10, 12), o.Batch!.Seeds);
            Assert.Equal(2, o.Batch.Jobs);
            Assert.Equal(keep, o.Batch.KeepReports);
            Assert.Equal("survive", o.Autopilot);
        }
        finally { if (Directory.Exists(keep)) Directory.Delete(keep, recursive: true); }
        // On a bad value the message goes to the error writer handed in, so it can be checked
        // without touching the console.
        var error = new StringWriter();
        Assert.Equal(ExitCodes.BadCommandLine, SimOptions.Parse(["--jobs", "0"], TextWriter.Null, error, out _));
        Assert.Equal("nightshift-sim: --jobs must be a whole number from 1 to 1024 (got '0')", error.ToString().Trim());
    }

    [Fact]
    public void Each_night_of_a_batch_plays_as_the_single_run_of_its_seed()
    {
        string dir = Directory.CreateTempSubdirectory("ns-batch-").FullName;
        try
        {
            var options = new SimOptions
            {
                Scene = SceneIndex.Attic, Seconds = 40, Autopilot = "survive",
                Batch = new BatchOptions { Seeds = new SeedRange(1, 4), Jobs = 4, KeepReports = dir },
            };
            // Four jobs for four seeds let the nights run side by side, so state leaking from one
            // world into another would show as a difference from the single run below.
            var summary = BatchRunner.RunBatch(options);
            Assert.Equal(4, summary.Nights);
            Assert.Equal(4, summary.Count(SimReport.Unfinished)); // 40 s is no night
            for (ulong seed = 1; seed <= 4; seed++)
            {
                // The copy keeps scene, length and autopilot and changes only the seed and the
                // batch, so nothing else can account for a difference.
                var alone = SimProgram.Simulate(options with { Seed = seed, Batch = null });
                string kept = File.ReadAllText(Path.Combine(dir, $"seed-{seed}.json"));
                // The same night to the frame: the report without its timings.
                Assert.Equal(WithoutTimings(alone.ToJson()), WithoutTimings(kept));
                Assert.NotEmpty(alone.LastSeconds);
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Removes the figures that vary between runs of the same night. It drops whole lines, so it
    /// needs the report to write each property on a line of its own.
    /// </summary>
    static string WithoutTimings(string json) =>
        string.Join("\n", json.Split('\n').Where(l => !l.Contains("\"wallMs\"") && !l.Contains("\"loadMs\"") && !l.Contains("\"allocatedBytesPerFrame\"")));

    [Fact]
    public void A_lost_night_reports_its_killer_and_the_seconds_before_the_kill()
    {
        // This pairing has to end in a kill within 200 s; a change in how a seed plays out may
        // call for another seed.
        var report = SimProgram.Simulate(new SimOptions { Scene = SceneIndex.Attic, Seconds = 200, Seed = 3, Autopilot = "idle" });
        Assert.Equal(SimReport.Killed, report.Outcome);
        Assert.Equal(report.Prefs["LastKilledBy"], report.Killer);
        // The death scene loads a few seconds after the kill.
        double deathLoad = report.SceneHistory.Single(v => v.Index == SceneIndex.Death).T;
        Assert.InRange(deathLoad - report.KillTime!.Value, 1.9, 4.1);
        // One line for each of the seconds before the kill and one for the kill itself, which
        // comes last.
        Assert.Equal(NightWitness.Seconds + 1, report.LastSeconds.Count);
        Assert.Contains("KILL", report.LastSeconds[^1]);
        Assert.DoesNotContain("KILL", report.LastSeconds[^2]);
        Assert.Contains("Revad", report.LastSeconds[0]);
        Assert.Contains("\"beforeKill\"", report.ToJson());
    }

    [Fact]
    public void A_summary_counts_nights_by_outcome_killer_and_kill_time()
    {
        // Builds a report with just the fields the summary reads; killer and kill time stay null
        // for a night that was not lost.
        SimReport Night(ulong seed, string outcome, double wall, string? killer = null, double? at = null) =>
            new() { Seed = seed, Outcome = outcome, WallMs = wall, Killer = killer, KillTime = at };
        ulong[] seeds = [1, 2, 3, 4, 5];
        // Reports and errors match the seeds by position. Seed 5 has no report but an error, which
        // makes it a failed night.
        var reports = new SimReport?[]
        {
            Night(1, SimReport.Won, 500),
            Night(2, SimReport.Killed, 300, "Revad (EAGLE-TC47)", 141.5),
            Night(3, SimReport.Killed, 700, "Revad (EAGLE-TC47)", 149.9),
            Night(4, SimReport.Killed, 400, "Ruzu za Zore (KING-TC48)", 400.03),
            null,
        };
        var summary = BatchSummary.From("idle", new SeedRange(1, 5), 2, 1234, seeds, reports, [null, null, null, null, "IOException: disk full"]);

        Assert.Equal(1, summary.Count(SimReport.Won));
        Assert.Equal(3, summary.Count(SimReport.Killed));
        Assert.Equal(1, summary.Count("failed"));
        Assert.Equal(2, summary.Killers["Revad (EAGLE-TC47)"]);
        // Kill times are counted in bins named by their lower edge: 141.5 and 149.9 both fall in
        // 140, and 400.03 in 400.
        Assert.Equal(2, summary.KillTimes["Revad (EAGLE-TC47)"][140]);
        Assert.Equal(1, summary.KillTimes["Ruzu za Zore (KING-TC48)"][400]);
        // The times in order are 300, 400, 500 and 700, so the median is (400 + 500) / 2 = 450.
        Assert.Equal(450, summary.MedianNightMs); // of the four that ran
        Assert.Equal(700, summary.SlowestNightMs);
        Assert.Equal(3ul, summary.SlowestSeed);
        // The failed night is listed with the lost ones, so its seed is not overlooked.
        Assert.Equal([2ul, 3, 4, 5], summary.NotWon.Select(n => n.Seed));
        Assert.Contains("\"Revad (EAGLE-TC47)\": 2", summary.ToJson());
    }
}
