using System.Numerics;
using NightShift.Game.Art;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>Where the chaser stands when the level starts, and how fast it walks.</summary>
public sealed record ChaserSpots(Pose Start)
{
    public float Speed { get; init; } = 2.2f;
}

/// <summary>The points of the chaser's round, walked in turn, and how long it stands at each.</summary>
public sealed record ChaserRoute(IReadOnlyList<Vector3> Points, float Pause = 1.5f);

/// <summary>
/// The chaser: a navigation agent that hunts by sight, its sensor at the camera it has for a head,
/// its scream and its scream face, its footsteps and its hum. It walks the level's navigation mesh.
/// Tagged as a creature, so a night that ends (won, or lost to another creature) stops it too.
/// </summary>
public static class ChaserPart
{
    /// <summary>Where it looks from: the lens of its camera head, in its own space.</summary>
    public static readonly Vector3 EyeOffset = new(0f, 1.95f, 0.3f);

    /// <summary>What it sees: walls and furniture on the default layer, the player's body on the ray-ignoring one.</summary>
    public static readonly LayerMask Sight = LayerMask.Of(Layers.Default, Layers.IgnoreRaycast);

    public sealed record Handles(
        AIMovement Movement, AISensor Sensor, ScreamerAndJumpscare Screamer, NavMeshAgent Agent,
        AudioSource Voice, AudioSource Hum, SceneObject ScreamFace, ChaserPoser Poser);

    public static Handles Build(Level level, ChaserSpots spots)
    {
        var w = level.World;
        var kit = level.Kit;
        var o = CreatureBody.Begin(level, "Chaser", spots.Start.Position);
        o.Transform.Rotation = spots.Start.Rotation;
        var model = ChaserModel.Build(w, level.Palette, o.Transform);
        var agent = o.AddComponent<NavMeshAgent>(a =>
        {
            a.Radius = 0.35f; a.Height = 2.3f; a.Speed = spots.Speed; a.Acceleration = 6f; a.AngularSpeed = 240f; a.StoppingDistance = 1.2f;
        });
        o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 2.3f; c.Center = new Vector3(0, 1.15f, 0); });
        var voice = kit.Source(o, level.Sound(SoundPaths.Scream), 1f, minDistance: 2f, maxDistance: 30f);
        var hum = kit.Source(o, level.Sound(SoundPaths.ChaserHum), 0.45f, loop: true, minDistance: 1f, maxDistance: 12f);
        hum.PlayOnAwake = true;
        var movement = CreatureBody.AddController<AIMovement>(o, _ => { });
        var screamer = o.AddComponent<ScreamerAndJumpscare>(s => { s.screamerAudio = voice; s.jumpscareObject = model.ScreamFace; });
        var eye = kit.Empty("Sensor", EyeOffset, o.Transform);
        var sensor = eye.AddComponent<AISensor>(s => s.detectionLayer = Sight);

        var steps = kit.Source(model.Model, null, 0.8f, minDistance: 1f, maxDistance: 16f);
        model.Poser.agent = agent;
        model.Poser.screamFace = model.ScreamFace;
        model.Poser.footstepSource = steps;
        model.Poser.footstepClip = level.Sound(SoundPaths.ChaserFootstep);
        return new Handles(movement, sensor, screamer, agent, voice, hum, model.ScreamFace, model.Poser);
    }

    /// <summary>Sends the chaser on a round of the level while it hunts nobody.</summary>
    public static ChaserPatrol Patrols(ChaserPart.Handles chaser, ChaserRoute route) =>
        chaser.Movement.SceneObject.AddComponent<ChaserPatrol>(p => { p.points = route.Points.ToList(); p.pause = route.Pause; });

    /// <summary>Where its close-up hangs before the player's eyes: its camera head just ahead, its maw below.</summary>
    public static readonly Vector3 CloseUpOffset = new(0f, -1.8f, 1.9f);

    /// <summary>
    /// Makes its catch kill through the death scene: its screaming face close before the player's eyes,
    /// its death keys written, the night stopped, the death scene after a moment.
    /// </summary>
    public static ChaserKill Kills(Level level, ChaserPart.Handles chaser)
    {
        var closeUp = CloseUp(level);
        return chaser.Movement.SceneObject.AddComponent<ChaserKill>(k =>
        {
            k.movement = chaser.Movement;
            k.jumpscareObject = closeUp;
            k.bodyModel = chaser.Poser.SceneObject;
        });
    }

    /// <summary>
    /// Its close-up: a second model under the player's head, turned to face him, its scream face open
    /// and a red light on it, hidden until the kill. (Its own poser moves it: it is no creature of the
    /// attic's kind.)
    /// </summary>
    static SceneObject CloseUp(Level level)
    {
        var w = level.World;
        var holder = w.CreateObject("Chaser Jumpscare", level.Rig?.Head.Transform);
        holder.Transform.LocalPosition = CloseUpOffset;
        holder.Transform.LocalRotation = MathUtil.Euler(0, 180, 0);
        var face = ChaserModel.Build(w, level.Palette, holder.Transform);
        face.ScreamFace.SetActive(true);
        face.Poser.screamFace = face.ScreamFace;
        var glare = w.CreateObject("Scare Light", holder.Transform);
        glare.Transform.LocalPosition = new Vector3(0, 2f, 1.2f);
        glare.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = new Color(1f, 0.2f, 0.15f); l.Intensity = 3f; l.Range = 4f; });
        holder.SetActive(false);
        return holder;
    }
}
