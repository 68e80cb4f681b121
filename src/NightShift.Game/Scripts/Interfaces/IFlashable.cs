namespace NightShift.Game;

/// <summary>A creature the flashlight can flash; each one decides per call whether the flash counts.</summary>
public interface IFlashable
{
    void Flash();
}
