namespace NightShift.Host;

/// <summary>
/// Steps a world at a fixed frame step (default 1/72 s, a headset's rate) without a window.
/// A scripted input hook runs before every frame, at the same point the desktop maps its devices.
/// </summary>
public sealed class HeadlessRunner
{
    public HeadlessRunner(GameWorld world, float frameStep = 1f / 72f)
    {
        World = world;
        FrameStep = frameStep;
    }

    public GameWorld World { get; }
    public float FrameStep { get; set; }

    /// <summary>Called before each frame with the world (scripted input, autopilots).</summary>
    public Action<GameWorld>? BeforeFrame { get; set; }

    public void Step()
    {
        BeforeFrame?.Invoke(World);
        World.Step(FrameStep);
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs for at least this many game seconds (whole frames).</summary>
    public void RunSeconds(double seconds)
    {
        double end = World.Time.TimeAsDouble + seconds - RoutineScheduler.TimeEpsilon;
        while (World.Time.TimeAsDouble < end && !World.QuitRequested) Step();
    }

    /// <summary>Runs until the condition holds or the time runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        double end = World.Time.TimeAsDouble + maxSeconds;
        while (!condition())
        {
            if (World.Time.TimeAsDouble >= end || World.QuitRequested) return false;
            Step();
        }
        return true;
    }
}
