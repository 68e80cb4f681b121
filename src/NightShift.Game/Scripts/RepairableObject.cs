using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// A broken object the scanner can repair once its required parts lie within 2 m of it. A completed
/// repair plays its sound, switches on the non-Euclidean door's frame when the object has a door
/// manager, and completes its task when the object is a piece of corrupted debris.
/// </summary>
public sealed class RepairableObject : Behaviour
{
    public const float NearbyDistance = 2f;
    public const string CorruptedDebrisTag = "CorruptedDebrisRepaired";

    public string objectName = "";
    public bool isRepaired;
    public float repairTime = 5f;
    public List<SceneObject?> requiredObjects = new();
    public AudioClip? repairCompleteSound;
    public AudioSource? audioSource;
    public INonEuclideanDoorFrame? doorManager;
    public Task? associatedTask;

    protected override void Start()
    {
        if (repairCompleteSound != null) audioSource = ScannableObject.AddObjectSound(SceneObject, repairCompleteSound);
    }

    /// <summary>True when every required part exists and lies at most 2 m away (true with none required).</summary>
    public bool AreRequiredObjectsNearby()
    {
        for (int i = 0; i < requiredObjects.Count; i++)
            if (!IsNearby(requiredObjects[i])) return false;
        return true;
    }

    public bool IsNearby(SceneObject? part) =>
        part.Exists() && Vector3.Distance(part!.Transform.Position, Transform.Position) <= NearbyDistance;

    /// <summary>Marks the object repaired and lets the door and the debris task know.</summary>
    public void CompleteRepair()
    {
        isRepaired = true;
        PlayRepairCompleteSound();
        NotifyDoorFrame();
        if (SceneObject.CompareTag(CorruptedDebrisTag) && associatedTask != null && associatedTask.CanBeCompleted())
            associatedTask.isCompleted = true;
    }

    public void PlayRepairCompleteSound()
    {
        if (audioSource != null) audioSource.Play();
    }

    /// <summary>Nothing to redraw: a repaired object looks as it did.</summary>
    public void UpdateVisuals() { }

    /// <summary>
    /// Shows the empty frame of the non-Euclidean door. The door manager is the one the level gave this
    /// object; an object without one opens nothing.
    /// </summary>
    void NotifyDoorFrame()
    {
        if (doorManager is Component c && !c.Exists()) return;
        doorManager?.ActivateNonEuclideanDoorFrame();
    }
}
