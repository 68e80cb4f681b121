using System.Collections;

namespace NightShift.Host;

/// <summary>
/// Something attached to a scene object and called by the host at fixed points of its life.
/// The order is the same for every component:
/// <list type="number">
/// <item>Awake: once, when the component first exists on an object active in the hierarchy (after a scene or copy is fully built, so every field is set).</item>
/// <item>OnEnable: right after Awake and whenever it becomes enabled and active again.</item>
/// <item>Start: once, before its first FixedUpdate or Update, at the start of the first update phase in which it is enabled and active.</item>
/// <item>FixedUpdate: every physics step (before the frame's Update); OnTriggerEnter/OnTriggerExit follow the physics step.</item>
/// <item>Update, then timed routines, then LateUpdate: every frame.</item>
/// <item>OnDisable: when disabled or deactivated, and before OnDestroy.</item>
/// <item>OnDestroy: at the end of the frame in which it or its object was destroyed.</item>
/// </list>
/// Disabling a component stops these calls but not its timed routines; deactivating or destroying
/// its scene object ends them. An exception from any callback is logged and the frame goes on.
/// </summary>
public abstract class Component
{
    bool enabled = true;
    internal readonly List<Routine> routines = new();

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public GameWorld World => SceneObject.World;
    public string Name => SceneObject.Name;

    internal long Sequence { get; set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    /// <summary>Waiting in the world's list of Starts to run.</summary>
    internal bool StartPending { get; set; }
    internal bool EnabledCalled { get; set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }

    /// <summary>True for the game's own components; false for the host's (renderers, colliders, sources...).</summary>
    public virtual bool IsGameLogic => false;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World.Lifecycle.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    // ---- lifecycle points ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Copies this component's settings from a template during a copy. The default copies
    /// public fields and public auto-properties, remapping references into the copied hierarchy.</summary>
    protected internal virtual void CopyFrom(Component template, CopyContext context) => context.CopyFields(template, this);

    // ---- services of the world, for brevity in components ----
    protected GameTime Time => World.Time;
    protected GameRandom Random => World.Random;
    protected PreferenceStore Prefs => World.Prefs;
    protected Logger Log => World.Log;
    protected SceneManager Scenes => World.Scenes;
    protected AssetRegistry Assets => World.Assets;
    protected PhysicsWorld Physics => World.GetSystem<PhysicsWorld>();

    // ---- timed routines ----

    /// <summary>Starts a routine owned by this component. Its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
        routines.Clear();
    }

    // ---- shortcuts ----
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public List<T> GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>First component of the type on an active object of the loaded scenes, in creation order.</summary>
    protected T? FindFirst<T>() where T : class => World.FindFirst<T>();
    protected List<T> FindAll<T>() where T : class => World.FindAll<T>();

    protected void Destroy(SceneObject? obj) { if (obj != null) World.Destroy(obj); }
    protected void Destroy(Component? c) { if (c != null) World.Destroy(c); }

    public override string ToString() => $"{GetType().Name}({SceneObject?.Name})";
}

/// <summary>Runs components of the marked type earlier (negative) or later (positive) than others in each phase.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
