using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>Light that comes in from the sky (through a skylight, a window): it dims and returns with the sky's brightness.</summary>
public sealed class SkyGlow : Behaviour
{
    Light? lamp;
    Material? sky;
    float fullIntensity, fullBrightness;

    protected override void Start()
    {
        lamp = GetComponent<Light>();
        sky = World.GetSystem<RenderWorld>().SkyMaterial;
        if (lamp == null || sky == null) return;
        fullIntensity = lamp.Intensity;
        fullBrightness = Brightness(sky);
    }

    protected override void LateUpdate()
    {
        if (lamp == null || sky == null || fullBrightness <= 0f) return;
        lamp.Intensity = fullIntensity * MathUtil.Clamp(Brightness(sky) / fullBrightness, 0f, 1.5f);
    }

    /// <summary>How bright the sky is overall: the mean of its two colours' channels (the top weighs more, it is what a skylight shows).</summary>
    static float Brightness(Material sky)
    {
        var top = sky.GetColor(SkyboxFlicker.TopProperty);
        var bottom = sky.GetColor(SkyboxFlicker.BottomProperty);
        return (2f * (top.R + top.G + top.B) + bottom.R + bottom.G + bottom.B) / 9f;
    }
}
