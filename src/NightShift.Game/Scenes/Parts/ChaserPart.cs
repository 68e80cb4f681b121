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
}
