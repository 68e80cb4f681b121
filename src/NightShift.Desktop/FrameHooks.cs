using NightShift.Desktop.Input;
using NightShift.Host;
using NightShift.Sim;

namespace NightShift.Desktop;

/// <summary>Keyboard, mouse and gamepad onto the simulated headset and hands, with the help overlay and crosshair.</summary>
sealed class DeviceSimulatorHook : IFrameHook
{
    readonly DesktopDeviceSimulator simulator = new();

    public void BeforeStep(GameWorld world, float deltaSeconds) => simulator.Update(world, deltaSeconds);
    public void AfterFrame(GameWorld world) { }
    public void DrawOverlay() => simulator.DrawOverlay();
    public void Dispose() { }
    /// <summary>The night waits while the player reads the controls.</summary>
    public bool HoldsTheGame => simulator.ShowHelp;
}

/// <summary>An autopilot plays in the window (demo mode): it drives the devices instead of the keyboard.</summary>
sealed class AutopilotHook(IAutopilot autopilot) : IFrameHook
{
    public void BeforeStep(GameWorld world, float deltaSeconds) => autopilot.BeforeFrame(world);
    public void AfterFrame(GameWorld world) { }
    public void Dispose() { }
}

/// <summary>Pumps the world's mix into the audio device after each frame.</summary>
sealed class SpeakerHook(DesktopAudio speaker) : IFrameHook
{
    public void BeforeStep(GameWorld world, float deltaSeconds) { }
    public void AfterFrame(GameWorld world) => speaker.Update();
    public void Dispose() => speaker.Dispose();
}
