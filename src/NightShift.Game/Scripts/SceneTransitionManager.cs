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
