
namespace NightShift.Host;

/// <summary>
/// The standard controls of the two hand controllers as input actions (not yet enabled), so every
/// component binds the same button the same way.
/// </summary>
public static class XRBindings
{
    public static InputAction Trigger(XRNode hand) => InputAction.Axis($"{Side(hand)} Trigger", hand, s => s.Trigger);
    public static InputAction Grip(XRNode hand) => InputAction.Axis($"{Side(hand)} Grip", hand, s => s.Grip);
    public static InputAction TriggerButton(XRNode hand) => InputAction.Button($"{Side(hand)} Trigger Press", hand, s => s.Trigger >= 0.5f);
    public static InputAction GripButton(XRNode hand) => InputAction.Button($"{Side(hand)} Grip Press", hand, s => s.Grip >= 0.5f);

    /// <summary>A or X.</summary>
    public static InputAction PrimaryButton(XRNode hand) => InputAction.Button($"{Side(hand)} Primary Button", hand, s => s.PrimaryButton);

    /// <summary>B or Y.</summary>
    public static InputAction SecondaryButton(XRNode hand) => InputAction.Button($"{Side(hand)} Secondary Button", hand, s => s.SecondaryButton);

    public static InputAction Thumbstick(XRNode hand) => InputAction.Stick($"{Side(hand)} Thumbstick", hand);
    public static InputAction ThumbstickClick(XRNode hand) => InputAction.Button($"{Side(hand)} Thumbstick Click", hand, s => s.ThumbstickClick);

    /// <summary>The menu button, on the left controller.</summary>
    public static InputAction Menu() => InputAction.Button("Menu", XRNode.LeftHand, s => s.MenuButton);

    static string Side(XRNode hand) => hand == XRNode.LeftHand ? "Left" : hand == XRNode.RightHand ? "Right" : "Head";
}
