/*
 * Describes how a surface is drawn: a shader name, blending and depth settings, and named values
 * kept in one dictionary per type plus a keyword set. Shortcuts such as Color and Smoothness have
 * no storage of their own; they go through the Get and Set methods to the same dictionaries. Those
 * setters, the keyword methods and MakeTransparent raise Version, while the plain auto-properties
 * leave it alone. MakeTransparent changes the material in place, so take a Copy first when others
 * share it.
 */
namespace NightShift.Host;

public enum SurfaceType { Opaque, Transparent }
public enum BlendMode { Alpha, Additive, Premultiply, Multiply }

/// <summary>
/// A material: a shader ("Lit" or "Unlit") and a bag of properties the renderer reads
/// (colours, floats, textures, keywords), with transparency settings and a render queue.
/// Well-known names: "_BaseColor", "_EmissionColor", "_BaseMap", keyword "_EMISSION".
/// </summary>
public sealed class Material : IAsset
{
    public const string Lit = "Lit";
    public const string Unlit = "Unlit";
    public const string BaseColorProperty = "_BaseColor";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string BaseMapProperty = "_BaseMap";
    public const string EmissionKeyword = "_EMISSION";

    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    /// <summary>
    /// Null is a legal value: after SetTexture(name, null) HasProperty is true, while GetTexture
    /// returns null just as for a missing name.
    /// </summary>
    readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    readonly HashSet<string> keywords = new(StringComparer.Ordinal);

    public Material(string shader = Lit, string name = "Material")
    {
        Shader = shader;
        Name = name;
        // Written straight into the dictionary, so a new material has both colours and still
        // starts at Version 0.
        colors[BaseColorProperty] = Color.White;
        colors[EmissionColorProperty] = Color.Black;
    }

    public string Name { get; set; }
    public string Shader { get; set; }
    public SurfaceType Surface { get; set; } = SurfaceType.Opaque;
    public BlendMode Blend { get; set; } = BlendMode.Alpha;
    public bool DepthWrite { get; set; } = true;
    public bool DoubleSided { get; set; }

    /// <summary>Draw order bucket: 2000 opaque, 3000 transparent (higher draws later).</summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>
    /// 0.3 is only the read fallback; HasProperty("_Smoothness") stays false until the setter
    /// stores a value.
    /// </summary>
    public float Smoothness { get => GetFloat("_Smoothness", 0.3f); set => SetFloat("_Smoothness", value); }
    public float Metallic { get => GetFloat("_Metallic", 0f); set => SetFloat("_Metallic", value); }

    /// <summary>Bumped on every change (renderers may cache by it).</summary>
    public int Version { get; private set; }

    public Color Color { get => GetColor(BaseColorProperty); set => SetColor(BaseColorProperty, value); }
    public Texture? MainTexture { get => GetTexture(BaseMapProperty); set => SetTexture(BaseMapProperty, value); }

    public bool HasProperty(string name) => colors.ContainsKey(name) || floats.ContainsKey(name) || textures.ContainsKey(name);

    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.Black;
    public void SetColor(string name, Color c) { colors[name] = c; Version++; }
    public float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out var f) ? f : fallback;
    public void SetFloat(string name, float f) { floats[name] = f; Version++; }
    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;
    public void SetTexture(string name, Texture? t) { textures[name] = t; Version++; }

    /// <summary>
    /// Add returns false for a keyword already on, so Version moves only on a real change;
    /// SetColor, SetFloat and SetTexture bump it even for an equal value.
    /// </summary>
    public void EnableKeyword(string k) { if (keywords.Add(k)) Version++; }
    public void DisableKeyword(string k) { if (keywords.Remove(k)) Version++; }
    public bool IsKeywordEnabled(string k) => keywords.Contains(k);
    public IReadOnlyCollection<string> Keywords => keywords;

    public IReadOnlyDictionary<string, Color> Colors => colors;
    public IReadOnlyDictionary<string, float> Floats => floats;

    /// <summary>Makes the material see-through with alpha blending (queue 3000, no depth writes).</summary>
    public Material MakeTransparent(BlendMode blend = BlendMode.Alpha)
    {
        Surface = SurfaceType.Transparent;
        Blend = blend;
        DepthWrite = false;
        RenderQueue = 3000;
        // The assignments above do not count as changes by themselves, so this bump is what a
        // cache keyed on Version sees.
        Version++;
        return this;
    }

    /// <summary>An independent copy with the same properties.</summary>
    public Material Copy(string? name = null)
    {
        var m = new Material(Shader, name ?? Name)
        {
            Surface = Surface, Blend = Blend, DepthWrite = DepthWrite, RenderQueue = RenderQueue, DoubleSided = DoubleSided,
        };
        // Fills the dictionaries directly, so the copy stays at Version 0 whatever the source has
        // reached, and the source's values replace the constructor's white and black.
        foreach (var (k, v) in colors) m.colors[k] = v;
        foreach (var (k, v) in floats) m.floats[k] = v;
        // Copies the reference only, so both materials use the same Texture object.
        foreach (var (k, v) in textures) m.textures[k] = v;
        foreach (var k in keywords) m.keywords.Add(k);
        return m;
    }
}
