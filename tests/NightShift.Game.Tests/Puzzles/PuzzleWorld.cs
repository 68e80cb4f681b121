using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Puzzles;

/// <summary>
/// A test level with the player rig and the hands' velocity tracker, driven by a scripted player at
/// 72 frames per second; the parts under test are added by the builder. Build index 1 (an empty
/// stand-in) is where a portal can lead.
/// </summary>
sealed class PuzzleWorld
{
    public GameTestWorld Game { get; }
    public ScriptedInput Input { get; }
    public Level Level => Game.Level;
    public PlayerRig Rig => Level.Rig!;
    public GameWorld World => Game.World;
    public XRInteractionManager Interaction => World.GetSystem<XRInteractionManager>();

    public PuzzleWorld(Action<Level> build, RigStart? start = null)
    {
        Game = new GameTestWorld(build, new BasicsSpec
        {
            Player = start ?? new RigStart(Vector3.Zero, 0f),
            HandVelocity = true,
            Run = new LevelRunSpec { UseClock = false, Ambience = null, Victory = null },
        }, sceneName: "12 Puzzle Test", buildIndex: 12);
        Input = new ScriptedInput(World).Attach(Game.Runner);
        Game.Step();
    }

    public void Frames(int n) => Game.Step(n);
    public void Seconds(double s) => Game.Seconds(s);
    public bool Until(Func<bool> condition, double maxSeconds) => Game.Until(condition, maxSeconds);

    /// <summary>Puts a hand (its controller) at a world point, pointing along world +Z, and steps a frame.</summary>
    public void PlaceHand(XRNode hand, Vector3 world, Quaternion? rotation = null)
    {
        Input.SetHand(hand, Input.WorldToTracking(world), rotation ?? Quaternion.Identity);
        Frames(1);
    }

    /// <summary>Puts a hand so that its direct-grab point lies at a world point.</summary>
    public void HandGrabPointAt(XRNode hand, Vector3 world)
    {
        var h = Rig[hand];
        Vector3 offset = h.Direct.AttachTransform.Position - h.Object.Transform.Position;
        PlaceHand(hand, world - offset);
    }

    public void Grip(XRNode hand, bool down)
    {
        if (down) Input.Hold(hand, XRControl.Grip); else Input.Release(hand, XRControl.Grip);
        Frames(1);
    }

    public int Errors => Game.Log.Count(LogLevel.Error);
    public int Warnings => Game.Log.Count(LogLevel.Warning);
}
