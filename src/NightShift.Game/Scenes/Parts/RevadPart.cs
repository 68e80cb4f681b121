using System.Numerics;
using NightShift.Game.Art;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>One window's side of Revad's visit: his three poses (far out, at the window, inside) and where his retreat is heard.</summary>
public sealed record RevadWindowSpots(Pose Far, Pose AtWindow, Pose Inside, Vector3 Voice);

/// <summary>Revad's hidden pose and his two windows, in the order of their curtains.</summary>
public sealed record RevadSpots(Pose Hidden, RevadWindowSpots Window1, RevadWindowSpots Window2);

/// <summary>Revad the eagle: he comes to one of two windows and is driven off by their curtains or a flash.</summary>
public static class RevadPart
{
    /// <summary>How his close-up sits before the eyes: his face and beak, wings flung round the view.</summary>
    public static readonly CloseUpFraming CloseUp = new(CreatureModels.FaceOf(CreaturePoser.Kind.Eagle), Distance: 0.62f, Drop: -0.06f, Turn: 28f,
        KeyLight: new(-0.25f, 0.1f, -0.35f), KeyIntensity: 5.5f);
    /// <summary>How long he takes to step in through a window from his perch on its sill.</summary>
    public const float EntrySeconds = 0.9f;
    /// <summary>Where he passes the window's plane on his way in, from its middle: through the broken lower pane.</summary>
    public static readonly Vector3 EntryThrough = new(0, -0.25f, 0f);
    /// <summary>His body hangs below his origin, which sits on the poses.</summary>
    public static readonly Vector3 BodyOffset = new(0, -0.9f, 0);

    public sealed record Handles(Revad Revad, Animator Animator, AudioSource Voice, SceneObject CloseUp, SceneObject Hidden, SceneObject[][] WindowPoses, AudioSource[] WindowVoices);

    public static Handles Build(Level level, RevadSpots spots, CurtainController? curtains1, CurtainController? curtains2)
    {
        var w = level.World;
        var kit = level.Kit;
        var poses = kit.Empty("Revad Poses", Vector3.Zero).Transform;
        var hidden = CreatureBody.Point(level, "Revad Hidden", spots.Hidden, poses);
        SceneObject[] Window(RevadWindowSpots s, string prefix) =>
        [
            CreatureBody.Point(level, prefix + " Far", s.Far, poses),
            CreatureBody.Point(level, prefix + " At Window", s.AtWindow, poses),
            CreatureBody.Point(level, prefix + " Inside", s.Inside, poses),
        ];
        var window1 = Window(spots.Window1, "Revad Window 1");
        var window2 = Window(spots.Window2, "Revad Window 2");

        var o = CreatureBody.Begin(level, "Revad", hidden.Transform.Position);
        var body = w.CreateObject("Revad Body", o.Transform);
        body.Transform.LocalPosition = BodyOffset;
        var (model, poser) = CreatureModels.Eagle(w, level.Palette, body.Transform);
        var animator = o.AddComponent<Animator>(a => a.Controller = CreatureModels.EagleController());
        poser.animator = animator;
        o.AddComponent<SphereCollider>(c => c.Radius = 0.55f);
        var voice = kit.Source(o, null, 1f, minDistance: 1.5f, maxDistance: 30f);
        var voice1 = kit.Source(kit.Empty("Window 1 Voice", spots.Window1.Voice), null, 1f, minDistance: 1f, maxDistance: 15f);
        var voice2 = kit.Source(kit.Empty("Window 2 Voice", spots.Window2.Voice), null, 1f, minDistance: 1f, maxDistance: 15f);
        var closeUp = CreatureBody.CloseUp(level, "Revad Jumpscare", t => CreatureModels.Eagle(w, level.Palette, t), CloseUp, model, animator);
        // From the sill he steps in through the window's opening, wings tight, unless its curtains are drawn.
        poser.glideSeconds = EntrySeconds;
        poser.glideMaxDistance = 2.5f;
        poser.glideAllowed = () => curtains1?.CurtainsAreClosed != true && curtains2?.CurtainsAreClosed != true;
        poser.glideProbe = -BodyOffset;
        foreach (var s in new[] { spots.Window1, spots.Window2 }) poser.glideWaypoints.Add(s.Voice + EntryThrough);
        var revad = CreatureBody.AddController<Revad>(o, r =>
        {
            r.phase0Position = hidden;
            r.phasePositionsWindow1 = window1;
            r.phasePositionsWindow2 = window2;
            r.activationSounds = [null, level.Sound(SoundPaths.RevadActivation1), level.Sound(SoundPaths.RevadActivation2), level.Sound(SoundPaths.RevadActivation3)];
            r.retreatSound = level.Sound(SoundPaths.RevadRetreat);
            r.curtainControllerWindow1 = curtains1;
            r.curtainControllerWindow2 = curtains2;
            r.audioSourceWindow1 = voice1;
            r.audioSourceWindow2 = voice2;
            r.animator = animator;
            r.audioSource = voice;
            r.flashSound = level.Sound(SoundPaths.RevadFlash);
            r.jumpscareSound = level.Sound(SoundPaths.RevadJumpscare);
            r.jumpscareGroup = w.GetSystem<AudioSystem>().NormalGroup;
            r.electricityFlashedEffect = CreatureBody.Sparks(level, o.Transform, Vector3.Zero);
            r.jumpscareObject = closeUp;
            r.postProcessVolume = level.Volume;
        });
        return new Handles(revad, animator, voice, closeUp, hidden, [window1, window2], [voice1, voice2]);
    }
}
