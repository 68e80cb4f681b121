using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>Small procedural brightness maps (planks, noise, weave, fur); the material gives the colour. Deterministic.</summary>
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

    static float Smooth(float x, float y, int seed, int cell)
    {
        int x0 = (int)MathF.Floor(x / cell), y0 = (int)MathF.Floor(y / cell);
        float fx = x / cell - x0, fy = y / cell - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int w = Size / cell;
        float a = Hash(x0 % w, y0 % w, seed), b = Hash((x0 + 1) % w, y0 % w, seed);
        float c = Hash(x0 % w, (y0 + 1) % w, seed), d = Hash((x0 + 1) % w, (y0 + 1) % w, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    static Texture2D Make(string name, Func<int, int, float> shade)
    {
        var t = new Texture2D(Size, Size, name);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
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

    public static Texture2D Fur() => Make("Fur", (x, y) =>
        0.7f + 0.3f * Smooth(x * 4 % Size, y, 9, 4) * (0.8f + 0.2f * Hash(x, y, 6)));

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
