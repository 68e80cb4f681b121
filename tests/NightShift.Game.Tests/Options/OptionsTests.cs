/*
 * Follows the options from the page's controls through the preference store to what they change,
 * such as turning, volume, vignette and eye height. Build makes a level with a rig and pause menu,
 * gathers the option rows and opens the options page; Slide and Choose then bring a row's page
 * into view and set its control. Damaged values are written straight to the store, past the page.
 * Rows are gathered once per Build, so after a scene reload they still belong to the old scene.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Options;

/// <summary>The options as the player sets them on the options page, what each one changes, and what a damaged store gives.</summary>
public class OptionsTests
{
    /// <summary>A level with the player rig and the pause menu (whose options page is the same as the menu's).</summary>
    sealed class Room
    {
        public GameTestWorld W = null!;
        public PlayerRig Rig = null!;
        public IReadOnlyList<OptionRow> Rows = null!;
        public GameOptions Options => GameOptions.Of(W.World);
        public OptionRow Row(GameOption o) => Rows.Single(r => r.option == o);
    }

    /// <summary>
    /// Without a store the world uses its default preferences; with one, scene 3 is registered by
    /// hand so that the given store can be passed in. Either way the rig is captured while the
    /// scene is built.
    /// </summary>
    static Room Build(PreferenceStore? store = null)
    {
        var r = new Room();
        var basics = GameTestWorld.Basics() with { Player = new RigStart(Vector3.Zero, 0f), PauseMenu = true };
        r.W = store == null
            ? new GameTestWorld(level => r.Rig = level.Rig!, basics)
            : new GameTestWorld(3, [(3, "3 Attic", (w, s) => r.Rig = LevelBasics.Build(w, basics).Rig!)], prefs: store);
        // The menu is still closed here, so inactive objects have to be included or the rows would
        // not be found.
        r.Rows = r.W.World.FindAll<OptionRow>(includeInactive: true);
        r.W.Step();
        // The player opens the menu and its options page.
        var menu = r.W.World.FindFirst<PauseMenuManager>(includeInactive: true)!;
        // The menu is opened before its options page, and a frame is run, because Show looks only
        // for an active scroller.
        menu.ToggleMenu();
        menu.OpenOptions();
        r.W.Step();
        return r;
    }

    /// <summary>Scrolls to the row's page, as the player does, and moves its slider or picks its choice.</summary>
    static void Slide(OptionRow row, float value) { Show(row); row.slider!.Value = value; }
    static void Choose(OptionRow row, int index) { Show(row); row.dropdown!.Value = index; }

    /// <summary>
    /// Needs the options page to be open already: the scroller is searched for among active objects
    /// only. The frame after scrolling lets the page settle before the control is set.
    /// </summary>
    static void Show(OptionRow row)
    {
        row.World.FindFirst<OptionsScroller>()!.ShowRowOf(row.option!);
        row.World.Step(1f / 72f);
    }

    /// <summary>
    /// Pairs of a preference key and a bad value. An int is out of the option's range and a string
    /// is of the wrong type. The key must belong to an option in GameOptions.All, or the lookup in
    /// the test throws.
    /// </summary>
    public static TheoryData<string, object> Damaged => new()
    {
        { "Options.SnapTurnAngle", 500 },
        { "Options.SnapTurnAngle", "forty-five" },
        { "Options.MasterVolume", -3 },
        { "Options.ComfortVignette", 2 },
        { "Options.FieldOfView", "wide" },
        { "Options.Brightness", 250 },
        { "captions", 3 },
        { "turn", 7 },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_stored_value_out_of_range_or_of_the_wrong_type_reads_as_the_default_with_one_warning(string key, object stored)
    {
        var r = Build();
        var option = GameOptions.All.Single(o => o.Key == key);
        // Written to the store directly, because going through a slider or dropdown would not
        // produce such a value.
        if (stored is int i) r.W.Prefs.SetInt(key, i); else r.W.Prefs.SetString(key, (string)stored);
        // Reading five times shows that the warning is given once for a bad value and not at each
        // read.
        for (int n = 0; n < 5; n++) Assert.Equal(option.DefaultStored, r.Options.GetStored(option));
        Assert.Equal(1, r.W.Log.Count(LogLevel.Warning));
        Assert.Contains(key, r.W.Log.Entries.Single(e => e.Level == LogLevel.Warning).Message);
        // A good value is read as it is, and a later bad one warns again.
        r.W.Prefs.SetInt(key, option.DefaultStored);
        Assert.Equal(option.DefaultStored, r.Options.GetStored(option));
        r.W.Prefs.SetString(key, "bad");
        r.Options.GetStored(option);
        Assert.Equal(2, r.W.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Every_option_has_its_row_on_both_pages_inside_their_canvases()
    {
        foreach (var layout in new[] { OptionsPage.MenuRows, OptionsPage.PauseRows })
        {
            var w = new GameTestWorld(level =>
            {
                var canvas = level.Kit.Panel("Canvas", Vector3.Zero, -Vector3.UnitZ, layout == OptionsPage.MenuRows ? new Vector2(1400, 900) : new Vector2(900, 700), 800f, Color.Black);
                OptionsPage.Build(level, canvas, level.World.CreateObject("Page", canvas.Transform), layout);
            }, GameTestWorld.Basics());
            var rows = w.World.FindAll<OptionRow>(includeInactive: true);
            // Compares the two sequences in order, so a missing, doubled or misplaced row fails.
            Assert.Equal(GameOptions.All.Select(o => o.Key), rows.Select(r => r.option!.Key));
            var size = w.World.FindFirst<Canvas>()!.Size;
            foreach (var e in w.World.FindAll<UiElement>(includeInactive: true))
            {
                // Rectangles are measured from the canvas centre, so the limits are half its size:
                // a canvas 1400 wide allows X from -700 to 700.
                var (mn, mx) = e.Rect;
                Assert.True(mn.X >= -size.X / 2 && mx.X <= size.X / 2 && mn.Y >= -size.Y / 2 && mx.Y <= size.Y / 2, $"{e.SceneObject.Name} leaves the canvas");
            }
            // The pages show every row once.
            var scroller = w.World.FindFirst<OptionsScroller>(includeInactive: true)!;
            var seen = new HashSet<OptionRow>();
            for (int page = 0; page < scroller.PageCount; page++)
            {
                scroller.ShowPage(page);
                // ShowPage sets the rows' own active flags at once, so no frame is needed before
                // reading them.
                var shown = rows.Where(x => x.SceneObject.ActiveSelf).ToList();
                // Add returns false for a row already seen, so one shown on two pages fails here.
                // A row shown on none is caught by the count after the loop.
                foreach (var row in shown) Assert.True(seen.Add(row));
                // No row's label, control or value runs into another row's.
                var rects = shown.SelectMany(x => x.SceneObject.GetComponentsInChildren<UiElement>().Select(e => (Row: x, e.Rect))).ToList();
                // Elements of the same row may overlap, such as a control and its parts. The
                // comparisons are strict, so rows whose edges just touch pass.
                foreach (var a in rects)
                    foreach (var b in rects)
                        if (a.Row != b.Row)
                            Assert.False(a.Rect.Min.X < b.Rect.Max.X && b.Rect.Min.X < a.Rect.Max.X && a.Rect.Min.Y < b.Rect.Max.Y && b.Rect.Min.Y < a.Rect.Max.Y,
                                $"{a.Row.option!.Label} runs into {b.Row.option!.Label}");
            }
            Assert.Equal(rows.Count, seen.Count);
        }
    }

    [Fact]
    public void The_snap_angle_and_smooth_speed_change_how_far_the_sticks_turn_the_player()
    {
        var r = Build();
        var input = new ScriptedInput(r.W.World).Attach(r.W.Runner);
        Slide(r.Row(GameOptions.SnapTurnAngle), 30f);
        // The slider's float is stored as a whole number of degrees.
        Assert.Equal(30, r.W.Prefs.GetInt(GameOptions.SnapTurnAngle.Key));
        float yaw() => MathUtil.ToEuler(r.Rig.Root.Transform.Rotation).Y;
        input.SetStick(XRNode.RightHand, new Vector2(1, 0));
        r.W.Seconds(0.5);
        Assert.Equal(30f, yaw(), 1);

        // The stick is let go first because Choose and Slide run frames of their own, and a held
        // stick would turn the player during them.
        input.SetStick(XRNode.RightHand, Vector2.Zero);
        Choose(r.Row(GameOptions.Turn), 1);
        Slide(r.Row(GameOptions.SmoothTurnSpeed), 120f);
        r.W.Step();
        input.SetStick(XRNode.RightHand, new Vector2(1, 0));
        r.W.Seconds(0.5);
        // A frame turns 120 / 72 = 1.67°, so 36 frames end at 90° and 37 at 91.7°.
        Assert.InRange(yaw(), 89f, 92f); // 30° of the snap, then half a second (36 or 37 frames) at 120°/s
    }

    [Fact]
    public void The_master_volume_is_set_by_its_slider_and_applied_again_when_the_next_scene_is_built()
    {
        var r = Build();
        Slide(r.Row(GameOptions.MasterVolume), 0.4f);
        Assert.Equal(0.4f, r.W.World.GetSystem<AudioSystem>().MasterVolume, 3);
        // Volume is stored as a whole percentage: 0.4 becomes 40.
        Assert.Equal(40, r.W.Prefs.GetInt(GameOptions.MasterVolume.Key));
        // Overwrites the volume without touching the option, so that 0.4 after the reload can only
        // have come from the stored value.
        r.W.World.GetSystem<AudioSystem>().MasterVolume = 1f;
        r.W.World.Scenes.LoadSceneNow(3);
        Assert.Equal(0.4f, r.W.World.GetSystem<AudioSystem>().MasterVolume, 3);
    }

    [Fact]
    public void The_comfort_vignette_darkens_the_edges_while_the_stick_moves_the_player_not_while_the_head_turns_and_not_when_off()
    {
        var r = Build();
        var input = new ScriptedInput(r.W.World).Attach(r.W.Runner);
        var vignette = r.Rig.Head.GetComponent<ComfortVignette>()!;
        var overlays = r.W.World.GetSystem<RenderWorld>().Overlays;
        Assert.True(r.Options.IsOn(GameOptions.ComfortVignette)); // on by default
        input.TurnHead(90f, 0f, 0.5);
        // Runs a little past the half second of head turning. Alpha must be exactly zero, as
        // turning the head alone is not movement by the stick.
        r.W.Seconds(0.6);
        Assert.Equal(0f, vignette.Overlay!.Color.A);
        input.SetStick(XRNode.LeftHand, new Vector2(0, 1));
        r.W.Seconds(0.5);
        Assert.True(vignette.Overlay.Color.A > 0.8f);
        Assert.Contains(vignette.Overlay, overlays);
        input.SetStick(XRNode.LeftHand, Vector2.Zero);
        // Leaves the vignette time to fade out fully after the stick is released.
        r.W.Seconds(1);
        Assert.Equal(0f, vignette.Overlay.Color.A);

        Choose(r.Row(GameOptions.ComfortVignette), 0);
        input.SetStick(XRNode.LeftHand, new Vector2(0, 1));
        r.W.Seconds(0.5);
        // Switched off, the overlay is missing from the render list even while the player walks,
        // rather than drawn with zero alpha.
        Assert.DoesNotContain(vignette.Overlay, overlays);
    }

    [Fact]
    public void Seated_mode_raises_the_floor_so_a_seated_players_eyes_are_at_standing_height()
    {
        var r = Build();
        var input = new ScriptedInput(r.W.World).Attach(r.W.Runner);
        input.SetHead(new Vector3(0f, 1.15f, 0f));
        r.W.Step(2);
        Assert.Equal(1.15f, r.Rig.Head.Transform.Position.Y, 3);
        Choose(r.Row(GameOptions.SeatedMode), 1);
        r.W.Step(2);
        // Seated mode lifts the view by 0.45 m, from 1.15 to 1.6; the tracked head pose itself is
        // unchanged. Switching it off below must give back the 1.15 m.
        Assert.Equal(1.6f, r.Rig.Head.Transform.Position.Y, 3);
        Choose(r.Row(GameOptions.SeatedMode), 0);
        r.W.Step(2);
        Assert.Equal(1.15f, r.Rig.Head.Transform.Position.Y, 3);
    }

    [Fact]
    public void Every_setting_survives_a_restart()
    {
        // A real directory is used, so the values have to pass through files. It is removed in the
        // finally block even when a check fails.
        string dir = Directory.CreateTempSubdirectory("ns-options-").FullName;
        try
        {
            var first = Build(PreferenceStore.Open(dir, new Logger()));
            Slide(first.Row(GameOptions.SnapTurnAngle), 60f);
            Slide(first.Row(GameOptions.SmoothTurnSpeed), 150f);
            Slide(first.Row(GameOptions.MasterVolume), 0.25f);
            Slide(first.Row(GameOptions.MouseSensitivity), 0.3f);
            Slide(first.Row(GameOptions.FieldOfView), 95f);
            // One minus the current choice flips it, which works only for options whose choices
            // are 0 and 1. The vignette goes from on to off, and Turn to 1, continuous turning.
            foreach (var o in new[] { GameOptions.ComfortVignette, GameOptions.SeatedMode, GameOptions.InvertY, GameOptions.Fullscreen, GameOptions.Turn })
                Choose(first.Row(o), 1 - first.Options.Get(o));
            first.W.World.Dispose(); // an orderly quit flushes the store

            // A second store and world are opened on the same directory, so what they know comes
            // from disk.
            var again = Build(PreferenceStore.Open(dir, new Logger()));
            // The snap angle is applied although continuous turning is chosen, so both turn
            // providers carry their stored values whichever is active.
            Assert.Equal(60f, again.Rig.SnapTurn.TurnAmount);
            Assert.Equal(150f, again.Rig.ContinuousTurn.TurnSpeed);
            Assert.Equal(0.25f, again.W.World.GetSystem<AudioSystem>().MasterVolume, 3);
            Assert.Equal(0.3f, again.Options.Get(GameOptions.MouseSensitivity), 3);
            Assert.Equal(95f, again.Options.Get(GameOptions.FieldOfView));
            Assert.False(again.Options.IsOn(GameOptions.ComfortVignette));
            Assert.False(again.Rig.Head.GetComponent<ComfortVignette>()!.Enabled);
            Assert.True(again.Options.IsOn(GameOptions.SeatedMode));
            Assert.True(again.Options.IsOn(GameOptions.InvertY));
            Assert.True(again.Options.IsOn(GameOptions.Fullscreen));
            Assert.True(again.Rig.Actions.RightTurn.Enabled); // continuous turning
            Assert.False(again.Rig.Actions.RightSnapTurn.Enabled);
            // The rows show what is stored.
            Assert.Equal(60f, again.Row(GameOptions.SnapTurnAngle).slider!.Value);
            Assert.Equal("60°", again.Row(GameOptions.SnapTurnAngle).valueText!.Text);
            // No warning means that the stored values were read back with the right type and in
            // range, not replaced by defaults.
            Assert.Equal(0, again.W.Log.Count(LogLevel.Warning));
        }
        finally { Directory.Delete(dir, true); }
    }
}
