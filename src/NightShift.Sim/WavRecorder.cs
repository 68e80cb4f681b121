/*
 * Gathers the game's mixed audio in memory, one call to Capture per frame, and writes it all out
 * in Finish. WavFile lays out the header and the 16-bit samples.
 */
using NightShift.Host;

namespace NightShift.Sim;

/// <summary>Captures the world's mix frame by frame and writes it as a 16-bit stereo WAV file.</summary>
public sealed class WavRecorder(GameWorld world, string path)
{
    readonly List<float> samples = new();
    float[] buffer = new float[4096];
    double owed;

    public void Capture()
    {
        var audio = world.GetSystem<AudioSystem>();
        // The fraction of a sample left over is carried to the next frame, so rounding doesn't add
        // up: 666.67 due gives 666 now, and 0.67 + 666.67 gives 667 next time.
        owed += world.Time.FrameDeltaTime * audio.SampleRate;
        int frames = (int)owed;
        owed -= frames;
        if (buffer.Length < frames * 2) buffer = new float[frames * 2];
        audio.Mix(buffer, frames);
        for (int i = 0; i < frames * 2; i++) samples.Add(buffer[i]);
    }

    public void Finish() => WavFile.Write(path, samples.ToArray(), world.GetSystem<AudioSystem>().SampleRate, 2);
}

/// <summary>Writes float samples as a 16-bit PCM WAV file.</summary>
public static class WavFile
{
    public static void Write(string path, float[] interleaved, int sampleRate, int channels)
    {
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        // Two bytes per sample; the RIFF size adds the 36 header bytes that follow that field.
        int dataBytes = interleaved.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(sampleRate);
        w.Write(sampleRate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (var s in interleaved) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }
}
