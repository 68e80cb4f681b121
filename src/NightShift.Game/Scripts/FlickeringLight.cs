using System.Collections;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// A faulty lamp that flickers on its own, for ever: bursts of a brightness curve and a colour
/// gradient, sometimes after a dark pause. It sits on the object of its light.
/// </summary>
public sealed class FlickeringLight : Behaviour
{
    // Light settings
    public Color lightColor = Color.White;
    public float minIntensity = 0.5f;
    public float maxIntensity = 2f;
    /// <summary>The colour over the course of one burst.</summary>
    public Gradient colorVariation = new((0f, Color.White), (1f, Color.White));

    // Flickering settings
    public float minFlickerDuration = 0.1f;
    public float maxFlickerDuration = 0.5f;
    /// <summary>The brightness shape of one burst, read over 0..1 and clamped to 0..1.</summary>
    public Curve intensityCurve = Curve.Linear(0f, 0f, 1f, 1f);

    // Pause settings
    public float minPauseDuration = 0.5f;
    public float maxPauseDuration = 2f;
    public float pauseProbability = 0.1f;

    public Light? flickeringLight;

    GameRandom? draws;

    protected override void Start()
    {
        flickeringLight = GetComponent<Light>();
        if (flickeringLight == null)
        {
            Log.Warning($"FlickeringLight on '{Name}' has no light on its object; nothing flickers.");
            return;
        }
        flickeringLight.Color = lightColor;
        draws = OwnRandom.For(this, 0xF11C_4E21);
        StartRoutine(FlickerLight());
    }

    /// <summary>The brightness at a point of the curve: the curve's value is held within 0..1.</summary>
    public float IntensityAt(float t) =>
        minIntensity + (maxIntensity - minIntensity) * MathUtil.Clamp01(intensityCurve.Evaluate(t));

    IEnumerator FlickerLight()
    {
        var light = flickeringLight!;
        var random = draws!;
        while (true)
        {
            bool waited = false;
            if (random.Value < pauseProbability)
            {
                light.Intensity = 0f;
                yield return new WaitForSeconds(random.Range(minPauseDuration, maxPauseDuration));
                waited = true;
            }
            float duration = random.Range(minFlickerDuration, maxFlickerDuration);
            float elapsed = 0f;
            while (elapsed < duration)
            {
                elapsed += Time.DeltaTime;
                float t = elapsed / duration;
                light.Intensity = IntensityAt(t);
                light.Color = colorVariation.Evaluate(t);
                yield return null;
                waited = true;
            }
            // A lamp tuned to zero-length bursts and no pauses would otherwise spin within one frame.
            if (!waited) yield return null;
        }
    }
}
