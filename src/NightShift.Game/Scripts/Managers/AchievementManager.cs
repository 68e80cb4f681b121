/*
 * Pairs achievements with wall slots by list index and drives one selection at a time. At start
 * the list is built, unlocks are read from Prefs under each achievement's name, and the slots are
 * then painted and given click handlers. A click runs through OnAchievementClick to
 * ShowAchievementDetails, which fills and opens the panel; closing it undoes the highlight. The
 * selected index and the saved colour are shared by these steps, so the old highlight must be
 * undone before the index changes. Handlers go through Bind and Unbind, which lets a repaint or
 * the object's end remove them again.
 */
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The menu's achievement wall: one slot per achievement, greyed while locked. Clicking an unlocked
/// slot highlights it and opens the details panel with its name, description and icon. It reads the
/// unlocks from the store itself; it is not the levels' achievement handler.
/// </summary>
public sealed class AchievementManager : Behaviour
{
    public const string TitleName = "Title";
    public const string IconName = "Icon";
    public static readonly Color UnlockedColor = new(1f, 1f, 1f, 1f);
    public static readonly Color LockedColor = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color SelectedColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    public List<Achievement> achievements = new();
    public List<SceneObject> achievementSlots = new();
    public SceneObject? achievementDetailsCanvas;
    public TextLabel? achievementNameText;
    public TextLabel? achievementDescriptionText;
    public RawImage? achievementImage;
    public Button? closeButton;
    /// <summary>
    /// Index into both lists, or -1 while nothing is selected; SlotImage answers null for -1, so
    /// callers need no test of their own.
    /// </summary>
    public int currentSelectedIndex = -1;
    public Color originalButtonColor;

    /// <summary>
    /// Keeps the very delegates that were added, since a click lambda built anew would not match
    /// the one to be removed.
    /// </summary>
    readonly List<(Button Button, Action Handler)> bound = new();

    protected override void Start()
    {
        achievements = AchievementList.InitializeAchievements();
        // Must come before the painting, which takes colours and clickability from IsUnlocked.
        LoadAchievements();
        UpdateAchievementUI();
        achievementDetailsCanvas?.SetActive(false);
        if (closeButton != null) Bind(closeButton, CloseAchievementDetails);
    }

    protected override void OnDestroy() => Unbind(null);

    public void LoadAchievements()
    {
        // A missing key reads as 0 and leaves the achievement locked.
        foreach (var a in achievements)
            if (Prefs.GetInt(a.Name, 0) == 1) a.Unlock();
    }

    public void UpdateAchievementUI()
    {
        // Stops at the shorter list: with 5 achievements and 3 slots, only indices 0 to 2 are
        // painted and bound.
        for (int k = 0; k < achievements.Count && k < achievementSlots.Count; k++)
        {
            var slot = achievementSlots[k];
            if (slot == null) continue;
            bool unlocked = achievements[k].IsUnlocked;
            var button = slot.GetComponentInChildren<Button>(includeInactive: true);
            var image = button?.GetComponent<Image>();
            var title = slot.Transform.Find(TitleName)?.SceneObject.GetComponent<TextLabel>();
            if (image != null) image.Color = unlocked ? UnlockedColor : LockedColor;
            // The icon dims with its slot, so a locked achievement reads as locked at a glance.
            var icon = slot.Transform.Find(IconName)?.SceneObject.GetComponent<RawImage>();
            if (icon != null) icon.Color = unlocked ? UnlockedColor : LockedColor;
            if (title != null) title.Text = achievements[k].Name;
            // A slot without a button still gets its title and icon colour, but no click.
            if (button == null) continue;
            button.Interactable = unlocked;
            // Drops the handler of an earlier pass, or each refresh would add one more call per
            // click.
            Unbind(button);
            // The loop variable is shared by all the lambdas; without this copy every click would
            // pass the value k had when the loop ended.
            int index = k;
            Bind(button, () => OnAchievementClick(index));
        }
    }

    public void OnAchievementClick(int index)
    {
        if (index < 0 || index >= achievements.Count || !achievements[index].IsUnlocked) return;
        // Restoring first also covers a second click on the same slot: its colour is put back
        // before ShowAchievementDetails saves it, so the highlight is never saved as the original.
        if (SlotImage(currentSelectedIndex) is Image previous) previous.Color = originalButtonColor;
        currentSelectedIndex = index;
        ShowAchievementDetails();
    }

    public void ShowAchievementDetails()
    {
        int k = currentSelectedIndex;
        if (k < 0 || k >= achievements.Count || k >= achievementSlots.Count) return;
        var achievement = achievements[k];
        if (achievementNameText != null) achievementNameText.Text = achievement.Name;
        if (achievementDescriptionText != null) achievementDescriptionText.Text = achievement.Description;

        var slot = achievementSlots[k];
        var iconTransform = slot?.Transform.Find(IconName);
        // A missing icon or texture is only logged; the panel still opens, with the picture it had
        // before.
        if (iconTransform == null) Log.Error("Icon transform not found.");
        else if (iconTransform.SceneObject.GetComponent<RawImage>() is not RawImage icon) Log.Error("Icon image is null.");
        else
        {
            Log.Info("Icon image found.");
            if (icon.Texture == null) Log.Error("Icon image texture is null.");
            else
            {
                Log.Info("Icon image texture found.");
                if (achievementImage != null) achievementImage.Texture = icon.Texture;
                else Log.Error("Achievement image is null.");
            }
        }

        if (SlotImage(k) is Image image)
        {
            // Saved before painting, for the next click or the close to restore.
            originalButtonColor = image.Color;
            image.Color = SelectedColor;
        }
        achievementDetailsCanvas?.SetActive(true);
    }

    public void CloseAchievementDetails()
    {
        achievementDetailsCanvas?.SetActive(false);
        // Needs the index, so it runs before the reset to -1.
        if (SlotImage(currentSelectedIndex) is Image image) image.Color = originalButtonColor;
        currentSelectedIndex = -1;
    }

    /// <summary>Unlocks by exact name without sound or log: writes all the keys and refreshes the wall.</summary>
    public void UnlockAchievement(string name)
    {
        var achievement = achievements.Find(a => a.Name == name);
        if (achievement == null || achievement.IsUnlocked) return;
        achievement.Unlock();
        SaveAchievements();
        UpdateAchievementUI();
    }

    public void SaveAchievements()
    {
        // Uses the same name keys and the value 1 that LoadAchievements looks for.
        foreach (var a in achievements) Prefs.SetInt(a.Name, a.IsUnlocked ? 1 : 0);
        Prefs.Flush();
    }

    Image? SlotImage(int k)
    {
        if (k < 0 || k >= achievementSlots.Count || achievementSlots[k] == null) return null;
        return achievementSlots[k].GetComponentInChildren<Button>(includeInactive: true)?.GetComponent<Image>();
    }

    void Bind(Button button, Action handler)
    {
        button.OnClick.AddListener(handler);
        bound.Add((button, handler));
    }

    /// <summary>Removes the click actions this wall added to one button, or to all of them.</summary>
    void Unbind(Button? button)
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = bound.Count - 1; i >= 0; i--)
        {
            if (button != null && bound[i].Button != button) continue;
            bound[i].Button.OnClick.RemoveListener(bound[i].Handler);
            bound.RemoveAt(i);
        }
    }
}
