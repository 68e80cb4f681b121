using System.Collections;
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The attic trapdoor: a hinged lid that swings open or shut over exactly as long as the creak it
/// plays. Vozeza opens it when he climbs up under the attic and closes it when he falls back to
/// his patrol; scene events may toggle it too.
/// </summary>
public sealed class TrapdoorController : Behaviour
{
    /// <summary>The open pose of the hinge, in its parent's space.</summary>
    static readonly Vector3 OpenPosition = new(-4.7683716e-7f, 0.449f, 0.012f);
    static readonly Quaternion OpenRotation = MathUtil.Euler(15f, 0f, 0f);

    /// <summary>The moving hinge object.</summary>
    public SceneObject? trapdoorParent;
    public List<AudioClip> trapdoorSounds = new();
    public AudioSource? audioSource;

    /// <summary>The closed pose: wherever the scene placed the hinge, read on the first frame.</summary>
    public Vector3 initialTrapdoorPosition;
    public Quaternion initialTrapdoorRotation = Quaternion.Identity;

    public bool isTrapdoorOpen;
    public bool isTransitioning;

    protected override void Start()
    {
        if (trapdoorParent == null)
        {
            Log.Warning($"TrapdoorController on '{Name}': no trapdoorParent set; the trapdoor cannot move.");
            return;
        }
        initialTrapdoorPosition = trapdoorParent.Transform.LocalPosition;
        initialTrapdoorRotation = trapdoorParent.Transform.LocalRotation;
    }

    /// <summary>Opens a closed trapdoor or closes an open one. A toggle while it moves is dropped, not queued.</summary>
    public void ToggleTrapdoor()
    {
        if (trapdoorParent == null)
        {
            Log.Warning($"TrapdoorController on '{Name}': toggle ignored, no trapdoorParent set.");
            return;
        }
        if (isTransitioning) return;
        StartRoutine(isTrapdoorOpen ? CloseTrapdoor() : OpenTrapdoor());
    }

    IEnumerator OpenTrapdoor()
    {
        isTransitioning = true;
        float duration = PlayRandomSound();
        yield return TransitionTrapdoor(OpenPosition, OpenRotation, duration);
        isTrapdoorOpen = true;
        isTransitioning = false;
    }

    IEnumerator CloseTrapdoor()
    {
        isTransitioning = true;
        float duration = PlayRandomSound();
        yield return TransitionTrapdoor(initialTrapdoorPosition, initialTrapdoorRotation, duration);
        isTrapdoorOpen = false;
        isTransitioning = false;
    }

    /// <summary>Plays one creak drawn at random and returns its length; a silent second without one.</summary>
    float PlayRandomSound()
    {
        if (audioSource == null || trapdoorSounds == null || trapdoorSounds.Count == 0) return 1f;
        var clip = trapdoorSounds[Random.Range(0, trapdoorSounds.Count)];
        if (clip == null)
        {
            Log.Warning($"TrapdoorController on '{Name}': an empty entry in trapdoorSounds; moving silently for 1 s.");
            return 1f;
        }
        audioSource.Clip = clip;
        audioSource.Play();
        return clip.Length;
    }

    /// <summary>Moves the hinge from its current pose to the target over the duration; the first frame shows the start pose.</summary>
    IEnumerator TransitionTrapdoor(Vector3 targetPosition, Quaternion targetRotation, float duration)
    {
        var hinge = trapdoorParent!.Transform;
        return LocalPoseTransition.Run(hinge, hinge.LocalPosition, hinge.LocalRotation, targetPosition, targetRotation, duration, Time);
    }
}
