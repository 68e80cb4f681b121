using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// Keeps a world-space panel floating in front of the player's head: it glides towards a place
/// ahead of the head on the level plane and stands upright facing the player. Shared by the death
/// scene, the pause menu, the splash screens and the credits.
/// </summary>
public static class HeadFollowPanel
{
    const float MinLength = 1e-5f;

    /// <summary>
    /// Where the panel should be: head position + forward × offset.z + right × offset.x + up × offset.y.
    /// With <paramref name="flatten"/> the forward direction loses its vertical part first, so looking
    /// up or down does not lift or sink the panel (straight down: only the right and up offsets remain).
    /// </summary>
    public static Vector3 Target(Transform head, Vector3 offset, bool flatten = true)
    {
        Vector3 forward = head.Forward;
        if (flatten) forward = NormalizedOrZero(new Vector3(forward.X, 0f, forward.Z));
        return head.Position + forward * offset.Z + head.Right * offset.X + head.Up * offset.Y;
    }

    /// <summary>
    /// One frame of following: moves the panel by frame duration × <paramref name="followSpeed"/> (clamped
    /// to 0..1) of its way to the target and turns it upright to face away from the head, which shows
    /// its face to the player. Returns the target.
    /// </summary>
    public static Vector3 Follow(Transform panel, Transform head, Vector3 offset, float followSpeed, float deltaTime)
    {
        Vector3 target = Target(head, offset);
        Vector3 current = panel.Position;
        float t = MathUtil.Clamp01(deltaTime * followSpeed);
        Vector3 position = current + (target - current) * t;
        panel.Position = position;

        Vector3 dir = NormalizedOrZero(position - head.Position);
        var flat = new Vector3(dir.X, 0f, dir.Z);
        // Right above or below the head there is no direction to face; keep the last one.
        if (flat.LengthSquared() > MinLength * MinLength)
            panel.Rotation = MathUtil.LookRotation(flat, Vector3.UnitY);
        return target;
    }

    static Vector3 NormalizedOrZero(Vector3 v)
    {
        float length = v.Length();
        return length > MinLength ? v / length : Vector3.Zero;
    }
}
