/*
 * Loads three font faces at one base size and picks and measures them by text style. CanvasPainter
 * draws with For and hands Measure to the text layout, so both work with the same face.
 */
using NightShift.Host;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace NightShift.Desktop.Rendering;

/// <summary>The game's fonts: regular, bold and oblique DejaVu Sans, with the accents and symbols the game prints.</summary>
sealed unsafe class Fonts : IDisposable
{
    public const int BaseSize = 64;
    public RL.Font Regular, Bold, Italic;
    readonly bool loaded;

    /// <summary>
    /// Loading uploads glyph textures, so raylib's window must already be open.
    /// </summary>
    public Fonts(GpuResources gpu)
    {
        var points = new List<int>();
        for (int c = 32; c < 127; c++) points.Add(c);
        for (int c = 160; c < 384; c++) points.Add(c);
        points.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193,
            0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x2713, 0x2717, 0x221E, 0x2264, 0x2265, 0x00B5]);
        // Removes repeats: 0x00B5 is 181, already within 160 to 383.
        var cps = points.Distinct().ToArray();
        string dir = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");
        RL.Font Load(string file)
        {
            string path = Path.Combine(dir, file);
            if (!File.Exists(path))
            {
                gpu.WarnOnce("font:" + file, $"Renderer: font '{path}' is missing; text uses the built-in font.");
                // A missing file leaves the face usable through raylib's built-in font.
                return GetFontDefault();
            }
            var f = LoadFontEx(path, BaseSize, cps, cps.Length);
            SetTextureFilter(f.Texture, RL.TextureFilter.Bilinear);
            return f;
        }
        Regular = Load("DejaVuSans.ttf");
        Bold = Load("DejaVuSans-Bold.ttf");
        Italic = Load("DejaVuSans-Oblique.ttf");
        loaded = true;
    }

    /// <summary>
    /// Bold wins when a style is both bold and italic.
    /// </summary>
    public RL.Font For(TextRun style) => style.Bold ? Bold : style.Italic ? Italic : Regular;

    /// <summary>
    /// The zero spacing must match the one used for drawing, or wrapped and aligned text would be
    /// off.
    /// </summary>
    public float Measure(string text, TextRun style, float size) => MeasureTextEx(For(style), text, size, 0f).X;

    public void Dispose()
    {
        if (!loaded) return;
        var def = GetFontDefault();
        // The built-in font belongs to raylib, so a face that fell back to it is recognised by its
        // texture and not unloaded.
        foreach (var f in new[] { Regular, Bold, Italic })
            if (f.Texture.Id != def.Texture.Id) UnloadFont(f);
    }
}
