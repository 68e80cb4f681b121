/*
 * Tests the GameManager that opens a scene and answers named events. Build makes a world with a
 * player at the origin, adds the game-events part and runs one frame, so the opening has already
 * happened when a test starts. Tests then send events, directly or through a trigger volume, and
 * read the player's position, the voice source and its light.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Tutorial;

/// <summary>A scene's opening and its named events, built with the game-events part.</summary>
public class GameManagerTests
{
    /// <summary>
    /// Neither spot is the origin where the rig is built, so a player found at one of them has been
    /// moved there. The 90 degree yaw likewise shows that turning works.
    /// </summary>
    static readonly GameEventSpots Spots = new(new RigStart(new(0, 0, -10), 0f), new RigStart(new(5, 0, 5), 90f), new(0, 2.5f, -8), Color.White, 8f);

    sealed class Room
    {
        public GameTestWorld W = null!;
        public GameEventsPart.Handles H = null!;
        public PlayerRig Rig = null!;
        public GameManager M => H.Manager;
        public Vector3 Body => Rig.Root.Transform.Position;
    }

    static Room Build(Func<AudioClip?>? voice = null)
    {
        var r = new Room();
        r.W = new GameTestWorld(level =>
        {
            r.Rig = level.Rig!;
            r.H = GameEventsPart.Build(level, Spots);
            if (voice != null) { r.H.Manager.iaVoiceClip = voice(); r.H.Voice.Volume = 1f; } // the output is what the source plays: at full volume
        }, GameTestWorld.Basics() with { Player = new RigStart(Vector3.Zero, 0f) });
        r.W.Step();
        return r;
    }

    /// <summary>
    /// Every sample has the same value, so the loudness is the same wherever in the clip it is
    /// measured.
    /// </summary>
    static AudioClip Constant(float level, float seconds = 5f) => new("Test Voice", Enumerable.Repeat(level, (int)(48000 * seconds)).ToArray());

    [Fact]
    public void The_opening_puts_the_player_at_the_first_spawn_point_and_plays_the_announcer()
    {
        var r = Build();
        Assert.Equal(Spots.DarkArea.Floor, r.Body);
        Assert.True(r.M.audioSource!.IsPlaying);
        Assert.Same(r.W.World.Assets.Load<AudioClip>(NightShift.Game.Sounds.SoundPaths.AnnouncerVoice), r.M.audioSource.Clip);
    }

    /// <summary>
    /// The intensity rises in a straight line from 1 at silence to 5 at loudness 0.1 and stays
    /// there: 0.05 gives 1 + 0.05 * 40 = 3, and a full-scale 1 still gives 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.05f, 3f)]
    [InlineData(0.1f, 5f)]
    [InlineData(1f, 5f)]
    public void The_light_pulses_with_the_loudness_of_the_voice(float level, float intensity)
    {
        var r = Build(() => Constant(level));
        r.W.Seconds(0.5);
        Assert.Equal(intensity, r.H.VoiceLight.Intensity, 2);
    }

    [Fact]
    public void Entering_the_classroom_stops_the_voice_moves_the_player_and_the_light_goes_dark_for_good()
    {
        var r = Build(() => Constant(0.5f));
        r.W.Seconds(0.5);
        r.M.TriggerEvent(GameManager.EnterClassroomEvent);
        Assert.Equal(Spots.Classroom.Floor, r.Body);
        Assert.Equal(90f, MathUtil.ToEuler(r.Rig.Root.Transform.Rotation).Y, 2);
        // The light goes out in the frame after the event, hence the step before the check.
        r.W.Step();
        Assert.False(r.H.VoiceLight.Enabled);
        r.W.Seconds(2);
        Assert.False(r.H.VoiceLight.Enabled);
        r.M.TriggerEvent(GameManager.StartGameEvent);
        Assert.Equal(Spots.DarkArea.Floor, r.Body);
    }

    [Fact]
    public void An_event_name_is_exact_text_anything_else_warns_and_moves_nobody()
    {
        var r = Build();
        // The player is moved to the classroom first. Had the misspelt name been accepted, the
        // move back to the dark area would show.
        r.M.TriggerEvent(GameManager.EnterClassroomEvent);
        r.M.TriggerEvent("startgame");
        Assert.Equal(Spots.Classroom.Floor, r.Body);
        Assert.Contains(r.W.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Event startgame not recognized.");
    }

    [Fact]
    public void A_trigger_volume_sends_its_event_when_the_player_walks_in()
    {
        var r = Build();
        GameEventsPart.Trigger(r.W.Level, r.M, "Doorway", GameManager.EnterClassroomEvent, new(0, 1, -6), new(2, 2, 1));
        r.W.Step();
        // The player is set down inside the volume, and 0.1 s gives the physics steps time to
        // notice.
        r.Rig.Root.Transform.Position = new Vector3(0, 0, -6);
        r.W.Seconds(0.1);
        Assert.Equal(Spots.Classroom.Floor, r.Body);
    }
}
