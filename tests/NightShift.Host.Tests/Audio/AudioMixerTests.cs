/*
 * Checks that two views of a sounding source agree: the play head, which moves when the world is
 * stepped, and the samples the mixer hands out. Each test builds its own Rig, prepares a source,
 * starts it, and advances time through the runner. Stepping alone moves the play head with nobody
 * mixing, while AudioCapture.Record and Continue step and collect the mix together. The helper
 * clips make errors readable: a constant shows which voices are summed, a ramp shows the position
 * in the clip, and a sine shows a click as an oversized step between samples. Tests share no
 * state, so their order does not matter.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Host.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Clips are made at this rate and captured samples are turned into seconds with it, so at
    /// pitch 1 one clip sample answers to one output sample. The bounds counted in samples rest on
    /// that.
    /// </summary>
    const int Rate = 48000;

    static AudioClip Sine(float hz, float seconds, float amp = 1f) =>
        new("sine", Enumerable.Range(0, (int)(seconds * Rate)).Select(i => amp * MathF.Sin(2 * MathF.PI * hz * i / Rate)).ToArray(), Rate);

    static AudioClip Constant(float value, float seconds) => new("dc", Enumerable.Repeat(value, (int)(seconds * Rate)).ToArray(), Rate);

    /// <summary>
    /// Runs from exactly 0 to exactly 1, hence the division by n - 1, so a sample's value tells its
    /// place in the clip: in a 4-second ramp, 0.25 means one second in. Needs at least two samples,
    /// since a single one would be 0/0.
    /// </summary>
    static AudioClip Ramp(float seconds)
    {
        int n = (int)(seconds * Rate);
        return new("ramp", Enumerable.Range(0, n).Select(i => (float)i / (n - 1)).ToArray(), Rate);
    }

    /// <summary>
    /// White noise between -0.5 and 0.5. The fixed seed gives equal samples on each call, which
    /// lets two separate worlds be compared band by band.
    /// </summary>
    static AudioClip Noise(float seconds, ulong seed = 7)
    {
        var r = new Random((int)seed);
        return new("noise", Enumerable.Range(0, (int)(seconds * Rate)).Select(_ => (float)(r.NextDouble() * 2 - 1) * 0.5f).ToArray(), Rate);
    }

    sealed class Rig
    {
        public readonly GameWorld World = new();
        public readonly HeadlessRunner Runner;
        public readonly AudioSystem Audio;
        public Rig()
        {
            Runner = new HeadlessRunner(World);
            Audio = World.GetSystem<AudioSystem>();
        }
        /// <summary>
        /// Leaves the voice stopped, so a test can set pitch, loop, group or position before it
        /// calls Play.
        /// </summary>
        public AudioSource Source(AudioClip clip, Vector3 position = default)
        {
            var s = World.CreateObject("Source", position).AddComponent<AudioSource>();
            s.Clip = clip;
            return s;
        }
        public AudioListener Listener(Vector3 position = default) => World.CreateObject("Ears", position).AddComponent<AudioListener>();
    }

    /// <summary>
    /// Sums in double so that long captures lose little precision; an empty span gives 0 because
    /// the divisor is at least 1. A sine of amplitude 1 reads 0.707, one of amplitude 0.5 reads
    /// 0.354.
    /// </summary>
    static float Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x) sum += v * v;
        return (float)Math.Sqrt(sum / Math.Max(1, x.Length));
    }

    /// <summary>
    /// Counts samples wherever they lie, so a gap in the sound shortens the result just as an early
    /// end does.
    /// </summary>
    static int Audible(float[] x) => x.Count(v => MathF.Abs(v) > 1e-4f);

    /// <summary>
    /// Speed is the size of the pitch and its sign only picks the direction, so the one-second clip
    /// lasts 1 / |pitch|: at -4 it is over in 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0)]
    [InlineData(2f, 0.5)]
    [InlineData(0.5f, 2.0)]
    [InlineData(-1f, 1.0)]
    [InlineData(-4f, 0.25)]
    public void Pitch_scales_the_playing_time_of_play_head_and_mix_alike(float pitch, double expected)
    {
        var rig = new Rig();
        var s = rig.Source(Constant(0.5f, 1f));
        s.Pitch = pitch;
        s.Play();
        var cap = new AudioCapture(rig.World);
        double played = 0;
        // The time is read after each step, so the end is noticed only on a frame boundary; that
        // is why the play head gets a tolerance of one frame. The 5-second limit ends the loop if
        // the voice never stops.
        while (s.IsPlaying && played < 5) { rig.Runner.Step(); cap.Capture(); played = rig.World.Time.TimeAsDouble; }
        // Recording on past the end lets any sound that outlasts the clip be counted, so the check
        // on the mix catches a voice that is too long as well as one cut short.
        cap.Continue(rig.Runner, 0.2);
        Assert.InRange(played, expected - 1 / 72.0, expected + 1 / 72.0);
        Assert.InRange(Audible(cap.Channel(0)) / (double)Rate, expected - 0.002, expected + 0.002);
    }

    [Fact]
    public void A_rising_ramp_played_at_pitch_minus_one_comes_out_falling()
    {
        var rig = new Rig();
        var s = rig.Source(Ramp(0.5f));
        s.Pitch = -1f;
        s.Play();
        var tail = new float[256];
        rig.Runner.Step();
        // Output data runs from oldest to newest, so a clip read backwards gives a falling buffer.
        // One frame is about 667 of the 24000 samples, which leaves the values near 0.97 to 0.98.
        s.GetOutputData(tail, 0);
        Assert.True(tail[0] > tail[^1] && tail[0] > 0.9f, "the headless output reads from the end downwards");

        // One frame has already passed unmixed, yet the bounds below ask for nearly the whole clip
        // from its top: the mixer must still deliver that frame rather than skip it.
        var cap = AudioCapture.Record(rig.Runner, 0.7);
        var left = cap.Channel(0);
        // Drops the silence after the end and also the lowest ramp samples: a step is 1/23999, so
        // the last three values (0.00008 and below) fall under the threshold. The length range
        // therefore reaches downwards from half the rate.
        var heard = left.Where(v => v > 1e-4f).ToArray();
        Assert.InRange(heard.Length, Rate / 2 - 50, Rate / 2);
        Assert.True(heard[0] > 0.99f, $"starts at the top, got {heard[0]}");
        Assert.True(heard[^1] < 0.01f, $"ends at the bottom, got {heard[^1]}");
        for (int i = 1; i < heard.Length; i++) Assert.True(heard[i] <= heard[i - 1] + 1e-6f, $"rises at {i}");
        Assert.False(s.IsPlaying);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.37f)]
    [InlineData(1.9f)]
    [InlineData(-0.61f)]
    [InlineData(-1f)]
    [InlineData(-3f)]
    public void A_loop_wraps_without_a_click(float pitch)
    {
        // 480 Hz: exactly 100 samples a period, 48 periods in the clip.
        var rig = new Rig();
        // 4800 samples hold whole periods, so the last sample leads smoothly into the first. A
        // step larger than the sine's own can then only come from how the voice wraps. With a clip
        // that ended mid-period this test would fail on the clip itself.
        var s = rig.Source(Sine(480, 0.1f));
        s.Loop = true;
        s.Pitch = pitch;
        s.Play();
        var cap = AudioCapture.Record(rig.Runner, 1.0);
        var x = cap.Channel(0);
        float normal = 2 * MathF.PI * 480 * MathF.Abs(pitch) / Rate; // largest step of a clean sine
        float worst = 0;
        for (int i = 1; i < x.Length; i++) worst = MathF.Max(worst, MathF.Abs(x[i] - x[i - 1]));
        Assert.True(worst < normal * 1.1f, $"largest step {worst} against {normal}");
        Assert.True(s.IsPlaying);
        // A smooth but wrong signal, such as silence, would pass the step check; the level near
        // 0.707 proves the sine is really there.
        Assert.InRange(Rms(x.AsSpan(100)), 0.69f, 0.72f);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_voice()
    {
        var rig = new Rig();
        var s = rig.Source(Constant(0.1f, 2f));
        s.Play();
        var shot = Constant(0.25f, 0.3f);
        s.PlayOneShot(shot);
        var cap = new AudioCapture(rig.World);
        cap.Continue(rig.Runner, 0.1);
        s.PlayOneShot(shot);
        cap.Continue(rig.Runner, 0.5);
        var x = cap.Channel(0);
        // The main voice gives 0.1 throughout, the first shot 0.25 from 0 to 0.3 s and the second
        // 0.25 from about 0.1 to 0.4 s. So 0.2 s holds 0.1 + 0.25 + 0.25 = 0.6, and 0.5 s only the
        // main voice.
        float At(double t) => x[(int)(t * Rate)];
        Assert.Equal(0.35f, At(0.05), 3);
        Assert.Equal(0.6f, At(0.2), 3);   // both shots and the main voice
        Assert.Equal(0.35f, At(0.35), 3); // the first shot ended
        Assert.Equal(0.1f, At(0.5), 3);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Pause_then_play_resumes_at_the_same_time_and_is_silent_meanwhile()
    {
        var rig = new Rig();
        var s = rig.Source(Ramp(1f));
        s.Play();
        var cap = AudioCapture.Record(rig.Runner, 0.3);
        s.Pause();
        float pausedAt = s.Time;
        int before = cap.Frames;
        cap.Continue(rig.Runner, 0.5);
        Assert.False(s.IsPlaying);
        Assert.Equal(pausedAt, s.Time);
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.Equal(pausedAt, s.Time);
        int resumed = cap.Frames;
        cap.Continue(rig.Runner, 0.2);
        var x = cap.Channel(0);
        // Exact zeros from the first sample after Pause: no fading tail may leak into the pause.
        Assert.All(x[before..resumed], v => Assert.Equal(0f, v));
        Assert.Equal(x[before - 1], x[resumed], 2); // the ramp goes on from where it stopped
        Assert.InRange(s.Time, pausedAt + 0.19f, pausedAt + 0.21f);
    }

    [Fact]
    public void Play_restarts_a_playing_voice_and_setting_time_before_play_starts_there()
    {
        var rig = new Rig();
        var s = rig.Source(Constant(0.5f, 2f));
        s.Play();
        rig.Runner.RunSeconds(0.5);
        s.Play();
        Assert.Equal(0f, s.Time);
        s.Stop();
        // With a negative pitch a voice started at time 0 plays from the clip's end, but a time
        // set beforehand is kept. From 1 s at speed -2, a quarter of a second leads to 1 - 0.5 =
        // 0.5 s, and another quarter reaches the start and ends the voice.
        s.Pitch = -2f;
        s.Time = 1f;
        s.Play();
        Assert.Equal(1f, s.Time);
        rig.Runner.RunSeconds(0.25);
        Assert.InRange(s.Time, 0.49f, 0.51f);
        Assert.True(rig.Runner.RunUntil(() => !s.IsPlaying, 0.3));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_3D_source_fades_with_distance_and_pans_to_its_side(float side)
    {
        var rig = new Rig();
        rig.Listener();
        var s = rig.Source(Sine(500, 1f, 0.5f), new Vector3(2 * side, 0, 0));
        s.SpatialBlend = 1f;
        s.Loop = true;
        s.Play();
        var near = AudioCapture.Record(rig.Runner, 0.2);
        s.Transform.Position = new Vector3(8 * side, 0, 0);
        var far = AudioCapture.Record(rig.Runner, 0.2);
        // The first 1/20 s (2400 samples) of each capture is left out, so that the change of level
        // after the source is moved does not blur the measurement.
        float nearL = Rms(near.Channel(0).AsSpan(Rate / 20)), nearR = Rms(near.Channel(1).AsSpan(Rate / 20));
        float farL = Rms(far.Channel(0).AsSpan(Rate / 20)), farR = Rms(far.Channel(1).AsSpan(Rate / 20));
        float nearSide = side > 0 ? nearR : nearL, nearOther = side > 0 ? nearL : nearR;
        float farSide = side > 0 ? farR : farL;
        Assert.True(nearSide > 3 * nearOther, $"pans to its side: {nearSide} vs {nearOther}");
        Assert.InRange(farSide / nearSide, 0.2f, 0.3f); // inverse distance: 2 m → 8 m is a quarter

        // Turned to face the source, it is ahead: both ears alike.
        rig.Audio.Listener!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI / 2);
        var ahead = AudioCapture.Record(rig.Runner, 0.2);
        Assert.Equal(Rms(ahead.Channel(0).AsSpan(Rate / 20)), Rms(ahead.Channel(1).AsSpan(Rate / 20)), 2);
    }

    [Fact]
    public void Spatial_blend_zero_ignores_distance_and_linear_rolloff_reaches_silence_at_max()
    {
        var rig = new Rig();
        rig.Listener();
        var s = rig.Source(Sine(500, 1f, 0.5f), new Vector3(20, 0, 0));
        s.Loop = true;
        s.Play();
        var flat = AudioCapture.Record(rig.Runner, 0.2);
        // At 20 m with the default blend the sine keeps its full level: 0.5 / √2 is about 0.354.
        Assert.InRange(Rms(flat.Channel(0).AsSpan(Rate / 20)), 0.34f, 0.36f);
        Assert.Equal(0f, AudioSystem.Attenuation(new AudioSource { Rolloff = AudioRolloff.Linear, MinDistance = 1, MaxDistance = 10 }, 12f));
        Assert.Equal(0.5f, AudioSystem.Attenuation(new AudioSource { Rolloff = AudioRolloff.Linear, MinDistance = 0, MaxDistance = 10 }, 5f), 2);
    }

    /// <summary>
    /// Adds up the energy from loHz up to but not including hiHz, over 8192 samples starting at
    /// from; x must reach that far or AsSpan throws. Bins are 48000 / 8192, about 5.9 Hz, wide. Bin
    /// 0 is skipped as it holds only the constant part, and the upper half because it mirrors the
    /// lower for real input. The result is unscaled, so only ratios between equal-length signals
    /// mean anything.
    /// </summary>
    static double BandEnergy(float[] x, int from, double loHz, double hiHz)
    {
        const int n = 8192;
        // The transform overwrites both arrays with its result, so it works on a copy and the
        // capture stays usable for the next band.
        var re = x.AsSpan(from, n).ToArray();
        var im = new float[n];
        Fft.Forward(re, im);
        double e = 0;
        for (int k = 1; k < n / 2; k++)
        {
            double hz = k * (double)Rate / n;
            if (hz >= loHz && hz < hiHz) e += re[k] * re[k] + im[k] * im[k];
        }
        return e;
    }

    [Fact]
    public void The_occluded_group_removes_high_frequencies_and_is_quieter()
    {
        // Each group gets a fresh world and the same noise from its beginning, so the two captures
        // differ only by what the group does. The group is picked from that world's own audio
        // system.
        float[] Through(Func<AudioSystem, AudioMixerGroup> pick)
        {
            var rig = new Rig();
            var s = rig.Source(Noise(1f));
            s.OutputGroup = pick(rig.Audio);
            s.Play();
            return AudioCapture.Record(rig.Runner, 0.5).Channel(0);
        }
        var normal = Through(a => a.NormalGroup);
        var occluded = Through(a => a.OccludedGroup);
        double highN = BandEnergy(normal, 4000, 4000, 20000), highO = BandEnergy(occluded, 4000, 4000, 20000);
        double lowN = BandEnergy(normal, 4000, 50, 400), lowO = BandEnergy(occluded, 4000, 50, 400);
        // A thousandth of the energy is a drop of 30 dB.
        Assert.True(highO < highN * 1e-3, $"high band kept {highO / highN:P3}");
        Assert.InRange(lowO / lowN, 0.2, 0.3); // half the volume is a quarter of the energy
        Assert.True(Rms(occluded) < 0.5f * Rms(normal));
    }

    [Fact]
    public void A_full_scale_sine_reads_rms_0707_and_peaks_in_its_bin()
    {
        // 256 bins of 48 kHz are 93.75 Hz wide; 1500 Hz is the centre of bin 16.
        var rig = new Rig();
        var s = rig.Source(Sine(1500, 1f));
        s.Play();
        rig.Runner.RunFrames(5); // nobody mixes: headless
        // 1500 Hz takes 32 samples a period, so 256 samples hold exactly eight periods and the RMS
        // does not depend on where in the wave the buffer begins.
        var out256 = new float[256];
        s.GetOutputData(out256, 0);
        Assert.InRange(Rms(out256), 0.70f, 0.714f);
        var bins = new float[256];
        s.GetSpectrumData(bins, 0);
        int peak = Array.IndexOf(bins, bins.Max());
        Assert.Equal(16, peak);
        // The bins are scaled to amplitude, so a full-scale sine reads about 1. Two bins on either
        // side may hold leakage; beyond those almost nothing may remain.
        Assert.InRange(bins[16], 0.97f, 1.01f);
        Assert.True(bins.Where((_, k) => Math.Abs(k - 16) > 2).Max() < 0.02f);

        var mixed = AudioCapture.Record(rig.Runner, 0.5);
        Assert.InRange(Rms(mixed.Channel(0)), 0.70f, 0.714f);
    }

    [Fact]
    public void Output_is_silent_when_stopped_and_scales_with_volume()
    {
        var rig = new Rig();
        var s = rig.Source(Sine(1500, 1f));
        var buf = new float[256];
        s.GetOutputData(buf, 0);
        Assert.All(buf, v => Assert.Equal(0f, v));
        s.Volume = 0.5f;
        s.Play();
        rig.Runner.RunFrames(3);
        // The clip is mono, yet channel 1 must read the same sine: 0.5 × 0.707 is about 0.354.
        s.GetOutputData(buf, 1);
        Assert.InRange(Rms(buf), 0.35f, 0.357f);
        // A spectrum length of 100 is turned down: the buffer stays at zero and one warning is
        // logged. The count covers the whole test, so the 256-sample reads above must not have
        // warned.
        var odd = new float[100];
        s.GetSpectrumData(odd, 0);
        Assert.All(odd, v => Assert.Equal(0f, v));
        Assert.Equal(1, rig.World.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void One_shot_voices_tell_their_clip_and_how_far_they_have_played()
    {
        var rig = new Rig();
        var s = rig.Source(Constant(0.1f, 2f));
        var first = Constant(0.2f, 0.5f);
        var second = Constant(0.3f, 0.5f);
        s.PlayOneShot(first);
        rig.Runner.RunSeconds(0.25);
        s.PlayOneShot(second);
        rig.Runner.Step();
        Assert.Equal(2, s.OneShotCount);
        var (clip0, time0) = s.GetOneShot(0);
        var (clip1, time1) = s.GetOneShot(1);
        Assert.Same(first, clip0);
        Assert.Same(second, clip1);
        // One-shots are listed in the order they were started, each with its own clock: the first
        // has run 0.25 s plus one frame, the second just one frame.
        Assert.Equal(0.25 + rig.Runner.FrameStep, time0, 3);
        Assert.Equal(rig.Runner.FrameStep, time1, 4);
        // By now the first has had about 0.56 s of its 0.5 s and the second about 0.31 s. The list
        // closes up, so the second moves to index 0; an index is not a lasting handle on a voice.
        rig.Runner.RunSeconds(0.3); // the first has ended
        Assert.Equal(1, s.OneShotCount);
        Assert.Same(second, s.GetOneShot(0).Clip);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_is_still_heard_and_headless_one_shots_do_not_pile_up()
    {
        var rig = new Rig();
        var click = Constant(0.5f, 0.003f);
        var s = rig.Source(click);
        var cap = new AudioCapture(rig.World);
        s.Play();
        s.PlayOneShot(click);
        // The click is 144 samples and a frame about 667, so the play head passes the end before
        // the first mix. The mixer must still give out the whole click. Only main voice and
        // one-shot together exceed 0.9 (0.5 + 0.5).
        rig.Runner.Step(); cap.Capture();
        Assert.False(s.IsPlaying);
        Assert.InRange(cap.Channel(0).Count(v => v > 0.9f), 140, 146); // both, overlapping

        // Nothing is mixed here, so one-shots must be dropped as the world's time passes their
        // end; if only mixing removed them, all 100 would remain.
        var headless = new Rig();
        var h = headless.Source(click);
        for (int i = 0; i < 100; i++) { h.PlayOneShot(click); headless.Runner.Step(); }
        headless.Runner.RunFrames(3);
        Assert.Equal(0, h.OneShotCount);
    }

    [Fact]
    public void Master_volume_scales_everything_and_a_new_clip_stops_the_voice()
    {
        var rig = new Rig();
        var s = rig.Source(Constant(0.5f, 2f));
        rig.Audio.MasterVolume = 0.5f;
        s.Play();
        var cap = AudioCapture.Record(rig.Runner, 0.1);
        Assert.Equal(0.25f, cap.Channel(1)[2000], 3);
        // Assigning a clip to a playing source stops it and rewinds to 0, so Play has to be called
        // again to hear the new one.
        s.Clip = Constant(0.2f, 1f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Wav_rendering_writes_a_stereo_file_of_the_mix()
    {
        var rig = new Rig();
        var s = rig.Source(Sine(440, 1f, 0.5f));
        s.Play();
        // The unique name keeps test runs going on at the same time from writing to one file.
        string path = Path.Combine(Path.GetTempPath(), $"nightshift-audio-{Guid.NewGuid():N}.wav");
        try
        {
            AudioCapture.RenderToWav(rig.Runner, 0.5, path);
            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // Offsets in the WAV header: 22 is the channel count, 24 the sample rate, 40 the size
            // of the sample data. Half a second is 24000 frames of two 16-bit samples, 96000
            // bytes, with two frames of slack either way.
            Assert.Equal(2, BitConverter.ToInt16(bytes, 22));
            Assert.Equal(Rate, BitConverter.ToInt32(bytes, 24));
            Assert.InRange(BitConverter.ToInt32(bytes, 40), Rate / 2 * 4 - 8, Rate / 2 * 4 + 8);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_speaker_pulling_big_blocks_ahead_of_the_frames_hears_a_seamless_loop()
    {
        // As the desktop does: the device takes 2048-frame buffers at its own pace, up to two ahead.
        var rig = new Rig();
        var s = rig.Source(Sine(480, 0.1f));
        s.Loop = true;
        s.Play();
        var block = new float[4096];
        var heard = new List<float>();
        for (int f = 0; f < 72 * 3; f++)
        {
            rig.Runner.Step();
            // Keeps at least 4096 stereo frames mixed ahead of the world's time, so the mixer
            // works beyond the play head and must carry on through the loop point by itself
            // instead of being pulled back each frame.
            while (heard.Count / 2 < rig.World.Time.TimeAsDouble * Rate + 2 * 2048)
            {
                rig.Audio.Mix(block, 2048);
                heard.AddRange(block);
            }
        }
        float normal = 2 * MathF.PI * 480 / Rate, worst = 0;
        // Samples are interleaved left and right, so neighbours of one channel lie two apart.
        for (int i = 2; i < heard.Count; i += 2) worst = MathF.Max(worst, MathF.Abs(heard[i] - heard[i - 2]));
        Assert.True(worst < normal * 1.1f, $"largest step {worst} against {normal}");
    }

    [Fact]
    public void A_mixer_that_falls_behind_catches_up_with_the_play_head()
    {
        var rig = new Rig();
        var s = rig.Source(Ramp(4f));
        s.Play();
        var cap = AudioCapture.Record(rig.Runner, 0.5);
        // A lag this long must be skipped, unlike the single unmixed frame in the falling-ramp
        // test, which is still played in full. A mixer still one second behind would read 0.25 too
        // low on this 4-second ramp, far outside the 0.01 allowed.
        rig.Runner.RunSeconds(1.0); // nobody mixes for a second
        cap.Continue(rig.Runner, 0.2);
        var x = cap.Channel(0);
        // The last sample heard sits where the play head is, not a second behind it.
        Assert.InRange(x[^1], s.Time / 4f - 0.01f, s.Time / 4f + 0.01f);
        Assert.InRange(s.Time, 1.69f, 1.71f);
    }

    [Fact]
    public void Stopping_or_restarting_a_sounding_voice_fades_it_instead_of_clicking()
    {
        var rig = new Rig();
        var s = rig.Source(Sine(480, 2f));
        s.Play();
        var cap = AudioCapture.Record(rig.Runner, 0.2);
        s.Play(); // restart mid-wave
        cap.Continue(rig.Runner, 0.2);
        s.Stop();
        cap.Continue(rig.Runner, 0.1);
        var x = cap.Channel(0);
        float normal = 2 * MathF.PI * 480 / Rate, worst = 0;
        for (int i = 1; i < x.Length; i++) worst = MathF.Max(worst, MathF.Abs(x[i] - x[i - 1]));
        // After a restart the old wave fades out while the new one begins, so two normal steps can
        // add up, and 1/240 leaves room for the slope of the fade itself. That makes about 0.13,
        // where a hard cut near a peak would jump by almost 1.
        Assert.True(worst < 2 * normal + 1f / 240, $"largest step {worst}");
        // Half of the 0.1 s recorded after Stop must be exactly silent, so the fade has to finish
        // and not merely become faint.
        Assert.All(x[^(Rate / 20)..], v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_copied_source_keeps_its_clip_and_settings_and_plays_on_creation()
    {
        var rig = new Rig();
        var template = rig.World.CreateObject("Template");
        // The template is inactive while it is set up, and PlayOnAwake takes effect when the copy
        // is switched on. The copy must play before any frame is stepped, and at pitch 2 its
        // one-second clip ends after 0.5 s.
        template.SetActive(false);
        var src = template.AddComponent<AudioSource>();
        src.Clip = Constant(0.5f, 1f);
        src.PlayOnAwake = true;
        src.Pitch = 2f;
        src.OutputGroup = rig.Audio.OccludedGroup;
        var copy = rig.World.Instantiate(template);
        copy.SetActive(true);
        var s = copy.GetComponent<AudioSource>()!;
        Assert.Same(src.Clip, s.Clip);
        Assert.Equal(2f, s.Pitch);
        Assert.Same(rig.Audio.OccludedGroup, s.OutputGroup);
        Assert.True(s.IsPlaying);
        Assert.True(rig.Runner.RunUntil(() => !s.IsPlaying, 0.6));
    }

    [Fact]
    public void Settings_that_are_not_numbers_silence_a_voice_instead_of_poisoning_the_mix()
    {
        var rig = new Rig();
        var good = rig.Source(Constant(0.25f, 1f));
        var bad = rig.Source(Constant(0.25f, 1f));
        good.Play();
        bad.Play();
        bad.Volume = float.NaN;
        bad.Pitch = float.PositiveInfinity;
        bad.Time = float.NaN;
        bad.PlayOneShot(good.Clip, float.NaN);
        var x = AudioCapture.Record(rig.Runner, 0.2).Channel(0);
        // The mix must equal the good voice alone: a bad voice still sounding would raise it to
        // 0.5, and a single NaN added in would spoil the sum for both.
        Assert.All(x[100..], v => Assert.Equal(0.25f, v, 4));
        Assert.Equal(0f, bad.Time);
    }

    [Theory]
    [InlineData(0.7f)]
    [InlineData(1f)]
    [InlineData(1.6f)]
    [InlineData(-0.9f)]
    [InlineData(-1.7f)]
    [InlineData(3.3f)]
    public void Resampled_output_follows_the_clip_at_the_pitch(float pitch)
    {
        // A slow sine read at pitch p must come out as the same sine sped up by p (from the end when negative).
        var clip = Sine(50, 4f, 0.8f);
        var rig = new Rig();
        var s = rig.Source(clip);
        s.Pitch = pitch;
        s.Play();
        var x = AudioCapture.Record(rig.Runner, 0.5).Channel(0);
        // Backward playing starts at the position just past the last sample. The clip holds 200
        // whole periods, so the sine is at phase zero there too. Even at 3.3 only 1.65 of the 4
        // seconds are used, so no case runs into the clip's end.
        double start = pitch > 0 ? 0 : clip.SampleCount;
        double worst = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double pos = start + i * (double)pitch;
            double expected = 0.8 * Math.Sin(2 * Math.PI * 50 * pos / Rate);
            worst = Math.Max(worst, Math.Abs(x[i] - expected));
        }
        // At its steepest this sine changes by about 0.005 per clip sample, so 0.002 allows an
        // error of less than half a sample in position: rounding to whole samples or slow drift
        // would show.
        Assert.True(worst < 2e-3, $"off by {worst}");
    }

    [Fact]
    public void A_stereo_clip_keeps_its_channels_and_its_length_at_a_pitch()
    {
        var frames = Rate / 2;
        var data = new float[frames * 2];
        // Frames are interleaved, left first. Opposite signs and different sizes reveal swapped or
        // blended channels, and the positive left side is what the count at the end relies on.
        for (int i = 0; i < frames; i++) { data[2 * i] = 0.5f; data[2 * i + 1] = -0.25f; }
        var rig = new Rig();
        var s = rig.Source(new AudioClip("stereo", data, Rate, 2));
        s.Pitch = 1.5f;
        s.Play();
        rig.Runner.Step();
        var right = new float[256];
        s.GetOutputData(right, 1);
        Assert.Equal(-0.25f, right[^1], 4);
        var cap = AudioCapture.Record(rig.Runner, 0.6);
        var l = cap.Channel(0); var r = cap.Channel(1);
        Assert.Equal(0.5f, l[1000], 4);
        Assert.Equal(-0.25f, r[1000], 4);
        int heard = l.Count(v => v > 1e-3f);
        // 24000 frames at 1.5 make 16000 samples. The frame stepped before recording went unmixed
        // but must still be heard, or about 667 samples would be missing.
        Assert.InRange(heard, Rate / 3 - 2, Rate / 3 + 2); // all of it, at 1.5 times the speed: a third of a second
    }
}
