/*
 * Measures the game's generated sounds as plain sample arrays, and checks that the synthesiser
 * behind them gives repeatable results. SoundLibraryTests builds every clip once into a shared
 * table, then tests lengths, peaks, loop seams, spectral colour and the rhythm of speech, mostly
 * from the samples alone. SynthBufferTests runs the reverb and resonator again after other work,
 * to show that no earlier samples leak through reused buffers. Rates and window lengths in the
 * measurements assume 48000 samples a second.
 */
using NightShift.Game;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Tests.Sounds;

public class SoundLibraryTests
{
    /// <summary>
    /// Built in parallel on first use and shared by the tests, which must therefore leave the
    /// sample arrays unchanged. A path listed twice would make ToDictionary throw.
    /// </summary>
    static readonly Lazy<Dictionary<string, AudioClip>> Clips = new(() =>
        SoundPaths.All.AsParallel().Select(p => (p, SoundLibrary.Build(p)!)).ToDictionary(x => x.p, x => x.Item2));

    public static TheoryData<string> Paths() => new(SoundPaths.All);

    /// <summary>Power spectral centroid (Hz) and RMS of a clip, from 4096-sample frames.</summary>
    internal static (double Centroid, double Rms) Measure(float[] x)
    {
        // Only whole frames enter the centroid. Leftover samples at the end count for the RMS
        // alone, and a clip shorter than one frame gets a centroid of 0.
        const int n = 4096;
        double num = 0, den = 0, sq = 0;
        foreach (var v in x) sq += v * v;
        for (int o = 0; o + n <= x.Length; o += n)
        {
            var re = x.AsSpan(o, n).ToArray();
            var im = new float[n];
            Fft.Forward(re, im);
            // Bin 0 is the constant offset, and the bins from n / 2 up mirror the lower ones for
            // real input. Each bin is about 11.7 Hz wide, so bin 100 stands for about 1172 Hz.
            for (int k = 1; k < n / 2; k++)
            {
                double m = re[k] * re[k] + im[k] * im[k]; // power-weighted: where the energy is
                num += m * k * 48000.0 / n; den += m;
            }
        }
        // The two guards return 0 for a silent or empty clip instead of dividing by zero.
        return (den > 0 ? num / den : 0, Math.Sqrt(sq / Math.Max(1, x.Length)));
    }

    [Fact]
    public void The_ambience_plays_by_its_declared_length_which_is_the_length_it_is_made_with()
    {
        // The shared clip and a freshly built one are both held to the same constant, so a change
        // of the ambience's length must change GameSounds.AmbienceFrames too.
        var shared = SoundLibrary.Shared(SoundPaths.Ambience)!;
        Assert.Equal(GameSounds.AmbienceFrames, shared.SampleCount);
        Assert.Equal(Clips.Value[SoundPaths.Ambience].SampleCount, GameSounds.AmbienceFrames);
    }

    [Fact]
    public void Every_sound_is_registered_and_loads_by_path_with_its_name()
    {
        var assets = new AssetRegistry();
        GameAssets.Register(assets);
        foreach (var path in SoundPaths.All) Assert.True(assets.Contains(path), path);
        var tape = assets.Load<AudioClip>(SoundPaths.Vhs("Tape 2"));
        Assert.NotNull(tape);
        Assert.Equal("Tape 2", tape.Name);
        // The written-out path and the Vhs helper must lead to the same loaded instance, not to an
        // equal copy.
        Assert.Same(tape, assets.Load<AudioClip>("Sounds/VHS/Tape 2"));
        Assert.Null(assets.Load<AudioClip>("Sounds/VHS/No such tape"));
        Assert.All(SoundPaths.VhsTapes, name => Assert.True(assets.Contains("Sounds/VHS/" + name)));
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_clip_is_clean_audio(string path)
    {
        var clip = Clips.Value[path];
        Assert.True(clip.Length > 0.01f, $"{path} is {clip.Length} s");
        Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        float peak = clip.Samples.Max(MathF.Abs);
        // The lower bound catches clips too quiet to hear well; the upper one keeps a little room
        // below full scale.
        Assert.InRange(peak, 0.3f, 0.99f);
        // No click at the start or the end: the first and last samples are near silence (loops excepted).
        if (path is not (SoundPaths.Ambience or SoundPaths.Victory or SoundPaths.ScannerLoading))
        {
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.02f, $"{path} ends on {clip.Samples[^1]}");
            // The click may start abruptly, since its attack is the sound itself, but it still has
            // to end near silence.
            Assert.True(MathF.Abs(clip.Samples[0]) < 0.02f || path == SoundPaths.GeigerClick, $"{path} starts on {clip.Samples[0]}");
        }
    }

    [Theory]
    [InlineData(SoundPaths.Ambience)]
    [InlineData(SoundPaths.Victory)]
    [InlineData(SoundPaths.ScannerLoading)]
    public void Looping_clips_join_end_to_start_without_a_jump(string path)
    {
        var x = Clips.Value[path].Samples;
        float typical = 0;
        // The largest step inside the clip is the measure for the seam, so a smooth loop has to
        // join more closely than a noisy one.
        for (int i = 1; i < x.Length; i++) typical = MathF.Max(typical, MathF.Abs(x[i] - x[i - 1]));
        float seam = MathF.Abs(x[0] - x[^1]);
        Assert.True(seam <= typical, $"seam {seam} against largest step {typical}");
    }

    [Theory]
    // path, shortest and longest length (s), centroid range (Hz): low thuds, bright clicks, mid voices.
    [InlineData(SoundPaths.Footstep, 0.3, 0.8, 50, 900)]
    [InlineData(SoundPaths.GeigerClick, 0.005, 0.03, 2500, 16000)]
    [InlineData(SoundPaths.KingVentilation, 15.5, 30, 30, 1500)]
    [InlineData(SoundPaths.VozezaJumpscare, 1, 3, 1000, 6000)]
    [InlineData(SoundPaths.RevadJumpscare, 1, 3, 1500, 8000)]
    [InlineData(SoundPaths.VozezaGrowl, 1, 3, 150, 2000)]
    [InlineData(SoundPaths.TapeDeposit, 0.8, 2, 200, 4000)]
    [InlineData(SoundPaths.ScannerSuccess, 0.5, 2, 900, 3000)]
    [InlineData(SoundPaths.UiClick, 0.02, 0.1, 300, 5000)]
    public void Clips_have_the_length_and_colour_of_what_they_are(string path, double minLen, double maxLen, double lowHz, double highHz)
    {
        var clip = Clips.Value[path];
        Assert.InRange(clip.Length, minLen, maxLen);
        // Pads short clips with silence to one full frame, as Measure would otherwise report 0 Hz.
        // A 0.03 s click has only 1440 samples.
        var x = clip.Samples.Length >= 4096 ? clip.Samples : clip.Samples.Concat(new float[4096 - clip.Samples.Length]).ToArray();
        var (centroid, _) = Measure(x);
        Assert.InRange(centroid, lowHz, highHz);
    }

    [Fact]
    public void Tapes_sound_like_speech_in_hiss_and_the_announcer_pulses_a_voice_light()
    {
        // Speech comes in syllables: the loudness rises and falls several times a second.
        foreach (var name in SoundPaths.VhsTapes.Append("../TapePlayer/Message"))
        {
            // The name starting with ".." is just a marker that picks the tape player's message;
            // it is not used as a path.
            var x = Clips.Value[name.StartsWith("..") ? SoundPaths.TapePlayerMessage : SoundPaths.Vhs(name)].Samples;
            // Windows of 960 samples, or 20 ms: long enough to even out the voice's own vibration,
            // short enough to follow syllables.
            int win = 48000 / 50;
            var env = Enumerable.Range(0, x.Length / win).Select(w => Math.Sqrt(x.Skip(w * win).Take(win).Average(v => v * v))).ToArray();
            double mean = env.Average();
            int crossings = 0;
            for (int i = 1; i < env.Length; i++) if ((env[i - 1] < mean) != (env[i] < mean)) crossings++;
            // One rise and fall crosses the mean twice, hence the halving: 40 crossings in 5 s
            // make 4 syllables a second.
            double perSecond = crossings / 2.0 / (x.Length / 48000.0);
            Assert.InRange(perSecond, 1.5, 8);
            Assert.True(env.Min() > 0.003, "tape hiss never drops to digital silence");
        }

        // The announcer's light: intensity min(rms × 10, 1) × 4 + 1 over its last 256 samples varies while it talks.
        using var world = new GameWorld();
        var source = world.CreateObject("Announcer").AddComponent<AudioSource>();
        source.Clip = Clips.Value[SoundPaths.AnnouncerVoice];
        source.Play();
        var runner = new HeadlessRunner(world);
        var buf = new float[256];
        var levels = new List<double>();
        for (int f = 0; f < 72 * 6; f++)
        {
            runner.Step();
            source.GetOutputData(buf, 0);
            double rms = Math.Sqrt(buf.Average(v => v * v));
            // An RMS of 0.1 or more gives the full 5 and silence gives 1. The check below
            // therefore needs moments above about 0.0875 and others below 0.05.
            levels.Add(Math.Min(rms * 10, 1) * 4 + 1);
        }
        Assert.True(levels.Max() > 4.5 && levels.Min() < 3, $"light from {levels.Min():F2} to {levels.Max():F2}");
    }
}

public class SynthBufferTests
{
    /// <summary>
    /// The seed fixes the noise, so different seeds give the runs in between different samples.
    /// </summary>
    static float[] Noise(int seed, double seconds)
    {
        var rng = new SynthRandom((ulong)seed);
        return Synth.White(seconds, rng);
    }

    [Theory]
    [InlineData(0.5, 0.0)]  // short: the combs run one after another
    [InlineData(0.5, 0.3)]  // with a tail past the input
    [InlineData(1.5, 0.4)]  // long: the combs run side by side
    public void Reverb_and_resonance_give_the_same_samples_however_often_they_run_and_leave_their_input_alone(double seconds, double tail)
    {
        var dry = Noise(3, seconds);
        // A copy is needed: if the effects wrote into their input, comparing dry with itself would
        // not show it.
        var keep = (float[])dry.Clone();
        var first = Synth.Reverb(dry, 1.2f, 0.6f, 0.3f, tail);
        var ringFirst = Synth.Resonate(dry, (180, 12, 1), (420, 18, 0.8), (760, 20, 0.6));
        // Other clips in between leave their numbers in whatever buffers are reused.
        for (int i = 0; i < 3; i++)
        {
            // These inputs are longer than the one under test, so a reused buffer would hold
            // foreign samples over its whole length.
            Synth.Reverb(Noise(10 + i, seconds + 0.7), 1.6f, 0.7f, 0.5f, 0.5);
            Synth.Resonate(Noise(20 + i, seconds + 0.3), (90, 4, 1), (1330, 25, 0.4));
        }
        Assert.Equal(keep, dry);
        // Compared sample by sample without a tolerance, so even a changed order of floating-point
        // additions would fail.
        Assert.Equal(first, Synth.Reverb(dry, 1.2f, 0.6f, 0.3f, tail));
        Assert.Equal(ringFirst, Synth.Resonate(dry, (180, 12, 1), (420, 18, 0.8), (760, 20, 0.6)));
        // The output runs past the input by the tail; each part is turned into frames separately,
        // so the expected length rounds the same way.
        Assert.Equal(Synth.Frames(seconds) + Synth.Frames(tail), first.Length);
    }
}
