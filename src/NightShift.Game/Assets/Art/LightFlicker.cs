using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>An old bulb: steady most of the time, with short irregular dips.</summary>
public sealed class LightFlicker : Behaviour
{
    public float dipChancePerSecond = 0.25f;
    public float dipDepth = 0.7f;

    Light? lightSource;
    float baseIntensity, dipLeft;

    // Its own random source: a flickering bulb must not change the draws that decide the night.
    readonly GameRandom flicker = new(0x5EED_B01B);

    protected override void Start()
    {
        lightSource = GetComponent<Light>();
        if (lightSource != null) baseIntensity = lightSource.Intensity;
    }

    protected override void Update()
    {
        if (lightSource == null) return;
        float dt = Time.DeltaTime;
        if (dipLeft > 0f) dipLeft -= dt;
        else if (flicker.Value < dipChancePerSecond * dt) dipLeft = flicker.Range(0.04f, 0.25f);
        lightSource.Intensity = dipLeft > 0f ? baseIntensity * (1f - dipDepth * flicker.Range(0.5f, 1f)) : baseIntensity;
    }
}
