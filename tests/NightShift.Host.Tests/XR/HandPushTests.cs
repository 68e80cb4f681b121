using System.Numerics;
using NightShift.Host;

namespace NightShift.Host.Tests.XR;

/// <summary>The desktop's hand mode pressing a sprung button with the fingertip.</summary>
public class HandPushTests
{
    [Fact]
    public void Held_in_hand_mode_the_push_reaches_the_fingertip_to_what_the_crosshair_is_on_and_back_when_let_go()
    {
        var d = new DeskFixture();
        // A wall 0.7 m ahead of the eyes.
        var wall = d.World.CreateObject("Wall", new Vector3(0f, 1.6f, 0.75f));
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 2f, 0.1f));
        d.Frames(1);
        Vector3 rest = d.Tip;
        d.Controls.Push = true;
        d.Frames(36);
        Assert.Equal(0f, d.Sim.PushAmount); // not in hand mode: nothing
        Assert.Equal(rest, d.Tip);

        d.Controls.Push = false;
        d.Controls.ToggleHandMode = true;
        d.Frames(2);
        rest = d.Tip; // in hand mode the hand points where the head looks
        d.Controls.Push = true;
        d.Frames(36);
        Assert.Equal(1f, d.Sim.PushAmount);
        Vector3 pushed = d.Tip;
        Vector3 aim = d.Sim.AimPoint;
        Assert.Equal(0.7f, aim.Z, 2);
        // On the line of sight, 3 cm past the surface.
        Vector3 sight = Vector3.Normalize(aim - d.Rig.Head.Transform.Position);
        Assert.True(Vector3.Distance(pushed, aim + sight * d.Sim.PushDepth) < 0.005f, $"tip at {pushed}, aim {aim}");

        d.Controls.Push = false;
        d.Frames(36);
        Assert.Equal(0f, d.Sim.PushAmount);
        Assert.True(Vector3.Distance(rest, d.Tip) < 0.005f);
    }

    [Fact]
    public void With_nothing_in_reach_under_the_crosshair_the_push_goes_as_far_as_an_arm_reaches()
    {
        var d = new DeskFixture();
        Vector3 rest = d.Tip;
        d.Controls.ToggleHandMode = true;
        d.Controls.Push = true;
        d.Frames(36);
        Assert.Equal(d.Sim.PushReach, Vector3.Distance(rest, d.Tip), 2);
    }

    [Fact]
    public void A_fingertip_presser_pushed_in_hand_mode_presses_a_sprung_cap_to_its_end()
    {
        var d = new DeskFixture();
        d.Rig.Right.Poke.SceneObject.AddComponent<SlideJointPresser>(p => p.Radius = 0.01f);
        d.Controls.ToggleHandMode = true;
        d.Frames(2);
        // A cap on the eye line, 0.7 m ahead, sliding 1.5 cm in: the fingertip reaches 3 cm past its face.
        var panel = d.World.CreateObject("Panel", new Vector3(0f, 1.6f, 0.72f));
        var cap = d.World.CreateObject("Cap", panel.Transform);
        cap.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
        cap.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.05f, 0.05f, 0.02f));
        var joint = cap.AddComponent<ConfigurableJoint>(j => { j.Axis = Vector3.UnitZ; j.ConnectedAnchor = new Vector3(0, 0, -0.01f); j.LinearLimit = 0.015f; j.Spring = 300f; j.Damper = 8f; });

        d.Controls.Push = true;
        d.Frames(36);
        Assert.Equal(0.015f, joint.Offset, 3);
        d.Controls.Push = false;
        d.Frames(72);
        Assert.InRange(joint.Offset, -0.001f, 0.001f);
    }
}
