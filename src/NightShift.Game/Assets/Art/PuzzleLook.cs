using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>
/// The materials of the puzzles, made per part: glowing memory orbs, socket markers, the portal's
/// stone and light, the impossible door's wood, the corrupted debris, button caps and screen glass.
/// </summary>
public static class PuzzleLook
{
    public static Material MemoryOrb() => Emissive("Memory Orb", new Color(0.45f, 0.8f, 1f), new Color(0.2f, 0.6f, 0.85f), 0.9f);
    public static Material Leather() => Lit("Leather", new Color(0.24f, 0.15f, 0.09f), 0.35f, Textures.Noise(0.15f));

    /// <summary>The see-through marker of a socket; <see cref="SocketMarkerGlow"/> brightens it while something hovers.</summary>
    public static Material SocketMarker(Color tint)
    {
        var m = new Material(Material.Unlit, "Socket Marker") { Color = tint with { A = 0.28f } }.MakeTransparent();
        m.DoubleSided = true;
        return m;
    }

    public static Material PortalStone() => Lit("Portal Stone", new Color(0.52f, 0.48f, 0.56f), 0.15f, Textures.Noise(0.2f));
    public static Material PortalRim() => Emissive("Portal Rim", new Color(0.6f, 0.3f, 1f), new Color(1.2f, 0.5f, 2.2f), 0.6f);
    public static Material DoorWood() => Lit("Door Wood", new Color(0.33f, 0.2f, 0.13f), 0.3f, Textures.WoodPlanks(planks: 5));
    public static Material DoorFrame() => Lit("Door Frame", new Color(0.2f, 0.13f, 0.09f), 0.25f, Textures.WoodPlanks(planks: 3));
    public static Material Brass() => Lit("Brass", new Color(0.8f, 0.62f, 0.3f), 0.7f, metallic: 1f);
    public static Material CorruptedDebris() => Emissive("Corrupted Debris", new Color(0.2f, 0.05f, 0.25f), new Color(0.7f, 0.05f, 0.5f), 0.5f);
    public static Material RepairedDebris() => Emissive("Repaired Debris", new Color(0.75f, 0.7f, 0.6f), new Color(0.35f, 0.3f, 0.2f), 0.5f);
    public static Material ButtonCap(Color color) => Emissive("Button Cap", color, color * 0.45f, 0.5f);
    public static Material Bezel() => Lit("Screen Bezel", new Color(0.08f, 0.08f, 0.09f), 0.4f);

    /// <summary>A screen that shows a texture as it is, unlit.</summary>
    public static Material ScreenShowing(Texture texture)
    {
        var m = new Material(Material.Unlit, "Screen Picture") { Color = Color.White };
        m.MainTexture = texture;
        return m;
    }

    static Material Lit(string name, Color color, float smoothness, Texture? texture = null, float metallic = 0f)
    {
        var m = new Material(Material.Lit, name) { Color = color, Smoothness = smoothness, Metallic = metallic };
        if (texture != null) m.MainTexture = texture;
        return m;
    }

    static Material Emissive(string name, Color color, Color emission, float smoothness)
    {
        var m = new Material(Material.Lit, name) { Color = color, Smoothness = smoothness };
        m.SetColor(Material.EmissionColorProperty, emission);
        m.EnableKeyword(Material.EmissionKeyword);
        return m;
    }
}
