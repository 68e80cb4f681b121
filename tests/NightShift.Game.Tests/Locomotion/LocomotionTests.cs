/*
 * Drives the player rig with scripted sticks, head poses and button presses, and checks where it
 * ends up and which way it faces. Build makes a fresh room with one wall and hands back a Room
 * with the world, the rig and the input; a test then sets a stick or pose, steps frames and reads
 * Yaw or Body. A stick keeps its value until it is set again, so it stays deflected through later
 * steps.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Locomotion;

/// <summary>The rig's turning, walking, recentring and the panels' height, as the level basics build them.</summary>
public class LocomotionTests
{
    sealed class Room
    {
        public GameTestWorld W = null!;
        public PlayerRig Rig = null!;
        public ScriptedInput Input = null!;
        /// <summary>
        /// Degrees about the vertical axis, read from the rig's root and not its head, so it shows
        /// turning by the stick.
        /// </summary>
        public float Yaw => MathUtil.ToEuler(Rig.Root.Transform.Rotation).Y;
        public Vector3 Body => Rig.Root.Transform.Position;
    }

    /// <summary>A floor with a wall 3 m ahead of the player (along +Z), and the rig.</summary>
    static Room Build(Action<Level>? more = null)
    {
        var r = new Room();
        r.W = new GameTestWorld(level =>
        {
            // The level is handed over only while the world is being built, so the rig is kept
            // here for the tests to use later.
            r.Rig = level.Rig!;
            level.Kit.Span("Floor", new(-10, -0.2f, -10), new(10, 0, 10), level.Palette.Concrete);
            level.Kit.Span("Wall", new(-10, 0, 3), new(10, 3, 3.2f), level.Palette.Plaster);
            more?.Invoke(level);
        }, GameTestWorld.Basics() with { Player = new RigStart(Vector3.Zero, 0f) });
        r.Input = new ScriptedInput(r.W.World).Attach(r.W.Runner);
        r.W.Step();
        return r;
    }

    [Fact]
    public void The_rig_turns_and_walks_with_the_games_own_providers()
    {
        var r = Build();
        Assert.IsType<CustomSnapTurnProvider>(r.Rig.SnapTurn);
        Assert.IsType<SprintInputAction>(r.Rig.Move);
        Assert.Same(r.Rig.Actions.LeftSnapTurn, r.Rig.SnapTurn.LeftHandSnapTurnAction); // both sticks are bound
        Assert.Same(r.Rig.Actions.RightSnapTurn, r.Rig.SnapTurn.RightHandSnapTurnAction);
    }

    [Fact]
    public void A_stick_held_at_full_deflection_snaps_once_and_again_only_after_coming_back()
    {
        var r = Build();
        r.Input.SetStick(XRNode.RightHand, new Vector2(1, 0));
        // One second is about 72 frames at full deflection; a provider without a latch would snap
        // again and leave more than 45°.
        r.W.Seconds(1);
        Assert.Equal(45f, r.Yaw, 1);
        r.Input.SetStick(XRNode.RightHand, new Vector2(0.6f, 0));
        r.W.Step(3);
        r.Input.SetStick(XRNode.RightHand, new Vector2(0.9f, 0)); // never back to half deflection
        r.W.Step(3);
        Assert.Equal(45f, r.Yaw, 1);
        r.Input.SetStick(XRNode.RightHand, Vector2.Zero);
        r.W.Step(2);
        r.Input.SetStick(XRNode.RightHand, new Vector2(-1, 0));
        r.W.Step(2);
        // Compared around the circle, so a yaw a hair under 360° also passes as zero.
        Assert.Equal(0f, MathUtil.DeltaAngle(0f, r.Yaw), 1);
    }

    [Fact]
    public void Each_hand_has_its_own_latch_and_the_left_stick_is_read_first()
    {
        var r = Build();
        var snap = (CustomSnapTurnProvider)r.Rig.SnapTurn;
        r.Rig.Move!.Enabled = false; // the left stick free of walking turns too
        // The left snap action is switched on by hand, so that this stick can snap at all while
        // walking is off.
        r.Rig.Actions.LeftSnapTurn.Enable(r.W.World);
        r.Input.SetStick(XRNode.LeftHand, new Vector2(1, 0));
        r.W.Step(2);
        Assert.True(snap.leftHandSnapTurned);
        Assert.Equal(45f, r.Yaw, 1);
        r.Input.SetStick(XRNode.RightHand, new Vector2(1, 0)); // the left one still held
        r.W.Step(3);
        Assert.True(snap.rightHandSnapTurned);
        // 45° from the left and 45° from the right. A latch shared by both hands would have stayed
        // at 45°, and a left stick that fired again would have gone past 90°.
        Assert.Equal(90f, r.Yaw, 1);
    }

    [Fact]
    public void Strafing_with_the_walking_stick_does_not_turn_the_player_whatever_turn_style_is_stored()
    {
        foreach (int turn in new[] { 0, 1 })
        {
            var r = Build();
            r.W.Prefs.SetInt("turn", turn);
            // The preference changed after the level was built, so it has to be applied by hand to
            // reach the rig.
            r.W.World.FindFirst<SetTurnTypeFromPlayerPref>()!.ApplyPlayerPref();
            r.Input.SetStick(XRNode.LeftHand, new Vector2(1, 0));
            r.W.Seconds(1);
            Assert.Equal(0f, MathUtil.DeltaAngle(0f, r.Yaw), 2);
            Assert.True(r.Body.X > 1.5f); // it walked sideways instead
        }
    }

    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 5f)]
    public void The_stick_walks_at_walking_speed_and_sprints_with_the_button(bool sprint, float metresPerSecond)
    {
        var r = Build();
        // Facing left sends the walk along -X, where the floor runs for 10 m. Straight ahead the
        // wall at 3 m would cut the 5 m sprint short.
        r.Input.TurnHead(-90f, 0f, 0);
        if (sprint) r.Input.Hold(XRNode.LeftHand, XRControl.ThumbstickClick);
        r.W.Step(2);
        r.Input.SetStick(XRNode.LeftHand, new Vector2(0, 1));
        r.W.Seconds(1);
        Assert.Equal(-metresPerSecond, r.Body.X, 1);
    }

    [Fact]
    public void Walking_is_stopped_by_walls_and_follows_the_floor_even_looking_straight_down()
    {
        var r = Build();
        r.Input.SetStick(XRNode.LeftHand, new Vector2(0, 1));
        r.W.Seconds(3);
        // The wall's near face is at Z = 3, so the body's centre stops 0.2 to 0.4 m short of it.
        Assert.InRange(r.Body.Z, 2.6f, 2.8f); // against the wall, not through it
        Assert.Equal(0f, r.Body.Y, 2);
        // Looking straight down there is no forward left: only the sideways part moves, along the floor.
        r.Input.TurnHead(0f, 90f, 0);
        r.Input.SetStick(XRNode.LeftHand, new Vector2(1, 1));
        r.W.Seconds(0.5);
        // The diagonal stick counts as unit length, so its sideways share is 0.71: 0.71 × 2 m/s ×
        // 0.5 s is about 0.71 m. The forward share is lost and not turned into extra sideways
        // speed.
        Assert.InRange(r.Body.X, 0.6f, 0.8f);
        Assert.InRange(r.Body.Z, 2.6f, 2.8f);
        Assert.Equal(0f, r.Body.Y, 2);
    }

    [Fact]
    public void Recentring_puts_the_player_on_the_target_facing_its_way()
    {
        var r = Build(level =>
        {
            var target = level.Kit.Empty("Recenter Spot", new(4, 0, -2), yaw: 90f);
            level.Rig!.Root.AddComponent<RecenterOrigin>(o =>
            {
                o.playerCamera = level.Rig.Head.Transform; o.xrRigOrigin = level.Rig.Root.Transform; o.targetPosition = target.Transform;
                o.recenterActionReference = XRBindings.ThumbstickClick(XRNode.RightHand);
            });
        });
        // The player has wandered 0.5 m right in the play area and looks 30° left.
        r.Input.SetHead(new Vector3(0.5f, 1.6f, 0.3f), -30f);
        r.W.Step(2);
        r.Input.Press(XRNode.RightHand, XRControl.ThumbstickClick, 2);
        r.W.Step(3);
        // The head, not the root, must land on the spot. The root therefore ends up displaced by
        // the player's offset in the play area.
        var head = r.Rig.Head.Transform;
        Assert.Equal(4f, head.Position.X, 2);
        Assert.Equal(-2f, head.Position.Z, 2);
        // Height is dropped before normalising, so only the heading counts. The target's yaw of
        // 90° means facing +X.
        var forward = Vector3.Normalize(head.Forward with { Y = 0f });
        Assert.Equal(1f, forward.X, 2);
        Assert.Contains(r.W.Log.Entries, e => e.Message == "Recentering");
    }

    [Fact]
    public void A_height_follower_settles_at_its_share_of_the_heads_height_with_a_lag()
    {
        AdjustToHMDHeight follower = null!;
        var r = Build(level =>
        {
            var o = level.Kit.Empty("Panel", new(0, 0.5f, 2));
            // The panel's own starting height is kept as a base: with the head at 1.6 m and a
            // ratio of 0.6 it settles at 0.5 + 0.96 = 1.46 m.
            follower = o.AddComponent<AdjustToHMDHeight>(a => { a.HMD = level.Rig!.Head.SceneObject; a.heightRatio = 0.6f; });
        });
        float first = follower.Transform.LocalPosition.Y; // after the first frame
        Assert.InRange((first - 0.5f) / 0.96f, 0.06f, 0.08f); // about 7 % of the way each frame at 72 per second
        r.W.Seconds(3);
        Assert.Equal(0.5f + 0.96f, follower.Transform.LocalPosition.Y, 3);

        // Without an HMD the follower reports an error and the level still builds and steps. The
        // message is compared word for word.
        var lost = Build(level => level.Kit.Empty("Lost", Vector3.Zero).AddComponent<AdjustToHMDHeight>());
        Assert.Contains(lost.W.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "HMD (Head-Mounted Display) n'est pas assigné.");
    }
}
