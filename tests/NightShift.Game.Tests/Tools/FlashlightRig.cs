using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Tools;

/// <summary>A level with the two hands, a velocity tracker and the flashlight part at the origin, its beam looking along +Z.</summary>
public sealed class FlashlightRig
{
    public GameTestWorld Game { get; }
    public GameWorld World => Game.World;
    public Hands Hands = null!;
    public ControllerVelocity Velocity = null!;
    public Flashlight Flashlight = null!;
    public XRGrabInteractable Grab = null!;
    public Light Beam = null!;
    public AudioSource Audio = null!;
    public SceneObject Battery = null!;

    public FlashlightRig(Action<GameWorld>? extra = null, bool startOn = false, float frameStep = 1f / 72f)
    {
        Game = new GameTestWorld(level =>
        {
            var w = level.World;
            Hands = Hands.Build(w);
            Velocity = level.Velocity!;
            var part = FlashlightPart.Build(level, new ToolSpot(Vector3.Zero, Quaternion.Identity));
            Flashlight = part.Flashlight;
            Grab = part.Grab;
            Beam = part.Beam;
            Audio = part.Audio;
            Battery = part.Battery;
            Flashlight.isFlashlightOn = startOn;
            extra?.Invoke(w);
        }, GameTestWorld.Basics() with { HandVelocity = true }, frameStep: frameStep);
        Game.Runner.BeforeFrame = w => Hands.Drive(w, w.Time.TimeAsDouble + Game.Runner.FrameStep);
    }

    /// <summary>A box in the world with a flash probe on it.</summary>
    public static FlashProbe Creature(GameWorld w, Vector3 position, Vector3 size)
    {
        var o = w.CreateObject("Creature", position);
        o.AddComponent<BoxCollider>().Size = size;
        return o.AddComponent<FlashProbe>();
    }

    public void HoldInRight() => Interaction.Grab(World, Hands.RightInteractor, Grab);

    /// <summary>Pulls the holding hand's trigger.</summary>
    public void Trigger() => Interaction.Trigger(World, Grab.FirstInteractorSelecting!, Grab);
}
