/*
 * Builds the chaser as a tree of empty joints with primitive meshes hung on them, and animates
 * those joints from code. ChaserModel.Build creates the materials, the joints and the scream face,
 * then has ChaserPoser.Bind look the joints up by path and record their rest pose. From then on
 * LateUpdate derives a walk phase from the agent's speed and a scream blend from whether the
 * scream face is active, and writes every bound joint from those two and the clock. Joint names
 * and nesting are therefore a contract between the two classes: renaming or moving one in Build
 * means changing Bind as well.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>
/// The chaser, built from primitives: a tall, hunched maintenance automaton in cracked off-white
/// plastic, whose head is an old security camera on a long neck with one red lens, with arms that
/// hang to its knees and cables trailing from its back. Its scream face (a red-lit maw under the
/// camera, the lens flaring) is a hidden part of the head, shown when it catches the player.
/// </summary>
public static class ChaserModel
{
    /// <summary>
    /// Handles for the caller. Build does not fill in the poser's public fields, so ScreamFace has
    /// to be assigned to the poser before switching it on can start the scream pose.
    /// </summary>
    public sealed record Parts(SceneObject Model, SceneObject ScreamFace, SceneObject LeftFoot, SceneObject RightFoot, ChaserPoser Poser);

    /// <summary>The chaser's own materials: nothing else in the game wears them.</summary>
    sealed class Look
    {
        /// <summary>
        /// A new Look is made for each Build call, so changing a material on one chaser leaves
        /// another's alone.
        /// </summary>
        public readonly Material Shell = Lit("Chaser Shell", new Color(0.66f, 0.64f, 0.58f), 0.35f, Textures.Noise(0.22f));
        public readonly Material Rubber = Lit("Chaser Joints", new Color(0.09f, 0.09f, 0.1f), 0.45f, metallic: 0.4f);
        public readonly Material Frame = Lit("Chaser Frame", new Color(0.32f, 0.3f, 0.28f), 0.5f, Textures.Noise(0.3f), metallic: 0.8f);
        public readonly Material Lens = Lit("Chaser Lens", new Color(0.02f, 0.02f, 0.025f), 0.95f);
        public readonly Material Iris = Glowing("Chaser Iris", new Color(1f, 0.12f, 0.06f), new Color(3f, 0.25f, 0.08f));
        public readonly Material Maw = Glowing("Chaser Maw", new Color(1f, 0.05f, 0.02f), new Color(4f, 0.3f, 0.05f));
        public readonly Material Teeth = Lit("Chaser Teeth", new Color(0.8f, 0.78f, 0.7f), 0.4f, metallic: 0.6f);
        public readonly Material Stripe = Lit("Chaser Hazard Paint", new Color(0.8f, 0.55f, 0.08f), 0.3f, Textures.Noise(0.35f));
    }

    public static Parts Build(GameWorld world, Palette p, Transform parent)
    {
        var look = new Look();
        var kit = new SceneKit(world);
        // Part makes a joint: an empty whose origin is the pivot its children turn about. Mesh
        // only hangs a visible, non-solid piece on a joint. Anything the poser should move needs a
        // Part of its own.
        Transform Part(string name, Transform at, Vector3 localPosition) => kit.Empty(name, localPosition, at).Transform;
        SceneObject Mesh(string name, PrimitiveType type, Transform at, Vector3 position, Vector3 scale, Material material, Quaternion? rotation = null) =>
            kit.Shape(name, type, position, scale, material, at, solid: false, rotation: rotation);
        var model = world.CreateObject("Chaser Model", parent);
        var poser = model.AddComponent<ChaserPoser>();
        var t = model.Transform;

        // The height follows from the leg: 1.12 less 0.06 to the thigh, 0.52 to the shin and 0.53
        // to the foot point leaves 0.01 above the model's origin. Change a leg length and this
        // must change with it, or the feet float or sink.
        var hips = Part("Hips", t, new(0, 1.12f, 0));
        Mesh("Pelvis", PrimitiveType.Cube, hips, new(0, 0, 0), new(0.34f, 0.16f, 0.2f), look.Shell);
        Mesh("Pelvis Band", PrimitiveType.Cube, hips, new(0, 0.02f, 0.101f), new(0.3f, 0.05f, 0.01f), look.Stripe);

        // A long spine bent forward: the chaser stoops to look at what it hunts.
        var spine = Part("Spine", hips, new(0, 0.08f, -0.02f));
        spine.LocalRotation = MathUtil.Euler(28, 0, 0);
        Mesh("Spine Column", PrimitiveType.Cylinder, spine, new(0, 0.36f, -0.04f), new(0.07f, 0.36f, 0.07f), look.Rubber);
        for (int i = 0; i < 4; i++)
            Mesh("Rib", PrimitiveType.Cube, spine, new(0, 0.3f + i * 0.09f, 0), new(0.34f - i * 0.02f, 0.025f, 0.2f), look.Frame);
        Mesh("Chest Plate", PrimitiveType.Cube, spine, new(0, 0.5f, 0.1f), new(0.28f, 0.3f, 0.04f), look.Shell, MathUtil.Euler(-6, 0, 0));
        Mesh("Shoulder Yoke", PrimitiveType.Cube, spine, new(0, 0.74f, 0), new(0.58f, 0.1f, 0.18f), look.Shell);
        Mesh("Power Pack", PrimitiveType.Cube, spine, new(0, 0.52f, -0.14f), new(0.22f, 0.3f, 0.12f), look.Frame);
        Mesh("Pack Lamp", PrimitiveType.Sphere, spine, new(0.07f, 0.64f, -0.205f), new(0.03f, 0.03f, 0.02f), look.Iris);
        // Cables trailing from the pack, swinging as it walks.
        for (int i = 0; i < 3; i++)
        {
            // All three share the name "Cable", which is how Bind collects them from the spine's
            // children. Pitch, roll and length differ by i so they fan out: the first gets -10 and
            // -8 degrees, the last -22 and 8.
            var cable = Part("Cable", spine, new(-0.07f + i * 0.07f, 0.4f, -0.2f));
            cable.LocalRotation = MathUtil.Euler(-10 - i * 6, 0, (i - 1) * 8);
            Mesh("Cable Run", PrimitiveType.Cylinder, cable, new(0, -0.28f - i * 0.05f, 0), new(0.018f, 0.28f + i * 0.05f, 0.018f), p.Black);
        }

        // The neck reaches forward; the head hangs level at its end.
        var neck = Part("Neck", spine, new(0, 0.78f, 0.03f));
        neck.LocalRotation = MathUtil.Euler(22, 0, 0);
        Mesh("Neck Column", PrimitiveType.Cylinder, neck, new(0, 0.17f, 0), new(0.05f, 0.17f, 0.05f), look.Rubber);
        Mesh("Neck Collar", PrimitiveType.Cylinder, neck, new(0, 0.02f, 0), new(0.12f, 0.03f, 0.12f), look.Frame);
        var head = Part("Head", neck, new(0, 0.36f, 0.02f));
        // Undoes most of the stoop: 28 degrees from the spine plus 22 from the neck less 44 leaves
        // the head tipped 6 degrees forward. Bending the spine or neck further needs a matching
        // change here.
        head.LocalRotation = MathUtil.Euler(-44, 0, 0);
        Mesh("Camera Housing", PrimitiveType.Cube, head, new(0, 0, 0.06f), new(0.24f, 0.2f, 0.42f), look.Shell);
        Mesh("Sun Hood", PrimitiveType.Cube, head, new(0, 0.12f, 0.1f), new(0.28f, 0.03f, 0.5f), look.Rubber);
        Mesh("Housing Stripe", PrimitiveType.Cube, head, new(0.121f, 0.02f, 0.06f), new(0.01f, 0.05f, 0.36f), look.Stripe);
        Mesh("Mount", PrimitiveType.Cube, head, new(0, -0.12f, -0.05f), new(0.08f, 0.06f, 0.12f), look.Frame);
        // Turns a cylinder's long axis from Y to Z, the way the head looks, for the barrel and the
        // lens.
        var along = MathUtil.Euler(90, 0, 0);
        Mesh("Lens Barrel", PrimitiveType.Cylinder, head, new(0, 0, 0.3f), new(0.16f, 0.05f, 0.16f), look.Frame, along);
        Mesh("Lens", PrimitiveType.Cylinder, head, new(0, 0, 0.352f), new(0.13f, 0.004f, 0.13f), look.Lens, along);
        Mesh("Iris", PrimitiveType.Sphere, head, new(0, 0, 0.352f), new(0.05f, 0.05f, 0.02f), look.Iris);
        Mesh("Antenna", PrimitiveType.Cylinder, head, new(-0.08f, 0.22f, -0.1f), new(0.01f, 0.1f, 0.01f), look.Frame, MathUtil.Euler(-15, 0, 10));

        // The speaker grille under the camera: its jaw drops when it screams.
        var jaw = Part("Jaw", head, new(0, -0.1f, 0.16f));
        Mesh("Grille Plate", PrimitiveType.Cube, jaw, new(0, -0.015f, 0.06f), new(0.2f, 0.025f, 0.2f), look.Frame);
        for (int i = 0; i < 5; i++)
            Mesh("Tooth", PrimitiveType.Cube, jaw, new(-0.08f + i * 0.04f, 0.01f, 0.15f), new(0.014f, 0.035f, 0.014f), look.Teeth);

        // Hangs from the head so that it follows the head's pan and stoop. The poser reads this
        // object's ActiveSelf, so switching it on both shows the maw and starts the scream pose.
        var scream = world.CreateObject("Scream Face", head);
        var s = scream.Transform;
        Mesh("Maw", PrimitiveType.Cube, s, new(0, -0.12f, 0.2f), new(0.18f, 0.07f, 0.14f), look.Maw);
        for (int i = 0; i < 5; i++)
            Mesh("Upper Tooth", PrimitiveType.Cube, s, new(-0.08f + i * 0.04f, -0.095f, 0.28f), new(0.014f, 0.04f, 0.014f), look.Teeth);
        Mesh("Flared Iris", PrimitiveType.Sphere, s, new(0, 0, 0.356f), new(0.12f, 0.12f, 0.02f), look.Maw);
        var glare = world.CreateObject("Scream Light", s);
        glare.Transform.LocalPosition = new Vector3(0, -0.1f, 0.45f);
        glare.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = new Color(1f, 0.15f, 0.08f); l.Intensity = 1.6f; l.Range = 2.5f; });

        // Arms that hang to the knees, ending in three long fingers.
        foreach (int side in new[] { -1, 1 })
        {
            // Side -1 is left and lies at negative x. Arms hang from the spine and so stoop with
            // it, while the legs built in the same pass hang from the hips and stay upright.
            var shoulder = Part(side < 0 ? "Left Arm" : "Right Arm", spine, new(side * 0.31f, 0.72f, 0));
            Mesh("Shoulder Joint", PrimitiveType.Sphere, shoulder, Vector3.Zero, new(0.11f, 0.11f, 0.11f), look.Rubber);
            Mesh("Upper Arm", PrimitiveType.Capsule, shoulder, new(0, -0.27f, 0), new(0.075f, 0.27f, 0.075f), look.Shell);
            var forearm = Part("Forearm", shoulder, new(0, -0.55f, 0));
            Mesh("Elbow", PrimitiveType.Sphere, forearm, Vector3.Zero, new(0.08f, 0.08f, 0.08f), look.Rubber);
            Mesh("Lower Arm", PrimitiveType.Capsule, forearm, new(0, -0.27f, 0), new(0.06f, 0.27f, 0.06f), look.Frame);
            var hand = Part("Hand", forearm, new(0, -0.56f, 0));
            Mesh("Palm", PrimitiveType.Cube, hand, new(0, -0.04f, 0), new(0.07f, 0.09f, 0.035f), look.Shell);
            // The middle finger is straight and the outer two are rolled 6 degrees in opposite
            // directions.
            for (int f = 0; f < 3; f++)
                Mesh("Finger", PrimitiveType.Cube, hand, new(-0.025f + f * 0.025f, -0.17f, 0.012f), new(0.012f, 0.18f, 0.012f), look.Frame, MathUtil.Euler(12, 0, (f - 1) * -6));

            var thigh = Part(side < 0 ? "Left Leg" : "Right Leg", hips, new(side * 0.12f, -0.06f, 0));
            Mesh("Hip Joint", PrimitiveType.Sphere, thigh, Vector3.Zero, new(0.12f, 0.12f, 0.12f), look.Rubber);
            Mesh("Thigh", PrimitiveType.Capsule, thigh, new(0, -0.26f, 0), new(0.09f, 0.27f, 0.09f), look.Shell);
            var shin = Part("Shin", thigh, new(0, -0.52f, 0));
            Mesh("Knee", PrimitiveType.Sphere, shin, Vector3.Zero, new(0.09f, 0.09f, 0.09f), look.Rubber);
            Mesh("Calf", PrimitiveType.Capsule, shin, new(0, -0.25f, 0), new(0.065f, 0.26f, 0.065f), look.Frame);
            Mesh("Foot", PrimitiveType.Cube, shin, new(0, -0.51f, 0.05f), new(0.1f, 0.05f, 0.24f), look.Shell);
        }

        // The path has to match the names given in the loop above, so the feet can only be made
        // after it. As children of the shins the points move with each step.
        var leftFoot = world.CreateObject("LeftFoot", t.Find("Hips/Left Leg/Shin"));
        leftFoot.Transform.LocalPosition = new Vector3(0, -0.53f, 0.05f);
        var rightFoot = world.CreateObject("RightFoot", t.Find("Hips/Right Leg/Shin"));
        rightFoot.Transform.LocalPosition = new Vector3(0, -0.53f, 0.05f);
        // Must come last: Bind finds only joints that exist already, and it takes their present
        // rotations as the rest pose.
        poser.Bind(t);
        return new Parts(model, scream, leftFoot, rightFoot, poser);
    }

    /// <summary>
    /// Without a texture the material keeps the main texture it was created with.
    /// </summary>
    static Material Lit(string name, Color color, float smoothness, Texture? texture = null, float metallic = 0f)
    {
        var m = new Material(Material.Lit, name) { Color = color, Smoothness = smoothness, Metallic = metallic };
        if (texture != null) m.MainTexture = texture;
        return m;
    }

    static Material Glowing(string name, Color color, Color emission)
    {
        var m = new Material(Material.Lit, name) { Color = color };
        m.SetColor(Material.EmissionColorProperty, emission);
        m.EnableKeyword(Material.EmissionKeyword);
        return m;
    }
}

/// <summary>
/// Moves the chaser's parts from what it does: a stalking walk with swinging arms and trailing cables
/// while its agent moves, the camera head panning as it watches, the head thrown back with the jaw
/// dropped while its scream face shows, and a footstep at every plant of a foot.
/// </summary>
public sealed class ChaserPoser : Behaviour
{
    /// <summary>
    /// Each of these may stay null: without an agent the chaser stands still, without a scream face
    /// it does not scream, and without a source or a clip it walks silently.
    /// </summary>
    public NavMeshAgent? agent;
    public SceneObject? screamFace;
    public AudioSource? footstepSource;
    public AudioClip? footstepClip;

    Transform? hips, spine, neck, head, jaw, leftArm, rightArm, leftForearm, rightForearm, leftLeg, rightLeg, leftShin, rightShin;
    /// <summary>
    /// Parallel lists: cableRest[i] is the rest rotation of cables[i], so they are cleared and
    /// filled together.
    /// </summary>
    readonly List<Transform> cables = new();
    readonly List<Quaternion> cableRest = new();
    /// <summary>
    /// Only the spine, neck, head and cables have their rest rotation kept. Arms, legs and jaw are
    /// set outright each frame, so a rotation given to them in Build would be lost.
    /// </summary>
    Quaternion spineRest = Quaternion.Identity, neckRest = Quaternion.Identity, headRest = Quaternion.Identity;
    Vector3 hipsRest;
    /// <summary>
    /// The walk phase in radians, two steps to each full turn of 2 pi, and the scream blend from 0
    /// (calm) to 1 (full).
    /// </summary>
    float cycle, scream;
    int lastPlant;

    /// <summary>
    /// Call it while the model is in its rest pose; binding again in mid-animation would take the
    /// bent pose as the new rest. A part that is not found stays null and is skipped when posing.
    /// </summary>
    public void Bind(Transform model)
    {
        hips = model.Find("Hips");
        spine = model.Find("Hips/Spine");
        neck = model.Find("Hips/Spine/Neck");
        head = model.Find("Hips/Spine/Neck/Head");
        jaw = model.Find("Hips/Spine/Neck/Head/Jaw");
        leftArm = model.Find("Hips/Spine/Left Arm");
        rightArm = model.Find("Hips/Spine/Right Arm");
        leftForearm = model.Find("Hips/Spine/Left Arm/Forearm");
        rightForearm = model.Find("Hips/Spine/Right Arm/Forearm");
        leftLeg = model.Find("Hips/Left Leg");
        rightLeg = model.Find("Hips/Right Leg");
        leftShin = model.Find("Hips/Left Leg/Shin");
        rightShin = model.Find("Hips/Right Leg/Shin");
        cables.Clear();
        cableRest.Clear();
        if (spine != null)
            foreach (var c in spine.Children)
                if (c.SceneObject.Name == "Cable") { cables.Add(c); cableRest.Add(c.LocalRotation); }
        if (spine != null) spineRest = spine.LocalRotation;
        if (neck != null) neckRest = neck.LocalRotation;
        if (head != null) headRest = head.LocalRotation;
        if (hips != null) hipsRest = hips.LocalPosition;
    }

    /// <summary>
    /// An agent assigned before Start is kept; otherwise the nearest one found through the parents
    /// is used.
    /// </summary>
    protected override void Start() => agent ??= GetComponentInParent<NavMeshAgent>();

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        float now = (float)Time.TimeAsDouble;
        // Only horizontal speed counts, so moving straight up or down does not start the walk.
        float speed = agent != null ? new Vector2(agent.Velocity.X, agent.Velocity.Z).Length() : 0f;
        bool moving = speed > 0.1f;
        // The rate is in steps per second, pi radians each: speed 2 gives 3.8 steps, while speed
        // 0.5 would give 0.95 and is raised to 1.4. Standing still holds the phase where it was.
        cycle += dt * (moving ? MathF.Max(1.4f, speed * 1.9f) : 0f) * MathF.PI;
        bool screaming = screamFace != null && screamFace.ActiveSelf;
        // Moves at 5 per second, so the pose takes 0.2 seconds to blend fully in or out.
        scream = MathUtil.MoveTowards(scream, screaming ? 1f : 0f, dt * 5f);

        float swing = moving ? MathF.Sin(cycle) * 26f : 0f;
        // Each knee bends only in its own half of the cycle. At a phase of pi / 2 the left leg is
        // 26 degrees forward with its knee bent 50, while the right leg is back and straight.
        float liftL = moving ? MathF.Max(0f, MathF.Sin(cycle)) * 50f : 0f;
        float liftR = moving ? MathF.Max(0f, -MathF.Sin(cycle)) * 50f : 0f;
        Set(leftLeg, MathUtil.Euler(-swing, 0, 0));
        Set(rightLeg, MathUtil.Euler(swing, 0, 0));
        Set(leftShin, MathUtil.Euler(liftL, 0, 0));
        Set(rightShin, MathUtil.Euler(liftR, 0, 0));

        // Arms dangle and sway; when it screams they spread wide and claw forward.
        float sway = MathF.Sin(now * 1.3f) * 4f;
        float reach = -40f * scream;
        // The swing has the opposite sign to the leg on the same side, so arm and leg counter each
        // other. At full scream the arm is raised by 48 degrees and spread by 49, before swing and
        // sway.
        Set(leftArm, MathUtil.Euler(swing * 0.7f + sway + reach - 8f, 0, -4f - 45f * scream));
        Set(rightArm, MathUtil.Euler(-swing * 0.7f - sway + reach - 8f, 0, 4f + 45f * scream));
        Set(leftForearm, MathUtil.Euler(-12f - 20f * scream, 0, 0));
        Set(rightForearm, MathUtil.Euler(-12f - 20f * scream, 0, 0));

        // The camera pans slowly while it watches, with a twitch now and then; screaming, it stoops over its catch.
        float pan = (1f - scream) * (MathF.Sin(now * 0.55f) * 14f + (MathF.Sin(now * 7.3f) > 0.985f ? 9f : 0f));
        float breathe = MathF.Sin(now * 1.6f) * 1.5f;
        // Offsets multiply the rest rotation instead of replacing it, which keeps the built-in
        // stoop under the breathing and the scream.
        Set(spine, spineRest * MathUtil.Euler(breathe + 10f * scream + (moving ? 4f : 0f), 0, 0));
        Set(neck, neckRest * MathUtil.Euler(8f * scream, 0, 0));
        // The calm pan and roll fade out by 1 - scream while a fast 3 degree shake fades in. The
        // twitch inside pan lasts about 0.05 seconds and comes round every 0.86.
        Set(head, headRest * MathUtil.Euler(12f * scream, pan, MathF.Sin(now * 0.9f) * 4f * (1f - scream) + MathF.Sin(now * 31f) * 3f * scream));
        Set(jaw, MathUtil.Euler(48f * scream, 0, 0));
        // Adding i shifts each cable's phase by a radian so they do not swing as one.
        for (int i = 0; i < cables.Count; i++)
            cables[i].LocalRotation = cableRest[i] * MathUtil.Euler(moving ? MathF.Sin(cycle + i) * 12f : MathF.Sin(now + i) * 3f, 0, 0);
        // The body is highest when the legs pass each other and lowest when they are furthest
        // apart. It is added to the stored rest position, so the bob does not pile up over frames.
        if (hips != null) hips.LocalPosition = hipsRest + new Vector3(0, moving ? MathF.Abs(MathF.Cos(cycle)) * 0.035f : 0f, 0);

        // A foot lands each half cycle.
        int plant = (int)MathF.Floor(cycle / MathF.PI);
        // The count rises as the phase passes a multiple of pi: 3.1 gives 0 and 3.2 gives 1. It is
        // stored even when no sound can play, so a missed step is not played later.
        if (plant != lastPlant)
        {
            lastPlant = plant;
            if (moving && footstepSource != null && footstepClip != null) footstepSource.PlayOneShot(footstepClip);
        }
    }

    static void Set(Transform? t, Quaternion q) { if (t != null) t.LocalRotation = q; }
}
