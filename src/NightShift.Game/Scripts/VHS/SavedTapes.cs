using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// Reads the saved tapes back from the preference store. The store is a file on the player's disk, so
/// its tape keys may be stale or edited by hand: a count that is not a count, a name missing in the
/// middle, a path that leaves the tapes' folders. Each gets a log line and a safe answer; a path is
/// only ever a key of the asset registry.
/// </summary>
public static class SavedTapes
{
    public const string CountKey = "VHSCount";
    public const string MaterialFolder = "Materials/Base Colors/";
    public const string SoundFolder = "Sounds/VHS/";

    /// <summary>Far more tapes than the game has: a larger count is not trusted.</summary>
    public const int MaxTapes = 256;

    public static string NameKey(int i) => "VHS_" + i;
    public static string DescriptionKey(int i) => "VHS_Description_" + i;
    public static string MaterialKey(int i) => "VHS_Material_" + i;
    public static string SoundKey(int i) => "VHS_SoundClip_" + i;

    /// <summary>
    /// The number of saved tapes: "VHSCount" (absent: 0). A count that is negative, larger than
    /// <see cref="MaxTapes"/> or not a number is replaced by the number of names saved one after
    /// another from index 0, so the tapes stay on the shelf and a new tape never overwrites one.
    /// </summary>
    public static int ReadCount(PreferenceStore prefs, Logger log)
    {
        if (!prefs.HasKey(CountKey)) return 0;
        object? raw = prefs.GetRaw(CountKey);
        if (raw is int n && n >= 0 && n <= MaxTapes) return n;
        int counted = CountNames(prefs);
        log.Warning($"{CountKey} is '{raw}', not a tape count: counting the saved tapes instead ({counted}).");
        return counted;
    }

    static int CountNames(PreferenceStore prefs)
    {
        int i = 0;
        while (i < MaxTapes && prefs.GetString(NameKey(i)).Length > 0) i++;
        return i;
    }

    /// <summary>The name of tape <paramref name="i"/>, or null (and a warning) when it is missing or not a text.</summary>
    public static string? ReadName(PreferenceStore prefs, Logger log, int i)
    {
        string name = prefs.GetString(NameKey(i));
        if (name.Length > 0) return name;
        log.Warning($"{NameKey(i)} is missing although {CountKey} counts it: tape {i} is skipped.");
        return null;
    }

    /// <summary>
    /// The saved resource path under <paramref name="key"/> if it names an asset in <paramref name="folder"/>
    /// (no parent steps, no other folder); otherwise null and an error line.
    /// </summary>
    public static string? ReadPath(PreferenceStore prefs, Logger log, string key, string folder)
    {
        string path = prefs.GetString(key);
        if (IsInFolder(path, folder)) return path;
        log.Error($"{key} is '{path}', not a path in '{folder}': the tape is skipped.");
        return null;
    }

    /// <summary>True for "folder" + a plain asset name: no separators or parent steps after the folder.</summary>
    public static bool IsInFolder(string path, string folder)
    {
        if (!path.StartsWith(folder, StringComparison.Ordinal)) return false;
        string name = path[folder.Length..];
        return name.Trim().Length > 0 && !name.Contains('/') && !name.Contains('\\') && !name.Contains("..", StringComparison.Ordinal);
    }
}
