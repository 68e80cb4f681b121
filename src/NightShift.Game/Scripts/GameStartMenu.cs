/*
 * Keeps at most one menu page active, since the page methods go through Show, which hides every
 * panel before it activates the wanted one. Start picks the first page and wires the assigned
 * buttons through Bind, which records each pair so that OnDestroy can undo them. A reset takes two
 * steps: ShowConfirmationPanel lays the panel over the current page, and ConfirmResetProgress then
 * wipes the preferences and goes back to the active scene.
 */
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The main menu's pages (main, options, about, levels) with the reset confirmation on top, quitting,
/// and the progress reset that clears the whole preference store and rebuilds the menu.
/// </summary>
public sealed class GameStartMenu : Behaviour
{
    public SceneObject? mainMenu;
    public SceneObject? options;
    public SceneObject? about;
    public SceneObject? levels;
    public SceneObject? confirmationPanel;
    /// <summary>The first start's brightness page, shown instead of the main page while no brightness is stored.</summary>
    public SceneObject? brightnessCalibration;
    public Button? startButton;
    public Button? optionButton;
    public Button? aboutButton;
    public Button? quitButton;
    public Button? resetButton;
    public List<Button> returnButtons = new();
    public SelectionLevels? selectionLevels;

    readonly List<(Button Button, Action Handler)> bound = new();

    protected override void Start()
    {
        // The main page also opens when no calibration page is assigned, whatever the stored
        // brightness.
        if (brightnessCalibration != null && BrightnessCalibration.IsNeeded(GameOptions.Of(World))) Show(brightnessCalibration);
        else EnableMainMenu();
        Bind(startButton, EnableLevels);
        Bind(optionButton, EnableOption);
        Bind(aboutButton, EnableAbout);
        Bind(quitButton, QuitGame);
        Bind(resetButton, ShowConfirmationPanel);
        foreach (var button in returnButtons) Bind(button, EnableMainMenu);
        // A component found in the scene wins; the assigned one serves only when the search finds
        // none.
        selectionLevels = FindFirst<SelectionLevels>() ?? selectionLevels;
        confirmationPanel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        foreach (var (button, handler) in bound) button.OnClick.RemoveListener(handler);
        bound.Clear();
    }

    /// <summary>
    /// An unassigned button is skipped, so a menu may leave out any of them.
    /// </summary>
    void Bind(Button? button, Action handler)
    {
        if (button == null) return;
        button.OnClick.AddListener(handler);
        bound.Add((button, handler));
    }

    public void EnableMainMenu() => Show(mainMenu);

    public void EnableLevels() => Show(levels);

    public void EnableOption() => Show(options);

    public void EnableAbout() => Show(about);

    public void QuitGame() => World.Quit();

    public void ShowConfirmationPanel() => confirmationPanel?.SetActive(true);

    public void ConfirmResetProgress()
    {
        ResetProgress();
        confirmationPanel?.SetActive(false);
    }

    public void CancelResetProgress() => confirmationPanel?.SetActive(false);

    public void HideAll()
    {
        mainMenu?.SetActive(false);
        options?.SetActive(false);
        about?.SetActive(false);
        levels?.SetActive(false);
        confirmationPanel?.SetActive(false);
        brightnessCalibration?.SetActive(false);
    }

    public void StartGame()
    {
        HideAll();
        SceneTransitionManager.GoTo(World, SceneIndex.MainMenu);
    }

    public void ResetProgress()
    {
        // This removes the options along with the level progress and does not go through
        // GameOptions, so its Changed event is not raised. The deletion comes before ReloadLevels
        // so that no old value is left to read there.
        Prefs.DeleteAll();
        Prefs.Flush();
        Log.Info("Progression réinitialisée");

        if (selectionLevels == null) selectionLevels = FindFirst<SelectionLevels>();
        if (selectionLevels != null) selectionLevels.ReloadLevels();
        else Log.Error("SelectionLevels component not found!");

        SceneTransitionManager.GoTo(World, Scenes.ActiveScene.BuildIndex);
    }

    // Exactly one page shows; the confirmation panel goes with every page change.
    void Show(SceneObject? page)
    {
        // A null page therefore leaves every panel hidden.
        HideAll();
        page?.SetActive(true);
    }
}
