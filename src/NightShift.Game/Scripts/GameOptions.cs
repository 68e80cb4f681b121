using System.Globalization;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// One player setting kept in the preference store as an integer: its key, the label of its row on
/// the options page and its default. A stored value out of range or of another type reads as the default.
/// </summary>
public abstract record GameOption(string Key, string Label)
{
    /// <summary>The default as stored.</summary>
    public abstract int DefaultStored { get; }

    public abstract bool IsValid(int stored);
}

/// <summary>
/// A number on a slider. It is stored as an integer, <see cref="StoreScale"/> times the value (a
/// volume of 0.8 with a scale of 100 is stored as 80); the slider moves in steps of <see cref="Step"/>.
/// </summary>
public sealed record RangeOption(string Key, string Label, float Default, float Min, float Max, float Step, int StoreScale, string Format)
    : GameOption(Key, Label)
{
    public override int DefaultStored => ToStored(Default);
    public override bool IsValid(int stored) => stored >= ToStored(Min) && stored <= ToStored(Max);

    public int ToStored(float value) => (int)MathF.Round(value * StoreScale);
    public float FromStored(int stored) => stored / (float)StoreScale;

    /// <summary>A slider position snapped to the option's steps and range.</summary>
    public float Snap(float value) => Step <= 0f ? Math.Clamp(value, Min, Max) : Math.Clamp(Min + MathF.Round((value - Min) / Step) * Step, Min, Max);

    public string Show(float value) => string.Format(CultureInfo.InvariantCulture, Format, value);
}

/// <summary>A choice among named items, stored as the item's index (Off / On for a switch).</summary>
public sealed record ChoiceOption(string Key, string Label, int Default, IReadOnlyList<string> Choices) : GameOption(Key, Label)
{
    public override int DefaultStored => Default;
    public override bool IsValid(int stored) => stored >= 0 && stored < Choices.Count;

    public static ChoiceOption Switch(string key, string label, bool on) => new(key, label, on ? 1 : 0, ["Off", "On"]);
}

/// <summary>
/// The player's settings: what they are, where they are kept, and reading and writing them. Reads are
/// checked: a value out of range or of the wrong type gives the default and one warning line (per key
/// and run, however often it is read). Writes tell the listeners of <see cref="Changed"/>, so a change
/// on the options page or by a desktop key takes effect at once. The master volume is applied here.
/// </summary>
public sealed class GameOptions : WorldSystem
{
    // Comfort and turning.
    public static readonly ChoiceOption Turn = new("turn", "Turning", 0, ["Snap turn", "Continuous turn"]);
    public static readonly RangeOption SnapTurnAngle = new("Options.SnapTurnAngle", "Snap-turn angle", 45f, 15f, 90f, 15f, 1, "{0:0}°");
    public static readonly RangeOption SmoothTurnSpeed = new("Options.SmoothTurnSpeed", "Smooth-turn speed", 90f, 30f, 180f, 15f, 1, "{0:0}°/s");
    public static readonly ChoiceOption ComfortVignette = ChoiceOption.Switch("Options.ComfortVignette", "Comfort vignette", on: true);
    public static readonly ChoiceOption SeatedMode = ChoiceOption.Switch("Options.SeatedMode", "Seated mode", on: false);

    // Desktop view and mouse (the desktop window reads these).
    public static readonly RangeOption MouseSensitivity = new("Options.MouseSensitivity", "Mouse sensitivity", 0.12f, 0.02f, 0.5f, 0.02f, 1000, "{0:0.00}");
    public static readonly ChoiceOption InvertY = ChoiceOption.Switch("Options.InvertY", "Invert mouse Y", on: false);
    public static readonly RangeOption FieldOfView = new("Options.FieldOfView", "Field of view", 70f, 50f, 110f, 5f, 1, "{0:0}°");
    public static readonly ChoiceOption Fullscreen = ChoiceOption.Switch("Options.Fullscreen", "Fullscreen", on: false);
    /// <summary>
    /// How far the picture's dark is lifted: 0 leaves the night as drawn, the middle is the game's own look,
    /// 1 the brightest. Asked for on the first start (the calibration page); the desktop's renderer applies it.
    /// </summary>
    public static readonly RangeOption Brightness = new("Options.Brightness", "Brightness", 0.5f, 0f, 1f, 0.05f, 100, "{0:0%}");

    // Desktop controls: a grip key or button pressed once holds, pressed again lets go.
    public static readonly ChoiceOption GripToggleKeyboard = ChoiceOption.Switch("Options.GripToggleKeyboard", "Grip toggle: keys, mouse", on: true);
    public static readonly ChoiceOption GripToggleGamepad = ChoiceOption.Switch("Options.GripToggleGamepad", "Grip toggle: gamepad", on: false);

    // Captions of the sounds the player must react to (the key predates the options page).
    public static readonly ChoiceOption Captions = ChoiceOption.Switch(CaptionSystem.PrefKey, "Captions", on: false);

    // Sound.
    public static readonly RangeOption MasterVolume = new("Options.MasterVolume", "Master volume", 1f, 0f, 1f, 0.05f, 100, "{0:0%}");

    /// <summary>Every setting, in the order of the options page's rows.</summary>
    public static IReadOnlyList<GameOption> All { get; } =
        [MasterVolume, Brightness, Captions, GripToggleKeyboard, GripToggleGamepad, MouseSensitivity, InvertY, FieldOfView, Fullscreen,
         Turn, SnapTurnAngle, SmoothTurnSpeed, ComfortVignette, SeatedMode];

    readonly HashSet<string> warned = new(StringComparer.Ordinal);

    /// <summary>Raised after a setting was written.</summary>
    public event Action<GameOption>? Changed;

    /// <summary>The settings of a world.</summary>
    public static GameOptions Of(GameWorld world) => world.GetSystem<GameOptions>();

    PreferenceStore Prefs => World.Prefs;

    /// <summary>The stored integer of a setting, or its default (with a warning the first time) when the store holds something unusable.</summary>
    public int GetStored(GameOption option)
    {
        var raw = Prefs.GetRaw(option.Key);
        if (raw == null) return option.DefaultStored;
        if (raw is int stored && option.IsValid(stored))
        {
            warned.Remove(option.Key);
            return stored;
        }
        if (warned.Add(option.Key))
            World.Log.Warning($"Options: '{option.Key}' holds {Describe(raw)}, which is not a valid {option.Label.ToLowerInvariant()}; using {Describe(option.DefaultStored)}.");
        return option.DefaultStored;
    }

    /// <summary>Whether the player has chosen this setting (any value is stored, a damaged one too).</summary>
    public bool IsStored(GameOption option) => Prefs.HasKey(option.Key);

    public float Get(RangeOption option) => option.FromStored(GetStored(option));
    public int Get(ChoiceOption option) => GetStored(option);
    public bool IsOn(ChoiceOption option) => GetStored(option) != 0;

    public void Set(RangeOption option, float value) => SetStored(option, option.ToStored(option.Snap(value)));

    /// <summary>Stores the value the setting reads as now, so it counts as chosen (the calibration's "Done").</summary>
    public void Keep(GameOption option) => SetStored(option, GetStored(option));
    public void Set(ChoiceOption option, int index) => SetStored(option, Math.Clamp(index, 0, Math.Max(0, option.Choices.Count - 1)));
    public void Set(ChoiceOption option, bool on) => Set(option, on ? 1 : 0);

    void SetStored(GameOption option, int stored)
    {
        if (!option.IsValid(stored)) stored = option.DefaultStored;
        bool same = Prefs.GetRaw(option.Key) is int old && old == stored;
        Prefs.SetInt(option.Key, stored);
        warned.Remove(option.Key);
        if (same) return;
        if (option == MasterVolume) ApplyVolume();
        Changed?.Invoke(option);
    }

    /// <summary>Applies what belongs to the whole world rather than to a scene: the master volume (every scene's basics call it).</summary>
    public void ApplyVolume() => World.GetSystem<AudioSystem>().MasterVolume = Get(MasterVolume);

    static string Describe(object value) => value switch
    {
        int i => i.ToString(CultureInfo.InvariantCulture),
        string s => "the text \"" + s + "\"",
        _ => value.ToString() ?? "nothing",
    };
}
