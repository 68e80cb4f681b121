/*
 * Generates vertex, normal, UV and index arrays for simple shapes centred on the origin. Get
 * builds each standard shape once and shares it, while the public shape methods return a new mesh
 * on each call. All of them finish in Build, which also computes the bounds. Each triangle is
 * wound so that Cross(b − a, c − a) points outwards, and any change to vertex order must keep that
 * or faces will be culled.
 */
using System.Numerics;

namespace NightShift.Host;

public enum PrimitiveType { Cube, Sphere, Cylinder, Capsule, Plane, Quad }

/// <summary>The primitive meshes: unit cube, sphere of diameter 1, cylinder and capsule 2 high, 10×10 plane, 1×1 quad facing −Z.</summary>
public static class Primitives
{
    static readonly Dictionary<PrimitiveType, Mesh> cache = new();

    /// <summary>The shared mesh of a primitive (do not modify; copy it first).</summary>
    public static Mesh Get(PrimitiveType type)
    {
        // Building inside the lock means two threads asking for the same type get one mesh, not
        // two.
        lock (cache)
        {
            if (!cache.TryGetValue(type, out var m))
            {
                m = type switch
                {
                    PrimitiveType.Cube => Box(Vector3.One),
                    PrimitiveType.Sphere => Sphere(0.5f, 24, 16),
                    PrimitiveType.Cylinder => Cylinder(0.5f, 2f, 24),
                    PrimitiveType.Capsule => Capsule(0.5f, 2f, 24, 8),
                    PrimitiveType.Plane => Plane(10f, 10f),
                    _ => Quad(),
                };
                // Replaces the builder's own name, so the cached cube is called "Cube" and not
                // "Box".
                m.Name = type.ToString();
                cache[type] = m;
            }
            return m;
        }
    }

    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>(); var norms = new List<Vector3>(); var uvs = new List<Vector2>(); var idx = new List<int>();
        // Adds one face with outward normal n. The axes must satisfy u × v = n, or the winding
        // turns inwards. Each face has its own four corners, since shared ones could not carry
        // flat normals.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            int b = verts.Count;
            // Picks the half size along each axis. For size (2, 4, 6), h is (1, 2, 3), so the +X
            // face has its centre at (1, 0, 0), du (0, 0, -3) and dv (0, 2, 0).
            Vector3 c = n * Vector3.Abs(Vector3.Dot(n, h) * n).Length();
            Vector3 du = u * Vector3.Abs(u * h).Length(), dv = v * Vector3.Abs(v * h).Length();
            verts.Add(c - du - dv); verts.Add(c + du - dv); verts.Add(c + du + dv); verts.Add(c - du + dv);
            for (int i = 0; i < 4; i++) norms.Add(n);
            uvs.Add(new(0, 0)); uvs.Add(new(1, 0)); uvs.Add(new(1, 1)); uvs.Add(new(0, 1));
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return Build("Box", verts, norms, uvs, idx);
    }

    /// <summary>
    /// Builds rings + 1 rows from the top pole to the bottom one. Both counts must be at least 1,
    /// because zero makes the angles 0 / 0, which is NaN.
    /// </summary>
    public static Mesh Sphere(float radius, int segments, int rings)
    {
        var verts = new List<Vector3>(); var norms = new List<Vector3>(); var uvs = new List<Vector2>(); var idx = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // Goes one past the last segment: the closing column repeats the first position with U
            // = 1, so the texture does not run backwards across the seam.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                verts.Add(n * radius); norms.Add(n); uvs.Add(new((float)s / segments, 1f - (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // a is a vertex and b the one below it in the next row. With 24 segments a row
                // holds 25 vertices, so r = 1, s = 0 gives a = 25 and b = 50. At the poles one
                // triangle of each pair collapses to almost no area.
                int a = r * (segments + 1) + s, b = a + segments + 1;
                idx.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        return Build("Sphere", verts, norms, uvs, idx);
    }

    public static Mesh Cylinder(float radius, float height, int segments)
    {
        var verts = new List<Vector3>(); var norms = new List<Vector3>(); var uvs = new List<Vector2>(); var idx = new List<int>();
        float h = height / 2f;
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            verts.Add(n * radius + new Vector3(0, -h, 0)); norms.Add(n); uvs.Add(new((float)s / segments, 0));
            verts.Add(n * radius + new Vector3(0, h, 0)); norms.Add(n); uvs.Add(new((float)s / segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            // The side stores vertices in bottom, top pairs, so b is the bottom of column s, b + 1
            // its top, and b + 2 and b + 3 the next column.
            int b = s * 2;
            idx.AddRange([b, b + 2, b + 1, b + 1, b + 2, b + 3]);
        }
        // The caps repeat the rim positions with vertical normals, which keeps a hard edge against
        // the side.
        foreach (float y in new[] { h, -h })
        {
            int center = verts.Count;
            var n = new Vector3(0, MathF.Sign(y), 0);
            verts.Add(new(0, y, 0)); norms.Add(n); uvs.Add(new(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float a = 2f * MathF.PI * s / segments;
                verts.Add(new(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius)); norms.Add(n);
                uvs.Add(new(0.5f + MathF.Sin(a) * 0.5f, 0.5f + MathF.Cos(a) * 0.5f));
            }
            // Seen from above, both rims run the same way round, so the bottom cap swaps two
            // corners to face down.
            for (int s = 0; s < segments; s++)
                if (y > 0) idx.AddRange([center, center + 1 + s, center + 2 + s]);
                else idx.AddRange([center, center + 2 + s, center + 1 + s]);
        }
        return Build("Cylinder", verts, norms, uvs, idx);
    }

    public static Mesh Capsule(float radius, float height, int segments, int capRings)
    {
        var verts = new List<Vector3>(); var norms = new List<Vector3>(); var uvs = new List<Vector2>(); var idx = new List<int>();
        // Distance from the middle to each hemisphere's centre: height 2 and radius 0.5 give 0.5.
        // A height below twice the radius clamps to 0 and yields a plain sphere.
        float half = MathF.Max(0f, height / 2f - radius);
        int rings = capRings * 2 + 1;
        for (int r = 0; r <= rings; r++)
        {
            float phi; float yOff;
            // Rows 0 to capRings form the upper half and the rest the lower one. With capRings 8,
            // rows 8 and 9 both lie on the equator (phi = π/2) but at +half and -half, so the
            // strip between them is the straight side.
            if (r <= capRings) { phi = MathF.PI / 2f * r / capRings; yOff = half; }
            else { phi = MathF.PI / 2f + MathF.PI / 2f * (r - capRings - 1) / capRings; yOff = -half; }
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                verts.Add(n * radius + new Vector3(0, yOff, 0)); norms.Add(n); uvs.Add(new((float)s / segments, (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1;
                idx.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        return Build("Capsule", verts, norms, uvs, idx);
    }

    public static Mesh Plane(float width, float depth)
    {
        float w = width / 2f, d = depth / 2f;
        // Corners run round from (-w, -d); the index order 0, 2, 1 and 0, 3, 2 makes both
        // triangles face +Y.
        return Build("Plane",
            [new(-w, 0, -d), new(w, 0, -d), new(w, 0, d), new(-w, 0, d)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            [0, 2, 1, 0, 3, 2]);
    }

    /// <summary>A 1×1 quad in the XY plane whose front faces −Z (towards a viewer in front of it).</summary>
    public static Mesh Quad() => Build("Quad",
        [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
        [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        [0, 2, 1, 0, 3, 2]);

    static Mesh Build(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> i)
    {
        var m = new Mesh(name) { Vertices = v.ToArray(), Normals = n.ToArray(), UVs = uv.ToArray(), Indices = i.ToArray() };
        // Must follow the array assignments, since it computes Bounds from Vertices; without it
        // they would stay at their default.
        m.MarkChanged();
        return m;
    }
}
