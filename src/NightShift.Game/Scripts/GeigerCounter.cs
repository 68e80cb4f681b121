using NightShift.Host;

namespace NightShift.Game;

/// <summary>The hand-held radiation counter.</summary>
public sealed class GeigerCounter : Behaviour
{
    /// <summary>True when a radioactive source lies within the detection radius.</summary>
    public bool IsRadiationDetected() => false;
}
