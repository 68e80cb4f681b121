using System.Numerics;
using NightShift.Game.Art;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>How the right hand sits on an object it holds: its root relative to the object, and its fingers. The left hand is its mirror.</summary>
public readonly record struct HandPoseSpot(Vector3 Position, Vector3 EulerDegrees, FingerCurl Curl);

/// <summary>
/// A grab pose on an object the player holds: the two reference hands, built like the player's and
/// hidden at run time, that a direct grab blends the player's hand into.
/// </summary>
public static class GrabPosePart
{
    /// <summary>Round the torch's body, palm to its side, the beam pointing ahead of the hand.</summary>
    public static readonly HandPoseSpot Flashlight = new(new(0.036f, 0.004f, -0.05f), new(0f, 0f, -90f), FingerCurl.Wrap(0.82f, 0.7f));
    /// <summary>The Geiger counter by its carrying handle, from above.</summary>
    public static readonly HandPoseSpot Geiger = new(new(0f, 0.085f, -0.07f), new(0f, 0f, 0f), FingerCurl.Wrap(0.75f, 0.75f));
    /// <summary>The scanner by its pistol grip, the index finger resting by the trigger.</summary>
    public static readonly HandPoseSpot Scanner = new(new(0.032f, -0.075f, -0.07f), new(0f, 0f, -90f), FingerCurl.Wrap(0.8f, 0.45f));
    /// <summary>A tape held flat from above between fingers and thumb.</summary>
    public static readonly HandPoseSpot Tape = new(new(0f, 0.03f, -0.07f), new(0f, 0f, 0f), FingerCurl.Wrap(0.35f, 0.3f));
    /// <summary>A fist round the curtain's pull handle.</summary>
    public static readonly HandPoseSpot CurtainHandle = new(new(0.035f, 0f, -0.045f), new(0f, 0f, -90f), FingerCurl.Wrap(0.95f, 0.9f));

    /// <summary>A round thing (an orb) cupped in the fingers, just behind its middle.</summary>
    public static readonly HandPoseSpot Orb = new(new(0.012f, -0.012f, -0.055f), new(0f, 0f, -20f), FingerCurl.Wrap(0.55f, 0.5f));

    /// <summary>
    /// Adds the pose to an object. An object held by an attach point of each hand's own (a pick-up) gets
    /// each hand's pose from that point; otherwise from the object's origin, where the hand holds it.
    /// </summary>
    public static GrabHandPose Add(Level level, SceneObject target, HandPoseSpot right, Transform? rightAttach = null, Transform? leftAttach = null)
    {
        var w = level.World;
        var glove = HandsPart.Glove();
        var q = MathUtil.Euler(right.EulerDegrees.X, right.EulerDegrees.Y, right.EulerDegrees.Z);
        var r = Reference(w, target, rightAttach, "Right Hand Pose", HandModelType.Right, glove, right.Position, q, right.Curl);
        // The mirror across the object's X: position x negated, rotation (x, −y, −z, w).
        var l = Reference(w, target, leftAttach, "Left Hand Pose", HandModelType.Left, glove, right.Position with { X = -right.Position.X }, new Quaternion(q.X, -q.Y, -q.Z, q.W), right.Curl);
        return target.AddComponent<GrabHandPose>(g => { g.rightHandPose = r; g.leftHandPose = l; });
    }

    static HandData Reference(GameWorld w, SceneObject target, Transform? attach, string name, HandModelType side, Material glove, Vector3 position, Quaternion rotation, FingerCurl curl)
    {
        // Each hand hangs from an unscaled holder at the point the object is held by: a pose is in
        // metres from where the hand grips, whatever the object's own scale.
        var holder = w.CreateObject(name + " Holder", target.Transform);
        var s = target.Transform.LossyScale;
        holder.Transform.LocalScale = new Vector3(1f / s.X, 1f / s.Y, 1f / s.Z);
        if (attach != null) holder.Transform.LocalPosition = attach.LocalPosition;
        var hand = HandModel.Build(w, name, holder.Transform, side, glove);
        var root = hand.handRoot!;
        root.LocalPosition = position;
        root.LocalRotation = rotation;
        HandModel.Curl(hand, hand.fingerBones.Select(b => b.LocalRotation).ToArray(), curl);
        // A reference hand only carries the pose: it neither animates nor shows.
        if (hand.animator != null) hand.animator.Enabled = false;
        root.SceneObject.GetComponent<HandPoser>()!.Enabled = false;
        return hand;
    }
}
