using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>
/// A red work lamp that comes on with the insanity hour. The hour's colour grade keeps little but
/// red, so the moonlit attic would go black; this throbbing red glow keeps the room readable and
/// makes the last hour look like an alarm.
/// </summary>
public sealed class InsanityGlow : Behaviour
{
    public float intensity = 2.6f;
    public float fadeSeconds = 2f;
    public float pulsesPerSecond = 0.7f;

    Light? lamp;
    LevelManager? level;
    float strength, clock;

    protected override void Start()
    {
        lamp = GetComponent<Light>();
        level = FindFirst<LevelManager>();
        if (lamp != null) lamp.Intensity = 0f;
    }

    protected override void Update()
    {
        if (lamp == null) return;
        float dt = Time.DeltaTime;
        bool on = level != null && level.isInsanityHour;
        strength = MathUtil.Clamp01(strength + (on ? dt : -dt) / MathF.Max(0.01f, fadeSeconds));
        clock += dt;
        float pulse = 0.8f + 0.2f * MathF.Sin(clock * pulsesPerSecond * 2f * MathF.PI);
        lamp.Intensity = intensity * strength * pulse;
    }
}
