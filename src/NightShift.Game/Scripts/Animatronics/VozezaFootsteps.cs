using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// Vozeza's steps: a thud when a foot touches the ground and a leg sound, pitched by his speed,
/// when it lifts. Muffled through the occluded group while he patrols, clear from his third phase on.
/// </summary>
public sealed class VozezaFootsteps : Behaviour
{
    static readonly string[] PhaseLines = ["Current Phase 0", "Current Phase 1", "Current Phase 2", "Current Phase 3", "Current Phase 4"];

    public SceneObject? leftFoot;
    public SceneObject? rightFoot;
    public AudioSource? leftFootAudioSource;
    public AudioSource? rightFootAudioSource;
    public AudioClip? footstepClip;
    public AudioClip? LegSoundClip;
    public float raycastDistance = 0.15f;
    public float minPitch = 0.8f;
    public float maxPitch = 1.2f;
    public AudioMixerGroup? normalGroup;
    public AudioMixerGroup? occludedGroup;
    public bool leftFootOnGround;
    public bool rightFootOnGround;
    public NavMeshAgent? agent;
    public Vozeza? vozeza;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        vozeza = GetComponent<Vozeza>();
        if (vozeza == null) Log.Warning($"VozezaFootsteps on '{Name}': no Vozeza on the object; the steps keep their output group.");
        UpdateAudioMixerGroup();
    }

    protected override void FixedUpdate()
    {
        CheckFoot(leftFoot, leftFootAudioSource, ref leftFootOnGround);
        CheckFoot(rightFoot, rightFootAudioSource, ref rightFootOnGround);
        UpdateAudioMixerGroup();
    }

    void CheckFoot(SceneObject? foot, AudioSource? source, ref bool onGround)
    {
        if (foot == null) return;
        bool contact = Physics.Raycast(foot.Transform.Position, -System.Numerics.Vector3.UnitY, out _, raycastDistance);
        if (contact && !onGround)
        {
            onGround = true;
            if (source != null && footstepClip != null) source.PlayOneShot(footstepClip);
        }
        else if (!contact && onGround)
        {
            onGround = false;
            PlayLegSound(source);
        }
    }

    void PlayLegSound(AudioSource? source)
    {
        if (source == null || LegSoundClip == null) return;
        // A standing agent with no speed set counts as standstill rather than dividing by zero.
        float ratio = agent != null && agent.Speed > 0f ? agent.Velocity.Length() / agent.Speed : 0f;
        source.Clip = LegSoundClip;
        source.Pitch = minPitch + (maxPitch - minPitch) * MathUtil.Clamp01(ratio);
        source.Play();
    }

    /// <summary>Occluded while Vozeza patrols, normal from phase 3 on; phase 2 keeps what phase 1 chose.</summary>
    public void UpdateAudioMixerGroup()
    {
        if (!vozeza.Exists()) return;
        int phase = vozeza!.CurrentPhase;
        Log.Info(phase >= 0 && phase < PhaseLines.Length ? PhaseLines[phase] : "Current Phase " + phase);
        AudioMixerGroup? group = phase switch
        {
            1 => occludedGroup,
            3 or 4 => normalGroup,
            _ => null,
        };
        if (phase is 1 or 3 or 4)
        {
            if (leftFootAudioSource != null) leftFootAudioSource.OutputGroup = group;
            if (rightFootAudioSource != null) rightFootAudioSource.OutputGroup = group;
        }
    }
}
