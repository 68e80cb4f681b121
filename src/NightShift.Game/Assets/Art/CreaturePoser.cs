using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>
/// Moves a creature model's parts from what its animator plays: a walk and run cycle with lifting
/// feet, idle breathing, a recoil when flashed, and a lunge with an open jaw for the jumpscare.
/// It sits on the model, below the creature's own object.
/// </summary>
public sealed class CreaturePoser : Behaviour
{
    public enum Kind { Wolf, Eagle, King }

    public Kind kind;
    public Animator? animator;

    Transform? hips, chest, head, jaw, leftArm, rightArm, leftLeg, rightLeg, leftShin, rightShin, tail;
    Transform? leftWing, rightWing, leftWingTip, rightWingTip, crown;
    Quaternion chestRest = Quaternion.Identity, tailRest = Quaternion.Identity, leftArmRest = Quaternion.Identity, rightArmRest = Quaternion.Identity;
    Vector3 hipsRest;
    float cycle;

    public void Bind(Transform model)
    {
        hips = model.Find("Hips");
        chest = model.Find("Hips/Chest");
        head = model.Find("Hips/Chest/Neck/Head") ?? model.Find("Body/Head");
        jaw = model.Find("Hips/Chest/Neck/Head/Jaw");
        leftArm = model.Find("Hips/Chest/Left Arm") ?? model.Find("Body/Left Arm");
        rightArm = model.Find("Hips/Chest/Right Arm") ?? model.Find("Body/Right Arm");
        leftLeg = model.Find("Hips/Left Leg");
        rightLeg = model.Find("Hips/Right Leg");
        leftShin = model.Find("Hips/Left Leg/Shin");
        rightShin = model.Find("Hips/Right Leg/Shin");
        tail = model.Find("Hips/Tail");
        leftWing = model.Find("Body/Left Wing");
        rightWing = model.Find("Body/Right Wing");
        leftWingTip = model.Find("Body/Left Wing/Wing Tip");
        rightWingTip = model.Find("Body/Right Wing/Wing Tip");
        crown = model.Find("Body/Head/Crown");
        if (chest != null) chestRest = chest.LocalRotation;
        if (tail != null) tailRest = tail.LocalRotation;
        if (leftArm != null) leftArmRest = leftArm.LocalRotation;
        if (rightArm != null) rightArmRest = rightArm.LocalRotation;
        if (hips != null) hipsRest = hips.LocalPosition;
    }

    protected override void Start() => animator ??= GetComponentInParent<Animator>();

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        var state = animator?.GetCurrentAnimatorStateInfo();
        string name = state?.Name ?? "";
        float n = state?.NormalizedTime ?? 0f;
        switch (kind)
        {
            case Kind.Wolf: PoseWolf(name, n, dt); break;
            case Kind.Eagle: PoseEagle(name, n); break;
            default: PoseKing(); break;
        }
    }

    void PoseWolf(string state, float n, float dt)
    {
        float speed = animator?.GetFloat("Speed") ?? 0f;
        bool moving = state is "Armature|Walk" or "Armature|Run";
        float stride = state == "Armature|Run" ? 1.6f : 1f;
        cycle += dt * (moving ? MathF.Max(1.2f, speed * 1.4f) : 0f) * MathF.PI;
        float swing = moving ? MathF.Sin(cycle) * 28f * stride : 0f;
        // Knees bend on the forward swing so the foot lifts clear of the floor.
        float liftL = moving ? MathF.Max(0f, MathF.Sin(cycle)) * 55f * stride : 0f;
        float liftR = moving ? MathF.Max(0f, -MathF.Sin(cycle)) * 55f * stride : 0f;
        Set(leftLeg, MathUtil.Euler(-swing, 0, 0));
        Set(rightLeg, MathUtil.Euler(swing, 0, 0));
        Set(leftShin, MathUtil.Euler(liftL, 0, 0));
        Set(rightShin, MathUtil.Euler(liftR, 0, 0));
        Set(leftArm, leftArmRest * MathUtil.Euler(swing * 0.8f, 0, 6));
        Set(rightArm, rightArmRest * MathUtil.Euler(-swing * 0.8f, 0, -6));
        float breathe = MathF.Sin((float)Time.TimeAsDouble * 1.7f) * 2f;
        float lunge = 0f, jawOpen = 0f, recoil = 0f;
        if (state == "Armature|Jumpscare") { lunge = MathF.Sin(MathUtil.Clamp01(n * 2f) * MathF.PI * 0.5f); jawOpen = 40f * lunge; }
        if (state == "Armature|Flashed") recoil = MathF.Sin(MathUtil.Clamp01(n) * MathF.PI);
        Set(chest, chestRest * MathUtil.Euler(breathe + 20f * lunge - 25f * recoil + (state == "Armature|Run" ? 15f : 0f), 0, 0));
        Set(head, MathUtil.Euler(-10f * lunge + 20f * recoil, 0, 0));
        Set(jaw, MathUtil.Euler(jawOpen + (recoil > 0 ? 15f : 0f), 0, 0));
        if (leftArm != null && lunge > 0f) leftArm.LocalRotation = leftArmRest * MathUtil.Euler(-90f * lunge, 0, 20f * lunge);
        if (rightArm != null && lunge > 0f) rightArm.LocalRotation = rightArmRest * MathUtil.Euler(-90f * lunge, 0, -20f * lunge);
        if (hips != null) hips.LocalPosition = hipsRest + new Vector3(0, moving ? MathF.Abs(MathF.Cos(cycle)) * 0.04f : 0f, 0);
        Set(tail, tailRest * MathUtil.Euler(0, MathF.Sin((float)Time.TimeAsDouble * 2.3f) * 15f, 0));
    }

    void PoseEagle(string state, float n)
    {
        float t = (float)Time.TimeAsDouble;
        float flap = state switch
        {
            "Armature|Phase3" => MathF.Sin(t * 9f) * 35f,
            "Armature|Screamer" => 60f * MathF.Sin(MathUtil.Clamp01(n * 2f) * MathF.PI * 0.5f),
            "Armature|Flash" => -30f * MathF.Sin(MathUtil.Clamp01(n) * MathF.PI),
            _ => 8f + MathF.Sin(t * 0.8f) * 4f,
        };
        Set(leftWing, MathUtil.Euler(0, 0, flap));
        Set(rightWing, MathUtil.Euler(0, 0, -flap));
        Set(leftWingTip, MathUtil.Euler(0, 0, flap * 0.5f));
        Set(rightWingTip, MathUtil.Euler(0, 0, -flap * 0.5f));
        float look = state == "Armature|Screamer" ? -25f : MathF.Sin(t * 0.6f) * 25f;
        Set(head, state == "Armature|Screamer" ? MathUtil.Euler(look, 0, 0) : MathUtil.Euler(0, look, MathF.Sin(t * 1.3f) * 8f));
    }

    void PoseKing()
    {
        float t = (float)Time.TimeAsDouble;
        Set(head, MathUtil.Euler(MathF.Sin(t * 0.7f) * 6f, MathF.Sin(t * 0.45f) * 20f, MathF.Sin(t * 1.1f) * 5f));
        Set(leftArm, leftArmRest * MathUtil.Euler(-30f + MathF.Sin(t * 1.3f) * 20f, 0, 0));
        Set(rightArm, rightArmRest * MathUtil.Euler(-30f + MathF.Cos(t * 1.2f) * 20f, 0, 0));
        Set(crown, MathUtil.Euler(0, t * 10f, 0));
    }

    static void Set(Transform? t, Quaternion q) { if (t != null) t.LocalRotation = q; }
}
