using System.Numerics;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// Where everything stands in "10 Scanner Room", a workshop for the scanner: the tool on a table at the
/// player's right hand, a terminal, a tape recorder and a logbook to scan, a broken generator with its
/// two parts on the floor, and a crate to pull. The floor is at y = 0 (x −4..4, z −2..6); the player
/// starts at the origin facing +Z.
/// </summary>
public static class ScannerRoomLayout
{
    public const float MinX = -4f, MaxX = 4f, MinZ = -2f, MaxZ = 6f, Height = 3f;

    public static readonly RigStart PlayerStart = new(Vector3.Zero, 0f);

    public static readonly Vector3 TableCenter = new(0.75f, 0f, 0.95f);
    public static readonly Vector3 TableSize = new(1.0f, 0.78f, 0.6f);
    public static readonly ToolSpot ScannerOnTable = new(TableCenter + new Vector3(-0.25f, TableSize.Y + 0.11f, -0.1f), Quaternion.Identity);

    /// <summary>Where the player stands to take the scanner from the table.</summary>
    public static readonly Vector3 ByTheTable = new(0.35f, 0f, 0.3f);

    public static readonly Vector3 DeskCenter = new(-1.75f, 0f, 3.5f);
    public static readonly Vector3 DeskSize = new(1.4f, 0.75f, 0.7f);
    public static readonly Vector3 ShelfCenter = new(1.95f, 0f, 3.3f);
    public static readonly Vector3 ShelfSize = new(0.8f, 0.75f, 0.5f);

    public static readonly Vector3 GeneratorAt = new(0.55f, 0f, 4.6f);

    public static readonly ScannerTargetsSpots Targets = new(
        Scannables:
        [
            new(new PropSpot("Old Terminal", DeskCenter + new Vector3(0.2f, DeskSize.Y, 0f), new(0.6f, 0.55f, 0.45f), PropLook.Terminal, Yaw: -28f),
                new ScanInfo("Old Terminal", "A night-watch terminal, still logged in.", SecretData: "Badge PIN: 0451")),
            new(new PropSpot("Tape Recorder", ShelfCenter + new Vector3(0f, ShelfSize.Y, 0f), new(0.36f, 0.2f, 0.16f), PropLook.Recorder, Yaw: 30f),
                new ScanInfo("Tape Recorder", "The night guard's recorder. A tape is still in it.", AudioLog: SoundPaths.Vhs("Tape 3"))),
            new(new PropSpot("Guard's Logbook", DeskCenter + new Vector3(-0.45f, DeskSize.Y, -0.1f), new(0.24f, 0.05f, 0.32f), PropLook.Logbook, Yaw: -20f),
                new ScanInfo("Guard's Logbook", "Shift notes in a hurried hand.", SecretData: "Door code: 4-7-1-9")),
        ],
        Repairables:
        [
            new(new PropSpot("Broken Generator", GeneratorAt, new(0.9f, 0.7f, 0.6f), PropLook.Generator, Yaw: 8f, Mass: 60f),
                new RepairInfo("Backup Generator",
                [
                    new PropSpot("Fuse", GeneratorAt + new Vector3(1.1f, 0f, -0.7f), new(0.07f, 0.16f, 0.07f), PropLook.Fuse, Mass: 0.3f),
                    new PropSpot("Copper Coil", GeneratorAt + new Vector3(-0.9f, 0f, -0.9f), new(0.16f, 0.12f, 0.16f), PropLook.Coil, Mass: 0.6f),
                ], RepairTime: 5f, CompleteSound: SoundPaths.TapeDeposit),
                new ScanInfo("Broken Generator", "The backup generator of the east wing, humming again.", SecretData: "Generator output: 230 V")),
        ],
        Loose:
        [
            new PropSpot("Supply Crate", new(-1.1f, 0f, 5.0f), new(0.45f, 0.45f, 0.45f), PropLook.Crate, Yaw: 15f, Mass: 4f),
        ]);

    public static readonly TaskSpec[] Tasks =
    [
        new("Scan the old terminal", TaskCategory.Scanning, 1, On: "Old Terminal"),
        new("Listen to the night guard's last tape", TaskCategory.ListeningToAudioLogs, 2, On: "Tape Recorder"),
        new("Copy the door code from the guard's logbook", TaskCategory.CollectingData, 3, On: "Guard's Logbook"),
        new("Repair the backup generator of the east wing", TaskCategory.Repairing, 4, On: "Broken Generator", DependsOn: ["Scan the old terminal"]),
    ];

    public static readonly Vector3 Lamp = new(0f, Height - 0.3f, 2.4f);
}
