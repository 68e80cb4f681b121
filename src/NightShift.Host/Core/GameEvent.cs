namespace NightShift.Host;

/// <summary>
/// A list of listeners that scene builders and components bind and a component fires (a button's
/// click, a puzzle's success). Listeners run in the order they were added; one that throws is logged
/// and the others still run.
/// </summary>
public interface IGameEvent { void RemoveAllListeners(); }

public class GameEvent : IGameEvent
{
    // Listeners change rarely and fire often: the array is replaced on each change, so firing allocates
    // nothing, and a listener added or removed while firing takes effect from the next time.
    Action[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener) => listeners = [.. listeners, listener];
    public void RemoveListener(Action listener) => listeners = ListenerArrays.Without(listeners, listener);
    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        foreach (var l in listeners)
        {
            try { l(); }
            catch (Exception e) { HandlerNames.ReportError(GameWorld.CurrentOrNull?.Log, $"Event listener {HandlerNames.Describe(l)} failed: {e}"); }
        }
    }
}

/// <summary>A <see cref="GameEvent"/> with one argument.</summary>
public class GameEvent<T> : IGameEvent
{
    Action<T>[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> listener) => listeners = [.. listeners, listener];
    public void RemoveListener(Action<T> listener) => listeners = ListenerArrays.Without(listeners, listener);
    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T arg)
    {
        foreach (var l in listeners)
        {
            try { l(arg); }
            catch (Exception e) { HandlerNames.ReportError(GameWorld.CurrentOrNull?.Log, $"Event listener {HandlerNames.Describe(l)} failed: {e}"); }
        }
    }
}

static class ListenerArrays
{
    /// <summary>The listeners without the first one equal to <paramref name="listener"/> (as a list's Remove).</summary>
    public static TDelegate[] Without<TDelegate>(TDelegate[] listeners, TDelegate listener) where TDelegate : Delegate
    {
        int i = Array.IndexOf(listeners, listener);
        if (i < 0) return listeners;
        var result = new TDelegate[listeners.Length - 1];
        Array.Copy(listeners, 0, result, 0, i);
        Array.Copy(listeners, i + 1, result, i, listeners.Length - i - 1);
        return result;
    }
}
