using System.Numerics;

namespace NightShift.Host;

// Kinematic hands pressing jointed objects: after the joints have sprung back, each presser pushes
// what it touches out of its way, the way the joint's axis points.
public sealed partial class PhysicsWorld
{
    readonly List<SlideJointPresser> pressers = new();

    // Surface normals closer than this to the joint's plane count as a touch on the side.
    const float SideTouchCosine = 0.5f;

    internal void Add(SlideJointPresser p) { if (!pressers.Contains(p)) pressers.Add(p); }
    internal void Remove(SlideJointPresser p) => pressers.Remove(p);

    void PressJoints()
    {
        for (int i = 0; i < pressers.Count; i++)
        {
            var presser = pressers[i];
            presser.Pressing = null;
            if (!presser.IsActiveAndEnabled) { presser.held = null; continue; }
            Vector3 now = presser.Transform.Position;
            Vector3 from = presser.lastPosition ?? now;
            presser.lastPosition = now;
            // A quick jab is followed in steps of half the tip's size, so it cannot pass through a thin cap.
            float r = MathF.Max(presser.Radius, 1e-3f);
            int steps = Math.Clamp((int)MathF.Ceiling(Vector3.Distance(from, now) / (r * 0.5f)), 1, 16);
            Vector3 previous = from;
            for (int s = 1; s <= steps; s++)
            {
                Vector3 at = Vector3.Lerp(from, now, s / (float)steps);
                ConfigurableJoint? pressed = null;
                for (int k = 0; k < joints.Count; k++)
                    if (joints[k].IsActiveAndEnabled && Press(presser, joints[k], previous, at)) pressed = joints[k];
                presser.held = pressed;
                previous = at;
            }
            presser.Pressing = presser.held;
        }
    }

    static bool Press(SlideJointPresser presser, ConfigurableJoint joint, Vector3 from, Vector3 c)
    {
        Vector3 axisLocal = MathUtil.Normalized(joint.Axis);
        if (axisLocal == Vector3.Zero) return false;
        var t = joint.Transform;
        var parent = t.Parent;
        Vector3 axis = parent != null ? MathUtil.Normalized(parent.TransformVector(axisLocal)) : axisLocal;
        float r = MathF.Max(0f, presser.Radius);
        bool holding = presser.held == joint;

        float push = 0f;
        var components = joint.SceneObject.Components;
        for (int n = 0; n < components.Count; n++)
        {
            if (components[n] is not Collider col || col.IsTrigger || !col.IsActiveAndEnabled) continue;
            var bounds = col.Bounds;
            // Pressed the way the axis points, as a button gives: a finger behind it does not pull it out.
            if (!holding && Vector3.Dot(bounds.Center - from, axis) < 0f) continue;
            if (holding)
            {
                // A hand that goes on past the end of the travel holds the cap there while it stays over it.
                float depth = Vector3.Dot(c - bounds.Center, axis);
                Vector3 q = c - axis * depth;
                if (depth > 0f && Vector3.DistanceSquared(col.ClosestPoint(q), q) < r * r)
                {
                    push = float.MaxValue;
                    continue;
                }
            }
            if (Vector3.DistanceSquared(bounds.ClosestPoint(c), c) >= r * r) continue;
            Vector3 cp = col.ClosestPoint(c);
            float d = Vector3.Distance(cp, c);
            if (d >= r) continue;
            if (d > 1e-5f && MathF.Abs(Vector3.Dot((c - cp) / d, axis)) < SideTouchCosine) continue;
            // How far the shape must slide along the axis to clear the sphere: slide the point the other way instead.
            float lo = 0f, hi = r + bounds.Size.Length();
            for (int step = 0; step < 24; step++)
            {
                float mid = (lo + hi) * 0.5f;
                Vector3 q = c - axis * mid;
                if (Vector3.DistanceSquared(col.ClosestPoint(q), q) >= r * r) hi = mid; else lo = mid;
            }
            push = MathF.Max(push, hi);
        }
        if (push <= 0f) return false;
        // The joint's limit bounds the slide; a hold past the end needs only to reach it.
        push = MathF.Min(push, 2f * joint.LinearLimit * MathF.Max(1f, t.LossyScale.Length()) + 1f);
        Vector3 delta = axis * push;
        if (parent != null) delta = Vector3.TransformNormal(delta, parent.WorldToLocalMatrix);
        joint.DriveTo(t.LocalPosition + delta);
        joint.springVelocity = 0f;
        return true;
    }
}
