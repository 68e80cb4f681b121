using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// A light switch: each press of the push button on the same object turns every listed light over,
/// each on its own (lights that start in opposite states stay opposite). Any other press event can
/// call <see cref="OnButtonPress"/> as well.
/// </summary>
public sealed class ButtonActivateLights : Behaviour
{
    public List<Light> lightsToActivate = new();
    public Button? pushButton;

    protected override void Start()
    {
        pushButton = GetComponent<Button>();
        pushButton?.OnClick.AddListener(OnButtonPress);
    }

    protected override void OnDestroy() => pushButton?.OnClick.RemoveListener(OnButtonPress);

    public void OnButtonPress()
    {
        foreach (var light in lightsToActivate)
            if (light != null) light.Enabled = !light.Enabled;
    }
}
