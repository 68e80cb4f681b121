using System.Collections;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>Build index 0: a short title, then the main menu.</summary>
public static class BootScene
{
    public static void Build(GameWorld world, Scene scene)
    {
        var root = world.CreateObject("Boot");
        root.AddComponent<BootTitle>();
    }
}

/// <summary>Shows the title for a moment and loads the main menu.</summary>
public sealed class BootTitle : Behaviour
{
    public float holdSeconds = 3f;

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        yield return new WaitForSeconds(holdSeconds);
        Scenes.LoadSceneAsync(SceneIndex.MainMenu);
    }
}
