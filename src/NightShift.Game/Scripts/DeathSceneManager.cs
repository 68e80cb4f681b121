using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The death scene: shows who killed the player, their advice and the killer's model on a panel that
/// floats in front of the head, and returns to the main menu, clearing the last death on the way.
/// </summary>
public sealed class DeathSceneManager : Behaviour
{
    public const string LastKilledByKey = "LastKilledBy";
    public const string DeathMessageKey = "DeathMessage";
    public const string UnknownKiller = "Unknown";
    public const string DefaultDeathMessage = "You were killed.";

    public TextLabel? animatronicNameText;
    public TextLabel? deathMessageText;
    public Button? mainMenuButton;
    public SceneObject? playerCamera;
    public Canvas? canvas;
    public Vector3 menuOffset = new(0f, 0f, 2f);
    public float followSpeed = 2f;
    public SceneObject? aegisModel;
    public SceneObject? vozezaModel;
    public SceneObject? animatronicUnderAtticModel;

    bool listening;

    protected override void Start()
    {
        string killer = Prefs.GetString(LastKilledByKey, UnknownKiller);
        string message = Prefs.GetString(DeathMessageKey, DefaultDeathMessage);
        if (animatronicNameText != null) animatronicNameText.Text = killer;
        if (deathMessageText != null) deathMessageText.Text = message;
        ActivateAnimatronicModel(killer);
        if (mainMenuButton != null)
        {
            mainMenuButton.OnClick.AddListener(ReturnToMainMenu);
            listening = true;
        }
    }

    protected override void OnDestroy()
    {
        if (listening && mainMenuButton != null) mainMenuButton.OnClick.RemoveListener(ReturnToMainMenu);
    }

    /// <summary>Shows at most one model: the first rule whose name part matches and whose model is set.</summary>
    public void ActivateAnimatronicModel(string animatronicName)
    {
        aegisModel?.SetActive(false);
        vozezaModel?.SetActive(false);
        animatronicUnderAtticModel?.SetActive(false);

        animatronicName ??= "";
        if (animatronicName.Contains("Revad", StringComparison.Ordinal) && aegisModel != null) aegisModel.SetActive(true);
        else if (animatronicName.Contains("Vozeza", StringComparison.Ordinal) && vozezaModel != null) vozezaModel.SetActive(true);
        else if (animatronicName.Contains("Ruzu za Zore", StringComparison.Ordinal) && animatronicUnderAtticModel != null) animatronicUnderAtticModel.SetActive(true);
    }

    protected override void Update()
    {
        if (playerCamera == null || canvas == null) return;
        HeadFollowPanel.Follow(canvas.Transform, playerCamera.Transform, menuOffset, followSpeed, Time.DeltaTime);
    }

    public void ReturnToMainMenu()
    {
        if (mainMenuButton != null) mainMenuButton.Interactable = false;
        Prefs.DeleteKey(LastKilledByKey);
        Prefs.DeleteKey(DeathMessageKey);
        Prefs.Flush();
        SceneTransitionManager.GoTo(World, SceneIndex.MainMenu);
    }
}
