using System.Numerics;

namespace NightShift.Host;

/// <summary>Sampled sound: interleaved float PCM at a sample rate with one or two channels.</summary>
public sealed class AudioClip : IAsset
{
    public AudioClip(string name, float[] samples, int frequency = 48000, int channels = 1)
    {
        Name = name;
        Samples = samples;
        Frequency = frequency;
        Channels = Math.Max(1, channels);
    }

    public string Name { get; }

    /// <summary>Interleaved samples in −1..1.</summary>
    public float[] Samples { get; }
    public int Frequency { get; }
    public int Channels { get; }

    /// <summary>Length in sample frames.</summary>
    public int SampleCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)SampleCount / Frequency;
}

/// <summary>
/// Where a source's sound goes before the master output. The occluded group muffles (low-pass
/// filter and lower volume), for sounds heard through walls and floors.
/// </summary>
public sealed class AudioMixerGroup(string name, float volume = 1f, float lowPassHz = 0f) : IAsset
{
    public string Name { get; } = name;

    /// <summary>Linear gain of the group.</summary>
    public float Volume { get; set; } = volume;

    /// <summary>Cut-off of a low-pass filter in Hz; 0 for none.</summary>
    public float LowPassCutoff { get; set; } = lowPassHz;
}

/// <summary>The ears of the player: 3D sources are heard from this object's position and orientation.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => World.GetSystem<AudioSystem>().Listener = this;
    protected internal override void OnDisable()
    {
        var sys = World.GetSystem<AudioSystem>();
        if (sys.Listener == this) sys.Listener = null;
    }
}

public enum AudioRolloff { Logarithmic, Linear }

/// <summary>
/// Plays clips. Pitch scales the playback speed; a negative pitch plays backwards. With a positive
/// pitch a clip starts at its beginning and stops (or wraps, when looping) at its end; with a negative
/// pitch a clip started from time 0 starts at its end and stops (or wraps) at its beginning.
/// Spatial blend 0 is flat 2D, 1 is fully 3D (attenuated by distance and panned from the listener).
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool Mute { get; set; }

    /// <summary>0 = 2D, 1 = 3D.</summary>
    public float SpatialBlend { get; set; }
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 25f;
    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;
    public AudioMixerGroup? OutputGroup { get; set; }

    internal double position; // in sample frames of the clip
    internal bool playing, paused;
    internal readonly List<(AudioClip Clip, double Position, float Volume)> oneShots = new();

    /// <summary>True while the main voice plays (not paused); one-shots do not count.</summary>
    public bool IsPlaying => playing && !paused;

    /// <summary>Play head of the main voice in seconds.</summary>
    public float Time
    {
        get => Clip == null ? 0f : (float)(position / Clip.Frequency);
        set { if (Clip != null) position = Math.Clamp(value, 0f, Clip.Length) * Clip.Frequency; }
    }

    /// <summary>Play head in sample frames.</summary>
    public int TimeSamples
    {
        get => (int)position;
        set { if (Clip != null) position = Math.Clamp(value, 0, Clip.SampleCount); }
    }

    /// <summary>Starts the main voice from the beginning (or the end when the pitch is negative).</summary>
    public void Play()
    {
        if (Clip == null) return;
        position = Pitch < 0f ? Clip.SampleCount - 1 : 0;
        playing = true;
        paused = false;
        World.GetSystem<AudioSystem>().Add(this);
    }

    public void Stop()
    {
        playing = false;
        paused = false;
        position = 0;
        oneShots.Clear();
    }

    public void Pause() { if (playing) paused = true; }

    public void UnPause() { if (playing) paused = false; }

    /// <summary>Plays a clip once on top of whatever the source plays (overlapping voices).</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        oneShots.Add((clip, 0, volumeScale));
        World.GetSystem<AudioSystem>().Add(this);
    }

    /// <summary>The last <paramref name="samples"/>.Length output samples of one channel of this source (newest last).</summary>
    public void GetOutputData(float[] samples, int channel) => World.GetSystem<AudioSystem>().GetOutputData(this, samples, channel);

    /// <summary>Magnitude spectrum (rectangular window) of what the source played recently, in samples.Length bins up to half the mix rate.</summary>
    public void GetSpectrumData(float[] samples, int channel) => World.GetSystem<AudioSystem>().GetSpectrumData(this, samples, channel);

    protected internal override void Awake() { if (PlayOnAwake && Clip != null) Play(); }
    protected internal override void OnEnable()
    {
        World.GetSystem<AudioSystem>().Add(this);
    }
    protected internal override void OnDisable()
    {
        // A disabled source falls silent, as an object that was switched off.
        Stop();
        World.GetSystem<AudioSystem>().Remove(this);
    }

    internal Vector3 WorldPosition => Transform.Position;
}
