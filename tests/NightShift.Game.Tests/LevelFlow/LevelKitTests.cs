/*
 * Checks the shared building blocks of levels as they appear in a finished world: creature
 * registration, the pause menu, the navigation mesh and the end-of-night panel. Most tests build
 * the real attic through Attic and run two frames before looking anything up. The refusal test
 * uses an empty world, and the last one a small test level with its own clock. Positions are
 * measured relative to the head, along its horizontal forward direction.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.LevelFlow;

/// <summary>What the level parts promise every level that composes them.</summary>
public class LevelKitTests
{
    /// <summary>
    /// The fixed seed gives the world's random choices the same start in each test.
    /// </summary>
    static (GameWorld World, HeadlessRunner Runner) Attic()
    {
        var world = GameSetup.CreateWorld(new GameWorldOptions { Seed = 3 }, SceneIndex.Attic);
        return (world, new HeadlessRunner(world));
    }

    [Fact]
    public void The_attic_registers_each_creatures_controller_and_nothing_else()
    {
        var (world, runner) = Attic();
        runner.RunFrames(2);
        var registered = world.FindFirst<LevelManager>()!.animatronics;
        // The exact count, together with the three lookups below, rules out both extra entries and
        // duplicates.
        Assert.Equal(3, registered.Count);
        Assert.Contains(world.FindFirst<NightShift.Game.Vozeza>()!, registered);
        Assert.Contains(world.FindFirst<Revad>()!, registered);
        Assert.Contains(world.FindFirst<AnimatronicUnderAttic>()!, registered);
        Assert.Equal(0, world.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_creature_whose_controller_is_not_its_first_game_component_is_refused_at_build()
    {
        var w = new GameWorld();
        var body = CreatureBody.Begin(new Level(w), "Impostor", Vector3.Zero);
        // Takes the first place on the body, so the controller added next comes second. The
        // mistake must be logged while building, not thrown.
        body.AddComponent<CountingBehaviour>();
        CreatureBody.AddController<Revad>(body, _ => { });
        Assert.Contains(w.Log.Lines(LogLevel.Error), l => l.Contains("Revad is not the first game component"));
    }

    sealed class CountingBehaviour : Behaviour { }

    [Fact]
    public void The_pause_menu_opened_in_the_attic_floats_at_eye_height_before_the_head_and_faces_it()
    {
        var (world, runner) = Attic();
        runner.RunFrames(2);
        // The menu may be inactive before it is opened, so the search has to include inactive
        // objects.
        var menu = world.FindFirst<PauseMenuManager>(includeInactive: true)!;
        var head = Camera.Main(world)!.Transform;
        menu.ToggleMenu();
        runner.RunSeconds(4);
        var canvas = menu.gameMenuCanvas!.Transform;
        // Removes the head's pitch, so a player looking up or down still gets a horizontal
        // direction to measure along.
        var flatForward = Vector3.Normalize(head.Forward with { Y = 0f });
        Assert.Equal(head.Position.Y, canvas.Position.Y, 2);
        // The projection measures distance straight ahead and ignores any sideways shift. It
        // should be 2 m.
        Assert.Equal(2f, Vector3.Dot(canvas.Position - head.Position, flatForward), 2);
        // A canvas shows its face on its −Z side: it looks away from the reader.
        Assert.True(Vector3.Dot(canvas.Forward, flatForward) > 0.99f);
    }

    [Fact]
    public void The_wolf_walks_round_the_attics_furniture_not_through_it()
    {
        var (world, runner) = Attic();
        runner.RunFrames(2);
        var nav = world.GetSystem<NavigationSystem>().Mesh!;
        // Guards the negative checks below: with an empty mesh they would pass without proving
        // anything.
        Assert.True(nav.IsOnMesh(AtticLayout.PlayerStart.Floor));
        Assert.False(nav.IsOnMesh(new Vector3(AtticLayout.DeskCenter.X - 0.9f, 0f, AtticLayout.DeskCenter.Z - 0.3f))); // the desk's side panel
        Assert.False(nav.IsOnMesh(new Vector3(36.2f, 0f, 8.8f))); // the trunk
        Assert.False(nav.IsOnMesh(new Vector3(25.5f, AtticLayout.FacilityY, 2f))); // the generator below
    }

    [Fact]
    public void At_the_end_of_the_night_the_congratulations_and_the_blinking_clock_come_before_the_players_eyes()
    {
        // The clock hangs on the wall behind the player, who faces away from it.
        var basics = GameTestWorld.Basics(useClock: true) with
        {
            Player = new RigStart(Vector3.Zero, 0f),
            Run = new LevelRunSpec { UseClock = true, Ambience = null, Victory = null, ClockFace = new ClockFaceSpot(new(0f, 2f, -3f), Vector3.UnitZ, new(-1.9f, 0f, 0f)) },
        };
        // The limit counts minutes from midnight: 23 × 60 + 2 = 1382, which is the 11:02PM
        // expected on the clock below. It is set while the level is built, before the first frame.
        var game = new GameTestWorld(level => level.Manager!.timeLimit = 1382f, basics);
        Assert.True(game.Until(() => game.LevelManager.levelCompleted, 5));
        game.Step();
        var panel = game.LevelManager.congratulationsPanel!;
        var head = game.Level.Rig!.Head.Transform;
        Assert.True(panel.ActiveSelf);
        var flatForward = Vector3.Normalize(head.Forward with { Y = 0f });
        // The wall clock is at Z = -3 while the player faces +Z, so a panel left beside it would
        // give a negative value here.
        Assert.True(Vector3.Dot(panel.Transform.Position - head.Position, flatForward) > 1.2f);
        var clock = panel.Transform.Find("Congratulations Clock")!.SceneObject.GetComponent<TextLabel>()!;
        Assert.Equal("11:02PM", clock.Text);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), clock.Color); // blinking green with the wall clock
    }
}
