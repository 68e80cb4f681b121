using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The hands are told apart by the objects named "Left Controller" and "Right Controller": an
/// interactor belongs to a hand when it lies below that hand's object. A grab held by a hand attaches
/// at that hand's point, one put in a socket at its inventory point.
/// </summary>
public static class HandAttach
{
    /// <summary>The hand an interactor belongs to, or null (a socket, a ray of neither hand).</summary>
    public static XRNode? HandOf(XRBaseInteractor interactor)
    {
        var world = interactor.World;
        var left = world.Find(PlayerRig.LeftControllerName);
        if (left != null && interactor.Transform.IsChildOf(left.Transform)) return XRNode.LeftHand;
        var right = world.Find(PlayerRig.RightControllerName);
        if (right != null && interactor.Transform.IsChildOf(right.Transform)) return XRNode.RightHand;
        return null;
    }

    /// <summary>
    /// Sets the grab's attach point for a selection about to begin: the inventory point for a socket,
    /// else the point of the hand the interactor belongs to; otherwise the current point stays.
    /// </summary>
    public static void Choose(XRGrabInteractable grab, XRBaseInteractor interactor, bool bySocket,
        Transform? left, Transform? right, Transform? inventory)
    {
        if (bySocket) { grab.AttachTransform = inventory; return; }
        switch (HandOf(interactor))
        {
            case XRNode.LeftHand: grab.AttachTransform = left; break;
            case XRNode.RightHand: grab.AttachTransform = right; break;
        }
    }
}
