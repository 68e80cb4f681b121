
namespace NightShift.Host;

/// <summary>
/// A hand controller on "Left Controller" or "Right Controller": follows its tracked device (in the rig's
/// tracking space) and turns grip into select and trigger into activate for the interactors below it.
/// </summary>
public sealed class XRController : Component, ITrackedByDevice
{
    public XRNode Node { get; set; } = XRNode.RightHand;

    /// <summary>Grip value at which a grab begins.</summary>
    public float SelectThreshold { get; set; } = 0.5f;

    /// <summary>Trigger value at which a held object is activated.</summary>
    public float ActivateThreshold { get; set; } = 0.5f;

    /// <summary>Whether the controller's object follows its device's pose.</summary>
    public bool TrackPose { get; set; } = true;

    public bool SelectPressed { get; internal set; }
    public bool ActivatePressed { get; internal set; }
    public bool SelectPressedThisFrame { get; internal set; }
    public bool SelectReleasedThisFrame { get; internal set; }
    public bool ActivatePressedThisFrame { get; internal set; }
    public bool ActivateReleasedThisFrame { get; internal set; }

    /// <summary>True while any interactor of this hand holds something.</summary>
    public bool IsHolding
    {
        get
        {
            var list = World.GetSystem<XRInteractionManager>().Interactors;
            for (int k = 0; k < list.Count; k++)
            {
                var i = list[k];
                if (i.HasSelection && i is not XRPokeInteractor && i.Controller == this) return true;
            }
            return false;
        }
    }

    protected internal override void OnEnable()
    {
        World.GetSystem<XRInteractionManager>().Register(this);
        World.GetSystem<XRInputSystem>().Register(this);
    }

    protected internal override void OnDisable()
    {
        World.GetSystem<XRInteractionManager>().Unregister(this);
        World.GetSystem<XRInputSystem>().Unregister(this);
    }

    void ITrackedByDevice.ApplyPose(XRInputSystem input)
    {
        if (!TrackPose) return;
        var s = input.StateOf(Node);
        if (!s.Connected || !s.Tracked) return;
        bool pos = (s.Unavailable & InputFeatures.DevicePosition) == 0, rot = (s.Unavailable & InputFeatures.DeviceRotation) == 0;
        if (pos && rot) Transform.SetLocalPositionAndRotation(s.DevicePosition, s.DeviceRotation);
        else if (pos) Transform.LocalPosition = s.DevicePosition;
        else if (rot) Transform.LocalRotation = s.DeviceRotation;
    }
}
