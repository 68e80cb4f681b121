using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Tests.Creatures;

/// <summary>One window: its curtains, their sounds, and the pull handle on a sliding joint.</summary>
public sealed class WindowRig
{
    /// <summary>The handle rests at the anchor; the joint lets it slide 7 cm either way along Y.</summary>
    public static readonly Vector3 HandleAnchor = new(0f, 1.2f, 0f);
    public const float HandleLimit = 0.07f;
    public const float OpenZ = -0.7f;
    public const float InitialScaleY = 100f;

    public required CurtainController Curtains { get; init; }
    public required SceneObject Left { get; init; }
    public required SceneObject Right { get; init; }
    public required AudioSource CurtainAudio { get; init; }
    public required AudioClip OpenSound { get; init; }
    public required AudioClip CloseSound { get; init; }
    public required CurtainHandleController Handle { get; init; }
    public required ConfigurableJoint Joint { get; init; }
    public required XRGrabInteractable Grab { get; init; }
    /// <summary>Where Revad's retreat sound for this window plays.</summary>
    public required AudioSource RetreatAudio { get; init; }

    public static WindowRig Build(GameWorld w, string name, Vector3 position)
    {
        var window = w.CreateObject(name, position);
        var left = w.CreateObject(name + " Left Curtain", new Vector3(0.1f, 1.5f, OpenZ), window.Transform);
        var right = w.CreateObject(name + " Right Curtain", new Vector3(0.1f, 1.5f, -OpenZ), window.Transform);
        left.Transform.LocalScale = right.Transform.LocalScale = new Vector3(2f, InitialScaleY, 3f);
        var audio = window.AddComponent<AudioSource>();
        var open = Clips.Make(name + " open", 1f);
        var close = Clips.Make(name + " close", 1f);
        var curtains = window.AddComponent<CurtainController>(c =>
        {
            c.leftCurtain = left;
            c.rightCurtain = right;
            c.audioSource = audio;
            c.openSound = open;
            c.closeSound = close;
        });

        var handleObject = w.CreateObject(name + " Handle", HandleAnchor, window.Transform);
        var joint = handleObject.AddComponent<ConfigurableJoint>(j =>
        {
            j.Axis = Vector3.UnitY;
            j.ConnectedAnchor = HandleAnchor;
            j.LinearLimit = HandleLimit;
            j.Spring = 50f;
        });
        var grab = handleObject.AddComponent<XRGrabInteractable>(g => { g.TrackRotation = false; g.ThrowOnDetach = false; });
        var handle = handleObject.AddComponent<CurtainHandleController>(h =>
        {
            h.curtainController = curtains;
            h.configurableJoint = joint;
            h.grabInteractable = grab;
        });

        var retreat = w.CreateObject(name + " Speaker", window.Transform).AddComponent<AudioSource>();
        return new WindowRig
        {
            Curtains = curtains, Left = left, Right = right, CurtainAudio = audio, OpenSound = open, CloseSound = close,
            Handle = handle, Joint = joint, Grab = grab, RetreatAudio = retreat,
        };
    }

    /// <summary>The handle's rest point in world space.</summary>
    public Vector3 HandleRestWorld => Joint.Transform.Parent!.TransformPoint(HandleAnchor);
}

/// <summary>
/// The attic for creature tests: two windows with curtains and handles, Revad with three poses per
/// window, the King with a hidden pose and three climbing poses, the ventilation grille, a
/// post-processing volume and a hand that can grab the handles. Clock off unless asked.
/// </summary>
public sealed class AtticRig
{
    public static readonly Vector3 RevadHidden = new(20f, 5f, 20f);
    public static readonly Vector3 KingStart = new(4f, -3f, 1f);
    /// <summary>The King's base sits straight below his origin, so turning him about Y keeps it on the pose
    /// (he is moved first and turned after).</summary>
    public static readonly Vector3 KingBaseOffset = new(0f, -1f, 0f);
    public static readonly Vector3 GrilleOpenPosition = new(0f, 0.4f, 0.5f);
    public static readonly Quaternion GrilleOpenRotation = MathUtil.Euler(-90f, 0f, 0f);

    public GameTestWorld Game { get; }
    public GameWorld World => Game.World;
    public LevelManager LevelManager => Game.LevelManager;
    public WindowRig[] Windows { get; private set; } = [];
    public Revad? Revad { get; private set; }
    public SceneObject[][] RevadPoses { get; private set; } = [];
    public SceneObject? RevadJumpscare { get; private set; }
    public AudioMixerGroup JumpscareGroup { get; } = new("Jumpscare");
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
        Game = new GameTestWorld((w, lm) =>
        {
            var volume = w.CreateObject("Global Volume").AddComponent<PostProcessVolume>(v =>
            {
                var profile = new PostProcessProfile();
                profile.Add<ColorAdjustments>();
                profile.Add<FilmGrain>();
                profile.Add<ChromaticAberration>();
                profile.Add<MotionBlur>();
                profile.Add<Vignette>();
                v.SharedProfile = profile;
            });
            Color = volume.Profile!.Get<ColorAdjustments>();
            Grain = volume.Profile.Get<FilmGrain>();
            Aberration = volume.Profile.Get<ChromaticAberration>();
            Blur = volume.Profile.Get<MotionBlur>();

            Windows = [WindowRig.Build(w, "Window1", new Vector3(-3f, 0f, 6f)), WindowRig.Build(w, "Window2", new Vector3(3f, 0f, 6f))];
            Hand = w.CreateObject("Right Controller").AddComponent<XRDirectInteractor>();
            if (revad) BuildRevad(w);
            if (king) BuildKing(w, announcementSeconds);
            if (geigerCounter) w.CreateObject("GeigerCounter").AddComponent<GeigerCounter>();
        }, useClock: useClock, seed: seed, frameStep: frameStep);
    }

    void BuildRevad(GameWorld w)
    {
        var hidden = w.CreateObject("Revad Hidden", RevadHidden);
        hidden.Transform.Rotation = MathUtil.Euler(0f, 45f, 0f);
        RevadPoses = new SceneObject[2][];
        for (int window = 0; window < 2; window++)
        {
            RevadPoses[window] = new SceneObject[3];
            for (int p = 0; p < 3; p++)
            {
                var pose = w.CreateObject($"Revad W{window + 1} P{p + 1}", new Vector3(window * 6f - 3f, 2f, 12f - 2f * p));
                pose.Transform.Rotation = MathUtil.Euler(0f, 180f - 10f * p, 0f);
                RevadPoses[window][p] = pose;
            }
        }
        RevadJumpscare = w.CreateObject("Revad Jumpscare");
        RevadJumpscare.SetActive(false);

        var body = w.CreateObject("Revad", RevadHidden);
        body.Tag = "Animatronic";
        var animator = body.AddComponent<Animator>(a => a.Controller = EagleController());
        var audio = body.AddComponent<AudioSource>(s => s.SpatialBlend = 1f);
        var effect = body.AddComponent<ParticleEffect>(e => e.PlayOnAwake = true);
        effect.Play();
        Revad = body.AddComponent<Revad>(r =>
        {
            r.phase0Position = hidden;
            r.phasePositionsWindow1 = RevadPoses[0];
            r.phasePositionsWindow2 = RevadPoses[1];
            r.activationSounds = [Clips.Make("never", 1f), Clips.Make("far", 2f), Clips.Make("window", 2f), Clips.Make("inside", 2f)];
            r.retreatSound = Clips.Make("retreat", 2f);
            r.curtainControllerWindow1 = Windows[0].Curtains;
            r.curtainControllerWindow2 = Windows[1].Curtains;
            r.audioSourceWindow1 = Windows[0].RetreatAudio;
            r.audioSourceWindow2 = Windows[1].RetreatAudio;
            r.animator = animator;
            r.audioSource = audio;
            r.flashSound = Clips.Make("revad flash", 1f);
            r.jumpscareSound = Clips.Make("revad scream", 2f);
            r.jumpscareGroup = JumpscareGroup;
            r.electricityFlashedEffect = effect;
            r.jumpscareObject = RevadJumpscare;
            // Fixed visit times make the tests' clocks readable.
            r.minAppearTime = r.maxAppearTime = 20f;
        });
    }

    static AnimatorController EagleController()
    {
        var c = new AnimatorController("Eagle");
        c.AddParameter("Phase3", AnimatorParameterType.Trigger)
         .AddParameter("Flash", AnimatorParameterType.Trigger)
         .AddParameter("Jumpscare", AnimatorParameterType.Trigger);
        c.AddState("Armature|Idle").AddState("Armature|Attack").AddState("Armature|Stunned", 1f, loop: false)
         .AddState("Armature|Screamer", 1.5f, loop: false);
        c.DefaultState = "Armature|Idle";
        c.AddTransition(null, "Armature|Screamer", null, new AnimatorCondition("Jumpscare", AnimatorConditionMode.If));
        c.AddTransition(null, "Armature|Stunned", null, new AnimatorCondition("Flash", AnimatorConditionMode.If));
        c.AddTransition(null, "Armature|Attack", null, new AnimatorCondition("Phase3", AnimatorConditionMode.If));
        c.AddTransition("Armature|Stunned", "Armature|Idle", 1f);
        return c;
    }

    void BuildKing(GameWorld w, float announcementSeconds)
    {
        KingPoses = new SceneObject[4];
        for (int p = 0; p < 4; p++)
        {
            var pose = w.CreateObject($"King P{p}", new Vector3(4f, -4f + 1.5f * p, 1f + 0.2f * p));
            pose.Transform.Rotation = MathUtil.Euler(0f, 30f * p, 0f);
            KingPoses[p] = pose;
        }
        var grilleFrame = w.CreateObject("Ventilation", new Vector3(4f, 2.5f, 1f));
        Grille = w.CreateObject("Grille", new Vector3(0f, 0f, 0.1f), grilleFrame.Transform);
        Ventilation = grilleFrame.AddComponent<VentilationController>(v =>
        {
            v.ventilationDoor = Grille;
            v.openLocalPosition = GrilleOpenPosition;
            v.openLocalRotation = GrilleOpenRotation;
        });
        VentilationAudio = w.CreateObject("Ventilation Speaker").AddComponent<AudioSource>();
        KingJumpscare = w.CreateObject("King Jumpscare");
        KingJumpscare.SetActive(false);

        var body = w.CreateObject("Ruzu za Zore", KingStart);
        body.Tag = "Animatronic";
        KingBase = w.CreateObject("Base", KingBaseOffset, body.Transform);
        var audio = body.AddComponent<AudioSource>(s => s.SpatialBlend = 0.7f);
        King = body.AddComponent<AnimatronicUnderAttic>(k =>
        {
            k.phasePositions = KingPoses;
            k.bottomTransform = KingBase;
            k.ventilationSound = Clips.Make("ventilation", announcementSeconds);
            k.ventilationAudioSource = VentilationAudio;
            k.ventilationController = Ventilation;
            k.audioSource = audio;
            k.flashSound = Clips.Make("king flash", 1f);
            k.jumpscareSound = Clips.Make("king scream", 2f);
            k.jumpscareObject = KingJumpscare;
        });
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
