using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>One socket of the body inventory and the share of the head's height it rides at.</summary>
public sealed record bodySocket
{
    public SceneObject? gameObject;
    public float heightRatio;
}

/// <summary>
/// A belt of sockets that follows the headset: it stays under the head, turns with the head's yaw
/// only, and keeps each socket at a fixed share of the head's height. It and the head share a parent
/// (the rig's tracking space), so the head's local position is the belt's too.
/// </summary>
public sealed class BodySocketInventory : Behaviour
{
    public SceneObject? HMD;
    public bodySocket[] bodySockets = [];

    Vector3 _currentHMDlocalPosition;
    Quaternion _currentHMDRotation = Quaternion.Identity;

    protected override void Update()
    {
        if (HMD == null) return;
        _currentHMDlocalPosition = HMD.Transform.LocalPosition;
        _currentHMDRotation = HMD.Transform.Rotation;
        foreach (var socket in bodySockets) UpdateBodySocketHeight(socket);
        UpdateSocketInventory();
    }

    void UpdateBodySocketHeight(bodySocket bodysocket)
    {
        if (bodysocket?.gameObject == null) return;
        var t = bodysocket.gameObject.Transform;
        var local = t.LocalPosition;
        t.LocalPosition = new Vector3(local.X, _currentHMDlocalPosition.Y * bodysocket.heightRatio, local.Z);
    }

    void UpdateSocketInventory()
    {
        Transform.LocalPosition = new Vector3(_currentHMDlocalPosition.X, 0f, _currentHMDlocalPosition.Z);
        var own = Transform.Rotation;
        // Upright, this is the head's turn about the vertical alone: no pitch or roll.
        Transform.Rotation = Quaternion.Normalize(new Quaternion(own.X, _currentHMDRotation.Y, own.Z, _currentHMDRotation.W));
    }
}
