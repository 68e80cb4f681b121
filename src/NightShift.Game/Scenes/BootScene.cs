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

/// <summary>A stand-in room for a scene that is not built yet: it returns to the menu after a while.</summary>
public static class PlaceholderScene
{
    public static SceneBuilder Builder(string title) => (world, scene) =>
    {
        var root = world.CreateObject(title);
        root.AddComponent<BootTitle>(b => b.holdSeconds = 5f);
    };
}
