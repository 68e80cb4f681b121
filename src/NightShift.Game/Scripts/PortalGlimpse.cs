using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// What a doorway shows: a camera at the far side of it, wherever that is, seeing what the player
/// would see through it. The camera stands to the far doorway as the player's head stands to this
/// one, aims at the doorway's middle and widens to fill it, so the picture shifts as the player moves.
/// </summary>
public sealed class PortalGlimpse : Behaviour
{
    /// <summary>The player's head.</summary>
    public Transform? viewer;
    /// <summary>The middle of this doorway; its forward points from the player's side through it.</summary>
    public Transform? entrance;
    /// <summary>The same doorway where it leads.</summary>
    public Transform? exit;
    public Camera? glimpseCamera;
    public Vector2 doorwaySize = new(1f, 2f);
    public float minFieldOfView = 25f;
    public float maxFieldOfView = 110f;

    protected override void LateUpdate()
    {
        if (viewer == null || entrance == null || exit == null || glimpseCamera == null) return;
        Vector3 eye = entrance.InverseTransformPoint(viewer.Position);
        // The glimpse is taken from in front of the doorway, never from inside or beyond it.
        eye.Z = MathF.Min(eye.Z, -0.15f);
        Vector3 from = exit.TransformPoint(eye);
        Vector3 middle = exit.Position;
        var cam = glimpseCamera.Transform;
        cam.SetPositionAndRotation(from, MathUtil.LookRotation(middle - from, exit.Up));
        float distance = MathF.Max(0.05f, eye.Length());
        float half = MathF.Max(doorwaySize.Y, doorwaySize.X) * 0.5f;
        glimpseCamera.FieldOfView = MathUtil.Clamp(2f * MathF.Atan(half / distance) * MathUtil.Rad2Deg, minFieldOfView, maxFieldOfView);
        // Nothing between the camera and the far doorway belongs in the picture.
        glimpseCamera.NearClip = MathF.Max(0.05f, -eye.Z * 0.9f);
    }
}
