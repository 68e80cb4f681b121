using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>
/// Vozeza, WOLFY-TC45: a wolf-shaped animatronic on four long legs, shoulders hunched above his hips,
/// head low and forward with a long snout and ears laid back, a heavy tail. His fur covering is worn
/// through at the elbows, knees and one flank, where the endoskeleton shows; his hocks are bare pistons.
/// Faces +Z; his paws stand on y = 0.
/// </summary>
static class WolfModel
{
    public static readonly Lazy<BakedCreature> Baked = new(Bake, LazyThreadSafetyMode.ExecutionAndPublication);

    public const string Fur = "fur", Metal = "metal", Ivory = "ivory", Eyes = "eyes";

    /// <summary>Where his eyes look from at rest, in the model's space: the close-up frames this.</summary>
    public static readonly Vector3 Face = new(0f, 1.3f, 0.8f);

    static Skeleton Bones()
    {
        var s = new Skeleton();
        int hips = s.Add("Hips", -1, new(0, 0.95f, -0.38f));
        int spine = s.Add("Spine", hips, new(0, 1.05f, -0.08f));
        int chest = s.Add("Chest", spine, new(0, 1.15f, 0.2f));
        int neck = s.Add("Neck", chest, new(0, 1.24f, 0.38f));
        int head = s.Add("Head", neck, new(0, 1.27f, 0.6f));
        s.Add("Jaw", head, new(0, 1.2f, 0.66f));
        s.Add("Ear.L", head, new(-0.07f, 1.37f, 0.6f));
        s.Add("Ear.R", head, new(0.07f, 1.37f, 0.6f));
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            int upper = s.Add("UpperArm." + side, chest, new(x * 0.19f, 1.08f, 0.28f));
            int fore = s.Add("Forearm." + side, upper, new(x * 0.2f, 0.62f, 0.24f));
            s.Add("Forepaw." + side, fore, new(x * 0.2f, 0.1f, 0.33f));
        }
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            int thigh = s.Add("Thigh." + side, hips, new(x * 0.16f, 0.92f, -0.4f));
            int shin = s.Add("Shin." + side, thigh, new(x * 0.18f, 0.56f, -0.24f));
            int hock = s.Add("Hock." + side, shin, new(x * 0.18f, 0.25f, -0.46f));
            s.Add("Hindpaw." + side, hock, new(x * 0.18f, 0.07f, -0.41f));
        }
        int t1 = s.Add("Tail1", hips, new(0, 1.0f, -0.62f));
        int t2 = s.Add("Tail2", t1, new(0, 0.9f, -0.86f));
        s.Add("Tail3", t2, new(0, 0.74f, -1.02f));
        return s;
    }

    static readonly Color Grey = new(0.52f, 0.49f, 0.44f), DarkGrey = new(0.33f, 0.3f, 0.27f), Pale = new(0.72f, 0.68f, 0.6f);
    static readonly Color Nose = new(0.06f, 0.05f, 0.05f), Gum = new(0.32f, 0.08f, 0.08f), Throat = new(0.12f, 0.03f, 0.03f);

    // Holes worn through the covering: where they are, for the grime painted round them.
    static readonly (Vector3 At, float Radius)[] Wear =
    [
        (new(0.215f, 1.06f, -0.06f), 0.13f),  // the right flank, ribs showing
        (new(-0.2f, 0.64f, 0.19f), 0.06f), (new(0.2f, 0.64f, 0.19f), 0.06f),   // elbows
        (new(-0.18f, 0.57f, -0.19f), 0.06f), (new(0.18f, 0.57f, -0.19f), 0.06f), // knees
    ];

    static BakedCreature Bake()
    {
        var sk = Bones();
        return CreatureRig.Bake(sk,
        [
            CreatureRig.Sculpted("Wolf Covering", Fur, 0.05f, Covering, coarseCell: 0.1f),
            CreatureRig.Sculpted("Wolf Endoskeleton", Metal, 0.022f, Endoskeleton, detail: true),
            new CreatureRig.PartRecipe("Wolf Teeth And Claws", Ivory, TeethAndClaws, Detail: true),
            new CreatureRig.PartRecipe("Wolf Eyes", Eyes, EyesMesh),
        ]);
    }

    static Color Worn(Vector3 p, Vector3 n, Color c)
    {
        // Inside the mouth: dark gums on the jaw's top and under the palate.
        bool mouth = p.Z > 0.7f && p.Z < 1.0f && MathF.Abs(p.X) < 0.06f && p.Y > 1.17f && p.Y < 1.24f;
        if (mouth && (n.Y > 0.35f && p.Y < 1.215f || n.Y < -0.35f && p.Y > 1.205f)) return Gum;
        float k = 1f;
        if (n.Y > 0.3f) k *= 0.8f;                     // a darker saddle along the back
        if (n.Y < -0.3f) k *= 1.2f;                    // a paler belly
        if (p.Y < 0.22f) k *= 0.65f;                   // grime on the legs' ends
        foreach (var (at, r) in Wear)
        {
            float d = Vector3.Distance(p, at);
            if (d < r * 1.6f) k *= MathUtil.Lerp(0.35f, 1f, (d - r * 0.6f) / r);
        }
        return new Color(c.R * k, c.G * k, c.B * k, 1f);
    }

    static Sculpt Covering(Skeleton s)
    {
        int hips = s["Hips"], spine = s["Spine"], chest = s["Chest"], neck = s["Neck"], head = s["Head"], jaw = s["Jaw"];
        var f = new Sculpt("Wolf Covering") { TextureTile = 0.22f, Mottle = 0.25f, MottleScale = 0.09f, Paint = Worn };
        // The body: haunches, barrel, deep chest and the hunched, maned shoulders.
        f.Blob(hips, new(0, 0.97f, -0.42f), new(0.18f, 0.2f, 0.22f), 0.1f, Grey);
        f.Limb(spine, new(0, 1.0f, -0.34f), new(0, 1.07f, 0.1f), 0.19f, 0.23f, 0.12f, Grey);
        f.Blob(chest, new(0, 1.1f, 0.22f), new(0.21f, 0.26f, 0.21f), 0.1f, Grey);
        f.Blob(chest, new(0, 0.92f, 0.27f), new(0.14f, 0.12f, 0.13f), 0.1f, Pale);
        f.Blob(chest, new(0, 1.32f, 0.12f), new(0.16f, 0.11f, 0.2f), 0.1f, DarkGrey);
        f.Limb(neck, new(0, 1.2f, 0.3f), new(0, 1.27f, 0.58f), 0.14f, 0.105f, 0.08f, Grey);
        f.Blob(neck, new(0, 1.34f, 0.4f), new(0.14f, 0.11f, 0.16f), 0.08f, DarkGrey);
        f.Blob(neck, new(0, 1.12f, 0.44f), new(0.1f, 0.09f, 0.12f), 0.08f, Pale);
        f.Both((g, x) =>
        {
            string side = x < 0 ? "L" : "R";
            int upper = s["UpperArm." + side], fore = s["Forearm." + side], fpaw = s["Forepaw." + side];
            int thigh = s["Thigh." + side], shin = s["Shin." + side], hpaw = s["Hindpaw." + side];
            g.Limb(upper, new(x * 0.18f, 1.1f, 0.28f), new(x * 0.2f, 0.63f, 0.24f), 0.13f, 0.085f, 0.08f, Grey);
            g.Limb(fore, new(x * 0.2f, 0.62f, 0.24f), new(x * 0.2f, 0.12f, 0.32f), 0.078f, 0.056f, 0.04f, Grey);
            g.Blob(fpaw, new(x * 0.2f, 0.05f, 0.38f), new(0.07f, 0.048f, 0.1f), 0.04f, DarkGrey);
            g.Limb(thigh, new(x * 0.15f, 0.95f, -0.42f), new(x * 0.18f, 0.57f, -0.24f), 0.16f, 0.1f, 0.1f, Grey);
            g.Limb(shin, new(x * 0.18f, 0.56f, -0.24f), new(x * 0.18f, 0.27f, -0.45f), 0.09f, 0.058f, 0.05f, Grey);
            g.Blob(hpaw, new(x * 0.18f, 0.045f, -0.35f), new(0.065f, 0.045f, 0.095f), 0.04f, DarkGrey);
        });
        // A bushy tail in three joints, drooping.
        f.Limb(s["Tail1"], new(0, 1.0f, -0.58f), new(0, 0.9f, -0.86f), 0.075f, 0.1f, 0.05f, DarkGrey);
        f.Limb(s["Tail2"], new(0, 0.9f, -0.86f), new(0, 0.74f, -1.02f), 0.1f, 0.085f, 0.05f, DarkGrey);
        f.Limb(s["Tail3"], new(0, 0.74f, -1.02f), new(0, 0.55f, -1.08f), 0.085f, 0.025f, 0.04f, Grey);
        // Worn through: the flank, the backs of the elbows and the fronts of the knees.
        f.CutBlob(new(0.235f, 1.06f, -0.06f), new(0.07f, 0.085f, 0.13f), 0.03f);
        f.Both((g, x) =>
        {
            g.CutBlob(new(x * 0.2f, 0.64f, 0.17f), new(0.05f, 0.06f, 0.045f), 0.02f);
            g.CutBlob(new(x * 0.18f, 0.58f, -0.17f), new(0.05f, 0.055f, 0.04f), 0.02f);
        });

        // The head, finer: skull, heavy brow, long tapering muzzle, ears laid back; the jaw is a piece of its own.
        f.Piece(0.021f);
        f.Limb(neck, new(0, 1.25f, 0.46f), new(0, 1.29f, 0.6f), 0.12f, 0.11f, 0.04f, Grey);
        f.Blob(neck, new(0, 1.36f, 0.5f), new(0.13f, 0.08f, 0.1f), 0.05f, DarkGrey);
        f.Blob(head, new(0, 1.315f, 0.63f), new(0.125f, 0.108f, 0.135f), 0.05f, Grey);
        f.Both((g, x) =>
        {
            g.Blob(head, new(x * 0.055f, 1.36f, 0.725f), new(0.05f, 0.032f, 0.055f), 0.04f, DarkGrey);
            g.Blob(head, new(x * 0.095f, 1.27f, 0.68f), new(0.05f, 0.06f, 0.07f), 0.05f, Grey);
            g.Limb(head, new(x * 0.045f, 1.255f, 0.74f), new(x * 0.016f, 1.258f, 0.99f), 0.048f, 0.022f, 0.04f, Grey);
            g.Limb(head, new(x * 0.04f, 1.222f, 0.76f), new(x * 0.02f, 1.228f, 0.97f), 0.026f, 0.016f, 0.02f, Pale);
        });
        f.Limb(head, new(0, 1.325f, 0.7f), new(0, 1.285f, 0.995f), 0.05f, 0.026f, 0.04f, DarkGrey);
        f.Blob(head, new(0, 1.28f, 1.0f), new(0.028f, 0.024f, 0.022f), 0.016f, Nose);
        f.Plate(head, new(0, 1.224f, 0.86f), new(0.032f, 0.008f, 0.11f), 0.006f, 0.012f, Gum);
        f.Both((g, x) =>
        {
            // Eye sockets deep under the brow, and the nostrils.
            g.CutBlob(new(x * 0.06f, 1.322f, 0.765f), new(0.028f, 0.02f, 0.026f), 0.01f);
            g.CutBlob(new(x * 0.011f, 1.283f, 1.018f), new(0.008f, 0.006f, 0.01f), 0.004f);
        });
        // Ears: a broad base narrowing to a point swept back, hollow in front.
        f.Both((g, x) =>
        {
            int ear = s[x < 0 ? "Ear.L" : "Ear.R"];
            Vector3 front = new(x * 0.07f, 1.39f, 0.64f), back = new(x * 0.095f, 1.37f, 0.54f), tip = new(x * 0.135f, 1.55f, 0.47f);
            g.Limb(ear, front, tip, 0.036f, 0.007f, 0.035f, DarkGrey);
            g.Limb(ear, back, tip, 0.04f, 0.007f, 0.035f, DarkGrey);
            g.CutBlob(new Vector3(x * 0.1f, 1.45f, 0.6f), new(0.014f, 0.055f, 0.02f), 0.01f, MathUtil.Euler(-35, 0, x * -14));
        });

        f.Piece(0.019f);
        f.Plate(jaw, new(0, 1.19f, 0.83f), new(0.036f, 0.02f, 0.12f), 0.018f, 0.03f, Pale);
        f.Limb(jaw, new(0, 1.18f, 0.7f), new(0, 1.19f, 0.95f), 0.038f, 0.02f, 0.03f, Pale);
        f.Both((g, x) => g.Limb(jaw, new(x * 0.052f, 1.2f, 0.69f), new(x * 0.02f, 1.2f, 0.94f), 0.03f, 0.016f, 0.025f, Grey));
        f.Blob(jaw, new(0, 1.208f, 0.82f), new(0.026f, 0.01f, 0.09f), 0.02f, Throat);
        return f;
    }

    static Sculpt Endoskeleton(Skeleton s)
    {
        int spine = s["Spine"], head = s["Head"], jaw = s["Jaw"], neck = s["Neck"];
        var m = new Sculpt("Wolf Endoskeleton") { TextureTile = 0.15f, Mottle = 0.35f, MottleScale = 0.05f };
        var steel = new Color(0.55f, 0.55f, 0.55f);
        var rust = new Color(0.5f, 0.32f, 0.2f);
        // Ribs and a spar behind the torn flank.
        for (int i = 0; i < 4; i++)
        {
            float z = -0.16f + i * 0.065f;
            m.Piece().Limb(spine, new(0.16f, 1.15f, z), new(0.195f, 0.97f, z + 0.02f), 0.014f, 0.012f, 0.01f, i % 2 == 0 ? steel : rust);
        }
        m.Piece().Limb(spine, new(0.16f, 1.02f, -0.22f), new(0.16f, 1.03f, 0.12f), 0.02f, 0.02f, 0.01f, rust);
        m.Both((g, x) =>
        {
            string side = x < 0 ? "L" : "R";
            // Elbow and knee joints in the worn holes, and the bare piston hocks.
            g.Piece().Blob(s["Forearm." + side], new(x * 0.2f, 0.625f, 0.215f), new(0.048f), 0.01f, steel);
            g.Piece().Blob(s["Shin." + side], new(x * 0.18f, 0.565f, -0.215f), new(0.05f), 0.01f, steel);
            g.Piece().Limb(s["Hock." + side], new(x * 0.18f, 0.27f, -0.46f), new(x * 0.18f, 0.08f, -0.41f), 0.03f, 0.025f, 0.01f, rust);
            g.Blob(s["Hock." + side], new(x * 0.18f, 0.26f, -0.46f), new(0.04f), 0.015f, steel);
            g.Piece().Limb(s["Shin." + side], new(x * 0.205f, 0.5f, -0.27f), new(x * 0.2f, 0.3f, -0.44f), 0.012f, 0.012f, 0.005f, steel);
            // The jaw's hinge: a bolt and the servo's rod down to the jaw.
            g.Piece().Limb(head, new(x * 0.086f, 1.225f, 0.675f), new(x * 0.094f, 1.225f, 0.675f), 0.022f, 0.022f, 0.006f, steel);
            g.Piece().Limb(head, new(x * 0.09f, 1.3f, 0.64f), new(x * 0.088f, 1.24f, 0.69f), 0.011f, 0.011f, 0.004f, rust);
            g.Piece().Limb(jaw, new(x * 0.06f, 1.2f, 0.71f), new(x * 0.05f, 1.19f, 0.77f), 0.009f, 0.009f, 0.004f, steel);
            // Sockets round the eyes.
            g.Piece().Blob(head, new(x * 0.06f, 1.322f, 0.758f), new(0.025f, 0.02f, 0.02f), 0.01f, new Color(0.3f, 0.3f, 0.3f));
            // A slit of a pupil before each glowing eye.
            g.Piece(0.005f).Plate(head, new(x * 0.06f, 1.322f, 0.785f), new(0.0035f, 0.011f, 0.002f), 0.0015f, 0.002f, new Color(0.02f, 0.02f, 0.02f));
            // Neck pistons where the ruff is worn.
            g.Piece().Limb(neck, new(x * 0.09f, 1.15f, 0.3f), new(x * 0.075f, 1.2f, 0.55f), 0.013f, 0.013f, 0.005f, steel);
        });
        return m;
    }

    static (Mesh, BoneWeight[]) TeethAndClaws(Skeleton s)
    {
        var mb = new MeshBuilder("Wolf Teeth And Claws");
        var ivory = new Color(0.85f, 0.8f, 0.66f);
        var stained = new Color(0.62f, 0.55f, 0.4f);
        int head = s["Head"], jaw = s["Jaw"];
        foreach (float x in new[] { -1f, 1f })
        {
            // Upper row down from the gum, the fangs long; the lower row up from the jaw.
            for (int i = 0; i < 6; i++)
            {
                float z = 0.965f - i * 0.036f;
                bool fang = i == 1;
                float len = fang ? 0.062f : 0.022f + 0.006f * (i % 2);
                float w = fang ? 0.018f : 0.011f;
                float tx = x * (0.02f + 0.005f * i);
                CreatureRig.Blade(mb, head, new(tx, 1.226f, z), new(tx * 0.98f, 1.226f - len, z + 0.004f), Vector3.UnitZ, w, w * 0.8f, 0.003f, i % 3 == 2 ? stained : ivory, segments: fang ? 5 : 2);
                float lz = 0.95f - i * 0.036f;
                float llen = i == 1 ? 0.05f : 0.022f;
                float lx = x * (0.018f + 0.005f * i);
                CreatureRig.Blade(mb, jaw, new(lx, 1.2f, lz), new(lx * 0.98f, 1.2f + llen, lz - 0.004f), Vector3.UnitZ, w * 0.9f, w * 0.75f, -0.003f, i % 3 == 1 ? stained : ivory, segments: i == 1 ? 4 : 2);
            }
            // Four claws on each paw.
            string side = x < 0 ? "L" : "R";
            foreach (var (paw, px, pz) in new[] { (s["Forepaw." + side], 0.2f, 0.45f), (s["Hindpaw." + side], 0.18f, -0.28f) })
                for (int c = 0; c < 4; c++)
                {
                    float cx = x * px + (c - 1.5f) * 0.028f;
                    CreatureRig.Blade(mb, paw, new(cx, 0.04f, pz), new(cx * 1.02f, 0.004f, pz + 0.05f), Vector3.UnitX, 0.014f, 0.014f, 0.008f, stained, segments: 3);
                }
        }
        return mb.Build();
    }

    static (Mesh, BoneWeight[]) EyesMesh(Skeleton s)
    {
        var mb = new MeshBuilder("Wolf Eyes");
        foreach (float x in new[] { -1f, 1f })
            Ball(mb, s["Head"], new(x * 0.06f, 1.322f, 0.768f), 0.017f, Color.White, segments: 10);
        return mb.Build();
    }

    /// <summary>A smooth ball on one bone (eyes, jewels, bolts).</summary>
    public static void Ball(MeshBuilder mb, int bone, Vector3 center, float radius, Color color, int segments = 12)
    {
        Span<Vector2> profile = stackalloc Vector2[segments / 2 + 1];
        for (int i = 0; i < profile.Length; i++)
        {
            float a = MathF.PI * i / (profile.Length - 1) - MathF.PI / 2f;
            profile[i] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        mb.Lathe(center, profile, segments, color, BoneWeight.Single(bone));
    }
}
