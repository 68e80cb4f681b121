/*
 * Measures the cost of mixing many looping 3D voices, with and without sample-rate and pitch
 * changes. Setup builds the sources and starts them; MixOneSecond then pulls blocks from the same
 * AudioSystem into one reused buffer, so the world and its voices are shared by successive
 * operations.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using NightShift.Host;

namespace NightShift.Bench;

/// <summary>
/// 64 looping 3D voices around a listener, mixed at 48 kHz stereo in 1024-frame blocks (a speaker's
/// pull). One operation mixes one second of audio: real time is 1 s per operation.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    GameWorld world = null!;
    AudioSystem audio = null!;
    readonly float[] block = new float[2048];

    [Params(true, false)]
    public bool Pitched;

    [Params(64)]
    public int Voices;

    [GlobalSetup]
    public void Setup()
    {
        world = new GameWorld();
        audio = world.GetSystem<AudioSystem>();
        world.CreateObject("Ears").AddComponent<AudioListener>();
        var rnd = new Random(3);
        for (int v = 0; v < Voices; v++)
        {
            // Clip lengths run from 48,000 to 94,053 samples, so voices reach their loop points at
            // different times.
            int n = 48000 + v * 731;
            var data = new float[n];
            for (int i = 0; i < n; i++) data[i] = 0.1f * MathF.Sin(2 * MathF.PI * (110 + 7 * v) * i / 48000f) + 0.02f * (float)(rnd.NextDouble() - 0.5);
            // When Pitched, odd voices also need conversion from 44.1 to 48 kHz.
            var clip = new AudioClip($"voice {v}", data, Pitched && v % 2 == 1 ? 44100 : 48000);
            float a = v * 2 * MathF.PI / Voices;
            var s = world.CreateObject($"Source {v}", new Vector3(MathF.Cos(a) * (2 + v % 9), 0, MathF.Sin(a) * (2 + v % 9))).AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = true;
            s.SpatialBlend = 1f;
            s.Pitch = Pitched ? 0.8f + 0.4f * (float)rnd.NextDouble() : 1f;
            s.OutputGroup = v % 3 == 0 ? audio.OccludedGroup : audio.NormalGroup;
            s.Play();
        }
        world.Step(1 / 72f);
    }

    [Benchmark(Description = "Mix 1 s of 64 3D voices")]
    public void MixOneSecond()
    {
        // 48,000 is not a multiple of 1,024: this gives 46 full blocks, then one of 896 frames.
        for (int done = 0; done < 48000; done += 1024)
            audio.Mix(block, Math.Min(1024, 48000 - done));
    }
}
