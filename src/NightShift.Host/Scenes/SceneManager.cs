namespace NightShift.Host;

/// <summary>Builds a scene's objects in code; registered by build index with <see cref="SceneManager.Register"/>.</summary>
public delegate void SceneBuilder(GameWorld world, Scene scene);

/// <summary>
/// Scenes registered by build index and name, loaded synchronously or in the background.
/// A synchronous load replaces the scene at the end of the frame of the call. A background load
/// is loaded at the end of the frame of the call (progress 0.9) and activates at the end of the next
/// frame if allowed, then reports done. Loading replaces every object of the active scene except
/// those kept across loads; the new scene's components wake when all of it is built.
/// </summary>
public sealed class SceneManager
{
    readonly GameWorld world;
    readonly Dictionary<int, (string Name, SceneBuilder Build)> registry = new();
    int? pendingSync;
    readonly List<AsyncOperation> pendingAsync = new();

    internal SceneManager(GameWorld world)
    {
        this.world = world;
        ActiveScene = new Scene("Empty", -1);
        KeptScene = new Scene("Kept", -1);
    }

    public Scene ActiveScene { get; private set; }
    internal Scene KeptScene { get; }

    /// <summary>Every scene activation so far: game time and build index.</summary>
    public IReadOnlyList<(double Time, int Index)> History => historyTimes;
    readonly List<(double, int)> historyTimes = new();

    public int SceneCountInBuildSettings => registry.Count == 0 ? 0 : registry.Keys.Max() + 1;

    public event Action<Scene>? SceneLoaded;

    public void Register(int buildIndex, string name, SceneBuilder builder) => registry[buildIndex] = (name, builder);

    public bool IsRegistered(int buildIndex) => registry.ContainsKey(buildIndex);

    public string? NameOf(int buildIndex) => registry.TryGetValue(buildIndex, out var e) ? e.Name : null;

    /// <summary>Loads at the end of this frame. An unknown index logs a warning and changes nothing.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!registry.ContainsKey(buildIndex))
        {
            world.Log.Warning($"Scene with build index {buildIndex} cannot be loaded: it is not registered.");
            return;
        }
        pendingSync = buildIndex;
    }

    /// <summary>Starts a background load, or returns null (with a warning) for an unknown index.</summary>
    public AsyncOperation? LoadSceneAsync(int buildIndex)
    {
        if (!registry.ContainsKey(buildIndex))
        {
            world.Log.Warning($"Scene with build index {buildIndex} cannot be loaded: it is not registered.");
            return null;
        }
        var op = new AsyncOperation(buildIndex, world.Time.FrameCount);
        pendingAsync.Add(op);
        return op;
    }

    /// <summary>Builds a scene at once (the first scene of a run, and tests).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        if (!registry.ContainsKey(buildIndex))
        {
            world.Log.Warning($"Scene with build index {buildIndex} cannot be loaded: it is not registered.");
            return;
        }
        Activate(buildIndex);
    }

    internal void EndOfFrame()
    {
        if (pendingSync is int index)
        {
            pendingSync = null;
            Activate(index);
            return;
        }
        if (pendingAsync.Count == 0) return;
        long frame = world.Time.FrameCount;
        for (int i = 0; i < pendingAsync.Count; i++)
        {
            var op = pendingAsync[i];
            if (op.Progress < 0.9f) { op.Progress = 0.9f; continue; }
            if (!op.AllowSceneActivation || op.RequestFrame >= frame) continue;
            // The first allowed operation activates; the others are dropped with the old scene.
            var rest = pendingAsync.ToArray();
            pendingAsync.Clear();
            Activate(op.BuildIndex);
            op.Progress = 1f;
            op.IsDone = true;
            op.RaiseCompleted();
            foreach (var other in rest)
                if (other != op) { other.IsDone = true; other.Progress = 1f; }
            return;
        }
    }

    void Activate(int buildIndex)
    {
        var (name, build) = registry[buildIndex];
        var old = ActiveScene;
        foreach (var o in old.Objects.ToArray())
            if (o.Transform.Parent == null) world.DestroyImmediate(o);
        world.NotifySceneUnloaded(old);
        var scene = new Scene(name, buildIndex);
        ActiveScene = scene;
        historyTimes.Add((world.Time.TimeAsDouble, buildIndex));
        world.Log.Info($"Scene loaded: {buildIndex} '{name}'.");
        world.Build(() =>
        {
            try { build(world, scene); }
            catch (Exception e) { world.Log.Error($"Building scene {buildIndex} '{name}' failed: {e}"); }
        });
        SceneLoaded?.Invoke(scene);
    }
}
