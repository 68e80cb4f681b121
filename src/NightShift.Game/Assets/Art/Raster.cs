using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>
/// A small software painter for the game's flat pictures (logos, tape labels, achievement icons):
/// soft-edged shapes and the blocky lettering of an old tape deck's display, painted back to front.
/// Pixel coordinates run right and down from the top-left corner; the texture it makes is the right
/// way up. Deterministic: the same calls give the same picture.
/// </summary>
public sealed class Raster
{
    readonly Vector4[] px; // premultiplied colour

    public Raster(int width, int height, Color background = default)
    {
        Width = width;
        Height = height;
        px = new Vector4[width * height];
        var bg = Premultiply(background);
        Array.Fill(px, bg);
    }

    public int Width { get; }
    public int Height { get; }

    static Vector4 Premultiply(Color c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);

    void Blend(int x, int y, Color c, float coverage)
    {
        if (coverage <= 0f || x < 0 || y < 0 || x >= Width || y >= Height) return;
        float a = c.A * MathF.Min(coverage, 1f);
        ref var d = ref px[y * Width + x];
        d = new Vector4(c.R * a, c.G * a, c.B * a, a) + d * (1f - a);
    }

    /// <summary>Paints where a signed distance (in pixels, negative inside) is below zero, with a one-pixel soft edge.</summary>
    public Raster Shape(float minX, float minY, float maxX, float maxY, Func<float, float, float> distance, Color color)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(minX) - 1), y0 = Math.Max(0, (int)MathF.Floor(minY) - 1);
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX) + 1), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY) + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                Blend(x, y, color, MathUtil.Clamp01(0.5f - distance(x + 0.5f, y + 0.5f)));
        return this;
    }

    public Raster Circle(float cx, float cy, float radius, Color color) =>
        Shape(cx - radius, cy - radius, cx + radius, cy + radius, (x, y) => Vector2.Distance(new(x, y), new(cx, cy)) - radius, color);

    public Raster Ellipse(float cx, float cy, float rx, float ry, Color color) =>
        Shape(cx - rx, cy - ry, cx + rx, cy + ry, (x, y) =>
        {
            float k = new Vector2((x - cx) / rx, (y - cy) / ry).Length();
            return (k - 1f) * MathF.Min(rx, ry);
        }, color);

    public Raster Ring(float cx, float cy, float radius, float width, Color color) =>
        Shape(cx - radius - width, cy - radius - width, cx + radius + width, cy + radius + width,
            (x, y) => MathF.Abs(Vector2.Distance(new(x, y), new(cx, cy)) - radius) - width / 2f, color);

    /// <summary>A rectangle between two corners, its corners rounded by <paramref name="radius"/>.</summary>
    public Raster Rect(float x0, float y0, float x1, float y1, Color color, float radius = 0f)
    {
        var c = new Vector2((x0 + x1) / 2f, (y0 + y1) / 2f);
        var h = new Vector2(MathF.Abs(x1 - x0) / 2f, MathF.Abs(y1 - y0) / 2f);
        float r = MathF.Min(radius, MathF.Min(h.X, h.Y));
        return Shape(c.X - h.X, c.Y - h.Y, c.X + h.X, c.Y + h.Y, (x, y) =>
        {
            var q = Vector2.Abs(new Vector2(x, y) - c) - h + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        }, color);
    }

    /// <summary>An outlined rectangle: a frame <paramref name="width"/> pixels wide inside the corners.</summary>
    public Raster Frame(float x0, float y0, float x1, float y1, float width, Color color, float radius = 0f)
    {
        var c = new Vector2((x0 + x1) / 2f, (y0 + y1) / 2f);
        var h = new Vector2(MathF.Abs(x1 - x0) / 2f, MathF.Abs(y1 - y0) / 2f) - new Vector2(width / 2f);
        float r = MathF.Min(radius, MathF.Min(h.X, h.Y));
        return Shape(x0, y0, x1, y1, (x, y) =>
        {
            var q = Vector2.Abs(new Vector2(x, y) - c) - h + new Vector2(r);
            float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
            return MathF.Abs(d) - width / 2f;
        }, color);
    }

    /// <summary>A stroke with round ends.</summary>
    public Raster Line(float x0, float y0, float x1, float y1, float width, Color color)
    {
        var a = new Vector2(x0, y0);
        var ab = new Vector2(x1, y1) - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        float w = width / 2f;
        return Shape(MathF.Min(x0, x1) - w, MathF.Min(y0, y1) - w, MathF.Max(x0, x1) + w, MathF.Max(y0, y1) + w, (x, y) =>
        {
            var p = new Vector2(x, y) - a;
            float t = MathUtil.Clamp01(Vector2.Dot(p, ab) / len2);
            return (p - ab * t).Length() - w;
        }, color);
    }

    /// <summary>A convex polygon, its points in either turning order.</summary>
    public Raster Polygon(Color color, params Vector2[] points)
    {
        if (points.Length < 3) return this;
        float area = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i]; var q = points[(i + 1) % points.Length];
            area += p.X * q.Y - q.X * p.Y;
        }
        float sign = area >= 0 ? 1f : -1f;
        var min = points.Aggregate(Vector2.Min);
        var max = points.Aggregate(Vector2.Max);
        return Shape(min.X, min.Y, max.X, max.Y, (x, y) =>
        {
            float d = float.MinValue;
            for (int i = 0; i < points.Length; i++)
            {
                var p = points[i]; var e = points[(i + 1) % points.Length] - p;
                var n = Vector2.Normalize(new Vector2(e.Y, -e.X)) * sign;
                d = MathF.Max(d, Vector2.Dot(new Vector2(x, y) - p, n));
            }
            return d;
        }, color);
    }

    /// <summary>A soft radial glow, strongest at the centre.</summary>
    public Raster Glow(float cx, float cy, float radius, Color color)
    {
        for (int y = Math.Max(0, (int)(cy - radius)); y < Math.Min(Height, (int)(cy + radius) + 1); y++)
            for (int x = Math.Max(0, (int)(cx - radius)); x < Math.Min(Width, (int)(cx + radius) + 1); x++)
            {
                float d = Vector2.Distance(new(x + 0.5f, y + 0.5f), new(cx, cy)) / radius;
                if (d < 1f) Blend(x, y, color, (1f - d) * (1f - d));
            }
        return this;
    }

    /// <summary>A vertical gradient over the whole picture from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public Raster Gradient(Color top, Color bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            var c = Color.Lerp(top, bottom, Height <= 1 ? 0f : y / (Height - 1f));
            for (int x = 0; x < Width; x++) Blend(x, y, c, 1f);
        }
        return this;
    }

    /// <summary>Darker lines every <paramref name="every"/> rows, as on an old screen.</summary>
    public Raster Scanlines(int every, float darkness)
    {
        for (int y = 0; y < Height; y += Math.Max(1, every))
            for (int x = 0; x < Width; x++) px[y * Width + x] *= 1f - darkness;
        return this;
    }

    /// <summary>Speckles of grain over what is painted (only where something is).</summary>
    public Raster Grain(float amount, ulong seed)
    {
        ulong s = seed * 0x9E3779B97F4A7C15UL + 1;
        for (int i = 0; i < px.Length; i++)
        {
            s ^= s << 13; s ^= s >> 7; s ^= s << 17;
            float k = 1f + amount * (((s >> 40) & 0xFFFF) / 65535f * 2f - 1f);
            var v = px[i];
            px[i] = new Vector4(v.X * k, v.Y * k, v.Z * k, v.W);
        }
        return this;
    }

    // ---- lettering ----

    /// <summary>Width in pixels of a line of lettering with dots of <paramref name="dot"/> pixels.</summary>
    public static float TextWidth(string text, float dot) => PixelFont.Columns(text) * dot;

    /// <summary>
    /// Lettering in the tape-deck font: each lit dot of a 5 × 7 glyph is a square of <paramref name="dot"/>
    /// pixels. <paramref name="x"/> is the left edge, the centre or the right edge by <paramref name="align"/>;
    /// <paramref name="y"/> is the top. Lines break at '\n'.
    /// </summary>
    public Raster Text(string text, float x, float y, float dot, Color color, TextAlignment align = TextAlignment.Center)
    {
        float lineY = y;
        foreach (var line in text.Split('\n'))
        {
            float w = TextWidth(line, dot);
            float left = align switch { TextAlignment.Center => x - w / 2f, TextAlignment.Right => x - w, _ => x };
            float cx = left;
            foreach (char ch in line)
            {
                var rows = PixelFont.Glyph(ch);
                for (int r = 0; r < rows.Length; r++)
                    for (int c = 0; c < 5; c++)
                        if ((rows[r] & (1 << (4 - c))) != 0)
                        {
                            float px0 = cx + c * dot, py0 = lineY + r * dot;
                            Rect(px0 + dot * 0.04f, py0 + dot * 0.04f, px0 + dot * 0.96f, py0 + dot * 0.96f, color, dot * 0.15f);
                        }
                cx += PixelFont.Advance * dot;
            }
            lineY += PixelFont.LineHeight * dot;
        }
        return this;
    }

    /// <summary>The picture as a texture, right side up, filtered smoothly.</summary>
    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(Width, Height, name);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var v = px[y * Width + x];
                var c = v.W > 1e-6f ? new Color(v.X / v.W, v.Y / v.W, v.Z / v.W, v.W) : Color.Clear;
                t.SetPixel(x, Height - 1 - y, new Color(MathUtil.Clamp01(c.R), MathUtil.Clamp01(c.G), MathUtil.Clamp01(c.B), MathUtil.Clamp01(c.A)));
            }
        t.Apply();
        return t;
    }

    /// <summary>The colour at a pixel (straight alpha), for tests.</summary>
    public Color this[int x, int y]
    {
        get
        {
            var v = px[y * Width + x];
            return v.W > 1e-6f ? new Color(v.X / v.W, v.Y / v.W, v.Z / v.W, v.W) : Color.Clear;
        }
    }
}
