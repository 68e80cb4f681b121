
namespace NightShift.Host;

/// <summary>A hand's near grab: selects the nearest interactable within <see cref="Radius"/> of its attach point.</summary>
public sealed class XRDirectInteractor : XRBaseInteractor
{
    public float Radius { get; set; } = 0.12f;
}
