using NightShift.Host;

namespace NightShift.Desktop;

/// <summary>
/// Something the window runs every frame around the game: reading devices before the world steps
/// (keyboard, mouse and gamepad onto the simulated headset and hands) and work after the frame is drawn
/// (pumping the mixer into the audio device). Hooks run in the order they were added.
/// </summary>
public interface IFrameHook : IDisposable
{
    /// <summary>Before <see cref="GameWorld.Step"/>, with the frame's platform seconds.</summary>
    void BeforeStep(GameWorld world, float deltaSeconds);

    /// <summary>After the frame was drawn and shown.</summary>
    void AfterFrame(GameWorld world);

    /// <summary>Inside the frame, after the 3D view: flat overlays (help, crosshair).</summary>
    void DrawOverlay() { }

    /// <summary>Whether the game should wait this frame (a help page is open).</summary>
    bool HoldsTheGame => false;
}
