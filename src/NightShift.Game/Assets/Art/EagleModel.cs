using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>
/// Revad, EAGLE-TC47: an eagle-shaped animatronic, dark brown with a pale head and a heavy hooked
/// yellow beak under a hard brow, long wings of feather blades that fold tight against his flanks or
/// spread and cup forward, a fanned tail, yellow scaled legs and black talons. The covering has split
/// over his breast, where a plate and its rivets show; his wing joints are bare metal.
/// Faces +Z; his body's centre is at y = 0.9, his talons stand on y ≈ 0.1. Built spread; folded by pose.
/// </summary>
static class EagleModel
{
    public static readonly Lazy<BakedCreature> Baked = new(Bake, LazyThreadSafetyMode.ExecutionAndPublication);

    public const string Feathers = "feathers", Horn = "horn", Metal = "metal", Talons = "talons", Eyes = "eyes";

    public static readonly Vector3 Face = new(0f, 1.38f, 0.28f);

    static Skeleton Bones()
    {
        var s = new Skeleton();
        int body = s.Add("Body", -1, new(0, 0.9f, 0));
        int neck = s.Add("Neck", body, new(0, 1.14f, 0.08f));
        int head = s.Add("Head", neck, new(0, 1.33f, 0.15f));
        s.Add("Beak", head, new(0, 1.338f, 0.265f));
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            int wing = s.Add("Wing." + side, body, new(x * 0.2f, 1.1f, 0.02f));
            int fore = s.Add("Forewing." + side, wing, new(x * 0.62f, 1.1f, 0.02f));
            s.Add("Hand." + side, fore, new(x * 1.0f, 1.1f, 0.03f));
        }
        s.Add("Tail", body, new(0, 0.68f, -0.2f));
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            int leg = s.Add("Leg." + side, body, new(x * 0.1f, 0.7f, 0.05f));
            s.Add("Foot." + side, leg, new(x * 0.11f, 0.2f, 0.08f));
        }
        return s;
    }

    static readonly Color Brown = new(0.3f, 0.2f, 0.12f), DarkBrown = new(0.18f, 0.12f, 0.08f), Buff = new(0.45f, 0.32f, 0.18f);
    static readonly Color White = new(0.86f, 0.84f, 0.78f), Yellow = new(0.9f, 0.66f, 0.12f), Black = new(0.07f, 0.06f, 0.05f);

    static BakedCreature Bake() => CreatureRig.Bake(Bones(),
    [
        CreatureRig.Sculpted("Eagle Feathers", Feathers, 0.035f, Plumage, coarseCell: 0.07f),
        new CreatureRig.PartRecipe("Eagle Flight Feathers", Feathers, FlightFeathers),
        CreatureRig.Sculpted("Eagle Beak And Legs", Horn, 0.011f, BeakAndLegs, coarseCell: 0.022f),
        CreatureRig.Sculpted("Eagle Endoskeleton", Metal, 0.018f, Endoskeleton, detail: true),
        new CreatureRig.PartRecipe("Eagle Talons", Talons, TalonsMesh, Detail: true),
        new CreatureRig.PartRecipe("Eagle Eyes", Eyes, EyesMesh),
    ]);

    static readonly Vector3 Split = new(0.03f, 0.96f, 0.25f);

    static Sculpt Plumage(Skeleton s)
    {
        int body = s["Body"], neck = s["Neck"], head = s["Head"], tail = s["Tail"];
        var f = new Sculpt("Eagle Feathers")
        {
            TextureTile = 0.1f, Mottle = 0.2f, MottleScale = 0.07f,
            Paint = (p, n, c) =>
            {
                float d = Vector3.Distance(p, Split);
                float k = d < 0.12f ? MathUtil.Lerp(0.3f, 1f, (d - 0.05f) / 0.07f) : 1f;
                return new Color(c.R * k, c.G * k, c.B * k, 1f);
            },
        };
        var up = MathUtil.Euler(28, 0, 0);
        var down = -Vector3.UnitY;
        f.Blob(body, new(0, 0.92f, 0.0f), new(0.23f, 0.33f, 0.24f), 0.1f, Brown, up).Along(down);
        f.Blob(body, new(0, 0.97f, 0.11f), new(0.19f, 0.23f, 0.15f), 0.1f, Buff, up).Along(down);
        f.Blob(body, new(0, 1.08f, -0.06f), new(0.27f, 0.13f, 0.19f), 0.1f, DarkBrown).Along(-Vector3.UnitZ);
        f.Limb(body, new(0, 0.8f, -0.02f), new(0, 0.67f, -0.2f), 0.17f, 0.09f, 0.1f, DarkBrown);
        // Feathered trousers down to just above the feet.
        f.Both((g, x) => g.Blob(s[x < 0 ? "Leg.L" : "Leg.R"], new(x * 0.1f, 0.55f, 0.05f), new(0.085f, 0.21f, 0.09f), 0.07f, Brown).Along(down));
        f.Limb(neck, new(0, 1.1f, 0.05f), new(0, 1.3f, 0.13f), 0.13f, 0.095f, 0.08f, White).Along(down);
        f.CutBlob(Split + new Vector3(0.01f, 0, 0.03f), new(0.06f, 0.1f, 0.05f), 0.03f);
        // Wings, built spread: coverts on each bone, a thick leading edge; each a piece of its own, jointed
        // into the shoulder, so raising a wing never drags the flank with it.
        f.Both((g, x) =>
        {
            g.Piece();
            string side = x < 0 ? "L" : "R";
            int wing = s["Wing." + side], fore = s["Forewing." + side], hand = s["Hand." + side];
            var back = -Vector3.UnitZ;
            g.Plate(wing, new(x * 0.41f, 1.1f, -0.06f), new(0.23f, 0.028f, 0.13f), 0.026f, 0.06f, Brown).Along(back);
            g.Plate(fore, new(x * 0.81f, 1.1f, -0.07f), new(0.2f, 0.022f, 0.12f), 0.02f, 0.05f, DarkBrown).Along(back);
            g.Plate(hand, new(x * 1.09f, 1.1f, -0.03f), new(0.11f, 0.018f, 0.075f), 0.016f, 0.04f, DarkBrown).Along(back);
            g.Limb(wing, new(x * 0.17f, 1.11f, 0.05f), new(x * 0.62f, 1.11f, 0.05f), 0.05f, 0.035f, 0.05f, Brown);
            g.Limb(fore, new(x * 0.62f, 1.11f, 0.05f), new(x * 1.0f, 1.11f, 0.05f), 0.035f, 0.028f, 0.04f, Brown);
            g.Limb(hand, new(x * 1.0f, 1.11f, 0.05f), new(x * 1.17f, 1.1f, 0.02f), 0.028f, 0.018f, 0.03f, DarkBrown);
        });
        f.Piece();
        f.Blob(tail, new(0, 0.64f, -0.27f), new(0.1f, 0.04f, 0.1f), 0.06f, DarkBrown);
        f.Limb(body, new(0, 0.74f, -0.12f), new(0, 0.66f, -0.24f), 0.09f, 0.07f, 0.05f, DarkBrown);

        // The head, finer: a flat crown, a hard brow over deep-set eyes, full cheeks.
        f.Piece(0.016f);
        f.Limb(neck, new(0, 1.24f, 0.11f), new(0, 1.34f, 0.15f), 0.1f, 0.085f, 0.04f, White);
        f.Blob(head, new(0, 1.375f, 0.165f), new(0.088f, 0.08f, 0.11f), 0.04f, White);
        // The hard brow juts out over the eyes: what makes him scowl.
        f.Plate(head, new(0, 1.408f, 0.242f), new(0.08f, 0.016f, 0.045f), 0.014f, 0.025f, White, MathUtil.Euler(18, 0, 0));
        f.Both((g, x) => g.Blob(head, new(x * 0.05f, 1.404f, 0.262f), new(0.035f, 0.014f, 0.028f), 0.015f, White, MathUtil.Euler(0, x * 20f, x * -12f)));
        f.Both((g, x) =>
        {
            g.Blob(head, new(x * 0.052f, 1.35f, 0.2f), new(0.045f, 0.05f, 0.06f), 0.035f, White);
            g.CutBlob(new(x * 0.06f, 1.387f, 0.248f), new(0.019f, 0.016f, 0.02f), 0.008f);
        });
        return f;
    }

    static (Mesh, BoneWeight[]) FlightFeathers(Skeleton s)
    {
        var mb = new MeshBuilder("Eagle Flight Feathers");
        foreach (float x in new[] { -1f, 1f })
        {
            string side = x < 0 ? "L" : "R";
            int wing = s["Wing." + side], fore = s["Forewing." + side], hand = s["Hand." + side];
            // Secondaries along the arm and forearm, trailing back.
            for (int i = 0; i < 9; i++)
            {
                float px = x * (0.24f + i * 0.088f);
                int bone = i < 4 ? wing : fore;
                var c = i % 2 == 0 ? DarkBrown : Brown;
                CreatureRig.Blade(mb, bone, new(px, 1.1f, -0.12f), new(px + x * 0.02f, 1.095f, -0.5f + i * 0.004f), Vector3.UnitX, 0.1f, 0.014f, -0.012f, c, tipWidth: 0.07f);
            }
            // Primaries fanning from the hand like fingers, the outer ones longest.
            for (int i = 0; i < 6; i++)
            {
                float a = MathUtil.Deg2Rad * (-70f + i * 14f);
                Vector3 root = new(x * (1.0f + i * 0.03f), 1.1f, -0.04f + i * 0.008f);
                float len = 0.42f + i * 0.035f;
                Vector3 tip = root + new Vector3(x * MathF.Cos(a), -0.01f, MathF.Sin(a)) * len;
                CreatureRig.Blade(mb, hand, root, tip, Vector3.Cross(Vector3.UnitY, Vector3.Normalize(tip - root)), 0.075f, 0.013f, -0.01f,
                    i % 2 == 0 ? Black : DarkBrown, tipWidth: 0.035f);
            }
        }
        // The tail's fan.
        for (int i = 0; i < 7; i++)
        {
            float a = MathUtil.Deg2Rad * (-30f + i * 10f);
            Vector3 root = new(MathF.Sin(a) * 0.05f, 0.65f, -0.25f);
            Vector3 tip = root + new Vector3(MathF.Sin(a) * 0.45f, -0.2f, -MathF.Cos(a) * 0.42f);
            CreatureRig.Blade(mb, s["Tail"], root, tip, Vector3.Cross(Vector3.UnitY, Vector3.Normalize(tip - root)), 0.09f, 0.014f, 0.01f, i % 2 == 0 ? DarkBrown : Brown, tipWidth: 0.08f);
        }
        return mb.Build();
    }

    static Sculpt BeakAndLegs(Skeleton s)
    {
        int head = s["Head"], beak = s["Beak"];
        var h = new Sculpt("Eagle Beak And Legs") { TextureTile = 0.05f, Mottle = 0.15f, MottleScale = 0.03f };
        // The hooked upper mandible over a cere, and the lower one apart on its hinge.
        // The cere, then a tall narrow upper mandible arching forward into a long hook.
        h.Blob(head, new(0, 1.386f, 0.256f), new(0.034f, 0.026f, 0.028f), 0.012f, Yellow);
        h.Plate(head, new(0, 1.366f, 0.3f), new(0.019f, 0.03f, 0.05f), 0.017f, 0.02f, Yellow, MathUtil.Euler(12, 0, 0));
        h.Limb(head, new(0, 1.375f, 0.33f), new(0, 1.352f, 0.388f), 0.02f, 0.012f, 0.014f, Yellow);
        h.Limb(head, new(0, 1.352f, 0.388f), new(0, 1.316f, 0.398f), 0.012f, 0.006f, 0.008f, Yellow);
        h.Limb(head, new(0, 1.316f, 0.398f), new(0, 1.29f, 0.385f), 0.006f, 0.002f, 0.005f, new Color(0.4f, 0.3f, 0.1f));
        h.CutPlate(new(0, 1.318f, 0.31f), new(0.05f, 0.014f, 0.06f), 0.006f, 0.008f);
        h.Piece();
        h.Limb(beak, new(0, 1.336f, 0.268f), new(0, 1.328f, 0.355f), 0.02f, 0.008f, 0.012f, Yellow);
        // Scaled legs and their toes.
        foreach (float x in new[] { -1f, 1f })
        {
            string side = x < 0 ? "L" : "R";
            int leg = s["Leg." + side], foot = s["Foot." + side];
            h.Piece(0.02f);
            h.Limb(leg, new(x * 0.1f, 0.56f, 0.05f), new(x * 0.11f, 0.2f, 0.08f), 0.032f, 0.024f, 0.02f, Yellow);
            h.Blob(foot, new(x * 0.11f, 0.17f, 0.09f), new(0.035f, 0.028f, 0.04f), 0.02f, Yellow);
            foreach (var (dx, dz) in new[] { (-0.06f, 0.1f), (0f, 0.13f), (0.06f, 0.1f), (0f, -0.09f) })
                h.Limb(foot, new(x * 0.11f, 0.16f, 0.09f), new(x * 0.11f + dx, 0.12f, 0.09f + dz), 0.018f, 0.013f, 0.015f, Yellow);
        }
        return h;
    }

    static Sculpt Endoskeleton(Skeleton s)
    {
        var m = new Sculpt("Eagle Endoskeleton") { TextureTile = 0.12f, Mottle = 0.3f, MottleScale = 0.04f };
        var steel = new Color(0.55f, 0.55f, 0.56f);
        var rust = new Color(0.5f, 0.33f, 0.2f);
        int body = s["Body"];
        // The breast plate behind the split, with its rivets.
        m.Plate(body, Split + new Vector3(0, 0, -0.01f), new(0.045f, 0.085f, 0.02f), 0.01f, 0.01f, rust, MathUtil.Euler(28, 0, 0));
        for (int i = 0; i < 3; i++) m.Piece().Blob(body, Split + new Vector3(0.0f, -0.05f + i * 0.05f, 0.012f), new(0.01f), 0.004f, steel);
        m.Both((g, x) =>
        {
            string side = x < 0 ? "L" : "R";
            // Bare joints at the elbow and wrist.
            g.Piece().Blob(s["Forewing." + side], new(x * 0.62f, 1.11f, 0.05f), new(0.042f), 0.01f, steel);
            g.Piece().Blob(s["Hand." + side], new(x * 1.0f, 1.11f, 0.05f), new(0.034f), 0.01f, steel);
        });
        return m;
    }

    static (Mesh, BoneWeight[]) TalonsMesh(Skeleton s)
    {
        var mb = new MeshBuilder("Eagle Talons");
        foreach (float x in new[] { -1f, 1f })
        {
            int foot = s[x < 0 ? "Foot.L" : "Foot.R"];
            foreach (var (dx, dz) in new[] { (-0.06f, 0.1f), (0f, 0.13f), (0.06f, 0.1f), (0f, -0.09f) })
            {
                Vector3 root = new(x * 0.11f + dx, 0.12f, 0.09f + dz);
                Vector3 dir = Vector3.Normalize(new Vector3(dx, 0, dz));
                CreatureRig.Blade(mb, foot, root, root + dir * 0.045f + new Vector3(0, -0.05f, 0), Vector3.Cross(Vector3.UnitY, dir), 0.016f, 0.016f, 0.012f, Black);
            }
        }
        return mb.Build();
    }

    static (Mesh, BoneWeight[]) EyesMesh(Skeleton s)
    {
        var mb = new MeshBuilder("Eagle Eyes");
        foreach (float x in new[] { -1f, 1f }) WolfModel.Ball(mb, s["Head"], new(x * 0.06f, 1.387f, 0.252f), 0.018f, Color.White);
        return mb.Build();
    }
}
