using System.Collections;

namespace NightShift.Sim;

/// <summary>
/// What a scripted player is doing: routines run one step a frame. A routine yields null to wait for
/// the next frame, or another routine to run that one first; <see cref="WaitUntil"/> holds the whole
/// plan still until a game time.
/// </summary>
public sealed class StepPlan
{
    readonly Stack<IEnumerator> steps = new();

    /// <summary>Game time before which <see cref="Advance"/> does nothing.</summary>
    public double WaitUntil { get; set; }

    public bool IsEmpty => steps.Count == 0;
    public void Push(IEnumerator routine) => steps.Push(routine);
    public void Clear() => steps.Clear();

    /// <summary>Runs the plan to its next wait. A step that clears the plan (a script giving up) ends it at once.</summary>
    public void Advance(double now)
    {
        if (now < WaitUntil) return;
        while (steps.Count > 0)
        {
            var top = steps.Peek();
            bool more = top.MoveNext();
            if (steps.Count == 0 || steps.Peek() != top) return;
            if (!more) { steps.Pop(); continue; }
            if (top.Current is IEnumerator inner) { steps.Push(inner); continue; }
            return;
        }
    }
}
