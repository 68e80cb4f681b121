/*
 * Pins down the conventions of MathUtil and Transform: the order and sign of turns, how a child's
 * pose follows from its parent's, and how objects are looked up in the hierarchy. An unturned
 * object faces +Z, and positive yaw turns it towards +X. Positions and directions are compared
 * with a small tolerance, while Euler is also held to exact bits. Worlds are only built and
 * queried here and never stepped, so transform changes must show at once.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Host.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The comparison is a strict less-than, so a NaN in the result fails as well.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Walking_a_hierarchy_allocates_nothing()
    {
        var w = new GameWorld();
        var root = w.CreateObject("Root");
        for (int i = 0; i < 3; i++) w.CreateObject($"Child {i}", root.Transform);
        w.CreateObject("Leaf", root.Transform.GetChild(2)).AddComponent<BoxCollider>();
        Assert.NotNull(root.GetComponentInChildren<BoxCollider>()); // warm

        long before = GC.GetAllocatedBytesForCurrentThread();
        var found = root.GetComponentInChildren<BoxCollider>();
        int count = 0;
        // Only the third child has a child of its own, so the sum is 0 + 0 + 1. The loop sits
        // inside the measured stretch, so enumerating Children must not allocate either.
        foreach (var child in root.Transform.Children) count += child.ChildCount;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotNull(found);
        Assert.Equal(1, count);
    }

    [Theory]
    [InlineData(15, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(30, 200, 10)]
    [InlineData(-20, 45, 170)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        // Compares the turns and not the angles, since one turn has several spellings: a yaw of
        // 200 is the same as -160.
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        Assert.True(MathUtil.Angle(q, back) < 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-28f, 0f, 0f)]
    [InlineData(0f, 0f, -6f)]
    [InlineData(0f, 45f, 0f)]
    [InlineData(-0f, 12f, -0f)]
    [InlineData(12.5f, -170f, 33f)]
    public void Euler_angles_give_the_same_bits_as_three_axis_turns(float x, float y, float z)
    {
        // Saved poses and replays depend on rotations coming out exactly the same.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathUtil.Deg2Rad);
        // The expected product applies the Z turn first, then X, then Y. Another order, or a
        // formula that is equal only on paper, would change the last bits.
        var q = MathUtil.Euler(x, y, z);
        Assert.Equal(Bits(expected), Bits(q));
    }

    /// <summary>
    /// Raw bits tell 0 from -0, which an ordinary float comparison treats as equal.
    /// </summary>
    static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));

    [Fact]
    public void Positive_yaw_turns_forward_to_the_right_and_positive_pitch_looks_down()
    {
        Near(Vector3.UnitX, MathUtil.Rotate(MathUtil.Euler(0, 90, 0), Vector3.UnitZ));
        // A pitch of 30 degrees gives forward a Y of about -0.5.
        Assert.True(MathUtil.Rotate(MathUtil.Euler(30, 0, 0), Vector3.UnitZ).Y < 0);
    }

    [Fact]
    public void Parenting_points_and_directions()
    {
        var world = new GameWorld();
        var parent = world.CreateObject("P");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The local point (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0) and
        // moved by (1, 2, 3), which gives (3, 2, 3).
        Near(new Vector3(3, 2, 3), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
        // Directions take the rotation but not the scale: the result has length 1 although the
        // parent is scaled by 2.
        Near(Vector3.UnitX, parent.Transform.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.Transform.InverseTransformDirection(Vector3.UnitX));

        child.Transform.SetParent(null); // world pose is kept
        Near(new Vector3(3, 2, 3), child.Transform.Position);
    }

    [Fact]
    public void Look_at_and_rotate_around()
    {
        var world = new GameWorld();
        var o = world.CreateObject("O");
        o.Transform.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, o.Transform.Forward);
        o.Transform.Position = new Vector3(1, 0, 0);
        // The turn that takes +Z to +X takes +X to -Z, so the position moves as well as the
        // facing.
        o.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), o.Transform.Position);
    }

    [Fact]
    public void Find_by_path_tag_and_type()
    {
        var world = new GameWorld();
        var geiger = world.CreateObject("GeigerCounter");
        var lamp = world.CreateObject("Voyant", geiger.Transform);
        lamp.Tag = "Lamp";
        Assert.Same(lamp, geiger.Transform.Find("Voyant")!.SceneObject);
        Assert.Same(lamp, world.Find("GeigerCounter/Voyant"));
        Assert.Same(lamp, world.FindWithTag("Lamp"));
        lamp.SetActive(false);
        // Lookup by tag passes over inactive objects.
        Assert.Null(world.FindWithTag("Lamp"));
    }
}
