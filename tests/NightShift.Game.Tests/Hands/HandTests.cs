/*
 * Tests the hands of a simulated VR player: the physics body that follows the controller, the
 * finger animation, the pose a hand takes on a grabbed object, and the search for an input device.
 * HandRoom builds the level for the first two test classes and feeds controller state in before
 * each frame, so a test writes RightDevice or Grip, runs the game for some time, then reads the
 * hand. Grab tests call the interaction manager directly instead of pressing a button.
 * HandPresenceTests builds its own bare world, because it needs an absent controller, which
 * HandRoom's per-frame input would overwrite.
 */
using System.Numerics;
using NightShift.Game.Art;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Hands;

/// <summary>A level with the player's rig and its hands, a wall in front, the flashlight on a stand; the right controller is the test's.</summary>
sealed class HandRoom
{
    public readonly GameTestWorld Game;
    public PlayerRig Rig = null!;
    public HandsPart.Hand Right = null!;
    public FlashlightPart.Handles Torch = null!;
    /// <summary>
    /// Controller position reported for the right hand. It is read again before each frame, so a
    /// new value takes effect on the next frame that runs, not at once.
    /// </summary>
    public Vector3 RightDevice = new(0.2f, 1.2f, 0.3f);
    /// <summary>
    /// Z of the wall's near face. The box is 0.1 m thick and centred at WallZ + 0.05, so it spans
    /// 0.8 to 0.9.
    /// </summary>
    public const float WallZ = 0.8f;

    public HandRoom()
    {
        // With the rig at the origin and no turn, the device Z a test sets can be compared
        // directly with WallZ.
        var basics = GameTestWorld.Basics() with { Player = new RigStart(Vector3.Zero, 0f) };
        Game = new GameTestWorld(level =>
        {
            Rig = level.Rig!;
            level.Kit.Box("Wall", new Vector3(0f, 1.5f, WallZ + 0.05f), new Vector3(4f, 3f, 0.1f), level.Palette.Plaster);
            level.Kit.Box("Floor", new Vector3(0f, -0.05f, 0f), new Vector3(6f, 0.1f, 6f), level.Palette.Concrete);
            Torch = FlashlightPart.Build(level, new ToolSpot(new Vector3(-1.5f, 1f, 0.3f), Quaternion.Identity));
            // A kinematic body is not moved by gravity or contacts, so the flashlight stays on its
            // stand however long a test runs.
            Torch.Flashlight.GetComponent<Rigidbody>()!.IsKinematic = true;
        }, basics);
        Right = Game.Level.Hands[1];
        // The lambda captures this room, not copies of its values, which is how later writes to
        // RightDevice and Grip reach the input system. The head is fed in as well, at a fixed
        // height of 1.6 m.
        Game.Runner.BeforeFrame = w =>
        {
            var input = w.GetSystem<XRInputSystem>();
            input.SetState(XRNode.RightHand, new InputDeviceState { Connected = true, Tracked = true, DevicePosition = RightDevice, DeviceRotation = Quaternion.Identity, Grip = Grip });
            input.SetState(XRNode.Head, new InputDeviceState { Connected = true, Tracked = true, DevicePosition = new Vector3(0f, 1.6f, 0f), DeviceRotation = Quaternion.Identity });
        };
    }

    /// <summary>
    /// Grip value passed to the right controller. It starts at 0, so hands are open until a test
    /// raises it.
    /// </summary>
    public float Grip;
    public Vector3 HandAt => Right.Body.Position;
    public Vector3 ControllerAt => Rig.Right.Object.Transform.Position;
}

public class HandTests
{
    [Fact]
    public void A_hand_pushed_into_a_wall_stays_outside_it_and_snaps_back_when_the_controller_comes_away()
    {
        var room = new HandRoom();
        // Half a second lets the body catch up with its controller, which gives a known start
        // before the push.
        room.Game.Seconds(0.5);
        Assert.True(Vector3.Distance(room.HandAt, room.ControllerAt) < 0.01f);

        room.RightDevice = new Vector3(0.2f, 1.2f, 1.3f); // half a metre into the wall
        room.Game.Seconds(0.5);
        // Shows that the controller really went through: 1.3 is beyond 0.8 + 0.3 = 1.1. Without
        // this, the hand could pass the next check merely because the input never arrived. The
        // hand itself should rest near 0.8 - 0.06 - 0.03 = 0.71, inside the accepted 0.70 to
        // 0.715.
        Assert.True(room.ControllerAt.Z > HandRoom.WallZ + 0.3f);
        // The hand's round shape (6 cm, 3 cm ahead of its point) touches the wall and goes no further.
        Assert.InRange(room.HandAt.Z, HandRoom.WallZ - 0.1f, HandRoom.WallZ - 0.085f);
        // What is drawn stays with the hand, not with the controller inside the wall.
        Assert.True(Vector3.Distance(room.Right.Anchor.Position, room.HandAt) < 1e-4f);

        room.RightDevice = new Vector3(0.2f, 1.2f, 0.3f);
        // The return gets less time than the push, 0.2 s, so a hand that drifts back slowly fails.
        room.Game.Seconds(0.2);
        Assert.True(Vector3.Distance(room.HandAt, room.ControllerAt) < 0.01f);
        Assert.True(Vector3.Distance(room.Right.Anchor.Position, room.ControllerAt) < 1e-4f);
    }

    [Fact]
    public void A_hand_exactly_at_its_controller_is_still_and_a_turn_of_270_degrees_is_kept_whole()
    {
        // A turn of 270 degrees about +Y equals 90 degrees about -Y. The conversion must return
        // the first form, so both the angle and the sign of the axis are checked.
        var (axis, angle) = HandPresencePhysics.ToAngleAxis(MathUtil.AngleAxis(270f, Vector3.UnitY));
        Assert.Equal(270f, angle, 2);
        Assert.Equal(1f, Vector3.Dot(axis, Vector3.UnitY), 4);
        // Identity has no definite axis, so the angle alone is compared, and it must be exactly 0.
        Assert.Equal(0f, HandPresencePhysics.ToAngleAxis(Quaternion.Identity).Degrees);

        var room = new HandRoom();
        room.Game.Seconds(0.5);
        // With no distance or turn left to close, the body must rest. A bad axis from a zero
        // rotation would show up here as a spin or as NaN, which fails the comparison too.
        Assert.True(room.Right.Body.Velocity.Length() < 1e-3f);
        Assert.True(room.Right.Body.AngularVelocity.Length() < 1e-3f);
    }

    [Fact]
    public void The_fingers_curl_with_the_grip_and_open_again()
    {
        var room = new HandRoom();
        room.Game.Seconds(0.2);
        var middle = room.Right.Data.fingerBones[3];
        // A quaternion is a value type, so this keeps the open rotation while the bone itself goes
        // on moving.
        var open = middle.LocalRotation;
        room.Grip = 1f;
        room.Game.Seconds(0.2);
        Assert.True(MathUtil.Angle(open, middle.LocalRotation) > 45f);
        room.Grip = 0f;
        room.Game.Seconds(0.2);
        // The tolerance is half a degree against a curl of more than 45, so a finger that stays
        // partly bent fails.
        Assert.True(MathUtil.Angle(open, middle.LocalRotation) < 0.5f);
    }
}

public class GrabPoseTests
{
    /// <summary>
    /// Runs the room briefly with an open grip, then records the finger rotations and the root
    /// position. ToArray takes the values at that moment; a lazy query would read the bones again
    /// later and compare them with themselves.
    /// </summary>
    static (HandRoom Room, GrabHandPose Pose, Quaternion[] Before, Vector3 RootBefore) Ready()
    {
        var room = new HandRoom();
        room.Game.Seconds(0.2);
        var pose = room.Torch.Flashlight.GetComponent<GrabHandPose>()!;
        var bones = room.Right.Data.fingerBones.Select(b => b.LocalRotation).ToArray();
        return (room, pose, bones, room.Right.Data.handRoot!.LocalPosition);
    }

    static Quaternion[] Bones(HandRoom room) => room.Right.Data.fingerBones.Select(b => b.LocalRotation).ToArray();

    [Fact]
    public void A_direct_grab_blends_into_the_objects_pose_in_0_2_s_and_a_release_mid_blend_puts_the_hand_back()
    {
        var (room, pose, before, rootBefore) = Ready();
        var w = room.Game.World;
        var manager = w.GetSystem<XRInteractionManager>();
        manager.SelectEnter(room.Rig.Right.Direct, room.Torch.Grab);
        // Checked before any frame runs: the grab itself must start the blend and switch the
        // animator off, since a running animator would write the same bones.
        Assert.True(pose.isRightHandAnimating);
        Assert.False(room.Right.Data.animator!.Enabled);
        // Slightly longer than the 0.2 s blend. The comparisons after it are exact, so the blend
        // must end on the target values and not just near them.
        room.Game.Seconds(0.25);
        Assert.False(pose.isRightHandAnimating);
        Assert.Equal(pose.finalRightFingerRotations!, Bones(room));
        Assert.Equal(pose.finalRightHandPosition, room.Right.Data.handRoot!.LocalPosition);

        // Releasing and grabbing again in the same frame starts a second blend, which must begin
        // from the hand's own pose for the later comparison with the first snapshot to hold.
        manager.SelectExit(room.Rig.Right.Direct, room.Torch.Grab);
        manager.SelectEnter(room.Rig.Right.Direct, room.Torch.Grab);
        room.Game.Seconds(0.1); // half-way through the blend
        manager.SelectExit(room.Rig.Right.Direct, room.Torch.Grab);
        // No frame runs after the release, so the bones, the root and the animator must be
        // restored within SelectExit, not by a blend back.
        Assert.Equal(before, Bones(room));
        Assert.Equal(rootBefore, room.Right.Data.handRoot!.LocalPosition);
        Assert.True(room.Right.Data.animator!.Enabled);
        Assert.False(pose.isRightHandAnimating);
        Assert.Equal(0, room.Game.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_grab_through_the_ray_never_changes_the_hand()
    {
        var (room, pose, before, _) = Ready();
        room.Game.World.GetSystem<XRInteractionManager>().SelectEnter(room.Rig.Right.Ray, room.Torch.Grab);
        // Longer than the 0.2 s blend of a direct grab, so a pose applied by mistake would be
        // complete and visible in the bones.
        room.Game.Seconds(0.3);
        Assert.False(pose.isRightHandAnimating);
        Assert.True(room.Right.Data.animator!.Enabled);
        Assert.Equal(before, Bones(room));
    }

    [Fact]
    public void A_pose_whose_bones_do_not_match_the_hand_is_refused_and_changes_nothing()
    {
        var (room, pose, before, _) = Ready();
        // Three rotations cannot fit this hand, whose bone list has at least four entries (index 3
        // is used above). The length must be checked before the first bone is written, or the hand
        // would be left partly posed.
        pose.ApplyHandData(room.Right.Data, Vector3.One, Quaternion.Identity, new Quaternion[3]);
        Assert.Contains("Invalid bone rotations array", room.Game.Log.Lines(LogLevel.Error));
        Assert.Equal(before, Bones(room));
    }
}

public class HandPresenceTests
{
    [Fact]
    public void It_searches_until_a_matching_controller_connects_and_reads_an_unreadable_trigger_as_zero()
    {
        var game = new GameTestWorld(null, GameTestWorld.Basics());
        var w = game.World;
        var animator = w.CreateObject("Hand").AddComponent<Animator>(a => a.Controller = NightShift.Game.Art.HandModel.Controller());
        var presence = animator.SceneObject.AddComponent<HandPresence>(p =>
        {
            p.controllerCharacteristics = InputDeviceCharacteristics.Controller | InputDeviceCharacteristics.Left;
            p.handAnimator = animator;
        });
        var input = w.GetSystem<XRInputSystem>();
        input.SetState(XRNode.LeftHand, InputDeviceState.Absent);
        // A marker value. If the component wrote to the animator while no device is bound, 0.42
        // would be replaced.
        animator.SetFloat("Grip", 0.42f);
        game.Step(5);
        Assert.False(presence.targetDevice.IsValid);
        Assert.Equal(0.42f, animator.GetFloat("Grip")); // untouched while nothing is bound

        // The state carries a trigger value of 0.9 but marks the trigger as unavailable. The
        // expected 0 therefore shows that a failed read gives zero, not the stored 0.9 or the
        // previous value, while the grip still passes through.
        var connected = new InputDeviceState { Connected = true, Tracked = true, DeviceRotation = Quaternion.Identity, Trigger = 0.9f, Grip = 0.6f, Unavailable = InputFeatures.Trigger };
        input.SetState(XRNode.LeftHand, connected);
        game.Step(); // binds, animates from the next frame
        game.Step();
        Assert.True(presence.targetDevice.IsValid);
        Assert.Equal(0f, animator.GetFloat("Trigger"));
        Assert.Equal(0.6f, animator.GetFloat("Grip"));
    }
}
