using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>Small procedural brightness maps (planks, noise, weave, fur, feathers, velvet, rust, glaze, scales); the material gives the colour. Deterministic.</summary>
public static class Textures
{
    const int Size = 64;

    static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }

    static float Smooth(float x, float y, int seed, int cell, int size = Size)
    {
        int x0 = (int)MathF.Floor(x / cell), y0 = (int)MathF.Floor(y / cell);
        float fx = x / cell - x0, fy = y / cell - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int w = size / cell;
        float a = Hash(x0 % w, y0 % w, seed), b = Hash((x0 + 1) % w, y0 % w, seed);
        float c = Hash(x0 % w, (y0 + 1) % w, seed), d = Hash((x0 + 1) % w, (y0 + 1) % w, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    static Texture2D Make(string name, Func<int, int, float> shade, int size = Size)
    {
        var t = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float s = shade(x, y);
                t.SetPixel(x, y, new Color(Clamp(s), Clamp(s), Clamp(s), 1f));
            }
        t.Apply();
        return t;
    }

    static float Clamp(float v) => MathUtil.Clamp01(v);

    /// <summary>Planks along U with grain lines and dark seams (a brightness map; the material gives the colour).</summary>
    public static Texture2D WoodPlanks(int planks = 4) => Make("Wood Planks", (x, y) =>
    {
        int plankH = Size / planks;
        int plank = y / plankH;
        float seam = y % plankH == 0 ? 0.45f : 1f;
        float grain = 0.85f + 0.15f * MathF.Sin((x + Hash(plank, 0, 3) * 40f) * 0.35f + Smooth(x, y, 7, 8) * 6f);
        float knot = Smooth(x, y, 11, 16) > 0.85f ? 0.8f : 1f;
        return (0.8f + 0.2f * Hash(plank, 1, 5)) * grain * seam * knot;
    });

    public static Texture2D Noise(float amount) => Make("Noise", (x, y) =>
        1f - amount + amount * (0.6f * Smooth(x, y, 1, 16) + 0.4f * Hash(x, y, 2)));

    public static Texture2D Weave() => Make("Weave", (x, y) =>
    {
        bool over = ((x / 2) + (y / 2)) % 2 == 0;
        return (over ? 1f : 0.78f) * (0.9f + 0.1f * Hash(x, y, 4)) * (0.85f + 0.15f * MathF.Sin(x * 0.2f));
    });


    const int Fine = 128;

    /// <summary>Fur in strands along V (the limbs' length), clumped, with bald, darker tufts.</summary>
    public static Texture2D FurStrands() => Make("Fur Strands", (x, y) =>
    {
        float strands = Smooth(x * 8 % Fine, y / 2f, 21, 4, Fine);
        float clumps = Smooth(x, y, 22, 16, Fine);
        float fine = Hash(x, y / 3, 23);
        return 0.55f + 0.3f * strands + 0.1f * fine + 0.15f * (clumps - 0.5f);
    }, Fine);

    /// <summary>Overlapping rows of feathers along V, each with a dark rim and its vane lines.</summary>
    public static Texture2D Feathers() => Make("Feathers", (x, y) =>
    {
        const int rowH = 32, width = 32;
        int row = y / rowH;
        float fx = (x + (row % 2) * width / 2) % width / (float)width - 0.5f;   // −0.5..0.5 across a feather
        float fy = y % rowH / (float)rowH;                                       // 0 at its root, 1 at its tip
        // The rounded tip: rows overlap, so the next row starts where this feather ends.
        float edge = 1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * fx * fx)) * 0.35f;
        float rim = fy > edge - 0.08f ? 0.72f : 1f;
        float shaft = MathF.Abs(fx) < 0.03f ? 1.15f : 1f;
        float vanes = 0.88f + 0.12f * MathF.Sin((fy * 18f + MathF.Abs(fx) * 22f) * MathF.PI);
        return (0.8f + 0.14f * Hash(row, (x + (row % 2) * width / 2) / width, 24)) * rim * shaft * vanes;
    }, Fine);

    /// <summary>Worn velvet: a fine pile, folds along V, paler rubbed patches.</summary>
    public static Texture2D Velvet() => Make("Velvet", (x, y) =>
    {
        float pile = 0.9f + 0.1f * Hash(x, y, 31);
        float folds = 0.8f + 0.2f * MathF.Sin(x * MathF.PI * 2f / 21.333f + Smooth(x, y, 32, 32, Fine) * 3f);
        float rubbed = Smooth(x, y, 33, 16, Fine) > 0.72f ? 1.25f : 1f;
        return pile * folds * rubbed;
    }, Fine);

    /// <summary>Pitted, rust-streaked metal.</summary>
    public static Texture2D Rust() => Make("Rust", (x, y) =>
    {
        float blotch = Smooth(x, y, 41, 16, Fine);
        float streak = Smooth(x * 6 % Fine, y / 4f, 42, 8, Fine);
        float pits = Hash(x, y, 43) > 0.93f ? 0.6f : 1f;
        return (0.62f + 0.3f * blotch + 0.12f * (streak - 0.5f)) * pits;
    }, Fine);

    /// <summary>Glazed ivory or porcelain with hairline cracks.</summary>
    public static Texture2D Cracked() => Make("Cracked", (x, y) =>
    {
        float v = Smooth(x, y, 51, 8, Fine);
        float crack = MathF.Abs(v - 0.5f) < 0.015f ? 0.55f : 1f;
        return (0.88f + 0.12f * Smooth(x, y, 52, 32, Fine)) * crack;
    }, Fine);

    /// <summary>Small overlapping scales (a bird's bare legs).</summary>
    public static Texture2D Scales() => Make("Scales", (x, y) =>
    {
        const int cell = 10;
        int row = y / cell;
        float fx = (x + (row % 2) * cell / 2) % cell / (float)cell - 0.5f, fy = y % cell / (float)cell;
        float d = MathF.Sqrt(fx * fx + (fy - 0.2f) * (fy - 0.2f));
        return d > 0.45f ? 0.6f : 0.8f + 0.2f * (1f - d);
    }, Fine);

    /// <summary>
    /// A black ring for the edge of the view: clear within <paramref name="clear"/> of the half-width from
    /// the centre, then darkening smoothly to opaque at the edge (alpha carries it; the colour is black).
    /// </summary>
    public static Texture2D Vignette(float clear = 0.55f, int size = 128)
    {
        var t = new Texture2D(size, size, "Comfort Vignette");
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Clamp((r - clear) / (1f - clear));
                t.SetPixel(x, y, new Color(0f, 0f, 0f, a * a * (3f - 2f * a)));
            }
        t.Apply();
        return t;
    }
}
