/*
 * Checks two kinds of constrained motion: a joint that holds an object on a rail, and a character
 * controller moved by explicit displacements. Joint tests place or drive the object, step the
 * world and read Offset, the signed distance from the rest point along the axis, which has to stay
 * inside the limit. Controller tests go through Walk, which calls Move and then Step once per
 * frame, and compare the end position with wall faces less the capsule's radius. The Handle and
 * Player builders fix the dimensions from which the expected numbers follow.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Host.Tests.Physics;

public class JointTests
{
    /// <summary>
    /// The handle starts at its anchor, so Offset begins at 0 and local Y may run from 0.3 to 0.7.
    /// The rail is moved and turned so that mixing up world and parent space would show in the
    /// results.
    /// </summary>
    static ConfigurableJoint Handle(GameWorld w, float spring, float damper = 0f)
    {
        var rail = w.CreateObject("Rail", new Vector3(1, 2, 0));
        rail.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var handle = w.CreateObject("Handle", rail.Transform);
        handle.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        return handle.AddComponent<ConfigurableJoint>(j =>
        {
            j.Axis = Vector3.UnitY; j.ConnectedAnchor = new Vector3(0, 0.5f, 0); j.LinearLimit = 0.2f;
            j.Spring = spring; j.Damper = damper;
        });
    }

    [Fact]
    public void A_held_handle_never_leaves_its_rail_or_exceeds_its_limit()
    {
        var w = Level.NewWorld();
        var j = Handle(w, spring: 200f, damper: 5f);
        j.IsHeld = true;
        // Random targets reach an offset of 1 m either way along the axis and 0.5 m off it, far
        // beyond the 0.2 m limit.
        var rng = new Random(3);
        for (int i = 0; i < 300; i++)
        {
            // A hand drags it anywhere, even far past the end and off the axis.
            j.Transform.LocalPosition = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() * 2f - 0.5f, (float)rng.NextDouble() - 0.5f);
            w.Step(1f / 72f);
            Assert.InRange(j.Offset, -0.2f - 1e-5f, 0.2f + 1e-5f);
            // The step writes the corrected position back to the transform. In the rail's space
            // only Y may differ from the anchor.
            Vector3 off = j.Transform.LocalPosition - j.ConnectedAnchor;
            Assert.Equal(0f, off.X, 5);
            Assert.Equal(0f, off.Z, 5);
        }
        // DriveTo takes a position in the parent's space. This asks for an offset of -3.5 and must
        // be clamped to -0.2 at once, as no step follows.
        j.DriveTo(new Vector3(0, -3, 0));
        Assert.Equal(-0.2f, j.Offset, 5);
    }

    [Fact]
    public void Released_with_a_spring_it_returns_to_rest_without_passing_the_limit()
    {
        var w = Level.NewWorld();
        var j = Handle(w, spring: 300f, damper: 4f);
        j.IsHeld = true;
        j.DriveTo(new Vector3(0, 0.3f, 0)); // pulled to the end (0.2)
        w.Step(0.02f);
        j.IsHeld = false;
        for (int i = 0; i < 150; i++)
        {
            w.Step(0.02f);
            // Tested after each step, because a spring let go at one end could shoot past the
            // other end for a moment and still come to rest properly.
            Assert.InRange(j.Offset, -0.2f - 1e-5f, 0.2f + 1e-5f);
        }
        Assert.Equal(0f, j.Offset, 3);
    }

    [Fact]
    public void A_button_cap_with_its_own_body_and_gravity_is_still_held_by_rail_limit_and_spring()
    {
        var w = Level.NewWorld();
        var panel = w.CreateObject("Panel", new Vector3(0, 1, 0));
        var cap = w.CreateObject("Cap", panel.Transform);
        cap.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.05f, 0.02f, 0.05f));
        // The cap has a body of its own, so gravity and the joint both have a claim on its motion.
        var rb = cap.AddComponent<Rigidbody>(r => r.Mass = 0.05f);
        var j = cap.AddComponent<ConfigurableJoint>(j => { j.Axis = Vector3.UnitY; j.LinearLimit = 0.01f; j.Spring = 50f; j.Damper = 1f; });
        j.IsHeld = true;
        j.DriveTo(new Vector3(0, -0.05f, 0)); // pressed fully in
        Assert.Equal(-0.01f, j.Offset, 5);
        j.IsHeld = false;
        for (int i = 0; i < 200; i++)
        {
            w.Step(0.02f);
            Assert.InRange(j.Offset, -0.01f - 1e-5f, 0.01f + 1e-5f);
        }
        // Gravity sags it a little against the spring (m g / k ≈ 1 cm); it neither drifts off nor falls away.
        Assert.InRange(j.Offset, -0.0101f, 0.001f);
        Assert.Equal(0f, cap.Transform.LocalPosition.X, 5);
        // After 4 s under gravity the body must have gathered no speed. Otherwise it would be
        // falling underneath the joint's corrections.
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void Without_a_spring_a_released_handle_stays_where_it_was_left()
    {
        var w = Level.NewWorld();
        var j = Handle(w, spring: 0f);
        // 0.65 - 0.5 = 0.15, inside the limit, so the value is kept as given and nothing should
        // pull it back.
        j.DriveTo(new Vector3(0, 0.65f, 0));
        Level.Run(w, 2f);
        Assert.Equal(0.15f, j.Offset, 4);
    }
}

public class ControllerTests
{
    /// <summary>
    /// With the centre at half the height, the object's position is at the feet: Y = 0 means
    /// standing on a floor at 0.
    /// </summary>
    static CharacterController Player(GameWorld w, Vector3 at) =>
        w.CreateObject("Player", at).AddComponent<CharacterController>(c => { c.Height = 1.8f; c.Radius = 0.3f; c.Center = new Vector3(0, 0.9f, 0); c.StepOffset = 0.3f; });

    /// <summary>
    /// Move takes a distance, not a speed, hence the factor dt. The constant 2 m/s downwards keeps
    /// the controller pressed to the floor, so that it can find ground and settle after a step.
    /// </summary>
    static void Walk(GameWorld w, CharacterController cc, Vector3 velocity, float seconds)
    {
        float dt = 1f / 72f;
        for (int i = 0; i < seconds / dt; i++)
        {
            cc.Move((velocity + new Vector3(0, -2f, 0)) * dt);
            w.Step(dt);
        }
    }

    [Fact]
    public void Stands_on_the_floor_and_is_grounded()
    {
        var w = Level.NewWorld();
        Level.Floor(w);
        var cc = Player(w, new Vector3(0, 0.5f, 0));
        Walk(w, cc, Vector3.Zero, 1f);
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, -0.01f, 0.03f);
    }

    [Fact]
    public void Slides_along_a_wall_instead_of_stopping_or_passing_it()
    {
        var w = Level.NewWorld();
        Level.Floor(w);
        Level.Box(w, "Wall", new Vector3(0, 1.5f, 2), new Vector3(20, 3, 0.1f));
        var cc = Player(w, Vector3.Zero);
        // Diagonally into the wall: blocked in Z, keeps going in X.
        Walk(w, cc, new Vector3(2, 0, 2), 2f);
        var p = cc.Transform.Position;
        // The wall's near face is at 1.95; less the 0.3 radius, the centre stops at about 1.65.
        Assert.InRange(p.Z, 1.6f, 1.66f);
        // Free movement would cover 4 m in X, so sliding may cost at most half a metre.
        Assert.True(p.X > 3.5f, $"stuck at {p}");
        // Flags describe the latest Move and can be combined, for instance with floor contact, so
        // the side bit is tested by itself.
        Assert.True((cc.LastFlags & CollisionFlags.Sides) != 0);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.6f, false)]
    public void Climbs_steps_up_to_its_step_offset(float stepHeight, bool climbs)
    {
        var w = Level.NewWorld();
        Level.Floor(w);
        // Front face at Z = 2, top at stepHeight. The 3 m walk ends on top of the block if it can
        // be climbed.
        Level.Box(w, "Step", new Vector3(0, stepHeight / 2, 3), new Vector3(4, stepHeight, 2));
        var cc = Player(w, Vector3.Zero);
        Walk(w, cc, new Vector3(0, 0, 2), 1.5f);
        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.InRange(p.Z, 2.5f, 4f);
            Assert.InRange(p.Y, stepHeight - 0.01f, stepHeight + 0.03f);
        }
        else
        {
            // A 0.6 m step exceeds the 0.3 m offset and acts as a wall: 2 - 0.3 = 1.7.
            Assert.InRange(p.Z, 1.6f, 1.72f);
            Assert.InRange(p.Y, -0.01f, 0.03f);
        }
    }

    [Fact]
    public void A_low_body_walks_under_a_table_whose_clearance_the_step_lift_would_not_fit()
    {
        var w = Level.NewWorld();
        Level.Floor(w);
        // A table top 0.77 m above the floor; the crouching body is 0.6 m tall, 0.9 m with its step lift.
        Level.Box(w, "Table Top", new Vector3(0, 0.8f, 3), new Vector3(2, 0.06f, 1.4f));
        var cc = Player(w, Vector3.Zero);
        cc.Height = 0.6f;
        // Height and centre must change together. With the old centre of 0.9 the shorter capsule
        // would float above the floor.
        cc.Center = new Vector3(0, 0.3f, 0);
        Walk(w, cc, new Vector3(0, 0, 1.5f), 2.2f);
        var p = cc.Transform.Position;
        // The walk covers 3.3 m and ends beneath the top, which spans Z from 2.3 to 3.7. The
        // height check rules out having climbed onto it.
        Assert.InRange(p.Z, 2.8f, 3.5f);
        Assert.InRange(p.Y, -0.01f, 0.03f);
    }

    [Fact]
    public void One_long_move_stops_at_a_thin_wall_instead_of_jumping_through()
    {
        var w = Level.NewWorld();
        Level.Floor(w);
        Level.Box(w, "Wall", new Vector3(0, 1.5f, 1.5f), new Vector3(4, 3, 0.05f));
        var cc = Player(w, Vector3.Zero);
        cc.Move(new Vector3(0, 0, 4f));
        // Near face 1.475 less radius 0.3 gives 1.175. A single 4 m move would end far behind the
        // wall if only its end point were tested.
        Assert.InRange(cc.Transform.Position.Z, 1.15f, 1.2f);
        Assert.True((cc.LastFlags & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void Rays_hit_the_controller_and_bodies_land_on_it()
    {
        var w = Level.NewWorld();
        Level.Floor(w);
        var cc = Player(w, Vector3.Zero);
        var physics = w.GetSystem<PhysicsWorld>();
        Assert.True(physics.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out var hit));
        Assert.Same(cc.SceneObject, hit.SceneObject);
        // At height 1 the ray meets the capsule's straight side at Z = -0.3, which is 4.7 m from
        // the start.
        Assert.Equal(4.7f, hit.Distance, 3);
        var ball = w.CreateObject("Ball", new Vector3(0, 3, 0));
        ball.AddComponent<SphereCollider>(s => s.Radius = 0.1f);
        var rb = ball.AddComponent<Rigidbody>();
        Level.Run(w, 1f);
        // The capsule's top is at 1.8, so a ball of radius 0.1 lying on it has its centre near
        // 1.9.
        Assert.True(rb.Position.Y > 1.8f, $"ball at {rb.Position}");
    }
}
