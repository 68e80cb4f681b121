using NightShift.Host;

namespace NightShift.Game;

/// <summary>A pick-up that attaches at a point per hand, and at its inventory point in any socket.</summary>
public class CustomXRGrabInteractable : XRGrabInteractable
{
    public Transform? RightAttachTransform;
    public Transform? LeftAttachTransform;
    public Transform? InventoryAttachTransform;

    public override bool IsGameLogic => true;

    protected override void OnSelectEntering(XRBaseInteractor interactor)
    {
        HandAttach.Choose(this, interactor, interactor is XRSocketInteractor, LeftAttachTransform, RightAttachTransform, InventoryAttachTransform);
        base.OnSelectEntering(interactor);
    }
}
