/*
 * Checks how a tag filter decides what a socket may hover and select, and what becomes of an
 * object it turns away. Socket() builds a bare world holding one filtered socket, and Orb() adds a
 * grabbable body with a chosen tag. With no rig or runner here, the tests either step the world
 * themselves or query the socket directly.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Host.Tests.XR;

public class TagFilterTests
{
    /// <summary>
    /// The returned list is the same instance the filter was given, so a test can change the
    /// accepted tags after setup.
    /// </summary>
    static (GameWorld World, XRSocketInteractor Socket, List<string> Tags) Socket()
    {
        var w = new GameWorld(new GameWorldOptions { Seed = 5 });
        var tags = new List<string> { "MemoryOrb" };
        var socket = w.CreateObject("Socket", new Vector3(0, 1, 0)).AddComponent<XRSocketInteractor>();
        var filter = new XRTagFilter(tags);
        socket.HoverFilters.Add(filter);
        socket.SelectFilters.Add(filter);
        return (w, socket, tags);
    }

    static XRGrabInteractable Orb(GameWorld w, string tag, Vector3 at)
    {
        var o = w.CreateObject("Orb " + tag, at);
        o.Tag = tag;
        o.AddComponent<SphereCollider>(c => c.Radius = 0.05f);
        // Gravity is left at its default, and the falling test depends on it being on.
        o.AddComponent<Rigidbody>();
        return o.AddComponent<XRGrabInteractable>();
    }

    /// <summary>
    /// Matching is exact: a change of case or one trailing space is enough to be refused.
    /// </summary>
    [Theory]
    [InlineData("MemoryOrb", true)]
    [InlineData("memoryorb", false)]
    [InlineData("MemoryOrb ", false)]
    [InlineData("Untagged", false)]
    public void A_socket_takes_only_the_exact_tags_of_its_filter(string tag, bool taken)
    {
        var (w, socket, _) = Socket();
        var orb = Orb(w, tag, new Vector3(0, 1.05f, 0));
        w.Step(1f / 72f);
        Assert.Equal(taken, socket.CanHover(orb));
        Assert.Equal(taken, socket.CanSelect(orb));
        Assert.Equal(taken, orb.IsSelected);
        if (taken) Assert.Same(socket, orb.FirstInteractorSelecting);
    }

    [Fact]
    public void A_refused_object_falls_free_past_the_socket()
    {
        var (w, socket, _) = Socket();
        var rock = Orb(w, "Rock", new Vector3(0, 1.05f, 0));
        // 36 steps make half a second. Free fall covers about 1.2 m in that time, taking the rock
        // from 1.05 m to below zero, well under the 0.2 m limit.
        for (int i = 0; i < 36; i++) w.Step(1f / 72f);
        Assert.False(rock.IsSelected);
        Assert.False(socket.HasSelection);
        Assert.True(rock.Transform.Position.Y < 0.2f, $"at {rock.Transform.Position.Y}");
    }

    [Fact]
    public void No_tags_let_nothing_through_and_the_list_is_read_at_each_test()
    {
        var (w, socket, tags) = Socket();
        // Placed 3 m away and never stepped, so the answers come from the filter rather than from
        // contact with the socket.
        var orb = Orb(w, "MemoryOrb", new Vector3(3, 1, 0));
        tags.Clear();
        Assert.False(socket.CanSelect(orb));
        tags.Add("MemoryOrb");
        Assert.True(socket.CanSelect(orb));

        // The lambda captures the variable, so the filter sees each new assignment. A null list
        // accepts nothing, just like an empty one.
        List<string>? current = null;
        var swapped = new XRTagFilter(() => current);
        Assert.False(swapped.Accepts(orb));
        current = ["VHS", "MemoryOrb"];
        Assert.True(swapped.Accepts(orb));
    }
}
