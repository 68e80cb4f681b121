/*
 * Runs grabbing, hovering, activating, poking, sockets and throws through the rig and the
 * interaction manager. Tests place a hand, set controls on f.Input, run frames so the change is
 * picked up, and then check which interactors hover or select an object; EventLog keeps the same
 * events as ordered text. Calls such as SelectExit act at once, without a frame. An object has one
 * selector at a time here, so a new holder displaces the old one. TagSocket and PullableBall show
 * subclasses hooking into these decisions.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Host.Tests.XR;

/// <summary>A socket that takes only objects whose tag is listed (exact, case-sensitive).</summary>
sealed class TagSocket : XRSocketInteractor
{
    /// <summary>
    /// Must not be null, since both checks call Contains on it. The empty default refuses every
    /// object.
    /// </summary>
    public List<string> targetTags = new();
    /// <summary>
    /// Hovering and selecting are asked separately, so the tag rule has to be in both overrides.
    /// The base check runs first, and a refusal there stands whatever the tag is.
    /// </summary>
    public override bool CanHover(XRBaseInteractable i) => base.CanHover(i) && targetTags.Contains(i.SceneObject.Tag);
    public override bool CanSelect(XRBaseInteractable i) => base.CanSelect(i) && targetTags.Contains(i.SceneObject.Tag);
}

public class InteractionTests
{
    const XRNode Right = XRNode.RightHand, Left = XRNode.LeftHand;

    [Theory]
    [InlineData(0.1f, true, typeof(XRDirectInteractor))]  // in reach and on the ray: the hand wins
    [InlineData(0.05f, false, typeof(XRDirectInteractor))] // in reach, off the ray
    [InlineData(0.6f, true, typeof(XRRayInteractor))]     // just out of reach, on the ray
    [InlineData(4f, true, typeof(XRRayInteractor))]       // far away, on the ray
    public void Within_reach_the_hand_grabs_directly_and_beyond_it_the_ray_does(float distance, bool onRay, Type expected)
    {
        var f = new RigFixture();
        f.PlaceHand(Right, new Vector3(0.2f, 1.2f, 0.3f));
        var hand = f.Hand(Right);
        // The two cases measure from different places: on-ray spots lie along +Z from the ray's
        // origin, off-ray spots straight below the grab point, where the ray passes over the ball.
        Vector3 spot = onRay ? hand.Ray.RayOrigin + Vector3.UnitZ * distance : f.GrabPoint(Right) + new Vector3(0f, -distance, 0f);
        var ball = f.Ball("Ball", spot);
        f.Frames(1);
        // Checked before the grip so that the 0.1 m case is a real contest: the ray already hovers
        // the ball, and the direct interactor must still win it.
        Assert.Equal(onRay, ball.InteractorsHovering.Contains(hand.Ray));
        var log = new EventLog(ball);

        f.Input.Hold(Right, XRControl.Grip);
        f.Frames(1);

        Assert.True(ball.IsSelected);
        var holder = Assert.Single(ball.InteractorsSelecting);
        Assert.IsType(expected, holder);
        Assert.Equal(PlayerRig.RightControllerName, EventLog.HandOf(holder));
        Assert.Single(log.Of("select+"));
        // Either way the object comes into the hand and follows it.
        f.Input.MoveTo(Right, new Vector3(0.2f, 1.5f, 0.3f), 0.25);
        // 20 frames are about 0.28 s, so the 0.25 s move has ended when the ball is compared with
        // the hand.
        f.Frames(20);
        Assert.True(Vector3.Distance(ball.Transform.Position, holder.AttachTransform.Position) < 1e-3f);
    }

    [Fact]
    public void Nothing_is_grabbed_out_of_reach_and_off_the_ray()
    {
        var f = new RigFixture();
        f.PlaceHand(Right, new Vector3(0.2f, 1.2f, 0.3f));
        // The ball is 1.3 m beside the hand while the ray runs along +Z, so neither interactor can
        // get to it.
        var ball = f.Ball("Ball", new Vector3(1.5f, 1.2f, 0.3f)); // to the side
        f.Input.Hold(Right, XRControl.Grip);
        f.Frames(3);
        Assert.False(ball.IsSelected);
        // A grip already held does not grab what comes into reach later: grabbing takes a fresh press.
        f.PlaceHand(Right, ball.Transform.Position - new Vector3(0, -0.01f, 0.03f));
        Assert.False(ball.IsSelected);
    }

    [Fact]
    public void Activate_events_arrive_only_while_held_and_only_from_the_holding_hand()
    {
        var f = new RigFixture();
        f.PlaceHand(Right, new Vector3(0.2f, 1.2f, 0.3f));
        f.PlaceHand(Left, new Vector3(-0.3f, 1.2f, 0.3f));
        var ball = f.Ball("Flashlight", f.GrabPoint(Right) + new Vector3(0, 0, 0.03f));
        var log = new EventLog(ball);

        // Not held: the trigger does nothing.
        f.Input.Press(Right, XRControl.Trigger, 2);
        // The trigger is down for 2 frames, so 4 frames take in both its press and its release.
        f.Frames(4);
        Assert.Empty(log.Of("activate"));

        f.Input.Hold(Right, XRControl.Grip);
        f.Frames(1);
        Assert.True(ball.IsSelected);

        // The other hand's trigger does nothing.
        f.Input.Press(Left, XRControl.Trigger, 2);
        f.Frames(4);
        Assert.Empty(log.Of("activate"));

        // The holding hand's trigger activates once per press and deactivates on release.
        f.Input.Hold(Right, XRControl.Trigger);
        f.Frames(5);
        f.Input.Release(Right, XRControl.Trigger);
        f.Frames(2);
        Assert.Equal(["activate XRDirectInteractor@Right Controller"], log.Of("activate"));
        Assert.Equal(["deactivate XRDirectInteractor@Right Controller"], log.Of("deactivate"));

        // Let go: no more activations.
        f.Input.Release(Right, XRControl.Grip);
        f.Frames(1);
        f.Input.Press(Right, XRControl.Trigger, 2);
        f.Frames(4);
        Assert.Single(log.Of("activate"));
    }

    [Theory]
    [InlineData(new[] { "Battery" }, "Battery", true)]
    [InlineData(new[] { "Battery" }, "battery", false)] // case matters
    [InlineData(new[] { "VHS", "Battery" }, "Battery", true)]
    [InlineData(new[] { "Battery" }, "Untagged", false)]
    [InlineData(new string[0], "Battery", false)] // an empty list takes nothing
    public void A_tag_socket_takes_a_released_object_only_when_its_tag_is_listed(string[] tags, string tag, bool accepted)
    {
        var f = new RigFixture();
        var socketObj = f.World.CreateObject("Socket", new Vector3(0.6f, 1.0f, 0.6f));
        var socket = socketObj.AddComponent<TagSocket>(s => s.targetTags = tags.ToList());
        f.PlaceHand(Right, new Vector3(0.2f, 1.2f, 0.3f));
        // Gravity is on so that a refused ball visibly falls, while an accepted one stays in the
        // socket.
        var ball = f.Ball("Battery", f.GrabPoint(Right) + new Vector3(0, 0, 0.03f), tag, gravity: true);
        f.Input.Hold(Right, XRControl.Grip);
        f.Frames(1);
        Assert.True(ball.IsSelected);

        // Carry it to the socket and let go there.
        Vector3 target = f.Hand(Right).Controller.Transform.Position + (socketObj.Transform.Position - ball.Transform.Position);
        // The target adds the ball-to-socket vector to the controller's position, so the ball and
        // not the controller arrives at the socket. It is a world position, whereas MoveTo works
        // in tracking space, hence the conversion.
        f.Input.MoveTo(Right, f.Input.WorldToTracking(target), 0.3);
        f.Frames(25);
        Assert.True(Vector3.Distance(ball.Transform.Position, socketObj.Transform.Position) < 0.01f);
        f.Input.Release(Right, XRControl.Grip);
        f.Frames(2);

        Assert.Equal(accepted, socket.HasSelection);
        Assert.Equal(accepted, ball.IsSelected);
        var rb = ball.GetComponent<Rigidbody>()!;
        // A socket keeps its object kinematic just as a hand does; a refused object is handed back
        // to physics.
        Assert.Equal(accepted, rb.IsKinematic);
        // About 0.28 s, in which a free fall at 9.8 m/s² covers roughly 0.38 m, well past the 5 cm
        // asked for below.
        f.Frames(20);
        if (accepted) Assert.True(Vector3.Distance(ball.Transform.Position, socketObj.Transform.Position) < 1e-3f);
        else Assert.True(ball.Transform.Position.Y < socketObj.Transform.Position.Y - 0.05f, "a refused object falls");
    }

    [Fact]
    public void A_socket_holds_one_object_and_gives_it_up_to_a_hand()
    {
        var f = new RigFixture();
        var socketObj = f.World.CreateObject("Socket", new Vector3(0.2f, 1.0f, 0.5f));
        var first = f.Ball("First", socketObj.Transform.Position);
        var socket = socketObj.AddComponent<XRSocketInteractor>(s => s.StartingSelectedInteractable = first);
        // Only 5 cm from the socket's centre, so it is a rival for the place. The ball named as
        // the starting selection must get it, and the second has to wait.
        var second = f.Ball("Second", socketObj.Transform.Position + new Vector3(0.05f, 0, 0));
        f.Frames(2);
        Assert.Same(first, socket.FirstSelected);
        Assert.False(second.IsSelected);

        // A hand takes the socketed object: the selection moves from the socket to the hand.
        f.PlaceHand(Right, first.Transform.Position - (f.GrabPoint(Right) - f.Hand(Right).Controller.Transform.Position));
        f.Input.Hold(Right, XRControl.Grip);
        f.Frames(1);
        // The hand-over completes in the frame of the press: the hand is the only selector left
        // and the socket has let go.
        Assert.Same(f.Hand(Right).Direct, first.FirstInteractorSelecting);
        Assert.Single(first.InteractorsSelecting);
        // The free second object then slides into the empty socket.
        f.Frames(1);
        Assert.Same(second, socket.FirstSelected);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(90f, true)]  // a turned rig: the throw is in world space
    [InlineData(0f, false)]  // no throw: a plain drop
    public void A_release_throws_with_the_hands_velocity(float rigYaw, bool throwOnDetach)
    {
        var f = new RigFixture(rigYaw);
        var grabAt = new Vector3(0.2f, 1.2f, 0.3f);
        // Identity in tracking space, so in the world the hand's forward direction follows the
        // rig's yaw alone.
        f.Input.SetHand(Right, grabAt, Quaternion.Identity);
        f.Frames(1);
        // Offset along the controller's own forward direction and not world +Z, so the grab looks
        // the same from the hand at both rig yaws.
        var ball = f.Ball("Ball", f.GrabPoint(Right) + f.Hand(Right).Controller.Transform.Forward * 0.03f, gravity: true);
        ball.ThrowOnDetach = throwOnDetach;
        f.Input.Hold(Right, XRControl.Grip);
        f.Frames(1);
        Assert.True(ball.IsSelected);

        // Swing at a steady 3 m/s right and 1.5 m/s up (tracking space), letting go mid-swing.
        var swing = new Vector3(3f, 1.5f, 0f);
        // Half the swing vector in 0.5 s is exactly the swing's velocity. The 18 frames that
        // follow are 0.25 s, so the grip opens halfway through, at full speed.
        f.Input.MoveTo(Right, grabAt + swing * 0.5f, 0.5);
        f.Frames(18);
        f.Input.Release(Right, XRControl.Grip);
        f.Frames(1);

        var rb = ball.GetComponent<Rigidbody>()!;
        Assert.False(ball.IsSelected);
        Assert.False(rb.IsKinematic);
        // The swing is in tracking space and the body's velocity in world space. With the rig at
        // 90°, 3 m/s to the right becomes 3 m/s along -Z. Without ThrowOnDetach the ball must
        // leave at rest although the hand is moving.
        Vector3 expected = throwOnDetach ? f.Rig.CameraOffset.TransformDirection(swing) : Vector3.Zero;
        // One frame of gravity would change the velocity by about 0.14 m/s, far more than the 0.01
        // allowed, so gravity must not show in the frame that frees the ball.
        Assert.True(Vector3.Distance(expected, rb.Velocity) < 1e-2f, $"velocity {rb.Velocity}, expected {expected}");
        if (throwOnDetach) Assert.True(Vector3.Distance(f.Hand(Right).Direct.Velocity, rb.Velocity) < 1e-3f);
    }

    [Fact]
    public void A_second_hands_grab_takes_the_object_from_the_first()
    {
        var f = new RigFixture();
        f.PlaceHand(Right, new Vector3(0.2f, 1.2f, 0.3f));
        var ball = f.Ball("Ball", f.GrabPoint(Right) + new Vector3(0, 0, 0.03f));
        var log = new EventLog(ball);
        f.Input.Hold(Right, XRControl.Grip);
        f.Frames(1);

        // Bring the left hand's grab point next to the held ball and grip.
        f.Input.SetHand(Left, f.Input.Devices.GetPose(Left).Position, Quaternion.Identity);
        // 4 cm beside the ball is near enough to grab it while the right hand still holds it. 20
        // frames outlast the 0.25 s reach, which IsMoving confirms below.
        f.Input.ReachTo(Left, ball.Transform.Position + new Vector3(-0.04f, 0, 0), 0.25);
        f.Frames(20);
        Assert.False(f.Input.IsMoving);
        Assert.True(Vector3.Distance(f.GrabPoint(Left), ball.Transform.Position + new Vector3(-0.04f, 0, 0)) < 1e-3f);
        f.Input.Hold(Left, XRControl.Grip);
        f.Frames(1);

        Assert.Equal([f.Hand(Left).Direct], ball.InteractorsSelecting);
        Assert.False(f.Hand(Right).Direct.HasSelection);
        // The order is part of the rule: the first hand's exit comes before the second hand's
        // entry, so listeners are not told of two holders at once.
        Assert.Equal(["select+ XRDirectInteractor@Right Controller", "select- XRDirectInteractor@Right Controller",
            "select+ XRDirectInteractor@Left Controller"], log.Entries.Where(e => e.StartsWith("select")));
        Assert.True(ball.GetComponent<Rigidbody>()!.IsKinematic, "still held, still kinematic");

        // The right hand letting go of its grip changes nothing; the ball follows the left hand.
        f.Input.Release(Right, XRControl.Grip);
        // Moving only the left hand shows whom the ball follows; if the right hand's release still
        // counted, the ball would be dropped here.
        f.Input.MoveTo(Left, new Vector3(-0.5f, 1.4f, 0.4f), 0.2);
        f.Frames(20);
        Assert.True(ball.IsSelected);
        Assert.True(Vector3.Distance(ball.Transform.Position, f.GrabPoint(Left)) < 1e-3f);
    }

    [Fact]
    public void Code_can_end_a_selection_and_a_held_grip_does_not_grab_again()
    {
        var f = new RigFixture();
        f.PlaceHand(Right, new Vector3(0.2f, 1.2f, 0.3f));
        var ball = f.Ball("Ball", f.GrabPoint(Right) + new Vector3(0, 0, 0.03f));
        f.Input.Hold(Right, XRControl.Grip);
        f.Frames(1);
        // Created after the grab, so the exit below is the only select event to be expected.
        var log = new EventLog(ball);

        // The selection ends inside the call, which is why the asserts follow without a frame in
        // between.
        f.Manager.SelectExit(f.Hand(Right).Direct, ball);
        Assert.False(ball.IsSelected);
        Assert.Equal(["select- XRDirectInteractor@Right Controller"], log.Of("select-"));
        // The grip is still down during these frames. Grabbing needs the moment of pressing and
        // not the held state, otherwise the ball would jump straight back into the hand.
        f.Frames(5);
        Assert.False(ball.IsSelected);

        f.Input.Release(Right, XRControl.Grip);
        // The release needs a frame of its own. Without it the input would go from held to held,
        // and the next Hold would not count as a fresh press.
        f.Frames(1);
        f.Input.Hold(Right, XRControl.Grip);
        f.Frames(1);
        Assert.True(ball.IsSelected);
        // Ends the selection from the object's side, without naming the interactor that holds it.
        f.Manager.CancelInteractableSelection(ball);
        Assert.False(ball.IsSelected);
    }

    [Fact]
    public void A_ray_that_points_at_a_grabbable_shows_its_line_and_hovers_it()
    {
        var f = new RigFixture();
        f.PlaceHand(Right, new Vector3(0.2f, 1.2f, 0.3f));
        var ray = f.Hand(Right).Ray;
        var line = ray.GetComponent<LineRenderer>()!;
        f.Frames(1);
        // With nothing to point at, the line stays hidden.
        Assert.False(line.Enabled);

        var ball = f.Ball("Ball", ray.RayOrigin + new Vector3(0, 0, 3f), radius: 0.1f);
        f.Frames(1);
        Assert.Contains(ray, ball.InteractorsHovering);
        Assert.True(line.Enabled);
        // The line ends at the ball's near surface and not its centre: 3 m minus the 0.1 m radius
        // is 2.9 m.
        Assert.True(Vector3.Distance(line.Points[1], ray.RayOrigin + new Vector3(0, 0, 2.9f)) < 1e-3f);

        f.Input.AimHand(Right, Vector3.UnitX);
        f.Frames(1);
        Assert.DoesNotContain(ray, ball.InteractorsHovering);
        Assert.False(line.Enabled);
    }

    [Fact]
    public void The_hand_ray_clicks_a_world_space_button_with_the_trigger()
    {
        var f = new RigFixture();
        f.PlaceHand(Right, new Vector3(0.2f, 1.2f, 0.3f));
        // Has the same X and Y as the hand, so a ray along +Z meets the button in the middle of
        // the panel.
        var canvasObj = f.World.CreateObject("Panel", new Vector3(0.2f, 1.2f, 2.5f));
        canvasObj.AddComponent<Canvas>(c => c.Size = new Vector2(400, 300));
        var buttonObj = f.World.CreateObject("Button", canvasObj.Transform);
        var button = buttonObj.AddComponent<Button>(b => b.Size = new Vector2(200, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        f.Frames(1);
        Assert.True(button.IsHovered);
        Assert.True(f.Hand(Right).Ray.IsOverUi);
        // Down for 2 frames and then up, so 3 frames contain a whole press and release, which must
        // count as one click.
        f.Input.Press(Right, XRControl.Trigger, 2);
        f.Frames(3);
        Assert.Equal(1, clicks);

        // Pointing away: no hover, no click.
        f.Input.PointAt(Right, new Vector3(0.2f, 1.2f, -2f));
        f.Frames(1);
        Assert.False(button.IsHovered);
        f.Input.Press(Right, XRControl.Trigger, 2);
        f.Frames(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_fingertip_hovers_a_button_before_it_touches_and_selects_it_on_touch()
    {
        var f = new RigFixture();
        f.PlaceHand(Right, new Vector3(0.2f, 1.2f, 0.3f));
        var poke = f.Hand(Right).Poke;
        Vector3 tip = poke.AttachTransform.Position;
        // Placed 0.1 m ahead of the resting fingertip. The box below is 0.02 m deep, so its face
        // is 0.1 - 0.01 = 0.09 m away.
        var buttonObj = f.World.CreateObject("Push Button", tip + new Vector3(0, 0, 0.1f));
        buttonObj.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.05f, 0.05f, 0.02f));
        var button = buttonObj.AddComponent<XRSimpleInteractable>();
        var log = new EventLog(button);

        // 9 cm to the face: nothing; 2.5 cm: hovered; touching: selected; back out: released.
        var start = f.Input.Devices.GetPose(Right).Position;
        // Moving 0.065 m leaves 0.09 - 0.065 = 0.025 m to the face, near enough to hover. The
        // later move of 0.08 m leaves 1 cm, which already counts as a touch.
        f.Input.SetHand(Right, start + new Vector3(0, 0, 0.065f));
        f.Frames(1);
        // Keeps only the poke's entries, since the hand's other interactors may hover the same
        // button. The log is filtered anew on each call, so every assert sees its state at that
        // moment.
        IEnumerable<string> Pokes() => log.Entries.Where(e => e.Contains("Poke"));
        Assert.Equal(["hover+ XRPokeInteractor@Right Controller"], Pokes());
        f.Input.SetHand(Right, start + new Vector3(0, 0, 0.08f));
        f.Frames(1);
        Assert.Equal(["hover+ XRPokeInteractor@Right Controller", "select+ XRPokeInteractor@Right Controller"], Pokes());
        // Goes from touching to well clear in a single frame, so both exits fall together, and the
        // selection has to end before the hover.
        f.Input.SetHand(Right, start);
        f.Frames(1);
        Assert.Equal(["hover+ XRPokeInteractor@Right Controller", "select+ XRPokeInteractor@Right Controller",
            "select- XRPokeInteractor@Right Controller", "hover- XRPokeInteractor@Right Controller"], Pokes());
    }
}

/// <summary>A pick-up that chooses its attach point per hand and, taken by a ray, stays where it is until code throws it.</summary>
sealed class PullableBall : XRGrabInteractable
{
    /// <summary>
    /// Children of the ball, one for each hand. They must be set before the first grab, because the
    /// matching one replaces AttachTransform on every grab.
    /// </summary>
    public Transform? leftAttach, rightAttach;
    /// <summary>
    /// The ray that made the latest grab, or null if another kind of interactor did. It is renewed
    /// with each grab and not cleared on release.
    /// </summary>
    public XRRayInteractor? ray;

    /// <summary>
    /// Picks the attach point before calling the base, so the base already works with the right
    /// one. The left point is used only when the interactor sits below the object named
    /// LeftControllerName; every other interactor gets the right one, as does a world without such
    /// an object.
    /// </summary>
    protected override void OnSelectEntering(XRBaseInteractor interactor)
    {
        var left = World.Find(PlayerRig.LeftControllerName);
        if (left != null && interactor.Transform.IsChildOf(left.Transform)) AttachTransform = leftAttach;
        else AttachTransform = rightAttach;
        base.OnSelectEntering(interactor);
    }

    /// <summary>
    /// Sets all three switches on every grab, so what a ray grab turned off is turned on again when
    /// a hand takes the ball. Held by a ray, the ball neither follows nor takes over the hand's
    /// velocity on release.
    /// </summary>
    protected override void OnSelectEntered(InteractionEventArgs args)
    {
        base.OnSelectEntered(args);
        bool byRay = args.Interactor is XRRayInteractor;
        TrackPosition = TrackRotation = ThrowOnDetach = !byRay;
        ray = byRay ? (XRRayInteractor)args.Interactor : null;
    }

    /// <summary>
    /// Valid only while a ray holds the ball, because ray is handed on as non-null. The velocity is
    /// set after Drop and before the selection ends; as ThrowOnDetach is off after a ray grab,
    /// ending the selection does not replace it.
    /// </summary>
    public void Throw(Vector3 velocity)
    {
        Drop();
        GetComponent<Rigidbody>()!.Velocity = velocity;
        World.GetSystem<XRInteractionManager>().SelectExit(ray!, this);
    }
}

public class GrabVariantTests
{
    /// <summary>
    /// Builds a 10 cm ball with attach points 5 cm to the left and right of its centre. The
    /// collider and body are added before the grab component, and the attach points are assigned
    /// while that component is being added, so it is complete before any frame runs.
    /// </summary>
    static PullableBall Pullable(RigFixture f, Vector3 at)
    {
        var o = f.World.CreateObject("Pullable", at);
        o.AddComponent<SphereCollider>(c => c.Radius = 0.1f);
        o.AddComponent<Rigidbody>();
        var l = f.World.CreateObject("Left Attach", o.Transform);
        l.Transform.LocalPosition = new Vector3(-0.05f, 0, 0);
        var r = f.World.CreateObject("Right Attach", o.Transform);
        r.Transform.LocalPosition = new Vector3(0.05f, 0, 0);
        return o.AddComponent<PullableBall>(p => { p.leftAttach = l.Transform; p.rightAttach = r.Transform; });
    }

    [Theory]
    [InlineData(XRNode.RightHand)]
    [InlineData(XRNode.LeftHand)]
    public void A_subclass_picks_the_attach_point_of_the_grabbing_hand(XRNode node)
    {
        var f = new RigFixture();
        f.PlaceHand(node, new Vector3(0f, 1.2f, 0.3f));
        var ball = Pullable(f, f.GrabPoint(node) + new Vector3(0, -0.05f, 0));
        // Without gravity, so that only the grab can move the ball.
        ball.GetComponent<Rigidbody>()!.UseGravity = false;
        f.Input.Hold(node, XRControl.Grip);
        f.Frames(2);
        var attach = node == XRNode.LeftHand ? ball.leftAttach! : ball.rightAttach!;
        Assert.Same(attach, ball.AttachTransform);
        // The ball has to shift until the chosen attach point meets the grab point. Held by its
        // centre, or by the other hand's point, it would be 5 or 10 cm off.
        Assert.True(Vector3.Distance(attach.Position, f.GrabPoint(node)) < 1e-3f);
    }

    [Fact]
    public void Taken_by_a_ray_it_stays_put_and_a_code_throw_keeps_its_velocity()
    {
        var f = new RigFixture();
        f.PlaceHand(XRNode.RightHand, new Vector3(0.2f, 1.2f, 0.3f));
        // 3 m out along the ray, far beyond the hand's own reach, so the grip takes it by ray.
        var ball = Pullable(f, f.Hand(XRNode.RightHand).Ray.RayOrigin + new Vector3(0, 0, 3f));
        var rb = ball.GetComponent<Rigidbody>()!;
        f.Input.Hold(XRNode.RightHand, XRControl.Grip);
        f.Frames(1);
        Assert.Same(f.Hand(XRNode.RightHand).Ray, ball.FirstInteractorSelecting);
        Vector3 start = ball.Transform.Position;
        f.Input.MoveTo(XRNode.RightHand, new Vector3(0.2f, 1.5f, 0.3f), 0.2);
        // The hand rises by 0.3 m in this time, so a ball that followed it would be far off the
        // starting point.
        f.Frames(30);
        Assert.True(Vector3.Distance(start, ball.Transform.Position) < 1e-4f, "held by the ray, it does not move");
        Assert.True(rb.IsKinematic);

        // Checked without a frame in between: the call itself must end the selection and make the
        // body dynamic again with gravity on, and gravity has had no time to alter the velocity.
        ball.Throw(new Vector3(0, 4, -6));
        Assert.False(ball.IsSelected);
        Assert.False(rb.IsKinematic);
        Assert.True(rb.UseGravity);
        Assert.Equal(new Vector3(0, 4, -6), rb.Velocity);
    }

    [Fact]
    public void A_handle_on_a_sliding_joint_only_slides_along_its_axis_within_its_limit()
    {
        var f = new RigFixture();
        var frame = f.World.CreateObject("Curtain Rail", new Vector3(0.2f, 1.3f, 0.5f));
        var handle = f.World.CreateObject("Handle", frame.Transform);
        handle.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.04f, 0.08f, 0.04f));
        handle.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        var joint = handle.AddComponent<ConfigurableJoint>(j => { j.Axis = Vector3.UnitY; j.LinearLimit = 0.3f; });
        var grab = handle.AddComponent<XRGrabInteractable>();
        // Shifts the controller by its distance to the grab point, so that the grab point and not
        // the controller's origin lands on the handle.
        f.PlaceHand(XRNode.RightHand, handle.Transform.Position - (f.GrabPoint(XRNode.RightHand) - f.Hand(XRNode.RightHand).Controller.Transform.Position));
        f.Input.Hold(XRNode.RightHand, XRControl.Grip);
        f.Frames(1);
        Assert.True(grab.IsSelected);
        // The joint has to learn of the grab as well; IsHeld follows the selection and is false
        // again after the release below.
        Assert.True(joint.IsHeld);

        // Pull down and sideways, further than the travel: the handle stops at the end of its rail.
        var hand = f.Input.Devices.GetPose(XRNode.RightHand).Position;
        f.Input.MoveTo(XRNode.RightHand, hand + new Vector3(0.2f, -0.5f, 0f), 0.3);
        f.Frames(30);
        // The 0.5 m pull is cut to the 0.3 m limit and the 0.2 m sideways part is dropped. The
        // comparison has no tolerance, so X and Z must not drift at all.
        Assert.Equal(new Vector3(0, -0.3f, 0), handle.Transform.LocalPosition);
        f.Input.Release(XRNode.RightHand, XRControl.Grip);
        f.Frames(1);
        Assert.False(joint.IsHeld);
    }
}

public class HoverReachTests
{
    /// <summary>
    /// Each name picks a branch of the switch in the test. "box-resized" shares the default branch
    /// with "box" and differs only by growing midway, so a new name without its own branch would be
    /// tested as a box.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "sphere", "capsule", "box-resized" };

    // The exact distance decides at the edge of reach, also for a sheared box under a turned, unevenly
    // scaled parent that moves, and for a box that grows.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_hand_hovers_exactly_what_its_reach_touches_as_the_object_sweeps_past(string shape)
    {
        var f = new RigFixture();
        f.PlaceHand(XRNode.RightHand, new Vector3(0.2f, 1.2f, 0.3f));
        var direct = f.Hand(XRNode.RightHand).Direct;
        Vector3 grab = f.GrabPoint(XRNode.RightHand);
        var parent = f.World.CreateObject("Holder", grab + new Vector3(0.6f, 0f, 0f));
        parent.Transform.Rotation = MathUtil.Euler(0f, 35f, 20f);
        parent.Transform.LocalScale = new Vector3(1f, 0.5f, 2f);
        var o = f.World.CreateObject("Target", parent.Transform);
        o.Transform.LocalRotation = MathUtil.Euler(40f, 10f, 0f);
        BoxCollider? box = null;
        switch (shape)
        {
            case "sphere": o.AddComponent<SphereCollider>(c => c.Radius = 0.05f); break;
            case "capsule": o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.03f; c.Height = 0.2f; c.Direction = 0; }); break;
            default: box = o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.1f, 0.06f, 0.04f)); break;
        }
        var it = o.AddComponent<XRSimpleInteractable>();
        f.Frames(1);

        int hoveredFrames = 0;
        for (int step = 0; step <= 60; step++)
        {
            // Sweeps X from +0.6 m to -0.6 m in 2 cm steps, level with the grab point at step 30.
            // The sine adds up to 1 cm of height, so the edge of reach is crossed at varied
            // distances.
            parent.Transform.Position = grab + new Vector3(0.6f - step * 0.02f, 0.01f * MathF.Sin(step), 0f);
            // Grows from 0.1 to 0.3 m while beside the hand. If a size remembered from before were
            // still used, the hover would end too early on the way out.
            if (shape == "box-resized" && step == 30) box!.Size = new Vector3(0.3f, 0.06f, 0.04f);
            f.Frames(1);
            // The expected answer comes from the exact distance after the frame, and a distance
            // equal to the radius counts as in reach.
            bool inReach = it.DistanceTo(grab) <= direct.Radius;
            Assert.Equal(inReach, it.InteractorsHovering.Contains(direct));
            if (inReach) hoveredFrames++;
        }
        // Of the 61 positions at least one must be in reach and at least one out of it, otherwise
        // the comparison in the loop would have tested only one answer.
        Assert.InRange(hoveredFrames, 1, 60);
    }
}

public class InteractorControllerTests
{
    [Fact]
    public void An_interactor_names_the_controller_above_it_through_moves_removals_and_additions()
    {
        var w = new GameWorld();
        var left = w.CreateObject("Left").AddComponent<XRController>(c => c.Node = XRNode.LeftHand);
        var right = w.CreateObject("Right").AddComponent<XRController>(c => c.Node = XRNode.RightHand);
        // The chain is controller, Grip, Direct: the interactor has no controller on its own
        // object or its parent and must look two levels up.
        var grip = w.CreateObject("Grip", left.Transform);
        var direct = w.CreateObject("Direct", grip.Transform).AddComponent<XRDirectInteractor>();
        Assert.Same(left, direct.Controller);

        // Moves the parent and not the interactor itself, and no frame runs before the assert, so
        // a remembered controller has to be dropped at once when something above it moves.
        grip.Transform.SetParent(right.Transform);
        Assert.Same(right, direct.Controller);

        // Grip now has a controller of its own, which is nearer than the one on Right and
        // therefore wins.
        var closer = grip.AddComponent<XRController>();
        Assert.Same(closer, direct.Controller);

        w.Destroy(closer);
        // The removal is checked after a step; the search then passes Grip and finds Right's
        // controller again.
        w.Step(1 / 72f);
        Assert.Same(right, direct.Controller);

        // With no parent left, nothing above carries a controller, so the answer is null and not
        // the last one found.
        grip.Transform.SetParent(null);
        Assert.Null(direct.Controller);
    }
}
