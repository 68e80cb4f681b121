using System.Runtime.InteropServices;
using NightShift.Host;
using Raylib_cs;

namespace NightShift.Desktop;

/// <summary>
/// Plays the world's mix on the sound card: a Raylib audio stream of 32-bit float stereo at the
/// mixer's rate, refilled from <see cref="AudioSystem.Mix"/> whenever a buffer has been played.
/// Call <see cref="Update"/> once a frame (after the world's step) and <see cref="Dispose"/> at the end.
/// Without an audio device it logs one warning and stays silent; the game runs the same either way.
/// </summary>
public sealed class DesktopAudio : IDisposable
{
    /// <summary>Frames per stream buffer: about 43 ms at 48 kHz, so a slow frame does not starve the device.</summary>
    public const int DefaultBufferFrames = 2048;

    readonly AudioSystem? audio;
    readonly float[] buffer;
    readonly int frames;
    AudioStream stream;
    bool open;

    DesktopAudio(AudioSystem? audio, int frames, AudioStream stream, bool open)
    {
        this.audio = audio;
        this.frames = frames;
        this.stream = stream;
        this.open = open;
        buffer = new float[open ? frames * 2 : 0];
    }

    /// <summary>True when sound reaches a device; false when the game runs silent.</summary>
    public bool IsOpen => open;

    public static DesktopAudio Create(GameWorld world, Logger log, int bufferFrames = DefaultBufferFrames)
    {
        var audio = world.GetSystem<AudioSystem>();
        try
        {
            AlsaQuiet.Install();
            // The device search reports its failures as warnings of its own; the one line below says what matters.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Warning("No audio device could be opened; the game runs silent.");
                return Silent();
            }
            Raylib.SetAudioStreamBufferSizeDefault(bufferFrames);
            var stream = Raylib.LoadAudioStream((uint)audio.SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                log.Warning("The audio device refused a float stereo stream; the game runs silent.");
                Raylib.CloseAudioDevice();
                return Silent();
            }
            Raylib.PlayAudioStream(stream);
            return new DesktopAudio(audio, bufferFrames, stream, true);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warning($"Audio output is unavailable ({e.Message}); the game runs silent.");
            return Silent();
        }
    }

    static DesktopAudio Silent() => new(null, 0, default, false);

    /// <summary>Feeds every buffer the device has finished with (both, right after the start).</summary>
    public void Update()
    {
        if (!open || audio == null) return;
        for (int guard = 0; guard < 4 && Raylib.IsAudioStreamProcessed(stream); guard++)
        {
            audio.Mix(buffer, frames);
            Native.UpdateAudioStream(stream, buffer, frames);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }

    /// <summary>The stream update with a managed array (pinned for the call), so no unsafe code is needed.</summary>
    static class Native
    {
        [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
        public static extern void UpdateAudioStream(AudioStream stream, float[] data, int frameCount);
    }
}
