/*
 * Checks that the player's position decides which rooms' renderers are enabled. Three rooms stand
 * in a row, each with one wall, and the rig is moved from room A to room C and then outside their
 * bounds. After two steps the test reads the renderers' Enabled flags.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Facility;

/// <summary>Only the rooms that can be seen from the player's room are drawn; walls and lights stay.</summary>
public class RoomVisibilityTests
{
    [Fact]
    public void In_a_room_only_it_and_the_rooms_it_sees_are_drawn_and_out_of_every_room_all_are()
    {
        MeshRenderer? a = null, b = null, c = null;
        Collider? wallOfC = null;
        var t = new GameTestWorld(level =>
        {
            var kit = level.Kit;
            var root = kit.Empty("Level", Vector3.Zero).Transform;
            MeshRenderer Room(string name, float x)
            {
                var r = kit.Empty(name, Vector3.Zero, root).Transform;
                // The wall stands at z = 3, outside its room's bounds (z -2 to 2), and belongs to
                // the room through its parent object, not through its position.
                return kit.Box(name + " Wall", new(x, 1.5f, 3f), new(2f, 3f, 0.2f), level.Palette.Plaster, r).GetComponent<MeshRenderer>()!;
            }
            a = Room("A", -6f); b = Room("B", 0f); c = Room("C", 6f);
            wallOfC = c.GetComponent<Collider>();
            // Entry names match the room objects under root. A and B list each other, while C
            // lists nobody, so standing in C must hide both.
            RoomVisibilityPart.Build(level,
            [
                new("A", Bounds.FromMinMax(new(-8, -1, -2), new(-4, 4, 2)), ["B"]),
                new("B", Bounds.FromMinMax(new(-2, -1, -2), new(2, 4, 2)), ["A"]),
                new("C", Bounds.FromMinMax(new(4, -1, -2), new(8, 4, 2)), []),
            ], root);
        }, GameTestWorld.Basics() with { Player = new RigStart(new Vector3(-6, 0, 0), 0f) });
        var rig = t.Level.Rig!;
        t.Step(2);
        Assert.True(a!.Enabled && b!.Enabled);
        Assert.False(c!.Enabled);
        Assert.True(wallOfC!.Enabled); // only drawing changes

        rig.Root.Transform.Position = new Vector3(6, 0, 0);
        t.Step(2);
        Assert.False(a.Enabled || b.Enabled);
        Assert.True(c.Enabled);

        rig.Root.Transform.Position = new Vector3(0, 0, 10); // in no room: a corridor
        t.Step(2);
        Assert.True(a.Enabled && b.Enabled && c.Enabled);
        Assert.Equal(0, t.Log.Count(LogLevel.Warning) + t.Log.Count(LogLevel.Error));
    }
}
