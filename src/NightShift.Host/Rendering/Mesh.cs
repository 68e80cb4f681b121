using System.Numerics;

namespace NightShift.Host;

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates, optional colours and indices.
/// A triangle (a, b, c) faces the side that Cross(b − a, c − a) points to (clockwise as seen from
/// the front in this left-handed world); back faces are culled unless a material is double-sided.
/// Built by the primitive factories or by code; meshes can be copied and combined.
/// </summary>
public sealed class Mesh : IAsset
{
    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] UVs { get; set; } = [];
    public Color[]? Colors { get; set; }
    public int[] Indices { get; set; } = [];

    /// <summary>Whether code may read the geometry back (combining needs readable meshes).</summary>
    public bool IsReadable { get; set; } = true;

    /// <summary>Bumped by <see cref="MarkChanged"/> so the renderer re-uploads the mesh.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; private set; }

    public int TriangleCount => Indices.Length / 3;

    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; return; }
        Vector3 mn = Vertices[0], mx = Vertices[0];
        foreach (var v in Vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        Bounds = Bounds.FromMinMax(mn, mx);
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            Vector3 fn = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = MathUtil.Normalized(n[i]);
        Normals = n;
    }

    /// <summary>A deep copy of this mesh.</summary>
    public Mesh Copy(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            Vertices = (Vector3[])Vertices.Clone(),
            Normals = (Vector3[])Normals.Clone(),
            UVs = (Vector2[])UVs.Clone(),
            Colors = (Color[]?)Colors?.Clone(),
            Indices = (int[])Indices.Clone(),
            IsReadable = IsReadable,
        };
        m.MarkChanged();
        return m;
    }

    /// <summary>One mesh made of several, each placed by its matrix (row-vector form, as <see cref="Transform.LocalToWorldMatrix"/>).</summary>
    public static Mesh Combine(IEnumerable<(Mesh Mesh, Matrix4x4 Matrix)> parts, string name = "Combined")
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var cols = new List<Color>();
        var idx = new List<int>();
        bool anyColors = false;
        foreach (var (mesh, m) in parts)
        {
            if (!mesh.IsReadable) throw new InvalidOperationException($"Mesh '{mesh.Name}' is not readable and cannot be combined.");
            int baseIndex = verts.Count;
            // Normals follow the inverse transpose so stretched parts keep them perpendicular.
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                verts.Add(Vector3.Transform(mesh.Vertices[i], m));
                norms.Add(i < mesh.Normals.Length ? MathUtil.Normalized(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)) : Vector3.UnitY);
                uvs.Add(i < mesh.UVs.Length ? mesh.UVs[i] : Vector2.Zero);
                if (mesh.Colors != null) anyColors = true;
                cols.Add(mesh.Colors != null && i < mesh.Colors.Length ? mesh.Colors[i] : Color.White);
            }
            // A mirroring matrix turns triangles inside out; swap two corners to keep them facing out.
            bool mirrored = m.GetDeterminant() < 0f;
            for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
            {
                idx.Add(baseIndex + mesh.Indices[i]);
                idx.Add(baseIndex + mesh.Indices[mirrored ? i + 2 : i + 1]);
                idx.Add(baseIndex + mesh.Indices[mirrored ? i + 1 : i + 2]);
            }
        }
        var result = new Mesh(name)
        {
            Vertices = verts.ToArray(), Normals = norms.ToArray(), UVs = uvs.ToArray(),
            Colors = anyColors ? cols.ToArray() : null, Indices = idx.ToArray(),
        };
        result.MarkChanged();
        return result;
    }
}
