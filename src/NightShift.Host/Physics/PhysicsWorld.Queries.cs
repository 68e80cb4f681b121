using System.Numerics;

namespace NightShift.Host;

// Ray, line and sphere queries against the colliders where they last stood.
public sealed partial class PhysicsWorld
{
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
}
