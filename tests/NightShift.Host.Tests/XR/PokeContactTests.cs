using System.Numerics;
using NightShift.Host;

namespace NightShift.Host.Tests.XR;

public class PokeContactTests
{
    const XRNode Right = XRNode.RightHand;

    /// <summary>The right hand held still, and a flat button some distance ahead of its index fingertip.</summary>
    static (RigFixture F, XRSimpleInteractable Button, Vector3 HandAt) Setup(float ahead, bool enabled = true)
    {
        var f = new RigFixture();
        f.PlaceHand(Right, new Vector3(0.2f, 1.2f, 0.3f));
        Vector3 tip = f.Hand(Right).Poke.AttachTransform.Position;
        var buttonObj = f.World.CreateObject("Push Button", tip + new Vector3(0, 0, ahead));
        buttonObj.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.05f, 0.05f, 0.02f));
        var button = buttonObj.AddComponent<XRSimpleInteractable>(b => b.Enabled = enabled);
        return (f, button, f.Input.Devices.GetPose(Right).Position);
    }

    [Fact]
    public void A_button_unlocked_under_a_resting_fingertip_is_pressed_only_once_the_finger_comes_back()
    {
        var (f, button, start) = Setup(0.015f, enabled: false);
        int presses = 0;
        button.SelectEntered.AddListener(_ => presses++);
        f.Frames(3);

        // The finger already rests on it when it is enabled: no press.
        button.Enabled = true;
        f.Frames(5);
        Assert.True(button.IsHovered);
        Assert.Equal(0, presses);

        // Back out of contact and in again: one press, however long the finger stays.
        f.Input.SetHand(Right, start - new Vector3(0, 0, 0.02f));
        f.Frames(1);
        f.Input.SetHand(Right, start);
        f.Frames(20);
        Assert.Equal(1, presses);
        Assert.True(button.IsSelected);
    }

    [Fact]
    public void A_quick_jab_from_out_of_reach_presses_in_the_frame_it_lands()
    {
        var (f, button, start) = Setup(0.2f);
        f.Frames(2);
        f.Input.SetHand(Right, start + new Vector3(0, 0, 0.19f));
        f.Frames(1);
        Assert.True(button.IsSelected);
    }
}
