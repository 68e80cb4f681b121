namespace NightShift.Host;

/// <summary>A background scene load: reports progress and done, and activates as soon as allowed.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(int buildIndex, long requestFrame)
    {
        BuildIndex = buildIndex;
        RequestFrame = requestFrame;
    }

    public int BuildIndex { get; }
    internal long RequestFrame { get; }

    /// <summary>0 when requested, 0.9 once loaded and waiting to activate, 1 when done.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>When false the loaded scene waits at 0.9 and does not replace the current one.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}
