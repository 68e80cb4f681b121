using System.Numerics;
using NightShift.Game.Art;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>Vozeza's points: his patrol (he starts on the first), and where each later phase takes him.</summary>
public sealed record VozezaSpots(IReadOnlyList<Pose> Patrol, Pose Phase2, Pose Phase3, Pose Phase4);

/// <summary>What Vozeza works with in his level: the player he hunts, the monitor he scrambles, the trapdoor he opens, the places he cannot see into.</summary>
public sealed record VozezaLinks(SceneObject? Player, SecurityCameraManager? Cameras, TrapdoorController? Trapdoor, IReadOnlyList<Collider> HidingZones);

/// <summary>Vozeza the wolf: a navigation agent that patrols, climbs through the trapdoor and hunts, with his footsteps.</summary>
public static class VozezaPart
{
    /// <summary>How his close-up sits before the eyes: his face, turned to go for the throat, fills the view.</summary>
    public static readonly CloseUpFraming CloseUp = new(CreatureModels.FaceOf(CreaturePoser.Kind.Wolf), Distance: 0.8f, Drop: 0.04f, Turn: 0f,
        KeyLight: new(-0.3f, 0.35f, -0.4f), KeyIntensity: 6f);

    public sealed record Handles(
        Vozeza Vozeza, NavMeshAgent Agent, Animator Animator, VozezaFootsteps Footsteps, AudioSource Voice,
        SceneObject CloseUp, SceneObject[] Patrol, AudioSource LeftFootAudio, AudioSource RightFootAudio);

    public static Handles Build(Level level, VozezaSpots spots, VozezaLinks links)
    {
        var w = level.World;
        var kit = level.Kit;
        var points = kit.Empty("Vozeza Points", Vector3.Zero).Transform;
        var patrol = spots.Patrol.Select((pose, i) => CreatureBody.Point(level, "Patrol Point " + (i + 1), pose, points)).ToArray();
        var phase2 = CreatureBody.Point(level, "Phase 2 Point", spots.Phase2, points);
        var phase3 = CreatureBody.Point(level, "Phase 3 Point", spots.Phase3, points);
        var phase4 = CreatureBody.Point(level, "Phase 4 Point", spots.Phase4, points);

        var o = CreatureBody.Begin(level, "Vozeza", spots.Patrol.Count > 0 ? spots.Patrol[0].Position : Vector3.Zero);
        var (model, leftFoot, rightFoot, poser) = CreatureModels.Wolf(w, level.Palette, o.Transform);
        var animator = o.AddComponent<Animator>(a => a.Controller = CreatureModels.WolfController());
        poser.animator = animator;
        // His snout reaches a metre before him: he draws back rather than push it into a wall or the desk.
        poser.clearanceReach = 1.05f;
        var agent = o.AddComponent<NavMeshAgent>(a => { a.Radius = 0.35f; a.Height = 2.2f; });
        o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 2.2f; c.Center = new Vector3(0, 1.1f, 0); });
        var voice = kit.Source(o, null, 1f, minDistance: 1.5f, maxDistance: 25f);
        var audio = w.GetSystem<AudioSystem>();
        var closeUp = CreatureBody.CloseUp(level, "Vozeza Jumpscare", t => { var m = CreatureModels.Wolf(w, level.Palette, t); return (m.Model, m.Poser); }, CloseUp, model, animator);
        var vozeza = CreatureBody.AddController<Vozeza>(o, v =>
        {
            v.phase1Points = patrol;
            v.phase2Point = phase2; v.phase3Point = phase3; v.phase4Point = phase4;
            v.phase3Clip = level.Sound(SoundPaths.VozezaPhase3);
            v.phase4Clip = level.Sound(SoundPaths.VozezaPhase4);
            v.securityCameraManager = links.Cameras;
            v.trapdoorController = links.Trapdoor;
            v.player = links.Player;
            v.hidingZones = links.HidingZones.ToList();
            v.angerClip = level.Sound(SoundPaths.VozezaGrowl);
            v.flashClip = level.Sound(SoundPaths.VozezaFlash);
            v.jumpscareClip = level.Sound(SoundPaths.VozezaJumpscare);
            v.jumpscareGroup = audio.NormalGroup;
            v.jumpscareObject = closeUp;
            v.audioSource = voice;
            v.animator = animator;
            v.electricityFlashedEffect = CreatureBody.Sparks(level, o.Transform, new Vector3(0, 1.4f, 0.2f));
            v.postProcessVolume = level.Volume;
        });
        // The footsteps come after him on his object.
        var leftSource = kit.Source(leftFoot, null, 0.9f, minDistance: 1f, maxDistance: 18f);
        var rightSource = kit.Source(rightFoot, null, 0.9f, minDistance: 1f, maxDistance: 18f);
        var steps = o.AddComponent<VozezaFootsteps>(f =>
        {
            f.leftFoot = leftFoot; f.rightFoot = rightFoot;
            f.leftFootAudioSource = leftSource; f.rightFootAudioSource = rightSource;
            f.footstepClip = level.Sound(SoundPaths.Footstep);
            f.LegSoundClip = level.Sound(SoundPaths.LegCreak);
            f.normalGroup = audio.NormalGroup;
            f.occludedGroup = audio.OccludedGroup;
        });
        return new Handles(vozeza, agent, animator, steps, voice, closeUp, patrol, leftSource, rightSource);
    }
}
