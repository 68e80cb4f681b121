using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>Where the exit's panel hangs (its face looking along <see cref="Facing"/>) and where it leads.</summary>
public sealed record LevelExitSpot(Vector3 Panel, Vector3 Facing, int TargetSceneIndex = SceneIndex.Credits);

/// <summary>
/// The way out of a level without a clock: the exit on the portal's object, watching its doorway, and
/// the panel beside it that tells the player how far the work has come and why the portal stays dark.
/// </summary>
public static class LevelExitPart
{
    public sealed record Handles(LevelExit Exit, TextLabel Status);

    static readonly Vector2 PanelPixels = new(640, 520);

    /// <summary>
    /// Builds the exit on <paramref name="portal"/>, whose door is <paramref name="door"/> and whose doorway is
    /// <paramref name="threshold"/>; the panel counts the <paramref name="orbs"/> that open it, when given.
    /// </summary>
    public static Handles Build(Level level, LevelExitSpot spot, SceneObject portal, SceneObject door, Bounds threshold, MemoryOrbsManager? orbs = null)
    {
        var kit = level.Kit;
        var panel = kit.Panel("Portal Panel", spot.Panel, spot.Facing, PanelPixels, 500f, new Color(0.02f, 0.03f, 0.06f, 0.94f));
        var status = kit.Text(panel, "Portal Status", "", Vector2.Zero, PanelPixels - new Vector2(40, 40), 40, new Color(0.8f, 0.85f, 1f));
        status.MinFontSize = 18;
        // A faint glow on the panel so it reads in the dark vault.
        kit.PointLight("Portal Panel Glow", spot.Panel + spot.Facing * 0.4f, new Color(0.5f, 0.6f, 1f), 0.5f, 2.5f);
        var exit = portal.AddComponent<LevelExit>(e =>
        {
            e.portalDoor = door;
            e.threshold = threshold;
            e.player = level.Rig?.Root.Transform;
            e.statusText = status;
            e.targetSceneIndex = spot.TargetSceneIndex;
            e.memoryOrbs = orbs;
        });
        return new Handles(exit, status);
    }
}
