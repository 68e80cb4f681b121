using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The level selection: the button at position p stands for the level at build index p + 2 and is
/// usable exactly when that level is unlocked in the preference store. The first two levels are
/// always unlocked.
/// </summary>
public sealed class SelectionLevels : Behaviour
{
    public const int FirstLevelIndex = SceneIndex.FirstLevel;

    public List<Button> levelButtons = new();

    // The click action this component put on each button, so a refresh replaces it instead of adding another.
    readonly Dictionary<Button, Action> actions = new();

    protected override void Start() => LoadLevels();

    protected override void OnDestroy()
    {
        foreach (var (button, action) in actions) button.OnClick.RemoveListener(action);
        actions.Clear();
    }

    public void LoadLevels()
    {
        Prefs.SetInt("Level2Unlocked", 1);
        Prefs.SetInt("Level3Unlocked", 1);

        for (int p = 0; p < levelButtons.Count; p++)
        {
            var button = levelButtons[p];
            if (button == null) continue;
            int n = p + FirstLevelIndex;
            bool unlocked = Prefs.GetInt("Level" + n + "Unlocked", 0) == 1;
            button.Interactable = unlocked;

            if (actions.Remove(button, out var previous)) button.OnClick.RemoveListener(previous);
            if (!unlocked) continue;
            Action action = () => LoadLevel(n);
            button.OnClick.AddListener(action);
            actions[button] = action;
        }
    }

    public void ReloadLevels() => LoadLevels();

    public void LoadLevel(int levelIndex)
    {
        foreach (var button in levelButtons)
            if (button != null) button.Interactable = false;
        Prefs.DeleteKey(DeathSceneManager.LastKilledByKey);
        Prefs.DeleteKey(DeathSceneManager.DeathMessageKey);
        Prefs.Flush();
        SceneTransitionManager.GoTo(World, levelIndex);
    }
}
