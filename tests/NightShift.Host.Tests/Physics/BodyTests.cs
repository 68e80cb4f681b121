/*
 * Exercises rigid bodies in a simulated world: settling, sleeping, collision at speed, stacking,
 * copying and filtering. Tests build their own world through Level, so no state passes between
 * them, and fixed random seeds keep the throws repeatable. The usual path is to create static
 * boxes, add bodies, set velocities or flags, advance time with Level.Run and compare the final
 * pose with a height worked out from the geometry. Tests about containment call Step themselves
 * and check after each frame, since a body that left and came back would look fine at the end.
 * Expected values are mostly ranges, because contact and stepping leave small errors.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Host.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(25f)] // lands on a corner and tips over onto a face
    public void A_dropped_box_comes_to_rest_on_the_floor_and_sleeps(float tilt)
    {
        var w = Level.NewWorld();
        Level.Floor(w);
        // Dropped from 2 m, the cube has 4 s to fall, tip over and stay still long enough to
        // sleep.
        var box = Level.DynamicBox(w, new Vector3(0, 2, 0), new Vector3(0.4f, 0.4f, 0.4f));
        box.Transform.Rotation = MathUtil.Euler(tilt, 0, tilt);
        Level.Run(w, 4f);
        Assert.True(box.IsSleeping);
        // The 0.4 m cube rests with its centre at half its height, 0.2 m, with 1 cm allowed for
        // contact error.
        Assert.InRange(box.Position.Y, 0.19f, 0.21f);
        Assert.True(box.Velocity.Length() < 0.05f);
        // Resting flat: its up axis is one of the box's axes.
        float up = MathF.Max(MathF.Abs(box.Transform.Up.Y), MathF.Max(MathF.Abs(box.Transform.Right.Y), MathF.Abs(box.Transform.Forward.Y)));
        // The largest of the three values is used because the box may settle on any face. 0.99 is
        // the cosine of about 8 degrees, so a box balanced on an edge (about 0.71) fails.
        Assert.True(up > 0.99f, $"not flat: {up}");
    }

    [Fact]
    public void Spheres_and_capsules_rest_on_a_shelf()
    {
        var w = Level.NewWorld();
        Level.Floor(w);
        // The shelf top lies at 1 + 0.025 = 1.025 m and the shelf spans X from -1 to 1.
        Level.Box(w, "Shelf", new Vector3(0, 1f, 0), new Vector3(2f, 0.05f, 0.5f));
        var ball = w.CreateObject("Ball", new Vector3(-0.5f, 1.5f, 0));
        ball.AddComponent<SphereCollider>(s => s.Radius = 0.1f);
        var rb1 = ball.AddComponent<Rigidbody>();
        var bottle = w.CreateObject("Bottle", new Vector3(0.5f, 1.6f, 0));
        bottle.AddComponent<CapsuleCollider>(c => { c.Radius = 0.05f; c.Height = 0.3f; });
        var rb2 = bottle.AddComponent<Rigidbody>(r => r.AngularDrag = 2f);
        Level.Run(w, 3f);
        // Radius 0.1 on the shelf top puts the ball's centre at 1.125. A ball that dropped to the
        // floor would sit near 0.1.
        Assert.InRange(rb1.Position.Y, 1.02f, 1.14f);
        // The range accepts both poses: upright the centre is at 1.025 + 0.15 = 1.175, lying down
        // at 1.025 + 0.05 = 1.075.
        Assert.InRange(rb2.Position.Y, 1.02f, 1.22f);
        Assert.InRange(rb1.Position.X, -1f, 1f);
        Assert.InRange(rb2.Position.X, -1f, 1f);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.7f, 0.2f, 0.7f)] // into a corner
    public void A_box_thrown_at_ten_metres_a_second_against_a_wall_stays_inside(float x, float y, float z)
    {
        var w = Level.NewWorld();
        Level.Room(w, half: 2f, thick: 0.1f);
        var box = Level.DynamicBox(w, new Vector3(0, 1, 0), new Vector3(0.2f, 0.2f, 0.2f));
        // Normalizing first gives all three directions the same 10 m/s. That is 0.2 m per 0.02 s
        // physics step, twice the wall's thickness, so a wall could be skipped if only end
        // positions were tested.
        box.Velocity = Vector3.Normalize(new Vector3(x, y, z)) * 10f;
        for (int i = 0; i < 72 * 3; i++)
        {
            w.Step(1f / 72f);
            var p = box.Position;
            // The limits are the room's inner faces: 2 m to the sides, floor at 0, ceiling at 3.
            // The centre is tested, so slight surface penetration passes but leaving the room does
            // not.
            Assert.True(MathF.Abs(p.X) < 2f && MathF.Abs(p.Z) < 2f && p.Y > 0f && p.Y < 3f, $"escaped to {p} at frame {i}");
        }
    }

    [Fact]
    public void A_fast_small_ball_does_not_pass_a_thin_wall()
    {
        var w = Level.NewWorld();
        Level.Box(w, "Wall", new Vector3(0, 0, 3), new Vector3(4, 4, 0.05f));
        var o = w.CreateObject("Ball", Vector3.Zero);
        o.AddComponent<SphereCollider>(s => s.Radius = 0.03f);
        var rb = o.AddComponent<Rigidbody>(r => r.UseGravity = false);
        // At 30 m/s the ball covers 0.6 m per physics step, far more than the 0.05 m wall plus its
        // own 0.06 m diameter. Gravity is off so that it flies straight at the wall's middle.
        rb.Velocity = new Vector3(0, 0, 30f);
        Level.Run(w, 1f);
        // Z = 3 is the wall's middle plane. Unhindered, the ball would be near Z = 30 after this
        // second.
        Assert.True(rb.Position.Z < 3f, $"ball at {rb.Position}");
    }

    [Fact]
    public void A_stack_of_boxes_settles_without_toppling()
    {
        var w = Level.NewWorld();
        Level.Floor(w);
        var boxes = new List<Rigidbody>();
        // Boxes start 1 cm apart vertically and shifted 1 cm further in X per level, so the stack
        // has to absorb small drops and a slight lean. The top box starts at 1.78 and should
        // settle at 1.75.
        for (int i = 0; i < 4; i++)
            boxes.Add(Level.DynamicBox(w, new Vector3(0.01f * i, 0.25f + i * 0.51f, 0), new Vector3(0.5f, 0.5f, 0.5f), name: "Box" + i));
        Level.Run(w, 6f);
        for (int i = 0; i < boxes.Count; i++)
        {
            var p = boxes[i].Position;
            // Box i rests on i boxes of 0.5 m, so its centre belongs at 0.25 + 0.5 * i. The 3 cm
            // tolerance catches both a toppled stack and boxes sinking into each other.
            Assert.InRange(p.Y, 0.25f + i * 0.5f - 0.03f, 0.25f + i * 0.5f + 0.03f);
            Assert.InRange(p.X, -0.1f, 0.1f);
            Assert.True(boxes[i].IsSleeping, $"box {i} still awake at v={boxes[i].Velocity}");
        }
    }

    [Fact]
    public void Boxes_collide_with_each_other()
    {
        var w = Level.NewWorld();
        Level.Floor(w);
        var a = Level.DynamicBox(w, new Vector3(-1, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), name: "A");
        var b = Level.DynamicBox(w, new Vector3(1, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), name: "B");
        a.Velocity = new Vector3(4, 0, 0);
        b.Velocity = new Vector3(-4, 0, 0);
        Level.Run(w, 2f);
        // Touching boxes have centres 0.5 m apart, less 2 cm of tolerance. The difference is
        // signed on purpose: had they swapped sides by passing through, it would be negative and
        // fail.
        Assert.True(b.Position.X - a.Position.X >= 0.48f, $"overlap: {a.Position} {b.Position}");
    }

    [Fact]
    public void Sleeping_bodies_wake_when_thrown_pushed_or_their_support_goes()
    {
        var w = Level.NewWorld();
        var floor = Level.Floor(w);
        // Placed exactly at its resting height, so the box can fall asleep without a drop first.
        var box = Level.DynamicBox(w, new Vector3(0, 0.2f, 0), new Vector3(0.4f, 0.4f, 0.4f));
        Level.Run(w, 2f);
        Assert.True(box.IsSleeping);
        box.Velocity = new Vector3(0, 3, 0);
        // Read with no step in between: assigning a velocity has to wake the body at once.
        Assert.False(box.IsSleeping);
        Level.Run(w, 3f);
        Assert.True(box.IsSleeping);
        floor.SceneObject.SetActive(false);
        // Switching the floor off must wake what slept on it, again before any step. A body left
        // asleep would hang in the air and miss the fall checked below.
        Assert.False(box.IsSleeping);
        Level.Run(w, 1f);
        Assert.True(box.Position.Y < -2f);
    }

    [Fact]
    public void Gravity_switch_forces_drag_and_kinematic_bodies()
    {
        var w = Level.NewWorld();
        var o = w.CreateObject("Probe", Vector3.Zero);
        o.AddComponent<SphereCollider>();
        var rb = o.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Mass = 2f; });
        Level.Run(w, 1f);
        // Exact equality is intended: with no gravity and no force there must not be even a tiny
        // drift.
        Assert.Equal(Vector3.Zero, rb.Position);
        rb.AddForce(new Vector3(2, 0, 0), ForceMode.Impulse); // 1 m/s for a 2 kg body
        // The impulse shows in the velocity before the next step: 2 / 2 kg = 1 m/s.
        Assert.Equal(1f, rb.Velocity.X, 4);
        Level.Run(w, 1f);
        // One second at 1 m/s gives about 1 m. The 5 cm margin covers drag and a physics step more
        // or less, which is worth 2 cm.
        Assert.InRange(rb.Position.X, 0.95f, 1.05f);

        // Gravity is left at its default here, so it is the kinematic flag that has to keep the
        // body in place.
        var k = w.CreateObject("Lift", new Vector3(5, 0, 0)).AddComponent<Rigidbody>(r => r.IsKinematic = true);
        Level.Run(w, 1f);
        Assert.Equal(new Vector3(5, 0, 0), k.Position);
    }

    [Fact]
    public void A_copied_prop_keeps_its_shape_and_body_settings_and_collides_on_its_own()
    {
        var w = Level.NewWorld();
        Level.Floor(w);
        var template = w.CreateObject("Bottle", new Vector3(0, 1, 0));
        template.AddComponent<CapsuleCollider>(c => { c.Radius = 0.07f; c.Height = 0.4f; c.Center = new Vector3(0, 0.1f, 0); });
        template.AddComponent<Rigidbody>(r => { r.Mass = 0.3f; r.UseGravity = false; });
        var copy = w.Instantiate(template, new Vector3(3, 1, 0), Quaternion.Identity);
        var cap = copy.GetComponent<CapsuleCollider>()!;
        var rb = copy.GetComponent<Rigidbody>()!;
        // The copied values are read before any step, so they come from Instantiate itself and not
        // from the simulation.
        Assert.Equal(0.07f, cap.Radius);
        Assert.Equal(0.4f, cap.Height);
        Assert.Equal(new Vector3(0, 0.1f, 0), cap.Center);
        Assert.Equal(0.3f, rb.Mass);
        Assert.False(rb.UseGravity);
        // Changed on the copy alone. If both objects shared settings, the template would fall too.
        rb.UseGravity = true;
        Level.Run(w, 2f);
        Assert.Equal(1f, template.Transform.Position.Y, 3);   // the template floats, the copy fell
        Assert.True(copy.Transform.Position.Y < 0.2f);
        // The ray runs down at X = 3, well away from the template at X = 0. Hitting the copy's
        // capsule before the floor shows that its collider is registered and has followed the
        // fall.
        Assert.True(w.GetSystem<PhysicsWorld>().Raycast(new Vector3(3, 2, 0), -Vector3.UnitY, out var hit));
        Assert.Same(cap, hit.Collider);
    }

    [Fact]
    public void A_room_full_of_thrown_props_keeps_every_one_inside_and_they_all_come_to_rest()
    {
        var w = Level.NewWorld();
        Level.Room(w, half: 2f, thick: 0.1f);
        var rng = new Random(12);
        var props = new List<Rigidbody>();
        for (int i = 0; i < 24; i++)
        {
            // Spreads 24 props over six columns in X and four layers in Y. Z follows i % 3, as the
            // shape does, so each shape has its own row and no two props start at the same point.
            var o = w.CreateObject("Prop" + i, new Vector3(-1.5f + (i % 6) * 0.6f, 0.5f + (i / 6) * 0.5f, -1f + (i % 3) * 0.8f));
            switch (i % 3)
            {
                case 0: o.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.15f, 0.25f, 0.1f)); break;
                case 1: o.AddComponent<SphereCollider>(s => s.Radius = 0.06f); break;
                default: o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.04f; c.Height = 0.3f; c.Direction = 2; }); break;
            }
            var rb = o.AddComponent<Rigidbody>(r => r.AngularDrag = 0.5f);
            // Y is drawn from -0.3 to 0.7, so throws lean upwards. The order of the draws matters:
            // adding or moving one changes all later throws.
            var dir = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.3f, (float)rng.NextDouble() - 0.5f));
            rb.Velocity = dir * 10f;
            rb.AngularVelocity = new Vector3((float)rng.NextDouble() * 10f, 0, (float)rng.NextDouble() * 10f);
            props.Add(rb);
        }
        for (int f = 0; f < 72 * 12; f++)
        {
            w.Step(1f / 72f);
            foreach (var rb in props)
            {
                var p = rb.Position;
                Assert.True(MathF.Abs(p.X) < 2f && MathF.Abs(p.Z) < 2f && p.Y > 0f && p.Y < 3f, $"{rb.Name} escaped to {p} at frame {f}");
            }
        }
        int asleep = props.Count(p => p.IsSleeping);
        // Up to two of the 24 may still be moving after 12 s. The message lists those still awake
        // with their velocities, to tell slow jitter from real motion.
        Assert.True(asleep >= props.Count - 2, $"only {asleep} of {props.Count} at rest: " + string.Join("; ", props.Where(p => !p.IsSleeping).Select(p => $"{p.Name} {p.Position} v={p.Velocity} w={p.AngularVelocity}")));
    }
}

public class BodyFilterTests
{
    [Fact]
    public void A_body_that_meets_only_the_still_world_passes_through_other_bodies_but_lands_on_the_floor()
    {
        var w = Level.NewWorld();
        Level.Floor(w);
        var crate = Level.DynamicBox(w, new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), name: "Crate");
        var hand = Level.DynamicBox(w, new Vector3(0, 1.5f, 0), new Vector3(0.2f, 0.1f, 0.2f), name: "Hand");
        // Set on the hand alone; the crate keeps its defaults, so one side's refusal must be
        // enough to cancel the pair.
        hand.CollidesWithBodies = false;
        Level.Run(w, 2f);
        Assert.Equal(0.05f, hand.Position.Y, 2); // fell through the crate onto the floor
        Assert.Equal(0.25f, crate.Position.Y, 2); // and the crate was never pushed
    }

    [Fact]
    public void A_body_passes_through_the_layers_its_mask_leaves_out()
    {
        var w = Level.NewWorld();
        Level.Floor(w);
        Level.Box(w, "Ghost Shelf", new Vector3(0, 1f, 0), new Vector3(2, 0.1f, 2), layer: 9);
        // Both boxes start at the same height above the shelf, 1 m apart, so the mask is the one
        // difference that can explain their results.
        var kept = Level.DynamicBox(w, new Vector3(-0.5f, 2f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        var masked = Level.DynamicBox(w, new Vector3(0.5f, 2f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        // All bits except bit 9, the shelf's layer. The floor's default layer stays in the mask,
        // so the box still lands.
        masked.CollisionMask = new LayerMask(~(1 << 9));
        Level.Run(w, 2f);
        // Shelf top 1.05 plus half the box, 0.1, gives 1.15. The masked box ends on the floor at
        // 0.1.
        Assert.Equal(1.15f, kept.Position.Y, 2);
        Assert.Equal(0.1f, masked.Position.Y, 2);
    }
}
