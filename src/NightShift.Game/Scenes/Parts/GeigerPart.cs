/*
 * Builds radiation barrels and the hand-held counter that reacts to them. Source turns a spot into
 * a barrel and returns the record that ties it to its rate and kind; the caller gathers these
 * records and passes them to Build. Build assembles the case, screen text, click sound and grab
 * parts on one root, then adds the GeigerCounter component that receives the sound, the text and
 * the sources.
 */
using System.Numerics;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>A radioactive barrel the Geiger counter reacts to: its rate (counts per second at the barrel) and kind.</summary>
public sealed record RadiationSourceSpot(string Name, Vector3 Position, float Rate, GeigerCounter.RadiationType Type);

/// <summary>The Geiger counter and the radiation sources it hears.</summary>
public static class GeigerPart
{
    /// <summary>A barrel with warning paint; its rate and kind become a source of the counter.</summary>
    public static GeigerCounter.ReactiveObject Source(Level level, RadiationSourceSpot spot, Transform? parent = null)
    {
        var kit = level.Kit;
        var barrel = kit.Shape(spot.Name, PrimitiveType.Cylinder, spot.Position, new(0.55f, 0.45f, 0.55f), level.Palette.RustyMetal, parent);
        // A child of the barrel, so its size multiplies the barrel's: 1.02 * 0.55 = 0.561 wide,
        // just proud of the 0.55 metal.
        kit.Shape("Barrel Band", PrimitiveType.Cylinder, Vector3.Zero, new(1.02f, 0.12f, 1.02f), level.Palette.WarningPaint, barrel.Transform, solid: false);
        return new GeigerCounter.ReactiveObject { obj = barrel, radiationRate = spot.Rate, radiationType = spot.Type };
    }

    /// <summary>The counter, grabbable, with its lamp ("Voyant"), its screen ("Ecran") and its clicks.</summary>
    public static GeigerCounter Build(Level level, ToolSpot spot, IEnumerable<GeigerCounter.ReactiveObject> sources)
    {
        var kit = level.Kit;
        var p = level.Palette;
        var o = level.World.CreateObject("Geiger Counter");
        o.Transform.SetPositionAndRotation(spot.Position, spot.Rotation);
        var model = kit.Empty("GeigerCounter", Vector3.Zero, o.Transform);
        kit.Box("Case", new(0, 0, 0), new(0.12f, 0.07f, 0.2f), p.WarningPaint, model.Transform, solid: false);
        kit.Box("Ecran", new(0, 0.036f, 0.02f), new(0.08f, 0.005f, 0.07f), p.Screen, model.Transform, solid: false);
        // The lamp has a material of its own instead of a palette one, so recolouring it leaves
        // other objects alone.
        kit.Shape("Voyant", PrimitiveType.Sphere, new(0.04f, 0.04f, -0.06f), new(0.018f, 0.018f, 0.018f), new Material(Material.Lit, "Geiger Lamp") { Color = new Color(0.2f, 0.9f, 0.2f) }, model.Transform, solid: false);
        kit.Shape("Probe", PrimitiveType.Cylinder, new(-0.03f, 0.0f, 0.14f), new(0.025f, 0.05f, 0.025f), p.Metal, model.Transform, solid: false, rotation: MathUtil.Euler(90, 0, 0));
        kit.Box("Handle", new(0, 0.06f, -0.02f), new(0.03f, 0.03f, 0.14f), p.Plastic, model.Transform, solid: false);
        kit.BevelBoxes(model.Transform, 0.008f);
        // The model's pieces are made with solid: false, so this one box stands in for them all.
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.12f, 0.1f, 0.24f));
        o.AddComponent<Rigidbody>(r => r.Mass = 0.6f);
        o.AddComponent<XRGrabInteractable>();
        GuidancePart.Hint(o, UseHint.Grip + ": take the Geiger counter (it clicks faster near radiation)");
        var screen = kit.Panel("Geiger Screen", Vector3.Zero, Vector3.UnitY, new Vector2(400, 320), 5000f, new Color(0, 0, 0, 0), o.Transform);
        // Replaces the pose passed to kit.Panel with one local to the counter, so the text follows
        // however the counter lies. The "Ecran" box tops out at 0.036 + 0.0025 = 0.0385, and 0.04
        // keeps the text just above it.
        screen.Transform.LocalPosition = new Vector3(0, 0.04f, 0.02f);
        screen.Transform.LocalRotation = MathUtil.Euler(90, 180, 0);
        var text = kit.Text(screen, "Geiger Text", "", Vector2.Zero, new Vector2(390, 300), 30, new Color(0.5f, 1f, 0.5f));
        var click = kit.Source(o, level.Sound(SoundPaths.GeigerClick), 0.9f, minDistance: 0.5f, maxDistance: 6f);
        GrabPosePart.Add(level, o, GrabPosePart.Geiger);
        return o.AddComponent<GeigerCounter>(g =>
        {
            g.geigerSound = click;
            g.geigerText = text;
            // Copies the sequence once. If it is a lazy query over Source, the barrels are created
            // at this moment; items the caller adds later are not heard, and an empty sequence
            // gives a counter without sources.
            g.reactiveObjects = sources.ToList();
        });
    }
}
