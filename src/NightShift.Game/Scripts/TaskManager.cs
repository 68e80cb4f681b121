using System.Text;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The level's task list: every active task of the scene, kept in priority order. Completing a task
/// through the manager also waits for every task of a lower priority; the listing shows the last two
/// done and the next two open tasks.
/// </summary>
public sealed class TaskManager : Behaviour
{
    public List<Task> tasks = new();

    static readonly Comparison<Task> ByPriority = (a, b) => a.priority.CompareTo(b.priority);

    protected override void Start()
    {
        tasks.AddRange(FindAll<Task>());
        UpdateTaskList();
        Log.Info(GetTaskList());
    }

    protected override void Update() => UpdateTaskList();

    /// <summary>Completes the task if its dependencies and every task of a lower priority are done; warns otherwise.</summary>
    public void CompleteTask(Task task)
    {
        if (task == null) return;
        if (task.CanBeCompleted() && IsPriorityLevelCompleted(task.priority) && AreDependenciesCompleted(task))
        {
            task.isCompleted = true;
            UpdateTaskList();
            return;
        }
        Log.Warning("Task " + task.taskName + " cannot be completed yet.");
    }

    bool IsPriorityLevelCompleted(int priority)
    {
        foreach (var t in tasks)
            if (t != null && t.priority < priority && !t.isCompleted) return false;
        return true;
    }

    static bool AreDependenciesCompleted(Task task)
    {
        foreach (var d in task.dependencies)
            if (d != null && !d.isCompleted) return false;
        return true;
    }

    public void UpdateTaskList() => tasks.Sort(ByPriority);

    /// <summary>The listing the scanner shows: the last two tasks done (struck through) and the first two open.</summary>
    public string GetTaskList()
    {
        if (tasks.Count == 0) return "No tasks available.";
        bool allDone = true;
        foreach (var t in tasks) if (!t.isCompleted) { allDone = false; break; }
        if (allDone) return "Toutes les conditions sont remplies. Vous pouvez maintenant vous enfuir !";
        UpdateTaskList();
        var text = new StringBuilder("Tasks:\n");
        var done = tasks.FindAll(t => t.isCompleted);
        for (int i = Math.Max(0, done.Count - 2); i < done.Count; i++)
            text.Append(string.Format("<color=green><s>{0} - {1}</s></color>\n", done[i].priority, done[i].taskName));
        int open = 0;
        foreach (var t in tasks)
        {
            if (t.isCompleted) continue;
            text.Append(string.Format("<color=red>{0} - {1}</color>\n", t.priority, t.taskName));
            if (++open == 2) break;
        }
        return text.ToString();
    }
}
