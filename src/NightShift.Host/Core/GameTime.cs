namespace NightShift.Host;

/// <summary>
/// The two clocks of a run. Game time is scaled and drives every wait; platform time counts
/// seconds since the application started, unscaled (flash cooldowns use it). Inside a physics
/// step <see cref="DeltaTime"/> reads the physics step length.
/// </summary>
public sealed class GameTime
{
    /// <summary>Game seconds since the world started (scaled), in double so long nights do not drift.</summary>
    public double TimeAsDouble { get; internal set; }
    public float Time => (float)TimeAsDouble;

    /// <summary>Scaled duration of the current frame, or the physics step length inside a physics step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled duration of the current frame.</summary>
    public float FrameDeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Physics step length in game seconds; 0.02 by default.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time at the start of the current physics step.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Unscaled platform seconds since the application started.</summary>
    public double RealtimeSinceStartupAsDouble { get; internal set; }
    public float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    float timeScale = 1f;
    public float TimeScale { get => timeScale; set => timeScale = MathF.Max(0f, value); }

    /// <summary>Frames stepped so far; the first frame is frame 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>True while physics-step callbacks run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Longest frame the world will simulate in one step; longer frames are cut (a stall must not replay seconds of physics).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
}
