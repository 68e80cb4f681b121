/*
 * Keeps one GPU object per host object, matched by reference, and lets callers ask for it whenever
 * they draw. TryGetMesh and TryGetTexture compare the version stored at the last upload with the
 * host's and upload again when they differ; GetRenderTexture does the same with release and clear
 * counts. UploadPose is the short cut for a mesh whose vertices move while its triangles stay.
 * Every path that uploads, draws or frees calls raylib, so it needs the thread that owns the GL
 * context, and Dispose must run while that context still exists.
 */
using System.Numerics;
using NightShift.Host;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace NightShift.Desktop.Rendering;

/// <summary>
/// GPU copies of host meshes, textures and render textures, uploaded on first use and again when
/// their version changes. Bad data (indices out of range, missing normals) is repaired on upload.
/// </summary>
sealed unsafe class GpuResources : IDisposable
{
    /// <summary>
    /// Gpu owns buffers just while Valid is true. After a failed upload it holds the default mesh,
    /// so each unload tests Valid first.
    /// </summary>
    sealed class MeshEntry { public RL.Mesh Gpu; public int Version; public bool Valid; }
    /// <summary>
    /// Gpu.Id 0 means no GL texture has been made yet, which picks creation over updating. Filter
    /// and Repeat hold what was last sent to the GPU.
    /// </summary>
    sealed class TextureEntry { public RL.Texture2D Gpu; public int Version = -1; public TextureFilter Filter; public bool Repeat; }

    /// <summary>
    /// Each key keeps its host mesh alive until Release or Dispose removes the entry.
    /// </summary>
    readonly Dictionary<NightShift.Host.Mesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<NightShift.Host.Texture2D, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<NightShift.Host.RenderTexture, RL.RenderTexture2D> renderTextures = new(ReferenceEqualityComparer.Instance);
    // The releases and clears of each render texture already carried out.
    readonly Dictionary<NightShift.Host.RenderTexture, (int Releases, int Clears)> renderTextureAsks = new(ReferenceEqualityComparer.Instance);
    readonly Logger log;
    readonly HashSet<string> warned = new();
    /// <summary>
    /// Shared by TryGetTexture and UploadInto. It grows to the largest image seen and is not
    /// cleared, so bytes past the current image are leftovers.
    /// </summary>
    byte[] pixelScratch = [];

    public GpuResources(Logger log) => this.log = log;

    /// <summary>Logs a warning once per key (a missing asset would otherwise flood the log every frame).</summary>
    public void WarnOnce(string key, string message)
    {
        if (warned.Add(key)) log.Warning(message);
    }

    public bool TryGetMesh(NightShift.Host.Mesh mesh, out RL.Mesh gpu)
    {
        if (!meshes.TryGetValue(mesh, out var e))
        {
            // A version the host mesh is not expected to hold, so the test below uploads a new
            // entry at once.
            e = new MeshEntry { Version = int.MinValue };
            meshes[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            // The old buffers must go before Upload overwrites e.Gpu, which holds the handles
            // needed to free them.
            if (e.Valid) UnloadMesh(e.Gpu);
            e.Valid = Upload(mesh, out e.Gpu);
            // Stored even when the upload failed, so a mesh without usable triangles is not
            // scanned again until its version changes.
            e.Version = mesh.Version;
            if (!e.Valid) WarnOnce("mesh:" + mesh.Name + mesh.GetHashCode(), $"Renderer: mesh '{mesh.Name}' has no triangles to draw.");
        }
        gpu = e.Gpu;
        return e.Valid;
    }

    /// <summary>
    /// Sends a mesh's new positions and normals into its GPU copy, which keeps its buffers (a posed skinned
    /// mesh changes every frame but never its triangles). The first call uploads it whole.
    /// </summary>
    public void UploadPose(NightShift.Host.Mesh mesh)
    {
        int vc = mesh.Vertices.Length;
        // Writing in place needs a current, indexed copy whose vertices match the host's one for
        // one. Null Indices marks an expanded copy with a vertex per triangle corner, where host
        // vertex i is not GPU vertex i.
        if (!meshes.TryGetValue(mesh, out var e) || !e.Valid || e.Version != mesh.Version || e.Gpu.VertexCount != vc || e.Gpu.Indices == null
            || mesh.Normals.Length != vc)
        {
            TryGetMesh(mesh, out _);
            return;
        }
        var m = e.Gpu;
        // Twelve bytes are the three floats of one vector. The copy goes into the mesh's CPU-side
        // arrays, which UpdateMeshBuffer then reads.
        fixed (System.Numerics.Vector3* p = mesh.Vertices) Buffer.MemoryCopy(p, m.Vertices, vc * 12L, vc * 12L);
        fixed (System.Numerics.Vector3* n = mesh.Normals) Buffer.MemoryCopy(n, m.Normals, vc * 12L, vc * 12L);
        // Buffers 0 and 2 are raylib's slots for positions and normals.
        UpdateMeshBuffer(m, 0, m.Vertices, vc * 12, 0);
        UpdateMeshBuffer(m, 2, m.Normals, vc * 12, 0);
    }

    /// <summary>Frees a mesh's GPU copy (a posed copy whose renderer is gone).</summary>
    public void Release(NightShift.Host.Mesh mesh)
    {
        // A mesh that was not uploaded is ignored, and a released one is uploaded afresh if it is
        // asked for again.
        if (meshes.Remove(mesh, out var e) && e.Valid) UnloadMesh(e.Gpu);
    }

    /// <summary>
    /// Works in two passes: count the usable triangles to size the buffers, then write them. Both
    /// passes must skip the same triangles, or the writes would not fit the count. With 4 vertices
    /// and indices 0,1,2, 0,2,9, 3 the count is 1: the 9 drops the second triangle and the lone 3
    /// is ignored.
    /// </summary>
    static bool Upload(NightShift.Host.Mesh src, out RL.Mesh gpu)
    {
        gpu = default;
        var v = src.Vertices;
        var idx = src.Indices;
        int vc = v.Length;
        int triCount = 0;
        for (int i = 0; i + 2 < idx.Length; i += 3)
            if (InRange(idx[i], vc) && InRange(idx[i + 1], vc) && InRange(idx[i + 2], vc)) triCount++;
        if (triCount == 0) return false;

        // Our triangles face where Cross(b - a, c - a) points; the mirrored GL view needs them the other
        // way round, so corners b and c swap. Large meshes go unindexed (GL indices here are 16-bit).
        bool indexed = vc <= 65535;
        // The Alloc calls below size their arrays from these two counts, so they must be set
        // first. Unindexed, 70,000 vertices with 100,000 triangles become 300,000 vertices.
        var m = new RL.Mesh { VertexCount = indexed ? vc : triCount * 3, TriangleCount = triCount };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (src.Colors != null) m.AllocColors();
        if (indexed) m.AllocIndices();
        float* pv = m.Vertices, pn = m.Normals, pt = m.TexCoords;
        byte* pc = m.Colors;

        // Writes host vertex s into GPU slot dst; s must already be in range. Normals, UVs and
        // colours may be shorter than the vertices, and the gaps become up, zero and white.
        void Put(int dst, int s)
        {
            Vector3 p = v[s];
            Vector3 n = s < src.Normals.Length ? src.Normals[s] : Vector3.UnitY;
            Vector2 uv = s < src.UVs.Length ? src.UVs[s] : Vector2.Zero;
            pv[dst * 3] = p.X; pv[dst * 3 + 1] = p.Y; pv[dst * 3 + 2] = p.Z;
            pn[dst * 3] = n.X; pn[dst * 3 + 1] = n.Y; pn[dst * 3 + 2] = n.Z;
            pt[dst * 2] = uv.X; pt[dst * 2 + 1] = uv.Y;
            if (src.Colors != null)
            {
                var c = s < src.Colors.Length ? src.Colors[s] : NightShift.Host.Color.White;
                pc[dst * 4] = ToByte(c.R); pc[dst * 4 + 1] = ToByte(c.G); pc[dst * 4 + 2] = ToByte(c.B); pc[dst * 4 + 3] = ToByte(c.A);
            }
        }

        if (indexed)
        {
            for (int i = 0; i < vc; i++) Put(i, i);
            ushort* pi = m.Indices;
            int k = 0;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                if (!(InRange(idx[i], vc) && InRange(idx[i + 1], vc) && InRange(idx[i + 2], vc))) continue;
                // The cast loses nothing, since each index is below vc, at most 65535. Triangle
                // 0,1,2 is stored as 0,2,1.
                pi[k++] = (ushort)idx[i]; pi[k++] = (ushort)idx[i + 2]; pi[k++] = (ushort)idx[i + 1];
            }
        }
        else
        {
            int k = 0;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                if (!(InRange(idx[i], vc) && InRange(idx[i + 1], vc) && InRange(idx[i + 2], vc))) continue;
                Put(k++, idx[i]); Put(k++, idx[i + 2]); Put(k++, idx[i + 1]);
            }
        }
        // Writes the new buffer handles into m, so m is copied to gpu afterwards.
        UploadMesh(ref m, false);
        gpu = m;
        return true;
    }

    /// <summary>
    /// One unsigned comparison covers both bounds: -1 becomes 4294967295 and fails.
    /// </summary>
    static bool InRange(int i, int count) => (uint)i < (uint)count;
    /// <summary>
    /// Rounds to nearest and clips: 0.5 gives 128, 1.2 gives 306 and then 255, and negative values
    /// end at 0.
    /// </summary>
    public static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    /// <summary>The GPU texture for a host texture, or false when it has nothing to show.</summary>
    public bool TryGetTexture(NightShift.Host.Texture? texture, out RL.Texture2D gpu)
    {
        gpu = default;
        switch (texture)
        {
            case NightShift.Host.RenderTexture rt:
                gpu = GetRenderTexture(rt).Texture;
                return true;
            case NightShift.Host.Texture2D t2:
                if (!textures.TryGetValue(t2, out var e)) textures[t2] = e = new TextureEntry();
                if (e.Version != t2.Version)
                {
                    int n = t2.Width * t2.Height * 4;
                    if (pixelScratch.Length < n) pixelScratch = new byte[n];
                    var px = t2.Pixels;
                    for (int i = 0; i < px.Length; i++)
                    {
                        var c = px[i];
                        pixelScratch[i * 4] = ToByte(c.R); pixelScratch[i * 4 + 1] = ToByte(c.G);
                        pixelScratch[i * 4 + 2] = ToByte(c.B); pixelScratch[i * 4 + 3] = ToByte(c.A);
                    }
                    fixed (byte* p = pixelScratch)
                    {
                        if (e.Gpu.Id == 0)
                        {
                            uint id = Raylib_cs.Rlgl.LoadTexture(p, t2.Width, t2.Height, RL.PixelFormat.UncompressedR8G8B8A8, 1);
                            e.Gpu = new RL.Texture2D { Id = id, Width = t2.Width, Height = t2.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                            // No real filter has this value, so the block below sets filter and
                            // wrap on the new texture.
                            e.Filter = (TextureFilter)(-1);
                        }
                        else UpdateTexture(e.Gpu, p);
                    }
                    e.Version = t2.Version;
                }
                // Kept apart from the version, so changing the filter or wrap does not send the
                // pixels again.
                if (e.Filter != t2.Filter || e.Repeat != t2.Repeat)
                {
                    SetTextureFilter(e.Gpu, t2.Filter == TextureFilter.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
                    SetTextureWrap(e.Gpu, t2.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
                    e.Filter = t2.Filter; e.Repeat = t2.Repeat;
                }
                gpu = e.Gpu;
                // Id 0 means the GPU refused the texture. The version is already stored, so the
                // next try waits for a change.
                return e.Gpu.Id != 0;
            case null:
                return false;
            default:
                // A texture with no pixels to show: a magenta checker makes the gap obvious.
                WarnOnce("tex:" + texture.Name, $"Renderer: texture '{texture.Name}' ({texture.GetType().Name}) has no pixels; a checker stands in.");
                // One checker serves all such textures. It is a Texture2D, so the call below takes
                // that case and goes no deeper.
                missing ??= MakeChecker();
                return TryGetTexture(missing, out gpu);
        }
    }

    NightShift.Host.Texture2D? missing;

    /// <summary>
    /// Halving x and y makes squares two pixels wide: (0,0) is magenta, (2,0) black and (2,2)
    /// magenta again.
    /// </summary>
    static NightShift.Host.Texture2D MakeChecker()
    {
        var t = new NightShift.Host.Texture2D(8, 8, "Missing") { Filter = TextureFilter.Point };
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                t.SetPixel(x, y, ((x / 2 + y / 2) & 1) == 0 ? new NightShift.Host.Color(1, 0, 1, 1) : NightShift.Host.Color.Black);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Creates, recreates or clears the target as the host's counters ask. Both clears end with
    /// EndTextureMode, which returns drawing to the screen, so call this before beginning another
    /// target, not while drawing into one.
    /// </summary>
    public RL.RenderTexture2D GetRenderTexture(NightShift.Host.RenderTexture rt)
    {
        // An unknown texture yields zero counts, which is harmless because they are read just when
        // known is true.
        renderTextureAsks.TryGetValue(rt, out var seen);
        bool known = renderTextures.TryGetValue(rt, out var gpu);
        if (known && seen.Releases != rt.ReleaseCount)
        {
            // Released by the game: made again below, black.
            UnloadRenderTexture(gpu);
            renderTextures.Remove(rt);
            known = false;
        }
        // Several clears since the last call collapse into one with the latest colour. A texture
        // released above skips this, as it is made anew.
        if (known && seen.Clears != rt.ClearCount)
        {
            var c = rt.ClearColor;
            BeginTextureMode(gpu);
            ClearBackground(new RL.Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A)));
            EndTextureMode();
        }
        // Both counts are recorded together, so a clear asked for before the texture was made is
        // taken as done.
        renderTextureAsks[rt] = (rt.ReleaseCount, rt.ClearCount);
        if (!known)
        {
            gpu = LoadRenderTexture(rt.Width, rt.Height);
            SetTextureFilter(gpu.Texture, rt.Filter == TextureFilter.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
            SetTextureWrap(gpu.Texture, RL.TextureWrap.Clamp);
            // Black until a camera draws into it, not uninitialised memory.
            BeginTextureMode(gpu);
            ClearBackground(new RL.Color(0, 0, 0, 255));
            EndTextureMode();
            renderTextures[rt] = gpu;
        }
        return gpu;
    }

    /// <summary>Uploads a video frame's pixels into its render texture.</summary>
    public void UploadInto(NightShift.Host.RenderTexture target, NightShift.Host.Texture2D frame)
    {
        // Asked for before the size test, so the target exists, black if new, even when the frame
        // is refused.
        var gpu = GetRenderTexture(target);
        if (frame.Width != target.Width || frame.Height != target.Height) return;
        int n = frame.Width * frame.Height * 4;
        if (pixelScratch.Length < n) pixelScratch = new byte[n];
        var px = frame.Pixels;
        for (int i = 0; i < px.Length; i++)
        {
            var c = px[i];
            pixelScratch[i * 4] = ToByte(c.R); pixelScratch[i * 4 + 1] = ToByte(c.G);
            // Video frames are stored opaque whatever alpha they carry.
            pixelScratch[i * 4 + 2] = ToByte(c.B); pixelScratch[i * 4 + 3] = 255;
        }
        fixed (byte* p = pixelScratch) UpdateTexture(gpu.Texture, p);
    }

    /// <summary>
    /// The tests skip entries that hold no GPU object, and clearing the tables keeps a second call
    /// from freeing anything twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in meshes.Values) if (e.Valid) UnloadMesh(e.Gpu);
        foreach (var e in textures.Values) if (e.Gpu.Id != 0) UnloadTexture(e.Gpu);
        foreach (var rt in renderTextures.Values) UnloadRenderTexture(rt);
        meshes.Clear(); textures.Clear(); renderTextures.Clear(); renderTextureAsks.Clear();
    }
}
