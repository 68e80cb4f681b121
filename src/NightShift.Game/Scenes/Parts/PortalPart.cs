using System.Numerics;
using NightShift.Game.Art;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// A portal: its floor point and the way one walks through it (yaw, degrees), the scene it leads to,
/// and where, in this scene, the glimpse of that scene is seen from (a floor point and a yaw: the
/// level builds there what the portal shows, ahead of that point).
/// </summary>
public sealed record PortalSpot(Vector3 Position, float Yaw, int TargetSceneIndex, Vector3 GlimpseFrom, float GlimpseYaw);

/// <summary>
/// A stone arch and, shown once the memory orbs open it, its door: a glowing surface that shows a
/// glimpse of where it leads. The portal's trigger volume comes alive with the door; walking into it
/// loads the target scene.
/// </summary>
public static class PortalPart
{
    public sealed record Handles(PortalManager Manager, SceneObject Door, BoxCollider Trigger, AudioSource Audio,
        PortalGlimpse? Glimpse, RenderTexture View);

    public static readonly Vector2 DoorwaySize = new(1.2f, 2.3f);

    public static Handles Build(Level level, PortalSpot spot)
    {
        var kit = level.Kit;
        var root = kit.Empty("Portal", spot.Position, yaw: spot.Yaw);
        var t = root.Transform;
        var stone = PuzzleLook.PortalStone();
        float w = DoorwaySize.X, h = DoorwaySize.Y;
        kit.Box("Portal Pillar Left", new Vector3(-w / 2f - 0.18f, h / 2f + 0.1f, 0f), new Vector3(0.36f, h + 0.2f, 0.4f), stone, t);
        kit.Box("Portal Pillar Right", new Vector3(w / 2f + 0.18f, h / 2f + 0.1f, 0f), new Vector3(0.36f, h + 0.2f, 0.4f), stone, t);
        kit.Box("Portal Lintel", new Vector3(0f, h + 0.3f, 0f), new Vector3(w + 0.9f, 0.4f, 0.45f), stone, t);
        kit.Box("Portal Step", new Vector3(0f, 0.05f, 0f), new Vector3(w + 0.9f, 0.1f, 0.6f), stone, t, solid: false);

        // The door: the glowing surface, its rim and its light; the glimpse camera lives with it.
        var door = kit.Empty("Portal Door", Vector3.Zero, t);
        var view = new RenderTexture(256, 480, "Portal View");
        kit.Shape("Portal Surface", PrimitiveType.Quad, new Vector3(0f, h / 2f + 0.1f, 0f), new Vector3(w, h, 1f), PuzzleLook.ScreenShowing(view), door.Transform, solid: false);
        var rim = PuzzleLook.PortalRim();
        kit.Box("Portal Rim Left", new Vector3(-w / 2f, h / 2f + 0.1f, -0.02f), new Vector3(0.05f, h, 0.05f), rim, door.Transform, solid: false);
        kit.Box("Portal Rim Right", new Vector3(w / 2f, h / 2f + 0.1f, -0.02f), new Vector3(0.05f, h, 0.05f), rim, door.Transform, solid: false);
        kit.Box("Portal Rim Top", new Vector3(0f, h + 0.1f, -0.02f), new Vector3(w + 0.05f, 0.05f, 0.05f), rim, door.Transform, solid: false);
        kit.PointLight("Portal Light", new Vector3(0f, 1.4f, -0.4f), new Color(0.7f, 0.45f, 1f), 1.6f, 5f, door.Transform);
        PortalGlimpse? glimpse = null;
        var camera = kit.Empty("Portal Glimpse Camera", Vector3.Zero, door.Transform).AddComponent<Camera>(c =>
        {
            c.TargetTexture = view;
            c.Clear = CameraClear.SolidColor;
            c.BackgroundColor = new Color(0.05f, 0.02f, 0.08f);
        });
        if (level.Rig != null)
        {
            var doorway = kit.Empty("Portal Doorway", new Vector3(0f, h / 2f + 0.1f, 0f), t);
            var exit = kit.Empty("Portal Glimpse Anchor", spot.GlimpseFrom + new Vector3(0f, h / 2f + 0.1f, 0f), yaw: spot.GlimpseYaw);
            glimpse = door.AddComponent<PortalGlimpse>(g =>
            {
                g.viewer = level.Rig.Head.Transform;
                g.entrance = doorway.Transform;
                g.exit = exit.Transform;
                g.glimpseCamera = camera;
                g.doorwaySize = DoorwaySize;
            });
        }
        door.SetActive(false);

        var trigger = root.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(w, h, 0.5f); c.Center = new Vector3(0f, h / 2f, 0.1f); });
        root.Layer = Layers.IgnoreRaycast;
        var audio = kit.Source(root, null, 1f, minDistance: 1.5f, maxDistance: 25f);
        var manager = root.AddComponent<PortalManager>(m => { m.targetSceneIndex = spot.TargetSceneIndex; m.portalDoor = door; });
        return new Handles(manager, door, trigger, audio, glimpse, view);
    }
}
