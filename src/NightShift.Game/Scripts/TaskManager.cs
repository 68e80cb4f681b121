using System.Text;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The level's tasks: gathered on the first frame, kept sorted by priority, completed through the
/// priority and dependency rules, and summed up in the short listing the scanner shows.
/// </summary>
public sealed class TaskManager : Behaviour
{
    public const string NoTasksText = "No tasks available.";
    public const string AllDoneText = "Toutes les conditions sont remplies. Vous pouvez maintenant vous enfuir !";
    const string CompletedFormat = "<color=green><s>{0} - {1}</s></color>\n";
    const string OpenFormat = "<color=red>{0} - {1}</color>\n";
    const int CompletedShown = 2, OpenShown = 2;

    static readonly Comparison<Task> ByPriority = (a, b) => a.priority.CompareTo(b.priority);

    public List<Task> tasks = new();

    // The last listing and what it was made from, so a listing asked every frame is built only when a
    // task changed (tasks are completed from everywhere by setting their flag).
    string? listing;
    readonly List<(Task Task, bool Done, int Priority, string Name)> listedFrom = new();
    readonly StringBuilder text = new();

    protected override void Start()
    {
        tasks.AddRange(FindAll<Task>());
        UpdateTaskList();
        Log.Info(GetTaskList());
    }

    // Sorted again every frame: priorities may be changed by the scene at any time.
    protected override void Update() => UpdateTaskList();

    /// <summary>Completes the task when its dependencies are done and every task of a lower priority is completed; otherwise warns.</summary>
    public void CompleteTask(Task? task)
    {
        if (task == null)
        {
            Log.Warning("TaskManager: no task to complete.");
            return;
        }
        if (task.CanBeCompleted() && IsPriorityLevelCompleted(task.priority) && AreDependenciesCompleted(task))
        {
            task.isCompleted = true;
            UpdateTaskList();
            return;
        }
        Log.Warning("Task " + task.taskName + " cannot be completed yet.");
    }

    public void UpdateTaskList() => tasks.Sort(ByPriority);

    /// <summary>
    /// "Tasks:" with the last two completed tasks (struck through, green) and the first two open ones
    /// (red) in priority order; the French all-done sentence once every task is done.
    /// </summary>
    public string GetTaskList()
    {
        if (tasks.Count == 0) return NoTasksText;
        if (AllCompleted()) return AllDoneText;
        UpdateTaskList();
        if (listing != null && Unchanged()) return listing;

        text.Clear();
        text.Append("Tasks:\n");
        int completed = 0;
        for (int i = 0; i < tasks.Count; i++) if (tasks[i].isCompleted) completed++;
        int skip = Math.Max(0, completed - CompletedShown);
        for (int i = 0; i < tasks.Count; i++)
        {
            var t = tasks[i];
            if (!t.isCompleted) continue;
            if (skip > 0) { skip--; continue; }
            text.AppendFormat(System.Globalization.CultureInfo.InvariantCulture, CompletedFormat, t.priority, t.taskName);
        }
        int open = 0;
        for (int i = 0; i < tasks.Count && open < OpenShown; i++)
        {
            var t = tasks[i];
            if (t.isCompleted) continue;
            text.AppendFormat(System.Globalization.CultureInfo.InvariantCulture, OpenFormat, t.priority, t.taskName);
            open++;
        }
        listing = text.ToString();
        Remember();
        return listing;
    }

    bool AllCompleted()
    {
        for (int i = 0; i < tasks.Count; i++) if (!tasks[i].isCompleted) return false;
        return true;
    }

    bool IsPriorityLevelCompleted(int priority)
    {
        for (int i = 0; i < tasks.Count; i++)
            if (tasks[i].priority < priority && !tasks[i].isCompleted) return false;
        return true;
    }

    static bool AreDependenciesCompleted(Task task) => task.CanBeCompleted();

    bool Unchanged()
    {
        if (listedFrom.Count != tasks.Count) return false;
        for (int i = 0; i < tasks.Count; i++)
        {
            var t = tasks[i];
            var (task, done, priority, name) = listedFrom[i];
            if (!ReferenceEquals(task, t) || done != t.isCompleted || priority != t.priority || !ReferenceEquals(name, t.taskName)) return false;
        }
        return true;
    }

    void Remember()
    {
        listedFrom.Clear();
        foreach (var t in tasks) listedFrom.Add((t, t.isCompleted, t.priority, t.taskName));
    }
}
