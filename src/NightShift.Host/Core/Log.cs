namespace NightShift.Host;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, double GameTime);

/// <summary>How a log file is kept.</summary>
public sealed record LogFileOptions
{
    /// <summary>The file of this run and those of the runs before it that are kept (1: one file, appended to).</summary>
    public int KeepRuns { get; init; } = 5;

    /// <summary>Size past which this run's file takes no more lines.</summary>
    public long MaxBytes { get; init; } = 1 << 20;

    /// <summary>Lowest level written to the file.</summary>
    public LogLevel MinLevel { get; init; } = LogLevel.Info;

    /// <summary>Info lines starting with one of these are written only when <see cref="Verbose"/> (per-step chatter).</summary>
    public IReadOnlyList<string> VerboseOnly { get; init; } = [];

    public bool Verbose { get; init; }
}

/// <summary>
/// The game's log: info, warning and error lines, written to the console and optionally to a file,
/// counted per level and kept in memory (bounded) so tests and reports can read them. The first
/// warnings and errors are also kept apart from the rolling list: what went wrong first is what explains
/// a long run, however many info lines came after it.
/// </summary>
public sealed class Logger : IDisposable
{
    readonly List<LogEntry> entries = new();
    readonly List<LogEntry> firstProblems = new();
    readonly int[] counts = new int[3];
    StreamWriter? file;
    LogFileOptions? fileOptions;
    string? filePath;
    long fileBytes;
    Func<double> clock = () => 0;

    /// <summary>How many lines are kept in memory; older ones are dropped (counts keep running).</summary>
    public int Capacity { get; set; } = 20000;

    /// <summary>How many of the first warnings and errors are kept whatever the rolling list drops.</summary>
    public int ProblemCapacity { get; set; } = 1000;

    /// <summary>Whether lines are also written to standard error (the console).</summary>
    public bool ToConsole { get; set; }

    /// <summary>Lowest level written to the console.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public event Action<LogEntry>? LineWritten;

    /// <summary>Starts writing lines from <paramref name="level"/> up to the console, the ones already logged first.</summary>
    public void EchoToConsole(LogLevel level)
    {
        ToConsole = true;
        ConsoleLevel = level;
        var earlier = level == LogLevel.Info ? entries : firstProblems;
        foreach (var e in earlier)
            if (e.Level >= level) Console.Error.WriteLine(Prefix(e.Level) + e.Message);
    }

    public IReadOnlyList<LogEntry> Entries => entries;
    public int Count(LogLevel level) => counts[(int)level];

    internal void SetClock(Func<double> gameTime) => clock = gameTime;

    /// <summary>
    /// Also writes lines to this file. With <see cref="LogFileOptions.KeepRuns"/> above 1 the file starts
    /// empty and the earlier runs' files move along ("name.1.log" is the last run's); otherwise lines are
    /// appended. The file stops growing at <see cref="LogFileOptions.MaxBytes"/>, with a line that says so.
    /// </summary>
    public void OpenFile(string path, LogFileOptions? options = null)
    {
        fileOptions = options ?? new LogFileOptions { KeepRuns = 1, MaxBytes = long.MaxValue };
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            file?.Dispose();
            file = null;
            if (fileOptions.KeepRuns > 1) Rotate(full, fileOptions.KeepRuns);
            // After the earlier files moved along the name is free: made new, it is never something else's
            // (a link, a pipe) that was left in its place.
            var stream = new FileStream(full, fileOptions.KeepRuns > 1 ? FileMode.CreateNew : FileMode.Append, FileAccess.Write, FileShare.Read);
            fileBytes = stream.Length;
            file = new StreamWriter(stream) { AutoFlush = true };
            filePath = full;
            // The run's lines from before the file was opened come first.
            foreach (var e in entries)
                if (file != null) WriteToFile(e, Prefix(e.Level));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Warning($"Log file '{path}' cannot be opened: {e.Message}");
        }
    }

    /// <summary>The earlier runs' files of <paramref name="path"/>: "x.log" becomes "x.1.log", "x.1.log" becomes "x.2.log", and so on.</summary>
    public static string RotatedName(string path, int run) =>
        run == 0 ? path : Path.Combine(Path.GetDirectoryName(path)!, $"{Path.GetFileNameWithoutExtension(path)}.{run}{Path.GetExtension(path)}");

    void Rotate(string path, int keep)
    {
        for (int run = keep - 1; run >= 1; run--)
        {
            string from = RotatedName(path, run - 1), to = RotatedName(path, run);
            try { if (File.Exists(from) || new FileInfo(from).LinkTarget != null) File.Move(from, to, overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Warning($"Log file '{from}' could not be moved to '{to}': {e.Message}");
            }
        }
    }

    void WriteToFile(LogEntry entry, string prefix)
    {
        var o = fileOptions!;
        if (entry.Level < o.MinLevel) return;
        if (entry.Level == LogLevel.Info && !o.Verbose)
            foreach (var quiet in o.VerboseOnly)
                if (entry.Message.StartsWith(quiet, StringComparison.Ordinal)) return;
        string line = $"{entry.GameTime,10:F3} {prefix}{entry.Message}";
        long bytes = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
        var writer = file!;
        try
        {
            if (fileBytes + bytes > o.MaxBytes)
            {
                writer.WriteLine($"{entry.GameTime,10:F3} [warning] This log file reached its limit of {o.MaxBytes} bytes: later lines go to the console only.");
                file = null;
                writer.Dispose();
                return;
            }
            writer.WriteLine(line);
            fileBytes += bytes;
        }
        catch (IOException e)
        {
            file = null;
            try { writer.Dispose(); } catch (IOException) { /* the line below tells what failed */ }
            Warning($"Log file '{filePath}' could not be written ({e.Message}); later lines go to the console only.");
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, clock());
        counts[(int)level]++;
        if (entries.Count >= Capacity) entries.RemoveRange(0, Capacity / 4);
        entries.Add(entry);
        if (level != LogLevel.Info && firstProblems.Count < ProblemCapacity) firstProblems.Add(entry);
        string prefix = Prefix(level);
        if (ToConsole && level >= ConsoleLevel) Console.Error.WriteLine(prefix + message);
        if (file != null) WriteToFile(entry, prefix);
        LineWritten?.Invoke(entry);
    }

    static string Prefix(LogLevel level) => level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "[info] " };

    /// <summary>The lines of one level still in memory: the first warnings and errors, the latest info lines.</summary>
    public IEnumerable<string> Lines(LogLevel level) =>
        (level == LogLevel.Info ? entries : firstProblems).Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(string message) => entries.Any(e => e.Message == message);

    public void Clear()
    {
        entries.Clear();
        firstProblems.Clear();
        Array.Clear(counts);
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
