using NightShift.Host;
using static NightShift.Game.Sounds.Synth;

namespace NightShift.Game.Sounds;

/// <summary>The game's sounds, each built from the synthesis toolkit with its own fixed seed.</summary>
public static class GameSounds
{
    // ================================================================ creatures

    /// <summary>A heavy animatronic foot landing: a low thud, the knock of the impact and a short metal clank.</summary>
    public static float[] Footstep(ulong seed = 11)
    {
        var rng = new SynthRandom(seed);
        const double len = 0.5;
        var x = Multiply(Sine(len, t => 45 + 75 * Math.Exp(-t / 0.03)), Percussive(len, 0.002, 0.08));
        var knock = Multiply(LowPass(White(len, rng), 700), Percussive(len, 0.001, 0.025));
        Add(x, knock, 0.7f);
        var clank = Multiply(Bell(len, 410, 0.09, (1, 1), (2.41, 0.6), (3.87, 0.4), (5.93, 0.25)), Percussive(len, 0.001, 0.05));
        Add(x, clank, 0.22f, 0.004);
        var grit = Multiply(HighPass(White(len, rng), 3000), Percussive(len, 0.0005, 0.008));
        Add(x, grit, 0.15f);
        x = Reverb(x, 0.6f, 0.45f, 0.18f);
        return Fade(Normalize(RemoveDc(x), 0.9f), 0.001, 0.05);
    }

    /// <summary>A leg lifting: a servo whine under a stick-slip metal creak.</summary>
    public static float[] LegCreak(ulong seed = 12)
    {
        var rng = new SynthRandom(seed);
        const double len = 0.6;
        var servo = Saw(len, t => 170 + 90 * Math.Sin(Math.PI * t / len) + 6 * Math.Sin(2 * Math.PI * 23 * t));
        servo = Multiply(BandPass(servo, 950, 2.5), Envelope(len, (0, 0), (0.08, 1), (0.45, 0.8), (len, 0)));
        var slips = Impulses(len, t => 45 + 60 * Math.Sin(Math.PI * t / len) + 20 * Math.Sin(2 * Math.PI * 4 * t), rng, 0.25f);
        var creak = Resonate(slips, (1250, 30, 1), (2330, 40, 0.7), (3720, 30, 0.4), (610, 15, 0.5));
        creak = Multiply(creak, Envelope(len, (0, 0), (0.05, 0.6), (0.25, 1), (0.5, 0.5), (len, 0)));
        var x = Add(Normalize(servo, 0.35f), Normalize(creak, 0.8f));
        return Fade(Normalize(RemoveDc(x), 0.7f), 0.005, 0.05);
    }

    /// <summary>A mechanical beast's growl: a rough low buzz through an "oaah" mouth, with rattling jaw and breath.</summary>
    public static float[] Growl(double len = 1.9, double pitch = 72, ulong seed = 13)
    {
        var rng = new SynthRandom(seed);
        double wander = 0;
        var jitter = Synth.Buffer(Frames(len));
        for (int i = 0; i < jitter.Length; i++) { wander = wander * 0.9997 + rng.Signed() * 0.002; jitter[i] = (float)wander; }
        double F(double t) => pitch * (1 + 0.25 * Math.Sin(Math.PI * t / len) + jitter[Math.Min(jitter.Length - 1, Frames(t))]);
        var src = Add(Saw(len, F), Pulse(len, t => F(t) / 2, 0.3), 0.6f);
        var rough = LowPass(White(len, rng), 28);
        Normalize(rough, 1f);
        for (int i = 0; i < src.Length; i++) src[i] *= 0.55f + 0.45f * rough[i];
        var mouth = Formants(src, t =>
        {
            double u = t / len;
            return (450 + 300 * Math.Sin(Math.PI * u), 820 + 350 * Math.Sin(Math.PI * u), 2400);
        }, 5);
        var breath = Multiply(BandPass(White(len, rng), 900, 1.2), _ => 0.3);
        var chest = LowPass((float[])src.Clone(), 220); // the body of the growl, below the mouth's resonances
        var x = Add(Add(Normalize(mouth, 0.9f), breath, 0.3f), Normalize(chest, 0.7f));
        x = Saturate(x, 2.5f);
        x = Multiply(x, Envelope(len, (0, 0), (0.18, 0.8), (len * 0.55, 1), (len, 0)));
        x = Reverb(x, 1.1f, 0.55f, 0.22f);
        return Fade(Normalize(RemoveDc(x), 0.85f), 0.01, 0.1);
    }

    /// <summary>
    /// A jumpscare shriek: a stack of detuned screaming voices that leap up in pitch, with wild
    /// vibrato, a noisy throat, a bass hit under the onset and hard saturation.
    /// </summary>
    public static float[] Shriek(double len, double startHz, double peakHz, (double, double, double) vowel, double grit, double bass, ulong seed)
    {
        var rng = new SynthRandom(seed);
        var voices = Synth.Buffer(Frames(len));
        double[] detune = [1, 1.013, 0.987, 1.5, 0.502];
        float[] gains = [1f, 0.8f, 0.8f, 0.35f, 0.5f];
        for (int v = 0; v < detune.Length; v++)
        {
            double d = detune[v], ph = rng.Next();
            Add(voices, Saw(len, t =>
            {
                double rise = startHz + (peakHz - startHz) * (1 - Math.Exp(-t / 0.09));
                double vib = 1 + (0.02 + 0.05 * t / len) * Math.Sin(2 * Math.PI * (6.5 + 3 * t) * t + ph * 6);
                double sag = 1 - 0.12 * Math.Max(0, t - len * 0.6) / len;
                return rise * vib * sag * d;
            }), gains[v]);
        }
        var (a, b, c) = vowel;
        // The mouth shapes the stack but lets its upper harmonics through: a scream is bright, not hissy.
        var throat = Add(Formants((float[])voices.Clone(), t => (a, b, c), 2.5), Normalize(voices, 0.25f));
        var noise = Multiply(LowPass(HighPass(White(len, rng), 1800), 7000), _ => grit);
        var x = Add(Normalize(throat, 0.8f), noise, 0.25f);
        x = Saturate(x, 4f);
        x = Multiply(x, Envelope(len, (0, 0), (0.012, 1), (len * 0.7, 0.85), (len, 0)));
        var hit = Multiply(Sine(len, t => 40 + 90 * Math.Exp(-t / 0.05)), Percussive(len, 0.003, 0.25));
        Add(x, hit, (float)bass);
        x = Reverb(x, 1.3f, 0.6f, 0.25f, 0.4);
        return Fade(Normalize(RemoveDc(x), 0.95f), 0.002, 0.15);
    }

    public static float[] VozezaJumpscare() => Shriek(1.8, 480, 880, (850, 1350, 2800), 0.5, 0.6, 21);
    public static float[] RevadJumpscare() => Shriek(1.6, 1500, 2500, (1000, 2200, 3300), 0.8, 0.4, 22);
    public static float[] KingJumpscare()
    {
        var roar = Shriek(2.2, 95, 150, (600, 1000, 2500), 0.4, 0.9, 23);
        var scream = Shriek(2.2, 700, 1150, (800, 1250, 2700), 0.5, 0.0, 24);
        return Normalize(Add(roar, scream, 0.55f), 0.95f);
    }
    public static float[] Scream() => Shriek(1.4, 650, 1000, (800, 1200, 2600), 0.35, 0.3, 25);

    /// <summary>An eagle's call: a harsh, wavering "kree-ah" high up, with a rasp.</summary>
    public static float[] Screech(double len, double hz, ulong seed)
    {
        var rng = new SynthRandom(seed);
        var wobble = LowPass(White(len, rng), 40);
        Normalize(wobble, 1f);
        var src = Saw(len, t => hz * (1 + 0.18 * Math.Sin(Math.PI * Math.Min(1, t / (len * 0.4)))
            - 0.25 * Math.Max(0, t - len * 0.5) / len + 0.04 * wobble[Math.Min(wobble.Length - 1, Frames(t))]));
        var x = Formants(src, t => (1100, 2400, 3500), 3);
        Add(x, Multiply(BandPass(White(len, rng), 3000, 1.5), _ => 0.25), 1f);
        x = Saturate(Normalize(x, 0.9f), 3f);
        x = Multiply(x, Envelope(len, (0, 0), (0.03, 1), (len * 0.35, 0.9), (len * 0.45, 0.5), (len * 0.55, 0.9), (len, 0)));
        x = Reverb(x, 1.4f, 0.55f, 0.25f, 0.3);
        return Fade(Normalize(RemoveDc(x), 0.85f), 0.003, 0.1);
    }

    /// <summary>Heavy wing beats: low, fast swells of air.</summary>
    public static float[] WingBeats(double len, int beats, ulong seed)
    {
        var rng = new SynthRandom(seed);
        var air = LowPass(Pink(len, rng), 700);
        double period = len / beats;
        Multiply(air, t =>
        {
            double u = (t % period) / period;
            return Math.Pow(Math.Sin(Math.PI * Math.Min(1, u * 1.6)), 3) * (1 - 0.5 * t / len);
        });
        return Normalize(air, 0.8f);
    }

    /// <summary>Revad stirs, phase by phase: wing beats and calls that grow closer and more excited.</summary>
    public static float[] RevadActivation(int phase)
    {
        double len = 1.6 + 0.4 * phase;
        var x = Normalize(WingBeats(len, 3 + phase, (ulong)(30 + phase)), 0.5f);
        var call = Screech(0.7 + 0.1 * phase, 1300 + 220 * phase, (ulong)(40 + phase));
        Add(x, call, 0.5f + 0.15f * phase, 0.3);
        if (phase >= 2) Add(x, Screech(0.5, 1700 + 200 * phase, (ulong)(50 + phase)), 0.6f, len - 0.7);
        return Fade(Normalize(x, 0.55f + 0.12f * phase), 0.01, 0.1);
    }

    /// <summary>Revad driven off: a startled call and wing beats flying away.</summary>
    public static float[] RevadRetreat()
    {
        var x = Screech(0.6, 1900, 61);
        x = Concat(x, Silence(1.4));
        Add(x, WingBeats(1.8, 6, 62), 0.6f, 0.2);
        return Fade(Normalize(x, 0.8f), 0.005, 0.3);
    }

    /// <summary>A creature caught in the flash: an electric zap and a hurt, rising yelp.</summary>
    public static float[] FlashHit(double yelpHz, ulong seed)
    {
        var rng = new SynthRandom(seed);
        const double len = 0.9;
        var zap = Multiply(Add(Pulse(len, t => 120 + 40 * Math.Sin(2 * Math.PI * 17 * t), 0.15), HighPass(White(len, rng), 2000), 0.6f),
            Percussive(len, 0.002, 0.12));
        var yelp = Multiply(Formants(Saw(len, t => yelpHz * (1 + 0.6 * Math.Min(1, t / 0.15)) * (1 - 0.3 * t)), _ => (800, 1500, 2800), 4),
            Envelope(len, (0, 0), (0.05, 0), (0.1, 1), (0.5, 0.6), (len, 0)));
        var x = Add(Normalize(zap, 0.6f), Normalize(Saturate(yelp, 2f), 0.7f));
        x = Reverb(x, 1f, 0.5f, 0.2f);
        return Fade(Normalize(RemoveDc(x), 0.85f), 0.002, 0.08);
    }

    /// <summary>
    /// The King in the ducts: a fan spinning up, air roaring, sheet metal rattling louder and louder and,
    /// at the end, heavy knocks as something forces its way through.
    /// </summary>
    public static float[] VentilationRumble(double len = 20)
    {
        var rng = new SynthRandom(71);
        var rumble = LowPass(Brown(len, rng), 140);
        Normalize(rumble, 1f);
        var motor = Saw(len, t => 38 + 14 * Math.Min(1, t / (len * 0.5)) + 0.8 * Math.Sin(2 * Math.PI * 0.3 * t));
        motor = LowPass(motor, 300);
        var air = Filter(Pink(len, rng), FilterKind.BandPass, t => 350 + 900 * (t / len) + 200 * Math.Sin(2 * Math.PI * 0.21 * t), 0.9);
        var rattle = Impulses(len, t => 8 + 30 * t / len, rng, 0.6f);
        rattle = Resonate(rattle, (180, 12, 1), (420, 18, 0.8), (760, 20, 0.6), (1330, 25, 0.4));
        Multiply(rattle, t => 0.2 + 0.8 * t / len);
        var x = Add(Add(Add(Gain(rumble, 0.7f), motor, 0.25f), Normalize(air, 0.35f)), Normalize(rattle, 0.45f));
        for (double at = len - 5; at < len - 0.8; at += 0.55 + 0.4 * rng.Next())
        {
            var bang = Multiply(Add(Sine(0.8, t => 60 + 50 * Math.Exp(-t / 0.04)), Bell(0.8, 230, 0.2, (1, 1), (2.3, 0.6), (3.9, 0.4)), 0.5f), Percussive(0.8, 0.002, 0.15));
            Add(x, bang, 0.9f, at);
        }
        x = Multiply(x, Envelope(len, (0, 0), (1.5, 0.5), (len - 5, 0.8), (len - 0.5, 1), (len, 0)));
        x = Reverb(x, 1.6f, 0.6f, 0.2f);
        return Fade(Normalize(RemoveDc(x), 0.9f), 0.05, 0.3);
    }

    // ================================================================ the building

    /// <summary>A wooden trapdoor hinge: stick-slip creaking through the resonances of a board, then it settles.</summary>
    public static float[] WoodCreak(double len, ulong seed)
    {
        var rng = new SynthRandom(seed);
        double a = rng.Range(1.5f, 3f), b = rng.Range(0f, 6f);
        double Rate(double t) => 18 + 55 * Math.Sin(Math.PI * t / len) * (0.7 + 0.3 * Math.Sin(a * t + b));
        var slips = Impulses(len, Rate, rng, 0.15f);
        var wood = LowPass(Resonate(slips, (210, 10, 1), (470, 14, 0.9), (880, 16, 0.7), (1620, 12, 0.5), (2900, 10, 0.2)), 4500);
        Multiply(wood, t => 0.3 + 0.7 * Math.Sin(Math.PI * t / len));
        var thump = Multiply(Add(Sine(0.4, t => 70 + 60 * Math.Exp(-t / 0.02)), LowPass(White(0.4, rng), 500), 0.5f), Percussive(0.4, 0.002, 0.06));
        var x = Concat(Normalize(wood, 0.8f), Silence(0));
        Add(x, thump, 0.6f, len - 0.4);
        x = Reverb(x, 0.9f, 0.5f, 0.2f);
        Array.Resize(ref x, Frames(len));
        return Fade(Normalize(RemoveDc(x), 0.8f), 0.01, 0.08);
    }

    /// <summary>A curtain drawn along its rail: a swelling rush of cloth and the rings ticking along.</summary>
    public static float[] CurtainSwish(bool open, ulong seed)
    {
        var rng = new SynthRandom(seed);
        const double len = 0.8;
        var cloth = Filter(White(len, rng), FilterKind.BandPass, t => open ? 500 + 3000 * t / len : 3500 - 2800 * t / len, 1.1);
        var flutter = LowPass(White(len, rng), 60);
        Normalize(flutter, 1f);
        for (int i = 0; i < cloth.Length; i++) cloth[i] *= 0.7f + 0.3f * flutter[i];
        Multiply(cloth, Envelope(len, (0, 0), (0.15, 1), (0.5, 0.8), (len, 0)));
        var rustle = Multiply(HighPass(White(len, rng), 5000), Envelope(len, (0, 0), (0.1, 0.4), (0.5, 0.3), (len, 0)));
        var x = Add(Normalize(cloth, 0.7f), rustle, 0.25f);
        for (int k = 0; k < 6; k++)
        {
            double at = 0.05 + 0.09 * k + 0.02 * rng.Next();
            var tick = Multiply(Bell(0.06, 2600 + 300 * rng.Next(), 0.012, (1, 1), (2.7, 0.5)), Percussive(0.06, 0.0005, 0.01));
            Add(x, tick, 0.12f, at);
        }
        return Fade(Normalize(RemoveDc(x), 0.6f), 0.01, 0.05);
    }

    /// <summary>One Geiger tube discharge: a sharp, dry tick.</summary>
    public static float[] GeigerClick()
    {
        var rng = new SynthRandom(81);
        const double len = 0.012;
        var x = Multiply(HighPass(White(len, rng), 1500), Percussive(len, 0.0001, 0.0007));
        Add(x, Multiply(Sine(len, 3300), Percussive(len, 0.0001, 0.0015)), 0.5f);
        x[0] += 0.8f;
        return Fade(Normalize(x, 0.8f), 0, 0.002);
    }

    /// <summary>The scanner at work: a soft electric hum with a slow pulse; a seamless 2-second loop (every part has whole cycles in it).</summary>
    public static float[] LoadingHum()
    {
        // Rendered for two loops; the second, after the filter has settled, is the clip.
        const double len = 4;
        var x = Sine(len, 220);
        Add(x, Sine(len, 440), 0.3f);
        Add(x, Sine(len, 660), 0.12f);
        Add(x, LowPass(Saw(len, _ => 110), 700), 0.15f);
        Multiply(x, t => 0.8 + 0.2 * Math.Sin(2 * Math.PI * 3 * t));
        return Normalize(Slice(x, 2, 2), 0.45f);
    }

    /// <summary>Success: two glassy chime notes going up a fifth.</summary>
    public static float[] SuccessChime()
    {
        const double len = 1.1;
        var x = Silence(len);
        (double, double)[] glass = [(1, 1), (2, 0.35), (3, 0.12), (4.2, 0.06)];
        Add(x, Bell(len, 1046.5, 0.3, glass), 0.6f);
        Add(x, Bell(len - 0.13, 1568, 0.35, glass), 0.6f, 0.13);
        x = Reverb(x, 1f, 0.5f, 0.2f);
        Array.Resize(ref x, Frames(len));
        return Fade(Normalize(x, 0.7f), 0.001, 0.1);
    }

    /// <summary>Failure: two dull, buzzing notes going down a tritone.</summary>
    public static float[] FailureChime()
    {
        const double len = 0.7;
        var x = Silence(len);
        foreach (var (hz, at) in new[] { (311.1, 0.0), (220.0, 0.2) })
        {
            var note = LowPass(Pulse(0.3, _ => hz, 0.4), 1400);
            Multiply(note, Adsr(0.3, 0.005, 0.05, 0.7, 0.08));
            Add(x, note, 0.5f, at);
        }
        return Fade(Normalize(x, 0.6f), 0.001, 0.05);
    }

    /// <summary>A panel button: a short plastic click with a little body.</summary>
    public static float[] ButtonClick(double tickHz = 2100, double body = 0.6, ulong seed = 91)
    {
        var rng = new SynthRandom(seed);
        const double len = 0.05;
        var x = Multiply(BandPass(White(len, rng), tickHz, 2), Percussive(len, 0.0002, 0.004));
        Add(x, Multiply(Sine(len, tickHz), Percussive(len, 0.0002, 0.006)), 0.4f);
        Add(x, Multiply(Sine(len, 190), Percussive(len, 0.0005, 0.01)), (float)body);
        return Fade(Normalize(RemoveDc(x), 0.6f), 0, 0.01);
    }

    public static float[] ButtonHover() => Gain(ButtonClick(3600, 0.1, 92), 0.5f);

    /// <summary>The flashlight's switch: a stiff double click.</summary>
    public static float[] SwitchClick()
    {
        var x = Concat(ButtonClick(1700, 0.8, 93), Silence(0.05));
        Add(x, ButtonClick(2600, 0.3, 94), 0.6f, 0.035);
        return Normalize(x, 0.7f);
    }

    /// <summary>The security monitor's picture breaking up: a burst of crackling static with a mains hum under it.</summary>
    public static float[] MonitorStatic()
    {
        var rng = new SynthRandom(96);
        const double len = 0.9;
        var x = BandPass(White(len, rng), 2400, 0.9);
        Multiply(x, t => 0.55 + 0.45 * Math.Abs(Math.Sin(2 * Math.PI * 13 * t)));
        Add(x, Sine(len, 100), 0.15f);
        return Fade(Normalize(x, 0.55f), 0.01, 0.15);
    }

    /// <summary>A shaken flashlight: batteries rattling in their tube.</summary>
    public static float[] Rattle()
    {
        var rng = new SynthRandom(95);
        const double len = 0.5;
        var hits = Impulses(len, t => 40 + 30 * Math.Sin(2 * Math.PI * 4 * t), rng, 0.6f);
        var x = Resonate(hits, (1900, 12, 1), (3100, 15, 0.6), (800, 8, 0.4));
        Multiply(x, t => Math.Abs(Math.Sin(2 * Math.PI * 4 * t)));
        return Fade(Normalize(x, 0.6f), 0.005, 0.05);
    }

    /// <summary>A tape dropped into the deposit box: a plastic clack, the mechanism sliding, a thunk and a soft two-note confirmation.</summary>
    public static float[] Deposit()
    {
        var rng = new SynthRandom(101);
        const double len = 1.4;
        var x = Silence(len);
        var clack = Add(Multiply(BandPass(White(0.1, rng), 1800, 3), Percussive(0.1, 0.0005, 0.012)), Multiply(Sine(0.1, 320), Percussive(0.1, 0.001, 0.02)), 0.5f);
        Add(x, clack, 0.7f);
        var slide = Multiply(Filter(White(0.35, rng), FilterKind.BandPass, t => 1200 - 1500 * t, 2), Envelope(0.35, (0, 0), (0.05, 1), (0.3, 0.6), (0.35, 0)));
        Add(x, slide, 0.35f, 0.08);
        var thunk = Multiply(Add(Sine(0.3, t => 90 + 80 * Math.Exp(-t / 0.015)), LowPass(White(0.3, rng), 600), 0.4f), Percussive(0.3, 0.001, 0.05));
        Add(x, thunk, 0.8f, 0.45);
        (double, double)[] soft = [(1, 1), (2, 0.2), (3, 0.05)];
        Add(x, Bell(0.6, 880, 0.18, soft), 0.25f, 0.75);
        Add(x, Bell(0.5, 1318.5, 0.18, soft), 0.25f, 0.88);
        x = Reverb(x, 0.8f, 0.45f, 0.15f);
        Array.Resize(ref x, Frames(len));
        return Fade(Normalize(RemoveDc(x), 0.75f), 0.001, 0.1);
    }

    /// <summary>A tape picked up: plastic knocking in the hand.</summary>
    public static float[] Pickup()
    {
        var rng = new SynthRandom(102);
        const double len = 0.25;
        var x = Silence(len);
        Add(x, Multiply(BandPass(White(0.08, rng), 1500, 2.5), Percussive(0.08, 0.0005, 0.01)), 0.8f);
        Add(x, Multiply(BandPass(White(0.08, rng), 2300, 3), Percussive(0.08, 0.0005, 0.008)), 0.5f, 0.07);
        return Fade(Normalize(x, 0.6f), 0, 0.02);
    }

    /// <summary>A cassette ejected: the spring-loaded door clacks open and the tape knocks out.</summary>
    public static float[] Eject()
    {
        var rng = new SynthRandom(103);
        const double len = 0.6;
        var x = Silence(len);
        Add(x, Multiply(BandPass(White(0.1, rng), 2200, 3), Percussive(0.1, 0.0005, 0.01)), 0.8f);
        Add(x, Multiply(Bell(0.3, 720, 0.05, (1, 1), (2.9, 0.5)), Percussive(0.3, 0.001, 0.04)), 0.3f, 0.01);
        Add(x, Multiply(Add(Sine(0.2, 150), BandPass(White(0.2, rng), 900, 2), 0.6f), Percussive(0.2, 0.001, 0.02)), 0.7f, 0.18);
        return Fade(Normalize(RemoveDc(x), 0.7f), 0, 0.05);
    }

    /// <summary>A memory orb taken by its socket: a glassy, shimmering chord with a breath of air.</summary>
    public static float[] OrbDeposit()
    {
        var rng = new SynthRandom(104);
        const double len = 1.6;
        var x = Silence(len);
        (double, double)[] glass = [(1, 1), (2.01, 0.3), (3.02, 0.1)];
        foreach (var (hz, at) in new[] { (659.3, 0.0), (830.6, 0.06), (987.8, 0.12) }) Add(x, Bell(len - at, hz, 0.5, glass), 0.3f, at);
        Add(x, Multiply(Filter(White(len, rng), FilterKind.BandPass, t => 400 + 2500 * t / len, 1.5), Envelope(len, (0, 0), (0.3, 1), (len, 0))), 0.12f);
        Multiply(x, t => 1 + 0.15 * Math.Sin(2 * Math.PI * 6 * t));
        x = Reverb(x, 1.3f, 0.6f, 0.3f);
        Array.Resize(ref x, Frames(len));
        return Fade(Normalize(x, 0.7f), 0.002, 0.2);
    }

    /// <summary>The portal door appears: a rising drone that swells into an airy chord.</summary>
    public static float[] PortalOpen()
    {
        var rng = new SynthRandom(105);
        const double len = 3;
        var x = Silence(len);
        foreach (var r in new[] { 1.0, 1.5, 2.0, 2.52 })
            Add(x, LowPass(Saw(len, t => 55 * r * (1 + 0.5 * t / len)), 1200), 0.25f);
        Add(x, Filter(Pink(len, rng), FilterKind.BandPass, t => 300 + 3000 * t / len, 2), 0.4f);
        Multiply(x, Envelope(len, (0, 0), (2.2, 1), (len, 0)));
        x = Reverb(x, 1.6f, 0.65f, 0.3f);
        Array.Resize(ref x, Frames(len));
        return Fade(Normalize(RemoveDc(x), 0.75f), 0.01, 0.3);
    }

    // ================================================================ music and atmosphere

    const double AmbienceLoopSeconds = 30;

    /// <summary>Length of the ambience loop in sample frames, known without making it.</summary>
    public static int AmbienceFrames => Frames(AmbienceLoopSeconds);

    /// <summary>
    /// The level's dark ambience, a seamless 30-second loop: a low detuned drone under a slowly
    /// breathing filter, a dissonant semitone pad, wind in the vents and distant metal groans.
    /// </summary>
    public static float[] DarkAmbience()
    {
        var rng = new SynthRandom(111);
        const double loop = AmbienceLoopSeconds, len = 34;
        // The layers are made side by side. Only the wind and the groans draw random numbers, the wind
        // first: the groans take theirs from a copy of the generator moved past the wind's draws.
        var groanRng = rng.Copy();
        groanRng.Skip(Frames(len));
        double[] groanAt = [4.0, 13.5, 22.0];
        var groanHz = Synth.Buffer(groanAt.Length);
        for (int g = 0; g < groanAt.Length; g++) groanHz[g] = 70 + 40 * groanRng.Next();
        float[] drone = [], detuned = [], sub = [], pad = [], wind = [];
        var groans = new (float[] Groan, float[] Creak)[groanAt.Length];
        void Groan(int g)
        {
            var groan = Multiply(Bell(4, groanHz[g], 1.6, (1, 1), (2.37, 0.6), (4.1, 0.3)), Envelope(4, (0, 0), (0.6, 1), (4, 0)));
            groans[g] = (Warp(groan, t => 1 - 0.04 * t), Gain(WoodCreak(1.5, (ulong)(groanAt[g] * 10)), 0.12f));
        }
        Parallel.Invoke(
            () => drone = Saw(len, _ => 55),
            () => detuned = Saw(len, _ => 55.27),
            () => sub = Sine(len, 27.5),
            () => pad = Swell(Add(Sine(len, 82.41), Sine(len, 87.31), 1f), 0.5, 0.5, 1 / 10.0),
            () =>
            {
                wind = Filter(Pink(len, rng), FilterKind.BandPass, t => 500 + 300 * Math.Sin(2 * Math.PI * t / 7.5) + 150 * Math.Sin(2 * Math.PI * t / 3), 1.6);
                Swell(wind, 0.5, 0.5, 1 / 6.0, 1);
            },
            () => Groan(0), () => Groan(1), () => Groan(2));
        drone = Filter(Add(drone, detuned, 1f), FilterKind.LowPass, t => 260 + 180 * Math.Sin(2 * Math.PI * t / 15), 1.2);
        Add(drone, sub, 0.6f);
        var x = Add(Add(Normalize(drone, 0.5f), Normalize(pad, 0.18f)), Normalize(wind, 0.3f));
        for (int g = 0; g < groans.Length; g++)
        {
            Add(x, groans[g].Groan, 0.18f, groanAt[g]);
            Add(x, groans[g].Creak, 1f, groanAt[g] + 1.8);
        }
        x = RemoveDc(Reverb(x, 1.8f, 0.7f, 0.35f));
        return Normalize(Loop(x, loop, 3), 0.55f);
    }

    /// <summary>A short bright victory tune: I–V–vi–IV in C at 120 bpm, lead, pad and bass; loops every 8 seconds.</summary>
    public static float[] VictoryTune()
    {
        const double beat = 0.5, loop = 8, len = 9;
        var x = Silence(len);
        static double Hz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);
        int[][] chords = [[60, 64, 67], [55, 59, 62], [57, 60, 64], [53, 57, 60]];
        for (int c = 0; c < 4; c++)
        {
            double at = c * 4 * beat;
            foreach (var m in chords[c])
            {
                var pad = LowPass(Add(Saw(2.1, _ => Hz(m)), Saw(2.1, _ => Hz(m) * 1.004), 1f), 1500);
                Add(x, Multiply(pad, Adsr(2.1, 0.05, 0.3, 0.6, 0.3)), 0.06f, at);
            }
            var bass = LowPass(Pulse(2, _ => Hz(chords[c][0] - 24), 0.5), 500);
            for (int b = 0; b < 4; b++) Add(x, Multiply(Slice(bass, b * beat, beat), Adsr(beat, 0.005, 0.1, 0.6, 0.08)), 0.25f, at + b * beat);
        }
        (int Note, double Beat, double Beats)[] melody =
        [
            (72, 0, 1), (76, 1, 1), (79, 2, 1.5), (76, 3.5, 0.5),
            (74, 4, 1), (79, 5, 1), (83, 6, 2),
            (81, 8, 1), (79, 9, 1), (76, 10, 1.5), (72, 11.5, 0.5),
            (77, 12, 1), (76, 13, 1), (74, 14, 1), (72, 15, 1),
        ];
        foreach (var (note, at, beats) in melody)
        {
            double d = beats * beat;
            var lead = Add(Triangle(d, _ => Hz(note)), Pulse(d, _ => Hz(note), 0.25), 0.25f);
            Multiply(lead, Adsr(d, 0.01, 0.1, 0.7, Math.Min(0.12, d * 0.4)));
            Add(x, lead, 0.3f, at * beat);
            Add(x, Bell(0.8, Hz(note + 12), 0.15, (1, 1), (2, 0.3), (3, 0.1)), 0.06f, at * beat);
        }
        x = Reverb(x, 1.1f, 0.5f, 0.2f);
        x = Loop(x, loop, 0.4);
        return Normalize(x, 0.7f);
    }

    static float[] Slice(float[] x, double from, double seconds)
    {
        var y = Synth.Buffer(Frames(seconds));
        Array.Copy(x, Math.Min(x.Length, Frames(from)), y, 0, Math.Max(0, Math.Min(y.Length, x.Length - Frames(from))));
        return y;
    }

    // ================================================================ recordings

    /// <summary>A found tape: a voice talking through the hiss, with the clunk of the machine starting.</summary>
    public static float[] TapeRecording(double seconds, Speech.Voice voice, ulong seed, float hiss = 0.05f)
    {
        var rng = new SynthRandom(seed);
        var talk = Speech.Talk(seconds, voice, rng);
        var x = Speech.OnTape(talk, rng, hiss);
        var clunk = Multiply(Add(Sine(0.15, 110), BandPass(White(0.15, rng), 1200, 2), 0.5f), Percussive(0.15, 0.001, 0.02));
        Add(x, clunk, 0.4f);
        return Normalize(x, 0.8f);
    }

    /// <summary>The facility's announcer: a level, machine-treated voice over a faint carrier tone.</summary>
    public static float[] AnnouncerVoice()
    {
        var rng = new SynthRandom(121);
        const double len = 14;
        var talk = Speech.Talk(len, Speech.Announcer, rng);
        HighPass(talk, 200);
        var carrier = Multiply(Sine(len, 1000), Envelope(len, (0, 0), (0.1, 1), (0.25, 0), (len, 0)));
        Add(talk, carrier, 0.25f);
        return Fade(Normalize(talk, 0.8f), 0.01, 0.1);
    }
}
