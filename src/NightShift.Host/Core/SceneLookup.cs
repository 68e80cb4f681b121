namespace NightShift.Host;

/// <summary>
/// The first component of a type on an active object of the loaded scenes, as
/// <see cref="GameWorld.FindFirst{T}"/> gives it, for code that asks every frame: the answer is kept
/// until an object is activated, deactivated, re-parented or destroyed, or a component comes or goes,
/// and the search itself allocates nothing.
/// </summary>
public sealed class SceneLookup<T> where T : class
{
    T? found;
    GameWorld? world;
    long hierarchy = -1, components = -1;

    public T? Get(GameWorld w)
    {
        if (w != world || hierarchy != w.hierarchyVersion || components != w.componentVersion)
        {
            found = Search(w.Scenes.ActiveScene) ?? Search(w.Scenes.KeptScene);
            world = w;
            hierarchy = w.hierarchyVersion;
            components = w.componentVersion;
        }
        return found;
    }

    static T? Search(Scene scene)
    {
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }
}
