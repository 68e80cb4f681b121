using System.Numerics;
using NightShift.Game;
using NightShift.Host;

namespace NightShift.Sim;

/// <summary>
/// A player showing their hands in "3 Attic": at the desk, the left hand takes the flashlight and the
/// right the Geiger counter, and both are held up before the eyes; then it curls and opens the empty
/// hands' fingers after putting the tools down. For looking at the hands and their grab poses.
/// </summary>
public sealed class HandsAutopilot(GameWorld world, float frameStep) : IAutopilot
{
    readonly ScriptedInput input = new(world, frameStep);
    Scene? scene;
    double start;
    int step;

    public string Status => step switch { 0 => "reach", 1 => "hold", 2 => "show", _ => "rest" };

    public void BeforeFrame(GameWorld w)
    {
        if (w.Scenes.ActiveScene != scene)
        {
            scene = w.Scenes.ActiveScene;
            start = w.Time.TimeAsDouble;
            step = -1;
        }
        double t = w.Time.TimeAsDouble - start;
        var torch = w.FindFirst<Flashlight>();
        var geiger = w.FindFirst<GeigerCounter>();
        if (torch != null && geiger != null)
        {
            var rig = PlayerRig.Find(w);
            if (step < 0 && rig != null)
            {
                // Up to the desk first: the tools lie within arm's reach of its front.
                var front = new Vector3(0.5f * (torch.Transform.Position.X + geiger.Transform.Position.X), 0f, torch.Transform.Position.Z + 0.6f);
                if (!RigMoves.WalkTo(input, rig, front, 0.08f)) { input.BeforeFrame(w); return; }
                start = w.Time.TimeAsDouble;
                t = 0;
            }
            if (step < 0)
            {
                input.SetHead(new Vector3(0f, 1.25f, 0f), 0f, 35f); // seated, looking down at the desk
                // Facing the desk, the torch lies to the left and the counter to the right.
                input.ReachTo(XRNode.LeftHand, torch.Transform.Position + new Vector3(0f, 0.03f, 0f), 1.2);
                input.ReachTo(XRNode.RightHand, geiger.Transform.Position + new Vector3(0f, 0.05f, 0f), 1.2);
                step = 0;
            }
            if (step == 0 && t > 1.5)
            {
                input.Hold(XRNode.RightHand, XRControl.Grip).Hold(XRNode.LeftHand, XRControl.Grip);
                step = 1;
            }
            if (step == 1 && t > 2)
            {
                input.SetHead(new Vector3(0f, 1.25f, 0f), 0f, 10f);
                input.MoveTo(XRNode.RightHand, new Vector3(0.16f, 1.12f, 0.38f), 1.0, MathUtil.Euler(-10f, -15f, 0f));
                input.MoveTo(XRNode.LeftHand, new Vector3(-0.17f, 1.1f, 0.36f), 1.0, MathUtil.Euler(-10f, 25f, 0f));
                step = 2;
            }
        }
        input.BeforeFrame(w);
    }
}
