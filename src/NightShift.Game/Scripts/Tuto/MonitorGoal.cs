using NightShift.Host;

namespace NightShift.Game;

/// <summary>The security monitor: the player switched it to another camera than the first.</summary>
public sealed class MonitorGoal : TutorialGoal
{
    public SecurityCameraManager? manager;

    protected override bool Watch(float dt) =>
        manager != null && manager.activeCamera != null && manager.securityCameras.Count > 0 && manager.activeCamera != manager.securityCameras[0];
}
