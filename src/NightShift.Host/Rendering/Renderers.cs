using System.Numerics;

namespace NightShift.Host;

/// <summary>Holds the mesh a renderer draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}

/// <summary>Base of everything drawn: a visibility flag (Enabled) and a material list.</summary>
public abstract class Renderer : Component
{
    Material[] materials = [];
    bool[] ownedCopies = [];

    /// <summary>The shared materials; changing one changes every renderer using it.</summary>
    public Material[] SharedMaterials
    {
        get => materials;
        set { materials = value ?? []; ownedCopies = new bool[materials.Length]; }
    }

    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => SharedMaterials = value == null ? [] : [value];
    }

    /// <summary>This renderer's own copy of its first material (made on first access), so changes stay local.</summary>
    public Material? Material
    {
        get
        {
            if (materials.Length == 0) return null;
            if (!ownedCopies[0]) { materials[0] = materials[0].Copy(materials[0].Name + " (Instance)"); ownedCopies[0] = true; }
            return materials[0];
        }
        set => SharedMaterial = value;
    }

    /// <summary>Draws after everything else and over it (overlay copies of meshes).</summary>
    public bool DrawOnTop { get; set; }

    /// <summary>A glow added to this renderer's own materials' (black for none): the game shows what can be used with it, shared materials untouched.</summary>
    public Color HighlightGlow { get; set; } = Color.Black;

    public bool CastShadows { get; set; } = true;

    /// <summary>World bounds of what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    protected internal override void CopyFrom(Component template, CopyContext context)
    {
        var t = (Renderer)template;
        SharedMaterials = (Material[])t.materials.Clone();
        DrawOnTop = t.DrawOnTop;
        CastShadows = t.CastShadows;
        context.CopyFields(template, this);
    }

    protected internal override void OnEnable() => World.GetSystem<RenderWorld>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<RenderWorld>().Remove(this);
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;

    public Mesh? Mesh => (filter ??= GetComponent<MeshFilter>())?.Mesh;

    public override Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh == null) return new Bounds(Transform.Position, Vector3.Zero);
            var lb = mesh.Bounds;
            var m = Transform.LocalToWorldMatrix;
            Vector3 c = Vector3.Transform(lb.Center, m);
            Vector3 e = lb.Extents;
            Vector3 ex = new(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            return new Bounds(c, ex * 2f);
        }
    }
}

/// <summary>A polyline drawn as a flat ribbon of a width (the scanner's beam).</summary>
public sealed class LineRenderer : Renderer
{
    public List<Vector3> Points { get; set; } = new();
    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 0.01f;
    public float EndWidth { get; set; } = 0.01f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    public int PositionCount
    {
        get => Points.Count;
        set
        {
            while (Points.Count < value) Points.Add(Vector3.Zero);
            if (Points.Count > value) Points.RemoveRange(value, Points.Count - value);
        }
    }

    public void SetPosition(int index, Vector3 p) { PositionCount = Math.Max(PositionCount, index + 1); Points[index] = p; }
    public Vector3 GetPosition(int index) => Points[index];

    public override Bounds Bounds
    {
        get
        {
            if (Points.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds(WorldPoint(0), Vector3.Zero);
            for (int i = 1; i < Points.Count; i++) b = b.Encapsulate(WorldPoint(i));
            return b;
        }
    }

    public Vector3 WorldPoint(int i) => UseWorldSpace ? Points[i] : Transform.TransformPoint(Points[i]);
}
