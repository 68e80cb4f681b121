using System.Numerics;
using NightShift.Game.Art;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// The tutorial's harmless eagle at a window: Revad's model on a perch outside it, hidden until a
/// lesson shows it, gone with his retreat cry once the window's curtains stay closed long enough.
/// It is no creature of the night: not tagged, not flashable, never kills.
/// </summary>
public static class TutorialEaglePart
{
    public sealed record Handles(AegisTutorialBehaviour Eagle, Animator Animator, AudioSource Voice);

    public static Handles Build(Level level, Pose perch, CurtainController curtains, TutorialTrigger? lesson)
    {
        var w = level.World;
        var o = level.Kit.Empty("Tutorial Eagle", perch.Position, yaw: perch.Yaw);
        var body = w.CreateObject("Tutorial Eagle Body", o.Transform);
        body.Transform.LocalPosition = RevadPart.BodyOffset;
        var (_, poser) = CreatureModels.Eagle(w, level.Palette, body.Transform);
        var animator = o.AddComponent<Animator>(a => a.Controller = CreatureModels.EagleController());
        poser.animator = animator;
        var voice = level.Kit.Source(o, null, 1f, minDistance: 1.5f, maxDistance: 20f);
        var eagle = o.AddComponent<AegisTutorialBehaviour>(e =>
        {
            e.curtainController = curtains;
            e.audioSource = voice;
            e.retreatSound = level.Sound(SoundPaths.RevadRetreat);
            e.tutorialTrigger = lesson;
            e.animator = animator;
        });
        return new Handles(eagle, animator, voice);
    }
}
