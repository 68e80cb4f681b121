using System.Numerics;
using NightShift.Host;

namespace NightShift.Host.Tests.XR;

/// <summary>The desktop's hand mode pressing a sprung button with the fingertip.</summary>
public class HandPushTests
{
    sealed class Desk
    {
        public readonly GameWorld World = new(new GameWorldOptions { Seed = 3 });
        public readonly PlayerRig Rig;
        public readonly XRDeviceSimulator Sim;
        public SimulatorControls Controls;

        public Desk()
        {
            Rig = PlayerRig.Build(World, Vector3.Zero);
            Sim = new XRDeviceSimulator(World);
            Frames(1);
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Sim.Update(1f / 72f, Controls);
                Controls.ToggleHandMode = false;
                World.Step(1f / 72f);
            }
        }

        public Vector3 Tip => Rig.Right.Poke.AttachTransform.Position;
    }

    [Fact]
    public void Held_in_hand_mode_the_push_reaches_the_hand_ahead_and_back_when_let_go()
    {
        var d = new Desk();
        Vector3 rest = d.Tip;
        d.Controls.Push = true;
        d.Frames(36);
        Assert.Equal(0f, d.Sim.PushAmount); // not in hand mode: nothing
        Assert.Equal(rest.Z, d.Tip.Z, 3);

        d.Controls.ToggleHandMode = true;
        d.Frames(36);
        Assert.Equal(1f, d.Sim.PushAmount);
        Assert.Equal(rest.Z + d.Sim.PushReach, d.Tip.Z, 2);
        d.Controls.Push = false;
        d.Frames(36);
        Assert.Equal(0f, d.Sim.PushAmount);
        Assert.Equal(rest.Z, d.Tip.Z, 2);
    }

    [Fact]
    public void A_fingertip_presser_pushed_in_hand_mode_presses_a_sprung_cap_to_its_end()
    {
        var d = new Desk();
        d.Rig.Right.Poke.SceneObject.AddComponent<SlideJointPresser>(p => p.Radius = 0.01f);
        d.Controls.ToggleHandMode = true;
        d.Frames(2);
        // A cap facing the player, 8 cm ahead of the resting fingertip, sliding 1.5 cm away from it: the push
        // reaches 15 cm, so the hand ends deep behind the cap (it goes through the panel) and holds it in.
        Vector3 tip = d.Tip;
        var panel = d.World.CreateObject("Panel", tip + new Vector3(0, 0, 0.1f));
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
