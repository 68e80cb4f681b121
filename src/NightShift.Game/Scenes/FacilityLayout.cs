using System.Numerics;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// Where everything stands in "4 Facility", the floor under the attic, at night. The floor is at
/// y = 0. A ring of corridors three metres wide (x 0..24, z 0..20) runs round a middle block that
/// holds the storage (west) and the tall generator room (east), joined by a door. Off the ring: the
/// night post to the south where the shift starts (the ladder from the attic comes down there), the
/// control room to the north-west and the vault with the portal to the north-east. North is +Z.
/// </summary>
public static class FacilityLayout
{
    public const float Wall = 0.2f;
    public const float CorridorHeight = 3f;
    public const float DoorHeight = 2.2f, DoorWidth = 1.4f;

    // The ring of corridors: its outer edge, and the middle block it runs round.
    public const float RingMinX = 0f, RingMaxX = 24f, RingMinZ = 0f, RingMaxZ = 20f;
    public const float BlockMinX = 3f, BlockMaxX = 21f, BlockMinZ = 3f, BlockMaxZ = 17f;

    /// <summary>The middle block's inner wall: storage west of it, the generator room east.</summary>
    public const float SplitX = 12f;
    public const float GeneratorHeight = 5.5f;
    /// <summary>The generator room's lamps hang on chains below its high ceiling.</summary>
    public const float GeneratorLampHeight = 3.3f;

    // The rooms off the ring.
    public const float PostMinX = 8f, PostMaxX = 16f, PostMinZ = -7f, PostHeight = 2.8f;
    public const float ControlMinX = 0f, ControlMaxX = 10f, ControlMaxZ = 28f;
    public const float VaultMinX = 12f, VaultMaxX = 24f, VaultMaxZ = 30f, VaultHeight = 3.5f;

    /// <summary>A gap in a wall: its middle along the wall.</summary>
    public readonly record struct Doorway(string Name, float Along);

    // Doorways, by where their middles lie along their walls.
    public static readonly Doorway PostDoor = new("Night Post Door", 12f);            // ring's south wall, z = 0
    public static readonly Doorway ControlDoor = new("Control Room Door", 5f);        // ring's north wall, z = 20
    public static readonly Doorway VaultDoor = new("Vault Door", 18f);                // ring's north wall
    public static readonly Doorway StorageWestDoor = new("Storage West Door", 10f);   // block's west wall, x = 3
    public static readonly Doorway StorageNorthDoor = new("Storage North Door", 7f);  // block's north wall, z = 17
    public static readonly Doorway GeneratorSouthDoor = new("Generator South Door", 16f); // block's south wall, z = 3
    public static readonly Doorway GeneratorEastDoor = new("Generator East Door", 12f);   // block's east wall, x = 21
    public static readonly Doorway InnerDoor = new("Storage To Generator Door", 6f);  // the split wall, x = 12
    public static readonly Doorway ControlEastDoor = new("Control Room East Door", 25.8f); // control room's east wall, x = 10
    public static readonly Doorway VaultWestDoor = new("Vault West Door", 25.8f);     // vault's west wall, x = 12

    /// <summary>The short passage between the control room and the vault: neither is a dead end.</summary>
    public const float PassageHeight = 2.5f;

    /// <summary>The skylights: openings in the ceiling with a light well up to a dusty pane.</summary>
    public sealed record SkylightSpot(string Name, float MinX, float MaxX, float MinZ, float MaxZ, float Ceiling, float Top);

    public static readonly SkylightSpot[] Skylights =
    [
        new("North Skylight", 10.5f, 13.5f, 17.7f, 19.3f, CorridorHeight, 4.4f),
        new("East Skylight", 21.7f, 23.3f, 6f, 9f, CorridorHeight, 4.4f),
        new("Vault Skylight", 16.5f, 19.5f, 23f, 26f, VaultHeight, 4.8f),
    ];

    // ---- the night post ----

    /// <summary>The tools' table, its long side along Z at the player's right hand.</summary>
    public static readonly Vector3 TableCenter = new(13.35f, 0f, -4.5f);
    public static readonly Vector3 TableSize = new(0.6f, 0.78f, 1.6f);

    /// <summary>The player starts beside the tools' table, facing the door: nothing stands between the two.</summary>
    public static readonly RigStart PlayerStart = new(new Vector3(12.6f, 0f, -4.6f), 30f);

    public static readonly ToolSpot ScannerOnTable = new(TableCenter + new Vector3(-0.12f, TableSize.Y + 0.11f, 0.25f), Quaternion.Identity);
    public static readonly ToolSpot FlashlightOnTable = new(TableCenter + new Vector3(-0.05f, TableSize.Y + 0.04f, -0.3f), MathUtil.Euler(0, -70, 0));
    public static readonly ToolSpot GeigerOnTable = new(TableCenter + new Vector3(0f, TableSize.Y + 0.05f, -0.62f), MathUtil.Euler(0, 250, 0));

    public static readonly Vector3 RecorderCabinet = new(15.4f, 0f, -2.6f);
    public static readonly Vector3 TapeCabinet = new(15.4f, 0f, -1.2f);
    public static readonly Vector3 CabinetSize = new(0.7f, 0.9f, 0.5f);

    /// <summary>The ladder down from the attic's trapdoor, against the post's west wall.</summary>
    public static readonly Vector3 Ladder = new(8.45f, 0f, -5.6f);

    /// <summary>The notice board on the post's west wall: the floor plan and the night's orders.</summary>
    public static readonly Vector3 NoticeBoard = new(PostMinX + 0.02f, 1.6f, -2.6f);

    // ---- the storage ----

    /// <summary>Two tall shelves along the storage, the far one hiding the corner behind it.</summary>
    public static readonly (Vector3 Center, Vector3 Size)[] StorageShelves =
    [
        (new(5.2f, 1.1f, 7f), new(0.6f, 2.2f, 4f)),
        (new(5.2f, 1.1f, 13.2f), new(0.6f, 2.2f, 4f)),
    ];

    /// <summary>Board heights of the storage shelves (their tops).</summary>
    public static readonly float[] ShelfBoards = [0.45f, 1.05f, 1.65f, 2.2f];

    /// <summary>Where the player waits behind the far shelf, out of sight of the storage's doors.</summary>
    public static readonly Vector3 StorageHideout = new(4f, 0f, 14.8f);

    // ---- the generator room ----

    public static readonly Vector3 GeneratorAt = new(16.2f, 0f, 10.4f);
    public static readonly Vector3 WorkbenchCenter = new(13.4f, 0f, 14.6f);
    public static readonly Vector3 WorkbenchSize = new(1.6f, 0.85f, 0.7f);

    /// <summary>The catwalk high along the generator room's east wall, out of reach from the floor.</summary>
    public const float CatwalkMinX = 19.5f, CatwalkY = 3.4f, CatwalkMinZ = 4f, CatwalkMaxZ = 16f;

    // ---- the control room ----

    public static readonly Vector3 ConsoleDesk = new(2.2f, 0f, 24.4f);
    /// <summary>The control wall's signal relay, against the room's east wall.</summary>
    public static readonly Vector3 RelayAt = new(ControlMaxX - 0.55f, 0f, 22.8f);
    public static readonly Vector3 DeskSize = new(1.8f, 0.76f, 0.8f);
    public static readonly Vector3 FilingCabinet = new(0.6f, 0f, 27.3f);

    /// <summary>
    /// The wall of buttons and screens on the control room's north wall, its power button to the right.
    /// The buttons are named for their colours; the order lives on the supervisor's terminal.
    /// </summary>
    public static readonly string[] ButtonNames = ["Cyan", "Amber", "Green", "Pink", "Violet"];
    public static readonly string[] OverrideSequence = ["Amber", "Violet", "Cyan", "Green"];
    public static readonly string OverrideData = "Override: " + string.Join(" - ", OverrideSequence);
    public static readonly ButtonPuzzleSpots ButtonWall = new(new Vector3(4.6f, 1.2f, ControlMaxZ), 0f, ButtonNames, OverrideSequence,
        PowerButton: new Vector3(6.25f, 1.3f, ControlMaxZ));

    // ---- the vault ----

    /// <summary>The portal against the vault's north wall, walked through northwards; it leads to the credits.</summary>
    public static readonly Vector3 PortalAt = new(18f, 0f, VaultMaxZ - 0.7f);

    /// <summary>What the portal shows, far below the level: the yard outside at first light.</summary>
    public static readonly Vector3 DawnYard = new(60f, -40f, 60f);
    public static readonly PortalSpot Portal = new(PortalAt, 0f, SceneIndex.Credits, DawnYard, 0f);

    /// <summary>The doorway of the portal: a player standing in it is in the portal.</summary>
    public static readonly Bounds PortalThreshold = Bounds.FromMinMax(PortalAt + new Vector3(-0.6f, -0.3f, -0.45f), PortalAt + new Vector3(0.6f, 2.4f, 0.45f));

    /// <summary>The panel beside the portal that says whether it will take the player, and why not.</summary>
    public static readonly LevelExitSpot Exit = new(new Vector3(15.6f, 1.55f, VaultMaxZ - 0.045f), -Vector3.UnitZ, SceneIndex.Credits);

    /// <summary>
    /// The odd door in the vault's east wall, the plinth of its socket, the shattered pieces that appear
    /// once the override sequence is entered (the first, by the socket, is the one to mend), and the
    /// hall far below that the door opens onto.
    /// </summary>
    public static readonly NonEuclideanDoorSpots OddDoor = new(
        Doorway: new Vector3(VaultMaxX, 0f, 25.4f), Yaw: 90f, Socket: new Vector3(22.6f, 0f, 23f),
        Debris:
        [
            new DebrisSpot(new Vector3(20.9f, 0.06f, 22.4f), Keystone: true),
            new DebrisSpot(new Vector3(14.3f, 0.06f, 27.3f)),
            new DebrisSpot(new Vector3(21.9f, 0.06f, 28.4f)),
        ],
        Beyond: new Vector3(140f, -60f, 0f));

    /// <summary>The piece of the odd door that the scanner mends: the first of its debris.</summary>
    public const string Fragment = "Corrupted Debris 1";

    /// <summary>The memory orbs' pedestal in the middle of the vault, under its skylight.</summary>
    public static readonly Vector3 OrbPedestal = new(18f, 0f, 25.6f);

    // ---- the things the scanner works on ----

    public const string Recorder = "Guard's Recorder";
    public const string FaultPanel = "Fault Panel";
    public const string MaintenanceLog = "Maintenance Log";
    public const string LeakingDrum = "Leaking Drum";
    public const string Generator = "Backup Generator";
    public const string Terminal = "Supervisor's Terminal";
    public const string Relay = "Signal Relay";

    public static readonly ScannerTargetsSpots Targets = new(
        Scannables:
        [
            new(new PropSpot(Recorder, RecorderCabinet + new Vector3(0f, CabinetSize.Y, 0f), new(0.36f, 0.2f, 0.16f), PropLook.Recorder, Yaw: 90f),
                new ScanInfo("Guard's Recorder", "The last night guard's pocket recorder. It still holds his final message.", AudioLog: SoundPaths.GuardLog)),
            new(new PropSpot(FaultPanel, new(GeneratorAt.X - 1.9f, 1.1f, BlockMinZ + Wall + 0.06f), new(0.7f, 0.55f, 0.1f), PropLook.Terminal, Yaw: 180f),
                new ScanInfo("Generator Fault Panel", "Fault: main fuse blown, field coil burnt out. Output: 0 V.")),
            new(new PropSpot(MaintenanceLog, WorkbenchCenter + new Vector3(-0.4f, WorkbenchSize.Y, 0.05f), new(0.24f, 0.05f, 0.32f), PropLook.Logbook, Yaw: 15f),
                new ScanInfo("Maintenance Log", "Greasy pages of repairs, the last one unfinished.",
                    SecretData: "Spares: fuse and field coil on the storage shelves")),
            new(new PropSpot(LeakingDrum, new(10.9f, 0f, 16.1f), new(0.55f, 0.9f, 0.55f), PropLook.Barrel),
                new ScanInfo("Leaking Drum", "Lot 7-Delta. The seal is cracked and the paint has blistered.", SecretData: "Dose rate: 4.2 mSv/h")),
            new(new PropSpot(Terminal, ConsoleDesk + new Vector3(0.1f, DeskSize.Y, 0.05f), new(0.6f, 0.55f, 0.45f), PropLook.Terminal),
                new ScanInfo("Supervisor's Terminal", "The night supervisor's session is still open on the override screen.", SecretData: OverrideData)),
        ],
        Repairables:
        [
            new(new PropSpot(Generator, GeneratorAt, new(1.8f, 1.3f, 1.1f), PropLook.Generator, Mass: 0f),
                new RepairInfo("Backup Generator",
                [
                    new PropSpot("Fuse", new(5.3f, ShelfBoards[1], 6.2f), new(0.07f, 0.16f, 0.07f), PropLook.Fuse, Mass: 0.3f),
                    new PropSpot("Field Coil", new(5.3f, ShelfBoards[0], 12.4f), new(0.16f, 0.12f, 0.16f), PropLook.Coil, Mass: 0.6f),
                ], RepairTime: 5f, CompleteSound: SoundPaths.TapeDeposit),
                new ScanInfo("Backup Generator", "The facility's backup generator, humming again.")),
            new(new PropSpot(Relay, RelayAt, new(0.9f, 1.5f, 0.6f), PropLook.Relay, Yaw: 90f),
                new RepairInfo("Signal Relay",
                [
                    new PropSpot("Circuit Board", new(9.6f, 1.02f, 5.1f), new(0.22f, 0.02f, 0.16f), PropLook.Board, Yaw: 20f, Mass: 0.2f),
                    new PropSpot("Vacuum Tube", WorkbenchCenter + new Vector3(0.45f, WorkbenchSize.Y, -0.1f), new(0.06f, 0.14f, 0.06f), PropLook.Valve, Mass: 0.15f),
                ], RepairTime: 4f, CompleteSound: SoundPaths.TapeDeposit),
                new ScanInfo("Signal Relay", "The relay that feeds the control wall. Its lamps are lit.")),
        ],
        Loose:
        [
            new PropSpot("Spare Crate", new(10.6f, 0f, 11.8f), new(0.5f, 0.5f, 0.5f), PropLook.Crate, Yaw: 25f, Mass: 5f),
        ]);

    /// <summary>How the odd door's fragment is mended: it needs no parts, and mending it shows the door's frame.</summary>
    public static readonly RepairInfo FragmentRepair = new("Corrupted Fragment", [], RepairTime: 3f, CompleteSound: SoundPaths.TapeDeposit,
        OpensDoorFrame: true, Tag: NonEuclideanDoorManager.RepairedTag, AssociatedTask: FragmentTask);

    /// <summary>The parts a player carries about: each is taken in the hand.</summary>
    public static IEnumerable<string> CarriedParts => Targets.Repairables.SelectMany(r => r.Repair.Parts).Select(p => p.Name);

    // ---- the tasks ----

    public const string ListenTask = "Play the night guard's last message";
    public const string FaultTask = "Scan the generator's fault panel";
    public const string LogTask = "Copy the spares list from the maintenance log";
    public const string DrumTask = "Find the leaking drum and scan it";
    public const string GeneratorTask = "Repair the backup generator";
    public const string SequenceTask = "Copy the override sequence from the terminal";
    public const string RelayTask = "Repair the control wall's signal relay";
    public const string PowerTask = "Switch on the control wall";
    public const string PuzzleTask = "Enter the override sequence";
    public const string FragmentTask = "Repair the corrupted fragment";
    public const string DoorTask = "Set the fragment in the odd door";
    public const string OrbsTask = "Open the portal with the four memory orbs";

    /// <summary>
    /// The night's tasks. The priorities set the order scans and repairs are taken in; the dependencies
    /// say what each needs first. The portal's task waits for every other task: it opens only when the
    /// night's work is done.
    /// </summary>
    public static readonly TaskSpec[] Tasks = BuildTasks();

    static TaskSpec[] BuildTasks()
    {
        TaskSpec[] work =
        [
            new(ListenTask, TaskCategory.ListeningToAudioLogs, 1, On: Recorder),
            new(FaultTask, TaskCategory.Scanning, 2, On: FaultPanel),
            new(LogTask, TaskCategory.CollectingData, 2, On: MaintenanceLog),
            new(DrumTask, TaskCategory.Scanning, 2, On: LeakingDrum),
            new(GeneratorTask, TaskCategory.Repairing, 3, On: Generator, DependsOn: [FaultTask]),
            new(SequenceTask, TaskCategory.CollectingData, 4, On: Terminal, DependsOn: [GeneratorTask]),
            new(RelayTask, TaskCategory.Repairing, 4, On: Relay, DependsOn: [GeneratorTask]),
            new(PowerTask, TaskCategory.ActivatingDevices, 5, On: ButtonPuzzlePart.PowerButtonName, DependsOn: [RelayTask]),
            new(PuzzleTask, TaskCategory.ActivatingDevices, 6, On: ButtonPuzzlePart.ManagerName, DependsOn: [PowerTask, SequenceTask]),
            // The fragment is hidden when the level starts, so its task sits on an object of its own; the repair completes it directly.
            new(FragmentTask, TaskCategory.Repairing, 7, DependsOn: [PuzzleTask]),
            new(DoorTask, TaskCategory.Miscellaneous, 8, On: NonEuclideanDoorPart.ManagerName, DependsOn: [FragmentTask]),
        ];
        return [.. work, new(OrbsTask, TaskCategory.Miscellaneous, 9, On: MemoryOrbsPart.ManagerName, DependsOn: work.Select(t => t.Name).ToList())];
    }

    // ---- the memory orbs ----

    const float OrbRest = MemoryOrbsPart.OrbSize / 2f + 0.005f;

    /// <summary>
    /// The four memory orbs: on a crate in the storage, on the control room's filing cabinet, on the
    /// generator room's catwalk (out of reach: pulled down with the scanner's gravity gun or a flick of
    /// the hand) and on a cart in the east corridor.
    /// </summary>
    public static readonly MemoryOrbsSpots Orbs = new(OrbPedestal,
    [
        new(8.2f, 0.85f + OrbRest, 4.1f),
        new(FilingCabinet.X, 1.36f + OrbRest, FilingCabinet.Z),
        new(20.3f, CatwalkY + OrbRest, 13.6f),
        new(23.1f, 0.89f + OrbRest, 15.4f),
    ]);

    // ---- the lights ----

    static LampSpot Tube(float x, float z, bool faulty = false, float yaw = 0f) => new(new(x, CorridorHeight - 0.08f, z), faulty, yaw);

    /// <summary>
    /// The corridors' tubes, one light manager over them: the chaser's coming makes them all stutter.
    /// One of them, in the south corridor, is failing anyway.
    /// </summary>
    public static readonly LightsSpots CorridorLights = new(
        [
            Tube(3f, 1.5f), Tube(9f, 1.5f), Tube(15f, 1.5f, faulty: true), Tube(21f, 1.5f),
            Tube(3f, 18.5f), Tube(8.5f, 18.5f), Tube(16f, 18.5f), Tube(21.5f, 18.5f),
            Tube(1.5f, 7f, yaw: 90f), Tube(1.5f, 13f, yaw: 90f),
            Tube(22.5f, 4.5f, yaw: 90f), Tube(22.5f, 13f, yaw: 90f),
        ],
        new Color(0.8f, 0.9f, 1f), Intensity: 3.1f, Range: 6.2f);

    /// <summary>The rooms' lamps, steady but for the storage's failing tube; they answer the chaser too.</summary>
    public static readonly LightsSpots RoomLights = new(
        [
            new(new(12f, PostHeight - 0.08f, -3.2f)),
            new(new(7.5f, CorridorHeight - 0.08f, 6.5f), Yaw: 90f), new(new(8.5f, CorridorHeight - 0.08f, 13f), Faulty: true, Yaw: 90f),
            new(new(14.5f, GeneratorLampHeight, 7f), Yaw: 90f), new(new(16.5f, GeneratorLampHeight, 13.5f), Yaw: 90f),
            new(new(3f, CorridorHeight - 0.08f, 24f)), new(new(7f, CorridorHeight - 0.08f, 24f)),
            new(new(14.6f, VaultHeight - 0.08f, 27.5f), Yaw: 90f), new(new(21.4f, VaultHeight - 0.08f, 22.6f), Yaw: 90f), new(new(21.4f, VaultHeight - 0.08f, 28f), Yaw: 90f),
        ],
        new Color(1f, 0.9f, 0.76f), Intensity: 3.4f, Range: 6.8f) { Faulty = FlickerTuning.OldBulb };

    /// <summary>A clouded night sky over the skylights, its horizon a dull slate blue.</summary>
    public static readonly SkySpec NightSky = new(new Color(0.15f, 0.17f, 0.24f));

    // ---- the radiation ----

    /// <summary>Painted drums in the storage that the Geiger counter hears; the leaking drum is the strong source.</summary>
    public static readonly RadiationSourceSpot[] Drums =
    [
        new("Drum", new(9.8f, 0.45f, 8.6f), 12f, GeigerCounter.RadiationType.Beta),
        new("Drum", new(10.5f, 0.45f, 9.3f), 12f, GeigerCounter.RadiationType.Beta),
        new("Drum", new(3.9f, 0.45f, 3.9f), 8f, GeigerCounter.RadiationType.Gamma),
    ];
    public const float LeakRate = 600f;

    // ---- the chaser ----

    public static readonly ChaserSpots Chaser = new(new Pose(new Vector3(22.5f, 0f, 18.5f), 270f));

    /// <summary>
    /// Its round: along the north corridor, down the west side, into the night post for a look, then
    /// along the south and up the east corridor, pausing at each corner.
    /// </summary>
    public static readonly ChaserRoute ChaserRound = new(
    [
        new(12f, 0f, 18.5f), new(1.5f, 0f, 18.5f), new(1.5f, 0f, 10f), new(1.5f, 0f, 1.5f), new(12f, 0f, 1.5f),
        new(12f, 0f, -2.6f), new(12f, 0f, 1.5f), new(22.5f, 0f, 1.5f), new(22.5f, 0f, 10f), new(22.5f, 0f, 18.5f),
    ], Pause: 1.5f);

    // ---- the collectables ----

    /// <summary>Two of the game's tapes lie here: one on the generator room's workbench, one under the post's ladder.</summary>
    public static readonly TapeSpot[] Tapes =
    [
        TapeSpot.Flat("Maintenance Log 14", WorkbenchCenter + new Vector3(0.05f, WorkbenchSize.Y, 0.15f), yaw: -70f),
        TapeSpot.Flat("Last Shift", new(9.2f, 0f, -6.2f), yaw: 30f),
    ];

    /// <summary>The tape return box on the cabinet by the post's door, its sign towards the room.</summary>
    /// <summary>The facility's easter egg: a tiny watcher on top of the vault's first archive rack, found by flashing it.</summary>
    public static readonly EggSpot[] EasterEggs = [new("Tiny Watcher", new(VaultMinX + 0.35f, 2.2f, 21.4f), Yaw: 120f)];

    public static readonly TapeDepositSpot TapeDeposit = new(TapeCabinet + new Vector3(0f, CabinetSize.Y, 0f), Yaw: 90f);

    // ---- drawing ----

    static Bounds Volume(float minX, float maxX, float minZ, float maxZ, float top) => Bounds.FromMinMax(new(minX, -1f, minZ), new(maxX, top + 1f, maxZ));

    /// <summary>
    /// The rooms by the root of their geometry, and which other rooms can be seen from each (through a
    /// doorway, or two in a line): the rest are not drawn while the player is inside. The corridors are
    /// always drawn.
    /// </summary>
    public static readonly RoomView[] Rooms =
    [
        new("Night Post", Volume(PostMinX - Wall, PostMaxX + Wall, PostMinZ - Wall, RingMinZ - 0.1f, PostHeight), ["Generator Room"]),
        new("Storage", Volume(BlockMinX + 0.1f, SplitX, BlockMinZ + 0.1f, BlockMaxZ - 0.1f, CorridorHeight), ["Generator Room"]),
        new("Generator Room", Volume(SplitX, BlockMaxX - 0.1f, BlockMinZ + 0.1f, BlockMaxZ - 0.1f, GeneratorHeight), ["Storage", "Night Post"]),
        new("Control Room", Volume(ControlMinX - Wall, ControlMaxX + 0.1f, RingMaxZ + 0.1f, ControlMaxZ + Wall, CorridorHeight), ["Passage", "Vault", "Storage"]),
        new("Passage", Volume(ControlMaxX + 0.1f, VaultMinX - 0.1f, ControlEastDoor.Along - 1f, ControlEastDoor.Along + 1f, PassageHeight), ["Control Room", "Vault"]),
        new("Vault", Volume(VaultMinX - 0.1f, VaultMaxX + Wall, RingMaxZ + 0.1f, VaultMaxZ + Wall, VaultHeight), ["Passage", "Control Room"]),
    ];

    // ---- safety ----

    /// <summary>Under all the floors: whatever falls through comes back.</summary>
    public static readonly ResetZoneSpot ResetZone = new(new Vector3(12f, -4f, 11f), new Vector3(40f, 2f, 50f));


}
