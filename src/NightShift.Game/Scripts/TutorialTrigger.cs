using System.Collections;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>One text of a tutorial panel, with the picture shown beside it.</summary>
public sealed class TextEntry
{
    public string text = "";
    /// <summary>Seconds the entry stays before the next one.</summary>
    public float displayDuration = 5f;
    public RawImage? image;
    /// <summary>The entry stays until the player leaves; the sequence stops here.</summary>
    public bool displayIndefinitely;

    // Every frame of the typing, made the first time the entry is typed: later visits type without allocating.
    internal string[]? frames;
}

/// <summary>
/// A tutorial panel. When the player walks into its volume it types its texts one after another with
/// a blinking cursor, each with its picture; when the player leaves it goes blank and, on the next
/// visit, goes on after the last text whose time ran out. Its task, if any, is a reading task (done
/// once every text has been shown for its time) or an action task (done through <see cref="ValidateAction"/>).
/// </summary>
public sealed class TutorialTrigger : Behaviour
{
    static readonly Color CompletedColor = new(0f, 1f, 0f, 1f);

    public string playerTag = "Player";
    public List<TextEntry> textEntries = new();
    public bool loop = true;
    /// <summary>The entry previewed while the scene is edited.</summary>
    public int selectedTextEntryIndex;
    public float typewriterSpeed = 0.05f;
    public string cursorChar = "|";
    public float cursorBlinkSpeed = 0.5f;
    public TutorialTask? tutorialTask;
    public TextLabel? statusText;
    public TextLabel? taskTypeText;
    public AdjustToHMDHeight? adjustToHMDHeight;

    public TextLabel? mainText;
    public SceneObject? player;
    public Routine? textRoutine;
    public Routine? cursorRoutine;
    public int currentTextIndex;
    public List<RawImage> rawImages = new();
    public TutorialManager? tutorialManager;
    public int textDisplayCount;

    /// <summary>Raised when the player walks in (the scene shows what the panel is about).</summary>
    public GameEvent PlayerEntered { get; } = new();

    public bool IsShowing => textRoutine is { IsDone: false } || cursorRoutine is { IsDone: false };

    /// <summary>True while a collider of the player is in the panel's volume.</summary>
    public bool IsPlayerInside => inside.Count > 0;

    // The player's body and its trigger capsule both enter: the panel counts them, to know when the player is gone.
    readonly HashSet<Collider> inside = new();
    bool ready;
    readonly Dictionary<float, WaitForSeconds> waits = new();

    protected override void Start()
    {
        mainText = GetComponentInChildren<TextLabel>(includeInactive: true);
        if (mainText == null)
        {
            Log.Error($"TutorialTrigger '{Name}': no text component was found among the children.");
            return;
        }
        rawImages = GetComponentsInChildren<RawImage>(includeInactive: true);
        if (rawImages.Count == 0)
        {
            Log.Error($"TutorialTrigger '{Name}': no image components were found among the children.");
            return;
        }
        mainText.Text = "";
        HideImages();

        player = World.FindWithTag(playerTag);
        if (player == null) Log.Error($"TutorialTrigger '{Name}': the player object (tag '{playerTag}') was not found.");
        tutorialManager = FindFirst<TutorialManager>();
        if (adjustToHMDHeight != null) adjustToHMDHeight.Enabled = false;

        if (statusText != null)
            StartRoutine(TypewriterEffectNoCursor(statusText, "Status: " + (tutorialTask != null && tutorialTask.isCompleted ? "Completed" : "Not Completed")));
        if (taskTypeText != null && tutorialTask != null)
            StartRoutine(TypewriterEffectNoCursor(taskTypeText, "Task: " + tutorialTask.taskType));
        ready = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != playerTag) return;
        if (!inside.Add(other) || inside.Count > 1 || !ready) return;
        StopRoutine(textRoutine);
        textRoutine = StartRoutine(DisplayTexts());
        if (adjustToHMDHeight != null) adjustToHMDHeight.Enabled = true;
        PlayerEntered.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != playerTag) return;
        if (!inside.Remove(other) || inside.Count > 0 || !ready) return;
        StopRoutine(textRoutine);
        StopRoutine(cursorRoutine);
        textRoutine = cursorRoutine = null;
        if (mainText != null) mainText.Text = "";
        HideImages();
        if (adjustToHMDHeight != null) adjustToHMDHeight.Enabled = false;
    }

    /// <summary>Reports that the player did what the panel asks (its action task).</summary>
    public void ValidateAction()
    {
        if (tutorialTask == null || tutorialTask.taskType == TutorialTask.TaskType.Read) return;
        if (tutorialTask.isCompleted)
        {
            Log.Warning("Task is already completed.");
            return;
        }
        Complete();
    }

    void Complete()
    {
        if (tutorialTask == null) return;
        tutorialTask.isCompleted = true;
        if (tutorialManager != null) tutorialManager.CompleteTask(tutorialTask);
        if (statusText != null) StartRoutine(TypewriterEffectNoCursor(statusText, "Status: Completed", CompletedColor));
    }

    IEnumerator DisplayTexts()
    {
        while (true)
        {
            if (currentTextIndex >= textEntries.Count)
            {
                if (!loop) yield break;
                currentTextIndex = 0;
            }
            if (textEntries.Count == 0) yield break;
            var entry = textEntries[currentTextIndex];
            if (mainText != null) mainText.Text = "";
            StopRoutine(cursorRoutine);
            cursorRoutine = StartRoutine(TypewriterEffect(entry));

            HideImages();
            if (entry.image != null) SetImageAlpha(entry.image, 1f);
            if (entry.displayIndefinitely) yield break;

            yield return Wait(entry.displayDuration);
            textDisplayCount++;
            currentTextIndex++;

            if (tutorialTask != null && tutorialTask.taskType == TutorialTask.TaskType.Read && !tutorialTask.isCompleted && textDisplayCount >= textEntries.Count)
                Complete();
            if (!loop && currentTextIndex >= textEntries.Count) yield break;
        }
    }

    /// <summary>Types the entry with the cursor after it, then blinks the cursor until stopped.</summary>
    IEnumerator TypewriterEffect(TextEntry entry)
    {
        var frames = Frames(entry);
        int length = entry.text.Length;
        if (mainText == null) yield break;
        mainText.Text = "";
        // Character i appears typewriterSpeed × i seconds after the start; time, not frames, keeps the pace.
        double start = Time.TimeAsDouble;
        for (int i = 0; i < length;)
        {
            mainText.Text = frames[i];
            yield return null;
            double elapsed = Time.TimeAsDouble - start + RoutineScheduler.TimeEpsilon;
            i = typewriterSpeed > 0f ? Math.Max(i, (int)(elapsed / typewriterSpeed)) : length;
        }
        bool cursorVisible = true;
        double phaseStart = start + length * (double)typewriterSpeed;
        while (true)
        {
            mainText.Text = cursorVisible ? frames[length] : frames[length + 1];
            cursorVisible = !cursorVisible;
            phaseStart += cursorBlinkSpeed;
            while (Time.TimeAsDouble + RoutineScheduler.TimeEpsilon < phaseStart) yield return null;
        }
    }

    /// <summary>The texts the typewriter shows: the first i characters and the cursor for each i, the whole text with and without it.</summary>
    string[] Frames(TextEntry entry)
    {
        if (entry.frames != null) return entry.frames;
        string t = entry.text;
        var frames = new string[t.Length + 2];
        for (int i = 0; i < t.Length; i++) frames[i] = t[..i] + cursorChar;
        frames[t.Length] = t + cursorChar;
        frames[t.Length + 1] = t;
        return entry.frames = frames;
    }

    /// <summary>Types a text into a label without a cursor, then gives it its final colour, if any. Not stopped when the player leaves.</summary>
    IEnumerator TypewriterEffectNoCursor(TextLabel label, string text, Color? finalColor = null)
    {
        label.Text = "";
        double start = Time.TimeAsDouble;
        int shown = 0;
        while (shown < text.Length)
        {
            double elapsed = Time.TimeAsDouble - start + RoutineScheduler.TimeEpsilon;
            int due = typewriterSpeed > 0f ? Math.Min(text.Length, (int)(elapsed / typewriterSpeed) + 1) : text.Length;
            if (due != shown)
            {
                shown = due;
                label.Text = text[..shown];
            }
            yield return null;
        }
        // The last character has its step too before the colour changes.
        while (Time.TimeAsDouble - start + RoutineScheduler.TimeEpsilon < text.Length * (double)typewriterSpeed) yield return null;
        if (finalColor is Color c) label.Color = c;
    }

    WaitForSeconds Wait(float seconds)
    {
        if (!waits.TryGetValue(seconds, out var w)) waits[seconds] = w = new WaitForSeconds(seconds);
        return w;
    }

    void HideImages()
    {
        foreach (var image in rawImages) SetImageAlpha(image, 0f);
    }

    /// <summary>Sets an image's alpha and keeps its colour.</summary>
    public static void SetImageAlpha(RawImage image, float alpha) => image.Color = image.Color with { A = alpha };
}
