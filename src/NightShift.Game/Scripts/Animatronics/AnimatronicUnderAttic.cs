using NightShift.Host;

namespace NightShift.Game;

/// <summary>The Ruzu za Zore, who climbs from under the attic late in the night.</summary>
public sealed class AnimatronicUnderAttic : Behaviour, IFlashable
{
    /// <summary>Called by the level clock at every clock step with the whole clock minute.</summary>
    public void CheckActivation(int currentSeconds) { }

    public void Flash() { }
}
