using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>Per-hand velocity and acceleration in tracking space.</summary>
public sealed class ControllerVelocity : Behaviour
{
    public Vector3 leftHandVelocity { get; private set; }
    public Vector3 rightHandVelocity { get; private set; }
    public Vector3 leftHandAcceleration { get; private set; }
    public Vector3 rightHandAcceleration { get; private set; }
}
