using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>Turning and sprinting: the player has turned by the stick (or Q and E) and sprinted for a moment.</summary>
public sealed class TurnAndSprintGoal : TutorialGoal
{
    public Transform? rig;
    public SprintInputAction? sprint;
    public float turnDegrees = 180f;
    public float sprintSeconds = 1f;
    public float turned;
    public float sprinted;

    float lastYaw;
    Vector3 lastPosition;
    bool hasLast;

    protected override bool Watch(float dt)
    {
        if (rig == null) return false;
        float yaw = MathUtil.ToEuler(rig.Rotation).Y;
        Vector3 position = rig.Position;
        if (hasLast)
        {
            turned += MathF.Abs(MathUtil.DeltaAngle(lastYaw, yaw));
            Vector3 step = position - lastPosition;
            step.Y = 0f;
            // Sprinting counts while the body really runs (not while pressed against a wall).
            if (sprint != null && sprint.isSprinting && dt > 0f && step.Length() / dt > sprint.walkSpeed * 1.2f) sprinted += dt;
        }
        lastYaw = yaw;
        lastPosition = position;
        hasLast = true;
        return turned >= turnDegrees && sprinted >= sprintSeconds;
    }

    protected override void Reset() => hasLast = false;
}
