using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>
/// The materials of the facility, made once per world: aged wood, worn metal, cloth, dusty glass,
/// concrete, and the glowing bits (screens, lamps, radioactive paint). Textures are procedural.
/// </summary>
public sealed class Palette
{
    public Material Wood { get; } = Lit("Wood", new Color(0.42f, 0.28f, 0.17f), 0.25f, Textures.WoodPlanks());
    public Material DarkWood { get; } = Lit("Dark Wood", new Color(0.25f, 0.16f, 0.1f), 0.2f, Textures.WoodPlanks());
    public Material Floorboards { get; } = Lit("Floorboards", new Color(0.36f, 0.25f, 0.16f), 0.2f, Textures.WoodPlanks(planks: 6));
    public Material Metal { get; } = Lit("Metal", new Color(0.5f, 0.52f, 0.55f), 0.55f, Textures.Noise(0.12f), metallic: 0.8f);
    public Material RustyMetal { get; } = Lit("Rusty Metal", new Color(0.45f, 0.3f, 0.22f), 0.3f, Textures.Noise(0.25f), metallic: 0.5f);
    public Material Concrete { get; } = Lit("Concrete", new Color(0.38f, 0.38f, 0.37f), 0.1f, Textures.Noise(0.1f));
    public Material Plaster { get; } = Lit("Plaster", new Color(0.55f, 0.52f, 0.47f), 0.1f, Textures.Noise(0.06f));
    // Moonlight comes through the weave: closed curtains glow a faint dark red instead of turning black.
    public Material Curtain { get; } = Glowing(Lit("Curtain Cloth", new Color(0.42f, 0.08f, 0.08f), 0.05f, Textures.Weave()), new Color(0.12f, 0.026f, 0.038f));
    public Material Binding { get; } = Lit("Book Binding", new Color(0.42f, 0.08f, 0.08f), 0.05f, Textures.Weave());
    public Material Cloth { get; } = Lit("Cloth", new Color(0.2f, 0.22f, 0.26f), 0.05f, Textures.Weave());
    public Material Plastic { get; } = Lit("Plastic", new Color(0.12f, 0.12f, 0.13f), 0.5f);
    public Material Glass { get; } = Lit("Glass", new Color(0.55f, 0.65f, 0.75f, 0.22f), 0.9f).MakeTransparent();
    public Material Screen { get; } = Unlit("Screen", new Color(0.05f, 0.08f, 0.06f));
    public Material Black { get; } = Unlit("Black", new Color(0.01f, 0.01f, 0.01f));
    public Material WarningPaint { get; } = Emissive("Radioactive Paint", new Color(0.75f, 0.7f, 0.1f), new Color(0.35f, 0.45f, 0.05f));
    public Material Glow { get; } = Emissive("Green Glow", new Color(0.2f, 0.9f, 0.3f), new Color(0.3f, 1.2f, 0.4f));
    public Material LampGlow { get; } = Emissive("Lamp Glow", new Color(1f, 0.85f, 0.6f), new Color(1.6f, 1.3f, 0.8f));
    public Material RedGlow { get; } = Emissive("Red Glow", new Color(1f, 0.1f, 0.05f), new Color(1.8f, 0.15f, 0.05f));

    // Creatures.
    public Material WolfFur { get; } = Lit("Wolf Fur", new Color(0.3f, 0.28f, 0.26f), 0.15f, Textures.Fur());
    public Material WolfMetal { get; } = Lit("Wolf Endoskeleton", new Color(0.35f, 0.33f, 0.3f), 0.6f, metallic: 0.9f);
    public Material EagleFeathers { get; } = Lit("Eagle Feathers", new Color(0.36f, 0.24f, 0.14f), 0.2f, Textures.Fur());
    public Material EagleWhite { get; } = Lit("Eagle Head", new Color(0.85f, 0.82f, 0.75f), 0.2f);
    public Material Beak { get; } = Lit("Beak", new Color(0.85f, 0.6f, 0.1f), 0.4f);
    public Material KingRobe { get; } = Lit("King Robe", new Color(0.25f, 0.05f, 0.2f), 0.1f, Textures.Weave());
    public Material Gold { get; } = Lit("Gold", new Color(0.85f, 0.65f, 0.2f), 0.7f, metallic: 1f);
    public Material Bone { get; } = Lit("Bone", new Color(0.78f, 0.74f, 0.64f), 0.3f);
    public Material Eye { get; } = Emissive("Creature Eye", new Color(1f, 0.2f, 0.1f), new Color(2.5f, 0.3f, 0.1f));

    static Material Lit(string name, Color color, float smoothness, Texture? texture = null, float metallic = 0f)
    {
        var m = new Material(Material.Lit, name) { Color = color, Smoothness = smoothness, Metallic = metallic };
        if (texture != null) m.MainTexture = texture;
        return m;
    }

    static Material Unlit(string name, Color color) => new(Material.Unlit, name) { Color = color };

    static Material Emissive(string name, Color color, Color emission) => Glowing(new Material(Material.Lit, name) { Color = color }, emission);

    static Material Glowing(Material m, Color emission)
    {
        m.SetColor(Material.EmissionColorProperty, emission);
        m.EnableKeyword(Material.EmissionKeyword);
        return m;
    }
}
