using System.Diagnostics;
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>
/// A creature's skeleton at rest: bones by name, each with its parent and its place in the model's
/// space (bones stand unrotated at rest, so a pose is a set of local turns about the model's axes).
/// </summary>
public sealed class Skeleton
{
    readonly List<(string Name, int Parent, Vector3 At)> bones = new();

    public int Count => bones.Count;
    public string Name(int bone) => bones[bone].Name;
    public int Parent(int bone) => bones[bone].Parent;
    public Vector3 Rest(int bone) => bones[bone].At;

    /// <summary>Adds a bone at a place in the model's space; returns its index.</summary>
    public int Add(string name, int parent, Vector3 rest)
    {
        bones.Add((name, parent, rest));
        return bones.Count - 1;
    }

    public int this[string name] => bones.FindIndex(b => b.Name == name);

    /// <summary>Bind poses of the rest pose: each bone only shifted, so its inverse is the shift back.</summary>
    public Matrix4x4[] BindPoses()
    {
        var m = new Matrix4x4[bones.Count];
        for (int i = 0; i < m.Length; i++) m[i] = Matrix4x4.CreateTranslation(-bones[i].At);
        return m;
    }
}

/// <summary>
/// One creature's skeleton, known at once, and its meshes, baked once per run on other cores when a
/// window is going to draw them, and shared by every copy (the creature, its close-up and its
/// death-scene double): one skinned part per material, all on the one skeleton. Headless runs never
/// bake them; a model gets them when they are done.
/// </summary>
public sealed class BakedCreature
{
    public required Skeleton Skeleton { get; init; }
    public required IReadOnlyList<CreatureRig.PartRecipe> Recipes { get; init; }
    public required Lazy<System.Threading.Tasks.Task<BakedPart[]>> Baking { get; init; }

    /// <summary>Whether the meshes' bake has been started.</summary>
    public bool IsStarted => Baking.IsValueCreated;

    /// <summary>The meshes' bake, started if it was not.</summary>
    public System.Threading.Tasks.Task<BakedPart[]> Parts => Baking.Value;

    /// <summary>Starts the meshes' bake (once) and returns at once.</summary>
    public void Start() => _ = Baking.Value;

    /// <summary>Waits for the meshes (starting their bake if need be); null if their bake failed (logged where they are needed).</summary>
    public BakedPart[]? Wait()
    {
        try { return Parts.Result; }
        catch (AggregateException) { return null; }
    }

    /// <summary>Wall-clock milliseconds the bake took (all parts, built side by side); waits for it.</summary>
    public double BuildMilliseconds { get { Wait(); return Volatile.Read(ref Took[0]); } }
    internal double[] Took { get; init; } = new double[1];

    public int TriangleCount => Wait()?.Sum(p => p.Mesh.TriangleCount) ?? 0;
}

/// <summary>One skinned mesh of a creature and the slot of the palette it is drawn with.</summary>
public sealed record BakedPart(string Name, Mesh Mesh, Skin Skin, string MaterialSlot, Mesh? CoarseMesh = null, Skin? CoarseSkin = null, bool Detail = false);

/// <summary>Builds creature parts and puts baked creatures into scenes.</summary>
public static class CreatureRig
{
    /// <summary>
    /// A part to bake: a sculpt meshed at a cell size, or a mesh built directly with its weights; a coarse
    /// build, if any, is drawn when the creature is small on screen; a detail part is then left out.
    /// </summary>
    public sealed record PartRecipe(string Name, string MaterialSlot, Func<Skeleton, (Mesh Mesh, BoneWeight[] Weights)> Build,
        Func<Skeleton, (Mesh Mesh, BoneWeight[] Weights)>? Coarse = null, bool Detail = false);

    /// <summary>A sculpted part; a covering also gets a coarse build at <paramref name="coarseCell"/> (its pieces' own cells scaled alike).</summary>
    public static PartRecipe Sculpted(string name, string slot, float cell, Func<Skeleton, Sculpt> sculpt, float coarseCell = 0f, bool detail = false) =>
        new(name, slot, sk => { var r = sculpt(sk).Build(cell, sk.Count); return (r.Mesh, r.Weights); },
            coarseCell > 0f ? sk => { var r = sculpt(sk).Build(coarseCell, sk.Count, coarseCell / cell); return (r.Mesh, r.Weights); } : null, detail);

    /// <summary>A creature whose parts bake on other cores when started, side by side (they are independent), bound to the skeleton.</summary>
    public static BakedCreature Bake(Skeleton skeleton, IReadOnlyList<PartRecipe> recipes)
    {
        var took = new double[1];
        var parts = new Lazy<System.Threading.Tasks.Task<BakedPart[]>>(() => System.Threading.Tasks.Task.Run(() =>
        {
            var clock = Stopwatch.StartNew();
            var built = new (Mesh Mesh, BoneWeight[] Weights)[recipes.Count];
            var coarse = new (Mesh Mesh, BoneWeight[] Weights)?[recipes.Count];
            Parallel.For(0, recipes.Count * 2, j =>
            {
                int i = j / 2;
                if (j % 2 == 0) built[i] = recipes[i].Build(skeleton);
                else if (recipes[i].Coarse is { } c) coarse[i] = c(skeleton);
            });
            var bind = skeleton.BindPoses();
            var baked = new BakedPart[recipes.Count];
            for (int i = 0; i < baked.Length; i++)
            {
                var (mesh, weights) = built[i];
                var far = coarse[i] is { } cw ? (cw.Mesh, new Skin(recipes[i].Name + " Coarse Skin", cw.Weights, bind)) : ((Mesh, Skin)?)null;
                baked[i] = new BakedPart(recipes[i].Name, mesh, new Skin(recipes[i].Name + " Skin", weights, bind), recipes[i].MaterialSlot, far?.Item1, far?.Item2, recipes[i].Detail);
            }
            Volatile.Write(ref took[0], clock.Elapsed.TotalMilliseconds);
            return baked;
        }), LazyThreadSafetyMode.ExecutionAndPublication);
        return new BakedCreature { Skeleton = skeleton, Recipes = recipes, Baking = parts, Took = took };
    }

    /// <summary>
    /// Puts a creature under <paramref name="model"/>: its bones as a tree of objects at their rest places,
    /// and one skinned renderer per part with the palette's material for its slot. Meshes still baking (or
    /// not yet asked for) are given to the renderers when done.
    /// </summary>
    public static Transform[] Instantiate(GameWorld world, BakedCreature baked, Transform model, Func<string, Material> material)
    {
        var sk = baked.Skeleton;
        var bones = new Transform[sk.Count];
        for (int i = 0; i < sk.Count; i++)
        {
            int parent = sk.Parent(i);
            var o = world.CreateObject(sk.Name(i), parent < 0 ? model : bones[parent]);
            o.Transform.LocalPosition = sk.Rest(i) - (parent < 0 ? Vector3.Zero : sk.Rest(parent));
            bones[i] = o.Transform;
        }
        var renderers = new SkinnedMeshRenderer[baked.Recipes.Count];
        for (int i = 0; i < renderers.Length; i++)
        {
            var recipe = baked.Recipes[i];
            var mat = material(recipe.MaterialSlot);
            renderers[i] = world.CreateObject(recipe.Name, model).AddComponent<SkinnedMeshRenderer>(r => { r.Bones = bones; r.SharedMaterial = mat; });
        }
        var binder = model.SceneObject.AddComponent<SkinBinder>(b => { b.creature = baked; b.renderers = renderers; });
        binder.TryBind();
        return bones;
    }

    /// <summary>
    /// A closed, slightly curved blade (a feather, a tooth, a claw, a crown spike) from <paramref name="root"/>
    /// towards <paramref name="tip"/>: <paramref name="width"/> across along <paramref name="side"/>, thick
    /// <paramref name="thickness"/>, bowed by <paramref name="bow"/> metres along the normal, narrowing to a point.
    /// </summary>
    public static void Blade(MeshBuilder mb, int bone, Vector3 root, Vector3 tip, Vector3 side, float width, float thickness, float bow,
        Color color, float tipWidth = 0f, int segments = 6, int secondBone = -1)
    {
        Vector3 along = tip - root;
        float length = along.Length();
        if (length < 1e-5f) return;
        Vector3 dir = along / length;
        side = MathUtil.Normalized(side - dir * Vector3.Dot(side, dir));
        Vector3 normal = Vector3.Cross(dir, side);
        // Rings of a flattened diamond: left edge, top, right edge, bottom.
        int start = mb.Count;
        for (int s = 0; s <= segments; s++)
        {
            float t = s / (float)segments;
            float w = MathUtil.LerpUnclamped(width, tipWidth, t * t) * 0.5f * (s == segments && tipWidth <= 0f ? 0f : 1f);
            float h = MathUtil.LerpUnclamped(thickness, thickness * 0.3f, t) * 0.5f;
            Vector3 c = root + along * t + normal * (bow * 4f * t * (1f - t));
            // The weight slides from the first bone to the second along the blade.
            var weight = secondBone < 0 ? BoneWeight.Single(bone)
                : new BoneWeight { Bone0 = bone, Bone1 = secondBone, Weight0 = 1f - t, Weight1 = t };
            Vector3 bend = MathUtil.Normalized(normal - dir * (bow * 4f * (1f - 2f * t) / length));
            mb.Add(c - side * w, -side, new Vector2(0, t), color, weight);
            mb.Add(c + bend * h, bend, new Vector2(0.5f, t), color, weight);
            mb.Add(c + side * w, side, new Vector2(1, t), color, weight);
            mb.Add(c - bend * h, -bend, new Vector2(0.5f, t), color, weight);
        }
        for (int s = 0; s < segments; s++)
            for (int k = 0; k < 4; k++)
            {
                int a = start + s * 4 + k, b = start + s * 4 + (k + 1) % 4;
                int c = a + 4, d = b + 4;
                mb.Face(a, b, d, c);
            }
        // Close the root.
        mb.Face(start + 3, start + 2, start + 1, start);
    }
}

/// <summary>Gives a model's skinned renderers their meshes once the creature's bake is done, then rests.</summary>
public sealed class SkinBinder : Behaviour
{
    public BakedCreature? creature;
    public SkinnedMeshRenderer[] renderers = [];

    /// <summary>Binds the meshes if they are ready; true once bound (or once the bake is known to have failed).</summary>
    public bool TryBind()
    {
        if (creature == null) { Enabled = false; return true; }
        if (!creature.IsStarted || !creature.Parts.IsCompleted) return false;
        Enabled = false;
        var parts = creature.Wait();
        if (parts == null)
        {
            Log.Error($"{Name}: the creature's meshes could not be baked; it is not drawn.");
            return true;
        }
        for (int i = 0; i < renderers.Length && i < parts.Length; i++)
        {
            renderers[i].SharedMesh = parts[i].Mesh;
            renderers[i].Skin = parts[i].Skin;
            renderers[i].CoarseMesh = parts[i].CoarseMesh;
            renderers[i].CoarseSkin = parts[i].CoarseSkin;
            renderers[i].IsDetail = parts[i].Detail;
        }
        return true;
    }

    protected override void LateUpdate() => TryBind();
}

/// <summary>Collects vertices with weights for meshes built directly; faces are turned to agree with the normals.</summary>
public sealed class MeshBuilder(string name)
{
    readonly List<Vector3> v = new(), n = new();
    readonly List<Vector2> uv = new();
    readonly List<Color> c = new();
    readonly List<BoneWeight> w = new();
    readonly List<int> idx = new();

    public int Count => v.Count;

    public Vector3 Position(int i) => v[i];

    public int Add(Vector3 position, Vector3 normal, Vector2 texcoord, Color color, BoneWeight weight)
    {
        v.Add(position); n.Add(MathUtil.Normalized(normal)); uv.Add(texcoord); c.Add(color); w.Add(weight);
        return v.Count - 1;
    }

    /// <summary>A quad of four vertices in order around it; it faces the way its corners' normals point.</summary>
    public void Face(int a, int b, int c2, int d)
    {
        Tri(a, b, c2);
        Tri(a, c2, d);
    }

    public void Tri(int a, int b, int c2)
    {
        Vector3 face = Vector3.Cross(v[b] - v[a], v[c2] - v[a]);
        if (Vector3.Dot(face, n[a] + n[b] + n[c2]) < 0f) (b, c2) = (c2, b);
        idx.Add(a); idx.Add(b); idx.Add(c2);
    }

    /// <summary>Appends a sculpted body, shifting its weights' bones by nothing (they share the skeleton).</summary>
    public void Append(Mesh mesh, BoneWeight[] weights)
    {
        int start = v.Count;
        for (int i = 0; i < mesh.Vertices.Length; i++)
            Add(mesh.Vertices[i], mesh.Normals[i], mesh.UVs.Length > i ? mesh.UVs[i] : Vector2.Zero, mesh.Colors?[i] ?? Color.White, weights[i]);
        foreach (int i in mesh.Indices) idx.Add(start + i);
    }

    public (Mesh Mesh, BoneWeight[] Weights) Build()
    {
        var m = new Mesh(name) { Vertices = v.ToArray(), Normals = n.ToArray(), UVs = uv.ToArray(), Colors = c.ToArray(), Indices = idx.ToArray() };
        m.MarkChanged();
        return (m, w.ToArray());
    }

    /// <summary>A ring about the Y axis through <paramref name="center"/>: a tube of radius <paramref name="minor"/> round a circle of radius <paramref name="major"/>.</summary>
    public void Torus(Vector3 center, float major, float minor, int segments, int sides, Color color, BoneWeight weight, Quaternion? rotation = null)
    {
        var rot = rotation ?? Quaternion.Identity;
        int start = v.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            var ring = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int k = 0; k <= sides; k++)
            {
                float b = 2f * MathF.PI * k / sides;
                var n = ring * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                Add(center + MathUtil.Rotate(rot, ring * major + n * minor), MathUtil.Rotate(rot, n), new Vector2(s / (float)segments, k / (float)sides), color, weight);
            }
        }
        for (int s = 0; s < segments; s++)
            for (int k = 0; k < sides; k++)
            {
                int a0 = start + s * (sides + 1) + k, a1 = a0 + 1, b0 = a0 + sides + 1, b1 = b0 + 1;
                Face(a0, a1, b1, b0);
            }
    }

    /// <summary>A surface of revolution about the Y axis through <paramref name="center"/>: profile points (radius, height), bottom to top.</summary>
    public void Lathe(Vector3 center, ReadOnlySpan<Vector2> profile, int segments, Color color, BoneWeight weight, Quaternion? rotation = null)
    {
        var rot = rotation ?? Quaternion.Identity;
        int start = v.Count;
        int rings = profile.Length;
        for (int r = 0; r < rings; r++)
        {
            // The profile's normal: perpendicular to the neighbouring points' direction, pointing out.
            Vector2 prev = profile[Math.Max(0, r - 1)], next = profile[Math.Min(rings - 1, r + 1)];
            Vector2 d = next - prev;
            Vector2 pn = Vector2.Normalize(new Vector2(d.Y, -d.X) is var q && q.LengthSquared() > 1e-12f ? q : new Vector2(1, 0));
            for (int s = 0; s <= segments; s++)
            {
                float a = 2f * MathF.PI * s / segments;
                float ca = MathF.Cos(a), sa = MathF.Sin(a);
                var p = new Vector3(profile[r].X * ca, profile[r].Y, profile[r].X * sa);
                var nn = new Vector3(pn.X * ca, pn.Y, pn.X * sa);
                Add(center + MathUtil.Rotate(rot, p), MathUtil.Rotate(rot, nn), new Vector2(s / (float)segments * 4f, r / (float)(rings - 1)), color, weight);
            }
        }
        for (int r = 0; r + 1 < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * (segments + 1) + s, b = a + 1, c2 = a + segments + 1, d = c2 + 1;
                if (Vector3.DistanceSquared(v[a], v[c2]) < 1e-12f && Vector3.DistanceSquared(v[b], v[d]) < 1e-12f) continue;
                Face(a, b, d, c2);
            }
    }
}
