using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// Drives the hand's "Trigger" and "Grip" straight from the controller device: it looks for a
/// connected device with all of <see cref="controllerCharacteristics"/> every frame until it finds
/// one, and animates from the frame after.
/// </summary>
public sealed class HandPresence : Behaviour
{
    public InputDeviceCharacteristics controllerCharacteristics;
    public InputDevice targetDevice;
    public Animator? handAnimator;

    protected override void Start() => TryInitialize();

    readonly List<InputDevice> devices = new();

    void TryInitialize()
    {
        World.GetSystem<XRInputSystem>().GetDevicesWithCharacteristics(controllerCharacteristics, devices);
        if (devices.Count > 0) targetDevice = devices[0];
    }

    protected override void Update()
    {
        if (!targetDevice.IsValid)
        {
            TryInitialize();
            return;
        }
        UpdateHandAnimation();
    }

    void UpdateHandAnimation()
    {
        if (handAnimator == null) return;
        handAnimator.SetFloat("Trigger", targetDevice.TryGetFeatureValue(CommonUsages.Trigger, out float trigger) ? trigger : 0f);
        handAnimator.SetFloat("Grip", targetDevice.TryGetFeatureValue(CommonUsages.Grip, out float grip) ? grip : 0f);
    }
}
