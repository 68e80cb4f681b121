/*
 * Checks the velocity and acceleration that ControllerVelocity derives from tracked hand
 * positions. Each test sets a hand's position as a function of time, and the Rig feeds it to the
 * devices before every frame. The expected values follow from two samples one frame apart:
 * velocity is the change divided by the frame time, and acceleration is twice that velocity
 * divided by the frame time again.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Tests.Tools;

public class ControllerVelocityTests
{
    sealed class Rig
    {
        public GameTestWorld Game = null!;
        public Hands Hands = null!;
        public ControllerVelocity Velocity = null!;
        public SceneObject PlayerRig = null!;

        public Rig(float frameStep = 1f / 72f)
        {
            Game = new GameTestWorld((w, _) =>
            {
                PlayerRig = w.CreateObject("XR Origin");
                Hands = Hands.Build(w);
                Velocity = PlayerRig.AddComponent<ControllerVelocity>();
            }, frameStep: frameStep);
            // The hands are placed for the time of the frame about to run, so the clock's current
            // time is moved on by one step. Successive samples then lie exactly one frame step
            // apart.
            Game.Runner.BeforeFrame = w => Hands.Drive(w, w.Time.TimeAsDouble + Game.Runner.FrameStep);
        }
    }

    [Fact]
    public void A_still_hand_reads_zero_velocity_and_acceleration()
    {
        var rig = new Rig();
        rig.Hands.LeftPosition = _ => new Vector3(-0.3f, 1.1f, 0.2f);
        rig.Hands.RightPosition = _ => new Vector3(0.3f, 1.1f, 0.2f);
        rig.Game.Step(); // the first frame compares two samples of the same frame
        Assert.Equal(Vector3.Zero, rig.Velocity.rightHandVelocity);
        rig.Game.Step(100);
        Assert.Equal(Vector3.Zero, rig.Velocity.leftHandVelocity);
        Assert.Equal(Vector3.Zero, rig.Velocity.leftHandAcceleration);
        Assert.Equal(Vector3.Zero, rig.Velocity.rightHandVelocity);
        Assert.Equal(Vector3.Zero, rig.Velocity.rightHandAcceleration);
    }

    [Theory]
    [InlineData(1f / 72f, 144f)]
    [InlineData(1f / 90f, 180f)]
    public void A_hand_moving_at_1_m_per_s_reads_1_and_twice_the_speed_over_the_frame_time(float frameStep, float acceleration)
    {
        var rig = new Rig(frameStep);
        rig.Hands.RightPosition = t => new Vector3(0.3f, 1.1f, 0.2f + (float)t);
        rig.Game.Step(30);
        Assert.Equal(1f, rig.Velocity.rightHandVelocity.Length(), 2);
        Assert.True(rig.Velocity.rightHandVelocity.Z > 0.99f);
        Assert.Equal(acceleration, rig.Velocity.rightHandAcceleration.Length(), 0);
        Assert.True(rig.Velocity.rightHandAcceleration.Z > 0f); // along the motion: no velocity history
        Assert.Equal(Vector3.Zero, rig.Velocity.leftHandVelocity);
    }

    [Fact]
    public void A_hand_that_drops_out_counts_as_lying_at_the_tracking_origin()
    {
        var rig = new Rig();
        bool present = true;
        // A null position stands for a hand that is not tracked.
        rig.Hands.LeftPosition = _ => present ? new Vector3(0f, 1.44f, 0f) : null;
        rig.Game.Step(10);
        present = false;
        rig.Game.Step();
        Assert.Equal(-1.44f * 72f, rig.Velocity.leftHandVelocity.Y, 1); // towards the origin in one frame
        // The drop from 1.44 m to 0 in 1/72 s gives -103.68 m/s, and 2 × -103.68 × 72 gives about
        // -14930.
        Assert.Equal(-2f * 1.44f * 72f * 72f, rig.Velocity.leftHandAcceleration.Y, 0);
        rig.Game.Step();
        // On the second frame without tracking both samples lie at the origin, so the reading is
        // zero again.
        Assert.Equal(Vector3.Zero, rig.Velocity.leftHandVelocity);
        present = true;
        rig.Game.Step();
        Assert.Equal(1.44f * 72f, rig.Velocity.leftHandVelocity.Y, 1);
    }

    [Fact]
    public void Moving_the_player_rig_does_not_change_the_values()
    {
        var rig = new Rig();
        rig.Hands.RightPosition = _ => new Vector3(0.3f, 1.1f, 0.2f);
        rig.Game.Step(5);
        rig.PlayerRig.Transform.Position = new Vector3(5, 0, 5);
        // The rig and the hand object move 5 m in X and Z while the tracked position stays put. A
        // velocity taken from world positions would jump here.
        rig.Hands.Right.Transform.Position = new Vector3(5.3f, 1.1f, 5.2f);
        rig.Game.Step();
        Assert.Equal(Vector3.Zero, rig.Velocity.rightHandVelocity);
    }
}
