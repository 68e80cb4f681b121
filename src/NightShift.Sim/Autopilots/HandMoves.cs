using System.Collections;
using System.Numerics;
using NightShift.Game;
using NightShift.Host;

namespace NightShift.Sim;

/// <summary>
/// How a scripted player uses its hands, through the controllers only: a fingertip pokes a button
/// head-on or pushes one down, a hand's grab point closes on a thing, and a held thing is let go over
/// a socket. The routines run in a <see cref="StepPlan"/>; <c>pause</c> makes the plan wait.
/// </summary>
public sealed class HandMoves(ScriptedInput input, PlayerRig rig, Func<double, IEnumerator> pause)
{
    /// <summary>The index fingertip comes at a poke button head-on, touches it and draws back; the hand goes back to rest.</summary>
    public IEnumerator Poke(XRNode hand, XRBaseInteractable button)
    {
        Vector3 into = button.Transform.Forward;
        Vector3 cap = button.Transform.TransformPoint(new Vector3(0f, 0f, -0.04f));
        RigMoves.LookAt(input, rig, cap);
        yield return FingerTo(hand, cap - into * 0.1f, into, 0);
        yield return FingerTo(hand, cap - into * 0.012f, into, 0.15);
        yield return pause(0.1);
        yield return FingerTo(hand, cap - into * 0.1f, into, 0.15);
        // Back to rest: a hand left out would brush the other buttons as the player moves along the wall.
        input.HandToRest(hand);
        yield return pause(0.05);
    }

    /// <summary>Pushes a physical button's cap in with the fingertip from above it, holds it a moment and lets it spring back.</summary>
    public IEnumerator PushDown(XRNode hand, PhysicsButton button)
    {
        var cap = button.Transform;
        var into = cap.Parent != null ? cap.Parent.Forward : -Vector3.UnitY;
        RigMoves.LookAt(input, rig, cap.Position);
        yield return FingerTo(hand, cap.Position - into * 0.12f, into, 0);
        yield return FingerTo(hand, cap.Position + into * 0.01f, into, 0.3);
        yield return pause(0.3);
        yield return FingerTo(hand, cap.Position - into * 0.15f, into, 0.3);
        input.HandToRest(hand);
    }

    /// <summary>Moves a hand, pointing along a world direction, so that its index fingertip ends at a world point.</summary>
    public IEnumerator FingerTo(XRNode hand, Vector3 tip, Vector3 pointing, double seconds)
    {
        var h = rig[hand];
        var rotation = MathUtil.LookRotation(input.WorldDirectionToTracking(pointing), Math.Abs(pointing.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);
        var pose = input.Devices.GetPose(hand);
        input.SetHand(hand, pose.Position, rotation);
        yield return null;
        Vector3 offset = h.Poke.AttachTransform.Position - h.Object.Transform.Position;
        var target = input.WorldToTracking(tip - offset);
        if (seconds <= 0) input.SetHand(hand, target, rotation);
        else input.MoveTo(hand, target, seconds, rotation);
        yield return pause(seconds + 0.02);
    }

    /// <summary>Reaches a hand's grab point to a thing and closes the grip; once held, lifts it before the body. See <see cref="HeldBy"/>.</summary>
    public IEnumerator Take(XRNode hand, XRGrabInteractable thing)
    {
        RigMoves.LookAt(input, rig, thing.Transform.Position);
        yield return null; // a thing on the belt turns with the head
        input.ReachTo(hand, thing.Transform.Position, 0.35);
        yield return pause(0.35);
        input.ReachTo(hand, thing.Transform.Position, 0.05);
        yield return pause(0.08);
        input.Hold(hand, XRControl.Grip);
        yield return pause(0.15);
        if (!HeldBy(thing, hand)) yield break;
        var head = input.Devices.GetPose(XRNode.Head);
        input.MoveTo(hand, head.Position + MathUtil.Rotate(Flat(head.Rotation), new Vector3(hand == XRNode.RightHand ? 0.22f : -0.22f, -0.4f, 0.3f)), 0.3);
        yield return pause(0.3);
    }

    /// <summary>Carries what a hand holds over a socket and lets it go there.</summary>
    public IEnumerator PutIn(XRNode hand, XRGrabInteractable thing, XRSocketInteractor socket)
    {
        // The thing over the socket (its marker lights up), a moment, then let go.
        Vector3 held = thing.Transform.Position - rig[hand].Direct.AttachTransform.Position;
        input.ReachTo(hand, socket.Transform.Position - held, 0.4);
        yield return pause(0.7);
        input.Release(hand, XRControl.Grip);
        yield return pause(0.2);
        input.HandToRest(hand);
    }

    /// <summary>Whether the hand's own grab (not its ray) holds the thing.</summary>
    public bool HeldBy(XRGrabInteractable thing, XRNode hand) =>
        thing.IsSelected && thing.FirstInteractorSelecting is XRDirectInteractor d && d == rig[hand].Direct;

    /// <summary>Puts a hand at an offset from the head (x right, y up, z ahead, turned with the head's yaw).</summary>
    public void PlaceHandAhead(XRNode hand, Vector3 offset)
    {
        var head = input.Devices.GetPose(XRNode.Head);
        input.SetHand(hand, head.Position + MathUtil.Rotate(Flat(head.Rotation), offset));
    }

    /// <summary>A rotation's turn about the vertical alone.</summary>
    public static Quaternion Flat(Quaternion q) => Quaternion.Normalize(new Quaternion(0f, q.Y, 0f, q.W));
}
