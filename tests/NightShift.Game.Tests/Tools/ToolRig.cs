using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Tests.Tools;

/// <summary>A creature stand-in that counts the flashes it receives.</summary>
public sealed class FlashProbe : Behaviour, IFlashable
{
    public int Flashes;
    public void Flash() => Flashes++;
}

/// <summary>An easter egg stand-in that counts the flashes it receives.</summary>
public sealed class EggProbe : Behaviour, IEasterEgg
{
    public int Flashes;
    public void Flash() => Flashes++;
    public string GetEasterEggName() => "Probe";
}

/// <summary>
/// The player's two hands for tool tests: "Left Controller" and "Right Controller" at the origin,
/// each with a direct interactor on a child, and a scripted device position per hand written before
/// every frame (tracking space).
/// </summary>
public sealed class Hands
{
    public SceneObject Left = null!, Right = null!;
    public XRDirectInteractor LeftInteractor = null!, RightInteractor = null!;

    /// <summary>Device position of each hand for the coming frame; null means the device is absent.</summary>
    public Func<double, Vector3?> LeftPosition = _ => Vector3.Zero;
    public Func<double, Vector3?> RightPosition = _ => Vector3.Zero;

    public static Hands Build(GameWorld w)
    {
        var h = new Hands();
        h.Left = w.CreateObject("Left Controller");
        h.LeftInteractor = w.CreateObject("Direct Interactor", h.Left.Transform).AddComponent<XRDirectInteractor>();
        h.Right = w.CreateObject("Right Controller");
        h.RightInteractor = w.CreateObject("Direct Interactor", h.Right.Transform).AddComponent<XRDirectInteractor>();
        return h;
    }

    /// <summary>Writes both devices' state; <paramref name="time"/> is the game time of the coming frame.</summary>
    public void Drive(GameWorld w, double time)
    {
        var input = w.GetSystem<XRInputSystem>();
        Write(input, XRNode.LeftHand, LeftPosition(time));
        Write(input, XRNode.RightHand, RightPosition(time));
    }

    static void Write(XRInputSystem input, XRNode node, Vector3? p) =>
        input.SetState(node, p is Vector3 v
            ? new InputDeviceState { Connected = true, Tracked = true, DevicePosition = v, DeviceRotation = Quaternion.Identity }
            : InputDeviceState.Absent);
}

public static class Interaction
{
    public static void Grab(GameWorld w, XRBaseInteractor hand, XRBaseInteractable item) =>
        w.GetSystem<XRInteractionManager>().SelectEnter(hand, item);

    public static void Release(GameWorld w, XRBaseInteractor hand, XRBaseInteractable item) =>
        w.GetSystem<XRInteractionManager>().SelectExit(hand, item);

    /// <summary>The trigger of the hand that holds the item.</summary>
    public static void Trigger(GameWorld w, XRBaseInteractor hand, XRBaseInteractable item) =>
        w.GetSystem<XRInteractionManager>().Activate(hand, item);
}
