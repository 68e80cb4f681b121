using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// Where everything stands in the systems room, a test room of the facility's systems: a long
/// maintenance corridor along +Z (x −1.5..1.5, z −4..24, floor at y = 0), a broken floor at its
/// dead end over a deep pit, a skylight halfway, a storeroom off its east side through a doorway,
/// the chaser at the far end looking down the corridor.
/// </summary>
public static class SystemsRoomLayout
{
    public const float CorridorMinX = -1.5f, CorridorMaxX = 1.5f, CorridorMinZ = -4f, CorridorMaxZ = 24f;
    public const float CeilingHeight = 3f;
    public const float Wall = 0.2f;

    /// <summary>The hole in the floor at the dead end, and how deep its shaft goes.</summary>
    public const float PitMinX = -1.1f, PitMaxX = 1.1f, PitMinZ = -3.6f, PitMaxZ = -2.2f;
    public const float PitBottom = -7f;

    /// <summary>The opening in the ceiling and how high its light well rises to the glass.</summary>
    public const float SkylightMinX = -0.9f, SkylightMaxX = 0.9f, SkylightMinZ = 4f, SkylightMaxZ = 8f;
    public const float SkylightTop = 4.4f;

    /// <summary>The storeroom east of the corridor and its doorway in the corridor's east wall.</summary>
    public const float StoreMinX = CorridorMaxX + Wall, StoreMaxX = 7f, StoreMinZ = 9f, StoreMaxZ = 15f;
    public const float DoorMinZ = 10f, DoorMaxZ = 11.4f, DoorHeight = 2.2f;

    public static readonly RigStart PlayerStart = new(new Vector3(0f, 0f, 0.5f), 0f);

    /// <summary>Where the player stands to look up through the skylight.</summary>
    public static readonly Vector3 UnderSkylight = new(0f, 0f, (SkylightMinZ + SkylightMaxZ) / 2f);

    /// <summary>The doorway's middle on the corridor side, and the corner of the storeroom hidden behind its shelf.</summary>
    public static readonly Vector3 Doorway = new(CorridorMaxX - 0.5f, 0f, (DoorMinZ + DoorMaxZ) / 2f);
    public static readonly Vector3 StoreEntrance = new(StoreMinX + 0.9f, 0f, (DoorMinZ + DoorMaxZ) / 2f);
    public static readonly Vector3 HidingCorner = new(3.6f, 0f, 14.2f);

    /// <summary>The tall shelf across the storeroom that hides its far corner from the doorway.</summary>
    public static readonly Vector3 ShelfCenter = new(3.7f, 1.05f, 13.2f);
    public static readonly Vector3 ShelfSize = new(2.8f, 2.1f, 0.5f);

    public static readonly ChaserSpots Chaser = new(new Pose(new Vector3(0f, 0f, 21f), 180f));

    /// <summary>Tubes down the corridor (two faulty) and one in the storeroom, which its light switch turns off and on.</summary>
    public static readonly LightsSpots CorridorLights = new(
        [
            new(new(0f, CeilingHeight - 0.08f, 1.5f)),
            new(new(0f, CeilingHeight - 0.08f, 9.5f)),
            new(new(0f, CeilingHeight - 0.08f, 13f), Faulty: true),
            new(new(0f, CeilingHeight - 0.08f, 16.5f)),
            new(new(0f, CeilingHeight - 0.08f, 20f), Faulty: true),
            new(new(0f, CeilingHeight - 0.08f, -2f)),
        ],
        new Color(0.85f, 0.95f, 1f), Intensity: 2.6f, Range: 8f);

    public static readonly LightsSpots StoreLights = new([new(new(4.3f, CeilingHeight - 0.08f, 12f), Yaw: 90f)],
        new Color(1f, 0.88f, 0.7f), Intensity: 2.2f, Range: 7f);

    /// <summary>The light switch on the corridor wall beside the doorway, facing into the corridor.</summary>
    public static readonly LightSwitchSpot LightSwitch = new(new(CorridorMaxX - 0.02f, 1.3f, DoorMinZ - 0.45f), -Vector3.UnitX, "STORE\nLIGHTS");

    /// <summary>An overcast screen of a sky above the skylight: the horizon is a dull blue-grey.</summary>
    public static readonly SkySpec SkyScreen = new(new Color(0.16f, 0.18f, 0.24f));

    /// <summary>Under every floor: what falls through the broken floor lands here and comes back.</summary>
    public static readonly ResetZoneSpot ResetZone = new(new Vector3(2.5f, -4.5f, 10f), new Vector3(14f, 1.5f, 34f));

    public static readonly ToolSpot FlashlightOnCrate = new(new Vector3(1.05f, 0.74f, 2.2f), MathUtil.Euler(0, -30, 0));
    public static readonly Vector3 ToolboxOnCrate = new(-1.05f, 0.82f, -1.2f);

    /// <summary>A cart in the storeroom that can be pushed about: a moving thing between sounds and the player.</summary>
    public static readonly Vector3 Cart = new(5.6f, 0.45f, 10.2f);
}
