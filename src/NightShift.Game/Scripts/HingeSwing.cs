using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>A door leaf on its hinge that swings open by itself, slowly, each time it is shown.</summary>
public sealed class HingeSwing : Behaviour
{
    /// <summary>Degrees about the hinge's vertical (positive turns its +X side towards its −Z side).</summary>
    public float openAngle = -80f;
    public float delay = 0.6f;
    public float seconds = 2.5f;

    Quaternion closed = Quaternion.Identity;
    float elapsed;
    bool known;

    protected override void OnEnable()
    {
        if (!known) { closed = Transform.LocalRotation; known = true; }
        elapsed = 0f;
        Transform.LocalRotation = closed;
    }

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        float k = MathUtil.Clamp01((elapsed - delay) / MathF.Max(seconds, 1e-3f));
        k = k * k * (3f - 2f * k);
        Transform.LocalRotation = closed * MathUtil.Euler(0f, openAngle * k, 0f);
    }

    /// <summary>How far open the leaf is, 0..1.</summary>
    public float Opening => MathUtil.Clamp01((elapsed - delay) / MathF.Max(seconds, 1e-3f));
}
