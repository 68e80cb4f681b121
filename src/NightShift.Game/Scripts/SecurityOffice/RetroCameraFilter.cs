using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The security cameras' retro look: a full-screen pass through <see cref="retroMaterial"/> after the
/// camera on this object has drawn. Without a material the picture goes through unchanged.
/// </summary>
public sealed class RetroCameraFilter : Behaviour
{
    public Material? retroMaterial;

    Camera? targetCamera;
    Material? applied;
    bool warned;

    protected override void OnEnable() => Apply();

    protected override void OnDisable() => Remove();

    protected override void OnDestroy() => Remove();

    // Follows a material swapped at run time; costs nothing when nothing changed.
    protected override void LateUpdate()
    {
        if (applied != retroMaterial || targetCamera == null || targetCamera.IsDestroyed) Apply();
    }

    void Apply()
    {
        Remove();
        targetCamera = GetComponent<Camera>();
        if (targetCamera == null)
        {
            if (!warned) Log.Warning($"RetroCameraFilter on '{SceneObject.Name}' has no camera on its object; nothing to filter.");
            warned = true;
            return;
        }
        if (retroMaterial == null) return;
        if (!targetCamera.PostPasses.Contains(retroMaterial)) targetCamera.PostPasses.Add(retroMaterial);
        applied = retroMaterial;
    }

    void Remove()
    {
        if (targetCamera != null && applied != null) targetCamera.PostPasses.Remove(applied);
        applied = null;
    }
}
