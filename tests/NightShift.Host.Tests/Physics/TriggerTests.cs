/*
 * Checks when trigger contacts begin and end, and who is told. Each test gets a fresh world from
 * ZoneWorld, with one trigger volume that logs its calls, then brings colliders to it by different
 * means and steps the world. Contacts are reported during steps, so a test must step after each
 * change before it reads a log. Logs are compared whole and in order, so a repeated or missing
 * event fails as surely as a wrong one.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Host.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The log sits on the zone's own object, so it records what the trigger hears. Entries read
    /// "enter:" or "exit:" plus the other object's name, which is why the names given to objects
    /// matter in these tests.
    /// </summary>
    static (GameWorld w, TriggerLog zone) ZoneWorld()
    {
        var w = Level.NewWorld();
        var zone = Level.Box(w, "Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        return (w, zone.SceneObject.AddComponent<TriggerLog>());
    }

    /// <summary>
    /// FallingBody is a non-kinematic body with gravity off, so it keeps its height and travels by
    /// the velocity a test sets. The kinematic one is placed through its transform, and the
    /// controller has no Rigidbody at all.
    /// </summary>
    public enum Mover { FallingBody, KinematicMovedByPosition, Controller }

    static SceneObject MakeMover(GameWorld w, Mover kind, Vector3 at)
    {
        var o = w.CreateObject("Mover", at);
        switch (kind)
        {
            case Mover.FallingBody:
                o.AddComponent<SphereCollider>(s => s.Radius = 0.2f);
                o.AddComponent<Rigidbody>(r => r.UseGravity = false);
                break;
            case Mover.KinematicMovedByPosition:
                o.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.3f));
                o.AddComponent<Rigidbody>(r => r.IsKinematic = true);
                break;
            case Mover.Controller:
                o.AddComponent<CharacterController>(c => { c.Height = 1.8f; c.Radius = 0.3f; });
                break;
        }
        return o;
    }

    /// <summary>
    /// Walks one collider through having no body, an enabled body and a disabled one. It sits
    /// inside the zone from the start, so the first enter comes from gaining the body and not from
    /// moving.
    /// </summary>
    [Fact]
    public void A_plain_collider_that_gains_a_body_starts_seeing_triggers_and_stops_when_the_body_goes()
    {
        var (w, zone) = ZoneWorld();
        var box = Level.Box(w, "Box", new Vector3(0, 1, 0), new Vector3(0.3f, 0.3f, 0.3f));
        w.Step(0.02f);
        Assert.Empty(zone.Calls); // two still colliders never meet

        var body = box.SceneObject.AddComponent<Rigidbody>(r => { r.IsKinematic = true; });
        w.Step(0.02f);
        Assert.Equal(["enter:Box"], zone.Calls);

        // Creating and destroying another object changes the world's contents, which must not make
        // the existing pair end or be announced again.
        w.DestroyImmediate(w.CreateObject("Spare")); // unrelated changes keep the pair
        w.Step(0.02f);
        Assert.Equal(["enter:Box"], zone.Calls);

        body.Enabled = false; // a still collider again: the pair ends
        w.Step(0.02f);
        Assert.Equal(["enter:Box", "exit:Box"], zone.Calls);
        // Leaving and coming back would give a second enter if the disabled body still counted;
        // the log must stay at two entries.
        box.Transform.Position = new Vector3(6, 1, 0);
        w.Step(0.02f);
        box.Transform.Position = new Vector3(0, 1, 0);
        w.Step(0.02f);
        Assert.Equal(["enter:Box", "exit:Box"], zone.Calls);
    }

    [Theory]
    [InlineData(Mover.FallingBody)]
    [InlineData(Mover.KinematicMovedByPosition)]
    [InlineData(Mover.Controller)]
    public void Enter_and_leave_fire_once_each_on_both_objects(Mover kind)
    {
        var (w, zone) = ZoneWorld();
        var mover = MakeMover(w, kind, new Vector3(-5, 0.5f, 0));
        var moverLog = mover.AddComponent<TriggerLog>();
        // Walk through the zone in small steps, by whatever means this mover uses.
        for (int i = 0; i <= 100; i++)
        {
            // Goes from x = -5 to x = 5 in steps of 0.1, passing the zone's centre at i = 50. The
            // velocity used for the dynamic body gives the same pace: 5 * 0.02 = 0.1 per step.
            Vector3 target = new(-5 + i * 0.1f, 0.5f, 0);
            // Move takes a displacement, so it is measured from where the controller really is;
            // ground lost in one step is asked for again in the next.
            if (kind == Mover.Controller) mover.GetComponent<CharacterController>()!.Move(target - mover.Transform.Position);
            else if (kind == Mover.FallingBody) mover.GetComponent<Rigidbody>()!.Velocity = new Vector3(5f, 0, 0);
            else mover.Transform.Position = target;
            w.Step(0.02f);
        }
        Level.Run(w, 0.5f);
        // Checked before the logs, so that a blocked mover is reported by its position and not as
        // a puzzling missing exit.
        Assert.True(mover.Transform.Position.X > 2f, $"mover stuck at {mover.Transform.Position}");
        Assert.Equal(["enter:Mover", "exit:Mover"], zone.Calls);
        Assert.Equal(["enter:Zone", "exit:Zone"], moverLog.Calls);
    }

    [Fact]
    public void Staying_inside_fires_no_more_events_and_static_colliders_fire_none()
    {
        var (w, zone) = ZoneWorld();
        Level.Box(w, "Shelf", new Vector3(0, 1, 0), new Vector3(0.5f, 0.1f, 0.5f)); // static, inside the zone
        // With gravity off the sphere stays in the zone for the full two seconds; falling out
        // would add an exit.
        MakeMover(w, Mover.FallingBody, new Vector3(0, 1, 0.5f));
        Level.Run(w, 2f);
        Assert.Equal(["enter:Mover"], zone.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_or_deactivating_a_mover_ends_its_contact(bool destroy)
    {
        var (w, zone) = ZoneWorld();
        var mover = MakeMover(w, Mover.KinematicMovedByPosition, new Vector3(0, 1, 0));
        Level.Run(w, 0.1f);
        Assert.Equal(["enter:Mover"], zone.Calls);
        // Neither way moves the mover out of the zone, so the exit has to come from its
        // disappearance alone.
        if (destroy) w.Destroy(mover); else mover.SetActive(false);
        Level.Run(w, 0.5f);
        Assert.Equal(["enter:Mover", "exit:Mover"], zone.Calls);
        if (!destroy)
        {
            // Reactivated in the same place, the mover starts a new contact and so gets a second
            // enter.
            mover.SetActive(true);
            Level.Run(w, 0.1f);
            Assert.Equal(["enter:Mover", "exit:Mover", "enter:Mover"], zone.Calls);
        }
    }

    [Fact]
    public void A_trigger_volume_moved_onto_a_resting_body_reports_it()
    {
        var (w, zone) = ZoneWorld();
        Level.Floor(w, -5f);
        var body = Level.DynamicBox(w, new Vector3(10, -4.75f, 0), new Vector3(0.5f, 0.5f, 0.5f), name: "Mover");
        Level.Run(w, 2f);
        // A precondition: if the box were still awake, the test would not show that a sleeping
        // body is noticed.
        Assert.True(body.IsSleeping);
        // The zone's centre lands 0.25 above the box's centre, so the two overlap without the box
        // having moved.
        zone.Transform.Position = new Vector3(10, -4.5f, 0);
        Level.Run(w, 0.1f);
        Assert.Equal(["enter:Mover"], zone.Calls);
    }

    /// <summary>
    /// The body and its log are on the parent, the only collider on a child. The zone names the
    /// object with the collider, Shell, while the zone's event reaches the log beside the body.
    /// </summary>
    [Fact]
    public void A_body_hears_about_triggers_its_child_colliders_touch()
    {
        var (w, zone) = ZoneWorld();
        var tape = w.CreateObject("Tape", new Vector3(5, 1, 0));
        var bodyLog = tape.AddComponent<TriggerLog>();
        tape.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var shell = w.CreateObject("Shell", tape.Transform);
        shell.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.2f, 0.1f, 0.1f));
        Level.Run(w, 0.1f);
        tape.Transform.Position = new Vector3(0, 1, 0);
        Level.Run(w, 0.1f);
        Assert.Equal(["enter:Shell"], zone.Calls);
        Assert.Equal(["enter:Zone"], bodyLog.Calls);
    }
}
