using NightShift.Host;

namespace NightShift.Game;

/// <summary>A window's pair of curtains.</summary>
public sealed class CurtainController : Behaviour
{
    /// <summary>True from a close command until the next open command.</summary>
    public bool CurtainsAreClosed { get; private set; }

    public void CloseCurtains() => CurtainsAreClosed = true;
    public void OpenCurtains() => CurtainsAreClosed = false;
}
