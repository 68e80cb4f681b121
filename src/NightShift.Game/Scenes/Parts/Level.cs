using NightShift.Game.Art;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// A scene while it is being composed: the shorthands for building, the palette, and the parts the
/// level basics put in place, which later parts connect to (the rig's head for close-ups, the level
/// manager, the hands' velocity tracker, the post-processing volume).
/// </summary>
public sealed class Level
{
    public Level(GameWorld world)
    {
        World = world;
        Kit = new SceneKit(world);
    }

    public GameWorld World { get; }
    public SceneKit Kit { get; }
    public Palette Palette { get; } = new();

    public SceneTransitionManager? Transitions { get; internal set; }
    public AchievementHandler? Achievements { get; internal set; }
    public AudioManager? Sounds { get; internal set; }
    public PlayerRig? Rig { get; internal set; }
    /// <summary>The player's two hands, left then right, once the rig is built.</summary>
    public IReadOnlyList<HandsPart.Hand> Hands { get; internal set; } = [];
    public LevelManager? Manager { get; internal set; }
    public ControllerVelocity? Velocity { get; internal set; }
    public FadeScreen? Fade { get; internal set; }
    public PauseMenuManager? PauseMenu { get; internal set; }
    public CaptionSystem? Captions { get; internal set; }

    /// <summary>The level's global post-processing volume, once its lighting has made one.</summary>
    public PostProcessVolume? Volume { get; set; }

    /// <summary>A game sound by resource path; null (and a warning) for a path the registry does not know.</summary>
    public AudioClip? Sound(string path)
    {
        var clip = World.Assets.Load<AudioClip>(path);
        if (clip == null && World.Assets.Contains(path) == false && soundsMissing.Add(path) && World.Assets.Paths.Any())
            World.Log.Warning("Level: no sound registered under '" + path + "'.");
        return clip;
    }

    readonly HashSet<string> soundsMissing = new(StringComparer.Ordinal);
}
