using NightShift.Host;

namespace NightShift.Game;

/// <summary>Marks a moving object that can come between a sound and the player. It does nothing by itself.</summary>
public sealed class AudioOcclusionMovingObject : Behaviour
{
}
