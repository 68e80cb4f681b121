using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace NightShift.Host;

/// <summary>
/// One running game: its scene objects, time, random source, preference store, log, scenes, assets,
/// timed routines and host systems. Everything is stepped by <see cref="Step"/> on one thread.
///
/// A frame, in order:
/// 1. time advances (scaled, capped), systems' BeginFrame (input);
/// 2. zero or more physics steps of <see cref="GameTime.FixedDeltaTime"/>: components' FixedUpdate,
///    systems' FixedStep (simulation, trigger events), then routines waiting for a physics step;
/// 3. Start of every component that is due;
/// 4. systems' EarlyUpdate (interaction, pointer events);
/// 5. components' Update;
/// 6. timed routines (frame, seconds and condition waits);
/// 7. systems' Update (animation, navigation);
/// 8. components' LateUpdate, systems' LateUpdate (audio, render preparation);
/// 9. end of frame: queued destroys, systems' EndFrame, then a pending scene change.
/// </summary>
public sealed class GameWorld : IDisposable
{
    [ThreadStatic] static GameWorld? current;

    /// <summary>The world being stepped or built on this thread; class-level references of the game resolve through it.</summary>
    public static GameWorld Current => current ?? throw new InvalidOperationException("No game world is current on this thread.");
    public static GameWorld? CurrentOrNull => current;

    readonly List<SceneObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly List<WorldSystem> systems = new();
    readonly Dictionary<Type, WorldSystem> systemsByType = new();
    readonly Dictionary<Type, object?> classRefs = new();
    double fixedAccumulator;
    long nextObjectId, nextComponentSequence;

    public GameWorld(GameWorldOptions? options = null)
    {
        options ??= new GameWorldOptions();
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        current = this;
        Time = new GameTime { FixedDeltaTime = options.FixedDeltaTime };
        Random = new GameRandom(options.Seed);
        Log = options.Log ?? new Logger();
        Log.SetClock(() => Time.TimeAsDouble);
        Prefs = options.Prefs ?? PreferenceStore.InMemory(Log);
        Assets = options.Assets ?? new AssetRegistry();
        Routines = new RoutineScheduler(this);
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
    }

    public GameTime Time { get; }
    public GameRandom Random { get; }
    public Logger Log { get; }
    public PreferenceStore Prefs { get; }
    public AssetRegistry Assets { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>When set, every phase of <see cref="Step"/> books its wall time here.</summary>
    public FrameProfiler? Profiler { get; set; }

    /// <summary>Set when the game asked to quit; the runner or window then stops.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        QuitRequested = true;
        Log.Info("Quit requested.");
    }

    internal long NextObjectId() => ++nextObjectId;

    /// <summary>Bumped whenever an object's own active flag, parent or destroyed state changes (see <see cref="SceneObject.ActiveInHierarchy"/>).</summary>
    internal long hierarchyVersion;
    internal void HierarchyChanged() => hierarchyVersion++;

    /// <summary>Bumped whenever a component is added to, removed from or destroyed on any object.</summary>
    internal long componentVersion;
    internal void ComponentsChanged() => componentVersion++;
    internal long NextComponentSequence() => ++nextComponentSequence;

    /// <summary>Makes this world current on the calling thread (tests that drive several worlds).</summary>
    public void MakeCurrent() => current = this;

    // ---- class-level references (one per world, so parallel worlds never share them) ----

    public T? GetClassRef<T>() where T : class => classRefs.TryGetValue(typeof(T), out var v) ? (T?)v : null;
    public void SetClassRef<T>(T? value) where T : class => classRefs[typeof(T)] = value;

    // ---- systems ----

    public T GetSystem<T>() where T : WorldSystem, new()
    {
        int slot = SystemSlot<T>.Index;
        if (slot < systemSlots.Length && systemSlots[slot] is { } found) return Unsafe.As<T>(found);
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { World = this };
        systemsByType[typeof(T)] = sys;
        if (slot >= systemSlots.Length) Array.Resize(ref systemSlots, Math.Max(slot + 1, systemSlots.Length * 2));
        systemSlots[slot] = sys;
        int i = systems.Count;
        while (i > 0 && systems[i - 1].Order > sys.Order) i--;
        systems.Insert(i, sys);
        return sys;
    }

    public T? TryGetSystem<T>() where T : WorldSystem
    {
        int slot = SystemSlot<T>.Index;
        if (slot < systemSlots.Length && systemSlots[slot] is { } found) return Unsafe.As<T>(found);
        return systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;
    }

    // Systems are asked for many times a frame: each system type has a fixed slot in every world.
    WorldSystem?[] systemSlots = new WorldSystem?[16];
    static int systemSlotCount;
    static class SystemSlot<T> { public static readonly int Index = Interlocked.Increment(ref systemSlotCount) - 1; }

    // ---- objects ----

    /// <summary>Creates an empty active object in the active scene, or under a parent (keeping local identity pose).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var scene = parent?.SceneObject.Scene ?? Scenes.ActiveScene;
        var o = new SceneObject(this, name, scene);
        scene.Add(o);
        if (parent != null) o.Transform.SetParent(parent, false);
        return o;
    }

    public SceneObject CreateObject(string name, Vector3 position, Transform? parent = null)
    {
        var o = CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        return o;
    }

    /// <summary>
    /// Copies a template object with its children and components. Fields are deep-copied; references to
    /// objects and components inside the template are remapped to their copies. The copy's components
    /// wake once the whole copy exists.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var ctx = new CopyContext(this);
        Lifecycle.BeginDeferred();
        try
        {
            var copy = ctx.CopyHierarchy(template, parent);
            if (parent == null)
            {
                copy.Transform.Position = template.Transform.Position;
                copy.Transform.Rotation = template.Transform.Rotation;
            }
            ctx.CopyAllComponents();
            return copy;
        }
        finally { Lifecycle.EndDeferred(); }
    }

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var ctx = new CopyContext(this);
        Lifecycle.BeginDeferred();
        try
        {
            var copy = ctx.CopyHierarchy(template, parent);
            copy.Transform.SetPositionAndRotation(position, rotation);
            ctx.CopyAllComponents();
            return copy;
        }
        finally { Lifecycle.EndDeferred(); }
    }

    /// <summary>Runs <paramref name="build"/> with component wake-up deferred until it returns (scene builders).</summary>
    public void Build(Action build)
    {
        Lifecycle.BeginDeferred();
        try { build(); }
        finally { Lifecycle.EndDeferred(); }
    }

    /// <summary>Queues the object and everything below it for destruction at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyQueued) return;
        obj.IsDestroyQueued = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Queues one component for destruction at the end of the frame.</summary>
    public void Destroy(Component c)
    {
        if (c.IsDestroyed || c.DestroyQueued) return;
        c.DestroyQueued = true;
        componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once (scene unloads and tests).</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Children first: their components see their parents still alive.
        for (int i = obj.Transform.ChildCount - 1; i >= 0; i--) DestroyImmediate(obj.Transform.GetChild(i).SceneObject);
        foreach (var c in obj.components.ToArray()) Lifecycle.Destroy(c);
        obj.components.Clear();
        obj.IsDestroyed = true;
        obj.Transform.DetachFromParent();
        obj.Scene.Remove(obj);
    }

    /// <summary>Keeps an object (a root) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        root.MoveToScene(Scenes.KeptScene);
    }

    // ---- finding ----

    IEnumerable<Scene> LoadedScenes()
    {
        yield return Scenes.ActiveScene;
        yield return Scenes.KeptScene;
    }

    /// <summary>First active object with this name in the loaded scenes, or null; a name with '/' is a path from a root.</summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            int slash = name.IndexOf('/');
            string rootName = name[..slash];
            foreach (var s in LoadedScenes())
                foreach (var o in s.Objects)
                    if (o.Transform.Parent == null && o.Name == rootName && o.ActiveInHierarchy)
                    {
                        var t = o.Transform.Find(name[(slash + 1)..]);
                        if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                    }
            return null;
        }
        return FirstActiveNamed(Scenes.ActiveScene, name) ?? FirstActiveNamed(Scenes.KeptScene, name);
    }

    static SceneObject? FirstActiveNamed(Scene scene, string name)
    {
        var list = scene.Named(name);
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy) return list[i];
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var s in LoadedScenes())
            foreach (var o in s.Objects)
                if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var s in LoadedScenes())
            foreach (var o in s.Objects)
                if (o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        return list;
    }

    /// <summary>First component of the type on an active object, in object creation order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var s in LoadedScenes())
            foreach (var o in s.Objects)
            {
                if (!includeInactive && !o.ActiveInHierarchy) continue;
                var c = o.GetComponent<T>();
                if (c != null) return c;
            }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var s in LoadedScenes())
            foreach (var o in s.Objects)
            {
                if (!includeInactive && !o.ActiveInHierarchy) continue;
                foreach (var c in o.components)
                    if (c is T t && !c.IsDestroyed) list.Add(t);
            }
        return list;
    }

    // ---- the frame ----

    /// <summary>Advances the world by one frame of <paramref name="deltaSeconds"/> platform seconds.</summary>
    public void Step(float deltaSeconds)
    {
        current = this;
        var t = Time;
        float unscaled = MathF.Max(0f, deltaSeconds);
        float scaled = MathF.Min(unscaled, t.MaximumDeltaTime) * t.TimeScale;
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaled;
        t.FrameDeltaTime = scaled;
        t.TimeAsDouble += scaled;
        t.RealtimeSinceStartupAsDouble += unscaled;

        var p = Profiler;
        long mark = p != null ? FrameProfiler.Now() : 0;
        foreach (var s in systems) { s.BeginFrame(); p?.Lap("BeginFrame", s.GetType(), ref mark); }

        fixedAccumulator += scaled;
        double step = t.FixedDeltaTime;
        while (step > 0 && fixedAccumulator + RoutineScheduler.TimeEpsilon >= step)
        {
            fixedAccumulator -= step;
            t.InFixedStep = true;
            t.FixedTime += step;
            Lifecycle.RunFixedUpdates();
            if (p != null) mark = FrameProfiler.Now(); // each component booked its own time
            for (int i = 0; i < systems.Count; i++) { systems[i].FixedStep(); p?.Lap("FixedStep", systems[i].GetType(), ref mark); }
            Routines.RunFixedStep();
            p?.Lap("FixedStep", typeof(RoutineScheduler), ref mark);
            t.InFixedStep = false;
        }

        Lifecycle.RunStarts();
        if (p != null) mark = FrameProfiler.Now(); // each component booked its own time
        for (int i = 0; i < systems.Count; i++) { systems[i].EarlyUpdate(); p?.Lap("EarlyUpdate", systems[i].GetType(), ref mark); }
        Lifecycle.RunUpdates();
        if (p != null) mark = FrameProfiler.Now(); // each component booked its own time
        Routines.RunFrame();
        p?.Lap("Update", typeof(RoutineScheduler), ref mark);
        for (int i = 0; i < systems.Count; i++) { systems[i].Update(); p?.Lap("Update", systems[i].GetType(), ref mark); }
        Lifecycle.RunLateUpdates();
        if (p != null) mark = FrameProfiler.Now(); // each component booked its own time
        for (int i = 0; i < systems.Count; i++) { systems[i].LateUpdate(); p?.Lap("LateUpdate", systems[i].GetType(), ref mark); }
        EndFrame();
        p?.Lap("EndFrame", typeof(GameWorld), ref mark);
    }

    void EndFrame()
    {
        if (componentDestroyQueue.Count > 0)
        {
            var comps = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in comps)
            {
                Lifecycle.Destroy(c);
                c.SceneObject.Detach(c);
            }
        }
        if (destroyQueue.Count > 0)
        {
            var objs = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in objs) DestroyImmediate(o);
        }
        for (int i = 0; i < systems.Count; i++) systems[i].EndFrame();
        Scenes.EndOfFrame();
    }

    internal void NotifySceneUnloaded(Scene scene)
    {
        foreach (var s in systems) s.SceneUnloaded(scene);
    }

    /// <summary>Orderly shutdown: flushes unsaved preferences and closes the log.</summary>
    public void Dispose()
    {
        Prefs.FlushIfDirty();
        Log.Dispose();
        if (current == this) current = null;
    }
}

public sealed class GameWorldOptions
{
    public ulong Seed { get; init; } = 1;
    public float FixedDeltaTime { get; init; } = 0.02f;
    public Logger? Log { get; init; }
    public PreferenceStore? Prefs { get; init; }
    public AssetRegistry? Assets { get; init; }
}
