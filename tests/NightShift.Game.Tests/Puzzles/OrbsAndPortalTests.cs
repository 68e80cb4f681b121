/*
 * Tests how depositing orbs completes a task, opens a portal and hides the impossible door, and
 * how walking through the portal loads another scene. Hall builds the three parts and two tasks in
 * one world, with the orbs task depending on Gate. Deposit puts an orb in the socket directly,
 * whereas the portal tests move the player with the stick so that real collisions occur. The
 * manager checks the task only when an orb is deposited, so the order of deposits and of
 * completing Gate decides the outcome.
 */
using System.Numerics;
using NightShift.Game.Art;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Puzzles;

public class OrbsAndPortalTests
{
    /// <summary>
    /// The portal 4 m ahead of the player (leading to build index 1), the orbs' pedestal beside it with
    /// five orbs on the floor, and the non-Euclidean door on the side, already standing.
    /// </summary>
    sealed class Hall
    {
        public readonly PuzzleWorld W;
        public PortalPart.Handles Portal = null!;
        public MemoryOrbsPart.Handles Orbs = null!;
        public NonEuclideanDoorPart.Handles Door = null!;
        public Task Gate = null!, OrbsTask = null!;

        public Hall(bool gated = false)
        {
            W = new PuzzleWorld(level =>
            {
                level.Kit.Box("Floor", new Vector3(0, -0.1f, 0), new Vector3(30, 0.2f, 30), level.Palette.Concrete);
                Portal = PortalPart.Build(level, new PortalSpot(new Vector3(0f, 0f, 4f), 0f, 1, new Vector3(0f, -30f, 0f), 0f));
                // Five orbs are laid out where four are needed, which leaves one for the tests
                // that deposit again later.
                var orbs = Enumerable.Range(0, 5).Select(i => new Vector3(-2f + i * 0.3f, 0.07f, 2f)).ToList();
                Orbs = MemoryOrbsPart.Build(level, new MemoryOrbsSpots(new Vector3(1.8f, 0f, 3f), orbs), Portal);
                Door = NonEuclideanDoorPart.Build(level, new NonEuclideanDoorSpots(new Vector3(5f, 0f, 2f), 90f, new Vector3(4f, 0f, 1f),
                    [new DebrisSpot(new Vector3(3f, 0.06f, 0f), Keystone: true)], new Vector3(100f, -50f, 0f)));
                var tasks = TaskListPart.Build(level, [
                    new TaskSpec("Gate", TaskCategory.Miscellaneous, 0),
                    new TaskSpec("Orbs", TaskCategory.Miscellaneous, 1, On: MemoryOrbsPart.ManagerName, DependsOn: ["Gate"]),
                ], new Dictionary<string, SceneObject> { [MemoryOrbsPart.ManagerName] = Orbs.Manager.SceneObject }).Tasks;
                Gate = tasks["Gate"];
                // Set before the first frames; a gated hall leaves the orbs task blocked however
                // many orbs are deposited.
                Gate.isCompleted = !gated;
                OrbsTask = tasks["Orbs"];
                // The tasks are built after the orbs' manager because they hang on its object, so
                // the link back to the task is made here.
                Orbs.Manager.associatedTask = OrbsTask;
            });
            // The door is shown by hand, so that its vanishing when the portal opens can be
            // observed.
            Door.Door.SetActive(true);
            Door.Hinge.SetActive(true);
            W.Frames(2);
        }

        public MemoryOrbsManager Manager => Orbs.Manager;
        public XRSocketTagInteractor Socket => Orbs.Socket.Socket;

        public void Deposit(int orb) => W.Interaction.SelectEnter(Socket, Orbs.Orbs[orb].Grab);

        /// <summary>Walks the player straight ahead (towards +Z) for some seconds.</summary>
        public void Walk(double seconds)
        {
            // The stick keeps its value until it is changed, so it is set back to centre once the
            // time has run or the player would walk on.
            W.Input.SetStick(XRNode.LeftHand, new Vector2(0f, 1f));
            W.Seconds(seconds);
            W.Input.SetStick(XRNode.LeftHand, default);
        }
    }

    [Fact]
    public void Each_orb_is_consumed_with_a_sound_and_the_fourth_completes_the_task_and_opens_the_portal_in_the_same_frame()
    {
        var h = new Hall();
        for (int i = 0; i < 3; i++)
        {
            h.Deposit(i);
            // The destruction and the freeing of the socket are checked after a frame has passed.
            h.W.Frames(1);
            Assert.True(h.Orbs.Orbs[i].Object.IsDestroyed);
            Assert.False(h.Socket.HasSelection); // free for the next one, its marker back
            Assert.True(h.Orbs.Socket.Marker.Enabled);
        }
        Assert.Equal(3, h.Manager.orbsDeposited);
        Assert.Equal(3, h.Manager.audioSource!.OneShotCount);
        Assert.False(h.OrbsTask.isCompleted);
        Assert.False(h.Portal.Door.ActiveSelf);

        h.Deposit(3);
        // No frame is run since the deposit, so the task, the portal door and the hidden
        // impossible door must all change within that call. The trigger is checked only after the
        // next frame.
        Assert.True(h.OrbsTask.isCompleted);
        Assert.True(h.Portal.Door.ActiveSelf);
        Assert.Equal(1, h.Portal.Audio.OneShotCount);
        Assert.False(h.Door.Door.ActiveSelf);
        Assert.False(h.Door.Hinge.ActiveSelf);
        h.W.Frames(1);
        Assert.True(h.Portal.Trigger.Enabled);
        Assert.Contains(h.W.Game.Log.Entries, e => e.Message == "Portal collider enabled.");
        Assert.Equal(0, h.W.Errors);
    }

    [Fact]
    public void With_the_task_still_waiting_on_another_the_portal_stays_shut_until_a_later_deposit_finds_it_open()
    {
        var h = new Hall(gated: true);
        // The deposits are made back to back with no frame between them, and each must still be
        // counted.
        for (int i = 0; i < 4; i++) h.Deposit(i);
        h.W.Frames(2);
        Assert.False(h.OrbsTask.isCompleted);
        Assert.False(h.Portal.Door.ActiveSelf);
        h.Gate.isCompleted = true;
        h.W.Seconds(1); // nothing but a deposit checks again
        Assert.False(h.Portal.Door.ActiveSelf);
        h.Deposit(4);
        Assert.True(h.OrbsTask.isCompleted);
        Assert.True(h.Portal.Door.ActiveSelf);
    }

    [Fact]
    public void A_fifth_orb_after_the_portal_opened_changes_nothing()
    {
        var h = new Hall();
        for (int i = 0; i < 4; i++) h.Deposit(i);
        h.W.Frames(2);
        h.Deposit(4);
        h.W.Frames(2);
        // The counter goes on past four; what matters is that the extra orb neither replays the
        // opening nor logs anything.
        Assert.Equal(5, h.Manager.orbsDeposited);
        Assert.True(h.OrbsTask.isCompleted);
        Assert.True(h.Portal.Door.ActiveSelf);
        Assert.True(h.Portal.Trigger.Enabled);
        Assert.False(h.Door.Door.ActiveSelf);
        Assert.Equal(12, h.W.Game.SceneIndex);
        Assert.Equal(0, h.W.Errors);
        Assert.Equal(0, h.W.Warnings);
    }

    [Fact]
    public void Something_else_the_socket_takes_is_neither_counted_nor_destroyed()
    {
        var h = new Hall();
        // The tag is given to both the socket and the tape, otherwise the socket would refuse it
        // and the manager would have nothing to ignore.
        h.Socket.targetTags.Add("VHS");
        var tape = h.Orbs.Orbs[0];
        tape.Object.Tag = "VHS";
        h.Deposit(0);
        h.W.Frames(3);
        Assert.Equal(0, h.Manager.orbsDeposited);
        Assert.False(tape.Object.IsDestroyed);
        Assert.Same(h.Socket, tape.Grab.FirstInteractorSelecting);
        Assert.Equal(0, h.Manager.audioSource!.OneShotCount);
    }

    [Fact]
    public void Walking_into_the_portal_before_its_door_shows_loads_nothing_and_after_it_loads_the_target_scene()
    {
        var h = new Hall();
        h.Walk(4); // through the arch and on beyond it
        // This proves the player really passed the arch at z = 4; without it, the absence of a
        // load would say nothing.
        Assert.True(h.W.Rig.Root.Transform.Position.Z > 5f);
        Assert.Equal(12, h.W.Game.SceneIndex);
        Assert.Equal(0, h.W.Game.Loads(1));
        Assert.DoesNotContain(h.W.Game.Log.Entries, e => e.Message == "Player has entered the portal.");

        for (int i = 0; i < 4; i++) h.Deposit(i);
        h.W.Frames(2);
        // Turned round, the player walks back through the arch.
        h.W.Input.SetHead(new Vector3(0f, 1.6f, 0f), yaw: 180f);
        h.W.Input.SetStick(XRNode.LeftHand, new Vector2(0f, 1f));
        // The wait ends as soon as the scene changes, which keeps the player from walking on for
        // the full six seconds.
        Assert.True(h.W.Until(() => h.W.Game.SceneIndex == 1, 6));
        Assert.Contains(h.W.Game.Log.Entries, e => e.Message == "Player has entered the portal.");
        Assert.Equal(1, h.W.Game.Loads(1));
    }

    [Fact]
    public void A_thing_that_is_not_the_player_falling_through_the_open_portal_does_nothing()
    {
        var h = new Hall();
        for (int i = 0; i < 4; i++) h.Deposit(i);
        h.W.Frames(2);
        // The crate starts inside the arch with a collider and a body, so it can set off triggers.
        // Its underside is 1.05 m up and lands after about 0.46 s, well within the two seconds
        // run.
        var crate = h.W.World.CreateObject("Crate", new Vector3(0f, 1.2f, 4f));
        crate.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.3f));
        crate.AddComponent<Rigidbody>();
        h.W.Seconds(2);
        Assert.Equal(12, h.W.Game.SceneIndex);
        Assert.DoesNotContain(h.W.Game.Log.Entries, e => e.Message == "Player has entered the portal.");
    }
}
