using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests;

/// <summary>
/// A small level for component tests, built with the level basics like every scene of the game: a
/// scene at build index 3 named "3 Attic" (or another name) with the transition manager, the
/// achievement handler and the level manager (the clock off unless asked), and empty stand-ins for
/// the menu (1) and the death scene (5). The game's assets are installed, so parts get their real
/// sounds. Extra objects and parts are added by the test's own builder. The second constructor
/// builds any set of scenes instead (menus, the death scene).
/// </summary>
public sealed class GameTestWorld
{
    public GameWorld World { get; }
    public HeadlessRunner Runner { get; }

    /// <summary>The level being tested, once its scene is built.</summary>
    public Level Level { get; private set; } = null!;

    public GameTestWorld(Action<GameWorld, LevelManager>? build = null, bool useClock = false, string sceneName = "3 Attic",
        int buildIndex = 3, ulong seed = 1, float frameStep = 1f / 72f)
        : this(level => build?.Invoke(level.World, level.Manager!), Basics(useClock), sceneName, buildIndex, seed, frameStep)
    {
    }

    /// <summary>A level with the given basics; <paramref name="build"/> adds the parts under test.</summary>
    public GameTestWorld(Action<Level>? build, BasicsSpec basics, string sceneName = "3 Attic", int buildIndex = 3, ulong seed = 1,
        float frameStep = 1f / 72f)
    {
        World = new GameWorld(new GameWorldOptions { Seed = seed });
        GameAssets.Register(World.Assets);
        World.Scenes.Register(1, "1 Main Menu", (w, s) => w.CreateObject("Menu"));
        World.Scenes.Register(5, "5 Death", (w, s) => w.CreateObject("Death"));
        World.Scenes.Register(buildIndex, sceneName, (w, s) =>
        {
            Level = LevelBasics.Build(w, basics);
            build?.Invoke(Level);
        });
        World.Scenes.LoadSceneNow(buildIndex);
        Runner = new HeadlessRunner(World, frameStep);
    }

    /// <summary>The basics of a component test: no player, a level run without sounds, its clock as asked.</summary>
    public static BasicsSpec Basics(bool useClock = false) =>
        new() { Run = new LevelRunSpec { UseClock = useClock, Ambience = null, Victory = null } };

    /// <summary>
    /// A world of the given scenes, started at <paramref name="startIndex"/>. Build indices 1 to 5 that
    /// the list does not name are empty stand-ins, so every load the game asks for lands somewhere.
    /// </summary>
    public GameTestWorld(int startIndex, IEnumerable<(int Index, string Name, SceneBuilder Build)> scenes, ulong seed = 1,
        float frameStep = 1f / 72f, PreferenceStore? prefs = null)
    {
        World = new GameWorld(new GameWorldOptions { Seed = seed, Prefs = prefs });
        for (int i = 1; i <= 5; i++)
        {
            string stub = "Stub " + i;
            World.Scenes.Register(i, i + " Stub", (w, s) => w.CreateObject(stub));
        }
        foreach (var (index, name, build) in scenes) World.Scenes.Register(index, name, build);
        World.Scenes.LoadSceneNow(startIndex);
        Runner = new HeadlessRunner(World, frameStep);
    }

    public LevelManager LevelManager => World.FindFirst<LevelManager>()!;
    public AchievementHandler Achievements => World.FindFirst<AchievementHandler>()!;
    public PreferenceStore Prefs => World.Prefs;
    public Logger Log => World.Log;
    public int SceneIndex => World.Scenes.ActiveScene.BuildIndex;

    public void Step(int frames = 1) => Runner.RunFrames(frames);
    public void Seconds(double s) => Runner.RunSeconds(s);
    public bool Until(Func<bool> condition, double maxSeconds) => Runner.RunUntil(condition, maxSeconds);

    public bool Unlocked(string achievement) => Prefs.GetInt(achievement) == 1;

    /// <summary>How many times the scene at this build index was activated since the world began (the first load included).</summary>
    public int Loads(int buildIndex) => World.Scenes.History.Count(h => h.Index == buildIndex);

    public T? Find<T>() where T : class => World.FindFirst<T>();
}
