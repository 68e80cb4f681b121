/*
 * Turns the distances to the listed sources into one dose each frame and drives the click sound,
 * the screen text and the lamp from it. The trigger reaches OnActivate, which flips
 * isGeigerCounterOn; UpdateGeigerCounterState then brings the parts into line, and Update does
 * nothing while the flag is off. Start applies the initial state and must store the lamp's own
 * colour before the first Update, because Update paints over it. The screen fields remember the
 * last text shown, and each switch marks them stale.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The hand-held radiation counter. Switched with the trigger while held; while on it sums the dose of
/// the listed sources inside its radius (inverse square, weighted by type), clicks at that rate, shows
/// distance, dose and clicks on its screen and blinks its lamp, which turns red above the critical dose.
/// </summary>
public sealed class GeigerCounter : Behaviour
{
    public enum RadiationType { Alpha = 0, Beta = 1, Gamma = 2 }

    /// <summary>One radioactive source of the scene.</summary>
    public sealed class ReactiveObject
    {
        public SceneObject? obj;

        /// <summary>µSv/h at 1 m before the type weight.</summary>
        public float radiationRate;
        /// <summary>
        /// Selects the factor from Weight that scales this source's rate.
        /// </summary>
        public RadiationType radiationType;
    }

    const string ScreenPath = "GeigerCounter/Ecran";
    const string LampPath = "GeigerCounter/Voyant";
    const string DetectedFormat = "Distance: {0:F2} m\nRadiation Rate: {1:F2} µSv/h\nClick Rate: {2:F2} CPM";
    const string BackgroundFormat = "Background Radiation: {0:F2} µSv/h";
    static readonly Color CriticalColor = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// Entries that are null or whose object is gone may stay in the list; each loop over the
    /// distances skips them.
    /// </summary>
    public List<ReactiveObject> reactiveObjects = new();
    public float detectionRadius = 10f;
    public AudioSource? geigerSound;
    public TextLabel? geigerText;
    /// <summary>
    /// Clicks per second, recomputed each frame as the sum of the weighted source doses; the screen
    /// shows it times 60.
    /// </summary>
    public float clickRate;
    /// <summary>
    /// Earliest game time for the next click. Switching off does not reset it, so an interval still
    /// pending carries over.
    /// </summary>
    public float nextClickTime;
    /// <summary>
    /// Compared with the full dose, background included; the lamp turns red only strictly above it.
    /// </summary>
    public float criticalThreshold = 100f;
    public float maxClickRate = 3000f;
    /// <summary>
    /// Added to the total dose but not to clickRate, so with no source in range the counter stays
    /// silent.
    /// </summary>
    public float backgroundRadiationRate = 0.1f;
    public XRGrabInteractable? grabInteractable;
    public bool isGeigerCounterOn;
    public Color originalVoyantColor;
    public AchievementHandler? achievementHandler;

    /// <summary>
    /// Kept so that OnDestroy removes the same delegate that Start added.
    /// </summary>
    Action<InteractionEventArgs>? activateHandler;
    Transform? screenPart, lampPart;

    // What the screen shows now, so a steady reading is not formatted again every frame.
    bool screenValid, screenDetected;
    float screenDistance, screenTotal, screenClickRate, screenBackground;

    /// <summary>True when any source lies within the detection radius (inclusive), whether the counter is on or not.</summary>
    public bool IsRadiationDetected()
    {
        Vector3 here = Transform.Position;
        foreach (var source in reactiveObjects)
        {
            if (source == null || !source.obj.Exists()) continue;
            if (Vector3.Distance(here, source.obj!.Transform.Position) <= detectionRadius) return true;
        }
        return false;
    }

    /// <summary>Scales every source's rate (cumulative); for event bindings of the scene.</summary>
    public void Calibrate(float newRadiationRate)
    {
        // The argument is a factor, not a new rate: two calls with 2 leave four times the rate,
        // and after a 0 no later call brings it back.
        foreach (var source in reactiveObjects)
            if (source != null) source.radiationRate *= newRadiationRate;
    }

    protected override void Start()
    {
        grabInteractable = GetComponent<XRGrabInteractable>();
        // An assigned sound is kept, unlike grabInteractable, which is always taken from this
        // object.
        if (geigerSound == null) geigerSound = GetComponent<AudioSource>();

        if (grabInteractable != null)
        {
            activateHandler = OnActivate;
            grabInteractable.Activated.AddListener(activateHandler);
        }
        else
        {
            Log.Warning($"GeigerCounter on '{SceneObject.Name}' has no grab interactable; it cannot be switched by hand.");
        }

        // Reported once here by index; the entries are not removed.
        for (int i = 0; i < reactiveObjects.Count; i++)
            if (reactiveObjects[i] == null || !reactiveObjects[i].obj.Exists())
                Log.Warning($"GeigerCounter on '{SceneObject.Name}': radioactive source {i} has no object and is ignored.");

        UpdateGeigerCounterState();

        var lamp = LampMaterial();
        if (lamp != null)
        {
            // Read before Update first writes lamp.Color, or a critical red could be stored as the
            // normal colour.
            originalVoyantColor = lamp.Color;
            lamp.SetColor(Material.EmissionColorProperty, originalVoyantColor * 0f);
        }

        achievementHandler = FindFirst<AchievementHandler>();
    }

    protected override void OnDestroy()
    {
        // The interactable may already be destroyed by now, hence the check before its event is
        // touched.
        if (grabInteractable.Exists() && activateHandler != null) grabInteractable!.Activated.RemoveListener(activateHandler);
    }

    void OnActivate(InteractionEventArgs args)
    {
        // A trigger event counts only while the counter is held.
        if (grabInteractable == null || !grabInteractable.IsSelected) return;
        isGeigerCounterOn = !isGeigerCounterOn;
        UpdateGeigerCounterState();
    }

    void UpdateGeigerCounterState()
    {
        if (geigerText != null) geigerText.SceneObject.SetActive(isGeigerCounterOn);
        if (!isGeigerCounterOn && geigerSound != null) geigerSound.Stop();
        // Forces the next ShowReading to write its text even if the numbers have not changed.
        screenValid = false;

        var screen = ScreenMaterial();
        if (screen != null)
        {
            if (isGeigerCounterOn)
            {
                screen.EnableKeyword(Material.EmissionKeyword);
                screen.SetColor(Material.EmissionColorProperty, screen.Color * 0.5f);
            }
            else
            {
                screen.DisableKeyword(Material.EmissionKeyword);
            }
        }

        var lamp = LampMaterial();
        if (lamp != null)
        {
            if (isGeigerCounterOn)
            {
                lamp.EnableKeyword(Material.EmissionKeyword);
                lamp.SetColor(Material.EmissionColorProperty, lamp.Color);
            }
            else
            {
                lamp.DisableKeyword(Material.EmissionKeyword);
            }
        }
    }

    protected override void Update()
    {
        if (!isGeigerCounterOn) return;

        clickRate = 0f;
        float total = backgroundRadiationRate;
        float closest = float.MaxValue;
        bool detected = false;

        Vector3 here = Transform.Position;
        foreach (var source in reactiveObjects)
        {
            if (source == null || !source.obj.Exists()) continue;
            float d = Vector3.Distance(here, source.obj!.Transform.Position);
            // Only sources strictly inside count here: at a radius of 10, one at exactly 10 m adds
            // nothing, though IsRadiationDetected reports it.
            if (d >= detectionRadius) continue;
            // A gamma source of rate 20 at 2 m gives 1/4 * 20 * 1 = 5; an alpha source of the same
            // rate gives 0.5.
            float term = 1f / (d * d) * source.radiationRate * Weight(source.radiationType);
            clickRate += term;
            total += term;
            detected = true;
            if (d < closest) closest = d;
        }

        float now = Time.Time;
        // Evenly spaced at the current rate; a rising rate only shows after the pending interval.
        if (clickRate > 0f && now >= nextClickTime)
        {
            geigerSound?.Play();
            // A rate of 5 puts the next click 0.2 s after this one. The rate test above also keeps
            // this division away from zero.
            nextClickTime = now + 1f / clickRate;
        }

        if (geigerText != null) ShowReading(detected, closest, total, clickRate * 60f);

        var lamp = LampMaterial();
        if (lamp == null) return;

        Color color;
        if (total > criticalThreshold)
        {
            color = CriticalColor;
            // Called again on every frame above the threshold, not just on crossing it.
            achievementHandler?.UnlockAchievement("Critical Radiation");
        }
        else
        {
            color = originalVoyantColor;
        }
        lamp.Color = color;

        // Lit for the first half of every click period, counted from game time 0; steadily lit at rate 0.
        float r = clickRate;
        // At 5 clicks per second the period is 0.2 s and the lamp is lit while the remainder is
        // below 0.1. At rate 0 both divisions give infinity, so the remainder is the time itself
        // and the test holds. The phase ignores nextClickTime, so blink and click need not
        // coincide.
        if (now % (1f / r) < 0.5f / r)
        {
            lamp.EnableKeyword(Material.EmissionKeyword);
            lamp.SetColor(Material.EmissionColorProperty, color);
        }
        else
        {
            lamp.DisableKeyword(Material.EmissionKeyword);
        }
    }

    /// <summary>
    /// The caller has checked that geigerText is set. Each branch compares only the values its own
    /// text contains.
    /// </summary>
    void ShowReading(bool detected, float closest, float total, float clicksPerMinute)
    {
        if (detected)
        {
            // The comparison is exact, so any change in distance or dose rewrites the text, even
            // one too small to show in two decimals.
            if (screenValid && screenDetected && screenDistance == closest && screenTotal == total && screenClickRate == clicksPerMinute) return;
            geigerText!.Text = NumberText.Format(DetectedFormat, closest, total, clicksPerMinute);
            screenDistance = closest;
            screenTotal = total;
            screenClickRate = clicksPerMinute;
        }
        else
        {
            if (screenValid && !screenDetected && screenBackground == backgroundRadiationRate) return;
            geigerText!.Text = NumberText.Format(BackgroundFormat, backgroundRadiationRate);
            screenBackground = backgroundRadiationRate;
        }
        // Recorded for both branches, so a change between reading and background always fails the
        // checks above and rewrites the text.
        screenDetected = detected;
        screenValid = true;
    }

    /// <summary>
    /// Gamma falls to the default, as does any value outside the enum.
    /// </summary>
    static float Weight(RadiationType type) => type switch
    {
        RadiationType.Alpha => 0.1f,
        RadiationType.Beta => 0.5f,
        _ => 1f,
    };

    Material? ScreenMaterial() => PartMaterial(ScreenPath, ref screenPart);
    Material? LampMaterial() => PartMaterial(LampPath, ref lampPart);

    // The parts are looked up by path once and kept while they live.
    Material? PartMaterial(string path, ref Transform? part)
    {
        // A failed lookup leaves the part null, so the path is searched again at the next call and
        // a part added later is still found.
        if (part == null || part.SceneObject.IsDestroyed) part = Transform.Find(path);
        // Yields null when the part, its renderer or the material is missing, and the callers then
        // skip that effect.
        return part?.SceneObject.GetComponent<Renderer>()?.Material;
    }
}
