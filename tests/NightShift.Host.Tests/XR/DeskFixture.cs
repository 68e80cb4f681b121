using System.Numerics;
using NightShift.Host;

namespace NightShift.Host.Tests.XR;

/// <summary>
/// The desktop mapping, headless: a rig at the origin and the device simulator, fed one frame of
/// controls at a time (the mouse's motion and the hand-mode key last one frame, as the window gives them).
/// </summary>
sealed class DeskFixture
{
    public GameWorld World { get; } = new(new GameWorldOptions { Seed = 3 });
    public PlayerRig Rig { get; }
    public XRDeviceSimulator Sim { get; }
    public SimulatorControls Controls;

    public DeskFixture()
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
            Controls.Look = Vector2.Zero;
            Controls.HandMove = Vector3.Zero;
            Controls.ToggleHandMode = false;
            World.Step(1f / 72f);
        }
    }

    public XRGrabInteractable Ball(Vector3 at)
    {
        var o = World.CreateObject("Ball", at);
        o.AddComponent<SphereCollider>(c => c.Radius = 0.05f);
        o.AddComponent<Rigidbody>(b => b.UseGravity = false);
        return o.AddComponent<XRGrabInteractable>();
    }

    public Vector3 Device(XRNode node)
    {
        World.GetSystem<XRInputSystem>().GetDeviceAtXRNode(node).TryGetFeatureValue(CommonUsages.DevicePosition, out Vector3 p);
        return p;
    }

    /// <summary>World position of the right index fingertip.</summary>
    public Vector3 Tip => Rig.Right.Poke.AttachTransform.Position;
}
