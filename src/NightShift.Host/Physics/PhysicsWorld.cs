using System.Numerics;

namespace NightShift.Host;

/// <summary>
/// The physics of a world: queries, trigger events, rigid bodies, the character controller and
/// sliding joints. Queries test every layer but "Ignore Raycast" when no mask is given, and skip
/// trigger volumes unless asked (a hiding zone never blocks a flashlight ray).
/// </summary>
public sealed class PhysicsWorld : WorldSystem
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> bodies = new();
    readonly List<CharacterController> characters = new();
    readonly List<ConfigurableJoint> joints = new();
    HashSet<(Collider, Collider)> contacts = new();
    HashSet<(Collider, Collider)> nextContacts = new();

    public override int Order => -100;

    public Vector3 Gravity { get; set; } = DefaultGravity;

    public IReadOnlyList<Collider> Colliders => colliders;

    internal void Add(Collider c) { if (!colliders.Contains(c)) colliders.Add(c); }
    internal void Remove(Collider c) { colliders.Remove(c); EndContactsOf(c); }
    internal void Add(Rigidbody b) { if (!bodies.Contains(b)) bodies.Add(b); }
    internal void Remove(Rigidbody b) => bodies.Remove(b);
    internal void Add(CharacterController c) { if (!characters.Contains(c)) characters.Add(c); }
    internal void Remove(CharacterController c) => characters.Remove(c);
    internal void Add(ConfigurableJoint j) { if (!joints.Contains(j)) joints.Add(j); }
    internal void Remove(ConfigurableJoint j) => joints.Remove(j);

    // ---- queries ----

    static bool Accepts(Collider c, LayerMask mask, QueryTriggers triggers) =>
        c.IsActiveAndEnabled && mask.Contains(c.SceneObject.Layer) && (!c.IsTrigger || triggers == QueryTriggers.Collide);

    /// <summary>The nearest hit along a ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        Vector3 d = MathUtil.Normalized(direction);
        if (d == Vector3.Zero) return false;
        var ray = new Ray(origin, d);
        var m = mask ?? LayerMask.DefaultRaycastLayers;
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Accepts(c, m, triggers)) continue;
            if (c.Raycast(ray, best, out var h) && h.Distance <= best)
            {
                best = h.Distance;
                hit = h;
                found = true;
            }
        }
        return found;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, LayerMask? mask = null,
        QueryTriggers triggers = QueryTriggers.Ignore) => Raycast(origin, direction, out _, maxDistance, mask, triggers);

    /// <summary>The nearest hit on the segment from start to end.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        Vector3 d = end - start;
        float len = d.Length();
        if (len < 1e-6f) { hit = default; return false; }
        return Raycast(start, d / len, out hit, len, mask, triggers);
    }

    public bool Linecast(Vector3 start, Vector3 end, LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Linecast(start, end, out _, mask, triggers);

    /// <summary>Every collider that touches the sphere, in registration order. Reports triggers by default, like the ray queries do not.</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius, LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.Collide)
    {
        var result = new List<Collider>();
        var m = mask ?? LayerMask.Everything;
        foreach (var c in colliders)
        {
            if (!Accepts(c, m, triggers)) continue;
            if (Vector3.DistanceSquared(c.ClosestPoint(center), center) <= radius * radius) result.Add(c);
        }
        return result;
    }

    // ---- the step ----

    protected internal override void FixedStep()
    {
        float dt = World.Time.FixedDeltaTime;
        foreach (var b in bodies.ToArray())
        {
            if (!b.IsActiveAndEnabled || b.IsKinematic) { b.accumulatedForce = Vector3.Zero; continue; }
            Vector3 acc = b.accumulatedForce / MathF.Max(1e-6f, b.Mass) + (b.UseGravity ? Gravity : Vector3.Zero);
            b.Velocity = (b.Velocity + acc * dt) * MathF.Max(0f, 1f - b.Drag * dt);
            b.Transform.Position += b.Velocity * dt;
            b.accumulatedForce = Vector3.Zero;
        }
        UpdateTriggers();
    }

    /// <summary>Moves a character controller; the simple version only moves it.</summary>
    internal CollisionFlags MoveCharacter(CharacterController cc, Vector3 motion)
    {
        cc.Transform.Position += motion;
        return CollisionFlags.None;
    }

    static bool IsMover(Collider c) => c.AttachedRigidbody != null || c.GetComponent<CharacterController>() != null;

    void UpdateTriggers()
    {
        nextContacts.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var a = colliders[i];
            if (!a.IsActiveAndEnabled) continue;
            for (int j = i + 1; j < colliders.Count; j++)
            {
                var b = colliders[j];
                if (!b.IsActiveAndEnabled || (!a.IsTrigger && !b.IsTrigger)) continue;
                if (!IsMover(a) && !IsMover(b)) continue;
                if (a.Bounds.Intersects(b.Bounds)) nextContacts.Add(Pair(a, b));
            }
        }
        foreach (var p in nextContacts)
            if (!contacts.Contains(p)) Deliver(p, enter: true);
        foreach (var p in contacts)
            if (!nextContacts.Contains(p)) Deliver(p, enter: false);
        (contacts, nextContacts) = (nextContacts, contacts);
    }

    static (Collider, Collider) Pair(Collider a, Collider b) => a.Sequence < b.Sequence ? (a, b) : (b, a);

    void EndContactsOf(Collider c)
    {
        var ended = contacts.Where(p => p.Item1 == c || p.Item2 == c).ToList();
        foreach (var p in ended)
        {
            contacts.Remove(p);
            Deliver(p, enter: false);
        }
    }

    void Deliver((Collider A, Collider B) pair, bool enter)
    {
        Send(pair.A.SceneObject, pair.B, enter);
        Send(pair.B.SceneObject, pair.A, enter);
    }

    void Send(SceneObject target, Collider other, bool enter)
    {
        if (target.IsDestroyed) return;
        foreach (var comp in target.Components.ToArray())
        {
            if (!comp.IsActiveAndEnabled) continue;
            if (enter) World.Lifecycle.Invoke(comp, c => c.OnTriggerEnter(other), "OnTriggerEnter");
            else World.Lifecycle.Invoke(comp, c => c.OnTriggerExit(other), "OnTriggerExit");
        }
    }
}
