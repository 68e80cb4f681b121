/*
 * Collects frame timings, draw counts and fragment counts, and prints them as per-frame averages.
 * Begin opens a frame and sets the reference time; each Mark then closes the stage that ran since
 * the previous Mark or Begin. Draw and the BeginSamples/EndSamples pair add to separate counters,
 * which Print divides by the frames counted. The state is static and unlocked, so calls belong on
 * the thread that owns the GL context.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace NightShift.Desktop.Rendering;

/// <summary>Stage timings of the frame (NIGHTSHIFT_PROFILE=1), per frame: each stage waits for the GPU so the split is honest.</summary>
static class Profiler
{
    /// <summary>
    /// Read once at type initialisation, so changing the variable later has no effect.
    /// </summary>
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("NIGHTSHIFT_PROFILE") == "1";
    static readonly Dictionary<string, (double Total, int Count)> stages = new();
    static readonly Stopwatch watch = Stopwatch.StartNew();
    static double last;
    static int frames;

    [DllImport("libGL.so.1")] static extern void glFinish();
    [DllImport("libGL.so.1")] static extern IntPtr glXGetProcAddress(string name);
    delegate void GenQueries(int n, out uint id);
    delegate void BeginQueryFn(uint target, uint id);
    delegate void EndQueryFn(uint target);
    delegate void GetQueryObject(uint id, uint pname, out long value);
    static GenQueries? genQ; static BeginQueryFn? beginQ; static EndQueryFn? endQ; static GetQueryObject? getQ;
    static uint query;
    static long samples, sampleFrames;

    /// <summary>Counts the fragments that pass the depth test until <see cref="EndSamples"/>.</summary>
    public static void BeginSamples()
    {
        if (!Enabled) return;
        // Entry points are looked up on first use, and one query object is then reused for each
        // measurement.
        if (genQ == null)
        {
            genQ = Marshal.GetDelegateForFunctionPointer<GenQueries>(glXGetProcAddress("glGenQueries"));
            beginQ = Marshal.GetDelegateForFunctionPointer<BeginQueryFn>(glXGetProcAddress("glBeginQuery"));
            endQ = Marshal.GetDelegateForFunctionPointer<EndQueryFn>(glXGetProcAddress("glEndQuery"));
            getQ = Marshal.GetDelegateForFunctionPointer<GetQueryObject>(glXGetProcAddress("glGetQueryObjecti64v"));
            genQ(1, out query);
        }
        // Raylib queues vertices; flushing here keeps earlier geometry out of the count.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        beginQ!(0x8914, query);
    }

    public static void EndSamples()
    {
        if (!Enabled) return;
        // Queued geometry must be submitted before the query closes, or it would go uncounted.
        // BeginSamples must have run first, since it fills these delegates.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        endQ!(0x8914);
        getQ!(query, 0x8866, out long v);
        samples += v; sampleFrames++;
    }

    public static void Begin()
    {
        if (!Enabled) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        glFinish();
        last = watch.Elapsed.TotalMilliseconds;
        // The first second compiles shaders and uploads meshes: leave it out, as the frame bench does.
        if (++frames == 60) { stages.Clear(); draws = instances = triangles = samples = sampleFrames = 0; Array.Clear(drawsByLights); frames = 1; }
    }

    /// <summary>
    /// Call after the stage's work. With Begin at 10.0 ms, marks at 12.5 and 13.0 book 2.5 and 0.5
    /// ms.
    /// </summary>
    public static void Mark(string stage)
    {
        if (!Enabled) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        glFinish();
        double now = watch.Elapsed.TotalMilliseconds;
        // An unseen stage yields zeros, so its first mark starts the sum; repeated names within a
        // frame add up.
        stages.TryGetValue(stage, out var s);
        stages[stage] = (s.Total + now - last, s.Count + 1);
        last = now;
    }

    static long draws, instances, triangles;
    static readonly long[] drawsByLights = new long[9];

    /// <summary>Books one draw call of <paramref name="count"/> copies of a mesh.</summary>
    public static void Draw(int count, int meshTriangles, int lights)
    {
        if (!Enabled) return;
        draws++;
        // The last slot also takes higher counts: 11 lights land in slot 8.
        drawsByLights[Math.Clamp(lights, 0, drawsByLights.Length - 1)]++;
        instances += count;
        // Widened before multiplying, as the product may exceed an int.
        triangles += (long)count * meshTriangles;
    }

    public static void Print()
    {
        if (!Enabled) return;
        // At least 1, so printing before any Begin does not divide by zero.
        double f = Math.Max(1, frames);
        if (sampleFrames > 0) Console.WriteLine($"opaque fragments shaded per frame: {samples / (double)sampleFrames:F0}");
        Console.WriteLine($"draws {draws / f:F0} per frame, {instances / f:F0} objects, {triangles / f:F0} triangles");
        Console.WriteLine("draws by lights: " + string.Join(" ", drawsByLights.Select((n, i) => $"{i}:{n / f:F1}")));
        foreach (var (k, v) in stages)
            Console.WriteLine($"stage {k}: {v.Total / Math.Max(1, frames):F2} ms per frame ({v.Count / (double)Math.Max(1, frames):F1} times)");
    }
}
