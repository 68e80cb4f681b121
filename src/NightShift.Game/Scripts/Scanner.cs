using System.Collections;
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The hand-held multi-tool: a screen, a beam and six modes. The face buttons of the hand that holds
/// it step through the modes (A/X forward, B/Y back); the trigger of that hand runs the mode's action
/// while held: scanning an object, repairing one or pulling one towards the scanner. Two modes only
/// show information: the level's task list and the secret data collected by scanning.
/// </summary>
public sealed partial class Scanner : Behaviour
{
    public enum ScannerMode { Default = 0, Scanner = 1, TaskList = 2, ImportantData = 3, Repair = 4, GravityGun = 5 }

    public const string WelcomeText = "Bienvenue, appuyé sur A/X pour changer de mode ou sur B/Y pour revenir en arrière.";
    public const string ScanHint = "Hold Trigger to scan.";
    public const string RepairHint = "Hold Trigger to repair.";
    public const string AttractHint = "Hold Trigger to attract objects.";
    static readonly string[] ModeNames = ["Default Mode", "Scanner Mode", "Task List Mode", "Important Data Mode", "Repair Mode", "Gravity Gun Mode"];
    const int ModeCount = 6;
    const float BeamWidth = 0.01f;
    const float MissLength = 10f;
    const float TinyDistance = 0.00001f;
    static readonly WaitForSeconds ModeTextDelay = new(1f);

    // Set by the scene.
    public TextLabel? displayText;
    public LineRenderer? lineRenderer;
    public Transform? lineRendererStartPoint;
    public Material? scanningMaterial;
    public InputAction? primaryButtonPressLeft;
    public InputAction? secondaryButtonPressLeft;
    public InputAction? primaryButtonPressRight;
    public InputAction? secondaryButtonPressRight;
    public AudioClip? successSound;
    public AudioClip? loadingSound;

    // Run-time state.
    public XRGrabInteractable? grabInteractable;
    public bool isScanning;
    Routine? scanRoutine;
    public ScannableObject? currentScannableObject;
    public bool isRepairing;
    Routine? repairRoutine;
    public RepairableObject? currentRepairableObject;
    public SceneObject? overlayObject;
    public ScannerMode currentMode;
    public XRBaseInteractor? currentInteractor;
    public List<string> importantData = new();
    public AudioSource? successAudioSource;
    public AudioSource? loadingAudioSource;
    public Transform? repairTargetTransform;
    public bool isRepairingInProgress;
    public Transform? scanTargetTransform;
    public bool isAttracting;
    public Transform? gravityGunTargetTransform;
    public Rigidbody? attractedObject;
    public float attractingTime;

    Action<InteractionEventArgs>? activateHandler, deactivateHandler, releaseHandler;
    Action<InputAction>? primaryHandler, secondaryHandler;
    readonly SceneLookup<Scanner> scanners = new();
    readonly SceneLookup<TaskManager> taskManagers = new();

    /// <summary>The text on the scanner's screen now ("" without a screen).</summary>
    public string ScreenText => displayText?.Text ?? "";

    protected override void Start()
    {
        grabInteractable = GetComponent<XRGrabInteractable>();
        if (grabInteractable != null)
        {
            activateHandler = OnActivate;
            deactivateHandler = OnDeactivate;
            releaseHandler = OnReleased;
            grabInteractable.Activated.AddListener(activateHandler);
            grabInteractable.Deactivated.AddListener(deactivateHandler);
            grabInteractable.SelectExited.AddListener(releaseHandler);
        }
        else
        {
            Log.Warning($"Scanner on '{SceneObject.Name}' has no grab interactable; it cannot be held or triggered.");
        }

        primaryHandler = OnPrimaryButtonPress;
        secondaryHandler = OnSecondaryButtonPress;
        Listen(primaryButtonPressLeft, primaryHandler);
        Listen(primaryButtonPressRight, primaryHandler);
        Listen(secondaryButtonPressLeft, secondaryHandler);
        Listen(secondaryButtonPressRight, secondaryHandler);

        if (lineRenderer == null) lineRenderer = SceneObject.AddComponent<LineRenderer>();
        if (lineRendererStartPoint == null) lineRendererStartPoint = Transform;
        lineRenderer.StartWidth = BeamWidth;
        lineRenderer.EndWidth = BeamWidth;
        lineRenderer.PositionCount = 2;
        lineRenderer.Enabled = false;

        successAudioSource = SceneObject.AddComponent<AudioSource>(s => s.Clip = successSound);
        loadingAudioSource = SceneObject.AddComponent<AudioSource>(s => { s.Clip = loadingSound; s.Loop = true; });

        currentMode = ScannerMode.Default;
        UpdateDisplay();
    }

    protected override void OnDestroy()
    {
        if (grabInteractable.Exists())
        {
            if (activateHandler != null) grabInteractable!.Activated.RemoveListener(activateHandler);
            if (deactivateHandler != null) grabInteractable!.Deactivated.RemoveListener(deactivateHandler);
            if (releaseHandler != null) grabInteractable!.SelectExited.RemoveListener(releaseHandler);
        }
        Unlisten(primaryButtonPressLeft, primaryHandler);
        Unlisten(primaryButtonPressRight, primaryHandler);
        Unlisten(secondaryButtonPressLeft, secondaryHandler);
        Unlisten(secondaryButtonPressRight, secondaryHandler);
    }

    // The scanner owns its button actions: it turns them on with itself and off when it goes.
    void Listen(InputAction? action, Action<InputAction> handler)
    {
        if (action == null) return;
        action.Performed += handler;
        if (!action.Enabled) action.Enable(World);
    }

    static void Unlisten(InputAction? action, Action<InputAction>? handler)
    {
        if (action == null || handler == null) return;
        action.Performed -= handler;
        action.Disable();
    }

    protected override void Update()
    {
        // The task list on the screen follows every completion within the frame.
        scanners.Get(World)?.UpdateTaskListDisplay(GetTaskList());

        if (isScanning)
        {
            if (currentMode == ScannerMode.Scanner) HandleScanning();
        }
        else if (isRepairing)
        {
            if (currentMode == ScannerMode.Repair) HandleRepairing();
        }
        else if (isAttracting && currentMode == ScannerMode.GravityGun)
        {
            HandleAttracting();
        }

        if (isRepairing && Alive(repairTargetTransform)) DrawBeam(Transform.Position, repairTargetTransform!.Position);
    }

    /// <summary>Shows the task listing when the scanner is in its task-list mode; otherwise nothing.</summary>
    public void UpdateTaskListDisplay(string taskList)
    {
        if (currentMode == ScannerMode.TaskList) Show(taskList);
    }

    // ---- the buttons of the holding hand ----

    void OnPrimaryButtonPress(InputAction action)
    {
        if (IsCorrectController(action)) SwitchMode(1);
    }

    void OnSecondaryButtonPress(InputAction action)
    {
        if (IsCorrectController(action)) SwitchMode(-1);
    }

    /// <summary>A press counts only from the buttons of the hand whose interactor holds the scanner.</summary>
    bool IsCorrectController(InputAction action)
    {
        if (grabInteractable == null || !grabInteractable.IsSelected) return false;
        var interactor = grabInteractable.FirstInteractorSelecting;
        if (interactor == null) return false;
        currentInteractor = interactor;
        var left = World.Find(PlayerRig.LeftControllerName);
        var right = World.Find(PlayerRig.RightControllerName);
        if (left == null || right == null) return false;
        var held = interactor.Transform;
        if (held.IsChildOf(left.Transform) && (action == primaryButtonPressLeft || action == secondaryButtonPressLeft)) return true;
        return held.IsChildOf(right.Transform) && (action == primaryButtonPressRight || action == secondaryButtonPressRight);
    }

    void SwitchMode(int direction)
    {
        // A pull keeps its lock until the trigger is released; outside its mode only its step pauses.
        StopScanning();
        StopRepairing();
        int mode = (int)currentMode + direction;
        if (mode >= ModeCount) mode = 0;
        else if (mode < 0) mode = ModeCount - 1;
        currentMode = (ScannerMode)mode;
        UpdateDisplay();
    }

    void UpdateDisplay()
    {
        Show(ModeNames[(int)currentMode]);
        StartRoutine(HideModeTextAfterDelay());
    }

    /// <summary>A second after a switch, the text of whatever mode is current then (unless a scan is running).</summary>
    IEnumerator HideModeTextAfterDelay()
    {
        yield return ModeTextDelay;
        if (isScanning) yield break;
        Show(currentMode switch
        {
            ScannerMode.Default => WelcomeText,
            ScannerMode.Scanner => ScanHint,
            ScannerMode.TaskList => GetTaskList(),
            ScannerMode.ImportantData => GetImportantData(),
            ScannerMode.Repair => RepairHint,
            _ => AttractHint,
        });
    }

    string GetTaskList() => taskManagers.Get(World)?.GetTaskList() ?? TaskManager.NoTasksText;

    string GetImportantData()
    {
        var text = new System.Text.StringBuilder("Important Data:\n");
        foreach (var entry in importantData) text.Append("- ").Append(entry).Append('\n');
        return text.ToString();
    }

    // ---- the trigger of the holding hand ----

    void OnActivate(InteractionEventArgs args)
    {
        switch (currentMode)
        {
            case ScannerMode.GravityGun when !isAttracting: isAttracting = true; break;
            case ScannerMode.Repair when !isRepairing: isRepairing = true; break;
            case ScannerMode.Scanner when !isScanning: isScanning = true; break;
            default: return;
        }
        ShowBeam(true);
        loadingAudioSource?.Play();
    }

    void OnDeactivate(InteractionEventArgs args)
    {
        if (isScanning)
        {
            StopScanning();
            if (currentMode == ScannerMode.Scanner) Show(ScanHint);
        }
        else if (isRepairing)
        {
            StopRepairing();
            if (currentMode == ScannerMode.Repair) Show(RepairHint);
        }
        else if (isAttracting)
        {
            StopAttracting();
            if (currentMode == ScannerMode.GravityGun) Show(AttractHint);
        }
    }

    // A scanner let go of while its trigger is held ends its action as a released trigger would:
    // nothing is left pulling, repairing or humming on the floor.
    void OnReleased(InteractionEventArgs args)
    {
        if (grabInteractable != null && !grabInteractable.IsSelected) OnDeactivate(args);
    }

    // ---- shared by the actions ----

    Vector3 StartPoint => (lineRendererStartPoint ?? Transform).Position;

    Vector3 BeamForward => (lineRenderer != null ? lineRenderer.Transform : Transform).Forward;

    void Show(string text)
    {
        if (displayText != null) displayText.Text = text;
    }

    void ShowBeam(bool on)
    {
        if (lineRenderer != null) lineRenderer.Enabled = on;
    }

    void DrawBeam(Vector3 from, Vector3 to)
    {
        if (lineRenderer == null) return;
        lineRenderer.SetPosition(0, from);
        lineRenderer.SetPosition(1, to);
    }

    void SetLoadingPitch(float pitch)
    {
        if (loadingAudioSource != null) loadingAudioSource.Pitch = pitch;
    }

    void StopLoadingSound()
    {
        if (loadingAudioSource == null) return;
        loadingAudioSource.Stop();
        loadingAudioSource.Pitch = 1f;
    }

    /// <summary>
    /// The beam of a scan or a repair: towards the locked target when there is one, else straight ahead,
    /// drawn to what it hits (or 10 units out). False when it hits nothing.
    /// </summary>
    bool CastBeam(Transform? locked, out RaycastHit hit)
    {
        Vector3 start = StartPoint;
        if (Alive(locked))
        {
            Vector3 target = locked!.Position;
            DrawBeam(start, target);
            return Physics.Raycast(start, Direction(start, target), out hit);
        }
        Vector3 forward = BeamForward;
        bool got = Physics.Raycast(start, forward, out hit);
        DrawBeam(start, got ? hit.Point : start + forward * MissLength);
        return got;
    }

    /// <summary>Destroys the one highlight the scanner has made (scan or repair overlay), if any.</summary>
    void RemoveOverlay()
    {
        if (overlayObject.Exists()) Destroy(overlayObject);
        overlayObject = null;
    }

    static Vector3 Direction(Vector3 from, Vector3 to)
    {
        Vector3 d = to - from;
        float length = d.Length();
        return length < TinyDistance ? Vector3.Zero : d / length;
    }

    static bool Alive(Transform? t) => t != null && !t.SceneObject.IsDestroyed;

    bool RoutineRunning(Routine? r) => r != null && !r.IsDone;

    /// <summary>A progress text per whole percent, made once each, so a count that changes every frame builds no string per frame.</summary>
    sealed class ProgressTexts(string format)
    {
        readonly List<string?> made = new();

        public string For(float percent)
        {
            // Whole percents as "{0:F0}" shows them (halves go to the even neighbour).
            double rounded = Math.Round((double)percent, MidpointRounding.ToEven);
            if (!(rounded >= 0 && rounded < 1000)) return NumberText.Format(format, percent);
            int i = (int)rounded;
            while (made.Count <= i) made.Add(null);
            return made[i] ??= NumberText.Format(format, percent);
        }
    }
}
