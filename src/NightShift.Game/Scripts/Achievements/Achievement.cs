namespace NightShift.Game;

/// <summary>One achievement: its name (also its preference key), description and unlocked state.</summary>
public sealed class Achievement
{
    public Achievement(string name, string description)
    {
        Name = name;
        Description = description;
        IsUnlocked = false;
    }

    public string Name { get; }
    public string Description { get; }
    public bool IsUnlocked { get; private set; }

    public void Unlock() => IsUnlocked = true;
}
