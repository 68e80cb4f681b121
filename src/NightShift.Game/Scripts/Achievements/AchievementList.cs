/*
 * Supplies the locked starting set that AchievementHandler builds in Awake and then marks from the
 * preference store in Start.
 */
namespace NightShift.Game;

/// <summary>The game's thirteen achievements, in display order.</summary>
public static class AchievementList
{
    /// <summary>
    /// Builds new objects on every call, so unlocks live only in the caller's list. The first
    /// string is both preference key and exact lookup name: renaming "Animatronic Flasher" here
    /// alone would orphan its stored 1 and make RecordFlash's request end in a warning.
    /// </summary>
    public static List<Achievement> InitializeAchievements() =>
    [
        new("Tutorial Complete", "Complete Tutorial"),
        new("Attic Entrance", "Enter the attic for the first time"),
        new("Attic Survivor", "Survive to Attic Level"),
        new("Radiation Detector", "Detect radiations and flash the Ruzu za Zore"),
        new("Impatient Flasher", "Try to flash Vozeza again too early"),
        new("Easter Master", "Find all the Easter Eggs"),
        new("VHS Master", "Collect every VHS"),
        new("Secret Reader", "Read the secret sentence of Vozeza"),
        new("Insanity Hour", "Reach 05:00AM and enter Insanity Hour"),
        new("Animatronic Flasher", "Flash all animatronics"),
        new("Under Desk Hider", "Hide under the desk"),
        new("Behind Desk Hider", "Hide behind the desk"),
        new("Critical Radiation", "Detect critical radiation levels"),
    ];
}
