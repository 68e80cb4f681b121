using NightShift.Host;

namespace NightShift.Game;

/// <summary>Unlocks "Tutorial Complete" once the task of every tutorial panel is done.</summary>
public sealed class TutorialManager : Behaviour
{
    public const string AchievementName = "Tutorial Complete";

    /// <summary>Every panel of the scene that has a task.</summary>
    public List<TutorialTrigger> tutorialTriggers = new();
    public AchievementHandler? achievementHandler;

    /// <summary>Raised each time a completion finds every task done (the scene opens its way out).</summary>
    public GameEvent AllTasksCompleted { get; } = new();

    /// <summary>Raised after any task was completed.</summary>
    public GameEvent TaskCompleted { get; } = new();

    protected override void Start()
    {
        achievementHandler = FindFirst<AchievementHandler>();
        if (achievementHandler == null) Log.Error("AchievementHandler not found in the scene.");
    }

    public void CompleteTask(TutorialTask task)
    {
        task.isCompleted = true;
        TaskCompleted.Invoke();
        CheckAllTasksCompleted();
    }

    /// <summary>How many of the listed panels have their task done.</summary>
    public int CompletedCount => tutorialTriggers.Count(t => t != null && t.tutorialTask != null && t.tutorialTask.isCompleted);

    void CheckAllTasksCompleted()
    {
        foreach (var trigger in tutorialTriggers)
            if (trigger == null || trigger.tutorialTask == null || !trigger.tutorialTask.isCompleted) return;
        Log.Info("All tutorial tasks completed!");
        achievementHandler?.UnlockAchievement(AchievementName);
        AllTasksCompleted.Invoke();
    }
}
