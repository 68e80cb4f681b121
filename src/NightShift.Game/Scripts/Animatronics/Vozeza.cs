using System.Collections;
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// Vozeza the wolf. Four phases: 1 patrols from point to point, 2 watches from a vantage point,
/// 3 waits under the attic trapdoor (which he opens), 4 runs at the player. Phase changes are random,
/// grow likelier through the night and scramble the security monitor. In phase 4 he kills a player
/// he reaches in the open and gives up on one who stays hidden for 5 seconds. A flash stuns him for
/// 5 seconds, at most once every 10 seconds, and makes him faster.
/// </summary>
public sealed class Vozeza : Behaviour, IFlashable
{
    const string KillerLabel = "Vozeza (WOLFY-TC45)";
    const string JumpscareState = "Armature|Jumpscare";
    const float TurnSpeed = 5f;
    const float TurnEndDegrees = 0.1f;
    const float StunSeconds = 5f;
    const float HidingGiveUpSeconds = 5f;
    const float EntranceSeconds = 5f;

    // ---- shared creature fields ----
    public LevelManager? levelManager;
    public AchievementHandler? achievementHandler;
    public ParticleEffect? electricityFlashedEffect;
    public SceneObject? jumpscareObject;
    public AudioSource? audioSource;
    public AudioClip? jumpscareClip;
    public AudioClip? flashClip;
    public AudioMixerGroup? jumpscareGroup;
    public string deathMessage =
        "You were killed by Vozeza. Hide under a desk or in a closed closet to survive. Flash Vozeza to stun him for 5 seconds, " +
        "but wait another 10 seconds to flash him again. Track Vozeza's movements using the cameras and be cautious during phase transitions.";
    public bool jumpscareTriggered;

    /// <summary>Platform time of the last accepted flash.</summary>
    public float lastFlashTime = -5f;
    public PostProcessVolume? postProcessVolume;
    public ColorAdjustments? colorAdjustments;
    public Vignette? vignette;
    public ChromaticAberration? chromaticAberration;
    public FilmGrain? filmGrain;
    public MotionBlur? motionBlur;
    public Animator? animator;

    // ---- phases and patrol ----
    public SceneObject[] phase1Points = [];
    public SceneObject? phase2Point;
    public SceneObject? phase3Point;
    public SceneObject? phase4Point;
    public float minPauseTime = 5f;
    public float maxPauseTime = 20f;
    public float phase2WaitTimeMin = 10f;
    public float phase2WaitTimeMax = 15f;
    public float phase3WaitTimeMin = 10f;
    public float phase3WaitTimeMax = 15f;
    public AudioClip? phase3Clip;
    public AudioClip? phase4Clip;
    public SecurityCameraManager? securityCameraManager;
    public TrapdoorController? trapdoorController;

    /// <summary>Whether Vozeza believes he opened the trapdoor (the trapdoor may have dropped a toggle).</summary>
    public bool isTrapdoorOpen;
    public NavMeshAgent? agent;
    public int currentPhase = 1;
    public int currentPointIndex;
    public bool phase4Started;

    // ---- chase, flash, stun and hiding ----
    public SceneObject? player;
    public float jumpscareDistance = 1.75f;
    public List<Collider> hidingZones = new();
    public AudioClip? angerClip;
    public float flashCooldown = 10f;
    public bool isStunned;

    Routine? phaseManagementRoutine;
    Routine? hidingTimerRoutine;
    PostEffects effects = PostEffects.None;

    public int CurrentPhase => currentPhase;

    protected override void Start()
    {
        effects = PostEffects.Find(World, postProcessVolume);
        (postProcessVolume, colorAdjustments, filmGrain, chromaticAberration, vignette, motionBlur) = effects;

        agent = GetComponent<NavMeshAgent>();
        if (agent != null)
        {
            SetAgentPace(0.5f, 8f, 120f);
            agent.AutoBraking = false;
            agent.StoppingDistance = 0.1f;
            // Vozeza turns himself (before and after each walk, and towards the player in the chase);
            // the agent's own steering would fight those turns, so it only steers during patrol walks.
            agent.UpdateRotation = false;
        }

        if (agent == null) Log.Error($"Vozeza on '{Name}': no NavMeshAgent on the object; he stays where he is.");
        else if (phase1Points == null || phase1Points.Length == 0) Log.Error($"Vozeza on '{Name}': no patrol points set; he stays where he is.");
        else phaseManagementRoutine = StartRoutine(PhaseManagement());

        electricityFlashedEffect?.Stop();

        levelManager = FindFirst<LevelManager>();
        achievementHandler = FindFirst<AchievementHandler>();
        if (levelManager == null) Log.Warning($"Vozeza on '{Name}': no LevelManager in the scene; he never leaves his patrol.");
        if (player == null) Log.Warning($"Vozeza on '{Name}': no player set; he cannot chase or kill.");
    }

    protected override void FixedUpdate()
    {
        if (agent == null || animator == null) return;
        float v = agent.Velocity.Length();
        animator.SetFloat("Speed", v);
        animator.SetBool("isRunning", v > 3f);
        animator.SetBool("isWalking", v > 0.1f && v <= 3f);
    }

    void SetAgentPace(float speed, float acceleration, float angularSpeed)
    {
        agent!.Speed = speed;
        agent.Acceleration = acceleration;
        agent.AngularSpeed = angularSpeed;
    }

    // ---- phase machine ----

    IEnumerator PhaseManagement()
    {
        while (true)
        {
            switch (currentPhase)
            {
                case 1: yield return Phase1Routine(); break;
                case 2: yield return Phase2Routine(); break;
                case 3: yield return Phase3Routine(); break;
                case 4: yield return Phase4Routine(); break;
                default:
                    Log.Error($"Vozeza on '{Name}': unknown phase {currentPhase}; back to the patrol.");
                    currentPhase = 1;
                    break;
            }
            // After a kill nothing is left to manage (the level manager normally stops this first).
            if (jumpscareTriggered) yield break;
        }
    }

    IEnumerator Phase1Routine()
    {
        if (isTrapdoorOpen)
        {
            ToggleTrapdoor();
            isTrapdoorOpen = false;
        }
        while (currentPhase == 1)
        {
            if (currentPointIndex < 0 || currentPointIndex >= phase1Points.Length)
            {
                Log.Warning($"Vozeza on '{Name}': patrol index {currentPointIndex} is outside the {phase1Points.Length} patrol points; starting again from the first.");
                currentPointIndex = 0;
            }
            var point = phase1Points[currentPointIndex];
            if (point != null)
            {
                Vector3 target = point.Transform.Position;
                yield return RotateTowards(target);
                agent!.SetDestination(target);
                agent.UpdateRotation = true;
                while (agent.PathPending || agent.RemainingDistance > agent.StoppingDistance) yield return null;
                agent.UpdateRotation = false;
                yield return RotateTowardsDirection(point.Transform.Forward);
            }
            else Log.Warning($"Vozeza on '{Name}': patrol point {currentPointIndex} is not set; pausing where he stands.");

            yield return new WaitForSeconds(Random.Range(minPauseTime, maxPauseTime));
            currentPointIndex = (currentPointIndex + 1) % phase1Points.Length;

            if (levelManager != null && AnimatronicCommon.IsInActivationWindow(levelManager.currentTime)
                && AnimatronicCommon.Roll(Random, AnimatronicCommon.GetActivationProbability(levelManager)))
            {
                currentPhase = 2;
                ScrambleCameras();
            }
            yield return null;
        }
    }

    IEnumerator Phase2Routine()
    {
        if (phase2Point != null)
        {
            yield return RotateTowards(phase2Point.Transform.Position);
            agent!.Warp(phase2Point.Transform.Position);
            yield return RotateTowardsDirection(phase2Point.Transform.Forward);
        }
        else Log.Warning($"Vozeza on '{Name}': no phase2Point set; watching from where he stands.");

        yield return new WaitForSeconds(Random.Range(phase2WaitTimeMin, phase2WaitTimeMax));
        // One chance in three to fall back to the patrol.
        currentPhase = Random.Range(0, 3) == 0 ? 1 : 3;
        ScrambleCameras();
    }

    IEnumerator Phase3Routine()
    {
        if (audioSource != null && phase3Clip != null) audioSource.PlayOneShot(phase3Clip);
        if (phase3Point != null) agent!.Warp(phase3Point.Transform.Position);
        else Log.Warning($"Vozeza on '{Name}': no phase3Point set; waiting where he stands.");
        if (!isTrapdoorOpen)
        {
            ToggleTrapdoor();
            isTrapdoorOpen = true;
        }
        yield return new WaitForSeconds(Random.Range(phase3WaitTimeMin, phase3WaitTimeMax));
        currentPhase = 4;
        ScrambleCameras();
    }

    IEnumerator Phase4Routine()
    {
        if (jumpscareTriggered) yield break;
        agent!.UpdateRotation = false;
        if (!phase4Started)
        {
            if (phase4Point != null)
            {
                yield return RotateTowardsDirection(phase4Point.Transform.Forward);
                agent.Warp(phase4Point.Transform.Position);
            }
            else Log.Warning($"Vozeza on '{Name}': no phase4Point set; attacking from where he stands.");
            SetAgentPace(6f, 20f, 720f);
            if (audioSource != null && phase4Clip != null) audioSource.PlayOneShot(phase4Clip);
            yield return new WaitForSeconds(EntranceSeconds);
            phase4Started = true;
            // This timer is not the chase loop's: its handle is not kept.
            if (IsPlayerInHidingZone()) StartRoutine(HidingZoneTimer());
        }
        else if (IsPlayerInHidingZone()) StartRoutine(HidingZoneTimer());

        // The chase: run to where the player was when the destination was set.
        while (true)
        {
            if (isStunned) { yield return null; continue; }
            if (player == null) { yield return null; continue; }

            if (IsPlayerInHidingZone())
            {
                hidingTimerRoutine ??= StartRoutine(HidingZoneTimer());
                agent.IsStopped = true;
                agent.ResetPath();
                yield return null;
                continue;
            }

            if (hidingTimerRoutine != null)
            {
                StopRoutine(hidingTimerRoutine);
                hidingTimerRoutine = null;
            }
            agent.IsStopped = false;
            agent.SetDestination(player.Transform.Position);
            RotateTowardsPlayer();

            while (agent.PathPending || agent.RemainingDistance > agent.StoppingDistance)
            {
                RotateTowardsPlayer();
                yield return null;
            }

            if (Vector3.Distance(Transform.Position, player.Transform.Position) <= jumpscareDistance)
            {
                // A hidden player refuses the kill; the phase management then restarts this routine.
                TriggerJumpscare();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Gives up on a player who stayed hidden for the whole wait: back to the patrol from its first point.</summary>
    IEnumerator HidingZoneTimer()
    {
        yield return new WaitForSeconds(HidingGiveUpSeconds);
        if (!IsPlayerInHidingZone()) yield break;

        if (audioSource != null && angerClip != null) audioSource.PlayOneShot(angerClip);
        currentPhase = 1;
        if (agent != null)
        {
            var first = phase1Points.Length > 0 ? phase1Points[0] : null;
            if (first != null) agent.Warp(first.Transform.Position);
            SetAgentPace(0.5f, 8f, 120f);
            agent.IsStopped = false;
        }
        currentPointIndex = 0;
        phase4Started = false;
        // Stop first, so the old phase-4 routine cannot run on in phase 1; the monitor is not scrambled.
        StopRoutine(phaseManagementRoutine);
        phaseManagementRoutine = StartRoutine(PhaseManagement());
    }

    void ScrambleCameras()
    {
        if (securityCameraManager != null) securityCameraManager.ScrambleCameras();
    }

    void ToggleTrapdoor()
    {
        if (trapdoorController != null) trapdoorController.ToggleTrapdoor();
        else Log.Warning($"Vozeza on '{Name}': no trapdoorController set.");
    }

    // ---- turning ----

    /// <summary>Turns on the spot to face a position.</summary>
    IEnumerator RotateTowards(Vector3 target) =>
        TurnTo(MathUtil.Normalized(target - Transform.Position));

    /// <summary>Turns on the spot to face along a direction.</summary>
    IEnumerator RotateTowardsDirection(Vector3 direction) => TurnTo(direction);

    /// <summary>Eases towards the aim every frame and stops within 0.1 degree of it, without a final snap.</summary>
    IEnumerator TurnTo(Vector3 d)
    {
        if (d.LengthSquared() < 1e-10f) yield break;
        var flat = new Vector3(d.X, 0f, d.Z);
        // Straight up or down gives no heading to turn to.
        if (flat.LengthSquared() < 1e-10f) yield break;
        Quaternion aim = MathUtil.LookRotation(flat, Vector3.UnitY);
        while (AngleBetween(Transform.Rotation, aim) > TurnEndDegrees)
        {
            Transform.Rotation = MathUtil.Slerp(Transform.Rotation, aim, Time.DeltaTime * TurnSpeed);
            yield return null;
        }
    }

    /// <summary>
    /// Degrees between two rotations, measured on the relative rotation so that it stays exact near
    /// zero (the arccos of the dot product cannot tell angles below about 0.16 degree from zero).
    /// </summary>
    static float AngleBetween(Quaternion a, Quaternion b)
    {
        var r = Quaternion.Conjugate(a) * b;
        double v = Math.Sqrt((double)r.X * r.X + (double)r.Y * r.Y + (double)r.Z * r.Z);
        return (float)(2.0 * Math.Atan2(v, Math.Abs((double)r.W)) * (180.0 / Math.PI));
    }

    /// <summary>One step of facing the player during the chase.</summary>
    void RotateTowardsPlayer()
    {
        if (isStunned || player == null) return;
        Vector3 d = MathUtil.Normalized(player.Transform.Position - Transform.Position);
        if (d == Vector3.Zero) return;
        var flat = new Vector3(d.X, 0f, d.Z);
        if (flat.LengthSquared() < 1e-10f) return;
        Transform.Rotation = MathUtil.Slerp(Transform.Rotation, MathUtil.LookRotation(flat, Vector3.UnitY), Time.DeltaTime * TurnSpeed);
    }

    // ---- hiding ----

    bool IsPlayerInHidingZone()
    {
        if (player == null || hidingZones == null) return false;
        Vector3 p = player.Transform.Position;
        foreach (var zone in hidingZones)
        {
            // A switched-off zone has no extent, as in the editor.
            if (zone == null || !zone.IsActiveAndEnabled) continue;
            if (!zone.Bounds.Contains(p)) continue;
            if (currentPhase == 4)
            {
                if (zone.Name == "UnderDesk") achievementHandler?.UnlockAchievement("Under Desk Hider");
                else if (zone.Name == "BehindDesk") achievementHandler?.UnlockAchievement("Behind Desk Hider");
            }
            return true;
        }
        return false;
    }

    // ---- flash and stun ----

    public void Flash()
    {
        float now = Time.RealtimeSinceStartup;
        if (now - lastFlashTime < flashCooldown)
        {
            achievementHandler?.UnlockAchievement("Impatient Flasher");
            return;
        }
        electricityFlashedEffect?.Play();
        lastFlashTime = now;
        if (agent != null) agent.Speed += 1f;
        StartRoutine(StunForSeconds(StunSeconds));
        animator?.SetTrigger("Flashed");
        // His growl on a flash layers over whatever he is already saying.
        if (audioSource != null && flashClip != null) audioSource.PlayOneShot(flashClip);
        AnimatronicCommon.RecordFlash(levelManager, achievementHandler, AnimatronicCommon.Flashed.Vozeza);
    }

    IEnumerator StunForSeconds(float seconds)
    {
        isStunned = true;
        if (agent != null) agent.IsStopped = true;
        yield return new WaitForSeconds(seconds);
        if (agent != null) agent.IsStopped = false;
        isStunned = false;
    }

    // ---- the kill ----

    void TriggerJumpscare()
    {
        if (jumpscareTriggered || IsPlayerInHidingZone()) return;
        jumpscareTriggered = true;

        if (agent == null || !agent.Warp(AnimatronicCommon.JumpscarePoint))
        {
            if (agent != null) Log.Warning($"Vozeza on '{Name}': the jumpscare point is off the navigation mesh; placing him there directly.");
            Transform.Position = AnimatronicCommon.JumpscarePoint;
        }
        Transform.Rotation = Quaternion.Identity;
        AnimatronicCommon.RunKill(this, levelManager, new AnimatronicCommon.Kill
        {
            Label = KillerLabel, DeathMessage = deathMessage, CloseUp = jumpscareObject,
            Source = audioSource, Scream = jumpscareClip, ScreamIn2D = true, ScreamGroup = jumpscareGroup,
            Effects = effects, Animator = animator, ScreamState = JumpscareState,
        });
    }
}
