using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using NightShift.Game;
using NightShift.Host;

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
    public string? WavPath { get; init; }

    /// <summary>Whether the autopilot writes a line per game second of what it sees and does (to standard error).</summary>
    public bool Trace { get; init; }
    public bool Profile { get; init; }

    public static SimOptions Parse(string[] args)
    {
        var o = new SimOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            var inv = CultureInfo.InvariantCulture;
            o = args[i] switch
            {
                "--scene" => o with { Scene = int.Parse(Next(), inv) },
                "--seconds" => o with { Seconds = double.Parse(Next(), inv) },
                "--seed" => o with { Seed = ulong.Parse(Next(), inv) },
                "--dt" => o with { Dt = float.Parse(Next(), inv) },
                "--autopilot" => o with { Autopilot = Next() },
                "--data" => o with { DataDir = Next() },
                "--wav" => o with { WavPath = Next() },
                "--trace" => o with { Trace = true },
                "--profile" => o with { Profile = true },
                _ => throw new ArgumentException($"unknown option '{args[i]}'"),
            };
        }
        if (o.Dt <= 0 || o.Dt > 1) throw new ArgumentException("--dt must be in (0, 1]");
        if (o.Seconds < 0) throw new ArgumentException("--seconds must not be negative");
        return o;
    }
}

/// <summary>The Sim: runs a scene headless with a scripted player and prints a JSON report.</summary>
public static class SimProgram
{
    public static int Run(string[] args, TextWriter output)
    {
        SimOptions options;
        try { options = SimOptions.Parse(args); }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine($"nightshift-sim: {e.Message}");
            Console.Error.WriteLine("usage: --scene N --seconds S [--seed K] [--dt SECONDS] [--autopilot idle|survive|monkey|puzzles] [--data DIR] [--wav PATH]");
            return 2;
        }
        var report = Simulate(options);
        output.WriteLine(report.ToJson());
        return 0;
    }

    /// <summary>Runs one headless session and returns its report.</summary>
    public static SimReport Simulate(SimOptions o)
    {
        string dataDir = o.DataDir ?? Path.Combine(Path.GetTempPath(), "nightshift-sim-" + Guid.NewGuid().ToString("N"));
        // The report shows warnings and errors, which the log keeps from the start: few info lines are needed.
        var log = new Logger { Capacity = 1000 };
        var prefs = PreferenceStore.Open(dataDir, log);
        using var world = new GameWorld(new GameWorldOptions { Seed = o.Seed, Log = log, Prefs = prefs });
        GameSetup.Install(world);
        var autopilot = Autopilots.Create(o.Autopilot, world, o.Dt);
        if (o.Trace && autopilot is SurviveAutopilot survive) survive.Trace = Console.Error;
        var profiler = o.Profile ? new FrameProfiler() : null;
        Action<GameWorld> beforeFrame = autopilot.BeforeFrame;
        if (profiler != null)
            beforeFrame = w =>
            {
                long mark = FrameProfiler.Now();
                autopilot.BeforeFrame(w);
                profiler.Lap("Autopilot", autopilot.GetType(), ref mark);
            };
        var runner = new HeadlessRunner(world, o.Dt) { BeforeFrame = beforeFrame };
        var recorder = o.WavPath != null ? new AudioCapture(world) : null;

        var sw = Stopwatch.StartNew();
        world.Scenes.LoadSceneNow(o.Scene);
        double loadMs = sw.Elapsed.TotalMilliseconds;
        world.Profiler = profiler;
        long frames = (long)Math.Ceiling(o.Seconds / o.Dt - 1e-9);
        // Allocations are measured in steady state: from the second half of the run until a scene changes.
        long steadyFrom = frames / 2, steadyFrames = 0;
        long allocStart = 0, allocEnd = 0;
        Scene? steadyScene = null;
        for (long f = 0; f < frames && !world.QuitRequested; f++)
        {
            if (f == steadyFrom) (steadyScene, allocStart) = (world.Scenes.ActiveScene, GC.GetAllocatedBytesForCurrentThread());
            runner.Step();
            recorder?.Capture();
            if (steadyScene != null && world.Scenes.ActiveScene == steadyScene)
                (steadyFrames, allocEnd) = (f + 1 - steadyFrom, GC.GetAllocatedBytesForCurrentThread());
        }
        sw.Stop();
        if (profiler != null) Console.Error.Write(profiler.Report(frames));
        if (recorder != null) recorder.WriteWav(o.WavPath!);
        world.Prefs.FlushIfDirty();

        return new SimReport
        {
            StartScene = o.Scene,
            EndScene = world.Scenes.ActiveScene.BuildIndex,
            EndSceneName = world.Scenes.ActiveScene.Name,
            SceneHistory = world.Scenes.History.Select(h => new SceneVisit(h.Time, h.Index)).ToList(),
            GameSeconds = world.Time.TimeAsDouble,
            Frames = world.Time.FrameCount,
            WallMs = sw.Elapsed.TotalMilliseconds,
            LoadMs = loadMs,
            AllocatedBytesPerFrame = steadyFrames > 0 ? (allocEnd - allocStart) / (double)steadyFrames : 0,
            Info = log.Count(LogLevel.Info),
            Warning = log.Count(LogLevel.Warning),
            Error = log.Count(LogLevel.Error),
            Errors = log.Lines(LogLevel.Error).Take(20).ToList(),
            Warnings = log.Lines(LogLevel.Warning).Take(20).ToList(),
            Prefs = world.Prefs.Keys.OrderBy(k => k, StringComparer.Ordinal).ToDictionary(k => k, k => world.Prefs.GetRaw(k)!),
            Autopilot = o.Autopilot,
            Seed = o.Seed,
            Steps = (autopilot as IReportsSteps)?.Steps.ToList() ?? new(),
        };
    }
}

public sealed record SceneVisit(double T, int Index);

/// <summary>What a headless run reports.</summary>
public sealed record SimReport
{
    public int StartScene { get; init; }
    public int EndScene { get; init; }
    public string EndSceneName { get; init; } = "";
    public List<SceneVisit> SceneHistory { get; init; } = new();
    public double GameSeconds { get; init; }
    public long Frames { get; init; }
    public double WallMs { get; init; }

    /// <summary>Part of <see cref="WallMs"/> spent loading the first scene.</summary>
    public double LoadMs { get; init; }
    public double AllocatedBytesPerFrame { get; init; }
    public int Info { get; init; }
    public int Warning { get; init; }
    public int Error { get; init; }
    public List<string> Errors { get; init; } = new();
    public List<string> Warnings { get; init; } = new();
    public Dictionary<string, object> Prefs { get; init; } = new();
    public string Autopilot { get; init; } = "";
    public ulong Seed { get; init; }

    /// <summary>What the autopilot got done, in order (autopilots that keep such a list).</summary>
    public List<AutopilotStep> Steps { get; init; } = new();

    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("startScene", StartScene);
            w.WriteNumber("endScene", EndScene);
            w.WriteString("endSceneName", EndSceneName);
            w.WriteStartArray("sceneHistory");
            foreach (var v in SceneHistory)
            {
                w.WriteStartObject();
                w.WriteNumber("t", Math.Round(v.T, 4));
                w.WriteNumber("index", v.Index);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("gameSeconds", Math.Round(GameSeconds, 4));
            w.WriteNumber("frames", Frames);
            w.WriteNumber("wallMs", Math.Round(WallMs, 2));
            w.WriteNumber("loadMs", Math.Round(LoadMs, 2));
            w.WriteNumber("allocatedBytesPerFrame", Math.Round(AllocatedBytesPerFrame, 1));
            w.WriteStartObject("log");
            w.WriteNumber("info", Info);
            w.WriteNumber("warning", Warning);
            w.WriteNumber("error", Error);
            w.WriteEndObject();
            w.WriteStartArray("errors");
            foreach (var e in Errors) w.WriteStringValue(e);
            w.WriteEndArray();
            w.WriteStartArray("warnings");
            foreach (var e in Warnings) w.WriteStringValue(e);
            w.WriteEndArray();
            w.WriteStartObject("prefs");
            foreach (var (k, v) in Prefs)
            {
                if (v is int i) w.WriteNumber(k, i); else w.WriteString(k, v.ToString());
            }
            w.WriteEndObject();
            w.WriteString("autopilot", Autopilot);
            w.WriteNumber("seed", Seed);
            if (Steps.Count > 0)
            {
                w.WriteStartArray("steps");
                foreach (var step in Steps)
                {
                    w.WriteStartObject();
                    w.WriteNumber("t", step.T);
                    w.WriteNumber("scene", step.Scene);
                    w.WriteString("what", step.What);
                    w.WriteString("tasks", step.Tasks);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }
}
