using NightShift.Host;

namespace NightShift.Game;

/// <summary>The flashlight: switched on while held, and charged by shaking it.</summary>
public sealed class FlashlightGoal : TutorialGoal
{
    public Flashlight? flashlight;
    public bool switchedOn;
    public bool charged;

    float lastBattery = -1f;

    protected override bool Watch(float dt)
    {
        if (flashlight == null) return false;
        bool held = flashlight.grabInteractable != null && flashlight.grabInteractable.IsSelected;
        if (held && flashlight.isFlashlightOn) switchedOn = true;
        // The battery only rises by shaking.
        if (held && lastBattery >= 0f && flashlight.batteryLife > lastBattery) charged = true;
        lastBattery = flashlight.batteryLife;
        return switchedOn && charged;
    }
}
