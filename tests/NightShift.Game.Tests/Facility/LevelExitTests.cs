/*
 * Checks when a level's portal lets the player out: the tasks must be completed, the portal's door
 * active and the player in the doorway, all at once. Room builds a small level around those three
 * conditions, and the tests set them separately by writing task flags, the door's state and the
 * rig's position. A world step must follow before the exit's panel, its won flag or the stored
 * keys show the effect. One test goes through the orbs manager instead, to check that the door
 * opens by itself.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Facility;

/// <summary>The way out of a level without a clock: the portal that wins it once every task is done.</summary>
public class LevelExitTests
{
    /// <summary>
    /// Shared by the portal object, the bounds that detect the player and StepIn, so moving it
    /// moves the three together.
    /// </summary>
    static readonly Vector3 Doorway = new(0, 0, 5);

    /// <summary>A floor with two tasks, a chaser far off, a portal's door (hidden) at z = 5 and the exit with its panel.</summary>
    sealed class Room
    {
        public readonly GameTestWorld T;
        public readonly LevelExitPart.Handles Exit;
        public readonly SceneObject Door;
        public readonly TaskListPart.Handles Tasks;
        public readonly ChaserPart.Handles Chaser;

        public readonly MemoryOrbsManager Orbs;

        public Room()
        {
            // Locals filled by the build callback, because readonly fields can't be assigned
            // inside a lambda; they are copied to the fields once the world is built.
            MemoryOrbsManager? orbs = null;
            LevelExitPart.Handles? exit = null;
            SceneObject? door = null;
            TaskListPart.Handles? tasks = null;
            ChaserPart.Handles? chaser = null;
            T = new GameTestWorld(level =>
            {
                var kit = level.Kit;
                kit.Span("Floor", new(-10, -0.2f, -10), new(10, 0, 10), level.Palette.Concrete);
                // The second task waits for the first and is also the orbs' task below, which is
                // what lets a test lay in the orbs too early.
                tasks = TaskListPart.Build(level, [new("First", TaskCategory.Scanning, 1), new("Second", TaskCategory.Miscellaneous, 2, DependsOn: ["First"])]);
                chaser = ChaserPart.Build(level, new ChaserSpots(new Pose(new Vector3(8, 0, -8), 0f)));
                var portal = kit.Empty("Portal", Doorway);
                door = kit.Empty("Portal Door", Vector3.Zero, portal.Transform);
                door.SetActive(false);
                var second = tasks.Tasks["Second"];
                orbs = kit.Empty("Orbs", Vector3.Zero).AddComponent<MemoryOrbsManager>(m => { m.associatedTask = second; m.portalDoor = door; });
                // The doorway is 1.2 m wide and 0.6 m deep: x -0.6 to 0.6, z 4.7 to 5.3. It starts
                // 0.3 m below the floor, so a rig standing at height 0 is well inside and not on
                // the edge.
                exit = LevelExitPart.Build(level, new LevelExitSpot(new Vector3(1.5f, 1.5f, 5f), -Vector3.UnitZ), portal, door,
                    Bounds.FromMinMax(Doorway + new Vector3(-0.6f, -0.3f, -0.3f), Doorway + new Vector3(0.6f, 2.4f, 0.3f)), orbs);
            }, GameTestWorld.Basics() with { Player = new RigStart(Vector3.Zero, 0f) }, sceneName: SceneIndex.FacilityName, buildIndex: SceneIndex.Facility);
            // An almost empty credits scene, enough for the win to have something to load.
            T.World.Scenes.Register(SceneIndex.Credits, SceneIndex.CreditsName, (w, s) => w.CreateObject("Credits"));
            (Exit, Door, Tasks, Chaser, Orbs) = (exit!, door!, tasks!, chaser!, orbs!);
        }

        public string Panel => Exit.Status.Text;
        public void StepIn() => T.Level.Rig!.Root.Transform.Position = Doorway;
        public void StepOut() => T.Level.Rig!.Root.Transform.Position = Vector3.Zero;
        /// <summary>
        /// Writes the flags directly, past dependencies and orbs, and leaves the door as it was.
        /// That allows the state of finished work behind a closed portal.
        /// </summary>
        public void CompleteAll() { foreach (var t in Tasks.Tasks.Values) t.isCompleted = true; }
    }

    [Fact]
    public void A_dormant_portal_says_how_far_the_work_has_come_and_refuses_a_player_in_its_doorway()
    {
        var r = new Room();
        r.T.Step(2);
        Assert.Contains("Tasks done: 0 / 2", r.Panel);
        Assert.Contains("Memory orbs: 0 / 4", r.Panel);
        Assert.Contains("Next: First", r.Panel);
        Assert.DoesNotContain(LevelExit.RefusalLine, r.Panel);

        r.StepIn();
        r.T.Step(2);
        Assert.True(r.Exit.Exit.refusing);
        Assert.Contains(LevelExit.RefusalLine, r.Panel);
        r.Tasks.Tasks["First"].isCompleted = true;
        r.T.Step();
        Assert.Contains("Tasks done: 1 / 2", r.Panel);
        Assert.Contains("Next: Second", r.Panel);

        // Every task done but the door still hidden: it stays shut.
        r.CompleteAll();
        // The player has been in the doorway since StepIn and the tasks are done, so the hidden
        // door is the only thing holding back the win.
        r.T.Seconds(1);
        Assert.False(r.Exit.Exit.won);
        Assert.Equal(SceneIndex.Facility, r.T.SceneIndex);
        Assert.False(r.T.Prefs.HasKey("Level4Completed"));

        r.StepOut();
        r.T.Step();
        Assert.DoesNotContain(LevelExit.RefusalLine, r.Panel);
    }

    [Fact]
    public void An_open_portal_with_a_task_left_still_refuses()
    {
        var r = new Room();
        // The opposite case: the door is forced open while the second task is undone.
        r.Door.SetActive(true);
        r.Tasks.Tasks["First"].isCompleted = true;
        r.StepIn();
        r.T.Seconds(1);
        Assert.False(r.Exit.Exit.won);
        Assert.Contains(LevelExit.RefusalLine, r.Panel);
        Assert.False(r.T.Prefs.HasKey("Level4Completed"));
    }

    [Fact]
    public void Stepping_into_the_open_portal_with_the_work_done_wins_saves_the_levels_keys_stops_the_chaser_and_rolls_the_credits()
    {
        var r = new Room();
        r.T.Step(2);
        r.CompleteAll();
        r.Door.SetActive(true);
        r.T.Step();
        Assert.Contains(LevelExit.OpenLine, r.Panel);
        // Open and finished, but the player is still at the origin: the level isn't won until he
        // steps in.
        Assert.Equal(SceneIndex.Facility, r.T.SceneIndex);

        r.StepIn();
        r.T.Step();
        Assert.True(r.Exit.Exit.won);
        Assert.True(r.T.LevelManager.levelCompleted);
        Assert.Equal(1, r.T.Prefs.GetInt("Level4Completed"));
        Assert.Equal(1, r.T.Prefs.GetInt("Level5Unlocked"));
        Assert.False(r.Chaser.Movement.Enabled);
        Assert.True(r.T.Until(() => r.T.SceneIndex == SceneIndex.Credits, 2));
        // The player stays in the doorway while the credits load, so this also shows that the win
        // fires once and not again on later frames.
        Assert.Equal(1, r.T.Loads(SceneIndex.Credits));
        Assert.Equal(0, r.T.Log.Count(LogLevel.Error) + r.T.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Orbs_laid_in_before_the_last_task_was_done_open_the_portal_as_soon_as_it_is()
    {
        var r = new Room();
        r.T.Step(2);
        // All four orbs go in while the first task is still open: the deposit's own check finds the portal's task waiting.
        r.Orbs.orbsDeposited = MemoryOrbsManager.totalOrbsRequired;
        r.Orbs.CheckTaskCompletion();
        r.T.Seconds(1);
        Assert.False(r.Door.ActiveSelf);
        Assert.Contains("Memory orbs: 4 / 4", r.Panel);

        // The test makes no further call to CheckTaskCompletion. The next step alone has to notice
        // the finished first task, complete the second and open the door.
        r.Tasks.Tasks["First"].isCompleted = true;
        r.T.Step();
        Assert.True(r.Tasks.Tasks["Second"].isCompleted);
        Assert.True(r.Door.ActiveSelf);
        // One more step, so the panel may follow the door's opening a frame later.
        r.T.Step();
        Assert.Contains(LevelExit.OpenLine, r.Panel);
    }

    [Fact]
    public void The_panel_is_written_only_when_what_it_tells_changes()
    {
        var r = new Room();
        r.T.Step(2);
        var text = r.Panel;
        r.T.Step(30);
        // Same compares references, not characters: a panel rebuilt with identical words would be
        // a new string and fail.
        Assert.Same(text, r.Panel);
    }
}
