using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>The build indices of the game's scenes.</summary>
public static class SceneIndex
{
    public const int Boot = 0;
    public const int MainMenu = 1;
    public const int Level2 = 2;
    public const int Attic = 3;
    public const int Level4 = 4;
    public const int Death = 5;

    public const string AtticName = "3 Attic";
}

/// <summary>One builder per build index.</summary>
public static class SceneList
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(SceneIndex.Boot, "0 Boot", BootScene.Build);
        scenes.Register(SceneIndex.MainMenu, "1 Main Menu", MenuScene.Build);
        scenes.Register(SceneIndex.Level2, "2 Facility", StandInRoom.Builder("The Facility"));
        scenes.Register(SceneIndex.Attic, SceneIndex.AtticName, AtticScene.Build);
        scenes.Register(SceneIndex.Level4, "4 Basement", StandInRoom.Builder("The Basement"));
        scenes.Register(SceneIndex.Death, "5 Death", DeathScene.Build);
        scenes.Register(ShowcaseScene.BuildIndex, ShowcaseScene.Name, ShowcaseScene.Build);
    }
}
