using System.Numerics;

namespace NightShift.Host;

// Moving character controllers: step up, slide along walls, set down.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Moves a controller: lifted by its step offset, moved sideways sliding along walls, then set down
    /// again onto whatever is below (a step, a slope no steeper than its slope limit, the floor). When the
    /// lift itself is what blocks the way (a low opening, such as under a desk for a crouching body), the
    /// same move is made again without it and the one that got further is kept.
    /// </summary>
    internal CollisionFlags MoveCharacter(CharacterController cc, Vector3 motion)
    {
        EnsureSynced();
        var t = cc.Transform;
        Vector3 start = t.Position;
        if (!float.IsFinite(motion.X + motion.Y + motion.Z)) return CollisionFlags.None;
        Vector3 horizontal = new(motion.X, 0f, motion.Z);
        bool sideways = horizontal.LengthSquared() > 1e-10f;
        float lift = sideways && motion.Y <= 1e-4f ? MathF.Max(0f, cc.StepOffset) : 0f;

        var flags = CollisionFlags.None;
        Vector3 pos = Move(cc, start, motion, lift, ref flags);
        float wanted = horizontal.Length();
        if (lift > 0f && Progress(pos - start, horizontal) < wanted - 1e-4f)
        {
            var flatFlags = CollisionFlags.None;
            Vector3 flat = Move(cc, start, motion, 0f, ref flatFlags);
            if (Progress(flat - start, horizontal) > Progress(pos - start, horizontal) + 1e-4f) (pos, flags) = (flat, flatFlags);
        }
        t.Position = pos;
        if (cc.capsule?.proxy is { } proxy) { Refresh(proxy); grid.Update(proxy); }
        return flags;
    }

    static float Progress(Vector3 moved, Vector3 wanted) => Vector3.Dot(new Vector3(moved.X, 0f, moved.Z), Vector3.Normalize(wanted));

    Vector3 Move(CharacterController cc, Vector3 pos, Vector3 motion, float lift, ref CollisionFlags flags)
    {
        Vector3 horizontal = new(motion.X, 0f, motion.Z);
        bool sideways = horizontal.LengthSquared() > 1e-10f;
        float startY = pos.Y;
        float up = MathF.Max(motion.Y, 0f) + lift;
        if (up > 0f) pos = Slide(cc, pos, new Vector3(0f, up, 0f), ref flags, Phase.Up);
        float lifted = MathF.Max(0f, pos.Y - startY - MathF.Max(motion.Y, 0f));
        if (sideways) pos = Slide(cc, pos, horizontal, ref flags, Phase.Side);
        float down = MathF.Max(-motion.Y, 0f) + MathF.Min(lift, lifted);
        if (down > 0f) pos = Slide(cc, pos, new Vector3(0f, -down, 0f), ref flags, Phase.Down);
        else pos = Depenetrate(cc, pos, ref flags, Phase.Down, out _);
        return pos;
    }

    enum Phase { Up, Side, Down }

    Vector3 Slide(CharacterController cc, Vector3 pos, Vector3 motion, ref CollisionFlags flags, Phase phase)
    {
        float r = MathF.Max(cc.Radius, 0.01f);
        float length = motion.Length();
        int steps = Math.Clamp((int)MathF.Ceiling(length / (r * 0.5f)), 1, 64);
        Vector3 piece = motion / steps;
        for (int i = 0; i < steps; i++)
        {
            pos += piece;
            pos = Depenetrate(cc, pos, ref flags, phase, out Vector3 blockNormal);
            if (blockNormal != Vector3.Zero)
            {
                // Slide: drop the part of the rest of the move that points into what we hit.
                float into = Vector3.Dot(piece, blockNormal);
                if (into < 0f) piece -= blockNormal * into;
                if (phase != Phase.Side && piece.LengthSquared() < 1e-12f) break;
            }
        }
        return pos;
    }

    Vector3 Depenetrate(CharacterController cc, Vector3 pos, ref CollisionFlags flags, Phase phase, out Vector3 blockNormal)
    {
        blockNormal = Vector3.Zero;
        float r = MathF.Max(cc.Radius, 0.01f);
        float half = MathF.Max(0f, cc.Height * 0.5f - r);
        Vector3 center = pos + MathUtil.Rotate(cc.Transform.Rotation, cc.Center * cc.Transform.LossyScale);
        Vector3 offset = center - pos;
        float cosSlope = MathF.Cos(MathUtil.Clamp(cc.SlopeLimit, 0f, 90f) * MathUtil.Deg2Rad);
        float skin = MathF.Max(cc.SkinWidth, 1e-3f);
        var self = cc.Transform;
        for (int iter = 0; iter < 4; iter++)
        {
            Vector3 c = pos + offset;
            Vector3 a = c - new Vector3(0f, half, 0f), b = c + new Vector3(0f, half, 0f);
            Vector3 grow = new(r + skin);
            scratch2.Clear();
            grid.Query(Vector3.Min(a, b) - grow, Vector3.Max(a, b) + grow, scratch2);
            bool pushed = false;
            for (int j = 0; j < scratch2.Count; j++)
            {
                var p = scratch2[j];
                var col = p.Collider;
                // Cheapest tests first; the hierarchy walk and the carried set last.
                if (col.IsTrigger || p.Character == cc || !cc.CollisionMask.Contains(col.SceneObject.Layer) || !col.IsActiveAndEnabled
                    || p.Transform.IsChildOf(self) || (cc.IgnoredColliders.Count > 0 && cc.IgnoredColliders.Contains(col))) continue;
                float d = p.Shape.SegmentDistance(a, b, out var n, out _, out _) - r;
                if (d >= skin) continue;
                if (n.Y >= cosSlope - 1e-3f && n.Y > 0.05f) flags |= CollisionFlags.Below;
                else if (n.Y < -0.5f) flags |= CollisionFlags.Above;
                else flags |= CollisionFlags.Sides;
                if (d >= 0f) continue;
                Vector3 push = n * -d;
                if (phase == Phase.Side && n.Y < cosSlope && n.Y > -0.5f)
                {
                    // Walls and step edges push back sideways only; they never lift the body.
                    Vector3 h = new(n.X, 0f, n.Z);
                    float hl = h.Length();
                    if (hl > 1e-4f) push = h / hl * (-d / MathF.Max(hl, 0.3f));
                }
                else if (phase == Phase.Down && n.Y > 0.2f)
                {
                    // Setting down on ground or a step's edge: straight up, never back off the step.
                    push = new Vector3(0f, -d / n.Y, 0f);
                }
                pos += push;
                blockNormal = MathUtil.Normalized(push);
                pushed = true;
                a += push; b += push;
            }
            scratch2.Clear();
            if (!pushed) break;
        }
        return pos;
    }
}
