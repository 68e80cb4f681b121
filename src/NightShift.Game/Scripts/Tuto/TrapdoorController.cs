using NightShift.Host;

namespace NightShift.Game;

/// <summary>The attic trapdoor.</summary>
public sealed class TrapdoorController : Behaviour
{
    public void ToggleTrapdoor() { }
}
