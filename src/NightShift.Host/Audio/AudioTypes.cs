using System.Numerics;

namespace NightShift.Host;

/// <summary>Sampled sound: interleaved float PCM at a sample rate with one or two channels.</summary>
public sealed class AudioClip : IAsset
{
    readonly Lazy<float[]>? pending;
    readonly int declaredFrames;
    float[]? samples;

    public AudioClip(string name, float[] samples, int frequency = 48000, int channels = 1)
    {
        Name = name;
        this.samples = samples ?? Array.Empty<float>();
        Frequency = Math.Max(1, frequency);
        Channels = Math.Max(1, channels);
    }

    /// <summary>
    /// A clip whose samples are made on first use (by whichever thread asks first; others wait for it),
    /// so a scene can hold its sounds while they are still being made. A clip whose length is known
    /// up front (<paramref name="sampleFrames"/> above 0) can play before its samples exist: play heads
    /// need only the length.
    /// </summary>
    public AudioClip(string name, Func<float[]> build, int frequency = 48000, int channels = 1, int sampleFrames = 0)
    {
        Name = name;
        declaredFrames = Math.Max(0, sampleFrames);
        pending = new Lazy<float[]>(() => build() ?? Array.Empty<float>(), LazyThreadSafetyMode.ExecutionAndPublication);
        Frequency = Math.Max(1, frequency);
        Channels = Math.Max(1, channels);
    }

    public string Name { get; }

    /// <summary>Interleaved samples in −1..1.</summary>
    public float[] Samples => samples ??= pending!.Value;

    public int Frequency { get; }
    public int Channels { get; }

    /// <summary>Length in sample frames.</summary>
    public int SampleCount => samples == null && declaredFrames > 0 ? declaredFrames : Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)SampleCount / Frequency;

    public override string ToString() => $"AudioClip({Name}, {Length:F3} s)";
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

    /// <summary>Cut-off of a low-pass filter in Hz (24 dB per octave); 0 for none.</summary>
    public float LowPassCutoff { get; set; } = lowPassHz;

    public override string ToString() => $"AudioMixerGroup({Name})";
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

/// <summary>
/// How a 3D source fades with distance d beyond its minimum distance. Logarithmic: min / d (inverse
/// distance), held at its value from the maximum distance on. Linear: from 1 at the minimum to 0 at
/// the maximum distance.
/// </summary>
public enum AudioRolloff { Logarithmic, Linear }

/// <summary>
/// Plays clips. The main voice plays <see cref="Clip"/>; <see cref="PlayOneShot"/> adds voices on top.
/// <para>
/// Pitch scales the playback speed (2 plays twice as fast and lasts half as long). Positive pitch: a
/// start begins at the time that was set (the first sample from time 0, and from the very end too);
/// reaching the end stops the voice (its time returns to 0), or wraps to the beginning when looping. Negative pitch (down to −4 and beyond) plays
/// backwards: a start from time 0 (or from the very end) begins at the clip's end; otherwise it begins
/// at the time that was set; reaching the beginning stops the voice (time 0), or wraps to the end when
/// looping. Pitch 0 holds the play head and is silent. One-shots always play forwards at |pitch|.
/// </para>
/// <para>
/// Play restarts a playing voice from its start, resumes a paused one where it was, and starts a
/// stopped one from its time (0 unless <see cref="Time"/> was set; a time set just before Play always
/// wins). Stopping or restarting a sounding voice fades it out over 5 ms in the mix instead of a click. Setting <see cref="Time"/> moves
/// the play head at once, playing or not. Assigning a different clip stops the main voice.
/// </para>
/// Spatial blend 0 is flat 2D, 1 is fully 3D (attenuated by distance and panned from the listener).
/// The play head advances with game time every frame, headless or not; the mixer renders from it.
/// </summary>
public sealed class AudioSource : Component
{
    [KeepOnCopy] AudioClip? clip;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            playing = false;
            paused = false;
            seekPending = false;
            position = 0;
            Resync();
        }
    }

    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool Mute { get; set; }

    /// <summary>0 = 2D (full volume, centred), 1 = 3D (distance gain from <see cref="MinDistance"/> to <see cref="MaxDistance"/> by <see cref="Rolloff"/>, panned to the side the source is on); in between, a linear blend. Without a listener a source is heard as 2D.</summary>
    public float SpatialBlend { get; set; }
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 25f;
    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;
    /// <summary>The mixer group the source plays through; null goes straight to the master output.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    // ---- play head (game time) ----
    internal double position; // in sample frames of the clip
    internal bool playing, paused, seekPending;

    // ---- what the mixer follows: a new epoch means the play head jumped (play, stop, seek) ----
    internal int epoch;
    internal double anchor;
    internal bool anchorPlaying;

    // ---- mixer side ----
    internal int mixEpoch = -1;
    internal double mixCursor, mixHeadSeen = double.NaN;
    internal bool mixActive;
    internal AudioClip? mixClip;  // what the mixer last rendered, for the fade when it is cut
    internal double mixStep;
    internal bool mixLoop;
    internal bool hasGains;
    internal float gainL, gainR;

    internal struct OneShot
    {
        public AudioClip Clip;
        public double Position;   // play head, advanced with game time
        public float Volume;
        public double Cursor;     // mixer read position
        public double HeadSeen;   // play head at the last mix (a still head means nobody steps the world)
        public bool HeadDone, MixDone;
        public int Linger;
    }

    internal readonly List<OneShot> oneShots = new();
    const int MaxOneShots = 32;

    /// <summary>One-shot voices still sounding.</summary>
    public int OneShotCount => oneShots.Count;

    /// <summary>The clip of one-shot voice <paramref name="index"/> (oldest first) and how far it has played, in seconds.</summary>
    public (AudioClip Clip, float Time) GetOneShot(int index)
    {
        var o = oneShots[index];
        return (o.Clip, (float)(o.Position / o.Clip.Frequency));
    }

    /// <summary>True while the main voice plays (not paused); one-shots do not count.</summary>
    public bool IsPlaying => playing && !paused;

    /// <summary>Play head of the main voice in seconds.</summary>
    public new float Time
    {
        get => clip == null ? 0f : (float)(position / clip.Frequency);
        set => Seek(clip == null || !float.IsFinite(value) ? 0 : Math.Clamp((double)value, 0.0, clip.Length) * clip.Frequency);
    }

    /// <summary>Play head in sample frames.</summary>
    public int TimeSamples
    {
        get => (int)position;
        set => Seek(clip == null ? 0 : Math.Clamp(value, 0, clip.SampleCount));
    }

    void Seek(double frames)
    {
        if (clip == null) return;
        position = frames;
        seekPending = true;
        Resync();
    }

    void Resync()
    {
        epoch++;
        anchor = position;
        anchorPlaying = playing;
    }

    /// <summary>Starts the main voice (see the class notes for where it starts).</summary>
    public void Play()
    {
        if (clip == null) return;
        System?.Add(this);
        if (playing && paused && !seekPending)
        {
            paused = false;
            return;
        }
        if (playing && !paused && !seekPending) position = 0;
        int n = clip.SampleCount;
        if (Pitch < 0f && position <= 0) position = n;
        else if (Pitch >= 0f && position >= n) position = 0;
        playing = true;
        paused = false;
        seekPending = false;
        Resync();
    }

    public void Stop()
    {
        playing = false;
        paused = false;
        seekPending = false;
        position = 0;
        oneShots.Clear();
        Resync();
    }

    public void Pause() { if (playing) paused = true; }

    public void UnPause() { if (playing) paused = false; }

    /// <summary>Plays a clip once on top of whatever the source plays (overlapping voices).</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || clip.SampleCount == 0) return;
        System?.Add(this);
        // A runaway caller must not grow the voice list without bound: the oldest voice gives way.
        if (oneShots.Count >= MaxOneShots) oneShots.RemoveAt(0);
        oneShots.Add(new OneShot { Clip = clip, Volume = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f });
    }

    /// <summary>
    /// The last <paramref name="samples"/>.Length output samples of one channel of this source (newest
    /// last) at the mix rate, after the source's volume and before distance, pan and mixer groups.
    /// Read from the play heads, so it works headless; silence when nothing plays.
    /// </summary>
    public void GetOutputData(float[] samples, int channel) => World.GetSystem<AudioSystem>().GetOutputData(this, samples, channel);

    /// <summary>
    /// Magnitude spectrum (rectangular window) of the last 2 × samples.Length output samples of the
    /// source, in samples.Length bins from 0 Hz up to half the mix rate; bin k is centred on
    /// k × SampleRate / (2 × samples.Length) Hz. A full-scale sine centred on a bin reads 1 there.
    /// The length must be a power of two from 64 to 8192.
    /// </summary>
    public void GetSpectrumData(float[] samples, int channel) => World.GetSystem<AudioSystem>().GetSpectrumData(this, samples, channel);

    AudioSystem? System => SceneObject == null ? null : World.GetSystem<AudioSystem>();

    protected internal override void Awake() { if (PlayOnAwake && clip != null) Play(); }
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
