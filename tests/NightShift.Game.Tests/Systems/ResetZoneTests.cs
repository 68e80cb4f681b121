/*
 * Checks the reset zones below a level: listed objects that reach the net return to their starting
 * place, and the player returns to where his rig began. Room builds a holed floor, the net and a
 * pit bottom, and each test supplies the list of items to be put back. Objects are then dropped
 * through the hole or placed straight in the net, and frames run until the expected message is
 * logged. The tests match those French messages literally, so rewording one breaks them.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Systems;

/// <summary>The nets under the floor: what falls through comes back where it started, the player with what he holds.</summary>
public class ResetZoneTests
{
    static readonly ResetZoneSpot Net = new(new Vector3(0, -4, 0), new Vector3(20, 1.5f, 20));
    /// <summary>
    /// The middle of the opening left by the four floor slabs, x from -1 to 1 and z from 2 to 4.
    /// </summary>
    static readonly Vector3 Hole = new(0, 0, 3);

    /// <summary>A floor with a hole at <see cref="Hole"/>, a pit bottom far below the net, the player at the origin.</summary>
    static GameTestWorld Room(Func<Level, IEnumerable<SceneObject>> items, out ResetZonePart.Handles zones)
    {
        ResetZonePart.Handles? built = null;
        var t = new GameTestWorld(level =>
        {
            var kit = level.Kit;
            var p = level.Palette;
            kit.Span("Floor South", new(-5, -0.2f, -5), new(5, 0, 2), p.Concrete);
            kit.Span("Floor North", new(-5, -0.2f, 4), new(5, 0, 8), p.Concrete);
            kit.Span("Floor West", new(-5, -0.2f, 2), new(-1, 0, 4), p.Concrete);
            kit.Span("Floor East", new(1, -0.2f, 2), new(5, 0, 4), p.Concrete);
            kit.Span("Pit Bottom", new(-5, -8.2f, -5), new(5, -8, 8), p.Concrete);
            // The items are created here, while the level is being built, so they stand at their
            // starting places when the zones are made.
            built = ResetZonePart.Build(level, Net, items(level).ToList());
        }, GameTestWorld.Basics() with { Player = new RigStart(Vector3.Zero, 0f) });
        zones = built!;
        return t;
    }

    /// <summary>
    /// A start height of 0.2 is half the crate's size, so it rests on the floor and does not drop
    /// on the first frame.
    /// </summary>
    static SceneObject Crate(Level level, string name, Vector3 at)
    {
        var o = level.Kit.Box(name, at, new Vector3(0.4f, 0.4f, 0.4f), level.Palette.Wood);
        o.AddComponent<Rigidbody>(r => r.Mass = 3f);
        return o;
    }

    [Fact]
    public void An_item_thrown_through_the_floor_comes_back_to_its_start_at_rest()
    {
        SceneObject? crate = null;
        var start = new Vector3(2, 0.2f, 0);
        var t = Room(level => [crate = Crate(level, "Crate", start)], out _);
        t.Step(2);
        var body = crate!.GetComponent<Rigidbody>()!;
        crate.Transform.SetPositionAndRotation(Hole + new Vector3(0, 0.5f, 0), MathUtil.Euler(30, 40, 0));
        // The fall and spin are set on purpose: without them, the zero velocities checked below
        // would say little about the reset.
        body.Velocity = new Vector3(0, -4, 1);
        body.AngularVelocity = new Vector3(3, 0, 0);

        Assert.True(t.Until(() => t.Log.Contains("Réinitialisation de Crate"), 3));
        Assert.True(t.Log.Contains("Collision avec Crate"));
        // Until returns on the frame of the reset, so the position can be compared exactly; the
        // later check allows for settling.
        Assert.Equal(start, crate.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        t.Seconds(1);
        Assert.InRange(Vector3.Distance(crate.Transform.Position, start), 0f, 0.05f);
    }

    [Fact]
    public void An_item_hit_on_a_grandchilds_collider_is_put_back_whole()
    {
        SceneObject? cart = null;
        var start = new Vector3(-2, 0.3f, 0);
        var t = Room(level =>
        {
            cart = level.Kit.Empty("Cart", start);
            cart.AddComponent<Rigidbody>();
            var frame = level.Kit.Empty("Frame", Vector3.Zero, cart.Transform);
            // The only collider sits two levels below the listed object, so the zone has to climb
            // from Wheel through Frame to find Cart.
            level.Kit.Box("Wheel", new Vector3(0, -0.2f, 0), new Vector3(0.2f, 0.2f, 0.2f), level.Palette.Metal, frame.Transform);
            return [cart];
        }, out _);
        t.Step(2);
        cart!.Transform.Position = Net.Center;
        Assert.True(t.Until(() => t.Log.Contains("Réinitialisation de Cart"), 0.5));
        Assert.Equal(start, cart.Transform.Position);
    }

    [Fact]
    public void Something_not_listed_only_says_so_and_falls_on()
    {
        SceneObject? stray = null;
        var t = Room(level => { stray = Crate(level, "Stray", new Vector3(2, 0.2f, 0)); return []; }, out _);
        t.Step(2);
        stray!.Transform.Position = Hole;
        Assert.True(t.Until(() => t.Log.Contains("Aucun parent listé trouvé pour Stray."), 3));
        t.Seconds(1);
        // The net is centred at -4 and the pit bottom lies at -8, so a height below -6 shows that
        // the stray passed through.
        Assert.True(stray.Transform.Position.Y < -6f);
    }

    [Fact]
    public void The_player_goes_back_to_where_the_rig_stood_on_the_first_frame_not_to_where_he_was_later()
    {
        var t = Room(_ => [], out _);
        t.Step(2);
        var rig = t.Level.Rig!;
        // Half a second at another place separates the starting position from the last one he
        // stood at, which would be the wrong place to return to.
        rig.Root.Transform.Position = new Vector3(3, 0, -3);
        t.Seconds(0.5);
        rig.Root.Transform.Position = Hole;

        Assert.True(t.Until(() => t.Log.Contains("Le joueur est replacé à la position de départ du XR Origin."), 3));
        Assert.Equal(Vector3.Zero, rig.Root.Transform.Position);
        t.Seconds(0.5);
        // Still at floor height half a second later, so he was put on solid ground and did not
        // keep falling.
        Assert.InRange(rig.Root.Transform.Position.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void Something_untagged_in_the_players_net_leaves_the_player_where_he_is()
    {
        SceneObject? crate = null;
        var t = Room(level => [crate = Crate(level, "Crate", new Vector3(2, 0.2f, 0))], out _);
        t.Step(2);
        var rig = t.Level.Rig!;
        rig.Root.Transform.Position = new Vector3(-3, 0, -3);
        // The crate is listed, so the net does react to it; the player, standing elsewhere, must
        // not be moved along with it.
        crate!.Transform.Position = Net.Center;
        t.Step(3);
        Assert.False(t.Log.Contains("Le joueur est replacé à la position de départ du XR Origin."));
        Assert.Equal(new Vector3(-3, 0, -3), rig.Root.Transform.Position);
    }
}
