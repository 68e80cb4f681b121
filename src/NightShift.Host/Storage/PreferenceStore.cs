using System.Text;
using System.Text.Json;

namespace NightShift.Host;

/// <summary>
/// The game's only save: a flat map from text keys to 32-bit integers or texts, kept in one JSON file.
/// A flush writes a temporary file, syncs it to disk and renames it over the old one, so what was
/// flushed survives the process being killed at any moment. A file that cannot be read is moved
/// aside (never deleted), reported once, and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    readonly Logger log;

    PreferenceStore(string? path, Logger log)
    {
        FilePath = path;
        this.log = log;
    }

    /// <summary>The store's file, or null for a store that lives only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>True when something changed since the last flush.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Number of flushes that reached the disk (or would have, in memory).</summary>
    public int FlushCount { get; private set; }

    public static PreferenceStore InMemory(Logger log) => new(null, log);

    /// <summary>Opens the store in <paramref name="directory"/>, or in the user's data directory when null.</summary>
    public static PreferenceStore Open(string? directory, Logger log)
    {
        string dir = directory ?? DefaultDataDirectory();
        var store = new PreferenceStore(Path.Combine(dir, FileName), log);
        store.Load();
        return store;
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

    /// <summary>Writes every value to disk atomically and durably.</summary>
    public void Flush()
    {
        FlushCount++;
        IsDirty = false;
        if (FilePath == null) return;
        string dir = Path.GetDirectoryName(FilePath)!;
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(dir);
            byte[] bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            SyncDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsDirty = true;
            log.Error($"Preferences could not be saved to '{FilePath}': {e.Message}");
        }
    }

    static void SyncDirectory(string dir)
    {
        // Makes the rename itself durable on Linux; other systems do not let a directory be opened.
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            using var h = File.OpenHandle(dir, FileMode.Open, FileAccess.Read);
            RandomAccess.FlushToDisk(h);
        }
        catch (Exception) { /* best effort */ }
    }

    readonly List<string> sortedKeys = new();

    byte[] Serialize()
    {
        sortedKeys.Clear();
        bool plain = true;
        foreach (var (k, v) in values)
        {
            sortedKeys.Add(k);
            plain &= IsPlain(k) && (v is int || IsPlain((string)v));
        }
        sortedKeys.Sort(StringComparer.Ordinal);
        return plain ? WritePlain() : WriteEscaped();
    }

    // The JSON writer costs tens of milliseconds the first time a run saves (mid-level, when an
    // achievement unlocks), so texts that need no escaping are written directly, byte for byte as
    // the writer would lay them out.
    static bool IsPlain(string s)
    {
        foreach (char c in s)
            if (c < 0x20 || c > 0x7E || c is '"' or '\\' or '<' or '>' or '&' or '\'' or '+' or '`') return false;
        return true;
    }

    byte[] WritePlain()
    {
        string nl = Environment.NewLine;
        var sb = new StringBuilder(64 + 48 * sortedKeys.Count);
        sb.Append('{').Append(nl).Append("  \"version\": 1,").Append(nl).Append("  \"values\": {");
        for (int i = 0; i < sortedKeys.Count; i++)
        {
            string k = sortedKeys[i];
            sb.Append(i == 0 ? "" : ",").Append(nl).Append("    \"").Append(k).Append("\": {").Append(nl).Append("      ");
            if (values[k] is int n) sb.Append("\"int\": ").Append(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append("\"text\": \"").Append((string)values[k]).Append('"');
            sb.Append(nl).Append("    }");
        }
        if (sortedKeys.Count > 0) sb.Append(nl).Append("  ");
        sb.Append('}').Append(nl).Append('}');
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    byte[] WriteEscaped()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("values");
            foreach (var k in sortedKeys)
            {
                w.WriteStartObject(k);
                if (values[k] is int i) w.WriteNumber("int", i); else w.WriteString("text", (string)values[k]);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        try
        {
            byte[] bytes = File.ReadAllBytes(FilePath);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var vals) || vals.ValueKind != JsonValueKind.Object)
                throw new FormatException("no 'values' object");
            var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var p in vals.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"entry '{p.Name}' is not an object");
                if (p.Value.TryGetProperty("int", out var iv) && iv.TryGetInt32(out int i)) loaded[p.Name] = i;
                else if (p.Value.TryGetProperty("text", out var sv) && sv.ValueKind == JsonValueKind.String) loaded[p.Name] = sv.GetString()!;
                else throw new FormatException($"entry '{p.Name}' has no int or text value");
            }
            foreach (var (k, v) in loaded) values[k] = v;
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException or DecoderFallbackException or InvalidOperationException)
        {
            string aside = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(FilePath, aside, overwrite: true); }
            catch (Exception) { aside = "(could not be moved)"; }
            log.Error($"Preferences file '{FilePath}' is damaged ({e.Message}); kept as '{aside}', starting with empty preferences.");
            values.Clear();
        }
    }
}
