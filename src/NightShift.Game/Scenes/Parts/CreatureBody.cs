using System.Numerics;
using NightShift.Game.Art;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>A point with the way it faces (degrees about the vertical, positive turns right).</summary>
public readonly record struct Pose(Vector3 Position, float Yaw = 0f)
{
    public Quaternion Rotation => MathUtil.Euler(0f, Yaw, 0f);
}

/// <summary>
/// How a creature's face is held before the eyes at its kill: <paramref name="Face"/>, the point between its
/// eyes in its model's space, is put <paramref name="Distance"/> metres ahead and <paramref name="Drop"/>
/// below the eyes, the model turned <paramref name="Turn"/> degrees off facing them; the key light shines
/// from <paramref name="KeyLight"/> off the face (head space: x right, y up, z ahead).
/// </summary>
public sealed record CloseUpFraming(Vector3 Face, float Distance, float Drop = 0.05f, float Turn = 0f, Vector3 KeyLight = default, float KeyIntensity = 3f);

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

    /// <summary>
    /// The creature's face in front of the player's eyes for the jumpscare, hidden until the kill. Its
    /// model poses with <paramref name="animator"/> (the creature's own, so the close-up plays the state the
    /// kill triggers) or, without one, plays <paramref name="ownState"/> on its own clock. A cold key light
    /// above the eyes shows the face, a red rim light behind it the outline; showing it hides
    /// <paramref name="body"/>, the creature's own model, and jolts the view.
    /// </summary>
    public static SceneObject CloseUp(Level level, string name, Func<Transform, (SceneObject Model, CreaturePoser Poser)> model,
        CloseUpFraming framing, SceneObject? body, Animator? animator = null, string? ownState = null)
    {
        var w = level.World;
        var holder = w.CreateObject(name, level.Rig?.Head.Transform);
        var turn = MathUtil.Euler(0, 180 + framing.Turn, 0);
        var faceAt = new Vector3(0, -framing.Drop, framing.Distance);
        holder.Transform.LocalPosition = faceAt - MathUtil.Rotate(turn, framing.Face);
        holder.Transform.LocalRotation = turn;
        var (_, poser) = model(holder.Transform);
        poser.animator = animator;
        poser.playOnEnable = ownState;

        // Lights are placed in the head's space, relative to where the face is held.
        Vector3 Local(Vector3 head) => MathUtil.Rotate(Quaternion.Inverse(turn), head - holder.Transform.LocalPosition);
        Quaternion Aim(Vector3 from, Vector3 to) => Quaternion.Inverse(turn) * MathUtil.LookRotation(to - from);
        var keyAt = faceAt + framing.KeyLight;
        var key = w.CreateObject("Scare Key Light", holder.Transform);
        key.Transform.LocalPosition = Local(keyAt);
        key.Transform.LocalRotation = Aim(keyAt, faceAt);
        var keyLight = key.AddComponent<Light>(l => { l.Type = LightType.Spot; l.Color = new Color(0.82f, 0.9f, 1f); l.Intensity = framing.KeyIntensity; l.Range = 3f; l.SpotAngle = 70f; l.InnerSpotAngle = 35f; });
        var rim = w.CreateObject("Scare Rim Light", holder.Transform);
        rim.Transform.LocalPosition = Local(faceAt + new Vector3(0, 0.35f, 0.7f));
        rim.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = new Color(1f, 0.12f, 0.06f); l.Intensity = 1.4f; l.Range = 2f; });
        var head = poser.Bone(CreatureModels.FaceBone);
        holder.AddComponent<JumpscareCloseUp>(j =>
        {
            if (body != null) j.hide.Add(body);
            j.keyLight = keyLight;
            j.face = head;
            j.faceOnBone = head == null ? Vector3.Zero : framing.Face - CreatureModels.RestOf(poser.kind, CreatureModels.FaceBone);
            j.faceAt = faceAt;
        });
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
