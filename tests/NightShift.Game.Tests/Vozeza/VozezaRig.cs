using System.Numerics;
using System.Reflection;
using NightShift.Host;

namespace NightShift.Game.Tests.Vozeza;

/// <summary>Settings of a <see cref="VozezaRig"/>: the clock, timings and where things start.</summary>
public sealed class VozezaRigOptions
{
    public float CurrentTime { get; set; }
    public bool UseClock { get; set; }
    public ulong Seed { get; set; } = 1;
    public float FrameStep { get; set; } = 1f / 72f;
    public int StartPhase { get; set; } = 1;

    /// <summary>Patrol points (position, yaw in degrees); the first is where Vozeza stands at the start.</summary>
    public (Vector3 Position, float Yaw)[] Patrol { get; set; } = [(Vector3.Zero, 0f), (new Vector3(10f, 0f, 0f), 90f)];
    public float StartYaw { get; set; }
    public Vector3 PlayerPosition { get; set; } = new(20f, 0f, -20f);
    public Action<NightShift.Game.Vozeza>? Configure { get; set; }

    /// <summary>Name of the second hiding zone (a closet unless a test renames it).</summary>
    public string ClosetName { get; set; } = "Closet";
}

/// <summary>
/// A small attic level with Vozeza on a flat navigation floor: patrol and phase points, the trapdoor,
/// the camera manager, a player and two hiding zones ("UnderDesk" and a closet), a post-processing
/// volume, a jumpscare object, his animation controller and his footsteps with both mixer groups.
/// </summary>
public sealed class VozezaRig
{
    public static readonly Vector3 Phase2Position = new(-10f, 0f, 5f);
    public static readonly Vector3 Phase3Position = new(0f, 0f, -10f);
    public static readonly Vector3 Phase4Position = new(5f, 0f, -10f);
    public static readonly Vector3 UnderDeskCenter = new(20f, 0.5f, 20f);
    public static readonly Vector3 ClosetCenter = new(-20f, 0.5f, -20f);

    public GameTestWorld Game { get; }
    public NightShift.Game.Vozeza Vozeza { get; private set; } = null!;
    public NavMeshAgent Agent { get; private set; } = null!;
    public VozezaFootsteps Steps { get; private set; } = null!;
    public Animator Animator { get; private set; } = null!;
    public SceneObject Player { get; private set; } = null!;
    public SceneObject[] Patrol { get; private set; } = [];
    public TrapdoorController Trapdoor { get; private set; } = null!;
    public SceneObject Hinge { get; private set; } = null!;
    public SceneObject JumpscareObject { get; private set; } = null!;
    public AudioSource Voice { get; private set; } = null!;
    public AudioSource LeftFootSource { get; private set; } = null!;
    public AudioSource RightFootSource { get; private set; } = null!;
    public AudioMixerGroup NormalGroup { get; } = new("Normal");
    public AudioMixerGroup OccludedGroup { get; } = new("Occluded", 0.5f, 900f);
    public AudioMixerGroup JumpscareGroup { get; } = new("Jumpscare");
    public PostProcessVolume Volume { get; private set; } = null!;

    public VozezaRig(VozezaRigOptions? options = null)
    {
        var o = options ?? new VozezaRigOptions();
        Game = new GameTestWorld((w, lm) => Build(w, lm, o), useClock: o.UseClock, seed: o.Seed, frameStep: o.FrameStep);
    }

    public GameWorld World => Game.World;
    public double Now => World.Time.TimeAsDouble;
    public int Phase => Vozeza.CurrentPhase;

    void Build(GameWorld w, LevelManager lm, VozezaRigOptions o)
    {
        lm.currentTime = o.CurrentTime;
        // A bare open floor: coarse cells keep the build cheap for tests that make hundreds of worlds.
        var nav = new NavMesh { CellSize = 0.5f };
        nav.AddWalkableArea(Bounds.FromMinMax(new Vector3(-50f, -1f, -50f), new Vector3(50f, 0f, 50f)));
        w.GetSystem<NavigationSystem>().Mesh = nav;
        w.CreateObject("Floor", new Vector3(0f, -0.5f, 0f)).AddComponent<BoxCollider>(c => c.Size = new Vector3(100f, 1f, 100f));

        var volumeObject = w.CreateObject("Post");
        Volume = volumeObject.AddComponent<PostProcessVolume>();
        var profile = new PostProcessProfile("Night");
        profile.Add<ColorAdjustments>();
        profile.Add<FilmGrain>();
        profile.Add<ChromaticAberration>();
        profile.Add<Vignette>();
        profile.Add<MotionBlur>();
        Volume.SharedProfile = profile;

        var cameras = w.CreateObject("Cameras").AddComponent<SecurityCameraManager>();
        var trapdoorObject = w.CreateObject("Trapdoor", new Vector3(0f, 3f, -10f));
        Hinge = w.CreateObject("Hinge", trapdoorObject.Transform);
        Trapdoor = trapdoorObject.AddComponent<TrapdoorController>(t => t.trapdoorParent = Hinge);

        Player = w.CreateObject("Player", o.PlayerPosition);
        Player.Tag = "Player";
        var underDesk = w.CreateObject("UnderDesk", UnderDeskCenter).AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2f); });
        var closet = w.CreateObject(o.ClosetName, ClosetCenter).AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2f); });

        Patrol = o.Patrol.Select((p, i) =>
        {
            var point = w.CreateObject("Patrol" + i, p.Position);
            point.Transform.Rotation = MathUtil.Euler(0f, p.Yaw, 0f);
            return point;
        }).ToArray();
        var p2 = w.CreateObject("Phase2", Phase2Position);
        p2.Transform.Rotation = MathUtil.Euler(0f, 180f, 0f);
        var p3 = w.CreateObject("Phase3", Phase3Position);
        var p4 = w.CreateObject("Phase4", Phase4Position);
        p4.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);

        JumpscareObject = w.CreateObject("JumpscareModel");
        JumpscareObject.SetActive(false);

        var wolf = w.CreateObject("Vozeza", o.Patrol.Length > 0 ? o.Patrol[0].Position : Vector3.Zero);
        wolf.Tag = "Animatronic";
        wolf.Transform.Rotation = MathUtil.Euler(0f, o.StartYaw, 0f);
        Agent = wolf.AddComponent<NavMeshAgent>();
        Voice = wolf.AddComponent<AudioSource>(s => s.SpatialBlend = 1f);
        Animator = wolf.AddComponent<Animator>(a => a.Controller = WolfController());
        // Vozeza must be the object's first game component: the level manager registers that one.
        Vozeza = wolf.AddComponent<NightShift.Game.Vozeza>(v =>
        {
            v.phase1Points = Patrol;
            v.phase2Point = p2;
            v.phase3Point = p3;
            v.phase4Point = p4;
            v.player = Player;
            v.hidingZones = [underDesk, closet];
            v.securityCameraManager = cameras;
            v.trapdoorController = Trapdoor;
            v.audioSource = Voice;
            v.animator = Animator;
            v.jumpscareObject = JumpscareObject;
            v.jumpscareClip = Clip("Jumpscare", 2f);
            v.jumpscareGroup = JumpscareGroup;
            v.flashClip = Clip("Flash", 0.5f);
            v.angerClip = Clip("Anger", 1f);
            v.phase3Clip = Clip("Phase3", 1f);
            v.phase4Clip = Clip("Phase4", 1f);
            v.electricityFlashedEffect = wolf.AddComponent<ParticleEffect>();
            v.currentPhase = o.StartPhase;
            o.Configure?.Invoke(v);
        });

        var left = w.CreateObject("LeftFoot", new Vector3(-0.2f, 0.05f, 0f), wolf.Transform);
        var right = w.CreateObject("RightFoot", new Vector3(0.2f, 0.05f, 0f), wolf.Transform);
        LeftFootSource = left.AddComponent<AudioSource>();
        RightFootSource = right.AddComponent<AudioSource>();
        Steps = wolf.AddComponent<VozezaFootsteps>(f =>
        {
            f.leftFoot = left;
            f.rightFoot = right;
            f.leftFootAudioSource = LeftFootSource;
            f.rightFootAudioSource = RightFootSource;
            f.footstepClip = Clip("Thud", 10f);
            f.LegSoundClip = Clip("Leg", 10f);
            f.normalGroup = NormalGroup;
            f.occludedGroup = OccludedGroup;
        });
    }

    /// <summary>Idle, walking and running with the jumpscare reached from any state by its trigger.</summary>
    public static AnimatorController WolfController()
    {
        var c = new AnimatorController("Wolf")
            .AddParameter("Speed", AnimatorParameterType.Float)
            .AddParameter("isRunning", AnimatorParameterType.Bool)
            .AddParameter("isWalking", AnimatorParameterType.Bool)
            .AddParameter("Jumpscare", AnimatorParameterType.Trigger)
            .AddParameter("Flashed", AnimatorParameterType.Trigger)
            .AddState("Idle")
            .AddState("Armature|Jumpscare", 1.5f, loop: false);
        c.AddTransition(null, "Armature|Jumpscare", null, new AnimatorCondition("Jumpscare", AnimatorConditionMode.If));
        return c;
    }

    public static AudioClip Clip(string name, float seconds, int frequency = 1000) =>
        new(name, new float[(int)MathF.Round(seconds * frequency)], frequency);

    // ---- stepping and the player ----

    public void Step(int frames = 1) => Game.Step(frames);
    public void Seconds(double s) => Game.Seconds(s);
    public bool Until(Func<bool> condition, double maxSeconds) => Game.Until(condition, maxSeconds);

    public void MovePlayer(Vector3 position) => Player.Transform.Position = position;
    public void HidePlayer() => MovePlayer(UnderDeskCenter);

    /// <summary>Runs to the end of the 5-second entrance of the attack (Vozeza started in phase 4).</summary>
    public void RunEntrance()
    {
        Assert.True(Until(() => Vozeza.phase4Started, 30), "the entrance never ended");
    }

    // ---- observation ----

    /// <summary>Number of one-shot voices still sounding on a source (the host keeps them internal).</summary>
    public static int OneShots(AudioSource source) =>
        ((System.Collections.ICollection)typeof(AudioSource).GetField("oneShots", BindingFlags.NonPublic | BindingFlags.Instance)!
            .GetValue(source)!).Count;

    /// <summary>How often an achievement was asked for: the unlock itself, then one info line per repeat.</summary>
    public int AchievementRequests(string name) =>
        (Game.Unlocked(name) ? 1 : 0) + Game.Log.Entries.Count(e => e.Message == "Achievement '" + name + "' est déjà débloqué.");

    /// <summary>Exact angle in degrees between two rotations (no cut-off near zero).</summary>
    public static double TrueAngle(Quaternion a, Quaternion b)
    {
        var r = Quaternion.Conjugate(a) * b;
        double v = Math.Sqrt((double)r.X * r.X + (double)r.Y * r.Y + (double)r.Z * r.Z);
        return 2.0 * Math.Atan2(v, Math.Abs((double)r.W)) * 180.0 / Math.PI;
    }
}
