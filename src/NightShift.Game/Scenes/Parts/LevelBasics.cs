using System.Numerics;
using NightShift.Game.Art;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>Where the player's rig starts: its floor point and the way it faces (degrees, positive turns right).</summary>
public readonly record struct RigStart(Vector3 Floor, float Yaw);

/// <summary>The level run's clock face on a wall, and the congratulations panel beside it.</summary>
public sealed record ClockFaceSpot(Vector3 Position, Vector3 Facing, Vector3 CongratulationsOffset);

/// <summary>A level run: the level manager with or without the night clock, its face, its ambience and victory music.</summary>
public sealed record LevelRunSpec
{
    public bool UseClock { get; init; }
    public ClockFaceSpot? ClockFace { get; init; }
    public string? Ambience { get; init; } = SoundPaths.Ambience;
    public string? Victory { get; init; } = SoundPaths.Victory;
    public float AmbienceVolume { get; init; } = 0.55f;
}

/// <summary>What a scene starts with. Scenes that are not levels leave out the run, the menu and the fade.</summary>
public sealed record BasicsSpec
{
    /// <summary>Null for a scene without a player (test rooms whose hands are scripted objects).</summary>
    public RigStart? Player { get; init; }
    public bool Achievements { get; init; } = true;
    /// <summary>The hands' velocity tracker that the flashlight's shake and the gravity grab read.</summary>
    public bool HandVelocity { get; init; }
    public LevelRunSpec? Run { get; init; }
    public bool PauseMenu { get; init; }
    public bool Fade { get; init; }
    /// <summary>Where the recentre button (the right stick's click) puts the player; null for no recentring.</summary>
    public RigStart? RecenterTarget { get; init; }
}

/// <summary>
/// The level basics, in the order every scene builds them: the scene transition manager, the
/// achievement handler, the registry of named sounds, the player rig with its hands, the hands' velocity tracker, the level
/// manager with its clock face, the pause menu, the fade and the captions.
/// </summary>
public static class LevelBasics
{
    /// <summary>The creatures' layer: flash rays hit it, the player's body passes through it.</summary>
    public static readonly int CreatureLayer = Layers.Define(8, "Creature");

    public static Level Build(GameWorld world, BasicsSpec spec) => Build(new Level(world), spec);

    /// <summary>Adds the basics to a level whose geometry (and lighting, for the level run's volume) is built.</summary>
    public static Level Build(Level level, BasicsSpec spec)
    {
        var world = level.World;
        GameOptions.Of(world).ApplyVolume();
        level.Transitions = world.CreateObject("Scene Transitions").AddComponent<SceneTransitionManager>();
        if (spec.Achievements) level.Achievements = BuildAchievements(level);
        level.Sounds = UiSoundsPart.Build(level);
        if (spec.Player is RigStart start) level.Rig = BuildRig(level, start, spec.RecenterTarget);
        if (spec.HandVelocity) level.Velocity = world.CreateObject("Controller Velocity").AddComponent<ControllerVelocity>();
        if (spec.Run != null) level.Manager = BuildLevelRun(level, spec.Run);
        if (spec.PauseMenu) level.PauseMenu = PauseMenuPart.Build(level);
        if (spec.Fade) level.Fade = BuildFade(level);
        if (spec.Run != null) level.Captions = CaptionsPart.Build(level);
        return level;
    }

    static AchievementHandler BuildAchievements(Level level)
    {
        var o = level.World.CreateObject("Achievements");
        var handler = o.AddComponent<AchievementHandler>();
        handler.audioSource = level.Kit.Source(o, null, 0.7f, spatial: false);
        handler.achievementUnlockedSound = level.Sound(SoundPaths.ScannerSuccess);
        return handler;
    }

    /// <summary>
    /// The player rig with the game's hands, snap turning (a latch per stick) and walking (with sprint,
    /// through the body), the stored turn style and comfort settings applied, and the comfort vignette.
    /// </summary>
    static PlayerRig BuildRig(Level level, RigStart start, RigStart? recenterTarget)
    {
        var world = level.World;
        var rig = PlayerRig.Build(world, start.Floor, start.Yaw, new PlayerRigOptions
        {
            HandModels = false,
            CreateSnapTurn = loco => loco.AddComponent<CustomSnapTurnProvider>(),
            CreateMove = loco => loco.AddComponent<SprintInputAction>(),
        });
        level.Hands = HandsPart.Build(level, rig);
        // Rays pass through the player's own body: a flashlight held at the chest must reach what it points at.
        rig.Root.Layer = Layers.IgnoreRaycast;
        // A creature that reaches the player stands against him; it never shoves him out of a hiding place.
        rig.Body.CollisionMask = new LayerMask(~(1 << CreatureLayer));
        if (rig.Move is SprintInputAction sprint) sprint.cameraTransform = rig.Head.Transform;
        rig.Root.AddComponent<SetTurnTypeFromPlayerPref>(t => { t.snapTurn = rig.SnapTurn; t.continuousTurn = rig.ContinuousTurn; t.moveProvider = rig.Move; });
        var vignette = rig.Head.SceneObject.AddComponent<ComfortVignette>(v => { v.rig = rig.Root.Transform; v.ring = VignetteRing; });
        rig.Root.AddComponent<ComfortOptions>(c =>
        {
            c.snapTurn = rig.SnapTurn; c.continuousTurn = rig.ContinuousTurn; c.vignette = vignette;
            c.cameraOffset = rig.CameraOffset; c.head = rig.Head.Transform;
        });
        if (recenterTarget is RigStart target)
        {
            var spot = world.CreateObject("Recenter Target");
            spot.Transform.SetPositionAndRotation(target.Floor, MathUtil.Euler(0f, target.Yaw, 0f));
            rig.Root.AddComponent<RecenterOrigin>(r =>
            {
                r.playerCamera = rig.Head.Transform; r.xrRigOrigin = rig.Root.Transform; r.targetPosition = spot.Transform;
                r.recenterActionReference = XRBindings.ThumbstickClick(XRNode.RightHand);
            });
        }
        return rig;
    }

    /// <summary>The comfort vignette's ring, made once: it never changes.</summary>
    static Texture2D VignetteRing => vignetteRing ??= Textures.Vignette();
    static Texture2D? vignetteRing;

    static LevelManager BuildLevelRun(Level level, LevelRunSpec run)
    {
        var kit = level.Kit;
        var o = level.World.CreateObject("Level Manager");
        var manager = o.AddComponent<LevelManager>();
        manager.useClock = run.UseClock;
        if (run.ClockFace is ClockFaceSpot face)
        {
            var clock = kit.Panel("Clock Face", face.Position, face.Facing, new Vector2(520, 200), 700f, new Color(0.01f, 0.01f, 0.01f, 0.95f));
            manager.clockText = kit.Text(clock, "Clock Text", "11:00PM", Vector2.Zero, new Vector2(500, 180), 120, new Color(1f, 0.35f, 0.2f));
            // At 6 AM the panel comes before the player's eyes wherever they face, the blinking clock on it.
            var congrats = kit.Panel("Congratulations Panel", face.Position + face.CongratulationsOffset, face.Facing, new Vector2(900, 460), 800f, new Color(0.02f, 0.08f, 0.03f, 0.95f));
            kit.Text(congrats, "Congratulations Title", "6 AM. You survived the night!", new Vector2(0, 130), new Vector2(860, 110), 56, new Color(0.5f, 1f, 0.6f));
            var clockCopy = kit.Text(congrats, "Congratulations Clock", "", new Vector2(0, 10), new Vector2(500, 110), 90, new Color(1f, 0.35f, 0.2f));
            clockCopy.SceneObject.AddComponent<TextMirror>(m => m.source = manager.clockText);
            kit.Text(congrats, "Congratulations Text", "Your shift is over. Returning to the menu...", new Vector2(0, -140), new Vector2(860, 90), 34, Color.White);
            congrats.SceneObject.AddComponent<HeadFollower>(f => f.head = level.Rig?.Head.Transform);
            congrats.SceneObject.SetActive(false);
            manager.congratulationsPanel = congrats.SceneObject;
        }
        manager.audioSource = kit.Source(o, null, run.AmbienceVolume, spatial: false);
        if (run.Ambience != null) manager.ambianceClip = level.Sound(run.Ambience);
        if (run.Victory != null) manager.victoryClip = level.Sound(run.Victory);
        manager.postProcessVolume = level.Volume;
        return manager;
    }

    /// <summary>A black quad just beyond the head's near plane that fades the view in when the scene starts.</summary>
    static FadeScreen? BuildFade(Level level)
    {
        if (level.Rig == null) return null;
        var fade = level.World.CreateObject("Fade Screen", level.Rig.Head.Transform);
        fade.Transform.LocalPosition = new Vector3(0, 0, level.Rig.Head.NearClip * 1.5f);
        var material = new Material(Material.Unlit, "Fade") { Color = Color.Black }.MakeTransparent();
        material.RenderQueue = 4000;
        fade.AddComponent<MeshFilter>(f => f.Mesh = Primitives.Get(PrimitiveType.Quad));
        fade.AddComponent<MeshRenderer>(r => { r.SharedMaterial = material; r.DrawOnTop = true; r.CastShadows = false; });
        return fade.AddComponent<FadeScreen>(f => { f.fadeColor = Color.Black; f.fadeCurve = Curve.Linear(0, 0, 1, 1); f.fadeDuration = 2f; });
    }
}
