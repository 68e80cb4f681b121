/*
 * Measures ray casts, physics steps and path finding in a generated house. BenchLevel.Build places
 * the colliders and, when handed a NavMesh, also describes the floor and its obstacles to it; the
 * caller must then call the mesh's own Build before asking for paths. Each benchmark class makes
 * its own world in Setup, with fixed random seeds so that runs are comparable. The ray and path
 * queries reuse prepared inputs, while the step benchmark keeps advancing the same bodies.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using NightShift.Host;

namespace NightShift.Bench;

/// <summary>A house-sized test level: outer walls, inner walls with doorways, furniture and props.</summary>
static class BenchLevel
{
    public const float Width = 30f, Depth = 20f, Height = 3f;

    static BoxCollider Box(GameWorld w, Vector3 c, Vector3 size, float yaw = 0f)
    {
        var o = w.CreateObject("Box", c);
        o.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
        return o.AddComponent<BoxCollider>(b => b.Size = size);
    }

    /// <summary>Builds the static level (exactly <paramref name="colliders"/> colliders) and, if given, a nav mesh of it.</summary>
    public static void Build(GameWorld w, int colliders, NavMesh? mesh, int seed = 11)
    {
        // The layout depends on the order of draws as well as the seed: one extra NextDouble
        // shifts the pieces that follow.
        var rng = new Random(seed);
        // Gets one entry per collider, and only its Count is read. The shell takes 6 and the inner
        // walls 10, so the total matches the requested number only from 16 upwards.
        var list = new List<(Vector3 c, Vector3 s)>();
        void Add(Vector3 c, Vector3 s, float yaw = 0f) { Box(w, c, s, yaw); list.Add((c, s)); }
        Add(new Vector3(0, -0.5f, 0), new Vector3(Width, 1, Depth));                 // floor
        // The floor box is 1 m thick and centred at -0.5, which puts its walking surface at y = 0.
        mesh?.AddWalkableArea(new Bounds(new Vector3(0, -0.5f, 0), new Vector3(Width, 1, Depth)));
        Add(new Vector3(0, Height + 0.05f, 0), new Vector3(Width, 0.1f, Depth));      // ceiling
        Add(new Vector3(Width / 2, Height / 2, 0), new Vector3(0.2f, Height, Depth));
        Add(new Vector3(-Width / 2, Height / 2, 0), new Vector3(0.2f, Height, Depth));
        Add(new Vector3(0, Height / 2, Depth / 2), new Vector3(Width, Height, 0.2f));
        Add(new Vector3(0, Height / 2, -Depth / 2), new Vector3(Width, Height, 0.2f));
        // Inner walls: a 3 × 2 grid of rooms with 1 m doorways.
        var walls = new List<Bounds>();
        // Walls stand at x = -5 and x = 5. Each runs from z = -10 to 10 in three pieces, leaving
        // gaps at -5.5 to -4.5 and 4.5 to 5.5.
        for (int i = 1; i < 3; i++)
        {
            float x = -Width / 2 + i * Width / 3;
            foreach (var (z0, z1) in new[] { (-Depth / 2, -Depth / 4 - 0.5f), (-Depth / 4 + 0.5f, Depth / 4 - 0.5f), (Depth / 4 + 0.5f, Depth / 2) })
                walls.Add(Bounds.FromMinMax(new Vector3(x - 0.1f, 0, z0), new Vector3(x + 0.1f, Height, z1)));
        }
        // The wall along z = 0 has gaps centred on x = -10, 0 and 10, one for each pair of facing
        // rooms.
        foreach (var (x0, x1) in new[] { (-Width / 2, -Width / 3 - 0.5f), (-Width / 3 + 0.5f, -0.5f), (0.5f, Width / 3 - 0.5f), (Width / 3 + 0.5f, Width / 2) })
            walls.Add(Bounds.FromMinMax(new Vector3(x0, 0, -0.1f), new Vector3(x1, Height, 0.1f)));
        foreach (var b in walls) { Add(b.Center, b.Size); mesh?.AddObstacle(b); }
        // Furniture on the floor (obstacles for agents too), then small props on and around it.
        int furniture = 40;
        for (int i = 0; i < furniture && list.Count < colliders; i++)
        {
            // Half of the 0.8 m height, so the piece rests on the floor.
            var c = new Vector3((float)(rng.NextDouble() - 0.5) * (Width - 3), 0.4f, (float)(rng.NextDouble() - 0.5) * (Depth - 3));
            var s = new Vector3(0.5f + (float)rng.NextDouble(), 0.8f, 0.5f + (float)rng.NextDouble());
            Add(c, s);
            mesh?.AddObstacle(new Bounds(c, s));
        }
        while (list.Count < colliders)
        {
            var c = new Vector3((float)(rng.NextDouble() - 0.5) * (Width - 1), 0.1f + (float)rng.NextDouble() * 2.5f, (float)(rng.NextDouble() - 0.5) * (Depth - 1));
            // Shapes rotate with the running count: after 56 colliders the first prop is a capsule
            // (56 % 3 = 2), then a box, then a sphere. Props are not reported to the mesh, so
            // paths ignore them.
            int kind = list.Count % 3;
            var o = w.CreateObject("Prop", c);
            if (kind == 0) o.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.2f + (float)rng.NextDouble() * 0.3f));
            else if (kind == 1) o.AddComponent<SphereCollider>(s => s.Radius = 0.05f + (float)rng.NextDouble() * 0.15f);
            else o.AddComponent<CapsuleCollider>(k => { k.Radius = 0.05f; k.Height = 0.3f; });
            list.Add((c, Vector3.One));
        }
    }
}

[MemoryDiagnoser]
public class PhysicsRaycastBenchmark
{
    GameWorld world = null!;
    PhysicsWorld physics = null!;
    Vector3[] origins = null!, directions = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new GameWorld();
        BenchLevel.Build(world, 500, null);
        physics = world.GetSystem<PhysicsWorld>();
        world.Step(1f / 72f);
        var rng = new Random(5);
        origins = new Vector3[1000];
        directions = new Vector3[1000];
        for (int i = 0; i < 1000; i++)
        {
            // Origins stay inside the outer walls and between 0.2 and 2.7 m high, under the 3 m
            // ceiling.
            origins[i] = new Vector3((float)(rng.NextDouble() - 0.5) * 28f, 0.2f + (float)rng.NextDouble() * 2.5f, (float)(rng.NextDouble() - 0.5) * 18f);
            // Scaling y by 0.6 flattens the rays, so more of them travel across rooms. Preparing
            // them here keeps that work out of the timing.
            directions[i] = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, ((float)rng.NextDouble() - 0.5f) * 0.6f, (float)rng.NextDouble() - 0.5f));
        }
    }

    /// <summary>1,000 rays of up to 40 m against the 500-collider house.</summary>
    [Benchmark]
    public int Physics_1000_raycasts_500_colliders()
    {
        int hits = 0;
        // 40 m is longer than the house's diagonal of about 36 m, so the range does not end a ray
        // before the outer shell.
        for (int i = 0; i < 1000; i++)
            if (physics.Raycast(origins[i], directions[i], out _, 40f)) hits++;
        // Returning the count keeps the casts from being optimised away.
        return hits;
    }
}

[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    GameWorld world = null!;
    readonly List<Rigidbody> bodies = new();

    [GlobalSetup]
    public void Setup()
    {
        world = new GameWorld();
        BenchLevel.Build(world, 60, null);
        var rng = new Random(9);
        for (int i = 0; i < 200; i++)
        {
            // Ten rows of 20, each row higher and further along z: body 45 is column 5, row 2, at
            // (-6.25, 0.8, -4.6).
            var o = world.CreateObject("Body", new Vector3(-13 + (i % 20) * 1.35f, 0.3f + (i / 20) * 0.25f, -8 + (i / 20) * 1.7f));
            if (i % 3 == 2) o.AddComponent<SphereCollider>(s => s.Radius = 0.12f);
            else if (i % 3 == 1) o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.06f; c.Height = 0.35f; });
            else o.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.3f));
            var rb = o.AddComponent<Rigidbody>();
            rb.Velocity = new Vector3((float)rng.NextDouble() - 0.5f, 0, (float)rng.NextDouble() - 0.5f);
            bodies.Add(rb);
        }
        for (int i = 0; i < 100; i++) world.Step(0.02f); // landed and in contact
    }

    /// <summary>One 20 ms physics step with all 200 bodies awake and touching the floor or each other.</summary>
    [Benchmark]
    public void Physics_step_200_bodies()
    {
        // Resting bodies could otherwise sleep and make the step look cheaper than it is under
        // full load.
        for (int i = 0; i < bodies.Count; i++) bodies[i].WakeUp();
        world.Step(0.02f);
    }
}

[MemoryDiagnoser]
public class NavigationPathBenchmark
{
    NavMesh mesh = null!;
    /// <summary>
    /// Reused between operations, so the list itself adds no allocation per path.
    /// </summary>
    readonly List<Vector3> path = new(64);

    [GlobalSetup]
    public void Setup()
    {
        var w = new GameWorld();
        // An agent 0.7 m wide has 0.3 m to spare in a 1 m doorway; a radius of 0.5 would leave
        // none.
        mesh = new NavMesh { AgentRadius = 0.35f, CellSize = 0.2f };
        BenchLevel.Build(w, 100, mesh);
        mesh.Build();
        Console.WriteLine($"// nav regions: {mesh.RegionCount}");
    }

    /// <summary>Corner to opposite corner of the house, through two doorways and round the furniture.</summary>
    [Benchmark]
    public int Physics_path_across_house()
    {
        // The walls at x = -5, x = 5 and z = 0 all lie between these points, so a complete route
        // passes three doorways.
        mesh.FindPath(new Vector3(-14, 0, -9), new Vector3(14, 0, 9), path);
        return path.Count;
    }
}
