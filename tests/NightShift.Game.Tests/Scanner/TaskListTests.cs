/*
 * Checks the rules by which tasks complete and the text the task manager shows for them, without a
 * player or a scanner. Level builds a world from task specs and steps one frame, since the manager
 * gathers its tasks then; the tests afterwards call the manager or the tasks directly. Two
 * separate rules can hold a task back: an open task of lower priority, and an open dependency.
 * Most specs are chosen so that just one of them is at work.
 */
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Scanner;

public class TaskListTests
{
    /// <summary>A level with only a task list (no player).</summary>
    static (GameTestWorld Game, TaskListPart.Handles Tasks) Level(params TaskSpec[] tasks)
    {
        // Filled by the callback that builds the level; null! only quiets the compiler until then.
        TaskListPart.Handles handles = null!;
        var game = new GameTestWorld(level => handles = TaskListPart.Build(level, tasks), GameTestWorld.Basics());
        // Without this first frame the manager would not have gathered the tasks yet.
        game.Step();
        return (game, handles);
    }

    /// <summary>
    /// Dependencies are names of other tasks, which may be declared later in the list. Because they
    /// come last as params, the category has to be written out whenever a dependency is given.
    /// </summary>
    static TaskSpec Spec(string name, int priority, TaskCategory category = TaskCategory.Miscellaneous, params string[] dependsOn) =>
        new(name, category, priority, DependsOn: dependsOn);

    [Fact]
    public void A_task_waits_for_every_task_of_a_lower_priority_and_completes_once_they_are_done()
    {
        var (game, h) = Level(Spec("A", 1), Spec("B", 2));
        var (a, b) = (h.Tasks["A"], h.Tasks["B"]);
        h.Manager.CompleteTask(b);
        Assert.False(b.isCompleted);
        Assert.Contains("Task B cannot be completed yet.", game.Log.Lines(LogLevel.Warning));
        h.Manager.CompleteTask(a);
        h.Manager.CompleteTask(b);
        Assert.True(a.isCompleted && b.isCompleted);
        // Still the one warning from the refused attempt: the two completions that succeeded added
        // none.
        Assert.Single(game.Log.Lines(LogLevel.Warning));
    }

    public static TheoryData<string> CompletionPaths() => new() { "manager", "by category" };

    /// <summary>An open dependency holds a task back on every path but the task's own unconditional completion.</summary>
    [Theory]
    [MemberData(nameof(CompletionPaths))]
    public void A_task_whose_dependency_is_open_cannot_be_completed(string path)
    {
        // Both tasks have priority 1, so only the dependency can hold "Door" back. It is declared
        // before the task it depends on.
        var (_, h) = Level(Spec("Door", 1, TaskCategory.ActivatingDevices, "Power"), Spec("Power", 1));
        var door = h.Tasks["Door"];
        Assert.False(door.CanBeCompleted());
        if (path == "manager") h.Manager.CompleteTask(door);
        else door.CompleteTaskByCategory(TaskCategory.ActivatingDevices);
        Assert.False(door.isCompleted);

        // Sets the flag directly, so "Power" counts as done without passing through either path
        // under test.
        h.Tasks["Power"].isCompleted = true;
        if (path == "manager") h.Manager.CompleteTask(door);
        else door.CompleteTaskByCategory(TaskCategory.ActivatingDevices);
        Assert.True(door.isCompleted);
    }

    [Fact]
    public void The_unconditional_completion_ignores_dependencies_and_priorities()
    {
        // "Last" is blocked twice, by its dependency and by its higher priority number, and
        // CompleteTask passes both.
        var (_, h) = Level(Spec("First", 1), Spec("Last", 9, TaskCategory.Miscellaneous, "First"));
        h.Tasks["Last"].CompleteTask();
        Assert.True(h.Tasks["Last"].isCompleted);
    }

    [Fact]
    public void Completing_by_another_category_does_nothing()
    {
        var (_, h) = Level(Spec("Scan", 1, TaskCategory.Scanning));
        h.Tasks["Scan"].CompleteTaskByCategory(TaskCategory.Repairing);
        Assert.False(h.Tasks["Scan"].isCompleted);
        h.Tasks["Scan"].CompleteTaskByCategory(TaskCategory.Scanning);
        Assert.True(h.Tasks["Scan"].isCompleted);
    }

    [Fact]
    public void The_listing_shows_the_last_two_completed_and_the_first_two_open_tasks_in_priority_order()
    {
        // Declared out of order: the manager sorts them.
        var specs = new[] { 5, 2, 7, 1, 4, 6, 3 }.Select(p => Spec("Task " + p, p)).ToArray();
        var (game, h) = Level(specs);
        // Completes in ascending priority, so no call is refused. Of the done tasks 1 to 4 the
        // listing keeps 3 and 4, and of the open tasks 5 to 7 it keeps 5 and 6.
        for (int p = 1; p <= 4; p++) h.Manager.CompleteTask(h.Tasks["Task " + p]);
        Assert.Equal(
            "Tasks:\n" +
            "<color=green><s>3 - Task 3</s></color>\n<color=green><s>4 - Task 4</s></color>\n" +
            "<color=red>5 - Task 5</color>\n<color=red>6 - Task 6</color>\n",
            h.Manager.GetTaskList());
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], h.Manager.tasks.Select(t => t.priority));
        Assert.Empty(game.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void All_done_gives_the_escape_sentence_and_no_tasks_give_the_empty_text()
    {
        var (_, h) = Level(Spec("Only", 1));
        h.Manager.CompleteTask(h.Tasks["Only"]);
        Assert.Equal("Toutes les conditions sont remplies. Vous pouvez maintenant vous enfuir !", h.Manager.GetTaskList());
        // An empty level is a case of its own: with no open task it must not count as all done.
        var (_, none) = Level();
        Assert.Equal("No tasks available.", none.Manager.GetTaskList());
    }

    [Fact]
    public void A_task_set_done_from_elsewhere_shows_in_the_next_listing()
    {
        var (_, h) = Level(Spec("A", 1), Spec("B", 2), Spec("C", 3));
        string before = h.Manager.GetTaskList();
        Assert.Same(before, h.Manager.GetTaskList()); // an unchanged list is not built again
        // The manager is not told of this change, so the kept text has to be checked against the
        // tasks' current state when the listing is asked for.
        h.Tasks["A"].isCompleted = true;
        Assert.Equal("Tasks:\n<color=green><s>1 - A</s></color>\n<color=red>2 - B</color>\n<color=red>3 - C</color>\n", h.Manager.GetTaskList());
    }

    [Fact]
    public void The_manager_gathers_the_level_tasks_on_its_first_frame_and_logs_the_listing()
    {
        var (game, h) = Level(Spec("Late", 2), Spec("Early", 1));
        Assert.Equal(["Early", "Late"], h.Manager.tasks.Select(t => t.taskName));
        Assert.Contains("Tasks:\n<color=red>1 - Early</color>\n<color=red>2 - Late</color>\n", game.Log.Lines(LogLevel.Info));
    }

    [Fact]
    public void Unknown_names_in_the_list_are_warned_about_and_skipped()
    {
        // Neither "Nowhere" nor "Ghost" exists. The task is still made, on an object named after
        // itself, with the unknown dependency left out.
        var (game, h) = Level(new TaskSpec("Orphan", TaskCategory.Scanning, 1, On: "Nowhere", DependsOn: ["Ghost"]));
        var orphan = h.Tasks["Orphan"];
        Assert.Empty(orphan.dependencies);
        Assert.Equal("Orphan", orphan.SceneObject.Name);
        // Two unknown names, two warnings.
        Assert.Equal(2, game.Log.Lines(LogLevel.Warning).Count());
    }

    [Fact]
    public void A_missing_dependency_entry_holds_nothing_back()
    {
        var (_, h) = Level(Spec("A", 1));
        // A null entry counts as no dependency rather than as one that is never done.
        h.Tasks["A"].dependencies.Add(null);
        h.Manager.CompleteTask(h.Tasks["A"]);
        Assert.True(h.Tasks["A"].isCompleted);
    }
}
