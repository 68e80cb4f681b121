using System.Collections;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The one way the game changes scenes, by build index. Each scene brings its own instance; the
/// newest one becomes <see cref="singleton"/> and destroys an older one that still lives.
/// </summary>
public sealed class SceneTransitionManager : Behaviour
{
    /// <summary>The instance of the current scene (one per world).</summary>
    public static SceneTransitionManager? singleton
    {
        get => GameWorld.CurrentOrNull?.GetClassRef<SceneTransitionManager>();
        set => GameWorld.Current.SetClassRef(value);
    }

    protected override void Awake()
    {
        var current = World.GetClassRef<SceneTransitionManager>();
        if (current != null && current != this && current.Exists()) Destroy(current);
        World.SetClassRef(this);
    }

    protected override void OnDestroy()
    {
        if (World.GetClassRef<SceneTransitionManager>() == this) World.SetClassRef<SceneTransitionManager>(null);
    }

    public void GoToSceneAsync(int sceneIndex) => StartRoutine(GoToSceneAsyncRoutine(sceneIndex));

    /// <summary>
    /// How every component changes scene: the current scene's manager loads <paramref name="sceneIndex"/>
    /// in the background. A scene without a manager cannot leave itself; that is logged, not thrown.
    /// </summary>
    public static bool GoTo(GameWorld world, int sceneIndex)
    {
        var manager = world.GetClassRef<SceneTransitionManager>();
        if (manager.Exists())
        {
            manager!.GoToSceneAsync(sceneIndex);
            return true;
        }
        world.Log.Error("No SceneTransitionManager in the scene: cannot load scene " + sceneIndex + ".");
        return false;
    }

    public void GoToScene(int sceneIndex) => StartRoutine(GoToSceneRoutine(sceneIndex));

    /// <summary>Loads in the background and lets the new scene activate as soon as it is ready.</summary>
    public IEnumerator GoToSceneAsyncRoutine(int sceneIndex)
    {
        var operation = Scenes.LoadSceneAsync(sceneIndex);
        if (operation == null) yield break;
        operation.AllowSceneActivation = true;
        while (!operation.IsDone) yield return null;
    }

    IEnumerator GoToSceneRoutine(int sceneIndex)
    {
        Scenes.LoadScene(sceneIndex);
        yield return null;
    }
}
