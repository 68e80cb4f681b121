using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// Applies the comfort settings to the player rig, at the start and whenever they change: the snap
/// angle, the smooth-turn speed, the vignette while moving, and seated mode, which raises the floor
/// so that a seated player's eyes are at standing height.
/// </summary>
public sealed class ComfortOptions : Behaviour
{
    public SnapTurnProvider? snapTurn;
    public ContinuousTurnProvider? continuousTurn;
    public ComfortVignette? vignette;
    /// <summary>The tracking space (the rig's camera offset) that seated mode raises.</summary>
    public Transform? cameraOffset;
    /// <summary>The head camera inside it, whose tracked height seated mode measures.</summary>
    public Transform? head;
    /// <summary>Eye height of a standing player above the floor.</summary>
    public float standingEyeHeight = 1.6f;

    /// <summary>How far seated mode raises the floor now (0 when off).</summary>
    public float seatedRaise;

    GameOptions? options;
    Action<GameOption>? onChanged;
    bool measureSeat;

    protected override void Start()
    {
        options = GameOptions.Of(World);
        onChanged = OnChanged;
        options.Changed += onChanged;
        World.GetSystem<XRInputSystem>().Recentered += OnRecentered;
        ApplyAll();
    }

    protected override void OnDestroy()
    {
        if (options != null && onChanged != null) options.Changed -= onChanged;
        World.GetSystem<XRInputSystem>().Recentered -= OnRecentered;
    }

    void OnChanged(GameOption option)
    {
        if (option == GameOptions.SnapTurnAngle || option == GameOptions.SmoothTurnSpeed || option == GameOptions.ComfortVignette || option == GameOptions.SeatedMode)
            ApplyAll();
    }

    void OnRecentered() => measureSeat = true;

    public void ApplyAll()
    {
        if (options == null) return;
        if (snapTurn != null) snapTurn.TurnAmount = options.Get(GameOptions.SnapTurnAngle);
        if (continuousTurn != null) continuousTurn.TurnSpeed = options.Get(GameOptions.SmoothTurnSpeed);
        if (vignette != null) vignette.Enabled = options.IsOn(GameOptions.ComfortVignette);
        bool seated = options.IsOn(GameOptions.SeatedMode);
        if (seated) measureSeat = true;
        else SetRaise(0f);
    }

    protected override void Update()
    {
        // The seat is measured from the tracked head, once it reports: at the start, when seated mode
        // is switched on and at every recentre.
        if (!measureSeat || head == null || options == null) return;
        if (!options.IsOn(GameOptions.SeatedMode)) { measureSeat = false; return; }
        var input = World.GetSystem<XRInputSystem>();
        if (!input.StateOf(XRNode.Head).Tracked) return;
        measureSeat = false;
        SetRaise(MathF.Max(0f, standingEyeHeight - head.LocalPosition.Y));
    }

    void SetRaise(float raise)
    {
        seatedRaise = raise;
        if (cameraOffset != null) cameraOffset.LocalPosition = cameraOffset.LocalPosition with { Y = raise };
    }
}
