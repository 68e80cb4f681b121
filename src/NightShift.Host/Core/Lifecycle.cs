using System.Collections.Concurrent;
using System.Reflection;

namespace NightShift.Host;

/// <summary>
/// Calls the lifecycle points of every component at the right moment (see <see cref="Component"/>)
/// and keeps the per-phase call lists. Components enter the FixedUpdate/Update/LateUpdate lists only
/// after their Start, so nothing is updated before it started.
/// </summary>
internal sealed class Lifecycle
{
    readonly GameWorld world;
    readonly List<Component> pendingStart = new();
    bool startsDue; // a component was enabled since the last RunStarts
    readonly PhaseList fixedUpdaters = new(), updaters = new(), lateUpdaters = new();
    List<Component>? deferredAwake; // while a scene or copy is being built
    int deferDepth;

    public Lifecycle(GameWorld world) => this.world = world;

    // ---- which callbacks a type overrides, found once per type ----
    [Flags]
    enum Hooks { None = 0, Fixed = 1, Update = 2, Late = 4 }
    static readonly ConcurrentDictionary<Type, (Hooks hooks, int order)> typeInfo = new();

    static (Hooks, int) InfoOf(Type t) => typeInfo.GetOrAdd(t, static type =>
    {
        Hooks h = Hooks.None;
        if (Overrides(type, nameof(Component.FixedUpdate))) h |= Hooks.Fixed;
        if (Overrides(type, nameof(Component.Update))) h |= Hooks.Update;
        if (Overrides(type, nameof(Component.LateUpdate))) h |= Hooks.Late;
        int order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
        return (h, order);
    });

    static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }

    internal static int OrderOf(Type t) => InfoOf(t).Item2;

    // ---- deferred building: a scene load or a copy wakes its components only when complete ----

    public void BeginDeferred()
    {
        if (deferDepth++ == 0) deferredAwake = new List<Component>();
    }

    public void EndDeferred()
    {
        if (--deferDepth > 0) return;
        var list = deferredAwake!;
        deferredAwake = null;
        // Awake every component first, then enable them, in creation order.
        foreach (var c in list)
            if (!c.IsDestroyed && !c.Awoken && c.SceneObject.ActiveInHierarchy) DoAwake(c);
        foreach (var c in list)
            if (!c.IsDestroyed && c.Awoken && c.IsActiveAndEnabled && !c.EnabledCalled) DoEnable(c);
    }

    public void OnComponentAdded(Component c)
    {
        if (deferredAwake != null) { deferredAwake.Add(c); return; }
        if (!c.SceneObject.ActiveInHierarchy) return;
        DoAwake(c);
        if (c.IsActiveAndEnabled) DoEnable(c);
    }

    public void OnActiveChanged(SceneObject root, bool active)
    {
        // The subtree's components in depth-first order.
        var list = new List<Component>();
        Collect(root, list);
        if (active)
        {
            if (deferredAwake != null) { deferredAwake.AddRange(list); return; }
            foreach (var c in list)
                if (!c.Awoken && c.SceneObject.ActiveInHierarchy) DoAwake(c);
            foreach (var c in list)
                if (c.Awoken && c.IsActiveAndEnabled && !c.EnabledCalled) DoEnable(c);
        }
        else
        {
            foreach (var c in list)
            {
                if (c.EnabledCalled) DoDisable(c);
                c.StopAllRoutines();
            }
        }
    }

    static void Collect(SceneObject o, List<Component> list)
    {
        list.AddRange(o.components);
        foreach (var child in o.Transform.Children) Collect(child.SceneObject, list);
    }

    public void OnEnabledChanged(Component c)
    {
        if (!c.Awoken) return;
        if (c.IsActiveAndEnabled && !c.EnabledCalled) DoEnable(c);
        else if (!c.IsActiveAndEnabled && c.EnabledCalled) DoDisable(c);
    }

    void DoAwake(Component c)
    {
        c.Awoken = true;
        Invoke(c, static x => x.Awake(), "Awake");
    }

    void DoEnable(Component c)
    {
        c.EnabledCalled = true;
        if (!c.Started)
        {
            if (!c.StartPending) { c.StartPending = true; pendingStart.Add(c); }
            startsDue = true;
        }
        Invoke(c, static x => x.OnEnable(), "OnEnable");
    }

    void DoDisable(Component c)
    {
        c.EnabledCalled = false;
        Invoke(c, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>Start for every component that is due, including ones created by other Starts.</summary>
    public void RunStarts()
    {
        // Only an enable makes a pending component due: frames without one skip the list.
        if (!startsDue) return;
        startsDue = false;
        SortPendingByOrder();
        var profiler = world.Profiler;
        long mark = profiler != null ? FrameProfiler.Now() : 0;
        // The list is compacted in place as it is walked; Starts may append to it (their new objects start
        // in this pass too) and may destroy pending components (skipped here, dropped from the list).
        int kept = 0;
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.IsDestroyed || c.Started) { c.StartPending = false; continue; }
            if (!c.IsActiveAndEnabled) { pendingStart[kept++] = c; continue; } // stays pending until enabled
            c.StartPending = false;
            c.Started = true;
            var (hooks, order) = InfoOf(c.GetType());
            if ((hooks & Hooks.Fixed) != 0) fixedUpdaters.Add(c, order);
            if ((hooks & Hooks.Update) != 0) updaters.Add(c, order);
            if ((hooks & Hooks.Late) != 0) lateUpdaters.Add(c, order);
            Invoke(c, static x => x.Start(), "Start");
            profiler?.Lap("Start", c.GetType(), ref mark);
        }
        pendingStart.RemoveRange(kept, pendingStart.Count - kept);
    }

    /// <summary>Starts due in the same frame follow execution order too (stable: equal orders keep enable order).</summary>
    void SortPendingByOrder()
    {
        for (int i = 1; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            int order = OrderOf(c.GetType());
            int j = i - 1;
            while (j >= 0 && OrderOf(pendingStart[j].GetType()) > order)
            {
                pendingStart[j + 1] = pendingStart[j];
                j--;
            }
            pendingStart[j + 1] = c;
        }
    }

    public void RunFixedUpdates() => Run(fixedUpdaters, static c => c.FixedUpdate(), "FixedUpdate");
    public void RunUpdates() => Run(updaters, static c => c.Update(), "Update");
    public void RunLateUpdates() => Run(lateUpdaters, static c => c.LateUpdate(), "LateUpdate");

    void Run(PhaseList list, Action<Component> call, string what)
    {
        var items = list.Items;
        int n = items.Count; // components added during the phase wait for the next frame
        var profiler = world.Profiler;
        long mark = profiler != null ? FrameProfiler.Now() : 0;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c == null || !c.IsActiveAndEnabled) continue;
            Invoke(c, call, what);
            profiler?.Lap(what, c.GetType(), ref mark);
        }
        list.Compact();
    }

    public void Invoke(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e)
        {
            world.Log.Error($"{what} of {c.GetType().Name} on '{c.SceneObject.Name}' failed: {e}");
        }
    }

    /// <summary>Final calls for a component being destroyed at the end of the frame.</summary>
    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled) DoDisable(c);
        c.StopAllRoutines();
        if (c.Awoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        world.ComponentsChanged();
        fixedUpdaters.Remove(c);
        updaters.Remove(c);
        lateUpdaters.Remove(c);
        // A pending component leaves the list at the next pass over it.
        if (c.StartPending) startsDue = true;
    }

    /// <summary>A call list sorted by execution order, then by creation; removal leaves a hole until the phase ends.</summary>
    sealed class PhaseList
    {
        public readonly List<Component?> Items = new();
        readonly List<int> orders = new();
        bool holes;

        public void Add(Component c, int order)
        {
            int i = orders.Count;
            while (i > 0 && orders[i - 1] > order) i--;
            Items.Insert(i, c);
            orders.Insert(i, order);
        }

        public void Remove(Component c)
        {
            int i = Items.IndexOf(c);
            if (i >= 0) { Items[i] = null; holes = true; }
        }

        public void Compact()
        {
            if (!holes) return;
            for (int i = Items.Count - 1; i >= 0; i--)
                if (Items[i] == null) { Items.RemoveAt(i); orders.RemoveAt(i); }
            holes = false;
        }
    }
}
