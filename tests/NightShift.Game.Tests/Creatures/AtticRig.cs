using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Creatures;

/// <summary>One window of the rig, as the window part built it, with Revad's retreat voice for it when he is in the rig.</summary>
public sealed class WindowRig(WindowPart.Handles part, AudioSource? retreatAudio)
{
    /// <summary>The handle's rest point under its mount; the joint lets it slide this far either way along Y.</summary>
    public static readonly Vector3 HandleAnchor = WindowPart.HandleRest;
    public const float HandleLimit = WindowPart.HandleTravel;
    /// <summary>The left curtain's place when open (the right one mirrors it).</summary>
    public const float OpenZ = -WindowPart.CurtainOpenZ;
    public const float InitialScaleY = WindowPart.CurtainScaleY;

    public WindowPart.Handles Part { get; } = part;
    public CurtainController Curtains => Part.Curtains;
    public SceneObject Left => Part.Left;
    public SceneObject Right => Part.Right;
    public AudioSource CurtainAudio => Part.CurtainAudio;
    public AudioClip OpenSound => Curtains.openSound!;
    public AudioClip CloseSound => Curtains.closeSound!;
    public CurtainHandleController Handle => Part.Handle;
    public ConfigurableJoint Joint => Part.Joint;
    public XRGrabInteractable Grab => Part.Grab;
    /// <summary>Where Revad's retreat sound for this window plays.</summary>
    public AudioSource RetreatAudio => retreatAudio ?? throw new InvalidOperationException("This rig has no Revad.");

    /// <summary>The handle's rest point in world space.</summary>
    public Vector3 HandleRestWorld => Joint.Transform.Parent!.TransformPoint(HandleAnchor);
}

/// <summary>
/// The attic's creatures for tests, built with the attic's own parts: two windows with curtains and
/// handles, Revad with his poses at both, the King with his climb and the ventilation grille, a
/// post-processing volume, and a hand that can grab the handles. Clock off unless asked.
/// </summary>
public sealed class AtticRig
{
    public static readonly WindowSpot Window1 = new("Window1", new(-3f, 1.5f, 6f), Side: -1);
    public static readonly WindowSpot Window2 = new("Window2", new(3f, 1.5f, 6f), Side: 1);
    public static readonly Vector3 RevadHidden = new(20f, 5f, 20f);
    public static readonly RevadSpots RevadVisits = new(
        new Pose(RevadHidden, 45f),
        new RevadWindowSpots(new(new(-9f, 2.5f, 6.5f), 90f), new(new(-3.5f, 1.5f, 6f), 90f), new(new(-1.5f, 1.3f, 5.7f), 110f), Window1.Center),
        new RevadWindowSpots(new(new(9f, 2.5f, 6.5f), 270f), new(new(3.5f, 1.5f, 6f), 270f), new(new(1.5f, 1.3f, 5.7f), 250f), Window2.Center));
    public static readonly VentilationSpot Vent = new(new(4f, 2.5f, 1f), OpenLocalPosition: new(0f, 0.4f, 0.5f), OpenLocalRotation: MathUtil.Euler(-90f, 0f, 0f));
    public static readonly KingSpots KingClimb = new(Enumerable.Range(0, 4)
        .Select(p => (new Vector3(4f, -4f + 1.5f * p, 1f + 0.2f * p), MathUtil.Euler(0f, 30f * p, 0f))).ToArray());
    public static Vector3 GrilleOpenPosition => Vent.OpenLocalPosition;
    public static Quaternion GrilleOpenRotation => Vent.OpenLocalRotation;

    public GameTestWorld Game { get; }
    public GameWorld World => Game.World;
    public LevelManager LevelManager => Game.LevelManager;
    public WindowRig[] Windows { get; private set; } = [];
    public Revad? Revad { get; private set; }
    public SceneObject[][] RevadPoses { get; private set; } = [];
    public SceneObject? RevadJumpscare { get; private set; }
    public AudioMixerGroup JumpscareGroup => World.GetSystem<AudioSystem>().NormalGroup;
    public AnimatronicUnderAttic? King { get; private set; }
    public SceneObject[] KingPoses { get; private set; } = [];
    public SceneObject? KingBase { get; private set; }
    public SceneObject? KingJumpscare { get; private set; }
    public AudioSource? VentilationAudio { get; private set; }
    public VentilationController? Ventilation { get; private set; }
    public SceneObject? Grille { get; private set; }
    public ColorAdjustments? Color { get; private set; }
    public FilmGrain? Grain { get; private set; }
    public ChromaticAberration? Aberration { get; private set; }
    public MotionBlur? Blur { get; private set; }
    public XRDirectInteractor Hand { get; private set; } = null!;

    public AtticRig(bool revad = true, bool king = true, bool useClock = false, ulong seed = 1,
        float announcementSeconds = 25f, bool geigerCounter = false, float frameStep = 1f / 72f)
    {
        Game = new GameTestWorld(level =>
        {
            var w = level.World;
            level.Volume = w.CreateObject("Global Volume").AddComponent<PostProcessVolume>(v =>
            {
                var profile = new PostProcessProfile();
                profile.Add<ColorAdjustments>();
                profile.Add<FilmGrain>();
                profile.Add<ChromaticAberration>();
                profile.Add<MotionBlur>();
                profile.Add<Vignette>();
                v.SharedProfile = profile;
            });
            (_, Color, Grain, Aberration, _, Blur) = PostEffects.Of(level.Volume);

            var windows = new[] { WindowPart.Build(level, Window1), WindowPart.Build(level, Window2) };
            Hand = w.CreateObject("Right Controller").AddComponent<XRDirectInteractor>();
            AudioSource?[] retreat = [null, null];
            if (revad)
            {
                var r = RevadPart.Build(level, RevadVisits, windows[0].Curtains, windows[1].Curtains);
                Revad = r.Revad;
                RevadPoses = r.WindowPoses;
                RevadJumpscare = r.CloseUp;
                retreat = r.WindowVoices;
                // Fixed visit times make the tests' clocks readable.
                Revad.minAppearTime = Revad.maxAppearTime = 20f;
            }
            Windows = [new WindowRig(windows[0], retreat[0]), new WindowRig(windows[1], retreat[1])];
            if (king)
            {
                var vent = VentilationPart.Build(level, Vent);
                var k = KingPart.Build(level, KingClimb, vent);
                King = k.King;
                KingPoses = k.Poses;
                KingBase = k.Bottom;
                KingJumpscare = k.CloseUp;
                VentilationAudio = vent.Audio;
                Ventilation = vent.Controller;
                Grille = vent.Grille;
                // The announcement's length is the tests' to choose.
                King.ventilationSound = Clips.Make("ventilation", announcementSeconds);
            }
            if (geigerCounter) GeigerPart.Build(level, new ToolSpot(new Vector3(0f, 1f, 3f), Quaternion.Identity), []);
        }, GameTestWorld.Basics(useClock), seed: seed, frameStep: frameStep);
    }

    // ---- driving ----

    public void Step(int frames = 1) => Game.Step(frames);
    public void Seconds(double s) => Game.Seconds(s);
    public bool Until(Func<bool> condition, double maxSeconds) => Game.Until(condition, maxSeconds);
    public double Now => World.Time.TimeAsDouble;

    public WindowRig WindowOf(CurtainController? curtains) => Windows.First(w => w.Curtains == curtains);

    /// <summary>The window Revad chose, and the other one.</summary>
    public WindowRig RevadWindow => WindowOf(Revad!.currentCurtainController);
    public WindowRig OtherWindow => Windows.First(w => w != RevadWindow);

    /// <summary>Puts the hand on the handle at rest and grabs it; the held handle follows the hand.</summary>
    public void GrabHandle(WindowRig window)
    {
        Hand.Transform.Position = window.HandleRestWorld;
        World.GetSystem<XRInteractionManager>().SelectEnter(Hand, window.Grab);
    }

    public void ReleaseHandle(WindowRig window) => World.GetSystem<XRInteractionManager>().SelectExit(Hand, window.Grab);

    /// <summary>Moves the hand (and from the next frame the held handle) this far below the handle's rest
    /// point; the default is the bottom of the joint's travel.</summary>
    public void PullDown(WindowRig window, float by = WindowRig.HandleLimit) =>
        Hand.Transform.Position = window.HandleRestWorld - new Vector3(0f, by, 0f);

    public void LetUp(WindowRig window) => Hand.Transform.Position = window.HandleRestWorld;

    /// <summary>Grabs the window's handle and holds it pulled down from the next frame on.</summary>
    public void HoldCurtainsClosed(WindowRig window)
    {
        GrabHandle(window);
        PullDown(window);
    }

    /// <summary>Sets the clock to 06:00 (activation certain) and runs until Revad is on his way.</summary>
    public void ActivateRevad()
    {
        LevelManager.currentTime = 360f;
        Assert.True(Until(() => Revad!.isActive, 5), "Revad should activate at 06:00.");
    }

    /// <summary>A rig whose Revad chose the given window (0 or 1) at his first activation.</summary>
    public static AtticRig WithRevadAt(int window, bool king = false)
    {
        for (ulong seed = 1; seed < 64; seed++)
        {
            var rig = new AtticRig(king: king, seed: seed);
            rig.Step();
            rig.ActivateRevad();
            if (rig.RevadWindow == rig.Windows[window]) return rig;
        }
        throw new InvalidOperationException("No seed chose window " + (window + 1));
    }

    /// <summary>Time at which the death scene (build index 5) became active, if it did.</summary>
    public double? DeathSceneLoadedAt => World.Scenes.History.Where(h => h.Index == 5).Select(h => (double?)h.Time).FirstOrDefault();

    public IEnumerable<string> LogLines(string prefix) => World.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith(prefix, StringComparison.Ordinal));
}

public static class Clips
{
    public static AudioClip Make(string name, float seconds) => new(name, new float[(int)(48000 * seconds)], 48000);
}
