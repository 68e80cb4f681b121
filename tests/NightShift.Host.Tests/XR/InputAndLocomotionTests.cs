/*
 * Checks how device input turns into rig movement, device readings and action events. Tests set
 * the head, hands, sticks and buttons on f.Input, run frames so that the change is picked up, and
 * then read the rig, the XRInputSystem or a log; 72 frames make one second. Positions given to and
 * read from devices are in tracking space, while the rig's transforms are in world space, with
 * CameraOffset mapping the first to the second.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Host.Tests.XR;

/// <summary>Counts what a trigger volume sees enter.</summary>
sealed class VolumeProbe : Behaviour
{
    /// <summary>
    /// Holds the tag of the entering collider's own object, in order and with repeats, so the
    /// player is found only if the object carrying the body collider has the tag.
    /// </summary>
    public List<string> Entered = new();
    protected override void OnTriggerEnter(Collider other) => Entered.Add(other.SceneObject.Tag);
}

public class InputAndLocomotionTests
{
    const XRNode Right = XRNode.RightHand, Left = XRNode.LeftHand;

    /// <summary>
    /// Heading of the rig root in degrees. Compare through DeltaAngle when 0 is expected, since the
    /// same heading can also be written as a full turn.
    /// </summary>
    static float Yaw(RigFixture f) => MathUtil.ToEuler(f.Rig.Root.Transform.Rotation).Y;

    [Fact]
    public void A_stick_pushed_and_held_snaps_once_and_again_only_after_coming_back()
    {
        var f = new RigFixture();
        Vector3 head = f.Rig.Head.Transform.Position;

        f.Input.SetStick(Right, new Vector2(1f, 0f));
        // A whole second of holding must give one 45° step, not one step per frame.
        f.Frames(72);
        Assert.Equal(45f, Yaw(f), 3);
        Assert.True(Vector3.Distance(head, f.Rig.Head.Transform.Position) < 1e-4f, "the turn pivots on the head");

        // Moving within the pushed range (0.6 → 0.9) does not snap again.
        f.Input.SetStick(Right, new Vector2(0.6f, 0f));
        f.Frames(5);
        f.Input.SetStick(Right, new Vector2(0.9f, 0f));
        f.Frames(5);
        Assert.Equal(45f, Yaw(f), 3);

        // Back to the centre, then a flick the other way.
        f.Input.SetStick(Right, Vector2.Zero);
        f.Frames(2);
        f.Input.SetStick(Right, new Vector2(-1f, 0f));
        f.Frames(30);
        // The steps of +45° and -45° cancel. TotalTurned also ends at 0, so it is a signed sum; a
        // sum of absolute turns would read 90.
        Assert.Equal(0f, MathUtil.DeltaAngle(0f, Yaw(f)), 3);
        Assert.Equal(0f, f.Rig.SnapTurn.TotalTurned, 3);
    }

    [Fact]
    public void Smooth_turning_turns_at_its_speed_while_its_action_is_enabled()
    {
        var f = new RigFixture();
        // Snap turning is switched off first so that the right stick drives the smooth turn alone.
        // TotalTurned staying at 0 shows that no snap slipped in.
        f.Rig.Actions.RightSnapTurn.Disable();
        f.Rig.Actions.RightTurn.Enable(f.World);
        f.Input.SetStick(Right, new Vector2(0.5f, 0f));
        f.Frames(72); // 1 s at half deflection: 30 degrees
        Assert.Equal(30f, Yaw(f), 1);
        Assert.Equal(0f, f.Rig.SnapTurn.TotalTurned);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(80f)] // looking down: still walks along the floor
    public void The_left_stick_walks_where_the_head_looks_and_sprint_is_faster(float pitch)
    {
        // With the rig at 90° and the head at yaw 0 in tracking space, stick forward means world
        // +X. At 80° of pitch the level part of the gaze is only cos 80°, about 0.17, so covering
        // the full 2 m shows that pitch does not slow the walk.
        var f = new RigFixture(yaw: 90f);
        f.Input.SetHead(new Vector3(0, 1.6f, 0), yaw: 0f, pitch: pitch);
        f.Input.SetStick(Left, new Vector2(0f, 1f));
        f.Frames(72);
        Vector3 p = f.Rig.Root.Transform.Position;
        Assert.Equal(2f, p.X, 1); // rig faces +X; 2 m/s for 1 s
        Assert.Equal(0f, p.Y, 3);
        Assert.Equal(0f, p.Z, 2);

        f.Input.Hold(Left, XRControl.ThumbstickClick);
        f.Frames(72);
        // The second with the stick clicked in goes from 2 m to 7 m, so sprinting covers 5 m where
        // walking covers 2 m.
        Assert.Equal(7f, f.Rig.Root.Transform.Position.X, 1);
    }

    [Fact]
    public void The_device_position_reads_zero_while_the_device_is_absent()
    {
        var f = new RigFixture();
        var input = f.World.GetSystem<XRInputSystem>();
        f.Input.SetHand(Left, new Vector3(-0.3f, 1.1f, 0.4f));
        f.Frames(1);
        // Fetched once and used through the disconnect and reconnect below, so the handle has to
        // report the current state and not that of the moment it was fetched.
        var device = input.GetDeviceAtXRNode(Left);
        Assert.True(device.TryGetFeatureValue(CommonUsages.DevicePosition, out Vector3 p));
        Assert.Equal(new Vector3(-0.3f, 1.1f, 0.4f), p);
        Vector3 handBefore = f.Hand(Left).Controller.Transform.Position;

        f.Input.SetConnected(Left, false);
        f.Frames(1);
        Assert.False(device.IsValid);
        // A failed read overwrites p, which still held the old position, with zero. Code that
        // ignores the return value therefore sees the tracking origin and not a stale pose.
        Assert.False(device.TryGetFeatureValue(CommonUsages.DevicePosition, out p));
        Assert.Equal(Vector3.Zero, p);
        Assert.False(device.TryGetFeatureValue(CommonUsages.Trigger, out float _));
        Assert.Empty(input.GetDevicesWithCharacteristics(InputDeviceCharacteristics.Left | InputDeviceCharacteristics.Controller));
        Assert.Single(input.GetDevicesWithCharacteristics(InputDeviceCharacteristics.Right | InputDeviceCharacteristics.Controller));
        Assert.Equal(handBefore, f.Hand(Left).Controller.Transform.Position); // the hand keeps its last pose

        f.Input.SetConnected(Left, true);
        f.Frames(1);
        Assert.True(device.TryGetFeatureValue(CommonUsages.DevicePosition, out p));
        Assert.Equal(new Vector3(-0.3f, 1.1f, 0.4f), p);

        // Connected but not tracked, or without a position feature: zero as well; other features still read.
        f.Input.Hold(Left, XRControl.Grip, 0.7f);
        f.Input.SetTracked(Left, false);
        f.Frames(1);
        Assert.False(device.TryGetFeatureValue(CommonUsages.DevicePosition, out p));
        Assert.Equal(Vector3.Zero, p);
        Assert.True(device.TryGetFeatureValue(CommonUsages.Grip, out float grip));
        Assert.Equal(0.7f, grip);
        // Tracking comes back in the same step that withdraws the position feature, so the zero
        // below is due to the missing feature alone. Grip was not withdrawn and must still read.
        f.Input.SetTracked(Left, true).SetUnavailable(Left, InputFeatures.DevicePosition | InputFeatures.Trigger);
        f.Frames(1);
        Assert.False(device.TryGetFeatureValue(CommonUsages.DevicePosition, out p));
        Assert.Equal(Vector3.Zero, p);
        Assert.False(device.TryGetFeatureValue(CommonUsages.Trigger, out float trigger));
        Assert.Equal(0f, trigger);
        Assert.True(device.TryGetFeatureValue(CommonUsages.Grip, out grip));
    }

    [Fact]
    public void Device_positions_are_in_tracking_space_whatever_the_rig_does()
    {
        var f = new RigFixture(yaw: 135f, position: new Vector3(5, 0, -3));
        f.Input.SetHand(Right, new Vector3(0.2f, 1.2f, 0.3f));
        f.Frames(1);
        f.World.GetSystem<XRInputSystem>().GetDeviceAtXRNode(Right).TryGetFeatureValue(CommonUsages.DevicePosition, out Vector3 p);
        Assert.Equal(new Vector3(0.2f, 1.2f, 0.3f), p);
        // The rig is turned by 135° and moved, so a world position leaking into the device reading
        // would differ clearly. Mapping the reading through CameraOffset has to land on the
        // controller.
        Vector3 world = f.Rig.CameraOffset.TransformPoint(p);
        Assert.True(Vector3.Distance(world, f.Hand(Right).Controller.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Buttons_perform_on_press_and_cancel_on_release_and_sticks_report_every_change()
    {
        var f = new RigFixture();
        var log = new List<string>();
        var a = InputAction.Button("A", Right, s => s.PrimaryButton);
        a.Performed += _ => log.Add("A+");
        a.Canceled += _ => log.Add("A-");
        a.Enable(f.World);
        var stick = InputAction.Stick("Move", Left);
        stick.Performed += s => log.Add($"move {s.ReadVector2().Y:0.0}");
        stick.Canceled += _ => log.Add("move 0");
        stick.Enable(f.World);

        f.Input.Press(Right, XRControl.PrimaryButton, 3);
        f.Frames(1);
        Assert.True(a.WasPerformedThisFrame());
        // The press lasts 3 frames, so 4 more frames take in the release and its A- entry.
        f.Frames(4);
        f.Input.SetStick(Left, new Vector2(0, 0.3f));
        f.Frames(2);
        f.Input.SetStick(Left, new Vector2(0, 0.8f));
        f.Frames(2);
        f.Input.SetStick(Left, Vector2.Zero);
        f.Frames(2);
        // Each stick value is held for two frames but logged once: an event comes with a change,
        // and the return to zero arrives as a cancel.
        Assert.Equal(["A+", "A-", "move 0.3", "move 0.8", "move 0"], log);

        a.Disable();
        f.Input.Press(Right, XRControl.PrimaryButton);
        f.Frames(2);
        // After Disable a new press neither raises events nor counts as performed, so the log
        // keeps its five entries.
        Assert.Equal(5, log.Count);
        Assert.False(a.WasPerformedThisFrame());
    }

    [Fact]
    public void Recentring_puts_the_tracking_origin_under_the_head()
    {
        var f = new RigFixture();
        var input = f.World.GetSystem<XRInputSystem>();
        f.Input.SetHead(new Vector3(0.3f, 1.5f, 0.2f), yaw: 90f);
        f.Input.SetHand(Right, new Vector3(0.3f, 1.2f, 0.6f)); // 0.4 m to the left of the head, which faces +X
        f.Frames(1);
        int before = input.RecenterCount;

        input.Recenter();
        f.Frames(1);
        Assert.Equal(before + 1, input.RecenterCount);
        // Recentring removes the head's horizontal position and yaw but keeps heights. The hand is
        // 0.4 m along +Z from a head facing +X; turned back by 90° that offset becomes -0.4 m
        // along X, with Y still 1.2.
        input.GetDeviceAtXRNode(XRNode.Head).TryGetFeatureValue(CommonUsages.DevicePosition, out Vector3 head);
        input.GetDeviceAtXRNode(Right).TryGetFeatureValue(CommonUsages.DevicePosition, out Vector3 hand);
        Assert.True(Vector3.Distance(new Vector3(0, 1.5f, 0), head) < 1e-4f, $"head {head}");
        Assert.True(Vector3.Distance(new Vector3(-0.4f, 1.2f, 0f), hand) < 1e-4f, $"hand {hand}"); // turned with the head
        Assert.Equal(0f, MathUtil.DeltaAngle(0f, MathUtil.ToEuler(f.Rig.Head.Transform.LocalRotation).Y), 3);
    }

    [Fact]
    public void A_shaken_hand_moves_well_over_one_and_a_half_metres_per_second_every_frame()
    {
        var f = new RigFixture();
        var device = f.World.GetSystem<XRInputSystem>().GetDeviceAtXRNode(Right);
        // The shake runs for 1.0 s, which is 72 frames. The 60 measured frames lie inside it, and
        // the 20 run afterwards pass its end.
        f.Input.Shake(Right, 1.0);
        device.TryGetFeatureValue(CommonUsages.DevicePosition, out Vector3 last);
        float slowest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            f.Frames(1);
            device.TryGetFeatureValue(CommonUsages.DevicePosition, out Vector3 p);
            // The first step is left out because it starts from a position read before any frame
            // of the shake had run.
            if (i > 0) slowest = MathF.Min(slowest, Vector3.Distance(p, last) * 72f);
            last = p;
        }
        Assert.True(slowest > 2.5f, $"slowest frame {slowest} m/s");
        f.Frames(20);
        Assert.False(f.Input.Devices.IsShaking(Right));
    }

    [Fact]
    public void The_player_body_is_tagged_and_seen_by_trigger_volumes_and_follows_a_crouch()
    {
        var f = new RigFixture();
        Assert.Equal("Player", f.Rig.Root.Tag);
        Assert.Same(f.Rig.Root, f.World.FindWithTag("Player"));
        Assert.Equal(f.Rig.Head, Camera.Main(f.World));
        Assert.NotNull(f.Rig.Head.GetComponent<AudioListener>());
        foreach (var hand in new[] { f.Rig.Left, f.Rig.Right })
        {
            Assert.NotNull(hand.Object.GetComponentInChildren<XRDirectInteractor>());
            Assert.NotNull(hand.Object.GetComponentInChildren<XRRayInteractor>());
            Assert.NotNull(hand.Object.GetComponentInChildren<XRPokeInteractor>());
            Assert.NotNull(hand.Direct.GetComponentInChildren<XRHandVisual>()); // hand-pose code finds the hand below the near grab
        }
        Assert.NotNull(f.World.Find(PlayerRig.LeftControllerName));

        var zone = f.World.CreateObject("Hiding Zone", new Vector3(0, 0.5f, 2f));
        zone.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(1, 1, 1); });
        var probe = zone.AddComponent<VolumeProbe>();
        f.Frames(3);
        // The zone spans z from 1.5 to 2.5, so a player standing at the origin must not have
        // entered it yet.
        Assert.Empty(probe.Entered);

        // Crouch (head at 0.9 m) and walk in: the body shrinks with the head and the zone sees the player.
        f.Input.SetHead(new Vector3(0, 0.9f, 0));
        f.Input.SetStick(Left, new Vector2(0, 1));
        // One second at 2 m/s brings the player to z = 2, the middle of the zone.
        f.Frames(72);
        // Eyes at 0.9 m give a body of 1.0 m, so the body ends 0.1 m above the eyes.
        Assert.Equal(1.0f, f.Rig.Body.Height, 2);
        Assert.Contains("Player", probe.Entered);
    }
}

public class HeldWhileMovingTests
{
    [Fact]
    public void A_held_object_stays_in_the_hand_in_the_frame_the_rig_snaps_or_walks()
    {
        var f = new RigFixture();
        f.PlaceHand(XRNode.RightHand, new Vector3(0.2f, 1.2f, 0.3f));
        var ball = f.Ball("Ball", f.GrabPoint(XRNode.RightHand) + new Vector3(0, 0, 0.03f));
        f.Input.Hold(XRNode.RightHand, XRControl.Grip);
        f.Frames(1);
        // Measured while the rig is still unturned; it serves as the reference for every later
        // frame.
        Vector3 offset = ball.Transform.Position - f.GrabPoint(XRNode.RightHand);

        f.Input.SetStick(XRNode.RightHand, new Vector2(1, 0)); // snap
        f.Input.SetStick(XRNode.LeftHand, new Vector2(0, 1));  // and walk
        for (int i = 0; i < 10; i++)
        {
            f.Frames(1);
            Vector3 now = ball.Transform.Position - f.GrabPoint(XRNode.RightHand);
            // The rig's rotation is applied to the stored offset, as a held object turns with the
            // hand. Checking each frame catches a lag of even one: walking at 2 m/s moves the hand
            // about 2.8 cm per frame, against a tolerance of 0.1 mm.
            Assert.True(Vector3.Distance(MathUtil.Rotate(f.Rig.Root.Transform.Rotation, offset), now) < 1e-4f, $"frame {i}: {now}");
        }
    }
}
