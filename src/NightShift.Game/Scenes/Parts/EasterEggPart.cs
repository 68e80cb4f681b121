using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>Where an easter egg hides: the egg (by its name), the point it stands on, turned by a yaw in degrees.</summary>
public sealed record EggSpot(string Name, Vector3 Position, float Yaw = 0f);

/// <summary>
/// A level's easter eggs and the manager that counts them (the first one built in a run lives on;
/// a later one removes itself). Each egg is a small object found by flashing it: the "Arise"
/// graveyard whose tombstones rise, the wolf plush, the rubber duck; a name without a model of its
/// own gets a small plain figurine.
/// </summary>
public static class EasterEggPart
{
    public sealed record Handles(EasterEggsManager Manager, List<EasterEgg> Eggs);

    public static Handles Build(Level level, params EggSpot[] eggs)
    {
        var manager = level.World.CreateObject("Easter Eggs").AddComponent<EasterEggsManager>(m => m.easterEggNames = Collectibles.EasterEggs.ToList());
        var list = eggs.Select(spot => spot.Name switch
        {
            EasterEgg.AriseName => Arise(level, spot),
            "Wolf Plush" => Plush(level, spot),
            "Rubber Duck" => Duck(level, spot),
            _ => Figurine(level, spot),
        }).ToList();
        return new Handles(manager, list);
    }

    static SceneObject Root(Level level, EggSpot spot, Vector3 colliderSize, Vector3 colliderCenter, float scale = 1f)
    {
        var o = level.Kit.Empty(spot.Name, spot.Position, null, spot.Yaw);
        o.Transform.LocalScale = new Vector3(scale);
        o.AddComponent<BoxCollider>(c => { c.Size = colliderSize; c.Center = colliderCenter; });
        return o;
    }

    static Material Lit(string name, Color color, float smoothness = 0.3f) => new(Material.Lit, name) { Color = color, Smoothness = smoothness };

    /// <summary>
    /// A tray of graveyard soil with five miniature tombstones lying buried in it. Each stone is built
    /// standing along its own +Z, so lying flat it starts under the soil and tilts up to the raised pose.
    /// </summary>
    static EasterEgg Arise(Level level, EggSpot spot)
    {
        var kit = level.Kit;
        var o = Root(level, spot, new Vector3(0.36f, 0.05f, 0.2f), new Vector3(0, 0.025f, 0), scale: 2f);
        var soil = Lit("Graveyard Soil", new Color(0.16f, 0.11f, 0.07f), 0.05f);
        var stone = Lit("Tombstone", new Color(0.55f, 0.56f, 0.55f), 0.15f);
        var moss = Lit("Moss", new Color(0.18f, 0.3f, 0.12f), 0.05f);
        const float soilTop = 0.03f;
        kit.Box("Soil", new(0, soilTop / 2, 0), new(0.36f, soilTop, 0.2f), soil, o.Transform, solid: false);
        kit.Box("Tray", new(0, 0.004f, 0), new(0.372f, 0.008f, 0.212f), level.Palette.DarkWood, o.Transform, solid: false);
        for (int i = 0; i < 4; i++)
            kit.Box("Fence Post", new(-0.17f + i * 0.113f, soilTop + 0.012f, 0.092f), new(0.006f, 0.024f, 0.006f), level.Palette.RustyMetal, o.Transform, solid: false);
        kit.Box("Fence Rail", new(0, soilTop + 0.02f, 0.092f), new(0.345f, 0.003f, 0.003f), level.Palette.RustyMetal, o.Transform, solid: false);
        kit.Box("Moss Patch", new(0.11f, soilTop + 0.0005f, -0.05f), new(0.07f, 0.001f, 0.05f), moss, o.Transform, solid: false);

        var stones = new List<SceneObject>();
        for (int i = 0; i < 5; i++)
        {
            var pivot = kit.Empty("Mini Tombstone " + (i + 1), new(-0.14f + i * 0.07f, soilTop - 0.0164f, 0.02f), o.Transform);
            float tall = i % 2 == 0 ? 0.05f : 0.042f;
            kit.Box("Stone", new(0, 0.006f, tall / 2), new(0.034f, 0.012f, tall), stone, pivot.Transform, solid: false);
            kit.Shape("Stone Top", PrimitiveType.Cylinder, new(0, 0.006f, tall), new(0.034f, 0.006f, 0.034f), stone, pivot.Transform, solid: false);
            kit.Box("Cross Bar", new(0, 0.0125f, tall * 0.62f), new(0.018f, 0.001f, 0.004f), level.Palette.Black, pivot.Transform, solid: false);
            kit.Box("Cross Post", new(0, 0.0125f, tall * 0.58f), new(0.004f, 0.001f, 0.022f), level.Palette.Black, pivot.Transform, solid: false);
            stones.Add(pivot);
        }
        return o.AddComponent<AriseEasterEgg>(e => { e.easterEggName = spot.Name; e.miniTombstones = stones; });
    }

    /// <summary>A grey wolf plush sitting up, ears pricked: the wolf of the night, as a toy.</summary>
    static EasterEgg Plush(Level level, EggSpot spot)
    {
        var kit = level.Kit;
        var o = Root(level, spot, new Vector3(0.12f, 0.17f, 0.12f), new Vector3(0, 0.085f, 0));
        var fur = Lit("Plush Fur", new Color(0.5f, 0.5f, 0.52f), 0.05f);
        var belly = Lit("Plush Belly", new Color(0.82f, 0.8f, 0.75f), 0.05f);
        var t = o.Transform;
        kit.Shape("Plush Body", PrimitiveType.Sphere, new(0, 0.05f, 0), new(0.09f, 0.1f, 0.08f), fur, t, solid: false);
        kit.Shape("Plush Belly", PrimitiveType.Sphere, new(0, 0.05f, -0.022f), new(0.06f, 0.07f, 0.04f), belly, t, solid: false);
        kit.Shape("Plush Head", PrimitiveType.Sphere, new(0, 0.115f, -0.005f), new(0.075f, 0.065f, 0.07f), fur, t, solid: false);
        kit.Shape("Plush Snout", PrimitiveType.Sphere, new(0, 0.108f, -0.04f), new(0.035f, 0.028f, 0.04f), belly, t, solid: false);
        kit.Shape("Plush Nose", PrimitiveType.Sphere, new(0, 0.113f, -0.06f), new(0.012f, 0.01f, 0.01f), level.Palette.Black, t, solid: false);
        foreach (float x in new[] { -0.018f, 0.018f })
        {
            kit.Box("Plush Ear", new(x, 0.152f, 0f), new(0.016f, 0.03f, 0.01f), fur, t, solid: false);
            kit.Shape("Plush Eye", PrimitiveType.Sphere, new(x * 0.8f, 0.125f, -0.032f), new(0.01f, 0.01f, 0.006f), level.Palette.RedGlow, t, solid: false);
            kit.Shape("Plush Paw", PrimitiveType.Sphere, new(x * 1.4f, 0.012f, -0.03f), new(0.025f, 0.02f, 0.035f), fur, t, solid: false);
        }
        kit.Shape("Plush Tail", PrimitiveType.Capsule, new(0, 0.02f, 0.05f), new(0.02f, 0.025f, 0.02f), fur, t, solid: false, rotation: MathUtil.Euler(70, 0, 0));
        return o.AddComponent<EasterEgg>(e => e.easterEggName = spot.Name);
    }

    /// <summary>A yellow rubber duck, looking along −Z.</summary>
    static EasterEgg Duck(Level level, EggSpot spot)
    {
        var kit = level.Kit;
        var o = Root(level, spot, new Vector3(0.08f, 0.09f, 0.11f), new Vector3(0, 0.045f, 0));
        var yellow = Lit("Duck Yellow", new Color(0.98f, 0.8f, 0.12f), 0.7f);
        var orange = Lit("Duck Beak", new Color(1f, 0.45f, 0.08f), 0.6f);
        var t = o.Transform;
        kit.Shape("Duck Body", PrimitiveType.Sphere, new(0, 0.028f, 0.008f), new(0.07f, 0.05f, 0.09f), yellow, t, solid: false);
        kit.Shape("Duck Head", PrimitiveType.Sphere, new(0, 0.068f, -0.022f), new(0.045f, 0.045f, 0.045f), yellow, t, solid: false);
        kit.Shape("Duck Beak", PrimitiveType.Sphere, new(0, 0.064f, -0.048f), new(0.024f, 0.01f, 0.022f), orange, t, solid: false);
        kit.Shape("Duck Tail", PrimitiveType.Sphere, new(0, 0.045f, 0.05f), new(0.025f, 0.025f, 0.02f), yellow, t, solid: false);
        foreach (float x in new[] { -0.013f, 0.013f })
            kit.Shape("Duck Eye", PrimitiveType.Sphere, new(x, 0.076f, -0.04f), new(0.007f, 0.007f, 0.005f), level.Palette.Black, t, solid: false);
        return o.AddComponent<EasterEgg>(e => e.easterEggName = spot.Name);
    }

    /// <summary>A small plain figurine for an egg that has no model of its own yet.</summary>
    static EasterEgg Figurine(Level level, EggSpot spot)
    {
        var kit = level.Kit;
        var o = Root(level, spot, new Vector3(0.06f, 0.12f, 0.06f), new Vector3(0, 0.06f, 0));
        kit.Shape("Figurine", PrimitiveType.Capsule, new(0, 0.06f, 0), new(0.05f, 0.03f, 0.05f), level.Palette.Bone, o.Transform, solid: false);
        return o.AddComponent<EasterEgg>(e => e.easterEggName = spot.Name);
    }
}
