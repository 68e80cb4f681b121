using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// A safety net under the level for the player: whoever tagged "Player" enters the volume is put
/// back where the rig stood on the first frame (what he holds comes back in his hands).
/// </summary>
public sealed class PlayerResetZone : Behaviour
{
    public SceneObject? xrOrigin;
    public CharacterController? characterController;
    public Vector3 initialPosition;
    public Quaternion initialRotation = Quaternion.Identity;

    protected override void Start()
    {
        characterController = xrOrigin?.GetComponent<CharacterController>();
        if (characterController == null) Log.Error("Le XR Origin n'a pas de CharacterController.");
        if (xrOrigin == null) return;
        initialPosition = xrOrigin.Transform.Position;
        initialRotation = xrOrigin.Transform.Rotation;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        Log.Info("Le joueur est replacé à la position de départ du XR Origin.");
        if (xrOrigin == null) return;
        xrOrigin.Transform.SetPositionAndRotation(initialPosition, initialRotation);
        var body = xrOrigin.GetComponent<Rigidbody>();
        if (body == null) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }
}
