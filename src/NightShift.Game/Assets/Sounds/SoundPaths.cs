using NightShift.Host;

namespace NightShift.Game.Sounds;

/// <summary>Resource paths of the game's sounds, for scene builders: <c>Assets.Load&lt;AudioClip&gt;(SoundPaths.Footstep)</c>.</summary>
public static class SoundPaths
{
    // Vozeza, the wolf
    public const string Footstep = "Sounds/Vozeza/Footstep";
    public const string LegCreak = "Sounds/Vozeza/LegCreak";
    public const string VozezaGrowl = "Sounds/Vozeza/Growl";
    public const string VozezaPhase3 = "Sounds/Vozeza/Phase3";
    public const string VozezaPhase4 = "Sounds/Vozeza/Phase4";
    public const string VozezaFlash = "Sounds/Vozeza/Flash";
    public const string VozezaJumpscare = "Sounds/Vozeza/Jumpscare";

    // Revad, the eagle
    public const string RevadActivation1 = "Sounds/Revad/Activation1";
    public const string RevadActivation2 = "Sounds/Revad/Activation2";
    public const string RevadActivation3 = "Sounds/Revad/Activation3";
    public const string RevadRetreat = "Sounds/Revad/Retreat";
    public const string RevadFlash = "Sounds/Revad/Flash";
    public const string RevadJumpscare = "Sounds/Revad/Jumpscare";

    // Ruzu za Zore, the King
    public const string KingVentilation = "Sounds/King/Ventilation";
    public const string KingFlash = "Sounds/King/Flash";
    public const string KingJumpscare = "Sounds/King/Jumpscare";

    // The chaser: its scream, its steps and the buzz of its camera head
    public const string Scream = "Sounds/Screamer/Scream";
    public const string ChaserFootstep = "Sounds/Screamer/Footstep";
    public const string ChaserHum = "Sounds/Screamer/Hum";

    // Level
    public const string Ambience = "Sounds/Level/Ambience";
    public const string Victory = "Sounds/Level/Victory";
    public const string TrapdoorCreak1 = "Sounds/Trapdoor/Creak1";
    public const string TrapdoorCreak2 = "Sounds/Trapdoor/Creak2";
    public const string TrapdoorCreak3 = "Sounds/Trapdoor/Creak3";
    public const string CurtainOpen = "Sounds/Curtains/Open";
    public const string CurtainClose = "Sounds/Curtains/Close";
    public const string OrbDeposit = "Sounds/Orbs/Deposit";
    public const string PortalOpen = "Sounds/Portal/Open";
    public const string DoorAppear = "Sounds/Door/Appear";
    public const string PuzzleClick = "Sounds/Puzzle/Click";
    public const string PuzzleRight = "Sounds/Puzzle/Right";
    public const string PuzzleWrong = "Sounds/Puzzle/Wrong";

    // Tools
    public const string GeigerClick = "Sounds/Geiger/Click";
    public const string ScannerLoading = "Sounds/Scanner/Loading";
    public const string ScannerSuccess = "Sounds/Scanner/Success";
    public const string ScannerFailure = "Sounds/Scanner/Failure";
    public const string FlashlightSwitch = "Sounds/Flashlight/Switch";
    public const string FlashlightShake = "Sounds/Flashlight/Shake";
    public const string MonitorStatic = "Sounds/Monitor/Static";

    // Interface
    public const string UiClick = "Sounds/UI/Click";
    public const string UiHover = "Sounds/UI/Hover";

    // Tapes: a saved tape stores "Sounds/VHS/" + its clip's name, so each clip is named as its path ends.
    public const string VhsFolder = "Sounds/VHS/";
    public static readonly string[] VhsTapes = ["Tape 1", "Tape 2", "Tape 3", "Tape 4", "Tape 5"];
    public static string Vhs(string name) => VhsFolder + name;
    public const string TapeDeposit = "Sounds/Tapes/Deposit";
    /// <summary>The facility's night guard's last message, on his pocket recorder.</summary>
    public const string GuardLog = "Sounds/Facility/Guard Log";
    public const string TapePickup = "Sounds/Tapes/Pickup";
    public const string TapePlayerMessage = "Sounds/TapePlayer/Message";
    public const string TapeEject = "Sounds/TapePlayer/Eject";
    public const string AnnouncerVoice = "Sounds/Announcer/Voice";
    /// <summary>The sting of a creature's first showing; its caption is the cue's own words.</summary>
    public const string CreatureCue = "Sounds/Cues/Sting";

    public static IEnumerable<string> All => SoundLibrary.Builders.Keys;
}

/// <summary>Registers every game sound under its path; each clip is built on first use and then kept.</summary>
public static class SoundLibrary
{
    static readonly (string Path, Func<float[]> Build)[] builders =
    [
        (SoundPaths.Footstep, () => GameSounds.Footstep()),
        (SoundPaths.CreatureCue, () => CueSounds.Sting()),
        (SoundPaths.LegCreak, () => GameSounds.LegCreak()),
        (SoundPaths.VozezaGrowl, () => GameSounds.Growl()),
        (SoundPaths.VozezaPhase3, () => GameSounds.Growl(2.6, 60, 14)),
        (SoundPaths.VozezaPhase4, () => GameSounds.Shriek(2.4, 140, 260, (700, 1100, 2500), 0.3, 0.8, 15)),
        (SoundPaths.VozezaFlash, () => GameSounds.FlashHit(330, 16)),
        (SoundPaths.VozezaJumpscare, GameSounds.VozezaJumpscare),
        (SoundPaths.RevadActivation1, () => GameSounds.RevadActivation(1)),
        (SoundPaths.RevadActivation2, () => GameSounds.RevadActivation(2)),
        (SoundPaths.RevadActivation3, () => GameSounds.RevadActivation(3)),
        (SoundPaths.RevadRetreat, GameSounds.RevadRetreat),
        (SoundPaths.RevadFlash, () => GameSounds.FlashHit(900, 17)),
        (SoundPaths.RevadJumpscare, GameSounds.RevadJumpscare),
        (SoundPaths.KingVentilation, () => GameSounds.VentilationRumble()),
        (SoundPaths.KingFlash, () => GameSounds.FlashHit(180, 18)),
        (SoundPaths.KingJumpscare, GameSounds.KingJumpscare),
        (SoundPaths.Scream, GameSounds.Scream),
        (SoundPaths.ChaserFootstep, () => ChaserSounds.Footstep()),
        (SoundPaths.ChaserHum, () => ChaserSounds.Hum()),
        (SoundPaths.Ambience, GameSounds.DarkAmbience),
        (SoundPaths.Victory, GameSounds.VictoryTune),
        (SoundPaths.TrapdoorCreak1, () => GameSounds.WoodCreak(1.3, 31)),
        (SoundPaths.TrapdoorCreak2, () => GameSounds.WoodCreak(1.7, 32)),
        (SoundPaths.TrapdoorCreak3, () => GameSounds.WoodCreak(2.1, 33)),
        (SoundPaths.CurtainOpen, () => GameSounds.CurtainSwish(true, 41)),
        (SoundPaths.CurtainClose, () => GameSounds.CurtainSwish(false, 42)),
        (SoundPaths.OrbDeposit, GameSounds.OrbDeposit),
        (SoundPaths.PortalOpen, GameSounds.PortalOpen),
        (SoundPaths.DoorAppear, PuzzleSounds.DoorAppear),
        (SoundPaths.PuzzleClick, PuzzleSounds.KeyClick),
        (SoundPaths.PuzzleRight, PuzzleSounds.OrderRight),
        (SoundPaths.PuzzleWrong, PuzzleSounds.OrderWrong),
        (SoundPaths.GeigerClick, GameSounds.GeigerClick),
        (SoundPaths.ScannerLoading, GameSounds.LoadingHum),
        (SoundPaths.ScannerSuccess, GameSounds.SuccessChime),
        (SoundPaths.ScannerFailure, GameSounds.FailureChime),
        (SoundPaths.FlashlightSwitch, GameSounds.SwitchClick),
        (SoundPaths.FlashlightShake, GameSounds.Rattle),
        (SoundPaths.MonitorStatic, GameSounds.MonitorStatic),
        (SoundPaths.UiClick, () => GameSounds.ButtonClick()),
        (SoundPaths.UiHover, GameSounds.ButtonHover),
        (SoundPaths.Vhs("Tape 1"), () => GameSounds.TapeRecording(12, Speech.Man, 201)),
        (SoundPaths.Vhs("Tape 2"), () => GameSounds.TapeRecording(15, Speech.Woman, 202)),
        (SoundPaths.Vhs("Tape 3"), () => GameSounds.TapeRecording(10, Speech.OldMan, 203, 0.08f)),
        (SoundPaths.Vhs("Tape 4"), () => GameSounds.TapeRecording(13, Speech.Woman with { Pitch = 185 }, 204)),
        (SoundPaths.Vhs("Tape 5"), () => GameSounds.TapeRecording(11, Speech.Man with { Pitch = 125, Syllables = 5.2 }, 205, 0.07f)),
        (SoundPaths.TapeDeposit, GameSounds.Deposit),
        (SoundPaths.GuardLog, () => GameSounds.TapeRecording(14, Speech.Man with { Pitch = 116, Syllables = 4.6 }, 207, 0.06f)),
        (SoundPaths.TapePickup, GameSounds.Pickup),
        (SoundPaths.TapePlayerMessage, () => GameSounds.TapeRecording(32, Speech.Man with { Pitch = 100 }, 206, 0.04f)),
        (SoundPaths.TapeEject, GameSounds.Eject),
        (SoundPaths.AnnouncerVoice, GameSounds.AnnouncerVoice),
    ];

    internal static readonly Dictionary<string, Func<float[]>> Builders = builders.ToDictionary(b => b.Path, b => b.Build);

    /// <summary>Name of a clip: the last part of its path ("Sounds/VHS/Tape 1" → "Tape 1").</summary>
    public static string ClipName(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>Builds one clip now (tests and the listening check); null for an unknown path.</summary>
    public static AudioClip? Build(string path) =>
        Builders.TryGetValue(path, out var build) ? Synth.Clip(ClipName(path), build()) : null;

    // Clips are pure functions of their path and never change once made, so every world shares one copy:
    // a scene load (or a test's world) does not synthesise them again.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, AudioClip> shared = new(StringComparer.Ordinal);

    /// <summary>
    /// The one shared clip of a path, null for an unknown path. Its samples are made in the background
    /// from the moment it is first asked for (a scene asks while it is built), so a level never waits
    /// for its sounds while loading; one that plays before it is ready waits for it, and a clip no
    /// level asks for is never made.
    /// </summary>
    public static AudioClip? Shared(string path)
    {
        if (!Builders.TryGetValue(path, out var build)) return null;
        if (shared.TryGetValue(path, out var clip)) return clip;
        // The ambience plays from a level's first frame and takes longest to make: its length is known.
        int frames = path == SoundPaths.Ambience ? GameSounds.AmbienceFrames : 0;
        var made = new AudioClip(ClipName(path), build, Synth.Rate, sampleFrames: frames);
        clip = shared.GetOrAdd(path, made);
        if (clip == made)
        {
            pathsByClip[clip] = path;
            MakeSoon(clip);
        }
        return clip;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<AudioClip, string> pathsByClip = new(ReferenceEqualityComparer.Instance);

    /// <summary>The resource path a shared clip was made for; null for a clip made elsewhere (a test's, a tape's copy).</summary>
    public static string? PathOf(AudioClip clip) => pathsByClip.TryGetValue(clip, out var path) ? path : null;

    public static void Register(AssetRegistry assets)
    {
        foreach (var (path, _) in builders) assets.RegisterFactory(path, () => Shared(path)!);
        // Every level plays its ambience from its first frame, and it is the longest to make: start now.
        _ = Shared(SoundPaths.Ambience);
    }

    static readonly System.Collections.Concurrent.ConcurrentQueue<AudioClip> toMake = new();
    static readonly int maxMakers = Math.Max(1, Environment.ProcessorCount / 2); // the other half stays with the game
    static int makers;

    static void MakeSoon(AudioClip clip)
    {
        toMake.Enqueue(clip);
        if (TryJoinMakers()) ThreadPool.UnsafeQueueUserWorkItem(static _ => Make(), (object?)null, preferLocal: false);
    }

    static bool TryJoinMakers()
    {
        int n = Volatile.Read(ref makers);
        while (n < maxMakers)
        {
            int seen = Interlocked.CompareExchange(ref makers, n + 1, n);
            if (seen == n) return true;
            n = seen;
        }
        return false;
    }

    static void Make()
    {
        do
        {
            while (toMake.TryDequeue(out var clip)) _ = clip.Samples;
            Interlocked.Decrement(ref makers);
            // A clip queued while every maker was busy and this one was leaving is not left behind.
        } while (!toMake.IsEmpty && TryJoinMakers());
    }
}
