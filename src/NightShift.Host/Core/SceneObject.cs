namespace NightShift.Host;

/// <summary>
/// An object of the scene: a name, a tag, a layer, an active flag, a transform and any number of
/// components. Created through <see cref="GameWorld.CreateObject"/>; destroyed at the end of the frame.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    bool activeSelf = true;

    internal SceneObject(GameWorld world, string name, Scene scene)
    {
        World = world;
        this.name = name;
        Scene = scene;
        Transform = new Transform(this);
        Id = world.NextObjectId();
    }

    public GameWorld World { get; }
    public string Name
    {
        get => name;
        set { if (name == value) return; name = value; Scene.NameChanged(); }
    }
    string name;
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer index 0..31 (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    public Scene Scene { get; private set; }

    /// <summary>Creation order; finds and component lists follow it.</summary>
    public long Id { get; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Asked many times a frame and changed rarely: kept until any object of the world is
            // activated, deactivated, re-parented or destroyed.
            long version = World.hierarchyVersion;
            if (activeVersion != version)
            {
                activeInHierarchy = activeSelf && !isDestroyed && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
                activeVersion = version;
            }
            return activeInHierarchy;
        }
    }

    bool activeInHierarchy, isDestroyed;
    long activeVersion = -1;

    /// <summary>False once the object has been destroyed (at the end of the frame of the destroy call).</summary>
    public bool IsAlive => !IsDestroyed;
    public bool IsDestroyed
    {
        get => isDestroyed;
        internal set { isDestroyed = value; World.HierarchyChanged(); }
    }
    public bool IsDestroyQueued { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        World.HierarchyChanged();
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        World.Lifecycle.OnActiveChanged(this, now);
    }

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene) return;
        Scene.Remove(this);
        Scene = scene;
        scene.Add(this);
        foreach (var c in Transform.Children) c.SceneObject.MoveToScene(scene);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="configure"/> runs before it wakes, so fields set there are seen by its Awake.</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        var c = new T();
        Attach(c);
        configure?.Invoke(c);
        World.Lifecycle.OnComponentAdded(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        World.Lifecycle.OnComponentAdded(c);
        return c;
    }

    internal void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.SceneObject = this;
        c.Sequence = World.NextComponentSequence();
        components.Add(c);
        World.ComponentsChanged();
    }

    internal void Detach(Component c)
    {
        components.Remove(c);
        World.ComponentsChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First component of the type on this object or below it, depth first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of the type on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first game-logic component (not a host-provided renderer, collider, source...).</summary>
    public Behaviour? FirstGameComponent()
    {
        foreach (var c in components)
            if (c is Behaviour b && !c.IsDestroyed) return b;
        return null;
    }

    /// <summary>Path from the root, for log lines ("Level/Desk/Lamp").</summary>
    public string Path => Transform.Parent == null ? Name : Transform.Parent.SceneObject.Path + "/" + Name;

    public override string ToString() => $"SceneObject({Name})";
}

public static class AliveExtensions
{
    /// <summary>True for a living object; false for null or destroyed.</summary>
    public static bool Exists(this SceneObject? o) => o != null && !o.IsDestroyed;

    /// <summary>True for a living component; false for null, destroyed or on a destroyed object.</summary>
    public static bool Exists(this Component? c) => c != null && !c.IsDestroyed;
}
