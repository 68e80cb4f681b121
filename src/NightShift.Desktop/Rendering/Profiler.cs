using System.Diagnostics;
using System.Runtime.InteropServices;

namespace NightShift.Desktop.Rendering;

/// <summary>Stage timings of the renderer (NIGHTSHIFT_PROFILE=1): each stage waits for the GPU so the split is honest.</summary>
static class Profiler
{
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("NIGHTSHIFT_PROFILE") == "1";
    static readonly Dictionary<string, (double Total, int Count)> stages = new();
    static readonly Stopwatch watch = Stopwatch.StartNew();
    static double last;

    [DllImport("libGL.so.1")] static extern void glFinish();

    public static void Begin()
    {
        if (!Enabled) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        glFinish();
        last = watch.Elapsed.TotalMilliseconds;
    }

    public static void Mark(string stage)
    {
        if (!Enabled) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        glFinish();
        double now = watch.Elapsed.TotalMilliseconds;
        stages.TryGetValue(stage, out var s);
        stages[stage] = (s.Total + now - last, s.Count + 1);
        last = now;
    }

    public static void Print()
    {
        if (!Enabled) return;
        foreach (var (k, v) in stages) Console.WriteLine($"stage {k}: {v.Total / Math.Max(1, v.Count):F2} ms");
    }
}
