/*
 * Tests route finding on a NavMesh by itself, then an agent that walks such routes in a stepped
 * GameWorld. A mesh is described by walkable areas and obstacles; FindPath fills the caller's list
 * from start to end and returns false when the path only gets part of the way. For an agent,
 * SetDestination files a request, the next Step finds the path and further steps move it. Many
 * asserts use ranges, because cell size and agent radius shift corners away from the ideal
 * geometry. Each test builds its own mesh, so no state is shared.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Host.Tests.Navigation;

public class NavMeshTests
{
    /// <summary>A 20 × 20 m floor with a 6 m wall across the middle (x from -3 to 3 at z = 0).</summary>
    static NavMesh FloorWithWall()
    {
        var mesh = new NavMesh { AgentRadius = 0.3f, CellSize = 0.2f };
        // Bounds takes a centre and a size: a centre of -0.5 with height 1 puts the walking
        // surface at y = 0.
        mesh.AddWalkableArea(new Bounds(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)));
        // Grown by the radius of 0.3, the wall blocks about 3.3 m to either side in x and 0.4 m in
        // z, which is where the limits in the tests come from.
        mesh.AddObstacle(new Bounds(new Vector3(0, 1, 0), new Vector3(6, 2, 0.2f)));
        return mesh;
    }

    static float Length(List<Vector3> path)
    {
        float d = 0;
        for (int i = 1; i < path.Count; i++) d += Vector3.Distance(path[i - 1], path[i]);
        return d;
    }

    [Fact]
    public void The_path_bends_round_the_wall_end_and_is_nearly_the_shortest()
    {
        var mesh = FloorWithWall();
        var path = new List<Vector3>();
        // Start and goal lie in the middle of the wall's two sides, so both ways round are equally
        // long and the test accepts either.
        Assert.True(mesh.FindPath(new Vector3(0, 0, -4), new Vector3(0, 0, 4), path));
        Assert.Equal(new Vector3(0, 0, -4), path[0]);
        Assert.Equal(new Vector3(0, 0, 4), path[^1]);
        // Bends only round one end of the wall (the grown corner is a cell staircase: one or two corners).
        Assert.InRange(path.Count, 3, 4);
        // Looks at the corners only, leaving out start and goal. They must all lie near the same
        // end of the wall.
        for (int i = 1; i < path.Count - 1; i++)
        {
            Assert.InRange(MathF.Abs(path[i].X), 3.2f, 3.7f);
            Assert.InRange(path[i].Z, -0.5f, 0.5f);
            Assert.Equal(MathF.Sign(path[1].X), MathF.Sign(path[i].X));
        }
        // Shortest: two straight legs to the wall end grown by the radius.
        float best = 2f * MathF.Sqrt(3.3f * 3.3f + 4f * 4f);
        // The ideal is about 10.37 m. Rounding both grown corners at z = -0.4 and 0.4 takes about
        // 10.57 m, which the upper limit allows, while a path below the lower limit would have cut
        // through the wall.
        Assert.InRange(Length(path), best - 0.05f, best + 0.3f);
        // No leg crosses the wall line inside its grown footprint.
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1]; var b = path[i];
            // Legs that stay on one side of z = 0 are skipped, which also keeps the division below
            // from having a zero divisor.
            if (MathF.Sign(a.Z) == MathF.Sign(b.Z) || a.Z == b.Z) continue;
            // The fraction of the leg at which z is 0: from z = -4 to 4 it is -4 / -8 = 0.5. The x
            // at that point must lie beyond the wall's end.
            float t = a.Z / (a.Z - b.Z);
            Assert.True(MathF.Abs(a.X + (b.X - a.X) * t) >= 3.25f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mesh_built_in_the_background_answers_as_one_built_on_the_spot_and_later_changes_count(bool changeAfter)
    {
        static NavMesh Reference(bool blocked)
        {
            var m = FloorWithWall();
            // Covers x from 3 to 7 and so lengthens the wall at its right end.
            if (blocked) m.AddObstacle(new Bounds(new Vector3(5, 1, 0), new Vector3(4, 2, 0.2f)));
            return m;
        }
        var soon = FloorWithWall();
        soon.BuildSoon();
        // Added after the background build was asked for, so a result made from the earlier
        // obstacles must not be used for the answers.
        if (changeAfter) soon.AddObstacle(new Bounds(new Vector3(5, 1, 0), new Vector3(4, 2, 0.2f)));
        var reference = Reference(changeAfter);
        reference.Build();

        var a = new List<Vector3>();
        var b = new List<Vector3>();
        // The second pair crosses at x = 6, which only the added obstacle blocks, so a stale mesh
        // would answer with a straight line there.
        foreach (var (from, to) in new[] { (new Vector3(0, 0, -4), new Vector3(0, 0, 4)), (new Vector3(6, 0, -3), new Vector3(6, 0, 3)), (new Vector3(-9, 0, 9), new Vector3(9, 0, -9)) })
        {
            Assert.Equal(reference.FindPath(from, to, a), soon.FindPath(from, to, b));
            // Corners must match exactly, without a tolerance.
            Assert.Equal(a, b);
        }
        Assert.Equal(reference.RegionCount, soon.RegionCount);
    }

    [Fact]
    public void A_straight_line_needs_no_corners()
    {
        var mesh = FloorWithWall();
        var path = new List<Vector3>();
        // Both points lie on the same side of the wall, so the path holds just the start and the
        // goal.
        Assert.True(mesh.FindPath(new Vector3(-8, 0, -5), new Vector3(8, 0, -6), path));
        Assert.Equal(2, path.Count);
    }

    [Fact]
    public void Off_mesh_destinations_go_to_the_nearest_point_and_unreachable_ones_give_a_partial_path()
    {
        var mesh = new NavMesh { AgentRadius = 0.3f };
        mesh.AddWalkableArea(Bounds.FromMinMax(new Vector3(0, -1, 0), new Vector3(10, 0, 10)));   // a room
        mesh.AddWalkableArea(Bounds.FromMinMax(new Vector3(20, -1, 0), new Vector3(30, 0, 10)));  // an island apart from it
        var path = new List<Vector3>();

        // Outside the room, beside it: the nearest walkable point, inside the edge clearance.
        Assert.True(mesh.FindPath(new Vector3(5, 0, 5), new Vector3(5, 0, 14), path));
        // The room ends at z = 10 and the radius takes off 0.3, so the nearest point is near 9.7.
        // Ending there still counts as success, unlike the island below.
        Assert.InRange(path[^1].Z, 9.5f, 9.8f);
        Assert.Equal(5f, path[^1].X, 3);

        // On the island: not reachable; the path ends at the room's point nearest to the goal.
        Assert.False(mesh.FindPath(new Vector3(5, 0, 5), new Vector3(25, 0, 5), path));
        Assert.InRange(path[^1].X, 9.5f, 9.8f);
        Assert.Equal(5f, path[^1].Z, 3);

        // The height is dropped to the floor, while a point right on the clearance edge keeps its
        // x and z.
        Assert.Equal(new Vector3(5, 0, 9.7f), mesh.NearestPoint(new Vector3(5, 3, 9.7f)));
    }

    [Fact]
    public void A_mesh_built_from_level_colliders_routes_through_the_doorway()
    {
        var w = new GameWorld();
        BoxCollider Box(string name, Vector3 c, Vector3 s) => w.CreateObject(name, c).AddComponent<BoxCollider>(b => b.Size = s);
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        Box("WallLeft", new Vector3(-3, 1.5f, 0), new Vector3(4, 3, 0.2f));   // x -5..-1
        Box("WallRight", new Vector3(3, 1.5f, 0), new Vector3(4, 3, 0.2f));   // x 1..5: a 2 m doorway at the middle
        var crate = w.CreateObject("Crate", new Vector3(0, 0.3f, -3));
        crate.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.6f));
        crate.AddComponent<Rigidbody>();                                       // a prop: not part of the mesh
        // The predicate picks the colliders to walk on. The other fixed ones become obstacles, so
        // two walls are counted and the crate with its Rigidbody is not.
        var mesh = NavMesh.FromLevel(w.GetSystem<PhysicsWorld>(), c => c.SceneObject.Name == "Floor");
        Assert.Equal(2, mesh.Obstacles.Count);
        var path = new List<Vector3>();
        Assert.True(mesh.FindPath(new Vector3(-4, 0, -1), new Vector3(4, 0, 4), path));
        // Start and goal are left out. The corners between them must lie in the doorway, at least
        // 0.2 m from its sides at x = -1 and 1.
        foreach (var p in path.Skip(1).SkipLast(1))
        {
            Assert.InRange(p.X, -0.8f, 0.8f);
            Assert.InRange(p.Z, -0.5f, 0.5f);
        }
        Assert.InRange(path.Count, 3, 5);
    }

    [Fact]
    public void Steps_between_floors_connect_and_cliffs_do_not()
    {
        // The three areas touch at x = 4 and x = 8, so only the height between them decides: a
        // rise of 0.2 m is joined, one of 1.8 m is not.
        var mesh = new NavMesh();
        mesh.AddWalkableArea(Bounds.FromMinMax(new Vector3(0, -1, 0), new Vector3(4, 0, 4)));
        mesh.AddWalkableArea(Bounds.FromMinMax(new Vector3(4, -1, 0), new Vector3(8, 0.2f, 4)));  // a low step up
        mesh.AddWalkableArea(Bounds.FromMinMax(new Vector3(8, -1, 0), new Vector3(12, 2f, 4)));   // a wall-high ledge
        var path = new List<Vector3>();
        Assert.True(mesh.FindPath(new Vector3(1, 0, 2), new Vector3(7, 0.2f, 2), path));
        // The path ends at the height of the upper floor, not at that of the start.
        Assert.Equal(0.2f, path[^1].Y, 3);
        Assert.False(mesh.FindPath(new Vector3(1, 0, 2), new Vector3(10, 2f, 2), path));
    }
}

public class AgentTests
{
    /// <summary>
    /// One frame at 72 frames per second, so a loop of 72 * n steps covers n seconds.
    /// </summary>
    const float Dt = 1f / 72f;

    /// <summary>
    /// Builds a stepped world with one agent on a walled floor; without a configure callback the
    /// agent keeps its defaults. The radius here is 0.4, so the wall blocks about 3.4 m to either
    /// side in x and the floor can be walked to about 9.6 m from its centre.
    /// </summary>
    static (GameWorld, NavMeshAgent) World(Vector3 start, Action<NavMeshAgent>? configure = null)
    {
        var w = new GameWorld(new GameWorldOptions { Seed = 3 });
        var mesh = new NavMesh { AgentRadius = 0.4f };
        mesh.AddWalkableArea(new Bounds(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)));
        mesh.AddObstacle(new Bounds(new Vector3(0, 1, 0), new Vector3(6, 2, 0.2f))); // a wall across the way
        w.GetSystem<NavigationSystem>().Mesh = mesh;
        var agent = w.CreateObject("Wolf", start).AddComponent<NavMeshAgent>(a => configure?.Invoke(a));
        return (w, agent);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.5f, true)]
    [InlineData(0.5f, false)]
    public void Walks_round_the_obstacle_and_stops_within_its_stopping_distance(float stopping, bool autoBraking)
    {
        var (w, agent) = World(new Vector3(0, 0, -4), a => { a.Speed = 3.5f; a.Acceleration = 8f; a.StoppingDistance = stopping; a.AutoBraking = autoBraking; });
        var goal = new Vector3(0, 0, 4);
        agent.SetDestination(goal);
        Assert.True(agent.PathPending);
        // Infinity while the path is pending keeps a check such as remaining <= stopping distance
        // from reporting an arrival before the route is known.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        w.Step(Dt);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        // The way round the wall is about 10.8 m, against 8 m in a straight line through it.
        Assert.InRange(agent.RemainingDistance, 9f, 11.5f);

        // Ten seconds at 3.5 m/s would cover three times the route, so the agent must have come to
        // rest by the end.
        for (int i = 0; i < 72 * 10; i++)
        {
            w.Step(Dt);
            var p = agent.Transform.Position;
            // The tested box is a little smaller than the grown wall, to leave room for cell
            // rounding.
            Assert.False(MathF.Abs(p.X) < 3.2f && MathF.Abs(p.Z) < 0.3f, $"walked through the wall at {p}");
        }
        // The straight distance to the goal must match the stopping distance from both sides: for
        // 1.5 the agent has to end between 1.45 and 1.52 m away, and for 0.5 this must hold
        // without automatic braking too.
        float left = Vector3.Distance(agent.Transform.Position, goal);
        Assert.True(left <= stopping + 0.02f, $"stopped {left} m away");
        Assert.True(left >= stopping - 0.05f || stopping == 0f, $"stopped short at {left}");
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance + 0.02f);
    }

    [Fact]
    public void Speeds_up_no_faster_than_its_acceleration_and_never_beyond_its_speed()
    {
        var (w, agent) = World(new Vector3(-8, 0, -6), a => { a.Speed = 4f; a.Acceleration = 2f; });
        agent.SetDestination(new Vector3(8, 0, 6));
        float last = 0f, top = 0f;
        for (int i = 0; i < 72 * 12; i++)
        {
            w.Step(Dt);
            float v = agent.Velocity.Length();
            // Only gains are limited, to about 0.028 m/s per frame; slowing down gives a negative
            // difference and passes.
            Assert.True(v - last <= 2f * Dt + 1e-3f, $"speed jumped from {last} to {v} at frame {i}");
            Assert.True(v <= 4f + 1e-3f);
            top = MathF.Max(top, v);
            last = v;
        }
        // Without this an agent that never moved would pass the limits above.
        Assert.True(top > 3.9f);
        // From rest, a second of acceleration 2 makes 2 m/s at most.
        var (w2, a2) = World(new Vector3(-8, 0, -6), a => { a.Speed = 4f; a.Acceleration = 2f; });
        // This goal is straight ahead along z = -6, clear of the wall, so no corner can disturb
        // the speed.
        a2.SetDestination(new Vector3(8, 0, -6));
        for (int i = 0; i < 72; i++) w2.Step(Dt);
        Assert.InRange(a2.Velocity.Length(), 1.9f, 2.01f);
    }

    [Fact]
    public void Turns_no_faster_than_its_angular_speed_and_not_at_all_when_rotation_is_left_to_the_game()
    {
        var (w, agent) = World(new Vector3(0, 0, -4), a => { a.AngularSpeed = 90f; });
        agent.Transform.Rotation = MathUtil.Euler(0, 180, 0); // facing away from the goal
        agent.SetDestination(new Vector3(0, 0, 4));
        var prev = agent.Transform.Rotation;
        float turned = 0f;
        for (int i = 0; i < 72 * 6; i++)
        {
            w.Step(Dt);
            // At 90 degrees per second a frame allows 1.25 degrees, so the half turn towards the
            // goal has to be spread over many frames.
            float step = MathUtil.Angle(prev, agent.Transform.Rotation);
            Assert.True(step <= 90f * Dt + 0.01f, $"turned {step}° in one frame");
            turned += step;
            prev = agent.Transform.Rotation;
        }
        Assert.True(turned > 90f);

        var (w2, a2) = World(new Vector3(0, 0, -4), a => a.UpdateRotation = false);
        var fixedRot = MathUtil.Euler(0, 33, 0);
        a2.Transform.Rotation = fixedRot;
        a2.SetDestination(new Vector3(0, 0, 4));
        for (int i = 0; i < 72 * 2; i++) w2.Step(Dt);
        // Shows that the agent is really moving, since an unchanged rotation would prove nothing
        // for one standing still.
        Assert.True(a2.Velocity.Length() > 0.5f);
        Assert.Equal(0f, MathUtil.Angle(fixedRot, a2.Transform.Rotation), 3);
    }

    [Fact]
    public void Warp_moves_at_once_and_clears_the_path()
    {
        var (w, agent) = World(new Vector3(0, 0, -4));
        agent.SetDestination(new Vector3(0, 0, 4));
        // Half a second of walking gives the agent a path and some speed for the warp to clear.
        for (int i = 0; i < 36; i++) w.Step(Dt);
        Assert.True(agent.HasPath);
        agent.Warp(new Vector3(7, 0.4f, 7));
        // The height of 0.4 is brought down to the floor at 0.
        Assert.Equal(new Vector3(7, 0, 7), agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.False(agent.PathPending);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Without a path the remaining distance is 0, not infinity as it is while one is pending.
        Assert.Equal(0f, agent.RemainingDistance);
        // One more step shows that no leftover movement pulls the agent away from its new place.
        w.Step(Dt);
        Assert.Equal(new Vector3(7, 0, 7), agent.Transform.Position);
    }

    [Fact]
    public void Stopping_keeps_the_path_resuming_goes_on_and_reset_path_ends_it()
    {
        var (w, agent) = World(new Vector3(-8, 0, -6));
        agent.SetDestination(new Vector3(8, 0, -6));
        for (int i = 0; i < 72; i++) w.Step(Dt);
        agent.IsStopped = true;
        // The stop gets one step to take effect before the position to hold is noted.
        w.Step(Dt);
        var held = agent.Transform.Position;
        float remaining = agent.RemainingDistance;
        for (int i = 0; i < 72; i++) w.Step(Dt);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        Assert.Equal(remaining, agent.RemainingDistance, 3);

        agent.IsStopped = false;
        for (int i = 0; i < 72; i++) w.Step(Dt);
        // Going on needs no new destination: the path kept during the stop is walked further, by
        // more than 1 m in this second.
        Assert.True(agent.RemainingDistance < remaining - 1f);

        agent.ResetPath();
        // Read after the reset and before the step, so any drift in the next frame would show.
        var at = agent.Transform.Position;
        w.Step(Dt);
        Assert.False(agent.HasPath);
        Assert.Equal(at, agent.Transform.Position);
    }

    [Fact]
    public void An_unreachable_destination_walks_to_the_nearest_reachable_point()
    {
        var (w, agent) = World(new Vector3(0, 0, -4));
        agent.SetDestination(new Vector3(0, 0, 30)); // far off the floor
        for (int i = 0; i < 72 * 12; i++) w.Step(Dt);
        var p = agent.Transform.Position;
        // The floor ends at z = 10 and the radius takes off 0.4, so the agent should stop near
        // 9.6. It has to round the wall on the way and still come back to x = 0, the point nearest
        // to the goal.
        Assert.InRange(p.Z, 9.4f, 9.7f);
        Assert.Equal(0f, p.X, 2);
    }
}
