using System.Collections;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// Makes a set of facility lights stutter together while the level's flicker signal is up, and puts
/// them back to the brightness they had on the first frame when the back-to-normal signal comes. The
/// player's flashlight beam may be one of them: in its lit steps it gets what the flashlight reports.
/// The two signals are shared by every manager of the scene; whatever in a level should make the
/// lights fail (a creature close by, a power cut) raises them.
/// </summary>
public sealed class LightManager : Behaviour
{
    /// <summary>The two signals, one pair per world so that parallel worlds never hear each other.</summary>
    sealed class Signals
    {
        public Action? flicker, normal;
    }

    static Signals? SignalsOf(GameWorld? world)
    {
        if (world == null) return null;
        var s = world.GetClassRef<Signals>();
        if (s == null) world.SetClassRef(s = new Signals());
        return s;
    }

    /// <summary>Raised by <see cref="TriggerLightsFlicker"/>; every enabled manager starts flickering.</summary>
    public static event Action? OnLightsFlicker
    {
        add { var s = SignalsOf(GameWorld.CurrentOrNull); if (s != null) s.flicker += value; }
        remove { var s = SignalsOf(GameWorld.CurrentOrNull); if (s != null) s.flicker -= value; }
    }

    /// <summary>Raised by <see cref="TriggerLightsNormal"/>; every enabled manager steadies its lights.</summary>
    public static event Action? OnLightsNormal
    {
        add { var s = SignalsOf(GameWorld.CurrentOrNull); if (s != null) s.normal += value; }
        remove { var s = SignalsOf(GameWorld.CurrentOrNull); if (s != null) s.normal -= value; }
    }

    /// <summary>Makes every enabled manager of the current world flicker; nothing happens when none listens.</summary>
    public static void TriggerLightsFlicker() => GameWorld.CurrentOrNull?.GetClassRef<Signals>()?.flicker?.Invoke();

    /// <summary>Steadies every enabled manager of the current world; nothing happens when none listens.</summary>
    public static void TriggerLightsNormal() => GameWorld.CurrentOrNull?.GetClassRef<Signals>()?.normal?.Invoke();

    public List<Light> lightsToFlicker = new();
    public Flashlight? flashlight;
    public Routine? flickerCoroutine;
    public bool isFlickering;
    public Dictionary<Light, float> initialIntensities = new();
    public float minFlickerInterval = 0.05f;
    public float maxFlickerInterval = 0.2f;

    // The stutter is the lights' own business: it must not move the draws that decide the night.
    GameRandom? steps;
    readonly List<Routine> lightRoutines = new();

    protected override void OnEnable()
    {
        var s = SignalsOf(World);
        if (s == null) return;
        s.flicker += StartFlicker;
        s.normal += StopFlicker;
    }

    protected override void OnDisable()
    {
        var s = World.GetClassRef<Signals>();
        if (s == null) return;
        s.flicker -= StartFlicker;
        s.normal -= StopFlicker;
    }

    protected override void Start()
    {
        foreach (var light in lightsToFlicker)
            if (light != null) initialIntensities[light] = light.Intensity;
    }

    public void StartFlicker()
    {
        if (isFlickering) return;
        isFlickering = true;
        flickerCoroutine = StartRoutine(FlickerRoutine());
    }

    public void StopFlicker()
    {
        if (!isFlickering) return;
        isFlickering = false;
        // The per-light routines end by themselves at their next look at the flag.
        if (flickerCoroutine != null) StopRoutine(flickerCoroutine);
        NormalizeLights();
    }

    /// <summary>Puts every listed light back to its first-frame brightness; lights without a record keep theirs.</summary>
    public void NormalizeLights()
    {
        foreach (var light in lightsToFlicker)
            if (light != null && initialIntensities.TryGetValue(light, out float intensity)) light.Intensity = intensity;
    }

    public IEnumerator FlickerRoutine()
    {
        lightRoutines.Clear();
        foreach (var light in lightsToFlicker)
            if (light != null) lightRoutines.Add(StartRoutine(FlickerLightRoutine(light)));
        // Ends once the last light's routine has ended.
        for (int i = 0; i < lightRoutines.Count; i++) yield return lightRoutines[i];
    }

    public IEnumerator FlickerLightRoutine(Light light)
    {
        float startIntensity = light.Intensity;
        while (isFlickering)
        {
            light.Intensity = 0f;
            yield return new WaitForSeconds(Step());
            light.Intensity = flashlight != null && flashlight.spotlight == light ? flashlight.GetCurrentLightIntensity() : startIntensity;
            yield return new WaitForSeconds(Step());
        }
    }

    float Step()
    {
        steps ??= OwnRandom.For(this, 0x1157_F11C);
        return steps.Range(minFlickerInterval, maxFlickerInterval);
    }
}
