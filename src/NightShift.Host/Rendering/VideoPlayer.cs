
namespace NightShift.Host;

/// <summary>Shows animated frames in a render texture (a video screen); frames come from a procedural source.</summary>
public sealed class VideoPlayer : Component
{
    protected internal override void OnEnable() => World.GetSystem<RenderWorld>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<RenderWorld>().Remove(this);

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Draws frame pixels for a time in seconds; the renderer calls it while playing.</summary>
    public Action<Texture2D, double>? FrameSource { get; set; }

    public bool IsPlaying { get; private set; }
    public bool IsLooping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Playback position in seconds.</summary>
    public double PlaybackTime { get; set; }
    public double Length { get; set; } = 10;

    public void Play() => IsPlaying = true;
    public void Pause() => IsPlaying = false;
    public void Stop() { IsPlaying = false; PlaybackTime = 0; }

    protected internal override void Awake() { if (PlayOnAwake) Play(); }

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        PlaybackTime += World.Time.DeltaTime;
        if (PlaybackTime >= Length) { if (IsLooping) PlaybackTime %= Length; else { PlaybackTime = Length; IsPlaying = false; } }
    }
}
