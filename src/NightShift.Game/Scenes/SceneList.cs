using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>One builder per build index.</summary>
public static class SceneList
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(SceneIndex.Boot, SceneIndex.BootName, BootScene.Build);
        scenes.Register(SceneIndex.MainMenu, SceneIndex.MainMenuName, MenuScene.Build);
        scenes.Register(SceneIndex.Tutorial, SceneIndex.TutorialName, TutorialScene.Build);
        scenes.Register(SceneIndex.Attic, SceneIndex.AtticName, AtticScene.Build);
        scenes.Register(SceneIndex.Facility, SceneIndex.FacilityName, StandInRoom.Builder("The Facility"));
        scenes.Register(SceneIndex.Death, SceneIndex.DeathName, DeathScene.Build);
        scenes.Register(SceneIndex.Showcase, SceneIndex.ShowcaseName, ShowcaseScene.Build);
    }
}
