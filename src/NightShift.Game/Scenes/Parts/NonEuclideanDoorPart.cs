using System.Numerics;
using NightShift.Game.Art;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>A piece of corrupted debris: where it appears, and whether it is the one that opens the door (tagged "CorruptedDebrisRepaired").</summary>
public sealed record DebrisSpot(Vector3 Position, bool Keystone = false);

/// <summary>
/// The non-Euclidean door: the floor point of its doorway on a wall's face and the way one would walk
/// through it (yaw, degrees: into the wall), the floor point of its socket's plinth, its debris, and
/// the far-away floor point where the hall it opens onto begins.
/// </summary>
public sealed record NonEuclideanDoorSpots(Vector3 Doorway, float Yaw, Vector3 Socket, IReadOnlyList<DebrisSpot> Debris, Vector3 Beyond);

/// <summary>
/// The door that does not fit its wall: hidden debris, an empty frame that a repair shows, the socket
/// for the repaired piece, and the door with its hinge, which swings open onto a hall far larger than
/// anything behind the wall (seen through a camera standing in that hall). The door's task is the level's:
/// its task list puts it on <see cref="ManagerName"/>, where the manager finds it.
/// </summary>
public static class NonEuclideanDoorPart
{
    public sealed record Handles(NonEuclideanDoorManager Manager, SceneObject Frame, SceneObject Door, SceneObject Hinge,
        SocketPart.Handles Socket, IReadOnlyList<PickupPart.Handles> Debris, PortalGlimpse? View, HingeSwing Swing);

    /// <summary>The manager's object, which carries the door's task.</summary>
    public const string ManagerName = "Non-Euclidean Door Manager";

    public static readonly Vector2 OpeningSize = new(0.9f, 2.05f);
    public const float SocketHeight = 1.0f;

    public static Handles Build(Level level, NonEuclideanDoorSpots spots)
    {
        var kit = level.Kit;
        var root = kit.Empty("Non-Euclidean Door Set", spots.Doorway, yaw: spots.Yaw);
        var t = root.Transform;
        float w = OpeningSize.X, h = OpeningSize.Y;

        var frameWood = PuzzleLook.DoorFrame();
        var frame = kit.Empty("Non-Euclidean Door Frame", Vector3.Zero, t);
        kit.Box("Door Jamb Left", new Vector3(-w / 2f - 0.06f, h / 2f + 0.05f, -0.06f), new Vector3(0.12f, h + 0.1f, 0.12f), frameWood, frame.Transform);
        kit.Box("Door Jamb Right", new Vector3(w / 2f + 0.06f, h / 2f + 0.05f, -0.06f), new Vector3(0.12f, h + 0.1f, 0.12f), frameWood, frame.Transform);
        kit.Box("Door Head", new Vector3(0f, h + 0.1f, -0.06f), new Vector3(w + 0.24f, 0.14f, 0.12f), frameWood, frame.Transform);
        frame.SetActive(false);

        // The door: what lies beyond it, and the leaf on its pivot that swings open towards the room.
        var door = kit.Empty("Non-Euclidean Door", Vector3.Zero, t);
        var view = new RenderTexture(256, 576, "Beyond The Door");
        kit.Shape("Beyond", PrimitiveType.Quad, new Vector3(0f, h / 2f, -0.005f), new Vector3(w, h, 1f), PuzzleLook.ScreenShowing(view), door.Transform, solid: false);
        var pivot = kit.Empty("Door Leaf Pivot", new Vector3(-w / 2f, 0f, -0.03f), door.Transform);
        kit.Box("Door Leaf", new Vector3(w / 2f, h / 2f, -0.025f), new Vector3(w - 0.02f, h - 0.03f, 0.05f), PuzzleLook.DoorWood(), pivot.Transform);
        var brass = PuzzleLook.Brass();
        kit.Shape("Door Knob", PrimitiveType.Sphere, new Vector3(w - 0.1f, h * 0.48f, -0.07f), new Vector3(0.06f), brass, pivot.Transform, solid: false);
        // Positive turns the leaf's free edge towards the room.
        var swing = pivot.AddComponent<HingeSwing>(s => s.openAngle = 100f);
        var camera = kit.Empty("Beyond Camera", Vector3.Zero, door.Transform).AddComponent<Camera>(c =>
        {
            c.TargetTexture = view;
            c.Clear = CameraClear.SolidColor;
            c.BackgroundColor = new Color(0.01f, 0.01f, 0.02f);
        });
        PortalGlimpse? glimpse = null;
        if (level.Rig != null)
        {
            var doorway = kit.Empty("Door Doorway", new Vector3(0f, h / 2f, 0f), t);
            var hall = BuildHall(level, spots.Beyond, spots.Yaw);
            glimpse = door.AddComponent<PortalGlimpse>(g =>
            {
                g.viewer = level.Rig.Head.Transform;
                g.entrance = doorway.Transform;
                g.exit = hall;
                g.glimpseCamera = camera;
                g.doorwaySize = OpeningSize;
            });
        }
        door.SetActive(false);

        var hinge = kit.Empty("Non-Euclidean Door Hinge", Vector3.Zero, t);
        kit.Box("Hinge Upper", new Vector3(-w / 2f - 0.005f, h * 0.82f, -0.05f), new Vector3(0.03f, 0.14f, 0.03f), brass, hinge.Transform, solid: false);
        kit.Box("Hinge Lower", new Vector3(-w / 2f - 0.005f, h * 0.18f, -0.05f), new Vector3(0.03f, 0.14f, 0.03f), brass, hinge.Transform, solid: false);
        hinge.SetActive(false);

        // The socket on its plinth, for the repaired piece.
        var plinth = kit.Empty("Door Socket Plinth", spots.Socket, yaw: spots.Yaw);
        kit.Box("Plinth", new Vector3(0f, (SocketHeight - 0.1f) / 2f, 0f), new Vector3(0.3f, SocketHeight - 0.1f, 0.3f), frameWood, plinth.Transform);
        var socket = SocketPart.Build(level, new SocketSpot("Door Socket", new Vector3(0f, SocketHeight, 0f), [NonEuclideanDoorManager.RepairedTag], MarkerSize: 0.16f),
            new Color(0.95f, 0.55f, 1f), plinth.Transform);

        var corrupted = PuzzleLook.CorruptedDebris();
        var debris = new List<PickupPart.Handles>();
        for (int i = 0; i < spots.Debris.Count; i++)
        {
            var d = spots.Debris[i];
            var piece = PickupPart.Build(level, new PickupSpot("Corrupted Debris " + (i + 1), d.Position, d.Keystone ? NonEuclideanDoorManager.RepairedTag : "Untagged", PickupKind.Grabbable),
                new PickupLook(PrimitiveType.Cube, new Vector3(0.16f, 0.1f, 0.12f), corrupted, Mass: 0.6f));
            piece.Object.Transform.Rotation = MathUtil.Euler(0f, 37f * i, 8f * i);
            piece.Object.SetActive(false);
            debris.Add(piece);
        }

        var o = kit.Empty(ManagerName, spots.Doorway);
        var manager = o.AddComponent<NonEuclideanDoorManager>(m =>
        {
            foreach (var piece in debris) m.corruptedDebrisList!.Add(piece.Object);
            m.nonEuclideanDoorFrame = frame;
            m.nonEuclideanDoor = door;
            m.nonEuclideanDoorHinge = hinge;
            m.socket = socket.Socket;
            m.doorAppearanceClip = level.Sound(SoundPaths.DoorAppear);
        });
        return new Handles(manager, frame, door, hinge, socket, debris, glimpse, swing);
    }

    /// <summary>
    /// The hall the door opens onto, far from the level: 9 m wide, 14 m high and 60 m deep, its rows of
    /// pillars and lamps running away into a glow. Returns the point its doorway is seen from.
    /// </summary>
    static Transform BuildHall(Level level, Vector3 floor, float yaw)
    {
        var kit = level.Kit;
        var hall = kit.Empty("Beyond The Door Hall", floor, yaw: yaw);
        var t = hall.Transform;
        var stone = PuzzleLook.PortalStone();
        var floorMat = level.Palette.Floorboards;
        const float width = 9f, height = 14f, depth = 60f;
        kit.Box("Hall Floor", new Vector3(0f, -0.1f, depth / 2f), new Vector3(width, 0.2f, depth), floorMat, t, solid: false);
        kit.Box("Hall Ceiling", new Vector3(0f, height, depth / 2f), new Vector3(width, 0.2f, depth), stone, t, solid: false);
        kit.Box("Hall Wall Left", new Vector3(-width / 2f, height / 2f, depth / 2f), new Vector3(0.3f, height, depth), level.Palette.Plaster, t, solid: false);
        kit.Box("Hall Wall Right", new Vector3(width / 2f, height / 2f, depth / 2f), new Vector3(0.3f, height, depth), level.Palette.Plaster, t, solid: false);
        kit.Box("Hall End", new Vector3(0f, height / 2f, depth), new Vector3(width, height, 0.3f), stone, t, solid: false);
        var glow = level.Palette.LampGlow;
        for (int i = 0; i < 10; i++)
        {
            float z = 3f + i * 5.5f;
            foreach (float x in new[] { -3f, 3f })
            {
                kit.Box("Hall Pillar", new Vector3(x, height / 2f, z), new Vector3(0.7f, height, 0.7f), stone, t, solid: false);
                kit.Box("Hall Lamp", new Vector3(x * 0.88f, 2.4f, z), new Vector3(0.18f, 0.3f, 0.18f), glow, t, solid: false);
            }
        }
        kit.Box("Hall Far Door", new Vector3(0f, 1.4f, depth - 0.2f), new Vector3(1.4f, 2.8f, 0.1f), glow, t, solid: false);
        kit.PointLight("Hall Light Near", new Vector3(0f, 4f, 6f), new Color(1f, 0.8f, 0.55f), 2.2f, 16f, t);
        kit.PointLight("Hall Light Middle", new Vector3(0f, 5f, 26f), new Color(1f, 0.75f, 0.5f), 2.5f, 22f, t);
        kit.PointLight("Hall Light Far", new Vector3(0f, 3f, depth - 4f), new Color(1f, 0.85f, 0.6f), 2.5f, 18f, t);
        return kit.Empty("Hall Doorway", new Vector3(0f, OpeningSize.Y / 2f, 0f), t).Transform;
    }
}
