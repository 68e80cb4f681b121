using System.Numerics;

namespace NightShift.Host;

/// <summary>
/// The physics of a world: queries, trigger events, rigid bodies, the character controller,
/// sliding joints and the kinematic hands that press them.
/// <para>Queries: when no mask is given, ray and line casts test every layer but "Ignore Raycast"
/// (<see cref="LayerMask.DefaultRaycastLayers"/>), and they skip trigger volumes unless asked with
/// <see cref="QueryTriggers.Collide"/>, so a hiding zone or reset zone never blocks a flashlight ray.
/// Sphere overlaps test every layer and report triggers by default.</para>
/// <para>Colliders are kept in a uniform grid. Queries see colliders where they stood at the last
/// physics step or frame phase (and every collider added since); set <see cref="AutoSyncTransforms"/>
/// or call <see cref="SyncTransforms"/> when a query must see an object moved earlier in the same phase.</para>
/// </summary>
// Registration, shape caching, the frame hooks and joints live here; queries, contacts, the solver,
// the character controller, triggers and joint pressers each have a PhysicsWorld.*.cs file of their own.
public sealed partial class PhysicsWorld : WorldSystem
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    const float ContactMargin = 0.04f;

    readonly List<Collider> colliders = new();
    readonly List<ColliderProxy> proxies = new();
    readonly List<ColliderProxy> stale = new(); // moved or reshaped since their last refresh
    readonly List<ColliderProxy> movers = new(); // proxies of bodies and controllers, in registration order
    readonly List<Rigidbody> bodies = new();
    readonly List<BodyState> states = new();
    readonly List<CharacterController> characters = new();
    readonly List<ConfigurableJoint> joints = new();
    readonly BroadGrid grid = new();
    readonly List<ColliderProxy> scratch = new();
    readonly List<ColliderProxy> scratch2 = new();
    bool topologyDirty = true, syncNeeded = true;
    long registrationCounter;

    public override int Order => -100;

    /// <summary>Contact points solved in the last physics step (for profiling).</summary>
    public int ContactCount { get; private set; }

    public Vector3 Gravity { get; set; } = DefaultGravity;

    /// <summary>When true every query first refreshes every moved collider (slower; for tools and tests).</summary>
    public bool AutoSyncTransforms { get; set; }

    public IReadOnlyList<Collider> Colliders => colliders;

    // ---- registration ----

    internal void Add(Collider c)
    {
        if (c.proxy != null) return;
        colliders.Add(c);
        Register(c, null);
    }

    internal void Remove(Collider c)
    {
        colliders.Remove(c);
        Unregister(c);
    }

    void Register(Collider c, CharacterController? character)
    {
        var p = new ColliderProxy { Collider = c, Transform = c.Transform, Order = ++registrationCounter, Character = character, Owner = this };
        c.proxy = p;
        proxies.Add(p);
        (p.Transform.colliderProxies ??= new()).Add(p);
        Refresh(p);
        grid.Insert(p);
        topologyDirty = true;
        syncNeeded = true;
    }

    void Unregister(Collider c)
    {
        var p = c.proxy;
        if (p == null) return;
        c.proxy = null;
        proxies.Remove(p);
        p.Transform.colliderProxies?.Remove(p);
        grid.Remove(p);
        WakeAround(p.Min, p.Max);
        topologyDirty = true;
        EndContactsOf(c);
    }

    internal void Add(Rigidbody b) { if (!bodies.Contains(b)) { bodies.Add(b); topologyDirty = true; } }
    internal void Remove(Rigidbody b) { bodies.Remove(b); b.state = null; topologyDirty = true; }

    internal void Add(CharacterController c)
    {
        if (characters.Contains(c)) return;
        characters.Add(c);
        Register(c.SyncCapsule(), c);
    }

    internal void Remove(CharacterController c)
    {
        characters.Remove(c);
        if (c.capsule != null) Unregister(c.capsule);
    }

    internal void Add(ConfigurableJoint j) { if (!joints.Contains(j)) joints.Add(j); }
    internal void Remove(ConfigurableJoint j) => joints.Remove(j);

    // ---- keeping cached shapes current ----

    static void Refresh(ColliderProxy p)
    {
        p.Shape = WorldShape.FromCollider(p.Collider);
        p.Shape.GetAabb(out p.Min, out p.Max);
        p.TransformVersion = p.Transform.Version;
        p.ShapeVersion = p.Collider.shapeVersion;
    }

    /// <summary>A collider's pose or shape went stale: its cached shape is refreshed at the next sync.</summary>
    internal void QueueRefresh(ColliderProxy p)
    {
        if (p.Queued) return;
        p.Queued = true;
        stale.Add(p);
    }

    /// <summary>Refreshes the cached shapes of every collider that moved or changed since the last refresh.</summary>
    public void SyncTransforms()
    {
        syncNeeded = false;
        for (int i = 0; i < characters.Count; i++) characters[i].SyncCapsule();
        if (topologyDirty) RebuildTopology();
        if (stale.Count == 0) return;
        // Registration order, as a walk over every collider would take them.
        stale.Sort(ByOrder);
        for (int i = 0; i < stale.Count; i++)
        {
            var p = stale[i];
            p.Queued = false;
            if (p.Collider.proxy != p) continue; // unregistered meanwhile
            if (p.TransformVersion == p.Transform.Version && p.ShapeVersion == p.Collider.shapeVersion) continue;
            Vector3 oldMin = p.Min, oldMax = p.Max;
            Refresh(p);
            if (grid.NeedsRebuild) continue;
            grid.Update(p);
            // A static collider moved by code (a door, a drawer) wakes what rests against it.
            if (p.Body == null) { WakeAround(oldMin, oldMax); WakeAround(p.Min, p.Max); }
        }
        stale.Clear();
        if (grid.NeedsRebuild) grid.Rebuild(proxies);
    }

    void EnsureSynced()
    {
        if (syncNeeded || AutoSyncTransforms) SyncTransforms();
    }

    void WakeAround(Vector3 min, Vector3 max)
    {
        if (states.Count == 0) return;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Body.IsSleeping) continue;
            for (int k = 0; k < s.Proxies.Count; k++)
            {
                var q = s.Proxies[k];
                if (q.Min.X <= max.X + ContactMargin && q.Max.X >= min.X - ContactMargin && q.Min.Y <= max.Y + ContactMargin &&
                    q.Max.Y >= min.Y - ContactMargin && q.Min.Z <= max.Z + ContactMargin && q.Max.Z >= min.Z - ContactMargin)
                { s.Body.WakeUp(); s.SleepTimer = 0f; break; }
            }
        }
    }

    void RebuildTopology()
    {
        topologyDirty = false;
        states.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var s = b.state ??= new BodyState { Body = b, TransformVersion = int.MinValue, LastPosition = b.Transform.Position };
            s.Proxies.Clear();
            s.Index = states.Count;
            b.massDirty = true;
            states.Add(s);
        }
        movers.Clear();
        for (int i = 0; i < proxies.Count; i++)
        {
            var p = proxies[i];
            var rb = p.Collider.AttachedRigidbody;
            p.Body = rb?.state != null && rb.IsActiveAndEnabled ? rb.state : null;
            p.Body?.Proxies.Add(p);
            if (IsMover(p)) movers.Add(p);
        }
    }

    void UpdateMass(BodyState s)
    {
        var b = s.Body;
        b.massDirty = false;
        float m = b.Mass > 1e-6f ? b.Mass : 1e-6f;
        s.InvMass = 1f / m;
        // Inertia of the box around the body's solid colliders, in the body's frame.
        Vector3 mn = new(float.MaxValue), mx = new(float.MinValue);
        var inv = b.Transform.WorldToLocalMatrix;
        for (int i = 0; i < s.Proxies.Count; i++)
        {
            var p = s.Proxies[i];
            if (p.Collider.IsTrigger) continue;
            Vector3 a = Vector3.Transform(p.Min, inv), c = Vector3.Transform(p.Max, inv);
            mn = Vector3.Min(mn, Vector3.Min(a, c)); mx = Vector3.Max(mx, Vector3.Max(a, c));
        }
        Vector3 size = mn.X <= mx.X ? Vector3.Abs(mx - mn) * b.Transform.LossyScale : new Vector3(0.5f);
        size = Vector3.Max(size, new Vector3(0.02f));
        float ix = m / 12f * (size.Y * size.Y + size.Z * size.Z);
        float iy = m / 12f * (size.X * size.X + size.Z * size.Z);
        float iz = m / 12f * (size.X * size.X + size.Y * size.Y);
        s.InvInertiaLocal = new Vector3(1f / ix, 1f / iy, 1f / iz);
        s.Gyration2 = size.LengthSquared() / 12f;
    }

    static void UpdateWorldInertia(BodyState s)
    {
        var r = Matrix4x4.CreateFromQuaternion(s.Rotation);
        var d = Matrix4x4.CreateScale(s.InvInertiaLocal);
        // Row-vector form: v * R^T * D * R maps a world vector through the body frame.
        s.InvInertiaWorld = Matrix4x4.Transpose(r) * d * r;
    }

    static readonly Comparison<ColliderProxy> ByOrder = static (a, b) => a.Order.CompareTo(b.Order);

    // ---- frame hooks: queries refresh lazily once per phase ----

    protected internal override void BeginFrame() => syncNeeded = true;
    protected internal override void EarlyUpdate() => syncNeeded = true;
    protected internal override void Update() => syncNeeded = true;

    protected internal override void LateUpdate()
    {
        syncNeeded = true;
        // Code may have dragged a jointed object during the frame: keep it on its rail.
        for (int i = 0; i < joints.Count; i++)
            if (joints[i].IsActiveAndEnabled) ConstrainJoint(joints[i], 0f);
    }

    // ---- the step ----

    protected internal override void FixedStep()
    {
        float dt = World.Time.FixedDeltaTime;
        if (dt <= 0f) return;
        SyncTransforms();
        Simulate(dt);
        for (int i = 0; i < joints.Count; i++)
            if (joints[i].IsActiveAndEnabled) ConstrainJoint(joints[i], dt);
        if (pressers.Count > 0) PressJoints();
        SyncTransforms();
        UpdateTriggers();
        syncNeeded = true;
    }

    // ---- sliding joints ----

    void ConstrainJoint(ConfigurableJoint j, float dt)
    {
        var t = j.Transform;
        Vector3 axis = MathUtil.Normalized(j.Axis);
        if (axis == Vector3.Zero) return;
        float limit = MathF.Max(0f, j.LinearLimit);
        float x = Vector3.Dot(t.LocalPosition - j.ConnectedAnchor, axis);
        if (dt > 0f)
        {
            if (!j.IsHeld && j.Spring > 0f)
            {
                float mass = j.GetComponent<Rigidbody>()?.Mass ?? 1f;
                float k = j.Spring / MathF.Max(mass, 1e-3f), damp = j.Damper / MathF.Max(mass, 1e-3f);
                // Implicit spring step: stable for any stiffness.
                float v = (j.springVelocity - dt * k * x) / (1f + dt * damp + dt * dt * k);
                j.springVelocity = v;
                x += v * dt;
            }
            else j.springVelocity = 0f;
        }
        if (x > limit) { x = limit; j.springVelocity = MathF.Min(j.springVelocity, 0f); }
        else if (x < -limit) { x = -limit; j.springVelocity = MathF.Max(j.springVelocity, 0f); }
        Vector3 target = j.ConnectedAnchor + axis * x;
        if (t.LocalPosition != target) t.LocalPosition = target;
        var rb = j.GetComponent<Rigidbody>();
        if (rb is { IsKinematic: false })
        {
            // The joint drives a jointed body; its own velocity would move it twice.
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            if (rb.state != null) rb.state.TransformVersion = t.Version;
        }
    }

    protected internal override void SceneUnloaded(Scene scene) => syncNeeded = true;
}
