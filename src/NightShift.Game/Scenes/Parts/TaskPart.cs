using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>A task of a level: its name in the list, what completes it, and where it comes in the order.</summary>
public sealed record TaskSpec(string Name, TaskCategory Category, int Priority);

/// <summary>A task on an object of its own, or on the object of what completes it (the door's manager carries the door's task).</summary>
public static class TaskPart
{
    public static Task Build(Level level, TaskSpec spec, SceneObject? on = null, params Task?[] dependencies)
    {
        var owner = on ?? level.World.CreateObject("Task " + spec.Name);
        return owner.AddComponent<Task>(t =>
        {
            t.taskName = spec.Name;
            t.category = spec.Category;
            t.priority = spec.Priority;
            foreach (var d in dependencies) if (d != null) t.dependencies.Add(d);
        });
    }
}
