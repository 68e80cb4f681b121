/*
 * Checks how sockets take, hold and give back objects, both fixed sockets and those on the
 * player's belt. Each test builds a small level through PuzzleWorld, whose builder callback fills
 * in the part handles, so these can be used once the constructor has returned. It then moves the
 * scripted hands or head, steps frames and reads the sockets' state. A grab is forced through the
 * interaction manager, and letting go is played as a grip press followed by a release.
 */
using System.Numerics;
using NightShift.Game.Art;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Puzzles;

public class SocketAndInventoryTests
{
    const XRNode Right = XRNode.RightHand;

    static PickupPart.Handles Orb(Level level, string name, Vector3 at, string tag) =>
        PickupPart.Build(level, new PickupSpot(name, at, tag), new PickupLook(PrimitiveType.Sphere, new Vector3(0.12f), PuzzleLook.MemoryOrb()));

    /// <summary>
    /// The list holds only "MemoryOrb", so the second case, which differs in the case of one
    /// letter, shows that tags are compared case-sensitively.
    /// </summary>
    [Theory]
    [InlineData("MemoryOrb", true)]
    [InlineData("memoryOrb", false)]
    [InlineData("VHS", false)]
    public void A_socket_takes_an_object_let_go_over_it_only_if_its_tag_is_in_the_list_and_otherwise_lets_it_fall(string tag, bool taken)
    {
        SocketPart.Handles socket = null!;
        PickupPart.Handles orb = null!;
        var w = new PuzzleWorld(level =>
        {
            // The slab is centred 0.1 m below zero and 0.2 m thick, so its top is at height 0 and
            // the 0.12 m orb rests on it at 0.06.
            level.Kit.Box("Floor", new Vector3(0, -0.1f, 0), new Vector3(20, 0.2f, 20), level.Palette.Concrete);
            socket = SocketPart.Build(level, new SocketSpot("Socket", new Vector3(0.3f, 1.1f, 0.6f), ["MemoryOrb"]), Color.White);
            orb = Orb(level, "Orb", new Vector3(-1f, 0.06f, 1f), tag);
        });
        w.Interaction.SelectEnter(w.Rig.Right.Direct, orb.Grab);
        w.HandGrabPointAt(Right, new Vector3(0.3f, 1.1f, 0.6f));
        w.Frames(3);
        // A refused tag already fails at the hover stage, while the orb is still in the hand.
        Assert.Equal(taken, socket.Socket.InteractablesHovered.Contains(orb.Grab));
        w.Grip(Right, true);
        w.Grip(Right, false); // the hand lets go over the socket
        // Sixty frames are about 0.83 s. A free fall from 1.1 m takes about 0.47 s, so a refused
        // orb has landed by then.
        w.Frames(60);
        Assert.Equal(taken, socket.Socket.HasSelection);
        Assert.Equal(!taken, socket.Marker.Enabled);
        float y = orb.Object.Transform.Position.Y;
        if (taken) Assert.Equal(1.1f, y, 2);
        else Assert.True(y < 0.2f, $"a refused orb falls free (at {y})");
    }

    [Fact]
    public void A_socket_with_no_tags_takes_nothing_and_its_marker_comes_back_when_its_object_is_taken_out()
    {
        SocketPart.Handles empty = null!, orbs = null!;
        PickupPart.Handles orb = null!;
        var w = new PuzzleWorld(level =>
        {
            empty = SocketPart.Build(level, new SocketSpot("Empty Socket", new Vector3(2f, 1f, 2f), []), Color.White);
            orbs = SocketPart.Build(level, new SocketSpot("Orb Socket", new Vector3(-2f, 1f, 2f), ["MemoryOrb"]), Color.White);
            orb = Orb(level, "Orb", new Vector3(2f, 1f, 2f), "MemoryOrb");
            // Without gravity the orb stays inside the untagged socket for all five frames, so the
            // refusal is not just the orb falling out of reach.
            orb.Body.UseGravity = false;
        });
        w.Frames(5);
        Assert.False(empty.Socket.HasSelection);
        Assert.False(empty.Socket.CanHover(orb.Grab));

        // The orb is 4 m from this socket, so the selection is forced. No frame is stepped from
        // here on: the marker has to follow each change of selection at once.
        w.Interaction.SelectEnter(orbs.Socket, orb.Grab);
        Assert.False(orbs.Marker.Enabled);
        w.Interaction.SelectEnter(w.Rig.Right.Direct, orb.Grab); // taken out by the hand
        Assert.False(orbs.Socket.HasSelection);
        Assert.True(orbs.Marker.Enabled);
    }

    [Fact]
    public void The_belt_stays_under_the_head_turns_with_its_yaw_and_keeps_each_socket_at_its_share_of_the_head_height()
    {
        BodyInventoryPart.Handles belt = null!;
        var w = new PuzzleWorld(level => belt = BodyInventoryPart.Build(level, new BodyInventorySpec([
            new BodySocketSpot("Half", new Vector3(0.2f, 0f, 0.1f), 0.5f, ["MemoryOrb"]),
            new BodySocketSpot("Low", new Vector3(-0.2f, 0f, 0.1f), 0.3f, ["MemoryOrb"]),
        ]))!);
        var half = belt.Sockets[0].Transform;
        var low = belt.Sockets[1].Transform;

        w.Input.SetHead(new Vector3(0.3f, 1.6f, -0.2f), yaw: 90f, pitch: 40f);
        w.Frames(1);
        // The last number of a spot is its share of the head height: 1.6 × 0.5 = 0.8 and 1.6 × 0.3
        // = 0.48.
        Assert.Equal(0.8f, half.LocalPosition.Y, 4);
        Assert.Equal(0.48f, low.LocalPosition.Y, 4);
        var inv = belt.Inventory.Transform;
        // The belt takes the head's X and Z but stays at height 0; only its sockets follow the
        // height.
        Assert.Equal(new Vector3(0.3f, 0f, -0.2f), inv.LocalPosition);
        // Turned to the right with the head, upright whatever the pitch: its forward is level and along +X.
        Assert.Equal(1f, inv.Forward.X, 3);
        Assert.Equal(0f, inv.Forward.Y, 3);
        Assert.Equal(1f, inv.Up.Y, 3);
        // The socket on the right is now on the head's right: behind the rig (−Z) seen from above.
        Assert.True(half.Position.Z < inv.Position.Z - 0.15f);

        // Crouching lowers the sockets with the head.
        w.Input.SetHead(new Vector3(0.3f, 1.0f, -0.2f), yaw: 90f);
        w.Frames(1);
        Assert.Equal(0.5f, half.LocalPosition.Y, 4);
        Assert.Equal(0.3f, low.LocalPosition.Y, 4);
    }

    [Fact]
    public void An_orb_let_go_at_the_hip_rides_in_the_body_socket_as_the_player_walks()
    {
        BodyInventoryPart.Handles belt = null!;
        PickupPart.Handles orb = null!;
        var w = new PuzzleWorld(level =>
        {
            level.Kit.Box("Floor", new Vector3(0, -0.1f, 0), new Vector3(40, 0.2f, 40), level.Palette.Concrete);
            // Built without a spec, the belt brings its own sockets; the second one has to accept
            // the MemoryOrb tag for this test to work.
            belt = BodyInventoryPart.Build(level)!;
            orb = Orb(level, "Orb", new Vector3(1f, 0.06f, 1f), "MemoryOrb");
        });
        w.Frames(2);
        var hip = belt.Sockets[1];
        w.Interaction.SelectEnter(w.Rig.Right.Direct, orb.Grab);
        w.HandGrabPointAt(Right, hip.Transform.Position);
        w.Grip(Right, true);
        w.Grip(Right, false);
        w.Frames(2);
        Assert.Same(hip, orb.Grab.FirstInteractorSelecting);

        w.Input.HandToRest(Right);
        w.Input.SetStick(XRNode.LeftHand, new Vector2(0f, 1f));
        w.Seconds(1.5);
        w.Input.SetStick(XRNode.LeftHand, default);
        w.Frames(2);
        // Proves that the player really walked; standing still would pass the distance check below
        // as well.
        Assert.True(w.Rig.Root.Transform.Position.Z > 1f);
        Assert.True(Vector3.Distance(hip.Transform.Position, orb.Object.Transform.Position) < 0.01f);
    }
}
