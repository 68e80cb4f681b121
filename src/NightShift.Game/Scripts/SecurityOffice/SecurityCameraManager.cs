using System.Collections;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The security office's switchboard. One button per camera; every switch passes through the retro
/// overlay. The Vozeza camera and its button come and go on their own, and while that camera is on
/// the monitor its taunts run on the message line, one of them the secret sentence behind "Secret Reader".
/// All cameras draw into one shared texture and only the active one is enabled.
/// </summary>
public sealed class SecurityCameraManager : Behaviour
{
    const string SecretSentence = "The reactor's secret is hidden in the shadows...";
    const float ScrambleSeconds = 2f;
    static readonly WaitForSeconds ScrambleWait = new(ScrambleSeconds);

    public List<SecurityCameraScript> securityCameras = new();
    public SecurityMonitor? securityMonitor;
    public List<Button> predefinedButtons = new();
    public RenderTexture? sharedRenderTexture;
    public TextLabel? cameraNameDisplay;
    public Image? retroCameraTransition;
    public float transitionDuration = 0.5f;
    public SecurityCameraScript? vozezaCamera;
    public Button? vozezaButton;
    public SecurityCameraScript? activeCamera;
    public Routine? vozezaPhraseCoroutine;
    public AchievementHandler? achievementHandler;
    public List<string> vozezaPhrases = new()
    {
        "Radiation levels critical...",
        "You can't escape the meltdown...",
        "I see you through the reactor...",
        "Your time is running out...",
        "The shadows of the past haunt you...",
        "System malfunction... Error 404...",
        "Uranium levels unstable...",
        "You will join the others...",
        "The core is overheating...",
        "I am the guardian of the reactor...",
        "You can't hide from the radiation...",
        "Critical error... System shutdown imminent...",
        "The spirits of the fallen are with me...",
        "You can't stop the meltdown...",
        "I am coming for you, Edric...",
        "The reactor will consume you...",
        "You can't hide forever...",
        "The shadows are closing in...",
        "Your fate is sealed...",
        "The meltdown is inevitable...",
        "Err0r... C0rrupt3d d4t4...",
        "Unkn0wn c0mm4nd... R3try...",
        "F4t4l 3rr0r... Syst3m f41lur3...",
        "D4t4 br34ch... Un4uth0r1z3d 4cc3ss...",
        "M3m0ry l34k... R3b00t r3quir3d...",
        "C0nn3ct10n l0st... R3c0nn3ct1ng...",
        "D4t4 1nt3gr1ty ch3ck f41l3d...",
        "Err0r c0d3: 0xDEAD...",
        "Syst3m 0v3rload... Shutt1ng d0wn...",
        "Unkn0wn 3rr0r... Pl34s3 w41t...",
        SecretSentence,
    };

    WaitForSeconds? transitionWait;

    protected override void Start()
    {
        achievementHandler = FindFirst<AchievementHandler>();
        if (achievementHandler == null) Log.Error("AchievementHandler not found in the scene.");

        // Buttons pair with cameras by index; a mismatched office is left alone.
        if (securityCameras.Count != predefinedButtons.Count) return;

        foreach (var camera in securityCameras) camera?.DeactivateCamera();

        for (int i = 0; i < securityCameras.Count; i++)
        {
            var camera = securityCameras[i];
            var button = predefinedButtons[i];
            if (camera == null) Log.Error($"Security camera {i} is not set.");
            else
            {
                camera.sharedRenderTexture = sharedRenderTexture;
                // The camera aimed its output on its own first frame; keep it on the texture the monitor shows.
                if (sharedRenderTexture != null && camera.cameraComponent != null) camera.cameraComponent.TargetTexture = sharedRenderTexture;
            }
            if (button == null)
            {
                Log.Error($"Camera button {i} is not set.");
                continue;
            }

            var label = button.GetComponentInChildren<TextLabel>();
            if (label != null) label.Text = camera?.cameraCode ?? "";
            else Log.Error($"Camera button {i} has no TextLabel component among its children.");

            var bound = camera;
            button.OnClick.AddListener(() => StartRoutine(SwitchCameraWithTransition(bound)));
        }

        if (securityCameras.Count > 0) SetActiveCamera(securityCameras[0]);

        StartRoutine(ToggleVozezaCameraAndButton());
    }

    /// <summary>Vozeza's phase changes: the overlay goes up for 2 s; the active camera and the message line stay as they were.</summary>
    public void ScrambleCameras() => StartRoutine(ScrambleCamerasCoroutine());

    public IEnumerator ScrambleCamerasCoroutine()
    {
        ShowOverlay(true);
        yield return ScrambleWait;
        ShowOverlay(false);
    }

    /// <summary>Switches at once, without the overlay.</summary>
    public void SetActiveCamera(SecurityCameraScript? camera)
    {
        activeCamera = camera;
        foreach (var c in securityCameras)
        {
            if (c == null) continue;
            if (c != camera)
            {
                c.DeactivateCamera();
                continue;
            }

            c.ActivateCamera();
            if (securityMonitor != null && securityMonitor.display != null) securityMonitor.display.Texture = sharedRenderTexture;
            if (cameraNameDisplay != null) cameraNameDisplay.Text = c.cameraName;

            if (c == vozezaCamera)
            {
                if (vozezaPhraseCoroutine == null) vozezaPhraseCoroutine = StartRoutine(DisplayVozezaPhrases());
            }
            else
            {
                StopPhrases();
            }
        }
    }

    /// <summary>Overlay up for the transition, then the switch. Switches are not serialised: the last one to end wins.</summary>
    public IEnumerator SwitchCameraWithTransition(SecurityCameraScript? newCamera)
    {
        ShowOverlay(true);
        if (transitionWait == null || transitionWait.Duration != transitionDuration) transitionWait = new WaitForSeconds(transitionDuration);
        yield return transitionWait;
        ShowOverlay(false);
        SetActiveCamera(newCamera);
        if (newCamera != vozezaCamera) StopPhrases();
    }

    /// <summary>A taunt every 3 to 7 seconds while the Vozeza camera is on the monitor.</summary>
    public IEnumerator DisplayVozezaPhrases()
    {
        while (true)
        {
            if (vozezaPhrases.Count > 0)
            {
                string phrase = vozezaPhrases[Random.Range(0, vozezaPhrases.Count)];
                SetMessage(phrase);
                if (phrase == SecretSentence)
                {
                    if (achievementHandler != null) achievementHandler.UnlockAchievement("Secret Reader");
                    else Log.Error("AchievementHandler is not initialized.");
                }
            }
            yield return new WaitForSeconds(Random.Range(3f, 7f));
        }
    }

    /// <summary>The Vozeza camera and its button: shown 15 to 30 s, hidden 5 to 10 s, for ever. Hidden while
    /// on the monitor, the monitor moves to another camera drawn at random.</summary>
    public IEnumerator ToggleVozezaCameraAndButton()
    {
        if (vozezaCamera == null) Log.Warning("SecurityCameraManager has no Vozeza camera set; only its button is toggled.");
        while (true)
        {
            SetShown(true);
            yield return new WaitForSeconds(Random.Range(15f, 30f));

            SetShown(false);
            if (vozezaCamera != null && activeCamera == vozezaCamera)
            {
                var other = PickOtherCamera();
                if (other != null) StartRoutine(SwitchCameraWithTransition(other));
                else Log.Warning("The Vozeza camera was hidden but there is no other camera to show.");
            }
            yield return new WaitForSeconds(Random.Range(5f, 10f));
        }
    }

    SecurityCameraScript? PickOtherCamera()
    {
        bool any = false;
        foreach (var c in securityCameras)
            if (c != null && c != vozezaCamera) { any = true; break; }
        if (!any) return null;
        while (true)
        {
            var c = securityCameras[Random.Range(0, securityCameras.Count)];
            if (c != null && c != vozezaCamera) return c;
        }
    }

    void SetShown(bool shown)
    {
        vozezaCamera?.SceneObject.SetActive(shown);
        vozezaButton?.SceneObject.SetActive(shown);
    }

    void StopPhrases()
    {
        if (vozezaPhraseCoroutine == null) return;
        StopRoutine(vozezaPhraseCoroutine);
        vozezaPhraseCoroutine = null;
        SetMessage("");
    }

    void SetMessage(string message)
    {
        if (securityMonitor != null && securityMonitor.messageDisplay != null) securityMonitor.messageDisplay.Text = message;
    }

    void ShowOverlay(bool shown)
    {
        if (retroCameraTransition != null) retroCameraTransition.SceneObject.SetActive(shown);
    }
}
