/*
 * Checks how the scanner repairs a broken machine while the trigger is held on it. The required
 * parts must be near; then the machine is lifted, the parts are drawn in while the count runs, and
 * completion consumes them, finishes the task, shows the door frame if asked to and sets the
 * machine down. InRepairMode builds the level, selects the mode and aims, so a test only has to
 * hold the trigger and let time pass. The waits follow from the phases: half a second of lifting,
 * the repair time, then about half a second of lowering.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Scanner;

/// <summary>A door manager stand-in that counts the frames it was asked to show.</summary>
public sealed class DoorFrameProbe : Behaviour, INonEuclideanDoorFrame
{
    /// <summary>
    /// A count instead of a flag, so that a second call for the same repair would be noticed.
    /// </summary>
    public int Calls;
    public void ActivateNonEuclideanDoorFrame() => Calls++;
}

public class RepairTests
{
    // The broken machine stands on the floor 3 m ahead; its centre is 0.3 m up.
    static readonly Vector3 MachineFloor = new(0f, 0f, 3f);
    static readonly Vector3 MachineCentre = MachineFloor + new Vector3(0f, 0.3f, 0f);

    /// <summary>
    /// A prop's position is the middle of its base: placed at height 0, this 0.6 m cube has its
    /// centre at 0.3. The 0.2 m parts below are therefore placed 0.1 m under the centre they should
    /// have.
    /// </summary>
    static PropSpot Machine(float mass = 20f, string name = "Generator") => new(name, MachineFloor, new Vector3(0.6f), PropLook.Crate, Mass: mass);

    /// <summary>A loose part resting on the floor at a distance from the machine's centre along +X (and 0.2 m lower).</summary>
    static PropSpot LoosePart(string name, float dx) => new(name, MachineFloor + new Vector3(dx, 0f, 0f), new Vector3(0.2f), PropLook.Crate, Mass: 0.5f);

    /// <summary>A fixed part floating level with the machine's centre, exactly <paramref name="distance"/> from it.</summary>
    static PropSpot FixedPart(string name, float distance) => new(name, MachineCentre + new Vector3(distance, -0.1f, 0f), new Vector3(0.2f), PropLook.Crate);

    /// <summary>
    /// Four steps forward from the default mode lead past scanning, the task list and the important
    /// data to repair. The trigger is left untouched, so a test can still change the level before
    /// the repair starts.
    /// </summary>
    static ScannerRig InRepairMode(RepairableSpot machine, IReadOnlyList<TaskSpec>? tasks = null, Func<Level, INonEuclideanDoorFrame>? door = null)
    {
        var r = new ScannerRig(new([], [machine], []), tasks, door: door);
        r.Forward(4);
        r.Aim(MachineCentre);
        return r;
    }

    static RepairableSpot Repairable(IReadOnlyList<PropSpot> parts, float repairTime = 5f, ScanInfo? scan = null, string? tag = null,
        string? task = null, bool door = false) =>
        new(Machine(), new RepairInfo("Generator", parts, repairTime, Tag: tag, AssociatedTask: task, OpensDoorFrame: door), scan);

    static Vector3 MachineAt(ScannerRig r) => r.Object("Generator").Transform.Position;

    /// <summary>
    /// The limit is inclusive: exactly 2 m counts as near and 2.01 m does not. The part is fixed
    /// and level with the machine's centre, so its distance is just the offset along X.
    /// </summary>
    [Theory]
    [InlineData(2.0f, true)]
    [InlineData(2.01f, false)]
    public void A_part_at_most_two_metres_away_counts_as_near(float distance, bool repairs)
    {
        var r = InRepairMode(Repairable([FixedPart("Fuse", distance)], repairTime: 1f));
        Assert.Equal(repairs, r.Object("Generator").GetComponent<RepairableObject>()!.AreRequiredObjectsNearby());
        r.HoldTrigger();
        // Just past the half second of lifting, so a machine under repair is about 1 m up while a
        // refused one has not left the floor.
        r.Game.Seconds(0.6);
        if (!repairs) Assert.Equal(NightShift.Game.Scanner.PartsMissingText, r.Screen);
        Assert.Equal(repairs, MachineAt(r).Y > MachineCentre.Y + 0.9f);
        // 3.1 s in total, well past the 2 s that lifting, a 1 s repair and lowering take. A
        // refused machine must still show the missing-parts text, with the trigger held all along.
        r.Game.Seconds(2.5);
        Assert.Equal(repairs, r.Object("Generator").GetComponent<RepairableObject>()!.isRepaired);
        if (!repairs) Assert.Equal(NightShift.Game.Scanner.PartsMissingText, r.Screen);
    }

    [Fact]
    public void A_repair_lifts_the_object_counts_to_100_consumes_the_parts_completes_its_task_and_sets_it_down_again()
    {
        // The fuse is 1.5 m to the side and 0.2 m lower, about 1.51 m from the centre and so
        // within the 2 m limit. The repair time is the default 5 s.
        var r = InRepairMode(Repairable([LoosePart("Fuse", 1.5f)]), [new("Repair the generator", TaskCategory.Repairing, 1, On: "Generator")]);
        var fuse = r.Object("Fuse");
        float fuseStart = Vector3.Distance(fuse.Transform.Position, MachineCentre);
        double start = r.Now;
        r.HoldTrigger();
        Assert.True(r.Tool.Beam.Enabled && r.Loading.IsPlaying);
        // The parts leave the default layer for the time of the repair; an interrupted repair has
        // to put them back.
        Assert.Equal(Layers.IgnoreRaycast, fuse.Layer);
        r.Game.Seconds(0.55);
        Assert.True(Vector3.Distance(MachineAt(r), MachineCentre + Vector3.UnitY) < 0.01f, "lifted by 1 m in half a second");
        var overlay = r.Object("Generator").Transform.Find("Overlay")!;
        Assert.Equal(4, overlay.ChildCount);
        Assert.Equal(["Cube1", "Cube2", "Cube3", "Cube4"], overlay.Children.Select(c => c.SceneObject.Name));
        // The overlay surrounds the machine the beam is aimed at, so it must not be on a layer
        // that the ray can hit.
        Assert.Equal(Layers.IgnoreRaycast, overlay.SceneObject.Layer);

        r.Game.Seconds(2.5);
        Assert.StartsWith("Repairing in progress: ", r.Screen);
        Assert.InRange(overlay.LocalScale.X, 2f * 0.8f, 4f * 1.2f);
        // With the machine 1 m up, a fuse left on the floor would be about 1.92 m away. A distance
        // below the starting 1.51 m therefore shows that it really was moved.
        Assert.True(Vector3.Distance(fuse.Transform.Position, MachineAt(r)) < fuseStart, "the part is pulled in");

        Assert.True(r.Game.Until(() => r.Screen.StartsWith("Repaired:", StringComparison.Ordinal), 4));
        // Half a second of lifting and 5 s of repair make 5.5 s, with a tenth to spare on either
        // side.
        Assert.InRange(r.Now - start, 5.4, 5.6);
        Assert.Equal("Repaired: Generator", r.Screen);
        Assert.True(r.Success.IsPlaying);
        Assert.True(r.Task("Repair the generator").isCompleted);
        // The part is checked one frame after completion, when its destruction has taken effect.
        r.Game.Step();
        Assert.True(fuse.IsDestroyed);

        // Covers the lowering, which must end at the old height with gravity on again.
        r.Game.Seconds(0.6);
        Assert.True(Vector3.Distance(MachineAt(r), MachineCentre) < 0.02f, $"set down at {MachineAt(r)}");
        Assert.True(r.Object("Generator").GetComponent<Rigidbody>()!.UseGravity);
        Assert.False(r.Scanner.isRepairing || r.Scanner.isRepairingInProgress);
        Assert.False(r.Tool.Beam.Enabled || r.Loading.IsPlaying);
        Assert.Null(r.Object("Generator").Transform.Find("Overlay"));
        // The trigger is still held, and the finished machine stays the current object even though
        // no repair is running.
        Assert.Same(r.Object("Generator").GetComponent<RepairableObject>(), r.Scanner.currentRepairableObject);
    }

    [Fact]
    public void An_object_with_no_required_parts_can_always_be_repaired()
    {
        var r = InRepairMode(Repairable([], repairTime: 1f));
        r.HoldTrigger();
        // Lifting, 1 s of repair and lowering end after about 2 s; the rest is margin.
        r.Game.Seconds(2.2);
        Assert.True(r.Object("Generator").GetComponent<RepairableObject>()!.isRepaired);
    }

    [Fact]
    public void Aiming_at_a_repaired_object_says_so_for_as_long_as_the_trigger_is_held()
    {
        var r = InRepairMode(Repairable([], repairTime: 1f));
        r.HoldTrigger();
        r.Game.Seconds(2.2);
        r.ReleaseTrigger();
        r.Aim(MachineCentre);
        r.HoldTrigger();
        // The three checks span 2.1 s, long enough for a whole second repair, so one that started
        // by mistake would show in the text or the height.
        for (int i = 0; i < 3; i++)
        {
            r.Game.Seconds(0.7);
            Assert.Equal(NightShift.Game.Scanner.AlreadyRepairedText, r.Screen);
        }
        Assert.False(r.Scanner.isRepairingInProgress);
        Assert.True(Vector3.Distance(MachineAt(r), MachineCentre) < 0.02f, "not lifted again");
    }

    [Fact]
    public void Releasing_the_trigger_halfway_leaves_the_parts_still_and_lets_the_object_fall()
    {
        var r = InRepairMode(Repairable([LoosePart("Fuse", 1.2f)]), [new("Repair", TaskCategory.Repairing, 1, On: "Generator")]);
        r.HoldTrigger();
        // Half a second of lifting leaves 2 s of the 5 s count, so the repair is stopped at about
        // 40 per cent.
        r.Game.Seconds(2.5);
        var fuse = r.Object("Fuse");
        r.ReleaseTrigger();
        // The fuse was being pulled, so its speed has to be cleared, or it would drift on after
        // the release.
        Assert.Equal(Vector3.Zero, fuse.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(Layers.Default, fuse.Layer);
        Assert.Equal(NightShift.Game.Scanner.RepairHint, r.Screen);
        // Still high up just after the release: the machine is dropped to fall under gravity, not
        // put back at once.
        Assert.True(MachineAt(r).Y > MachineCentre.Y + 0.5f);
        r.Game.Seconds(1.5);
        Assert.True(MachineAt(r).Y < MachineCentre.Y + 0.05f, $"fell back to {MachineAt(r)}");
        Assert.False(r.Task("Repair").isCompleted);
        Assert.False(fuse.IsDestroyed);
        Assert.False(r.Loading.IsPlaying);
    }

    [Fact]
    public void Switching_mode_mid_repair_stops_the_repair_and_its_loop_sound()
    {
        var r = InRepairMode(Repairable([], repairTime: 3f));
        r.HoldTrigger();
        // Half a second of lifting and 1 s of the 3 s count, so the switch comes in the middle of
        // the repair.
        r.Game.Seconds(1.5);
        r.Press(XRControl.PrimaryButton);
        Assert.False(r.Loading.IsPlaying);
        Assert.False(r.Tool.Beam.Enabled);
        // The trigger is still held, and only about 2 s of the count were left. A repair that went
        // on unseen would have finished within these 4 s.
        r.Game.Seconds(4);
        Assert.False(r.Object("Generator").GetComponent<RepairableObject>()!.isRepaired);
        Assert.True(MachineAt(r).Y < MachineCentre.Y + 0.05f);
    }

    public static TheoryData<string> MissingParts() => new() { "destroyed", "empty entry" };

    [Theory]
    [MemberData(nameof(MissingParts))]
    public void A_repair_with_a_missing_part_does_not_complete(string how)
    {
        var r = InRepairMode(Repairable([FixedPart("Fuse", 1f)], repairTime: 1f));
        var repairable = r.Object("Generator").GetComponent<RepairableObject>()!;
        // Either the one listed part is destroyed, or an empty entry joins a good part 1 m away.
        // In the second case the good part must not be enough.
        if (how == "destroyed") r.Game.World.Destroy(r.Object("Fuse"));
        else repairable.requiredObjects.Add(null);
        r.Game.Step();
        r.HoldTrigger();
        r.Game.Seconds(3);
        Assert.Equal(NightShift.Game.Scanner.PartsMissingText, r.Screen);
        Assert.False(repairable.isRepaired);
        // A destroyed or empty entry has to be treated as a missing part without an error being
        // logged.
        Assert.Empty(r.Game.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_scan_lists_a_broken_objects_parts_with_their_distance_and_then_its_description_once_repaired()
    {
        var scan = new ScanInfo("Generator Scan", "Back-up power.", SecretData: "230 V");
        var r = new ScannerRig(new([], [Repairable([FixedPart("Fuse", 1.5f), FixedPart("Coil", 2.5f)], repairTime: 1f, scan: scan)], []));
        // The empty entry is added after the two real parts and is listed last, as a missing part
        // that is not nearby.
        r.Object("Generator").GetComponent<RepairableObject>()!.requiredObjects.Add(null);
        r.Forward(1);
        r.Work(MachineCentre, 2.2);
        // The list keeps the order of the required parts and uses the 2 m limit: 1.5 m is nearby,
        // 2.5 m is not. Description and secret data are held back while the machine is broken.
        Assert.Equal("Name: Generator\nStatus: Needs Repair\nRequired Objects:\n- Fuse (Nearby)\n- Coil (Not Nearby)\n- Missing part (Not Nearby)\n", r.Screen);
        Assert.Empty(r.Scanner.importantData);

        // Marked repaired directly, then scanned again.
        var repairable = r.Object("Generator").GetComponent<RepairableObject>()!;
        // Called directly, this does not ask for the parts, so the distant coil and the empty
        // entry do not stand in the way.
        repairable.CompleteRepair();
        r.Reenter();
        r.HoldTrigger();
        r.Game.Seconds(2.2);
        Assert.Equal("Name: Generator\nStatus: Repaired\nDescription: Back-up power.\nSecret Data: 230 V", r.Screen);
    }

    /// <summary>
    /// The machine is repaired in both cases; only the completion of its task depends on the
    /// earlier task.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_repaired_piece_of_corrupted_debris_completes_its_task_only_once_the_tasks_dependencies_are_done(bool dependencyDone, bool completed)
    {
        TaskSpec[] tasks = [new("Open the way", TaskCategory.Miscellaneous, 1), new("Mend the debris", TaskCategory.Miscellaneous, 2, DependsOn: ["Open the way"])];
        var spot = Repairable([], repairTime: 1f, tag: RepairableObject.CorruptedDebrisTag, task: "Mend the debris");
        var r = new ScannerRig(new([], [spot], []), tasks);
        // Ties the machine to the task named in its spot. This must happen before the repair,
        // which completes the associated task.
        ScannerTargetsPart.AssociateTasks(r.Game.Level, r.Targets, [spot], r.Tasks!.Tasks);
        r.Task("Open the way").isCompleted = dependencyDone;
        r.Forward(4);
        r.Work(MachineCentre, 2.2);
        Assert.True(r.Object("Generator").GetComponent<RepairableObject>()!.isRepaired);
        Assert.Equal(completed, r.Task("Mend the debris").isCompleted);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_completed_repair_shows_the_door_frame_when_the_level_said_so(bool opensDoor, int calls)
    {
        DoorFrameProbe probe = null!;
        var r = InRepairMode(Repairable([], repairTime: 1f, door: opensDoor), door: level => probe = level.World.CreateObject("Door Manager").AddComponent<DoorFrameProbe>());
        r.HoldTrigger();
        // The count ends after about 1.5 s, so at 1 s the repair is still running and the frame
        // must not be shown yet.
        r.Game.Seconds(1.0);
        Assert.Equal(0, probe.Calls);
        r.Game.Seconds(1.2);
        Assert.Equal(calls, probe.Calls);
    }

    [Fact]
    public void A_completed_repair_shows_the_real_doors_empty_frame()
    {
        NonEuclideanDoorPart.Handles door = null!;
        // The callback builds a real door in the rig's level and hands over its manager, while the
        // test keeps the handles to look at the frame.
        var r = InRepairMode(Repairable([], repairTime: 1f, door: true), door: level =>
        {
            door = NonEuclideanDoorPart.Build(level, new NonEuclideanDoorSpots(new Vector3(4f, 0f, 6f), 0f, new Vector3(3f, 0f, 5f), [], new Vector3(40f, 0f, 40f)));
            return door.Manager;
        });
        // The frame starts hidden, so finding it active at the end is the work of the repair.
        Assert.False(door.Frame.ActiveSelf);
        r.HoldTrigger();
        r.Game.Seconds(2.2);
        Assert.True(r.Object("Generator").GetComponent<RepairableObject>()!.isRepaired);
        Assert.True(door.Frame.ActiveSelf);
        Assert.Equal(0, r.Game.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_repair_meant_to_show_the_door_frame_without_a_door_manager_is_warned_about_and_still_repairs()
    {
        var r = InRepairMode(Repairable([], repairTime: 1f, door: true));
        // The warning is there before the trigger is touched, so it comes from setting up the
        // level and not from the repair.
        Assert.Equal(1, r.Warnings("should show the door frame"));
        r.HoldTrigger();
        r.Game.Seconds(2.2);
        Assert.True(r.Object("Generator").GetComponent<RepairableObject>()!.isRepaired);
    }
}
