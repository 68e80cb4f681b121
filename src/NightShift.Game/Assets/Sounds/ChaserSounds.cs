using static NightShift.Game.Sounds.Synth;

namespace NightShift.Game.Sounds;

/// <summary>The chaser's own sounds: hollow plastic footfalls with a dragging servo, and the buzz of its camera head.</summary>
public static class ChaserSounds
{
    /// <summary>A hollow plastic foot landing on concrete, a loose cable slapping after it, the knee servo's short whir.</summary>
    public static float[] Footstep(ulong seed = 71)
    {
        var rng = new SynthRandom(seed);
        const double len = 0.45;
        // The shell is hollow: a knock ringing in a few close modes, no deep thud.
        var knock = Multiply(LowPass(White(len, rng), 2500), Percussive(len, 0.0008, 0.012));
        var shell = Resonate(knock, (320, 12, 1), (540, 14, 0.7), (910, 18, 0.45));
        var x = Normalize(shell, 0.8f);
        var scuff = Multiply(BandPass(White(len, rng), 1400, 0.9), Envelope(len, (0, 0), (0.01, 0.5), (0.08, 0.2), (0.14, 0)));
        Add(x, scuff, 0.35f);
        var slap = Multiply(HighPass(White(len, rng), 1800), Percussive(len, 0.0005, 0.006));
        Add(x, slap, 0.3f, 0.07);
        var servo = Multiply(BandPass(Saw(len, t => 380 + 260 * t), 1200, 3), Envelope(len, (0, 0), (0.05, 0.4), (0.18, 0.25), (0.26, 0)));
        Add(x, servo, 0.25f, 0.03);
        x = Reverb(x, 0.5f, 0.4f, 0.15f);
        return Fade(Normalize(RemoveDc(x), 0.85f), 0.001, 0.05);
    }

    /// <summary>
    /// What the chaser sounds like when it stands still: a seamless loop of mains buzz through a bad
    /// speaker, the camera's focus motor hunting now and then, and a faint detuned whine.
    /// </summary>
    public static float[] Hum(ulong seed = 72)
    {
        var rng = new SynthRandom(seed);
        const double loop = 6, len = 7;
        var buzz = Add(Saw(len, _ => 100), Pulse(len, _ => 50, 0.2), 0.5f);
        buzz = Saturate(BandPass(buzz, 420, 1.2), 2f);
        var crackle = Multiply(HighPass(White(len, rng), 3000), Impulses(len, _ => 6, rng, 0.8f));
        var motor = Synth.Buffer(Frames(len));
        foreach (double at in new[] { 0.7, 2.9, 4.6 })
        {
            double dur = 0.35 + 0.3 * rng.Next();
            var whir = Multiply(BandPass(Saw(dur, t => 900 + 500 * Math.Sin(Math.PI * t / dur)), 1600, 4), Envelope(dur, (0, 0), (0.04, 1), (dur - 0.05, 0.8), (dur, 0)));
            Add(motor, whir, 1f, at);
        }
        var whine = Add(Sine(len, 3150), Sine(len, 3163), 0.8f);
        var x = Add(Add(Normalize(buzz, 0.6f), Normalize(crackle, 0.2f)), Normalize(motor, 0.35f));
        Add(x, Normalize(whine, 0.05f));
        return Normalize(Loop(RemoveDc(x), loop, len - loop), 0.6f);
    }
}
