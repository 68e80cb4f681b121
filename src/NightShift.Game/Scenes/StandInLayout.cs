using System.Numerics;

namespace NightShift.Game.Scenes;

/// <summary>Where things stand in a stand-in storeroom: the room's box, the player's start, the panel and the bulb.</summary>
public static class StandInLayout
{
    public static readonly Vector3 RoomMin = new(-3f, 0f, -2f);
    public static readonly Vector3 RoomMax = new(3f, 3f, 5f);
    public const float WallThickness = 0.2f;
    public static readonly RigStart PlayerStart = new(Vector3.Zero, 0f);
    /// <summary>The panel stands in front of the player at eye height, facing back towards the start.</summary>
    public static readonly Vector3 Panel = new(0f, 1.55f, 2.2f);
    public static readonly Vector3 Bulb = new(0f, 2.7f, 1.5f);
}
