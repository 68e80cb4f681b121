/*
 * Advances the rigid bodies by one step of dt. Simulate turns forces into velocities, builds and
 * prepares the contacts, iterates over them to correct the velocities, and finally moves the
 * bodies and their grid proxies. The Dynamic flag set in its first loop decides which bodies the
 * rest timers and the final move touch; kinematic, inactive and sleeping ones stay where they are.
 * Two sets of velocities run side by side: V and W are real and kept by the body, while PseudoV
 * and PseudoW only push overlaps apart and last one step. Impulses are carried to the next step
 * through warm, keyed by contact.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace NightShift.Host;

// The step itself: integrating bodies, solving contacts by sequential impulses, putting bodies to rest.
public sealed partial class PhysicsWorld
{
    const int VelocityIterations = 5;
    const int PositionIterations = 2;
    /// <summary>
    /// Overlap left uncorrected, so a resting contact is not pushed fully apart and lost from one
    /// step to the next.
    /// </summary>
    const float Slop = 0.005f;
    const float SleepLinear = 0.12f, SleepAngular = 0.2f, SleepTime = 0.4f;
    const float MaxAngularSpeed = 50f;

    void Simulate(float dt)
    {
        Vector3 g = Gravity;
        // Integrate forces into velocities.
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            var b = s.Body;
            s.Dynamic = false;
            var t = b.Transform;
            Vector3 pos = t.Position;
            if (b.IsKinematic || !b.IsActiveAndEnabled)
            {
                // Bodies moved by code get their velocity from the distance covered since the last
                // step: 0.1 units in 0.02 s gives 5 units per second. Dynamic stays false, so
                // nothing below moves them.
                s.V = (pos - s.LastPosition) / dt;
                s.W = Vector3.Zero;
                s.LastPosition = pos;
                b.accumulatedForce = Vector3.Zero; b.accumulatedTorque = Vector3.Zero;
                continue;
            }
            // IntegrateAll stores the version after its own write, so a difference here means
            // something else has moved the transform. This must come before the sleep test, or a
            // moved sleeper would be skipped.
            if (t.Version != s.TransformVersion) b.WakeUp(); // moved by code
            s.LastPosition = pos;
            // Forces gathered while asleep are dropped, not saved up for the moment of waking.
            if (b.IsSleeping) { s.V = Vector3.Zero; s.W = Vector3.Zero; b.accumulatedForce = Vector3.Zero; b.accumulatedTorque = Vector3.Zero; continue; }
            // Woken since the last step (by code or a touch): it rests again only after a whole rest time, and
            // until then it wakes the sleepers it touches (a body let fall drops what lies on it).
            if (s.Slept) { s.Slept = false; s.SleepTimer = 0f; }
            if (b.massDirty) UpdateMass(s);
            s.Dynamic = true;
            s.Position = pos;
            s.Rotation = t.Rotation;
            UpdateWorldInertia(s);
            Vector3 v = b.Velocity, w = b.AngularVelocity;
            v += (b.accumulatedForce * s.InvMass + (b.UseGravity ? g : Vector3.Zero)) * dt;
            w += s.ApplyInvInertia(b.accumulatedTorque) * dt;
            // Dividing by 1 + drag * dt can shrink the velocity but never reverse it, however
            // large the drag: drag 50 at dt 0.02 halves it.
            v *= 1f / (1f + b.Drag * dt);
            w *= 1f / (1f + b.AngularDrag * dt);
            if (w.LengthSquared() > MaxAngularSpeed * MaxAngularSpeed) w = Vector3.Normalize(w) * MaxAngularSpeed;
            s.V = v; s.W = w;
            s.PseudoV = Vector3.Zero; s.PseudoW = Vector3.Zero;
            b.accumulatedForce = Vector3.Zero; b.accumulatedTorque = Vector3.Zero;
        }

        BuildContacts(dt);
        // The span looks straight into the list's storage, so the solver edits contacts in place.
        // Nothing may add to or remove from contacts while it is in use.
        var span = CollectionsMarshal.AsSpan(contacts);
        PrepareContacts(span, dt);
        for (int it = 0; it < VelocityIterations; it++)
            for (int k = 0; k < span.Length; k++) SolveVelocity(ref span[k], dt);
        for (int it = 0; it < PositionIterations; it++)
            for (int k = 0; k < span.Length; k++) SolvePseudo(ref span[k], dt);
        // Only contacts that pushed are remembered, as normal, first tangent and second tangent
        // impulse. Swapping the two tables reuses their storage, and contacts that have gone drop
        // out.
        nextWarm.Clear();
        for (int k = 0; k < span.Length; k++)
            if (span[k].ImpulseN > 0f) nextWarm[span[k].Key] = new Vector3(span[k].ImpulseN, span[k].ImpulseT1, span[k].ImpulseT2);
        (warm, nextWarm) = (nextWarm, warm);
        // Has to run before IntegrateAll, which puts bodies to sleep by the timers settled here.
        KeepTouchingAwake(span);
        ContactCount = span.Length;
        IntegrateAll(dt);
    }

    void IntegrateAll(float dt)
    {
        // Integrate positions; write back.
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Dynamic) continue;
            var b = s.Body;
            // The pseudo velocity shifts the pose but is not written back to the body below, so
            // pushing an overlap apart leaves no speed behind.
            Vector3 move = (s.V + s.PseudoV) * dt;
            Vector3 w = s.W + s.PseudoW;
            Quaternion q = s.Rotation;
            float angle = w.Length() * dt;
            // The threshold avoids dividing by a zero length. The turn is multiplied on the left
            // because w is in world space, and normalizing stops rounding errors from building up.
            if (angle > 1e-7f) q = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * q);
            var t = b.Transform;
            t.SetPositionAndRotation(s.Position + move, q);
            s.TransformVersion = t.Version;
            s.LastPosition = t.Position;
            b.Velocity = s.V;
            b.AngularVelocity = s.W;
            // Slept outlasts the sleep itself: the first step that finds the body awake again sees
            // it and restarts the timer.
            if (s.SleepTimer >= SleepTime) { b.Sleep(); s.Slept = true; }
            for (int k = 0; k < s.Proxies.Count; k++)
            {
                var p = s.Proxies[k];
                Refresh(p);
                grid.Update(p);
            }
        }
        // Done once, after every moved proxy has been updated.
        if (grid.NeedsRebuild) grid.Rebuild(proxies);
    }

    /// <summary>Rest timers: a body may sleep only once everything it touches is at rest too.</summary>
    void KeepTouchingAwake(Span<Contact> span)
    {
        float dt = World.Time.FixedDeltaTime;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Dynamic) continue;
            // At rest when neither its centre nor its surface moves faster than the sleep speed (rolling balls too).
            bool still = s.V.LengthSquared() + s.W.LengthSquared() * s.Gyration2 < SleepLinear * SleepLinear
                && s.W.LengthSquared() < 16f * SleepAngular * SleepAngular;
            s.SleepTimer = still ? s.SleepTimer + dt : 0f;
        }
        // Being awake spreads across at least one contact per pass, so a long chain may need
        // several steps to wake fully. Contacts without a second body, or with too wide a gap,
        // pass nothing on.
        for (int pass = 0; pass < 4; pass++)
        {
            bool changed = false;
            for (int k = 0; k < span.Length; k++)
            {
                var a = span[k].A; var b = span[k].B;
                if (b == null || span[k].Separation > ContactMargin) continue;
                if ((a.SleepTimer == 0f) != (b.SleepTimer == 0f)) { a.SleepTimer = 0f; b.SleepTimer = 0f; changed = true; }
            }
            if (!changed) break;
        }
    }

    void PrepareContacts(Span<Contact> span, float dt)
    {
        for (int k = 0; k < span.Length; k++)
        {
            ref var c = ref span[k];
            var a = c.A; var b = c.B;
            c.RA = c.Point - a.Position;
            Vector3 n = c.Normal;
            // Picks a world axis well away from the normal, so the cross product cannot vanish.
            // For a unit normal with X at 0.57 or more, Y is at most about 0.82, which leaves a
            // usable length of at least 0.57.
            c.T1 = MathF.Abs(n.X) < 0.57f ? Vector3.Normalize(Vector3.Cross(n, Vector3.UnitX)) : Vector3.Normalize(Vector3.Cross(n, Vector3.UnitY));
            c.T2 = Vector3.Cross(n, c.T1);
            c.AN = Vector3.Cross(c.RA, n); c.AT1 = Vector3.Cross(c.RA, c.T1); c.AT2 = Vector3.Cross(c.RA, c.T2);
            c.IAN = a.ApplyInvInertia(c.AN); c.IAT1 = a.ApplyInvInertia(c.AT1); c.IAT2 = a.ApplyInvInertia(c.AT2);
            // Each k is the speed gained along its row per unit of impulse, from moving plus
            // turning. A push through the centre of a body with inverse mass 0.5 against no second
            // body gives 0.5, hence MassN 2.
            float kn = a.InvMass + Vector3.Dot(c.AN, c.IAN), k1 = a.InvMass + Vector3.Dot(c.AT1, c.IAT1), k2 = a.InvMass + Vector3.Dot(c.AT2, c.IAT2);
            if (b != null)
            {
                c.RB = c.Point - b.Position;
                c.BN = Vector3.Cross(c.RB, n); c.BT1 = Vector3.Cross(c.RB, c.T1); c.BT2 = Vector3.Cross(c.RB, c.T2);
                c.IBN = b.ApplyInvInertia(c.BN); c.IBT1 = b.ApplyInvInertia(c.BT1); c.IBT2 = b.ApplyInvInertia(c.BT2);
                kn += b.InvMass + Vector3.Dot(c.BN, c.IBN); k1 += b.InvMass + Vector3.Dot(c.BT1, c.IBT1); k2 += b.InvMass + Vector3.Dot(c.BT2, c.IBT2);
            }
            // A row that cannot move gets mass 0, which makes its impulse corrections zero instead
            // of infinite.
            c.MassN = kn > 1e-12f ? 1f / kn : 0f;
            c.MassT1 = k1 > 1e-12f ? 1f / k1 : 0f;
            c.MassT2 = k2 > 1e-12f ? 1f / k2 : 0f;
            float vn = RowVelocity(ref c, n, c.AN, c.BN);
            // Bounces only when closing faster than 1 and when the gap will shut within this step.
            // With vn -4, restitution 0.5 and dt 0.02, gaps up to 0.08 qualify and Bounce is 2. It
            // is read before this contact's own warm impulses change the speed.
            c.Bounce = c.Restitution > 0f && vn < -1f && c.Separation <= -vn * dt ? -c.Restitution * vn : 0f;
            c.ImpulseN = c.ImpulseT1 = c.ImpulseT2 = c.PseudoImpulse = 0f;
            if (warm.TryGetValue(c.Key, out var cached) && c.Separation <= 0.01f)
            {
                // Start from last step's impulses: stacks then hold from the first iteration.
                c.ImpulseN = cached.X;
                // Friction may differ from last step, so the old tangent impulses are cut to the
                // present limit: friction 0.5 and normal impulse 4 allow -2 to 2.
                float lim = c.Friction * cached.X;
                c.ImpulseT1 = MathUtil.Clamp(cached.Y, -lim, lim);
                c.ImpulseT2 = MathUtil.Clamp(cached.Z, -lim, lim);
                ApplyRow(ref c, n, c.IAN, c.IBN, c.ImpulseN);
                ApplyRow(ref c, c.T1, c.IAT1, c.IBT1, c.ImpulseT1);
                ApplyRow(ref c, c.T2, c.IAT2, c.IBT2, c.ImpulseT2);
            }
        }
    }

    /// <summary>Relative velocity of the contact point along one row (A minus B).</summary>
    static float RowVelocity(ref Contact c, Vector3 dir, Vector3 angA, Vector3 angB)
    {
        // The angular vectors are lever arm cross direction, so a dot product with the spin gives
        // the point's speed along the row. A positive result along the normal means separating.
        // Without a second body, SurfaceVelocity takes its place.
        var a = c.A;
        float v = Vector3.Dot(a.V, dir) + Vector3.Dot(a.W, angA);
        if (c.B is { } b) v -= Vector3.Dot(b.V, dir) + Vector3.Dot(b.W, angB);
        else v -= Vector3.Dot(c.SurfaceVelocity, dir);
        return v;
    }

    static void ApplyRow(ref Contact c, Vector3 dir, Vector3 invA, Vector3 invB, float impulse)
    {
        // A gains what B loses, which conserves momentum. invA and invB already include the
        // inverse inertia.
        var a = c.A;
        a.V += dir * (impulse * a.InvMass);
        a.W += invA * impulse;
        if (c.B is { } b)
        {
            b.V -= dir * (impulse * b.InvMass);
            b.W -= invB * impulse;
        }
    }

    void SolveVelocity(ref Contact c, float dt)
    {
        // Friction first, bounded by the current normal impulse (none for a gap that has not closed).
        float limit = c.Friction * c.ImpulseN;
        // With no limit left, old tangent impulses still have to go through the clamp below, which
        // takes them back to zero.
        if (limit <= 0f && c.ImpulseT1 == 0f && c.ImpulseT2 == 0f) goto normal;
        float old1 = c.ImpulseT1;
        c.ImpulseT1 = MathUtil.Clamp(old1 - RowVelocity(ref c, c.T1, c.AT1, c.BT1) * c.MassT1, -limit, limit);
        ApplyRow(ref c, c.T1, c.IAT1, c.IBT1, c.ImpulseT1 - old1);
        float old2 = c.ImpulseT2;
        c.ImpulseT2 = MathUtil.Clamp(old2 - RowVelocity(ref c, c.T2, c.AT2, c.BT2) * c.MassT2, -limit, limit);
        ApplyRow(ref c, c.T2, c.IAT2, c.IBT2, c.ImpulseT2 - old2);

    normal:
        float vn = RowVelocity(ref c, c.Normal, c.AN, c.BN);
        // A gap may close this step but no further (speculative contact); a bouncy hit reflects.
        float target = c.Bounce > 0f ? c.Bounce : c.Separation > 0f ? -c.Separation / dt : 0f;
        float oldN = c.ImpulseN;
        // The running total is clamped, not the change, so a later iteration can take back an
        // excess push but the contact never pulls. With MassN 2, target 0 and vn -3 the total
        // rises by 6; if vn then reads 1, it falls by 2.
        c.ImpulseN = MathF.Max(0f, oldN + (target - vn) * c.MassN);
        ApplyRow(ref c, c.Normal, c.IAN, c.IBN, c.ImpulseN - oldN);
    }

    static void SolvePseudo(ref Contact c, float dt)
    {
        if (c.Separation >= -Slop) return;
        var a = c.A;
        float vn = Vector3.Dot(a.PseudoV, c.Normal) + Vector3.Dot(a.PseudoW, c.AN);
        if (c.B is { } b) vn -= Vector3.Dot(b.PseudoV, c.Normal) + Vector3.Dot(b.PseudoW, c.BN);
        // Removes 30% of the overlap beyond Slop per step, at a speed of at most 3. At dt 0.02 an
        // overlap of 0.025 asks for 0.3, and the cap is reached at 0.205.
        float target = MathF.Min(0.3f * (-c.Separation - Slop) / dt, 3f);
        float old = c.PseudoImpulse;
        c.PseudoImpulse = MathF.Max(0f, old + (target - vn) * c.MassN);
        float d = c.PseudoImpulse - old;
        a.PseudoV += c.Normal * (d * a.InvMass);
        a.PseudoW += c.IAN * d;
        if (c.B is { } bb)
        {
            bb.PseudoV -= c.Normal * (d * bb.InvMass);
            bb.PseudoW -= c.IBN * d;
        }
    }
}
