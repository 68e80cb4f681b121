using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>A creature whose first showing gets a cue: its name, the paths of its sounds that mean it is coming, and what the cue says.</summary>
public sealed record CreatureCueSpot(string Creature, IReadOnlyList<string> Signs, string Caption);

/// <summary>
/// The first-showing cues of a level's creatures: one voice for the sting (moved to where the sign is
/// heard), the level's lamps to flicker, and the words for each creature.
/// </summary>
public static class CreatureCuePart
{
    /// <summary>The attic's three: what each first sound means for the player.</summary>
    public static readonly IReadOnlyList<CreatureCueSpot> Attic =
    [
        new("Vozeza", [SoundPaths.VozezaPhase3, SoundPaths.VozezaPhase4], "The wolf is coming up: hide, and stay hidden until he leaves"),
        new("Revad", [SoundPaths.RevadActivation1, SoundPaths.RevadActivation2], "The eagle is at a window: pull its curtain handle down"),
        new("Ruzu za Zore", [SoundPaths.KingVentilation], "Something climbs the vent: go up to the grille and flash it"),
    ];

    public static CreatureCues Build(Level level, IReadOnlyList<CreatureCueSpot> spots, LightManager? lights)
    {
        var o = level.World.CreateObject("Creature Cues");
        var voice = level.Kit.Source(o, null, 1f, spatial: true, minDistance: 2f, maxDistance: 30f);
        return o.AddComponent<CreatureCues>(c =>
        {
            c.voice = voice;
            c.sting = level.Sound(SoundPaths.CreatureCue);
            c.lights = lights;
            foreach (var spot in spots)
                c.cues.Add(new CreatureCues.Cue
                {
                    creature = spot.Creature,
                    caption = spot.Caption,
                    signs = spot.Signs.Select(level.Sound).OfType<AudioClip>().ToList(),
                });
        });
    }
}
