
namespace NightShift.Host;

/// <summary>An interactable that only reports events (no movement): buttons, levers read by game code.</summary>
public sealed class XRSimpleInteractable : XRBaseInteractable { }
