using System.Numerics;

namespace NightShift.Host;

/// <summary>
/// Draws a hand ray's line from the hand to where the ray ends, only while the ray points at something
/// it could grab or at a UI panel. On a panel the line fades out on its way and is gone well before the
/// surface, so it never lies across the panel's text (the pointed element shows its own highlight).
/// The line is a world-space <see cref="LineRenderer"/> on the same object.
/// </summary>
public sealed class XRRayLineVisual : Component
{
    XRRayInteractor? ray;
    LineRenderer? line;

    public Color ValidColor { get; set; } = new(0.55f, 0.85f, 1f, 0.9f);
    public Color UiColor { get; set; } = new(1f, 1f, 1f, 0.9f);

    /// <summary>Shows the line at full length even when it points at nothing.</summary>
    public bool AlwaysVisible { get; set; }

    /// <summary>On a panel, the share of the way to it that the fading line covers.</summary>
    public float UiReach { get; set; } = 0.25f;

    protected internal override void Awake()
    {
        ray = GetComponent<XRRayInteractor>();
        line = GetComponent<LineRenderer>();
    }

    protected internal override void LateUpdate()
    {
        if (ray == null || line == null) return;
        bool show = ray.IsActiveAndEnabled && (ray.IsPointingAtTarget || AlwaysVisible) && !(ray.Controller?.IsHolding ?? false);
        if (line.Enabled != show) line.Enabled = show;
        if (!show) return;
        if (line.Points.Count != 2) line.PositionCount = 2;
        line.Points[0] = ray.RayOrigin;
        line.Points[1] = ray.IsOverUi ? Vector3.Lerp(ray.RayOrigin, ray.RayEnd, MathUtil.Clamp01(UiReach)) : ray.RayEnd;
        var c = ray.IsOverUi ? UiColor : ValidColor;
        line.StartColor = c;
        line.EndColor = new Color(c.R, c.G, c.B, ray.IsOverUi ? 0f : c.A * 0.3f);
    }
}

/// <summary>
/// The default hand model: a palm with four fingers and a thumb that curl with the controller's grip
/// (and the index with its trigger), so the player sees what each hand is doing.
/// </summary>
public sealed class XRHandVisual : Component
{
    readonly Transform[] fingers = new Transform[5];
    readonly Quaternion[] rest = new Quaternion[5];
    int count;

    public XRNode Node { get; set; } = XRNode.RightHand;

    /// <summary>Whether the fingers follow trigger and grip; off when game code poses the hand itself.</summary>
    public bool AnimateFingers { get; set; } = true;

    /// <summary>Index, middle, ring and little finger, then the thumb (empty until built).</summary>
    public IReadOnlyList<Transform> Fingers => fingers.AsSpan(0, count).ToArray();

    /// <summary>Builds the model under this object (palm and finger objects with their renderers).</summary>
    public void Build(Material skin)
    {
        bool left = Node == XRNode.LeftHand;
        float side = left ? 1f : -1f; // towards the thumb, palm down
        Part("Palm", new Vector3(0f, 0f, -0.02f), new Vector3(0.075f, 0.025f, 0.085f), Transform, skin);
        count = 0;
        for (int i = 0; i < 4; i++)
        {
            float x = side * (0.027f - i * 0.018f);
            var knuckle = World.CreateObject(i == 0 ? "Index" : "Finger " + i, Transform);
            knuckle.Transform.LocalPosition = new Vector3(x, 0f, 0.022f);
            Part("Bone", new Vector3(0f, 0f, 0.035f - i * 0.003f), new Vector3(0.016f, 0.018f, 0.07f - i * 0.008f), knuckle.Transform, skin);
            rest[count] = knuckle.Transform.LocalRotation;
            fingers[count++] = knuckle.Transform;
        }
        var thumb = World.CreateObject("Thumb", Transform);
        thumb.Transform.LocalPosition = new Vector3(side * 0.04f, -0.005f, -0.02f);
        thumb.Transform.LocalRotation = MathUtil.Euler(0f, side * 40f, 0f);
        Part("Bone", new Vector3(0f, 0f, 0.025f), new Vector3(0.018f, 0.018f, 0.05f), thumb.Transform, skin);
        rest[count] = thumb.Transform.LocalRotation;
        fingers[count++] = thumb.Transform;
    }

    void Part(string name, Vector3 pos, Vector3 size, Transform parent, Material skin)
    {
        var o = World.CreateObject(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = size; // every part shares the unit cube, so a hand is drawn in one batch
        o.Layer = Layers.IgnoreRaycast;
        o.AddComponent<MeshFilter>().Mesh = Primitives.Get(PrimitiveType.Cube);
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = skin;
        r.CastShadows = false;
    }

    protected internal override void LateUpdate()
    {
        if (count == 0 || !AnimateFingers) return;
        var s = World.GetSystem<XRInputSystem>().StateOf(Node);
        float grip = s.Connected ? MathUtil.Clamp01(s.Grip) : 0f;
        float trigger = s.Connected ? MathUtil.Clamp01(s.Trigger) : 0f;
        for (int i = 0; i < count; i++)
        {
            float curl = i == 0 ? MathF.Max(trigger, grip * 0.8f) : i == 4 ? grip * 0.5f : grip;
            float side = Node == XRNode.LeftHand ? 1f : -1f;
            var q = i == 4 ? MathUtil.Euler(0f, -side * 35f * curl, 0f) : MathUtil.Euler(75f * curl, 0f, 0f); // the thumb folds in over the palm
            var pose = rest[i] * q;
            // A hand held still costs nothing: an unchanged finger is not touched.
            if (fingers[i].LocalRotation != Quaternion.Normalize(pose)) fingers[i].LocalRotation = pose;
        }
    }
}
