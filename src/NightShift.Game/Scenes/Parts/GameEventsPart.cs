using System.Numerics;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// A scene's opening and its two spawn points: where the player starts in the dark, where the
/// classroom begins, and the light above the way in that pulses with the announcer's voice.
/// </summary>
public sealed record GameEventSpots(RigStart DarkArea, RigStart Classroom, Vector3 VoiceLight, Color VoiceLightColor, float VoiceLightRange);

/// <summary>The game manager of a scene's opening, and the triggers that send it its named events.</summary>
public static class GameEventsPart
{
    public sealed record Handles(GameManager Manager, SceneObject DarkArea, SceneObject Classroom, AudioSource Voice, Light VoiceLight);

    public static Handles Build(Level level, GameEventSpots spots)
    {
        var kit = level.Kit;
        var root = kit.Empty("Game Events", Vector3.Zero).Transform;
        SceneObject Spawn(string name, RigStart start) => kit.Empty(name, start.Floor, root, start.Yaw);
        var dark = Spawn("Spawn Point Dark Area", spots.DarkArea);
        var classroom = Spawn("Spawn Point Classroom", spots.Classroom);
        var light = kit.PointLight("Voice Light", spots.VoiceLight, spots.VoiceLightColor, 1f, spots.VoiceLightRange, root);
        var voice = kit.Source(light.SceneObject, null, 0.9f, minDistance: 2f, maxDistance: 30f);
        var manager = kit.Empty("Game Manager", Vector3.Zero, root).AddComponent<GameManager>(m =>
        {
            m.xrOrigin = level.Rig?.Origin;
            m.spawnPointDarkArea = dark;
            m.spawnPointClassroom = classroom;
            m.audioSource = voice;
            m.iaVoiceClip = level.Sound(SoundPaths.AnnouncerVoice);
            m.voiceLight = light;
        });
        return new Handles(manager, dark, classroom, voice, light);
    }

    /// <summary>A volume that sends <paramref name="eventName"/> to the manager when the player walks in.</summary>
    public static GameEventTrigger Trigger(Level level, GameManager manager, string name, string eventName, Vector3 center, Vector3 size)
    {
        var o = level.Kit.Empty(name, center);
        o.Layer = Layers.IgnoreRaycast;
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
        return o.AddComponent<GameEventTrigger>(t => { t.eventName = eventName; t.gameManager = manager; });
    }
}
