using System.Numerics;
using NightShift.Game.Art;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>A socket on the body: its place on the belt (x to the right, z ahead; y is set by the height), its height as a share of the head's, and its tags.</summary>
public sealed record BodySocketSpot(string Name, Vector3 Offset, float HeightRatio, IReadOnlyList<string> Tags);

/// <summary>The sockets of the body inventory.</summary>
public sealed record BodyInventorySpec(IReadOnlyList<BodySocketSpot> Sockets)
{
    static readonly string[] CarriedTags = [MemoryOrbsManager.OrbTag, NonEuclideanDoorManager.RepairedTag];

    /// <summary>One socket on each hip, a little ahead of the body so they can be seen looking down.</summary>
    public static BodyInventorySpec Hips { get; } = new([
        new BodySocketSpot("Left Hip Socket", new Vector3(-0.2f, 0f, 0.12f), 0.55f, CarriedTags),
        new BodySocketSpot("Right Hip Socket", new Vector3(0.2f, 0f, 0.12f), 0.55f, CarriedTags),
    ]);
}

/// <summary>
/// The body inventory on the player rig: a belt in the rig's tracking space that stays under the head,
/// turns with its yaw and keeps each socket at its share of the head's height.
/// </summary>
public static class BodyInventoryPart
{
    public sealed record Handles(BodySocketInventory Inventory, IReadOnlyList<XRSocketTagInteractor> Sockets);

    static readonly Color BeltTint = new(0.95f, 0.8f, 0.45f);

    public static Handles? Build(Level level, BodyInventorySpec? spec = null)
    {
        spec ??= BodyInventorySpec.Hips;
        var rig = level.Rig;
        if (rig == null)
        {
            level.World.Log.Warning("BodyInventoryPart: the scene has no player rig; no body inventory is built.");
            return null;
        }
        var belt = level.Kit.Empty("Body Inventory", Vector3.Zero, rig.CameraOffset);
        var leather = PuzzleLook.Leather();
        var sockets = new List<XRSocketTagInteractor>();
        var entries = new List<bodySocket>();
        foreach (var s in spec.Sockets)
        {
            var socket = SocketPart.Build(level, new SocketSpot(s.Name, s.Offset, s.Tags, Radius: 0.12f, MarkerSize: 0.1f), BeltTint, belt.Transform);
            // A leather holster cup under the socket shows where the belt carries things.
            level.Kit.Shape(s.Name + " Holster", PrimitiveType.Cylinder, new Vector3(0f, -0.07f, 0f), new Vector3(0.1f, 0.025f, 0.1f), leather, socket.Object.Transform, solid: false);
            sockets.Add(socket.Socket);
            entries.Add(new bodySocket { gameObject = socket.Object, heightRatio = s.HeightRatio });
        }
        var inventory = belt.AddComponent<BodySocketInventory>(i =>
        {
            i.HMD = rig.Head.SceneObject;
            i.bodySockets = entries.ToArray();
        });
        return new Handles(inventory, sockets);
    }
}
