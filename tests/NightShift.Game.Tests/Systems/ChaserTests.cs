/*
 * Drives a chaser and a player rig through a small hall and checks sight, prediction, pursuit,
 * catching and searching. Each test builds a Hall, moves the player or switches the wall on, runs
 * frames, and then reads the public state of the sensor and the movement. The sensor's sightings
 * feed the predicted position, and the movement walks there or starts a search once the trail is
 * cold. Positions are chosen against the cone, the wall and the edge of the walkable floor, so
 * changing the geometry can change which case a test exercises.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Systems;

/// <summary>The chaser: what it sees, where it goes when it has lost the player, when it screams.</summary>
public class ChaserTests
{
    /// <summary>The chaser at the origin looking along +Z over a floor it walks; the player where asked, looking at it.</summary>
    sealed class Hall
    {
        public readonly GameTestWorld T;
        public readonly ChaserPart.Handles Chaser;
        public readonly SceneObject Wall;

        public Hall(Vector3 player, float chaserFloorMaxX = 12f, Vector3? wallCenter = null, Vector3? wallSize = null)
        {
            // The builder runs inside the GameTestWorld constructor, and a lambda cannot assign
            // readonly fields, so the parts pass through locals and are stored afterwards.
            ChaserPart.Handles? chaser = null;
            SceneObject? wall = null;
            T = new GameTestWorld(level =>
            {
                var kit = level.Kit;
                var floor = kit.Span("Floor", new(-12, -0.2f, -12), new(chaserFloorMaxX, 0, 12), level.Palette.Concrete);
                // A shortened floor leaves a gap of 2.5 metres: with a limit of 1 the floor ends
                // at x = 1 and the platform begins at x = 3.5.
                if (chaserFloorMaxX < 12f) kit.Span("Platform", new(chaserFloorMaxX + 2.5f, -0.2f, -12), new(12, 0, 12), level.Palette.Concrete);
                wall = kit.Box("Wall", wallCenter ?? new Vector3(0, 1.5f, 3), wallSize ?? new Vector3(4, 3, 0.2f), level.Palette.Plaster);
                // The wall starts inactive, so it blocks nothing until a test switches it on.
                wall.SetActive(false);
                chaser = ChaserPart.Build(level, new ChaserSpots(new Pose(Vector3.Zero, 0f)));
                var mesh = new NavMesh { AgentRadius = 0.35f };
                // Only the chaser's own floor is walkable. The platform is left out, which is what
                // makes a player standing there unreachable.
                mesh.AddWalkableArea(Bounds.FromMinMax(new Vector3(-12, -0.2f, -12), new Vector3(chaserFloorMaxX, 0, 12)));
                level.World.GetSystem<NavigationSystem>().Mesh = mesh;
            }, GameTestWorld.Basics() with { Player = new RigStart(player, 180f) });
            Chaser = chaser!;
            Wall = wall!;
        }

        public AISensor Sensor => Chaser.Sensor;
        public AIMovement Movement => Chaser.Movement;
        public PlayerRig Rig => T.Level.Rig!;
        public Vector3 Chest => Rig.BodyCollider.Bounds.Center;
        public Vector3 Eye => Sensor.Transform.Position;
        /// <summary>
        /// A catch is counted by its log line, so a repeated catch shows up as 2.
        /// </summary>
        public int Caught => T.Log.Entries.Count(e => e.Message == "Player caught");
        /// <summary>
        /// Heights are dropped because the two transforms need not sit at the same level above the
        /// floor.
        /// </summary>
        public float FlatDistance => Vector3.Distance(Flat(Chaser.Movement.Transform.Position), Flat(Rig.Root.Transform.Position));
    }

    static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    /// <summary>
    /// The cone is 85 degrees wide in all, so it reaches 42.5 degrees to either side: 42.3 falls
    /// just inside and 42.7 just outside.
    /// </summary>
    [Theory]
    [InlineData(20f, true)]
    [InlineData(42.3f, true)]
    [InlineData(42.7f, false)]
    [InlineData(70f, false)]
    public void The_player_is_seen_only_strictly_inside_the_85_degree_cone(float degreesOff, bool seen)
    {
        var hall = new Hall(new Vector3(0, 0, 40));
        hall.Movement.Enabled = false; // it keeps looking straight ahead
        hall.T.Step(2);
        // Where the player must stand, six metres out, for the line from the eye to his chest to make that angle.
        float drop = hall.Chest.Y - hall.Eye.Y;
        const float reach = 6f;
        // The chest is not level with the eye, so the sight line is longer than its flat reach and
        // its angle mixes both. Solving cos(angle) = reach * cos(across) / length for the flat
        // angle gives this. With a height difference of 0.5, 20 degrees in space needs about 19.45
        // degrees across.
        float cosAcross = MathF.Cos(degreesOff * MathUtil.Deg2Rad) * MathF.Sqrt(reach * reach + drop * drop) / reach;
        // For small angles the height difference can push the cosine above 1, where Acos would
        // return NaN; the cap turns that into straight ahead.
        float across = MathF.Acos(MathF.Min(1f, cosAcross));
        var eye = hall.Eye;
        hall.Rig.Root.Transform.Position = new Vector3(eye.X + reach * MathF.Sin(across), 0f, eye.Z + reach * MathF.Cos(across));
        hall.T.Step();
        // The placement is checked first, so a wrong angle fails here and is not mistaken for a
        // sensor error.
        Assert.Equal(degreesOff, MathUtil.Angle(hall.Sensor.Transform.Forward, hall.Chest - hall.Eye), 1);
        Assert.Equal(seen, hall.Sensor.IsPlayerInSight());
    }

    [Fact]
    public void A_wall_between_hides_the_player_whose_own_body_never_does()
    {
        var hall = new Hall(new Vector3(0, 0, 6));
        hall.T.Step(2);
        // With the wall still inactive the sight line ends at the player's own collider, which
        // must not count as an obstacle.
        Assert.True(hall.Sensor.IsPlayerInSight());
        hall.Wall.SetActive(true);
        hall.T.Step();
        Assert.False(hall.Sensor.IsPlayerInSight());
        Assert.False(hall.Sensor.playerDetected);
    }

    [Fact]
    public void With_fewer_than_two_sightings_the_prediction_is_the_last_known_position()
    {
        var hall = new Hall(new Vector3(0, 0, 6));
        // One frame gives exactly one sighting, too few to derive a direction of movement from.
        hall.T.Step();
        Assert.Single(hall.Sensor.positionHistory);
        hall.Wall.SetActive(true);
        hall.T.Step();
        Assert.True(hall.Sensor.timeSinceLastSeen > 0f);
        Assert.Equal(hall.Sensor.lastKnownPosition, hall.Sensor.predictedPosition);
    }

    [Fact]
    public void Having_lost_the_player_behind_a_wall_the_chaser_walks_to_where_it_predicts_him()
    {
        // He runs across in front of the chaser, nine metres out, and on behind a wall to the right.
        var hall = new Hall(new Vector3(-3, 0, 30), wallCenter: new Vector3(4.5f, 1.5f, 6), wallSize: new Vector3(6, 3, 0.2f));
        // This wall spans x from 1.5 to 7.5 at z = 6. Seen from the origin, a player at z = 9
        // slips behind it at about x = 2.25, since his line crosses the wall's plane at two thirds
        // of his x.
        hall.Wall.SetActive(true);
        // Before anything it has glanced left and right once; it is looking ahead again when he comes.
        Assert.True(hall.T.Until(() => hall.Movement.hasSearched, 12));
        hall.Rig.Root.Transform.Position = new Vector3(-3, 0, 9);
        hall.T.Step(2);
        Assert.True(hall.Sensor.playerDetected);
        var rig = hall.Rig.Root.Transform;
        bool lost = hall.T.Until(() =>
        {
            // At 72 frames a second this is a run of 5 metres a second, moved by hand so that the
            // sightings form a steady line.
            rig.Position += new Vector3(5f / 72f, 0, 0);
            return !hall.Sensor.playerDetected;
        }, 4);
        Assert.True(lost);
        var sensor = hall.Sensor;
        // The loop stops on the first frame without detection, so the prediction is still within
        // its allowed time.
        Assert.InRange(sensor.timeSinceLastSeen, 0.001f, sensor.predictionTime);
        Assert.True(sensor.positionHistory.Count >= 2);
        Assert.NotEqual(sensor.lastKnownPosition, sensor.predictedPosition);

        float before = Vector3.Distance(Flat(hall.Movement.Transform.Position), Flat(sensor.predictedPosition));
        // Half a second of walking: long enough to gain the 0.3 metres asked for below.
        hall.T.Step(36);
        Assert.False(sensor.playerDetected);
        Assert.InRange(Vector3.Distance(Flat(hall.Chaser.Agent.Destination), Flat(sensor.predictedPosition)), 0f, 0.05f);
        Assert.True(Vector3.Distance(Flat(hall.Movement.Transform.Position), Flat(sensor.predictedPosition)) < before - 0.3f);
        Assert.False(hall.Movement.isSearching);
    }

    [Fact]
    public void It_catches_a_player_standing_still_with_one_scream_and_its_scream_face()
    {
        var hall = new Hall(new Vector3(0.3f, 0, 7));
        hall.T.Step(2);
        Assert.False(hall.Chaser.ScreamFace.ActiveSelf);
        Assert.True(hall.T.Until(() => hall.Movement.hasTriggeredScreamer, 5));
        Assert.Equal(1, hall.Caught);
        Assert.True(hall.Chaser.Voice.IsPlaying);
        Assert.True(hall.Chaser.ScreamFace.ActiveSelf);
        Assert.InRange(hall.FlatDistance, 0f, hall.Chaser.Agent.StoppingDistance + hall.Movement.distanceTolerance);
        // It kills nothing: no death keys, no scene change.
        hall.T.Seconds(3);
        Assert.False(hall.T.Prefs.HasKey("LastKilledBy"));
        Assert.Equal(3, hall.T.SceneIndex);
        Assert.Equal(0, hall.T.Log.Count(LogLevel.Warning) + hall.T.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void It_never_catches_a_player_it_sees_but_cannot_reach()
    {
        // He stands on a platform across a gap the chaser's floor does not cross.
        var hall = new Hall(new Vector3(3.5f, 0, 2), chaserFloorMaxX: 1f);
        hall.T.Step(2);
        // The player is in plain view all this time, so only the distance can hold the catch back.
        hall.T.Seconds(15);
        Assert.True(hall.Sensor.playerDetected);
        Assert.Equal(0, hall.Caught);
        Assert.False(hall.Chaser.ScreamFace.ActiveSelf);
        Assert.True(hall.FlatDistance > hall.Chaser.Agent.StoppingDistance + hall.Movement.distanceTolerance);
    }

    [Fact]
    public void Once_the_trail_is_cold_it_looks_45_degrees_left_then_right_then_ahead_once()
    {
        var hall = new Hall(new Vector3(0, 0, 5));
        hall.T.Step(2);
        Assert.True(hall.Sensor.playerDetected);
        // Far behind the chaser and out of its cone, yet still above the floor.
        hall.Rig.Root.Transform.Position = new Vector3(0, 0, -11);
        Assert.True(hall.T.Until(() => hall.Movement.isSearching, 3));
        // Yaws are taken relative to the start of the search, with DeltaAngle handling the wrap:
        // from 350 to 10 degrees counts as +20. Left is negative.
        float start = MathUtil.ToEuler(hall.Movement.Transform.Rotation).Y;
        var yaws = new List<float>();
        Assert.True(hall.T.Until(() =>
        {
            yaws.Add(MathUtil.DeltaAngle(start, MathUtil.ToEuler(hall.Movement.Transform.Rotation).Y));
            return !hall.Movement.isSearching;
        }, 12));
        Assert.True(hall.Movement.hasSearched);
        Assert.InRange(yaws.Min(), -46f, -43.5f);
        Assert.InRange(yaws.Max(), 43.5f, 46f);
        Assert.InRange(yaws[^1], -2f, 2f);
        // The player stays out of sight, so a search that could repeat would have time to begin
        // again.
        hall.T.Seconds(10);
        Assert.False(hall.Movement.isSearching);
    }
}
