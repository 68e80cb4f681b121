/*
 * Puts one chaser on a bare walkable floor and checks its patrol, its return to that patrol after
 * a lost hunt, its catch, and its standstill once the night is stopped. Each test makes its own
 * Floor, whose constructor builds the level, chaser, patrol, kill and navigation mesh inside the
 * world's build callback. The player's place decides what happens: far behind the chaser it
 * patrols, ahead of it it hunts. The tests move the rig by writing its position, step the world,
 * then read the parts' public state and the stored preferences.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Facility;

/// <summary>The facility's chaser: its round while it hunts nobody, and its catch that kills through the death scene.</summary>
public class ChaserRoundAndKillTests
{
    /// <summary>
    /// The order matters: the patrol test compares indices into this array with the order of
    /// arrival. The legs are 6, 8, 6 and 8 m long, so the expected walking time differs from one
    /// leg to the next.
    /// </summary>
    static readonly Vector3[] Square = [new(4, 0, 2), new(4, 0, 8), new(-4, 0, 8), new(-4, 0, 2)];

    /// <summary>A floor 40 m across with the chaser at the origin looking along +Z, walking a square round; the player where asked.</summary>
    sealed class Floor
    {
        public readonly GameTestWorld T;
        public readonly ChaserPart.Handles Chaser;
        public readonly ChaserPatrol Round;
        public readonly ChaserKill Kill;

        public Floor(Vector3 player, float playerYaw = 180f)
        {
            // Caught in a local because C# forbids assigning a readonly field inside a lambda. The
            // callback has run by the time the world's constructor returns, so the fields can be
            // filled from it below.
            ChaserPart.Handles? chaser = null;
            T = new GameTestWorld(level =>
            {
                level.Kit.Span("Floor", new(-20, -0.2f, -20), new(20, 0, 20), level.Palette.Concrete);
                chaser = ChaserPart.Build(level, new ChaserSpots(new Pose(Vector3.Zero, 0f)));
                ChaserPart.Patrols(chaser, new ChaserRoute(Square, Pause: 1f));
                ChaserPart.Kills(level, chaser);
                var mesh = new NavMesh { AgentRadius = 0.35f };
                // The walkable area has the same corners as the floor slab above; change both
                // together, or the chaser's paths and the visible ground no longer match.
                mesh.AddWalkableArea(Bounds.FromMinMax(new Vector3(-20, -0.2f, -20), new Vector3(20, 0, 20)));
                level.World.GetSystem<NavigationSystem>().Mesh = mesh;
            }, GameTestWorld.Basics() with { Player = new RigStart(player, playerYaw) }, sceneName: SceneIndex.FacilityName, buildIndex: SceneIndex.Facility);
            Chaser = chaser!;
            Round = Chaser.Movement.GetComponent<ChaserPatrol>()!;
            Kill = Chaser.Movement.GetComponent<ChaserKill>()!;
        }

        public Vector3 At => Chaser.Movement.Transform.Position;
        public PlayerRig Rig => T.Level.Rig!;
    }

    /// <summary>
    /// Distance over the ground only: X and Z count, height is dropped, so a difference in pivot
    /// height can't spoil an arrival check.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Fact]
    public void With_nobody_in_sight_it_looks_round_once_then_walks_its_points_in_turn_pausing_at_each()
    {
        var f = new Floor(new Vector3(0, 0, -18)); // behind it, far out of its cone
        var reached = new List<(int Point, double At)>();
        while (f.T.World.Time.TimeAsDouble < 40)
        {
            f.T.Step();
            // Index of the corner the chaser has arrived at, or -1 between corners. The radius is
            // the agent's stopping distance plus the patrol's own arrival distance, with 5 cm of
            // slack.
            int near = Array.FindIndex(Square, p => Flat(p, f.At) <= f.Chaser.Agent.StoppingDistance + f.Round.arriveDistance + 0.05f);
            // A corner is recorded only when it differs from the last one, so a pause there counts
            // once, with the time of its first frame. Coming back to corner 0 after corner 3 is
            // recorded again.
            if (near >= 0 && (reached.Count == 0 || reached[^1].Point != near)) reached.Add((near, f.T.World.Time.TimeAsDouble));
        }
        Assert.True(reached.Count >= 5, string.Join(", ", reached));
        Assert.Equal([0, 1, 2, 3, 0], reached.Take(5).Select(r => r.Point));
        // The first point only after its look round (45° left, 90° right, back, a second's pause at each side).
        Assert.InRange(reached[0].At, 5.0, 12.0);
        // Each leg takes at least the pause at the point before it and the walk between the two points' reach, at full speed.
        float reach = f.Chaser.Agent.StoppingDistance + f.Round.arriveDistance;
        // The shortest time a leg may take. From point 0 to 1 that is (6 - 2 * reach) / speed for
        // the walk, plus the pause at its shortest, pause * (1 - pauseJitter), less 0.1 s for
        // frame steps.
        for (int i = 1; i < 5; i++)
            Assert.True(reached[i].At - reached[i - 1].At >= (Flat(Square[reached[i].Point], Square[reached[i - 1].Point]) - 2 * reach) / f.Chaser.Agent.Speed + f.Round.pause * (1 - f.Round.pauseJitter) - 0.1,
                string.Join(", ", reached));
        Assert.False(f.Chaser.Sensor.playerDetected);
        Assert.Equal(0, f.T.Log.Count(LogLevel.Warning) + f.T.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void After_it_has_hunted_lost_the_trail_and_searched_it_takes_up_its_round_at_the_nearest_point()
    {
        var f = new Floor(new Vector3(0, 0, -18));
        f.T.Seconds(12);
        Assert.False(f.Chaser.Sensor.playerDetected);
        // The player steps into its sight seven metres ahead of it, then vanishes (far behind it) before it reaches him.
        var ahead = f.Chaser.Sensor.Transform.Forward with { Y = 0f };
        // Height is zeroed before normalising, so the player lands a full 7 m away along the
        // ground even if the sensor is tilted.
        f.Rig.Root.Transform.Position = f.At + Vector3.Normalize(ahead) * 7f;
        Assert.True(f.T.Until(() => f.Chaser.Sensor.playerDetected, 1));
        f.T.Step(20);
        f.Rig.Root.Transform.Position = new Vector3(-18, 0, -18);
        Assert.True(f.T.Until(() => f.Chaser.Movement.isSearching, 6));
        // The wait has two stages: the search must first be seen to begin, then to be over.
        // Checking only the end could not tell a finished search from one that never started.
        Assert.True(f.T.Until(() => f.Chaser.Movement.hasSearched && !f.Chaser.Movement.isSearching, 8));
        var searchedAt = f.At;
        // Measured from where the search ended, not from where the hunt began, since that is the
        // place the patrol resumes from.
        int nearest = Enumerable.Range(0, Square.Length).MinBy(i => Flat(Square[i], searchedAt));
        f.T.Step(3);
        Assert.Equal(nearest, f.Round.currentPoint);
        Assert.True(f.T.Until(() => Flat(Square[nearest], f.At) <= f.Chaser.Agent.StoppingDistance + f.Round.arriveDistance, 8));
        Assert.False(f.Kill.jumpscareTriggered);
    }

    [Fact]
    public void Its_catch_kills_with_its_own_keys_stops_the_night_and_loads_the_death_scene_after_its_delay()
    {
        // Six metres straight ahead of the chaser, which starts at the origin looking along +Z, so
        // it needs no patrol to find him.
        var f = new Floor(new Vector3(0, 0, 6));
        Assert.True(f.T.Until(() => f.Kill.jumpscareTriggered, 6));
        double caught = f.T.World.Time.TimeAsDouble;
        Assert.True(f.Chaser.Movement.hasTriggeredScreamer);
        Assert.InRange(Flat(f.At, f.Rig.Root.Transform.Position), 0f, f.Chaser.Agent.StoppingDistance + f.Chaser.Movement.distanceTolerance + 0.05f);
        Assert.Equal(ChaserKill.Label, f.T.Prefs.GetString(DeathSceneManager.LastKilledByKey));
        // The label is also a stored value, so its exact text is pinned here: a rename has to be
        // made knowingly.
        Assert.Equal("The Watcher (CAM-TC49)", ChaserKill.Label);
        Assert.Equal(ChaserKill.DefaultDeathMessage, f.T.Prefs.GetString(DeathSceneManager.DeathMessageKey));
        Assert.True(f.Kill.jumpscareObject!.ActiveSelf);
        Assert.True(f.Chaser.ScreamFace.ActiveSelf);
        // The level manager registered the chaser's legs (its first game component) and stopped them.
        Assert.Contains(f.Chaser.Movement, f.T.LevelManager.animatronics);
        Assert.False(f.Chaser.Movement.Enabled);

        Assert.True(f.T.Until(() => f.T.SceneIndex == SceneIndex.Death, 4));
        // Counted from the frame that saw the catch; the margins of 0.05 s below and 0.2 s above
        // absorb frame steps and the scene load.
        Assert.InRange(f.T.World.Time.TimeAsDouble - caught, f.Kill.deathDelay - 0.05, f.Kill.deathDelay + 0.2);
        Assert.Equal(0, f.T.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_chaser_stopped_by_the_night_neither_walks_its_round_nor_kills()
    {
        var f = new Floor(new Vector3(0, 0, -18));
        f.T.Seconds(8);
        f.T.LevelManager.StopAllCoroutinesAndAnimatronics();
        f.T.Step(2);
        var at = f.At;
        // Only 1.5 m from the stopped chaser, so a chaser still active would have its prey within
        // easy reach for the five seconds that follow.
        f.Rig.Root.Transform.Position = at + new Vector3(0, 0, 1.5f);
        f.T.Seconds(5);
        Assert.True(Flat(at, f.At) < 1.3f);
        Assert.False(f.Kill.jumpscareTriggered);
        Assert.False(f.T.Prefs.HasKey(DeathSceneManager.LastKilledByKey));
    }
}
