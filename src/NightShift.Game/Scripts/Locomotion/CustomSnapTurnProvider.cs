using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// Snap turning that fires once per flick of either stick: a stick pushed past half deflection gives
/// one snap and must come back to half deflection or less before it can snap again. Each hand keeps
/// its own latch, so holding one stick does not stop the other; the left stick is tested first.
/// </summary>
public sealed class CustomSnapTurnProvider : SnapTurnProvider
{
    const float Deflection = 0.5f;

    public bool leftHandSnapTurned;
    public bool rightHandSnapTurned;

    protected override Vector2 ReadInput()
    {
        Vector2 left = Read(LeftHandSnapTurnAction), right = Read(RightHandSnapTurnAction);
        if (left.Length() > Deflection)
        {
            if (!leftHandSnapTurned)
            {
                leftHandSnapTurned = true;
                return left;
            }
        }
        else leftHandSnapTurned = false;

        if (right.Length() > Deflection)
        {
            if (!rightHandSnapTurned)
            {
                rightHandSnapTurned = true;
                return right;
            }
        }
        else rightHandSnapTurned = false;

        return Vector2.Zero;
    }
}
