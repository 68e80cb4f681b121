using System.Numerics;
using NightShift.Host;

namespace NightShift.Desktop.Rendering;

/// <summary>
/// World-space copies of skinned meshes as their bones stand: worked out on the CPU when a camera is
/// about to draw one and its bones moved since, then sent into the GPU copy's buffers in place. A copy
/// shares its rest mesh's triangles, texture coordinates and colours.
/// </summary>
sealed class PosedMeshes(GpuResources gpu)
{
    sealed class Entry
    {
        public required NightShift.Host.Mesh Posed;
        public required NightShift.Host.Mesh Rest;
        public long PoseVersion = long.MinValue;
    }

    readonly Dictionary<(SkinnedMeshRenderer, bool), Entry> entries = new();
    readonly List<(SkinnedMeshRenderer, bool)> stale = new();

    /// <summary>The posed mesh (its coarse version if asked and there is one) to draw with the identity matrix, or null when the renderer cannot be posed.</summary>
    public NightShift.Host.Mesh? Get(SkinnedMeshRenderer r, bool coarse = false)
    {
        coarse &= r.HasCoarse;
        if (!coarse && !r.IsValid) return null;
        var rest = coarse ? r.CoarseMesh! : r.SharedMesh!;
        if (!entries.TryGetValue((r, coarse), out var e) || e.Rest != rest || e.Posed.Vertices.Length != rest.Vertices.Length)
        {
            var posed = new NightShift.Host.Mesh(rest.Name + " (Posed)")
            {
                Vertices = new Vector3[rest.Vertices.Length],
                Normals = new Vector3[rest.Vertices.Length],
                UVs = rest.UVs,
                Colors = rest.Colors,
                Indices = rest.Indices,
            };
            entries[(r, coarse)] = e = new Entry { Posed = posed, Rest = rest };
        }
        long version = r.PoseVersion;
        if (version == e.PoseVersion) return e.Posed;
        if (!r.SkinInto(e.Posed.Vertices, e.Posed.Normals, coarse)) return null;
        bool first = e.PoseVersion == long.MinValue;
        e.PoseVersion = version;
        if (first) e.Posed.MarkChanged();
        gpu.UploadPose(e.Posed);
        return e.Posed;
    }

    /// <summary>Forgets renderers that are gone, so a scene change does not keep their copies.</summary>
    public void Prune()
    {
        if (entries.Count == 0) return;
        stale.Clear();
        foreach (var key in entries.Keys) if (key.Item1.IsDestroyed) stale.Add(key);
        foreach (var r in stale)
            if (entries.Remove(r, out var e)) gpu.Release(e.Posed);
    }
}
