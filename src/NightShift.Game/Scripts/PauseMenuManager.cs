using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The in-level menu on the controller's menu button. It floats in front of the head and does not
/// pause anything: the night clock and the creatures keep running while it is open.
/// </summary>
public sealed class PauseMenuManager : Behaviour
{
    public SceneObject? gameMenuCanvas;
    public SceneObject? pauseMenu;
    public SceneObject? optionsMenu;
    public Button? resumeButton;
    public Button? optionsButton;
    public Button? leaveButton;
    public Button? resetOrientationButton;
    public Button? backButton;

    /// <summary>The parent in which the head camera moves: the menu follows that head, the orientation reset moves this.</summary>
    public SceneObject? playerCamera;
    public Vector3 menuOffset = new(0f, 0f, 2f);
    public InputAction? menuActionReference = InputAction.Button("Menu", XRNode.LeftHand, s => s.MenuButton);
    public float followSpeed = 2f;
    public bool isMenuActive;
    public Vector3 targetPosition;

    readonly List<(Button Button, Action Handler)> bound = new();
    InputAction? subscribedAction;

    protected override void Start()
    {
        gameMenuCanvas?.SetActive(false);
        Bind(resumeButton, ResumeGame);
        Bind(optionsButton, OpenOptions);
        Bind(leaveButton, LeaveGame);
        Bind(resetOrientationButton, ResetPlayerOrientation);
        Bind(backButton, EnablePauseMenu);

        if (menuActionReference != null)
        {
            menuActionReference.Enable(World);
            menuActionReference.Performed += OnMenuPerformed;
            subscribedAction = menuActionReference;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var (button, handler) in bound) button.OnClick.RemoveListener(handler);
        bound.Clear();
        if (subscribedAction != null)
        {
            subscribedAction.Performed -= OnMenuPerformed;
            subscribedAction.Disable();
            subscribedAction = null;
        }
    }

    void Bind(Button? button, Action handler)
    {
        if (button == null) return;
        button.OnClick.AddListener(handler);
        bound.Add((button, handler));
    }

    void OnMenuPerformed(InputAction _) => ToggleMenu();

    public void ToggleMenu()
    {
        if (gameMenuCanvas == null) return;
        isMenuActive = !isMenuActive;
        gameMenuCanvas.SetActive(isMenuActive);
        if (!isMenuActive) return;
        if (Head() is Transform head) targetPosition = HeadFollowPanel.Target(head, menuOffset, flatten: false);
        EnablePauseMenu();
    }

    public void ResumeGame() => ToggleMenu();

    public void OpenOptions() => EnableOptionsMenu();

    public void EnableOptionsMenu()
    {
        pauseMenu?.SetActive(false);
        optionsMenu?.SetActive(true);
    }

    public void EnablePauseMenu()
    {
        pauseMenu?.SetActive(true);
        optionsMenu?.SetActive(false);
    }

    public void LeaveGame()
    {
        DisableAllButtons();
        SceneTransitionManager.GoTo(World, SceneIndex.MainMenu);
    }

    public void DisableAllButtons()
    {
        if (resumeButton != null) resumeButton.Interactable = false;
        if (optionsButton != null) optionsButton.Interactable = false;
        if (leaveButton != null) leaveButton.Interactable = false;
        if (resetOrientationButton != null) resetOrientationButton.Interactable = false;
        if (backButton != null) backButton.Interactable = false;
    }

    /// <summary>
    /// Recentres the tracking and moves the head's parent so the head is back over the rig's origin,
    /// looking along the rig's forward direction.
    /// </summary>
    public void ResetPlayerOrientation()
    {
        World.GetSystem<XRInputSystem>().Recenter();

        if (playerCamera == null)
        {
            Log.Warning("Player Camera is not assigned");
            return;
        }
        var head = Camera.Main(World);
        if (head == null)
        {
            Log.Warning("Main camera not found: orientation not reset.");
            return;
        }
        float yawDegrees = head.Transform.LocalEulerAngles.Y;
        float yaw = yawDegrees * MathF.PI / 180f;
        Vector3 local = head.Transform.LocalPosition;
        float x = local.X, z = local.Z;
        float sin = MathF.Sin(yaw), cos = MathF.Cos(yaw);
        playerCamera.Transform.LocalPosition = new Vector3(z * sin - x * cos, 0f, -z * cos - x * sin);
        playerCamera.Transform.LocalRotation = MathUtil.Euler(0f, -yawDegrees, 0f);
    }

    protected override void Update()
    {
        if (isMenuActive) PositionMenu();
    }

    public void PositionMenu()
    {
        if (gameMenuCanvas == null || Head() is not Transform head) return;
        targetPosition = HeadFollowPanel.Follow(gameMenuCanvas.Transform, head, menuOffset, followSpeed, Time.DeltaTime);
    }

    /// <summary>
    /// What the menu follows: the head camera that moves inside <see cref="playerCamera"/> (the tracking
    /// space sits on the floor, so following it would put the menu at the player's feet), or the
    /// assigned object itself when no head moves inside it.
    /// </summary>
    Transform? Head()
    {
        if (playerCamera == null) return null;
        if (!head.Exists() || head!.Transform.Parent != playerCamera.Transform)
            head = playerCamera.GetComponentInChildren<Camera>();
        return head != null ? head.Transform : playerCamera.Transform;
    }

    Camera? head;
}
