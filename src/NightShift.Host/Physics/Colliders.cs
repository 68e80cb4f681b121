using System.Numerics;

namespace NightShift.Host;

/// <summary>A ray: an origin and a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>The nearest hit of a query.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Transform Transform => Collider.Transform;
    public SceneObject SceneObject => Collider.SceneObject;
}

/// <summary>
/// A collision shape on a scene object. Solid colliders block rays and bodies; trigger colliders
/// only report enter and leave. Shapes follow their object's transform every step.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get => center; set { if (center != value) { center = value; ShapeChanged(); } } }
    [KeepOnCopy] Vector3 center;

    /// <summary>Bumped when a shape setting changes, so the physics world refreshes its cached shape.</summary>
    internal int shapeVersion;

    private protected void ShapeChanged()
    {
        shapeVersion++;
        proxy?.Owner.QueueRefresh(proxy);
    }

    /// <summary>The physics world's record of this collider while registered.</summary>
    internal ColliderProxy? proxy;

    /// <summary>Bounciness and friction hints for rigid bodies (0..1).</summary>
    public float Bounciness { get; set; }
    public float Friction { get; set; } = 0.6f;

    /// <summary>The world-space bounding box.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The rigid body on this object or a parent, if any.</summary>
    public Rigidbody? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody>();

    /// <summary>Ray test against this shape alone.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);

    /// <summary>The point of the shape nearest to a world point (the point itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    protected internal override void OnEnable() => World.GetSystem<PhysicsWorld>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<PhysicsWorld>().Remove(this);
}

/// <summary>A box, oriented with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get => size; set { if (size != value) { size = value; ShapeChanged(); } } }
    [KeepOnCopy] Vector3 size = Vector3.One;

    public override Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            Vector3 c = Vector3.Transform(Center, m);
            Vector3 e = Size * 0.5f;
            // Extents of a transformed box: |M| applied to the half size.
            Vector3 ex = new(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            return new Bounds(c, ex * 2f);
        }
    }

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var toLocal = Transform.WorldToLocalMatrix;
        Vector3 o = Vector3.Transform(ray.Origin, toLocal) - Center;
        Vector3 d = Vector3.TransformNormal(ray.Direction, toLocal);
        Vector3 e = Size * 0.5f;
        float tMin = 0f, tMax = float.MaxValue;
        int axisHit = -1;
        float sign = 0f;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float ea = a == 0 ? e.X : a == 1 ? e.Y : e.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -ea || oa > ea) return false;
                continue;
            }
            float t1 = (-ea - oa) / da, t2 = (ea - oa) / da;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tMin) { tMin = t1; axisHit = a; sign = s; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (axisHit < 0) return false; // origin inside the box: rays start outside what they hit
        // Local t is in local units; convert to world distance.
        Vector3 localPoint = o + d * tMin + Center;
        Vector3 worldPoint = Vector3.Transform(localPoint, Transform.LocalToWorldMatrix);
        float dist = Vector3.Distance(ray.Origin, worldPoint);
        if (dist > maxDistance) return false;
        Vector3 n = axisHit == 0 ? new Vector3(sign, 0, 0) : axisHit == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        hit = new RaycastHit(this, worldPoint, MathUtil.Normalized(Transform.TransformDirection(n)), dist);
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        Vector3 local = Transform.InverseTransformPoint(point) - Center;
        Vector3 e = Size * 0.5f;
        return Transform.TransformPoint(Vector3.Clamp(local, -e, e) + Center);
    }
}

/// <summary>A sphere; its world radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get => radius; set { if (radius != value) { radius = value; ShapeChanged(); } } }
    [KeepOnCopy] float radius = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius * 2f));

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        Vector3 c = WorldCenter;
        float r = WorldRadius;
        if (!PhysicsMath.RaySphere(ray.Origin, ray.Direction, c, r, out float t) || t > maxDistance) return false;
        Vector3 p = ray.GetPoint(t);
        hit = new RaycastHit(this, p, MathUtil.Normalized(p - c), t);
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        Vector3 c = WorldCenter;
        Vector3 d = point - c;
        float r = WorldRadius;
        return d.LengthSquared() <= r * r ? point : c + MathUtil.Normalized(d) * r;
    }
}

/// <summary>A capsule along one local axis (0 X, 1 Y, 2 Z).</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get => radius; set { if (radius != value) { radius = value; ShapeChanged(); } } }
    public float Height { get => height; set { if (height != value) { height = value; ShapeChanged(); } } }
    public int Direction { get => direction; set { if (direction != value) { direction = value; ShapeChanged(); } } }
    [KeepOnCopy] float radius = 0.5f;
    [KeepOnCopy] float height = 2f;
    [KeepOnCopy] int direction = 1;

    /// <summary>The two end points of the capsule's core segment and its radius, in world space.</summary>
    public (Vector3 A, Vector3 B, float Radius) WorldSegment
    {
        get
        {
            var s = Transform.LossyScale;
            float axisScale = Direction == 0 ? MathF.Abs(s.X) : Direction == 1 ? MathF.Abs(s.Y) : MathF.Abs(s.Z);
            float radialScale = Direction == 0 ? MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))
                : Direction == 1 ? MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)) : MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
            float r = Radius * radialScale;
            float half = MathF.Max(0f, Height * axisScale * 0.5f - r);
            Vector3 axis = Direction == 0 ? Transform.Right : Direction == 1 ? Transform.Up : Transform.Forward;
            Vector3 c = Transform.TransformPoint(Center);
            return (c - axis * half, c + axis * half, r);
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var (a, b, r) = WorldSegment;
            return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
        }
    }

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var (a, b, r) = WorldSegment;
        if (!PhysicsMath.RayCapsule(ray.Origin, ray.Direction, a, b, r, out float t, out Vector3 n) || t > maxDistance) return false;
        hit = new RaycastHit(this, ray.GetPoint(t), n, t);
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var (a, b, r) = WorldSegment;
        Vector3 q = PhysicsMath.ClosestOnSegment(a, b, point);
        Vector3 d = point - q;
        return d.LengthSquared() <= r * r ? point : q + MathUtil.Normalized(d) * r;
    }
}

/// <summary>A mesh shape, approximated by the box of the mesh's local bounds.</summary>
public sealed class MeshCollider : Collider
{
    /// <summary>Local bounds of the mesh; taken from the object's mesh filter when not set.</summary>
    public Bounds? LocalBounds { get => localBounds; set { if (localBounds != value) { localBounds = value; ShapeChanged(); } } }
    [KeepOnCopy] Bounds? localBounds;

    /// <summary>The local box the physics world uses for this mesh.</summary>
    internal Bounds EffectiveLocalBounds => LocalBounds ?? GetComponent<MeshFilter>()?.Mesh?.Bounds ?? new Bounds(Vector3.Zero, Vector3.One);

    BoxCollider Proxy()
    {
        var lb = EffectiveLocalBounds;
        boxProxy.SceneObjectForProxy(SceneObject, lb);
        return boxProxy.Box;
    }

    readonly ProxyBox boxProxy = new();

    public override Bounds Bounds => Proxy().Bounds;

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        bool ok = Proxy().Raycast(ray, maxDistance, out var h);
        hit = ok ? h with { Collider = this } : default;
        return ok;
    }

    public override Vector3 ClosestPoint(Vector3 point) => Proxy().ClosestPoint(point);

    sealed class ProxyBox
    {
        public BoxCollider Box { get; } = new();
        public void SceneObjectForProxy(SceneObject owner, Bounds lb)
        {
            Box.SceneObject = owner;
            Box.Center = lb.Center;
            Box.Size = lb.Size;
        }
    }
}

/// <summary>Shape intersection formulas shared by colliders and queries.</summary>
public static class PhysicsMath
{
    /// <summary>First t ≥ 0 where the ray enters the sphere; false when it misses or starts inside.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0f;
        Vector3 m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0f) return false; // inside
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = MathUtil.Clamp01(Vector3.Dot(p - a, ab) / len2);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1–q1 and p2–q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0f; t = MathUtil.Clamp01(f / e); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = MathUtil.Clamp01(-c / a); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                s = denom > 1e-12f ? MathUtil.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = MathUtil.Clamp01(-c / a); }
                else if (t > 1f) { t = 1f; s = MathUtil.Clamp01((b - c) / a); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Ray against a capsule (segment a–b, radius r).</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t, out Vector3 normal)
    {
        t = float.MaxValue;
        normal = Vector3.Zero;
        // A ray that starts inside the capsule does not hit it, as with every other shape (the caps included).
        if ((o - ClosestOnSegment(a, b, o)).LengthSquared() <= r * r) return false;
        bool found = false;
        Vector3 ab = b - a;
        float abLen2 = ab.LengthSquared();
        if (abLen2 > 1e-12f)
        {
            // Infinite cylinder around ab, then keep hits between the caps.
            Vector3 ao = o - a;
            Vector3 abN = ab / MathF.Sqrt(abLen2);
            Vector3 dPerp = d - abN * Vector3.Dot(d, abN);
            Vector3 oPerp = ao - abN * Vector3.Dot(ao, abN);
            float qa = dPerp.LengthSquared();
            float qb = 2f * Vector3.Dot(dPerp, oPerp);
            float qc = oPerp.LengthSquared() - r * r;
            if (qa > 1e-12f && qc > 0f)
            {
                float disc = qb * qb - 4f * qa * qc;
                if (disc >= 0f)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                    if (tc >= 0f)
                    {
                        Vector3 p = o + d * tc;
                        float s = Vector3.Dot(p - a, abN);
                        if (s >= 0f && s * s <= abLen2)
                        {
                            t = tc;
                            normal = MathUtil.Normalized(p - (a + abN * s));
                            found = true;
                        }
                    }
                }
            }
        }
        if (RaySphere(o, d, a, r, out float ta) && ta < t)
        {
            t = ta;
            normal = MathUtil.Normalized(o + d * ta - a);
            found = true;
        }
        if (RaySphere(o, d, b, r, out float tb) && tb < t)
        {
            t = tb;
            normal = MathUtil.Normalized(o + d * tb - b);
            found = true;
        }
        return found;
    }
}
