/*
 * Feeds hand-written SimulatorControls to XRDeviceSimulator and checks the head, hands, grabs and
 * turns that come out. Each frame first passes the controls to the simulator and then steps the
 * world by 1/72 s, so results can be read as soon as Frames returns. Look and HandMove are cleared
 * after every update and so act for one frame, while grips, shake, crouch and snap keys stay set
 * until a test changes them.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Host.Tests.XR;

/// <summary>The desktop mapping, headless: the controls of one frame go in, the simulated devices come out.</summary>
public class DeviceSimulatorTests
{
    [Theory]
    [InlineData(0.5f, typeof(XRDirectInteractor))]
    [InlineData(3f, typeof(XRRayInteractor))]
    public void Looking_at_a_thing_and_gripping_grabs_it_by_hand_when_near_and_by_ray_when_far(float distance, Type expected)
    {
        var d = new DeskFixture();
        // Slightly off the eye line, as a thing on a table would be.
        var ball = d.Ball(new Vector3(0.05f, 1.5f, distance));
        // Turns the head so the ball lies on the sight line from the eyes at 1.6 m. At 0.5 m that
        // is atan(0.05 / 0.5), about 5.7° of yaw, and atan(0.1 / 0.5), about 11.3° of downward
        // pitch.
        d.Controls.Look = new Vector2(MathF.Atan2(0.05f, distance) * MathUtil.Rad2Deg, MathF.Atan2(0.1f, distance) * MathUtil.Rad2Deg);
        d.Frames(1);
        Assert.Equal(distance < 0.8f, d.Sim.AimInReach);

        d.Controls.RightGrip = 1f;
        d.Frames(1);
        Assert.IsType(expected, Assert.Single(ball.InteractorsSelecting));
        Assert.Same(d.Rig.Right.Controller, ball.FirstInteractorSelecting!.Controller);

        // Holding it, the hand comes back to rest in front of the face, bringing the object along.
        d.Frames(30);
        Assert.True(Vector3.Distance(ball.Transform.Position, ball.FirstInteractorSelecting!.AttachTransform.Position) < 1e-3f);
        Assert.True(d.Rig.Right.Controller.Transform.Position.Z < 0.5f);
    }

    [Fact]
    public void The_shake_key_shakes_the_hand_that_holds_something()
    {
        var d = new DeskFixture();
        var ball = d.Ball(new Vector3(0f, 1.5f, 0.5f));
        d.Controls.Look = new Vector2(0f, MathF.Atan2(0.1f, 0.5f) * MathUtil.Rad2Deg);
        d.Frames(1);
        d.Controls.LeftGrip = 1f;
        d.Frames(2);
        Assert.Same(d.Rig.Left.Controller, ball.FirstInteractorSelecting?.Controller);
        // Gives the hand time to finish its return to rest, so that the shake is what moves it in
        // the measurement below.
        d.Frames(30);

        d.Controls.Shake = true;
        // Both hands are read before the loop so the first frame has something to be compared
        // with. Distance per frame times 72 is metres per second: 1.5 m/s is about 2.1 cm in a
        // frame.
        Vector3 left = d.Device(XRNode.LeftHand), right = d.Device(XRNode.RightHand);
        float slowestLeft = float.MaxValue, fastestRight = 0f;
        for (int i = 0; i < 40; i++)
        {
            d.Frames(1);
            Vector3 l = d.Device(XRNode.LeftHand), r = d.Device(XRNode.RightHand);
            slowestLeft = MathF.Min(slowestLeft, Vector3.Distance(l, left) * 72f);
            fastestRight = MathF.Max(fastestRight, Vector3.Distance(r, right) * 72f);
            left = l; right = r;
        }
        Assert.True(slowestLeft > 1.5f, $"left hand at least {slowestLeft} m/s");
        Assert.True(fastestRight < 0.01f, $"right hand up to {fastestRight} m/s");
    }

    [Fact]
    public void Q_and_E_snap_turn_once_per_press_and_ctrl_crouches()
    {
        var d = new DeskFixture();
        d.Controls.SnapRight = true;
        d.Frames(40);
        // The key must be seen released before it can turn again. 40 frames of holding give one
        // 45° step and the second press another, hence 90°.
        d.Controls.SnapRight = false;
        d.Frames(2);
        d.Controls.SnapRight = true;
        d.Frames(5);
        Assert.Equal(90f, MathUtil.ToEuler(d.Rig.Root.Transform.Rotation).Y, 2);

        d.Controls.Crouch = true;
        d.Frames(72);
        Assert.Equal(d.Sim.CrouchEyeHeight, d.Device(XRNode.Head).Y, 3);
        d.Controls.Crouch = false;
        d.Frames(72);
        Assert.Equal(1.6f, d.Device(XRNode.Head).Y, 3);
    }

    [Fact]
    public void In_hand_mode_the_mouse_moves_a_hand_in_three_dimensions_and_not_the_head()
    {
        var d = new DeskFixture();
        Vector3 start = d.Device(XRNode.RightHand);
        Quaternion head = d.Rig.Head.Transform.Rotation;
        d.Controls.ToggleHandMode = true;
        d.Frames(1);
        d.Controls.ToggleHandMode = false;
        Assert.True(d.Sim.HandMode);

        for (int i = 0; i < 10; i++)
        {
            d.Controls.Look = new Vector2(5f, 0f);              // ignored by the head in hand mode
            d.Controls.HandMove = new Vector3(0f, -0.02f, 0.01f); // down and forward
            d.Frames(1);
        }
        // Ten frames of -0.02 and 0.01 add up to 0.2 m down and 0.1 m forward.
        Vector3 moved = d.Device(XRNode.RightHand) - start;
        Assert.Equal(-0.2f, moved.Y, 2);
        Assert.Equal(0.1f, moved.Z, 2);
        Assert.True(MathUtil.Angle(head, d.Rig.Head.Transform.Rotation) < 0.01f);

        // Tab: the other hand.
        d.Controls.SwitchHand = true;
        d.Frames(1);
        d.Controls.SwitchHand = false;
        Assert.Equal(XRNode.LeftHand, d.Sim.ActiveHand);
        // Read after the switch, so that only the single 0.1 m move is measured.
        Vector3 leftStart = d.Device(XRNode.LeftHand);
        d.Controls.HandMove = new Vector3(0.1f, 0f, 0f);
        d.Frames(1);
        Assert.Equal(0.1f, d.Device(XRNode.LeftHand).X - leftStart.X, 3);
    }
}

public class DeviceSimulatorHandleTests
{
    [Fact]
    public void A_handle_grabbed_from_the_desk_stays_in_hand_and_hand_mode_pulls_it_down()
    {
        var world = new GameWorld(new GameWorldOptions());
        var rig = PlayerRig.Build(world, Vector3.Zero);
        var sim = new XRDeviceSimulator(world);
        var c = new SimulatorControls();
        // Unlike the fixture's version, this one leaves ToggleHandMode set, so the test has to
        // clear it after one frame.
        void Frames(int n) { for (int i = 0; i < n; i++) { sim.Update(1f / 72f, c); c.Look = Vector2.Zero; c.HandMove = Vector3.Zero; world.Step(1f / 72f); } }

        // At eye height and straight ahead, so the crosshair is on the handle without any Look.
        var rail = world.CreateObject("Curtain Rail", new Vector3(0f, 1.6f, 0.6f));
        var handle = world.CreateObject("Handle", rail.Transform);
        handle.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.05f, 0.1f, 0.05f));
        var joint = handle.AddComponent<ConfigurableJoint>(j => { j.Axis = Vector3.UnitY; j.LinearLimit = 0.3f; });
        var grab = handle.AddComponent<XRGrabInteractable>();
        Frames(1);
        Assert.True(sim.AimInReach);

        c.RightGrip = 1f;
        Frames(30); // reached and held: the hand does not glide back dragging the handle
        Assert.True(grab.IsSelected);
        Assert.Equal(0f, handle.Transform.LocalPosition.Y, 2);

        c.ToggleHandMode = true;
        Frames(1);
        c.ToggleHandMode = false;
        // Twenty moves of 2 cm ask for 0.4 m, more than the joint's 0.3 m, so the handle must stop
        // at -0.3 and still be held.
        for (int i = 0; i < 20; i++) { c.HandMove = new Vector3(0f, -0.02f, 0f); Frames(1); }
        Assert.Equal(-0.3f, handle.Transform.LocalPosition.Y, 2);
        Assert.True(grab.IsSelected);
    }
}
