using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Sim;

/// <summary>What the game's programs exit with.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The run went through but its log holds errors (the Sim's report lists them).</summary>
    public const int RunHadErrors = 1;
    /// <summary>An option is unknown, malformed or out of its range, or a path it names cannot be used.</summary>
    public const int BadCommandLine = 2;
    /// <summary>Another running game owns the data folder.</summary>
    public const int DataFolderInUse = 3;
    /// <summary>The program itself failed (a fault in the game, not in what it was given).</summary>
    public const int InternalError = 70;
}

/// <summary>
/// A program's command line, each option written once: its name, the range it accepts, its help line
/// and the field of <typeparamref name="T"/> it sets. Options left out keep <typeparamref name="T"/>'s own
/// defaults. Every value is checked while parsing, before anything is built, and a refusal is one line
/// naming the option and what it accepts.
/// </summary>
public sealed class OptionTable<T> where T : notnull
{
    readonly RootCommand root;
    readonly string program;
    readonly List<Func<ParseResult, T, T>> setters = new();

    public OptionTable(string program, string description)
    {
        this.program = program;
        root = new RootCommand(description);
    }

    /// <summary>Adds an option and what it sets.</summary>
    public OptionTable<T> Add<V>(Option<V> option, Func<T, V, T> set)
    {
        // Given twice, one of the two would be dropped without a word.
        option.Validators.Add(r =>
        {
            if (r.IdentifierTokenCount > 1) r.AddError($"{option.Name} is given {r.IdentifierTokenCount} times: give it once");
        });
        root.Add(option);
        setters.Add((r, o) => r.GetResult(option) is { Implicit: false } ? set(o, r.GetValue(option)!) : o);
        return this;
    }

    /// <summary>
    /// Reads <paramref name="args"/> over <paramref name="defaults"/>. Returns null when the program should
    /// run with <paramref name="options"/>, or the exit code when it should stop: 0 after the help was
    /// shown, <see cref="ExitCodes.BadCommandLine"/> after a refusal (written to <paramref name="error"/>).
    /// </summary>
    public int? Parse(string[] args, T defaults, TextWriter output, TextWriter error, out T options)
    {
        options = defaults;
        // No "@file" expansion: every option is on the command line itself.
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0)
        {
            // One line per option at fault: the last said about it is the most particular.
            var lines = result.Errors.GroupBy(e => (object?)OptionOf(e.SymbolResult) ?? e.Message).Select(g => g.Last().Message);
            foreach (var line in lines) error.WriteLine($"{program}: {Unknown(line)}");
            return ExitCodes.BadCommandLine;
        }
        // No action of our own is set: one here is --help, --version or a directive, done by the parser.
        if (result.Action != null)
        {
            result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return ExitCodes.Ok;
        }
        foreach (var set in setters) options = set(result, options);
        return null;
    }

    static Option? OptionOf(SymbolResult? r) => r switch
    {
        OptionResult o => o.Option,
        ArgumentResult { Parent: OptionResult o } => o.Option,
        _ => null,
    };

    static string Unknown(string message) =>
        message.StartsWith("Unrecognized", StringComparison.Ordinal) ? message.TrimEnd('.') + " (--help lists the options)." : message;
}

/// <summary>
/// The options the game's programs share, and the kinds of value an option takes, each with the range it
/// accepts. A new option is one line in a program's table built from these.
/// </summary>
public static class Opt
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Reads an option's text into a value; false when the text is not one it accepts.</summary>
    public delegate bool Reader<V>(string text, out V value);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Option<int> Whole(string name, int min, int max, string help) =>
        Custom(name, help, $"a whole number from {min} to {max}",
            (string s, out int v) => int.TryParse(s, NumberStyles.AllowLeadingSign, Inv, out v) && v >= min && v <= max);

    /// <summary>One of the listed whole numbers.</summary>
    public static Option<int> OneOf(string name, IReadOnlyList<int> allowed, string help) =>
        Custom(name, help, "one of " + string.Join(", ", allowed),
            (string s, out int v) => int.TryParse(s, NumberStyles.AllowLeadingSign, Inv, out v) && allowed.Contains(v));

    /// <summary>A finite number from <paramref name="min"/> to <paramref name="max"/> (no NaN, no infinity).</summary>
    public static Option<double> Real(string name, double min, double max, string help) =>
        Custom(name, help, $"a number from {min.ToString(Inv)} to {max.ToString(Inv)}",
            (string s, out double v) => double.TryParse(s, NumberStyles.Float, Inv, out v) && double.IsFinite(v) && v >= min && v <= max);

    /// <summary>Any whole number that fits 64 bits without a sign.</summary>
    public static Option<ulong> Seed(string name, string help) =>
        Custom(name, help, $"a whole number from 0 to {ulong.MaxValue}",
            (string s, out ulong v) => ulong.TryParse(s, NumberStyles.None, Inv, out v));

    /// <summary>One of the listed words.</summary>
    public static Option<string> Choice(string name, IReadOnlyList<string> words, string help)
    {
        var o = Custom(name, help, "one of " + string.Join(", ", words), (string s, out string v) => words.Contains(v = s));
        o.HelpName = string.Join("|", words);
        return o;
    }

    /// <summary>A folder the program may keep its saves and log in (made if missing); checked by <see cref="PreferenceStore.FolderProblem"/>.</summary>
    public static Option<string> Folder(string name, string help) => PathOption(name, help, "DIR", s => PreferenceStore.FolderProblem(s));

    /// <summary>A file the program writes at the end of a run: checked now, so a run is not lost to a path that cannot be written.</summary>
    public static Option<string> OutputFile(string name, string help) => PathOption(name, help, "PATH", OutputFileProblem);

    /// <summary>A folder the program writes files into (made if missing): checked now, before any work.</summary>
    public static Option<string> OutputFolder(string name, string help) => PathOption(name, help, "DIR", OutputFolderProblem);

    static Option<string> PathOption(string name, string help, string helpName, Func<string, string?> problemOf)
    {
        var o = new Option<string>(name) { Description = help, HelpName = helpName };
        o.CustomParser = r =>
        {
            string s = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (problemOf(s) is string problem) { r.AddError($"{name}: {problem}"); return null; }
            return s;
        };
        return o;
    }

    static string? OutputFolderProblem(string dir)
    {
        if (PreferenceStore.FolderProblem(dir, "the folder") is string problem) return problem;
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"'{dir}' cannot be made ({e.Message})";
        }
        return OutputFileProblem(Path.Combine(dir, ".nightshift-write-check-" + Environment.ProcessId));
    }

    public static Option<bool> Flag(string name, string help) => new(name) { Description = help, Arity = ArgumentArity.Zero };

    /// <summary>Why <paramref name="path"/> cannot be written as a file (its folder is made if missing), or null.</summary>
    public static string? OutputFileProblem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "the path is empty";
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"'{path}' is a folder, not a file";
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            bool existed = File.Exists(full);
            // Opened for writing and closed again, as the run will at its end; a file made here is removed.
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"'{path}' cannot be written ({e.Message})";
        }
    }

    /// <summary>
    /// An option of any kind: <paramref name="read"/> turns its text into a value, and a text it refuses
    /// gets the line "NAME must be ACCEPTS (got 'TEXT')".
    /// </summary>
    public static Option<V> Custom<V>(string name, string help, string accepts, Reader<V> read)
    {
        var o = new Option<V>(name) { Description = $"{help}: {accepts}" };
        o.CustomParser = r =>
        {
            string s = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (read(s, out V v)) return v;
            r.AddError($"{name} must be {accepts} (got '{s}')");
            return default;
        };
        return o;
    }

    // ------------------------------------------------------------ shared by the Sim and the desktop

    public static Option<int> Scene() => OneOf("--scene", GameScenes.BuildIndices, "build index of the scene to start in");
    public static Option<ulong> SeedOption() => Seed("--seed", "seed of the game's random draws");
    public static Option<string> Autopilot() => Choice("--autopilot", Autopilots.Names, "scripted player");
    public static Option<string> Data() => Folder("--data", "folder of the saves (and the desktop's log)");
    public static Option<bool> NoSave() => Flag("--no-save", "read the saves but write nothing, even when another game holds the data folder");
}

/// <summary>The build indices the game registers, read once from its scene list.</summary>
public static class GameScenes
{
    static int[]? indices;

    public static IReadOnlyList<int> BuildIndices => indices ??= Read();

    static int[] Read()
    {
        // A world becomes the current one of its thread: the one that was current is made so again.
        var previous = GameWorld.CurrentOrNull;
        try
        {
            using var probe = new GameWorld(new GameWorldOptions { Log = new Logger() });
            SceneList.Register(probe.Scenes);
            return Enumerable.Range(0, probe.Scenes.SceneCountInBuildSettings).Where(probe.Scenes.IsRegistered).ToArray();
        }
        finally { previous?.MakeCurrent(); }
    }
}

/// <summary>What the programs do when their preferences cannot be saved.</summary>
public static class SaveCheck
{
    /// <summary>
    /// Refuses a run whose saves would be lost (unless it was started not to save), with one line saying
    /// why and what to do. Returns the exit code, or null to go on.
    /// </summary>
    public static int? Refuse(PreferenceStore prefs, string program, bool noSave, TextWriter error)
    {
        if (noSave || prefs.SavesToDisk || prefs.Access == PreferenceAccess.Memory) return null;
        bool busy = prefs.Access == PreferenceAccess.Busy;
        string what = busy ? "close the other one first" : "choose another folder with --data";
        error.WriteLine($"{program}: {prefs.Problem}: {what}, or add --no-save to run without saving.");
        return busy ? ExitCodes.DataFolderInUse : ExitCodes.BadCommandLine;
    }
}
