/*
 * Runs a small state machine on routines. A loop started in Start rolls about once a second; a
 * successful roll picks a window and enters phase 1 through SetPhase, which moves him and starts
 * the timer that leads to the next phase or to TriggerJumpscare. Update runs beside this and, in
 * phase 2, starts or cancels the curtain count that ends in Retreat. Flash and Retreat both clear
 * isActive and stamp lastFlashTime, which together hold back the next roll. Phase changes go
 * through SetPhase, so that phaseRoutine holds no more than one pending timer.
 */
using System.Collections;
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// Revad the eagle. Once active he takes the poses of one window (far, at the window, inside) and
/// kills after <see cref="scareTime"/> inside. Curtains kept closed for 3 unbroken seconds while he
/// is at the window, or a flash at any time while he is active, send him back to his hidden pose;
/// either way he cannot come back for 15 seconds.
/// </summary>
public sealed class Revad : Behaviour, IFlashable
{
    const string Label = "Revad (EAGLE-TC47)";
    const string ScreamerState = "Armature|Screamer";
    const string MissingAnimatorError = "[Revad] Animator is missing: Revad has no animation controller.";
    const float RetreatCooldown = 15f;
    const float CurtainTimeToRetreat = 3f;
    /// <summary>
    /// Has to stay below RetreatCooldown: a later SetPhase(0) could hit a new visit and leave him
    /// active in phase 0, where no timer runs.
    /// </summary>
    const float FlashReturnDelay = 2f;

    public SceneObject? phase0Position;
    /// <summary>
    /// Element p - 1 is the pose of phase p, and the length also decides after which phase he kills
    /// (see PhaseRoutine).
    /// </summary>
    public SceneObject[] phasePositionsWindow1 = [];
    public SceneObject[] phasePositionsWindow2 = [];
    /// <summary>
    /// Bounds in seconds of the random stay, drawn anew for phase 1 and again for phase 2.
    /// </summary>
    public float minAppearTime = 10f;
    public float maxAppearTime = 30f;
    public float scareTime = 10f;
    /// <summary>
    /// Indexed by the phase itself, unlike the poses: phase 1 plays element 1, and element 0 is not
    /// played.
    /// </summary>
    public AudioClip?[] activationSounds = [];
    public AudioClip? retreatSound;
    public CurtainController? curtainControllerWindow1;
    public CurtainController? curtainControllerWindow2;
    public AudioSource? audioSourceWindow1;
    public AudioSource? audioSourceWindow2;

    public bool isActive;
    public int currentPhase;
    public SceneObject[]? currentPhasePositions;
    public CurtainController? currentCurtainController;
    /// <summary>Platform time of the last flash or retreat.</summary>
    public float lastFlashTime = -15f;

    public Animator? animator;
    public AudioSource? audioSource;
    public AudioClip? flashSound;
    public AudioClip? jumpscareSound;
    public AudioMixerGroup? jumpscareGroup;
    public ParticleEffect? electricityFlashedEffect;
    public SceneObject? jumpscareObject;
    public string deathMessage = "You were killed by Revad. When he is close to the window, keep the curtains closed for a few seconds to make him go away. If he enters the attic, quickly flash him.";
    public bool jumpscareTriggered;

    public PostProcessVolume? postProcessVolume;
    public ColorAdjustments? colorAdjustments;
    public Vignette? vignette;
    public ChromaticAberration? chromaticAberration;
    public FilmGrain? filmGrain;
    public MotionBlur? motionBlur;

    public LevelManager? levelManager;
    public AchievementHandler? achievementHandler;

    /// <summary>0 while he visits window 1, 1 for window 2.</summary>
    int currentWindow;
    /// <summary>
    /// Handle of the pending phase timer, null when none is waiting.
    /// </summary>
    Routine? phaseRoutine;
    Routine? curtainCheckRoutine;
    PostEffects effects = PostEffects.None;
    static readonly WaitForSeconds OneSecond = new(1f);

    protected override void Start()
    {
        effects = PostEffects.Find(World, postProcessVolume);
        (postProcessVolume, colorAdjustments, filmGrain, chromaticAberration, vignette, motionBlur) = effects;

        if (animator == null) Log.Error(MissingAnimatorError);
        SetPhase(0);
        electricityFlashedEffect?.Stop();
        levelManager = FindFirst<LevelManager>();
        achievementHandler = FindFirst<AchievementHandler>();
        if (levelManager == null) Log.Error("[Revad] No LevelManager in the scene: Revad never activates.");
        if (curtainControllerWindow1 == null || curtainControllerWindow2 == null)
            Log.Warning("[Revad] A window has no curtains: at that window only a flash drives him away.");
        StartRoutine(CheckActivationRoutine());
    }

    IEnumerator CheckActivationRoutine()
    {
        while (true)
        {
            // The wait comes first so that the continue below still passes through it; without
            // that, a missing level manager would spin this loop forever within one frame.
            yield return OneSecond;
            if (levelManager == null) continue;
            int m = (int)MathF.Floor(levelManager.currentTime);
            if (AnimatronicCommon.IsInActivationWindow(m)) CheckActivation(m);
        }
    }

    void CheckActivation(int currentMinutes)
    {
        if (isActive || levelManager == null) return;
        // After a flash at 100 s the first roll can come at 115 s. The starting value of -15 lets
        // him roll from time 0, as 0 - (-15) is not below 15.
        if (Time.RealtimeSinceStartup - lastFlashTime < RetreatCooldown) return;
        if (!AnimatronicCommon.Roll(Random, AnimatronicCommon.GetActivationProbability(levelManager))) return;

        isActive = true;
        currentWindow = Random.Range(0, 2);
        // Poses and curtains must be chosen before SetPhase(1), which reads the poses at once.
        currentPhasePositions = currentWindow == 0 ? phasePositionsWindow1 : phasePositionsWindow2;
        currentCurtainController = currentWindow == 0 ? curtainControllerWindow1 : curtainControllerWindow2;
        SetPhase(1);
    }

    /// <summary>
    /// Enters a phase: pose, sound, then timer. A missing pose only leaves him where he is; the
    /// phase still counts and its timer still runs.
    /// </summary>
    void SetPhase(int phase)
    {
        currentPhase = phase;

        SceneObject? pose = null;
        if (phase == 0) pose = phase0Position;
        else if (currentPhasePositions != null && phase - 1 < currentPhasePositions.Length) pose = currentPhasePositions[phase - 1];
        if (pose != null) Transform.SetPositionAndRotation(pose.Transform.Position, pose.Transform.Rotation);
        else Log.Warning($"[Revad] No pose for phase {phase}; Revad stays where he is.");

        if (audioSource != null && activationSounds != null && phase >= 1 && phase < activationSounds.Length)
            Play(audioSource, activationSounds[phase]);

        // Drops the old timer before a new one starts, or both would advance him. Phase 0 starts
        // none, so he rests there until the next activation.
        StopRoutine(phaseRoutine);
        phaseRoutine = null;
        if (phase == 3)
        {
            animator?.SetTrigger("Phase3");
            phaseRoutine = StartRoutine(Phase3Routine());
        }
        else if (phase != 0)
        {
            phaseRoutine = StartRoutine(PhaseRoutine());
        }
    }

    IEnumerator PhaseRoutine()
    {
        yield return new WaitForSeconds(Random.Range(minAppearTime, maxAppearTime));
        // This routine is ending; the next phase must not stop it from inside its own step.
        phaseRoutine = null;
        // With three poses he goes from 1 to 2 to 3, and phase 3 has its own timer. With only two,
        // 2 < 2 fails and he kills straight from the window; with none, he kills after phase 1.
        if (currentPhasePositions != null && currentPhase < currentPhasePositions.Length) SetPhase(currentPhase + 1);
        else TriggerJumpscare();
    }

    IEnumerator Phase3Routine()
    {
        yield return new WaitForSeconds(scareTime);
        phaseRoutine = null;
        TriggerJumpscare();
    }

    protected override void Update()
    {
        // Curtains count only in phase 2, so closing them earlier gains no time towards the
        // retreat.
        bool watched = currentPhase == 2 && currentCurtainController != null && currentCurtainController.CurtainsAreClosed;
        if (watched)
        {
            curtainCheckRoutine ??= StartRoutine(CheckCurtainsClosed());
        }
        else if (curtainCheckRoutine != null)
        {
            StopRoutine(curtainCheckRoutine);
            curtainCheckRoutine = null;
        }
    }

    /// <summary>The curtains must stay closed without a break: any open command ends the count.</summary>
    IEnumerator CheckCurtainsClosed()
    {
        float closedTime = 0f;
        while (true)
        {
            // Tested before this frame's time is added: at 0.5 s a frame, six steps reach 3.0 and
            // the seventh sends him away.
            if (closedTime >= CurtainTimeToRetreat)
            {
                Retreat();
                yield break;
            }
            if (currentCurtainController == null || !currentCurtainController.CurtainsAreClosed) yield break;
            closedTime += Time.DeltaTime;
            yield return null;
        }
    }

    void Retreat()
    {
        isActive = false;
        lastFlashTime = Time.RealtimeSinceStartup;
        var source = currentWindow == 0 ? audioSourceWindow1 : audioSourceWindow2;
        if (source != null && retreatSound != null) Play(source, retreatSound);
        // The count itself is calling, so its handle is dropped here and Update has nothing left
        // to stop.
        curtainCheckRoutine = null;
        // Also cancels the phase 2 timer, which would otherwise bring him inside.
        SetPhase(0);
    }

    public void Flash()
    {
        if (!isActive) return;
        isActive = false;
        jumpscareTriggered = false;
        lastFlashTime = Time.RealtimeSinceStartup;

        if (animator != null)
        {
            animator.SetTrigger("Flash");
            Log.Info("[Revad] Flash Triggered");
        }
        else Log.Error(MissingAnimatorError);

        AnimatronicCommon.PlayFlash(electricityFlashedEffect, audioSource, flashSound);
        AnimatronicCommon.RecordFlash(levelManager, achievementHandler, AnimatronicCommon.Flashed.Revad);

        // He keeps his phase until the delayed SetPhase(0), so the timer must end now; one with a
        // second left would still advance him or kill.
        StopRoutine(phaseRoutine);
        phaseRoutine = null;
        StartRoutine(AnimatronicCommon.After(FlashReturnDelay, () => SetPhase(0)));
    }

    void TriggerJumpscare()
    {
        if (jumpscareTriggered) return;
        jumpscareTriggered = true;

        // He is moved before the shared kill sequence starts, whatever pose he killed from.
        Transform.SetPositionAndRotation(AnimatronicCommon.JumpscarePoint, Quaternion.Identity);
        AnimatronicCommon.RunKill(this, levelManager, new AnimatronicCommon.Kill
        {
            Label = Label, DeathMessage = deathMessage, CloseUp = jumpscareObject,
            Source = audioSource, Scream = jumpscareSound, ScreamIn2D = true, ScreamGroup = jumpscareGroup,
            Effects = effects, Animator = animator, ScreamState = ScreamerState,
        });
    }

    /// <summary>
    /// Puts the clip on the source in place of the one it held; a null clip leaves the source
    /// untouched.
    /// </summary>
    static void Play(AudioSource source, AudioClip? clip)
    {
        if (clip == null) return;
        source.Clip = clip;
        source.Play();
    }
}
