using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>
/// The three creatures, built from primitives with distinct silhouettes: a tall, hunched wolf with a
/// long snout, a broad-winged eagle with a hooked beak, and a robed, crowned figure with a skull face.
/// Each model is a child of the creature's root, so the creature's own component stays the first game
/// component of its object. <see cref="CreaturePoser"/> moves the parts from the animator's state.
/// </summary>
public static class CreatureModels
{
    public static AnimatorController WolfController() => new AnimatorController("Vozeza")
        .AddParameter("Speed", AnimatorParameterType.Float)
        .AddParameter("isRunning", AnimatorParameterType.Bool)
        .AddParameter("isWalking", AnimatorParameterType.Bool)
        .AddParameter("Jumpscare", AnimatorParameterType.Trigger)
        .AddParameter("Flashed", AnimatorParameterType.Trigger)
        .AddState("Armature|Idle", 2f)
        .AddState("Armature|Walk", 1.1f)
        .AddState("Armature|Run", 0.55f)
        .AddState("Armature|Flashed", 1.2f, loop: false)
        .AddState("Armature|Jumpscare", 1.6f, loop: false)
        .AddTransition(null, "Armature|Jumpscare", null, new AnimatorCondition("Jumpscare", AnimatorConditionMode.If))
        .AddTransition(null, "Armature|Flashed", null, new AnimatorCondition("Flashed", AnimatorConditionMode.If))
        .AddTransition("Armature|Flashed", "Armature|Idle", 1f)
        .AddTransition("Armature|Idle", "Armature|Run", null, new AnimatorCondition("isRunning", AnimatorConditionMode.If))
        .AddTransition("Armature|Idle", "Armature|Walk", null, new AnimatorCondition("isWalking", AnimatorConditionMode.If))
        .AddTransition("Armature|Walk", "Armature|Run", null, new AnimatorCondition("isRunning", AnimatorConditionMode.If))
        .AddTransition("Armature|Walk", "Armature|Idle", null, new AnimatorCondition("isWalking", AnimatorConditionMode.IfNot), new AnimatorCondition("isRunning", AnimatorConditionMode.IfNot))
        .AddTransition("Armature|Run", "Armature|Walk", null, new AnimatorCondition("isRunning", AnimatorConditionMode.IfNot), new AnimatorCondition("isWalking", AnimatorConditionMode.If))
        .AddTransition("Armature|Run", "Armature|Idle", null, new AnimatorCondition("isRunning", AnimatorConditionMode.IfNot), new AnimatorCondition("isWalking", AnimatorConditionMode.IfNot));

    public static AnimatorController EagleController() => new AnimatorController("Revad")
        .AddParameter("Phase3", AnimatorParameterType.Trigger)
        .AddParameter("Flash", AnimatorParameterType.Trigger)
        .AddParameter("Jumpscare", AnimatorParameterType.Trigger)
        .AddState("Armature|Perch", 3f)
        .AddState("Armature|Phase3", 2f)
        .AddState("Armature|Flash", 1f, loop: false)
        .AddState("Armature|Screamer", 1.6f, loop: false)
        .AddTransition(null, "Armature|Screamer", null, new AnimatorCondition("Jumpscare", AnimatorConditionMode.If))
        .AddTransition(null, "Armature|Flash", null, new AnimatorCondition("Flash", AnimatorConditionMode.If))
        .AddTransition(null, "Armature|Phase3", null, new AnimatorCondition("Phase3", AnimatorConditionMode.If))
        .AddTransition("Armature|Flash", "Armature|Perch", 1f);

    /// <summary>The wolf; returns the model root and its two foot points.</summary>
    public static (SceneObject Model, SceneObject LeftFoot, SceneObject RightFoot, CreaturePoser Poser) Wolf(GameWorld world, Palette p, Transform parent)
    {
        var model = world.CreateObject("Vozeza Model", parent);
        var poser = model.AddComponent<CreaturePoser>();
        poser.kind = CreaturePoser.Kind.Wolf;
        var t = model.Transform;
        var hips = Part(world, "Hips", t, new(0, 1.05f, 0));
        Mesh(world, "Pelvis", PrimitiveType.Sphere, hips, new(0, 0, 0), new(0.5f, 0.35f, 0.4f), p.WolfFur);
        var chest = Part(world, "Chest", hips, new(0, 0.45f, 0.08f));
        chest.LocalRotation = MathUtil.Euler(18, 0, 0);
        Mesh(world, "Torso", PrimitiveType.Sphere, chest, new(0, 0.1f, 0), new(0.62f, 0.8f, 0.48f), p.WolfFur);
        Mesh(world, "Ribs", PrimitiveType.Cube, chest, new(0, 0.05f, 0.2f), new(0.3f, 0.4f, 0.12f), p.WolfMetal);
        var neck = Part(world, "Neck", chest, new(0, 0.5f, 0.12f));
        Mesh(world, "Neck Fur", PrimitiveType.Capsule, neck, new(0, 0.08f, 0.05f), new(0.22f, 0.15f, 0.22f), p.WolfFur);
        var head = Part(world, "Head", neck, new(0, 0.22f, 0.1f));
        Mesh(world, "Skull", PrimitiveType.Sphere, head, new(0, 0.05f, 0), new(0.34f, 0.3f, 0.36f), p.WolfFur);
        Mesh(world, "Snout", PrimitiveType.Cube, head, new(0, -0.02f, 0.26f), new(0.16f, 0.13f, 0.34f), p.WolfFur);
        Mesh(world, "Nose", PrimitiveType.Sphere, head, new(0, 0.02f, 0.44f), new(0.07f, 0.06f, 0.06f), p.Black);
        var jaw = Part(world, "Jaw", head, new(0, -0.08f, 0.05f));
        Mesh(world, "Lower Jaw", PrimitiveType.Cube, jaw, new(0, -0.03f, 0.2f), new(0.14f, 0.05f, 0.32f), p.WolfMetal);
        for (int i = 0; i < 5; i++)
            Mesh(world, "Tooth", PrimitiveType.Cube, jaw, new(-0.05f + i * 0.025f, 0.0f, 0.33f), new(0.012f, 0.04f, 0.012f), p.Bone);
        foreach (int s in new[] { -1, 1 })
        {
            Mesh(world, "Ear", PrimitiveType.Cube, head, new(s * 0.1f, 0.24f, -0.04f), new(0.06f, 0.2f, 0.09f), p.WolfFur, MathUtil.Euler(-10, 0, s * -15));
            Mesh(world, "Eye", PrimitiveType.Sphere, head, new(s * 0.085f, 0.09f, 0.15f), new(0.05f, 0.04f, 0.04f), p.Eye);
            var shoulder = Part(world, s < 0 ? "Left Arm" : "Right Arm", chest, new(s * 0.36f, 0.32f, 0));
            Mesh(world, "Upper Arm", PrimitiveType.Capsule, shoulder, new(0, -0.28f, 0), new(0.14f, 0.3f, 0.14f), p.WolfFur);
            var forearm = Part(world, "Forearm", shoulder, new(0, -0.58f, 0));
            Mesh(world, "Lower Arm", PrimitiveType.Capsule, forearm, new(0, -0.25f, 0.04f), new(0.11f, 0.27f, 0.11f), p.WolfMetal);
            for (int c = 0; c < 3; c++)
                Mesh(world, "Claw", PrimitiveType.Cube, forearm, new(-0.04f + c * 0.04f, -0.58f, 0.07f), new(0.015f, 0.1f, 0.02f), p.Bone, MathUtil.Euler(25, 0, 0));
            var thigh = Part(world, s < 0 ? "Left Leg" : "Right Leg", hips, new(s * 0.17f, -0.05f, 0));
            Mesh(world, "Thigh", PrimitiveType.Capsule, thigh, new(0, -0.25f, 0.05f), new(0.18f, 0.28f, 0.2f), p.WolfFur);
            var shin = Part(world, "Shin", thigh, new(0, -0.5f, 0.08f));
            Mesh(world, "Calf", PrimitiveType.Capsule, shin, new(0, -0.22f, -0.06f), new(0.12f, 0.24f, 0.12f), p.WolfMetal);
            Mesh(world, "Paw", PrimitiveType.Cube, shin, new(0, -0.47f, 0.05f), new(0.14f, 0.07f, 0.26f), p.WolfFur);
        }
        var tail = Part(world, "Tail", hips, new(0, 0.05f, -0.25f));
        tail.LocalRotation = MathUtil.Euler(-35, 0, 0);
        Mesh(world, "Tail Fur", PrimitiveType.Capsule, tail, new(0, 0, -0.25f), new(0.12f, 0.28f, 0.12f), p.WolfFur, MathUtil.Euler(90, 0, 0));

        var leftFoot = world.CreateObject("LeftFoot", t.Find("Hips/Left Leg/Shin"));
        leftFoot.Transform.LocalPosition = new Vector3(0, -0.48f, 0.05f);
        var rightFoot = world.CreateObject("RightFoot", t.Find("Hips/Right Leg/Shin"));
        rightFoot.Transform.LocalPosition = new Vector3(0, -0.48f, 0.05f);
        poser.Bind(t);
        return (model, leftFoot, rightFoot, poser);
    }

    public static (SceneObject Model, CreaturePoser Poser) Eagle(GameWorld world, Palette p, Transform parent)
    {
        var model = world.CreateObject("Revad Model", parent);
        var poser = model.AddComponent<CreaturePoser>();
        poser.kind = CreaturePoser.Kind.Eagle;
        var t = model.Transform;
        var body = Part(world, "Body", t, new(0, 0.9f, 0));
        Mesh(world, "Breast", PrimitiveType.Sphere, body, new(0, 0, 0), new(0.6f, 0.85f, 0.55f), p.EagleFeathers);
        Mesh(world, "Tail Feathers", PrimitiveType.Cube, body, new(0, -0.45f, -0.3f), new(0.35f, 0.05f, 0.5f), p.EagleFeathers, MathUtil.Euler(-40, 0, 0));
        var head = Part(world, "Head", body, new(0, 0.55f, 0.08f));
        Mesh(world, "Head Feathers", PrimitiveType.Sphere, head, new(0, 0, 0), new(0.34f, 0.34f, 0.36f), p.EagleWhite);
        Mesh(world, "Beak", PrimitiveType.Cube, head, new(0, -0.02f, 0.22f), new(0.1f, 0.1f, 0.16f), p.Beak, MathUtil.Euler(20, 0, 0));
        Mesh(world, "Beak Hook", PrimitiveType.Cube, head, new(0, -0.08f, 0.29f), new(0.06f, 0.1f, 0.05f), p.Beak, MathUtil.Euler(35, 0, 0));
        Mesh(world, "Brow", PrimitiveType.Cube, head, new(0, 0.07f, 0.15f), new(0.3f, 0.05f, 0.08f), p.EagleFeathers, MathUtil.Euler(-15, 0, 0));
        foreach (int s in new[] { -1, 1 })
        {
            Mesh(world, "Eye", PrimitiveType.Sphere, head, new(s * 0.1f, 0.02f, 0.13f), new(0.05f, 0.05f, 0.04f), p.Eye);
            var wing = Part(world, s < 0 ? "Left Wing" : "Right Wing", body, new(s * 0.28f, 0.2f, -0.05f));
            Mesh(world, "Wing Arm", PrimitiveType.Cube, wing, new(s * 0.45f, 0, 0), new(0.9f, 0.08f, 0.35f), p.EagleFeathers);
            var tip = Part(world, "Wing Tip", wing, new(s * 0.9f, 0, 0));
            Mesh(world, "Primaries", PrimitiveType.Cube, tip, new(s * 0.4f, 0, -0.05f), new(0.8f, 0.05f, 0.45f), p.EagleFeathers);
            for (int f = 0; f < 4; f++)
                Mesh(world, "Feather", PrimitiveType.Cube, tip, new(s * (0.55f + f * 0.1f), 0, -0.3f), new(0.07f, 0.03f, 0.3f), p.EagleFeathers, MathUtil.Euler(0, s * (10 + f * 6), 0));
            var leg = Part(world, s < 0 ? "Left Leg" : "Right Leg", body, new(s * 0.14f, -0.4f, 0.05f));
            Mesh(world, "Shank", PrimitiveType.Cylinder, leg, new(0, -0.2f, 0), new(0.06f, 0.2f, 0.06f), p.Beak);
            for (int c = -1; c <= 1; c++)
                Mesh(world, "Talon", PrimitiveType.Cube, leg, new(c * 0.04f, -0.42f, 0.08f), new(0.02f, 0.03f, 0.14f), p.Bone, MathUtil.Euler(30, c * 20, 0));
        }
        poser.Bind(t);
        return (model, poser);
    }

    /// <summary>The King; returns the model and the point at his base that is placed on his poses.</summary>
    public static (SceneObject Model, SceneObject Bottom, CreaturePoser Poser) King(GameWorld world, Palette p, Transform parent)
    {
        var model = world.CreateObject("Ruzu za Zore Model", parent);
        var poser = model.AddComponent<CreaturePoser>();
        poser.kind = CreaturePoser.Kind.King;
        var t = model.Transform;
        var body = Part(world, "Body", t, new(0, 0, 0));
        Mesh(world, "Robe", PrimitiveType.Cylinder, body, new(0, 0.75f, 0), new(0.7f, 0.75f, 0.55f), p.KingRobe);
        Mesh(world, "Robe Hem", PrimitiveType.Cylinder, body, new(0, 0.1f, 0), new(0.9f, 0.1f, 0.7f), p.KingRobe);
        Mesh(world, "Collar", PrimitiveType.Cylinder, body, new(0, 1.55f, 0), new(0.75f, 0.06f, 0.6f), p.Gold);
        var head = Part(world, "Head", body, new(0, 1.82f, 0.02f));
        Mesh(world, "Skull", PrimitiveType.Sphere, head, new(0, 0, 0), new(0.36f, 0.42f, 0.38f), p.Bone);
        Mesh(world, "Jaw", PrimitiveType.Cube, head, new(0, -0.17f, 0.08f), new(0.22f, 0.08f, 0.2f), p.Bone);
        foreach (int s in new[] { -1, 1 })
        {
            Mesh(world, "Eye Socket", PrimitiveType.Sphere, head, new(s * 0.08f, 0.03f, 0.16f), new(0.09f, 0.08f, 0.06f), p.Black);
            Mesh(world, "Eye", PrimitiveType.Sphere, head, new(s * 0.08f, 0.03f, 0.18f), new(0.03f, 0.03f, 0.03f), p.Glow);
            var arm = Part(world, s < 0 ? "Left Arm" : "Right Arm", body, new(s * 0.38f, 1.45f, 0));
            arm.LocalRotation = MathUtil.Euler(0, 0, s * 12);
            Mesh(world, "Sleeve", PrimitiveType.Capsule, arm, new(0, -0.38f, 0.05f), new(0.18f, 0.42f, 0.18f), p.KingRobe);
            Mesh(world, "Hand", PrimitiveType.Sphere, arm, new(0, -0.85f, 0.1f), new(0.12f, 0.14f, 0.1f), p.Bone);
            for (int c = 0; c < 4; c++)
                Mesh(world, "Finger", PrimitiveType.Cube, arm, new(-0.045f + c * 0.03f, -0.98f, 0.14f), new(0.015f, 0.14f, 0.015f), p.Bone, MathUtil.Euler(20, 0, 0));
        }
        var crown = Part(world, "Crown", head, new(0, 0.2f, 0));
        Mesh(world, "Crown Band", PrimitiveType.Cylinder, crown, new(0, 0.04f, 0), new(0.4f, 0.05f, 0.4f), p.Gold);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            Mesh(world, "Crown Spike", PrimitiveType.Cube, crown, new(MathF.Sin(a) * 0.18f, 0.15f, MathF.Cos(a) * 0.18f), new(0.05f, 0.16f, 0.05f), p.Gold, MathUtil.Euler(0, a * MathUtil.Rad2Deg, 0));
            if (i % 2 == 0) Mesh(world, "Jewel", PrimitiveType.Sphere, crown, new(MathF.Sin(a) * 0.2f, 0.05f, MathF.Cos(a) * 0.2f), new(0.04f, 0.04f, 0.04f), p.RedGlow);
        }
        var bottom = world.CreateObject("Bottom", t);
        bottom.Transform.LocalPosition = Vector3.Zero;
        poser.Bind(t);
        return (model, bottom, poser);
    }

    static Transform Part(GameWorld world, string name, Transform parent, Vector3 localPosition)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        return o.Transform;
    }

    static SceneObject Mesh(GameWorld world, string name, PrimitiveType type, Transform parent, Vector3 position, Vector3 scale,
        Material material, Quaternion? rotation = null)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        if (rotation is Quaternion r) o.Transform.LocalRotation = r;
        o.AddComponent<MeshFilter>(f => f.Mesh = Primitives.Get(type));
        o.AddComponent<MeshRenderer>(m => m.SharedMaterial = material);
        return o;
    }
}
