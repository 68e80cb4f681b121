/*
 * Binds the index and name constants of SceneIndex to the Build method of the matching scene class
 * and hands them to the scene manager. Build methods are passed as delegates, not called here, and
 * go through two wrappers on the way.
 */
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>One builder per build index.</summary>
public static class SceneList
{
    public static void Register(SceneManager scenes)
    {
        // This local function hides the outer Register, so the calls below cannot skip the
        // wrappers. WithGuidance wraps the scene's builder first and WithUiSounds wraps that
        // result.
        void Register(int index, string name, SceneBuilder build) => scenes.Register(index, name, UiSoundsPart.WithUiSounds(GuidancePart.WithGuidance(build)));
        Register(SceneIndex.Boot, SceneIndex.BootName, SplashScene.Build);
        Register(SceneIndex.MainMenu, SceneIndex.MainMenuName, MenuScene.Build);
        Register(SceneIndex.Tutorial, SceneIndex.TutorialName, TutorialScene.Build);
        Register(SceneIndex.Attic, SceneIndex.AtticName, AtticScene.Build);
        Register(SceneIndex.Facility, SceneIndex.FacilityName, FacilityScene.Build);
        Register(SceneIndex.Death, SceneIndex.DeathName, DeathScene.Build);
        Register(SceneIndex.Credits, SceneIndex.CreditsName, CreditsScene.Build);
        Register(SceneIndex.Showcase, SceneIndex.ShowcaseName, ShowcaseScene.Build);
        Register(SceneIndex.ScannerRoom, SceneIndex.ScannerRoomName, ScannerRoomScene.Build);
        Register(SceneIndex.SystemsRoom, SceneIndex.SystemsRoomName, SystemsRoomScene.Build);
        Register(SceneIndex.PuzzleRoom, SceneIndex.PuzzleRoomName, PuzzleRoomScene.Build);
        Register(SceneIndex.PuzzleAnnex, SceneIndex.PuzzleAnnexName, PuzzleAnnexScene.Build);
    }
}
