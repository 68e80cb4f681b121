/*
 * Finds which colliders overlap a trigger and reports the changes as enter and leave calls.
 * UpdateTriggers collects this step's pairs from the movers, compares them with touching, the
 * pairs of the step before, and swaps the two sets. EndContactsOf closes the pairs of a single
 * collider outside that comparison. Both go through Deliver, which picks the objects to tell, and
 * Send, which calls their components.
 */
using System.Numerics;

namespace NightShift.Host;

// Trigger volumes: who overlaps whom after each step, and the enter and leave calls.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Holds the pairs to end, so that touching is not edited while it is being enumerated.
    /// </summary>
    readonly List<(Collider, Collider)> endedScratch = new();
    HashSet<(Collider, Collider)> touching = new();
    HashSet<(Collider, Collider)> nextTouching = new();

    static bool IsMover(ColliderProxy p) => p.Body != null || p.Character != null;

    void UpdateTriggers()
    {
        nextTouching.Clear();
        // Only bodies and controllers look for triggers (and a trigger that is one of them is found by the others).
        for (int i = 0; i < movers.Count; i++)
        {
            var a = movers[i];
            if (!a.Collider.IsActiveAndEnabled) continue;
            scratch.Clear();
            grid.Query(a.Min, a.Max, scratch);
            for (int j = 0; j < scratch.Count; j++)
            {
                var b = scratch[j];
                if (b == a || (!a.Collider.IsTrigger && !b.Collider.IsTrigger) || !b.Collider.IsActiveAndEnabled) continue;
                // The null test matters: two colliders without a body must not count as parts of
                // the same one.
                if (a.Body != null && a.Body == b.Body) continue; // parts of one body
                if (!Overlap(a.Shape, b.Shape)) continue;
                // Two movers find each other, one from each side. Putting the lower Order first
                // makes both finds the same entry: orders 7 and 3 are stored as (3, 7) either way,
                // so the set keeps one.
                nextTouching.Add(a.Order < b.Order ? (a.Collider, b.Collider) : (b.Collider, a.Collider));
            }
            scratch.Clear();
        }
        // Enter calls go out before leave calls, and touching still holds the previous step's
        // pairs until the swap. A pair that lost a proxy gets no leave call from here.
        foreach (var p in nextTouching)
            if (!touching.Contains(p)) Deliver(p, enter: true);
        foreach (var p in touching)
            if (!nextTouching.Contains(p) && p.Item1.proxy != null && p.Item2.proxy != null) Deliver(p, enter: false);
        (touching, nextTouching) = (nextTouching, touching);
    }

    /// <summary>True when two shapes overlap (exact for spheres and capsules, separating axes for boxes).</summary>
    internal static bool Overlap(in WorldShape a, in WorldShape b)
    {
        // A sphere is reduced to its centre and a capsule to its core segment, with the radius as
        // the allowed distance. Just touching counts as overlap.
        if (a.Kind == ShapeKind.Sphere) return b.PointDistance(a.Center, out _, out _) <= a.Radius;
        if (b.Kind == ShapeKind.Sphere) return a.PointDistance(b.Center, out _, out _) <= b.Radius;
        if (a.Kind == ShapeKind.Capsule) return b.SegmentDistance(a.A, a.B, out _, out _, out _) <= a.Radius;
        if (b.Kind == ShapeKind.Capsule) return a.SegmentDistance(b.A, b.B, out _, out _, out _) <= b.Radius;
        return BoxesOverlap(a, b);
    }

    static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        Vector3 d = b.Center - a.Center;
        // Room for three face directions of each box and the nine cross products of their edges.
        // Only the first n are filled and tested.
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX; axes[1] = a.AxisY; axes[2] = a.AxisZ;
        axes[3] = b.AxisX; axes[4] = b.AxisY; axes[5] = b.AxisZ;
        int n = 6;
        for (int i = 0; i < 3; i++)
            for (int k = 0; k < 3; k++)
            {
                Vector3 c = Vector3.Cross(axes[i], axes[3 + k]);
                // Nearly parallel edges give a cross product too short to normalize; the face
                // directions already cover that case.
                if (c.LengthSquared() > 1e-8f) axes[n++] = Vector3.Normalize(c);
            }
        for (int i = 0; i < n; i++)
        {
            Vector3 ax = axes[i];
            // Half the box's extent along the axis. A box with half sizes of 1, turned 45 degrees
            // about Z, reaches 0.707 + 0.707 + 0 = 1.414 along world X.
            float ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, ax)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, ax)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, ax));
            float rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, ax)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, ax)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, ax));
            // One axis with a gap proves the boxes apart, so the rest need no test.
            if (MathF.Abs(Vector3.Dot(d, ax)) > ra + rb) return false;
        }
        return true;
    }

    void EndContactsOf(Collider c)
    {
        endedScratch.Clear();
        foreach (var p in touching)
            if (p.Item1 == c || p.Item2 == c) endedScratch.Add(p);
        for (int i = 0; i < endedScratch.Count; i++)
        {
            // Removed before the call goes out, so the next UpdateTriggers does not report the
            // same leave again.
            touching.Remove(endedScratch[i]);
            Deliver(endedScratch[i], enter: false);
        }
        endedScratch.Clear();
    }

    /// <summary>Tells both objects, and the objects of their rigid bodies when those sit higher up.</summary>
    void Deliver((Collider A, Collider B) pair, bool enter)
    {
        Send(pair.A.SceneObject, pair.B, enter);
        var ra = pair.A.AttachedRigidbody;
        // The body's object is told only if it is a different one, otherwise its components would
        // get the call twice.
        if (ra != null && ra.SceneObject != pair.A.SceneObject) Send(ra.SceneObject, pair.B, enter);
        Send(pair.B.SceneObject, pair.A, enter);
        var rb = pair.B.AttachedRigidbody;
        if (rb != null && rb.SceneObject != pair.B.SceneObject) Send(rb.SceneObject, pair.A, enter);
    }

    void Send(SceneObject target, Collider other, bool enter)
    {
        // An earlier call for the same pair may have destroyed this object.
        if (target.IsDestroyed) return;
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            // Disabled components miss the call, leave calls included.
            if (!comp.IsActiveAndEnabled) continue;
            if (enter) World.Lifecycle.Invoke(comp, c => c.OnTriggerEnter(other), "OnTriggerEnter");
            else World.Lifecycle.Invoke(comp, c => c.OnTriggerExit(other), "OnTriggerExit");
        }
    }
}
