using System.Globalization;

namespace NightShift.Desktop;

/// <summary>Frame times for --bench: frames in the first second are warm-up and left out.</summary>
public sealed class FrameStats
{
    readonly List<double> samples = new(8192);
    double elapsed;

    public double WarmupSeconds { get; init; } = 1.0;
    public int Count => samples.Count;

    public void Add(double frameSeconds)
    {
        double before = elapsed;
        elapsed += frameSeconds;
        if (before >= WarmupSeconds) samples.Add(frameSeconds * 1000.0);
    }

    /// <summary>Nearest-rank percentile of the kept frames, in milliseconds.</summary>
    public double Percentile(double p)
    {
        if (samples.Count == 0) return 0;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public double Max => samples.Count == 0 ? 0 : samples.Max();

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"frame_ms p50={Percentile(50):F2} p99={Percentile(99):F2} max={Max:F2}");
}
