using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>A room for drawing: its name (its geometry's root object is named so), the volume the head is in when in it, and the rooms seen from it.</summary>
public sealed record RoomView(string Name, Bounds Volume, IReadOnlyList<string> Sees);

/// <summary>Draws only the rooms that can be seen from the one the player is in (see <see cref="RoomVisibility"/>).</summary>
public static class RoomVisibilityPart
{
    /// <summary>Each room's geometry is the object named for it under <paramref name="root"/>.</summary>
    public static RoomVisibility? Build(Level level, IReadOnlyList<RoomView> views, Transform root)
    {
        if (level.Rig == null) return null;
        var rooms = new List<RoomVisibility.Room>();
        foreach (var v in views)
        {
            var geometry = root.Find(v.Name);
            if (geometry == null)
            {
                level.World.Log.Warning($"RoomVisibilityPart: the level has no room named '{v.Name}'; it is always drawn.");
                continue;
            }
            rooms.Add(new RoomVisibility.Room { name = v.Name, bounds = v.Volume, roots = [geometry.SceneObject], sees = v.Sees.ToList() });
        }
        return level.Kit.Empty("Room Visibility", default).AddComponent<RoomVisibility>(r =>
        {
            r.rooms = rooms;
            r.viewer = level.Rig.Head.Transform;
        });
    }
}
