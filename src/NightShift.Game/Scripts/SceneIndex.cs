namespace NightShift.Game;

/// <summary>
/// The game's scenes by build index, and the names they are registered under. The menu's index (1),
/// the death scene's (5) and the name "3 Attic" are fixed: components load and test them by these.
/// </summary>
public static class SceneIndex
{
    public const int Boot = 0;
    public const int MainMenu = 1;
    public const int Tutorial = 2;
    public const int Attic = 3;
    public const int Facility = 4;
    public const int Death = 5;
    public const int Credits = 6;
    public const int Showcase = 9;
    public const int ScannerRoom = 10;
    public const int SystemsRoom = 12;
    /// <summary>Test rooms: the orbs, the body inventory and the portal; the annex it leads to, with the button wall and the impossible door.</summary>
    public const int PuzzleRoom = 11;
    public const int PuzzleAnnex = 19;

    /// <summary>The first playable level; the menu's level button at position p starts build index p + FirstLevel.</summary>
    public const int FirstLevel = Tutorial;

    public const string BootName = "0 Splash";
    public const string MainMenuName = "1 Main Menu";
    public const string TutorialName = "2 Tutorial";
    public const string AtticName = "3 Attic";
    public const string FacilityName = "4 Facility";
    public const string DeathName = "5 Death";
    public const string CreditsName = "6 Credits";
    public const string ShowcaseName = "9 Showcase";
    public const string ScannerRoomName = "10 Scanner Room";
    public const string SystemsRoomName = "12 Systems Room";
    public const string PuzzleRoomName = "11 Puzzle Room";
    public const string PuzzleAnnexName = "19 Puzzle Annex";
}
