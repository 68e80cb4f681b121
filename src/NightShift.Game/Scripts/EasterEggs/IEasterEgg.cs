namespace NightShift.Game;

/// <summary>A hidden object found by flashing it.</summary>
public interface IEasterEgg
{
    void Flash();
    string GetEasterEggName();
}
