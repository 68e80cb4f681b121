using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>The game's own pictures for the splash sequence and the credits, painted in code.</summary>
public static class Logos
{
    static readonly Color Cream = new(0.92f, 0.86f, 0.7f);
    static readonly Color Blood = new(0.85f, 0.22f, 0.16f);
    static readonly Color Night = new(0.015f, 0.015f, 0.025f);

    // Painted once and shared: the pictures never change.
    static readonly Lazy<Texture2D> emblem = new(() => PaintEmblem(true)), emblemAlone = new(() => PaintEmblem(false));
    static readonly Lazy<Texture2D> titleCard = new(PaintTitleCard), warning = new(PaintWarning), eyes = new(PaintEyes), cassette = new(PaintCassette);

    /// <summary>The emblem: the attic's gable black against a full moon, two red eyes in its window; the name below.</summary>
    public static Texture2D Emblem(bool withName = true) => withName ? emblem.Value : emblemAlone.Value;

    /// <summary>The old boot title as a tape deck's screen: PLAY at eleven, and the game's one rule.</summary>
    public static Texture2D TitleCard() => titleCard.Value;

    /// <summary>What the night holds, before it starts.</summary>
    public static Texture2D Warning() => warning.Value;

    /// <summary>Two eyes in the dark, for the credits of the creatures.</summary>
    public static Texture2D Eyes() => eyes.Value;

    /// <summary>A tape as the credits show it: the label of the first tape of the game.</summary>
    public static Texture2D Cassette() => cassette.Value;

    /// <summary>Paints every picture now (they are kept).</summary>
    public static void PaintAll()
    {
        foreach (var picture in new[] { emblem, titleCard, warning, emblemAlone, eyes, cassette }) _ = picture.Value;
    }

    static Texture2D PaintEmblem(bool withName)
    {
        int h = withName ? 340 : 270;
        var r = new Raster(512, h);
        PaintMoonAndAttic(r, 256, 122);
        if (withName)
        {
            r.Text("NIGHTSHIFT", 256, 280, 7f, Cream);
            r.Line(150, 336, 362, 336, 2.5f, Blood);
        }
        return r.ToTexture(withName ? "Logo NightShift" : "Logo Emblem");
    }

    static void PaintMoonAndAttic(Raster r, float cx, float cy)
    {
        r.Glow(cx, cy, 170, new Color(0.75f, 0.72f, 0.55f, 0.35f));
        r.Circle(cx, cy, 94, new Color(0.93f, 0.9f, 0.78f));
        foreach (var (dx, dy, rad) in new[] { (-38f, -30f, 16f), (30f, -46f, 9f), (44f, 4f, 13f), (-10f, 20f, 7f), (-52f, 18f, 6f) })
            r.Circle(cx + dx, cy + dy, rad, new Color(0.82f, 0.79f, 0.66f));
        // The gable and the roof line, in silhouette.
        r.Polygon(Night, new(cx - 120, cy + 86), new(cx, cy - 14), new(cx + 120, cy + 86));
        r.Rect(cx - 96, cy + 84, cx + 96, cy + 140, Night);
        r.Rect(cx - 150, cy + 136, cx + 150, cy + 146, Night, 3);
        r.Rect(cx + 52, cy + 6, cx + 70, cy + 60, Night);
        // The little window, lit faintly red, and what looks out of it.
        r.Rect(cx - 17, cy + 34, cx + 17, cy + 66, new Color(0.3f, 0.04f, 0.03f), 2);
        r.Glow(cx, cy + 50, 30, new Color(1f, 0.1f, 0.05f, 0.5f));
        r.Circle(cx - 7, cy + 48, 3.2f, new Color(1f, 0.25f, 0.15f));
        r.Circle(cx + 7, cy + 48, 3.2f, new Color(1f, 0.25f, 0.15f));
        r.Line(cx, cy + 34, cx, cy + 66, 2f, Night);
    }

    static Texture2D PaintTitleCard()
    {
        var r = new Raster(512, 288, new Color(0.02f, 0.04f, 0.13f));
        r.Glow(256, 144, 300, new Color(0.1f, 0.14f, 0.35f, 0.5f));
        var osd = new Color(0.82f, 1f, 0.86f);
        r.Text("PLAY >", 26, 22, 4f, osd, TextAlignment.Left);
        r.Text("11:00 PM", 486, 22, 4f, osd, TextAlignment.Right);
        r.Text("ELEVEN TO SIX.", 256, 104, 5.5f, Cream);
        r.Text("KEEP THEM OUT.", 256, 160, 5.5f, Blood);
        r.Text("SP  0:00:00", 26, 250, 2.5f, osd with { A = 0.8f }, TextAlignment.Left);
        r.Scanlines(3, 0.35f);
        r.Grain(0.3f, 11);
        return r.ToTexture("Title Card");
    }

    static Texture2D PaintWarning()
    {
        var r = new Raster(512, 288, new Color(0.02f, 0.02f, 0.025f));
        r.Frame(6, 6, 506, 282, 3f, Blood, 10);
        r.Polygon(new Color(0.95f, 0.7f, 0.15f), new(256, 26), new(298, 98), new(214, 98));
        r.Text("!", 256, 50, 5f, Night);
        var text = new Color(0.88f, 0.86f, 0.82f);
        r.Text("THIS NIGHT HOLDS JUMP SCARES,\nFLASHING LIGHTS AND LOUD SOUNDS.", 256, 124, 2.5f, text);
        r.Text("HEADPHONES RECOMMENDED.\nPLAY SEATED OR IN A CLEAR SPACE.", 256, 196, 2.5f, text with { A = 0.75f });
        return r.ToTexture("Warning Card");
    }

    static Texture2D PaintEyes()
    {
        var r = new Raster(256, 96);
        foreach (float x in new[] { 88f, 168f })
        {
            r.Glow(x, 48, 40, new Color(1f, 0.15f, 0.05f, 0.6f));
            r.Ellipse(x, 48, 15, 9, new Color(1f, 0.3f, 0.12f));
            r.Ellipse(x, 48, 4, 8, new Color(0.2f, 0f, 0f));
        }
        return r.ToTexture("Eyes");
    }

    static Texture2D PaintCassette()
    {
        var tape = Collectibles.Tapes[0];
        return TapeArt.Label(tape.LabelTitle, tape.LabelColor, "Credits Cassette");
    }
}
