using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// A wall of buttons, each with its small video screen, to be pressed in a secret order. A press
/// switches the button's screen on (a second press switches it off and takes the button out of the
/// order). With as many names pressed as the order is long, the order is checked: wrong, every screen
/// goes dark and the order starts again; right, every screen lights, the puzzle's task is completed
/// and the non-Euclidean door's debris appear. The buttons stay locked until the puzzle's task opens;
/// a separate power button completes its own task.
/// </summary>
public sealed class ButtonManager : Behaviour
{
    /// <summary>A button and the screen it switches.</summary>
    public sealed record ButtonScreenPair
    {
        public XRBaseInteractable? button;
        /// <summary>Carries a video player that draws into a render texture.</summary>
        public SceneObject? screen;
        public string buttonName = "";
        public bool isActive;
    }

    public List<ButtonScreenPair> buttonScreenPairs = new();
    public List<string> correctOrder = new();
    public List<string> currentOrder = new();
    public GameEvent onCorrectOrder = new();
    public AudioClip? correctOrderClip;
    public AudioClip? incorrectOrderClip;
    public AudioSource? audioSource;
    public Task? taskToValidate;
    public XRBaseInteractable? powerButton;
    public Task? powerButtonTask;
    public AudioClip? clickSound;
    public NonEuclideanDoorManager? doorManager;
    public AudioSource? buttonAudioSource;

    Action<InteractionEventArgs>? onPressed;

    protected override void Start()
    {
        audioSource = SceneObject.AddComponent<AudioSource>();
        buttonAudioSource = SceneObject.AddComponent<AudioSource>();
        onPressed = OnButtonPressed;
        foreach (var pair in buttonScreenPairs)
        {
            if (pair.button == null) continue;
            pair.button.SelectEntered.AddListener(onPressed);
            pair.button.Enabled = false;
        }
        if (powerButton != null) powerButton.SelectEntered.AddListener(OnPowerButtonPressed);
        DeactivateAllScreens();
    }

    protected override void OnDestroy()
    {
        if (onPressed == null) return;
        foreach (var pair in buttonScreenPairs) pair.button?.SelectEntered.RemoveListener(onPressed);
    }

    protected override void Update() => EnableButtonsIfTaskCanBeCompleted();

    void EnableButtonsIfTaskCanBeCompleted()
    {
        if (taskToValidate == null || !taskToValidate.CanBeCompleted()) return;
        foreach (var pair in buttonScreenPairs)
            if (pair.button != null) pair.button.Enabled = true;
    }

    /// <summary>Appends a name to the order pressed so far and checks it.</summary>
    public void AddButton(string buttonName)
    {
        currentOrder.Add(buttonName);
        CheckOrder();
    }

    /// <summary>Takes the first occurrence of a name out of the order pressed so far.</summary>
    public void RemoveButton(string buttonName) => currentOrder.Remove(buttonName);

    void OnButtonPressed(InteractionEventArgs args)
    {
        var button = args.Interactable;
        ToggleButton(button);
        if (clickSound != null && buttonAudioSource != null) buttonAudioSource.PlayOneShot(clickSound);
        Log.Info("Button is active: " + (button.IsSelected ? "True" : "False") + " - currentOrder: " + string.Join(", ", currentOrder));
    }

    void ToggleButton(XRBaseInteractable button)
    {
        var pair = buttonScreenPairs.Find(p => p.button == button);
        if (pair == null) return;
        pair.isActive = !pair.isActive;
        if (!pair.isActive)
        {
            DeactivateScreen(pair);
            RemoveButton(pair.buttonName);
        }
        else
        {
            ActivateScreen(pair);
            AddButton(pair.buttonName);
        }
    }

    void CheckOrder()
    {
        if (taskToValidate != null && !taskToValidate.CanBeCompleted()) return;
        if (currentOrder.Count != correctOrder.Count) return;
        for (int i = 0; i < currentOrder.Count; i++)
        {
            if (string.Equals(currentOrder[i], correctOrder[i], StringComparison.Ordinal)) continue;
            DeactivateAllScreens();
            currentOrder.Clear();
            PlayAudioClip(incorrectOrderClip);
            return;
        }
        onCorrectOrder.Invoke();
        PlayAudioClip(correctOrderClip);
        currentOrder.Clear();
        ActivateAllScreens();
        DisableAllButtons();
        if (taskToValidate != null && taskToValidate.CanBeCompleted())
        {
            taskToValidate.isCompleted = true;
            if (doorManager != null) doorManager.SpawnCorruptedDebris();
        }
    }

    void DisableAllButtons()
    {
        foreach (var pair in buttonScreenPairs)
        {
            if (pair.button == null) continue;
            pair.button.Enabled = false;
            Log.Info("Button is enabled: " + (pair.button.Enabled ? "True" : "False"));
        }
    }

    void OnPowerButtonPressed(InteractionEventArgs args)
    {
        if (powerButtonTask == null || !powerButtonTask.CanBeCompleted()) return;
        if (clickSound != null && buttonAudioSource != null) buttonAudioSource.PlayOneShot(clickSound);
        powerButtonTask.isCompleted = true;
        if (powerButton != null) powerButton.Enabled = false;
    }

    void PlayAudioClip(AudioClip? clip)
    {
        if (audioSource == null || clip == null) return;
        audioSource.Clip = clip;
        audioSource.Play();
    }

    void ActivateAllScreens()
    {
        foreach (var pair in buttonScreenPairs) ActivateScreen(pair);
    }

    void DeactivateAllScreens()
    {
        foreach (var pair in buttonScreenPairs)
        {
            DeactivateScreen(pair);
            pair.isActive = false;
        }
    }

    void ActivateScreen(ButtonScreenPair pair)
    {
        var video = pair.screen?.GetComponent<VideoPlayer>();
        if (video == null) return;
        video.TargetTexture?.Release();
        video.Play();
    }

    void DeactivateScreen(ButtonScreenPair pair)
    {
        var video = pair.screen?.GetComponent<VideoPlayer>();
        if (video == null) return;
        video.Stop();
        if (video.TargetTexture != null) ClearRenderTexture(video.TargetTexture);
    }

    void ClearRenderTexture(RenderTexture texture)
    {
        var render = World.GetSystem<RenderWorld>();
        var previous = render.ActiveRenderTexture;
        render.ActiveRenderTexture = texture;
        render.ClearActiveRenderTexture(true, true, new Color(0f, 0f, 0f, 0f));
        render.ActiveRenderTexture = previous;
    }
}
