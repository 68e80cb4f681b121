/*
 * Tests the achievement list, the handler that unlocks its entries and the preference store that
 * keeps them between scenes. An unlock passes three checks in order: the stored key, the name in
 * the list, then the entry's flag in memory. If it passes, the whole list is written and flushed
 * once. The handler loads the store on its first frame, so the helper steps the world before a
 * test uses it, and tests tell refusals apart by the logged message.
 */
using NightShift.Host;

namespace NightShift.Game.Tests.LevelFlow;

public class AchievementTests
{
    /// <summary>
    /// Expected names in list order; they also serve as the preference keys. The order matters, as
    /// a test below reads entries by index: 3 is "Radiation Detector" and 8 is "Insanity Hour".
    /// </summary>
    static readonly string[] Names =
    [
        "Tutorial Complete", "Attic Entrance", "Attic Survivor", "Radiation Detector", "Impatient Flasher",
        "Easter Master", "VHS Master", "Secret Reader", "Insanity Hour", "Animatronic Flasher",
        "Under Desk Hider", "Behind Desk Hider", "Critical Radiation",
    ];

    /// <summary>
    /// Steps one frame so that the handler has read the store before it is returned. What a test
    /// puts into the preferences afterwards is not yet known to the list.
    /// </summary>
    static GameTestWorld Scene(string name = "2 Facility", int index = 2)
    {
        var w = new GameTestWorld(sceneName: name, buildIndex: index);
        w.Step();
        return w;
    }

    [Fact]
    public void The_list_holds_the_thirteen_achievements_in_order_and_each_call_builds_a_new_one()
    {
        var a = AchievementList.InitializeAchievements();
        var b = AchievementList.InitializeAchievements();
        Assert.Equal(Names, a.Select(x => x.Name));
        Assert.Equal("Reach 05:00AM and enter Insanity Hour", a[8].Description);
        Assert.Equal("Detect radiations and flash the Ruzu za Zore", a[3].Description);
        Assert.All(a, x => Assert.False(x.IsUnlocked));
        // Unlocking an entry of one list must leave the other alone. Shared instances would carry
        // unlocks from one scene's handler into the next, past a cleared store.
        a[0].Unlock();
        Assert.True(a[0].IsUnlocked);
        Assert.False(b[0].IsUnlocked);
    }

    [Fact]
    public void Creation_logs_the_names_joined_by_comma_and_space()
    {
        var w = Scene();
        Assert.True(w.Log.Contains("Liste des succès initialisée par nom : " + string.Join(", ", Names)));
    }

    [Fact]
    public void An_unlock_persists_all_thirteen_keys_at_once_and_a_repeat_is_refused_by_the_store()
    {
        var w = Scene();
        // Scene setup may have flushed already, so flushes are counted from here.
        int flushes = w.Prefs.FlushCount;
        w.Achievements.UnlockAchievement("Secret Reader");
        Assert.Equal(flushes + 1, w.Prefs.FlushCount);
        Assert.False(w.Prefs.IsDirty);
        // Locked achievements are written too, as 0. One unlock therefore leaves thirteen keys: a
        // single 1 and twelve zeros.
        foreach (var name in Names) Assert.Equal(name == "Secret Reader" ? 1 : 0, w.Prefs.GetRaw(name));
        Assert.Equal(0, w.Log.Count(LogLevel.Warning));

        w.Achievements.UnlockAchievement("Secret Reader");
        Assert.True(w.Log.Contains("Achievement 'Secret Reader' est déjà débloqué."));
        // The repeat must stop before saving, so the count is still one above the starting value.
        Assert.Equal(flushes + 1, w.Prefs.FlushCount);
    }

    /// <summary>
    /// Names are compared exactly: a change of case or a second space is enough to miss.
    /// </summary>
    [Theory]
    [InlineData("insanity hour")]
    [InlineData("Insanity  Hour")]
    [InlineData("Nothing")]
    public void A_name_not_in_the_list_warns_and_stores_nothing(string name)
    {
        var w = Scene();
        int flushes = w.Prefs.FlushCount;
        w.Achievements.UnlockAchievement(name);
        Assert.True(w.Log.Contains("Achievement '" + name + "' not found or already unlocked."));
        Assert.Equal(flushes, w.Prefs.FlushCount);
        // Since a successful unlock writes the zeros as well, the absence of all keys shows that
        // nothing was saved, not merely that no entry was unlocked.
        Assert.All(Names, n => Assert.False(w.Prefs.HasKey(n)));
    }

    [Fact]
    public void The_store_is_checked_before_the_list_and_the_list_before_the_memory_flag()
    {
        var w = Scene();
        // Unlocked in another scene: the store says so, whatever the list holds.
        w.Prefs.SetInt("Easter Master", 1);
        // The list was loaded before the key was set, so its own entry is still locked. The
        // message must come from the store check.
        w.Achievements.UnlockAchievement("Easter Master");
        Assert.True(w.Log.Contains("Achievement 'Easter Master' est déjà débloqué."));

        // Unlocked here, then the store was cleared: the memory flag refuses it.
        w.Achievements.UnlockAchievement("VHS Master");
        // Empties the store but not the list in memory. The second unlock passes the store check,
        // finds the name and stops at the flag, hence the other message.
        w.Prefs.DeleteAll();
        w.Achievements.UnlockAchievement("VHS Master");
        Assert.True(w.Log.Contains("Achievement 'VHS Master' not found or already unlocked."));
        Assert.False(w.Prefs.HasKey("VHS Master"));
    }

    [Fact]
    public void Unlocks_are_loaded_in_the_next_scene_and_a_cleared_store_allows_them_again()
    {
        var w = Scene();
        w.Achievements.UnlockAchievement("Under Desk Hider");
        // Loading the same scene again creates a new handler, and the step after it lets that
        // handler read the store.
        w.World.Scenes.LoadSceneNow(2);
        w.Step();
        Assert.True(w.Achievements.achievements!.Single(a => a.Name == "Under Desk Hider").IsUnlocked);
        Assert.False(w.Achievements.achievements!.Single(a => a.Name == "Behind Desk Hider").IsUnlocked);

        w.Prefs.DeleteAll();
        // The reload is what makes the entry available again: it rebuilds the list from the empty
        // store. Without it the flag in memory would still refuse the unlock, as in the test
        // above.
        w.World.Scenes.LoadSceneNow(2);
        w.Step();
        w.Achievements.UnlockAchievement("Under Desk Hider");
        Assert.True(w.Unlocked("Under Desk Hider"));
    }

    [Fact]
    public void An_unlock_before_the_handlers_first_frame_keeps_earlier_unlocks()
    {
        // The level manager is created before the handler, so its first frame (which unlocks
        // "Attic Entrance") runs before the handler has read the store.
        var prefs = PreferenceStore.InMemory(new Logger());
        // Two earlier unlocks are at risk here. An unlock writes the complete list, so one made
        // from a list that has not been loaded would put 0 over both of them.
        prefs.SetInt("Tutorial Complete", 1);
        prefs.SetInt("Critical Radiation", 1);
        var w = new GameTestWorld(3, [(3, "3 Attic", (world, s) =>
        {
            world.CreateObject("LevelManager").AddComponent<LevelManager>(m => m.useClock = false);
            world.CreateObject("Achievements").AddComponent<AchievementHandler>();
        })], prefs: prefs);
        w.Step();
        Assert.True(w.Unlocked("Attic Entrance"));
        Assert.True(w.Unlocked("Tutorial Complete"));
        Assert.True(w.Unlocked("Critical Radiation"));
    }

    [Fact]
    public void A_handler_without_its_list_logs_an_error_and_changes_nothing()
    {
        var w = Scene();
        // Removes the list after the handler has loaded it. The unlock must then log and return
        // without throwing or writing a key.
        w.Achievements.achievements = null;
        w.Achievements.UnlockAchievement("Secret Reader");
        Assert.True(w.Log.Contains("Achievements list is not initialized."));
        Assert.False(w.Prefs.HasKey("Secret Reader"));
    }

    [Fact]
    public void The_unlock_sound_plays_over_the_running_clip()
    {
        var w = Scene();
        var source = w.World.CreateObject("Speaker").AddComponent<AudioSource>();
        var music = new AudioClip("Music", new float[48000]);
        source.Clip = music;
        source.Play();
        w.Achievements.audioSource = source;
        w.Achievements.achievementUnlockedSound = new AudioClip("Ding", new float[4800]);
        w.Achievements.UnlockAchievement("Secret Reader");
        // The unlock sound must be layered on the source. Assigning it as the source's clip would
        // replace the music, which the reference comparison catches.
        Assert.Same(music, source.Clip);
        Assert.True(source.IsPlaying);
    }
}
