using static NightShift.Game.Sounds.Synth;

namespace NightShift.Game.Sounds;

/// <summary>The sting that marks a creature's first showing: a low, beating cluster that swells with a breath of noise and dies away.</summary>
public static class CueSounds
{
    public static float[] Sting(double len = 1.8, ulong seed = 77)
    {
        var rng = new SynthRandom(seed);
        var cluster = Add(Add(Sine(len, 55), Sine(len, 58.3), 0.9f), Saw(len, t => 110.0 * (1 + 0.012 * t)), 0.35f);
        cluster = Add(cluster, Sine(len, t => 233.1 - 6 * t), 0.3f);
        var air = BandPass(White(len, rng), 1300, 0.9);
        var x = Add(Normalize(LowPass(cluster, 900), 0.9f), Normalize(air, 0.4f));
        x = Multiply(x, Envelope(len, (0, 0), (0.08, 1), (0.5, 0.75), (len, 0)));
        x = Reverb(x, 0.6f, 0.5f, 0.3f);
        return Fade(Normalize(RemoveDc(x), 0.85f), 0.005, 0.05);
    }
}
