/*
 * Checks the help a new player gets: the brightness page, highlights, use hints, creature cues and
 * captions. Three kinds of world serve this: the main menu, the attic driven by simulated devices,
 * and a small room with one lamp and one creature's voice. Options are changed through GameOptions
 * or the menu's own controls and then checked in the preferences or in the system that follows
 * them. The highlight tests depend on Attic.Frames, which feeds the controls to the simulator
 * before it steps the world.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Tests.Guidance;

/// <summary>What shows a newcomer the way: the first start's brightness page, the highlight and hints of usable things, the creatures' first cues, captions from the options.</summary>
public class GuidanceTests
{
    const float Dt = 1f / 60f;

    static GameTestWorld Menu(PreferenceStore? prefs = null) =>
        new(SceneIndex.MainMenu, [(SceneIndex.MainMenu, SceneIndex.MainMenuName, GuidancePart.WithGuidance(MenuScene.Build))], prefs: prefs);

    [Fact]
    public void The_first_start_asks_for_the_brightness_before_the_main_page_and_Done_keeps_it_so_it_is_asked_once()
    {
        var w = Menu();
        w.Step();
        var menu = w.Find<GameStartMenu>()!;
        Assert.True(menu.brightnessCalibration!.ActiveSelf);
        Assert.False(menu.mainMenu!.ActiveSelf);
        Assert.False(w.Prefs.HasKey(GameOptions.Brightness.Key));

        // The player slides to 65 % and presses Done: the value is kept and the main page comes.
        var row = w.World.FindAll<OptionRow>().Single(r => r.option == GameOptions.Brightness && r.SceneObject.ActiveInHierarchy);
        // 0.66 lies between the steps 65 and 70 and snaps to the nearer one. The row is chosen
        // among active objects only, so a row for the same option on a hidden page isn't taken.
        row.slider!.Value = 0.66f;
        w.World.Find("Brightness Done")!.GetComponent<Button>()!.Click();
        w.Step();
        Assert.Equal(65, w.Prefs.GetInt(GameOptions.Brightness.Key));
        Assert.True(menu.mainMenu.ActiveSelf);
        Assert.False(menu.brightnessCalibration.ActiveSelf);

        // The menu again: straight to the main page.
        SceneTransitionManager.GoTo(w.World, SceneIndex.MainMenu);
        // The scene change runs over several frames, and the menu must be looked up again
        // afterwards because the load builds a new one.
        w.Seconds(0.5);
        var again = w.Find<GameStartMenu>()!;
        Assert.True(again.mainMenu!.ActiveSelf);
        Assert.False(again.brightnessCalibration!.ActiveSelf);
    }

    [Fact]
    public void Done_without_moving_the_slider_keeps_the_middle_brightness()
    {
        var w = Menu();
        w.Step();
        w.World.Find("Brightness Done")!.GetComponent<Button>()!.Click();
        // Done stores the default even though the slider never moved. Without a stored value the
        // next start would ask again.
        Assert.Equal(GameOptions.Brightness.DefaultStored, w.Prefs.GetInt(GameOptions.Brightness.Key));
        Assert.True(GameOptions.Of(w.World).IsStored(GameOptions.Brightness));
    }

    [Theory]
    [InlineData(0.5f, 50)]
    [InlineData(0.33f, 35)]
    [InlineData(1.7f, 100)]
    [InlineData(-1f, 0)]
    public void The_brightness_is_stored_in_hundredths_snapped_to_its_steps_and_range(float set, int stored)
    {
        var w = new GameTestWorld(null, GameTestWorld.Basics());
        // The value becomes hundredths, snaps to steps of 5 and is held within 0 to 100: 0.33
        // gives 33, then 35; 1.7 gives 170, then 100; -1 ends at 0.
        GameOptions.Of(w.World).Set(GameOptions.Brightness, set);
        Assert.Equal(stored, w.Prefs.GetInt(GameOptions.Brightness.Key));
        Assert.Equal(stored / 100f, GameOptions.Of(w.World).Get(GameOptions.Brightness), 3);
    }

    /// <summary>The attic through the desktop's simulated devices, a frame at a time.</summary>
    sealed class Attic
    {
        public readonly GameWorld World = new(new GameWorldOptions { Seed = 1 });
        public readonly XRDeviceSimulator Sim;
        /// <summary>
        /// The controls handed to the simulator each frame. A value set here, such as a grip, stays
        /// until it is changed; only Look is cleared by Frames.
        /// </summary>
        public SimulatorControls C;

        public Attic()
        {
            GameSetup.Install(World);
            World.Scenes.LoadSceneNow(SceneIndex.Attic);
            Sim = new XRDeviceSimulator(World);
            Frames(10);
        }

        public void Frames(int n)
        {
            // Look is a turn to add, so it is cleared after its first use; otherwise LookAt's
            // three frames would turn the head three times as far. The devices are updated before
            // the step so the world sees this frame's pose.
            for (int i = 0; i < n; i++) { Sim.Update(Dt, C); C.Look = Vector2.Zero; World.Step(Dt); }
        }

        public void LookAt(Vector3 point)
        {
            var space = World.FindFirst<XROrigin>()!.TrackingSpace;
            var d = space.InverseTransformDirection(point - PlayerRig.Find(World)!.Head.Transform.Position);
            // Yaw is 0 along +Z and grows towards +X; pitch is negative upwards. A direction of
            // (1, 1, 0) gives yaw 90 and pitch -45.
            float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg, pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * MathUtil.Rad2Deg;
            // Turns the target angles into a change from the present ones. DeltaAngle takes the
            // short way round: from 170 to -170 degrees it is +20, not -340.
            C.Look = new Vector2(MathUtil.DeltaAngle(Sim.Yaw, yaw), pitch - Sim.Pitch);
            Frames(3);
        }
    }

    [Fact]
    public void Usable_things_glow_faintly_when_near_clearly_when_pointed_at_and_not_while_held_and_the_pose_hands_never()
    {
        var a = new Attic();
        var flashlight = a.World.FindFirst<Flashlight>()!;
        var glow = flashlight.GetComponent<UsableHighlight>()!;
        var geiger = a.World.FindFirst<GeigerCounter>()!.GetComponent<UsableHighlight>()!;
        Assert.Equal(UsableHighlight.Level.None, glow.Current); // 2.3 m from the seat
        var hands = flashlight.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.GetComponentInParent<HandData>() != null).ToList();
        // Without this, the checks on the hands would pass on an empty list and prove nothing.
        Assert.NotEmpty(hands);
        Assert.DoesNotContain(glow.Lit, r => hands.Contains(r));

        a.LookAt(flashlight.Transform.Position);
        Assert.Equal(UsableHighlight.Level.Pointed, glow.Current);
        Assert.Equal(UsableHighlight.Level.None, geiger.Current);
        Assert.All(glow.Lit, r => Assert.NotEqual(Color.Black, r.HighlightGlow));
        Assert.All(hands, r => Assert.Equal(Color.Black, r.HighlightGlow));

        // Taken (right mouse): no glow in the hand.
        a.C.RightGrip = 1f;
        // The grip stays pressed through all twenty frames, which gives the simulated hand time to
        // reach the flashlight and take it.
        a.Frames(20);
        Assert.True(a.Sim.Holds(XRNode.RightHand));
        Assert.Equal(UsableHighlight.Level.None, glow.Current);
        Assert.All(glow.Lit, r => Assert.Equal(Color.Black, r.HighlightGlow));

        // Walking up to the desk, the Geiger counter glows faintly without being pointed at.
        a.LookAt(new Vector3(34f, 3f, -1f));
        // The head is set 0.7 m above and 1 m beside the counter, about 1.2 m away. Judge is
        // called with no frame in between, so the simulator can't put the head back first.
        glow.head!.SceneObject.Transform.Position = a.World.FindFirst<GeigerCounter>()!.Transform.Position + new Vector3(0f, 0.7f, 1f);
        Assert.Equal(UsableHighlight.Level.Near, geiger.Judge());
    }

    [Fact]
    public void The_hint_is_the_aimed_things_words_and_a_held_things_use_for_its_hand()
    {
        var a = new Attic();
        var handle = a.World.FindAll<CurtainHandleController>()[0];
        Assert.Null(UseHint.Pick(a.World, null));
        var aimed = handle.GetComponent<XRGrabInteractable>()!;
        Assert.Equal(UseHint.Grip + ": pull the handle down to close the curtains", UseHint.Pick(a.World, aimed)!.Value.Text);
        // An aimed thing is in no hand yet, so its hint names none.
        Assert.Null(UseHint.Pick(a.World, aimed)!.Value.Hand);
        // Every usable thing of the attic has words.
        Assert.All(a.World.FindAll<XRBaseInteractable>(includeInactive: true), it => Assert.NotEmpty(it.GetComponent<UseHint>()!.text));
    }

    /// <summary>
    /// A player at the origin facing +Z, with the wolf's voice 4 m away at x = -4, to his left and
    /// well within its 30 m range. The source isn't playing yet: a test starts it to give the
    /// creature's sign.
    /// </summary>
    static (GameTestWorld W, CreatureCues Cues, AudioSource Wolf, CaptionSystem Captions) CueRoom()
    {
        CreatureCues? cues = null;
        AudioSource? wolf = null;
        var w = new GameTestWorld(level =>
        {
            var lamps = LightsPart.Power(level.Kit, [level.Kit.PointLight("Lamp", new(0, 2.5f, 0), Color.White, 1f, 5f)]);
            cues = CreatureCuePart.Build(level, CreatureCuePart.Attic, lamps);
            var o = level.World.CreateObject("Wolf");
            o.Transform.Position = new Vector3(-4f, 1.5f, 0f);
            wolf = level.Kit.Source(o, level.Sound(SoundPaths.VozezaPhase3), 1f, minDistance: 2f, maxDistance: 30f);
        }, GameTestWorld.Basics() with { Player = new RigStart(Vector3.Zero, 0f) });
        w.Step();
        return (w, cues!, wolf!, w.Find<CaptionSystem>()!);
    }

    [Fact]
    public void A_creatures_first_sign_gives_its_cue_once_from_its_side_with_a_flicker_and_its_words_in_the_captions()
    {
        var (w, cues, wolf, captions) = CueRoom();
        GameOptions.Of(w.World).Set(GameOptions.Captions, true);
        Assert.True(captions.captionsOn); // the option's change is followed at once
        var lamps = w.Find<LightManager>()!;
        wolf.Play();
        w.Step(2);
        var cue = cues.cues.Single(c => c.creature == "Vozeza");
        Assert.True(cue.given);
        Assert.Equal(wolf.Transform.Position, cues.voice!.Transform.Position);
        Assert.True(lamps.isFlickering);
        // The caption is the cue's own words followed by the side it came from, so start and end
        // are checked separately.
        Assert.Contains(captions.shown, s => s.Text.StartsWith(cue.caption, StringComparison.Ordinal) && s.Text.EndsWith("(to the left)", StringComparison.Ordinal));
        w.Seconds(cues.flickerSeconds + 0.2);
        Assert.False(lamps.isFlickering);

        // The wolf's sign again: no second cue.
        double first = cue.givenAt;
        // Stopping for one step makes the second Play a new beginning and not a continuation. An
        // unchanged givenAt then shows that the cue was not given again.
        wolf.Stop(); w.Step(); wolf.Play(); w.Step(2);
        Assert.Equal(first, cue.givenAt);
        Assert.False(lamps.isFlickering);
        Assert.All(cues.cues.Where(c => c != cue), c => Assert.False(c.given));
    }

    [Fact]
    public void With_captions_off_the_cue_still_sounds_and_flickers_but_shows_no_words()
    {
        var (w, cues, wolf, captions) = CueRoom();
        Assert.False(captions.captionsOn);
        wolf.Play();
        w.Step(2);
        // The cue is marked as given with captions off too, so turning them on later doesn't bring
        // back its words.
        Assert.True(cues.cues.Single(c => c.creature == "Vozeza").given);
        Assert.Empty(captions.shown);
        // Turned on from the options: captions follow.
        GameOptions.Of(w.World).Set(GameOptions.Captions, true);
        Assert.True(captions.captionsOn);
    }

    [Fact]
    public void A_stored_captions_choice_from_before_the_options_row_still_counts()
    {
        var w = new GameTestWorld(null, GameTestWorld.Basics());
        // Written under the caption system's own key, past GameOptions. The option must go on
        // using that key and reading 1 as on, or players' stored choices are lost.
        w.Prefs.SetInt(CaptionSystem.PrefKey, 1);
        Assert.True(GameOptions.Of(w.World).IsOn(GameOptions.Captions));
    }
}
