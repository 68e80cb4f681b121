using System.Numerics;

namespace NightShift.Host;

/// <summary>A hand's far grab and UI pointer: a ray from the hand up to <see cref="MaxRaycastDistance"/>.</summary>
public sealed class XRRayInteractor : XRBaseInteractor
{
    public float MaxRaycastDistance { get; set; } = 10f;
    internal float rayLength;
    public LayerMask RaycastMask { get; set; } = LayerMask.DefaultRaycastLayers;

    /// <summary>Where the ray currently ends (hit point or full length), for drawing its line.</summary>
    public Vector3 RayEnd { get; internal set; }

    /// <summary>True while the ray points at something it could select or at a UI panel.</summary>
    public bool IsPointingAtTarget { get; internal set; }

    /// <summary>True while the ray ends on a UI panel.</summary>
    public bool IsOverUi { get; internal set; }

    /// <summary>The pointer id this ray drives in the <see cref="UiSystem"/>.</summary>
    public int UiPointerId { get; internal set; }

    /// <summary>Whether this ray clicks world-space UI (pointer press is the hand's trigger).</summary>
    public bool EnableUiInteraction { get; set; } = true;

    public Vector3 RayOrigin => Transform.Position;
    public Vector3 RayDirection => Transform.Forward;
}
