/*
 * Tests the achievement wall of the main menu: what a locked, unlocked and selected slot looks
 * like, and what a click does to the details canvas. Build puts the wall in a world, writes the
 * unlocked names to the preference store and reloads the scene, since the manager takes its state
 * from the store when the scene starts. The tests then go through Wall, which turns a slot number
 * into its button, card colour and title. The reset test builds the whole menu scene instead, and
 * the icon test needs no world at all.
 */
using System.Numerics;
using NightShift.Game.Art;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Collecting;

public class GalleryTests
{
    /// <summary>
    /// White is an unlocked slot, grey a locked one and yellow the selected one. The colours are
    /// compared exactly, so yellow is spelled out as 235/255 and 4/255.
    /// </summary>
    static readonly Color White = new(1, 1, 1, 1), Grey = new(0.5f, 0.5f, 0.5f, 1), Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>
    /// Looks everything up again at each access instead of keeping references, so it still reads
    /// the current manager after a scene has been reloaded.
    /// </summary>
    sealed class Wall(GameTestWorld w)
    {
        public GameTestWorld W { get; } = w;
        public AchievementManager M => W.Find<AchievementManager>()!;
        public Button SlotButton(int k) => M.achievementSlots[k].GetComponentInChildren<Button>()!;
        public Color Card(int k) => SlotButton(k).GetComponent<Image>()!.Color;
        public string Title(int k) => M.achievementSlots[k].Transform.Find("Title")!.SceneObject.GetComponent<TextLabel>()!.Text;
        public bool DetailsShown => M.achievementDetailsCanvas!.ActiveSelf;
    }

    /// <summary>
    /// Makes a wall with the named achievements unlocked; with no names it is a fresh store.
    /// </summary>
    static Wall Build(params string[] unlocked)
    {
        var w = new GameTestWorld(level => GalleryPart.Build(level, new GallerySpot(new Vector3(0, 1.6f, 2f), -Vector3.UnitZ)), new BasicsSpec(), "1 Main Menu", 1);
        // The constructor has already built the scene from an empty store, so these keys show on
        // the wall only after the reload below.
        foreach (var name in unlocked) w.Prefs.SetInt(name, 1);
        w.Reload();
        return new Wall(w);
    }

    [Fact]
    public void A_fresh_store_shows_all_thirteen_achievements_greyed_with_their_names_and_none_can_be_opened()
    {
        var g = Build();
        var names = AchievementList.InitializeAchievements().Select(a => a.Name).ToArray();
        Assert.Equal(13, g.M.achievementSlots.Count);
        for (int k = 0; k < 13; k++)
        {
            Assert.Equal(names[k], g.Title(k));
            Assert.Equal(Grey, g.Card(k));
            Assert.False(g.SlotButton(k).Interactable);
        }
        Assert.False(g.DetailsShown);
        // A click on a locked slot must have no effect, not just look disabled.
        g.SlotButton(4).Click();
        Assert.False(g.DetailsShown);
    }

    [Fact]
    public void After_the_progress_reset_the_wall_shows_every_achievement_locked()
    {
        // ResetProgress belongs to GameStartMenu, so this test builds the full menu and not just
        // the gallery.
        var w = new GameTestWorld(1, [(1, "1 Main Menu", (world, scene) =>
        {
            GameAssets.Register(world.Assets);
            MenuScene.Build(world, scene);
        })]);
        foreach (var a in AchievementList.InitializeAchievements()) w.Prefs.SetInt(a.Name, 1);
        w.Reload();
        // Proves that the unlocks were loaded; otherwise the locked state checked after the reset
        // would mean nothing.
        Assert.All(w.Find<AchievementManager>()!.achievements, a => Assert.True(a.IsUnlocked));

        w.Find<GameStartMenu>()!.ResetProgress();
        w.Seconds(0.5);
        var wall = new Wall(w);
        Assert.True(w.Log.Contains("Progression réinitialisée"));
        Assert.All(wall.M.achievements, a => Assert.False(a.IsUnlocked));
        Assert.All(Enumerable.Range(0, 13), k => Assert.Equal(Grey, wall.Card(k)));
    }

    [Fact]
    public void Clicking_an_unlocked_achievement_shows_it_in_detail_and_highlights_only_its_slot()
    {
        // These three names are slots 1, 3 and 5; slot 0 stays locked for comparison.
        var g = Build("Attic Entrance", "Radiation Detector", "Easter Master");
        Assert.Equal(White, g.Card(1));
        Assert.Equal(Grey, g.Card(0));
        Assert.True(g.SlotButton(3).Interactable);

        g.SlotButton(3).Click();
        Assert.True(g.DetailsShown);
        Assert.Equal(Yellow, g.Card(3));
        Assert.Equal("Radiation Detector", g.M.achievementNameText!.Text);
        Assert.Equal("Detect radiations and flash the Ruzu za Zore", g.M.achievementDescriptionText!.Text);
        var icon = g.M.achievementSlots[3].Transform.Find("Icon")!.SceneObject.GetComponent<RawImage>()!.Texture;
        Assert.NotNull(icon);
        // The details picture must be the very texture object of the slot's icon.
        Assert.Same(icon, g.M.achievementImage!.Texture);
        Assert.True(g.W.Log.Contains("Icon image found."));
        Assert.True(g.W.Log.Contains("Icon image texture found."));

        // Another slot: the first goes back to white. The selected one again: still yellow, still open.
        g.SlotButton(5).Click();
        Assert.Equal(White, g.Card(3));
        Assert.Equal(Yellow, g.Card(5));
        g.SlotButton(5).Click();
        Assert.Equal(Yellow, g.Card(5));
        Assert.True(g.DetailsShown);

        g.M.closeButton!.Click();
        Assert.False(g.DetailsShown);
        Assert.Equal(White, g.Card(5));
        // Closing clears the selection, and -1 stands for no slot.
        Assert.Equal(-1, g.M.currentSelectedIndex);
    }

    [Fact]
    public void A_slot_without_an_icon_logs_and_keeps_the_details_picture()
    {
        var g = Build("Attic Entrance");
        // Destroyed at once, not at the end of the frame, so the click on the next line already
        // finds no icon.
        g.W.World.DestroyImmediate(g.M.achievementSlots[1].Transform.Find("Icon")!.SceneObject);
        g.M.OnAchievementClick(1);
        Assert.True(g.W.Log.Contains("Icon transform not found."));
        Assert.Null(g.M.achievementImage!.Texture);
        Assert.True(g.DetailsShown);
    }

    [Fact]
    public void The_wall_paints_a_distinct_icon_for_every_achievement()
    {
        var icons = AchievementList.InitializeAchievements().Select(a => AchievementIcons.Icon(a.Name)).ToList();
        // Samples the pixels at 0, 97, 194 and so on and joins their colours into one string per
        // icon. Icons that differ just between the samples would count as equal and fail the test.
        var signatures = icons.Select(t => string.Join(",", t.Pixels.Where((_, i) => i % 97 == 0).Select(c => c.ToHtml()))).ToList();
        Assert.Equal(icons.Count, signatures.Distinct().Count());
    }
}
