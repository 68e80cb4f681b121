/*
 * Checks SceneTransitionManager: which instance holds the static singleton, and what its two kinds
 * of load do to the current scene. The singleton is shared by the tests, so it is read only after
 * the world or scene that sets it has been built. Loads asked of the manager take effect as frames
 * pass, so the world is stepped before the scene index is checked.
 */
using NightShift.Host;

namespace NightShift.Game.Tests.LevelFlow;

public class SceneTransitionTests
{
    [Fact]
    public void The_newest_manager_becomes_the_singleton_and_destroys_the_older_one()
    {
        var w = new GameTestWorld();
        var first = w.Find<SceneTransitionManager>()!;
        Assert.Same(first, SceneTransitionManager.singleton);
        var second = w.World.CreateObject("Second").AddComponent<SceneTransitionManager>();
        Assert.Same(second, SceneTransitionManager.singleton);
        // The singleton moves as soon as the second manager is added, but the older one counts as
        // destroyed only after a frame.
        w.Step();
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
        Assert.Same(second, SceneTransitionManager.singleton);
    }

    [Fact]
    public void A_background_load_activates_the_new_scene_and_the_new_scene_brings_its_own_manager()
    {
        var w = new GameTestWorld(3, [(1, "1 Main Menu", (world, s) => world.CreateObject("T").AddComponent<SceneTransitionManager>())]);
        var old = w.World.GetClassRef<SceneTransitionManager>();
        Assert.Null(old); // the stub scene has none
        w.World.Scenes.LoadSceneNow(1);
        var menuManager = SceneTransitionManager.singleton!;
        menuManager.GoToSceneAsync(4);
        Assert.True(w.Until(() => w.SceneIndex == 4, 0.1));
        Assert.Null(SceneTransitionManager.singleton); // the level stub has none; the menu's went with its scene
    }

    [Fact]
    public void A_refused_index_ends_the_load_without_effect()
    {
        var w = new GameTestWorld();
        SceneTransitionManager.singleton!.GoToSceneAsync(42);
        // A whole second leaves a pending load time to finish, so index 3 afterwards means 42 was
        // refused.
        w.Seconds(1);
        Assert.Equal(3, w.SceneIndex);
        Assert.Equal(0, w.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void The_synchronous_load_changes_the_scene_at_the_end_of_the_frame()
    {
        var w = new GameTestWorld();
        SceneTransitionManager.singleton!.GoToScene(5);
        w.Step();
        Assert.Equal(5, w.SceneIndex);
    }
}
