using System.Numerics;

namespace NightShift.Host;

/// <summary>
/// The world's mixer: advances every source's play head each frame and, when asked, mixes the
/// playing voices into stereo output at <see cref="SampleRate"/>. This simple version tracks play
/// heads only; output and spectrum queries give silence.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    readonly List<AudioSource> sources = new();

    public override int Order => 100;

    public int SampleRate { get; set; } = 48000;

    /// <summary>Linear master gain of everything heard.</summary>
    public float MasterVolume { get; set; } = 1f;

    public AudioListener? Listener { get; internal set; }

    public AudioMixerGroup NormalGroup { get; } = new("Normal");
    public AudioMixerGroup OccludedGroup { get; } = new("Occluded", 0.5f, 900f);

    public IReadOnlyList<AudioSource> Sources => sources;

    internal void Add(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal void Remove(AudioSource s) => sources.Remove(s);

    protected internal override void LateUpdate()
    {
        float dt = World.Time.FrameDeltaTime;
        for (int i = 0; i < sources.Count; i++) Advance(sources[i], dt);
    }

    static void Advance(AudioSource s, float dt)
    {
        if (s.playing && !s.paused && s.Clip != null)
        {
            var clip = s.Clip;
            s.position += dt * s.Pitch * clip.Frequency;
            if (s.position >= clip.SampleCount || s.position < 0)
            {
                if (s.Loop && clip.SampleCount > 0) s.position = ((s.position % clip.SampleCount) + clip.SampleCount) % clip.SampleCount;
                else { s.playing = false; s.position = 0; }
            }
        }
        for (int i = s.oneShots.Count - 1; i >= 0; i--)
        {
            var (c, p, v) = s.oneShots[i];
            p += dt * Math.Abs(s.Pitch) * c.Frequency;
            if (p >= c.SampleCount) s.oneShots.RemoveAt(i);
            else s.oneShots[i] = (c, p, v);
        }
    }

    internal void GetOutputData(AudioSource s, float[] samples, int channel) => Array.Clear(samples);

    internal void GetSpectrumData(AudioSource s, float[] samples, int channel) => Array.Clear(samples);

    /// <summary>Mixes the next <paramref name="frames"/> stereo frames into <paramref name="output"/> (interleaved L, R).</summary>
    public void Mix(float[] output, int frames) => Array.Clear(output, 0, Math.Min(output.Length, frames * 2));

    internal static Vector3 Zero => Vector3.Zero;
}
