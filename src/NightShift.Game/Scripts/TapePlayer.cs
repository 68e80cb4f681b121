using System.Collections;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The tape machine of a level: its recorded message starts 2 seconds into the level; it can be
/// stopped (the eject sound), and skipped once early in the night, which moves the clock to 00:30.
/// </summary>
public sealed class TapePlayer : Behaviour
{
    const float StartDelay = 2f;
    // The skip is refused from 00:30 to 06:00: only the night's first minutes may be skipped.
    const float SkipWindowStart = 30f;
    const float SkipWindowEnd = 360f;

    public AudioSource? audioSource;
    public AudioClip? tapeClip;
    public AudioClip? tapeEject;
    public bool isPlaying;
    public LevelManager? levelManager;
    public bool hasSkipped;

    protected override void Start()
    {
        levelManager = FindFirst<LevelManager>();
        if (audioSource != null && tapeClip != null) StartRoutine(PlayAfterDelay());
    }

    IEnumerator PlayAfterDelay()
    {
        yield return new WaitForSeconds(StartDelay);
        PlayTape();
    }

    public void PlayTape()
    {
        if (isPlaying || audioSource == null || tapeClip == null) return;
        audioSource.Clip = tapeClip;
        audioSource.Play();
        isPlaying = true;
    }

    public void StopTape()
    {
        if (!isPlaying || audioSource == null) return;
        audioSource.Stop();
        isPlaying = false;
        if (tapeEject == null) return;
        audioSource.Clip = tapeEject;
        audioSource.Play();
    }

    /// <summary>Skips the message and the quiet start of the night: only before the clock reaches 00:30.</summary>
    public void SkipAndSetTimeToMidnight()
    {
        if (hasSkipped) return;
        if (levelManager != null && levelManager.currentTime >= SkipWindowStart && levelManager.currentTime <= SkipWindowEnd) return;
        StopTape();
        levelManager?.SetTimeToMidnight();
        hasSkipped = true;
    }
}
