using NightShift.Host;

namespace NightShift.Game;

/// <summary>The options menu: the master volume slider and the turn-style choice (stored under "turn").</summary>
public sealed class SetOptionFromUI : Behaviour
{
    public Slider? volumeSlider;
    public Dropdown? turnDropdown;
    public SetTurnTypeFromPlayerPref? turnTypeFromPlayerPref;

    protected override void Start()
    {
        volumeSlider?.OnValueChanged.AddListener(SetGlobalVolume);
        turnDropdown?.OnValueChanged.AddListener(SetTurnPlayerPref);
    }

    protected override void OnDestroy()
    {
        volumeSlider?.OnValueChanged.RemoveListener(SetGlobalVolume);
        turnDropdown?.OnValueChanged.RemoveListener(SetTurnPlayerPref);
    }

    /// <summary>Sets the master volume (not stored).</summary>
    public void SetGlobalVolume(float value) => World.GetSystem<AudioSystem>().MasterVolume = value;

    public void SetTurnPlayerPref(int value)
    {
        Prefs.SetInt("turn", value);
        turnTypeFromPlayerPref?.ApplyPlayerPref();
    }
}

/// <summary>
/// Switches the rig between snap and continuous turning from the stored "turn" choice. Both sticks
/// are bound for turning, but a stick that walks does not also turn: strafing must not spin the player.
/// </summary>
public sealed class SetTurnTypeFromPlayerPref : Behaviour
{
    public SnapTurnProvider? snapTurn;
    public ContinuousTurnProvider? continuousTurn;
    /// <summary>The rig's walking: while it reads the left stick, the left hand's turn actions stay off.</summary>
    public ContinuousMoveProvider? moveProvider;

    protected override void Start() => ApplyPlayerPref();

    public void ApplyPlayerPref()
    {
        if (!Prefs.HasKey("turn")) return;
        int turn = Prefs.GetInt("turn");
        if (turn == 1)
        {
            snapTurn?.LeftHandSnapTurnAction?.Disable();
            snapTurn?.RightHandSnapTurnAction?.Disable();
            EnableLeft(continuousTurn?.LeftHandTurnAction);
            continuousTurn?.RightHandTurnAction?.Enable(World);
        }
        else if (turn == 0)
        {
            EnableLeft(snapTurn?.LeftHandSnapTurnAction);
            snapTurn?.RightHandSnapTurnAction?.Enable(World);
            continuousTurn?.LeftHandTurnAction?.Disable();
            continuousTurn?.RightHandTurnAction?.Disable();
        }
    }

    void EnableLeft(InputAction? action)
    {
        if (action == null) return;
        bool leftStickWalks = moveProvider != null && moveProvider.IsActiveAndEnabled && moveProvider.LeftHandMoveAction is { Enabled: true };
        if (leftStickWalks) action.Disable(); else action.Enable(World);
    }
}
