using NightShift.Host;

namespace NightShift.Desktop.Input;

/// <summary>A thing's hint in the desktop's keys: the control tokens of the game's words become the keys and buttons that work them.</summary>
public static class HintText
{
    /// <summary>
    /// The words with their keys: for a thing only aimed at (<paramref name="hand"/> null) both hands'
    /// keys, right first; for a held thing the keys of the hand that holds it.
    /// </summary>
    public static string Format(string text, XRNode? hand)
    {
        var (grip, trigger) = hand switch
        {
            XRNode.RightHand => ("Right mouse", "Left mouse"),
            XRNode.LeftHand => ("G", "F"),
            _ => ("Right mouse / G", "Left mouse / F"),
        };
        return text.Replace(NightShift.Game.UseHint.Grip, grip).Replace(NightShift.Game.UseHint.Trigger, trigger).Replace(NightShift.Game.UseHint.Shake, "R");
    }

    /// <summary>What the crosshair on a panel's element does.</summary>
    public static string? ForElement(UiElement? element) => element switch
    {
        Button { Interactable: true } => "Left mouse / F: press",
        Slider => "Left mouse / F: hold, and look along the slider to set it",
        Dropdown => "Left mouse / F: change",
        _ => null,
    };
}
