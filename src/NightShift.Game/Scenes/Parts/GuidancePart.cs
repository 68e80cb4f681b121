using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// What shows a newcomer the usable things, given to every scene after it is built (as its UI sounds
/// are): each thing a hand can grab or press gets its highlight, and a grab hint unless its part gave
/// it words of its own.
/// </summary>
public static class GuidancePart
{
    /// <summary>Gives every interactable of the loaded scenes its highlight and a hint (once).</summary>
    public static void AttachAll(GameWorld world)
    {
        foreach (var it in world.FindAll<XRBaseInteractable>(includeInactive: true))
        {
            if (it.GetComponent<UsableHighlight>() == null) it.SceneObject.AddComponent<UsableHighlight>(h => h.interactable = it);
            if (it.GetComponent<UseHint>() == null) it.SceneObject.AddComponent<UseHint>(h => h.text = it is XRGrabInteractable ? UseHint.Grip + ": grab" : UseHint.Trigger + ": press");
        }
    }

    /// <summary>Words for a thing's hint: what aiming at it says, what holding it says.</summary>
    public static UseHint Hint(SceneObject on, string text, string heldText = "")
    {
        var hint = on.GetComponent<UseHint>() ?? on.AddComponent<UseHint>();
        hint.text = text;
        hint.heldText = heldText;
        return hint;
    }

    /// <summary>A scene builder followed by the pass above.</summary>
    public static SceneBuilder WithGuidance(SceneBuilder build) => (world, scene) =>
    {
        build(world, scene);
        AttachAll(world);
    };
}
