using System.Numerics;

namespace NightShift.Host;

/// <summary>
/// An object the hands pick up: while selected it follows the selecting interactor's attach point
/// (position and rotation tracking), and on release it is thrown with the hand's velocity or dropped.
/// </summary>
public class XRGrabInteractable : XRBaseInteractable
{
    /// <summary>The point of the object held in the hand; the object's own transform when null.</summary>
    public Transform? AttachTransform { get; set; }
    public bool TrackPosition { get; set; } = true;
    public bool TrackRotation { get; set; } = true;
    public bool ThrowOnDetach { get; set; } = true;

    /// <summary>Scales the hand's velocity given to the object on a throw.</summary>
    public float ThrowVelocityScale { get; set; } = 1f;

    /// <summary>Keeps the object where it was grabbed relative to the hand instead of snapping its attach point into the hand.</summary>
    public bool UseDynamicAttach { get; set; }

    /// <summary>Called when a selection is about to begin: the place to choose an attach point.</summary>
    public GameEvent<XRBaseInteractor> SelectEntering { get; } = new();

    internal Vector3 grabOffsetPosition;
    internal Quaternion grabOffsetRotation = Quaternion.Identity;
    bool wasKinematic, hadGravity, holdingBody;

    /// <summary>
    /// Gives the body back its free physics (its kinematic and gravity settings from before the grab)
    /// while the selection may still run; the release that follows then keeps whatever velocity was set.
    /// </summary>
    public void Drop()
    {
        if (!holdingBody) return;
        holdingBody = false;
        var rb = GetComponent<Rigidbody>();
        if (rb == null) return;
        rb.IsKinematic = wasKinematic;
        rb.UseGravity = hadGravity;
        rb.WakeUp();
    }

    CharacterController? holderBody;

    protected internal override void OnSelectEntering(XRBaseInteractor interactor)
    {
        SelectEntering.Invoke(interactor);
        var rb = GetComponent<Rigidbody>();
        if (rb != null && !holdingBody)
        {
            wasKinematic = rb.IsKinematic;
            hadGravity = rb.UseGravity;
            rb.IsKinematic = true;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            holdingBody = true;
        }
        var joint = GetComponent<ConfigurableJoint>();
        if (joint != null) joint.IsHeld = true;
        // The holder's own body must not bump into what it carries (a flashlight pointed past the chest).
        holderBody = interactor.GetComponentInParent<CharacterController>();
        if (holderBody != null) foreach (var c in Colliders) holderBody.IgnoredColliders.Add(c);
        var attach = interactor.AttachTransform;
        if (UseDynamicAttach)
        {
            grabOffsetRotation = Quaternion.Inverse(attach.Rotation) * Transform.Rotation;
            grabOffsetPosition = MathUtil.Rotate(Quaternion.Inverse(attach.Rotation), Transform.Position - attach.Position);
        }
        else
        {
            var own = AttachTransform ?? Transform;
            grabOffsetRotation = Quaternion.Inverse(own.Rotation) * Transform.Rotation;
            grabOffsetPosition = MathUtil.Rotate(Quaternion.Inverse(own.Rotation), Transform.Position - own.Position);
        }
    }

    protected internal override void OnSelectExiting(XRBaseInteractor interactor)
    {
        if (selecting.Count > 1) return; // another hand still holds it
        var joint = GetComponent<ConfigurableJoint>();
        if (joint != null) joint.IsHeld = false;
        if (holderBody != null) foreach (var c in Colliders) holderBody.IgnoredColliders.Remove(c);
        holderBody = null;
        var rb = GetComponent<Rigidbody>();
        bool wasHolding = holdingBody;
        Drop();
        if (rb == null || !wasHolding) return;
        rb.AngularVelocity = Vector3.Zero;
        if (ThrowOnDetach && !wasKinematic)
        {
            rb.Velocity = interactor.Velocity * ThrowVelocityScale;
            rb.AngularVelocity = interactor.AngularVelocity;
        }
        else if (!ThrowOnDetach) { /* a plain drop keeps the velocity it has (zero unless code set one) */ }
    }

    protected internal override void ProcessSelected(float dt)
    {
        var holder = FirstInteractorSelecting;
        if (holder == null) return;
        if (selecting.Count > 1) holder = selecting[^1]; // the newest hand leads
        var attach = holder.AttachTransform;
        var joint = GetComponent<ConfigurableJoint>();
        if (joint != null && joint.IsActiveAndEnabled)
        {
            // A handle on a sliding joint only slides: the hand drags it along the joint's axis.
            if (!TrackPosition) return;
            Vector3 want = attach.Position + MathUtil.Rotate(Transform.Rotation * Quaternion.Inverse(grabOffsetRotation), grabOffsetPosition);
            var parent = Transform.Parent;
            joint.DriveTo(parent != null ? parent.InverseTransformPoint(want) : want);
            return;
        }
        Quaternion rot = attach.Rotation * grabOffsetRotation;
        if (TrackRotation) Transform.Rotation = rot;
        if (TrackPosition) Transform.Position = attach.Position + MathUtil.Rotate(TrackRotation ? attach.Rotation : Transform.Rotation * Quaternion.Inverse(grabOffsetRotation), grabOffsetPosition);
    }
}
