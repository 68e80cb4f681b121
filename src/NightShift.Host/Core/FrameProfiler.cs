using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace NightShift.Host;

/// <summary>
/// Where a frame's time and allocations go: wall time and bytes allocated on the game's thread, summed
/// per phase and per system or component type while attached to a world (<see cref="GameWorld.Profiler"/>).
/// Costs nothing when detached.
/// </summary>
public sealed class FrameProfiler
{
    readonly Dictionary<(string Phase, Type Who), (long Ticks, long Calls, long Bytes)> totals = new();
    long allocatedMark = GC.GetAllocatedBytesForCurrentThread();

    public static long Now() => Stopwatch.GetTimestamp();

    /// <summary>Books the time since <paramref name="since"/> to a phase and who ran in it; moves the mark on.</summary>
    public void Lap(string phase, Type who, ref long since)
    {
        long now = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var key = (phase, who);
        totals.TryGetValue(key, out var v);
        totals[key] = (v.Ticks + now - since, v.Calls + 1, v.Bytes + allocated - allocatedMark);
        allocatedMark = allocated;
        since = now;
    }

    public void Clear() => totals.Clear();

    /// <summary>One line per entry, costliest first, in microseconds and bytes per frame over <paramref name="frames"/>.</summary>
    public string Report(long frames, int top = 40)
    {
        frames = Math.Max(1, frames);
        double usPerTick = 1e6 / Stopwatch.Frequency;
        var sb = new StringBuilder();
        double sum = totals.Values.Sum(v => v.Ticks) * usPerTick / frames;
        sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"frame total {sum,9:F2} us"));
        foreach (var (key, v) in totals.OrderByDescending(e => e.Value.Ticks).Take(top))
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{v.Ticks * usPerTick / frames,9:F2} us  {v.Bytes / (double)frames,8:F1} B  {v.Calls / (double)frames,7:F2}/frame  {key.Phase} {key.Who.Name}"));
        return sb.ToString();
    }
}
