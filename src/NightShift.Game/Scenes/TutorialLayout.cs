using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// Where everything stands in "2 Tutorial". The player starts in a dark room (z −20..−12) where the
/// announcer speaks; its lit doorway takes them to the hall (x −4..4, z 0..54), a row of bays of
/// <see cref="BayDepth"/> metres parted by walls with an opening on alternate sides, so the way
/// zig-zags past one lesson after another: each bay has its props and, on the wall ahead, its panel.
/// The last bay holds the exit door and the board of lessons.
/// </summary>
public static class TutorialLayout
{
    public const float HallMinX = -4f, HallMaxX = 4f, HallMinZ = 0f;
    public const float WallHeight = 3.2f;
    public const float BayDepth = 6f;
    public const int Lessons = 8;
    /// <summary>How wide the opening in each parting wall is.</summary>
    public const float Opening = 2.6f;
    public const float HallMaxZ = BayDepth * (Lessons + 1);
    public const float EyeHeight = 1.6f;

    /// <summary>The parting wall ahead of bay <paramref name="bay"/> (its south face).</summary>
    public static float WallZ(int bay) => BayDepth * (bay + 1);

    /// <summary>The opening of the wall ahead of a bay: on the right (+X) for even bays, on the left for odd ones.</summary>
    public static float OpeningSide(int bay) => bay % 2 == 0 ? 1f : -1f;

    /// <summary>The middle of the opening in the wall ahead of a bay.</summary>
    public static Vector3 OpeningAt(int bay) => new(OpeningSide(bay) * (HallMaxX - Opening / 2f), 0f, WallZ(bay));

    /// <summary>The panel of a bay hangs on the solid part of the wall ahead, facing the player who comes in.</summary>
    public static TutorialPanelSpot Panel(int bay) => Panels[bay];

    static readonly TutorialPanelSpot[] Panels = Enumerable.Range(0, Lessons).Select(bay => new TutorialPanelSpot(
        Position: new(-OpeningSide(bay) * 1.3f, EyeHeight - TutorialPanelPart.BelowEyes, WallZ(bay) - 0.12f),
        Facing: -Vector3.UnitZ,
        VolumeCenter: new(0f, 1.2f, bay * BayDepth + BayDepth / 2f),
        VolumeSize: new(HallMaxX - HallMinX, 2.4f, BayDepth - 0.4f))).ToArray();

    public static float BayCenterZ(int bay) => bay * BayDepth + BayDepth / 2f;

    // ---- the opening ----

    /// <summary>The dark room lies behind the hall's start and the player faces away from the hall (−Z) in it.</summary>
    public const float DarkMinX = -3f, DarkMaxX = 3f, DarkMinZ = -20f, DarkMaxZ = -12f;
    public static readonly RigStart ClassroomStart = new(new(0f, 0f, 1.2f), 0f);
    public static readonly GameEventSpots Arrival = new(
        DarkArea: new RigStart(new(0f, 0f, DarkMaxZ - 1.2f), 180f),
        Classroom: ClassroomStart,
        VoiceLight: new(0f, 2.7f, DarkMinZ + 0.6f),
        VoiceLightColor: new Color(0.55f, 0.75f, 1f),
        VoiceLightRange: 9f);
    /// <summary>The lit doorway of the dark room, in its far (−Z) wall: walking into it enters the classroom.</summary>
    public static readonly Vector3 DarkDoorway = new(0f, 1.1f, DarkMinZ + 0.15f);
    public const float DarkDoorwayWidth = 1.4f, DarkDoorwayHeight = 2.3f;
    /// <summary>The welcome board stands on its post halfway to the doorway, on the left of the way.</summary>
    public static readonly TutorialPanelSpot WelcomePanel = new(
        Position: new(1.5f, EyeHeight - TutorialPanelPart.BelowEyes, DarkMaxZ - 4.2f), Facing: Vector3.UnitZ,
        VolumeCenter: new(0f, 1.2f, (DarkMinZ + DarkMaxZ) / 2f), VolumeSize: new(DarkMaxX - DarkMinX, 2.4f, DarkMaxZ - DarkMinZ - 0.4f));
    /// <summary>Anything that falls out of the level lands in this volume, which sends the player back to the start.</summary>
    public static readonly (Vector3 Center, Vector3 Size) SafetyNet = (new(0f, -4f, 20f), new(40f, 3f, 100f));

    // ---- the lessons, bay by bay ----

    // 2: grabbing and dropping.
    public static readonly Vector3 GrabTable = new(-3.25f, 0f, BayCenterZ(2) - 0.6f);
    public const float TableHeight = 0.85f;
    public static readonly Vector3 BoxOnTable = GrabTable + new Vector3(0.1f, TableHeight + 0.13f, 0f);
    /// <summary>The yellow square on the floor the box is dropped on: the player stands on it and lets go.</summary>
    public static readonly Vector3 DropPad = new(-0.6f, 0f, BayCenterZ(2) + 0.9f);
    public const float DropPadSize = 1.8f;

    // 3: the flashlight, in a dark bay.
    public static readonly Vector3 FlashlightTable = new(3.25f, 0f, BayCenterZ(3) - 0.6f);
    public static readonly ToolSpot FlashlightOnTable = new(FlashlightTable + new Vector3(-0.1f, TableHeight + 0.05f, 0f), MathUtil.LookRotation(new Vector3(-1f, 0f, 0.4f)));
    /// <summary>It starts half charged, so shaking it visibly charges it.</summary>
    public const float FlashlightBattery = 45f;

    // 4: the curtains and the eagle at the window in the left wall.
    public static readonly WindowSpot Window = new("Lesson Window", new(HallMinX, 1.55f, BayCenterZ(4)), Side: -1);
    public static readonly Pose EaglePerch = new(Window.Center + new Vector3(-0.6f, 0.05f, 0f), 90f);

    // 5: hiding under a desk; its top is high enough for a crouching player to get under it.
    public static readonly Vector3 HidingDesk = new(-2.2f, 0f, BayCenterZ(5) + 0.4f);
    public static readonly Vector3 HidingDeskSize = new(2.2f, 1.2f, 1.1f);
    public static readonly (Vector3 Center, Vector3 Size) UnderDesk = (HidingDesk + new Vector3(0f, 0.55f, 0f), new(HidingDeskSize.X - 0.3f, 1.1f, HidingDeskSize.Z - 0.1f));

    // 6: the security monitor on its desk against the east wall, its screen facing west.
    public static readonly Vector3 MonitorDesk = new(3.2f, 0f, BayCenterZ(6));
    public const float MonitorDeskYaw = 90f;
    public static readonly SecurityOfficeSpots SecurityOffice = new(
        ScreenPosition: MonitorDesk + new Vector3(0.25f, 1.3f, 0f), ScreenFacing: -Vector3.UnitX,
        ConsolePosition: MonitorDesk + new Vector3(-0.2f, 0.91f, 0f), ConsoleFacing: MathUtil.Normalized(new Vector3(-0.5f, 0.87f, 0f)),
        Cameras:
        [
            new("HAL-01", "Tutorial hall - entrance", new(3.6f, 2.9f, 0.4f), new(-1f, 0.5f, 8f), Sweep: true),
            new("WIN-02", "Lesson window", new(2.5f, 2.8f, BayCenterZ(4) - 2.5f), Window.Center, Sweep: false),
            new("DSK-03", "Hiding desk", new(2.8f, 2.8f, BayCenterZ(5) - 2.5f), HidingDesk, Sweep: false),
            new("WLF-04", "Sub-level: Vozeza", WolfDen + new Vector3(2.2f, 2.4f, -2.2f), WolfDen + new Vector3(0f, 0.8f, 0f), Sweep: false),
        ],
        VozezaCamera: 3);

    /// <summary>A still figure of Vozeza in a lit den outside the hall, for the monitor's wolf camera.</summary>
    public static readonly Vector3 WolfDen = new(12f, 0f, BayCenterZ(6));
    public const float WolfDenYaw = 225f;

    // 7: the Geiger counter and the leaking barrel it finds.
    public static readonly Vector3 GeigerTable = new(3.25f, 0f, BayCenterZ(7) - 1.2f);
    public static readonly ToolSpot GeigerOnTable = new(GeigerTable + new Vector3(-0.1f, TableHeight + 0.05f, 0f), MathUtil.Euler(0, 250, 0));
    /// <summary>Weak enough that even pressed against it the counter stays below the critical dose (no achievement is given away here).</summary>
    public static readonly RadiationSourceSpot LeakingBarrel = new("Leaking Barrel", new(-3.3f, 0.45f, BayCenterZ(7) + 2.0f), 10f, GeigerCounter.RadiationType.Gamma);
    public const float GeigerGoalDistance = 1.5f;

    // 8: the exit.
    public static readonly Vector3 ExitDoor = new(0f, 1.2f, HallMaxZ);
    public static readonly Vector3 ExitDoorSize = new(1.5f, 2.4f, 0.12f);
    public static readonly (Vector3 Center, Vector3 Size) ExitTrigger = (new(0f, 1.2f, HallMaxZ + 1.6f), new(1.5f, 2.4f, 1f));
    public static readonly Vector3 ExitBoard = new(-2.45f, 1.55f, HallMaxZ - 0.12f);

    /// <summary>The pictures of the controls are drawn on boards this far below the level, one slot each.</summary>
    public static Vector3 PictureSlot(int i) => new(-30f + 3f * i, -40f, 0f);
}
