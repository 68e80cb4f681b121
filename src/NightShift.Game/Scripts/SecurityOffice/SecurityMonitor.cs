using NightShift.Host;

namespace NightShift.Game;

/// <summary>The security office's screen: the picture of the active camera and a message line.</summary>
public sealed class SecurityMonitor : Behaviour
{
    public RawImage? display;
    public TextLabel? messageDisplay;

    /// <summary>Shows a render texture on the screen (for event bindings; the camera manager sets the field itself).</summary>
    public void SetActiveCamera(RenderTexture renderTexture)
    {
        if (display != null) display.Texture = renderTexture;
    }

    /// <summary>Writes the message line (for event bindings).</summary>
    public void DisplayMessage(string message)
    {
        if (messageDisplay != null) messageDisplay.Text = message;
    }
}
