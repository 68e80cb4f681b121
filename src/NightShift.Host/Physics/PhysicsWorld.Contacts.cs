/*
 * Turns nearby shape pairs into contact points for the current step. BuildContacts walks the
 * dynamic bodies, queries the grid around their solid shapes, filters out pairs that must not meet
 * and passes the rest to Collide, which chooses a routine by shape kind. Those routines report
 * through AddContact, which appends to the shared contacts list. The pair itself travels in pairA
 * and pairB, so both must be set before Collide runs. BuildContacts then stamps friction, bounce
 * and surface velocity on the contacts just added.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace NightShift.Host;

// Contact generation: the pairs a moving body meets this step and their contact points.
public sealed partial class PhysicsWorld
{
    readonly List<Contact> contacts = new();
    Dictionary<ContactKey, Vector3> warm = new(), nextWarm = new();
    /// <summary>
    /// The pair being collided, held here so AddContact can build its key without the shape
    /// routines passing the proxies along.
    /// </summary>
    ColliderProxy? pairA, pairB;

    void BuildContacts(float dt)
    {
        contacts.Clear();
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Dynamic) continue;
            // Looks ahead by the distance travelled this step, so a contact exists before the
            // shapes touch: 10 units/s over 0.02 s adds 0.2 to ContactMargin.
            float reach = s.V.Length() * dt + ContactMargin;
            for (int k = 0; k < s.Proxies.Count; k++)
            {
                var pa = s.Proxies[k];
                if (pa.Collider.IsTrigger) continue;
                // Allows for turning, with half the bounding box diagonal as the lever arm: 5
                // rad/s over 0.02 s with a diagonal of 2 adds 0.1.
                float spin = s.W.Length() * dt * Vector3.Distance(pa.Min, pa.Max) * 0.5f;
                Vector3 grow = new(reach + spin);
                // Character moves use this same scratch list, so it is emptied before the query
                // and again after the loop.
                scratch2.Clear();
                grid.Query(pa.Min - grow, pa.Max + grow, scratch2);
                for (int j = 0; j < scratch2.Count; j++)
                {
                    var pb = scratch2[j];
                    if (pb == pa || pb.Collider.IsTrigger) continue;
                    var ob = pb.Body;
                    if (ob == s) continue;
                    // Two dynamic bodies find each other, so only the lower index keeps the pair:
                    // of bodies 2 and 5, it is made while visiting 2.
                    if (ob != null && ob.Dynamic && ob.Index < s.Index) continue; // that body makes the pair
                    // Both sides must agree when the other shape has a body; a shape without one
                    // has no say.
                    if (!Meets(s.Body, pb) || (ob != null && !Meets(ob.Body, pa))) continue;
                    // Stays null for anything that is not dynamic; the motion of such a body
                    // reaches the contact as SurfaceVelocity instead.
                    BodyState? other = ob != null && ob.Dynamic ? ob : null;
                    if (ob != null && !ob.Dynamic && ob.Body.IsSleeping && !ob.Body.IsKinematic && s.SleepTimer == 0f)
                        ob.Body.WakeUp(); // joins the simulation next step; solid this step
                    Vector3 surfaceV = ob != null && other == null ? ob.V : Vector3.Zero;
                    // Geometric mean: 0.9 and 0.4 give 0.6, and a zero on either side removes
                    // friction. The clamp keeps a negative product from becoming NaN.
                    float friction = MathF.Sqrt(MathF.Max(0f, pa.Collider.Friction * pb.Collider.Friction));
                    float bounce = MathF.Max(pa.Collider.Bounciness, pb.Collider.Bounciness);
                    int before = contacts.Count;
                    pairA = pa; pairB = pb;
                    Collide(pa, pb, reach + spin, s, other);
                    // Take the span only after Collide, because adding to the list can reallocate
                    // its storage and leave an earlier span on the old array.
                    var span = CollectionsMarshal.AsSpan(contacts);
                    for (int c = before; c < span.Length; c++)
                    {
                        span[c].Friction = friction;
                        span[c].Restitution = bounce;
                        span[c].SurfaceVelocity = surfaceV;
                    }
                }
                scratch2.Clear();
            }
        }
    }

    /// <summary>Whether a body touches this shape at all: its layer mask, and its choice to meet other bodies.</summary>
    static bool Meets(Rigidbody body, ColliderProxy shape) =>
        body.CollisionMask.Contains(shape.Collider.SceneObject.Layer) && (body.CollidesWithBodies || shape.Body == null);

    /// <summary>
    /// Drops contacts farther apart than the margin, so callers need not test first. The feature
    /// number tells apart several contacts of one pair; routines that yield a single contact leave
    /// it at 0.
    /// </summary>
    void AddContact(BodyState a, BodyState? b, Vector3 normal, Vector3 point, float separation, float margin, int feature = 0)
    {
        if (separation > margin) return;
        contacts.Add(new Contact { A = a, B = b, Normal = normal, Point = point, Separation = separation, Key = new ContactKey(pairA!, pairB!, feature) });
    }

    /// <summary>Contacts of body shape <paramref name="pa"/> against <paramref name="pb"/>; normals push A out of B.</summary>
    void Collide(ColliderProxy pa, ColliderProxy pb, float margin, BodyState a, BodyState? b)
    {
        ref readonly var sa = ref pa.Shape;
        ref readonly var sb = ref pb.Shape;
        if (sa.Kind == ShapeKind.Sphere)
        {
            float d = sb.PointDistance(sa.Center, out var n, out _) - sa.Radius;
            AddContact(a, b, n, sa.Center - n * sa.Radius, d, margin);
        }
        else if (sb.Kind == ShapeKind.Sphere)
        {
            // Measured from A's shape to B's centre, so the normal points towards B and is negated
            // to push A out.
            float d = sa.PointDistance(sb.Center, out var n, out _) - sb.Radius;
            AddContact(a, b, -n, sb.Center - n * sb.Radius, d, margin);
        }
        else if (sa.Kind == ShapeKind.Capsule && sb.Kind == ShapeKind.Capsule)
        {
            float d = sb.SegmentDistance(sa.A, sa.B, out var n, out _, out var onA) - sa.Radius;
            AddContact(a, b, n, onA - n * sa.Radius, d, margin);
        }
        else if (sa.Kind == ShapeKind.Capsule)
            CapsuleAgainstBox(sa, sb, a, b, margin, 1f);
        else if (sb.Kind == ShapeKind.Capsule)
            CapsuleAgainstBox(sb, sa, a, b, margin, -1f);
        else
            BoxAgainstBox(sa, sb, a, b, margin);
    }

    static float Extent(in WorldShape s, Vector3 dir) =>
        s.Half.X * MathF.Abs(Vector3.Dot(s.AxisX, dir)) + s.Half.Y * MathF.Abs(Vector3.Dot(s.AxisY, dir)) + s.Half.Z * MathF.Abs(Vector3.Dot(s.AxisZ, dir));

    static Vector3 Axis(in WorldShape s, int i) => i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;
    static float Half(in WorldShape s, int i) => i == 0 ? s.Half.X : i == 1 ? s.Half.Y : s.Half.Z;

    /// <summary>
    /// Box against box: the separating axis with the largest gap (faces preferred) gives the normal;
    /// contacts are the corners of one box over the other's face, measured along that normal.
    /// </summary>
    void BoxAgainstBox(in WorldShape sa, in WorldShape sb, BodyState a, BodyState? b, float margin)
    {
        Vector3 d = sa.Center - sb.Center;
        // Rotation between the frames and the centre offset in each, for the 15 separating axes.
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int k = 0; k < 3; k++)
            {
                // Rows are A's axes and columns B's: r[5] is A's Y against B's Z.
                float dot = Vector3.Dot(Axis(sa, i), Axis(sb, k));
                r[i * 3 + k] = dot;
                ar[i * 3 + k] = MathF.Abs(dot);
            }
        float da0 = Vector3.Dot(d, sa.AxisX), da1 = Vector3.Dot(d, sa.AxisY), da2 = Vector3.Dot(d, sa.AxisZ);
        float db0 = Vector3.Dot(d, sb.AxisX), db1 = Vector3.Dot(d, sb.AxisY), db2 = Vector3.Dot(d, sb.AxisZ);
        float ea0 = sa.Half.X, ea1 = sa.Half.Y, ea2 = sa.Half.Z, eb0 = sb.Half.X, eb1 = sb.Half.Y, eb2 = sb.Half.Z;
        // Gap on a face axis is centre distance minus both boxes' half extents along it. Aligned
        // unit cubes 1.2 apart on X give 0.2 there and -1 on Y and Z, so X wins. The strict
        // comparison leaves ties with A's face, which is tested first.
        float bestFace = float.MinValue; int faceIndex = 0;
        for (int i = 0; i < 3; i++)
        {
            float dist = MathF.Abs(i == 0 ? da0 : i == 1 ? da1 : da2);
            float sep = dist - (i == 0 ? ea0 : i == 1 ? ea1 : ea2) - (eb0 * ar[i * 3] + eb1 * ar[i * 3 + 1] + eb2 * ar[i * 3 + 2]);
            if (sep > bestFace) { bestFace = sep; faceIndex = i; }
        }
        for (int k = 0; k < 3; k++)
        {
            float dist = MathF.Abs(k == 0 ? db0 : k == 1 ? db1 : db2);
            float sep = dist - (k == 0 ? eb0 : k == 1 ? eb1 : eb2) - (ea0 * ar[k] + ea1 * ar[3 + k] + ea2 * ar[6 + k]);
            if (sep > bestFace) { bestFace = sep; faceIndex = 3 + k; }
        }
        // A gap wider than the margin on one axis already proves the boxes are too far apart.
        if (bestFace > margin) return;
        Vector3 faceAxis = faceIndex < 3 ? Axis(sa, faceIndex) : Axis(sb, faceIndex - 3);
        float bestEdge = float.MinValue; int edgeI = -1, edgeK = -1;
        Span<float> dA = stackalloc float[3] { da0, da1, da2 };
        Span<float> eA = stackalloc float[3] { ea0, ea1, ea2 };
        Span<float> eB = stackalloc float[3] { eb0, eb1, eb2 };
        for (int i = 0; i < 3; i++)
        {
            int ia = (i + 1) % 3, ib = (i + 2) % 3;
            for (int k = 0; k < 3; k++)
            {
                // Squared length of the cross product of two unit axes. Distances below are
                // computed unnormalised from the table, then divided by its root.
                float len2 = 1f - r[i * 3 + k] * r[i * 3 + k];
                if (len2 < 1e-4f) continue; // parallel edges: the face axes cover them
                int ka = (k + 1) % 3, kb = (k + 2) % 3;
                float dist = MathF.Abs(dA[ib] * r[ia * 3 + k] - dA[ia] * r[ib * 3 + k]);
                float ra = eA[ia] * ar[ib * 3 + k] + eA[ib] * ar[ia * 3 + k];
                float rb = eB[ka] * ar[i * 3 + kb] + eB[kb] * ar[i * 3 + ka];
                float sep = (dist - ra - rb) / MathF.Sqrt(len2);
                if (sep > bestEdge) { bestEdge = sep; edgeI = i; edgeK = k; }
            }
        }
        Vector3 edgeAxis = edgeI >= 0 ? Vector3.Normalize(Vector3.Cross(Axis(sa, edgeI), Axis(sb, edgeK))) : Vector3.Zero;
        float best = MathF.Max(bestFace, bestEdge);
        if (best > margin) return;
        // A face can give several contacts and an edge only one, so the edge must win clearly. At
        // a face gap of 0 it needs more than 0.02; at -0.5 the second test is stricter and asks
        // for more than -0.44.
        if (bestEdge > bestFace + 0.02f && bestEdge > 0.9f * bestFace + 0.01f)
        {
            // Edge against edge: one contact between the two supporting points.
            Vector3 en = Vector3.Dot(d, edgeAxis) < 0f ? -edgeAxis : edgeAxis;
            Vector3 pa = Support(sa, -en), pb = Support(sb, en);
            AddContact(a, b, en, (pa + pb) * 0.5f, bestEdge, margin);
            return;
        }
        Vector3 n = Vector3.Dot(d, faceAxis) < 0f ? -faceAxis : faceAxis; // from B towards A
        // The box owning the winning face is the reference; the other box's corners are tested
        // against that face.
        bool refIsB = faceIndex >= 3;
        ref readonly var rf = ref refIsB ? ref sb : ref sa;
        ref readonly var inc = ref refIsB ? ref sa : ref sb;
        Vector3 nr = refIsB ? n : -n; // the reference face's outward normal
        int refAxis = faceIndex % 3;
        float plane = Vector3.Dot(rf.Center, nr) + Half(rf, refAxis);
        int u = (refAxis + 1) % 3, v = (refAxis + 2) % 3;
        Vector3 au = Axis(rf, u), av = Axis(rf, v);
        // Slightly widened so that corners flush with the face's border still count.
        float eu = Half(rf, u) + 1e-3f, ev = Half(rf, v) + 1e-3f;
        int before = contacts.Count;
        for (int i = 0; i < 8; i++)
        {
            Vector3 c = inc.BoxCorner(i);
            float sep = Vector3.Dot(c, nr) - plane;
            if (sep > margin) continue;
            Vector3 rel = c - rf.Center;
            if (MathF.Abs(Vector3.Dot(rel, au)) > eu || MathF.Abs(Vector3.Dot(rel, av)) > ev) continue;
            // Feature ranges do not overlap: 1 to 16 here and 17 to 32 for reference corners,
            // split by which box is the reference.
            AddContact(a, b, n, c, sep, margin, 1 + i + (refIsB ? 0 : 8));
        }
        // Corners of the reference face that lie under the incident box (a wide box on a narrow post):
        // inside its outline across the normal, as deep as its lowest point.
        int skip = 0;
        // The incident axis closest to the normal is left out; the other two span the outline.
        float bestAlign = -1f;
        for (int k = 0; k < 3; k++)
        {
            float al = MathF.Abs(Vector3.Dot(Axis(inc, k), nr));
            if (al > bestAlign) { bestAlign = al; skip = k; }
        }
        int k1 = (skip + 1) % 3, k2 = (skip + 2) % 3;
        Vector3 i1 = Axis(inc, k1), i2 = Axis(inc, k2);
        float e1 = Half(inc, k1) + 1e-3f, e2 = Half(inc, k2) + 1e-3f;
        float low = Vector3.Dot(Support(inc, -nr), nr) - plane;
        if (low <= margin)
            for (int i = 0; i < 8; i++)
            {
                Vector3 c = rf.BoxCorner(i);
                // Keeps corners on the reference face and skips those on the opposite side.
                if (Vector3.Dot(c - rf.Center, nr) < Half(rf, refAxis) - 1e-4f) continue;
                Vector3 rel = c - inc.Center;
                if (MathF.Abs(Vector3.Dot(rel, i1)) > e1 || MathF.Abs(Vector3.Dot(rel, i2)) > e2) continue;
                AddContact(a, b, n, c, low, margin, 17 + i + (refIsB ? 0 : 8));
            }
        // Two long bars stacked crosswise have no corner over each other's face. One midpoint
        // contact covers that case, and it passes AddContact because bestFace was already checked
        // against the margin.
        if (contacts.Count == before)
        {
            Vector3 pa = Support(sa, -n), pb = Support(sb, n);
            AddContact(a, b, n, (pa + pb) * 0.5f, bestFace, margin);
        }
    }

    /// <summary>
    /// Farthest corner of the box along dir; a zero dot product takes the positive side.
    /// </summary>
    static Vector3 Support(in WorldShape s, Vector3 dir) => s.Center
        + s.AxisX * (Vector3.Dot(s.AxisX, dir) >= 0f ? s.Half.X : -s.Half.X)
        + s.AxisY * (Vector3.Dot(s.AxisY, dir) >= 0f ? s.Half.Y : -s.Half.Y)
        + s.AxisZ * (Vector3.Dot(s.AxisZ, dir) >= 0f ? s.Half.Z : -s.Half.Z);

    /// <summary>
    /// Samples spheres along the capsule's core. The box's normal points towards the capsule, so
    /// sign is 1 when the capsule is A and -1 when it is B.
    /// </summary>
    void CapsuleAgainstBox(in WorldShape cap, in WorldShape box, BodyState a, BodyState? b, float margin, float sign)
    {
        float len = Vector3.Distance(cap.A, cap.B);
        // Spaced about a diameter apart, both ends included: length 1 with radius 0.25 gives 3. A
        // near-zero length uses one sample, which also avoids dividing by samples - 1 = 0.
        int samples = len < 1e-4f ? 1 : Math.Clamp((int)MathF.Ceiling(len / MathF.Max(2f * cap.Radius, 1e-3f)) + 1, 2, 4);
        for (int i = 0; i < samples; i++)
        {
            Vector3 c = samples == 1 ? cap.A : Vector3.Lerp(cap.A, cap.B, i / (float)(samples - 1));
            float d = box.PointDistance(c, out var n, out _) - cap.Radius;
            AddContact(a, b, n * sign, c - n * cap.Radius, d, margin, 1 + i);
        }
    }
}
