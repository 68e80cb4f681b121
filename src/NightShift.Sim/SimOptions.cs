namespace NightShift.Sim;

/// <summary>Options of a headless run, from the command line.</summary>
public sealed record SimOptions
{
    public int Scene { get; init; }
    public double Seconds { get; init; } = 60;
    public ulong Seed { get; init; } = 1;
    public float Dt { get; init; } = 1f / 72f;
    public string Autopilot { get; init; } = "idle";
    public string? DataDir { get; init; }
    /// <summary>Read the saves in <see cref="DataDir"/> but write nothing there.</summary>
    public bool NoSave { get; init; }
    public string? WavPath { get; init; }

    /// <summary>Whether the autopilot writes a line per game second of what it sees and does (to standard error).</summary>
    public bool Trace { get; init; }
    public bool Profile { get; init; }

    /// <summary>Turns the captions on for the run, and lists every caption shown among the report's milestones.</summary>
    public bool Captions { get; init; }

    /// <summary>Set when the run is a batch of nights (--seeds, --jobs, --keep-reports).</summary>
    public BatchOptions? Batch { get; init; }

    /// <summary>Instead of a run: write every game sound as WAV files into this folder, for listening.</summary>
    public string? SoundsDir { get; init; }

    /// <summary>Longest run: a day of game time (a night is 430 s).</summary>
    public const double MaxSeconds = 86400;

    static OptionTable<SimOptions>? table;

    /// <summary>Every option of the Sim, once: what it accepts and what it sets.</summary>
    public static OptionTable<SimOptions> Table => table ??= new OptionTable<SimOptions>("nightshift-sim", "Runs a scene headless with a scripted player and prints a JSON report.")
        .Add(Opt.Scene(), (o, v) => o with { Scene = v })
        .Add(Opt.Real("--seconds", 0, MaxSeconds, "game seconds to run"), (o, v) => o with { Seconds = v })
        .Add(Opt.SeedOption(), (o, v) => o with { Seed = v })
        .Add(Opt.Real("--dt", 0.001, 0.25, "frame step in seconds"), (o, v) => o with { Dt = (float)v })
        .Add(Opt.Autopilot(), (o, v) => o with { Autopilot = v })
        .Add(Opt.Data(), (o, v) => o with { DataDir = v })
        .Add(Opt.NoSave(), (o, v) => o with { NoSave = v })
        .Add(Opt.OutputFile("--wav", "WAV file the run's mix is written to"), (o, v) => o with { WavPath = v })
        .Add(Opt.Flag("--trace", "the survive autopilot prints what it sees and does once per game second"), (o, v) => o with { Trace = v })
        .Add(Opt.Flag("--profile", "prints where a frame's time and allocations go"), (o, v) => o with { Profile = v })
        .Add(Opt.Flag("--captions", "turns the captions on and lists every caption shown among the report's milestones"), (o, v) => o with { Captions = v })
        // The first batch option turns the run into a batch of nights.
        .Add(Opt.Custom<SeedRange>("--seeds", "a batch of nights, one per seed", "A..B (seeds A to B) or a count N (seeds 1 to N)", ReadSeeds),
            (o, v) => o with { Batch = (o.Batch ?? new BatchOptions()) with { Seeds = v } })
        .Add(Opt.Whole("--jobs", 1, 1024, "nights of a batch run at once (every core by default)"), (o, v) => o with { Batch = (o.Batch ?? new BatchOptions()) with { Jobs = v } })
        .Add(Opt.OutputFolder("--keep-reports", "folder each night's report of a batch is written to, as seed-K.json"),
            (o, v) => o with { Batch = (o.Batch ?? new BatchOptions()) with { KeepReports = v } })
        .Add(Opt.OutputFolder("--write-sounds", "instead of a run, write every game sound (and a few mixes) as WAV files into this folder"), (o, v) => o with { SoundsDir = v });

    static bool ReadSeeds(string text, out SeedRange seeds)
    {
        try { seeds = SeedRange.Parse(text); return true; }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException) { seeds = default; return false; }
    }

    /// <summary>Reads a command line: null to run with <paramref name="options"/>, else the exit code (help shown, or a refusal written to <paramref name="error"/>).</summary>
    public static int? Parse(string[] args, TextWriter output, TextWriter error, out SimOptions options) =>
        Table.Parse(args, new SimOptions(), output, error, out options);
}
