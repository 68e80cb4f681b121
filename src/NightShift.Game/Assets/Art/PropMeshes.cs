using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>
/// Meshes that make the props read as what they are in the dark: bevelled boards and cases whose edges
/// catch the light, turned handles and torches, drapes with real folds, round-railed ladders, a planked
/// trapdoor with its straps and ring, a rounded monitor. Built once per run and shared.
/// </summary>
public static class PropMeshes
{
    static readonly Dictionary<(Vector3, float), Mesh> bevelled = new();

    /// <summary>
    /// A box with its edges bevelled by <paramref name="bevel"/> metres, for an object scaled by
    /// <paramref name="size"/> (the mesh spans −0.5..0.5, like the cube it replaces): it keeps the box's
    /// collider and transform, and the bevel stays even however the box is stretched.
    /// </summary>
    public static Mesh BevelledBox(Vector3 size, float bevel)
    {
        lock (bevelled)
        {
            if (bevelled.TryGetValue((size, bevel), out var m)) return m;
            m = Bevelled(size, bevel);
            bevelled[(size, bevel)] = m;
            return m;
        }
    }

    static readonly Dictionary<(int, int, int), Mesh> sharedCubes = new();

    /// <summary>
    /// A unit cube (−0.5..0.5, like the cube primitive) whose bevel along each axis is about <paramref name="share"/>
    /// of that side, rounded to one of a few steps so that boxes of like proportions share one mesh. Its normals
    /// are made for the stretch the steps stand for.
    /// </summary>
    public static Mesh SharedBevelledCube(Vector3 share)
    {
        static int Step(float s) => Math.Clamp((int)MathF.Round(MathF.Log2(MathF.Max(s, 1e-4f) / 0.005f) / 2f), 0, 3);
        var key = (Step(share.X), Step(share.Y), Step(share.Z));
        lock (sharedCubes)
        {
            if (sharedCubes.TryGetValue(key, out var m)) return m;
            // A box 1/share long with a bevel of 1, shrunk back to the unit cube: each side keeps its share of bevel,
            // and the normals come out right for any box whose bevels are alike in metres.
            var steps = new Vector3(0.005f * (1 << (2 * key.Item1)), 0.005f * (1 << (2 * key.Item2)), 0.005f * (1 << (2 * key.Item3)));
            return sharedCubes[key] = Bevelled(new Vector3(1f / steps.X, 1f / steps.Y, 1f / steps.Z), 1f);
        }
    }

    static readonly Dictionary<(Vector3, float), Mesh> bevelledInMetres = new();

    /// <summary>A box <paramref name="size"/> metres across, centred, its edges bevelled by <paramref name="bevel"/>, for an unscaled object (or to combine).</summary>
    public static Mesh BevelledBoxInMetres(Vector3 size, float bevel)
    {
        lock (bevelledInMetres)
        {
            if (bevelledInMetres.TryGetValue((size, bevel), out var m)) return m;
            return bevelledInMetres[(size, bevel)] = Bevelled(size, bevel, inMetres: true);
        }
    }

    static Mesh Bevelled(Vector3 size, float bevel, bool inMetres = false)
    {
        var h = Vector3.Max(size * 0.5f, new Vector3(1e-4f));
        var b = Vector3.Min(new Vector3(bevel), h * 0.45f);
        var i = h - b;
        var mb = new MeshBuilder("Bevelled Box");
        Vector3 unit = inMetres ? Vector3.One : new(1f / size.X, 1f / size.Y, 1f / size.Z);
        // Positions go into the unit box the object's scale stretches back; normals are shrunk by that scale
        // beforehand, since the shader stretches them by it.
        int P(Vector3 p, Vector3 n, Vector2 uv) => mb.Add(p * unit, MathUtil.Normalized(MathUtil.Normalized(n) * unit), uv, Color.White, BoneWeight.Single(0));
        Vector3 Axis(int a, float v) => a == 0 ? new(v, 0, 0) : a == 1 ? new(0, v, 0) : new(0, 0, v);
        float C(Vector3 v, int a) => a == 0 ? v.X : a == 1 ? v.Y : v.Z;
        for (int a = 0; a < 3; a++)
        {
            int u = (a + 1) % 3, w = (a + 2) % 3;
            foreach (float s in new[] { -1f, 1f })
            {
                // The face.
                Vector3 c = Axis(a, s * C(h, a));
                Vector3 du = Axis(u, C(i, u)), dw = Axis(w, C(i, w));
                Vector3 n = Axis(a, s);
                mb.Face(P(c - du - dw, n, new(-C(i, u), -C(i, w))), P(c + du - dw, n, new(C(i, u), -C(i, w))),
                    P(c + du + dw, n, new(C(i, u), C(i, w))), P(c - du + dw, n, new(-C(i, u), C(i, w))));
                // The bevel along the edge it shares with the next axis's faces.
                foreach (float t in new[] { -1f, 1f })
                {
                    // The bevel's plane leans by how far it cuts into each face.
                    Vector3 en = Axis(a, s * C(b, u)) + Axis(u, t * C(b, a));
                    Vector3 p0 = Axis(a, s * C(h, a)) + Axis(u, t * C(i, u)), p1 = Axis(a, s * C(i, a)) + Axis(u, t * C(h, u));
                    mb.Face(P(p0 - dw, en, new(0, -C(i, w))), P(p0 + dw, en, new(0, C(i, w))), P(p1 + dw, en, new(C(b, a), C(i, w))), P(p1 - dw, en, new(C(b, a), -C(i, w))));
                }
            }
        }
        // The corners.
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sy in new[] { -1f, 1f })
                foreach (float sz in new[] { -1f, 1f })
                {
                    var n = new Vector3(sx / b.X, sy / b.Y, sz / b.Z);
                    mb.Tri(P(new(sx * h.X, sy * i.Y, sz * i.Z), n, Vector2.Zero), P(new(sx * i.X, sy * h.Y, sz * i.Z), n, Vector2.Zero), P(new(sx * i.X, sy * i.Y, sz * h.Z), n, Vector2.Zero));
                }
        return mb.Build().Mesh;
    }

    /// <summary>
    /// A curtain's drape for the curtain controller (0.7 m wide along Z, hanging down from y = 0 to −0.005 per
    /// unit of Y scale, so it stretches as it closes): folds that swell and hollow, darker in their hollows.
    /// Its normals lie flat, so the long stretch in Y leaves the shading alone.
    /// </summary>
    public static Mesh CurtainDrape() => curtain.Value;

    static readonly Lazy<Mesh> curtain = new(() =>
    {
        var mb = new MeshBuilder("Curtain Drape");
        const int steps = 42;
        const float width = 0.7f, depth = 0.018f, thick = 0.006f, folds = 7f, top = 0f, bottom = -0.005f;
        int[] front = new int[(steps + 1) * 2], back = new int[(steps + 1) * 2];
        for (int s = 0; s <= steps; s++)
        {
            float z = -width / 2 + width * s / steps;
            float ph = z / width * folds * 2f * MathF.PI;
            float x = MathF.Sin(ph) * depth;
            // The fold's slope gives the normal, in the XZ plane only.
            float dx = MathF.Cos(ph) * depth * folds * 2f * MathF.PI / width;
            var n = MathUtil.Normalized(new Vector3(-1f, 0, dx));
            float shade = 0.4f + 0.6f * (0.5f - 0.5f * MathF.Sin(ph));
            var cf = new Color(shade, shade, shade);
            var cb = new Color(shade * 0.8f, shade * 0.8f, shade * 0.8f);
            float u = z * 5f;
            front[s * 2] = mb.Add(new(x + n.X * thick, top, z + n.Z * thick), n, new(u, 1), cf, BoneWeight.Single(0));
            front[s * 2 + 1] = mb.Add(new(x + n.X * thick, bottom, z + n.Z * thick), n, new(u, 0), cf, BoneWeight.Single(0));
            back[s * 2] = mb.Add(new(x - n.X * thick, top, z - n.Z * thick), -n, new(u, 1), cb, BoneWeight.Single(0));
            back[s * 2 + 1] = mb.Add(new(x - n.X * thick, bottom, z - n.Z * thick), -n, new(u, 0), cb, BoneWeight.Single(0));
        }
        for (int s = 0; s < steps; s++)
        {
            mb.Face(front[s * 2], front[s * 2 + 1], front[s * 2 + 3], front[s * 2 + 2]);
            mb.Face(back[s * 2], back[s * 2 + 1], back[s * 2 + 3], back[s * 2 + 2]);
        }
        // The hem and the heading close the drape.
        for (int s = 0; s < steps; s++)
        {
            Hem(front[s * 2 + 1], back[s * 2 + 1], front[s * 2 + 3], back[s * 2 + 3], -Vector3.UnitY);
            Hem(front[s * 2], back[s * 2], front[s * 2 + 2], back[s * 2 + 2], Vector3.UnitY);
        }
        void Hem(int f0, int b0, int f1, int b1, Vector3 n)
        {
            var mesh0 = mb;
            int a = mesh0.Add(Pos(f0), n, Vector2.Zero, Color.White, BoneWeight.Single(0)), b = mesh0.Add(Pos(b0), n, Vector2.Zero, Color.White, BoneWeight.Single(0));
            int c = mesh0.Add(Pos(b1), n, Vector2.Zero, Color.White, BoneWeight.Single(0)), d = mesh0.Add(Pos(f1), n, Vector2.Zero, Color.White, BoneWeight.Single(0));
            mesh0.Face(a, b, c, d);
        }
        Vector3 Pos(int i) => mb.Position(i);
        return mb.Build().Mesh;
    });

    /// <summary>A ladder with round, slightly tapered rails and rungs, 0.5 m wide, <paramref name="height"/> tall, on its base.</summary>
    public static Mesh RoundLadder(float height, int rungs)
    {
        var mb = new MeshBuilder("Ladder");
        foreach (float x in new[] { -0.25f, 0.25f })
            mb.Lathe(new Vector3(x, 0, 0), [new(0f, 0f), new(0.03f, 0f), new(0.028f, height * 0.5f), new(0.026f, height), new(0f, height + 0.01f)], 10, Color.White, BoneWeight.Single(0));
        var across = MathUtil.Euler(0, 0, 90);
        for (int i = 1; i <= rungs; i++)
        {
            float y = height * i / (rungs + 1);
            // Worn in the middle where boots stood.
            mb.Lathe(new Vector3(0.25f, y, 0), [new(0f, 0f), new(0.02f, 0f), new(0.016f, 0.25f), new(0.02f, 0.5f), new(0f, 0.5f)], 8, new Color(0.85f, 0.85f, 0.85f), BoneWeight.Single(0), across);
        }
        return mb.Build().Mesh;
    }

    /// <summary>A trapdoor's lid, 1.05 × 0.06 × 1.05 m, in planks with gaps between them (for an unscaled object).</summary>
    public static Mesh PlankLid() => lid.Value;

    static readonly Lazy<Mesh> lid = new(() =>
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        for (int i = 0; i < 5; i++)
        {
            float x = -0.42f + i * 0.21f;
            parts.Add((BevelledBoxInMetres(new Vector3(0.2f, 0.06f, 1.05f), 0.008f), Matrix4x4.CreateTranslation(x, 0, 0)));
        }
        return Mesh.Combine(parts, "Trapdoor Lid");
    });

    /// <summary>The iron on a trapdoor's lid: two straps across the planks and a ring to pull it by.</summary>
    public static Mesh LidIron() => iron.Value;

    static readonly Lazy<Mesh> iron = new(() =>
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        foreach (float z in new[] { -0.32f, 0.32f })
            parts.Add((BevelledBoxInMetres(new Vector3(1.0f, 0.012f, 0.07f), 0.004f), Matrix4x4.CreateTranslation(0, 0.036f, z)));
        var mb = new MeshBuilder("Ring");
        mb.Torus(new Vector3(0, 0.045f, 0.32f), 0.045f, 0.008f, 16, 6, Color.White, BoneWeight.Single(0), MathUtil.Euler(0, 0, 0));
        parts.Add((mb.Build().Mesh, Matrix4x4.Identity));
        return Mesh.Combine(parts, "Trapdoor Iron");
    });

    /// <summary>A torch along +Z: a ribbed rubber grip (the grip mesh) and a flared chrome head with its bezel (the head mesh).</summary>
    public static (Mesh Grip, Mesh Head) Flashlight() => torch.Value;

    static readonly Lazy<(Mesh, Mesh)> torch = new(() =>
    {
        var along = MathUtil.Euler(90, 0, 0);
        var grip = new MeshBuilder("Flashlight Grip");
        var profile = new List<Vector2> { new(0f, -0.1f), new(0.02f, -0.1f), new(0.023f, -0.096f) };
        for (int i = 0; i < 5; i++)
        {
            float z = -0.085f + i * 0.024f;
            profile.Add(new(0.023f, z)); profile.Add(new(0.0245f, z + 0.004f)); profile.Add(new(0.0245f, z + 0.009f)); profile.Add(new(0.023f, z + 0.013f));
        }
        profile.Add(new(0.023f, 0.04f)); profile.Add(new(0.0235f, 0.05f));
        grip.Lathe(Vector3.Zero, ToY(profile), 12, Color.White, BoneWeight.Single(0), along);
        var head = new MeshBuilder("Flashlight Head");
        head.Lathe(Vector3.Zero, ToY([new(0.0235f, 0.05f), new(0.026f, 0.06f), new(0.036f, 0.1f), new(0.037f, 0.118f), new(0.033f, 0.122f), new(0.031f, 0.12f)]), 18,
            Color.White, BoneWeight.Single(0), along);
        return (grip.Build().Mesh, head.Build().Mesh);

        static Vector2[] ToY(List<Vector2> p) => p.ToArray();
    });

    /// <summary>A turned pull for a curtain cord: a knob with a collar, 0.14 m long, hanging from y = 0 (for an unscaled object).</summary>
    public static Mesh TurnedHandle() => handle.Value;

    static readonly Lazy<Mesh> handle = new(() =>
    {
        var mb = new MeshBuilder("Curtain Pull");
        mb.Lathe(Vector3.Zero, [new(0f, -0.14f), new(0.018f, -0.138f), new(0.03f, -0.12f), new(0.034f, -0.095f), new(0.026f, -0.07f), new(0.014f, -0.05f),
            new(0.018f, -0.035f), new(0.018f, -0.025f), new(0.01f, -0.015f), new(0.006f, 0f), new(0f, 0.002f)], 14, Color.White, BoneWeight.Single(0));
        return mb.Build().Mesh;
    });

    /// <summary>A small turned knob, 4 cm long, standing out from y = 0 down along −Y (for an unscaled object).</summary>
    public static Mesh Knob() => knob.Value;

    static readonly Lazy<Mesh> knob = new(() =>
    {
        var mb = new MeshBuilder("Knob");
        mb.Lathe(Vector3.Zero, [new(0f, -0.04f), new(0.012f, -0.039f), new(0.017f, -0.03f), new(0.015f, -0.02f), new(0.006f, -0.012f), new(0.008f, 0f), new(0f, 0.001f)], 12,
            Color.White, BoneWeight.Single(0));
        return mb.Build().Mesh;
    });

    /// <summary>A CRT monitor's rounded, tapering back behind its bezel (0.7 × 0.5 front, 0.36 deep), for an unscaled object.</summary>
    public static Mesh MonitorBack() => crt.Value;

    static readonly Lazy<Mesh> crt = new(() =>
    {
        var s = new Sculpt("Monitor Back") { Mottle = 0.08f, MottleScale = 0.1f };
        s.Plate(0, new(0, 0, 0.02f), new(0.35f, 0.25f, 0.05f), 0.04f, 0.04f);
        s.Plate(0, new(0, -0.01f, -0.14f), new(0.25f, 0.18f, 0.12f), 0.08f, 0.12f);
        s.Plate(0, new(0, -0.03f, -0.27f), new(0.14f, 0.11f, 0.06f), 0.05f, 0.08f);
        return s.Build(0.045f, 1).Mesh;
    });
}
