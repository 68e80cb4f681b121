/*
 * Checks how sounds are played by name through a shared registry, and how a spatial sound becomes
 * a caption. The registry tests go from a bare manager, through a level holding two managers, to
 * the whole main menu with its buttons. The caption tests place a sound source around a player at
 * the origin and read the caption lines as frames run. AudioManager.instance is static state, so a
 * test that creates a manager first checks that the instance is its own.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Tests.Sounds;

public class SoundRegistryTests
{
    static AudioManager Manager(GameWorld w, string name, params Sound[] sounds) =>
        w.CreateObject(name).AddComponent<AudioManager>(m => m.sounds = sounds);

    [Fact]
    public void Named_sounds_play_and_stop_the_first_of_their_name_an_unknown_one_warns_once_per_call_and_plays_nothing()
    {
        var game = new GameTestWorld(null, GameTestWorld.Basics());
        var w = game.World;
        var clip = new AudioClip("Beep", new float[48000]);
        var first = new Sound { name = "Beep", clip = clip };
        var second = new Sound { name = "Beep", clip = clip };
        var manager = Manager(w, "Registry", first, second, new Sound { name = "Hum", clip = clip, playOnAwake = true, volume = 0.3f, pitch = 1.5f, loop = true });
        // The frame lets playOnAwake take effect; Hum is given odd settings so that the next
        // checks show they were copied onto its source.
        game.Step();
        Assert.Same(manager, AudioManager.instance);
        var hum = manager.sounds[2].source!;
        Assert.True(hum.IsPlaying);
        Assert.Equal((0.3f, 1.5f, true), (hum.Volume, hum.Pitch, hum.Loop));

        manager.Play("Beep");
        Assert.True(first.source!.IsPlaying);
        Assert.False(second.source!.IsPlaying);
        manager.Stop("Beep");
        Assert.False(first.source.IsPlaying);

        manager.Play("Boop");
        Assert.Equal(["Sound: Boop not found"], game.Log.Lines(LogLevel.Warning));
        manager.Stop("Boop"); // silent
        Assert.Single(game.Log.Lines(LogLevel.Warning));
        // Hum has looped since the first frame, so it is left out; anything else playing here
        // would have been started by the unknown name.
        Assert.DoesNotContain(manager.sounds, s => s.source!.IsPlaying && s.name != "Hum");
    }

    [Fact]
    public void The_manager_created_last_is_the_one_every_component_plays_through()
    {
        var game = new GameTestWorld(null, GameTestWorld.Basics());
        var clip = new AudioClip("Beep", new float[48000]);
        // The level basics have already built a manager of their own, so creating another in the
        // same world gives two to choose between.
        var older = game.Level.Sounds!;
        var newer = Manager(game.World, "Next Registry", new Sound { name = UiSoundsPart.Click, clip = clip });
        Assert.Same(newer, AudioManager.instance);
        game.World.CreateObject("Event").AddComponent<PlayAudioFromAudioManager>(p => p.target = UiSoundsPart.Click).Play();
        Assert.True(newer.sounds[0].source!.IsPlaying);
        Assert.False(older.sounds[0].source!.IsPlaying);
    }

    [Fact]
    public void Every_button_slider_and_dropdown_of_the_menu_plays_its_pointer_sounds_and_empty_names_play_nothing()
    {
        var world = GameSetup.CreateWorld(new GameWorldOptions { Seed = 1 }, SceneIndex.MainMenu);
        GameOptions.Of(world).Keep(GameOptions.Brightness); // a returning player: the first start's brightness page is behind them
        var runner = new HeadlessRunner(world);
        // The preference above has to be kept before these frames run, otherwise the menu would
        // start on its brightness page.
        runner.RunFrames(2);
        var elements = world.FindAll<UiElement>(includeInactive: true).Where(e => e is Button or Slider or Dropdown).ToList();
        Assert.NotEmpty(elements);
        // The search includes inactive objects, so the controls on menu pages not yet open must
        // carry a UIAudio as well.
        Assert.All(elements, e => Assert.NotNull(e.GetComponent<UIAudio>()));

        var registry = AudioManager.instance!;
        var start = world.FindFirst<GameStartMenu>()!.startButton!;
        start.PointerEnter.Invoke();
        Assert.True(registry.sounds.First(s => s.name == UiSoundsPart.Hover).source!.IsPlaying);
        start.Click();
        Assert.True(registry.sounds.First(s => s.name == UiSoundsPart.Click).source!.IsPlaying);

        var quiet = start.GetComponent<UIAudio>()!;
        quiet.clickAudioName = quiet.hoverEnterAudioName = quiet.hoverExitAudioName = "";
        // The hover and click sounds from the steps above may still be running; without this stop
        // the last check could not tell them from new ones.
        foreach (var s in registry.sounds) s.source!.Stop();
        start.PointerEnter.Invoke();
        start.PointerExit.Invoke();
        Assert.DoesNotContain(registry.sounds, s => s.source!.IsPlaying);
        Assert.Empty(world.Log.Lines(LogLevel.Warning));
    }
}

/// <summary>
/// The player stands at the origin with yaw 0, looking along +Z, so a source at negative Z is
/// behind him.
/// </summary>
public class CaptionTests
{
    [Fact]
    public void A_growl_behind_the_player_is_captioned_behind_while_heard_and_gone_a_moment_after()
    {
        var basics = GameTestWorld.Basics() with { Player = new RigStart(Vector3.Zero, 0f) };
        var game = new GameTestWorld(null, basics);
        game.Prefs.SetInt(CaptionSystem.PrefKey, 1);
        var w = game.World;
        var growl = w.Assets.Load<AudioClip>(SoundPaths.VozezaGrowl)!;
        // Four metres away is well inside the 25 metre range, so the growl counts as heard.
        var wolf = w.CreateObject("Wolf", new Vector3(0f, 1f, -4f)).AddComponent<AudioSource>(s => { s.SpatialBlend = 1f; s.MaxDistance = 25f; });
        game.Step();
        var captions = game.Level.Captions!;
        // The preference was written after the level was built, so the caption system is told to
        // read it again.
        captions.ReadPreference();
        wolf.PlayOneShot(growl);
        game.Step();
        Assert.Equal("A low growl (behind)", captions.lines[^1].Text);
        Assert.Single(captions.shown);

        // The caption stays while the one-shot is audible, so the hold time is only counted from
        // the frame the sound has ended.
        Assert.True(game.Until(() => wolf.OneShotCount == 0, growl.Length + 1));
        game.Seconds(CaptionSystem.HoldSeconds + 0.1);
        Assert.All(captions.lines, l => Assert.Equal("", l.Text));
    }

    [Fact]
    public void Captions_are_off_until_the_player_turns_them_on()
    {
        var basics = GameTestWorld.Basics() with { Player = new RigStart(Vector3.Zero, 0f) };
        var game = new GameTestWorld(null, basics);
        var w = game.World;
        // No preference is set here, and the source is only two metres off, so distance cannot be
        // what keeps the captions empty.
        var wolf = w.CreateObject("Wolf", new Vector3(2f, 1f, 0f)).AddComponent<AudioSource>(s => s.SpatialBlend = 1f);
        game.Step();
        wolf.PlayOneShot(w.Assets.Load<AudioClip>(SoundPaths.VozezaGrowl)!);
        game.Seconds(0.5);
        Assert.Empty(game.Level.Captions!.shown);
        Assert.All(game.Level.Captions.lines, l => Assert.Equal("", l.Text));
    }
}
