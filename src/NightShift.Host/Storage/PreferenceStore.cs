namespace NightShift.Host;

/// <summary>Whether and why a preference store saves.</summary>
public enum PreferenceAccess
{
    /// <summary>Lives in memory only; a flush keeps nothing.</summary>
    Memory,
    /// <summary>This run owns the data folder and saves there.</summary>
    Saving,
    /// <summary>Opened only to read, on purpose: nothing is written.</summary>
    ReadOnly,
    /// <summary>Another running game owns the data folder: its saves are read, this run saves nothing.</summary>
    Busy,
    /// <summary>The data folder or the file cannot be saved to (see <see cref="PreferenceStore.Problem"/>): whatever could be read is, nothing is saved.</summary>
    Unusable,
}

/// <summary>
/// The game's only save: a flat map from text keys to 32-bit integers or texts, kept in one JSON file.
/// A flush writes a temporary file of its own name, syncs it, renames it over the old one and syncs the
/// folder, so what was flushed survives the process being killed at any moment.
///
/// One running game owns a data folder at a time (<see cref="PreferenceAccess"/>); a second one reads
/// but never writes, so it can neither overwrite the first one's saves nor call a file it sees being
/// replaced damaged. A damaged file keeps every entry that can be read; the original is set aside under
/// a name of its own (never overwritten), reported once, and the game starts with what was kept.
/// Only regular files of at most <see cref="MaxFileBytes"/> are read; anything else in the file's place
/// is set aside unread.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.json";

    /// <summary>The largest file read as preferences: a full save is a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    readonly List<string> sortedKeys = new();
    readonly Logger log;
    DataFolderLock? folderLock;
    bool disposed, toldNotSaving, toldNoSync;

    PreferenceStore(string? path, Logger log, PreferenceAccess access)
    {
        FilePath = path;
        this.log = log;
        Access = access;
    }

    /// <summary>The store's file, or null for a store that lives only in memory.</summary>
    public string? FilePath { get; }

    public PreferenceAccess Access { get; private set; }

    /// <summary>Whether a flush reaches the disk.</summary>
    public bool SavesToDisk => Access == PreferenceAccess.Saving && !disposed;

    /// <summary>Why this store does not save to its folder, in words for the player; null when it does (or lives in memory).</summary>
    public string? Problem { get; private set; }

    /// <summary>True when something changed since the last flush.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Number of flushes asked for (whether or not they could reach the disk).</summary>
    public int FlushCount { get; private set; }

    public static PreferenceStore InMemory(Logger log) => new(null, log, PreferenceAccess.Memory);

    /// <summary>
    /// Opens the store in <paramref name="directory"/>, or in the user's data directory when null, and
    /// takes the folder for this run. With <paramref name="readOnly"/> the folder is only read: nothing
    /// there is created, changed or locked. Never throws: a folder that cannot be used is reported in
    /// <see cref="Problem"/> and the log, and the store then saves nothing.
    /// </summary>
    public static PreferenceStore Open(string? directory, Logger log, bool readOnly = false)
    {
        string dir = directory ?? DefaultDataDirectory();
        string? bad = FolderProblem(dir);
        if (bad != null)
        {
            var unusable = new PreferenceStore(null, log, PreferenceAccess.Unusable) { Problem = bad };
            log.Error($"Preferences cannot be kept: {bad}. This run saves nothing.");
            return unusable;
        }
        dir = Path.GetFullPath(dir);
        string path = Path.Combine(dir, FileName);
        if (readOnly)
        {
            var ro = new PreferenceStore(path, log, PreferenceAccess.ReadOnly);
            ro.Load();
            return ro;
        }

        PreferenceStore store;
        try
        {
            Directory.CreateDirectory(dir);
            var outcome = DataFolderLock.TryTake(dir, out var taken, out string detail);
            store = outcome switch
            {
                DataFolderLock.Outcome.Taken => new PreferenceStore(path, log, PreferenceAccess.Saving) { folderLock = taken },
                DataFolderLock.Outcome.Busy => new PreferenceStore(path, log, PreferenceAccess.Busy)
                {
                    Problem = $"the data folder '{dir}' is in use by another running NightShift ({detail})",
                },
                _ => new PreferenceStore(path, log, PreferenceAccess.Unusable) { Problem = $"the data folder '{dir}' cannot be written ({detail})" },
            };
            if (outcome == DataFolderLock.Outcome.Taken && detail.Length > 0) log.Warning($"Data folder '{dir}': {detail}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            store = new PreferenceStore(path, log, PreferenceAccess.Unusable) { Problem = $"the data folder '{dir}' cannot be created ({e.Message})" };
        }
        if (store.Access == PreferenceAccess.Busy)
            log.Warning($"Preferences: {store.Problem}. This run reads its saves but saves nothing.");
        else if (store.Access == PreferenceAccess.Unusable)
            log.Error($"Preferences: {store.Problem}. This run saves nothing.");
        if (store.SavesToDisk) store.RemoveStaleTemporaryFiles();
        store.Load();
        if (SaveFiles.NativeProblem is string native)
            log.Warning($"Preferences: the C library's file calls cannot be used ({native}); portable checks stand in, which cannot tell a named pipe from a file.");
        return store;
    }

    /// <summary>What makes <paramref name="dir"/> unusable as a folder before anything is tried there, or null.</summary>
    public static string? FolderProblem(string dir, string what = "the data folder")
    {
        if (string.IsNullOrWhiteSpace(dir)) return $"{what} path is empty";
        string full;
        try { full = Path.GetFullPath(dir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{what} path '{dir}' is not a valid path ({e.Message})";
        }
        if (File.Exists(full)) return $"{what} path '{dir}' is a file, not a folder";
        return null;
    }

    /// <summary>$XDG_DATA_HOME/NightShift (or ~/.local/share/NightShift) on Linux, the application data folder elsewhere.</summary>
    public static string DefaultDataDirectory()
    {
        if (OperatingSystem.IsLinux())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
            return Path.Combine(baseDir, "NightShift");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "NightShift");
    }

    public IEnumerable<string> Keys => values.Keys;
    public int Count => values.Count;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value) { values[key] = value; IsDirty = true; }
    public void SetString(string key, string value) { values[key] = value ?? ""; IsDirty = true; }

    /// <summary>The integer under the key, or <paramref name="defaultValue"/> when absent or not an integer.</summary>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    /// <summary>The text under the key, or <paramref name="defaultValue"/> when absent or not a text.</summary>
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    /// <summary>The raw value (int or string), for reports.</summary>
    public object? GetRaw(string key) => values.TryGetValue(key, out var v) ? v : null;

    public void DeleteKey(string key) { if (values.Remove(key)) IsDirty = true; }

    public void DeleteAll() { if (values.Count > 0) { values.Clear(); } IsDirty = true; }

    public void FlushIfDirty() { if (IsDirty) Flush(); }

    /// <summary>Writes every value to disk atomically and durably (when this run saves; otherwise says once that it does not).</summary>
    public void Flush()
    {
        FlushCount++;
        IsDirty = false;
        if (FilePath == null && Access == PreferenceAccess.Memory) return;
        if (!SavesToDisk)
        {
            if (!toldNotSaving)
            {
                toldNotSaving = true;
                string why = disposed ? "the store was closed" : Access == PreferenceAccess.ReadOnly ? "this run was started without saving" : Problem ?? "this run does not save";
                log.Warning($"Preferences not saved: {why}.");
            }
            return;
        }
        string dir = Path.GetDirectoryName(FilePath)!;
        // A name of this writer's own: two writers never share a temporary file.
        string tmp = $"{FilePath}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            byte[] bytes = PreferenceFormat.Serialize(values, sortedKeys);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath!, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            IsDirty = true;
            log.Error($"Preferences could not be saved to '{FilePath}': {e.Message}");
            RemoveTemporaryFile(tmp);
            return;
        }
        string? syncProblem = SaveFiles.SyncDirectory(dir);
        if (syncProblem != null && !toldNoSync)
        {
            toldNoSync = true;
            log.Warning($"Preferences saved to '{FilePath}', but its folder could not be synced ({syncProblem}): a power cut right now could undo the save.");
        }
    }

    void RemoveTemporaryFile(string tmp)
    {
        try { if (File.Exists(tmp)) File.Delete(tmp); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Preferences: the unfinished save '{tmp}' could not be removed: {e.Message}");
        }
    }

    // A run killed mid-save leaves its temporary file; the folder's owner clears them.
    void RemoveStaleTemporaryFiles()
    {
        string dir = Path.GetDirectoryName(FilePath)!;
        try
        {
            foreach (var tmp in Directory.EnumerateFiles(dir, FileName + ".*tmp"))
                if (tmp.EndsWith(".tmp", StringComparison.Ordinal)) RemoveTemporaryFile(tmp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Preferences: unfinished saves in '{dir}' could not be listed: {e.Message}");
        }
    }

    void Load()
    {
        if (FilePath == null) return;
        bool owner = SavesToDisk;
        var link = LinkTarget(FilePath);
        var read = SaveFiles.ReadRegular(FilePath, MaxFileBytes);
        switch (read.Status)
        {
            case ReadStatus.Missing when link == null:
                return;
            case ReadStatus.Read:
                break;
            default:
                string what = read.Status switch
                {
                    ReadStatus.Missing => $"is a symbolic link to '{link}', which does not exist",
                    ReadStatus.NotAFile => link == null ? $"is {read.Detail}, not a file" : $"is a symbolic link to '{link}', which is {read.Detail}, not a file",
                    ReadStatus.TooLarge => $"is too large to be preferences ({read.Detail}, at most {MaxFileBytes} read)",
                    _ => $"cannot be read ({read.Detail})",
                };
                SetAsideUnread(what, owner);
                return;
        }

        var parsed = PreferenceFormat.Parse(read.Bytes);
        foreach (var (k, v) in parsed.Values) values[k] = v;

        if (link != null && owner)
        {
            // A save replaces the file by renaming a new one over it: that would replace the link by a
            // plain file and leave what it points to stale. Its saves are read; nothing is written.
            Release(PreferenceAccess.Unusable,
                $"the preferences file '{FilePath}' is a symbolic link to '{link}' and saves are written only to a plain file; replace the link by the file it points to");
            log.Error($"Preferences: {Problem}. This run reads its saves but saves nothing.");
            owner = false;
        }
        if (!parsed.Damaged) return;

        string dropped = DroppedText(parsed);
        string kept = $"kept {parsed.Values.Count} entr{(parsed.Values.Count == 1 ? "y" : "ies")}";
        if (!owner)
        {
            log.Warning($"Preferences file '{FilePath}' is damaged ({parsed.Problem ?? "some entries are unreadable"}); {kept}{dropped}. It is left as it is: this run does not save.");
            return;
        }
        string aside;
        try { aside = "the original is kept as '" + SaveFiles.SetAside(FilePath, copy: true) + "'"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            aside = $"the original could not be copied aside ({e.Message})";
        }
        log.Error($"Preferences file '{FilePath}' is damaged ({parsed.Problem ?? "some entries are unreadable"}); {kept}{dropped}; {aside}.");
        // The file is rewritten with what was kept at once, so the next start reads it clean.
        IsDirty = true;
        Flush();
        FlushCount = 0;
    }

    void SetAsideUnread(string what, bool owner)
    {
        if (!owner)
        {
            log.Error($"Preferences file '{FilePath}' {what}; it is left as it is and this run starts with empty preferences.");
            return;
        }
        string aside;
        try { aside = "moved aside as '" + SaveFiles.SetAside(FilePath!, copy: false) + "'"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left where it is, it would be replaced by the next save: this run saves nothing instead.
            Release(PreferenceAccess.Unusable, $"the preferences file '{FilePath}' {what} and could not be moved aside ({e.Message})");
            log.Error($"Preferences: {Problem}. This run starts with empty preferences and saves nothing.");
            return;
        }
        log.Error($"Preferences file '{FilePath}' {what}; {aside}, starting with empty preferences.");
    }

    static string DroppedText(ParsedPreferences parsed)
    {
        if (parsed.Dropped.Count == 0) return "";
        const int named = 10;
        var names = parsed.Dropped.Take(named).Select(d => $"'{d.Key}' ({d.Why})");
        string more = parsed.Dropped.Count > named ? $" and {parsed.Dropped.Count - named} more" : "";
        return $", dropped {parsed.Dropped.Count}: {string.Join(", ", names)}{more}";
    }

    static string? LinkTarget(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget == null) return null;
            try { return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? info.LinkTarget; }
            catch (IOException) { return info.LinkTarget; } // a loop of links
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    void Release(PreferenceAccess access, string problem)
    {
        Access = access;
        Problem = problem;
        folderLock?.Dispose();
        folderLock = null;
    }

    /// <summary>Saves what is unsaved and gives the data folder up for the next run.</summary>
    public void Dispose()
    {
        if (disposed) return;
        FlushIfDirty();
        disposed = true;
        folderLock?.Dispose();
        folderLock = null;
    }
}
