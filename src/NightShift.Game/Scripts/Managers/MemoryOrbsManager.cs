using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The memory-orb deposit: every orb (tag "MemoryOrb") put in the socket is consumed with a sound.
/// From the fourth on, once the associated task's dependencies are done, the task is completed, the
/// portal door appears with its own sound and the non-Euclidean door is taken away again.
/// </summary>
public sealed class MemoryOrbsManager : Behaviour
{
    public const string OrbTag = "MemoryOrb";
    public const int totalOrbsRequired = 4;

    public XRSocketTagInteractor? memoryOrbsSocket;
    public Task? associatedTask;
    public AudioClip? orbDepositClip;
    public AudioSource? audioSource;
    public int orbsDeposited;
    public SceneObject? portalDoor;
    public AudioSource? portalAudioSource;
    public AudioClip? portalActivationClip;

    Action<InteractionEventArgs>? onDeposit;

    protected override void Start()
    {
        if (memoryOrbsSocket != null)
        {
            onDeposit = OnOrbDeposited;
            memoryOrbsSocket.SelectEntered.AddListener(onDeposit);
        }
        audioSource = SceneObject.AddComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (memoryOrbsSocket != null && onDeposit != null) memoryOrbsSocket.SelectEntered.RemoveListener(onDeposit);
    }

    /// <summary>The socket took something: an orb is consumed and counted; anything else stays where it is.</summary>
    public void OnOrbDeposited(InteractionEventArgs args)
    {
        var orb = args.Interactable.SceneObject;
        if (!orb.CompareTag(OrbTag)) return;
        Destroy(orb);
        orbsDeposited++;
        PlayOrbDepositSound();
        CheckTaskCompletion();
    }

    public void PlayOrbDepositSound()
    {
        if (orbDepositClip != null && audioSource != null) audioSource.PlayOneShot(orbDepositClip);
    }

    /// <summary>Enough orbs and an open task: the task is done and the portal opens. Runs again at every later deposit.</summary>
    public void CheckTaskCompletion()
    {
        if (orbsDeposited < totalOrbsRequired || associatedTask == null || !associatedTask.CanBeCompleted()) return;
        associatedTask.isCompleted = true;
        ActivatePortalDoor();
    }

    public void ActivatePortalDoor()
    {
        if (portalDoor != null) portalDoor.SetActive(true);
        if (portalActivationClip != null && portalAudioSource != null) portalAudioSource.PlayOneShot(portalActivationClip);
        var door = FindFirst<NonEuclideanDoorManager>();
        if (door == null) return;
        if (door.nonEuclideanDoor != null) door.nonEuclideanDoor.SetActive(false);
        if (door.nonEuclideanDoorHinge != null) door.nonEuclideanDoorHinge.SetActive(false);
    }
}
