/*
 * Checks the door puzzle from hidden debris to an open door leading onto a distant hall. Each test
 * builds its own Room, a small world holding the door part and two tasks of which the second
 * depends on the first. The tests then call the door's manager and put pieces in the socket
 * through the interaction system, with no hand movement simulated. Frames are run between such a
 * step and the assertions on results that take time, such as the destruction of the debris or the
 * swing of the leaf.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Puzzles;

public class DoorTests
{
    /// <summary>
    /// The handles are filled in by the callback passed to PuzzleWorld, so they can only be read
    /// once W has been constructed.
    /// </summary>
    sealed class Room
    {
        public readonly PuzzleWorld W;
        public NonEuclideanDoorPart.Handles Door = null!;
        public Task Puzzle = null!, DoorTask = null!;

        public Room(bool puzzleSolved = true, int debris = 3)
        {
            W = new PuzzleWorld(level =>
            {
                level.Kit.Box("Floor", new Vector3(0, -0.1f, 0), new Vector3(20, 0.2f, 20), level.Palette.Concrete);
                // With the default of three, the pieces lie at x = 1, 1.4 and 1.8. Only index 0 is
                // the keystone, and the Keystone property relies on that position.
                var spots = Enumerable.Range(0, debris).Select(i => new DebrisSpot(new Vector3(1f + i * 0.4f, 0.06f, 2f), Keystone: i == 0)).ToList();
                Door = NonEuclideanDoorPart.Build(level, new NonEuclideanDoorSpots(new Vector3(3f, 0f, 3f), 90f, new Vector3(2f, 0f, 1.5f), spots,
                    new Vector3(120f, -50f, 0f)));
                var tasks = TaskListPart.Build(level, [
                    new TaskSpec("Puzzle", TaskCategory.ActivatingDevices, 1),
                    new TaskSpec("Door", TaskCategory.Repairing, 2, On: NonEuclideanDoorPart.ManagerName, DependsOn: ["Puzzle"]),
                ], new Dictionary<string, SceneObject> { [NonEuclideanDoorPart.ManagerName] = Door.Manager.SceneObject }).Tasks;
                Puzzle = tasks["Puzzle"];
                // Set before the first frames run, so a test starts with the dependency of the
                // door task already met or still unmet.
                Puzzle.isCompleted = puzzleSolved;
                DoorTask = tasks["Door"];
            });
            W.Frames(2);
        }

        public NonEuclideanDoorManager Manager => Door.Manager;
        public XRSocketTagInteractor Socket => Door.Socket.Socket;
        public PickupPart.Handles Keystone => Door.Debris[0];
    }

    [Fact]
    public void The_debris_appear_when_the_puzzle_is_solved_and_a_repair_shows_the_empty_frame()
    {
        var r = new Room();
        Assert.All(r.Door.Debris, d => Assert.False(d.Object.ActiveSelf));
        Assert.False(r.Door.Frame.ActiveSelf);
        // Solving the puzzle is only a flag in this room, so the test asks for the debris itself.
        r.Manager.SpawnCorruptedDebris();
        Assert.All(r.Door.Debris, d => Assert.True(d.Object.ActiveSelf));
        Assert.Contains(r.W.Game.Log.Entries, e => e.Message == "Débris corrompus activés.");
        Assert.Equal(NonEuclideanDoorManager.RepairedTag, r.Keystone.Object.Tag);
        r.Manager.ActivateNonEuclideanDoorFrame();
        Assert.True(r.Door.Frame.ActiveSelf);
        // The repair brings up the frame alone; the door still waits for the keystone to be
        // socketed.
        Assert.False(r.Door.Door.ActiveSelf);
    }

    [Fact]
    public void The_repaired_piece_in_the_socket_clears_the_debris_opens_the_door_onto_the_far_hall_and_completes_the_task()
    {
        var r = new Room();
        r.Manager.SpawnCorruptedDebris();
        r.W.Frames(1);
        r.W.Interaction.SelectEnter(r.Socket, r.Keystone.Grab);
        r.W.Frames(2);
        Assert.All(r.Door.Debris, d => Assert.True(d.Object.IsDestroyed));
        Assert.Empty(r.Manager.corruptedDebrisList!);
        Assert.True(r.Door.Door.ActiveSelf);
        Assert.True(r.Door.Hinge.ActiveSelf);
        Assert.Equal(1, r.Manager.audioSource!.OneShotCount);
        Assert.True(r.DoorTask.isCompleted);
        Assert.False(r.Socket.SceneObject.ActiveSelf);

        // The leaf swings open, and what it shows is seen from the hall far away.
        r.W.Seconds(4);
        Assert.Equal(1f, r.Door.Swing.Opening);
        var camera = r.Door.View!.glimpseCamera!.Transform.Position;
        // The hall was placed at (120, -50, 0) and the door at (3, 0, 3), so a camera left near
        // the door would fail both bounds.
        Assert.True(camera.Y < -45f && camera.X > 100f, $"the glimpse is taken at {camera}");
        Assert.Equal(0, r.W.Errors);
    }

    [Fact]
    public void The_door_task_cannot_complete_before_its_dependencies_though_the_door_still_appears()
    {
        var r = new Room(puzzleSolved: false);
        r.Manager.SpawnCorruptedDebris();
        r.W.Interaction.SelectEnter(r.Socket, r.Keystone.Grab);
        r.W.Frames(2);
        Assert.True(r.Door.Door.ActiveSelf);
        Assert.False(r.DoorTask.isCompleted);
        r.Puzzle.isCompleted = true;
        r.W.Seconds(1); // the socket is gone: nothing checks again
        Assert.False(r.DoorTask.isCompleted);
    }

    [Fact]
    public void A_piece_without_the_repaired_tag_in_the_socket_does_nothing_until_it_is_replaced()
    {
        var r = new Room();
        // Widening the socket's filter lets it accept an ordinary piece, which puts the manager's
        // own reaction to the tag under test.
        r.Socket.targetTags.Add("Untagged");
        r.Manager.SpawnCorruptedDebris();
        r.W.Interaction.SelectEnter(r.Socket, r.Door.Debris[1].Grab);
        r.W.Seconds(1);
        Assert.False(r.Door.Door.ActiveSelf);
        Assert.True(r.Socket.SceneObject.ActiveSelf);
        Assert.Equal(3, r.Manager.corruptedDebrisList!.Count);
        // Selecting the piece with the right hand empties the socket, leaving it free for the
        // keystone.
        r.W.Interaction.SelectEnter(r.W.Rig.Right.Direct, r.Door.Debris[1].Grab); // taken out
        r.W.Interaction.SelectEnter(r.Socket, r.Keystone.Grab);
        r.W.Frames(2);
        Assert.True(r.Door.Door.ActiveSelf);
    }

    [Fact]
    public void Without_debris_the_spawn_is_reported_and_the_door_still_appears()
    {
        var r = new Room();
        var piece = r.Keystone;
        r.Manager.corruptedDebrisList!.Clear();
        r.Manager.SpawnCorruptedDebris();
        Assert.Contains(r.W.Game.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "Liste de débris corrompus vide ou non assignée.");
        // With an empty list the spawn activates nothing, so the test has to show the piece before
        // socketing it.
        piece.Object.SetActive(true);
        r.W.Interaction.SelectEnter(r.Socket, piece.Grab);
        r.W.Frames(2);
        Assert.True(r.Door.Door.ActiveSelf);
        // The count covers the whole run, so the error matched above is one of the two.
        Assert.Equal(2, r.W.Errors);
    }
}
