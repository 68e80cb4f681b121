using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// One task of a level: its name, category and priority, the names of the tasks it waits for, and the
/// object it sits on (by name: the object whose scan or repair completes it); tasks that nothing
/// scans or repairs get an object of their own under the task list.
/// </summary>
public sealed record TaskSpec(string Name, TaskCategory Category, int Priority, string? On = null, IReadOnlyList<string>? DependsOn = null);

/// <summary>The level's task manager and its tasks, from the level's list.</summary>
public static class TaskListPart
{
    public sealed record Handles(TaskManager Manager, IReadOnlyDictionary<string, Task> Tasks);

    /// <summary>
    /// Builds the tasks (on the named objects of <paramref name="hosts"/>, or on their own), links their
    /// dependencies by name and adds the manager, which gathers them on its first frame.
    /// </summary>
    public static Handles Build(Level level, IReadOnlyList<TaskSpec> tasks, IReadOnlyDictionary<string, SceneObject>? hosts = null)
    {
        var log = level.World.Log;
        var root = level.Kit.Empty("Task List", default);
        var made = new Dictionary<string, Task>(StringComparer.Ordinal);
        foreach (var spec in tasks)
        {
            SceneObject? host = null;
            if (spec.On != null && (hosts == null || !hosts.TryGetValue(spec.On, out host)))
                log.Warning($"Task list: the task '{spec.Name}' should sit on '{spec.On}', which the level does not have; it gets an object of its own.");
            host ??= level.World.CreateObject(spec.Name, root.Transform);
            if (host.GetComponent<Task>() != null)
                log.Warning($"Task list: '{host.Name}' already carries a task; only its first is completed by a scan or repair.");
            var task = host.AddComponent<Task>(t => { t.taskName = spec.Name; t.category = spec.Category; t.priority = spec.Priority; });
            if (!made.TryAdd(spec.Name, task)) log.Warning($"Task list: two tasks are named '{spec.Name}'; dependencies name the first.");
        }
        foreach (var spec in tasks)
        {
            if (spec.DependsOn == null || !made.TryGetValue(spec.Name, out var task)) continue;
            foreach (var name in spec.DependsOn)
            {
                if (made.TryGetValue(name, out var dependency)) task.dependencies.Add(dependency);
                else log.Warning($"Task list: '{spec.Name}' waits for '{name}', which the level does not have.");
            }
        }
        var manager = root.AddComponent<TaskManager>();
        return new Handles(manager, made);
    }
}
