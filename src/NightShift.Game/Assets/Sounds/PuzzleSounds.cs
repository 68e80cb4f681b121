using static NightShift.Game.Sounds.Synth;

namespace NightShift.Game.Sounds;

/// <summary>The sounds of the puzzles: the wall's buttons, their verdicts and the impossible door.</summary>
public static class PuzzleSounds
{
    /// <summary>A heavy panel key: a metallic snap over a short thump.</summary>
    public static float[] KeyClick()
    {
        var rng = new SynthRandom(301);
        const double len = 0.12;
        var x = Multiply(BandPass(White(len, rng), 1500, 3), Percussive(len, 0.0003, 0.006));
        Add(x, Multiply(Bell(len, 2300, 0.02, (1, 1), (2.7, 0.4)), Percussive(len, 0.0003, 0.012)), 0.5f);
        Add(x, Multiply(Sine(len, t => 140 * Math.Exp(-t / 0.04) + 60), Percussive(len, 0.001, 0.02)), 0.8f);
        return Fade(Normalize(RemoveDc(x), 0.65f), 0.0005, 0.02);
    }

    /// <summary>The right order: a rising arpeggio of tubular bells over a warm drone.</summary>
    public static float[] OrderRight()
    {
        const double len = 2.2;
        var x = Silence(len);
        (double, double)[] tube = [(1, 1), (2.76, 0.35), (5.4, 0.12)];
        double[] notes = [392.0, 493.9, 587.3, 784.0];
        for (int i = 0; i < notes.Length; i++) Add(x, Bell(len - i * 0.14, notes[i], 0.7, tube), 0.3f, i * 0.14);
        Add(x, Multiply(LowPass(Saw(len, _ => 98), 500), Envelope(len, (0, 0), (0.5, 1), (1.6, 0.7), (len, 0))), 0.15f);
        x = Reverb(x, 1.2f, 0.55f, 0.25f);
        Array.Resize(ref x, Frames(len));
        return Fade(Normalize(x, 0.7f), 0.002, 0.25);
    }

    /// <summary>A wrong order: the screens die with a falling buzz and a relay's clack.</summary>
    public static float[] OrderWrong()
    {
        var rng = new SynthRandom(302);
        const double len = 0.9;
        var buzz = LowPass(Pulse(len, t => 180 - 90 * t / len, 0.3), 1100);
        Multiply(buzz, Envelope(len, (0, 0), (0.01, 1), (0.6, 0.5), (len, 0)));
        var x = Normalize(buzz, 0.6f);
        Add(x, Multiply(HighPass(White(len, rng), 2500), Percussive(len, 0.0005, 0.01)), 0.5f);
        Add(x, Multiply(Sine(len, 75), Percussive(len, 0.002, 0.06)), 0.5f, 0.02);
        return Fade(Normalize(RemoveDc(x), 0.65f), 0.001, 0.08);
    }

    /// <summary>The door that should not be there: a deep breath in, pulled backwards out of the wall, with a wooden groan.</summary>
    public static float[] DoorAppear()
    {
        var rng = new SynthRandom(303);
        const double len = 3.2;
        var x = Silence(len);
        var breath = Filter(Pink(len, rng), FilterKind.BandPass, t => 200 + 1800 * (t / len) * (t / len), 1.2);
        Add(x, Multiply(breath, Envelope(len, (0, 0), (2.4, 1), (2.6, 0.2), (len, 0))), 0.6f);
        foreach (var r in new[] { 1.0, 1.19, 1.5 })
            Add(x, Multiply(LowPass(Saw(len, t => 41 * r * (1 + 0.35 * t / len)), 600), Envelope(len, (0, 0), (2.4, 1), (len, 0))), 0.18f);
        var slips = Impulses(1.1, t => 30 + 40 * Math.Sin(Math.PI * t / 1.1), rng, 0.3f);
        var groan = Resonate(slips, (320, 20, 1), (610, 25, 0.6), (1180, 20, 0.3));
        Add(x, Multiply(groan, Envelope(1.1, (0, 0), (0.2, 1), (1.1, 0))), 0.35f, 2.1);
        x = Reverb(x, 1.6f, 0.6f, 0.3f);
        Array.Resize(ref x, Frames(len));
        return Fade(Normalize(RemoveDc(x), 0.8f), 0.01, 0.3);
    }
}
