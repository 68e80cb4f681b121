using System.Numerics;
using System.Runtime.InteropServices;

namespace NightShift.Host;

/// <summary>
/// The physics of a world: queries, trigger events, rigid bodies, the character controller and
/// sliding joints.
/// <para>Queries: when no mask is given, ray and line casts test every layer but "Ignore Raycast"
/// (<see cref="LayerMask.DefaultRaycastLayers"/>), and they skip trigger volumes unless asked with
/// <see cref="QueryTriggers.Collide"/>, so a hiding zone or reset zone never blocks a flashlight ray.
/// Sphere overlaps test every layer and report triggers by default.</para>
/// <para>Colliders are kept in a uniform grid. Queries see colliders where they stood at the last
/// physics step or frame phase (and every collider added since); set <see cref="AutoSyncTransforms"/>
/// or call <see cref="SyncTransforms"/> when a query must see an object moved earlier in the same phase.</para>
/// </summary>
public sealed class PhysicsWorld : WorldSystem
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    const int VelocityIterations = 5;
    const int PositionIterations = 2;
    const float Slop = 0.005f;
    const float ContactMargin = 0.04f;
    const float SleepLinear = 0.12f, SleepAngular = 0.2f, SleepTime = 0.4f;
    const float MaxAngularSpeed = 50f;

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
    readonly List<Contact> contacts = new();
    Dictionary<ContactKey, Vector3> warm = new(), nextWarm = new();
    ColliderProxy? pairA, pairB;
    readonly List<(Collider, Collider)> endedScratch = new();
    HashSet<(Collider, Collider)> touching = new();
    HashSet<(Collider, Collider)> nextTouching = new();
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

    // ---- queries ----

    // Registered colliders are enabled and active: disabling or deactivating one unregisters it.
    static bool Accepts(Collider c, LayerMask mask, QueryTriggers triggers) =>
        (!c.IsTrigger || triggers == QueryTriggers.Collide) && mask.Contains(c.SceneObject.Layer);

    struct RayVisitor : BroadGrid.IRayVisitor
    {
        public LayerMask Mask;
        public QueryTriggers Triggers;
        public ColliderProxy? Best;
        public Vector3 Normal;

        public bool Visit(ColliderProxy p, Vector3 o, Vector3 d, float best, out float t)
        {
            t = 0f;
            if (!Accepts(p.Collider, Mask, Triggers)) return false;
            if (!p.Shape.Raycast(o, d, best, out t, out var n) || t > best) return false;
            Best = p;
            Normal = n;
            return true;
        }
    }

    /// <summary>
    /// The nearest hit along a ray within <paramref name="maxDistance"/>. Without a mask every layer but
    /// "Ignore Raycast" is tested; trigger volumes are skipped unless <paramref name="triggers"/> says Collide.
    /// A ray starting inside a shape does not hit that shape.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        Vector3 d = MathUtil.Normalized(direction);
        if (d == Vector3.Zero || !(maxDistance > 0f)) return false;
        EnsureSynced();
        var v = new RayVisitor { Mask = mask ?? LayerMask.DefaultRaycastLayers, Triggers = triggers };
        float t = grid.Raycast(origin, d, maxDistance, ref v);
        if (v.Best == null) return false;
        hit = new RaycastHit(v.Best.Collider, origin + d * t, v.Normal, t);
        return true;
    }

    /// <summary>True when the ray hits something (same filtering as the other overload).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, LayerMask? mask = null,
        QueryTriggers triggers = QueryTriggers.Ignore) => Raycast(origin, direction, out _, maxDistance, mask, triggers);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, LayerMask? mask = null,
        QueryTriggers triggers = QueryTriggers.Ignore) => Raycast(ray.Origin, ray.Direction, out hit, maxDistance, mask, triggers);

    /// <summary>The nearest hit on the segment from start to end (same default mask and trigger rule as rays).</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        Vector3 d = end - start;
        float len = d.Length();
        if (len < 1e-6f) { hit = default; return false; }
        return Raycast(start, d / len, out hit, len, mask, triggers);
    }

    public bool Linecast(Vector3 start, Vector3 end, LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Linecast(start, end, out _, mask, triggers);

    /// <summary>Every collider that touches the sphere, in registration order. Every layer and trigger volumes are included by default.</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius, LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.Collide)
    {
        var result = new List<Collider>();
        OverlapSphere(center, radius, result, mask, triggers);
        return result;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the sphere; returns their count. Allocates nothing.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.Collide)
    {
        results.Clear();
        EnsureSynced();
        var m = mask ?? LayerMask.Everything;
        scratch.Clear();
        grid.Query(center - new Vector3(radius), center + new Vector3(radius), scratch);
        scratch.Sort(ByOrder);
        for (int i = 0; i < scratch.Count; i++)
        {
            var p = scratch[i];
            if (!Accepts(p.Collider, m, triggers)) continue;
            if (p.Shape.PointDistance(center, out _, out _) <= radius) results.Add(p.Collider);
        }
        scratch.Clear();
        return results.Count;
    }

    /// <summary>True when any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        EnsureSynced();
        var m = mask ?? LayerMask.DefaultRaycastLayers;
        scratch.Clear();
        grid.Query(center - new Vector3(radius), center + new Vector3(radius), scratch);
        bool any = false;
        for (int i = 0; i < scratch.Count && !any; i++)
            any = Accepts(scratch[i].Collider, m, triggers) && scratch[i].Shape.PointDistance(center, out _, out _) <= radius;
        scratch.Clear();
        return any;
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
        SyncTransforms();
        UpdateTriggers();
        syncNeeded = true;
    }

    void Simulate(float dt)
    {
        Vector3 g = Gravity;
        // Integrate forces into velocities.
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            var b = s.Body;
            s.Dynamic = false;
            var t = b.Transform;
            Vector3 pos = t.Position;
            if (b.IsKinematic || !b.IsActiveAndEnabled)
            {
                s.V = (pos - s.LastPosition) / dt;
                s.W = Vector3.Zero;
                s.LastPosition = pos;
                b.accumulatedForce = Vector3.Zero; b.accumulatedTorque = Vector3.Zero;
                continue;
            }
            if (t.Version != s.TransformVersion) b.WakeUp(); // moved by code
            s.LastPosition = pos;
            if (b.IsSleeping) { s.V = Vector3.Zero; s.W = Vector3.Zero; b.accumulatedForce = Vector3.Zero; b.accumulatedTorque = Vector3.Zero; continue; }
            if (b.massDirty) UpdateMass(s);
            s.Dynamic = true;
            s.Position = pos;
            s.Rotation = t.Rotation;
            UpdateWorldInertia(s);
            Vector3 v = b.Velocity, w = b.AngularVelocity;
            v += (b.accumulatedForce * s.InvMass + (b.UseGravity ? g : Vector3.Zero)) * dt;
            w += s.ApplyInvInertia(b.accumulatedTorque) * dt;
            v *= 1f / (1f + b.Drag * dt);
            w *= 1f / (1f + b.AngularDrag * dt);
            if (w.LengthSquared() > MaxAngularSpeed * MaxAngularSpeed) w = Vector3.Normalize(w) * MaxAngularSpeed;
            s.V = v; s.W = w;
            s.PseudoV = Vector3.Zero; s.PseudoW = Vector3.Zero;
            b.accumulatedForce = Vector3.Zero; b.accumulatedTorque = Vector3.Zero;
        }

        BuildContacts(dt);
        var span = CollectionsMarshal.AsSpan(contacts);
        PrepareContacts(span, dt);
        for (int it = 0; it < VelocityIterations; it++)
            for (int k = 0; k < span.Length; k++) SolveVelocity(ref span[k], dt);
        for (int it = 0; it < PositionIterations; it++)
            for (int k = 0; k < span.Length; k++) SolvePseudo(ref span[k], dt);
        nextWarm.Clear();
        for (int k = 0; k < span.Length; k++)
            if (span[k].ImpulseN > 0f) nextWarm[span[k].Key] = new Vector3(span[k].ImpulseN, span[k].ImpulseT1, span[k].ImpulseT2);
        (warm, nextWarm) = (nextWarm, warm);
        KeepTouchingAwake(span);
        ContactCount = span.Length;
        IntegrateAll(dt);
    }

    void IntegrateAll(float dt)
    {
        // Integrate positions; write back.
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Dynamic) continue;
            var b = s.Body;
            Vector3 move = (s.V + s.PseudoV) * dt;
            Vector3 w = s.W + s.PseudoW;
            Quaternion q = s.Rotation;
            float angle = w.Length() * dt;
            if (angle > 1e-7f) q = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * q);
            var t = b.Transform;
            t.SetPositionAndRotation(s.Position + move, q);
            s.TransformVersion = t.Version;
            s.LastPosition = t.Position;
            b.Velocity = s.V;
            b.AngularVelocity = s.W;
            if (s.SleepTimer >= SleepTime) b.Sleep();
            for (int k = 0; k < s.Proxies.Count; k++)
            {
                var p = s.Proxies[k];
                Refresh(p);
                grid.Update(p);
            }
        }
        if (grid.NeedsRebuild) grid.Rebuild(proxies);
    }

    /// <summary>Rest timers: a body may sleep only once everything it touches is at rest too.</summary>
    void KeepTouchingAwake(Span<Contact> span)
    {
        float dt = World.Time.FixedDeltaTime;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Dynamic) continue;
            // At rest when neither its centre nor its surface moves faster than the sleep speed (rolling balls too).
            bool still = s.V.LengthSquared() + s.W.LengthSquared() * s.Gyration2 < SleepLinear * SleepLinear
                && s.W.LengthSquared() < 16f * SleepAngular * SleepAngular;
            s.SleepTimer = still ? s.SleepTimer + dt : 0f;
        }
        for (int pass = 0; pass < 4; pass++)
        {
            bool changed = false;
            for (int k = 0; k < span.Length; k++)
            {
                var a = span[k].A; var b = span[k].B;
                if (b == null || span[k].Separation > ContactMargin) continue;
                if ((a.SleepTimer == 0f) != (b.SleepTimer == 0f)) { a.SleepTimer = 0f; b.SleepTimer = 0f; changed = true; }
            }
            if (!changed) break;
        }
    }

    // ---- contacts ----

    void BuildContacts(float dt)
    {
        contacts.Clear();
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Dynamic) continue;
            float reach = s.V.Length() * dt + ContactMargin;
            for (int k = 0; k < s.Proxies.Count; k++)
            {
                var pa = s.Proxies[k];
                if (pa.Collider.IsTrigger) continue;
                float spin = s.W.Length() * dt * Vector3.Distance(pa.Min, pa.Max) * 0.5f;
                Vector3 grow = new(reach + spin);
                scratch2.Clear();
                grid.Query(pa.Min - grow, pa.Max + grow, scratch2);
                for (int j = 0; j < scratch2.Count; j++)
                {
                    var pb = scratch2[j];
                    if (pb == pa || pb.Collider.IsTrigger) continue;
                    var ob = pb.Body;
                    if (ob == s) continue;
                    if (ob != null && ob.Dynamic && ob.Index < s.Index) continue; // that body makes the pair
                    BodyState? other = ob != null && ob.Dynamic ? ob : null;
                    if (ob != null && !ob.Dynamic && ob.Body.IsSleeping && !ob.Body.IsKinematic && s.SleepTimer == 0f)
                        ob.Body.WakeUp(); // joins the simulation next step; solid this step
                    Vector3 surfaceV = ob != null && other == null ? ob.V : Vector3.Zero;
                    float friction = MathF.Sqrt(MathF.Max(0f, pa.Collider.Friction * pb.Collider.Friction));
                    float bounce = MathF.Max(pa.Collider.Bounciness, pb.Collider.Bounciness);
                    int before = contacts.Count;
                    pairA = pa; pairB = pb;
                    Collide(pa, pb, reach + spin, s, other);
                    var span = CollectionsMarshal.AsSpan(contacts);
                    for (int c = before; c < span.Length; c++)
                    {
                        span[c].Friction = friction;
                        span[c].Restitution = bounce;
                        span[c].SurfaceVelocity = surfaceV;
                    }
                }
                scratch2.Clear();
            }
        }
    }

    void AddContact(BodyState a, BodyState? b, Vector3 normal, Vector3 point, float separation, float margin, int feature = 0)
    {
        if (separation > margin) return;
        contacts.Add(new Contact { A = a, B = b, Normal = normal, Point = point, Separation = separation, Key = new ContactKey(pairA!, pairB!, feature) });
    }

    /// <summary>Contacts of body shape <paramref name="pa"/> against <paramref name="pb"/>; normals push A out of B.</summary>
    void Collide(ColliderProxy pa, ColliderProxy pb, float margin, BodyState a, BodyState? b)
    {
        ref readonly var sa = ref pa.Shape;
        ref readonly var sb = ref pb.Shape;
        if (sa.Kind == ShapeKind.Sphere)
        {
            float d = sb.PointDistance(sa.Center, out var n, out _) - sa.Radius;
            AddContact(a, b, n, sa.Center - n * sa.Radius, d, margin);
        }
        else if (sb.Kind == ShapeKind.Sphere)
        {
            float d = sa.PointDistance(sb.Center, out var n, out _) - sb.Radius;
            AddContact(a, b, -n, sb.Center - n * sb.Radius, d, margin);
        }
        else if (sa.Kind == ShapeKind.Capsule && sb.Kind == ShapeKind.Capsule)
        {
            float d = sb.SegmentDistance(sa.A, sa.B, out var n, out _, out var onA) - sa.Radius;
            AddContact(a, b, n, onA - n * sa.Radius, d, margin);
        }
        else if (sa.Kind == ShapeKind.Capsule)
            CapsuleAgainstBox(sa, sb, a, b, margin, 1f);
        else if (sb.Kind == ShapeKind.Capsule)
            CapsuleAgainstBox(sb, sa, a, b, margin, -1f);
        else
            BoxAgainstBox(sa, sb, a, b, margin);
    }

    static float Extent(in WorldShape s, Vector3 dir) =>
        s.Half.X * MathF.Abs(Vector3.Dot(s.AxisX, dir)) + s.Half.Y * MathF.Abs(Vector3.Dot(s.AxisY, dir)) + s.Half.Z * MathF.Abs(Vector3.Dot(s.AxisZ, dir));

    static Vector3 Axis(in WorldShape s, int i) => i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;
    static float Half(in WorldShape s, int i) => i == 0 ? s.Half.X : i == 1 ? s.Half.Y : s.Half.Z;

    /// <summary>
    /// Box against box: the separating axis with the largest gap (faces preferred) gives the normal;
    /// contacts are the corners of one box over the other's face, measured along that normal.
    /// </summary>
    void BoxAgainstBox(in WorldShape sa, in WorldShape sb, BodyState a, BodyState? b, float margin)
    {
        Vector3 d = sa.Center - sb.Center;
        // Rotation between the frames and the centre offset in each, for the 15 separating axes.
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int k = 0; k < 3; k++)
            {
                float dot = Vector3.Dot(Axis(sa, i), Axis(sb, k));
                r[i * 3 + k] = dot;
                ar[i * 3 + k] = MathF.Abs(dot);
            }
        float da0 = Vector3.Dot(d, sa.AxisX), da1 = Vector3.Dot(d, sa.AxisY), da2 = Vector3.Dot(d, sa.AxisZ);
        float db0 = Vector3.Dot(d, sb.AxisX), db1 = Vector3.Dot(d, sb.AxisY), db2 = Vector3.Dot(d, sb.AxisZ);
        float ea0 = sa.Half.X, ea1 = sa.Half.Y, ea2 = sa.Half.Z, eb0 = sb.Half.X, eb1 = sb.Half.Y, eb2 = sb.Half.Z;
        float bestFace = float.MinValue; int faceIndex = 0;
        for (int i = 0; i < 3; i++)
        {
            float dist = MathF.Abs(i == 0 ? da0 : i == 1 ? da1 : da2);
            float sep = dist - (i == 0 ? ea0 : i == 1 ? ea1 : ea2) - (eb0 * ar[i * 3] + eb1 * ar[i * 3 + 1] + eb2 * ar[i * 3 + 2]);
            if (sep > bestFace) { bestFace = sep; faceIndex = i; }
        }
        for (int k = 0; k < 3; k++)
        {
            float dist = MathF.Abs(k == 0 ? db0 : k == 1 ? db1 : db2);
            float sep = dist - (k == 0 ? eb0 : k == 1 ? eb1 : eb2) - (ea0 * ar[k] + ea1 * ar[3 + k] + ea2 * ar[6 + k]);
            if (sep > bestFace) { bestFace = sep; faceIndex = 3 + k; }
        }
        if (bestFace > margin) return;
        Vector3 faceAxis = faceIndex < 3 ? Axis(sa, faceIndex) : Axis(sb, faceIndex - 3);
        float bestEdge = float.MinValue; int edgeI = -1, edgeK = -1;
        Span<float> dA = stackalloc float[3] { da0, da1, da2 };
        Span<float> eA = stackalloc float[3] { ea0, ea1, ea2 };
        Span<float> eB = stackalloc float[3] { eb0, eb1, eb2 };
        for (int i = 0; i < 3; i++)
        {
            int ia = (i + 1) % 3, ib = (i + 2) % 3;
            for (int k = 0; k < 3; k++)
            {
                float len2 = 1f - r[i * 3 + k] * r[i * 3 + k];
                if (len2 < 1e-4f) continue; // parallel edges: the face axes cover them
                int ka = (k + 1) % 3, kb = (k + 2) % 3;
                float dist = MathF.Abs(dA[ib] * r[ia * 3 + k] - dA[ia] * r[ib * 3 + k]);
                float ra = eA[ia] * ar[ib * 3 + k] + eA[ib] * ar[ia * 3 + k];
                float rb = eB[ka] * ar[i * 3 + kb] + eB[kb] * ar[i * 3 + ka];
                float sep = (dist - ra - rb) / MathF.Sqrt(len2);
                if (sep > bestEdge) { bestEdge = sep; edgeI = i; edgeK = k; }
            }
        }
        Vector3 edgeAxis = edgeI >= 0 ? Vector3.Normalize(Vector3.Cross(Axis(sa, edgeI), Axis(sb, edgeK))) : Vector3.Zero;
        float best = MathF.Max(bestFace, bestEdge);
        if (best > margin) return;
        if (bestEdge > bestFace + 0.02f && bestEdge > 0.9f * bestFace + 0.01f)
        {
            // Edge against edge: one contact between the two supporting points.
            Vector3 en = Vector3.Dot(d, edgeAxis) < 0f ? -edgeAxis : edgeAxis;
            Vector3 pa = Support(sa, -en), pb = Support(sb, en);
            AddContact(a, b, en, (pa + pb) * 0.5f, bestEdge, margin);
            return;
        }
        Vector3 n = Vector3.Dot(d, faceAxis) < 0f ? -faceAxis : faceAxis; // from B towards A
        bool refIsB = faceIndex >= 3;
        ref readonly var rf = ref refIsB ? ref sb : ref sa;
        ref readonly var inc = ref refIsB ? ref sa : ref sb;
        Vector3 nr = refIsB ? n : -n; // the reference face's outward normal
        int refAxis = faceIndex % 3;
        float plane = Vector3.Dot(rf.Center, nr) + Half(rf, refAxis);
        int u = (refAxis + 1) % 3, v = (refAxis + 2) % 3;
        Vector3 au = Axis(rf, u), av = Axis(rf, v);
        float eu = Half(rf, u) + 1e-3f, ev = Half(rf, v) + 1e-3f;
        int before = contacts.Count;
        for (int i = 0; i < 8; i++)
        {
            Vector3 c = inc.BoxCorner(i);
            float sep = Vector3.Dot(c, nr) - plane;
            if (sep > margin) continue;
            Vector3 rel = c - rf.Center;
            if (MathF.Abs(Vector3.Dot(rel, au)) > eu || MathF.Abs(Vector3.Dot(rel, av)) > ev) continue;
            AddContact(a, b, n, c, sep, margin, 1 + i + (refIsB ? 0 : 8));
        }
        // Corners of the reference face that lie under the incident box (a wide box on a narrow post):
        // inside its outline across the normal, as deep as its lowest point.
        int skip = 0;
        float bestAlign = -1f;
        for (int k = 0; k < 3; k++)
        {
            float al = MathF.Abs(Vector3.Dot(Axis(inc, k), nr));
            if (al > bestAlign) { bestAlign = al; skip = k; }
        }
        int k1 = (skip + 1) % 3, k2 = (skip + 2) % 3;
        Vector3 i1 = Axis(inc, k1), i2 = Axis(inc, k2);
        float e1 = Half(inc, k1) + 1e-3f, e2 = Half(inc, k2) + 1e-3f;
        float low = Vector3.Dot(Support(inc, -nr), nr) - plane;
        if (low <= margin)
            for (int i = 0; i < 8; i++)
            {
                Vector3 c = rf.BoxCorner(i);
                if (Vector3.Dot(c - rf.Center, nr) < Half(rf, refAxis) - 1e-4f) continue;
                Vector3 rel = c - inc.Center;
                if (MathF.Abs(Vector3.Dot(rel, i1)) > e1 || MathF.Abs(Vector3.Dot(rel, i2)) > e2) continue;
                AddContact(a, b, n, c, low, margin, 17 + i + (refIsB ? 0 : 8));
            }
        if (contacts.Count == before)
        {
            Vector3 pa = Support(sa, -n), pb = Support(sb, n);
            AddContact(a, b, n, (pa + pb) * 0.5f, bestFace, margin);
        }
    }

    static Vector3 Support(in WorldShape s, Vector3 dir) => s.Center
        + s.AxisX * (Vector3.Dot(s.AxisX, dir) >= 0f ? s.Half.X : -s.Half.X)
        + s.AxisY * (Vector3.Dot(s.AxisY, dir) >= 0f ? s.Half.Y : -s.Half.Y)
        + s.AxisZ * (Vector3.Dot(s.AxisZ, dir) >= 0f ? s.Half.Z : -s.Half.Z);

    void CapsuleAgainstBox(in WorldShape cap, in WorldShape box, BodyState a, BodyState? b, float margin, float sign)
    {
        float len = Vector3.Distance(cap.A, cap.B);
        int samples = len < 1e-4f ? 1 : Math.Clamp((int)MathF.Ceiling(len / MathF.Max(2f * cap.Radius, 1e-3f)) + 1, 2, 4);
        for (int i = 0; i < samples; i++)
        {
            Vector3 c = samples == 1 ? cap.A : Vector3.Lerp(cap.A, cap.B, i / (float)(samples - 1));
            float d = box.PointDistance(c, out var n, out _) - cap.Radius;
            AddContact(a, b, n * sign, c - n * cap.Radius, d, margin, 1 + i);
        }
    }

    void PrepareContacts(Span<Contact> span, float dt)
    {
        for (int k = 0; k < span.Length; k++)
        {
            ref var c = ref span[k];
            var a = c.A; var b = c.B;
            c.RA = c.Point - a.Position;
            Vector3 n = c.Normal;
            c.T1 = MathF.Abs(n.X) < 0.57f ? Vector3.Normalize(Vector3.Cross(n, Vector3.UnitX)) : Vector3.Normalize(Vector3.Cross(n, Vector3.UnitY));
            c.T2 = Vector3.Cross(n, c.T1);
            c.AN = Vector3.Cross(c.RA, n); c.AT1 = Vector3.Cross(c.RA, c.T1); c.AT2 = Vector3.Cross(c.RA, c.T2);
            c.IAN = a.ApplyInvInertia(c.AN); c.IAT1 = a.ApplyInvInertia(c.AT1); c.IAT2 = a.ApplyInvInertia(c.AT2);
            float kn = a.InvMass + Vector3.Dot(c.AN, c.IAN), k1 = a.InvMass + Vector3.Dot(c.AT1, c.IAT1), k2 = a.InvMass + Vector3.Dot(c.AT2, c.IAT2);
            if (b != null)
            {
                c.RB = c.Point - b.Position;
                c.BN = Vector3.Cross(c.RB, n); c.BT1 = Vector3.Cross(c.RB, c.T1); c.BT2 = Vector3.Cross(c.RB, c.T2);
                c.IBN = b.ApplyInvInertia(c.BN); c.IBT1 = b.ApplyInvInertia(c.BT1); c.IBT2 = b.ApplyInvInertia(c.BT2);
                kn += b.InvMass + Vector3.Dot(c.BN, c.IBN); k1 += b.InvMass + Vector3.Dot(c.BT1, c.IBT1); k2 += b.InvMass + Vector3.Dot(c.BT2, c.IBT2);
            }
            c.MassN = kn > 1e-12f ? 1f / kn : 0f;
            c.MassT1 = k1 > 1e-12f ? 1f / k1 : 0f;
            c.MassT2 = k2 > 1e-12f ? 1f / k2 : 0f;
            float vn = RowVelocity(ref c, n, c.AN, c.BN);
            c.Bounce = c.Restitution > 0f && vn < -1f && c.Separation <= -vn * dt ? -c.Restitution * vn : 0f;
            c.ImpulseN = c.ImpulseT1 = c.ImpulseT2 = c.PseudoImpulse = 0f;
            if (warm.TryGetValue(c.Key, out var cached) && c.Separation <= 0.01f)
            {
                // Start from last step's impulses: stacks then hold from the first iteration.
                c.ImpulseN = cached.X;
                float lim = c.Friction * cached.X;
                c.ImpulseT1 = MathUtil.Clamp(cached.Y, -lim, lim);
                c.ImpulseT2 = MathUtil.Clamp(cached.Z, -lim, lim);
                ApplyRow(ref c, n, c.IAN, c.IBN, c.ImpulseN);
                ApplyRow(ref c, c.T1, c.IAT1, c.IBT1, c.ImpulseT1);
                ApplyRow(ref c, c.T2, c.IAT2, c.IBT2, c.ImpulseT2);
            }
        }
    }

    /// <summary>Relative velocity of the contact point along one row (A minus B).</summary>
    static float RowVelocity(ref Contact c, Vector3 dir, Vector3 angA, Vector3 angB)
    {
        var a = c.A;
        float v = Vector3.Dot(a.V, dir) + Vector3.Dot(a.W, angA);
        if (c.B is { } b) v -= Vector3.Dot(b.V, dir) + Vector3.Dot(b.W, angB);
        else v -= Vector3.Dot(c.SurfaceVelocity, dir);
        return v;
    }

    static void ApplyRow(ref Contact c, Vector3 dir, Vector3 invA, Vector3 invB, float impulse)
    {
        var a = c.A;
        a.V += dir * (impulse * a.InvMass);
        a.W += invA * impulse;
        if (c.B is { } b)
        {
            b.V -= dir * (impulse * b.InvMass);
            b.W -= invB * impulse;
        }
    }

    void SolveVelocity(ref Contact c, float dt)
    {
        // Friction first, bounded by the current normal impulse (none for a gap that has not closed).
        float limit = c.Friction * c.ImpulseN;
        if (limit <= 0f && c.ImpulseT1 == 0f && c.ImpulseT2 == 0f) goto normal;
        float old1 = c.ImpulseT1;
        c.ImpulseT1 = MathUtil.Clamp(old1 - RowVelocity(ref c, c.T1, c.AT1, c.BT1) * c.MassT1, -limit, limit);
        ApplyRow(ref c, c.T1, c.IAT1, c.IBT1, c.ImpulseT1 - old1);
        float old2 = c.ImpulseT2;
        c.ImpulseT2 = MathUtil.Clamp(old2 - RowVelocity(ref c, c.T2, c.AT2, c.BT2) * c.MassT2, -limit, limit);
        ApplyRow(ref c, c.T2, c.IAT2, c.IBT2, c.ImpulseT2 - old2);

    normal:
        float vn = RowVelocity(ref c, c.Normal, c.AN, c.BN);
        // A gap may close this step but no further (speculative contact); a bouncy hit reflects.
        float target = c.Bounce > 0f ? c.Bounce : c.Separation > 0f ? -c.Separation / dt : 0f;
        float oldN = c.ImpulseN;
        c.ImpulseN = MathF.Max(0f, oldN + (target - vn) * c.MassN);
        ApplyRow(ref c, c.Normal, c.IAN, c.IBN, c.ImpulseN - oldN);
    }

    static void SolvePseudo(ref Contact c, float dt)
    {
        if (c.Separation >= -Slop) return;
        var a = c.A;
        float vn = Vector3.Dot(a.PseudoV, c.Normal) + Vector3.Dot(a.PseudoW, c.AN);
        if (c.B is { } b) vn -= Vector3.Dot(b.PseudoV, c.Normal) + Vector3.Dot(b.PseudoW, c.BN);
        float target = MathF.Min(0.3f * (-c.Separation - Slop) / dt, 3f);
        float old = c.PseudoImpulse;
        c.PseudoImpulse = MathF.Max(0f, old + (target - vn) * c.MassN);
        float d = c.PseudoImpulse - old;
        a.PseudoV += c.Normal * (d * a.InvMass);
        a.PseudoW += c.IAN * d;
        if (c.B is { } bb)
        {
            bb.PseudoV -= c.Normal * (d * bb.InvMass);
            bb.PseudoW -= c.IBN * d;
        }
    }

    // ---- the character controller ----

    /// <summary>
    /// Moves a controller: lifted by its step offset, moved sideways sliding along walls, then set down
    /// again onto whatever is below (a step, a slope no steeper than its slope limit, the floor).
    /// </summary>
    internal CollisionFlags MoveCharacter(CharacterController cc, Vector3 motion)
    {
        EnsureSynced();
        var flags = CollisionFlags.None;
        var t = cc.Transform;
        Vector3 pos = t.Position;
        if (!float.IsFinite(motion.X + motion.Y + motion.Z)) return flags;
        Vector3 horizontal = new(motion.X, 0f, motion.Z);
        bool sideways = horizontal.LengthSquared() > 1e-10f;
        float lift = sideways && motion.Y <= 1e-4f ? MathF.Max(0f, cc.StepOffset) : 0f;
        float startY = pos.Y;

        float up = MathF.Max(motion.Y, 0f) + lift;
        if (up > 0f) pos = Slide(cc, pos, new Vector3(0f, up, 0f), ref flags, Phase.Up);
        float lifted = MathF.Max(0f, pos.Y - startY - MathF.Max(motion.Y, 0f));
        if (sideways) pos = Slide(cc, pos, horizontal, ref flags, Phase.Side);
        float down = MathF.Max(-motion.Y, 0f) + MathF.Min(lift, lifted);
        if (down > 0f) pos = Slide(cc, pos, new Vector3(0f, -down, 0f), ref flags, Phase.Down);
        else pos = Depenetrate(cc, pos, ref flags, Phase.Down, out _);
        t.Position = pos;
        if (cc.capsule?.proxy is { } proxy) { Refresh(proxy); grid.Update(proxy); }
        return flags;
    }

    enum Phase { Up, Side, Down }

    Vector3 Slide(CharacterController cc, Vector3 pos, Vector3 motion, ref CollisionFlags flags, Phase phase)
    {
        float r = MathF.Max(cc.Radius, 0.01f);
        float length = motion.Length();
        int steps = Math.Clamp((int)MathF.Ceiling(length / (r * 0.5f)), 1, 64);
        Vector3 piece = motion / steps;
        for (int i = 0; i < steps; i++)
        {
            pos += piece;
            pos = Depenetrate(cc, pos, ref flags, phase, out Vector3 blockNormal);
            if (blockNormal != Vector3.Zero)
            {
                // Slide: drop the part of the rest of the move that points into what we hit.
                float into = Vector3.Dot(piece, blockNormal);
                if (into < 0f) piece -= blockNormal * into;
                if (phase != Phase.Side && piece.LengthSquared() < 1e-12f) break;
            }
        }
        return pos;
    }

    Vector3 Depenetrate(CharacterController cc, Vector3 pos, ref CollisionFlags flags, Phase phase, out Vector3 blockNormal)
    {
        blockNormal = Vector3.Zero;
        float r = MathF.Max(cc.Radius, 0.01f);
        float half = MathF.Max(0f, cc.Height * 0.5f - r);
        Vector3 center = pos + MathUtil.Rotate(cc.Transform.Rotation, cc.Center * cc.Transform.LossyScale);
        Vector3 offset = center - pos;
        float cosSlope = MathF.Cos(MathUtil.Clamp(cc.SlopeLimit, 0f, 90f) * MathUtil.Deg2Rad);
        float skin = MathF.Max(cc.SkinWidth, 1e-3f);
        var self = cc.Transform;
        for (int iter = 0; iter < 4; iter++)
        {
            Vector3 c = pos + offset;
            Vector3 a = c - new Vector3(0f, half, 0f), b = c + new Vector3(0f, half, 0f);
            Vector3 grow = new(r + skin);
            scratch2.Clear();
            grid.Query(Vector3.Min(a, b) - grow, Vector3.Max(a, b) + grow, scratch2);
            bool pushed = false;
            for (int j = 0; j < scratch2.Count; j++)
            {
                var p = scratch2[j];
                var col = p.Collider;
                // Cheapest tests first; the hierarchy walk and the carried set last.
                if (col.IsTrigger || p.Character == cc || !cc.CollisionMask.Contains(col.SceneObject.Layer) || !col.IsActiveAndEnabled
                    || p.Transform.IsChildOf(self) || (cc.IgnoredColliders.Count > 0 && cc.IgnoredColliders.Contains(col))) continue;
                float d = p.Shape.SegmentDistance(a, b, out var n, out _, out _) - r;
                if (d >= skin) continue;
                if (n.Y >= cosSlope - 1e-3f && n.Y > 0.05f) flags |= CollisionFlags.Below;
                else if (n.Y < -0.5f) flags |= CollisionFlags.Above;
                else flags |= CollisionFlags.Sides;
                if (d >= 0f) continue;
                Vector3 push = n * -d;
                if (phase == Phase.Side && n.Y < cosSlope && n.Y > -0.5f)
                {
                    // Walls and step edges push back sideways only; they never lift the body.
                    Vector3 h = new(n.X, 0f, n.Z);
                    float hl = h.Length();
                    if (hl > 1e-4f) push = h / hl * (-d / MathF.Max(hl, 0.3f));
                }
                else if (phase == Phase.Down && n.Y > 0.2f)
                {
                    // Setting down on ground or a step's edge: straight up, never back off the step.
                    push = new Vector3(0f, -d / n.Y, 0f);
                }
                pos += push;
                blockNormal = MathUtil.Normalized(push);
                pushed = true;
                a += push; b += push;
            }
            scratch2.Clear();
            if (!pushed) break;
        }
        return pos;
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

    // ---- triggers ----

    static bool IsMover(ColliderProxy p) => p.Body != null || p.Character != null;

    void UpdateTriggers()
    {
        nextTouching.Clear();
        // Only bodies and controllers look for triggers (and a trigger that is one of them is found by the others).
        for (int i = 0; i < movers.Count; i++)
        {
            var a = movers[i];
            if (!a.Collider.IsActiveAndEnabled) continue;
            scratch.Clear();
            grid.Query(a.Min, a.Max, scratch);
            for (int j = 0; j < scratch.Count; j++)
            {
                var b = scratch[j];
                if (b == a || (!a.Collider.IsTrigger && !b.Collider.IsTrigger) || !b.Collider.IsActiveAndEnabled) continue;
                if (a.Body != null && a.Body == b.Body) continue; // parts of one body
                if (!Overlap(a.Shape, b.Shape)) continue;
                nextTouching.Add(a.Order < b.Order ? (a.Collider, b.Collider) : (b.Collider, a.Collider));
            }
            scratch.Clear();
        }
        foreach (var p in nextTouching)
            if (!touching.Contains(p)) Deliver(p, enter: true);
        foreach (var p in touching)
            if (!nextTouching.Contains(p) && p.Item1.proxy != null && p.Item2.proxy != null) Deliver(p, enter: false);
        (touching, nextTouching) = (nextTouching, touching);
    }

    /// <summary>True when two shapes overlap (exact for spheres and capsules, separating axes for boxes).</summary>
    internal static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Sphere) return b.PointDistance(a.Center, out _, out _) <= a.Radius;
        if (b.Kind == ShapeKind.Sphere) return a.PointDistance(b.Center, out _, out _) <= b.Radius;
        if (a.Kind == ShapeKind.Capsule) return b.SegmentDistance(a.A, a.B, out _, out _, out _) <= a.Radius;
        if (b.Kind == ShapeKind.Capsule) return a.SegmentDistance(b.A, b.B, out _, out _, out _) <= b.Radius;
        return BoxesOverlap(a, b);
    }

    static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        Vector3 d = b.Center - a.Center;
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX; axes[1] = a.AxisY; axes[2] = a.AxisZ;
        axes[3] = b.AxisX; axes[4] = b.AxisY; axes[5] = b.AxisZ;
        int n = 6;
        for (int i = 0; i < 3; i++)
            for (int k = 0; k < 3; k++)
            {
                Vector3 c = Vector3.Cross(axes[i], axes[3 + k]);
                if (c.LengthSquared() > 1e-8f) axes[n++] = Vector3.Normalize(c);
            }
        for (int i = 0; i < n; i++)
        {
            Vector3 ax = axes[i];
            float ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, ax)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, ax)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, ax));
            float rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, ax)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, ax)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, ax));
            if (MathF.Abs(Vector3.Dot(d, ax)) > ra + rb) return false;
        }
        return true;
    }

    void EndContactsOf(Collider c)
    {
        endedScratch.Clear();
        foreach (var p in touching)
            if (p.Item1 == c || p.Item2 == c) endedScratch.Add(p);
        for (int i = 0; i < endedScratch.Count; i++)
        {
            touching.Remove(endedScratch[i]);
            Deliver(endedScratch[i], enter: false);
        }
        endedScratch.Clear();
    }

    /// <summary>Tells both objects, and the objects of their rigid bodies when those sit higher up.</summary>
    void Deliver((Collider A, Collider B) pair, bool enter)
    {
        Send(pair.A.SceneObject, pair.B, enter);
        var ra = pair.A.AttachedRigidbody;
        if (ra != null && ra.SceneObject != pair.A.SceneObject) Send(ra.SceneObject, pair.B, enter);
        Send(pair.B.SceneObject, pair.A, enter);
        var rb = pair.B.AttachedRigidbody;
        if (rb != null && rb.SceneObject != pair.B.SceneObject) Send(rb.SceneObject, pair.A, enter);
    }

    void Send(SceneObject target, Collider other, bool enter)
    {
        if (target.IsDestroyed) return;
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (!comp.IsActiveAndEnabled) continue;
            if (enter) World.Lifecycle.Invoke(comp, c => c.OnTriggerEnter(other), "OnTriggerEnter");
            else World.Lifecycle.Invoke(comp, c => c.OnTriggerExit(other), "OnTriggerExit");
        }
    }

    protected internal override void SceneUnloaded(Scene scene) => syncNeeded = true;
}
