/*
 * Tests rays, lines and sphere overlaps against colliders at known places. Each test sets up a
 * small scene through Level, asks the world's PhysicsWorld and compares the hit object and
 * distance with surface positions worked out by hand. Most queries run straight after creation,
 * without a step; a moved or turned collider is first brought up to date by Step or
 * SyncTransforms. Triggers, layer masks and maximum distance are varied to show what a query
 * skips.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Host.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void Nearest_hit_wins_whatever_the_registration_order()
    {
        var w = Level.NewWorld();
        // The far box is created first, so returning the first registered hit would give the wrong
        // answer.
        Level.Box(w, "Far", new Vector3(0, 0, 10), Vector3.One);
        Level.Box(w, "Near", new Vector3(0, 0, 4), Vector3.One);
        var s = w.CreateObject("Ball", new Vector3(0, 0, 7)).AddComponent<SphereCollider>();
        var physics = w.GetSystem<PhysicsWorld>();

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Near", hit.SceneObject.Name);
        // The near box is 1 m deep around Z = 4, so its front face is at 3.5. The normal points
        // back towards the ray's start.
        Assert.Equal(3.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 3.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        // From behind the near box the sphere is next, then the far box.
        Assert.True(physics.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out hit));
        Assert.Same(s, hit.Collider);
        // 7 - 0.5 - 5 = 1.5, which also pins the sphere's default radius at 0.5.
        Assert.Equal(1.5f, hit.Distance, 3);
        // The maximum distance ends 0.1 m before the nearest face.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 3.4f));
    }

    [Fact]
    public void Rays_stop_at_the_first_solid_and_pass_trigger_volumes()
    {
        var w = Level.NewWorld();
        Level.Box(w, "HidingZone", new Vector3(0, 0, 2), new Vector3(2, 2, 2), trigger: true);
        Level.Box(w, "Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.2f));
        Level.Box(w, "Monster", new Vector3(0, 0, 8), Vector3.One);
        var physics = w.GetSystem<PhysicsWorld>();

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("Wall", hit.SceneObject.Name);
        // The line ends at the monster's centre, so reporting the wall means that sight of it is
        // blocked.
        Assert.True(physics.Linecast(Vector3.Zero, new Vector3(0, 0, 8), out hit));
        Assert.Equal("Wall", hit.SceneObject.Name);

        // Triggers have to be asked for. The zone's face at Z = 1 then comes before the wall at
        // 4.9.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, triggers: QueryTriggers.Collide));
        Assert.Equal("HidingZone", hit.SceneObject.Name);
    }

    [Theory]
    [InlineData(Layers.Default, -1, true)]          // default mask sees Default
    [InlineData(Layers.IgnoreRaycast, -1, false)]   // ...but never "Ignore Raycast"
    [InlineData(8, -1, true)]                       // a scene's own layer is in the default mask
    [InlineData(8, 8, true)]
    [InlineData(Layers.Default, 8, false)]          // an explicit mask filters out other layers
    [InlineData(Layers.IgnoreRaycast, Layers.IgnoreRaycast, true)] // ...and can ask for the ignored one
    public void Masks_and_layers_filter(int layer, int maskLayer, bool expectHit)
    {
        var w = Level.NewWorld();
        Level.Box(w, "Target", new Vector3(0, 0, 3), Vector3.One, layer);
        // Attribute arguments must be constants, so a negative number stands for no mask, which
        // selects the query's default. Other values are layer numbers that Of turns into a mask,
        // not mask bits.
        LayerMask? mask = maskLayer < 0 ? null : LayerMask.Of(maskLayer);
        Assert.Equal(expectHit, w.GetSystem<PhysicsWorld>().Raycast(Vector3.Zero, Vector3.UnitZ, 10f, mask));
    }

    [Fact]
    public void A_masked_out_near_collider_lets_the_ray_reach_the_next()
    {
        var w = Level.NewWorld();
        // The glass lies directly in the ray's path. It must be skipped and the search continued,
        // not ended with a miss.
        Level.Box(w, "Glass", new Vector3(0, 0, 2), Vector3.One, Layers.IgnoreRaycast);
        Level.Box(w, "Door", new Vector3(0, 0, 6), Vector3.One);
        Assert.True(w.GetSystem<PhysicsWorld>().Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Door", hit.SceneObject.Name);
    }

    [Fact]
    public void Queries_follow_moved_rotated_and_disabled_colliders()
    {
        var w = Level.NewWorld();
        var box = Level.Box(w, "Door", new Vector3(0, 0, 3), new Vector3(2, 2, 0.1f));
        var physics = w.GetSystem<PhysicsWorld>();
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));

        box.Transform.Position = new Vector3(5, 0, 3);
        // The step lets physics take up the new position; afterwards the old place must be empty
        // and the new one hit.
        w.Step(1f / 72f);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        Assert.True(physics.Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, out var hit, 10f));
        Assert.Equal(2.95f, hit.Distance, 3);

        // Turned 90° about Y the thin door is edge-on: 2 m deep along Z.
        box.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        // Takes up the changed transform without advancing time, as an alternative to a step.
        physics.SyncTransforms();
        Assert.True(physics.Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, out hit, 10f));
        // Half of the 2 m width now points along Z, so the face is at 3 - 1 = 2 instead of 2.95.
        Assert.Equal(2f, hit.Distance, 3);

        box.SceneObject.SetActive(false);
        // No step or sync comes before this: deactivation has to remove the collider from queries
        // at once.
        Assert.False(physics.Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, 10f));
    }

    [Fact]
    public void Overlap_sphere_reports_touching_colliders_and_the_filling_overload_reuses_the_list()
    {
        var w = Level.NewWorld();
        // A begins at X = 0.7, inside the 1 m sphere, while B begins at 2.5, outside it.
        Level.Box(w, "A", new Vector3(1.2f, 0, 0), Vector3.One);
        Level.Box(w, "B", new Vector3(3, 0, 0), Vector3.One);
        Level.Box(w, "Zone", new Vector3(0, 0, 0), new Vector3(3, 3, 3), trigger: true);
        var physics = w.GetSystem<PhysicsWorld>();
        var found = physics.OverlapSphere(Vector3.Zero, 1f);
        // Unlike the rays above, an overlap includes triggers by default. The sphere lies wholly
        // inside the zone without touching its faces, so volumes count and not just surfaces.
        Assert.Equal(["A", "Zone"], found.Select(c => c.SceneObject.Name));

        // Starts with a stale entry to show that the list is cleared before filling; otherwise
        // index 0 would still be null.
        var reuse = new List<Collider> { null! };
        Assert.Equal(1, physics.OverlapSphere(Vector3.Zero, 1f, reuse, triggers: QueryTriggers.Ignore));
        Assert.Equal("A", reuse[0].SceneObject.Name);
    }

    [Fact]
    public void Capsules_spheres_and_mesh_boxes_are_hit_on_their_surfaces()
    {
        var w = Level.NewWorld();
        var cap = w.CreateObject("Pillar", new Vector3(0, 0, 5)).AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 4f; });
        // The expected hit follows from LocalBounds: 2 m deep around Z = 5 puts the front face at
        // 4.
        var mesh = w.CreateObject("Shelf", new Vector3(3, 0, 5)).AddComponent<MeshCollider>(m => m.LocalBounds = new Bounds(Vector3.Zero, new Vector3(1, 1, 2)));
        var physics = w.GetSystem<PhysicsWorld>();
        // The capsule's straight part reaches 1.5 m up (half of 4 less the 0.5 radius), so a ray
        // at 1.4 still meets the side at 5 - 0.5 = 4.5.
        Assert.True(physics.Raycast(new Vector3(0, 1.4f, 0), Vector3.UnitZ, out var hit));
        Assert.Same(cap, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.True(physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, out hit));
        Assert.Same(mesh, hit.Collider);
        Assert.Equal(4f, hit.Distance, 3);
    }

    /// <summary>
    /// Straight part and end caps are covered separately: Y = 1.2 lies above the straight part,
    /// which ends at 1, but within the cap's sphere.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]   // from the middle, along the axis: out through a cap
    [InlineData(0f, 1.2f, 0f, 1f)] // from inside a cap's sphere, upwards
    [InlineData(0.3f, 0f, 0.2f, 0f)] // off the axis, sideways
    public void A_ray_that_starts_inside_a_capsule_does_not_hit_it(float x, float y, float z, float up)
    {
        var w = Level.NewWorld();
        w.CreateObject("Pillar", Vector3.Zero).AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 3f; });
        // The last parameter is just a switch: above zero the ray goes up, otherwise sideways
        // along X.
        var direction = up > 0 ? Vector3.UnitY : Vector3.UnitX;
        // The ray does cross the surface on its way out, and that exit must not count as a hit.
        Assert.False(w.GetSystem<PhysicsWorld>().Raycast(new Vector3(x, y, z), direction, out _));
    }
}
