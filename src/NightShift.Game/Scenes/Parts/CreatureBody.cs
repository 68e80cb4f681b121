using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>A point with the way it faces (degrees about the vertical, positive turns right).</summary>
public readonly record struct Pose(Vector3 Position, float Yaw = 0f)
{
    public Quaternion Rotation => MathUtil.Euler(0f, Yaw, 0f);
}

/// <summary>
/// What every creature part builds the same way: its object, tagged "Animatronic" on the creature layer;
/// its controller, which must be the first game component on that object because the level manager
/// registers exactly that one; the head-locked close-up of its jumpscare; its sparks when flashed.
/// </summary>
public static class CreatureBody
{
    public const string Tag = "Animatronic";

    public static SceneObject Begin(Level level, string name, Vector3 position)
    {
        var o = level.World.CreateObject(name);
        o.Tag = Tag;
        o.Layer = LevelBasics.CreatureLayer;
        o.Transform.Position = position;
        return o;
    }

    /// <summary>
    /// Adds the creature's controller. Platform parts (animator, agent, colliders, sources) may come first;
    /// another game component may not, and the build says so at once instead of a night that never stops.
    /// </summary>
    public static T AddController<T>(SceneObject body, Action<T> configure) where T : Behaviour, new()
    {
        var controller = body.AddComponent(configure);
        if (body.FirstGameComponent() != controller)
            body.World.Log.Error($"{body.Name}: {typeof(T).Name} is not the first game component on its object; the level manager would register the wrong one.");
        return controller;
    }

    /// <summary>The creature's face in front of the player's eyes for the jumpscare, hidden until the kill.</summary>
    public static SceneObject CloseUp(Level level, string name, Func<Transform, SceneObject> model, Vector3 offset)
    {
        var holder = level.World.CreateObject(name, level.Rig?.Head.Transform);
        holder.Transform.LocalPosition = offset;
        holder.Transform.LocalRotation = MathUtil.Euler(0, 180, 0);
        model(holder.Transform);
        var glare = level.World.CreateObject("Scare Light", holder.Transform);
        glare.Transform.LocalPosition = new Vector3(0, 2f, 1.2f);
        glare.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = new Color(1f, 0.2f, 0.15f); l.Intensity = 3f; l.Range = 4f; });
        holder.SetActive(false);
        return holder;
    }

    public static ParticleEffect Sparks(Level level, Transform parent, Vector3 local)
    {
        var o = level.World.CreateObject("Electricity Flashed Effect", parent);
        o.Transform.LocalPosition = local;
        return o.AddComponent<ParticleEffect>(e => { e.Looping = false; e.BurstCount = 60; e.StartColor = new Color(0.6f, 0.85f, 1f); e.StartSpeed = 3f; });
    }

    public static SceneObject Point(Level level, string name, Pose pose, Transform parent) =>
        level.Kit.Empty(name, pose.Position, parent, yaw: pose.Yaw);
}
