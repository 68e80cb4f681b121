using System.Numerics;
using NightShift.Game.Art;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// A window in a wall along Z: its centre (in the wall's plane) and the side of the room its outside
/// lies on (−1: towards −X, +1: towards +X). The curtains hang on the room's side.
/// </summary>
public sealed record WindowSpot(string Name, Vector3 Center, int Side);

/// <summary>
/// A window with its frame and glass, the curtains on their rod that slide shut, and the pull handle
/// beside them on a sliding joint: pulled down, it closes the curtains; pulled down again, it opens them.
/// </summary>
public static class WindowPart
{
    /// <summary>Each open curtain hangs this far from the window's middle, along the rod.</summary>
    public const float CurtainOpenZ = 0.95f;
    /// <summary>The curtain mesh's height scale when open; closing stretches it.</summary>
    public const float CurtainScaleY = 300f;
    /// <summary>How far the handle slides down (and up) from where it rests.</summary>
    public const float HandleTravel = 0.07f;
    /// <summary>Where the handle rests on its cord, below the cord's mount.</summary>
    public static readonly Vector3 HandleRest = new(0f, 0.5f, 0f);

    /// <summary>The knob's ivory and the cord's pale linen.</summary>
    public static readonly Color HandleKnobColor = new(0.92f, 0.84f, 0.66f), HandleCordColor = new(0.85f, 0.8f, 0.7f);

    public sealed record Handles(
        SceneObject Window, CurtainController Curtains, SceneObject Left, SceneObject Right, AudioSource CurtainAudio,
        CurtainHandleController Handle, ConfigurableJoint Joint, XRGrabInteractable Grab, Vector3 Outside);

    public static Handles Build(Level level, WindowSpot spot, Transform? parent = null)
    {
        var kit = level.Kit;
        var p = level.Palette;
        int side = spot.Side;
        var win = kit.Empty(spot.Name, spot.Center, parent);
        var frame = win.Transform;
        float fx = side * 0.1f;
        kit.Box("Frame Top", new(fx, 0.62f, 0f), new(0.22f, 0.08f, 1.34f), p.DarkWood, frame);
        kit.Box("Frame Bottom", new(fx, -0.62f, 0f), new(0.22f, 0.08f, 1.34f), p.DarkWood, frame);
        kit.Box("Frame Left", new(fx, 0f, -0.65f), new(0.22f, 1.3f, 0.08f), p.DarkWood, frame);
        kit.Box("Frame Right", new(fx, 0f, 0.65f), new(0.22f, 1.3f, 0.08f), p.DarkWood, frame);
        // The upper panes are whole; the lower one was smashed long ago and its mullion is gone.
        kit.Box("Mullion", new(fx, 0.35f, 0f), new(0.06f, 0.5f, 0.05f), p.DarkWood, frame, solid: false);
        kit.Box("Transom", new(fx, 0.1f, 0f), new(0.06f, 0.05f, 1.2f), p.DarkWood, frame, solid: false);
        kit.Box("Glass", new(fx, 0.35f, 0f), new(0.02f, 0.5f, 1.2f), p.Glass, frame, solid: false);
        kit.Box("Sill", new(-side * 0.12f, -0.68f, 0f), new(0.3f, 0.05f, 1.5f), p.Wood, frame);

        // The rod and the curtain set: the controller slides both curtains along its local Z.
        kit.Shape("Curtain Rod", PrimitiveType.Cylinder, new(-side * 0.2f, 0.86f, 0f), new(0.03f, 1.05f, 0.03f), p.Metal, frame, solid: false,
            rotation: MathUtil.Euler(90, 0, 0));
        var set = kit.Empty("Curtains", new(-side * 0.2f, 0.85f, 0f), frame);
        SceneObject Curtain(string name, float z)
        {
            var curtain = kit.Empty(name, new(0f, 0f, z), set.Transform);
            curtain.Transform.LocalScale = new Vector3(1f, CurtainScaleY, 1f);
            curtain.AddComponent<MeshFilter>(f => f.Mesh = PropMeshes.CurtainDrape());
            curtain.AddComponent<MeshRenderer>(r => r.SharedMaterial = p.Curtain);
            return curtain;
        }
        var left = Curtain("Left Curtain", -CurtainOpenZ);
        var right = Curtain("Right Curtain", CurtainOpenZ);

        // The pull handle hangs beside the window on a cord.
        var mount = kit.Empty("Curtain Handle Mount", new(-side * 0.25f, -0.55f, 0.95f), frame);
        var knob = new Material(Material.Lit, "Curtain Knob") { Color = HandleKnobColor, Smoothness = 0.4f };
        var cord = new Material(Material.Lit, "Curtain Cord") { Color = HandleCordColor };
        // A pale cord and a large pale turned pull: the handle is found in the dark and easy to aim at.
        kit.Box("Cord", new(0f, 0.75f, 0f), new(0.018f, 0.7f, 0.018f), cord, mount.Transform, solid: false);
        var handle = kit.Shape("Curtain Handle", PrimitiveType.Cylinder, HandleRest, new(0.075f, 0.09f, 0.075f), knob, mount.Transform, solid: false);
        handle.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 1.3f, 1.8f));
        var pull = kit.Dress(handle, "Turned Pull", PropMeshes.TurnedHandle(), knob, new(0, 0.07f, 0));
        pull.Transform.LocalScale *= 1.5f;

        var source = kit.Source(set, null, 0.8f, minDistance: 0.7f, maxDistance: 10f);
        var curtains = set.AddComponent<CurtainController>(c =>
        {
            c.leftCurtain = left;
            c.rightCurtain = right;
            c.audioSource = source;
            c.openSound = level.Sound(SoundPaths.CurtainOpen);
            c.closeSound = level.Sound(SoundPaths.CurtainClose);
        });
        // Resting at the anchor, it slides along Y within the joint's limit.
        var joint = handle.AddComponent<ConfigurableJoint>(j => { j.Axis = Vector3.UnitY; j.ConnectedAnchor = handle.Transform.LocalPosition; j.LinearLimit = HandleTravel; j.Spring = 60f; j.Damper = 4f; });
        handle.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.IsKinematic = true; });
        var grab = handle.AddComponent<XRGrabInteractable>(g => { g.TrackRotation = false; g.ThrowOnDetach = false; });
        var controller = handle.AddComponent<CurtainHandleController>(h => { h.curtainController = curtains; h.configurableJoint = joint; h.grabInteractable = grab; });
        GrabPosePart.Add(level, handle, GrabPosePart.CurtainHandle);
        GuidancePart.Hint(handle, UseHint.Grip + ": pull the handle down to close the curtains",
            "The curtains stay shut while you hold the handle down");
        return new Handles(win, curtains, left, right, source, controller, joint, grab, spot.Center + new Vector3(side * 1.2f, 0f, 0f));
    }
}
