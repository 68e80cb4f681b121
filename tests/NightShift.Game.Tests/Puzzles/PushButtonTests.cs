/*
 * Tests two kinds of wall button: one whose cap slides on a joint and raises press and release
 * events, and one whose cap follows a poking finger. Wall builds both and counts the events of the
 * physical one. CapAt sets that cap's travel exactly to probe the thresholds, while Tip moves the
 * right fingertip so that contact does the pushing. The poke tests read the cap's position and its
 * freeze flag instead of events.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Puzzles;

public class PushButtonTests
{
    const XRNode Right = XRNode.RightHand;

    /// <summary>A physical and a poke button on a wall 0.6 m ahead of the player, facing them.</summary>
    sealed class Wall
    {
        public readonly PuzzleWorld W;
        public PushButtonPart.Handles Physical = null!, Poke = null!;
        public int Presses, Releases;

        public Wall()
        {
            W = new PuzzleWorld(level =>
            {
                // The buttons face -Z, towards the player, so pushing a cap in moves it along +Z.
                // The tests' offsets depend on that direction.
                Physical = PushButtonPart.Build(level, new PushButtonSpot("Physical", new Vector3(0.2f, 1.2f, 0.7f), -Vector3.UnitZ, PushButtonKind.Physical));
                Poke = PushButtonPart.Build(level, new PushButtonSpot("Poke", new Vector3(-0.3f, 1.2f, 0.7f), -Vector3.UnitZ, PushButtonKind.Poke));
            });
            Physical.Physical!.onPress.AddListener(() => Presses++);
            Physical.Physical.onRelease.AddListener(() => Releases++);
            W.Frames(2);
        }

        /// <summary>Puts the right index fingertip at a world point, the hand pointing along +Z.</summary>
        public void Tip(Vector3 world, double seconds = 0)
        {
            var hand = W.Rig.Right;
            // The target is given for the fingertip but the pose is set for the hand, so the
            // distance between them is taken off first.
            Vector3 offset = hand.Poke.AttachTransform.Position - hand.Object.Transform.Position;
            var target = W.Input.WorldToTracking(world - offset);
            if (seconds <= 0) W.Input.SetHand(Right, target, Quaternion.Identity);
            else W.Input.MoveTo(Right, target, seconds, Quaternion.Identity);
        }

        /// <summary>Sets the physical cap at a share of its travel, held there.</summary>
        public void CapAt(float share)
        {
            var j = Physical.Joint!;
            // Holding the joint keeps the cap at the share being tested, so the reading in the
            // next frame is the exact value set.
            j.IsHeld = true;
            j.DriveTo(j.ConnectedAnchor + Vector3.UnitZ * (share * j.LinearLimit));
            W.Frames(1);
        }
    }

    [Fact]
    public void Pushed_to_95_percent_it_presses_once_stays_pressed_at_half_and_releases_once_below_10_percent()
    {
        var b = new Wall();
        b.CapAt(0.95f);
        Assert.Equal(1, b.Presses);
        for (int i = 0; i < 50; i++) b.CapAt(0.95f);
        Assert.Equal(1, b.Presses);
        // Half travel lies between the release level of 10 percent and the press level, so the
        // state stays as it was. This gap prevents a cap hovering near one level from firing
        // repeatedly.
        b.CapAt(0.5f);
        Assert.True(b.Physical.Physical!.IsPressed);
        Assert.Equal(0, b.Releases);
        b.CapAt(0.08f);
        Assert.Equal(1, b.Releases);
        b.CapAt(0.05f);
        Assert.Equal(1, b.Releases);
        Assert.Contains(b.W.Game.Log.Entries, e => e.Message == "Button pressed");
        Assert.Contains(b.W.Game.Log.Entries, e => e.Message == "Button released");
    }

    /// <summary>
    /// The value is cut to 0 below the dead zone but not rescaled above it: 0.02 reads 0, while
    /// 0.03 still reads 0.03.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0f)]
    [InlineData(0.03f, 0.03f)]
    [InlineData(0.6f, 0.6f)]
    [InlineData(1f, 1f)]
    public void Travel_below_the_dead_zone_reads_nothing(float share, float value)
    {
        var b = new Wall();
        b.CapAt(share);
        Assert.Equal(value, b.Physical.Physical!.GetValue(), 3);
    }

    [Fact]
    public void A_fingertip_pushing_the_cap_in_and_holding_it_there_presses_once_and_releases_when_it_draws_back()
    {
        var b = new Wall();
        var cap = b.Physical.Cap;
        Vector3 face = cap.Position - new Vector3(0f, 0f, 0.01f);
        b.Tip(face - new Vector3(0f, 0f, 0.1f));
        b.W.Frames(2);
        b.Tip(face + new Vector3(0f, 0f, 0.03f), 0.3); // through the cap's travel and a little into the housing
        b.W.Seconds(2);
        Assert.Equal(1, b.Presses);
        Assert.Equal(0, b.Releases);
        // The finger goes 3 cm in, yet the offset stops at the joint's travel; the cap must rest
        // on its limit and not bounce, or the press count would rise.
        Assert.Equal(PushButtonPart.Travel, b.Physical.Joint!.Offset, 3);
        b.Tip(face - new Vector3(0f, 0f, 0.1f), 0.3);
        b.W.Seconds(1);
        Assert.Equal(1, b.Presses);
        Assert.Equal(1, b.Releases);
        Assert.InRange(b.Physical.Joint.Offset, -0.001f, 0.001f);
    }

    [Fact]
    public void A_poke_head_on_moves_the_cap_along_its_axis_only_and_presses_the_button()
    {
        var b = new Wall();
        var cap = b.Poke.Cap;
        Vector3 rest = cap.Position;
        // The finger arrives 4 mm and 3 mm off centre, so a cap that copied its full movement
        // would shift sideways and fail the X and Y checks.
        b.Tip(rest - new Vector3(0.004f, 0.003f, 0.08f));
        b.W.Frames(2);
        b.Tip(rest - new Vector3(0.004f, 0.003f, 0.005f), 0.4);
        Assert.True(b.W.Until(() => b.Poke.Poke!.IsSelected, 1));
        Assert.True(cap.Position.Z > rest.Z + 0.005f, "the cap went in with the finger");
        Assert.Equal(rest.X, cap.Position.X, 4);
        Assert.Equal(rest.Y, cap.Position.Y, 4);
        // The flag is also set by a completed press, not only by an approach from the side.
        Assert.True(b.Poke.Follow!.freeze);
    }

    [Fact]
    public void A_poke_from_the_side_freezes_the_cap_until_the_finger_leaves_and_it_then_glides_home()
    {
        var b = new Wall();
        var cap = b.Poke.Cap;
        Vector3 rest = cap.Position;
        // 50 degrees off the axis, coming into hover range.
        var dir = new Vector3(MathF.Sin(50f * MathUtil.Deg2Rad), 0f, MathF.Cos(50f * MathUtil.Deg2Rad));
        // The tip starts 20 cm away and is then placed at 3 cm, so the hover begins with the
        // finger already at the steep angle.
        b.Tip(rest - dir * 0.2f);
        b.W.Frames(2);
        b.Tip(rest - dir * 0.03f);
        b.W.Frames(1);
        Assert.True(b.Poke.Poke!.IsHovered);
        Assert.True(b.Poke.Follow!.freeze);
        Assert.False(b.Poke.Follow.IsFollowing);
        b.W.Frames(10);
        // The comparison is exact: the cap must not have moved at all during the ten frames.
        Assert.Equal(rest, cap.Position);
        b.Tip(rest - dir * 0.3f);
        b.W.Frames(1);
        Assert.False(b.Poke.Follow.freeze);
    }

    [Fact]
    public void Let_go_the_cap_covers_about_7_percent_of_the_way_home_each_frame_at_72_frames_per_second()
    {
        var b = new Wall();
        var cap = b.Poke.Cap;
        Vector3 rest = cap.LocalPosition;
        cap.LocalPosition = rest + new Vector3(0f, 0f, 0.02f);
        b.W.Frames(1);
        float left = (cap.LocalPosition - rest).Z;
        // Each frame removes 5/72 of the remaining distance, so 0.02 m becomes 0.01861 m and then
        // 0.01732 m. The share applies to what is left, so the steps shrink as the cap nears home.
        Assert.Equal(0.02f * (1f - 5f / 72f), left, 5);
        b.W.Frames(1);
        Assert.Equal(left * (1f - 5f / 72f), (cap.LocalPosition - rest).Z, 5);
    }
}
