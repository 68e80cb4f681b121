using System.Collections;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The Ruzu za Zore, who climbs from under the attic late in the night. From his activation hour the
/// level clock lets him roll once per clock minute; once active he climbs one pose every
/// <see cref="phaseDuration"/> seconds and kills after the last. His first climb in a level is
/// announced by the ventilation sound, at whose end the grille has opened. A flash sends him back.
/// </summary>
public sealed class AnimatronicUnderAttic : Behaviour, IFlashable
{
    const string Label = "Ruzu za Zore (KING-TC48)";
    const float RetreatCooldown = 15f;
    const float FlashReturnDelay = 2f;
    const float GrilleDelay = 15f;
    const float DeathDelay = 4f;

    /// <summary>Element p is the pose of phase p; element 0 is the hidden pose.</summary>
    public SceneObject[] phasePositions = [];
    public float phaseDuration = 10f;
    /// <summary>The point of his body (his base) that is placed on the poses.</summary>
    public SceneObject? bottomTransform;
    public AudioClip? ventilationSound;
    public AudioSource? ventilationAudioSource;
    public VentilationController? ventilationController;
    public int activationHour = 5;

    public int currentPhase;
    public bool isActive;
    public float phaseTimer;
    public float lastFlashTime = -15f;
    public bool ventilationSoundPlayed;

    public AudioSource? audioSource;
    public AudioClip? flashSound;
    public AudioClip? jumpscareSound;
    public ParticleEffect? electricityFlashedEffect;
    public SceneObject? jumpscareObject;
    public string deathMessage = "You were killed by the Ruzu za Zore. When you hear him, go up the ladder and flash him before he comes down.";
    public bool jumpscareTriggered;

    public LevelManager? levelManager;
    public AchievementHandler? achievementHandler;

    protected override void Start()
    {
        SetPhase(0);
        electricityFlashedEffect?.Stop();
        levelManager = FindFirst<LevelManager>();
        achievementHandler = FindFirst<AchievementHandler>();
        if (levelManager == null) Log.Error("[AnimatronicUnderAttic] No LevelManager in the scene: the King never activates.");
    }

    /// <summary>Called by the level clock at every clock step with the whole clock minute.</summary>
    public void CheckActivation(int currentSeconds)
    {
        int m = currentSeconds;
        if (m < activationHour * 60 || m < 30 || m > 360 || isActive) return;
        if (Time.RealtimeSinceStartup - lastFlashTime < RetreatCooldown) return;
        if (levelManager == null) return;

        float draw = Random.Value;
        if (draw >= GetActivationProbability()) return;

        Log.Info("[AnimatronicUnderAttic] Activated");
        isActive = true;
        SetPhase(1);
    }

    float GetActivationProbability()
    {
        float p = AnimatronicCommon.GetActivationProbability(levelManager!);
        Log.Info("[AnimatronicUnderAttic] Elapsed Time: " + NumberText.Default(levelManager!.currentTime)
            + ", Activation Probability: " + NumberText.Default(p));
        return p;
    }

    void SetPhase(int phase)
    {
        currentPhase = phase;

        if (phasePositions != null && phase >= 0 && phase < phasePositions.Length && phasePositions[phase] != null)
        {
            var pose = phasePositions[phase].Transform;
            // His base, not his origin, lands on the pose.
            var basePoint = bottomTransform != null ? bottomTransform.Transform.Position : Transform.Position;
            Transform.Position = Transform.Position - basePoint + pose.Position;
            Transform.Rotation = pose.Rotation;
        }
        else Log.Warning($"[AnimatronicUnderAttic] No pose for phase {phase}; the King stays where he is.");

        if (phase == 1 && !ventilationSoundPlayed && ventilationSound != null && ventilationAudioSource != null)
        {
            ventilationAudioSource.Clip = ventilationSound;
            ventilationAudioSource.Play();
            ventilationSoundPlayed = true;
            if (ventilationController != null) StartRoutine(GrilleTimer(ventilationSound.Length));
        }
    }

    /// <summary>Opens the grille so that it finishes opening when the announcement ends.</summary>
    IEnumerator GrilleTimer(float announcementLength)
    {
        yield return new WaitForSeconds(GrilleDelay);
        ventilationController?.OpenVentilation(announcementLength - GrilleDelay);
    }

    protected override void FixedUpdate()
    {
        if (!isActive) return;
        phaseTimer += Time.DeltaTime;
        bool announcing = ventilationAudioSource != null && ventilationAudioSource.IsPlaying;
        if (phaseTimer >= phaseDuration && !announcing)
        {
            AdvancePhase();
            phaseTimer = 0f;
        }
    }

    void AdvancePhase()
    {
        if (phasePositions != null && currentPhase < phasePositions.Length - 1) SetPhase(currentPhase + 1);
        else TriggerJumpscare();
    }

    public void Flash()
    {
        if (!isActive) return;
        isActive = false;
        jumpscareTriggered = false;
        lastFlashTime = Time.RealtimeSinceStartup;
        phaseTimer = 0f;

        AnimatronicCommon.PlayFlash(electricityFlashedEffect, audioSource, flashSound);
        AnimatronicCommon.RecordFlash(levelManager, achievementHandler, AnimatronicCommon.Flashed.King);

        var geiger = FindFirst<GeigerCounter>();
        if (geiger != null && geiger.IsRadiationDetected()) achievementHandler?.UnlockAchievement("Radiation Detector");

        // He keeps his pose until then; no animation.
        StartRoutine(AnimatronicCommon.After(FlashReturnDelay, () => SetPhase(0)));
    }

    void TriggerJumpscare()
    {
        if (jumpscareTriggered) return;
        jumpscareTriggered = true;

        // He screams from where he is, with his source's own settings, and needs no effects.
        AnimatronicCommon.RunKill(this, levelManager, new AnimatronicCommon.Kill
        {
            Label = Label, DeathMessage = deathMessage, CloseUp = jumpscareObject,
            Source = audioSource, Scream = jumpscareSound, DeathDelay = DeathDelay,
        });
    }
}
