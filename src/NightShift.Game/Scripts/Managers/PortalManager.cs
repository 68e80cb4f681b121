using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// A portal: its trigger volume lives once its door is shown, and the player walking into it is sent
/// to the target scene through the scene transition manager.
/// </summary>
public sealed class PortalManager : Behaviour
{
    public int targetSceneIndex;
    public SceneTransitionManager? sceneTransitionManager;
    public BoxCollider? portalCollider;
    public SceneObject? portalDoor;

    protected override void Start()
    {
        sceneTransitionManager = SceneTransitionManager.singleton;
        if (sceneTransitionManager == null) Log.Error("SceneTransitionManager not found in the scene.");
        portalCollider = GetComponent<BoxCollider>();
        if (portalCollider != null) portalCollider.Enabled = false;
    }

    protected override void Update()
    {
        if (portalDoor != null && portalDoor.ActiveInHierarchy && portalCollider != null && !portalCollider.Enabled)
        {
            portalCollider.Enabled = true;
            Log.Info("Portal collider enabled.");
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(PlayerRig.PlayerTag)) return;
        Log.Info("Player has entered the portal.");
        TeleportPlayerToTargetScene();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag(PlayerRig.PlayerTag)) Log.Info("Player has exited the portal.");
    }

    public void TeleportPlayerToTargetScene()
    {
        if (sceneTransitionManager.Exists()) sceneTransitionManager!.GoToSceneAsync(targetSceneIndex);
    }
}
