/*
 * Keeps the tutorial's exit shut until TutorialManager reports every task done, then slides the
 * door open and lets the player's entry complete the level. Start subscribes to the manager's two
 * events: a completed task redraws the board through UpdateBoard, and the event for all tasks
 * calls Open, which starts the Slide routine. Open sets isOpen, which OnTriggerEnter requires
 * before it calls CompleteLevel, and finished keeps that to a single call.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The way out of the tutorial: a board lists the lessons and which are done; the door opens once
/// every lesson is done, and walking through the doorway wins the level (saved like any level, then
/// the menu).
/// </summary>
public sealed class TutorialExit : Behaviour
{
    public string playerTag = "Player";
    public TutorialManager? tutorialManager;
    public LevelManager? levelManager;
    public SceneObject? door;
    /// <summary>Where the door slides to when it opens, in its parent.</summary>
    public Vector3 openLocalPosition;
    public float openSeconds = 1.5f;
    public AudioSource? audioSource;
    public AudioClip? openSound;
    public TextLabel? boardText;
    public TextLabel? boardTitle;
    public bool isOpen;
    public bool finished;

    /// <summary>
    /// Kept so that OnDestroy can remove the delegates Start added; both stay null when no manager
    /// was found.
    /// </summary>
    Action? onTask, onAll;

    protected override void Start()
    {
        tutorialManager ??= FindFirst<TutorialManager>();
        levelManager ??= FindFirst<LevelManager>();
        if (tutorialManager != null)
        {
            onTask = UpdateBoard;
            onAll = Open;
            tutorialManager.TaskCompleted.AddListener(onTask);
            tutorialManager.AllTasksCompleted.AddListener(onAll);
        }
        UpdateBoard();
    }

    protected override void OnDestroy()
    {
        if (tutorialManager == null) return;
        if (onTask != null) tutorialManager.TaskCompleted.RemoveListener(onTask);
        if (onAll != null) tutorialManager.AllTasksCompleted.RemoveListener(onAll);
    }

    /// <summary>
    /// The manager sets isCompleted before it raises TaskCompleted, so the list built here already
    /// counts the lesson just done. A panel without a task gets a cross. Without boardText the
    /// title is not written either.
    /// </summary>
    public void UpdateBoard()
    {
        if (boardText == null || tutorialManager == null) return;
        var text = new StringBuilder();
        foreach (var panel in tutorialManager.tutorialTriggers)
        {
            if (panel == null) continue;
            bool done = panel.tutorialTask != null && panel.tutorialTask.isCompleted;
            text.Append(done ? "<color=#66ff77>\u2713 " : "<color=#ff8866>\u2717 ").Append(panel.Name).Append("</color>\n");
        }
        boardText.Text = text.ToString().TrimEnd();
        if (boardTitle != null)
        {
            int done = tutorialManager.CompletedCount, all = tutorialManager.tutorialTriggers.Count;
            boardTitle.Text = done >= all
                ? "All lessons done. The door is open:\nwalk through it to finish."
                : NumberText.Format("Lessons done: {0} of {1}\nThe door opens when all are done.", done, all);
        }
    }

    public void Open()
    {
        UpdateBoard();
        // AllTasksCompleted can be raised again by a later completion; the flag keeps the sound
        // and the slide to the first call.
        if (isOpen) return;
        isOpen = true;
        if (audioSource != null && openSound != null) audioSource.PlayOneShot(openSound);
        if (door != null) StartRoutine(Slide(door.Transform));
    }

    IEnumerator Slide(Transform t)
    {
        Vector3 from = t.LocalPosition;
        float elapsed = 0f;
        while (elapsed < openSeconds)
        {
            elapsed += Time.DeltaTime;
            // The weight below eases the door in and out: 0.375 s into 1.5 s, k is 0.25 and the
            // weight 0.0625 × 2.5, about 0.16.
            float k = MathUtil.Clamp01(elapsed / MathF.Max(0.01f, openSeconds));
            t.LocalPosition = Vector3.Lerp(from, openLocalPosition, k * k * (3f - 2f * k));
            yield return null;
        }
        // With openSeconds at zero or less the loop is skipped and the door jumps straight here.
        t.LocalPosition = openLocalPosition;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // An entry while the door is shut leaves finished false, so a later one can still win.
        if (!isOpen || finished || other.SceneObject.Tag != playerTag || levelManager == null) return;
        // Set before CompleteLevel, because the player can have more than one collider and each
        // one entering raises this call.
        finished = true;
        if (boardTitle != null) boardTitle.Text = "Tutorial complete!\nBack to the menu...";
        levelManager.CompleteLevel();
    }
}
