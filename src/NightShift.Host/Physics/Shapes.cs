using System.Numerics;

namespace NightShift.Host;

internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>A collider's shape in world space, cached between transform changes.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;             // box and sphere centre
    public Vector3 AxisX, AxisY, AxisZ; // box axes (unit)
    public Vector3 Half;               // box half extents along its axes
    public Vector3 A, B;               // capsule segment
    public float Radius;               // sphere and capsule

    public static WorldShape FromCollider(Collider c)
    {
        var s = new WorldShape();
        switch (c)
        {
            case SphereCollider sp:
                s.Kind = ShapeKind.Sphere;
                s.Center = sp.WorldCenter;
                s.Radius = sp.WorldRadius;
                break;
            case CapsuleCollider cap:
                s.Kind = ShapeKind.Capsule;
                (s.A, s.B, s.Radius) = cap.WorldSegment;
                s.Center = (s.A + s.B) * 0.5f;
                break;
            case BoxCollider box:
                SetBox(ref s, c.Transform.LocalToWorldMatrix, box.Center, box.Size);
                break;
            case MeshCollider mesh:
                var lb = mesh.EffectiveLocalBounds;
                SetBox(ref s, c.Transform.LocalToWorldMatrix, lb.Center, lb.Size);
                break;
            default:
                var b = c.Bounds;
                s.Kind = ShapeKind.Box;
                s.Center = b.Center; s.AxisX = Vector3.UnitX; s.AxisY = Vector3.UnitY; s.AxisZ = Vector3.UnitZ;
                s.Half = b.Extents;
                break;
        }
        return s;
    }

    static void SetBox(ref WorldShape s, Matrix4x4 m, Vector3 center, Vector3 size)
    {
        s.Kind = ShapeKind.Box;
        s.Center = Vector3.Transform(center, m);
        Vector3 x = new(m.M11, m.M12, m.M13), y = new(m.M21, m.M22, m.M23), z = new(m.M31, m.M32, m.M33);
        float lx = x.Length(), ly = y.Length(), lz = z.Length();
        s.AxisX = lx > 1e-9f ? x / lx : Vector3.UnitX;
        s.AxisY = ly > 1e-9f ? y / ly : Vector3.UnitY;
        s.AxisZ = lz > 1e-9f ? z / lz : Vector3.UnitZ;
        s.Half = new Vector3(MathF.Abs(size.X) * lx, MathF.Abs(size.Y) * ly, MathF.Abs(size.Z) * lz) * 0.5f;
    }

    public readonly void GetAabb(out Vector3 min, out Vector3 max)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                min = Center - new Vector3(Radius); max = Center + new Vector3(Radius);
                return;
            case ShapeKind.Capsule:
                min = Vector3.Min(A, B) - new Vector3(Radius); max = Vector3.Max(A, B) + new Vector3(Radius);
                return;
            default:
                Vector3 e = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
                min = Center - e; max = Center + e;
                return;
        }
    }

    public readonly Vector3 BoxCorner(int i) => Center
        + AxisX * ((i & 1) != 0 ? Half.X : -Half.X)
        + AxisY * ((i & 2) != 0 ? Half.Y : -Half.Y)
        + AxisZ * ((i & 4) != 0 ? Half.Z : -Half.Z);

    /// <summary>
    /// Signed distance from a point to the shape's surface (negative inside), the outward normal at the
    /// nearest surface point, and that point.
    /// </summary>
    public readonly float PointDistance(Vector3 p, out Vector3 normal, out Vector3 surface)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
            {
                Vector3 d = p - Center;
                float len = d.Length();
                normal = len > 1e-7f ? d / len : Vector3.UnitY;
                surface = Center + normal * Radius;
                return len - Radius;
            }
            case ShapeKind.Capsule:
            {
                Vector3 q = PhysicsMath.ClosestOnSegment(A, B, p);
                Vector3 d = p - q;
                float len = d.Length();
                normal = len > 1e-7f ? d / len : Vector3.UnitY;
                surface = q + normal * Radius;
                return len - Radius;
            }
            default:
            {
                Vector3 d = p - Center;
                float lx = Vector3.Dot(d, AxisX), ly = Vector3.Dot(d, AxisY), lz = Vector3.Dot(d, AxisZ);
                float cx = MathUtil.Clamp(lx, -Half.X, Half.X), cy = MathUtil.Clamp(ly, -Half.Y, Half.Y), cz = MathUtil.Clamp(lz, -Half.Z, Half.Z);
                if (cx != lx || cy != ly || cz != lz)
                {
                    surface = Center + AxisX * cx + AxisY * cy + AxisZ * cz;
                    Vector3 dd = p - surface;
                    float len = dd.Length();
                    normal = len > 1e-7f ? dd / len : AxisY;
                    return len;
                }
                // Inside: leave through the nearest face.
                float px = Half.X - MathF.Abs(lx), py = Half.Y - MathF.Abs(ly), pz = Half.Z - MathF.Abs(lz);
                if (px <= py && px <= pz)
                {
                    normal = AxisX * (lx >= 0 ? 1f : -1f);
                    surface = p + normal * px;
                    return -px;
                }
                if (py <= pz)
                {
                    normal = AxisY * (ly >= 0 ? 1f : -1f);
                    surface = p + normal * py;
                    return -py;
                }
                normal = AxisZ * (lz >= 0 ? 1f : -1f);
                surface = p + normal * pz;
                return -pz;
            }
        }
    }

    /// <summary>Distance from a segment to the shape's surface (negative when overlapping), with the normal out of the shape.</summary>
    public readonly float SegmentDistance(Vector3 a, Vector3 b, out Vector3 normal, out Vector3 surface, out Vector3 onSegment)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                onSegment = PhysicsMath.ClosestOnSegment(a, b, Center);
                return PointDistance(onSegment, out normal, out surface);
            case ShapeKind.Capsule:
            {
                PhysicsMath.ClosestSegmentSegment(a, b, A, B, out onSegment, out Vector3 q);
                Vector3 d = onSegment - q;
                float len = d.Length();
                normal = len > 1e-7f ? d / len : Vector3.UnitY;
                surface = q + normal * Radius;
                return len - Radius;
            }
            default:
            {
                // Alternate closest points between the segment and the box; converges quickly for convex pairs.
                onSegment = PhysicsMath.ClosestOnSegment(a, b, Center);
                float best = PointDistance(onSegment, out normal, out surface);
                for (int i = 0; i < 4; i++)
                {
                    Vector3 q = ClampToBox(onSegment);
                    Vector3 p = PhysicsMath.ClosestOnSegment(a, b, q);
                    float dist = PointDistance(p, out var n, out var s);
                    if (dist >= best - 1e-6f) break;
                    best = dist; normal = n; surface = s; onSegment = p;
                }
                // The segment's ends are candidates too (a flat capsule lying on a face).
                float da = PointDistance(a, out var na, out var sa);
                if (da < best) { best = da; normal = na; surface = sa; onSegment = a; }
                float db = PointDistance(b, out var nb, out var sb);
                if (db < best) { best = db; normal = nb; surface = sb; onSegment = b; }
                return best;
            }
        }
    }

    public readonly Vector3 ClampToBox(Vector3 p)
    {
        Vector3 d = p - Center;
        return Center
            + AxisX * MathUtil.Clamp(Vector3.Dot(d, AxisX), -Half.X, Half.X)
            + AxisY * MathUtil.Clamp(Vector3.Dot(d, AxisY), -Half.Y, Half.Y)
            + AxisZ * MathUtil.Clamp(Vector3.Dot(d, AxisZ), -Half.Z, Half.Z);
    }

    /// <summary>The point of the shape nearest to p (p itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        float d = PointDistance(p, out _, out var s);
        return d <= 0f ? p : s;
    }

    /// <summary>Ray test; t is the distance along a unit direction. Rays starting inside miss.</summary>
    public readonly bool Raycast(Vector3 o, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                normal = default;
                if (!PhysicsMath.RaySphere(o, dir, Center, Radius, out t) || t > maxDistance) return false;
                normal = MathUtil.Normalized(o + dir * t - Center);
                return true;
            case ShapeKind.Capsule:
                return PhysicsMath.RayCapsule(o, dir, A, B, Radius, out t, out normal) && t <= maxDistance;
            default:
                return RayBox(o, dir, maxDistance, 0f, out t, out normal);
        }
    }

    /// <summary>Ray against the box grown by <paramref name="grow"/> on every side (a sphere cast's conservative form).</summary>
    public readonly bool RayBox(Vector3 o, Vector3 dir, float maxDistance, float grow, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        Vector3 d0 = o - Center;
        float tMin = 0f, tMax = maxDistance;
        int axisHit = -1; float sign = 0f;
        for (int a = 0; a < 3; a++)
        {
            Vector3 ax = a == 0 ? AxisX : a == 1 ? AxisY : AxisZ;
            float e = (a == 0 ? Half.X : a == 1 ? Half.Y : Half.Z) + grow;
            float oa = Vector3.Dot(d0, ax), da = Vector3.Dot(dir, ax);
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -e || oa > e) return false;
                continue;
            }
            float inv = 1f / da;
            float t1 = (-e - oa) * inv, t2 = (e - oa) * inv;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tMin) { tMin = t1; axisHit = a; sign = s; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (axisHit < 0) return false;
        t = tMin;
        normal = (axisHit == 0 ? AxisX : axisHit == 1 ? AxisY : AxisZ) * sign;
        return true;
    }
}

/// <summary>The physics world's record of one collider: cached shape, bounds and grid cells.</summary>
internal sealed class ColliderProxy
{
    public Collider Collider = null!;
    public Transform Transform = null!;
    public long TransformVersion = long.MinValue; public int ShapeVersion = int.MinValue;
    public WorldShape Shape;
    public Vector3 Min, Max;
    public int X0, Y0, Z0, X1, Y1, Z1; // cell range; X0 > X1 when not in the grid
    public bool InBigList;
    public int Stamp;
    public long Order;       // registration order
    public BodyState? Body;  // the simulated body it belongs to (dynamic or kinematic)
    public CharacterController? Character; // set for a controller's own capsule
    public PhysicsWorld Owner = null!;
    public bool Queued;      // waits in the owner's list of shapes to refresh
}

/// <summary>Simulation state of a rigid body, kept next to its component.</summary>
internal sealed class BodyState
{
    public Rigidbody Body = null!;
    public readonly List<ColliderProxy> Proxies = new();
    public float InvMass;
    public Vector3 InvInertiaLocal;
    public Matrix4x4 InvInertiaWorld; // 3x3 in the upper left
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 V, W;           // velocities used by the solver
    public Vector3 PseudoV, PseudoW; // penetration recovery, not kept
    public float SleepTimer;
    public bool Slept;             // put to sleep by a step and not simulated since
    public float Gyration2 = 0.02f; // squared radius of gyration: how fast its surface moves when it spins
    public long TransformVersion;
    public Vector3 LastPosition;   // for kinematic bodies' velocity
    public bool Dynamic;           // simulated (not kinematic, not asleep)
    public int Index;

    public Vector3 ApplyInvInertia(Vector3 v) => Vector3.TransformNormal(v, InvInertiaWorld);
}

/// <summary>One contact point between a body and another body or a static collider.</summary>
internal struct Contact
{
    public BodyState A;       // always simulated
    public BodyState? B;      // null for static colliders and controllers
    public Vector3 Normal;    // from B towards A
    public Vector3 Point;
    public float Separation;  // negative when penetrating
    public Vector3 RA, RB;
    public Vector3 T1, T2;
    public float MassN, MassT1, MassT2;
    public float Friction, Restitution, Bounce;
    public float ImpulseN, ImpulseT1, ImpulseT2, PseudoImpulse;
    public Vector3 SurfaceVelocity; // velocity of a moving static or kinematic surface
    public ContactKey Key;
    // Angular parts of the three constraint rows, and the body's inverse inertia applied to them.
    public Vector3 AN, AT1, AT2, IAN, IAT1, IAT2;
    public Vector3 BN, BT1, BT2, IBN, IBT1, IBT2;
}

/// <summary>Identifies a contact across steps (two shapes and a feature) so its impulses can be reused.</summary>
internal readonly struct ContactKey(ColliderProxy a, ColliderProxy b, int feature) : IEquatable<ContactKey>
{
    readonly ColliderProxy a = a, b = b;
    readonly int feature = feature;
    public bool Equals(ContactKey o) => ReferenceEquals(a, o.a) && ReferenceEquals(b, o.b) && feature == o.feature;
    public override bool Equals(object? obj) => obj is ContactKey k && Equals(k);
    public override int GetHashCode() =>
        (System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(a) * 397) ^ (System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b) * 31) ^ feature;
}
