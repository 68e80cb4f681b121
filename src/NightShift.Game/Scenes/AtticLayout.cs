using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// Where everything stands in "3 Attic", and how its parts are tuned. The attic floor is at y = 0
/// (x 28..40, z −1..10); the facility floor where Vozeza patrols lies 3.2 m below. The player's
/// station faces the security desk (towards −Z), so that a creature placed at the jumpscare point
/// stands right in front of them: the player starts that far behind the point.
/// </summary>
public static class AtticLayout
{
    public const float AtticMinX = 28f, AtticMaxX = 40f, AtticMinZ = -1f, AtticMaxZ = 10f;
    public const float WallHeight = 2.9f;
    public const float FacilityY = -3.2f;
    public const float FacilityMinX = 22f, FacilityMaxX = 46f, FacilityMinZ = -8f, FacilityMaxZ = 16f;

    /// <summary>How far behind the jumpscare point the player stands at the start, looking at it.</summary>
    public const float JumpscareDistance = 1.2f;
    public static readonly Vector3 JumpscarePoint = AnimatronicCommon.JumpscarePoint;
    public static readonly RigStart PlayerStart = new(new Vector3(JumpscarePoint.X, 0f, JumpscarePoint.Z + JumpscareDistance), 180f);

    public static readonly Vector3 DeskCenter = new(33.7f, 0f, 3.0f);
    public static readonly Vector3 DeskSize = new(2.4f, 0.8f, 1.0f);

    public static readonly WindowSpot Window1 = new("Window 1", new(AtticMinX, 1.55f, 6.2f), Side: -1);
    public static readonly WindowSpot Window2 = new("Window 2", new(AtticMaxX, 1.55f, 6.2f), Side: 1);

    public static readonly Vector3 Trapdoor = new(30.5f, 0f, 8.3f);
    public static readonly Vector3 Grille = new(37.5f, 2.05f, AtticMaxZ);
    public static readonly VentilationSpot Ventilation = new(Grille, OpenLocalPosition: new(0, 0.5f, -0.42f), OpenLocalRotation: MathUtil.Euler(-100, 0, 0));

    /// <summary>Top of the steps below the grille: from here the player sees down the shaft.</summary>
    public static readonly Vector3 VentPlatform = new(37.5f, 0.75f, AtticMaxZ - 0.3f);
    public static readonly Vector3 ClosetCenter = new(29.1f, 0f, 0.2f);
    public static readonly Vector3 BackDesk = new(38.6f, 0f, 1.6f);
    /// <summary>The old shelf by the west wall; its boards' tops are at 0.42, 0.92, 1.42 and 1.92.</summary>
    public static readonly Vector3 WestShelf = new(28.35f, 0f, 3.4f);

    /// <summary>The clock on the south wall above the desk, the congratulations panel to its left.</summary>
    public static readonly ClockFaceSpot ClockFace = new(new(DeskCenter.X, 2.15f, AtticMinZ + 0.02f), Vector3.UnitZ, CongratulationsOffset: new(-1.9f, -0.1f, 0.01f));

    public static readonly ToolSpot FlashlightOnDesk = new(DeskCenter + new Vector3(0.75f, 0.88f, 0.3f), MathUtil.LookRotation(new Vector3(-0.3f, 0f, -1f)));
    public static readonly ToolSpot GeigerOnDesk = new(DeskCenter + new Vector3(-0.55f, 0.9f, 0.28f), MathUtil.Euler(0, 160, 0));

    /// <summary>The radioactive barrels by the vent: two painted ones on the platform's sides, one leaking inside the shaft.</summary>
    public static readonly RadiationSourceSpot[] RadiationSources =
    [
        new("Barrel", new(Grille.X + 1.3f, 0.45f, AtticMaxZ - 0.6f), 30f, GeigerCounter.RadiationType.Gamma),
        new("Barrel", new(Grille.X - 1.3f, 0.45f, AtticMaxZ - 0.6f), 30f, GeigerCounter.RadiationType.Beta),
        new("Leaking Barrel", new(Grille.X, FacilityY + 0.45f, AtticMaxZ + 0.8f), 900f, GeigerCounter.RadiationType.Gamma),
    ];

    /// <summary>How near the wolf comes to the player before the desk lamp and the facility bulb stutter.</summary>
    public const float VozezaNearLamps = 6f;

    /// <summary>
    /// The tapes hidden in the attic: on top of the wardrobe, on the west shelf, on the box pile by the
    /// east wall (two), and on the floor under the writing desk, seen from behind it. All five tapes of
    /// the game lie here until the other levels hide some of them.
    /// </summary>
    public static readonly TapeSpot[] Tapes =
    [
        TapeSpot.Flat("Orientation, Night Crew", ClosetCenter + new Vector3(-0.1f, 2.24f, 0.25f), yaw: 20f),
        TapeSpot.Flat("Maintenance Log 14", WestShelf + new Vector3(0f, 0.92f, 0.5f), yaw: 90f),
        TapeSpot.Flat("The Caretaker", new(39.2f, 1.2f, 8.8f), yaw: -30f),
        TapeSpot.Flat("Roof, Dusk", BackDesk + new Vector3(0.15f, 0f, -0.4f), yaw: 80f),
        TapeSpot.Flat("Last Shift", new(38.72f, 0.7f, 8.95f), yaw: 10f),
    ];

    /// <summary>The tape return box on the north end of the writing desk, its sign towards the room.</summary>
    public static readonly TapeDepositSpot TapeDeposit = new(BackDesk + new Vector3(0f, 0.93f, 0.62f), Yaw: 90f);

    /// <summary>The tape deck on the west shelf's third board, its buttons towards the room.</summary>
    public static readonly TapePlayerSpot TapeDeck = new(WestShelf + new Vector3(0.04f, 1.42f, -0.1f), Yaw: -90f);

    /// <summary>
    /// The easter eggs: the buried graveyard on the writing desk between the books and the tape box
    /// (flash it and the stones rise), a wolf plush on a roof beam above the wardrobe, a rubber duck on
    /// the shelf's top board.
    /// </summary>
    public static readonly EggSpot[] EasterEggs =
    [
        new(EasterEgg.AriseName, BackDesk + new Vector3(0.02f, 0.93f, 0.05f), Yaw: 90f),
        new("Wolf Plush", new(31.2f, WallHeight - 0.01f, AtticMinZ + 2.2f), Yaw: 160f),
        new("Rubber Duck", WestShelf + new Vector3(0f, 1.92f, -0.45f), Yaw: -90f),
    ];

    /// <summary>The places Vozeza cannot find the player in: centre and size of each zone.</summary>
    public static readonly (string Name, Vector3 Center, Vector3 Size)[] HidingZones =
    [
        ("UnderDesk", DeskCenter + new Vector3(0f, 0.38f, 0f), new(DeskSize.X - 0.3f, 0.76f, DeskSize.Z - 0.1f)),
        ("BehindDesk", new(39.5f, 0.6f, BackDesk.Z), new(0.9f, 1.2f, 2.0f)),
        ("Closet", ClosetCenter + new Vector3(0f, 0.6f, 0f), new(1.0f, 1.2f, 1.1f)),
    ];

    /// <summary>The monitor's screen just before its case, the camera buttons on the console tilted towards the seat.</summary>
    public static readonly SecurityOfficeSpots SecurityOffice = new(
        ScreenPosition: DeskCenter + new Vector3(0, 1.25f, -0.205f), ScreenFacing: Vector3.UnitZ,
        ConsolePosition: DeskCenter + new Vector3(0, 0.895f, 0.22f), ConsoleFacing: MathUtil.Rotate(MathUtil.Euler(-60, 0, 0), Vector3.UnitZ),
        Cameras:
        [
            new("ATC-01", "Attic - north corner", new(39.4f, 2.5f, 9.4f), new(32f, 0.5f, 3f), Sweep: true),
            new("HAL-02", "Facility hall", new(23f, FacilityY + 2.8f, 15f), new(34f, FacilityY, 4f), Sweep: true),
            new("VNT-03", "Ventilation shaft", new(Grille.X + 0.5f, 2.5f, AtticMaxZ + 0.4f), new(Grille.X, FacilityY, AtticMaxZ + 0.8f), Sweep: false),
            new("WLF-04", "Sub-level: Vozeza", new(45f, FacilityY + 2.8f, -7f), new(33f, FacilityY, 6f), Sweep: false),
        ],
        VozezaCamera: 3);

    /// <summary>
    /// Vozeza patrols the facility floor, waits in the hall's corner (phase 2), stands under the trapdoor
    /// (phase 3) and comes up beside it into the attic (phase 4).
    /// </summary>
    public static readonly VozezaSpots VozezaRoute = new(
        Patrol: [new(new(26f, FacilityY, 8f), 90f), new(new(33f, FacilityY, 12.5f), 180f), new(new(42f, FacilityY, 6f), 225f), new(new(40f, FacilityY, -5f), 300f), new(new(28f, FacilityY, -5.5f), 45f)],
        Phase2: new(new(24f, FacilityY, 14f), 135f),
        Phase3: new(new(Trapdoor.X, FacilityY, Trapdoor.Z - 0.2f), 180f),
        Phase4: new(new(Trapdoor.X + 0.2f, 0f, Trapdoor.Z - 1.1f), 150f));

    /// <summary>Revad waits high above the roof, out of sight; at a window he comes from far out, perches, then steps inside.</summary>
    public static readonly RevadSpots RevadVisits = new(
        Hidden: new(new(34f, 9f, 24f)),
        Window1: RevadWindow(Window1),
        Window2: RevadWindow(Window2));

    static RevadWindowSpots RevadWindow(WindowSpot window)
    {
        int side = window.Side;
        float facing = side < 0 ? 90f : 270f;
        return new RevadWindowSpots(
            Far: new(window.Center + new Vector3(side * 6f, 1.2f, 0.8f), facing),
            AtWindow: new(window.Center + new Vector3(side * 0.55f, 0.05f, 0f), facing),
            Inside: new(window.Center + new Vector3(-side * 1.3f, -0.2f, -0.3f), side < 0 ? 110f : 250f),
            Voice: window.Center);
    }

    /// <summary>The King climbs the shaft behind the grille, facing the room: hidden below the facility floor, low, high, at the grille.</summary>
    public static readonly KingSpots KingClimb = new(KingPoses());

    static (Vector3, Quaternion)[] KingPoses()
    {
        float gx = Grille.X, gz = AtticMaxZ + 0.8f;
        var face = MathUtil.Euler(0, 180, 0);
        (Vector3, Quaternion) Pose(Vector3 at, float pitch) => (at, face * MathUtil.Euler(pitch, 0, 0));
        return
        [
            Pose(new(gx, FacilityY - 2.5f, gz), 0),
            Pose(new(gx, FacilityY + 0.2f, gz), 0),
            Pose(new(gx, -0.5f, gz), 0),
            // At the grille he stays inside the shaft: a player on the platform flashes him from outside.
            Pose(new(gx, 0.7f, gz), 12),
        ];
    }
}
