using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// One task of the level: a name for the listing, a category, a priority (lower first) and the tasks
/// that must be done before it. Tasks are completed by what the player does; once done a task stays done.
/// </summary>
public sealed class Task : Behaviour
{
    public string taskName = "";
    public bool isCompleted;
    public List<Task?> dependencies = new();
    public TaskCategory category;
    public int priority;

    /// <summary>True when every dependency is completed (priorities are not looked at). A missing entry holds nothing back.</summary>
    public bool CanBeCompleted()
    {
        for (int i = 0; i < dependencies.Count; i++)
        {
            var d = dependencies[i];
            if (d != null && !d.isCompleted) return false;
        }
        return true;
    }

    /// <summary>Completes the task with no checks at all (for the scene's event bindings).</summary>
    public void CompleteTask() => isCompleted = true;

    /// <summary>Completes the task when the category is its own and its dependencies are done; otherwise nothing.</summary>
    public void CompleteTaskByCategory(TaskCategory taskCategory)
    {
        if (taskCategory == category && CanBeCompleted()) isCompleted = true;
    }
}
