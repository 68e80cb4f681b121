using System.Numerics;

namespace NightShift.Host;

/// <summary>Up to four bones that move one vertex; the weights sum to 1 (unused slots weigh 0).</summary>
public struct BoneWeight
{
    public int Bone0, Bone1, Bone2, Bone3;
    public float Weight0, Weight1, Weight2, Weight3;

    public static BoneWeight Single(int bone) => new() { Bone0 = bone, Weight0 = 1f };
}

/// <summary>
/// How a mesh hangs on a skeleton: each vertex's bone weights and each bone's bind pose, the matrix
/// from the mesh's space into that bone's space at rest (row-vector form, as transforms use). Shared by
/// every copy of a model; the bones themselves belong to each <see cref="SkinnedMeshRenderer"/>.
/// </summary>
public sealed class Skin : IAsset
{
    public Skin(string name, BoneWeight[] weights, Matrix4x4[] bindPoses)
    {
        Name = name;
        Weights = weights;
        BindPoses = bindPoses;
    }

    public string Name { get; }
    public BoneWeight[] Weights { get; }
    public Matrix4x4[] BindPoses { get; }
    public int BoneCount => BindPoses.Length;

    float[]? reach;

    /// <summary>
    /// For each bone, the farthest any vertex it moves lies from the bone's origin at rest: the bone's
    /// sphere encloses its share of the mesh in every pose (scale aside).
    /// </summary>
    public float[] Reach(Mesh mesh)
    {
        if (reach != null) return reach;
        var r = new float[BoneCount];
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length && i < Weights.Length; i++)
        {
            var w = Weights[i];
            Grow(w.Bone0, w.Weight0); Grow(w.Bone1, w.Weight1); Grow(w.Bone2, w.Weight2); Grow(w.Bone3, w.Weight3);

            void Grow(int bone, float weight)
            {
                if (weight <= 0f || (uint)bone >= (uint)r.Length) return;
                float d = Vector3.Transform(v[i], BindPoses[bone]).Length();
                if (d > r[bone]) r[bone] = d;
            }
        }
        return reach = r;
    }

    /// <summary>Bind poses of bones as they stand now, relative to <paramref name="root"/> (the space the mesh is built in).</summary>
    public static Matrix4x4[] BindPosesOf(Transform root, IReadOnlyList<Transform> bones)
    {
        var result = new Matrix4x4[bones.Count];
        var toRoot = root.WorldToLocalMatrix;
        for (int i = 0; i < bones.Count; i++)
        {
            var boneInRoot = bones[i].LocalToWorldMatrix * toRoot;
            result[i] = Matrix4x4.Invert(boneInRoot, out var inv) ? inv : Matrix4x4.Identity;
        }
        return result;
    }
}

/// <summary>
/// Draws a mesh bent by a skeleton: each vertex follows its bones by its weights (linear blend).
/// The geometry is worked out only when something draws it (<see cref="SkinInto"/>), so headless runs
/// pay nothing for it; the bounds come from the bones alone.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    Transform[] bones = [];
    Matrix4x4[] palette = [];

    /// <summary>The mesh at rest, in the space its skin's bind poses start from.</summary>
    public Mesh? SharedMesh { get; set; }
    public Skin? Skin { get; set; }

    /// <summary>A lighter version of the mesh for when it is drawn small (far away, on a security feed), with its own skin.</summary>
    public Mesh? CoarseMesh { get; set; }
    public Skin? CoarseSkin { get; set; }

    /// <summary>A small part (teeth, rivets) a renderer may leave out when the whole is drawn small.</summary>
    public bool IsDetail { get; set; }

    /// <summary>Whether the coarse mesh and its skin agree with the bones.</summary>
    public bool HasCoarse => CoarseMesh != null && CoarseSkin != null && CoarseSkin.BoneCount == bones.Length
        && CoarseSkin.Weights.Length == CoarseMesh.Vertices.Length;

    /// <summary>The bone transforms, in the order of the skin's bind poses.</summary>
    public Transform[] Bones
    {
        get => bones;
        set { bones = value ?? []; palette = new Matrix4x4[bones.Length]; }
    }

    /// <summary>Whether mesh, skin and bones agree enough to draw.</summary>
    public bool IsValid => SharedMesh != null && Skin != null && Skin.BoneCount == bones.Length && bones.Length > 0
        && Skin.Weights.Length == SharedMesh.Vertices.Length;

    /// <summary>Changes whenever any bone moves: the newest change along all the bones' chains.</summary>
    public long PoseVersion
    {
        get
        {
            long v = 0;
            for (int i = 0; i < bones.Length; i++) v = Math.Max(v, bones[i].Version);
            return v;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            if (!IsValid) return new Bounds(Transform.Position, Vector3.Zero);
            var reach = Skin!.Reach(SharedMesh!);
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < bones.Length; i++)
            {
                var s = bones[i].LossyScale;
                float r = reach[i] * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
                if (r <= 0f) continue;
                var c = bones[i].Position;
                min = Vector3.Min(min, c - new Vector3(r));
                max = Vector3.Max(max, c + new Vector3(r));
            }
            return min.X > max.X ? new Bounds(Transform.Position, Vector3.Zero) : Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>
    /// The posed mesh in world space: positions and unit normals, one per vertex of <see cref="SharedMesh"/>.
    /// Returns false (and writes nothing) when mesh, skin and bones do not agree.
    /// </summary>
    public bool SkinInto(Span<Vector3> positions, Span<Vector3> normals) => SkinInto(positions, normals, coarse: false);

    /// <summary>As <see cref="SkinInto(Span{Vector3}, Span{Vector3})"/>, for the coarse mesh when <paramref name="coarse"/> (which must be there).</summary>
    public bool SkinInto(Span<Vector3> positions, Span<Vector3> normals, bool coarse)
    {
        if (coarse ? !HasCoarse : !IsValid) return false;
        var mesh = coarse ? CoarseMesh! : SharedMesh!;
        var skin = coarse ? CoarseSkin! : Skin!;
        int n = mesh.Vertices.Length;
        if (positions.Length < n || normals.Length < n) return false;
        var bind = skin.BindPoses;
        for (int b = 0; b < bones.Length; b++) palette[b] = bind[b] * bones[b].LocalToWorldMatrix;
        var v = mesh.Vertices;
        var nn = mesh.Normals;
        var w = skin.Weights;
        bool hasNormals = nn.Length == n;
        for (int i = 0; i < n; i++)
        {
            ref readonly var bw = ref w[i];
            Vector3 p = v[i], q = hasNormals ? nn[i] : Vector3.UnitY;
            ref readonly var m0 = ref palette[bw.Bone0];
            Vector3 pos = Vector3.Transform(p, m0) * bw.Weight0;
            Vector3 nor = Vector3.TransformNormal(q, m0) * bw.Weight0;
            if (bw.Weight1 > 0f)
            {
                ref readonly var m = ref palette[bw.Bone1];
                pos += Vector3.Transform(p, m) * bw.Weight1;
                nor += Vector3.TransformNormal(q, m) * bw.Weight1;
                if (bw.Weight2 > 0f)
                {
                    ref readonly var m2 = ref palette[bw.Bone2];
                    pos += Vector3.Transform(p, m2) * bw.Weight2;
                    nor += Vector3.TransformNormal(q, m2) * bw.Weight2;
                    if (bw.Weight3 > 0f)
                    {
                        ref readonly var m3 = ref palette[bw.Bone3];
                        pos += Vector3.Transform(p, m3) * bw.Weight3;
                        nor += Vector3.TransformNormal(q, m3) * bw.Weight3;
                    }
                }
            }
            positions[i] = pos;
            float len = nor.Length();
            normals[i] = len > 1e-8f ? nor / len : Vector3.UnitY;
        }
        return true;
    }

    protected internal override void CopyFrom(Component template, CopyContext context)
    {
        base.CopyFrom(template, context);
        var t = (SkinnedMeshRenderer)template;
        SharedMesh = t.SharedMesh;
        Skin = t.Skin;
        CoarseMesh = t.CoarseMesh;
        CoarseSkin = t.CoarseSkin;
        IsDetail = t.IsDetail;
        var copied = new Transform[t.bones.Length];
        for (int i = 0; i < copied.Length; i++) copied[i] = context.Remap(t.bones[i]);
        Bones = copied;
    }
}
