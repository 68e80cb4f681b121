namespace NightShift.Host;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, double GameTime);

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

    public IReadOnlyList<LogEntry> Entries => entries;
    public int Count(LogLevel level) => counts[(int)level];

    internal void SetClock(Func<double> gameTime) => clock = gameTime;

    /// <summary>Also append every line to this file (created if missing).</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file?.Dispose();
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"Log file '{path}' cannot be opened: {e.Message}");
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
        string prefix = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "[info] " };
        if (ToConsole && level >= ConsoleLevel) Console.Error.WriteLine(prefix + message);
        file?.WriteLine($"{entry.GameTime,10:F3} {prefix}{message}");
        LineWritten?.Invoke(entry);
    }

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
