using System.Numerics;
using NightShift.Game.Art;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// How a push button works: a physical cap on a sprung slide that the hand pushes in, or a poke
/// button whose cap follows the fingertip and which counts as pressed when the finger touches it.
/// </summary>
public enum PushButtonKind { Physical, Poke }

/// <summary>A push button on a wall or panel: the point of the surface it sits on, the way that surface faces, its kind and cap size.</summary>
public sealed record PushButtonSpot(string Name, Vector3 Position, Vector3 Facing, PushButtonKind Kind, float Size = 0.06f);

/// <summary>
/// A push button on a housing. A physical one raises its press and release events (what they do is
/// the level's); a poke one is selected while pressed. Building one gives the player's fingertips and
/// palms their pressers, so the hands can push physical caps.
/// </summary>
public static class PushButtonPart
{
    public sealed record Handles(SceneObject Root, Transform Cap, PhysicsButton? Physical, ConfigurableJoint? Joint,
        XRSimpleInteractable? Poke, ButtonFollowVisual? Follow);

    /// <summary>How far a physical cap travels in.</summary>
    public const float Travel = 0.012f;
    const float HousingDepth = 0.02f, CapDepth = 0.03f;

    public static Handles Build(Level level, PushButtonSpot spot, Material? capMaterial = null, Transform? parent = null)
    {
        var kit = level.Kit;
        var root = kit.Empty(spot.Name, spot.Position, parent);
        // The root's forward points into the surface: the way the cap goes when pressed.
        root.Transform.Rotation = MathUtil.LookRotation(-spot.Facing);
        float s = spot.Size;
        kit.Box(spot.Name + " Housing", new Vector3(0f, 0f, -HousingDepth / 2f), new Vector3(s * 1.6f, s * 1.6f, HousingDepth), PuzzleLook.Bezel(), root.Transform);

        var rest = new Vector3(0f, 0f, -HousingDepth - CapDepth / 2f);
        var cap = kit.Empty(spot.Name + " Cap", rest, root.Transform);
        kit.Shape(spot.Name + " Cap Model", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(s, CapDepth / 2f, s),
            capMaterial ?? PuzzleLook.ButtonCap(new Color(0.8f, 0.15f, 0.1f)), cap.Transform, solid: false, rotation: MathUtil.Euler(90f, 0f, 0f));
        EnsureHandPressers(level);

        if (spot.Kind == PushButtonKind.Physical)
        {
            cap.AddComponent<BoxCollider>(c => c.Size = new Vector3(s, s, CapDepth));
            var joint = cap.AddComponent<ConfigurableJoint>(j =>
            {
                j.Axis = Vector3.UnitZ; j.ConnectedAnchor = rest; j.LinearLimit = Travel; j.Spring = 300f; j.Damper = 8f;
            });
            var physical = cap.AddComponent<PhysicsButton>();
            return new Handles(root, cap.Transform, physical, joint, null, null);
        }

        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(s, s, CapDepth); c.Center = rest; });
        var poke = root.AddComponent<XRSimpleInteractable>();
        var follow = root.AddComponent<ButtonFollowVisual>(f => { f.visualTarget = cap.Transform; f.localAxis = Vector3.UnitZ; });
        return new Handles(root, cap.Transform, null, null, poke, follow);
    }

    /// <summary>Gives each hand of the player rig a presser at the index fingertip and one at the palm (once).</summary>
    public static void EnsureHandPressers(Level level)
    {
        var rig = level.Rig;
        if (rig == null) return;
        foreach (var hand in new[] { rig.Left, rig.Right })
        {
            if (hand.Poke.GetComponent<SlideJointPresser>() == null) hand.Poke.SceneObject.AddComponent<SlideJointPresser>(p => p.Radius = 0.01f);
            if (hand.Direct.GetComponent<SlideJointPresser>() == null) hand.Direct.SceneObject.AddComponent<SlideJointPresser>(p => p.Radius = 0.035f);
        }
    }
}
