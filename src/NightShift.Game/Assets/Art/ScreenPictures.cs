using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>
/// The moving pictures of the puzzle's little screens: a glyph of its own that breathes in the
/// screen's tint, with a rolling bar, jittering lines and snow, drawn into the video player's frame.
/// </summary>
public static class ScreenPictures
{
    public const int GlyphCount = 5;

    /// <summary>A frame source for a video player: glyph 0 ring, 1 triangle, 2 square, 3 cross, 4 eye.</summary>
    public static Action<Texture2D, double> Glyph(int glyph, Color tint, int seed) => (frame, t) => Draw(frame, t, glyph, tint, seed);

    static void Draw(Texture2D frame, double time, int glyph, Color tint, int seed)
    {
        int w = frame.Width, h = frame.Height;
        float t = (float)time;
        float breathe = 0.65f + 0.35f * MathF.Sin(t * 2.2f + seed);
        float bar = t * 0.35f % 1f;
        int tick = (int)(t * 24f);
        var px = frame.Pixels;
        for (int y = 0; y < h; y++)
        {
            float v = (y + 0.5f) / h * 2f - 1f;
            // Each line slips sideways a little now and then, as a worn tape does.
            float slip = Hash(y, tick, seed) < 0.04f ? (Hash(y, tick, seed + 1) - 0.5f) * 0.2f : 0f;
            float scan = (y & 1) == 0 ? 1f : 0.78f;
            float rolling = MathF.Max(0f, 1f - MathF.Abs((y + 0.5f) / h - bar) * 9f) * 0.25f;
            for (int x = 0; x < w; x++)
            {
                float u = ((x + 0.5f) / w * 2f - 1f) * w / h + slip;
                float ink = Shape(glyph, u, v, t);
                float snow = Hash(x, y + tick * 131, seed) * 0.18f;
                float k = (ink * breathe + 0.06f + rolling) * scan + snow;
                px[y * w + x] = new Color(tint.R * k + snow * 0.3f, tint.G * k + snow * 0.3f, tint.B * k + snow * 0.3f, 1f);
            }
        }
    }

    /// <summary>How much of the glyph covers a point (u, v in about −1..1), with a soft edge.</summary>
    static float Shape(int glyph, float u, float v, float t)
    {
        float d;
        switch (glyph % GlyphCount)
        {
            case 0: d = MathF.Abs(MathF.Sqrt(u * u + v * v) - 0.55f) - 0.09f; break;
            case 1:
            {
                // An equilateral outline pointing up.
                float e = MathF.Max(MathF.Abs(u) * 0.866f + v * 0.5f, -v) - 0.3f;
                d = MathF.Abs(e) - 0.08f;
                break;
            }
            case 2: d = MathF.Abs(MathF.Max(MathF.Abs(u), MathF.Abs(v)) - 0.5f) - 0.08f; break;
            case 3: d = MathF.Min(MathF.Abs(u - v), MathF.Abs(u + v)) * 0.707f - 0.08f; d = MathF.Max(d, MathF.Max(MathF.Abs(u), MathF.Abs(v)) - 0.6f); break;
            default:
            {
                // An eye that looks about: an almond and a wandering pupil.
                float almond = MathF.Abs(v) - 0.42f * MathF.Max(0f, 1f - u * u / 0.7f);
                float lx = u - 0.25f * MathF.Sin(t * 0.9f), pupil = MathF.Sqrt(lx * lx + v * v) - 0.16f;
                d = MathF.Min(MathF.Abs(almond) - 0.05f, pupil);
                break;
            }
        }
        return MathUtil.Clamp01(0.5f - d * 18f);
    }

    static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint n = (uint)(x * 73856093 ^ y * 19349663 ^ seed * 83492791);
            n = (n ^ (n >> 13)) * 1274126177u;
            return ((n ^ (n >> 16)) & 0xFFFF) / 65535f;
        }
    }
}
