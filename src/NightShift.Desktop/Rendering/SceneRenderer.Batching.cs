using System.Numerics;
using NightShift.Host;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace NightShift.Desktop.Rendering;

// What a camera draws: gathered and culled, sorted, and opaque objects grouped into instanced draws.
public sealed unsafe partial class SceneRenderer
{
    struct DrawItem
    {
        public Renderer Renderer;
        public NightShift.Host.Material Material;
        public NightShift.Host.Mesh? Mesh;
        public Canvas? Canvas;
        public Matrix4x4 Model;
        public Vector3 BoundsMin, BoundsMax;
        public float Distance;
        public int Queue;
        public ulong LightSet;
        public bool HasLightSet;
    }

    sealed class ItemComparer(bool backToFront) : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
            return backToFront ? b.Distance.CompareTo(a.Distance) : a.Distance.CompareTo(b.Distance);
        }
    }

    readonly List<DrawItem> opaque = new(), transparent = new(), onTop = new();

    /// <summary>
    /// What each copy in an instanced draw carries: its matrix, colour, and glow with gloss. Our row-vector
    /// matrix laid out row by row is the column-vector matrix GL wants, read column by column.
    /// </summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct Instance
    {
        public Matrix4x4 Model;
        public Vector4 Color;
        public Vector4 Emission; // rgb glow, w smoothness
    }

    /// <summary>
    /// What materials must share to be drawn in one call: everything but their colour, glow and gloss
    /// (gloss only within the same side of the highlight threshold, which picks the program).
    /// </summary>
    readonly record struct MaterialKind(string Shader, NightShift.Host.Texture? Texture, bool Glossy, bool DepthWrite, bool DoubleSided, int Queue)
    {
        public static MaterialKind Of(NightShift.Host.Material m) =>
            new(m.Shader, m.MainTexture, m.Smoothness >= GlossyFrom, m.DepthWrite, m.DoubleSided, m.RenderQueue);
    }

    /// <summary>Smoothness from which a lit material shows highlights.</summary>
    const float GlossyFrom = 0.4f;

    sealed class Batch
    {
        public DrawItem First;
        public Instance[] Instances = new Instance[16];
        public int Count;
        public Vector3 Min, Max;
        public float MinDistance;
    }
    readonly Dictionary<(MaterialKind, NightShift.Host.Mesh, bool, ulong), Batch> batchMap = new();
    readonly List<Batch> batches = new();
    readonly Instance[] single = new Instance[1];
    static readonly Comparison<Batch> batchOrder = (a, b) =>
        a.First.Queue != b.First.Queue ? a.First.Queue.CompareTo(b.First.Queue) : a.MinDistance.CompareTo(b.MinDistance);
    readonly ItemComparer frontToBack = new(false), backToFront = new(true);
    readonly NightShift.Host.Material fallbackMaterial;
    readonly NightShift.Host.Mesh quad = Primitives.Quad(), fallbackMesh = Primitives.Box(new Vector3(0.3f));
    // Small or far primitives swap to coarser copies: vertex work runs on one core under software GL.
    readonly Dictionary<NightShift.Host.Mesh, NightShift.Host.Mesh> coarse = new(ReferenceEqualityComparer.Instance)
    {
        [Primitives.Get(PrimitiveType.Sphere)] = Primitives.Sphere(0.5f, 12, 8),
        [Primitives.Get(PrimitiveType.Capsule)] = Primitives.Capsule(0.5f, 2f, 12, 3),
        [Primitives.Get(PrimitiveType.Cylinder)] = Primitives.Cylinder(0.5f, 2f, 12),
    };
    readonly Dictionary<NightShift.Host.Mesh, NightShift.Host.Mesh> tiny = new(ReferenceEqualityComparer.Instance)
    {
        [Primitives.Get(PrimitiveType.Sphere)] = Primitives.Sphere(0.5f, 7, 4),
        [Primitives.Get(PrimitiveType.Capsule)] = Primitives.Capsule(0.5f, 2f, 7, 1),
        [Primitives.Get(PrimitiveType.Cylinder)] = Primitives.Cylinder(0.5f, 2f, 7),
    };
    readonly NightShift.Host.Material fallbackLine = new NightShift.Host.Material(NightShift.Host.Material.Unlit, "Line").MakeTransparent();
    readonly NightShift.Host.Material canvasMaterial = new NightShift.Host.Material(NightShift.Host.Material.Unlit, "Canvas").MakeTransparent();

    /// <summary>Below this many pixels across a skinned body draws its coarse mesh, below the other its small parts are left out.</summary>
    const float SkinnedCoarsePixels = 160f, SkinnedDetailPixels = 70f;

    /// <summary>Objects larger than this across choose their own lights; smaller ones share their batch's.</summary>
    const float OwnLightsSize = 3f;
    /// <summary>Pictures at least this tall give large surfaces their own lights.</summary>
    const int OwnLightsMinHeight = 256;
    bool ownLightsShow = true;

    bool Visible(Bounds b)
    {
        Vector3 d = b.Center - camPos;
        float radius = b.Extents.Length();
        float z = Vector3.Dot(d, camFwd);
        if (z < -radius || z - radius > farClip) return false;
        float x = Vector3.Dot(d, camRight), y = Vector3.Dot(d, camUp);
        // Side planes of the frustum, with the sphere's radius as slack.
        float ty = tanHalfV, tx = tanHalfV * aspect;
        if (y - z * ty > radius * MathF.Sqrt(1 + ty * ty)) return false;
        if (-y - z * ty > radius * MathF.Sqrt(1 + ty * ty)) return false;
        if (x - z * tx > radius * MathF.Sqrt(1 + tx * tx)) return false;
        if (-x - z * tx > radius * MathF.Sqrt(1 + tx * tx)) return false;
        return true;
    }

    /// <summary>Gathers what the camera sees; <paramref name="feeds"/>, if given, collects the camera feeds among it.</summary>
    void Collect(RenderWorld rw, UiSystem ui, LayerMask mask, HashSet<RenderTexture>? feeds)
    {
        opaque.Clear(); transparent.Clear(); onTop.Clear();
        var list = rw.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsActiveAndEnabled || (mask.Value & (1 << r.SceneObject.Layer)) == 0) continue;
            NightShift.Host.Mesh? mesh = null;
            Matrix4x4 model;
            if (r is MeshRenderer mr)
            {
                mesh = mr.Mesh;
                if (mesh == null)
                {
                    gpu.WarnOnce("nomesh:" + r.SceneObject.Path, $"Renderer: '{r.SceneObject.Path}' has no mesh; a magenta box stands in.");
                    mesh = fallbackMesh;
                }
                model = r.Transform.LocalToWorldMatrix;
                var bounds = mesh == fallbackMesh ? new Bounds(r.Transform.Position, new Vector3(0.6f)) : r.Bounds;
                if (!Visible(bounds)) continue;
                if (coarse.TryGetValue(mesh, out var low) && !Skip("lod"))
                {
                    float pixels = bounds.Extents.Length() * pixelsPerUnitAtOneMetre / MathF.Max(0.01f, Vector3.Distance(bounds.Center, camPos));
                    if (pixels < 25f) mesh = tiny[mesh];
                    else if (pixels < 60f) mesh = low;
                }
            }
            else if (r is SkinnedMeshRenderer sr)
            {
                // A mesh still baking is not drawn yet.
                if (sr.SharedMesh == null) continue;
                var bounds = sr.Bounds;
                if (!Visible(bounds)) continue;
                // Drawn small (far, or on a feed), a creature shows its coarse body and leaves its small parts out.
                float pixels = bounds.Extents.Length() * pixelsPerUnitAtOneMetre / MathF.Max(0.01f, Vector3.Distance(bounds.Center, camPos));
                if (sr.IsDetail && pixels < SkinnedDetailPixels && !Skip("lod")) continue;
                mesh = posed.Get(sr, coarse: pixels < SkinnedCoarsePixels && !Skip("lod"));
                if (mesh == null)
                {
                    gpu.WarnOnce("noskin:" + r.SceneObject.Path, $"Renderer: '{r.SceneObject.Path}' has a skin that does not fit its mesh or bones; it is not drawn.");
                    continue;
                }
                // Posed copies are in world space already.
                model = Matrix4x4.Identity;
            }
            else if (r is LineRenderer lr)
            {
                if (lr.Points.Count < 2 || !Visible(lr.Bounds)) continue;
                model = Matrix4x4.Identity;
            }
            else continue;

            var rb = r is MeshRenderer && mesh == fallbackMesh ? new Bounds(r.Transform.Position, new Vector3(0.6f)) : r.Bounds;
            float dist = Vector3.Distance(rb.Center, camPos);
            var mats = r.SharedMaterials;
            int count = Math.Max(1, mats.Length);
            for (int m = 0; m < count; m++)
            {
                var mat = m < mats.Length ? mats[m] : null;
                if (mat == null)
                {
                    if (r is LineRenderer) mat = null;
                    else gpu.WarnOnce("nomat:" + r.SceneObject.Path, $"Renderer: '{r.SceneObject.Path}' has no material; it is drawn magenta.");
                }
                if (mesh == fallbackMesh) mat = fallbackMaterial;
                var item = new DrawItem { Renderer = r, Material = mat ?? (r is LineRenderer ? fallbackLine : fallbackMaterial), Mesh = mesh, Model = model, Distance = dist,
                    BoundsMin = rb.Center - rb.Extents, BoundsMax = rb.Center + rb.Extents };
                item.Queue = item.Material.RenderQueue;
                if (feeds != null && item.Material.MainTexture is RenderTexture shown) feeds.Add(shown);
                if (r.DrawOnTop) onTop.Add(item);
                else if (item.Material.Surface == SurfaceType.Transparent || item.Queue >= 2500 || r is LineRenderer) transparent.Add(item);
                else opaque.Add(item);
            }
        }

        // Canvases are transparent quads on their objects.
        var cs = ui.Canvases;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (!c.IsActiveAndEnabled || (mask.Value & (1 << c.SceneObject.Layer)) == 0) continue;
            var size = c.SizeInMetres;
            var model = Matrix4x4.CreateScale(size.X, size.Y, 1f) * c.Transform.LocalToWorldMatrix;
            var center = c.Transform.Position;
            if (!Visible(new Bounds(center, new Vector3(MathF.Max(size.X, size.Y) * MathF.Max(1f, c.Transform.LossyScale.X))))) continue;
            if (feeds != null) canvases.AddLiveTextures(c, feeds);
            transparent.Add(new DrawItem { Renderer = null!, Canvas = c, Material = canvasMaterial, Mesh = quad, Model = model,
                Distance = Vector3.Distance(center, camPos), Queue = 3000 + c.SortingOrder });
        }

        opaque.Sort(frontToBack);
        transparent.Sort(backToFront);
        onTop.Sort(backToFront);
    }

    void ApplyState(NightShift.Host.Material m)
    {
        bool transparentSurface = m.Surface == SurfaceType.Transparent;
        Rlgl.SetBlendMode(!transparentSurface ? RL.BlendMode.Alpha : m.Blend switch
        {
            NightShift.Host.BlendMode.Additive => RL.BlendMode.Additive,
            NightShift.Host.BlendMode.Premultiply => RL.BlendMode.AlphaPremultiply,
            NightShift.Host.BlendMode.Multiply => RL.BlendMode.Multiplied,
            _ => RL.BlendMode.Alpha,
        });
        if (m.DepthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
    }

    static Instance InstanceOf(in DrawItem item)
    {
        var m = item.Material;
        var color = item.Canvas != null ? NightShift.Host.Color.White : m.Color;
        var glow = item.Canvas == null && m.IsKeywordEnabled(NightShift.Host.Material.EmissionKeyword) ? m.GetColor(NightShift.Host.Material.EmissionColorProperty) : NightShift.Host.Color.Black;
        if (item.Canvas == null && item.Renderer != null) glow = new NightShift.Host.Color(glow.R + item.Renderer.HighlightGlow.R, glow.G + item.Renderer.HighlightGlow.G, glow.B + item.Renderer.HighlightGlow.B, 1f);
        return new Instance { Model = item.Model, Color = ToVec4(color), Emission = new Vector4(glow.R, glow.G, glow.B, Math.Clamp(m.Smoothness, 0f, 1f)) };
    }

    void DrawItemNow(in DrawItem item, RenderWorld rw, Instance[]? instances = null, int count = 1)
    {
        var m = item.Material;
        if (item.Renderer is LineRenderer line) { ParticlePainter.DrawLine(line, m, vertexColorShader, camPos, camRight); return; }
        ApplyState(m);

        bool lit;
        if (item.Canvas != null) lit = false;
        else if (m.Shader == NightShift.Host.Material.Lit) lit = true;
        else if (m.Shader == NightShift.Host.Material.Unlit) lit = false;
        else
        {
            gpu.WarnOnce("shader:" + m.Shader, $"Renderer: shader '{m.Shader}' of material '{m.Name}' is unknown; it is drawn as Lit.");
            lit = true;
        }

        RL.Texture2D tex;
        bool textured = true;
        if (item.Canvas != null)
        {
            if (!canvases.TryGetTexture(item.Canvas, out tex)) return;
        }
        else if (m.MainTexture is not NightShift.Host.Texture t || !gpu.TryGetTexture(t, out tex))
        {
            tex = new RL.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            textured = false;
        }

        int lights = lit ? frameLights.Load(item.HasLightSet ? item.LightSet : frameLights.Choose(item.BoundsMin, item.BoundsMax)) : 0;
        if (!lit) frameLights.Unpick();
        var prog = MeshVariant((lit ? 1 : 0) | (lit && m.Smoothness >= GlossyFrom ? 2 : 0) | (textured ? 4 : 0) | lights);
        UseProgram(prog);
        if (lit) frameLights.Upload(prog.Shader, prog.LightPos, prog.LightDir, prog.LightColor, prog.LightCone);
        prog.Material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = tex;
        SetShaderValue(prog.Shader, prog.Surface, new Vector4(0f, 0f, item.Canvas != null ? 0f : 1f, textured ? 1f : 0f), RL.ShaderUniformDataType.Vec4);

        var mesh = item.Mesh ?? fallbackMesh;
        if (!gpu.TryGetMesh(mesh, out var gm)) return;
        // A mirrored object turns its triangles inside out.
        bool flip = item.Model.GetDeterminant() < 0f;
        if (flip) Rlgl.SetCullFace(0);
        if (instances == null) { single[0] = InstanceOf(item); instances = single; count = 1; }
        Profiler.Draw(count, mesh.TriangleCount, frameLights.Picked);
        if (Instanced) DrawInstances(gm, prog, tex, instances, count);
        else
            for (int k = 0; k < count; k++)
            {
                SetShaderValue(prog.Shader, prog.Base, instances[k].Color, RL.ShaderUniformDataType.Vec4);
                SetShaderValue(prog.Shader, prog.Emission, instances[k].Emission, RL.ShaderUniformDataType.Vec4);
                DrawMesh(gm, prog.Material, Matrix4x4.Transpose(instances[k].Model));
            }
        if (flip) Rlgl.SetCullFace(1);
    }

    static readonly float[] white = [1f, 1f, 1f, 1f];

    /// <summary>
    /// Draws <paramref name="count"/> copies of a mesh in one call, each with its own matrix, colour and glow
    /// (raylib's instanced draw carries matrices only). The copies go in a buffer of their own, freed after the call.
    /// </summary>
    void DrawInstances(RL.Mesh mesh, MeshProgram p, RL.Texture2D tex, Instance[] instances, int count)
    {
        Rlgl.EnableShader(p.Shader.Id);
        // The shader places each copy in the world itself: mvp carries the camera only.
        var mvp = Raylib_cs.Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(p.Mvp, mvp);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(tex.Id);
        int slot = 0;
        if (p.Sampler >= 0) Rlgl.SetUniform(p.Sampler, &slot, (int)RL.ShaderUniformDataType.Int, 1);

        if (!Rlgl.EnableVertexArray(mesh.VaoId)) { Rlgl.DisableShader(); return; }
        uint buffer;
        fixed (Instance* data = instances) buffer = Rlgl.LoadVertexBuffer(data, count * sizeof(Instance), false);
        int stride = sizeof(Instance);
        for (int i = 0; i < 4; i++) InstanceAttribute(p.ModelAttribute + i, stride, i * 16);
        InstanceAttribute(p.ColorAttribute, stride, 64);
        InstanceAttribute(p.EmissionAttribute, stride, 80);
        // Meshes without vertex colours read white.
        if (p.VertexColorAttribute >= 0 && mesh.VboId[3] == 0)
            fixed (float* w = white) Rlgl.SetVertexAttributeDefault(p.VertexColorAttribute, w, (int)RL.ShaderAttributeDataType.Vec4, 4);

        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);

        // Leave the mesh's vertex array as it was, for its next draw.
        for (int i = 0; i < 4; i++) Rlgl.DisableVertexAttribute((uint)(p.ModelAttribute + i));
        if (p.ColorAttribute >= 0) Rlgl.DisableVertexAttribute((uint)p.ColorAttribute);
        if (p.EmissionAttribute >= 0) Rlgl.DisableVertexAttribute((uint)p.EmissionAttribute);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.UnloadVertexBuffer(buffer);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    static void InstanceAttribute(int location, int stride, int offset)
    {
        if (location < 0) return;
        Rlgl.EnableVertexAttribute((uint)location);
        Rlgl.SetVertexAttribute((uint)location, 4, 0x1406 /* GL_FLOAT */, false, stride, offset);
        Rlgl.SetVertexAttributeDivisor((uint)location, 1);
    }

    /// <summary>Opaque items grouped by kind of material and mesh, each group in one instanced call, nearest groups first.</summary>
    void DrawOpaqueBatched(RenderWorld rw)
    {
        if (batchMap.Count > 2048) batchMap.Clear();
        batches.Clear();
        for (int i = 0; i < opaque.Count; i++)
        {
            var it = opaque[i];
            // Large surfaces cover many pixels, so each is lit only by the lights that reach it and batches
            // with those lit the same way; small objects batch freely and share the lights of their batch's
            // bounds (software GL pays dearly per draw, little per small object's pixels).
            Vector3 size = it.BoundsMax - it.BoundsMin;
            bool own = ownLightsShow && it.Material.Shader != NightShift.Host.Material.Unlit && MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > OwnLightsSize;
            it.LightSet = own ? frameLights.Choose(it.BoundsMin, it.BoundsMax) : 0;
            it.HasLightSet = own;
            var key = (MaterialKind.Of(it.Material), it.Mesh ?? fallbackMesh, it.Model.GetDeterminant() < 0f, it.HasLightSet ? it.LightSet : ulong.MaxValue);
            if (!batchMap.TryGetValue(key, out var b)) batchMap[key] = b = new Batch();
            if (b.Count == 0) { b.First = it; b.MinDistance = it.Distance; b.Min = it.BoundsMin; b.Max = it.BoundsMax; batches.Add(b); }
            b.Min = Vector3.Min(b.Min, it.BoundsMin); b.Max = Vector3.Max(b.Max, it.BoundsMax);
            if (b.Count == b.Instances.Length) Array.Resize(ref b.Instances, b.Count * 2);
            b.Instances[b.Count++] = InstanceOf(it);
            if (it.Distance < b.MinDistance) b.MinDistance = it.Distance;
        }
        batches.Sort(batchOrder);
        // Opaque surfaces cover what is behind them: blending would only cost software GL a read of every pixel.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            var first = b.First;
            first.BoundsMin = b.Min; first.BoundsMax = b.Max;
            DrawItemNow(first, rw, b.Instances, b.Count);
            b.Count = 0;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
}
