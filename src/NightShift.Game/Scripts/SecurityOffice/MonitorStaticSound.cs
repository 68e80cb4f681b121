using NightShift.Host;

namespace NightShift.Game;

/// <summary>A crackle of static whenever the monitor's picture breaks up (the camera switch and the wolf's scramble).</summary>
public sealed class MonitorStaticSound : Behaviour
{
    public SceneObject? transitionOverlay;
    public AudioSource? audioSource;
    bool wasShowing;

    protected override void LateUpdate()
    {
        bool showing = transitionOverlay != null && transitionOverlay.ActiveSelf;
        if (showing && !wasShowing && audioSource != null) audioSource.Play();
        wasShowing = showing;
    }
}
