/*
 * Checks that answers the world could keep between calls are right again after something they
 * depend on changes. The tests share a pattern: build a small world, ask once so that an answer
 * may be kept, change one thing, then ask again and compare with a value worked out separately or
 * by a fresh search. The theories take the change as a text that a switch turns into one action,
 * so a new case needs both its text and its branch. Without a branch the switch does nothing and
 * the test may pass without testing anything.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Host.Tests.Core;

/// <summary>What the host keeps between questions (inverse matrices, active state, names, collider shapes) follows every change.</summary>
public class CachedStateTests
{
    /// <summary>
    /// Compares by distance, since matrix products and inversions leave rounding errors that would
    /// fail an exact comparison.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    public static TheoryData<string> Changes() => new() { "move parent", "turn child", "scale parent", "reparent", "unparent" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Inverse_points_follow_every_change_above_or_at_the_transform(string change)
    {
        var w = new GameWorld();
        // The two roots stand at different places, so moving the child from one to the other gives
        // a different matrix and a stale inverse would show.
        var a = w.CreateObject("A", new Vector3(1, 0, 0));
        var b = w.CreateObject("B", new Vector3(0, 2, 0));
        var child = w.CreateObject("Child", new Vector3(0, 0, 1), a.Transform);
        var probe = new Vector3(3, 4, 5);
        _ = child.Transform.InverseTransformPoint(probe); // the inverse is now kept
        switch (change)
        {
            case "move parent": a.Transform.Position = new Vector3(-2, 1, 0); break;
            case "turn child": child.Transform.LocalRotation = MathUtil.Euler(0, 90, 0); break;
            case "scale parent": a.Transform.LocalScale = new Vector3(2, 2, 2); break;
            case "reparent": child.Transform.SetParent(b.Transform, false); break;
            case "unparent": child.Transform.SetParent(null, false); break;
        }
        // Inverts the current matrix here, apart from the transform's own inverse, to get an
        // expected value that cannot be stale.
        Matrix4x4.Invert(child.Transform.LocalToWorldMatrix, out var fresh);
        Near(Vector3.Transform(probe, fresh), child.Transform.InverseTransformPoint(probe));
        // Going to local space and back must return the probe, which fails if only one of the two
        // directions follows the change.
        Near(probe, child.Transform.TransformPoint(child.Transform.InverseTransformPoint(probe)));
    }

    public static TheoryData<string> SameValueSets() => new() { "local position", "local rotation", "local scale", "position and rotation", "world position" };

    [Theory]
    [MemberData(nameof(SameValueSets))]
    public void A_set_to_the_current_value_still_counts_as_a_change_and_keeps_every_pose_right(string set)
    {
        var w = new GameWorld();
        var root = w.CreateObject("Root", new Vector3(1, 2, 3));
        root.Transform.LocalRotation = MathUtil.Euler(10, 20, 30);
        var child = w.CreateObject("Child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        var grandchild = w.CreateObject("Grandchild", child.Transform);
        grandchild.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Asks for the inverse before the version is read, so the sets below act on a transform
        // that has already answered once.
        _ = grandchild.Transform.InverseTransformPoint(Vector3.One);
        long before = grandchild.Transform.Version;
        var t = child.Transform;
        switch (set)
        {
            case "local position": t.LocalPosition = t.LocalPosition; break;
            case "local rotation": t.LocalRotation = t.LocalRotation; break;
            case "local scale": t.LocalScale = t.LocalScale; break;
            case "position and rotation": t.SetLocalPositionAndRotation(t.LocalPosition, t.LocalRotation); break;
            // This case touches the root, two levels above the grandchild; the others touch the
            // child, one level above it. Both must reach the grandchild's version.
            case "world position": root.Transform.Position = root.Transform.Position; break;
        }
        // Physics watches the version of everything below a touched transform.
        Assert.NotEqual(before, grandchild.Transform.Version);
        // Read again after the same-value set, so the next check proves that the real move raises
        // its own change and does not lean on the earlier one.
        long touched = grandchild.Transform.Version;
        // A real change right after still moves everything below it.
        root.Transform.Position = new Vector3(-4, 0, 0);
        Assert.NotEqual(touched, grandchild.Transform.Version);
        // The grandchild sits at local (1, 0, 0), so its world position is that point taken
        // through the child's matrix.
        var expected = Vector3.Transform(new Vector3(1, 0, 0), child.Transform.LocalToWorldMatrix);
        Near(expected, grandchild.Transform.Position);
        Near(Vector3.Zero, grandchild.Transform.InverseTransformPoint(grandchild.Transform.Position));
        // Negative zero equals zero in a float comparison though its bits differ, so a shortcut on
        // equal values could treat this set as no change. The real move that follows must still
        // come through.
        t.LocalPosition = new Vector3(0, -0f, 2); // the same but for the sign of a zero
        t.LocalPosition = new Vector3(0, 0, 5);
        // The child is neither turned nor scaled, so its offset (0, 0, 5) and the grandchild's (1,
        // 0, 0) add up to (1, 0, 5) in the root's space.
        Near(Vector3.Transform(new Vector3(1, 0, 5), root.Transform.LocalToWorldMatrix), grandchild.Transform.Position);
    }

    [Fact]
    public void Active_in_hierarchy_follows_parents_reparenting_and_destruction()
    {
        var w = new GameWorld();
        var root = w.CreateObject("Root");
        var other = w.CreateObject("Other");
        var mid = w.CreateObject("Mid", root.Transform);
        var leaf = w.CreateObject("Leaf", mid.Transform);
        Assert.True(leaf.ActiveInHierarchy);
        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        // The leaf leaves an inactive branch for an active one, so its answer must turn true
        // although its own active flag was not touched.
        leaf.Transform.SetParent(other.Transform);
        Assert.True(leaf.ActiveInHierarchy);
        other.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        other.SetActive(true);
        // The leaf now hangs below this object and goes with it. The object was made active again
        // first, so the false that follows comes from the destruction.
        w.DestroyImmediate(other);
        Assert.False(leaf.ActiveInHierarchy);
        // Mid stayed under the inactive root and is unaffected by the destruction; it turns active
        // only when the root does.
        Assert.False(mid.ActiveInHierarchy);
        root.SetActive(true);
        Assert.True(mid.ActiveInHierarchy);
    }

    [Fact]
    public void Find_by_name_sees_renames_new_objects_deactivation_and_destruction_in_creation_order()
    {
        var w = new GameWorld();
        var first = w.CreateObject("Lamp");
        var second = w.CreateObject("Lamp");
        Assert.Same(first, w.Find("Lamp"));
        // An inactive object is passed over, so the second lamp answers until the first is active
        // again.
        first.SetActive(false);
        Assert.Same(second, w.Find("Lamp"));
        second.Name = "Old Lamp";
        Assert.Null(w.Find("Lamp"));
        Assert.Same(second, w.Find("Old Lamp"));
        var third = w.CreateObject("Lamp");
        Assert.Same(third, w.Find("Lamp"));
        first.SetActive(true);
        // Both the first and third lamps match here, and the one created earlier wins, even though
        // it was the last to be activated.
        Assert.Same(first, w.Find("Lamp"));
        w.DestroyImmediate(first);
        Assert.Same(third, w.Find("Lamp"));
    }

    [Theory]
    [InlineData("move parent")]
    [InlineData("grow box")]
    [InlineData("shift centre")]
    [InlineData("disable and move")]
    public void Rays_see_colliders_where_they_are_after_any_change(string change)
    {
        var w = new GameWorld(new GameWorldOptions { FixedDeltaTime = 0.02f });
        var holder = w.CreateObject("Holder", new Vector3(0, 0, 5));
        var boxObject = w.CreateObject("Box", holder.Transform);
        var box = boxObject.AddComponent<BoxCollider>(b => b.Size = new Vector3(1, 1, 1));
        var physics = w.GetSystem<PhysicsWorld>();
        w.Step(1f / 72f);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var before, 20f));
        // The box is 1 deep and centred at z 5, so a ray from the origin meets its near face at 5
        // - 0.5 = 4.5.
        Assert.InRange(before.Distance, 4.49f, 4.51f);
        // The distance is the centre's z less half the depth: 8 - 0.5 = 7.5 when moved, 5 - 1 = 4
        // when grown, 6 - 0.5 = 5.5 with the centre shifted, and 10 - 0.5 = 9.5 for the last case.
        float expected = change switch
        {
            "move parent" => 7.5f,
            "grow box" => 4f,
            "shift centre" => 5.5f,
            _ => 9.5f,
        };
        switch (change)
        {
            case "move parent": holder.Transform.Position = new Vector3(0, 0, 8); break;
            case "grow box": box.Size = new Vector3(2, 2, 2); break;
            case "shift centre": box.Center = new Vector3(0, 0, 1); break;
            case "disable and move":
                box.Enabled = false;
                holder.Transform.Position = new Vector3(0, 0, 10);
                // Asked while the box is disabled, so a collider shape left behind at either the
                // old or the new place would be hit and fail the test.
                Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 20f));
                box.Enabled = true;
                break;
        }
        // Asked at once, within the same phase, and again after a step.
        physics.SyncTransforms();
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var now, 20f));
        Assert.InRange(now.Distance, expected - 0.01f, expected + 0.01f);
        w.Step(1f / 72f);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var later, 20f));
        Assert.InRange(later.Distance, expected - 0.01f, expected + 0.01f);
    }

    /// <summary>
    /// An empty type of its own, so the lookups can find only the components these tests add.
    /// </summary>
    sealed class Marker : Behaviour { }

    public static TheoryData<string> LookupChanges() => new() { "deactivate", "destroy object", "destroy component", "add earlier", "reparent under inactive" };

    /// <summary>A lookup asked every frame answers as a fresh search would after every kind of change.</summary>
    [Theory]
    [MemberData(nameof(LookupChanges))]
    public void A_scene_lookup_answers_as_a_fresh_search_after_every_change(string change)
    {
        var w = new GameWorld();
        var first = w.CreateObject("First");
        var firstMarker = first.AddComponent<Marker>();
        var second = w.CreateObject("Second");
        second.AddComponent<Marker>();
        var hidden = w.CreateObject("Hidden");
        hidden.SetActive(false);
        var lookup = new SceneLookup<Marker>();
        // The first call gives the lookup an answer to keep; the changes below then make that
        // answer wrong.
        Assert.Same(firstMarker, lookup.Get(w));
        switch (change)
        {
            case "deactivate": first.SetActive(false); break;
            case "destroy object": w.DestroyImmediate(first); break;
            // Destroy takes effect at the end of the frame, so a step is needed before the
            // component is really gone.
            case "destroy component": w.Destroy(firstMarker); w.Step(0.01f); break;
            // The new marker is added last but sits on the object created first, ahead of the one
            // on Second, so a lookup that merely moved on to the next marker would be caught.
            case "add earlier": w.Destroy(firstMarker); w.Step(0.01f); first.AddComponent<Marker>(); break;
            case "reparent under inactive": first.Transform.SetParent(hidden.Transform); break;
        }
        Assert.Same(w.FindFirst<Marker>(), lookup.Get(w));
        // Asked twice because the first call may search anew, while the second may answer from
        // what that search kept.
        Assert.Same(w.FindFirst<Marker>(), lookup.Get(w));
    }

    [Fact]
    public void A_scene_lookup_finds_a_component_that_arrives_later_and_loses_one_that_goes()
    {
        var w = new GameWorld();
        var lookup = new SceneLookup<Marker>();
        // Finding nothing must not be kept as a lasting answer, or the marker added next would be
        // missed.
        Assert.Null(lookup.Get(w));
        var m = w.CreateObject("Late").AddComponent<Marker>();
        Assert.Same(m, lookup.Get(w));
        w.Destroy(m.SceneObject);
        w.Step(0.01f);
        Assert.Null(lookup.Get(w));
    }
}
