/*
 * Builds the king as a rigged creature: a table of bones, four sculpted coverings and two small
 * ball meshes, handed together to CreatureRig.Bake. Reading Baked.Value starts the work; Bones()
 * makes the skeleton, and the part functions look their bones up in it by name. Positions are
 * metres in one model space, mirrored about x = 0, and not offsets from a parent bone. The parts
 * meet only because their coordinates agree, so a change to a bone, an eye socket or the crown has
 * to be carried through the other functions by hand.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>
/// The Ruzu za Zore, KING-TC48: a tall, thin animatronic king. A long robe of rubbed purple velvet,
/// torn at the hem, under a stiff gold collar; a gaunt porcelain face, cracked, with deep sockets
/// where pale green eyes burn and a jaw that drops; arms too long, ending in bony porcelain fingers on
/// metal joints; a tall spiked crown of polished gold set with red stones, made to catch a torch's beam.
/// Faces +Z; his base (the robe's hem) stands on y = 0, the crown's points reach about 2.3 m.
/// </summary>
static class KingModel
{
    /// <summary>
    /// The first reader of Value runs Bake while other threads wait for the same result; an
    /// exception from Bake is kept and thrown again at later reads. Being lazy also matters for
    /// order: static fields are set from top to bottom, so baking right here would run before the
    /// colours below have their values.
    /// </summary>
    public static readonly Lazy<BakedCreature> Baked = new(Bake, LazyThreadSafetyMode.ExecutionAndPublication);

    public const string Robe = "robe", Porcelain = "porcelain", Gold = "gold", Metal = "metal", Jewels = "jewels", Eyes = "eyes";

    /// <summary>
    /// On the centre line at about eye height (the eyes are at y 1.935) and just before the skull,
    /// whose front lies at z 0.04 + 0.105 = 0.145. Move it along with the head.
    /// </summary>
    public static readonly Vector3 Face = new(0f, 1.93f, 0.16f);

    static Skeleton Bones()
    {
        var s = new Skeleton();
        // Add returns the new bone's index, which its children pass as their parent, so a parent
        // must be added first; -1 marks the root.
        int body = s.Add("Body", -1, Vector3.Zero);
        int spine = s.Add("Spine", body, new(0, 0.95f, 0));
        int chest = s.Add("Chest", spine, new(0, 1.45f, 0));
        int neck = s.Add("Neck", chest, new(0, 1.72f, 0.01f));
        int head = s.Add("Head", neck, new(0, 1.86f, 0.03f));
        s.Add("Jaw", head, new(0, 1.86f, 0.07f));
        s.Add("Crown", head, new(0, 2.03f, 0.03f));
        // The left side is negative x. The sculpts rebuild these names from the sign of x, so both
        // must agree or a sleeve or hand would follow the opposite arm.
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            int arm = s.Add("Arm." + side, chest, new(x * 0.23f, 1.62f, 0));
            int fore = s.Add("Forearm." + side, arm, new(x * 0.29f, 1.25f, 0.0f));
            int hand = s.Add("Hand." + side, fore, new(x * 0.32f, 0.9f, 0.04f));
            s.Add("Fingers." + side, hand, new(x * 0.33f, 0.81f, 0.05f));
        }
        return s;
    }

    static readonly Color Purple = new(0.36f, 0.08f, 0.3f), DeepPurple = new(0.2f, 0.04f, 0.17f), Ermine = new(0.72f, 0.68f, 0.6f);
    static readonly Color Glaze = new(0.86f, 0.83f, 0.76f), Grime = new(0.55f, 0.5f, 0.42f), GoldTint = new(1f, 0.95f, 0.85f);

    /// <summary>
    /// The robe, broad and smooth, takes a cell more than three times the size of the porcelain's
    /// (0.042 against 0.013), since the face and fingers have far finer shapes. Where coarseCell is
    /// given it is about double the cell before it.
    /// </summary>
    static BakedCreature Bake() => CreatureRig.Bake(Bones(),
    [
        CreatureRig.Sculpted("King Robe", Robe, 0.042f, RobeSculpt, coarseCell: 0.08f),
        CreatureRig.Sculpted("King Porcelain", Porcelain, 0.013f, PorcelainSculpt, coarseCell: 0.026f),
        CreatureRig.Sculpted("King Gold", Gold, 0.011f, GoldSculpt, coarseCell: 0.022f),
        CreatureRig.Sculpted("King Endoskeleton", Metal, 0.012f, Endoskeleton, detail: true),
        new CreatureRig.PartRecipe("King Jewels", Jewels, JewelsMesh),
        new CreatureRig.PartRecipe("King Eyes", Eyes, EyesMesh),
    ]);

    static Sculpt RobeSculpt(Skeleton s)
    {
        int body = s["Body"], spine = s["Spine"], chest = s["Chest"];
        var r = new Sculpt("King Robe")
        {
            TextureTile = 0.35f, Mottle = 0.2f, MottleScale = 0.15f,
            // Darker in the folds low down, dusty at the hem.
            Paint = (p, n, c) =>
            {
                // Brightness climbs from 0.55 at the ground to 1 at 0.25 m: at y = 0.125 the
                // colour is multiplied by 0.775.
                float k = p.Y < 0.25f ? MathUtil.Lerp(0.55f, 1f, p.Y / 0.25f) : 1f;
                return new Color(c.R * k, c.G * k, c.B * k, 1f);
            },
        };
        // Three stacked sections on three bones let the robe bend with the body. Each begins at
        // the radius where the one below ends (0.27, then 0.19), so change those pairs together or
        // a step shows.
        r.Limb(body, new(0, 0.06f, 0), new(0, 0.7f, 0), 0.4f, 0.27f, 0.1f, DeepPurple);
        r.Limb(spine, new(0, 0.7f, 0), new(0, 1.32f, 0), 0.27f, 0.19f, 0.1f, Purple);
        r.Limb(chest, new(0, 1.3f, 0), new(0, 1.6f, 0), 0.19f, 0.2f, 0.08f, Purple);
        r.Blob(chest, new(0, 1.6f, -0.01f), new(0.27f, 0.08f, 0.15f), 0.08f, Purple);
        // Ermine trim down the front, and folds falling from the shoulders.
        r.Limb(spine, new(0, 1.55f, 0.17f), new(0, 0.1f, 0.38f), 0.05f, 0.06f, 0.05f, Ermine);
        for (int i = 0; i < 6; i++)
        {
            // Angles run from the front (+Z) towards +X: 35, 93, 151, 209, 267 and 325 degrees.
            // The step of 58 leaves a wider gap of 70 degrees centred on the front, where the trim
            // hangs.
            float a = MathUtil.Deg2Rad * (35f + i * 58f);
            r.Limb(body, new(MathF.Sin(a) * 0.16f, 1.1f, MathF.Cos(a) * 0.14f), new(MathF.Sin(a) * 0.39f, 0.05f, MathF.Cos(a) * 0.37f), 0.03f, 0.05f, 0.08f, DeepPurple);
        }
        // Torn at the hem.
        for (int i = 0; i < 9; i++)
        {
            float a = MathUtil.Deg2Rad * (i * 40f + 15f);
            // The cuts sit just outside the hem's 0.4 radius and bite inwards; i % 3 varies their
            // half-height between 0.09, 0.13 and 0.17, so the tear looks uneven.
            r.CutBlob(new(MathF.Sin(a) * 0.42f, 0.02f, MathF.Cos(a) * 0.42f), new(0.06f, 0.09f + 0.04f * (i % 3), 0.06f), 0.03f);
        }
        r.Both((g, x) =>
        {
            string side = x < 0 ? "L" : "R";
            g.Limb(s["Arm." + side], new(x * 0.22f, 1.62f, 0), new(x * 0.29f, 1.25f, 0), 0.085f, 0.07f, 0.06f, Purple);
            g.Limb(s["Forearm." + side], new(x * 0.29f, 1.25f, 0), new(x * 0.32f, 0.95f, 0.03f), 0.07f, 0.1f, 0.05f, Purple);
            // Hollows the flared cuff so that it reads as an open sleeve, with room for the wrist
            // rod inside.
            g.CutLimb(new(x * 0.32f, 0.97f, 0.03f), new(x * 0.325f, 0.88f, 0.04f), 0.075f, 0.09f, 0.02f);
        });
        return r;
    }

    static Sculpt PorcelainSculpt(Skeleton s)
    {
        int head = s["Head"], jaw = s["Jaw"];
        var f = new Sculpt("King Porcelain") { TextureTile = 0.08f, Mottle = 0.18f, MottleScale = 0.03f };
        // A long gaunt face: high skull, sharp cheekbones, hollow cheeks, a narrow nose-bridge.
        f.Blob(head, new(0, 1.95f, 0.04f), new(0.095f, 0.125f, 0.105f), 0.04f, Glaze);
        f.Both((g, x) =>
        {
            g.Blob(head, new(x * 0.052f, 1.9f, 0.11f), new(0.035f, 0.028f, 0.04f), 0.03f, Glaze);
            g.CutBlob(new(x * 0.058f, 1.86f, 0.12f), new(0.028f, 0.035f, 0.03f), 0.03f);
            // The eye socket. EyesMesh puts its ball at the same x and y, 1 cm further back, so
            // move the two together.
            g.CutBlob(new(x * 0.036f, 1.935f, 0.125f), new(0.024f, 0.02f, 0.03f), 0.012f);
        });
        f.Limb(head, new(0, 1.97f, 0.12f), new(0, 1.9f, 0.15f), 0.016f, 0.014f, 0.02f, Glaze);
        f.CutBlob(new(0, 1.885f, 0.145f), new(0.012f, 0.014f, 0.02f), 0.006f);
        f.Blob(head, new(0, 1.985f, 0.1f), new(0.08f, 0.02f, 0.03f), 0.03f, Grime);
        // The chin starts a piece of its own because it follows the Jaw bone while the skull stays
        // on Head.
        f.Piece();
        f.Plate(jaw, new(0, 1.825f, 0.1f), new(0.048f, 0.02f, 0.045f), 0.018f, 0.02f, Glaze);
        f.Limb(jaw, new(0, 1.82f, 0.13f), new(0, 1.8f, 0.14f), 0.022f, 0.016f, 0.015f, Glaze);
        // Hands: narrow palms and long fingers in joints.
        foreach (float x in new[] { -1f, 1f })
        {
            string side = x < 0 ? "L" : "R";
            int hand = s["Hand." + side], fingers = s["Fingers." + side];
            f.Piece(0.009f);
            f.Blob(hand, new(x * 0.325f, 0.86f, 0.05f), new(0.036f, 0.055f, 0.022f), 0.02f, Glaze);
            for (int k = 0; k < 4; k++)
            {
                // Offsets are -0.027, -0.009, 0.009 and 0.027 across the hand, and the joints
                // below widen them so the fingers fan out. The set is symmetrical, so both hands
                // can use it without mirroring.
                float dx = (k - 1.5f) * 0.018f;
                Vector3 knuckle = new(x * 0.33f + dx, 0.81f, 0.055f);
                // The two middle fingers are 1.5 cm longer. Both joints of all four fingers belong
                // to the one Fingers bone, so they swing together from the knuckles and do not
                // bend at this joint.
                Vector3 mid = knuckle + new Vector3(dx * 0.4f, -0.08f - (k == 1 || k == 2 ? 0.015f : 0f), 0.01f);
                Vector3 tip = mid + new Vector3(dx * 0.3f, -0.07f, 0.02f);
                f.Limb(fingers, knuckle, mid, 0.009f, 0.007f, 0.004f, Glaze);
                f.Limb(fingers, mid, tip, 0.007f, 0.004f, 0.004f, Grime);
            }
            f.Limb(hand, new(x * 0.31f, 0.85f, 0.06f), new(x * 0.29f, 0.8f, 0.09f), 0.01f, 0.007f, 0.008f, Glaze);
        }
        return f;
    }

    static Sculpt GoldSculpt(Skeleton s)
    {
        int crown = s["Crown"], chest = s["Chest"];
        var g = new Sculpt("King Gold") { TextureTile = 0.1f, Mottle = 0.25f, MottleScale = 0.02f };
        // The crown: a broad band with a rim, eight points, tall and short in turn, each tipped with a ball.
        g.Ring(crown, new(0, 2.04f, 0.03f), 0.09f, 0.014f, 0.018f, GoldTint);
        g.Ring(crown, new(0, 2.072f, 0.03f), 0.093f, 0.01f, 0.016f, GoldTint);
        for (int i = 0; i < 8; i++)
        {
            float a = MathUtil.Deg2Rad * (i * 45f);
            // Even points are the tall ones, ending at y 2.068 + 0.15 = 2.218 before the ball.
            // JewelsMesh relies on this to set its stones beneath them.
            float h = i % 2 == 0 ? 0.15f : 0.085f;
            Vector3 root = new(MathF.Sin(a) * 0.09f, 2.068f, 0.03f + MathF.Cos(a) * 0.09f);
            Vector3 tip = new(MathF.Sin(a) * 0.11f, 2.068f + h, 0.03f + MathF.Cos(a) * 0.11f);
            g.Limb(crown, root, tip, 0.024f, 0.005f, 0.01f, GoldTint);
            g.Blob(crown, tip, new(0.011f), 0.005f, GoldTint);
        }
        // The stiff collar standing up behind the head.
        g.Piece(0.02f);
        g.Ring(chest, new(0, 1.66f, 0.0f), 0.15f, 0.03f, 0.03f, GoldTint, MathUtil.Euler(-8, 0, 0));
        for (int i = 0; i < 7; i++)
        {
            // Seven staves from 110 to 248 degrees, centred almost exactly on the back, leave the
            // face open. They belong to Chest, so the collar stays put when the head turns.
            float a = MathUtil.Deg2Rad * (110f + i * 23f);
            g.Limb(chest, new(MathF.Sin(a) * 0.15f, 1.66f, MathF.Cos(a) * 0.15f), new(MathF.Sin(a) * 0.2f, 1.86f, MathF.Cos(a) * 0.19f - 0.02f), 0.025f, 0.012f, 0.03f, GoldTint);
        }
        return g;
    }

    static Sculpt Endoskeleton(Skeleton s)
    {
        var m = new Sculpt("King Endoskeleton") { TextureTile = 0.08f, Mottle = 0.3f, MottleScale = 0.03f };
        var steel = new Color(0.5f, 0.5f, 0.5f);
        var rust = new Color(0.48f, 0.3f, 0.18f);
        // A bare neck of rods, wrists and knuckles on pins.
        m.Limb(s["Neck"], new(0, 1.62f, 0.01f), new(0, 1.88f, 0.03f), 0.03f, 0.026f, 0.01f, rust);
        m.Both((g, x) => g.Piece().Limb(s["Neck"], new(x * 0.03f, 1.66f, 0.04f), new(x * 0.025f, 1.85f, 0.07f), 0.008f, 0.008f, 0.003f, steel));
        m.Both((g, x) =>
        {
            string side = x < 0 ? "L" : "R";
            g.Piece().Limb(s["Hand." + side], new(x * 0.32f, 0.95f, 0.04f), new(x * 0.325f, 0.88f, 0.05f), 0.018f, 0.016f, 0.006f, steel);
            // The pin runs 3 cm to each side of the hand's centre, just past the outer knuckles at
            // 2.7 cm, and at their exact height and depth.
            g.Piece().Limb(s["Fingers." + side], new(x * 0.33f - 0.03f, 0.81f, 0.055f), new(x * 0.33f + 0.03f, 0.81f, 0.055f), 0.009f, 0.009f, 0.003f, rust);
            // The hinge sits almost on the Jaw bone's pivot (y 1.86, z 0.07), so it barely shifts
            // as the mouth opens.
            g.Piece().Blob(s["Jaw"], new(x * 0.052f, 1.85f, 0.075f), new(0.014f), 0.004f, steel);
        });
        return m;
    }

    static (Mesh, BoneWeight[]) JewelsMesh(Skeleton s)
    {
        var mb = new MeshBuilder("King Jewels");
        int crown = s["Crown"];
        // Steps of two give 0, 90, 180 and 270 degrees, the angles of the tall points. The radius
        // of 0.104, beyond the band's 0.09, keeps the stones from sinking into the gold.
        for (int i = 0; i < 8; i += 2)
        {
            float a = MathUtil.Deg2Rad * (i * 45f);
            WolfModel.Ball(mb, crown, new(MathF.Sin(a) * 0.104f, 2.055f, 0.03f + MathF.Cos(a) * 0.104f), 0.015f, Color.White);
        }
        WolfModel.Ball(mb, s["Chest"], new(0, 1.58f, 0.17f), 0.025f, Color.White);
        return mb.Build();
    }

    static (Mesh, BoneWeight[]) EyesMesh(Skeleton s)
    {
        var mb = new MeshBuilder("King Eyes");
        // Spans z 0.104 to 0.126, within the depth cut for the socket, so the eye looks out from
        // inside the face.
        foreach (float x in new[] { -1f, 1f }) WolfModel.Ball(mb, s["Head"], new(x * 0.036f, 1.935f, 0.115f), 0.011f, Color.White);
        return mb.Build();
    }
}
