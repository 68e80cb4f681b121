using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The pull handle of a window's curtains, on a vertical sliding joint. While the handle is held
/// pulled down the curtains are closed; lifting it or letting go opens them again, so the player
/// has to keep holding it for the eagle to give up.
///
/// Geometry that makes the pulled-down test work: the joint slides along local Y, its connected
/// anchor (the handle's rest height in its parent) sits at Y ≥ 0.5 and its linear limit L lies
/// between threshold / 2 and threshold (0.07 with the default threshold 0.1). For y + L ≥ 0 the
/// test |y + L| ≤ anchorY − L + threshold reads y ≤ anchorY − 2L + threshold: with L = 0.07 the
/// handle counts as pulled down in the lowest 3 cm of its 7 cm downward travel and not at rest
/// (4 cm above the line). A hand that drags the handle further down than the joint allows still
/// counts as pulled down, as long as the anchor is high enough to keep y + L positive.
/// </summary>
public sealed class CurtainHandleController : Behaviour
{
    public CurtainController? curtainController;
    public ConfigurableJoint? configurableJoint;
    public XRGrabInteractable? grabInteractable;
    public float threshold = 0.1f;

    public float initialHandlePositionY;
    public bool isGrabbed;
    public float handlePositionYPlusLimit;

    Action<InteractionEventArgs>? onGrab, onRelease;

    protected override void OnEnable()
    {
        if (grabInteractable == null)
        {
            Log.Error($"[CurtainHandleController] '{Name}' has no grab interactable; the handle cannot be grabbed.");
            return;
        }
        onGrab ??= OnGrab;
        onRelease ??= OnRelease;
        grabInteractable.SelectEntered.AddListener(onGrab);
        grabInteractable.SelectExited.AddListener(onRelease);
    }

    protected override void OnDisable()
    {
        if (grabInteractable == null || onGrab == null || onRelease == null) return;
        grabInteractable.SelectEntered.RemoveListener(onGrab);
        grabInteractable.SelectExited.RemoveListener(onRelease);
    }

    protected override void Start()
    {
        if (configurableJoint == null)
        {
            Log.Error($"[CurtainHandleController] '{Name}' has no sliding joint; pulling the handle does nothing.");
            return;
        }
        if (curtainController == null) Log.Error($"[CurtainHandleController] '{Name}' has no curtains to work.");
        initialHandlePositionY = configurableJoint.ConnectedAnchor.Y;
    }

    void OnGrab(InteractionEventArgs args)
    {
        isGrabbed = true;
        // The spring must not pull the handle back up while the hand drags it down.
        if (configurableJoint != null) configurableJoint.IsHeld = true;
    }

    void OnRelease(InteractionEventArgs args)
    {
        isGrabbed = false;
        if (configurableJoint != null) configurableJoint.IsHeld = false;
        if (curtainController != null && curtainController.CurtainsAreClosed) curtainController.OpenCurtains();
    }

    protected override void Update()
    {
        if (!isGrabbed || configurableJoint == null || curtainController == null) return;
        float limit = configurableJoint.LinearLimit;
        handlePositionYPlusLimit = initialHandlePositionY - limit;

        float y = configurableJoint.Transform.LocalPosition.Y;
        bool pulledDown = MathF.Abs(y + limit) <= handlePositionYPlusLimit + threshold;

        if (pulledDown && !curtainController.CurtainsAreClosed) curtainController.CloseCurtains();
        else if (!pulledDown && curtainController.CurtainsAreClosed) curtainController.OpenCurtains();
    }
}
