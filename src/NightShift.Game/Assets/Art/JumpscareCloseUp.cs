using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>
/// The creature's face held before the player's eyes at a kill. When shown it hides the creature's own
/// body (which the kill moves about), then shakes hard and settles, so the view seems to jolt; its key
/// light stutters like a failing lamp. Moves only itself: the player's head is never moved.
/// </summary>
public sealed class JumpscareCloseUp : Behaviour
{
    /// <summary>Objects hidden while the close-up shows (the creature's own model).</summary>
    public List<SceneObject> hide = new();
    /// <summary>The light on the creature's face; it stutters.</summary>
    public Light? keyLight;
    /// <summary>How far the jolt throws the face, metres, and how long it takes to settle, seconds.</summary>
    public float shakeAmplitude = 0.035f;
    public float shakeSeconds = 1.4f;
    /// <summary>Degrees the jolt tips the face by at its strongest.</summary>
    public float shakeDegrees = 4f;
    /// <summary>The bone the face is on, the face's point on it, and where before the eyes it is kept (the parent's space).</summary>
    public Transform? face;
    public Vector3 faceOnBone;
    public Vector3 faceAt;

    Vector3 restPosition;
    Quaternion restRotation = Quaternion.Identity;
    float keyIntensity;
    double shownAt;
    bool rested;

    protected override void Awake() => Rest();

    void Rest()
    {
        if (rested) return;
        restPosition = Transform.LocalPosition;
        restRotation = Transform.LocalRotation;
        if (keyLight != null) keyIntensity = keyLight.Intensity;
        rested = true;
    }

    protected override void OnEnable()
    {
        Rest();
        shownAt = Time.TimeAsDouble;
        foreach (var o in hide) if (o != null) o.SetActive(false);
    }

    protected override void OnDisable()
    {
        foreach (var o in hide) if (o != null) o.SetActive(true);
        Transform.LocalPosition = restPosition;
        Transform.LocalRotation = restRotation;
    }

    protected override void LateUpdate()
    {
        float age = (float)(Time.TimeAsDouble - shownAt);
        float t = (float)Time.TimeAsDouble;
        // A hard jolt at once, then a shudder that dies away.
        float k = age < 0.12f ? 1f : MathF.Max(0f, 1f - (age - 0.12f) / MathF.Max(0.01f, shakeSeconds));
        k *= k;
        var jitter = new Vector3(MathF.Sin(t * 71f) + 0.5f * MathF.Sin(t * 131f), MathF.Sin(t * 83f + 1.3f), MathF.Sin(t * 57f + 2.1f) * 0.6f);
        // Keep the eyes on the line of sight however the pose turns the head; the lunge still comes closer.
        Vector3 correction = Vector3.Zero;
        if (face != null && Transform.Parent is Transform parent)
        {
            Transform.LocalPosition = restPosition;
            Transform.LocalRotation = restRotation;
            Vector3 now = parent.InverseTransformPoint(face.TransformPoint(faceOnBone));
            correction = new Vector3(faceAt.X - now.X, faceAt.Y - now.Y, 0f);
        }
        Transform.LocalPosition = restPosition + correction + jitter * (shakeAmplitude * k);
        Transform.LocalRotation = restRotation * MathUtil.Euler(MathF.Sin(t * 67f) * shakeDegrees * k, MathF.Sin(t * 49f + 0.7f) * shakeDegrees * k, MathF.Sin(t * 61f + 2f) * shakeDegrees * k);
        if (keyLight != null)
        {
            // Dips now and then, deeper while the jolt lasts.
            float dip = MathF.Sin(t * 23f) * MathF.Sin(t * 37f + 1f) > 0.55f ? 0.35f + 0.4f * (1f - k) : 1f;
            keyLight.Intensity = keyIntensity * dip;
        }
    }
}
