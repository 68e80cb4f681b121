using System.Numerics;
using System.Text;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The way out of a level that has no clock: a portal whose door shows once the night's work is done.
/// Stepping into it then wins the level: the creatures stop, the level's keys are saved as a night
/// survived saves them, and the target scene (the credits) loads. Until then a panel beside it tells
/// how far the work has come, and a player who stands in the dead doorway is told why it will not
/// take him.
/// </summary>
public sealed class LevelExit : Behaviour
{
    public const string OpenLine = "<color=green>OPEN</color>\nStep through to end your shift.";
    public const string RefusalLine = "<color=red>The portal does not answer.</color>";

    /// <summary>The portal's door: shown, the way is open.</summary>
    public SceneObject? portalDoor;
    /// <summary>The doorway's volume; a player standing in it is in the portal.</summary>
    public Bounds threshold;
    public Transform? player;
    public TextLabel? statusText;
    /// <summary>The orbs that open the portal, when a level has them: the panel counts them.</summary>
    public MemoryOrbsManager? memoryOrbs;
    public int targetSceneIndex = SceneIndex.Credits;
    public bool won;
    /// <summary>Set while a player stands in the doorway of a portal that will not take him.</summary>
    public bool refusing;

    TaskManager? taskManager;
    LevelManager? levelManager;
    readonly StringBuilder text = new();
    int shownDone = -1, shownTotal = -1, shownOrbs = -1;
    bool shownOpen, shownRefusing;
    Task? shownNext;

    protected override void Start()
    {
        taskManager = FindFirst<TaskManager>();
        levelManager = FindFirst<LevelManager>();
        if (levelManager == null) Log.Warning("LevelExit: no LevelManager in the scene; a win through the portal saves nothing.");
        Refresh(force: true);
    }

    protected override void Update()
    {
        if (won) return;
        WakeThePortal();
        bool inside = player != null && threshold.Contains(player.Position);
        if (inside && IsOpen && AllTasksDone()) Win();
        else refusing = inside;
        Refresh(force: false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (won || !other.SceneObject.CompareTag(PlayerRig.PlayerTag)) return;
        if (IsOpen && AllTasksDone()) Win();
    }

    public bool IsOpen => portalDoor != null && portalDoor.ActiveInHierarchy;

    /// <summary>
    /// The orbs are checked only as each goes in: orbs laid in before the last of the other tasks was
    /// done would keep the portal shut for good. Once they are all in, the check runs again as soon as
    /// the portal's task may be completed.
    /// </summary>
    void WakeThePortal()
    {
        var orbs = memoryOrbs;
        if (orbs == null || orbs.orbsDeposited < MemoryOrbsManager.totalOrbsRequired) return;
        var task = orbs.associatedTask;
        if (task != null && !task.isCompleted && task.CanBeCompleted()) orbs.CheckTaskCompletion();
    }

    /// <summary>True when the level's task manager has no task left open (or the level has none).</summary>
    public bool AllTasksDone()
    {
        if (taskManager == null) return true;
        var tasks = taskManager.tasks;
        for (int i = 0; i < tasks.Count; i++) if (!tasks[i].isCompleted) return false;
        return true;
    }

    /// <summary>The level is won: everything stops, the level's keys are written, and the credits load.</summary>
    public void Win()
    {
        if (won) return;
        won = true;
        refusing = false;
        Log.Info("LevelExit: the player stepped through the portal; the level is won.");
        if (levelManager != null)
        {
            levelManager.levelCompleted = true;
            levelManager.StopAllCoroutinesAndAnimatronics();
            levelManager.SaveProgress();
        }
        Refresh(force: true);
        SceneTransitionManager.GoTo(World, targetSceneIndex);
    }

    /// <summary>Writes the panel again when what it tells has changed (never every frame).</summary>
    void Refresh(bool force)
    {
        if (statusText == null) return;
        int done = 0, total = taskManager?.tasks.Count ?? 0;
        Task? next = null;
        if (taskManager != null)
            foreach (var t in taskManager.tasks)
            {
                if (t.isCompleted) done++;
                else next ??= t;
            }
        bool open = IsOpen && done == total;
        int orbs = memoryOrbs?.orbsDeposited ?? -1;
        if (!force && done == shownDone && total == shownTotal && open == shownOpen && refusing == shownRefusing && next == shownNext && orbs == shownOrbs) return;
        (shownDone, shownTotal, shownOpen, shownRefusing, shownNext, shownOrbs) = (done, total, open, refusing, next, orbs);

        var inv = System.Globalization.CultureInfo.InvariantCulture;
        text.Clear();
        text.Append("THE PORTAL\n\n");
        if (won) text.Append("Shift over.");
        else if (open) text.Append(OpenLine);
        else
        {
            text.Append("Dormant: it wakes when the night's work is done.\n");
            text.Append(inv, $"Tasks done: {done} / {total}");
            if (memoryOrbs != null) text.Append(inv, $"\nMemory orbs: {Math.Min(orbs, MemoryOrbsManager.totalOrbsRequired)} / {MemoryOrbsManager.totalOrbsRequired}");
            if (next != null) text.Append("\nNext: ").Append(next.taskName);
            if (refusing) text.Append("\n\n").Append(RefusalLine);
        }
        statusText.Text = text.ToString();
    }
}
