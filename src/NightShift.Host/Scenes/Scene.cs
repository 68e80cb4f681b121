namespace NightShift.Host;

/// <summary>A loaded scene: its name, build index and objects (all of them, in creation order).</summary>
public sealed class Scene
{
    readonly List<SceneObject> objects = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Build index, or −1 for the scene of kept objects and for an empty start scene.</summary>
    public int BuildIndex { get; }

    public IReadOnlyList<SceneObject> Objects => objects;

    public IEnumerable<SceneObject> RootObjects => objects.Where(o => o.Transform.Parent == null);

    internal void Add(SceneObject o) { objects.Add(o); byName = null; }
    internal void Remove(SceneObject o) { objects.Remove(o); byName = null; }

    // Objects by name, in the order of Objects; dropped whenever an object comes, goes or is renamed.
    Dictionary<string, List<SceneObject>>? byName;

    internal void NameChanged() => byName = null;

    /// <summary>The objects called <paramref name="name"/>, in the order of <see cref="Objects"/> (empty when none).</summary>
    internal List<SceneObject> Named(string name)
    {
        if (byName == null)
        {
            byName = new Dictionary<string, List<SceneObject>>(StringComparer.Ordinal);
            foreach (var o in objects)
            {
                if (!byName.TryGetValue(o.Name, out var list)) byName[o.Name] = list = new List<SceneObject>(1);
                list.Add(o);
            }
        }
        return byName.TryGetValue(name, out var found) ? found : NoObjects;
    }

    static readonly List<SceneObject> NoObjects = new();

    public override string ToString() => $"Scene({BuildIndex}: {Name})";
}
