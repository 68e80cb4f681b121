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

/// <summary>Switches the rig between snap and continuous turning from the stored "turn" choice.</summary>
public sealed class SetTurnTypeFromPlayerPref : Behaviour
{
    public SnapTurnProvider? snapTurn;
    public ContinuousTurnProvider? continuousTurn;

    protected override void Start() => ApplyPlayerPref();

    public void ApplyPlayerPref()
    {
        if (!Prefs.HasKey("turn")) return;
        int turn = Prefs.GetInt("turn");
        if (turn == 1)
        {
            snapTurn?.LeftHandSnapTurnAction?.Disable();
            snapTurn?.RightHandSnapTurnAction?.Disable();
            continuousTurn?.LeftHandTurnAction?.Enable(World);
            continuousTurn?.RightHandTurnAction?.Enable(World);
        }
        else if (turn == 0)
        {
            snapTurn?.LeftHandSnapTurnAction?.Enable(World);
            snapTurn?.RightHandSnapTurnAction?.Enable(World);
            continuousTurn?.LeftHandTurnAction?.Disable();
            continuousTurn?.RightHandTurnAction?.Disable();
        }
    }
}
