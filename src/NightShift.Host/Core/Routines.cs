using System.Collections;

namespace NightShift.Host;

/// <summary>Something a timed routine can yield to wait on. Wait objects hold no per-use state, so they can be cached.</summary>
public abstract class Wait
{
    /// <summary>The next physics step.</summary>
    public static readonly Wait FixedStep = new WaitForFixedStep();
}

public sealed class WaitForFixedStep : Wait { }

/// <summary>Waits for game seconds: the routine resumes in the first frame whose game time has reached the start time plus the duration.</summary>
public sealed class WaitForSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

/// <summary>Waits for platform (unscaled) seconds.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

/// <summary>Resumes in the first routine phase, from the next frame on, in which the condition is true.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// A running timed routine: a C# iterator stepped by the host. Yield null for one frame, a
/// <see cref="WaitForSeconds"/>, <see cref="Wait.FixedStep"/>, a <see cref="WaitUntil"/>, another
/// <see cref="Routine"/> (resumes as soon as it ends) or an IEnumerator (run as a nested routine).
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { None, Frame, Seconds, Realtime, FixedStep, Condition, Routine }

    readonly Stack<IEnumerator> stack = new(2);
    internal WaitKind waitKind;
    internal long waitFrame;
    internal double resumeAt;
    internal Func<bool>? condition;
    internal Routine? waitingOn;
    internal List<Routine>? waiters;
    internal long fixedStepsSeen;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; private set; }
    public bool WasStopped { get; private set; }

    public void Stop()
    {
        if (IsDone) return;
        WasStopped = true;
        Finish();
    }

    internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        stack.Clear();
        waitingOn = null;
        condition = null;
        Owner.routines.Remove(this);
        var w = waiters;
        waiters = null;
        if (w != null)
            foreach (var r in w)
                if (!r.IsDone && r.waitingOn == this) r.Owner.World.Routines.Advance(r);
    }

    /// <summary>Runs the routine until its next wait or its end.</summary>
    internal void Step(RoutineScheduler scheduler)
    {
        var world = Owner.World;
        while (!IsDone)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                world.Log.Error($"Routine of {Owner.GetType().Name} on '{Owner.SceneObject.Name}' failed: {e}");
                Finish();
                return;
            }
            if (IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0) { Finish(); return; }
                continue; // the parent goes on at once
            }
            object? y = top.Current;
            switch (y)
            {
                case null:
                    SetWait(WaitKind.Frame, world);
                    return;
                case WaitForSeconds s:
                    SetWait(WaitKind.Seconds, world);
                    resumeAt = world.Time.TimeAsDouble + s.Duration;
                    return;
                case WaitForSecondsRealtime rt:
                    SetWait(WaitKind.Realtime, world);
                    resumeAt = world.Time.RealtimeSinceStartupAsDouble + rt.Duration;
                    return;
                case WaitForFixedStep:
                    SetWait(WaitKind.FixedStep, world);
                    fixedStepsSeen = scheduler.FixedStepCount;
                    return;
                case WaitUntil u:
                    SetWait(WaitKind.Condition, world);
                    condition = u.Condition;
                    return;
                case Routine other:
                    if (other.IsDone) { SetWait(WaitKind.Frame, world); return; }
                    SetWait(WaitKind.Routine, world);
                    waitingOn = other;
                    (other.waiters ??= new List<Routine>(1)).Add(this);
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    // Unknown yields (numbers, strings) count as one frame.
                    SetWait(WaitKind.Frame, world);
                    return;
            }
        }
    }

    void SetWait(WaitKind kind, GameWorld world)
    {
        waitKind = kind;
        waitFrame = world.Time.FrameCount;
    }
}

/// <summary>
/// Steps every timed routine of a world, in the order they were started. A wait made in frame N
/// never resumes before frame N + 1. In each frame routines resume after the components' Update
/// (frame, seconds and condition waits), or right after a physics step (physics-step waits).
/// A routine that waits on another resumes in the same phase as that one ends.
/// </summary>
public sealed class RoutineScheduler
{
    /// <summary>Game-time slack so that summed frame steps of 1/72 s still reach a 1 s wait in the 72nd frame.</summary>
    public const double TimeEpsilon = 1e-6;

    readonly GameWorld world;
    readonly List<Routine> all = new();
    bool compactNeeded;

    internal RoutineScheduler(GameWorld world) => this.world = world;

    internal long FixedStepCount { get; private set; }

    public int Count => all.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            world.Log.Warning($"Routine of {owner.GetType().Name} could not be started because '{owner.SceneObject.Name}' is inactive.");
            r.Stop();
            return r;
        }
        owner.routines.Add(r);
        all.Add(r);
        r.Step(this);
        return r;
    }

    internal void Advance(Routine r) => r.Step(this);

    internal void RunFrame()
    {
        long frame = world.Time.FrameCount;
        double now = world.Time.TimeAsDouble;
        double real = world.Time.RealtimeSinceStartupAsDouble;
        int count = all.Count; // routines started during this pass wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var r = all[i];
            if (r.IsDone) { compactNeeded = true; continue; }
            if (r.waitFrame >= frame) continue;
            bool ready = r.waitKind switch
            {
                Routine.WaitKind.Frame => true,
                Routine.WaitKind.Seconds => now + TimeEpsilon >= r.resumeAt,
                Routine.WaitKind.Realtime => real + TimeEpsilon >= r.resumeAt,
                Routine.WaitKind.Condition => Check(r),
                _ => false,
            };
            if (ready) r.Step(this);
        }
        if (compactNeeded) Compact();
    }

    internal void RunFixedStep()
    {
        FixedStepCount++;
        int count = all.Count;
        for (int i = 0; i < count; i++)
        {
            var r = all[i];
            if (!r.IsDone && r.waitKind == Routine.WaitKind.FixedStep && r.fixedStepsSeen < FixedStepCount)
                r.Step(this);
        }
    }

    bool Check(Routine r)
    {
        try { return r.condition!(); }
        catch (Exception e)
        {
            world.Log.Error($"Wait condition of {r.Owner.GetType().Name} on '{r.Owner.SceneObject.Name}' failed: {e}");
            r.Stop();
            return false;
        }
    }

    void Compact()
    {
        all.RemoveAll(static r => r.IsDone);
        compactNeeded = false;
    }

    internal void StopAll()
    {
        foreach (var r in all) r.Stop();
        all.Clear();
    }
}
