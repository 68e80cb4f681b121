namespace NightShift.Host;

/// <summary>Base of the game's own components: these are what a level registers and stops.</summary>
public abstract class Behaviour : Component
{
    public override bool IsGameLogic => true;
}
