/*
 * Runs the night as a set of routines that share this class's fields. Start gathers the scene's
 * objects and, with useClock on, starts ClockRoutine, which redraws the face each tick and at
 * 05:00 starts GarbledText and InsanityTransition. The win goes through CompleteLevel, which
 * starts the delayed save and menu load beside the blinking face. isInsanityHour decides what
 * UpdateClockText draws and keeps GarbledText looping, while levelCompleted keeps CompleteLevel
 * from running twice. StopAllCoroutinesAndAnimatronics ends these routines, a win still waiting to
 * save included.
 */
using System.Collections;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The level run: the night clock from 11 PM to the time limit (one game minute per second), its
/// face, the insanity hour from 05:00, the King's per-minute activation roll, the win (music,
/// creatures stopped, blinking face, progress saved, back to the menu) and the creature registry
/// that a killing creature uses to stop everything.
/// </summary>
public sealed class LevelManager : Behaviour
{
    
    const string Alphabet = "XLadeiuwtrpq08*?";

    public bool useClock = true;
    /// <summary>
    /// Game minutes since midnight, on the same scale as currentTime. ClockRoutine compares the two
    /// with !=, so this must be a value the clock lands on: a whole number from 0 to 1439. The
    /// default 360 is 06:00, reached after 60 + 360 = 420 ticks.
    /// </summary>
    public float timeLimit = 360f;

    /// <summary>Game minutes since midnight; 1380 when the clock starts.</summary>
    public float currentTime;

    public TextLabel? clockText;
    public SceneObject? congratulationsPanel;
    public AudioSource? audioSource;
    public AudioClip? ambianceClip;
    public AudioClip? victoryClip;
    public PostProcessVolume? postProcessVolume;

    public ColorAdjustments? colorAdjustments;
    public FilmGrain? filmGrain;
    public ChromaticAberration? chromaticAberration;
    public Vignette? vignette;
    public MotionBlur? motionBlur;

    public bool vozezaFlashed;
    public bool aegisFlashed;
    public bool animatronicUnderAtticFlashed;
    public bool levelCompleted;
    public List<Component> animatronics = new();
    public AchievementHandler? achievementHandler;
    public bool isInsanityHour;

    public char[] periodChars = Alphabet.ToCharArray();
    /// <summary>
    /// Fills the two places before the colon, where the hour stands; displaySecondsChars fills the
    /// two minute places after it.
    /// </summary>
    public char[] displayMinutesChars = Alphabet.ToCharArray();
    public char[] displaySecondsChars = Alphabet.ToCharArray();

    Routine? clockRoutine, garbledRoutine, insanityRoutine, congratulationsRoutine, blinkRoutine;
    static readonly WaitForSeconds OneSecond = new(1f);
    static readonly WaitForSeconds GarbleStep = new(0.05f);
    static readonly WaitForSeconds HalfSecond = new(0.5f);

    protected override void Start()
    {
        achievementHandler = FindFirst<AchievementHandler>();
        // Without the handler Start ends here, so the clock, creature list, ambience and effects
        // below are not set up.
        if (achievementHandler == null)
        {
            Log.Error("AchievementHandler not found in the scene.");
            return;
        }
        Log.Info("AchievementHandler found in the scene.");

        if (Scenes.ActiveScene.Name == SceneIndex.AtticName) achievementHandler.UnlockAchievement("Attic Entrance");

        if (useClock)
        {
            currentTime = 1380f;
            // The routine waits a second before it first reads animatronics, so the list may be
            // filled after this.
            clockRoutine = StartRoutine(ClockRoutine());
        }

        animatronics = new List<Component>();
        foreach (var creature in World.FindAllWithTag("Animatronic"))
        {
            // One component stands for the whole creature: it alone is later stopped, disabled and
            // tested for being the King.
            var component = creature.FirstGameComponent();
            if (component != null) animatronics.Add(component);
        }

        if (audioSource != null && ambianceClip != null)
        {
            audioSource.Clip = ambianceClip;
            audioSource.Loop = true;
            audioSource.PlayOnAwake = true;
            audioSource.Play();
        }

        // Without a volume the effect fields keep what they had, and InsanityTransition skips
        // those that are null.
        if (postProcessVolume != null)
            (_, colorAdjustments, filmGrain, chromaticAberration, vignette, motionBlur) = PostEffects.Of(postProcessVolume);
    }

    /// <summary>
    /// The clock's reading, not the time since the start: 1380 at the first moment, and it drops
    /// from 1439 to 0 at midnight.
    /// </summary>
    public float GetElapsedTime() => currentTime;

    /// <summary>
    /// The same reading in whole game minutes; one of them lasts a real second.
    /// </summary>
    public int GetCurrentSeconds() => (int)MathF.Floor(currentTime);

    /// <summary>Moves the clock to 00:30 (shown as 12:30AM); it keeps running from there.</summary>
    public void SetTimeToMidnight()
    {
        // A whole number, so the one-minute steps still meet timeLimit exactly.
        currentTime = 30f;
        UpdateClockText();
    }

    public void DisableInsanityHour()
    {
        // GarbledText ends at its next check of this flag. The clock runs on, and the screen
        // effects stay as they are.
        isInsanityHour = false;
        UpdateClockText();
    }

    public void ApplyInsanityEffects()
    {
        // A fade still running would write the same effects as the new one, so it is stopped
        // first; the new fade starts from the values reached.
        StopRoutine(insanityRoutine);
        insanityRoutine = StartRoutine(InsanityTransition());
    }

    /// <summary>Stops every routine of the level run and every registered creature, and disables the creatures.</summary>
    public void StopAllCoroutinesAndAnimatronics()
    {
        StopAllRoutines();
        StopCreatures();
    }

    void StopCreatures()
    {
        foreach (var creature in animatronics)
        {
            // A creature may have been destroyed since Start listed it.
            if (!creature.Exists()) continue;
            creature.StopAllRoutines();
            creature.Enabled = false;
        }
    }

    public void UpdateClockText()
    {
        if (clockText == null) return;
        if (isInsanityHour)
        {
            Span<char> face =
            [
                Pick(displayMinutesChars), Pick(displayMinutesChars), ':',
                Pick(displaySecondsChars), Pick(displaySecondsChars),
                Pick(periodChars), Pick(periodChars),
            ];
            clockText.Text = new string(face);
            return;
        }
        // 1380 gives 23 % 12 = 11 and minute 0, so 11:00PM; 30 gives hour 0, shown as 12, so
        // 12:30AM.
        int clock = (int)MathF.Floor(currentTime);
        int hour = clock / 60 % 12;
        if (hour == 0) hour = 12;
        int minute = clock % 60;
        string suffix = currentTime < 720f ? "AM" : "PM";
        clockText.Text = NumberText.Format("{0:00}:{1:00}{2}", hour, minute, suffix);
    }

    /// <summary>
    /// An empty alphabet gives a blank, so the face keeps its seven characters.
    /// </summary>
    char Pick(char[] alphabet) => alphabet.Length == 0 ? ' ' : alphabet[Random.Range(0, alphabet.Length)];

    IEnumerator ClockRoutine()
    {
        bool insanityBegun = false;
        garbledRoutine = null;
        while (currentTime != timeLimit)
        {
            yield return OneSecond;
            currentTime += 1f;
            if (currentTime >= 1440f) currentTime = 0f;
            UpdateClockText();

            int minutes = (int)MathF.Floor(currentTime);
            foreach (var creature in animatronics)
                if (creature is AnimatronicUnderAttic king) king.CheckActivation(minutes);
            // A kill inside that call stops this routine; nothing of the night may follow it.
            if (clockRoutine is { WasStopped: true }) yield break;

            // One-minute steps hit this window once a pass; the flag keeps a clock set back to
            // 00:30 from starting the hour again.
            if (currentTime >= 300f && currentTime < 301f && !insanityBegun)
            {
                insanityBegun = true;
                isInsanityHour = true;
                ApplyInsanityEffects();
                garbledRoutine = StartRoutine(GarbledText());
            }
        }

        if (!levelCompleted)
        {
            // Cleared before the redraw, so the face that blinks shows the real time and not
            // random characters.
            isInsanityHour = false;
            UpdateClockText();
            StopRoutine(garbledRoutine);
            CompleteLevel();
        }
        // Reached only when the loop ran to timeLimit; a kill that stops the routine earlier earns
        // nothing.
        if (insanityBegun) achievementHandler?.UnlockAchievement("Insanity Hour");
    }

    IEnumerator GarbledText()
    {
        while (isInsanityHour)
        {
            UpdateClockText();
            yield return GarbleStep;
        }
    }

    IEnumerator InsanityTransition()
    {
        var targetFilter = new Color(0.82f, 0.28f, 0.28f, 1f);
        const float grainTarget = 0.5f, aberrationTarget = 1f, vignetteTarget = 0.4f, blurTarget = 0.4f;
        // The fade starts from the level's own look, read once. Grain starting at 0 stands at 0.25
        // after one second, half way to 0.5.
        Color startFilter = colorAdjustments?.ColorFilter ?? Color.White;
        float startGrain = filmGrain?.Intensity ?? 0f;
        float startAberration = chromaticAberration?.Intensity ?? 0f;
        float startVignette = vignette?.Intensity ?? 0f;
        float startBlur = motionBlur?.Intensity ?? 0f;

        float elapsed = 0f;
        while (elapsed < 2f)
        {
            elapsed += Time.DeltaTime;
            // Clamped, so a long last frame cannot carry the effects past their targets.
            float t = MathUtil.Clamp01(elapsed / 2f);
            if (colorAdjustments != null) colorAdjustments.ColorFilter = startFilter + (targetFilter - startFilter) * t;
            if (filmGrain != null) { filmGrain.Intensity = startGrain + (grainTarget - startGrain) * t; filmGrain.Active = true; }
            if (chromaticAberration != null) { chromaticAberration.Intensity = startAberration + (aberrationTarget - startAberration) * t; chromaticAberration.Active = true; }
            if (vignette != null) { vignette.Intensity = startVignette + (vignetteTarget - startVignette) * t; vignette.Active = true; }
            if (motionBlur != null) { motionBlur.Intensity = startBlur + (blurTarget - startBlur) * t; motionBlur.Active = true; }
            yield return null;
        }
        if (colorAdjustments != null) colorAdjustments.ColorFilter = targetFilter;
        if (filmGrain != null) filmGrain.Intensity = grainTarget;
        if (chromaticAberration != null) chromaticAberration.Intensity = aberrationTarget;
        if (vignette != null) vignette.Intensity = vignetteTarget;
        if (motionBlur != null) motionBlur.Intensity = blurTarget;
    }

    /// <summary>
    /// Wins the level: victory music, creatures stopped, the clock face blinking, and 5 seconds later the
    /// progress saved and the menu loaded. The night clock calls it at the time limit; a level without the
    /// clock (the tutorial) calls it at its own end. A second call does nothing.
    /// </summary>
    public void CompleteLevel()
    {
        if (levelCompleted) return;
        // Set before anything starts, so a repeated call cannot start a second save and menu load.
        levelCompleted = true;
        congratulationsPanel?.SetActive(true);
        congratulationsRoutine = StartRoutine(Congratulations());
        if (audioSource != null && victoryClip != null)
        {
            audioSource.Clip = victoryClip;
            audioSource.Loop = true;
            audioSource.Play();
        }
        // Stops the creatures alone: StopAllCoroutinesAndAnimatronics would also end the
        // Congratulations routine just started, and nothing would be saved.
        StopCreatures();
        blinkRoutine = StartRoutine(BlinkClock());
    }

    IEnumerator BlinkClock()
    {
        if (clockText == null) yield break;
        Color original = clockText.Color;
        // Six rounds of one second outlast the 5 seconds Congratulations waits, so the face is
        // still blinking when the menu is called for.
        for (int i = 0; i < 6; i++)
        {
            clockText.Color = new Color(0f, 1f, 0f, 1f);
            yield return HalfSecond;
            clockText.Color = original;
            yield return HalfSecond;
        }
    }

    IEnumerator Congratulations()
    {
        yield return new WaitForSeconds(5f);
        // Saved before the scene change is asked for, since this routine belongs to the level
        // being left.
        SaveProgress();
        if (Scenes.ActiveScene.Name == SceneIndex.AtticName) achievementHandler?.UnlockAchievement("Attic Survivor");
        SceneTransitionManager.GoTo(World, SceneIndex.MainMenu);
    }

    /// <summary>Records the won level and unlocks the next one.</summary>
    public void SaveProgress()
    {
        // The scene's build index is the level number: index 3 writes Level3Completed and
        // Level4Unlocked. LevelExit calls this directly, because its win stops the routines and
        // skips Congratulations.
        int n = Scenes.ActiveScene.BuildIndex;
        Prefs.SetInt("Level" + n + "Completed", 1);
        Prefs.SetInt("Level" + (n + 1) + "Unlocked", 1);
        Prefs.Flush();
    }
}
