using System.Numerics;
using NightShift.Host;
using NightShift.Host.Tests.Physics;

namespace NightShift.Host.Tests.Presses;

public class SlideJointPresserTests
{
    /// <summary>A panel facing -Z at z = 1 with a 4 cm cap in front of it, sprung out, sliding 1.5 cm along +Z into the panel.</summary>
    sealed class Button
    {
        public GameWorld World = Level.NewWorld();
        public ConfigurableJoint Joint;
        public SlideJointPresser Finger;

        public Button(float yaw = 0f)
        {
            var panel = World.CreateObject("Panel", new Vector3(0, 1.2f, 1f));
            panel.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
            var cap = World.CreateObject("Cap", panel.Transform);
            cap.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
            cap.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.04f, 0.04f, 0.02f));
            Joint = cap.AddComponent<ConfigurableJoint>(j =>
            {
                j.Axis = Vector3.UnitZ; j.ConnectedAnchor = new Vector3(0, 0, -0.01f); j.LinearLimit = 0.015f; j.Spring = 400f; j.Damper = 10f;
            });
            // Half a metre in front of the panel.
            Finger = World.CreateObject("Fingertip", panel.Transform.TransformPoint(new Vector3(0, 0, -0.5f))).AddComponent<SlideJointPresser>(p => p.Radius = 0.01f);
        }

        /// <summary>Puts the fingertip at a point in the panel's space (z: distance in front of the panel is negative).</summary>
        public void Tip(Vector3 panelLocal)
        {
            var panel = Joint.Transform.Parent!;
            Finger.Transform.Position = panel.TransformPoint(panelLocal);
        }

        public void Frames(int n) { for (int i = 0; i < n; i++) World.Step(1f / 72f); }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(130f)]
    public void A_fingertip_pushes_the_cap_in_along_its_axis_and_no_further_than_its_limit(float yaw)
    {
        var b = new Button(yaw);
        b.Frames(5);
        Assert.Equal(0f, b.Joint.Offset, 4);
        Assert.Null(b.Finger.Pressing);

        // The cap's face is 2 cm in front of the panel; a 1 cm tip at 2.5 cm touches it by half a centimetre.
        b.Tip(new Vector3(0.005f, 0, -0.025f));
        b.Frames(3);
        Assert.Equal(0.005f, b.Joint.Offset, 3);
        Assert.Same(b.Joint, b.Finger.Pressing);
        var local = b.Joint.Transform.LocalPosition;
        Assert.Equal(0f, local.X, 5);
        Assert.Equal(0f, local.Y, 5);

        // A jab to the panel's face, well past the cap's travel in one frame: the cap stops at its limit.
        b.Tip(new Vector3(0, 0, -0.005f));
        b.Frames(3);
        Assert.Equal(0.015f, b.Joint.Offset, 4);
    }

    [Fact]
    public void The_spring_brings_the_cap_back_once_the_finger_is_gone()
    {
        var b = new Button();
        b.Tip(new Vector3(0, 0, 0.0f));
        b.Frames(5);
        Assert.Equal(0.015f, b.Joint.Offset, 4);
        b.Tip(new Vector3(0, 0, -0.3f));
        b.Frames(72);
        Assert.InRange(b.Joint.Offset, -0.001f, 0.001f);
        Assert.Null(b.Finger.Pressing);
    }

    [Fact]
    public void A_finger_drawn_back_slowly_lets_the_cap_follow_it_out()
    {
        var b = new Button();
        b.Tip(new Vector3(0, 0, -0.022f));
        b.Frames(5);
        float deep = b.Joint.Offset;
        Assert.Equal(0.008f, deep, 3);
        b.Tip(new Vector3(0, 0, -0.028f));
        b.Frames(10);
        Assert.True(b.Joint.Offset < deep - 0.004f, $"{b.Joint.Offset} after {deep}");
        // It rests against the tip, never inside it.
        Assert.InRange(b.Joint.Offset, 0.0015f, 0.0025f);
    }

    [Fact]
    public void A_touch_on_the_side_of_the_cap_does_not_push_it()
    {
        var b = new Button();
        // Beside the cap, level with its middle: the tip overlaps its side by 2 mm.
        b.Tip(new Vector3(0.028f, 0, -0.01f));
        b.Frames(5);
        Assert.Equal(0f, b.Joint.Offset, 4);
        Assert.Null(b.Finger.Pressing);
    }

    [Fact]
    public void A_finger_pressing_at_a_slant_holds_the_cap_in_as_it_slides_over_its_edge()
    {
        var b = new Button();
        // From above and in front, down a 40 degree slant through the cap's upper edge and on past it.
        var dir = Vector3.Normalize(new Vector3(0f, -MathF.Sin(40f * MathUtil.Deg2Rad), MathF.Cos(40f * MathUtil.Deg2Rad)));
        Vector3 through = new(0f, 0.012f, -0.022f);
        b.Tip(through - dir * 0.1f);
        b.Frames(2);
        float deepest = 0f;
        for (int i = 0; i <= 20; i++)
        {
            b.Tip(through + dir * (i * 0.004f - 0.02f));
            b.Frames(1);
            Assert.True(b.Joint.Offset >= deepest - 1e-5f, $"the cap sprang back at step {i} while the finger was still on it");
            deepest = MathF.Max(deepest, b.Joint.Offset);
        }
        Assert.Equal(0.015f, b.Joint.Offset, 4);
    }

    [Fact]
    public void A_finger_coming_from_behind_the_cap_does_not_pull_it_out_and_one_drawn_back_through_it_lets_it_go()
    {
        var b = new Button();
        b.Tip(new Vector3(0.3f, 0, -0.3f));
        b.Frames(2);
        b.Tip(new Vector3(0.3f, 0, 0.3f));
        b.Frames(2);
        b.Tip(new Vector3(0, 0, 0.3f)); // round the side, then behind it
        b.Frames(2);
        b.Tip(new Vector3(0, 0, -0.005f));
        b.Frames(3);
        Assert.Equal(0f, b.Joint.Offset, 4);

        // Pressed in from the front, then drawn back out through the cap: it springs home (a little past it,
        // as a spring does), never out to the end of its travel.
        b.Tip(new Vector3(0, 0, -0.3f));
        b.Frames(2);
        b.Tip(new Vector3(0, 0, 0.01f));
        b.Frames(3);
        Assert.Equal(0.015f, b.Joint.Offset, 4);
        for (int i = 0; i < 40; i++)
        {
            b.Tip(new Vector3(0, 0, 0.01f - i * 0.008f));
            b.Frames(1);
            Assert.True(b.Joint.Offset > -0.004f, $"pulled out to {b.Joint.Offset} at step {i}");
        }
    }

    [Fact]
    public void A_disabled_presser_pushes_nothing()
    {
        var b = new Button();
        b.Finger.Enabled = false;
        b.Tip(new Vector3(0, 0, 0f));
        b.Frames(5);
        Assert.Equal(0f, b.Joint.Offset, 4);
    }
}
