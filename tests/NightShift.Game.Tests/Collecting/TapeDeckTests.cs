/*
 * Tests the tape deck of a level: its message starting by itself, stop and eject, and the skip
 * that moves the level clock to 00:30. Deck builds the room and runs one frame, and the tests then
 * let time pass and call TapePlayer directly or through its buttons. One audio source plays both
 * the message and the eject sound, so the deck's isPlaying and the source's IsPlaying are
 * different things and are checked apart.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Tests.Collecting;

public class TapeDeckTests
{
    /// <summary>
    /// With levelRun false the room has no level manager, and so no clock for the deck to move.
    /// </summary>
    static GameTestWorld Deck(bool levelRun = true)
    {
        var basics = levelRun ? GameTestWorld.Basics(useClock: true) : new BasicsSpec();
        var w = new GameTestWorld(level => TapePlayerPart.Build(level, new TapePlayerSpot(new Vector3(0, 0.8f, 1f), 0f)), basics);
        w.Step();
        return w;
    }

    static TapePlayer Player(GameTestWorld w) => w.Find<TapePlayer>()!;

    [Fact]
    public void The_message_starts_two_seconds_into_the_level_and_a_stop_ejects_the_tape()
    {
        var w = Deck();
        var deck = Player(w);
        w.Seconds(1.9);
        Assert.False(deck.isPlaying);
        w.Seconds(0.2);
        Assert.True(deck.isPlaying);
        Assert.Equal(SoundLibrary.ClipName(SoundPaths.TapePlayerMessage), deck.audioSource!.Clip!.Name);
        Assert.True(deck.audioSource.IsPlaying);

        deck.StopTape();
        Assert.False(deck.isPlaying);
        // The source goes on playing after a stop, but with the eject clip in place of the
        // message.
        Assert.Same(deck.tapeEject, deck.audioSource.Clip);
        Assert.True(deck.audioSource.IsPlaying);

        // Play again starts the message from its beginning.
        w.Seconds(0.5);
        deck.PlayTape();
        Assert.Same(deck.tapeClip, deck.audioSource.Clip);
        Assert.Equal(0f, deck.audioSource.Time);
    }

    [Fact]
    public void A_message_that_ended_by_itself_still_counts_as_playing_so_Stop_ejects()
    {
        var w = Deck();
        var deck = Player(w);
        // Start of the message, its full length and half a second to spare: the source has run
        // out, but nobody has called StopTape, so the deck still counts as playing.
        w.Seconds(2.1 + deck.tapeClip!.Length + 0.5);
        Assert.False(deck.audioSource!.IsPlaying);
        Assert.True(deck.isPlaying);
        deck.StopTape();
        Assert.Same(deck.tapeEject, deck.audioSource.Clip);
    }

    /// <summary>
    /// The clock counts minutes from midnight, so 23:10 is 23 × 60 + 10 = 1390. The limit of 30 is
    /// itself refused.
    /// </summary>
    [Theory]
    [InlineData(1390f, true)]   // 23:10
    [InlineData(0f, true)]      // midnight
    [InlineData(29f, true)]     // 00:29
    [InlineData(30f, false)]    // 00:30
    [InlineData(180f, false)]   // 03:00
    [InlineData(360f, false)]   // 06:00
    public void Skip_moves_the_clock_to_half_past_midnight_once_and_only_before_half_past_midnight(float clock, bool skips)
    {
        var w = Deck();
        var deck = Player(w);
        // The message must be running by now, or the check that a refused skip leaves it playing
        // would fail.
        w.Seconds(2.5);
        // Set right before the skip with no frame between, so the clock cannot run on and the
        // values can be compared exactly.
        w.LevelManager.currentTime = clock;
        deck.SkipAndSetTimeToMidnight();
        Assert.Equal(skips, deck.hasSkipped);
        Assert.Equal(skips ? 30f : clock, w.LevelManager.currentTime);
        Assert.Equal(!skips, deck.isPlaying);

        // A second skip never moves the clock again; a refused one stays available.
        w.LevelManager.currentTime = 1395f;
        // From 29 the first skip was used up, so the clock stays at 1395 (23:15). From 180 the
        // first was refused, so this one works and sets 30.
        deck.SkipAndSetTimeToMidnight();
        Assert.Equal(skips ? 1395f : 30f, w.LevelManager.currentTime);
        Assert.True(deck.hasSkipped);
    }

    [Fact]
    public void Skip_in_a_scene_without_a_level_run_stops_the_tape_and_is_used_up()
    {
        // With no clock to move, the skip still stops the tape and counts as used.
        var w = Deck(levelRun: false);
        var deck = Player(w);
        w.Seconds(2.5);
        Assert.Null(deck.levelManager);
        deck.SkipAndSetTimeToMidnight();
        Assert.True(deck.hasSkipped);
        Assert.False(deck.isPlaying);
    }

    [Fact]
    public void The_deck_buttons_play_stop_and_skip()
    {
        var w = new GameTestWorld(level => TapePlayerPart.Build(level, new TapePlayerSpot(Vector3.Zero, 0f)), GameTestWorld.Basics(useClock: true));
        w.Step();
        var handles = w.Find<TapePlayer>()!;
        w.Seconds(2.5);
        // The buttons are found by their object names, and each click must act at once, as no
        // frame runs before its check.
        w.World.Find("Stop Tape")!.GetComponent<Button>()!.Click();
        Assert.False(handles.isPlaying);
        w.World.Find("Play Tape")!.GetComponent<Button>()!.Click();
        Assert.True(handles.isPlaying);
        // The clock is not set here, so the skip has to work from the time at which the level
        // starts.
        w.World.Find("Skip Tape")!.GetComponent<Button>()!.Click();
        Assert.True(handles.hasSkipped);
        Assert.Equal(30f, w.LevelManager.currentTime, 0);
    }
}
