using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// What a tutorial panel's action task waits for, watched every frame; once it is met the goal
/// reports the action to its panel, once. Subclasses say what counts.
/// </summary>
public abstract class TutorialGoal : Behaviour
{
    public TutorialTrigger? tutorialTrigger;
    /// <summary>Count only while the player stands in the panel's volume (the lesson is done at its station).</summary>
    public bool onlyAtPanel = true;
    public bool isReached;

    protected override void Update()
    {
        if (isReached) return;
        if (onlyAtPanel && tutorialTrigger != null && !tutorialTrigger.IsPlayerInside) { Reset(); return; }
        if (!Watch(Time.DeltaTime)) return;
        isReached = true;
        tutorialTrigger?.ValidateAction();
    }

    /// <summary>One frame of watching; true once the goal is met.</summary>
    protected abstract bool Watch(float deltaTime);

    /// <summary>The player left the panel: a goal that needs time in one go starts again.</summary>
    protected virtual void Reset() { }
}
