using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>A lamp's glowing tube or bulb: it shines as bright and in the colour its light does, dark when the light is off.</summary>
public sealed class LampGlow : Behaviour
{
    public Light? lamp;
    public Material? glow;
    /// <summary>How strongly the tube glows, as a multiple of its light's colour, at full brightness.</summary>
    public float emissionScale = 1.8f;
    /// <summary>The light's brightness at which the glow is full.</summary>
    public float fullIntensity = 1f;

    Color shown = new(-1f, -1f, -1f);

    protected override void LateUpdate()
    {
        if (lamp == null || glow == null) return;
        float level = lamp.IsActiveAndEnabled && fullIntensity > 0f ? MathUtil.Clamp(lamp.Intensity / fullIntensity, 0f, 1.5f) : 0f;
        var emission = lamp.Color * (emissionScale * level);
        if (emission == shown) return;
        shown = emission;
        glow.SetColor(Material.EmissionColorProperty, emission with { A = 1f });
    }
}
