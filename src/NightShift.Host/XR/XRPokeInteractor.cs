using System.Numerics;

namespace NightShift.Host;

/// <summary>
/// A fingertip that presses buttons and pokes UI by touching them. It hovers interactables (not grab
/// ones) within <see cref="PokeDepth"/> in front of its tip and selects them when the tip touches.
/// </summary>
public sealed class XRPokeInteractor : XRBaseInteractor
{
    public float PokeDepth { get; set; } = 0.02f;
    public float Radius { get; set; } = 0.015f;

    /// <summary>Whether this fingertip presses world-space UI buttons.</summary>
    public bool EnableUiInteraction { get; set; } = true;

    /// <summary>The pointer id this fingertip drives in the <see cref="UiSystem"/>.</summary>
    public int UiPointerId { get; internal set; }

    /// <summary>Where the tip was at the last press test (null before the first, and after a disable).</summary>
    internal Vector3? lastTip;

    protected internal override void OnDisable()
    {
        base.OnDisable();
        lastTip = null;
    }
}
