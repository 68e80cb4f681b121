/*
 * Covers pulling a distant object to the hand with a flick, from the launch arithmetic to the
 * catch, along with the hover overlay and the attach points. Most tests build a Room, let the orb
 * settle, then have the right hand's ray take it and move the hand at a chosen speed. A throw
 * needs a fast hand and a fast-moving ray that belongs to that hand, and separate tests take away
 * one condition at a time. The overlay tests with unusual objects build a PuzzleWorld directly.
 */
using System.Numerics;
using NightShift.Game.Art;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Puzzles;

public class GravityGrabTests
{
    const XRNode Right = XRNode.RightHand, Left = XRNode.LeftHand;
    /// <summary>
    /// The plinth is derived from this point: its centre is 0.7 m lower and it is 1.28 m tall, so
    /// its top is at 1.3 - 0.7 + 0.64 = 1.24. That is where the underside of a sphere 0.12 m across
    /// sits, so the orb starts in contact and has hardly any way to fall.
    /// </summary>
    static readonly Vector3 OrbAt = new(0.2f, 1.3f, 4f);

    /// <summary>A floor, and an orb 4 m ahead on a plinth.</summary>
    sealed class Room
    {
        public readonly PuzzleWorld W;
        public PickupPart.Handles Orb = null!;
        /// <summary>
        /// The cast demands the pullable type. The test that runs with both pickup kinds reads
        /// Orb.Grab instead and so does not depend on it.
        /// </summary>
        public XRGrabbityInteractable Grab => (XRGrabbityInteractable)Orb.Grab;

        public Room(PickupKind kind = PickupKind.Pullable)
        {
            W = new PuzzleWorld(level =>
            {
                level.Kit.Box("Floor", new Vector3(0, -0.1f, 0), new Vector3(20, 0.2f, 20), level.Palette.Concrete);
                level.Kit.Box("Plinth", OrbAt - new Vector3(0, 0.7f, 0), new Vector3(0.3f, 1.28f, 0.3f), level.Palette.Concrete);
                Orb = PickupPart.Build(level, new PickupSpot("Orb", OrbAt, MemoryOrbsManager.OrbTag, kind),
                    new PickupLook(PrimitiveType.Sphere, new Vector3(0.12f), PuzzleLook.MemoryOrb()));
            });
            W.Frames(30); // the orb settles on its plinth
        }

        public PlayerRig.Hand Hand => W.Rig.Right;

        /// <summary>The right hand in front of the chest, its ray on the orb, the grip pulled: the ray takes it.</summary>
        public void TakeWithRay()
        {
            // The order matters: the aim is worked out from where the hand is, and two frames then
            // let the ray find the orb before the grip is pulled. Gripping first would leave the
            // ray with nothing to select.
            W.PlaceHand(Right, new Vector3(0.2f, 1.2f, 0.45f));
            W.Input.PointAt(Right, Orb.Object.Transform.Position);
            W.Frames(2);
            W.Grip(Right, true);
        }

        /// <summary>Moves the hand by a tracking-space offset over some seconds.</summary>
        public void Flick(Vector3 by, double seconds)
        {
            // The offset is added to the current tracked pose. This only starts the movement; the
            // caller must run frames for the hand to travel.
            var p = W.Input.Devices.GetPose(Right).Position;
            W.Input.MoveTo(Right, p + by, seconds);
        }
    }

    /// <summary>
    /// The flight time follows the square root of the ground distance, about 0.479 s times √d, and
    /// ignores the rise: 1 m gives 0.479 s and 4 m gives 0.958 s. Horizontal speed is d / t, so 4 /
    /// 0.958 = 4.176. Vertical speed is rise / t + g·t / 2, so 1 / 0.958 + 4.905 × 0.958 = 5.742.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Launches => new()
    {
        // distance along the ground, rise, flight time, horizontal speed, vertical speed
        { 4f, 1f, 0.958f, 4.176f, 5.742f },
        { 12f, 0f, 1.659f, 7.233f, 8.137f },
        { 1f, 0f, 0.479f, 2.088f, 2.349f },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void The_launch_lands_on_the_target_in_a_flight_time_that_grows_with_the_distance(float d, float rise, float t, float vh, float vy)
    {
        var room = new Room();
        var start = new Vector3(1f, 2f, 3f);
        var v = room.Grab.ComputeInitialVelocity(start + new Vector3(0f, rise, d), start, 9.81f);
        // The target is offset along Z and Y only, so a sideways component would be an error and Z
        // carries the whole horizontal speed.
        Assert.Equal(0f, v.X, 4);
        Assert.Equal(vh, v.Z, 2);
        Assert.Equal(vy, v.Y, 2);
        // Under gravity it reaches the target after t.
        Vector3 at = start + v * t + new Vector3(0f, -0.5f * 9.81f * t * t, 0f);
        // The centimetre of slack absorbs the rounding of t to three decimals: half a millisecond
        // at the 12 m row's landing speed of about 11 m/s is already some 5 mm.
        Assert.True(Vector3.Distance(at, start + new Vector3(0f, rise, d)) < 0.01f, $"lands at {at}");
    }

    [Fact]
    public void A_target_straight_above_gives_no_launch_and_a_warning()
    {
        var room = new Room();
        // The ground distance is 0 although the target is 5 m up, which makes the flight time 0.
        // Dividing by it would give no usable speed, so the result is a zero vector and a warning.
        var v = room.Grab.ComputeInitialVelocity(new Vector3(0, 5, 0), Vector3.Zero, 9.81f);
        Assert.Equal(Vector3.Zero, v);
        Assert.Contains(room.W.Game.Log.Entries, e => e.Message == "ComputeInitialVelocity: Temps <= 0, calcul invalide.");
    }

    [Fact]
    public void A_flick_of_the_hand_throws_the_far_orb_into_it_and_the_grip_catches_it()
    {
        var room = new Room();
        var w = room.W;
        room.TakeWithRay();
        Assert.Same(room.Hand.Ray, room.Grab.FirstInteractorSelecting);
        Assert.Same(room.Hand.Ray, room.Grab.rayInteractor);
        Assert.True(room.Grab.canJump);
        Vector3 still = room.Orb.Object.Transform.Position;
        // Being selected by the ray must not drag the orb along; it waits on the plinth until a
        // flick launches it.
        w.Frames(20);
        Assert.True(Vector3.Distance(still, room.Orb.Object.Transform.Position) < 1e-4f, "held by the ray it stays put");

        room.Flick(new Vector3(0f, 0.12f, -0.25f), 0.08); // about 3.5 m/s up and back
        // The grip is still pulled here, so it is the throw that ends the selection and not the
        // player letting go.
        Assert.True(w.Until(() => !room.Grab.IsSelected, 0.2));
        Assert.False(room.Grab.canJump);
        Assert.Null(room.Grab.rayInteractor);
        Assert.True(room.Orb.Body.Velocity.Length() > 3f);
        // The launch speed is capped by maxVelocity; the small allowance is for float rounding.
        Assert.InRange(room.Orb.Body.Velocity.Length(), 0f, room.Grab.maxVelocity + 1e-3f);
        // The grip has to be let go during the flight, because the catch below needs a fresh pull.
        w.Grip(Right, false);
        // It flies to where the ray was at the flick: the hand goes back there and the grip takes it.
        Vector3 target = room.Grab.previousPos;
        w.Input.ReachTo(Right, target, 0.15);
        var direct = room.Hand.Direct;
        // Waiting for the hover makes the grip come when the orb is within reach of the direct
        // interactor; an earlier pull could close on nothing.
        Assert.True(w.Until(() => direct.InteractablesHovered.Contains(room.Grab), 2.0), $"the orb flew to {room.Orb.Object.Transform.Position}");
        w.Grip(Right, true);
        Assert.Same(direct, room.Grab.FirstInteractorSelecting);
        Assert.Same(room.Orb.RightAttach, room.Grab.AttachTransform);
        // After the catch the orb follows the hand and can be thrown like an ordinary pickup,
        // unlike while the ray held it.
        Assert.True(room.Grab.TrackPosition && room.Grab.ThrowOnDetach);
        Assert.Equal(0, w.Errors);
        Assert.Equal(0, w.Warnings);
    }

    [Fact]
    public void A_slow_movement_of_the_hand_does_not_throw()
    {
        var room = new Room();
        room.TakeWithRay();
        room.Flick(new Vector3(0f, 0.12f, -0.25f), 0.3); // about 0.9 m/s
        // Forty frames are about 0.56 s at 72 per second, so the 0.3 s movement is over before the
        // check.
        room.W.Frames(40);
        Assert.Same(room.Hand.Ray, room.Grab.FirstInteractorSelecting);
        Assert.True(room.Grab.canJump);
    }

    [Fact]
    public void A_fast_hand_whose_ray_stays_still_in_the_world_does_not_throw()
    {
        var room = new Room();
        var w = room.W;
        room.TakeWithRay();
        // The hand flicks back in the rig while the rig slides forward under it: the ray's origin hardly moves.
        var by = new Vector3(0f, 0f, -0.25f);
        room.Flick(by, 0.08);
        var rigRoot = w.Rig.Root.Transform;
        // The rig's step per frame cancels the hand's: 0.25 m in 0.08 s is 3.125 m/s, or about
        // 0.043 m in a frame at 72 per second. Six such steps add up to roughly 0.26 m and so span
        // the whole flick.
        var step = -by / 0.08f * w.Game.Runner.FrameStep;
        var previous = w.Game.Runner.BeforeFrame;
        int frames = 0;
        // The hook already installed is called first, since assigning BeforeFrame replaces it and
        // its work would otherwise be lost.
        w.Game.Runner.BeforeFrame = world => { previous?.Invoke(world); if (frames++ < 6) rigRoot.Position += step; };
        float fastest = 0f;
        // The speed falls again once the flick ends, so the peak is gathered frame by frame.
        // Without this proof that the hand was fast, the test would also pass for a hand that
        // hardly moved.
        for (int i = 0; i < 10; i++) { w.Frames(1); fastest = MathF.Max(fastest, w.Level.Velocity!.rightHandVelocity.Length()); }
        Assert.True(fastest > 2.5f, $"the hand moved at {fastest} m/s");
        Assert.Same(room.Hand.Ray, room.Grab.FirstInteractorSelecting);
    }

    [Fact]
    public void A_ray_that_belongs_to_neither_hand_never_throws()
    {
        var room = new Room();
        var w = room.W;
        var stray = w.World.CreateObject("Stray Ray", new Vector3(0, 1.2f, 0.5f)).AddComponent<XRRayInteractor>();
        w.Frames(1);
        // Selecting through the interaction system makes the stray ray the holder without needing
        // a controller behind it.
        w.Interaction.SelectEnter(stray, room.Grab);
        Assert.Same(stray, room.Grab.rayInteractor);
        // Both the right hand and the stray ray move fast.
        room.Flick(new Vector3(0f, 0.12f, -0.25f), 0.08);
        for (int i = 0; i < 8; i++)
        {
            // Five centimetres a frame is about 3.6 m/s at 72 frames per second. Both speeds are
            // therefore high, and only the missing link between ray and hand can hold the throw
            // back.
            stray.Transform.Position += new Vector3(0f, 0f, -0.05f);
            w.Frames(1);
        }
        Assert.Same(stray, room.Grab.FirstInteractorSelecting);
        Assert.True(room.Grab.canJump);
    }

    [Fact]
    public void The_blue_overlay_shows_while_a_ray_hovers_not_while_a_hand_reaches_it()
    {
        var room = new Room();
        var w = room.W;
        var overlay = Assert.Single(room.Grab.overlays);
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(new Color(0f, 0f, 1f, 0.25f), room.Grab.overlayMaterial!.Color);
        Assert.Equal(SurfaceType.Transparent, room.Grab.overlayMaterial.Surface);
        Assert.False(room.Grab.overlayMaterial.DepthWrite);
        Assert.Equal(3000, room.Grab.overlayMaterial.RenderQueue);
        // The overlay is a tenth larger than the mesh it covers, so it forms a shell around it and
        // does not coincide with its surface.
        Assert.Equal(new Vector3(1.1f), overlay.Transform.LocalScale);

        w.PlaceHand(Right, new Vector3(0.2f, 1.2f, 0.45f));
        w.Input.PointAt(Right, room.Orb.Object.Transform.Position);
        w.Frames(2);
        Assert.Contains(room.Hand.Ray, room.Grab.InteractorsHovering);
        Assert.True(overlay.ActiveSelf);
        w.Input.PointAt(Right, new Vector3(3f, 1.2f, 4f));
        w.Frames(2);
        Assert.False(overlay.ActiveSelf);

        // The left hand right on it: hovered by the hand, no overlay.
        w.HandGrabPointAt(Left, room.Orb.Object.Transform.Position + new Vector3(-0.08f, 0f, 0f));
        // The left ray is turned away so that only the direct interactor hovers; a ray on the orb
        // would rightly show the overlay.
        w.Input.PointAt(Left, new Vector3(-3f, 3f, 0f));
        w.Frames(2);
        Assert.Contains(w.Rig.Left.Direct, room.Grab.InteractorsHovering);
        Assert.False(overlay.ActiveSelf);
    }

    [Fact]
    public void Each_custom_renderer_gets_an_overlay_with_a_material_of_its_own()
    {
        XRGrabbityInteractable grab = null!;
        var w = new PuzzleWorld(level =>
        {
            var o = level.Kit.Empty("Lamp", new Vector3(0, 1, 3));
            o.AddComponent<Rigidbody>(r => r.UseGravity = false);
            o.AddComponent<BoxCollider>();
            var a = level.Kit.Box("Shade", new Vector3(0, 0.2f, 0), new Vector3(0.2f), level.Palette.Metal, o.Transform, solid: false).GetComponent<MeshRenderer>();
            var b = level.Kit.Box("Foot", Vector3.Zero, new Vector3(0.1f), level.Palette.Metal, o.Transform, solid: false).GetComponent<MeshRenderer>();
            // The null sits between two valid entries, which shows that it is reported and skipped
            // without stopping the ones after it.
            grab = o.AddComponent<XRGrabbityInteractable>(g => { g.useCustomMeshRenderers = true; g.customMeshRenderers.AddRange([a, null, b]); });
        });
        Assert.Equal(2, grab.overlays.Count);
        Assert.Equal("Shade", grab.overlays[0].Transform.Parent!.SceneObject.Name);
        Assert.Equal("Foot", grab.overlays[1].Transform.Parent!.SceneObject.Name);
        var m0 = grab.overlays[0].GetComponent<MeshRenderer>()!.SharedMaterial;
        var m1 = grab.overlays[1].GetComponent<MeshRenderer>()!.SharedMaterial;
        Assert.NotSame(m0, m1);
        // The overlayMaterial field holds the material made last, so with several renderers it
        // reaches only the final overlay.
        Assert.Same(m1, grab.overlayMaterial);
        // The overlay borrows the mesh of the renderer it covers, so the two shapes match.
        Assert.Same(grab.overlays[0].Transform.Parent!.SceneObject.GetComponent<MeshFilter>()!.Mesh, grab.overlays[0].GetComponent<MeshFilter>()!.Mesh);
        Assert.Equal(1, w.Errors); // the empty entry
    }

    [Fact]
    public void An_object_without_a_body_is_reported_and_one_without_any_mesh_gets_no_overlay()
    {
        XRGrabbityInteractable grab = null!;
        var w = new PuzzleWorld(level => grab = level.Kit.Empty("Ghost", new Vector3(0, 1, 3)).AddComponent<XRGrabbityInteractable>());
        Assert.Empty(grab.overlays);
        Assert.Null(grab.interactableRigidbody);
        // The single error is for the missing body. Having no mesh is accepted and merely leaves
        // the overlay list empty.
        Assert.Equal(1, w.Errors);
        Assert.Contains("Rigidbody", w.Game.Log.Entries.First(e => e.Level == LogLevel.Error).Message);
    }

    [Theory]
    [InlineData(PickupKind.Pullable)]
    [InlineData(PickupKind.Grabbable)]
    public void Each_hand_holds_it_at_its_own_point_and_a_tag_socket_at_the_inventory_point(PickupKind kind)
    {
        var room = new Room(kind);
        var w = room.W;
        var orb = room.Orb;
        w.Interaction.SelectEnter(w.Rig.Left.Direct, orb.Grab);
        Assert.Same(orb.LeftAttach, orb.Grab.AttachTransform);
        // The right hand takes the orb while the left still holds it, so the attach point must
        // change on a direct handover too.
        w.Interaction.SelectEnter(w.Rig.Right.Direct, orb.Grab);
        Assert.Same(orb.RightAttach, orb.Grab.AttachTransform);
        // The socket accepts the orb because Room built it with this same tag.
        var socket = w.World.CreateObject("Socket", new Vector3(2, 1, 2)).AddComponent<XRSocketTagInteractor>(s => s.targetTags.Add(MemoryOrbsManager.OrbTag));
        w.Frames(1);
        w.Interaction.SelectEnter(socket, orb.Grab);
        Assert.Same(orb.InventoryAttach, orb.Grab.AttachTransform);
        w.Frames(2);
        Assert.True(Vector3.Distance(socket.Transform.Position, orb.Object.Transform.Position) < 1e-3f);
    }
}
