using System.Globalization;

namespace NightShift.Host;

/// <summary>
/// Number formatting as the game's texts use it, always in the invariant culture so a French
/// machine still prints "1.10" and not "1,10".
/// </summary>
public static class NumberText
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The default text of a single-precision number: 300 prints as "300", 0.5 as "0.5".</summary>
    public static string Default(float value) => value.ToString(Inv);

    public static string Default(double value) => value.ToString(Inv);

    /// <summary>string.Format with the invariant culture, for formats such as "{0:00}", "{0:F2}", "{0:F0}".</summary>
    public static string Format(string format, params object?[] args) => string.Format(Inv, format, args);
}
