namespace NightShift.Host;

/// <summary>
/// A list of listeners that scene builders and components bind and a component fires (a button's
/// click, a puzzle's success). Listeners run in the order they were added; one that throws is logged
/// and the others still run.
/// </summary>
public interface IGameEvent { void RemoveAllListeners(); }

public class GameEvent : IGameEvent
{
    readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { HandlerNames.ReportError(GameWorld.CurrentOrNull?.Log, $"Event listener {HandlerNames.Describe(l)} failed: {e}"); }
        }
    }
}

/// <summary>A <see cref="GameEvent"/> with one argument.</summary>
public class GameEvent<T> : IGameEvent
{
    readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T arg)
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(arg); }
            catch (Exception e) { HandlerNames.ReportError(GameWorld.CurrentOrNull?.Log, $"Event listener {HandlerNames.Describe(l)} failed: {e}"); }
        }
    }
}
