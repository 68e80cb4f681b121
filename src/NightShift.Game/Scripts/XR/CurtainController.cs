using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// A window's pair of curtains. Closing slides them towards each other along their local Z and
/// stretches them upwards; opening slides them back. The flag that the eagles read changes at the
/// command, not at the end of the movement, so sliding curtains already count as closed.
/// </summary>
public sealed class CurtainController : Behaviour
{
    /// <summary>Fully closed curtains are this many scale units taller than open ones.</summary>
    const float ClosedExtraScaleY = 150f;

    public SceneObject? leftCurtain;
    public SceneObject? rightCurtain;
    public float closedPositionOffsetZ = 0.65f;
    public float moveSpeed = 3f;
    public AudioSource? audioSource;
    public AudioClip? openSound;
    public AudioClip? closeSound;

    public bool isClosing;
    public bool isOpening;
    public float openPositionZ;
    public float closedPositionZ;
    public float initialScaleY;

    /// <summary>True from a close command until the next open command.</summary>
    public bool CurtainsAreClosed { get; private set; }

    protected override void Start()
    {
        if (leftCurtain == null)
        {
            Log.Error($"[CurtainController] '{Name}' has no left curtain; the curtains will not move.");
            return;
        }
        if (audioSource == null) Log.Warning($"[CurtainController] '{Name}' has no audio source; the curtains move silently.");
        if (rightCurtain == null) Log.Warning($"[CurtainController] '{Name}' has no right curtain; only the left one moves.");
        openPositionZ = leftCurtain.Transform.LocalPosition.Z;
        closedPositionZ = openPositionZ + closedPositionOffsetZ;
        initialScaleY = leftCurtain.Transform.LocalScale.Y;
    }

    public void CloseCurtains()
    {
        isOpening = false;
        CurtainsAreClosed = true;
        isClosing = true;
        PlaySound(closeSound);
    }

    public void OpenCurtains()
    {
        isOpening = true;
        CurtainsAreClosed = false;
        isClosing = false;
        PlaySound(openSound);
    }

    void PlaySound(AudioClip? clip)
    {
        if (clip == null || audioSource == null) return;
        audioSource.Clip = clip;
        audioSource.Pitch = Random.Range(0.95f, 1.05f);
        audioSource.Play();
    }

    protected override void Update()
    {
        if (isClosing) MoveCurtains(closedPositionZ);
        else if (isOpening) MoveCurtains(openPositionZ);
    }

    void MoveCurtains(float targetZ)
    {
        if (leftCurtain == null) { isClosing = isOpening = false; return; }
        float step = moveSpeed * Time.DeltaTime;

        var left = leftCurtain.Transform;
        Vector3 l = left.LocalPosition;
        left.LocalPosition = MathUtil.MoveTowards(l, new Vector3(l.X, l.Y, targetZ), step);

        var right = rightCurtain?.Transform;
        if (right != null)
        {
            Vector3 r = right.LocalPosition;
            right.LocalPosition = MathUtil.MoveTowards(r, new Vector3(r.X, r.Y, -targetZ), step);
        }

        float span = closedPositionZ - openPositionZ;
        float t = span == 0f ? 0f : MathUtil.Clamp01((left.LocalPosition.Z - openPositionZ) / span);
        float scaleY = initialScaleY + ClosedExtraScaleY * t;
        SetScaleY(left, scaleY);
        if (right != null) SetScaleY(right, scaleY);

        bool leftArrived = MathUtil.Approximately(left.LocalPosition.Z, targetZ);
        bool rightArrived = right == null || MathUtil.Approximately(right.LocalPosition.Z, -targetZ);
        if (leftArrived && rightArrived) isClosing = isOpening = false;
    }

    static void SetScaleY(Transform t, float y)
    {
        Vector3 s = t.LocalScale;
        t.LocalScale = new Vector3(s.X, y, s.Z);
    }
}
