/*
 * Tests the scene shown after the player dies: the killer's name and the advice, the model that
 * matches the killer, the panel that follows the head, and the button back to the menu. Build
 * fills a preference store first, then creates a world with one death scene whose manager is wired
 * to plain objects, and the manager reads the store on its first frame. Tests change the stored
 * strings, the frame length or the references, then step. Frame length matters, since the panel's
 * movement depends on it.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Tests.LevelFlow;

public class DeathSceneTests
{
    /// <summary>
    /// Handles to the scene's objects. They are filled while the world is being constructed, so W
    /// itself is still null when an arrange callback runs.
    /// </summary>
    sealed class Death
    {
        public GameTestWorld W = null!;
        public DeathSceneManager M = null!;
        public TextLabel Name = null!, Message = null!;
        public Button Button = null!;
        public SceneObject Head = null!, Revad = null!, Vozeza = null!, King = null!, Chaser = null!;
        public Canvas Panel = null!;
    }

    /// <summary>
    /// The prefs callback runs before the world exists, so its values are there when the manager
    /// starts. The arrange callback runs at the end of scene creation, after the manager is wired
    /// and before its first frame, and can therefore still remove references or move the head.
    /// </summary>
    static Death Build(Action<PreferenceStore>? prefs = null, float frameStep = 1f / 72f, bool withModels = true,
        bool withRevad = true, Action<Death>? arrange = null)
    {
        var d = new Death();
        var store = PreferenceStore.InMemory(new Logger());
        prefs?.Invoke(store);
        d.W = new GameTestWorld(5, [(5, "5 Death", (world, s) =>
        {
            world.CreateObject("Transitions").AddComponent<SceneTransitionManager>();
            d.Head = world.CreateObject("Head", new Vector3(0f, 1.6f, 0f));
            d.Panel = world.CreateObject("Panel", new Vector3(3f, 1.6f, 0f)).AddComponent<Canvas>();
            d.Name = world.CreateObject("Name", d.Panel.Transform).AddComponent<TextLabel>();
            d.Message = world.CreateObject("Message", d.Panel.Transform).AddComponent<TextLabel>();
            d.Button = world.CreateObject("Button", d.Panel.Transform).AddComponent<Button>();
            d.Revad = world.CreateObject("Revad");
            d.Vozeza = world.CreateObject("Vozeza");
            d.King = world.CreateObject("King");
            d.Chaser = world.CreateObject("Chaser");
            d.M = world.CreateObject("Death").AddComponent<DeathSceneManager>(m =>
            {
                m.animatronicNameText = d.Name;
                m.deathMessageText = d.Message;
                m.mainMenuButton = d.Button;
                m.playerCamera = d.Head;
                m.canvas = d.Panel;
                if (withModels)
                {
                    // Without this reference the Revad object still exists in the scene, but the
                    // manager does not know about it.
                    m.aegisModel = withRevad ? d.Revad : null;
                    m.vozezaModel = d.Vozeza;
                    m.animatronicUnderAtticModel = d.King;
                    m.chaserModel = d.Chaser;
                }
            });
            arrange?.Invoke(d);
        })], frameStep: frameStep, prefs: store);
        return d;
    }

    [Fact]
    public void Absent_keys_show_the_defaults_and_no_model()
    {
        var d = Build();
        d.W.Step();
        Assert.Equal("Unknown", d.Name.Text);
        Assert.Equal("You were killed.", d.Message.Text);
        // The four objects start active, so the manager has to hide them; doing nothing would
        // fail.
        Assert.False(d.Revad.ActiveSelf || d.Vozeza.ActiveSelf || d.King.ActiveSelf || d.Chaser.ActiveSelf);
    }

    /// <summary>
    /// The order of the rules decides, not the order of words in the text: "Vozeza beat Revad"
    /// shows Revad, and "Vozeza and The Watcher" shows Vozeza. Matching is case-sensitive, so the
    /// lower-case name shows nothing, and "Ruzu" alone is too short to match.
    /// </summary>
    [Theory]
    [InlineData("Ruzu za Zore (KING-TC48)", "King")]
    [InlineData("Revad (EAGLE-TC47)", "Revad")]
    [InlineData("Vozeza (WOLFY-TC45)", "Vozeza")]
    [InlineData("Vozeza beat Revad", "Revad")]
    [InlineData("The Watcher (CAM-TC49)", "Chaser")]
    [InlineData("Vozeza and The Watcher", "Vozeza")]
    [InlineData("revad (eagle-tc47)", null)]
    [InlineData("Ruzu", null)]
    public void The_first_matching_name_shows_its_model_only(string killer, string? shown)
    {
        const string advice = "Keep the curtains closed.";
        var d = Build(p => { p.SetString("LastKilledBy", killer); p.SetString("DeathMessage", advice); });
        d.W.Step();
        Assert.Equal(killer, d.Name.Text);
        Assert.Equal(advice, d.Message.Text);
        Assert.Equal(shown == "Revad", d.Revad.ActiveSelf);
        Assert.Equal(shown == "Vozeza", d.Vozeza.ActiveSelf);
        Assert.Equal(shown == "King", d.King.ActiveSelf);
        Assert.Equal(shown == "Chaser", d.Chaser.ActiveSelf);
    }

    [Fact]
    public void A_missing_model_falls_through_to_the_next_rule_and_missing_references_are_skipped()
    {
        // The text satisfies both rules. The Revad rule has no model to show, so it must not end
        // the search, and Vozeza appears.
        var d = Build(p => p.SetString("LastKilledBy", "Revad and Vozeza"), withRevad: false);
        d.W.Step();
        Assert.True(d.Vozeza.ActiveSelf);
        Assert.True(d.Revad.ActiveSelf); // not ours to hide

        // Removes the models, the head, the canvas and the name label together. A full second must
        // pass without a warning or an error, and the panel must stay where it was created.
        var bare = Build(p => p.SetString("LastKilledBy", "Revad"), withModels: false,
            arrange: x => { x.M.playerCamera = null; x.M.canvas = null; x.M.animatronicNameText = null; });
        bare.W.Seconds(1);
        Assert.Equal(0, bare.W.Log.Count(LogLevel.Error) + bare.W.Log.Count(LogLevel.Warning));
        Assert.Equal(new Vector3(3f, 1.6f, 0f), bare.Panel.Transform.Position);
    }

    [Fact]
    public void At_50_fps_with_follow_speed_2_the_panel_closes_4_percent_a_frame_and_faces_the_player()
    {
        var d = Build(frameStep: 0.02f);
        // Two metres in front of the head, which is at (0, 1.6, 0) and looks along +Z.
        var target = new Vector3(0f, 1.6f, 2f);
        d.W.Step(); // first frame: Start, then the first follow
        for (int i = 0; i < 10; i++)
        {
            float before = Vector3.Distance(d.Panel.Transform.Position, target);
            d.W.Step();
            float after = Vector3.Distance(d.Panel.Transform.Position, target);
            // Each frame covers speed × time = 2 × 0.02 = 0.04 of the remaining distance, which
            // leaves 0.96 of it. The ratio is the same in every frame, however far the panel still
            // has to go.
            Assert.Equal(0.96f, after / before, 4);
        }
        // Upright, its forward pointing away from the head.
        var p = d.Panel.Transform;
        // Height is dropped, so the panel turns about the vertical axis and does not tilt.
        var away = Vector3.Normalize(new Vector3(p.Position.X, 0f, p.Position.Z));
        Assert.Equal(1f, Vector3.Dot(p.Forward, away), 4);
        Assert.Equal(1f, p.Up.Y, 4);
    }

    [Fact]
    public void A_frame_longer_than_half_a_second_snaps_the_panel_onto_its_target()
    {
        var d = Build(frameStep: 0.6f);
        // Raises the cap on frame time above 0.6 s, so the long frame reaches the manager
        // unshortened. The step is then 2 × 0.6 = 1.2, which must be limited to 1: the panel lands
        // exactly on the target instead of passing it. Half a second is the turning point, as 2 ×
        // 0.5 = 1.
        d.W.World.Time.MaximumDeltaTime = 1f;
        d.W.Step();
        Assert.Equal(new Vector3(0f, 1.6f, 2f), d.Panel.Transform.Position);
    }

    [Fact]
    public void Looking_straight_down_keeps_only_the_right_and_up_offsets()
    {
        var d = Build(frameStep: 0.6f, arrange: x =>
        {
            // Forward now points straight down, so its horizontal part has no length and cannot be
            // normalised. The 2 m forward offset must drop out rather than give NaN. Right stays
            // +X and up becomes +Z, so the target is (0.5, 1.6, 0.2).
            x.Head.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f); // pitch down
            x.M.menuOffset = new Vector3(0.5f, 0.2f, 2f);
        });
        d.W.World.Time.MaximumDeltaTime = 1f;
        d.W.Step();
        var head = d.Head.Transform;
        Assert.Equal(-1f, head.Forward.Y, 4);
        var expected = head.Position + head.Right * 0.5f + head.Up * 0.2f;
        Assert.True(Vector3.Distance(expected, d.Panel.Transform.Position) < 1e-4f, d.Panel.Transform.Position.ToString());
    }

    [Fact]
    public void The_button_clears_the_death_flushes_and_loads_the_menu_once()
    {
        var d = Build(p =>
        {
            p.SetString("LastKilledBy", "Vozeza (WOLFY-TC45)");
            p.SetString("DeathMessage", "Hide.");
            // An unrelated key that must survive: the button removes the two death entries and
            // does not clear the store.
            p.SetInt("Secret Reader", 1);
        });
        d.W.Step();
        int flushes = d.W.Prefs.FlushCount;
        d.Button.Click();
        // A second click in the same frame must do nothing, or there would be a second flush and a
        // second load.
        d.Button.Click();
        Assert.False(d.Button.Interactable);
        Assert.False(d.W.Prefs.HasKey("LastKilledBy"));
        Assert.False(d.W.Prefs.HasKey("DeathMessage"));
        Assert.Equal(1, d.W.Prefs.GetInt("Secret Reader"));
        // Checked before another frame runs, so the deletion is already flushed when the scene
        // change begins.
        Assert.Equal(flushes + 1, d.W.Prefs.FlushCount);
        Assert.False(d.W.Prefs.IsDirty);
        // Gives the transition time to finish, then counts the loads of the menu scene as well as
        // checking that it is current.
        d.W.Seconds(1);
        Assert.Equal(1, d.W.SceneIndex);
        Assert.Equal(1, d.W.Loads(1));
    }
}
