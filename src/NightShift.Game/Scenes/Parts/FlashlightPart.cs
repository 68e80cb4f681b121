/*
 * Assembles one torch object at the given spot and wires its control component to the parts. Build
 * makes the visible model and the beam as children of one root, and puts the collider, rigidbody,
 * grab component and sound source on that root. The Flashlight component comes after them because
 * it is handed references to them. The hands' velocity tracker is read from the level, so the
 * level basics have to run first.
 */
using System.Numerics;
using NightShift.Game.Art;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>Where a tool lies when the level starts.</summary>
public readonly record struct ToolSpot(Vector3 Position, Quaternion Rotation);

/// <summary>The hand-held flashlight: a grabbable torch whose spot beam flashes the creatures, charged by shaking it.</summary>
public static class FlashlightPart
{
    public sealed record Handles(Flashlight Flashlight, XRGrabInteractable Grab, Light Beam, AudioSource Audio, SceneObject Battery);

    public static Handles Build(Level level, ToolSpot spot)
    {
        var kit = level.Kit;
        var p = level.Palette;
        var o = level.World.CreateObject("Flashlight");
        o.Transform.SetPositionAndRotation(spot.Position, spot.Rotation);
        var model = kit.Empty("Flashlight Model", Vector3.Zero, o.Transform);
        // Turns the lens disc a quarter turn about X, so its thin Y side (0.003) points along Z,
        // the way the torch faces.
        var along = MathUtil.Euler(90, 0, 0);
        // A ribbed rubber grip and a flared chrome head.
        var (grip, head) = PropMeshes.Flashlight();
        kit.Prop("Body", grip, p.Plastic, Vector3.Zero, model.Transform);
        kit.Prop("Head", head, p.Metal, Vector3.Zero, model.Transform);
        kit.Shape("Lens", PrimitiveType.Cylinder, new(0, 0, 0.121f), new(0.058f, 0.003f, 0.058f), p.LampGlow, model.Transform, solid: false, rotation: along);
        var battery = kit.Shape("Battery", PrimitiveType.Cube, new(0, 0.028f, -0.05f), new(0.025f, 0.012f, 0.05f), p.Plastic, model.Transform, solid: false);
        battery.GetComponent<MeshFilter>()!.Mesh = PropMeshes.BevelledBox(new(0.025f, 0.012f, 0.05f), 0.003f);
        // Centred on the root, the box reaches 0.26 / 2 = 0.13 forward, which is where the beam
        // starts.
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.08f, 0.08f, 0.26f));
        o.AddComponent<Rigidbody>(r => r.Mass = 0.4f);
        var grab = o.AddComponent<XRGrabInteractable>();
        var beamObject = kit.Empty("Beam", new(0, 0, 0.13f), o.Transform);
        var beam = beamObject.AddComponent<Light>(l => { l.Type = LightType.Spot; l.Color = new Color(1f, 0.95f, 0.82f); l.Range = 14f; l.SpotAngle = 38f; l.InnerSpotAngle = 18f; l.SoftShadows = true; });
        var source = kit.Source(o, level.Sound(SoundPaths.FlashlightSwitch), 0.8f, minDistance: 0.5f, maxDistance: 8f);
        var flashlight = o.AddComponent<Flashlight>(f =>
        {
            f.flashlightModel = model;
            f.spotlight = beam;
            f.audioSource = source;
            f.shakeSound = level.Sound(SoundPaths.FlashlightShake);
            f.grabInteractable = grab;
            f.batteryModel = battery;
            // Null unless LevelBasics.Build has already run with HandVelocity set; the value is
            // read once, here.
            f.controllerVelocity = level.Velocity;
        });
        GrabPosePart.Add(level, o, GrabPosePart.Flashlight);
        // GuidancePart.AttachAll skips an object that already has a hint, so these words replace
        // its general "grab" text.
        GuidancePart.Hint(o, UseHint.Grip + ": take the flashlight",
            UseHint.Trigger + ": light on / off (a flash sends a creature back)   hold " + UseHint.Shake + ": shake to charge");
        return new Handles(flashlight, grab, beam, source, battery);
    }
}
