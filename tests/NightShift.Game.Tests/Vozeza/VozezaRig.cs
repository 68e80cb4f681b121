using System.Numerics;
using NightShift.Game.Scenes;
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
/// A small level with Vozeza built by his own part on a flat navigation floor: patrol and phase points,
/// the trapdoor, the security office (without cameras), a player and two hiding zones ("UnderDesk" and
/// a closet), a post-processing volume, his jumpscare close-up and his footsteps.
/// </summary>
public sealed class VozezaRig
{
    public static readonly Vector3 Phase2Position = new(-10f, 0f, 5f);
    public static readonly Vector3 Phase3Position = new(0f, 0f, -10f);
    public static readonly Vector3 Phase4Position = new(5f, 0f, -10f);
    public static readonly Vector3 UnderDeskCenter = new(20f, 0.5f, 20f);
    public static readonly Vector3 ClosetCenter = new(-20f, 0.5f, -20f);

    public GameTestWorld Game { get; }
    public NightShift.Game.Vozeza Vozeza => Part.Vozeza;
    public NavMeshAgent Agent => Part.Agent;
    public VozezaFootsteps Steps => Part.Footsteps;
    public Animator Animator => Part.Animator;
    public SceneObject Player { get; private set; } = null!;
    public SceneObject[] Patrol => Part.Patrol;
    public TrapdoorController Trapdoor { get; private set; } = null!;
    public SceneObject Hinge { get; private set; } = null!;
    public SceneObject JumpscareObject => Part.CloseUp;
    public AudioSource Voice => Part.Voice;
    public AudioSource LeftFootSource => Part.LeftFootAudio;
    public AudioSource RightFootSource => Part.RightFootAudio;
    public AudioMixerGroup NormalGroup => World.GetSystem<AudioSystem>().NormalGroup;
    public AudioMixerGroup OccludedGroup => World.GetSystem<AudioSystem>().OccludedGroup;
    public AudioMixerGroup JumpscareGroup => NormalGroup;
    public PostProcessVolume Volume { get; private set; } = null!;
    public VozezaPart.Handles Part { get; private set; } = null!;

    public VozezaRig(VozezaRigOptions? options = null)
    {
        var o = options ?? new VozezaRigOptions();
        Game = new GameTestWorld(level => Build(level, o), GameTestWorld.Basics(o.UseClock), seed: o.Seed, frameStep: o.FrameStep);
    }

    public GameWorld World => Game.World;
    public double Now => World.Time.TimeAsDouble;
    public int Phase => Vozeza.CurrentPhase;

    void Build(Level level, VozezaRigOptions o)
    {
        var w = level.World;
        level.Manager!.currentTime = o.CurrentTime;
        // A bare open floor: coarse cells keep the build cheap for tests that make hundreds of worlds.
        var nav = new NavMesh { CellSize = 0.5f };
        nav.AddWalkableArea(Bounds.FromMinMax(new Vector3(-50f, -1f, -50f), new Vector3(50f, 0f, 50f)));
        w.GetSystem<NavigationSystem>().Mesh = nav;
        w.CreateObject("Floor", new Vector3(0f, -0.5f, 0f)).AddComponent<BoxCollider>(c => c.Size = new Vector3(100f, 1f, 100f));

        var profile = new PostProcessProfile("Night");
        profile.Add<ColorAdjustments>();
        profile.Add<FilmGrain>();
        profile.Add<ChromaticAberration>();
        profile.Add<Vignette>();
        profile.Add<MotionBlur>();
        Volume = w.CreateObject("Post").AddComponent<PostProcessVolume>(v => v.SharedProfile = profile);
        level.Volume = Volume;

        var office = SecurityOfficePart.Build(level, new SecurityOfficeSpots(new(0f, 1f, 30f), -Vector3.UnitZ, new(0f, 0.8f, 29f), -Vector3.UnitZ, [], VozezaCamera: -1));
        var trapdoor = TrapdoorPart.Build(level, new Vector3(0f, 3f, -10f));
        Trapdoor = trapdoor.Controller;
        Hinge = trapdoor.Hinge;

        Player = w.CreateObject("Player", o.PlayerPosition);
        Player.Tag = "Player";
        var underDesk = level.Kit.HidingZone("UnderDesk", UnderDeskCenter, new Vector3(2f));
        var closet = level.Kit.HidingZone(o.ClosetName, ClosetCenter, new Vector3(2f));

        var spots = new VozezaSpots(
            Patrol: o.Patrol.Select(p => new Pose(p.Position, p.Yaw)).ToArray(),
            Phase2: new(Phase2Position, 180f), Phase3: new(Phase3Position), Phase4: new(Phase4Position, 90f));
        Part = VozezaPart.Build(level, spots, new VozezaLinks(Player, office.Manager, Trapdoor, [underDesk, closet]));
        Vozeza.Transform.Rotation = MathUtil.Euler(0f, o.StartYaw, 0f);
        Vozeza.currentPhase = o.StartPhase;
        o.Configure?.Invoke(Vozeza);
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

    /// <summary>Number of one-shot voices still sounding on a source.</summary>
    public static int OneShots(AudioSource source) => source.OneShotCount;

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
