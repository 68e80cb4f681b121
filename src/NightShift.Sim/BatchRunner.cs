/*
 * Runs one simulated night per seed on a set of worker threads and boils the results down to a
 * single JSON summary. Run refuses options that only suit one night, has RunBatch play the seeds,
 * prints the summary and turns it into an exit code. The workers share a counter that hands out
 * seed indices, and each stores its result in the array slot of that index. Only when all workers
 * have been joined does BatchSummary.From read those arrays, in seed order, so its counts and
 * lists do not depend on which night finished first.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace NightShift.Sim;

/// <summary>
/// Many nights at once: one night per seed, spread over worker threads, each a world of its own with
/// its own preference store. A night plays the same on a worker as alone, so each seed's result is
/// that of a single run with that seed. Prints one summary.
/// </summary>
public static class BatchRunner
{
    // Building a level recurses through the scene's object tree: as much stack as the main thread has.
    const int WorkerStack = 8 << 20;

    public static int Run(SimOptions options, TextWriter output, TextWriter errors)
    {
        // Checked before any night starts, so a refused batch leaves the output writer untouched
        // and only writes to errors.
        if (options.Trace || options.Profile || options.WavPath != null)
        {
            errors.WriteLine("nightshift-sim: --trace, --profile and --wav are for single nights, not for a batch");
            return ExitCodes.BadCommandLine;
        }
        var summary = RunBatch(options, errors);
        output.WriteLine(summary.ToJson());
        // As for a single night: a batch whose nights logged errors, or could not run, says so in its exit code.
        int failed = summary.Count("failed");
        // Both are needed: a night without a report adds nothing to Errors, so a batch of failed
        // nights alone would otherwise count as Ok.
        if (summary.Errors == 0 && failed == 0) return ExitCodes.Ok;
        errors.WriteLine($"nightshift-sim: the batch logged {summary.Errors} error(s) and {failed} night(s) could not run (the summary lists the first).");
        return ExitCodes.RunHadErrors;
    }

    /// <summary>Runs every seed of the batch and sums the nights up.</summary>
    public static BatchSummary RunBatch(SimOptions options, TextWriter? errors = null)
    {
        // Without batch options, or without a seed range in them, this becomes a batch of one
        // night with the plain seed option.
        var batch = options.Batch ?? new BatchOptions();
        var range = batch.Seeds ?? new SeedRange(options.Seed, options.Seed);
        // Has to come before ToArray, which lists the seeds one by one; the indices below are
        // ints.
        if (range.Count > int.MaxValue) throw new ArgumentException("--seeds: too many nights for one batch");
        var seeds = range.Seeds().ToArray();
        // Both arrays run parallel to seeds. An index goes to one worker only, so the slots need
        // no lock.
        var reports = new SimReport?[seeds.Length];
        var failures = new string?[seeds.Length];
        if (batch.KeepReports != null) Directory.CreateDirectory(batch.KeepReports);

        // Interlocked.Increment returns the raised value, so starting at -1 gives the first caller
        // index 0. With 3 seeds and 2 workers the calls return 0, 1 and 2 for nights, then 3 and
        // 4, which end the two loops.
        int nextIndex = -1;
        // Workers fetch one seed at a time instead of getting a fixed share, so a long night holds
        // up only the thread that plays it.
        void Work()
        {
            int i;
            while ((i = Interlocked.Increment(ref nextIndex)) < seeds.Length)
            {
                // Each night gets its own copy of the options, as a single run with its own seed.
                // A data folder, if given, gets a subfolder per seed (seed 7 uses seed-7), so
                // nights running together do not write over each other's data.
                var night = options with
                {
                    Seed = seeds[i],
                    Batch = null,
                    DataDir = options.DataDir == null ? null : Path.Combine(options.DataDir, SeedName(seeds[i])),
                };
                try
                {
                    var report = SimProgram.Simulate(night);
                    reports[i] = report;
                    if (batch.KeepReports != null) File.WriteAllText(Path.Combine(batch.KeepReports, SeedName(seeds[i]) + ".json"), report.ToJson());
                }
                catch (Exception e)
                {
                    // One night that cannot run does not lose the others; the summary counts it.
                    failures[i] = e.GetType().Name + ": " + e.Message;
                    errors?.WriteLine($"nightshift-sim: seed {seeds[i]} failed: {NightShift.Host.HandlerNames.OneLine(e)}");
                }
            }
        }

        // At least one thread, even for zero or negative Jobs, and no more threads than nights: 16
        // jobs for 3 seeds start 3. The summary reports this clamped number.
        int jobs = Math.Clamp(batch.Jobs, 1, seeds.Length);
        var sw = Stopwatch.StartNew();
        var workers = new Thread[jobs];
        for (int j = 0; j < jobs; j++)
        {
            workers[j] = new Thread(Work, WorkerStack) { Name = "night " + j, IsBackground = true };
            workers[j].Start();
        }
        // The arrays may be read only after this: joining waits for the last night and makes the
        // workers' writes visible here.
        foreach (var t in workers) t.Join();
        sw.Stop();

        return BatchSummary.From(options.Autopilot, range, jobs, sw.Elapsed.TotalMilliseconds, seeds, reports, failures);
    }

    /// <summary>
    /// Names both a night's data folder and its report file.
    /// </summary>
    static string SeedName(ulong seed) => "seed-" + seed.ToString(CultureInfo.InvariantCulture);
}

/// <summary>What a batch of nights adds up to.</summary>
public sealed record BatchSummary
{
    public string Autopilot { get; init; } = "";
    public SeedRange Seeds { get; init; }
    public int Jobs { get; init; }
    /// <summary>
    /// Elapsed time of the whole batch, not the sum of its nights, which overlap when there are
    /// several jobs.
    /// </summary>
    public double WallMs { get; init; }
    /// <summary>
    /// Counts every seed, including nights that failed.
    /// </summary>
    public int Nights { get; init; }

    /// <summary>Nights by outcome (won, killed, left, unfinished, failed).</summary>
    public SortedDictionary<string, int> Outcomes { get; init; } = new(StringComparer.Ordinal);

    /// <summary>Kills by killer.</summary>
    public SortedDictionary<string, int> Killers { get; init; } = new(StringComparer.Ordinal);

    /// <summary>Kills by killer and game time, in 10-second bins ("400" holds kills from 400 s to 410 s).</summary>
    public SortedDictionary<string, SortedDictionary<int, int>> KillTimes { get; init; } = new(StringComparer.Ordinal);

    /// <summary>Every night that was not won: seed, outcome, killer and kill time.</summary>
    public List<(ulong Seed, string Outcome, string? Killer, double? KillTime)> NotWon { get; init; } = new();

    public int Errors { get; init; }
    public List<(ulong Seed, string Line)> FirstErrors { get; init; } = new();
    public double MedianNightMs { get; init; }
    public double SlowestNightMs { get; init; }
    public ulong SlowestSeed { get; init; }

    /// <summary>
    /// An outcome that never occurred has no key, so it counts as 0.
    /// </summary>
    public int Count(string outcome) => Outcomes.TryGetValue(outcome, out int n) ? n : 0;

    /// <summary>
    /// Expects seeds, reports and failures to be aligned by index; a null report marks a night that
    /// could not run.
    /// </summary>
    public static BatchSummary From(string autopilot, SeedRange range, int jobs, double wallMs, ulong[] seeds, SimReport?[] reports, string?[] failures)
    {
        var outcomes = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var killers = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var killTimes = new SortedDictionary<string, SortedDictionary<int, int>>(StringComparer.Ordinal);
        var notWon = new List<(ulong, string, string?, double?)>();
        var firstErrors = new List<(ulong, string)>();
        var walls = new List<(double Ms, ulong Seed)>();
        int errors = 0;
        void Add<TKey>(SortedDictionary<TKey, int> d, TKey k) where TKey : notnull => d[k] = d.TryGetValue(k, out int n) ? n + 1 : 1;

        for (int i = 0; i < seeds.Length; i++)
        {
            var r = reports[i];
            if (r == null)
            {
                // The outcome key is the bare word, so that Count finds it; the exception text
                // goes into NotWon only. Such a night has no wall time and stays out of the median
                // and the slowest.
                Add(outcomes, "failed");
                notWon.Add((seeds[i], "failed: " + failures[i], null, null));
                continue;
            }
            Add(outcomes, r.Outcome);
            walls.Add((r.WallMs, seeds[i]));
            // Added before won nights are skipped below, so their errors count too. The total
            // keeps growing after the list of lines is full at ten.
            errors += r.Error;
            foreach (var e in r.Errors)
                if (firstErrors.Count < 10) firstErrors.Add((seeds[i], e));
            if (r.Outcome == SimReport.Won) continue;
            notWon.Add((seeds[i], r.Outcome, r.Killer, r.KillTime));
            // A night can be lost without a killer; it is then listed in NotWon but not in the
            // kill tables.
            if (r.Killer == null) continue;
            Add(killers, r.Killer);
            if (!killTimes.TryGetValue(r.Killer, out var bins)) killTimes[r.Killer] = bins = new SortedDictionary<int, int>();
            // Rounds down to the start of the 10-second bin: 437.2 / 10 is 43.72, floored to 43,
            // giving bin 430. A kill without a time lands in bin 0.
            Add(bins, (int)Math.Floor((r.KillTime ?? 0) / 10) * 10);
        }
        // Tuples sort by time, then by seed, so the last entry is the slowest night, and the
        // higher seed wins a tie. For 100, 200, 400 and 900 ms the median is (200 + 400) / 2 =
        // 300.
        walls.Sort();
        return new BatchSummary
        {
            Autopilot = autopilot,
            Seeds = range,
            Jobs = jobs,
            WallMs = wallMs,
            Nights = seeds.Length,
            Outcomes = outcomes,
            Killers = killers,
            KillTimes = killTimes,
            NotWon = notWon,
            Errors = errors,
            FirstErrors = firstErrors,
            MedianNightMs = walls.Count == 0 ? 0 : walls.Count % 2 == 1 ? walls[walls.Count / 2].Ms : (walls[walls.Count / 2 - 1].Ms + walls[walls.Count / 2].Ms) / 2,
            SlowestNightMs = walls.Count == 0 ? 0 : walls[^1].Ms,
            SlowestSeed = walls.Count == 0 ? 0 : walls[^1].Seed,
        };
    }

    public string ToJson()
    {
        using var ms = new MemoryStream();
        // This inner block must close before the stream is read: disposing the writer flushes its
        // buffered JSON into the stream.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("autopilot", Autopilot);
            w.WriteString("seeds", Seeds.ToString());
            w.WriteNumber("nights", Nights);
            w.WriteNumber("jobs", Jobs);
            w.WriteNumber("wallMs", Math.Round(WallMs, 1));
            w.WriteNumber("medianNightMs", Math.Round(MedianNightMs, 1));
            w.WriteNumber("slowestNightMs", Math.Round(SlowestNightMs, 1));
            w.WriteNumber("slowestSeed", SlowestSeed);
            w.WriteStartObject("outcomes");
            foreach (var (k, n) in Outcomes) w.WriteNumber(k, n);
            w.WriteEndObject();
            w.WriteStartObject("killers");
            foreach (var (k, n) in Killers) w.WriteNumber(k, n);
            w.WriteEndObject();
            w.WriteStartObject("killTimes");
            foreach (var (k, bins) in KillTimes)
            {
                w.WriteStartObject(k);
                // The bins are sorted as numbers and only become text here, so 90 comes before
                // 400.
                foreach (var (bin, n) in bins) w.WriteNumber(bin.ToString(CultureInfo.InvariantCulture), n);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteStartArray("notWon");
            foreach (var (seed, outcome, killer, t) in NotWon)
            {
                w.WriteStartObject();
                w.WriteNumber("seed", seed);
                w.WriteString("outcome", outcome);
                // Killer and kill time are left out, not written as null, when a night has none.
                if (killer != null) w.WriteString("killer", killer);
                if (t is double kt) w.WriteNumber("killTime", Math.Round(kt, 2));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("errors", Errors);
            w.WriteStartArray("firstErrors");
            foreach (var (seed, line) in FirstErrors) w.WriteStringValue(FormattableString.Invariant($"seed {seed}: {line}"));
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }
}
