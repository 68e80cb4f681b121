using System.Numerics;
using NightShift.Game.Art;
using NightShift.Host;
using static NightShift.Game.Scenes.PuzzleRoomLayout;

namespace NightShift.Game.Scenes;

/// <summary>
/// "11 Puzzle Room", a test room: four memory orbs to gather (one of them pulled from its high
/// plinth with a flick of the hand), the body inventory to carry them, the pedestal that consumes
/// them and the portal they open, which leads to "19 Puzzle Annex". A physical button on the console
/// by the start dims the lamps.
/// </summary>
public static class PuzzleRoomScene
{
    public static void Build(GameWorld world, Scene scene)
    {
        var level = new Level(world);
        var kit = level.Kit;
        var p = level.Palette;
        var root = kit.Empty("Puzzle Room", Vector3.Zero).Transform;
        BuildRoom(kit, p, root, new Vector3(RoomMinX, 0f, RoomMinZ), new Vector3(RoomMaxX, WallHeight, RoomMaxZ), p.Concrete, p.Plaster);

        kit.Shape("Far Plinth", PrimitiveType.Cylinder, FarPlinth + new Vector3(0f, FarPlinthHeight / 2f, 0f), new Vector3(0.3f, FarPlinthHeight / 2f, 0.3f), PuzzleLook.PortalStone(), root);
        kit.Box("Orb Table", OrbTable + new Vector3(0f, TableHeight - 0.03f, 0f), new Vector3(1.1f, 0.06f, 0.7f), p.Wood, root);
        foreach (var (dx, dz) in new[] { (-0.5f, -0.3f), (0.5f, -0.3f), (-0.5f, 0.3f), (0.5f, 0.3f) })
            kit.Box("Table Leg", OrbTable + new Vector3(dx, (TableHeight - 0.06f) / 2f, dz), new Vector3(0.05f, TableHeight - 0.06f, 0.05f), p.Wood, root);
        kit.Box("Lamp Console", LampConsole + new Vector3(0f, (LampConsoleHeight - 0.02f) / 2f, 0f), new Vector3(0.4f, LampConsoleHeight - 0.02f, 0.3f), p.Metal, root);

        var lamps = new List<Light>
        {
            kit.PointLight("Lamp Near", new Vector3(0f, WallHeight - 0.3f, 1.5f), new Color(1f, 0.85f, 0.65f), LampBright, 10f, root),
            kit.PointLight("Lamp Far", new Vector3(0f, WallHeight - 0.3f, 7f), new Color(1f, 0.85f, 0.65f), LampBright, 10f, root),
        };
        foreach (var l in lamps)
            kit.Shape("Lamp Bulb", PrimitiveType.Sphere, l.Transform.Position + new Vector3(0f, 0.05f, 0f), new Vector3(0.12f), p.LampGlow, root, solid: false);
        var render = world.GetSystem<RenderWorld>();
        render.AmbientLight = new Color(0.2f, 0.19f, 0.2f);

        // What the portal shows, far below: the annex it leads to.
        PuzzleAnnexScene.BuildShell(level, AnnexGlimpse, glimpse: true);

        BuildBasics(level, RoomStart);
        var portal = PortalPart.Build(level, Portal);
        var orbs = MemoryOrbsPart.Build(level, Orbs, portal);
        var tasks = TaskListPart.Build(level, RoomTasks, Hosts(orbs.Manager.SceneObject)).Tasks;
        orbs.Manager.associatedTask = tasks[OrbsTask];

        var lampButton = PushButtonPart.Build(level, LampButton, PuzzleLook.ButtonCap(new Color(1f, 0.8f, 0.3f)));
        bool dim = false;
        lampButton.Physical!.onPress.AddListener(() =>
        {
            dim = !dim;
            foreach (var l in lamps) l.Intensity = dim ? LampDim : LampBright;
        });
    }

    /// <summary>What both puzzle rooms start with: the level basics without the clock, and the body inventory.</summary>
    internal static void BuildBasics(Level level, RigStart start)
    {
        LevelBasics.Build(level, new BasicsSpec
        {
            Player = start,
            HandVelocity = true,
            Run = new LevelRunSpec { UseClock = false },
            PauseMenu = true,
            Fade = true,
        });
        BodyInventoryPart.Build(level);
    }

    /// <summary>The objects a task list puts tasks on, by name.</summary>
    internal static IReadOnlyDictionary<string, SceneObject> Hosts(params SceneObject[] objects) => objects.ToDictionary(o => o.Name, StringComparer.Ordinal);

    /// <summary>A closed box room between two corners: floor, ceiling and four walls 0.2 m thick outside the corners.</summary>
    internal static Transform BuildRoom(SceneKit kit, Palette p, Transform parent, Vector3 min, Vector3 max, Material floor, Material walls)
    {
        const float t = 0.2f;
        var shell = kit.Empty("Shell", Vector3.Zero, parent).Transform;
        kit.Span("Floor", new(min.X - t, min.Y - t, min.Z - t), new(max.X + t, min.Y, max.Z + t), floor, shell);
        kit.Span("Ceiling", new(min.X - t, max.Y, min.Z - t), new(max.X + t, max.Y + t, max.Z + t), p.Concrete, shell);
        kit.Span("Wall West", new(min.X - t, min.Y, min.Z), new(min.X, max.Y, max.Z), walls, shell);
        kit.Span("Wall East", new(max.X, min.Y, min.Z), new(max.X + t, max.Y, max.Z), walls, shell);
        kit.Span("Wall South", new(min.X - t, min.Y, min.Z - t), new(max.X + t, max.Y, min.Z), walls, shell);
        kit.Span("Wall North", new(min.X - t, min.Y, max.Z), new(max.X + t, max.Y, max.Z + t), walls, shell);
        return shell;
    }
}
