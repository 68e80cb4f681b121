/*
 * Paints the achievement gallery's icons and slot card in code and keeps each finished texture for
 * later calls. Icon looks a name up in a cache and, on a miss, PaintIcon draws a dark disc, a
 * coloured ring and the motif that Designs pairs with that name. PaintAll asks for the whole set
 * ahead of time, so that menus only read the caches. Motifs use pixel coordinates on a 96 by 96
 * raster with y growing downwards, and later shapes cover earlier ones.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>The gallery's pictures: one icon per achievement and the card each slot stands on.</summary>
public static class AchievementIcons
{
    const int S = 96;
    const float C = S / 2f;

    // The pictures never change once painted: every menu load shares them.
    static readonly Lazy<Texture2D> card = new(PaintCard);
    /// <summary>
    /// GetOrAdd can run its factory twice when two threads ask for the same new name, but only one
    /// Lazy is stored and both read that one, so the icon is painted once. Unknown names are kept
    /// too, each under its own key.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Texture2D>> icons = new(StringComparer.Ordinal);

    /// <summary>A slot's card: dark with a bright rim, so a tint of white, grey or yellow reads at once.</summary>
    public static Texture2D Card() => card.Value;

    /// <summary>The icon of an achievement by its name; a plain star for a name it does not know.</summary>
    public static Texture2D Icon(string achievement) => icons.GetOrAdd(achievement, name => new Lazy<Texture2D>(() => PaintIcon(name))).Value;

    /// <summary>Paints the card and every achievement's icon now (they are kept).</summary>
    public static void PaintAll()
    {
        _ = Card();
        foreach (var a in AchievementList.InitializeAchievements()) Icon(a.Name);
    }

    static Texture2D PaintCard()
    {
        var r = new Raster(160, 140);
        r.Rect(2, 2, 158, 138, new Color(0.3f, 0.32f, 0.38f), 12);
        r.Rect(8, 8, 152, 132, new Color(0.14f, 0.15f, 0.19f), 8);
        r.Frame(2, 2, 158, 138, 3f, new Color(0.95f, 0.95f, 0.95f), 12);
        return r.ToTexture("Achievement Card");
    }

    static Texture2D PaintIcon(string achievement)
    {
        var (color, paint) = Designs.TryGetValue(achievement, out var d) ? d : (new Color(0.8f, 0.8f, 0.8f), (Action<Raster, Color>)Star);
        var r = new Raster(S, S);
        r.Circle(C, C, 44, new Color(0.07f, 0.07f, 0.09f));
        r.Ring(C, C, 42, 4, color);
        paint(r, color);
        return r.ToTexture("Icon " + achievement);
    }

    /// <summary>
    /// Same colour as the icon's disc, so a shape in Ink over a motif looks like a hole cut through
    /// it.
    /// </summary>
    static readonly Color Ink = new(0.07f, 0.07f, 0.09f);

    static readonly Dictionary<string, (Color, Action<Raster, Color>)> Designs = new()
    {
        ["Tutorial Complete"] = (new Color(0.35f, 0.85f, 0.4f), (r, c) => { r.Line(28, 50, 42, 64, 8, c); r.Line(42, 64, 70, 32, 8, c); }),
        ["Attic Entrance"] = (new Color(0.95f, 0.7f, 0.35f), (r, c) =>
        {
            r.Polygon(c, new(20, 50), new(48, 22), new(76, 50));
            r.Rect(28, 48, 68, 74, c);
            r.Rect(42, 56, 54, 74, Ink, 2);
        }),
        ["Attic Survivor"] = (new Color(1f, 0.6f, 0.2f), (r, c) =>
        {
            r.Circle(C, 60, 16, c);
            for (int k = 0; k < 7; k++)
            {
                // Seven rays run from the left (k = 0) over the top to the right (k = 6) in steps
                // of 30 degrees; k = 3 gives a ray from (48, 38) up to (48, 28).
                float a = MathF.PI + k * MathF.PI / 6f;
                r.Line(C + MathF.Cos(a) * 22, 60 + MathF.Sin(a) * 22, C + MathF.Cos(a) * 32, 60 + MathF.Sin(a) * 32, 4, c);
            }
            // Hides the sun's lower half: the circle spans y 44 to 76 and this covers it from 60
            // down, so it must be painted after it.
            r.Rect(14, 60, 82, 80, Ink);
            r.Line(18, 62, 78, 62, 3, c);
        }),
        ["Radiation Detector"] = (new Color(0.95f, 0.85f, 0.2f), (r, c) => Trefoil(r, c)),
        ["Impatient Flasher"] = (new Color(0.45f, 0.7f, 1f), (r, c) =>
        {
            // The bolt is not convex: two overlapping triangles.
            r.Polygon(c, new(56, 14), new(28, 54), new(52, 54));
            r.Polygon(c, new(44, 40), new(68, 40), new(38, 84));
        }),
        ["Easter Master"] = (new Color(1f, 0.55f, 0.75f), (r, c) =>
        {
            r.Ellipse(C, 50, 20, 27, c);
            for (int k = 0; k < 4; k++) r.Line(30 + k * 10, 50 + (k % 2 == 0 ? -4 : 4), 40 + k * 10, 50 + (k % 2 == 0 ? 4 : -4), 3, Ink);
        }),
        ["VHS Master"] = (new Color(0.7f, 0.5f, 0.95f), (r, c) =>
        {
            r.Rect(20, 30, 76, 66, c, 4);
            r.Rect(30, 44, 66, 60, Ink, 3);
            r.Circle(38, 52, 5, c);
            r.Circle(58, 52, 5, c);
        }),
        ["Secret Reader"] = (new Color(0.3f, 0.85f, 0.8f), (r, c) =>
        {
            r.Ellipse(C, C, 30, 16, c);
            r.Circle(C, C, 11, Ink);
            r.Circle(C, C, 5, c);
        }),
        ["Insanity Hour"] = (new Color(0.95f, 0.25f, 0.2f), (r, c) => r.Text("5:00", C, 40, 3.4f, c)),
        ["Animatronic Flasher"] = (new Color(1f, 0.95f, 0.6f), (r, c) => Star(r, c)),
        ["Under Desk Hider"] = (new Color(0.8f, 0.55f, 0.35f), (r, c) =>
        {
            r.Rect(18, 34, 78, 42, c, 2);
            r.Rect(20, 40, 26, 76, c);
            r.Rect(70, 40, 76, 76, c);
            r.Circle(48, 60, 8, c);
            r.Rect(38, 66, 58, 76, c, 4);
        }),
        ["Behind Desk Hider"] = (new Color(0.8f, 0.55f, 0.35f), (r, c) =>
        {
            r.Circle(58, 36, 8, c);
            r.Rect(14, 44, 82, 76, c, 3);
            r.Rect(20, 50, 76, 70, Ink, 2);
        }),
        ["Critical Radiation"] = (new Color(1f, 0.3f, 0.2f), (r, c) =>
        {
            Trefoil(r, c);
            r.Text("!", 78, 66, 2.4f, c);
        }),
    };

    static void Trefoil(Raster r, Color c)
    {
        r.Shape(10, 10, 86, 86, (x, y) =>
        {
            var p = new Vector2(x - C, y - C);
            float d = p.Length();
            // The quarter turn makes the angle zero straight up, which centres one blade there.
            // The remainder then folds it into -60 to 60 degrees, so one test serves all three
            // blades, each 30 degrees wide to either side.
            float a = MathF.Atan2(p.Y, p.X) + MathF.PI / 2f;
            float sector = MathF.Abs(MathF.IEEERemainder(a, 2f * MathF.PI / 3f));
            float inBlade = (sector - MathF.PI / 6f) * d; // negative inside a blade's wedge
            // The largest limit decides, so a point is inside only when it lies in a wedge and
            // between 10 and 32 pixels from the centre. The hub of radius 6 leaves a 4 pixel gap.
            return MathF.Max(MathF.Max(inBlade, 10f - d), d - 32f);
        }, c);
        r.Circle(C, C, 6, c);
    }

    static void Star(Raster r, Color c)
    {
        var points = new Vector2[16];
        for (int k = 0; k < 16; k++)
        {
            // Even points are tips at radius 32, odd ones notches at 12, starting straight up. Tip
            // 0 has point 15 as the notch before it, hence the wrap by 16 below.
            float a = k * MathF.PI / 8f - MathF.PI / 2f;
            float rad = k % 2 == 0 ? 32f : 12f;
            points[k] = new Vector2(C + MathF.Cos(a) * rad, C + MathF.Sin(a) * rad);
        }
        // A star is not convex: paint it as eight triangles from its centre.
        for (int k = 0; k < 16; k += 2)
            r.Polygon(c, new(C, C), points[(k + 15) % 16], points[k], points[(k + 1) % 16]);
    }
}
