using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// Everything a run of the game needs before its first frame: the scenes by build index and the
/// procedural assets by resource path. The desktop program, the Sim and the tests all start here.
/// </summary>
public static class GameSetup
{
    /// <summary>Registers every scene and asset of the game in a world.</summary>
    public static void Install(GameWorld world)
    {
        Scenes.SceneList.Register(world.Scenes);
        GameAssets.Register(world.Assets);
    }

    /// <summary>A world with the whole game installed and the given scene loaded.</summary>
    public static GameWorld CreateWorld(GameWorldOptions options, int startScene)
    {
        var world = new GameWorld(options);
        Install(world);
        world.Scenes.LoadSceneNow(startScene);
        return world;
    }
}
