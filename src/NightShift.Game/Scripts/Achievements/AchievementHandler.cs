using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The scene's achievement registry: unlocks by exact name, remembers unlocks in the preference
/// store at once (one integer key per achievement name) and plays a sound on a new unlock.
/// </summary>
public sealed class AchievementHandler : Behaviour
{
    public List<Achievement>? achievements;
    public AudioSource? audioSource;
    public AudioClip? achievementUnlockedSound;

    bool loaded;

    protected override void Awake()
    {
        achievements = AchievementList.InitializeAchievements();
        Log.Info("Liste des succès initialisée par nom : " + string.Join(", ", achievements.Select(a => a.Name)));
    }

    protected override void Start() => LoadAchievements();

    public void LoadAchievements()
    {
        if (achievements == null) return;
        foreach (var a in achievements)
            if (Prefs.GetInt(a.Name, 0) == 1) a.Unlock();
        loaded = true;
    }

    public void UnlockAchievement(string achievementName)
    {
        if (achievements == null)
        {
            Log.Error("Achievements list is not initialized.");
            return;
        }
        // The store is the authority: an unlock from another scene counts.
        if (Prefs.GetInt(achievementName, 0) == 1)
        {
            Log.Info("Achievement '" + achievementName + "' est déjà débloqué.");
            return;
        }
        var achievement = achievements.Find(a => a.Name == achievementName);
        if (achievement == null || achievement.IsUnlocked)
        {
            Log.Warning("Achievement '" + achievementName + "' not found or already unlocked.");
            return;
        }
        achievement.Unlock();
        SaveAchievements();
        if (audioSource != null && achievementUnlockedSound != null) audioSource.PlayOneShot(achievementUnlockedSound);
    }

    public void SaveAchievements()
    {
        if (achievements == null) return;
        // Saving before this handler's first frame (another component's first frame ran earlier)
        // must not write the stored unlocks back as 0.
        if (!loaded) LoadAchievements();
        foreach (var a in achievements) Prefs.SetInt(a.Name, a.IsUnlocked ? 1 : 0);
        Prefs.Flush();
    }
}
