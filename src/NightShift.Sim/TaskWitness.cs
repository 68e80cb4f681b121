using System.Text.Json;
using NightShift.Game;
using NightShift.Host;
using GameTask = NightShift.Game.Task;

namespace NightShift.Sim;

/// <summary>A task of the scene's task manager, and the game time at which it was first seen completed.</summary>
public sealed record TaskDone(double T, string Name);

/// <summary>Watches the task manager of the running scene and notes, in order, the tasks it sees completed.</summary>
public sealed class TaskWitness
{
    readonly SceneLookup<TaskManager> managers = new();
    readonly HashSet<GameTask> seen = new(ReferenceEqualityComparer.Instance);

    public List<TaskDone> Completed { get; } = new();

    /// <summary>Looks once, after a frame; allocates nothing unless a task was just completed.</summary>
    public void Watch(GameWorld world)
    {
        var manager = managers.Get(world);
        if (manager == null) return;
        var tasks = manager.tasks;
        for (int i = 0; i < tasks.Count; i++)
        {
            var t = tasks[i];
            if (t.isCompleted && !seen.Contains(t))
            {
                seen.Add(t);
                Completed.Add(new TaskDone(world.Time.TimeAsDouble, t.taskName));
            }
        }
    }

    public static void Write(Utf8JsonWriter w, IReadOnlyList<TaskDone> completed)
    {
        w.WriteStartArray("tasksCompleted");
        foreach (var done in completed)
        {
            w.WriteStartObject();
            w.WriteNumber("t", Math.Round(done.T, 4));
            w.WriteString("name", done.Name);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
