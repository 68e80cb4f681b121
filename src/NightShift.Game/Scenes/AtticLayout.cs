using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// Where things stand in "3 Attic". The attic floor is at y = 0 (x 28..40, z −1..10); the facility
/// floor where Vozeza patrols lies 3.2 m below. The player's station faces the security desk
/// (towards −Z) so that a creature placed at the jumpscare point stands right in front of them.
/// </summary>
public static class AtticLayout
{
    /// <summary>The creatures' layer: flash rays hit it, the player's body passes through it.</summary>
    public static readonly int CreatureLayer = Layers.Define(8, "Creature");

    public const float AtticMinX = 28f, AtticMaxX = 40f, AtticMinZ = -1f, AtticMaxZ = 10f;
    public const float WallHeight = 2.9f;
    public const float FacilityY = -3.2f;
    public const float FacilityMinX = 22f, FacilityMaxX = 46f, FacilityMinZ = -8f, FacilityMaxZ = 16f;

    public static readonly Vector3 PlayerStart = new(33.7f, 0f, 5.4f);
    public const float PlayerStartYaw = 180f; // facing the desk

    public static readonly Vector3 DeskCenter = new(33.7f, 0f, 3.0f);
    public static readonly Vector3 DeskSize = new(2.4f, 0.8f, 1.0f);

    public static readonly Vector3 Window1 = new(AtticMinX, 1.55f, 6.2f);
    public static readonly Vector3 Window2 = new(AtticMaxX, 1.55f, 6.2f);

    public static readonly Vector3 Trapdoor = new(30.5f, 0f, 8.3f);
    public static readonly Vector3 Grille = new(37.5f, 2.05f, AtticMaxZ);

    /// <summary>Top of the steps below the grille: from here the player sees down the shaft.</summary>
    public static readonly Vector3 VentPlatform = new(37.5f, 0.75f, AtticMaxZ - 0.3f);
    public static readonly Vector3 ClosetCenter = new(29.1f, 0f, 0.2f);
    public static readonly Vector3 BackDesk = new(38.6f, 0f, 1.6f);
}
