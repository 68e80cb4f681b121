using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>
/// The look of the tapes: a cassette mesh whose two broad faces carry the label picture, each tape's
/// label material (registered under "Materials/Base Colors/" + its name, where a saved tape finds it
/// again), and the glowing material the menu's player puts on the chosen tape.
/// </summary>
public static class TapeArt
{
    /// <summary>A VHS cassette: 18.8 × 10.4 × 2.6 cm.</summary>
    public static readonly Vector3 Size = new(0.188f, 0.104f, 0.026f);

    public const string OverlayName = "Cassette Selected";
    const int TexWidth = 288, TexHeight = 160;

    static readonly Color Shell = new(0.045f, 0.045f, 0.05f);

    /// <summary>Registers every tape's label material, made on first use; the pictures start painting in the background.</summary>
    public static void Register(AssetRegistry assets)
    {
        foreach (var tape in Collectibles.Tapes)
        {
            var record = tape;
            assets.RegisterFactory(SavedTapes.MaterialFolder + record.Material, () => LabelMaterial(record));
        }
        PaintSoon();
    }

    static int painting;

    /// <summary>
    /// Paints the labels, the gallery's icons and the logos once on a worker thread, so the scenes that
    /// show them need not wait; a scene that asks before a picture is done waits for that one.
    /// </summary>
    static void PaintSoon()
    {
        if (Interlocked.Exchange(ref painting, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            foreach (var tape in Collectibles.Tapes) SharedLabel(tape);
            _ = overlayLabel.Value;
            AchievementIcons.PaintAll();
            Logos.PaintAll();
        }, (object?)null, preferLocal: false);
    }

    public static Material LabelMaterial(TapeRecord tape) =>
        new(Material.Lit, tape.Material) { MainTexture = SharedLabel(tape), Smoothness = 0.45f };

    // A label is a pure function of its tape and never changes once painted: every world shares one.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Texture2D>> labels = new(StringComparer.Ordinal);

    static Texture2D SharedLabel(TapeRecord tape) =>
        labels.GetOrAdd(tape.Material, _ => new Lazy<Texture2D>(() => Label(tape.LabelTitle, tape.LabelColor, tape.Material))).Value;

    /// <summary>The chosen tape on the menu's shelf: a lit-up cassette whose label reads PLAY.</summary>
    static readonly Lazy<Texture2D> overlayLabel = new(() => Label("> PLAY", new Color(1f, 0.85f, 0.3f), OverlayName, lit: true));

    public static Material OverlayMaterial()
    {
        var m = new Material(Material.Lit, OverlayName) { MainTexture = overlayLabel.Value, Smoothness = 0.5f };
        m.SetColor(Material.EmissionColorProperty, new Color(0.55f, 0.4f, 0.12f));
        m.EnableKeyword(Material.EmissionKeyword);
        return m;
    }

    /// <summary>The cassette's front (looking along +Z at its −Z face) and back carry the whole picture; the edges take its black shell.</summary>
    public static Mesh Cassette()
    {
        var h = Size / 2f;
        var verts = new List<Vector3>(); var norms = new List<Vector3>(); var uvs = new List<Vector2>(); var idx = new List<int>();
        var shellUv = new Vector2(2f / TexWidth, 2f / TexHeight);
        void Face(Vector3 n, Vector3 u, Vector3 v, bool picture)
        {
            int b = verts.Count;
            Vector3 c = n * MathF.Abs(Vector3.Dot(n, h));
            Vector3 du = u * MathF.Abs(Vector3.Dot(u, h)), dv = v * MathF.Abs(Vector3.Dot(v, h));
            verts.AddRange([c - du - dv, c + du - dv, c + du + dv, c - du + dv]);
            for (int i = 0; i < 4; i++) norms.Add(n);
            if (picture) uvs.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
            else for (int i = 0; i < 4; i++) uvs.Add(shellUv);
            // Front faces turn the same way as the primitive cube's.
            if (Vector3.Dot(Vector3.Cross(u, v), n) > 0) idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
            else idx.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, picture: true);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, picture: true);
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, picture: false);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, picture: false);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, picture: false);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, picture: false);
        var mesh = new Mesh("Cassette") { Vertices = verts.ToArray(), Normals = norms.ToArray(), UVs = uvs.ToArray(), Indices = idx.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The cassette's face: the label with its title on top, the window with the two reels below.</summary>
    public static Texture2D Label(string title, Color labelColor, string name, bool lit = false)
    {
        var shell = lit ? new Color(0.32f, 0.26f, 0.14f) : Shell;
        var r = new Raster(TexWidth, TexHeight, shell);
        r.Grain(0.25f, (ulong)name.Length * 7919UL + 3);
        // Moulded ridges along the bottom edge and the screws in the corners.
        for (int i = 0; i < 4; i++) r.Line(20, 146 + i * 3, 268, 146 + i * 3, 1f, new Color(0.09f, 0.09f, 0.1f));
        foreach (var (x, y) in new[] { (9f, 9f), (279f, 9f), (9f, 151f), (279f, 151f) }) r.Circle(x, y, 3.2f, new Color(0.3f, 0.3f, 0.32f));

        // The paper label with its title.
        r.Rect(18, 10, 270, 64, labelColor, 4);
        r.Rect(22, 42, 266, 45, new Color(0f, 0f, 0f, 0.25f));
        var ink = new Color(0.08f, 0.06f, 0.05f, 0.92f);
        float dot = MathF.Min(3.2f, 236f / MathF.Max(1f, PixelFont.Columns(title)));
        r.Text(title, 144, 17, dot, ink);
        r.Text("SP  T-120", 262, 50, 1.4f, ink with { A = 0.7f }, TextAlignment.Right);

        // The window, the wound tape and the two reels.
        r.Rect(66, 74, 222, 140, new Color(0.13f, 0.12f, 0.11f), 6);
        r.Frame(66, 74, 222, 140, 2f, new Color(0.22f, 0.22f, 0.24f), 6);
        r.Circle(106, 107, 27, new Color(0.2f, 0.13f, 0.08f));
        r.Circle(182, 107, 17, new Color(0.2f, 0.13f, 0.08f));
        foreach (float cx in new[] { 106f, 182f })
        {
            r.Circle(cx, 107, 11, new Color(0.85f, 0.85f, 0.82f));
            r.Circle(cx, 107, 6, new Color(0.13f, 0.12f, 0.11f));
            for (int k = 0; k < 6; k++)
            {
                float a = k * MathF.PI / 3f;
                r.Line(cx + MathF.Cos(a) * 5f, 107 + MathF.Sin(a) * 5f, cx + MathF.Cos(a) * 8f, 107 + MathF.Sin(a) * 8f, 2f, new Color(0.85f, 0.85f, 0.82f));
            }
        }
        r.Line(133, 116, 165, 116, 1.5f, new Color(0.2f, 0.13f, 0.08f));
        return r.ToTexture(name + " Label");
    }
}
