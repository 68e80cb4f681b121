using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Tests.Tools;

/// <summary>A level with the two hands, a velocity tracker and a flashlight at the origin whose beam looks along +Z.</summary>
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
        Game = new GameTestWorld((w, _) =>
        {
            Hands = Hands.Build(w);
            Velocity = w.CreateObject("Velocity Tracker").AddComponent<ControllerVelocity>();
            var torch = w.CreateObject("Flashlight");
            Grab = torch.AddComponent<XRGrabInteractable>();
            Audio = torch.AddComponent<AudioSource>();
            Audio.Clip = new AudioClip("switch", new float[4800]);
            Beam = w.CreateObject("Beam", torch.Transform).AddComponent<Light>();
            Beam.Type = LightType.Spot;
            Battery = w.CreateObject("Battery", torch.Transform);
            Flashlight = torch.AddComponent<Flashlight>(f =>
            {
                f.spotlight = Beam;
                f.audioSource = Audio;
                f.shakeSound = new AudioClip("shake", new float[4800]);
                f.batteryModel = Battery;
                f.controllerVelocity = Velocity;
                f.isFlashlightOn = startOn;
            });
            extra?.Invoke(w);
        }, frameStep: frameStep);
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
