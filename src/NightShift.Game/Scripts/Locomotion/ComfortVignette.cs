using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// Narrows the view with a dark ring while the stick moves or turns the player (not while they move
/// their own head), which eases motion sickness. It watches the rig itself, so every way of moving
/// and turning counts; a jump of more than a metre (a teleport) does not.
/// </summary>
public sealed class ComfortVignette : Behaviour
{
    public Transform? rig;
    /// <summary>Darkness of the ring at full strength (its alpha).</summary>
    public float strength = 0.9f;
    /// <summary>How fast the ring comes in and goes, per second.</summary>
    public float fadeInSpeed = 8f;
    public float fadeOutSpeed = 3f;
    /// <summary>Seconds the ring stays after a sudden turn (a snap is over in one frame).</summary>
    public float holdAfterTurn = 0.3f;
    /// <summary>Speed (m/s) and turn rate (degrees/s) from which the ring is at full strength.</summary>
    public float fullAtSpeed = 1.5f;
    public float fullAtTurnRate = 60f;

    public Texture? ring;
    public float amount;

    ScreenOverlay? overlay;
    Vector3 lastPosition;
    float lastYaw, hold;
    bool hasLast;

    /// <summary>The overlay it draws (for tests and the renderer; null while disabled).</summary>
    public ScreenOverlay? Overlay => overlay;

    protected override void OnEnable()
    {
        overlay ??= new ScreenOverlay { Texture = ring, Color = new Color(1f, 1f, 1f, 0f) };
        var overlays = World.GetSystem<RenderWorld>().Overlays;
        if (!overlays.Contains(overlay)) overlays.Add(overlay);
        hasLast = false;
        amount = 0f;
    }

    protected override void OnDisable()
    {
        if (overlay != null) World.GetSystem<RenderWorld>().Overlays.Remove(overlay);
        amount = 0f;
    }

    protected override void LateUpdate()
    {
        if (rig == null || overlay == null) return;
        float dt = Time.DeltaTime;
        Vector3 position = rig.Position;
        float yaw = MathUtil.ToEuler(rig.Rotation).Y;
        float want = 0f;
        if (hasLast && dt > 0f)
        {
            Vector3 step = position - lastPosition;
            step.Y = 0f;
            float distance = step.Length();
            float turned = MathF.Abs(MathUtil.DeltaAngle(lastYaw, yaw));
            if (distance < 1f) want = MathF.Max(want, MathUtil.Clamp01(distance / dt / fullAtSpeed));
            float turning = MathUtil.Clamp01(turned / dt / fullAtTurnRate);
            if (turning >= 1f) hold = holdAfterTurn;
            want = MathF.Max(want, turning);
        }
        if (hold > 0f) { hold -= dt; want = 1f; }
        lastPosition = position;
        lastYaw = yaw;
        hasLast = true;
        amount = MathUtil.MoveTowards(amount, want, (want > amount ? fadeInSpeed : fadeOutSpeed) * dt);
        overlay.Color = new Color(1f, 1f, 1f, amount * strength);
    }

    protected override void OnDestroy()
    {
        if (overlay != null) World.GetSystem<RenderWorld>().Overlays.Remove(overlay);
    }
}
