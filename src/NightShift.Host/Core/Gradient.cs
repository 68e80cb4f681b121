/*
 * Sorts its colour keys once on construction, and Evaluate relies on that order to clamp outside
 * them and blend between neighbours.
 */
namespace NightShift.Host;

/// <summary>A colour gradient: colour keys at times 0..1, linearly blended.</summary>
public sealed class Gradient
{
    readonly List<(float Time, Color Color)> keys = new();

    public Gradient(params (float Time, Color Color)[] colorKeys)
    {
        keys.AddRange(colorKeys);
        // List.Sort is unstable, so keys sharing a time may end up in either order.
        keys.Sort((a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<(float Time, Color Color)> Keys => keys;

    public Color Evaluate(float t)
    {
        if (keys.Count == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        if (t >= keys[^1].Time) return keys[^1].Color;
        // Since t is below the last key's time, the scan stays in range: times 0, 0.5, 1 with t
        // 0.7 give i = 2, blend 0.4.
        int i = 1;
        while (keys[i].Time < t) i++;
        var (ta, ca) = keys[i - 1];
        var (tb, cb) = keys[i];
        return Color.Lerp(ca, cb, tb == ta ? 1f : (t - ta) / (tb - ta));
    }
}
