/*
 * Checks how TrapdoorController moves its hinge between a closed and an open local pose. The tests
 * with a hinge build an Attic, a small world in which the controller sits on a frame and the hinge
 * is its child, then toggle the trapdoor and step the game until isTransitioning clears. The Sound
 * value decides which clip the controller gets, and so how long a move lasts. Expected frame
 * counts rest on the 1/64 s step: change it and the numbers change too.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Tests.Vozeza;

public class TrapdoorTests
{
    /// <summary>
    /// Compared with exact equality at the end of a move, so it has to match the controller's
    /// target to the last bit, the tiny X included.
    /// </summary>
    static readonly Vector3 OpenPosition = new(-4.7683716e-7f, 0.449f, 0.012f);
    static readonly Quaternion OpenRotation = MathUtil.Euler(15f, 0f, 0f);
    /// <summary>
    /// Neither zero nor unturned, so a close that went to the origin instead of back to the hinge's
    /// starting pose would be noticed.
    /// </summary>
    static readonly Vector3 ClosedPosition = new(0.3f, -0.2f, 1f);
    static readonly Quaternion ClosedRotation = MathUtil.Euler(0f, 30f, 0f);

    /// <summary>
    /// NoSource leaves the AudioSource out, NoClips adds one but assigns no clips, and the other
    /// two give a single clip of 0.5 s or 0 s.
    /// </summary>
    public enum Sound { NoSource, NoClips, HalfSecond, ZeroLength }

    sealed class Attic
    {
        public readonly GameTestWorld Game;
        public TrapdoorController Trapdoor = null!;
        public SceneObject Hinge = null!;
        public AudioSource? Source;

        public Attic(Sound sound)
        {
            // 1/64 s frames add up to whole seconds exactly.
            Game = new GameTestWorld((w, lm) =>
            {
                var frame = w.CreateObject("Frame", new Vector3(2f, 3f, 0f));
                Hinge = w.CreateObject("Hinge", frame.Transform);
                Hinge.Transform.LocalPosition = ClosedPosition;
                Hinge.Transform.LocalRotation = ClosedRotation;
                if (sound != Sound.NoSource) Source = frame.AddComponent<AudioSource>();
                // Hinge and Source have to be assigned before this call, because the callback
                // copies them into the controller.
                Trapdoor = frame.AddComponent<TrapdoorController>(t =>
                {
                    t.trapdoorParent = Hinge;
                    t.audioSource = Source;
                    if (sound == Sound.HalfSecond) t.trapdoorSounds = [VozezaRig.Clip("Creak", 0.5f)];
                    if (sound == Sound.ZeroLength) t.trapdoorSounds = [VozezaRig.Clip("Click", 0f)];
                });
            }, frameStep: 1f / 64f);
            Game.Step();
        }

        /// <summary>Frames from the toggle's frame to the one that ends the move.</summary>
        public int FramesToFinish()
        {
            int frames = 0;
            // The limit turns a move that never ends into a failure instead of a hang; 1000 frames
            // are about 15.6 s here. A move that is already over gives 0.
            while (Trapdoor.isTransitioning) { Game.Step(); frames++; Assert.True(frames < 1000); }
            return frames;
        }
    }

    [Theory]
    [InlineData(Sound.NoSource, 64)]
    [InlineData(Sound.NoClips, 64)]
    [InlineData(Sound.HalfSecond, 32)]
    public void A_move_lasts_as_long_as_its_creak_or_one_second_without_one(Sound sound, int frames)
    {
        var attic = new Attic(sound);
        attic.Trapdoor.ToggleTrapdoor();
        Assert.True(attic.Trapdoor.isTransitioning);
        // The open flag changes when the move ends, not when it starts.
        Assert.False(attic.Trapdoor.isTrapdoorOpen);
        Assert.Equal(ClosedPosition, attic.Hinge.Transform.LocalPosition); // the first frame shows the start pose
        // Without a source the null-conditional chain gives null, and without clips the source's
        // clip stays null, so one expected value covers both cases.
        Assert.Equal(sound == Sound.HalfSecond ? "Creak" : null, attic.Source?.Clip?.Name);
        Assert.Equal(sound == Sound.HalfSecond, attic.Source?.IsPlaying == true);
        // One second at 1/64 s per frame is 64 frames; the 0.5 s creak gives 32.
        Assert.Equal(frames, attic.FramesToFinish());
        Assert.True(attic.Trapdoor.isTrapdoorOpen);
        Assert.Equal(OpenPosition, attic.Hinge.Transform.LocalPosition);
        // Rotations are compared by angle, which allows for rounding, while the position must be
        // exact.
        Assert.InRange(VozezaRig.TrueAngle(OpenRotation, attic.Hinge.Transform.LocalRotation), 0, 1e-4);

        attic.Trapdoor.ToggleTrapdoor();
        Assert.Equal(frames, attic.FramesToFinish());
        Assert.False(attic.Trapdoor.isTrapdoorOpen);
        Assert.Equal(ClosedPosition, attic.Hinge.Transform.LocalPosition);
        Assert.Equal(attic.Trapdoor.initialTrapdoorRotation, attic.Hinge.Transform.LocalRotation);
        Assert.InRange(VozezaRig.TrueAngle(ClosedRotation, attic.Hinge.Transform.LocalRotation), 0, 1e-4);
    }

    [Fact]
    public void Half_way_the_hinge_is_half_way()
    {
        var attic = new Attic(Sound.NoSource);
        attic.Trapdoor.ToggleTrapdoor();
        // 32 of the 64 frames is half the move: Y, for example, goes from -0.2 to 0.449 and should
        // now be 0.1245.
        attic.Game.Step(32);
        var expected = ClosedPosition + (OpenPosition - ClosedPosition) * 0.5f;
        Assert.True(Vector3.Distance(expected, attic.Hinge.Transform.LocalPosition) < 1e-5f);
        Assert.InRange(VozezaRig.TrueAngle(attic.Hinge.Transform.LocalRotation, MathUtil.Nlerp(ClosedRotation, OpenRotation, 0.5f)), 0, 1e-3);
    }

    [Fact]
    public void A_zero_length_creak_jumps_to_the_target_in_the_toggles_step()
    {
        var attic = new Attic(Sound.ZeroLength);
        attic.Trapdoor.ToggleTrapdoor();
        // No step stands between the toggle and these checks, so the whole move must finish inside
        // the call.
        Assert.False(attic.Trapdoor.isTransitioning);
        Assert.True(attic.Trapdoor.isTrapdoorOpen);
        Assert.Equal(OpenPosition, attic.Hinge.Transform.LocalPosition);
        Assert.InRange(VozezaRig.TrueAngle(OpenRotation, attic.Hinge.Transform.LocalRotation), 0, 1e-4);
    }

    [Fact]
    public void A_toggle_while_the_trapdoor_moves_is_dropped_not_queued()
    {
        var attic = new Attic(Sound.NoSource);
        attic.Trapdoor.ToggleTrapdoor();
        attic.Game.Step(20);
        attic.Trapdoor.ToggleTrapdoor();
        // 64 - 20 = 44 frames remain. A second toggle that restarted the move would give another
        // count.
        Assert.Equal(44, attic.FramesToFinish());
        Assert.True(attic.Trapdoor.isTrapdoorOpen);
        // Longer than a full 64-frame move, so a queued toggle would have closed the trapdoor by
        // now.
        attic.Game.Step(100);
        Assert.True(attic.Trapdoor.isTrapdoorOpen);
        Assert.Equal(OpenPosition, attic.Hinge.Transform.LocalPosition);
    }

    [Fact]
    public void Without_a_hinge_a_toggle_is_logged_and_ignored()
    {
        var game = new GameTestWorld((w, lm) => w.CreateObject("Frame").AddComponent<TrapdoorController>());
        game.Step();
        var trapdoor = game.World.FindFirst<TrapdoorController>()!;
        trapdoor.ToggleTrapdoor();
        Assert.False(trapdoor.isTransitioning);
        // Only the field's name is matched: the wording may change, but the warning must say which
        // reference is missing.
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("trapdoorParent"));
    }
}
