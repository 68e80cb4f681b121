using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>The player rig every scene starts with, with the stored turn style applied.</summary>
public static class SceneRigs
{
    public static PlayerRig Player(GameWorld world, Vector3 floorPosition, float yaw)
    {
        var rig = PlayerRig.Build(world, floorPosition, yaw);
        // Rays pass through the player's own body: a flashlight held at the chest must reach what it points at.
        rig.Root.Layer = Layers.IgnoreRaycast;
        rig.Root.AddComponent<SetTurnTypeFromPlayerPref>(t => { t.snapTurn = rig.SnapTurn; t.continuousTurn = rig.ContinuousTurn; });
        return rig;
    }
}
