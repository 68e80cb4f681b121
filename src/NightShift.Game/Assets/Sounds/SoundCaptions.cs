using NightShift.Host;

namespace NightShift.Game.Sounds;

/// <summary>
/// What each sound a player must react to says in words, by the sound's resource path. A caption may
/// add what the source's own object tells (the Geiger counter's rate). Music, the ambience and the
/// player's own interface sounds have none.
/// </summary>
public static class SoundCaptions
{
    static readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal)
    {
        [SoundPaths.Footstep] = "Heavy footsteps",
        [SoundPaths.LegCreak] = "Servos whine",
        [SoundPaths.VozezaGrowl] = "A low growl",
        [SoundPaths.VozezaPhase3] = "Growling under the trapdoor",
        [SoundPaths.VozezaPhase4] = "A metal shriek",
        [SoundPaths.VozezaFlash] = "The wolf sparks and yelps",
        [SoundPaths.RevadActivation1] = "Wings beating, far off",
        [SoundPaths.RevadActivation2] = "Talons scrape at a window",
        [SoundPaths.RevadActivation3] = "Something climbs in the window",
        [SoundPaths.RevadRetreat] = "Wings fly off",
        [SoundPaths.RevadFlash] = "The eagle screeches",
        [SoundPaths.KingVentilation] = "Something climbs in the vent",
        [SoundPaths.KingFlash] = "The King hisses",
        [SoundPaths.TrapdoorCreak1] = "The trapdoor creaks",
        [SoundPaths.TrapdoorCreak2] = "The trapdoor creaks",
        [SoundPaths.TrapdoorCreak3] = "The trapdoor creaks",
        [SoundPaths.GeigerClick] = "Geiger counter clicking",
        [SoundPaths.MonitorStatic] = "The monitor crackles",
        [SoundPaths.AnnouncerVoice] = "The announcer speaks",
        [SoundPaths.CreatureCue] = "A sting of music",
        [SoundPaths.TapePlayerMessage] = "A voice on the tape",
        [SoundPaths.Vhs("Tape 1")] = "A man's voice on a tape",
        [SoundPaths.Vhs("Tape 2")] = "A woman's voice on a tape",
        [SoundPaths.Vhs("Tape 3")] = "An old man's voice on a tape",
        [SoundPaths.Vhs("Tape 4")] = "A woman's voice on a tape",
        [SoundPaths.Vhs("Tape 5")] = "A man's voice on a tape",
        [SoundPaths.GuardLog] = "The night guard's recorded voice",
    };

    const string GeigerSlow = "Geiger counter clicking, slow", GeigerFast = "Geiger counter clicking, fast", GeigerFrantic = "Geiger counter clicking, frantic";

    /// <summary>The caption of a clip heard from <paramref name="source"/>, or null for a sound that has none.</summary>
    public static string? For(AudioClip clip, AudioSource source)
    {
        var path = SoundLibrary.PathOf(clip);
        if (path == null || !Texts.TryGetValue(path, out var text)) return null;
        // A creature's first showing says what it wants.
        if (path == SoundPaths.CreatureCue && source.GetComponent<CreatureCues>() is { current.Length: > 0 } cue) return cue.current;
        if (path == SoundPaths.GeigerClick && source.GetComponentInParent<GeigerCounter>() is GeigerCounter geiger)
            return geiger.clickRate >= 20f ? GeigerFrantic : geiger.clickRate >= 3f ? GeigerFast : GeigerSlow;
        return text;
    }

    public static IEnumerable<string> CaptionedPaths => Texts.Keys;
}
