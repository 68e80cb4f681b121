/*
 * Creates the whole set of materials when a Palette is constructed, since each property is filled
 * by its initializer, and hands out the same instances from then on. Four small helpers do the
 * building: Lit and Unlit make a surface, Emissive makes a plain lit one that shines, and Glowing
 * adds the shine to a material that already exists. Because the instances are shared, changing one
 * at run time changes everything drawn with it; an object that must dim or recolour alone needs
 * its own material.
 */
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
    /// <summary>
    /// Same colour and weave as the curtain but without its emission, so things bound in this cloth
    /// do not glow in the dark.
    /// </summary>
    public Material Binding { get; } = Lit("Book Binding", new Color(0.42f, 0.08f, 0.08f), 0.05f, Textures.Weave());
    public Material Cloth { get; } = Lit("Cloth", new Color(0.2f, 0.22f, 0.26f), 0.05f, Textures.Weave());
    public Material Plastic { get; } = Lit("Plastic", new Color(0.12f, 0.12f, 0.13f), 0.5f);
    /// <summary>
    /// The colour's alpha of 0.22 lets most of what is behind show through; it goes together with
    /// MakeTransparent, whose returned material is the one kept.
    /// </summary>
    public Material Glass { get; } = Lit("Glass", new Color(0.55f, 0.65f, 0.75f, 0.22f), 0.9f).MakeTransparent();
    /// <summary>
    /// Unlit, so it keeps this near-black green whatever lamps shine on it.
    /// </summary>
    public Material Screen { get; } = Unlit("Screen", new Color(0.05f, 0.08f, 0.06f));
    public Material Black { get; } = Unlit("Black", new Color(0.01f, 0.01f, 0.01f));
    public Material WarningPaint { get; } = Emissive("Radioactive Paint", new Color(0.75f, 0.7f, 0.1f), new Color(0.35f, 0.45f, 0.05f));
    public Material Glow { get; } = Emissive("Green Glow", new Color(0.2f, 0.9f, 0.3f), new Color(0.3f, 1.2f, 0.4f));
    public Material LampGlow { get; } = Emissive("Lamp Glow", new Color(1f, 0.85f, 0.6f), new Color(1.6f, 1.3f, 0.8f));
    public Material RedGlow { get; } = Emissive("Red Glow", new Color(1f, 0.1f, 0.05f), new Color(1.8f, 0.15f, 0.05f));

    // Creatures: their sculpted coverings carry their colours in the mesh; the materials give the surface.
    public Material CreatureFur { get; } = Lit("Creature Fur", new Color(1f, 1f, 1f), 0.12f, Textures.FurStrands());
    public Material CreatureMetal { get; } = Lit("Creature Endoskeleton", new Color(1f, 1f, 1f), 0.62f, Textures.Rust(), metallic: 0.9f);
    public Material Ivory { get; } = Lit("Ivory", new Color(1f, 1f, 1f), 0.5f, Textures.Cracked());
    public Material Feathers { get; } = Lit("Feathers", new Color(1f, 1f, 1f), 0.15f, Textures.Feathers());
    public Material Horn { get; } = Lit("Beak And Scales", new Color(1f, 1f, 1f), 0.45f, Textures.Scales());
    public Material Velvet { get; } = Lit("Robe Velvet", new Color(1f, 1f, 1f), 0.08f, Textures.Velvet());
    public Material Porcelain { get; } = Lit("Porcelain", new Color(1f, 1f, 1f), 0.55f, Textures.Cracked());
    /// <summary>
    /// Unlike the white coverings above, this one brings its own hue: on a full metal the base
    /// colour tints the reflections, which is what makes it look golden.
    /// </summary>
    public Material Gold { get; } = Lit("Gold", new Color(1f, 0.8f, 0.36f), 0.85f, Textures.Noise(0.15f), metallic: 1f);
    /// <summary>
    /// Emission above 1 in red is more than a white surface gives back under full light, so the eye
    /// stands out in a dark room.
    /// </summary>
    public Material Eye { get; } = Emissive("Creature Eye", new Color(1f, 0.35f, 0.08f), new Color(2.6f, 0.42f, 0.05f));
    public Material EagleEye { get; } = Emissive("Eagle Eye", new Color(1f, 0.8f, 0.2f), new Color(2.8f, 1.9f, 0.3f));
    public Material KingEye { get; } = Emissive("King Eye", new Color(0.5f, 1f, 0.6f), new Color(0.5f, 1.9f, 0.7f));
    public Material Bone { get; } = Lit("Bone", new Color(0.78f, 0.74f, 0.64f), 0.3f);
    public Material Jewel { get; } = Emissive("Jewel", new Color(1f, 0.15f, 0.12f), new Color(1.2f, 0.08f, 0.05f));

    /// <summary>
    /// With no texture given, the material's main texture is left as it was created and the surface
    /// shows the flat colour. Metallic defaults to 0, which suits wood, cloth and stone.
    /// </summary>
    static Material Lit(string name, Color color, float smoothness, Texture? texture = null, float metallic = 0f)
    {
        var m = new Material(Material.Lit, name) { Color = color, Smoothness = smoothness, Metallic = metallic };
        if (texture != null) m.MainTexture = texture;
        return m;
    }

    static Material Unlit(string name, Color color) => new(Material.Unlit, name) { Color = color };

    /// <summary>
    /// Sets neither smoothness nor metallic, so these keep the defaults of a new lit material.
    /// </summary>
    static Material Emissive(string name, Color color, Color emission) => Glowing(new Material(Material.Lit, name) { Color = color }, emission);

    /// <summary>
    /// Changes the material it is given and returns that same one, so it can wrap Lit inside an
    /// initializer, as Curtain does.
    /// </summary>
    static Material Glowing(Material m, Color emission)
    {
        m.SetColor(Material.EmissionColorProperty, emission);
        // The keyword switches emission on and the colour above says how much, so the two calls
        // belong together.
        m.EnableKeyword(Material.EmissionKeyword);
        return m;
    }
}
