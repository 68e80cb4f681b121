using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// Where everything stands in the two puzzle test rooms. "11 Puzzle Room" (floor y = 0, x −4..4,
/// z −2..10): the player starts facing the portal at the far end; one memory orb rests on a high
/// plinth out of reach, three lie on a table, their pedestal stands by the portal. The portal leads
/// to "19 Puzzle Annex" (x −4..4, z −1..9): the button wall on its north wall, the impossible door in
/// its east wall, the repair bench on the west side. What each portal and door shows is built far
/// below the rooms.
/// </summary>
public static class PuzzleRoomLayout
{
    public const float WallHeight = 3.2f;

    // ---------------------------------------------------------------- 11 Puzzle Room

    public const float RoomMinX = -4f, RoomMaxX = 4f, RoomMinZ = -2f, RoomMaxZ = 10f;
    public static readonly RigStart RoomStart = new(Vector3.Zero, 0f);

    /// <summary>The tall plinth with the orb to pull: 6 m ahead of the start, on the right.</summary>
    public static readonly Vector3 FarPlinth = new(1.6f, 0f, 6f);
    public const float FarPlinthHeight = 1.3f;
    public static readonly Vector3 OrbTable = new(-2.4f, 0f, 2.2f);
    public const float TableHeight = 0.8f;
    const float OrbRest = MemoryOrbsPart.OrbSize / 2f + 0.005f;

    public static readonly MemoryOrbsSpots Orbs = new(
        Pedestal: new Vector3(1.9f, 0f, 7.9f),
        Orbs:
        [
            FarPlinth + new Vector3(0f, FarPlinthHeight + OrbRest, 0f),
            OrbTable + new Vector3(-0.25f, TableHeight + OrbRest, -0.15f),
            OrbTable + new Vector3(0f, TableHeight + OrbRest, 0.12f),
            OrbTable + new Vector3(0.25f, TableHeight + OrbRest, -0.1f),
        ]);

    /// <summary>What the portal shows: the annex's shell, rebuilt this far below the room.</summary>
    public static readonly Vector3 AnnexGlimpse = new(0f, -40f, 0f);

    public static readonly PortalSpot Portal = new(new Vector3(-0.4f, 0f, 9f), 0f, SceneIndex.PuzzleAnnex, AnnexGlimpse + AnnexStart.Floor, 0f);

    /// <summary>A physical button on a console by the start: it dims and brightens the room's lamps.</summary>
    public static readonly Vector3 LampConsole = new(-1.1f, 0f, 1.1f);
    public const float LampConsoleHeight = 1.0f;
    public const float LampBright = 2.6f, LampDim = 0.5f;
    public static readonly PushButtonSpot LampButton = new("Lamp Button", LampConsole + new Vector3(0f, LampConsoleHeight, 0f), Vector3.UnitY, PushButtonKind.Physical);

    public const string OrbsTask = "Deposit the four memory orbs";
    public static readonly TaskSpec[] RoomTasks = [new(OrbsTask, TaskCategory.Miscellaneous, 1, On: MemoryOrbsPart.ManagerName)];

    // ---------------------------------------------------------------- 19 Puzzle Annex

    public const float AnnexMinX = -4f, AnnexMaxX = 4f, AnnexMinZ = -1f, AnnexMaxZ = 9f;
    public static readonly RigStart AnnexStart = new(new Vector3(0f, 0f, 0.6f), 0f);

    public static readonly ButtonPuzzleSpots Puzzle = new(
        Row: new Vector3(-0.5f, 1.2f, AnnexMaxZ),
        Yaw: 0f,
        ButtonNames: ["Circle", "Triangle", "Square", "Cross"],
        CorrectOrder: ["Triangle", "Cross", "Circle", "Square"],
        PowerButton: new Vector3(0.95f, 1.2f, AnnexMaxZ));

    /// <summary>The order, scratched on a note beside the wall.</summary>
    public static readonly Vector3 HintNote = new(-2.1f, 1.45f, AnnexMaxZ - 0.02f);

    /// <summary>The repair bench: a stand-in for the scanner's repair, its physical button on the top.</summary>
    public static readonly Vector3 Bench = new(-2.7f, 0f, 4.6f);
    public const float BenchHeight = 0.85f;
    public static readonly PushButtonSpot BenchButton = new("Repair Bench Button", Bench + new Vector3(0.35f, BenchHeight, -0.25f), Vector3.UnitY, PushButtonKind.Physical, Size: 0.07f);
    public static readonly Vector3 BenchSpot = Bench + new Vector3(-0.1f, BenchHeight + 0.06f, 0.05f);

    public static readonly NonEuclideanDoorSpots Door = new(
        Doorway: new Vector3(AnnexMaxX, 0f, 4.6f),
        Yaw: 90f,
        Socket: new Vector3(3.15f, 0f, 2.9f),
        Debris:
        [
            new DebrisSpot(new Vector3(1.9f, 0.06f, 6.4f)),
            new DebrisSpot(new Vector3(2.6f, 0.06f, 7.2f)),
            new DebrisSpot(BenchSpot, Keystone: true),
            new DebrisSpot(new Vector3(1.2f, 0.06f, 7.6f)),
        ],
        Beyond: new Vector3(200f, -60f, 0f));

    public const string PowerTask = "Power the button wall", PuzzleTask = "Enter the order of the buttons", DoorTask = "Open the impossible door";
    public static readonly TaskSpec[] AnnexTasks =
    [
        new(PowerTask, TaskCategory.ActivatingDevices, 1, On: ButtonPuzzlePart.PowerButtonName),
        new(PuzzleTask, TaskCategory.ActivatingDevices, 2, On: ButtonPuzzlePart.ManagerName, DependsOn: [PowerTask]),
        new(DoorTask, TaskCategory.Repairing, 3, On: NonEuclideanDoorPart.ManagerName, DependsOn: [PuzzleTask]),
    ];
}
