using System.Numerics;
using NightShift.Game.Art;
using NightShift.Game.Sounds;
using NightShift.Host;
using static NightShift.Game.Scenes.PuzzleRoomLayout;

namespace NightShift.Game.Scenes;

/// <summary>
/// "19 Puzzle Annex", the portal's far side: the wall of buttons with their screens and the power
/// button, the note that gives the order away, the impossible door in the east wall, and the repair
/// bench whose physical button mends the piece lying on it.
/// </summary>
public static class PuzzleAnnexScene
{
    public static void Build(GameWorld world, Scene scene)
    {
        var level = new Level(world);
        var kit = level.Kit;
        BuildShell(level, Vector3.Zero);

        PuzzleRoomScene.BuildBasics(level, AnnexStart);
        var door = NonEuclideanDoorPart.Build(level, Door);
        var puzzle = ButtonPuzzlePart.Build(level, Puzzle, door.Manager);
        var tasks = TaskListPart.Build(level, AnnexTasks, PuzzleRoomScene.Hosts(door.Manager.SceneObject, puzzle.Manager.SceneObject, puzzle.Power.Root)).Tasks;
        ButtonPuzzlePart.UseTasks(puzzle, tasks[PuzzleTask], tasks[PowerTask]);

        var note = kit.Panel("Hint Note", HintNote, -Vector3.UnitZ, new Vector2(420, 300), 900f, new Color(0.82f, 0.78f, 0.62f, 1f));
        kit.Text(note, "Hint", HintText(Puzzle.CorrectOrder), Vector2.Zero, new Vector2(400, 280), 40, new Color(0.25f, 0.1f, 0.08f));

        BuildRepairBench(level, door);
    }

    /// <summary>The note's words: "first the …", "then the …" and "last the …", one button a line.</summary>
    static string HintText(IReadOnlyList<string> order) =>
        string.Join("\n", order.Select((name, i) => (i == 0 ? "first the " : i == order.Count - 1 ? "last the " : "then the ") + name.ToUpperInvariant()));

    /// <summary>
    /// The annex's walls, floor and lamps at an origin: the scene itself, or the glimpse the portal
    /// shows, which also gets still stand-ins for the button wall's screens and the door frame.
    /// </summary>
    public static void BuildShell(Level level, Vector3 origin, bool glimpse = false)
    {
        var kit = level.Kit;
        var p = level.Palette;
        var root = kit.Empty("Puzzle Annex", origin).Transform;
        PuzzleRoomScene.BuildRoom(kit, p, root, new Vector3(AnnexMinX, 0f, AnnexMinZ), new Vector3(AnnexMaxX, WallHeight, AnnexMaxZ), p.Floorboards, p.Plaster);
        kit.Box("Wainscot", new Vector3(0f, 0.5f, AnnexMaxZ - 0.02f), new Vector3(AnnexMaxX - AnnexMinX, 1f, 0.04f), p.DarkWood, root, solid: false);
        kit.PointLight("Annex Lamp", new Vector3(0f, WallHeight - 0.3f, 4f), new Color(1f, 0.82f, 0.6f), 2.6f, 10f, root);
        kit.PointLight("Wall Glow", new Vector3(0f, 1.8f, AnnexMaxZ - 1.2f), new Color(0.55f, 0.8f, 1f), 0.6f, 4f, root);
        kit.Shape("Annex Bulb", PrimitiveType.Sphere, new Vector3(0f, WallHeight - 0.25f, 4f), new Vector3(0.12f), p.LampGlow, root, solid: false);
        level.World.GetSystem<RenderWorld>().AmbientLight = new Color(0.2f, 0.19f, 0.2f);
        if (!glimpse) return;
        var row = Puzzle.Row;
        int n = Puzzle.ButtonNames.Count;
        kit.Box("Glimpse Panel", row + new Vector3(0f, ButtonPuzzlePart.ScreenRise / 2f, -0.01f), new Vector3(n * ButtonPuzzlePart.Spacing + 0.1f, ButtonPuzzlePart.ScreenRise + 0.42f, 0.02f), PuzzleLook.Bezel(), root, solid: false);
        for (int i = 0; i < n; i++)
        {
            var screen = row + new Vector3((i - (n - 1) / 2f) * ButtonPuzzlePart.Spacing, ButtonPuzzlePart.ScreenRise, -0.03f);
            var tint = ButtonPuzzlePart.Tints[i % ButtonPuzzlePart.Tints.Length];
            kit.Box("Glimpse Screen", screen, new Vector3(0.26f, 0.195f, 0.01f), PuzzleLook.ButtonCap((tint * 0.6f) with { A = 1f }), root, solid: false);
        }
        kit.Box("Glimpse Door Frame", new Vector3(AnnexMaxX - 0.06f, NonEuclideanDoorPart.OpeningSize.Y / 2f, Door.Doorway.Z), new Vector3(0.12f, NonEuclideanDoorPart.OpeningSize.Y + 0.1f, NonEuclideanDoorPart.OpeningSize.X + 0.24f), PuzzleLook.DoorFrame(), root, solid: false);
    }

    /// <summary>
    /// A stand-in for the scanner's repair: the physical button mends the debris piece lying on the
    /// bench (its corruption fades) and shows the door's empty frame, as a finished repair does.
    /// </summary>
    static void BuildRepairBench(Level level, NonEuclideanDoorPart.Handles door)
    {
        var kit = level.Kit;
        var p = level.Palette;
        var bench = kit.Empty("Repair Bench", Bench).Transform;
        kit.Box("Bench Top", new Vector3(0f, BenchHeight - 0.03f, 0f), new Vector3(1.2f, 0.06f, 0.7f), p.Wood, bench);
        foreach (var (dx, dz) in new[] { (-0.55f, -0.3f), (0.55f, -0.3f), (-0.55f, 0.3f), (0.55f, 0.3f) })
            kit.Box("Bench Leg", new Vector3(dx, (BenchHeight - 0.06f) / 2f, dz), new Vector3(0.06f, BenchHeight - 0.06f, 0.06f), p.Metal, bench);
        var source = kit.Source(bench.SceneObject, level.Sound(SoundPaths.ScannerSuccess), 0.8f);
        var button = PushButtonPart.Build(level, BenchButton, PuzzleLook.ButtonCap(new Color(0.3f, 1f, 0.4f)));
        var repaired = PuzzleLook.RepairedDebris();
        button.Physical!.onPress.AddListener(() =>
        {
            foreach (var piece in door.Debris)
            {
                if (!piece.Object.Exists() || !piece.Object.ActiveInHierarchy || piece.Model.SharedMaterial == repaired) continue;
                if (Vector3.Distance(piece.Object.Transform.Position, BenchSpot) > 0.45f) continue;
                piece.Model.SharedMaterial = repaired;
                source.Play();
                door.Manager.ActivateNonEuclideanDoorFrame();
            }
        });
    }
}
