using NightShift.Host;

namespace NightShift.Game;

/// <summary>What kind of action completes a task.</summary>
public enum TaskCategory : int
{
    Scanning = 0,
    Repairing = 1,
    ActivatingDevices = 2,
    CollectingData = 3,
    ListeningToAudioLogs = 4,
    Miscellaneous = 5,
}

/// <summary>
/// One thing the player has to do in a level. Lower priorities come first in the task list; a task
/// opens once every task it depends on is done. Once completed it stays completed.
/// </summary>
public sealed class Task : Behaviour
{
    public string taskName = "";
    public bool isCompleted;
    public List<Task> dependencies = new();
    public TaskCategory category;
    public int priority;

    /// <summary>True once every dependency is done (priorities play no part here).</summary>
    public bool CanBeCompleted()
    {
        foreach (var d in dependencies)
            if (d != null && !d.isCompleted) return false;
        return true;
    }

    /// <summary>Completes the task without any test (for scene bindings).</summary>
    public void CompleteTask() => isCompleted = true;

    /// <summary>Completes the task when the action is of its category and its dependencies are done.</summary>
    public void CompleteTaskByCategory(TaskCategory taskCategory)
    {
        if (taskCategory == category && CanBeCompleted()) isCompleted = true;
    }
}
