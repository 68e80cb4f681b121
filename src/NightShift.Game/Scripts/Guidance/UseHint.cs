using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The one line that names what to do with a thing: <see cref="text"/> while the crosshair is on it,
/// <see cref="heldText"/> while a hand holds it. The words stand for the controls as tokens, so every
/// way of playing shows its own keys: {grip} grabs, {trigger} uses, {shake} shakes.
/// </summary>
public sealed class UseHint : Behaviour
{
    public const string Grip = "{grip}", Trigger = "{trigger}", Shake = "{shake}";

    public string text = Grip + ": grab";
    public string heldText = "";

    /// <summary>A hint picked for the frame: its words, and the hand that holds the thing (null when it is only aimed at).</summary>
    public readonly record struct Picked(UseHint Hint, string Text, XRNode? Hand);

    /// <summary>
    /// The hint to show: the aimed thing's, if it has one and no hand holds it; otherwise what a hand
    /// holds (the right hand's first) tells how to use it. Null when there is nothing to say.
    /// </summary>
    public static Picked? Pick(GameWorld world, XRBaseInteractable? aimed)
    {
        if (aimed != null && aimed.IsActiveAndEnabled && !HeldByHand(aimed)
            && aimed.GetComponent<UseHint>() is { IsActiveAndEnabled: true } a && a.text.Length > 0)
            return new Picked(a, a.text, null);
        var controllers = world.GetSystem<XRInteractionManager>().Controllers;
        foreach (var node in (ReadOnlySpan<XRNode>)[XRNode.RightHand, XRNode.LeftHand])
            for (int i = 0; i < controllers.Count; i++)
            {
                if (controllers[i].Node != node) continue;
                var held = HeldBy(world, controllers[i]);
                if (held?.GetComponent<UseHint>() is { IsActiveAndEnabled: true } h && h.heldText.Length > 0) return new Picked(h, h.heldText, node);
            }
        return null;
    }

    /// <summary>Whether one of the player's hands holds the thing (a socket holding it does not count).</summary>
    public static bool HeldByHand(XRBaseInteractable it)
    {
        var selecting = it.InteractorsSelecting;
        for (int i = 0; i < selecting.Count; i++)
            if (selecting[i].Controller != null) return true;
        return false;
    }

    static XRBaseInteractable? HeldBy(GameWorld world, XRController controller)
    {
        var interactors = world.GetSystem<XRInteractionManager>().Interactors;
        for (int i = 0; i < interactors.Count; i++)
            if (interactors[i].Controller == controller && interactors[i].FirstSelected is XRBaseInteractable it) return it;
        return null;
    }
}
