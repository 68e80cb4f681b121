using NightShift.Sim;

namespace NightShift.Desktop;

/// <summary>The desktop program's command line.</summary>
public sealed record DesktopOptions
{
    public int Scene { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string? DataDir { get; init; }
    /// <summary>Read the saves but write nothing in the data folder (no log file either).</summary>
    public bool NoSave { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Bench { get; init; }
    /// <summary>Share of the window's resolution the 3D scene is drawn at (1 = full).</summary>
    public float RenderScale { get; init; } = 1f;
    public string? Autopilot { get; init; }
    public double Advance { get; init; }
    public ulong Seed { get; init; } = (ulong)Environment.TickCount64;
    /// <summary>The log file also takes the per-step lines (the wolf's footsteps).</summary>
    public bool Verbose { get; init; }

    static OptionTable<DesktopOptions>? table;

    /// <summary>Every option of the desktop program, once: what it accepts and what it sets.</summary>
    public static OptionTable<DesktopOptions> Table => table ??= new OptionTable<DesktopOptions>("nightshift", "NightShift: a night shift in a haunted attic, on the desktop.")
        .Add(Opt.Scene(), (o, v) => o with { Scene = v })
        .Add(Opt.Whole("--width", 160, 7680, "window width in pixels"), (o, v) => o with { Width = v })
        .Add(Opt.Whole("--height", 120, 4320, "window height in pixels"), (o, v) => o with { Height = v })
        .Add(Opt.Flag("--fullscreen", "start in a borderless full-screen window"), (o, v) => o with { Fullscreen = v })
        .Add(Opt.Data(), (o, v) => o with { DataDir = v })
        .Add(Opt.NoSave(), (o, v) => o with { NoSave = v })
        .Add(Opt.Whole("--frames", 1, 100_000_000, "quit after this many frames"), (o, v) => o with { Frames = v })
        .Add(Opt.OutputFile("--screenshot", "PNG file the last frame is saved to"), (o, v) => o with { ScreenshotPath = v })
        .Add(Opt.Flag("--bench", "print frame times at exit"), (o, v) => o with { Bench = v })
        .Add(Opt.Real("--render-scale", 0.25, 1, "share of the window's resolution the scene is drawn at"), (o, v) => o with { RenderScale = (float)v })
        .Add(Opt.Autopilot(), (o, v) => o with { Autopilot = v })
        .Add(Opt.Real("--advance", 0, SimOptions.MaxSeconds, "game seconds run headless before the window opens"), (o, v) => o with { Advance = v })
        .Add(Opt.SeedOption(), (o, v) => o with { Seed = v })
        .Add(Opt.Flag("--verbose", "the log file also takes the per-step lines"), (o, v) => o with { Verbose = v });

    /// <summary>
    /// A run that plays itself or takes pictures (an autopilot, an advance, a frame count, a screenshot):
    /// without --data it gets a throwaway profile, so it never writes into the player's own saves.
    /// </summary>
    public bool IsDemoRun => Autopilot != null || Advance > 0 || Frames != null || ScreenshotPath != null;

    /// <summary>Reads a command line: null to run with <paramref name="options"/>, else the exit code (help shown, or a refusal written to <paramref name="error"/>).</summary>
    public static int? Parse(string[] args, TextWriter output, TextWriter error, out DesktopOptions options) =>
        Table.Parse(args, new DesktopOptions(), output, error, out options);
}
