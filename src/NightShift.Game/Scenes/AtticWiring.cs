using NightShift.Game.Art;
using NightShift.Host;

namespace NightShift.Game.Scenes;

public static partial class AtticScene
{
    /// <summary>Puts the game's components on the built level and connects them.</summary>
    static void Wire(SceneKit kit, Palette p, AtticParts parts)
    {
        var w = kit.World;
        w.CreateObject("Scene Transitions").AddComponent<SceneTransitionManager>();
        w.CreateObject("Achievements").AddComponent<AchievementHandler>();
        var viewer = kit.Empty("Viewer", AtticLayout.PlayerStart + new System.Numerics.Vector3(0, 1.6f, 0), yaw: AtticLayout.PlayerStartYaw);
        viewer.AddComponent<Camera>(c => { c.IsMain = true; c.FieldOfView = 75f; });
        viewer.AddComponent<AudioListener>();
        var lm = w.CreateObject("Level Manager").AddComponent<LevelManager>();
        lm.postProcessVolume = w.FindFirst<PostProcessVolume>();
        _ = p;
        _ = parts;
    }
}
