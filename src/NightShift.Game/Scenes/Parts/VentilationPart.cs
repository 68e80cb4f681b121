using System.Numerics;
using NightShift.Game.Art;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>Where a ventilation grille sits in its wall, and the pose (local to its frame) it swings open to.</summary>
public sealed record VentilationSpot(Vector3 Center, Vector3 OpenLocalPosition, Quaternion OpenLocalRotation);

/// <summary>A ventilation grille in a wall that swings open on its frame, and the speaker in the frame that carries the shaft's sounds.</summary>
public static class VentilationPart
{
    public sealed record Handles(VentilationController Controller, SceneObject Frame, SceneObject Grille, AudioSource Audio);

    public static Handles Build(Level level, VentilationSpot spot, Transform? parent = null)
    {
        var kit = level.Kit;
        var frame = kit.Empty("Grille Frame", spot.Center + new Vector3(0f, 0f, -0.02f), parent);
        var grille = kit.Empty("Grille", Vector3.Zero, frame.Transform);
        grille.AddComponent<MeshFilter>(f => f.Mesh = Meshes.Grille(7));
        grille.AddComponent<MeshRenderer>(r => r.SharedMaterial = level.Palette.Metal);
        grille.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        grille.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 1f, 0.05f));
        var audio = kit.Source(frame, null, 1f, minDistance: 2f, maxDistance: 30f);
        var controller = frame.AddComponent<VentilationController>(v =>
        {
            v.ventilationDoor = grille;
            v.openLocalPosition = spot.OpenLocalPosition;
            v.openLocalRotation = spot.OpenLocalRotation;
        });
        return new Handles(controller, frame, grille, audio);
    }
}
