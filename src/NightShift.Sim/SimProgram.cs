using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using NightShift.Game;
using NightShift.Host;

namespace NightShift.Sim;

/// <summary>The Sim: runs a scene headless with a scripted player and prints a JSON report.</summary>
public static class SimProgram
{
    public const string Name = "nightshift-sim";

    /// <summary>
    /// Runs the command line and prints the report. Exit codes: 0 a clean run, 1 a run whose report holds
    /// errors, 2 a refused option or path, 3 a data folder in use by another game (see <see cref="ExitCodes"/>).
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter? error = null)
    {
        error ??= Console.Error;
        if (SimOptions.Parse(args, output, error, out var options) is int code) return code;
        if (options.SoundsDir != null) return WriteSounds(options.SoundsDir, error);
        var log = NewLog();
        using var data = new SimData(options, log);
        if (SaveCheck.Refuse(data.Prefs, Name, options.NoSave, error) is int refused) return refused;
        var report = Simulate(options, log, data.Prefs);
        output.WriteLine(report.ToJson());
        if (report.Error == 0) return ExitCodes.Ok;
        error.WriteLine($"{Name}: the run logged {report.Error} error{(report.Error == 1 ? "" : "s")} (the report's \"errors\" lists the first).");
        return ExitCodes.RunHadErrors;
    }

    static int WriteSounds(string dir, TextWriter error)
    {
        try { SoundExport.Write(dir, error); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{Name}: the sounds could not be written to '{dir}': {e.Message}");
            return ExitCodes.RunHadErrors;
        }
        return ExitCodes.Ok;
    }

    // The report shows warnings and errors, which the log keeps from the start: few info lines are needed.
    static Logger NewLog() => new() { Capacity = 1000 };

    /// <summary>Runs one headless session and returns its report.</summary>
    public static SimReport Simulate(SimOptions o)
    {
        var log = NewLog();
        using var data = new SimData(o, log);
        return Simulate(o, log, data.Prefs);
    }

    /// <summary>The run's preference store; a data folder made for the run alone is removed after it.</summary>
    sealed class SimData : IDisposable
    {
        readonly string? ownFolder;

        public SimData(SimOptions o, Logger log)
        {
            if (o.DataDir == null) ownFolder = Path.Combine(Path.GetTempPath(), "nightshift-sim-" + Guid.NewGuid().ToString("N"));
            Prefs = PreferenceStore.Open(o.DataDir ?? ownFolder, log, readOnly: o.NoSave);
        }

        public PreferenceStore Prefs { get; }

        public void Dispose()
        {
            Prefs.Dispose();
            if (ownFolder == null) return;
            try { if (Directory.Exists(ownFolder)) Directory.Delete(ownFolder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"{Name}: the run's data folder '{ownFolder}' could not be removed: {e.Message}");
            }
        }
    }

    static SimReport Simulate(SimOptions o, Logger log, PreferenceStore prefs)
    {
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
        if (recorder != null)
        {
            try { recorder.WriteWav(o.WavPath!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                log.Error($"The run's sound could not be written to '{o.WavPath}': {e.Message}");
            }
        }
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
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }
}
