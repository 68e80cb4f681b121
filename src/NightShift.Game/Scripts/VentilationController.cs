using NightShift.Host;

namespace NightShift.Game;

/// <summary>The ventilation grille the King comes through.</summary>
public sealed class VentilationController : Behaviour
{
    public void OpenVentilation(float transitionDuration) { }
}
