using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// Shows that something can be used: a faint, slow glow while the player's head is near it, a clear
/// one while a hand points at it or reaches it, none while a hand holds it. The glow is the renderers'
/// own highlight, so shared materials and what the game does with them stay untouched. The reference
/// hands of a grab pose are never lit.
/// </summary>
public sealed class UsableHighlight : Behaviour
{
    public enum Level { None, Near, Pointed }

    public static readonly Color Warm = new(1f, 0.82f, 0.55f);

    /// <summary>How near the head comes before the faint glow shows, metres.</summary>
    public float nearDistance = 1.8f;
    public float nearGlow = 0.05f;
    public float pointedGlow = 0.16f;
    public float pulsesPerSecond = 0.5f;

    /// <summary>How far an object's shapes may reach from its origin: beyond the near distance plus this, no glow is possible.</summary>
    const float QuickRejectMargin = 1.5f;

    public XRBaseInteractable? interactable;
    public Transform? head;

    readonly List<Renderer> renderers = new();
    float clock;

    public Level Current { get; private set; }

    /// <summary>The renderers lit (the object's own, without the grab pose's reference hands).</summary>
    public IReadOnlyList<Renderer> Lit => renderers;

    protected override void Start()
    {
        interactable ??= GetComponent<XRBaseInteractable>();
        head ??= Camera.Main(World)?.Transform;
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.GetComponentInParent<HandData>() == null) renderers.Add(r);
    }

    protected override void OnDisable() => Apply(Level.None, 0f);

    protected override void Update()
    {
        clock += Time.DeltaTime;
        var level = Judge();
        if (level == Level.None && Current == Level.None) return; // unlit and staying so: nothing to write
        float pulse = level == Level.Near ? 0.75f + 0.25f * MathF.Sin(clock * pulsesPerSecond * 2f * MathF.PI) : 1f;
        Apply(level, level == Level.Pointed ? pointedGlow : level == Level.Near ? nearGlow * pulse : 0f);
    }

    /// <summary>What the glow should be now.</summary>
    public Level Judge()
    {
        if (interactable == null || !interactable.IsActiveAndEnabled) return Level.None;
        if (UseHint.HeldByHand(interactable)) return Level.None;
        var hovering = interactable.InteractorsHovering;
        for (int i = 0; i < hovering.Count; i++)
            if (hovering[i].Controller != null) return Level.Pointed;
        if (head == null) return Level.None;
        // Most usable things are far from the head: their origin alone says so, without the exact distance to their shapes.
        float far = nearDistance + QuickRejectMargin;
        if ((Transform.Position - head.Position).LengthSquared() > far * far) return Level.None;
        return interactable.DistanceTo(head.Position) <= nearDistance ? Level.Near : Level.None;
    }

    void Apply(Level level, float strength)
    {
        Current = level;
        var glow = new Color(Warm.R * strength, Warm.G * strength, Warm.B * strength, 1f);
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i] != null && renderers[i].HighlightGlow != glow) renderers[i].HighlightGlow = glow;
    }
}
