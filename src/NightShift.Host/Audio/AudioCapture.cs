namespace NightShift.Host;

/// <summary>
/// Records the world's mix frame by frame: after each world step, <see cref="Capture"/> mixes the
/// samples that frame lasted (fractions carried over), so the recording follows the play heads
/// exactly. Used for offline rendering to WAV and by tests.
/// </summary>
public sealed class AudioCapture(GameWorld world)
{
    readonly AudioSystem audio = world.GetSystem<AudioSystem>();
    float[] buffer = new float[8192];
    float[] samples = new float[1 << 16];
    int count;
    double owed;

    /// <summary>Interleaved stereo samples recorded so far.</summary>
    public ReadOnlySpan<float> Samples => samples.AsSpan(0, count);

    public int SampleRate => audio.SampleRate;

    /// <summary>Stereo frames recorded so far.</summary>
    public int Frames => count / 2;

    public void Capture()
    {
        owed += world.Time.FrameDeltaTime * (double)audio.SampleRate;
        int frames = (int)owed;
        owed -= frames;
        if (buffer.Length < frames * 2) buffer = new float[frames * 2];
        audio.Mix(buffer, frames);
        if (count + frames * 2 > samples.Length) Array.Resize(ref samples, Math.Max(samples.Length * 2, count + frames * 2));
        Array.Copy(buffer, 0, samples, count, frames * 2);
        count += frames * 2;
    }

    /// <summary>One channel (0 left, 1 right) of the recording.</summary>
    public float[] Channel(int channel)
    {
        var c = new float[count / 2];
        for (int i = 0; i < c.Length; i++) c[i] = samples[2 * i + channel];
        return c;
    }

    public void WriteWav(string path) => WavWriter.Write(path, samples.AsSpan(0, count), audio.SampleRate, 2);

    /// <summary>Steps the runner for <paramref name="seconds"/> of game time, recording every frame.</summary>
    public static AudioCapture Record(HeadlessRunner runner, double seconds)
    {
        var capture = new AudioCapture(runner.World);
        capture.Continue(runner, seconds);
        return capture;
    }

    /// <summary>Steps the runner on for <paramref name="seconds"/> more, recording every frame.</summary>
    public void Continue(HeadlessRunner runner, double seconds)
    {
        double end = runner.World.Time.TimeAsDouble + seconds - RoutineScheduler.TimeEpsilon;
        while (runner.World.Time.TimeAsDouble < end)
        {
            runner.Step();
            Capture();
        }
    }

    /// <summary>Renders <paramref name="seconds"/> of the world's mix to a 16-bit stereo WAV file.</summary>
    public static void RenderToWav(HeadlessRunner runner, double seconds, string path) => Record(runner, seconds).WriteWav(path);
}
