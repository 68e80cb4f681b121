/*
 * Moves scripted hands through a RigFixture and checks what arrives at the far end: the device
 * position, an input action's callbacks and a canvas button's click. Each test builds its own
 * fixture, so nothing carries over between them. Input is queued first and takes effect only as
 * frames run, so the order is always queue, run, then read.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Host.Tests.XR;

public class ScriptedInputTests
{
    [Fact]
    public void A_path_is_followed_at_constant_speed_and_ends_on_time()
    {
        var f = new RigFixture();
        var start = new Vector3(0.2f, 1.2f, 0.3f);
        f.Input.SetHand(XRNode.RightHand, start);
        f.Frames(1);
        // Read just before the path is queued, so the difference taken at the end times the path
        // alone.
        double t0 = f.World.Time.TimeAsDouble;
        // 0.3 m up, then 0.3 m forward: 0.6 m in 1 s.
        f.Input.MoveAlong(XRNode.RightHand, [start + new Vector3(0, 0.3f, 0), start + new Vector3(0, 0.3f, 0.3f)], 1.0);
        var device = f.World.GetSystem<XRInputSystem>().GetDeviceAtXRNode(XRNode.RightHand);

        // At 0.6 m/s, 0.25 s covers 0.15 m, halfway up the first leg. At 72 frames per second that
        // is exactly 18 frames, so the sample falls on the point.
        f.Runner.RunSeconds(0.25);
        device.TryGetFeatureValue(CommonUsages.DevicePosition, out Vector3 quarter);
        Assert.True(Vector3.Distance(start + new Vector3(0, 0.15f, 0), quarter) < 1e-3f, $"{quarter}");
        // Now 0.75 s in, or 0.45 m: the whole 0.3 m rise and 0.15 m of the forward leg.
        f.Runner.RunSeconds(0.5);
        device.TryGetFeatureValue(CommonUsages.DevicePosition, out Vector3 threeQuarters);
        Assert.True(Vector3.Distance(start + new Vector3(0, 0.3f, 0.15f), threeQuarters) < 1e-3f, $"{threeQuarters}");
        Assert.True(f.Input.IsMoving);
        f.Runner.RunUntil(() => !f.Input.IsMoving, 1.0);
        // Both values are rounded to two decimals. A frame lasts about 0.014 s, so ending one
        // frame late gives 1.01 and fails.
        Assert.Equal(1.0, f.World.Time.TimeAsDouble - t0, 2);
        device.TryGetFeatureValue(CommonUsages.DevicePosition, out Vector3 end);
        // No tolerance here: the hand must land on the last point itself, not merely near it.
        Assert.Equal(start + new Vector3(0, 0.3f, 0.3f), end);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void A_press_holds_for_its_frames_then_lets_go(int frames)
    {
        var f = new RigFixture();
        var a = XRBindings.PrimaryButton(XRNode.RightHand);
        a.Enable(f.World);
        int performed = 0, canceled = 0, heldFrames = 0;
        a.Performed += _ => performed++;
        a.Canceled += _ => canceled++;
        // The handlers are attached and the action enabled before the press is queued, so its
        // first frame is counted.
        f.Input.Press(XRNode.RightHand, XRControl.PrimaryButton, frames);
        // The five extra frames leave room for the release, and would expose a hold that lasts too
        // long or a second press.
        for (int i = 0; i < frames + 5; i++)
        {
            f.Frames(1);
            if (a.IsPressed) heldFrames++;
        }
        Assert.Equal((1, 1, frames), (performed, canceled, heldFrames));
    }

    [Fact]
    public void A_fingertip_presses_a_world_space_button_by_touching_it()
    {
        var f = new RigFixture();
        f.PlaceHand(XRNode.RightHand, new Vector3(0.2f, 1.2f, 0.3f));
        Vector3 tip = f.Hand(XRNode.RightHand).Poke.AttachTransform.Position;
        var panel = f.World.CreateObject("Panel", tip + new Vector3(0, 0, 0.1f));
        panel.AddComponent<Canvas>(c => c.Size = new Vector2(200, 200));
        var button = f.World.CreateObject("Button", panel.Transform).AddComponent<Button>(b => b.Size = new Vector2(100, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        var hand = f.Input.Devices.GetPose(XRNode.RightHand).Position;
        // The move is given for the controller, and the fingertip rides along by the same 0.1 m to
        // reach the panel. It takes 0.2 s, about 14.4 frames, so 20 frames finish it with a few
        // left at rest.
        f.Input.MoveTo(XRNode.RightHand, hand + new Vector3(0, 0, 0.1f), 0.2);
        f.Frames(20);
        Assert.Equal(0, clicks); // a press counts when the finger comes away
        f.Input.MoveTo(XRNode.RightHand, hand, 0.2);
        f.Frames(20);
        Assert.Equal(1, clicks);
    }
}
