using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// The interface's sounds: the registry of named UI sounds that the level basics put in every scene,
/// and one pass after a scene is built that gives every button, slider and drop-down its pointer
/// sounds, so no menu or panel can be left silent by forgetting them.
/// </summary>
public static class UiSoundsPart
{
    public const string Click = "UI Click";
    public const string Hover = "UI Hover";

    public static AudioManager Build(Level level) =>
        level.World.CreateObject("Audio Manager").AddComponent<AudioManager>(m => m.sounds =
        [
            new Sound { name = Click, clip = level.Sound(SoundPaths.UiClick), volume = 0.6f },
            new Sound { name = Hover, clip = level.Sound(SoundPaths.UiHover), volume = 0.35f },
        ]);

    /// <summary>Gives every interactive element of the loaded scenes its pointer sounds (once).</summary>
    public static void AttachAll(GameWorld world)
    {
        foreach (var element in world.FindAll<UiElement>(includeInactive: true))
        {
            if (element is not (Button or Slider or Dropdown)) continue;
            if (element.GetComponent<UIAudio>() != null) continue;
            element.SceneObject.AddComponent<UIAudio>(a => { a.clickAudioName = Click; a.hoverEnterAudioName = Hover; });
        }
    }

    /// <summary>A scene builder followed by the pass above.</summary>
    public static SceneBuilder WithUiSounds(SceneBuilder build) => (world, scene) =>
    {
        build(world, scene);
        AttachAll(world);
    };
}
