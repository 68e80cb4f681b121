using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>How far each finger is curled, 0 open to 1 closed round a grip.</summary>
public readonly record struct FingerCurl(float Index, float Middle, float Ring, float Little, float Thumb)
{
    public static readonly FingerCurl Open = new(0f, 0f, 0f, 0f, 0f);

    /// <summary>A hand round a handle: the fingers closed, the thumb over them.</summary>
    public static FingerCurl Wrap(float amount, float index) => new(index, amount, amount, amount, amount * 0.8f);
}

/// <summary>
/// The hand model: a palm, four fingers of three joints each and a thumb of three, each joint a
/// rounded segment, so the hand reads as a hand at arm's length. The fingers lie along +Z with the
/// palm facing down; a joint curls about its own X axis. <see cref="HandPoser"/> curls them from
/// the animator's "Trigger" and "Grip".
/// </summary>
public static class HandModel
{
    /// <summary>Knuckle place (x for a right hand, towards the thumb is −x) and joint lengths of each finger.</summary>
    static readonly (float X, float[] Lengths, float Thickness)[] Fingers =
    [
        (-0.028f, [0.042f, 0.026f, 0.021f], 0.0175f),
        (-0.009f, [0.046f, 0.029f, 0.022f], 0.018f),
        (0.01f, [0.043f, 0.027f, 0.021f], 0.017f),
        (0.028f, [0.033f, 0.021f, 0.018f], 0.015f),
    ];
    static readonly float[] ThumbLengths = [0.03f, 0.025f, 0.021f];

    public const int BoneCount = 15;

    public static AnimatorController Controller() => new AnimatorController("Hand")
        .AddParameter("Trigger", AnimatorParameterType.Float)
        .AddParameter("Grip", AnimatorParameterType.Float)
        .AddState("Hand Blend", 1f);

    /// <summary>
    /// Builds a hand under <paramref name="parent"/>: its root carries the animator and the poser, and its
    /// <see cref="HandData"/> goes on <paramref name="dataOwner"/> (the root itself unless given: the
    /// player's hands keep theirs under the hand's direct interactor, where a grab pose looks for it).
    /// Reference hands for grab poses are built the same way and hidden.
    /// </summary>
    public static HandData Build(GameWorld world, string name, Transform parent, HandModelType side, Material skin, Material? joint = null,
        SceneObject? dataOwner = null)
    {
        float mirror = side == HandModelType.Left ? -1f : 1f;
        var root = world.CreateObject(name, parent);
        var bones = new List<Transform>(BoneCount);
        // The palm: a flattened rounded block, wider at the knuckles.
        Segment(world, "Palm", root.Transform, new(0f, 0f, -0.022f), new(0.082f, 0.026f, 0.088f), skin, PrimitiveType.Sphere);
        Segment(world, "Knuckles", root.Transform, new(0f, 0.002f, 0.018f), new(0.08f, 0.022f, 0.03f), skin, PrimitiveType.Capsule, MathUtil.Euler(0, 0, 90));
        for (int f = 0; f < Fingers.Length; f++)
        {
            var (x, lengths, thickness) = Fingers[f];
            var at = world.CreateObject(FingerName(f) + " 1", root.Transform);
            at.Transform.LocalPosition = new Vector3(mirror * x, 0f, 0.024f);
            Chain(world, at.Transform, lengths, thickness, skin, joint, bones, FingerName(f));
        }
        var thumb = world.CreateObject("Thumb 1", root.Transform);
        // The thumb leaves the palm's side near the wrist, forward and a little down and in.
        thumb.Transform.LocalPosition = new Vector3(mirror * -0.036f, -0.008f, -0.022f);
        thumb.Transform.LocalRotation = MathUtil.Euler(15f, mirror * -22f, mirror * 40f);
        Chain(world, thumb.Transform, ThumbLengths, 0.021f, skin, joint, bones, "Thumb");

        var animator = root.AddComponent<Animator>(a => a.Controller = Controller());
        var data = (dataOwner ?? root).AddComponent<HandData>(h =>
        {
            h.handType = side;
            h.handRoot = root.Transform;
            h.animator = animator;
            h.fingerBones = bones.ToArray();
        });
        root.AddComponent<HandPoser>(p => p.hand = data);
        return data;
    }

    static string FingerName(int f) => f switch { 0 => "Index", 1 => "Middle", 2 => "Ring", _ => "Little" };

    /// <summary>Three joints, each a child of the one before, each drawing its segment along +Z.</summary>
    static void Chain(GameWorld world, Transform first, float[] lengths, float thickness, Material skin, Material? jointMaterial, List<Transform> bones, string name)
    {
        var joint = first;
        for (int j = 0; j < lengths.Length; j++)
        {
            if (j > 0)
            {
                var next = world.CreateObject(name + " " + (j + 1), joint);
                next.Transform.LocalPosition = new Vector3(0f, 0f, lengths[j - 1]);
                joint = next.Transform;
            }
            float t = thickness * (1f - 0.1f * j);
            // A capsule of height 2 × radius 0.5 scaled to the joint: rounded at both ends like a finger.
            Segment(world, "Segment", joint, new(0f, 0f, lengths[j] * 0.5f), new(t, lengths[j] * 0.5f + t * 0.25f, t * 0.92f), skin, PrimitiveType.Capsule, MathUtil.Euler(90, 0, 0));
            if (jointMaterial != null && j < lengths.Length - 1)
                Segment(world, "Knuckle", joint, new(0f, t * 0.1f, lengths[j]), new(t * 1.05f, t * 0.9f, t * 0.9f), jointMaterial, PrimitiveType.Sphere);
            bones.Add(joint);
        }
    }

    static void Segment(GameWorld world, string name, Transform parent, Vector3 position, Vector3 scale, Material material, PrimitiveType type, Quaternion? rotation = null)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        if (rotation is Quaternion r) o.Transform.LocalRotation = r;
        o.Layer = Layers.IgnoreRaycast;
        o.AddComponent<MeshFilter>(f => f.Mesh = Primitives.Get(type));
        o.AddComponent<MeshRenderer>(m => { m.SharedMaterial = material; m.CastShadows = false; });
    }

    /// <summary>The joint rotations of a hand curled as given, in bone order (rest rotations first).</summary>
    public static void Curl(HandData hand, Quaternion[] rest, FingerCurl curl)
    {
        var bones = hand.fingerBones;
        for (int i = 0; i < bones.Length && i < rest.Length; i++)
        {
            int finger = i / 3, joint = i % 3;
            float a = finger switch { 0 => curl.Index, 1 => curl.Middle, 2 => curl.Ring, 3 => curl.Little, _ => curl.Thumb };
            // Fingers bend down at every joint, the first the most; the thumb folds across the palm.
            float degrees = finger < 4 ? a * (joint == 0 ? 62f : joint == 1 ? 78f : 55f) : a * (joint == 0 ? 22f : 38f);
            bones[i].LocalRotation = rest[i] * MathUtil.Euler(degrees, 0f, 0f);
        }
    }
}

/// <summary>
/// The hand's animation: curls the fingers from the animator's "Trigger" (the index) and "Grip" (the
/// rest, and the index a little). While a grab pose holds the hand its animator is off, and so is this.
/// </summary>
public sealed class HandPoser : Behaviour
{
    public HandData? hand;
    Quaternion[] rest = [];
    FingerCurl last = new(-1f, -1f, -1f, -1f, -1f);

    protected override void Start()
    {
        if (hand == null) return;
        rest = hand.fingerBones.Select(b => b.LocalRotation).ToArray();
    }

    protected override void LateUpdate()
    {
        var animator = hand?.animator;
        if (hand == null || animator == null || !animator.Enabled || rest.Length == 0) return;
        float trigger = MathUtil.Clamp01(animator.GetFloat("Trigger"));
        float grip = MathUtil.Clamp01(animator.GetFloat("Grip"));
        var curl = new FingerCurl(MathF.Max(trigger, grip * 0.7f), grip, grip, grip, grip * 0.85f);
        // A hand held still costs nothing.
        if (curl == last) return;
        last = curl;
        HandModel.Curl(hand, rest, curl);
    }

    /// <summary>Forgets the last pose, so the next frame curls the fingers again (after a grab pose let go of them).</summary>
    public void Refresh() => last = new(-1f, -1f, -1f, -1f, -1f);
}
