using NightShift.Host;

namespace NightShift.Game.Sounds;

/// <summary>Seeded random numbers for sound making (xorshift64*), so every build of a clip is identical.</summary>
public sealed class SynthRandom(ulong seed)
{
    ulong state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    /// <summary>A generator that continues from the same point (for a layer made on another thread).</summary>
    public SynthRandom Copy() => new(0) { state = state };

    /// <summary>Moves past <paramref name="draws"/> numbers, as if they had been drawn.</summary>
    public void Skip(long draws)
    {
        for (long i = 0; i < draws; i++) NextULong();
    }

    public ulong NextULong()
    {
        state ^= state >> 12; state ^= state << 25; state ^= state >> 27;
        return state * 2685821657736338717UL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [a, b).</summary>
    public float Range(float a, float b) => a + (b - a) * Next();

    /// <summary>Uniform in [-1, 1).</summary>
    public float Signed() => Next() * 2f - 1f;

    public int Int(int maxExclusive) => (int)(Next() * maxExclusive) % Math.Max(1, maxExclusive);
}

public enum FilterKind { LowPass, HighPass, BandPass, Peak }

/// <summary>
/// A small synthesis toolkit on float buffers at <see cref="Rate"/>: oscillators, noise, envelopes,
/// filters, delays and mixing. Functions of time take seconds. Buffer functions work in place and
/// return the buffer, so they chain.
/// </summary>
public static class Synth
{
    public const int Rate = 48000;

    public static int Frames(double seconds) => Math.Max(0, (int)Math.Round(seconds * Rate));

    public static double Seconds(int frame) => frame / (double)Rate;

    /// <summary>
    /// A silent buffer of <paramref name="frames"/> samples, its memory first touched by writes. Synthesis
    /// mostly adds into buffers; a fresh page read before it is written costs the kernel a flush of every
    /// core the game runs on, which stalls the game's own thread while sounds are made in the background.
    /// </summary>
    public static float[] Buffer(int frames)
    {
        var x = GC.AllocateUninitializedArray<float>(frames);
        x.AsSpan().Clear();
        return x;
    }

    // ------------------------------------------------------------ oscillators

    /// <summary>Sine with a frequency that may change over time (phase is integrated, so sweeps are smooth).</summary>
    public static float[] Sine(double seconds, Func<double, double> hz, double phase = 0)
    {
        var x = Buffer(Frames(seconds));
        double p = phase;
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = (float)Math.Sin(2 * Math.PI * p);
            p += hz(Seconds(i)) / Rate;
            p -= Math.Floor(p);
        }
        return x;
    }

    /// <summary>Sine of a steady frequency, by rotating a phasor (no sine call per sample).</summary>
    public static float[] Sine(double seconds, double hz)
    {
        var x = Buffer(Frames(seconds));
        Phasor(x, 2 * Math.PI * hz / Rate, 1, 1);
        return x;
    }

    /// <summary>
    /// Adds gain × sin(w·i) × damp^i for every sample i, by complex rotation: one multiply per sample in
    /// place of a sine and an exponential. The phasor is re-aimed every 4096 samples so rounding never grows.
    /// </summary>
    static void Phasor(float[] x, double w, double damp, double gain)
    {
        const int block = 4096;
        double cw = Math.Cos(w), sw = Math.Sin(w);
        for (int start = 0; start < x.Length; start += block)
        {
            double a = gain * Math.Pow(damp, start);
            double re = a * Math.Cos(w * start), im = a * Math.Sin(w * start);
            double cr = cw * damp, ci = sw * damp;
            int end = Math.Min(x.Length, start + block);
            for (int i = start; i < end; i++)
            {
                x[i] += (float)im;
                double nr = re * cr - im * ci;
                im = re * ci + im * cr;
                re = nr;
            }
        }
    }

    /// <summary>Multiplies by offset + depth × sin(2π·hz·t + phase): a slow swell or tremolo.</summary>
    public static float[] Swell(float[] x, double offset, double depth, double hz, double phase = 0)
    {
        const int block = 4096;
        double w = 2 * Math.PI * hz / Rate, cw = Math.Cos(w), sw = Math.Sin(w);
        for (int start = 0; start < x.Length; start += block)
        {
            double re = Math.Cos(w * start + phase), im = Math.Sin(w * start + phase);
            int end = Math.Min(x.Length, start + block);
            for (int i = start; i < end; i++)
            {
                x[i] *= (float)(offset + depth * im);
                double nr = re * cw - im * sw;
                im = re * sw + im * cw;
                re = nr;
            }
        }
        return x;
    }

    /// <summary>Band-limited sawtooth (polyBLEP), −1..1.</summary>
    public static float[] Saw(double seconds, Func<double, double> hz, double phase = 0)
    {
        var x = Buffer(Frames(seconds));
        double p = phase;
        for (int i = 0; i < x.Length; i++)
        {
            double dt = Math.Clamp(hz(Seconds(i)) / Rate, 1e-7, 0.5);
            x[i] = (float)(2 * p - 1 - Blep(p, dt));
            p += dt;
            p -= Math.Floor(p);
        }
        return x;
    }

    /// <summary>Band-limited pulse with a duty cycle (0.5 is a square), −1..1.</summary>
    public static float[] Pulse(double seconds, Func<double, double> hz, double duty = 0.5)
    {
        var x = Buffer(Frames(seconds));
        double p = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double dt = Math.Clamp(hz(Seconds(i)) / Rate, 1e-7, 0.5);
            double v = p < duty ? 1 : -1;
            v += Blep(p, dt);
            double q = p - duty; if (q < 0) q += 1;
            v -= Blep(q, dt);
            x[i] = (float)v;
            p += dt;
            p -= Math.Floor(p);
        }
        return x;
    }

    public static float[] Triangle(double seconds, Func<double, double> hz)
    {
        var x = Buffer(Frames(seconds));
        double p = 0.25;
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = (float)(4 * Math.Abs(p - 0.5) - 1);
            p += hz(Seconds(i)) / Rate;
            p -= Math.Floor(p);
        }
        return x;
    }

    static double Blep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>A bell or struck-metal tone: inharmonic partials, each with its own decay.</summary>
    public static float[] Bell(double seconds, double hz, double decay, params (double Ratio, double Gain)[] partials)
    {
        var x = Buffer(Frames(seconds));
        if (partials.Length == 0) partials = [(1, 1), (2.76, 0.45), (5.4, 0.25), (8.93, 0.12)];
        foreach (var (ratio, gain) in partials)
        {
            double f = hz * ratio, tau = decay / Math.Sqrt(ratio);
            if (f >= Rate / 2) continue;
            Phasor(x, 2 * Math.PI * f / Rate, Math.Exp(-1.0 / (tau * Rate)), gain);
        }
        return x;
    }

    // ------------------------------------------------------------ noise

    public static float[] White(double seconds, SynthRandom rng)
    {
        var x = Buffer(Frames(seconds));
        for (int i = 0; i < x.Length; i++) x[i] = rng.Signed();
        return x;
    }

    /// <summary>Pink noise (−3 dB per octave), by Paul Kellet's economy filter.</summary>
    public static float[] Pink(double seconds, SynthRandom rng)
    {
        var x = Buffer(Frames(seconds));
        double b0 = 0, b1 = 0, b2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double w = rng.Signed();
            b0 = 0.99765 * b0 + w * 0.0990460;
            b1 = 0.96300 * b1 + w * 0.2965164;
            b2 = 0.57000 * b2 + w * 1.0526913;
            x[i] = (float)((b0 + b1 + b2 + w * 0.1848) * 0.2);
        }
        return x;
    }

    /// <summary>Brown (red) noise: integrated white noise, a deep rumble.</summary>
    public static float[] Brown(double seconds, SynthRandom rng)
    {
        var x = Buffer(Frames(seconds));
        double v = 0;
        for (int i = 0; i < x.Length; i++)
        {
            v = (v + rng.Signed() * 0.02) * 0.998;
            x[i] = (float)(v * 3.5);
        }
        return x;
    }

    /// <summary>Sparse impulses at a (possibly changing) mean rate, each of random height: crackle, friction.</summary>
    public static float[] Impulses(double seconds, Func<double, double> perSecond, SynthRandom rng, float jitter = 0.5f)
    {
        var x = Buffer(Frames(seconds));
        double next = 0;
        while (true)
        {
            double rate = Math.Max(0.1, perSecond(next));
            next += (1.0 / rate) * (1 + jitter * rng.Signed());
            int i = Frames(next);
            if (i >= x.Length) break;
            x[i] += rng.Range(0.4f, 1f) * (rng.Next() < 0.5f ? -1 : 1);
        }
        return x;
    }

    // ------------------------------------------------------------ envelopes

    /// <summary>A piecewise-linear envelope through (time, level) points; held after the last point.</summary>
    public static float[] Envelope(double seconds, params (double T, double V)[] points)
    {
        var x = Buffer(Frames(seconds));
        int k = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = Seconds(i);
            while (k < points.Length - 1 && t >= points[k + 1].T) k++;
            if (points.Length == 0) x[i] = 1;
            else if (k >= points.Length - 1 || t <= points[0].T) x[i] = (float)(t <= points[0].T ? points[0].V : points[^1].V);
            else
            {
                var (t0, v0) = points[k]; var (t1, v1) = points[k + 1];
                x[i] = (float)(v0 + (v1 - v0) * (t - t0) / Math.Max(1e-9, t1 - t0));
            }
        }
        return x;
    }

    /// <summary>Attack then exponential decay (time constant <paramref name="tau"/>): hits, plucks, clicks.</summary>
    public static float[] Percussive(double seconds, double attack, double tau)
    {
        var x = Buffer(Frames(seconds));
        for (int i = 0; i < x.Length; i++)
        {
            double t = Seconds(i);
            x[i] = (float)(t < attack ? t / attack : Math.Exp(-(t - attack) / tau));
        }
        return x;
    }

    /// <summary>Attack, decay to sustain, hold, release; the total is <paramref name="seconds"/>.</summary>
    public static float[] Adsr(double seconds, double a, double d, double s, double r)
    {
        double hold = Math.Max(a + d, seconds - r);
        return Envelope(seconds, (0, 0), (a, 1), (a + d, s), (hold, s), (seconds, 0));
    }

    // ------------------------------------------------------------ filters

    /// <summary>RBJ biquad with a cut-off that may move over time (coefficients refreshed every 16 samples).</summary>
    public static float[] Filter(float[] x, FilterKind kind, Func<double, double> hz, double q = 0.707, double gainDb = 0) =>
        Filter(x, kind, hz, double.NaN, q, gainDb);

    /// <summary>The biquad at a fixed cut-off: the coefficients are worked out once.</summary>
    static float[] Filter(float[] x, FilterKind kind, double hz, double q = 0.707) => Filter(x, kind, null, hz, q, 0);

    static void Coefficients(FilterKind kind, double hz, double q, double gainDb, out double b0, out double b1, out double b2, out double a1, out double a2)
    {
        double f = Math.Clamp(hz, 10, Rate * 0.45);
        double w = 2 * Math.PI * f / Rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double a0;
        switch (kind)
        {
            case FilterKind.LowPass: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0; a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha; break;
            case FilterKind.HighPass: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0; a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha; break;
            case FilterKind.BandPass: b0 = alpha; b1 = 0; b2 = -alpha; a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha; break;
            default:
                double A = Math.Pow(10, gainDb / 40);
                b0 = 1 + alpha * A; b1 = -2 * cos; b2 = 1 - alpha * A; a0 = 1 + alpha / A; a1 = -2 * cos; a2 = 1 - alpha / A; break;
        }
        b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
    }

    static float[] Filter(float[] x, FilterKind kind, Func<double, double>? moving, double fixedHz, double q, double gainDb)
    {
        Filter(x.AsSpan(), kind, moving, fixedHz, q, gainDb);
        return x;
    }

    static void Filter(Span<float> x, FilterKind kind, Func<double, double>? moving, double fixedHz, double q, double gainDb)
    {
        double b0 = 0, b1 = 0, b2 = 0, a1 = 0, a2 = 0, z1 = 0, z2 = 0;
        if (moving == null) Coefficients(kind, fixedHz, q, gainDb, out b0, out b1, out b2, out a1, out a2);
        for (int i = 0; i < x.Length; i++)
        {
            if (moving != null && (i & 15) == 0) Coefficients(kind, moving(Seconds(i)), q, gainDb, out b0, out b1, out b2, out a1, out a2);
            double v = x[i];
            double y = b0 * v + z1;
            z1 = b1 * v - a1 * y + z2;
            z2 = b2 * v - a2 * y;
            x[i] = (float)y;
        }
    }

    public static float[] LowPass(float[] x, double hz, double q = 0.707) => Filter(x, FilterKind.LowPass, hz, q);
    public static float[] HighPass(float[] x, double hz, double q = 0.707) => Filter(x, FilterKind.HighPass, hz, q);
    public static float[] BandPass(float[] x, double hz, double q) => Filter(x, FilterKind.BandPass, hz, q);

    /// <summary>A bank of resonances (centre Hz, Q, gain) summed: the body of wood or metal, vocal formants.</summary>
    public static float[] Resonate(float[] x, params (double Hz, double Q, double Gain)[] modes)
    {
        var sum = Buffer(x.Length);
        // One pooled copy of the input is filtered per mode in turn (the same numbers as a fresh copy each).
        var copy = System.Buffers.ArrayPool<float>.Shared.Rent(x.Length);
        var band = copy.AsSpan(0, x.Length);
        foreach (var (hz, q, gain) in modes)
        {
            x.AsSpan().CopyTo(band);
            Filter(band, FilterKind.BandPass, null, hz, q, 0);
            float g = (float)gain;
            for (int i = 0; i < sum.Length; i++) sum[i] += band[i] * g;
        }
        System.Buffers.ArrayPool<float>.Shared.Return(copy);
        return sum;
    }

    /// <summary>Formant filter: three band-passes whose centres follow functions of time (a voice's vowels).</summary>
    public static float[] Formants(float[] x, Func<double, (double F1, double F2, double F3)> f, double q = 8)
    {
        var a = Filter((float[])x.Clone(), FilterKind.BandPass, t => f(t).F1, q);
        var b = Filter((float[])x.Clone(), FilterKind.BandPass, t => f(t).F2, q * 1.3);
        var c = Filter((float[])x.Clone(), FilterKind.BandPass, t => f(t).F3, q * 1.6);
        for (int i = 0; i < x.Length; i++) a[i] = a[i] + 0.6f * b[i] + 0.3f * c[i];
        return a;
    }

    // ------------------------------------------------------------ effects

    /// <summary>Soft saturation: tanh(drive × x), normalised so full scale stays full scale.</summary>
    public static float[] Saturate(float[] x, float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < x.Length; i++) x[i] = MathF.Tanh(x[i] * drive) * norm;
        return x;
    }

    /// <summary>Reads the buffer at a speed that varies over time (wow and flutter, pitch bends); the length is kept.</summary>
    public static float[] Warp(float[] x, Func<double, double> speed)
    {
        var y = Buffer(x.Length);
        double p = 0;
        for (int i = 0; i < y.Length; i++)
        {
            int i0 = (int)p;
            if (i0 >= x.Length - 1) break;
            float f = (float)(p - i0);
            y[i] = x[i0] + (x[i0 + 1] - x[i0]) * f;
            p += Math.Max(0, speed(Seconds(i)));
        }
        return y;
    }

    /// <summary>Feedback echo: copies after <paramref name="delay"/> seconds, each <paramref name="feedback"/> quieter.</summary>
    public static float[] Echo(float[] x, double delay, float feedback, float wet)
    {
        int d = Math.Max(1, Frames(delay));
        var y = (float[])x.Clone();
        for (int i = d; i < y.Length; i++) y[i] += y[i - d] * feedback;
        for (int i = 0; i < x.Length; i++) y[i] = x[i] * (1 - wet) + y[i] * wet;
        return y;
    }

    /// <summary>A small Schroeder room (four combs, two all-passes); <paramref name="size"/> scales the delays, <paramref name="decay"/> the feedback.</summary>
    public static float[] Reverb(float[] x, float size, float decay, float wet, double tail = 0)
    {
        int n = x.Length + Frames(tail);
        // Without a tail the dry signal is read in place; the three combs summed into the first work in
        // pooled buffers. Clips are made a few at a time in the background, and every buffer of a long
        // clip is a large-object allocation that would otherwise bring on a full collection sooner.
        float[] input = x;
        if (n != x.Length)
        {
            input = System.Buffers.ArrayPool<float>.Shared.Rent(n);
            Array.Copy(x, input, x.Length);
            Array.Clear(input, x.Length, n - x.Length);
        }
        // The four combs are independent; long clips run them side by side and sum them in the same order.
        double[] combMs = [29.7, 37.1, 41.1, 43.7];
        var combs = new float[combMs.Length][];
        combs[0] = Buffer(n);
        for (int c = 1; c < combs.Length; c++) combs[c] = System.Buffers.ArrayPool<float>.Shared.Rent(n);
        void Comb(int c)
        {
            int d = Math.Max(1, Frames(combMs[c] * size / 1000));
            var buf = Buffer(d);
            var y = combs[c];
            int k = 0; float lp = 0;
            for (int i = 0; i < n; i++)
            {
                float o = buf[k];
                lp = o * 0.7f + lp * 0.3f; // a little damping: rooms lose their highs first
                buf[k] = input[i] + lp * decay;
                y[i] = o * 0.25f;
                if (++k == d) k = 0;
            }
        }
        if (n >= Rate) Parallel.For(0, combs.Length, Comb);
        else for (int c = 0; c < combs.Length; c++) Comb(c);
        var sum = combs[0];
        for (int c = 1; c < combs.Length; c++)
        {
            var y = combs[c];
            for (int i = 0; i < n; i++) sum[i] += y[i];
            System.Buffers.ArrayPool<float>.Shared.Return(y);
        }
        foreach (var ms in new[] { 5.0, 1.7 })
        {
            int d = Math.Max(1, Frames(ms * size / 1000));
            var buf = Buffer(d);
            int k = 0;
            for (int i = 0; i < n; i++)
            {
                float b = buf[k], v = sum[i];
                float o = -0.7f * v + b;
                buf[k] = v + 0.7f * o;
                sum[i] = o;
                if (++k == d) k = 0;
            }
        }
        for (int i = 0; i < n; i++) sum[i] = input[i] * (1 - wet) + sum[i] * wet;
        if (input != x) System.Buffers.ArrayPool<float>.Shared.Return(input);
        return sum;
    }

    // ------------------------------------------------------------ mixing

    public static float[] Silence(double seconds) => Buffer(Frames(seconds));

    /// <summary>Adds <paramref name="src"/> × gain into <paramref name="dst"/> starting at <paramref name="at"/> seconds (clipped to dst).</summary>
    public static float[] Add(float[] dst, float[] src, float gain = 1f, double at = 0)
    {
        int o = Frames(at);
        int n = Math.Min(src.Length, dst.Length - o);
        for (int i = 0; i < n; i++) dst[o + i] += src[i] * gain;
        return dst;
    }

    public static float[] Multiply(float[] x, float[] by)
    {
        int n = Math.Min(x.Length, by.Length);
        for (int i = 0; i < n; i++) x[i] *= by[i];
        for (int i = n; i < x.Length; i++) x[i] = 0;
        return x;
    }

    public static float[] Multiply(float[] x, Func<double, double> by)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= (float)by(Seconds(i));
        return x;
    }

    public static float[] Gain(float[] x, float g)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= g;
        return x;
    }

    public static float[] Concat(params float[][] parts)
    {
        var y = Buffer(parts.Sum(p => p.Length));
        int o = 0;
        foreach (var p in parts) { Array.Copy(p, 0, y, o, p.Length); o += p.Length; }
        return y;
    }

    /// <summary>Scales so the largest magnitude is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] x, float peak)
    {
        float m = 0;
        foreach (var v in x) m = MathF.Max(m, MathF.Abs(v));
        return m > 0 ? Gain(x, peak / m) : x;
    }

    /// <summary>Short fades at both ends so a clip never starts or stops on a step.</summary>
    public static float[] Fade(float[] x, double fadeIn, double fadeOut)
    {
        int a = Math.Min(x.Length, Frames(fadeIn)), b = Math.Min(x.Length, Frames(fadeOut));
        for (int i = 0; i < a; i++) x[i] *= (float)i / a;
        for (int i = 0; i < b; i++) x[x.Length - 1 - i] *= (float)i / b;
        return x;
    }

    /// <summary>
    /// Makes a seamless loop of <paramref name="seconds"/> from a longer buffer: the part past the loop
    /// length is cross-faded (equal power) into the beginning, so the end flows into the start.
    /// </summary>
    public static float[] Loop(float[] x, double seconds, double crossfade)
    {
        int n = Frames(seconds), c = Math.Min(Frames(crossfade), x.Length - n);
        var y = Buffer(n);
        Array.Copy(x, y, n);
        for (int i = 0; i < c; i++)
        {
            double t = (double)i / c;
            y[i] = (float)(x[n + i] * Math.Cos(t * Math.PI / 2) + x[i] * Math.Sin(t * Math.PI / 2));
        }
        return y;
    }

    /// <summary>Removes a DC offset (slow high-pass), which would otherwise thump at the clip's edges.</summary>
    public static float[] RemoveDc(float[] x) => HighPass(x, 20);

    public static AudioClip Clip(string name, float[] samples) => new(name, samples, Rate);
}
