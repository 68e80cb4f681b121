using NightShift.Host;

namespace NightShift.Game;

/// <summary>Scene changes from the menus, through the scene's transition manager, with a log line when a scene has none.</summary>
internal static class SceneLoads
{
    /// <summary>Asks the scene's transition manager to load <paramref name="buildIndex"/> in the background.</summary>
    public static void GoTo(GameWorld world, int buildIndex)
    {
        var manager = Manager(world, buildIndex);
        manager?.GoToSceneAsync(buildIndex);
    }

    /// <summary>Starts the transition manager's background load routine on it directly.</summary>
    public static void StartLoadRoutine(GameWorld world, int buildIndex)
    {
        var manager = Manager(world, buildIndex);
        manager?.StartRoutine(manager.GoToSceneAsyncRoutine(buildIndex));
    }

    static SceneTransitionManager? Manager(GameWorld world, int buildIndex)
    {
        var manager = world.GetClassRef<SceneTransitionManager>();
        if (manager.Exists()) return manager;
        world.Log.Error("No SceneTransitionManager in the scene: cannot load scene " + buildIndex + ".");
        return null;
    }
}
