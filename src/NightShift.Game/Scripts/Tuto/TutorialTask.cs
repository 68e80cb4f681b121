using NightShift.Host;

namespace NightShift.Game;

/// <summary>The task of a tutorial panel: read it to the end, or do what it teaches.</summary>
public sealed class TutorialTask : Behaviour
{
    public enum TaskType { Read = 0, Action = 1 }

    public TaskType taskType;
    public bool isCompleted;
}
