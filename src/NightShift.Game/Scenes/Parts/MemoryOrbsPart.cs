using System.Numerics;
using NightShift.Game.Art;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>The floor point of the orbs' pedestal, and where each memory orb lies when the level starts.</summary>
public sealed record MemoryOrbsSpots(Vector3 Pedestal, IReadOnlyList<Vector3> Orbs);

/// <summary>
/// The memory orbs and their pedestal: glowing orbs tagged "MemoryOrb" that can be pulled from afar,
/// and the socket on the pedestal that consumes them. The fourth completes the orbs' task and opens
/// the portal. The orbs' task is the level's (its task list puts it on <see cref="ManagerName"/>; the
/// manager's <c>associatedTask</c> is set to it).
/// </summary>
public static class MemoryOrbsPart
{
    public sealed record Handles(MemoryOrbsManager Manager, SocketPart.Handles Socket, IReadOnlyList<PickupPart.Handles> Orbs);

    /// <summary>The manager's object, where the level's task list puts the orbs' task.</summary>
    public const string ManagerName = "Memory Orbs Manager";

    /// <summary>Height of the socket above the pedestal's floor point.</summary>
    public const float SocketHeight = 1.05f;
    public const float OrbSize = 0.12f;

    public static Handles Build(Level level, MemoryOrbsSpots spots, PortalPart.Handles portal)
    {
        var kit = level.Kit;
        var stone = PuzzleLook.PortalStone();
        var pedestal = kit.Empty("Memory Orb Pedestal", spots.Pedestal);
        kit.Shape("Pedestal Column", PrimitiveType.Cylinder, new Vector3(0f, 0.45f, 0f), new Vector3(0.28f, 0.45f, 0.28f), stone, pedestal.Transform);
        kit.Shape("Pedestal Bowl", PrimitiveType.Cylinder, new Vector3(0f, 0.93f, 0f), new Vector3(0.42f, 0.03f, 0.42f), stone, pedestal.Transform);
        var socket = SocketPart.Build(level, new SocketSpot("Memory Orb Socket", new Vector3(0f, SocketHeight, 0f), [MemoryOrbsManager.OrbTag], MarkerSize: 0.22f),
            new Color(0.45f, 0.85f, 1f), pedestal.Transform);

        var look = new PickupLook(PrimitiveType.Sphere, new Vector3(OrbSize), PuzzleLook.MemoryOrb(), Mass: 0.25f);
        var orbs = new List<PickupPart.Handles>();
        for (int i = 0; i < spots.Orbs.Count; i++)
            orbs.Add(PickupPart.Build(level, new PickupSpot("Memory Orb " + (i + 1), spots.Orbs[i], MemoryOrbsManager.OrbTag), look));

        var o = kit.Empty(ManagerName, spots.Pedestal);
        var manager = o.AddComponent<MemoryOrbsManager>(m =>
        {
            m.memoryOrbsSocket = socket.Socket;
            m.orbDepositClip = level.Sound(SoundPaths.OrbDeposit);
            m.portalDoor = portal.Door;
            m.portalAudioSource = portal.Audio;
            m.portalActivationClip = level.Sound(SoundPaths.PortalOpen);
        });
        return new Handles(manager, socket, orbs);
    }
}
