using System.Numerics;
using NightShift.Game.Art;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>The trapdoor in a floor: a rim round the hole and a lid on its hinge that Vozeza opens and closes with a creak.</summary>
public static class TrapdoorPart
{
    public sealed record Handles(TrapdoorController Controller, SceneObject Frame, SceneObject Hinge);

    /// <summary>The rim and lid centred on <paramref name="center"/> (the floor's top); the hole itself is the level's.</summary>
    public static Handles Build(Level level, Vector3 center, Transform? parent = null)
    {
        var kit = level.Kit;
        var p = level.Palette;
        var frame = kit.Empty("Trapdoor", center, parent);
        var t = frame.Transform;
        kit.Box("Trapdoor Rim N", new(0f, 0.02f, 0.56f), new(1.2f, 0.05f, 0.08f), p.DarkWood, t);
        kit.Box("Trapdoor Rim S", new(0f, 0.02f, -0.56f), new(1.2f, 0.05f, 0.08f), p.DarkWood, t);
        kit.Box("Trapdoor Rim W", new(-0.56f, 0.02f, 0f), new(0.08f, 0.05f, 1.2f), p.DarkWood, t);
        kit.Box("Trapdoor Rim E", new(0.56f, 0.02f, 0f), new(0.08f, 0.05f, 1.2f), p.DarkWood, t);
        var hinge = kit.Empty("Trapdoor Hinge", Vector3.Zero, t);
        // A lid of planks held by two iron straps, with a ring to lift it by.
        var lid = kit.Box("Trapdoor Lid", new(0f, -0.03f, 0f), new(1.05f, 0.06f, 1.05f), p.Wood, hinge.Transform);
        kit.Dress(lid, "Lid Planks", PropMeshes.PlankLid(), p.Wood);
        kit.Prop("Trapdoor Iron", PropMeshes.LidIron(), p.RustyMetal, new(0f, -0.03f, 0f), hinge.Transform);


        var source = kit.Source(frame, null, 1f, minDistance: 1f, maxDistance: 15f);
        var controller = frame.AddComponent<TrapdoorController>(c =>
        {
            c.trapdoorParent = hinge;
            c.audioSource = source;
            foreach (var path in new[] { SoundPaths.TrapdoorCreak1, SoundPaths.TrapdoorCreak2, SoundPaths.TrapdoorCreak3 })
                if (level.Sound(path) is AudioClip clip) c.trapdoorSounds.Add(clip);
        });
        return new Handles(controller, frame, hinge);
    }
}
