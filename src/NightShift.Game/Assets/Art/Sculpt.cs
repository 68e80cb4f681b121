using System.Numerics;
using System.Runtime.CompilerServices;
using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>
/// A body modelled as distance shapes (round cones, ellipsoids, rounded boxes) blended smoothly into one
/// another, with cuts carved out, and meshed at build time: a grid of distances, one vertex per cell the
/// surface crosses (surface nets), each pulled onto the surface, normals from the field's slope. Each
/// shape belongs to a bone; a vertex hangs on the bones of the shapes it lies nearest, so joints bend
/// smoothly. Colours come from the shapes' tints, mottled; texture coordinates run around and along
/// the nearest shape's axis, so fur and feathers lie along the limbs.
/// </summary>
public sealed class Sculpt
{
    abstract class Shape
    {
        public int Bone;
        public float Blend;
        public bool Cut;
        public Color Tint = Color.White;
        public Vector3 Min, Max;
        // The frame texture coordinates run in: around and along the axis from Origin.
        public Vector3 Origin, Axis, Side, Up;
        public float Girth;
        public abstract float Distance(Vector3 p);

        public void Retexture(Vector3 origin, Vector3 axis, float girth) => Frame(origin, axis, girth);

        protected void Frame(Vector3 origin, Vector3 axis, float girth)
        {
            Origin = origin;
            Axis = MathUtil.Normalized(axis) is var a && a != Vector3.Zero ? a : Vector3.UnitY;
            Side = MathUtil.Normalized(Vector3.Cross(MathF.Abs(Axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, Axis));
            Up = Vector3.Cross(Axis, Side);
            Girth = girth;
        }
    }

    /// <summary>A capsule whose radius changes from one end to the other.</summary>
    sealed class RoundCone : Shape
    {
        readonly Vector3 a, b, ba;
        readonly float ra, rb, l2, rr, a2, il2;

        public RoundCone(Vector3 a, Vector3 b, float ra, float rb)
        {
            if (Vector3.DistanceSquared(a, b) < 1e-10f) b = a + new Vector3(0, 1e-4f, 0);
            this.a = a; this.b = b; this.ra = ra; this.rb = rb;
            ba = b - a;
            l2 = Vector3.Dot(ba, ba);
            rr = ra - rb;
            a2 = l2 - rr * rr;
            il2 = 1f / l2;
            float r = MathF.Max(ra, rb);
            Min = Vector3.Min(a, b) - new Vector3(r);
            Max = Vector3.Max(a, b) + new Vector3(r);
            Frame(a, ba, (ra + rb) * 0.5f);
        }

        // After Inigo Quilez's exact round cone.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector3 p)
        {
            Vector3 pa = p - a;
            float y = Vector3.Dot(pa, ba);
            float z = y - l2;
            Vector3 xv = pa * l2 - ba * y;
            float x2 = Vector3.Dot(xv, xv);
            float y2 = y * y * l2;
            float z2 = z * z * l2;
            float k = MathF.Sign(rr) * rr * rr * x2;
            if (MathF.Sign(z) * a2 * z2 > k) return MathF.Sqrt(x2 + z2) * il2 - rb;
            if (MathF.Sign(y) * a2 * y2 < k) return MathF.Sqrt(x2 + y2) * il2 - ra;
            return (MathF.Sqrt(x2 * a2 * il2) + y * rr) * il2 - ra;
        }
    }

    sealed class Ellipsoid : Shape
    {
        readonly Vector3 center, radii;
        readonly Quaternion inverse;

        public Ellipsoid(Vector3 center, Vector3 radii, Quaternion rotation)
        {
            this.center = center;
            this.radii = Vector3.Max(radii, new Vector3(1e-4f));
            inverse = Quaternion.Inverse(rotation);
            float r = MathF.Max(radii.X, MathF.Max(radii.Y, radii.Z));
            Min = center - new Vector3(r);
            Max = center + new Vector3(r);
            // Texture runs along the longest axis.
            Vector3 axis = radii.Z >= radii.X && radii.Z >= radii.Y ? Vector3.UnitZ : radii.Y >= radii.X ? Vector3.UnitY : Vector3.UnitX;
            Vector3 along = MathUtil.Rotate(rotation, axis);
            float half = Vector3.Dot(axis, radii);
            Frame(center - along * half, along, (radii.X + radii.Y + radii.Z - half) * 0.5f);
        }

        // A bound that is exact on the surface and good near it (Quilez).
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector3 p)
        {
            Vector3 q = MathUtil.Rotate(inverse, p - center);
            float k0 = (q / radii).Length();
            float k1 = (q / (radii * radii)).Length();
            return k1 < 1e-8f ? -MathF.Min(radii.X, MathF.Min(radii.Y, radii.Z)) : k0 * (k0 - 1f) / k1;
        }
    }

    sealed class RoundBox : Shape
    {
        readonly Vector3 center, half;
        readonly float radius;
        readonly Quaternion inverse;

        public RoundBox(Vector3 center, Vector3 half, float radius, Quaternion rotation)
        {
            this.center = center;
            this.radius = MathF.Min(radius, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
            this.half = half - new Vector3(this.radius);
            inverse = Quaternion.Inverse(rotation);
            float r = half.Length();
            Min = center - new Vector3(r);
            Max = center + new Vector3(r);
            Vector3 along = MathUtil.Rotate(rotation, half.Y >= half.X && half.Y >= half.Z ? Vector3.UnitY : half.X >= half.Z ? Vector3.UnitX : Vector3.UnitZ);
            float h = MathF.Max(half.X, MathF.Max(half.Y, half.Z));
            Frame(center - along * h, along, (half.X + half.Y + half.Z - h) * 0.5f);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector3 p)
        {
            Vector3 q = Vector3.Abs(MathUtil.Rotate(inverse, p - center)) - half;
            return Vector3.Max(q, Vector3.Zero).Length() + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f) - radius;
        }
    }

    sealed class Group
    {
        public readonly List<Shape> Shapes = new();
        public float Cell; // 0: the cell size given to Build
    }

    /// <summary>A ring: a tube of radius <c>minor</c> round a circle of radius <c>major</c> about its local Y axis.</summary>
    sealed class Torus : Shape
    {
        readonly Vector3 center;
        readonly float major, minor;
        readonly Quaternion inverse;

        public Torus(Vector3 center, float major, float minor, Quaternion rotation)
        {
            this.center = center; this.major = major; this.minor = minor;
            inverse = Quaternion.Inverse(rotation);
            float r = major + minor;
            Min = center - new Vector3(r);
            Max = center + new Vector3(r);
            Frame(center, MathUtil.Rotate(rotation, Vector3.UnitY), major);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector3 p)
        {
            Vector3 q = MathUtil.Rotate(inverse, p - center);
            float ring = MathF.Sqrt(q.X * q.X + q.Z * q.Z) - major;
            return MathF.Sqrt(ring * ring + q.Y * q.Y) - minor;
        }
    }

    readonly List<Group> groups = [new Group()];
    List<Shape> shapes => groups[^1].Shapes;

    /// <summary>The name the built mesh carries.</summary>
    public string Name { get; }

    /// <summary>Metres of texture per repeat along and around the shapes.</summary>
    public float TextureTile { get; set; } = 0.3f;

    /// <summary>How strongly the colours are mottled by a noise in space (0 none).</summary>
    public float Mottle { get; set; } = 0.2f;

    /// <summary>Size of the mottling, metres.</summary>
    public float MottleScale { get; set; } = 0.12f;

    /// <summary>A change of colour by where a vertex lies and which way it faces (wear, stains), after the tints.</summary>
    public Func<Vector3, Vector3, Color, Color>? Paint { get; set; }

    public Sculpt(string name) => Name = name;

    public int ShapeCount => groups.Sum(g => g.Shapes.Count);

    /// <summary>
    /// Starts a separate piece: what follows blends only with itself (a jaw apart from the skull, a crown
    /// apart from the head), meshed with its own cell size if given. Pieces meet where they overlap.
    /// </summary>
    public Sculpt Piece(float cell = 0f)
    {
        if (groups[^1].Shapes.Count == 0) groups[^1].Cell = cell;
        else groups.Add(new Group { Cell = cell });
        return this;
    }

    /// <summary>Adds a limb, snout or spike: a capsule from <paramref name="a"/> (radius <paramref name="ra"/>) to <paramref name="b"/> (radius <paramref name="rb"/>).</summary>
    public Sculpt Limb(int bone, Vector3 a, Vector3 b, float ra, float rb, float blend, Color? tint = null) =>
        Add(new RoundCone(a, b, ra, rb), bone, blend, false, tint);

    public Sculpt Blob(int bone, Vector3 center, Vector3 radii, float blend, Color? tint = null, Quaternion? rotation = null) =>
        Add(new Ellipsoid(center, radii, rotation ?? Quaternion.Identity), bone, blend, false, tint);

    public Sculpt Plate(int bone, Vector3 center, Vector3 half, float rounding, float blend, Color? tint = null, Quaternion? rotation = null) =>
        Add(new RoundBox(center, half, rounding, rotation ?? Quaternion.Identity), bone, blend, false, tint);

    public Sculpt Ring(int bone, Vector3 center, float major, float minor, float blend, Color? tint = null, Quaternion? rotation = null) =>
        Add(new Torus(center, major, minor, rotation ?? Quaternion.Identity), bone, blend, false, tint);

    /// <summary>Turns the texture of the shape added last to run along <paramref name="axis"/> (feathers pointing that way).</summary>
    public Sculpt Along(Vector3 axis)
    {
        var s = shapes.Count > 0 ? shapes[^1] : null;
        if (s != null)
        {
            Vector3 c = (s.Min + s.Max) * 0.5f;
            float half = Vector3.Dot(Vector3.Abs(MathUtil.Normalized(axis)), (s.Max - s.Min) * 0.5f);
            s.Retexture(c - MathUtil.Normalized(axis) * half, axis, s.Girth);
        }
        return this;
    }

    /// <summary>Carves a capsule out of what was added before it (eye sockets, a mouth, worn holes).</summary>
    public Sculpt CutLimb(Vector3 a, Vector3 b, float ra, float rb, float blend) => Add(new RoundCone(a, b, ra, rb), -1, blend, true, null);

    public Sculpt CutBlob(Vector3 center, Vector3 radii, float blend, Quaternion? rotation = null) =>
        Add(new Ellipsoid(center, radii, rotation ?? Quaternion.Identity), -1, blend, true, null);

    public Sculpt CutPlate(Vector3 center, Vector3 half, float rounding, float blend, Quaternion? rotation = null) =>
        Add(new RoundBox(center, half, rounding, rotation ?? Quaternion.Identity), -1, blend, true, null);

    Sculpt Add(Shape s, int bone, float blend, bool cut, Color? tint)
    {
        s.Bone = bone;
        s.Blend = MathF.Max(blend, 1e-4f);
        s.Cut = cut;
        if (tint is Color c) s.Tint = c;
        shapes.Add(s);
        return this;
    }

    /// <summary>Mirrors nothing by itself: a helper to add the same call for the left (−1) and right (+1) side.</summary>
    public Sculpt Both(Action<Sculpt, float> add)
    {
        add(this, -1f);
        add(this, 1f);
        return this;
    }

    static float SmoothMin(float a, float b, float k)
    {
        float h = MathF.Max(k - MathF.Abs(a - b), 0f) / k;
        return MathF.Min(a, b) - h * h * k * 0.25f;
    }

    const float Far = 1e6f;

    // How far past a shape's box it can still change the field: its blend, and room for the normals' taps.
    static float Reach(Shape s) => s.Blend + 0.05f;

    static bool InBox(Shape s, Vector3 p, float pad) =>
        p.X >= s.Min.X - pad && p.Y >= s.Min.Y - pad && p.Z >= s.Min.Z - pad && p.X <= s.Max.X + pad && p.Y <= s.Max.Y + pad && p.Z <= s.Max.Z + pad;

    /// <summary>The blended distance at a point: negative inside the body (the nearest of its pieces).</summary>
    public float Field(Vector3 p)
    {
        float g = Far;
        foreach (var group in groups) g = MathF.Min(g, Field(group.Shapes, p));
        return g;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float Field(List<Shape> shapes, Vector3 p)
    {
        float g = Far;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (!InBox(s, p, Reach(s))) continue;
            float d = s.Distance(p);
            g = s.Cut ? -SmoothMin(-g, d, s.Blend) : SmoothMin(g, d, s.Blend);
        }
        return g;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    Vector3 Gradient(List<Shape> shapes, Vector3 p, float e)
    {
        float dx = Field(shapes, p + new Vector3(e, 0, 0)) - Field(shapes, p - new Vector3(e, 0, 0));
        float dy = Field(shapes, p + new Vector3(0, e, 0)) - Field(shapes, p - new Vector3(0, e, 0));
        float dz = Field(shapes, p + new Vector3(0, 0, e)) - Field(shapes, p - new Vector3(0, 0, e));
        return new Vector3(dx, dy, dz) / (2f * e);
    }

    /// <summary>A built body: its mesh at rest and each vertex's bones.</summary>
    public sealed record Result(Mesh Mesh, BoneWeight[] Weights);

    /// <summary>
    /// Meshes the body with cells of <paramref name="cell"/> metres (pieces with cells of their own have them
    /// scaled by <paramref name="pieceScale"/>). <paramref name="boneCount"/> sizes the weights' bone indices;
    /// shapes of a bone outside it hang on bone 0.
    /// </summary>
    public Result Build(float cell, int boneCount, float pieceScale = 1f)
    {
        float CellOf(Group g) => g.Cell > 0f ? g.Cell * pieceScale : cell;
        if (groups.Count == 1) return Build(groups[0].Shapes, CellOf(groups[0]), boneCount);
        // Pieces are independent: they are meshed side by side and joined in their order.
        var pieces = new Result?[groups.Count];
        Parallel.For(0, groups.Count, i =>
        {
            var g = groups[i];
            if (g.Shapes.Count > 0) pieces[i] = Build(g.Shapes, CellOf(g), boneCount);
        });
        var mb = new MeshBuilder(Name);
        foreach (var r in pieces) if (r != null) mb.Append(r.Mesh, r.Weights);
        var (mesh, weights) = mb.Build();
        return new Result(mesh, weights);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    Result Build(List<Shape> shapes, float cell, int boneCount)
    {
        float reachPad = cell * 2f;
        float Reach(Shape s) => s.Blend + reachPad;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var s in shapes)
        {
            if (s.Cut) continue;
            min = Vector3.Min(min, s.Min);
            max = Vector3.Max(max, s.Max);
        }
        if (min.X > max.X) return new Result(new Mesh(Name), []);
        min -= new Vector3(cell * 2f);
        max += new Vector3(cell * 2f);
        int nx = (int)MathF.Ceiling((max.X - min.X) / cell) + 1;
        int ny = (int)MathF.Ceiling((max.Y - min.Y) / cell) + 1;
        int nz = (int)MathF.Ceiling((max.Z - min.Z) / cell) + 1;
        var grid = new float[nx * ny * nz];
        Array.Fill(grid, Far);
        int At(int i, int j, int k) => i + nx * (j + ny * k);

        // Each shape writes only the grid points it can reach, in the order the shapes were given; slices
        // of the grid are independent, so they are filled side by side.
        var ranges = new (int I0, int I1, int J0, int J1, int K0, int K1)[shapes.Count];
        for (int si = 0; si < shapes.Count; si++)
        {
            var s = shapes[si];
            float pad = Reach(s);
            ranges[si] = (Math.Max(0, (int)MathF.Floor((s.Min.X - pad - min.X) / cell)), Math.Min(nx - 1, (int)MathF.Ceiling((s.Max.X + pad - min.X) / cell)),
                Math.Max(0, (int)MathF.Floor((s.Min.Y - pad - min.Y) / cell)), Math.Min(ny - 1, (int)MathF.Ceiling((s.Max.Y + pad - min.Y) / cell)),
                Math.Max(0, (int)MathF.Floor((s.Min.Z - pad - min.Z) / cell)), Math.Min(nz - 1, (int)MathF.Ceiling((s.Max.Z + pad - min.Z) / cell)));
        }
        for (int k = 0; k < nz; k++)
        {
            for (int si = 0; si < shapes.Count; si++)
            {
                var (i0, i1, j0, j1, k0, k1) = ranges[si];
                if (k < k0 || k > k1) continue;
                var s = shapes[si];
                float pad = Reach(s);
                for (int j = j0; j <= j1; j++)
                    for (int i = i0; i <= i1; i++)
                    {
                        var p = min + new Vector3(i, j, k) * cell;
                        if (!InBox(s, p, pad)) continue;
                        int at = At(i, j, k);
                        float d = s.Distance(p);
                        grid[at] = s.Cut ? -SmoothMin(-grid[at], d, s.Blend) : SmoothMin(grid[at], d, s.Blend);
                    }
            }
        }

        // One vertex per cell the surface crosses, at the mean of its edges' crossings.
        var cellVertex = new int[(nx - 1) * (ny - 1) * (nz - 1)];
        Array.Fill(cellVertex, -1);
        int CellAt(int i, int j, int k) => i + (nx - 1) * (j + (ny - 1) * k);
        var positions = new List<Vector3>();
        ReadOnlySpan<int> edgeA = [0, 1, 2, 3, 4, 5, 6, 7, 0, 1, 2, 3];
        ReadOnlySpan<int> edgeB = [1, 3, 0, 2, 5, 7, 4, 6, 4, 5, 6, 7];
        Span<float> corner = stackalloc float[8];
        Span<Vector3> cornerPos = stackalloc Vector3[8];
        for (int k = 0; k < nz - 1; k++)
            for (int j = 0; j < ny - 1; j++)
                for (int i = 0; i < nx - 1; i++)
                {
                    // Most cells lie wholly inside or outside: their corners' signs say so before any position is worked out.
                    int inside = 0;
                    for (int c = 0; c < 8; c++)
                    {
                        corner[c] = grid[At(i + (c & 1), j + ((c >> 1) & 1), k + ((c >> 2) & 1))];
                        if (corner[c] < 0f) inside++;
                    }
                    if (inside == 0 || inside == 8) continue;
                    for (int c = 0; c < 8; c++) cornerPos[c] = min + new Vector3(i + (c & 1), j + ((c >> 1) & 1), k + ((c >> 2) & 1)) * cell;
                    Vector3 sum = Vector3.Zero;
                    int n = 0;
                    for (int e = 0; e < 12; e++)
                    {
                        float fa = corner[edgeA[e]], fb = corner[edgeB[e]];
                        if ((fa < 0f) == (fb < 0f)) continue;
                        float t = fa / (fa - fb);
                        sum += Vector3.Lerp(cornerPos[edgeA[e]], cornerPos[edgeB[e]], t);
                        n++;
                    }
                    cellVertex[CellAt(i, j, k)] = positions.Count;
                    positions.Add(sum / n);
                }

        // A quad around every grid edge the surface crosses, joining the four cells that share it.
        var indices = new List<int>();
        void Quad(int a, int b, int c, int d, bool flip)
        {
            if (a < 0 || b < 0 || c < 0 || d < 0) return;
            if (flip) (b, d) = (d, b);
            indices.AddRange([a, b, c, a, c, d]);
        }
        for (int k = 0; k < nz; k++)
            for (int j = 0; j < ny; j++)
                for (int i = 0; i < nx; i++)
                {
                    bool here = grid[At(i, j, k)] < 0f;
                    if (i + 1 < nx && j > 0 && k > 0 && j < ny - 1 && k < nz - 1 && here != grid[At(i + 1, j, k)] < 0f)
                        Quad(cellVertex[CellAt(i, j - 1, k - 1)], cellVertex[CellAt(i, j, k - 1)], cellVertex[CellAt(i, j, k)], cellVertex[CellAt(i, j - 1, k)], here);
                    if (j + 1 < ny && i > 0 && k > 0 && i < nx - 1 && k < nz - 1 && here != grid[At(i, j + 1, k)] < 0f)
                        Quad(cellVertex[CellAt(i - 1, j, k - 1)], cellVertex[CellAt(i - 1, j, k)], cellVertex[CellAt(i, j, k)], cellVertex[CellAt(i, j, k - 1)], here);
                    if (k + 1 < nz && i > 0 && j > 0 && i < nx - 1 && j < ny - 1 && here != grid[At(i, j, k + 1)] < 0f)
                        Quad(cellVertex[CellAt(i - 1, j - 1, k)], cellVertex[CellAt(i, j - 1, k)], cellVertex[CellAt(i, j, k)], cellVertex[CellAt(i - 1, j, k)], here);
                }

        // Pull each vertex onto the surface and take its normal from the field's slope (vertices are
        // independent, so they are worked out side by side).
        var verts = positions.ToArray();
        var normals = new Vector3[verts.Length];
        float eps = cell * 0.5f;
        Parallel.For(0, (verts.Length + 255) / 256, chunk =>
        {
            for (int v = chunk * 256, end = Math.Min(verts.Length, v + 256); v < end; v++)
            {
                Vector3 p = verts[v];
                float f = Field(shapes, p);
                Vector3 g = Gradient(shapes, p, eps);
                float g2 = g.LengthSquared();
                if (g2 > 1e-8f)
                {
                    Vector3 step = g * (f / g2);
                    float len = step.Length();
                    if (len > cell * 0.75f) step *= cell * 0.75f / len;
                    p -= step;
                }
                verts[v] = p;
                var gn = Gradient(shapes, p, eps);
                normals[v] = gn.LengthSquared() > 1e-12f ? Vector3.Normalize(gn) : Vector3.UnitY;
            }
        });

        // Each triangle faces the way its corners' normals point.
        var idx = indices.ToArray();
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            Vector3 a = verts[idx[t]], b = verts[idx[t + 1]], c = verts[idx[t + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(face, normals[idx[t]] + normals[idx[t + 1]] + normals[idx[t + 2]]) < 0f) (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
        }

        var uvs = new Vector2[verts.Length];
        var colors = new Color[verts.Length];
        var weights = new BoneWeight[verts.Length];
        int bones = Math.Max(1, boneCount);
        Parallel.For(0, (verts.Length + 255) / 256, chunk =>
        {
            Span<float> boneWeight = stackalloc float[bones];
            for (int v = chunk * 256, end = Math.Min(verts.Length, v + 256); v < end; v++)
                Dress(shapes, verts[v], normals[v], cell, boneWeight, out weights[v], out colors[v], out uvs[v]);
        });

        var mesh = new Mesh(Name) { Vertices = verts, Normals = normals, UVs = uvs, Colors = colors, Indices = idx };
        mesh.MarkChanged();
        return new Result(mesh, weights);
    }

    /// <summary>A vertex's bones (the nearest shapes' bones, fading with how much farther each lies), colour and texture coordinates.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Dress(List<Shape> shapes, Vector3 p, Vector3 normal, float cell, Span<float> boneWeight, out BoneWeight weight, out Color color, out Vector2 uv)
    {
        boneWeight.Clear();
        Shape? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.Cut || !InBox(s, p, Reach(s))) continue;
            float d = s.Distance(p);
            if (d < best) { best = d; nearest = s; }
        }
        if (nearest == null) { weight = BoneWeight.Single(0); color = Color.White; uv = Vector2.Zero; return; }
        Vector3 tint = Vector3.Zero;
        float tintSum = 0f;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.Cut || !InBox(s, p, Reach(s))) continue;
            float d = s.Distance(p) - best;
            float falloff = MathF.Max(s.Blend, cell) * 0.5f;
            float w = MathF.Exp(-d / falloff);
            if (w < 0.01f) continue;
            int bone = (uint)s.Bone < (uint)boneWeight.Length ? s.Bone : 0;
            if (w > boneWeight[bone]) boneWeight[bone] = w;
            tint += new Vector3(s.Tint.R, s.Tint.G, s.Tint.B) * w;
            tintSum += w;
        }
        weight = Strongest(boneWeight);
        var col = tint / MathF.Max(tintSum, 1e-6f);
        float mottle = 1f - Mottle + Mottle * 2f * Noise.Value(p / MathF.Max(MottleScale, 1e-3f));
        color = new Color(col.X * mottle, col.Y * mottle, col.Z * mottle, 1f);
        if (Paint != null) color = Paint(p, normal, color);
        uv = Around(nearest, p);
    }

    Vector2 Around(Shape s, Vector3 p)
    {
        Vector3 q = p - s.Origin;
        float along = Vector3.Dot(q, s.Axis);
        float angle = MathF.Atan2(Vector3.Dot(q, s.Up), Vector3.Dot(q, s.Side));
        // Whole repeats around, so the texture closes on itself behind the limb.
        float wraps = MathF.Max(1f, MathF.Round(2f * MathF.PI * s.Girth / TextureTile));
        return new Vector2((angle / (2f * MathF.PI) + 0.5f) * wraps, along / TextureTile);
    }

    static BoneWeight Strongest(Span<float> w)
    {
        var r = new BoneWeight();
        Span<int> pick = stackalloc int[4];
        Span<float> pw = stackalloc float[4];
        int count = 0;
        for (int b = 0; b < w.Length; b++)
        {
            if (w[b] <= 0f) continue;
            if (count < 4) { pick[count] = b; pw[count] = w[b]; count++; continue; }
            int weakest = 0;
            for (int k = 1; k < 4; k++) if (pw[k] < pw[weakest]) weakest = k;
            if (w[b] > pw[weakest]) { pick[weakest] = b; pw[weakest] = w[b]; }
        }
        if (count == 0) return BoneWeight.Single(0);
        float sum = 0f;
        for (int k = 0; k < count; k++) sum += pw[k];
        r.Bone0 = pick[0]; r.Weight0 = pw[0] / sum;
        if (count > 1) { r.Bone1 = pick[1]; r.Weight1 = pw[1] / sum; }
        if (count > 2) { r.Bone2 = pick[2]; r.Weight2 = pw[2] / sum; }
        if (count > 3) { r.Bone3 = pick[3]; r.Weight3 = pw[3] / sum; }
        return r;
    }
}

/// <summary>Smooth value noise in space, 0..1, deterministic.</summary>
public static class Noise
{
    static float Hash(int x, int y, int z)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + z * 1274126177);
            h = (h ^ (h >> 13)) * 1103515245;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }

    public static float Value(Vector3 p)
    {
        int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y), z0 = (int)MathF.Floor(p.Z);
        float fx = p.X - x0, fy = p.Y - y0, fz = p.Z - z0;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy); fz = fz * fz * (3 - 2 * fz);
        float L(float a, float b, float t) => a + (b - a) * t;
        float c00 = L(Hash(x0, y0, z0), Hash(x0 + 1, y0, z0), fx), c10 = L(Hash(x0, y0 + 1, z0), Hash(x0 + 1, y0 + 1, z0), fx);
        float c01 = L(Hash(x0, y0, z0 + 1), Hash(x0 + 1, y0, z0 + 1), fx), c11 = L(Hash(x0, y0 + 1, z0 + 1), Hash(x0 + 1, y0 + 1, z0 + 1), fx);
        return L(L(c00, c10, fy), L(c01, c11, fy), fz);
    }

}
