using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The door that should not fit in its wall. Solving the button puzzle scatters corrupted debris;
/// repairing a piece shows an empty door frame; a piece tagged "CorruptedDebrisRepaired" put in the
/// door's socket clears the debris, shows the door and its hinge with a sound and completes the door's
/// task (on this object) once its dependencies are done. Each step answers its own trigger.
/// </summary>
public sealed class NonEuclideanDoorManager : Behaviour, INonEuclideanDoorFrame
{
    public const string RepairedTag = RepairableObject.CorruptedDebrisTag;

    public List<SceneObject?>? corruptedDebrisList = new();
    public SceneObject? nonEuclideanDoorFrame;
    public SceneObject? nonEuclideanDoor;
    public SceneObject? nonEuclideanDoorHinge;
    public XRSocketTagInteractor? socket;
    public AudioClip? doorAppearanceClip;
    public AudioSource? audioSource;

    protected override void Start() => audioSource = SceneObject.AddComponent<AudioSource>();

    /// <summary>The button puzzle is solved: the pieces of debris appear.</summary>
    public void SpawnCorruptedDebris()
    {
        if (corruptedDebrisList == null || corruptedDebrisList.Count == 0)
        {
            Log.Error("Liste de débris corrompus vide ou non assignée.");
            return;
        }
        foreach (var piece in corruptedDebrisList)
            if (piece.Exists()) piece!.SetActive(true);
        Log.Info("Débris corrompus activés.");
    }

    /// <summary>A piece was repaired: the empty frame appears.</summary>
    public void ActivateNonEuclideanDoorFrame()
    {
        if (nonEuclideanDoorFrame.Exists()) nonEuclideanDoorFrame!.SetActive(true);
        else Log.Error("Modèle de porte non euclidienne non assigné.");
    }

    protected override void Update() => CheckSocketForCorruptedObject();

    void CheckSocketForCorruptedObject()
    {
        if (!socket.Exists() || !socket!.HasSelection) return;
        var held = socket.InteractablesSelected[0];
        if (!held.SceneObject.CompareTag(RepairedTag)) return;
        RemoveAllCorruptedDebris();
        ActivateNonEuclideanDoor();
        var task = GetComponent<Task>();
        if (task != null && task.CanBeCompleted()) task.isCompleted = true;
        // Once the socket is gone this never runs again.
        socket.SceneObject.SetActive(false);
    }

    void RemoveAllCorruptedDebris()
    {
        if (corruptedDebrisList == null || corruptedDebrisList.Count == 0)
        {
            Log.Error("Liste de débris corrompus vide ou non assignée.");
            return;
        }
        foreach (var piece in corruptedDebrisList)
            if (piece.Exists()) Destroy(piece);
        corruptedDebrisList.Clear();
    }

    void ActivateNonEuclideanDoor()
    {
        if (nonEuclideanDoor.Exists()) nonEuclideanDoor!.SetActive(true);
        else Log.Error("Modèle de porte non euclidienne non assigné.");
        if (nonEuclideanDoorHinge.Exists()) nonEuclideanDoorHinge!.SetActive(true);
        else Log.Error("Charnière de porte non euclidienne non assignée.");
        if (doorAppearanceClip != null && audioSource != null) audioSource.PlayOneShot(doorAppearanceClip);
    }
}
