/*
 * Poses a hand on a held object by listening to the grab component's select events. A grab stops
 * the side's running blend, records the hand's present pose and the target pose, then starts a
 * routine that interpolates between them frame by frame. A release stops that routine and writes
 * the recorded start back at once. Poses, routine handle and blending flag are kept once per side,
 * not per hand, so recording must come before the blend starts and the recorded start must survive
 * until release.
 */
using System.Collections;
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// When a hand grabs this object directly, the hand blends over <see cref="poseTransitionDuration"/>
/// into the pose authored for the object (the reference hand of its side, hidden at run time), its
/// animation switched off; on release it snaps back to the pose it had and animates again. Rays and
/// sockets never change the hand.
/// </summary>
public sealed class GrabHandPose : Behaviour
{
    public float poseTransitionDuration = 0.2f;
    /// <summary>
    /// Supply the target pose for their side. They are deactivated at start, but their transforms
    /// are still read at each grab.
    /// </summary>
    public HandData? rightHandPose;
    public HandData? leftHandPose;

    /// <summary>
    /// For each side, "starting" is the pose to return to on release and "final" the pose to blend
    /// towards. The values outlive the release, and the arrays stay null until that side's first
    /// recorded grab.
    /// </summary>
    public Vector3 startingRightHandPosition, finalRightHandPosition;
    public Quaternion startingRightHandRotation = Quaternion.Identity, finalRightHandRotation = Quaternion.Identity;
    public Quaternion[]? startingRightFingerRotations, finalRightFingerRotations;
    public Vector3 startingLeftHandPosition, finalLeftHandPosition;
    public Quaternion startingLeftHandRotation = Quaternion.Identity, finalLeftHandRotation = Quaternion.Identity;
    public Quaternion[]? startingLeftFingerRotations, finalLeftFingerRotations;

    public Routine? currentRightHandCoroutine, currentLeftHandCoroutine;
    public bool isRightHandAnimating, isLeftHandAnimating;

    XRGrabInteractable? grab;
    /// <summary>
    /// Remembers which hand each interactor posed, so that a release which no longer finds a hand
    /// can tell a destroyed one, which is ignored, from a missing one, which is logged.
    /// </summary>
    readonly Dictionary<XRBaseInteractor, HandData> posedHands = new();

    protected override void Start()
    {
        grab = GetComponent<XRGrabInteractable>();
        grab?.SelectEntered.AddListener(SetupPose);
        grab?.SelectExited.AddListener(UnSetPose);
        rightHandPose?.SceneObject.SetActive(false);
        leftHandPose?.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // A delegate made again from the same method and instance equals the one passed in Start,
        // so no delegate has to be stored for the removal.
        grab?.SelectEntered.RemoveListener(SetupPose);
        grab?.SelectExited.RemoveListener(UnSetPose);
    }

    public void SetupPose(InteractionEventArgs arg)
    {
        if (arg.Interactor is not XRDirectInteractor interactor) return;
        var hand = interactor.SceneObject.GetComponentInChildren<HandData>();
        if (hand == null)
        {
            Log.Error("HandData is null");
            return;
        }
        posedHands[interactor] = hand;
        bool right = hand.handType == HandModelType.Right;
        // The old routine has to stop before the hand is touched, or its next step would overwrite
        // the pose restored and measured below.
        StopBlend(right);
        // Null on the side's first grab, when there is nothing to restore. Later, skipping the
        // restore after a blend cut at t = 0.5 would record the halfway pose as the new start, and
        // release would return the hand there.
        var startingBones = right ? startingRightFingerRotations : startingLeftFingerRotations;
        if (startingBones != null)
        {
            // A hand caught in the middle of a blend is first put back to its clean pose.
            if (right) ApplyHandData(hand, startingRightHandPosition, startingRightHandRotation, startingBones);
            else ApplyHandData(hand, startingLeftHandPosition, startingLeftHandRotation, startingBones);
        }
        // An enabled animator would keep writing the finger bones and fight the blend.
        if (hand.animator != null) hand.animator.Enabled = false;
        var reference = right ? rightHandPose : leftHandPose;
        if (reference == null) return;
        // Must precede the routine's creation: the call below copies the field values as its
        // arguments, so it would otherwise blend between the previous grab's poses.
        SetHandDataValues(hand, reference, interactor.Transform, right);
        var routine = right
            ? SetHandDataRoutine(hand, finalRightHandPosition, finalRightHandRotation, finalRightFingerRotations, startingRightHandPosition, startingRightHandRotation, startingRightFingerRotations)
            : SetHandDataRoutine(hand, finalLeftHandPosition, finalLeftHandRotation, finalLeftFingerRotations, startingLeftHandPosition, startingLeftHandRotation, startingLeftFingerRotations);
        if (right) currentRightHandCoroutine = StartRoutine(routine);
        else currentLeftHandCoroutine = StartRoutine(routine);
    }

    public void UnSetPose(InteractionEventArgs arg)
    {
        if (arg.Interactor is not XRDirectInteractor interactor) return;
        var hand = interactor.SceneObject.GetComponentInChildren<HandData>();
        if (hand == null)
        {
            // A hand torn down with its scene lets go on its way out: there is nothing left to restore.
            if (posedHands.Remove(interactor, out var posed) && posed.IsDestroyed) return;
            Log.Error("HandData is null");
            return;
        }
        posedHands.Remove(interactor);
        if (hand.animator != null) hand.animator.Enabled = true;
        bool right = hand.handType == HandModelType.Right;
        // Stopping comes before the restore, since a blend still running would pull the hand
        // towards the object's pose again on its next step.
        StopBlend(right);
        if (right) ApplyHandData(hand, startingRightHandPosition, startingRightHandRotation, startingRightFingerRotations);
        else ApplyHandData(hand, startingLeftHandPosition, startingLeftHandRotation, startingLeftFingerRotations);
        (hand.handRoot?.SceneObject.GetComponent<Art.HandPoser>())?.Refresh();
    }

    void StopBlend(bool right)
    {
        if (right)
        {
            StopRoutine(currentRightHandCoroutine);
            currentRightHandCoroutine = null;
            // A stopped routine never reaches its own last line, so the flag is cleared here.
            isRightHandAnimating = false;
        }
        else
        {
            StopRoutine(currentLeftHandCoroutine);
            currentLeftHandCoroutine = null;
            isLeftHandAnimating = false;
        }
    }

    /// <summary>Records the hand's pose now and the pose it takes on this object.</summary>
    public void SetHandDataValues(HandData h1, HandData h2, Transform interactorTransform, bool isRightHand)
    {
        var root1 = h1.handRoot ?? h1.Transform;
        var root2 = h2.handRoot ?? h2.Transform;
        Vector3 start = Divide(root1.LocalPosition, root1.LocalScale);
        // The reference root's offset, divided by its own scale, is shifted by the interactor's
        // local position, whose X scale divides all three axes. With unit scales, a root at x =
        // 0.02 and an interactor at x = 0.1 give x = 0.12.
        Vector3 final = Divide(root2.LocalPosition, root2.LocalScale) + interactorTransform.LocalPosition / interactorTransform.LocalScale.X;
        var startBones = new Quaternion[h1.fingerBones.Length];
        // Both arrays take the grabbing hand's bone count, which ApplyHandData requires. Where the
        // reference hand has fewer bones, the extra ones keep their current rotation.
        var finalBones = new Quaternion[h1.fingerBones.Length];
        for (int i = 0; i < startBones.Length; i++)
        {
            startBones[i] = h1.fingerBones[i].LocalRotation;
            finalBones[i] = i < h2.fingerBones.Length ? h2.fingerBones[i].LocalRotation : startBones[i];
        }
        if (isRightHand)
        {
            (startingRightHandPosition, finalRightHandPosition) = (start, final);
            (startingRightHandRotation, finalRightHandRotation) = (root1.LocalRotation, root2.LocalRotation);
            (startingRightFingerRotations, finalRightFingerRotations) = (startBones, finalBones);
        }
        else
        {
            (startingLeftHandPosition, finalLeftHandPosition) = (start, final);
            (startingLeftHandRotation, finalLeftHandRotation) = (root1.LocalRotation, root2.LocalRotation);
            (startingLeftFingerRotations, finalLeftFingerRotations) = (startBones, finalBones);
        }
    }

    /// <summary>
    /// Divides per component, so no scale component may be zero: float division would yield
    /// infinity or NaN.
    /// </summary>
    static Vector3 Divide(Vector3 v, Vector3 s) => new(v.X / s.X, v.Y / s.Y, v.Z / s.Z);

    /// <summary>
    /// Moves the hand from the starting to the new pose over poseTransitionDuration, one step per
    /// frame. The starting bone array must be at least as long as the shorter of the new array and
    /// the hand's bones, because it is indexed without a check of its own.
    /// </summary>
    public IEnumerator SetHandDataRoutine(HandData h, Vector3 newPosition, Quaternion newRotation, Quaternion[]? newBonesRotation,
        Vector3 startingPosition, Quaternion startingRotation, Quaternion[]? startingBonesRotation)
    {
        // Leaves before the blending flag is raised, so a refused blend does not leave it set.
        if (newBonesRotation == null || startingBonesRotation == null)
        {
            Log.Error("Bone rotations arrays are not initialized");
            yield break;
        }
        bool right = h.handType == HandModelType.Right;
        if (right) isRightHandAnimating = true; else isLeftHandAnimating = true;
        var root = h.handRoot ?? h.Transform;
        float timer = 0f;
        // With a duration of zero or less the loop is skipped and the hand snaps straight to the
        // final pose.
        while (timer < poseTransitionDuration)
        {
            // The timer starts at 0, so the first step writes the starting pose itself; at 0.05 s
            // of a 0.2 s blend, t is 0.25.
            float t = timer / poseTransitionDuration;
            root.LocalPosition = Vector3.Lerp(startingPosition, newPosition, t);
            root.LocalRotation = MathUtil.Nlerp(startingRotation, newRotation, t);
            for (int i = 0; i < newBonesRotation.Length && i < h.fingerBones.Length; i++)
                h.fingerBones[i].LocalRotation = MathUtil.Nlerp(startingBonesRotation[i], newBonesRotation[i], t);
            timer += Time.DeltaTime;
            yield return null;
        }
        // Inside the loop t stays below 1, so the exact final pose is written here.
        ApplyHandData(h, newPosition, newRotation, newBonesRotation);
        if (right) isRightHandAnimating = false; else isLeftHandAnimating = false;
    }

    public void SendHandData(HandData h, Vector3 newPosition, Quaternion newRotation, Quaternion[]? newBonesRotation) =>
        ApplyHandData(h, newPosition, newRotation, newBonesRotation);

    public void ApplyHandData(HandData h, Vector3 newPosition, Quaternion newRotation, Quaternion[]? newBonesRotation)
    {
        // Checked before anything is written: a null array or one of the wrong length leaves the
        // root and the fingers as they were, rather than half posed.
        if (newBonesRotation == null || newBonesRotation.Length != h.fingerBones.Length)
        {
            Log.Error("Invalid bone rotations array");
            return;
        }
        var root = h.handRoot ?? h.Transform;
        root.LocalPosition = newPosition;
        root.LocalRotation = newRotation;
        for (int i = 0; i < newBonesRotation.Length; i++) h.fingerBones[i].LocalRotation = newBonesRotation[i];
    }

    /// <summary>Authoring: makes one side's reference hand the mirror of the other's across the root's local X.</summary>
    public void MirrorPose(HandData? poseToMirror, HandData? poseUsedToMirror)
    {
        if (poseToMirror == null || poseUsedToMirror == null)
        {
            Log.Error("PoseToMirror or PoseUsedToMirror is null.");
            return;
        }
        var target = poseToMirror.handRoot ?? poseToMirror.Transform;
        var source = poseUsedToMirror.handRoot ?? poseUsedToMirror.Transform;
        var p = source.LocalPosition;
        var q = source.LocalRotation;
        target.LocalPosition = new Vector3(-p.X, p.Y, p.Z);
        // Mirroring across X keeps turns about X and reverses those about Y and Z: a 30° turn
        // about Y becomes -30°, just as a root at x = 0.1 goes to -0.1.
        target.LocalRotation = new Quaternion(q.X, -q.Y, -q.Z, q.W);
        // Finger rotations are copied unchanged, up to the shorter bone list; further bones of the
        // target keep theirs.
        for (int i = 0; i < poseUsedToMirror.fingerBones.Length && i < poseToMirror.fingerBones.Length; i++)
            poseToMirror.fingerBones[i].LocalRotation = poseUsedToMirror.fingerBones[i].LocalRotation;
    }
}
