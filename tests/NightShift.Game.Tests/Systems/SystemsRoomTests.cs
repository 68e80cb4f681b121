/*
 * Plays the systems room end to end, once through the simulator's chase autopilot and once with
 * scripted hand input. The first test runs 35 s with a fixed seed and judges the run by its
 * report: no warnings or errors, no saved preferences, and a list of milestones. The second builds
 * the world itself, picks up the toolbox, drops the player into the pit and checks what he still
 * holds once he is back.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;
using NightShift.Sim;

namespace NightShift.Game.Tests.Systems;

/// <summary>The systems room as it is built, played through the simulated devices.</summary>
public class SystemsRoomTests
{
    [Fact]
    public void The_chase_autopilot_is_seen_lost_and_caught_and_nothing_goes_wrong()
    {
        // The run gets its own temporary data folder, which the finally block deletes even when an
        // assertion fails.
        string data = Directory.CreateTempSubdirectory("ns-systems-").FullName;
        try
        {
            var report = SimProgram.Simulate(new SimOptions { Scene = SceneIndex.SystemsRoom, Seconds = 35, Seed = 1, Autopilot = "chase", DataDir = data });
            Assert.Equal(0, report.Warning);
            Assert.Equal(0, report.Error);
            Assert.Equal(SceneIndex.SystemsRoom, report.EndScene);
            Assert.Empty(report.Prefs);
            var what = report.Milestones.Select(m => m.What).ToList();
            // Finds the first milestone that starts with the given text, or gives -1 when there is
            // none.
            int Index(string start) => what.FindIndex(w => w.StartsWith(start, StringComparison.Ordinal));
            string[] inOrder =
            [
                "fell through the broken floor", "put back at the start", "the sky blacks out", "the sky came back after 3.0 s black",
                "seen by the chaser", "lost by the chaser", "the chaser searches left and right", "hidden behind the storeroom shelf", "caught",
            ];
            // Checks presence alone. The order is asserted further down, for the fall, the return,
            // the sightings, the loss and the catch.
            Assert.All(inOrder, w => Assert.True(Index(w) >= 0, "missing: " + w + " in " + string.Join("; ", what)));
            // The search for a second sighting starts at the loss, so the first sighting cannot
            // match. It needs a valid start index, which the presence check above ensures. If
            // there is no second sighting the result is -1 and the order check fails.
            int lost = Index("lost by the chaser"), seenAgain = what.FindIndex(lost, w => w.StartsWith("seen by the chaser", StringComparison.Ordinal));
            Assert.True(Index("fell through") < Index("put back") && Index("put back") < Index("seen by the chaser"));
            Assert.True(Index("seen by the chaser") < lost && lost < seenAgain && seenAgain < Index("caught"));
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void In_the_systems_room_the_toolbox_held_by_a_player_who_falls_into_the_pit_comes_back_with_him()
    {
        var world = GameSetup.CreateWorld(new GameWorldOptions { Seed = 1 }, SceneIndex.SystemsRoom);
        var runner = new HeadlessRunner(world);
        var input = new ScriptedInput(world).Attach(runner);
        runner.RunFrames(3);
        var rig = PlayerRig.Find(world)!;
        var toolbox = world.Find("Toolbox")!;
        var grab = toolbox.GetComponent<XRGrabInteractable>()!;
        var onCrate = toolbox.Transform.Position;

        input.ReachTo(XRNode.RightHand, onCrate, 0.3);
        runner.RunSeconds(0.4);
        input.Hold(XRNode.RightHand, XRControl.Grip);
        Assert.True(runner.RunUntil(() => grab.IsSelected, 1));
        // Bringing the hand back carries the toolbox away from the crate, before the fall starts.
        input.HandToRest(XRNode.RightHand);
        runner.RunSeconds(0.3);

        var start = rig.Root.Transform.Position;
        // The middle of the pit at height 0, so the player drops through the opening instead of
        // landing on its edge.
        var pit = new Vector3((SystemsRoomLayout.PitMinX + SystemsRoomLayout.PitMaxX) / 2f, 0f, (SystemsRoomLayout.PitMinZ + SystemsRoomLayout.PitMaxZ) / 2f);
        rig.Root.Transform.Position = pit;
        Assert.True(runner.RunUntil(() => rig.Root.Transform.Position.Y < -1f, 2));
        Assert.True(runner.RunUntil(() => Vector3.Distance(rig.Root.Transform.Position, start) < 0.01f, 3));
        runner.RunFrames(2);

        Assert.True(grab.IsSelected);
        var hand = rig.Right.Direct.AttachTransform.Position;
        Assert.InRange(Vector3.Distance(toolbox.Transform.Position, hand), 0f, 0.3f);
        // Being near the hand is not enough if the hand were near the crate, so the toolbox must
        // also be over half a metre from where it was picked up.
        Assert.True(Vector3.Distance(toolbox.Transform.Position, onCrate) > 0.5f);
        Assert.Equal(0, world.Log.Count(LogLevel.Warning) + world.Log.Count(LogLevel.Error));
    }
}
