/*
 * Builds the scanner workshop once, taking its positions from ScannerRoomLayout. Build makes one
 * root at the origin, so layout coordinates hold both as local positions under it and in the
 * world. The shell, furniture and lights hang from that root, then the shared parts add the
 * player's basics, the scanner, the targets and the tasks. The task list comes last because it
 * takes the objects the targets part returns.
 */
using System.Numerics;
using NightShift.Game.Art;
using NightShift.Host;
using static NightShift.Game.Scenes.ScannerRoomLayout;

namespace NightShift.Game.Scenes;

/// <summary>
/// "10 Scanner Room": a lit workshop where the scanner can be tried in all its modes. It keeps the
/// level's task list, so scanning, listening, copying data and repairing tick tasks off in order.
/// </summary>
public static class ScannerRoomScene
{
    public static void Build(GameWorld world, Scene scene)
    {
        var level = new Level(world);
        var kit = level.Kit;
        var p = level.Palette;
        var room = kit.Empty("Scanner Room", Vector3.Zero).Transform;
        BuildShell(kit, p, room);
        BuildFurniture(kit, p, room);
        BuildLighting(world, kit, room);

        LevelBasics.Build(level, new BasicsSpec { Player = PlayerStart, HandVelocity = true, PauseMenu = true, Fade = true });
        ScannerPart.Build(level, ScannerOnTable);
        var targets = ScannerTargetsPart.Build(level, Targets, room);
        // Tasks name their objects in On, such as "Old Terminal", so these names must stay equal
        // to the prop names in Targets.
        TaskListPart.Build(level, Tasks, targets.Objects);
    }

    static void BuildShell(SceneKit kit, Palette p, Transform room)
    {
        const float t = 0.2f;
        // The slab lies below zero so that its top face is y = 0, the height the layout's floor
        // points use.
        kit.Span("Floor", new(MinX, -t, MinZ), new(MaxX, 0f, MaxZ), p.Concrete, room);
        kit.Span("Ceiling", new(MinX, Height, MinZ), new(MaxX, Height + t, MaxZ), p.Concrete, room);
        // North and south walls run t past the room, x -4.2 to 4.2, filling the corners; west and
        // east stop at MinZ and MaxZ, so walls don't overlap.
        kit.Span("Wall North", new(MinX - t, 0f, MaxZ), new(MaxX + t, Height, MaxZ + t), p.Plaster, room);
        kit.Span("Wall South", new(MinX - t, 0f, MinZ - t), new(MaxX + t, Height, MinZ), p.Plaster, room);
        kit.Span("Wall West", new(MinX - t, 0f, MinZ), new(MinX, Height, MaxZ), p.Plaster, room);
        kit.Span("Wall East", new(MaxX, 0f, MinZ), new(MaxX + t, Height, MaxZ), p.Plaster, room);
    }

    static void BuildFurniture(SceneKit kit, Palette p, Transform room)
    {
        Table(kit, p, room, "Scanner Table", TableCenter, TableSize, p.Wood);
        Table(kit, p, room, "Desk", DeskCenter, DeskSize, p.DarkWood);
        Table(kit, p, room, "Shelf", ShelfCenter, ShelfSize, p.Metal);
    }

    /// <summary>A top on four legs; its floor point is <paramref name="centre"/>.</summary>
    static void Table(SceneKit kit, Palette p, Transform room, string name, Vector3 centre, Vector3 size, Material top)
    {
        var o = kit.Empty(name, centre, room).Transform;
        kit.Box("Top", new(0f, size.Y - 0.03f, 0f), new(size.X, 0.06f, size.Z), top, o);
        // Legs end under the 0.06 top: a height of 0.78 gives legs of 0.72.
        float lx = size.X / 2f - 0.05f, lz = size.Z / 2f - 0.05f, lh = size.Y - 0.06f;
        // Bit 0 of i picks the x side and i < 2 the z side, giving four distinct corners.
        for (int i = 0; i < 4; i++)
            kit.Box("Leg", new((i % 2 == 0 ? -lx : lx), lh / 2f, (i < 2 ? -lz : lz)), new(0.05f, lh, 0.05f), p.Metal, o);
    }

    static void BuildLighting(GameWorld world, SceneKit kit, Transform room)
    {
        var render = world.GetSystem<RenderWorld>();
        render.AmbientLight = new Color(0.16f, 0.16f, 0.18f);
        kit.PointLight("Ceiling Lamp", Lamp, new Color(1f, 0.9f, 0.75f), 2.6f, 10f, room).SoftShadows = true;
        kit.PointLight("Work Light", new(0.5f, 2.2f, -0.8f), new Color(0.85f, 0.9f, 1f), 1.2f, 6f, room);
    }
}
