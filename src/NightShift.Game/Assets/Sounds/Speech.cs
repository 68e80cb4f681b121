namespace NightShift.Game.Sounds;

/// <summary>
/// Voice-like babble by formant synthesis: a glottal buzz whose pitch rises and falls in phrases,
/// shaped by moving vowel resonances into syllables and words, with hissy and bursty consonants.
/// No words are said; it reads as someone talking on a recording. <see cref="OnTape"/> then puts it
/// on an old tape: narrow band, wow and flutter, saturation, hiss and mains hum.
/// </summary>
public static class Speech
{
    // Vowel formants (Hz) of an adult voice: a, e, i, o, u, æ, ʌ.
    static readonly (double F1, double F2, double F3)[] Vowels =
    [
        (730, 1090, 2440), (530, 1840, 2480), (300, 2250, 3000), (570, 840, 2410),
        (330, 900, 2250), (660, 1720, 2410), (620, 1190, 2390),
    ];

    public sealed record Voice(double Pitch, double Formant = 1.0, double Syllables = 4.5, bool Robotic = false, double Breath = 0.06);

    public static readonly Voice Man = new(108);
    public static readonly Voice Woman = new(205, 1.17);
    public static readonly Voice OldMan = new(92, 0.96, 3.6, Breath: 0.12);
    public static readonly Voice Announcer = new(124, 1.03, 4.2, Robotic: true, Breath: 0.02);

    struct Syllable { public double Start, Length, Accent; public int Vowel, Consonant; }

    /// <summary><paramref name="seconds"/> of talk in phrases of words, with pauses.</summary>
    public static float[] Talk(double seconds, Voice voice, SynthRandom rng)
    {
        var syllables = new List<Syllable>();
        var phraseStarts = new List<(double Start, double End)>();
        double t = 0.25;
        while (t < seconds - 0.6)
        {
            double phraseStart = t;
            int words = 2 + rng.Int(5);
            for (int w = 0; w < words && t < seconds - 0.5; w++)
            {
                int count = 1 + rng.Int(3);
                for (int s = 0; s < count; s++)
                {
                    double len = rng.Range(0.7f, 1.3f) / voice.Syllables;
                    syllables.Add(new Syllable
                    {
                        Start = t, Length = len, Vowel = rng.Int(Vowels.Length),
                        Accent = s == 0 ? rng.Range(0.4f, 1f) : rng.Range(0f, 0.4f),
                        Consonant = rng.Int(5), // 0: none, 1-2: fricative, 3-4: plosive
                    });
                    t += len * 0.92;
                }
                t += rng.Range(0.04f, 0.16f);
            }
            phraseStarts.Add((phraseStart, t));
            t += rng.Range(0.35f, 0.9f);
        }

        int n = Synth.Frames(seconds);
        var amp = Synth.Buffer(n);
        var f1 = Synth.Buffer(n); var f2 = Synth.Buffer(n); var f3 = Synth.Buffer(n);
        var pitch = Synth.Buffer(n);
        var frication = Synth.Buffer(n);
        var fricHz = Synth.Buffer(n);
        var burst = Synth.Buffer(n);

        // Syllable envelopes and vowel targets, glided from one syllable to the next.
        for (int k = 0; k < syllables.Count; k++)
        {
            var s = syllables[k];
            var v = Vowels[s.Vowel];
            var next = k + 1 < syllables.Count ? Vowels[syllables[k + 1].Vowel] : v;
            int a = Synth.Frames(s.Start), b = Math.Min(n, Synth.Frames(s.Start + s.Length));
            for (int i = a; i < b; i++)
            {
                double u = (double)(i - a) / Math.Max(1, b - a);
                // Raised-cosine onset and release: a voice swells into a vowel rather than switching on.
                double on = u < 0.2 ? 0.5 - 0.5 * Math.Cos(Math.PI * u / 0.2) : 1;
                double off = u > 0.7 ? 0.5 + 0.5 * Math.Cos(Math.PI * (u - 0.7) / 0.3) : 1;
                double env = on * off * (0.75 + 0.25 * s.Accent);
                if (env > amp[i]) amp[i] = (float)env;
                double g = Math.Clamp((u - 0.6) / 0.4, 0, 1);
                f1[i] = (float)((v.F1 + (next.F1 - v.F1) * g) * voice.Formant);
                f2[i] = (float)((v.F2 + (next.F2 - v.F2) * g) * voice.Formant);
                f3[i] = (float)((v.F3 + (next.F3 - v.F3) * g) * voice.Formant);
            }
            if (s.Consonant is 1 or 2)
            {
                double hz = s.Consonant == 1 ? 5200 : 2900; // "s" and "sh"
                int len = Synth.Frames(rng.Range(0.05f, 0.11f));
                for (int i = 0; i < len; i++)
                {
                    int j = a - len / 2 + i;
                    if (j < 0 || j >= n) continue;
                    frication[j] = Math.Max(frication[j], (float)Math.Sin(Math.PI * i / len) * 0.55f);
                    fricHz[j] = (float)hz;
                }
            }
            else if (s.Consonant is 3 or 4)
            {
                int len = Synth.Frames(0.018);
                for (int i = 0; i < len && a + i < n; i++) burst[a + i] = (float)Math.Exp(-i / (double)(len / 4)) * 0.8f;
            }
        }
        // Where no syllable sets a vowel, hold the last one so the filters do not jump.
        float l1 = 600, l2 = 1200, l3 = 2500;
        for (int i = 0; i < n; i++)
        {
            if (f1[i] == 0) { f1[i] = l1; f2[i] = l2; f3[i] = l3; } else { l1 = f1[i]; l2 = f2[i]; l3 = f3[i]; }
            if (fricHz[i] == 0) fricHz[i] = 4000;
        }

        // Intonation: each phrase starts high and falls; accents lift the pitch; a little vibrato and jitter.
        var accentCurve = Synth.Buffer(n);
        foreach (var s in syllables)
        {
            int a = Synth.Frames(s.Start), b = Math.Min(n, Synth.Frames(s.Start + s.Length));
            for (int i = a; i < b; i++) accentCurve[i] = Math.Max(accentCurve[i], (float)(s.Accent * Math.Sin(Math.PI * (i - a) / Math.Max(1, b - a))));
        }
        double drift = 0;
        for (int i = 0; i < n; i++)
        {
            double time = Synth.Seconds(i), decl = 0;
            foreach (var (ps, pe) in phraseStarts)
                if (time >= ps && time < pe) { decl = (time - ps) / Math.Max(0.1, pe - ps); break; }
            drift = drift * 0.9995 + rng.Signed() * 0.0006;
            double p = voice.Pitch * (1.12 - 0.22 * decl + 0.2 * accentCurve[i]);
            if (voice.Robotic) p = voice.Pitch * (1 + 0.04 * accentCurve[i]);
            else p *= 1 + drift + 0.008 * Math.Sin(2 * Math.PI * 5.5 * time);
            pitch[i] = (float)p;
        }

        // Source: buzz (saw, gently low-passed like a glottis) plus breath.
        var buzz = Synth.Saw(seconds, time => pitch[Math.Min(n - 1, Synth.Frames(time))]);
        Synth.LowPass(buzz, voice.Robotic ? 3000 : 1800);
        var breath = Synth.White(seconds, rng);
        for (int i = 0; i < n; i++) buzz[i] += breath[i] * (float)voice.Breath;
        var vowel = Synth.Formants(buzz, time => { int i = Math.Min(n - 1, Synth.Frames(time)); return (f1[i], f2[i], f3[i]); }, 9);
        Synth.Multiply(vowel, amp);
        Synth.Normalize(vowel, 0.8f);

        var hiss = Synth.Filter(Synth.White(seconds, rng), FilterKind.BandPass, time => fricHz[Math.Min(n - 1, Synth.Frames(time))], 2.5);
        Synth.Multiply(hiss, frication);
        var pop = Synth.LowPass(Synth.White(seconds, rng), 2500);
        Synth.Multiply(pop, burst);
        Synth.Add(vowel, hiss, 0.5f);
        Synth.Add(vowel, pop, 0.6f);

        if (voice.Robotic)
        {
            // A machine's voice: ring-modulated shimmer and a short metallic comb.
            var ring = Synth.Sine(seconds, 37);
            for (int i = 0; i < n; i++) vowel[i] = vowel[i] * (0.75f + 0.25f * ring[i]);
            vowel = Synth.Echo(vowel, 0.0061, 0.55f, 0.45f);
        }
        return Synth.Normalize(vowel, 0.85f);
    }

    /// <summary>Puts a recording on an old tape: band-limited, wobbling, saturated, with hiss and hum.</summary>
    public static float[] OnTape(float[] x, SynthRandom rng, float hiss = 0.05f, double hum = 60)
    {
        double wowPhase = rng.Next();
        var y = Synth.Warp(x, t => 1 + 0.004 * Math.Sin(2 * Math.PI * (0.55 * t + wowPhase)) + 0.0015 * Math.Sin(2 * Math.PI * 7.3 * t));
        Synth.HighPass(y, 280);
        Synth.LowPass(y, 3600);
        Synth.LowPass(y, 4200);
        Synth.Saturate(Synth.Normalize(y, 0.8f), 1.6f);
        double seconds = Synth.Seconds(y.Length);
        var h = Synth.LowPass(Synth.HighPass(Synth.White(seconds, rng), 2200), 9000); // tape hiss stops where the tape's band does
        var rumble = Synth.LowPass(Synth.Pink(seconds, rng), 300);
        var mains = Synth.Sine(seconds, hum);
        var mains2 = Synth.Sine(seconds, hum * 2);
        for (int i = 0; i < y.Length; i++)
            y[i] = y[i] * 0.8f + h[i] * hiss + rumble[i] * hiss * 0.6f + mains[i] * 0.012f + mains2[i] * 0.006f;
        // A couple of drop-outs where the oxide is worn.
        for (int k = 0; k < 2; k++)
        {
            double at = rng.Range(0.2f, 0.9f) * seconds, len = rng.Range(0.05f, 0.15f);
            Synth.Multiply(y, t => t < at || t > at + len ? 1 : 0.35 + 0.65 * Math.Abs(Math.Cos(Math.PI * (t - at) / len)));
        }
        return Synth.Fade(y, 0.02, 0.05);
    }
}
