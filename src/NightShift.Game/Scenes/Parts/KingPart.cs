using System.Numerics;
using NightShift.Game.Art;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>The King's poses as he climbs: hidden, then each step up his shaft; the last is where he kills from.</summary>
public sealed record KingSpots(IReadOnlyList<(Vector3 Position, Quaternion Rotation)> Poses);

/// <summary>The Ruzu za Zore: he climbs a shaft late in the night, announced through the ventilation grille he opens.</summary>
public static class KingPart
{
    /// <summary>How his close-up sits before the eyes: the porcelain face tipped aside under the crown.</summary>
    public static readonly CloseUpFraming CloseUp = new(CreatureModels.FaceOf(CreaturePoser.Kind.King), Distance: 0.42f, Drop: 0.08f, Turn: -10f,
        KeyLight: new(0.18f, 0.3f, -0.25f), KeyIntensity: 3.6f);
    /// <summary>How long each climb up his shaft takes, seconds.</summary>
    public const float ClimbSeconds = 2.2f;
    /// <summary>
    /// How he hangs at his last pose, from where it puts him: lower, upright again behind the wall, his face
    /// in the grille's opening and his hands on its edge, instead of leaning his crown through the wall.
    /// </summary>
    public static readonly Vector3 GrilleHang = new(0, -0.5f, 0.08f);

    public sealed record Handles(AnimatronicUnderAttic King, AudioSource Voice, SceneObject CloseUp, SceneObject Bottom, SceneObject[] Poses);

    public static Handles Build(Level level, KingSpots spots, VentilationPart.Handles? ventilation)
    {
        var w = level.World;
        var kit = level.Kit;
        var posesRoot = kit.Empty("King Poses", Vector3.Zero).Transform;
        string[] names = ["King Hidden", "King Shaft Low", "King Shaft High", "King At Grille"];
        var poses = spots.Poses.Select((pose, i) =>
        {
            var p = kit.Empty(i < names.Length ? names[i] : "King Pose " + i, pose.Position, posesRoot);
            p.Transform.Rotation = pose.Rotation;
            return p;
        }).ToArray();

        var o = CreatureBody.Begin(level, "Ruzu za Zore", poses.Length > 0 ? poses[0].Transform.Position : Vector3.Zero);
        var (model, bottom, poser) = CreatureModels.King(w, level.Palette, o.Transform);
        // Each step up the shaft is climbed hand over hand; the first, from under the floor, is not seen.
        poser.glideSeconds = ClimbSeconds;
        poser.glideMaxDistance = 3f;
        poser.glideProbe = new Vector3(0, 1.2f, 0);
        o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.45f; c.Height = 2.3f; c.Center = new Vector3(0, 1.15f, 0); });
        // Above the floor of his shaft he clings to it; at the last pose he hangs at the grille.
        for (int i = 2; i < poses.Length; i++)
        {
            bool last = i == poses.Length - 1;
            var pose = spots.Poses[i];
            poser.anchors.Add(new CreaturePoser.Anchor(pose.Position, last ? GrilleHang : Vector3.Zero,
                last ? Quaternion.Inverse(Quaternion.Inverse(MathUtil.Euler(0, 180, 0)) * pose.Rotation) : Quaternion.Identity, Cling: true));
        }
        var voice = kit.Source(o, null, 1f, minDistance: 1.5f, maxDistance: 25f);
        var closeUp = CreatureBody.CloseUp(level, "King Jumpscare", t => { var m = CreatureModels.King(w, level.Palette, t); return (m.Model, m.Poser); }, CloseUp, model,
            ownState: CreaturePoser.KingJumpscare);
        var king = CreatureBody.AddController<AnimatronicUnderAttic>(o, k =>
        {
            k.phasePositions = poses;
            k.bottomTransform = bottom;
            k.ventilationSound = level.Sound(SoundPaths.KingVentilation);
            k.ventilationAudioSource = ventilation?.Audio;
            k.ventilationController = ventilation?.Controller;
            k.audioSource = voice;
            k.flashSound = level.Sound(SoundPaths.KingFlash);
            k.jumpscareSound = level.Sound(SoundPaths.KingJumpscare);
            k.electricityFlashedEffect = CreatureBody.Sparks(level, o.Transform, new Vector3(0, 1.6f, 0));
            k.jumpscareObject = closeUp;
        });
        return new Handles(king, voice, closeUp, bottom, poses);
    }
}
