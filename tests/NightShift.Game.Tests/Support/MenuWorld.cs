using NightShift.Host;
using NightShift.Sim;

namespace NightShift.Game.Tests;

/// <summary>The main menu as a returning player finds it (the first start's brightness page behind them), a few frames in.</summary>
public static class MenuWorld
{
    public static (GameWorld World, HeadlessRunner Runner) ReturningPlayer(ulong seed = 5)
    {
        var world = new GameWorld(new GameWorldOptions { Seed = seed });
        GameSetup.Install(world);
        world.Scenes.LoadSceneNow(SceneIndex.MainMenu);
        GameOptions.Of(world).Keep(GameOptions.Brightness);
        var runner = new HeadlessRunner(world);
        runner.RunFrames(3);
        return (world, runner);
    }
}
