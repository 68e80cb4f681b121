/*
 * Drives the main menu through its buttons and checks page switching, level unlocking, the jump
 * into a level and the progress reset. Build creates the pages and buttons, links them to a
 * GameStartMenu and, by default, a SelectionLevels, and steps one frame so that both have started.
 * GameStartMenu decides which page shows, while SelectionLevels turns the unlock keys in the
 * preference store into the state and click action of the level buttons. The two meet in the
 * reset, where the buttons must be refreshed after the store is cleared. Scene loads need some
 * frames, so tests let time pass before counting them.
 */
using NightShift.Host;

namespace NightShift.Game.Tests.LevelFlow;

public class MainMenuTests
{
    /// <summary>
    /// The fields are assigned in BuildMenu, so building the scene again on a reload points them at
    /// the new objects; G and S search the current world at each read.
    /// </summary>
    sealed class Menu
    {
        public GameTestWorld W = null!;
        public SceneObject Main = null!, Options = null!, About = null!, Levels = null!, Confirm = null!;
        public Button Start = null!, Option = null!, AboutButton = null!, Quit = null!, Reset = null!, Back1 = null!, Back2 = null!;
        public List<Button> LevelButtons = new();
        public GameStartMenu G => W.Find<GameStartMenu>()!;
        public SelectionLevels S => W.Find<SelectionLevels>()!;

        /// <summary>
        /// Lists the active pages in this fixed order, so an open confirmation over the main page
        /// reads Main,Confirm whichever of them was shown first.
        /// </summary>
        public string Visible => string.Join(",", new[] { Main, Options, About, Levels, Confirm }.Where(o => o.ActiveSelf).Select(o => o.Name));
    }

    static Button NewButton(GameWorld w, string name, SceneObject? under = null) =>
        w.CreateObject(name, under?.Transform).AddComponent<Button>();

    /// <summary>
    /// Button i belongs to level i + 2, so LevelButtons[2] is level 4. Passing a store lets a test
    /// set keys before the menu first reads them.
    /// </summary>
    static Menu Build(PreferenceStore? store = null, bool withSelection = true, int levelButtons = 3)
    {
        var m = new Menu();
        void BuildMenu(GameWorld w, Scene s)
        {
            w.CreateObject("Transitions").AddComponent<SceneTransitionManager>();
            m.Main = w.CreateObject("Main");
            m.Options = w.CreateObject("Options");
            m.About = w.CreateObject("About");
            m.Levels = w.CreateObject("Levels");
            m.Confirm = w.CreateObject("Confirm");
            m.Start = NewButton(w, "Start", m.Main);
            m.Option = NewButton(w, "Option", m.Main);
            m.AboutButton = NewButton(w, "AboutButton", m.Main);
            m.Quit = NewButton(w, "Quit", m.Main);
            m.Reset = NewButton(w, "Reset", m.Main);
            m.Back1 = NewButton(w, "Back", m.Options);
            m.Back2 = NewButton(w, "Back", m.About);
            m.LevelButtons = Enumerable.Range(0, levelButtons).Select(i => NewButton(w, "Level " + (i + 2), m.Levels)).ToList();
            // The selection sits outside the pages so it is found while the level page is hidden.
            if (withSelection) w.CreateObject("Selection").AddComponent<SelectionLevels>(x => x.levelButtons = m.LevelButtons);
            w.CreateObject("Menu").AddComponent<GameStartMenu>(g =>
            {
                g.mainMenu = m.Main; g.options = m.Options; g.about = m.About; g.levels = m.Levels; g.confirmationPanel = m.Confirm;
                g.startButton = m.Start; g.optionButton = m.Option; g.aboutButton = m.AboutButton; g.quitButton = m.Quit; g.resetButton = m.Reset;
                g.returnButtons = [m.Back1, m.Back2];
            });
        }
        m.W = new GameTestWorld(1, [(1, "1 Main Menu", BuildMenu)], prefs: store);
        m.W.Step();
        return m;
    }

    [Fact]
    public void The_pages_switch_one_at_a_time_and_the_confirmation_shows_over_the_current_page()
    {
        var m = Build();
        Assert.Equal("Main", m.Visible);
        m.Start.Click();
        Assert.Equal("Levels", m.Visible);
        // The level page has no return button in this scene, so a direct call switches back.
        m.G.EnableMainMenu();
        m.Option.Click();
        Assert.Equal("Options", m.Visible);
        m.Back1.Click();
        Assert.Equal("Main", m.Visible);
        m.AboutButton.Click();
        Assert.Equal("About", m.Visible);
        m.Back2.Click();
        Assert.Equal("Main", m.Visible);
        m.Reset.Click();
        Assert.Equal("Main,Confirm", m.Visible);
        m.G.CancelResetProgress();
        Assert.Equal("Main", m.Visible);
        m.G.HideAll();
        Assert.Equal("", m.Visible);
        Assert.False(m.W.World.QuitRequested);
        m.G.EnableMainMenu();
        m.Quit.Click();
        Assert.True(m.W.World.QuitRequested);
    }

    /// <summary>
    /// On an empty store the start itself writes the unlock keys of levels 2 and 3; level 4 stays
    /// locked, and its button gets no click action at all.
    /// </summary>
    [Fact]
    public void A_fresh_store_opens_the_first_two_levels_and_a_won_level_three_opens_the_fourth()
    {
        var m = Build();
        Assert.Equal(new[] { true, true, false }, m.LevelButtons.Select(b => b.Interactable));
        Assert.Equal(1, m.W.Prefs.GetInt("Level2Unlocked"));
        Assert.Equal(1, m.W.Prefs.GetInt("Level3Unlocked"));
        Assert.True(m.W.Prefs.IsDirty); // written without a flush
        Assert.Equal(0, m.LevelButtons[2].OnClick.ListenerCount);

        m.W.Prefs.SetInt("Level4Unlocked", 1); // what winning the level at build index 3 writes
        m.S.ReloadLevels();
        Assert.True(m.LevelButtons[2].Interactable);
        m.Start.Click();
        m.LevelButtons[2].Click();
        m.W.Seconds(0.5);
        Assert.Equal(4, m.W.SceneIndex);
    }

    [Fact]
    public void Refreshes_replace_the_click_action_and_locking_removes_it()
    {
        var store = PreferenceStore.InMemory(new Logger());
        store.SetInt("Level4Unlocked", 1);
        var m = Build(store);
        m.S.ReloadLevels();
        m.S.LoadLevels();
        // The start, ReloadLevels and LoadLevels have each set up the buttons by now. One listener
        // shows that a refresh replaces the action; added ones would ask for the level several
        // times per click.
        Assert.All(m.LevelButtons, b => Assert.Equal(1, b.OnClick.ListenerCount));
        m.W.Prefs.DeleteKey("Level4Unlocked");
        m.S.ReloadLevels();
        Assert.False(m.LevelButtons[2].Interactable);
        Assert.Equal(0, m.LevelButtons[2].OnClick.ListenerCount);
    }

    [Fact]
    public void A_level_button_pressed_twice_loads_its_level_once_and_clears_the_last_death()
    {
        var store = PreferenceStore.InMemory(new Logger());
        store.SetString("LastKilledBy", "Revad (EAGLE-TC47)");
        store.SetString("DeathMessage", "Close the curtains.");
        var m = Build(store);
        // Taken after Build, so only flushes caused by the clicks are counted.
        int flushes = m.W.Prefs.FlushCount;
        m.Start.Click();
        m.LevelButtons[1].Click();
        m.LevelButtons[1].Click();
        // A different button, to show that the first click locks the whole row and not just
        // itself: level 2 must not load.
        m.LevelButtons[0].Click();
        Assert.All(m.LevelButtons, b => Assert.False(b.Interactable));
        Assert.False(m.W.Prefs.HasKey("LastKilledBy"));
        Assert.False(m.W.Prefs.HasKey("DeathMessage"));
        Assert.Equal(flushes + 1, m.W.Prefs.FlushCount);
        m.W.Seconds(1);
        Assert.Equal(3, m.W.SceneIndex);
        Assert.Equal(1, m.W.Loads(3));
        Assert.Equal(0, m.W.Loads(2));
    }

    [Fact]
    public void Confirming_the_reset_clears_the_whole_store_and_reloads_the_menu()
    {
        string dir = Path.Combine(Path.GetTempPath(), "nightshift-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Uses a store on disk, since one in memory cannot show whether the reset reached the
            // directory; the Guid keeps test runs apart.
            var store = PreferenceStore.Open(dir, new Logger());
            foreach (var key in new[] { "Secret Reader", "Arise", "Level3Completed", "Level4Unlocked", "turn", "VHSCount" }) store.SetInt(key, 1);
            store.SetString("VHS_0", "Tape");
            // Puts the keys on disk first; otherwise finding an empty store there later would
            // prove nothing.
            store.Flush();
            var m = Build(store);
            Assert.True(m.LevelButtons[2].Interactable);

            m.Reset.Click();
            Assert.True(m.Confirm.ActiveSelf);
            m.G.ConfirmResetProgress();
            Assert.False(m.Confirm.ActiveSelf);
            Assert.True(m.W.Log.Contains("Progression réinitialisée"));
            // Sorted, so the comparison does not depend on the order of the store's keys. These
            // two are present because the refresh after the clearing writes them again, as it does
            // on a fresh store.
            Assert.Equal(new[] { "Level2Unlocked", "Level3Unlocked" }, m.W.Prefs.Keys.Order());
            Assert.False(m.LevelButtons[2].Interactable);
            // On disk the store is already empty; the two forced keys wait for the next flush.
            Assert.Equal(0, PreferenceStore.Open(dir, new Logger()).Count);

            m.W.Seconds(0.5);
            // The menu's first load counts too, so two means a single reload.
            Assert.Equal(2, m.W.Loads(1));
            Assert.Equal("Main", m.Visible);
            Assert.Equal(new[] { true, true, false }, m.LevelButtons.Select(b => b.Interactable));
        }
        finally
        {
            // Runs after a failed assertion as well, so no test directory is left behind.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_reset_without_a_level_selection_logs_the_error_and_still_clears_and_reloads()
    {
        var store = PreferenceStore.InMemory(new Logger());
        store.SetInt("Secret Reader", 1);
        var m = Build(store, withSelection: false);
        m.G.ResetProgress();
        Assert.True(m.W.Log.Contains("SelectionLevels component not found!"));
        // Without SelectionLevels the two forced unlock keys are not written again, so the count
        // is 0 and not 2.
        Assert.Equal(0, m.W.Prefs.Count);
        m.W.Seconds(0.5);
        Assert.Equal(2, m.W.Loads(1));
    }

    [Fact]
    public void StartGame_hides_everything_and_reloads_the_menu()
    {
        var m = Build();
        m.G.StartGame();
        // Read before any time passes: the pages are hidden at once, while the reload needs later
        // frames.
        Assert.Equal("", m.Visible);
        m.W.Seconds(0.5);
        Assert.Equal(2, m.W.Loads(1));
    }
}
