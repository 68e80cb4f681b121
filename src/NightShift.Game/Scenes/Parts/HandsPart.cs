using System.Numerics;
using NightShift.Game.Art;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// The player's hands: for each controller a physical hand that chases it and stops at walls, desks
/// and the monitor, the hand model drawn on it that curls with trigger and grip, and the hand's
/// description under the controller's direct interactor, where a grab pose finds it.
/// </summary>
public static class HandsPart
{
    public sealed record Hand(XRNode Node, Rigidbody Body, HandPresencePhysics Presence, HandData Data, AnimateHandOnInput Animation, Transform Anchor);

    /// <summary>Worn leather work gloves, light enough to read against the dark attic.</summary>
    public static Material Glove() => new(Material.Lit, "Glove") { Color = new Color(0.45f, 0.35f, 0.26f, 1f), Smoothness = 0.3f };

    public static Hand[] Build(Level level, PlayerRig rig)
    {
        var glove = Glove();
        return [Build(level, rig, rig.Left, glove), Build(level, rig, rig.Right, glove)];
    }

    static Hand Build(Level level, PlayerRig rig, PlayerRig.Hand hand, Material glove)
    {
        var w = level.World;
        bool left = hand.Node == XRNode.LeftHand;
        var controller = hand.Object.Transform;
        var physical = w.CreateObject(left ? "Left Physics Hand" : "Right Physics Hand");
        physical.Transform.SetPositionAndRotation(controller.Position, controller.Rotation);
        physical.Layer = Layers.IgnoreRaycast;
        // A round palm-and-fingers shape: it slides along an edge instead of catching on it.
        var collider = physical.AddComponent<SphereCollider>(c => { c.Radius = 0.06f; c.Center = new Vector3(0f, 0f, 0.03f); });
        // It stops at the still world only: it reaches into what it grabs, and creatures and the body are not in its way.
        var body = physical.AddComponent<Rigidbody>(r =>
        {
            r.Mass = 0.5f; r.UseGravity = false; r.CollidesWithBodies = false; r.AngularDrag = 0f;
            r.CollisionMask = new LayerMask(~((1 << Layers.IgnoreRaycast) | (1 << LevelBasics.CreatureLayer)));
        });
        rig.Body.IgnoredColliders.Add(collider);
        var presence = physical.AddComponent<HandPresencePhysics>(p => p.target = controller);

        var anchor = w.CreateObject("Hand Anchor", physical.Transform);
        anchor.AddComponent<PhysicsHandAnchor>(a => { a.body = physical.Transform; a.target = controller; });
        var dataOwner = w.CreateObject("Hand Data", hand.Direct.Transform);
        var data = HandModel.Build(w, left ? "Left Hand Model" : "Right Hand Model", anchor.Transform,
            left ? HandModelType.Left : HandModelType.Right, glove, null, dataOwner);
        var node = hand.Node;
        var animation = data.handRoot!.SceneObject.AddComponent<AnimateHandOnInput>(a =>
        {
            a.triggerAction = InputAction.Axis(left ? "Left Trigger" : "Right Trigger", node, s => s.Trigger);
            a.gripAction = InputAction.Axis(left ? "Left Grip" : "Right Grip", node, s => s.Grip);
            a.animator = data.animator;
        });
        return new Hand(node, body, presence, data, animation, anchor.Transform);
    }
}
