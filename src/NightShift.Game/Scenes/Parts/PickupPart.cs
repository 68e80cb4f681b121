using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>Whether a pick-up can also be pulled from afar with a flick of the hand, or only taken in the hand.</summary>
public enum PickupKind { Pullable, Grabbable }

/// <summary>Where a pick-up lies, its tag (the sockets it fits) and its kind.</summary>
public sealed record PickupSpot(string Name, Vector3 Position, string Tag, PickupKind Kind = PickupKind.Pullable);

/// <summary>A pick-up's shape (a sphere or a cube primitive), size and material.</summary>
public sealed record PickupLook(PrimitiveType Shape, Vector3 Size, Material Material, float Mass = 0.3f);

/// <summary>
/// A thing the hands pick up: a body with its collider, the model, and its three attach points (one
/// per hand, a little towards that hand's palm, and its middle for a socket).
/// </summary>
public static class PickupPart
{
    public sealed record Handles(SceneObject Object, XRGrabInteractable Grab, Rigidbody Body, MeshRenderer Model,
        Transform RightAttach, Transform LeftAttach, Transform InventoryAttach);

    public static Handles Build(Level level, PickupSpot spot, PickupLook look, Transform? parent = null)
    {
        var kit = level.Kit;
        var o = kit.Empty(spot.Name, spot.Position, parent);
        o.Tag = spot.Tag;
        var model = kit.Shape(spot.Name + " Model", look.Shape, Vector3.Zero, look.Size, look.Material, o.Transform, solid: false);
        if (look.Shape == PrimitiveType.Sphere) o.AddComponent<SphereCollider>(c => c.Radius = look.Size.X * 0.5f);
        else o.AddComponent<BoxCollider>(c => c.Size = look.Size);
        var body = o.AddComponent<Rigidbody>(r => r.Mass = look.Mass);

        // Held, the thing sits just ahead of the grip, a little to the inside of the hand.
        float back = MathF.Max(look.Size.X, look.Size.Z) * 0.5f;
        var right = kit.Empty("Right Attach", new Vector3(-0.015f, 0f, -back), o.Transform).Transform;
        var left = kit.Empty("Left Attach", new Vector3(0.015f, 0f, -back), o.Transform).Transform;
        var inventory = kit.Empty("Inventory Attach", Vector3.Zero, o.Transform).Transform;

        XRGrabInteractable grab = spot.Kind == PickupKind.Pullable
            ? o.AddComponent<XRGrabbityInteractable>(g => { g.RightAttachTransform = right; g.LeftAttachTransform = left; g.InventoryAttachTransform = inventory; })
            : o.AddComponent<CustomXRGrabInteractable>(g => { g.RightAttachTransform = right; g.LeftAttachTransform = left; g.InventoryAttachTransform = inventory; });
        GrabPosePart.Add(level, o, GrabPosePart.Orb, right, left);
        return new Handles(o, grab, body, model.GetComponent<MeshRenderer>()!, right, left, inventory);
    }
}
