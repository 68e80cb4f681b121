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
        if (options.Batch != null) return BatchRunner.Run(options, output, error);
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
        if (o.Captions) world.Prefs.SetInt(CaptionSystem.PrefKey, 1);
        var captions = new CaptionLog();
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
        var witness = new NightWitness(autopilot);
        var recorder = o.WavPath != null ? new AudioCapture(world) : null;
        var tasks = new TaskWitness();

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
            witness.AfterFrame(world);
            if (o.Captions) captions.Collect(world);
            recorder?.Capture();
            tasks.Watch(world);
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
        string outcome = OutcomeOf(world, witness);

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
            TasksCompleted = tasks.Completed,
            Outcome = outcome,
            Killer = witness.Killer,
            KillTime = witness.KillTime,
            LastSeconds = outcome == SimReport.Won ? new() : witness.Lines(),
            // What the autopilot noted and, with captions on, every caption shown: one list, in time order.
            Milestones = ((autopilot as IHasMilestones)?.Milestones ?? []).Concat(captions.Shown).OrderBy(m => m.T).ToList(),
        };
    }

    /// <summary>The captions shown through a run, taken from each scene's caption system as they appear.</summary>
    sealed class CaptionLog
    {
        public readonly List<Milestone> Shown = new();
        CaptionSystem? system;
        int taken;

        public void Collect(GameWorld world)
        {
            if (!system.Exists())
            {
                system = world.FindFirst<CaptionSystem>();
                taken = 0;
                if (system == null) return;
            }
            for (; taken < system!.shown.Count; taken++) Shown.Add(new Milestone(system.shown[taken].Time, "caption: " + system.shown[taken].Text));
        }
    }

    /// <summary>A level run ends won (its completion recorded), killed, left for another scene, or not at all in the time given.</summary>
    static string OutcomeOf(GameWorld world, NightWitness witness)
    {
        if (witness.Killer != null) return SimReport.Killed;
        if (witness.Completed) return SimReport.Won;
        return world.Scenes.History.Count > 1 ? SimReport.Left : SimReport.Unfinished;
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

    /// <summary>The tasks of the scene's task manager, in the order they were completed.</summary>
    public List<TaskDone> TasksCompleted { get; init; } = new();
    public const string Won = "won", Killed = "killed", Left = "left", Unfinished = "unfinished";

    /// <summary><see cref="Won"/>, <see cref="Killed"/>, <see cref="Left"/> or <see cref="Unfinished"/>.</summary>
    public string Outcome { get; init; } = Unfinished;
    public string? Killer { get; init; }

    /// <summary>Game seconds at the kill.</summary>
    public double? KillTime { get; init; }

    /// <summary>The creatures and the player once per game second, up to the kill or the end of the run; empty for a won night.</summary>
    public List<string> LastSeconds { get; init; } = new();

    /// <summary>What the autopilot went through, when it notes that (empty otherwise, and left out of the JSON).</summary>
    public List<Milestone> Milestones { get; init; } = new();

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
            TaskWitness.Write(w, TasksCompleted);
            w.WriteString("outcome", Outcome);
            if (Killer != null) w.WriteString("killer", Killer);
            if (KillTime is double kt) w.WriteNumber("killTime", Math.Round(kt, 4));
            if (LastSeconds.Count > 0)
            {
                w.WriteStartArray(Outcome == Killed ? "beforeKill" : "lastSeconds");
                foreach (var line in LastSeconds) w.WriteStringValue(line);
                w.WriteEndArray();
            }
            if (Milestones.Count > 0)
            {
                w.WriteStartArray("milestones");
                foreach (var m in Milestones)
                {
                    w.WriteStartObject();
                    w.WriteNumber("t", Math.Round(m.T, 3));
                    w.WriteString("what", m.What);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }
}
