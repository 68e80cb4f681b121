using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace NightShift.Host;

/// <summary>
/// The world's mixer. Every frame (after LateUpdate) it advances each source's play heads by the
/// frame's game time; that is what IsPlaying, Time and the end of a clip follow, headless or not.
/// <see cref="Mix"/> renders the voices into stereo output at <see cref="SampleRate"/>: each voice
/// keeps a read cursor that jumps to the play head whenever the game plays, stops or seeks, then runs
/// sample by sample at the voice's pitch, so a caller that mixes one frame's worth of samples after
/// each frame (the Sim's recorder, tests) hears exactly the play heads; a cursor that drifts more
/// than a quarter second from a moving play head (a speaker pulling at its own pace) is put back.
/// Signal path: voice × volume × spatial gains → the source's mixer group (volume, low-pass) →
/// master volume → clamp to −1..1.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    readonly List<AudioSource> sources = new();
    readonly List<Bus> buses = new();
    readonly Bus dryBus = new(null);
    float[] scratch = Array.Empty<float>();
    float[] fftRe = Array.Empty<float>(), fftIm = Array.Empty<float>();
    float lastMaster = -1f;
    double lastMixRealtime = double.NegativeInfinity;
    bool warnedSpectrum;

    public override int Order => 100;

    public int SampleRate { get; set; } = 48000;

    /// <summary>Linear master gain of everything heard.</summary>
    public float MasterVolume { get; set; } = 1f;

    public AudioListener? Listener { get; internal set; }

    public AudioMixerGroup NormalGroup { get; } = new("Normal");
    public AudioMixerGroup OccludedGroup { get; } = new("Occluded", 0.5f, 900f);

    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>Drift beyond which a read cursor is put back on its play head, in seconds.</summary>
    const double MaxDriftSeconds = 0.25;

    /// <summary>Length of the fade that replaces a hard cut when a sounding voice is stopped or restarted (5 ms).</summary>
    const int DeclickFrames = 240;

    /// <summary>A setting that is not a number (NaN, infinity) counts as 0, so one bad value cannot poison the mix.</summary>
    static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    internal void Add(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal void Remove(AudioSource s) => sources.Remove(s);

    /// <summary>True while someone mixes (the recorder, a speaker); otherwise finished voices are dropped at once.</summary>
    bool MixerRunning => World.Time.RealtimeSinceStartupAsDouble - lastMixRealtime < 0.5;

    protected internal override void LateUpdate()
    {
        float dt = World.Time.FrameDeltaTime;
        bool mixing = MixerRunning;
        for (int i = 0; i < sources.Count; i++) Advance(sources[i], dt, mixing);
    }

    static void Advance(AudioSource s, float dt, bool mixing)
    {
        var clip = s.Clip;
        float pitch = Finite(s.Pitch);
        if (s.playing && !s.paused && clip != null)
        {
            s.position += dt * pitch * clip.Frequency;
            if (s.position >= clip.SampleCount || s.position < 0)
            {
                if (s.Loop && clip.SampleCount > 0) s.position = ((s.position % clip.SampleCount) + clip.SampleCount) % clip.SampleCount;
                else { s.playing = false; s.position = 0; }
            }
        }
        var shots = s.oneShots;
        for (int i = shots.Count - 1; i >= 0; i--)
        {
            var o = shots[i];
            if (!o.HeadDone)
            {
                o.Position += dt * Math.Abs(pitch) * o.Clip.Frequency;
                if (o.Position >= o.Clip.SampleCount) o.HeadDone = true;
            }
            // A finished voice waits a couple of frames for a mixer that has not rendered it yet.
            if (o.HeadDone && (o.MixDone || (!mixing && ++o.Linger > 2))) shots.RemoveAt(i);
            else shots[i] = o;
        }
    }

    // ================================================================ mixing

    /// <summary>Mixes the next <paramref name="frames"/> stereo frames into <paramref name="output"/> (interleaved L, R).</summary>
    public void Mix(float[] output, int frames)
    {
        frames = Math.Clamp(frames, 0, output.Length / 2);
        int n2 = frames * 2;
        Array.Clear(output, 0, n2);
        lastMixRealtime = World.Time.RealtimeSinceStartupAsDouble;
        if (frames == 0) return;

        foreach (var b in buses) { b.UsedLastBlock = b.Used; b.Used = false; }
        dryBus.UsedLastBlock = dryBus.Used;
        dryBus.Used = false;

        Vector3 lp = Vector3.Zero;
        Quaternion inv = Quaternion.Identity;
        bool hasListener = Listener != null && Listener.IsActiveAndEnabled;
        if (hasListener)
        {
            lp = Listener!.Transform.Position;
            inv = Quaternion.Inverse(Listener.Transform.Rotation);
        }

        for (int si = 0; si < sources.Count; si++)
        {
            var s = sources[si];
            var clip = s.Clip;
            if (s.mixEpoch != s.epoch)
            {
                // The game stopped, restarted or moved the voice: let what was sounding fade out over
                // a few milliseconds instead of cutting it (a cut is a click).
                var old = s.mixClip;
                if (s.mixActive && s.hasGains && old != null && old.SampleCount > 0 && Math.Abs(s.mixStep) > 1e-9)
                {
                    int nf = Math.Min(frames, DeclickFrames);
                    EnsureVoiceBuffers(frames);
                    double c = s.mixCursor;
                    Voice(old, s.mixLoop, ref c, s.mixStep, BusFor(s.OutputGroup, n2), nf, s.gainL, -s.gainL / nf, s.gainR, -s.gainR / nf);
                }
                s.mixEpoch = s.epoch;
                s.mixCursor = s.anchor;
                s.mixActive = s.anchorPlaying;
            }
            bool main = s.mixActive && clip != null && clip.SampleCount > 0;
            if (!main && s.oneShots.Count == 0) { s.hasGains = false; continue; }

            var (gl1, gr1) = TargetGains(s, hasListener, lp, inv);
            float gl0 = s.hasGains ? s.gainL : gl1, gr0 = s.hasGains ? s.gainR : gr1;
            s.gainL = gl1; s.gainR = gr1; s.hasGains = true;
            float dgl = (gl1 - gl0) / frames, dgr = (gr1 - gr0) / frames;

            var bus = BusFor(s.OutputGroup, n2);
            EnsureVoiceBuffers(frames);
            double rateRatio;
            float pitch = Finite(s.Pitch);

            if (main)
            {
                rateRatio = (double)clip!.Frequency / SampleRate;
                double step = pitch * rateRatio;
                bool moving = s.playing && !s.paused && s.position != s.mixHeadSeen;
                s.mixHeadSeen = s.position;
                if (moving && Math.Abs(pitch) > 1e-4f)
                {
                    double diff = s.position - s.mixCursor;
                    int n = clip.SampleCount;
                    if (s.Loop) { diff %= n; if (diff > n / 2.0) diff -= n; else if (diff < -n / 2.0) diff += n; }
                    if (Math.Abs(diff) > MaxDriftSeconds * clip.Frequency * Math.Max(1.0, Math.Abs(pitch))) s.mixCursor = s.position;
                }
                s.mixClip = s.paused ? null : clip;
                s.mixStep = step;
                s.mixLoop = s.Loop;
                if (!s.paused && Math.Abs(step) > 1e-9)
                {
                    int got = Voice(clip, s.Loop, ref s.mixCursor, step, bus, frames, gl0, dgl, gr0, dgr);
                    if (got < frames || !s.Loop && Outside(s.mixCursor, clip.SampleCount, step)) s.mixActive = false;
                }
            }

            var shots = s.oneShots;
            for (int i = shots.Count - 1; i >= 0; i--)
            {
                var o = shots[i];
                if (!o.MixDone)
                {
                    rateRatio = (double)o.Clip.Frequency / SampleRate;
                    if (!o.HeadDone && o.Position != o.HeadSeen && o.Position - o.Cursor > MaxDriftSeconds * o.Clip.Frequency) o.Cursor = o.Position;
                    o.HeadSeen = o.Position;
                    double step = Math.Abs(pitch) * rateRatio;
                    if (step > 1e-9)
                    {
                        float v = o.Volume;
                        int got = Voice(o.Clip, false, ref o.Cursor, step, bus, frames, gl0 * v, dgl * v, gr0 * v, dgr * v);
                        o.MixDone = got < frames || Outside(o.Cursor, o.Clip.SampleCount, step);
                    }
                }
                if (o.HeadDone && o.MixDone) shots.RemoveAt(i);
                else shots[i] = o;
            }
        }

        // Groups, then master.
        for (int i = 0; i < buses.Count; i++) if (buses[i].Used) buses[i].MixInto(output, frames, SampleRate);
        if (dryBus.Used) dryBus.MixInto(output, frames, SampleRate);

        float m1 = MathF.Max(0f, Finite(MasterVolume)), m0 = lastMaster < 0 ? m1 : lastMaster;
        lastMaster = m1;
        float dm = (m1 - m0) / frames, m = m0;
        for (int i = 0; i < frames; i++)
        {
            output[2 * i] = Math.Clamp(output[2 * i] * m, -1f, 1f);
            output[2 * i + 1] = Math.Clamp(output[2 * i + 1] * m, -1f, 1f);
            m += dm;
        }
    }

    /// <summary>Left and right gain of a source: volume, then a blend of flat 2D and attenuated, panned 3D.</summary>
    static (float L, float R) TargetGains(AudioSource s, bool hasListener, Vector3 lp, Quaternion inv)
    {
        float vol = s.Mute ? 0f : MathF.Max(0f, Finite(s.Volume));
        float blend = Math.Clamp(Finite(s.SpatialBlend), 0f, 1f);
        if (blend <= 0f || !hasListener) return (vol, vol);
        var rel = s.WorldPosition - lp;
        float d = rel.Length();
        float att = Attenuation(s, d);
        float pan = 0f;
        if (d > 1e-4f) pan = Math.Clamp(Vector3.Transform(rel, inv).X / d, -1f, 1f);
        // Equal-power pan scaled so a source straight ahead keeps full level in both ears.
        float angle = (pan + 1f) * (MathF.PI / 4f);
        float l3 = MathF.Min(1f, MathF.Cos(angle) * 1.41421356f) * att;
        float r3 = MathF.Min(1f, MathF.Sin(angle) * 1.41421356f) * att;
        return (vol * (1f - blend + blend * l3), vol * (1f - blend + blend * r3));
    }

    /// <summary>Distance gain of a 3D source (see <see cref="AudioRolloff"/>).</summary>
    public static float Attenuation(AudioSource s, float distance)
    {
        float min = MathF.Max(1e-3f, s.MinDistance), max = MathF.Max(min, s.MaxDistance);
        float d = Math.Clamp(distance, min, max);
        if (s.Rolloff == AudioRolloff.Linear) return max <= min ? (distance <= min ? 1f : 0f) : 1f - (d - min) / (max - min);
        return min / d;
    }

    Bus BusFor(AudioMixerGroup? group, int n2)
    {
        Bus? bus = null;
        if (group == null) bus = dryBus;
        else
        {
            for (int i = 0; i < buses.Count; i++) if (ReferenceEquals(buses[i].Group, group)) { bus = buses[i]; break; }
            if (bus == null) { bus = new Bus(group); buses.Add(bus); }
        }
        if (!bus.Used)
        {
            if (!bus.UsedLastBlock) bus.ResetFilter();
            int frames = n2 / 2;
            if (bus.L.Length < frames) { bus.L = new float[frames]; bus.R = new float[frames]; }
            Array.Clear(bus.L, 0, frames);
            Array.Clear(bus.R, 0, frames);
            bus.Used = true;
        }
        return bus;
    }

    float[] voiceA = Array.Empty<float>(), voiceB = Array.Empty<float>();

    void EnsureVoiceBuffers(int frames)
    {
        if (voiceA.Length < frames) { voiceA = new float[frames]; voiceB = new float[frames]; }
    }

    static bool Outside(double cur, int n, double step) => cur < 0 || cur > n || (cur == n && step > 0);

    /// <summary>Adds a rendered voice (mono in A, or stereo in A and B) to a bus with ramped gains.</summary>
    /// <summary>Renders one voice into a bus with ramped gains; returns the frames it covered (fewer when it ended).</summary>
    int Voice(AudioClip clip, bool loop, ref double cursor, double step, Bus bus, int frames, float gl, float dgl, float gr, float dgr)
    {
        if (clip.Channels == 1) return RenderMono(clip, loop, ref cursor, step, bus.L, bus.R, frames, gl, dgl, gr, dgr);
        int got = Render(clip, loop, ref cursor, step, voiceA, voiceB, frames);
        AddVoice(clip.Channels, got, bus, gl, dgl, gr, dgr);
        return got;
    }

    /// <summary>
    /// A mono voice straight into a stereo bus: like <see cref="Render"/>, but each sample is added to
    /// both channels with its gains at once, eight at a time where it can.
    /// </summary>
    static int RenderMono(AudioClip clip, bool loop, ref double cursor, double step, float[] L, float[] R, int frames,
        float gl, float dgl, float gr, float dgr)
    {
        float[] d = clip.Samples;
        int n = clip.SampleCount;
        double cur = cursor;
        int i = 0;
        ref float lRef = ref MemoryMarshal.GetArrayDataReference(L);
        ref float rRef = ref MemoryMarshal.GetArrayDataReference(R);
        ref float dRef = ref MemoryMarshal.GetArrayDataReference(d);
        bool vector = Avx2.IsSupported && Math.Abs(step) <= 2.0;
        while (i < frames)
        {
            if (Outside(cur, n, step))
            {
                if (!loop) break;
                cur -= Math.Floor(cur / n) * n;
                if (cur >= n || cur < 0) cur = 0;
            }
            int seg;
            if (step > 0) { double room = (n - 1) - cur; seg = room > 0 ? (int)(room / step) : 0; }
            else seg = cur < n - 1 ? (int)(cur / -step) : 0;
            seg = Math.Min(seg, frames - i);
            if (seg > 0)
            {
                long p = (long)(cur * 4294967296.0), inc = (long)Math.Round(step * 4294967296.0);
                int k = vector ? MixVector(ref dRef, n, ref Unsafe.Add(ref lRef, i), ref Unsafe.Add(ref rRef, i), seg, ref p, inc, (float)step,
                    gl + i * dgl, dgl, gr + i * dgr, dgr) : 0;
                for (; k < seg; k++)
                {
                    int i0 = (int)(p >> 32);
                    float f = (uint)p * (1f / 4294967296f);
                    float s0 = Unsafe.Add(ref dRef, i0);
                    float v = s0 + (Unsafe.Add(ref dRef, i0 + 1) - s0) * f;
                    int j = i + k;
                    Unsafe.Add(ref lRef, j) += v * (gl + j * dgl);
                    Unsafe.Add(ref rRef, j) += v * (gr + j * dgr);
                    p += inc;
                }
                i += seg;
                cur = p / 4294967296.0;
                continue;
            }
            {
                int i0 = (int)cur;
                float f = (float)(cur - i0);
                float x0 = Read(d, n, 1, 0, i0, loop), x1 = Read(d, n, 1, 0, i0 + 1, loop);
                float v = x0 + (x1 - x0) * f;
                L[i] += v * (gl + i * dgl);
                R[i] += v * (gr + i * dgr);
                cur += step; i++;
            }
        }
        cursor = cur;
        return i;
    }

    /// <summary>
    /// Eight frames at a time for pitches up to ±2: the eight read positions fall inside a window of at
    /// most 17 consecutive samples, which is loaded whole and spread to the lanes by permutes; the
    /// result goes to both channels with ramped gains. Returns the frames written (a multiple of 8).
    /// </summary>
    static int MixVector(ref float dRef, int n, ref float l, ref float r, int seg, ref long p, long inc, float step,
        float gl, float dgl, float gr, float dgr)
    {
        var lanes = Vector256.Create(0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f);
        var stepLanes = lanes * step;
        var seven = Vector256.Create(7);
        var gL = Vector256.Create(gl) + lanes * dgl;
        var gR = Vector256.Create(gr) + lanes * dgr;
        var dL = Vector256.Create(8 * dgl);
        var dR = Vector256.Create(8 * dgr);
        bool narrow = step <= 1f && step >= -1f;
        int done = 0;
        long pos = p;
        while (seg - done >= 8)
        {
            int j0 = (int)(pos >> 32);
            var offs = Vector256.Create((uint)pos * (1f / 4294967296f)) + stepLanes;
            var fl = Avx.RoundToNegativeInfinity(offs);
            var rel = Avx.ConvertToVector256Int32WithTruncation(fl);
            var frac = offs - fl;
            int minRel = step > 0 ? 0 : rel.GetElement(7);
            int at = j0 + minRel;
            if (at < 0 || at + 17 > n) break;
            var idx = rel - Vector256.Create(minRel);
            ref float w = ref Unsafe.Add(ref dRef, at);
            Vector256<float> a, b;
            if (narrow)
            {
                a = Avx2.PermuteVar8x32(Vector256.LoadUnsafe(ref w), idx);
                b = Avx2.PermuteVar8x32(Vector256.LoadUnsafe(ref w, 1), idx);
            }
            else
            {
                var high = Vector256.GreaterThan(idx, seven).AsSingle();
                a = Vector256.ConditionalSelect(high, Avx2.PermuteVar8x32(Vector256.LoadUnsafe(ref w, 8), idx), Avx2.PermuteVar8x32(Vector256.LoadUnsafe(ref w), idx));
                b = Vector256.ConditionalSelect(high, Avx2.PermuteVar8x32(Vector256.LoadUnsafe(ref w, 9), idx), Avx2.PermuteVar8x32(Vector256.LoadUnsafe(ref w, 1), idx));
            }
            var v = a + (b - a) * frac;
            (Vector256.LoadUnsafe(ref l, (nuint)done) + v * gL).StoreUnsafe(ref l, (nuint)done);
            (Vector256.LoadUnsafe(ref r, (nuint)done) + v * gR).StoreUnsafe(ref r, (nuint)done);
            gL += dL; gR += dR;
            pos += 8 * inc;
            done += 8;
        }
        p = pos;
        return done;
    }

    void AddVoice(int channels, int count, Bus bus, float gl, float dgl, float gr, float dgr)
    {
        if (count <= 0) return;
        AddRamped(voiceA, bus.L, count, gl, dgl);
        AddRamped(channels == 1 ? voiceA : voiceB, bus.R, count, gr, dgr);
    }

    /// <summary>dst[i] += src[i] × (g + i × dg), a vector at a time.</summary>
    static void AddRamped(float[] src, float[] dst, int count, float g, float dg)
    {
        int i = 0;
        int w = Vector<float>.Count;
        if (Vector.IsHardwareAccelerated && count >= w)
        {
            Span<float> lanes = stackalloc float[w];
            for (int k = 0; k < w; k++) lanes[k] = k;
            var gv = new Vector<float>(g) + new Vector<float>(lanes) * dg;
            var stepV = new Vector<float>(dg * w);
            ref float sRef = ref MemoryMarshal.GetArrayDataReference(src);
            ref float dRef = ref MemoryMarshal.GetArrayDataReference(dst);
            for (; i <= count - w; i += w)
            {
                var sv = Vector.LoadUnsafe(ref sRef, (nuint)i);
                var dv = Vector.LoadUnsafe(ref dRef, (nuint)i);
                (dv + sv * gv).StoreUnsafe(ref dRef, (nuint)i);
                gv += stepV;
            }
        }
        for (; i < count; i++) dst[i] += src[i] * (g + i * dg);
    }

    /// <summary>
    /// Reads one (stereo) voice from <paramref name="cursor"/> (clip frames) at <paramref name="step"/> clip
    /// frames per output frame into <paramref name="a"/> (and <paramref name="b"/> for a stereo clip's
    /// right channel), by linear interpolation. Returns how many frames it wrote: fewer than asked when
    /// a non-looping voice ran off either end. A looping voice reads across the seam from the last
    /// sample to the first, so a clip made to loop wraps without a click.
    /// </summary>
    static int Render(AudioClip clip, bool loop, ref double cursor, double step, float[] a, float[] b, int frames)
    {
        float[] d = clip.Samples;
        int n = clip.SampleCount, ch = clip.Channels;
        double cur = cursor;
        int i = 0;
        while (i < frames)
        {
            // Backwards play may start exactly at the end (position n reads the sample after the last).
            if (Outside(cur, n, step))
            {
                if (!loop) break;
                cur -= Math.Floor(cur / n) * n;
                if (cur >= n || cur < 0) cur = 0;
            }
            {
                int i0 = (int)cur;
                float f = (float)(cur - i0);
                float x0 = Read(d, n, ch, 0, i0, loop), x1 = Read(d, n, ch, 0, i0 + 1, loop);
                a[i] = x0 + (x1 - x0) * f;
                if (ch > 1)
                {
                    float y0 = Read(d, n, ch, 1, i0, loop), y1 = Read(d, n, ch, 1, i0 + 1, loop);
                    b[i] = y0 + (y1 - y0) * f;
                }
                cur += step; i++;
            }
        }
        cursor = cur;
        return i;
    }

    /// <summary>Sample frame <paramref name="i"/> of a channel; past the end it wraps when looping, else reads silence.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Read(float[] d, int n, int ch, int c, int i, bool loop)
    {
        if (i >= n) { if (!loop) return 0f; i -= n; if (i >= n) return 0f; }
        return d[i * ch + c];
    }

    /// <summary>A mixer group's bus: summed voices, then the group's volume and low-pass.</summary>
    sealed class Bus(AudioMixerGroup? group)
    {
        public readonly AudioMixerGroup? Group = group;
        public float[] L = Array.Empty<float>(), R = Array.Empty<float>();
        public bool Used, UsedLastBlock;

        /// <summary>A bus that fell silent starts again from rest, not from an old filter state.</summary>
        public void ResetFilter() => Array.Clear(z);
        float lastVolume = -1f, cutoff = -1f;
        int rate;
        // Two cascaded biquad low-pass stages (24 dB/octave), per channel.
        float b0, b1, b2, a1, a2;
        readonly float[] z = new float[8];

        public void MixInto(float[] output, int frames, int sampleRate)
        {
            float v1 = Group == null ? 1f : MathF.Max(0f, Finite(Group.Volume));
            float v0 = lastVolume < 0 ? v1 : lastVolume;
            lastVolume = v1;
            float dv = (v1 - v0) / frames, v = v0;
            float fc = Group?.LowPassCutoff ?? 0f;
            bool filter = fc > 0f && fc < sampleRate * 0.45f;
            if (filter && (fc != cutoff || rate != sampleRate)) Design(fc, sampleRate);
            if (!filter && cutoff > 0f) { Array.Clear(z); cutoff = -1f; }
            var bl = L; var br = R;
            if (!filter)
            {
                for (int i = 0; i < frames; i++) { output[2 * i] += bl[i] * v; output[2 * i + 1] += br[i] * v; v += dv; }
                return;
            }
            // Filter state in locals: the recursion runs in registers, not through memory.
            float c0 = b0, c1 = b1, c2 = b2, d1 = a1, d2 = a2;
            float l0 = z[0], l1 = z[1], l2 = z[2], l3 = z[3], r0 = z[4], r1 = z[5], r2 = z[6], r3 = z[7];
            for (int i = 0; i < frames; i++)
            {
                float x = bl[i];
                float y = c0 * x + l0; l0 = c1 * x - d1 * y + l1; l1 = c2 * x - d2 * y;
                float y2 = c0 * y + l2; l2 = c1 * y - d1 * y2 + l3; l3 = c2 * y - d2 * y2;
                x = br[i];
                float w = c0 * x + r0; r0 = c1 * x - d1 * w + r1; r1 = c2 * x - d2 * w;
                float w2 = c0 * w + r2; r2 = c1 * w - d1 * w2 + r3; r3 = c2 * w - d2 * w2;
                output[2 * i] += y2 * v;
                output[2 * i + 1] += w2 * v;
                v += dv;
            }
            z[0] = l0; z[1] = l1; z[2] = l2; z[3] = l3; z[4] = r0; z[5] = r1; z[6] = r2; z[7] = r3;
        }

        void Design(float fc, int sampleRate)
        {
            cutoff = fc; rate = sampleRate;
            double w = 2 * Math.PI * fc / sampleRate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * 0.70710678);
            double a0 = 1 + alpha;
            b0 = (float)((1 - cos) / 2 / a0); b1 = (float)((1 - cos) / a0); b2 = b0;
            a1 = (float)(-2 * cos / a0); a2 = (float)((1 - alpha) / a0);
        }
    }

    // ================================================================ analysis

    internal void GetOutputData(AudioSource s, float[] samples, int channel)
    {
        if (samples == null) return;
        Array.Clear(samples);
        AddHistory(s, samples, samples.Length, channel);
    }

    /// <summary>Adds the last <paramref name="count"/> output samples of a source, read back from its play heads.</summary>
    void AddHistory(AudioSource s, float[] dst, int count, int channel)
    {
        float vol = s.Mute ? 0f : Finite(s.Volume);
        if (vol == 0f) return;
        float pitch = Finite(s.Pitch);
        var clip = s.Clip;
        if (clip != null && s.playing && !s.paused && clip.SampleCount > 0)
            AddHistory(dst, count, clip, channel, s.position, pitch * (double)clip.Frequency / SampleRate, s.Loop, vol);
        foreach (var o in s.oneShots)
            if (!o.HeadDone)
                AddHistory(dst, count, o.Clip, channel, o.Position, Math.Abs(pitch) * (double)o.Clip.Frequency / SampleRate, false, vol * o.Volume);
    }

    static void AddHistory(float[] dst, int count, AudioClip clip, int channel, double head, double step, bool loop, float gain)
    {
        if (Math.Abs(step) < 1e-9) return;
        float[] d = clip.Samples;
        int n = clip.SampleCount, ch = clip.Channels, c = Math.Clamp(channel, 0, ch - 1);
        for (int j = 0; j < count; j++)
        {
            double p = head - (count - j) * step;
            if (p < 0 || p >= n)
            {
                if (!loop) continue;
                p -= Math.Floor(p / n) * n;
                if (p >= n) p = 0;
            }
            int i0 = (int)p, i1 = i0 + 1;
            if (i1 >= n) i1 = loop ? 0 : -1;
            float f = (float)(p - i0);
            float a = d[i0 * ch + c], b = i1 >= 0 ? d[i1 * ch + c] : 0f;
            dst[j] += (a + (b - a) * f) * gain;
        }
    }

    internal void GetSpectrumData(AudioSource s, float[] bins, int channel)
    {
        if (bins == null) return;
        Array.Clear(bins);
        int n = bins.Length;
        if (n < 64 || n > 8192 || (n & (n - 1)) != 0)
        {
            if (!warnedSpectrum) World.Log.Warning($"Spectrum of '{s.Name}' asked for {n} bins; it needs a power of two from 64 to 8192. Giving silence.");
            warnedSpectrum = true;
            return;
        }
        int m = 2 * n;
        if (fftRe.Length != m) { fftRe = new float[m]; fftIm = new float[m]; }
        if (scratch.Length < m) scratch = new float[m];
        Array.Clear(scratch, 0, m);
        AddHistory(s, scratch, m, channel);
        Array.Copy(scratch, fftRe, m);
        Array.Clear(fftIm);
        Fft.Forward(fftRe, fftIm);
        float scale = 2f / m;
        for (int k = 0; k < n; k++)
            bins[k] = MathF.Sqrt(fftRe[k] * fftRe[k] + fftIm[k] * fftIm[k]) * (k == 0 ? scale / 2 : scale);
    }
}
