using NightShift.Host;

namespace NightShift.Game;

/// <summary>The security office's switchboard of cameras and the monitor.</summary>
public sealed class SecurityCameraManager : Behaviour
{
    /// <summary>Shows the scramble overlay for 2 seconds; nothing else changes.</summary>
    public void ScrambleCameras() { }
}
