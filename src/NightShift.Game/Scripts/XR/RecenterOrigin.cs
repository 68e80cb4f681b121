using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// On the recenter button, moves and turns the rig so that the player stands at a target spot and
/// faces the target's direction, wherever they had wandered to in their play area.
/// </summary>
public sealed class RecenterOrigin : Behaviour
{
    public Transform? playerCamera;
    public Transform? xrRigOrigin;
    public Transform? targetPosition;
    public InputAction? recenterActionReference;

    Action<InputAction>? onPerformed;

    protected override void Start()
    {
        if (recenterActionReference == null) return;
        recenterActionReference.Enable(World);
        onPerformed = _ => Recentre();
        recenterActionReference.Performed += onPerformed;
    }

    protected override void OnDestroy()
    {
        if (recenterActionReference != null && onPerformed != null) recenterActionReference.Performed -= onPerformed;
    }

    protected override void Update()
    {
        // With the callback this recentres twice on one press; the second finds nothing left to do.
        if (recenterActionReference != null && recenterActionReference.WasPerformedThisFrame())
        {
            Log.Info("Recentering");
            Recentre();
        }
    }

    public void Recentre()
    {
        if (playerCamera == null || xrRigOrigin == null || targetPosition == null) return;
        // Where the head stands in the play area is kept out: the head, not the rig's origin, lands on the target.
        Vector3 offset = playerCamera.Position - xrRigOrigin.Position;
        offset.Y = 0f;
        Vector3 target = targetPosition.Position;
        xrRigOrigin.Position = new Vector3(target.X - offset.X, target.Y, target.Z - offset.Z);

        Vector3 from = Flat(playerCamera.Forward), to = Flat(targetPosition.Forward);
        if (from == Vector3.Zero || to == Vector3.Zero) return;
        float angle = SignedYaw(from, to);
        xrRigOrigin.RotateAround(playerCamera.Position, Vector3.UnitY, angle);
    }

    static Vector3 Flat(Vector3 v) => MathUtil.Normalized(new Vector3(v.X, 0f, v.Z));

    /// <summary>Degrees about world up (positive turns right, seen from above) that take <paramref name="from"/> onto <paramref name="to"/>.</summary>
    static float SignedYaw(Vector3 from, Vector3 to)
    {
        float cross = from.Z * to.X - from.X * to.Z;
        float dot = Vector3.Dot(from, to);
        return MathF.Atan2(cross, dot) * MathUtil.Rad2Deg;
    }
}
