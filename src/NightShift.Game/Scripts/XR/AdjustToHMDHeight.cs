using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// Keeps an object (a tutorial panel) at a height that follows the head's, with a lag: its first-frame
/// height plus a share of the head's height above the rig's floor.
/// </summary>
public sealed class AdjustToHMDHeight : Behaviour
{
    public SceneObject? HMD;
    public float heightRatio = 1f;
    public float initialHeightOffset;
    public float lagSpeed = 5f;
    public Vector3 initialLocalPosition;

    bool ready;

    protected override void Start()
    {
        if (HMD == null)
        {
            Log.Error("HMD (Head-Mounted Display) n'est pas assigné.");
            return;
        }
        initialLocalPosition = Transform.LocalPosition;
        ready = true;
    }

    protected override void Update()
    {
        if (!ready || HMD == null) return;
        float head = HMD.Transform.LocalPosition.Y;
        var target = initialLocalPosition with { Y = initialLocalPosition.Y + head * heightRatio + initialHeightOffset };
        float t = MathUtil.Clamp01(lagSpeed * Time.DeltaTime);
        Transform.LocalPosition += (target - Transform.LocalPosition) * t;
    }
}
