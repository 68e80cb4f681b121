using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>A volume under the level's floors that catches what falls out: its centre and size.</summary>
public sealed record ResetZoneSpot(Vector3 Center, Vector3 Size);

/// <summary>
/// The safety nets under a level: one trigger volume puts the listed items back where they stood,
/// another puts the player back where the rig started (with what he holds).
/// </summary>
public static class ResetZonePart
{
    public sealed record Handles(ItemResetZone Items, PlayerResetZone Player);

    public static Handles Build(Level level, ResetZoneSpot spot, IEnumerable<SceneObject> items, Transform? parent = null)
    {
        var itemZone = Volume(level, "Item Reset Zone", spot, parent).AddComponent<ItemResetZone>(z => z.resettablePrefabs = items.ToList());
        var player = Volume(level, "Player Reset Zone", spot, parent).AddComponent<PlayerResetZone>(z => z.xrOrigin = level.Rig?.Root);
        return new Handles(itemZone, player);
    }

    static SceneObject Volume(Level level, string name, ResetZoneSpot spot, Transform? parent)
    {
        var o = level.Kit.Empty(name, spot.Center, parent);
        // Rays, sight lines and the flashlight pass through it.
        o.Layer = Layers.IgnoreRaycast;
        o.AddComponent<BoxCollider>(c => { c.Size = spot.Size; c.IsTrigger = true; });
        return o;
    }
}
