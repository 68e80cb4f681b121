/*
 * Keeps one render texture per canvas and repaints it only when a hash of what the canvas shows,
 * or its pixel size, has changed. PaintAll calls Paint for the active canvases; Paint compares the
 * signature, then PaintChildren walks the hierarchy and draws through PaintElement. Text layouts
 * are cached per label, apart from the canvas textures, so a repaint caused by a hover need not
 * lay the text out again. While a canvas is painted, the painting field points at its list of
 * camera feeds, which AddLiveTextures reads later. Prune releases the textures of destroyed
 * canvases, and Dispose those still held.
 */
using System.Numerics;
using NightShift.Host;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace NightShift.Desktop.Rendering;

/// <summary>
/// Paints world-space canvases into textures: images, raw images, buttons, sliders, drop-downs and
/// rich text, in hierarchy order (later elements on top). Pixel y grows upwards from the canvas centre.
/// </summary>
sealed unsafe class CanvasPainter : IDisposable
{
    /// <summary>
    /// Holds the inputs of a label's last layout beside the result: Lines and FittedSize stay valid
    /// only while the other fields match the label and its rectangle.
    /// </summary>
    sealed class TextCache
    {
        public string Text = ""; public float Size; public NightShift.Host.Color Color; public bool Rich; public float Width;
        public float MinSize, Height, FittedSize;
        public List<TextLine> Lines = new();
    }

    readonly GpuResources gpu;
    readonly Fonts fonts;
    /// <summary>
    /// Keyed by object identity, so two canvases never share a target. The painter owns these
    /// textures and must unload them itself.
    /// </summary>
    readonly Dictionary<Canvas, RL.RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Canvas, int> signatures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<TextLabel, TextCache> texts = new(ReferenceEqualityComparer.Instance);
    readonly TextLayout.Measure measure;
    static readonly byte[] arrow = TextLayout.ToUtf8("\u25BC");
    public const int MaxCanvasPixels = 2048;

    public CanvasPainter(GpuResources gpu, Fonts fonts)
    {
        this.gpu = gpu;
        this.fonts = fonts;
        // Stored once, because converting the method group at each layout would allocate a new
        // delegate.
        measure = fonts.Measure;
    }

    /// <summary>
    /// Gives a default texture and false for a canvas that has not been painted yet.
    /// </summary>
    public bool TryGetTexture(Canvas canvas, out RL.Texture2D texture)
    {
        var ok = targets.TryGetValue(canvas, out var rt);
        texture = rt.Texture;
        return ok;
    }

    /// <summary>Repaints every active canvas (must run outside any other texture mode).</summary>
    public void PaintAll(UiSystem ui)
    {
        var list = ui.Canvases;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            Paint(c);
        }
    }

    void Paint(Canvas canvas)
    {
        // A side is at least 1 pixel, so an empty canvas still gets a valid target, and at most
        // MaxCanvasPixels: a width of 4096 becomes 2048.
        int w = Math.Clamp((int)MathF.Round(canvas.Size.X), 1, MaxCanvasPixels);
        int h = Math.Clamp((int)MathF.Round(canvas.Size.Y), 1, MaxCanvasPixels);
        // Repaint only when something on the canvas changed since the last paint.
        var hc = new HashCode();
        hc.Add(canvas.Size); hc.Add(canvas.Background);
        Signature(canvas.Transform, ref hc);
        int signature = hc.ToHashCode();
        bool have = targets.TryGetValue(canvas, out var rt);
        if (have && rt.Texture.Width == w && rt.Texture.Height == h && signatures.TryGetValue(canvas, out int old) && old == signature) return;
        // Must be stored whenever a paint goes ahead; otherwise the canvas would be repainted on
        // every call.
        signatures[canvas] = signature;
        if (!have || rt.Texture.Width != w || rt.Texture.Height != h)
        {
            // For a canvas without a target rt is the default value with Id 0, so only a target of
            // the wrong size is unloaded here, before its handle is overwritten.
            if (rt.Id != 0) UnloadRenderTexture(rt);
            rt = LoadRenderTexture(w, h);
            SetTextureFilter(rt.Texture, RL.TextureFilter.Bilinear);
            SetTextureWrap(rt.Texture, RL.TextureWrap.Clamp);
            targets[canvas] = rt;
        }
        // One scale for both axes keeps the proportions when a side was clamped: 4096 by 1024
        // gives a 2048 by 1024 target and min(0.5, 1) = 0.5. The floor of 1 prevents a division by
        // zero.
        float scale = MathF.Min(w / MathF.Max(1f, canvas.Size.X), h / MathF.Max(1f, canvas.Size.Y));
        if (!liveTextures.TryGetValue(canvas, out var live)) liveTextures[canvas] = live = new List<RenderTexture>();
        // The list is refilled by the paint below. A skipped paint returns earlier and leaves it
        // alone, so it keeps describing the picture in the texture.
        live.Clear();
        painting = live;
        // Raylib's EndTextureMode goes back to the screen's framebuffer, not to a target that was
        // active before, which is why PaintAll may not be nested.
        BeginTextureMode(rt);
        ClearBackground(ToRl(canvas.Background));
        // Canvas pixels (x right, y up, origin at the centre) to texture pixels (y down from the top).
        var cam = new RL.Camera2D { Offset = new Vector2(w / 2f, h / 2f), Target = Vector2.Zero, Rotation = 0f, Zoom = scale };
        BeginMode2D(cam);
        PaintChildren(canvas.Transform);
        EndMode2D();
        EndTextureMode();
    }

    /// <summary>
    /// Walks the same active elements as PaintChildren. Whatever PaintElement reads has to be
    /// hashed here too, or a change to it leaves the old picture standing.
    /// </summary>
    static void Signature(NightShift.Host.Transform t, ref HashCode hc)
    {
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiElement e || !e.IsActiveAndEnabled) continue;
            hc.Add(e.Position); hc.Add(e.Size); hc.Add(e.IsHovered);
            switch (e)
            {
                case TextLabel l: hc.Add(l.Text); hc.Add(l.FontSize); hc.Add(l.MinFontSize); hc.Add(l.Color); hc.Add(l.Alignment); hc.Add(l.RichText); break;
                // Version stands beside the reference so that new contents in the same texture
                // object also change the hash.
                case NightShift.Host.Image img: hc.Add(img.Color); hc.Add(img.Sprite); hc.Add(img.Sprite?.Version); break;
                case RawImage raw: hc.Add(raw.Color); hc.Add(raw.Texture); hc.Add(raw.Texture?.Version); break;
                case Button b: hc.Add(b.Interactable); hc.Add(b.NormalColor); hc.Add(b.HighlightColor); hc.Add(b.DisabledColor); break;
                case Slider s: hc.Add(s.Value); hc.Add(s.Interactable); hc.Add(s.MinValue); hc.Add(s.MaxValue); break;
                case Dropdown d:
                    hc.Add(d.Value); hc.Add(d.Interactable); hc.Add(d.Options.Count);
                    // Only the selected option is painted, so a changed text elsewhere in the list
                    // needs no repaint.
                    if (d.Options.Count > 0) hc.Add(d.Options[Math.Clamp(d.Value, 0, d.Options.Count - 1)]);
                    break;
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            hc.Add(child.SceneObject.ActiveSelf);
            if (child.SceneObject.ActiveSelf) Signature(child, ref hc);
        }
    }

    void PaintChildren(NightShift.Host.Transform t)
    {
        var comps = t.SceneObject.Components;
        // An object's own elements are drawn before its children, which puts children on top of
        // their parent and later siblings on top of earlier ones.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiElement e && e.IsActiveAndEnabled) PaintElement(e);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.ActiveSelf) PaintChildren(child);
        }
    }

    static RL.Rectangle Rect(UiElement e)
    {
        // Negating y turns the upper edge into the rectangle's top: corners (-50, -10) and (50,
        // 30) become x -50, y -30, width 100, height 40.
        var (mn, mx) = e.Rect;
        return new RL.Rectangle(mn.X, -mx.Y, mx.X - mn.X, mx.Y - mn.Y);
    }

    void PaintElement(UiElement e)
    {
        var r = Rect(e);
        switch (e)
        {
            case NightShift.Host.Image img:
                DrawTextureOrColor(img.Sprite, r, img.Color);
                break;
            case RawImage raw:
                DrawTextureOrColor(raw.Texture, r, raw.Color);
                break;
            case Button b:
            {
                // Disabled wins over hovered. Only the background is drawn here; a caption comes
                // from a TextLabel in the hierarchy.
                var c = !b.Interactable ? b.DisabledColor : b.IsHovered ? b.HighlightColor : b.NormalColor;
                DrawRectangleRounded(r, 0.2f, 6, ToRl(c));
                break;
            }
            case Slider s:
            {
                // The filled share of the track: value 2.5 between 0 and 10 gives 0.25, so 50 of
                // 200 pixels. An empty or reversed range gives 0 instead of dividing by zero.
                float f = s.MaxValue > s.MinValue ? (s.Value - s.MinValue) / (s.MaxValue - s.MinValue) : 0f;
                var track = new RL.Rectangle(r.X, r.Y + r.Height * 0.4f, r.Width, r.Height * 0.2f);
                DrawRectangleRec(track, new RL.Color(60, 60, 70, 230));
                DrawRectangleRec(track with { Width = r.Width * f }, s.Interactable ? new RL.Color(200, 200, 215, 255) : new RL.Color(110, 110, 110, 255));
                DrawCircleV(new Vector2(r.X + r.Width * f, r.Y + r.Height / 2f), r.Height * 0.35f, s.IsHovered ? RL.Color.White : new RL.Color(230, 230, 235, 255));
                break;
            }
            case Dropdown d:
            {
                DrawRectangleRounded(r, 0.2f, 6, d.IsHovered ? new RL.Color(75, 75, 90, 240) : new RL.Color(40, 40, 48, 230));
                float size = r.Height * 0.55f;
                // The clamp keeps an out-of-range Value from indexing past the options, and an
                // empty list shows no label.
                string label = d.Options.Count > 0 ? d.Options[Math.Clamp(d.Value, 0, d.Options.Count - 1)] : "";
                DrawUtf8(fonts.Regular, TextLayout.ToUtf8(label), new Vector2(r.X + size * 0.5f, r.Y + (r.Height - size) / 2f), size, RL.Color.White);
                fixed (byte* p = arrow) DrawTextEx(fonts.Regular, (sbyte*)p, new Vector2(r.X + r.Width - size * 1.3f, r.Y + (r.Height - size) / 2f), size, 0f, RL.Color.White);
                break;
            }
            case TextLabel label:
                PaintText(label, r);
                break;
        }
    }

    readonly Dictionary<Canvas, List<RenderTexture>> liveTextures = new(ReferenceEqualityComparer.Instance);
    List<RenderTexture>? painting;

    /// <summary>Adds the render textures (camera feeds) the canvas showed when it was last painted.</summary>
    public void AddLiveTextures(Canvas canvas, HashSet<RenderTexture> into)
    {
        // A canvas that was never painted adds nothing, and a feed shown twice on it counts once
        // in the set.
        if (liveTextures.TryGetValue(canvas, out var live))
            for (int i = 0; i < live.Count; i++) into.Add(live[i]);
    }

    void DrawTextureOrColor(NightShift.Host.Texture? tex, RL.Rectangle r, NightShift.Host.Color color)
    {
        // The feed is noted even if the GPU has no texture for it yet and the plain colour is
        // drawn instead.
        if (tex is RenderTexture feed) painting?.Add(feed);
        if (tex != null && gpu.TryGetTexture(tex, out var t))
        {
            // Host textures keep row 0 at the bottom, so they are drawn flipped.
            DrawTexturePro(t, new RL.Rectangle(0, 0, t.Width, -t.Height), r, Vector2.Zero, 0f, ToRl(color));
        }
        else DrawRectangleRec(r, ToRl(color));
    }

    void PaintText(TextLabel label, RL.Rectangle r)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        // The null Text never equals the label's non-empty text, so a new entry is always laid out
        // below.
        if (!texts.TryGetValue(label, out var cache)) texts[label] = cache = new TextCache { Text = null! };
        // Colour is part of the key because the parse puts it into the runs' styles. Alignment is
        // not, since it is applied afterwards while drawing. The reference check spares a full
        // string comparison when the text object is the same.
        if (!ReferenceEquals(cache.Text, label.Text) && cache.Text != label.Text || cache.Size != label.FontSize || cache.Color != label.Color
            || cache.Rich != label.RichText || cache.Width != r.Width || cache.MinSize != label.MinFontSize || cache.Height != r.Height)
        {
            cache.Text = label.Text; cache.Size = label.FontSize; cache.Color = label.Color; cache.Rich = label.RichText; cache.Width = r.Width;
            cache.MinSize = label.MinFontSize; cache.Height = r.Height;
            (cache.Lines, cache.FittedSize) = TextLayout.Fit(RichText.Parse(label.Text, label.Color, label.RichText), label.FontSize, label.MinFontSize,
                r.Width, r.Height, measure);
        }
        float size = cache.FittedSize;
        float lineHeight = size * TextLabel.LineSpacing;
        float blockHeight = cache.Lines.Count * lineHeight;
        // The alignment value is read as a 3 by 3 grid: 5 gives column 2 (right) and row 1
        // (middle).
        int col = (int)label.Alignment % 3, row = (int)label.Alignment / 3;
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - blockHeight) / 2f, _ => r.Y + r.Height - blockHeight };
        foreach (var line in cache.Lines)
        {
            float x = col switch { 0 => r.X, 1 => r.X + (r.Width - line.Width) / 2f, _ => r.X + r.Width - line.Width };
            foreach (var p in line.Pieces)
            {
                var c = ToRl(p.Style.Color);
                // Centres the glyphs in the taller line, then rounds to whole canvas units.
                var pos = new Vector2(MathF.Round(x + p.X), MathF.Round(y + (lineHeight - size) / 2f));
                DrawUtf8(fonts.For(p.Style), p.Utf8, pos, size, c);
                if (p.Style.Strike)
                {
                    float sy = pos.Y + size * 0.55f;
                    // The 1.5 floor keeps the line visible in small text: at size 20 the share
                    // would be only 1.4.
                    DrawLineEx(new Vector2(pos.X, sy), new Vector2(pos.X + p.Width, sy), MathF.Max(1.5f, size * 0.07f), c);
                }
            }
            y += lineHeight;
        }
    }

    static void DrawUtf8(RL.Font font, byte[] utf8, Vector2 pos, float size, RL.Color color)
    {
        fixed (byte* p = utf8) DrawTextEx(font, (sbyte*)p, pos, size, 0f, color);
    }

    public static RL.Color ToRl(NightShift.Host.Color c) =>
        new(GpuResources.ToByte(c.R), GpuResources.ToByte(c.G), GpuResources.ToByte(c.B), GpuResources.ToByte(c.A));

    /// <summary>Forgets canvases and labels that are gone.</summary>
    public void Prune(UiSystem ui)
    {
        // Destroyed canvases are looked for only when there are more targets than listed canvases.
        // The keys are copied first because the loop removes entries.
        if (targets.Count > ui.Canvases.Count)
            foreach (var c in targets.Keys.ToArray())
                if (c.IsDestroyed) { UnloadRenderTexture(targets[c]); targets.Remove(c); signatures.Remove(c); liveTextures.Remove(c); }
        if (texts.Count > 256)
            foreach (var l in texts.Keys.ToArray())
                if (l.IsDestroyed) texts.Remove(l);
    }

    public void Dispose()
    {
        // The GPU resources and fonts were passed in and are not released here.
        foreach (var rt in targets.Values) UnloadRenderTexture(rt);
        targets.Clear();
    }
}
