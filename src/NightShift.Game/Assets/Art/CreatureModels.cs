using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>
/// The three creatures: sculpted, skinned bodies on skeletons (see <see cref="WolfModel"/>,
/// <see cref="EagleModel"/>, <see cref="KingModel"/>), baked once per run and shared by every copy.
/// Each model is a child of the creature's root, so the creature's own component stays the first game
/// component of its object. <see cref="CreaturePoser"/> poses the bones from the animator's state.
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

    /// <summary>The wolf; returns the model root and its two foot points (under his hind paws).</summary>
    public static (SceneObject Model, SceneObject LeftFoot, SceneObject RightFoot, CreaturePoser Poser) Wolf(GameWorld world, Palette p, Transform parent)
    {
        var model = world.CreateObject("Vozeza Model", parent);
        var bones = CreatureRig.Instantiate(world, Baked(CreaturePoser.Kind.Wolf), model.Transform, slot => slot switch
        {
            WolfModel.Fur => p.CreatureFur,
            WolfModel.Metal => p.CreatureMetal,
            WolfModel.Ivory => p.Ivory,
            _ => p.Eye,
        });
        var sk = Baked(CreaturePoser.Kind.Wolf).Skeleton;
        var leftFoot = world.CreateObject("LeftFoot", bones[sk["Hindpaw.L"]]);
        leftFoot.Transform.LocalPosition = new Vector3(0, -0.05f, 0.06f);
        var rightFoot = world.CreateObject("RightFoot", bones[sk["Hindpaw.R"]]);
        rightFoot.Transform.LocalPosition = new Vector3(0, -0.05f, 0.06f);
        var poser = model.AddComponent<CreaturePoser>();
        poser.kind = CreaturePoser.Kind.Wolf;
        poser.Bind(model.Transform);
        EyeGlow(world, poser, CreaturePoser.Kind.Wolf, new Color(1f, 0.45f, 0.15f), 0.8f, 1.3f);
        return (model, leftFoot, rightFoot, poser);
    }

    /// <summary>The eagle; his body's centre stands 0.9 m above the model's origin.</summary>
    public static (SceneObject Model, CreaturePoser Poser) Eagle(GameWorld world, Palette p, Transform parent)
    {
        var model = world.CreateObject("Revad Model", parent);
        CreatureRig.Instantiate(world, Baked(CreaturePoser.Kind.Eagle), model.Transform, slot => slot switch
        {
            EagleModel.Feathers => p.Feathers,
            EagleModel.Horn => p.Horn,
            EagleModel.Metal => p.CreatureMetal,
            EagleModel.Talons => p.Ivory,
            _ => p.EagleEye,
        });
        var poser = model.AddComponent<CreaturePoser>();
        poser.kind = CreaturePoser.Kind.Eagle;
        poser.Bind(model.Transform);
        EyeGlow(world, poser, CreaturePoser.Kind.Eagle, new Color(1f, 0.75f, 0.3f), 1f, 1.6f);
        return (model, poser);
    }

    /// <summary>The King; returns the model and the point at his base that is placed on his poses (beside the model, on <paramref name="parent"/>).</summary>
    public static (SceneObject Model, SceneObject Bottom, CreaturePoser Poser) King(GameWorld world, Palette p, Transform parent)
    {
        var model = world.CreateObject("Ruzu za Zore Model", parent);
        CreatureRig.Instantiate(world, Baked(CreaturePoser.Kind.King), model.Transform, slot => slot switch
        {
            KingModel.Robe => p.Velvet,
            KingModel.Porcelain => p.Porcelain,
            KingModel.Gold => p.Gold,
            KingModel.Metal => p.CreatureMetal,
            KingModel.Jewels => p.Jewel,
            _ => p.KingEye,
        });
        // On his own object, not the model: the model's glides and hangs must not move the point his poses are measured by.
        var bottom = world.CreateObject("Bottom", parent);
        bottom.Transform.LocalPosition = Vector3.Zero;
        var poser = model.AddComponent<CreaturePoser>();
        poser.kind = CreaturePoser.Kind.King;
        poser.Bind(model.Transform);
        EyeGlow(world, poser, CreaturePoser.Kind.King, new Color(0.55f, 1f, 0.65f), 0.45f, 1.1f);
        return (model, bottom, poser);
    }

    /// <summary>Where each creature's eyes are at rest, in its model's space: close-ups frame the face on this.</summary>
    public static Vector3 FaceOf(CreaturePoser.Kind kind) => kind switch
    {
        CreaturePoser.Kind.Wolf => WolfModel.Face,
        CreaturePoser.Kind.Eagle => EagleModel.Face,
        _ => KingModel.Face,
    };

    /// <summary>Starts baking the three creatures' meshes on other cores, once per run (the window calls it at start-up; headless runs never need them).</summary>
    public static void BeginBake()
    {
        WolfModel.Baked.Value.Start();
        EagleModel.Baked.Value.Start();
        KingModel.Baked.Value.Start();
    }

    /// <summary>Waits for the three creatures' meshes (baked once per run) and returns the milliseconds each bake took.</summary>
    public static (double Wolf, double Eagle, double King) Bake()
    {
        BeginBake();
        return (WolfModel.Baked.Value.BuildMilliseconds, EagleModel.Baked.Value.BuildMilliseconds, KingModel.Baked.Value.BuildMilliseconds);
    }

    /// <summary>The faint light the eyes throw on the face, so it shows where nothing else lights it (a sill outside a window).</summary>
    static void EyeGlow(GameWorld world, CreaturePoser poser, CreaturePoser.Kind kind, Color color, float intensity, float range)
    {
        var head = poser.Bone(FaceBone);
        if (head == null) return;
        var glow = world.CreateObject("Eye Glow", head);
        var face = FaceOf(kind) - RestOf(kind, FaceBone);
        // Just before the eyes, so the brow and muzzle catch it.
        glow.Transform.LocalPosition = face + new Vector3(0, 0.02f, kind == CreaturePoser.Kind.Wolf ? 0.12f : 0.09f);
        glow.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = color; l.Intensity = intensity; l.Range = range; });
    }

    /// <summary>The bone every creature's face is on.</summary>
    public const string FaceBone = "Head";

    /// <summary>Where a bone of a creature stands at rest, in its model's space (zero for an unknown bone).</summary>
    public static Vector3 RestOf(CreaturePoser.Kind kind, string bone)
    {
        var sk = Baked(kind).Skeleton;
        int i = sk[bone];
        return i < 0 ? Vector3.Zero : sk.Rest(i);
    }

    internal static BakedCreature Baked(CreaturePoser.Kind kind) => kind switch
    {
        CreaturePoser.Kind.Wolf => WolfModel.Baked.Value,
        CreaturePoser.Kind.Eagle => EagleModel.Baked.Value,
        _ => KingModel.Baked.Value,
    };
}
