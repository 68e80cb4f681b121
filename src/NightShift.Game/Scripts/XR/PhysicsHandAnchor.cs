using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// Where the visible hand is drawn: on the tracked controller while the physical hand keeps up with
/// it (the physics step runs slower than the frames, and a hand that lags a frame feels loose), on
/// the physical hand once something holds that back (a wall, the desk, the monitor).
/// </summary>
public sealed class PhysicsHandAnchor : Behaviour
{
    public Transform? body;
    public Transform? target;
    /// <summary>How far the physical hand may be from the controller and still count as keeping up.</summary>
    public float keepUpDistance = 0.03f;

    protected override void LateUpdate()
    {
        if (body == null || target == null) return;
        bool free = (body.Position - target.Position).LengthSquared() <= keepUpDistance * keepUpDistance;
        var from = free ? target : body;
        Transform.SetPositionAndRotation(from.Position, from.Rotation);
    }
}
