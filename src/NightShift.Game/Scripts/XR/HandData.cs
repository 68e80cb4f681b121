using NightShift.Host;

namespace NightShift.Game;

public enum HandModelType { Left = 0, Right = 1 }

/// <summary>
/// What a hand model is made of: its side, the root that a grab pose moves and turns, its animation
/// controller, and its finger bones in the order every hand of the model shares (index, middle,
/// ring and little finger from knuckle to tip, then the thumb).
/// </summary>
public sealed class HandData : Behaviour
{
    public HandModelType handType;
    public Transform? handRoot;
    public Animator? animator;
    public Transform[] fingerBones = [];

    /// <summary>Switches every renderer below the hand's root on or off.</summary>
    public void SetHandVisibility(bool isVisible)
    {
        var root = handRoot ?? Transform;
        foreach (var r in root.SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true)) r.Enabled = isVisible;
    }
}
