/*
 * Checks how the buttons of the holding hand step the scanner through its six modes and what the
 * screen shows in each. A press changes the mode at once and shows its name, then a text follows
 * about a second later that depends on the mode current at that moment. The tests press through
 * ScannerRig and compare the screen with the scanner's own text constants, so waits slightly over
 * a second separate the name from the text. The last tests cover the task list, which is written
 * without that delay.
 */
using NightShift.Game.Scenes;
using NightShift.Host;
using Mode = NightShift.Game.Scanner.ScannerMode;

namespace NightShift.Game.Tests.Scanner;

public class ScannerModeTests
{
    [Fact]
    public void The_scanner_starts_in_its_default_mode_and_welcomes_after_a_second()
    {
        var r = new ScannerRig();
        Assert.Equal(Mode.Default, r.Scanner.currentMode);
        Assert.Equal("Default Mode", r.Screen);
        r.Game.Seconds(1.0);
        Assert.Equal(NightShift.Game.Scanner.WelcomeText, r.Screen);
        Assert.False(r.Tool.Beam.Enabled);
    }

    [Fact]
    public void The_primary_button_steps_forward_through_all_six_modes_and_wraps_to_the_default()
    {
        var r = new ScannerRig();
        // Both arrays are indexed by the number of presses before the current one, so they begin
        // with the mode after the default and end with the default itself.
        string[] names = ["Scanner Mode", "Task List Mode", "Important Data Mode", "Repair Mode", "Gravity Gun Mode", "Default Mode"];
        string[] after = [NightShift.Game.Scanner.ScanHint, "No tasks available.", "Important Data:\n", NightShift.Game.Scanner.RepairHint,
            NightShift.Game.Scanner.AttractHint, NightShift.Game.Scanner.WelcomeText];
        for (int i = 0; i < 6; i++)
        {
            r.Press(XRControl.PrimaryButton);
            // The sixth press has i = 5, and (5 + 1) % 6 = 0 is the default mode again.
            Assert.Equal((Mode)((i + 1) % 6), r.Scanner.currentMode);
            // The task list is written over its mode name within the frame.
            if (i != 1) Assert.Equal(names[i], r.Screen);
            // Just over the one-second delay, so the text of this press has appeared before the
            // next press and cannot mix with it.
            r.Game.Seconds(1.05);
            Assert.Equal(after[i], r.Screen);
        }
    }

    [Fact]
    public void The_secondary_button_steps_back_and_wraps_from_the_default_to_the_gravity_gun()
    {
        var r = new ScannerRig();
        r.Press(XRControl.SecondaryButton);
        Assert.Equal(Mode.GravityGun, r.Scanner.currentMode);
        Assert.Equal("Gravity Gun Mode", r.Screen);
        r.Press(XRControl.SecondaryButton);
        Assert.Equal(Mode.Repair, r.Scanner.currentMode);
        // From repair the first press leads to the gravity gun and the second wraps to the
        // default.
        r.Press(XRControl.PrimaryButton);
        r.Press(XRControl.PrimaryButton);
        Assert.Equal(Mode.Default, r.Scanner.currentMode);
    }

    /// <summary>Only the buttons of the hand that holds the scanner count: A/B on the right, X/Y on the left.</summary>
    [Theory]
    [InlineData(XRNode.LeftHand)]
    [InlineData(XRNode.RightHand)]
    public void The_other_hands_buttons_do_nothing(XRNode holding)
    {
        var r = new ScannerRig(hand: holding);
        var other = holding == XRNode.LeftHand ? XRNode.RightHand : XRNode.LeftHand;
        r.Press(XRControl.PrimaryButton, other);
        r.Press(XRControl.SecondaryButton, other);
        Assert.Equal(Mode.Default, r.Scanner.currentMode);
        r.Press(XRControl.PrimaryButton, holding);
        Assert.Equal(Mode.Scanner, r.Scanner.currentMode);
        // The scanner remembers which hand's direct interactor holds it, and that decides whose
        // buttons count.
        Assert.Same(r.Rig[holding].Direct, r.Scanner.currentInteractor);
    }

    [Fact]
    public void Buttons_do_nothing_while_the_scanner_is_not_held()
    {
        var r = new ScannerRig(hold: false);
        r.Press(XRControl.PrimaryButton, XRNode.RightHand);
        r.Press(XRControl.PrimaryButton, XRNode.LeftHand);
        Assert.Equal(Mode.Default, r.Scanner.currentMode);
    }

    [Fact]
    public void Without_the_controller_objects_every_press_is_ignored()
    {
        var r = new ScannerRig();
        // The controllers are found by the names of their objects, so a renamed one counts as
        // absent. The press is then dropped without a warning.
        r.Rig.Right.Object.Name = "Renamed Controller";
        r.Press(XRControl.PrimaryButton);
        Assert.Equal(Mode.Default, r.Scanner.currentMode);
        Assert.Empty(r.Game.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Each_delayed_text_shows_the_mode_current_when_it_wakes()
    {
        var r = new ScannerRig();
        double start = r.Now;
        r.Press(XRControl.PrimaryButton);
        Assert.Equal("Scanner Mode", r.Screen);
        // The presses fall at about 0, 0.3 and 0.6 s, so all three delayed texts are still waiting
        // when the third mode is reached.
        r.Game.Seconds(0.3);
        r.Press(XRControl.PrimaryButton);
        r.Game.Seconds(0.3);
        r.Press(XRControl.PrimaryButton);
        Assert.Equal("Important Data Mode", r.Screen);
        // The first press's text wakes about 1 s after it, in the important-data mode.
        r.Game.Until(() => r.Now - start >= 1.02, 2);
        Assert.Equal("Important Data:\n", r.Screen);
        // Runs to about 1.8 s, past the waking of the second and third texts at about 1.3 and 1.6
        // s. They write the same text again, because the mode has not changed since.
        r.Game.Seconds(0.8);
        Assert.Equal("Important Data:\n", r.Screen);
    }

    /// <summary>
    /// The numbers are presses from the default mode: 0 stays there, 2 is the task list and 3 the
    /// important data.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_trigger_in_a_mode_without_an_action_neither_shows_the_beam_nor_plays_the_loading_sound(int presses)
    {
        var r = new ScannerRig();
        r.Forward(presses);
        r.HoldTrigger();
        r.Game.Step(5);
        Assert.False(r.Tool.Beam.Enabled);
        Assert.False(r.Loading.IsPlaying);
        Assert.False(r.Scanner.isScanning || r.Scanner.isRepairing || r.Scanner.isAttracting);
    }

    [Fact]
    public void In_the_task_list_mode_the_screen_follows_a_completion_within_a_frame()
    {
        var r = new ScannerRig(tasks: [new("First", TaskCategory.Miscellaneous, 1), new("Second", TaskCategory.Miscellaneous, 2)]);
        r.Forward(2);
        Assert.Equal("Tasks:\n<color=red>1 - First</color>\n<color=red>2 - Second</color>\n", r.Screen);
        // One step after the completion is enough: the finished task turns from red to green and
        // struck through, and keeps its place in the list.
        r.Tasks!.Manager.CompleteTask(r.Task("First"));
        r.Game.Step();
        Assert.Equal("Tasks:\n<color=green><s>1 - First</s></color>\n<color=red>2 - Second</color>\n", r.Screen);
    }

    [Fact]
    public void Without_a_task_manager_the_task_list_says_there_are_no_tasks()
    {
        var r = new ScannerRig(taskManager: false);
        r.Forward(2);
        Assert.Equal("No tasks available.", r.Screen);
    }

    [Fact]
    public void The_task_list_mode_builds_no_new_text_while_nothing_changes()
    {
        var r = new ScannerRig(tasks: [new("First", TaskCategory.Miscellaneous, 1)]);
        r.Forward(2);
        // Kept to compare the reference and not the content: a string rebuilt with equal text in
        // any of the ten frames would fail the check.
        string shown = r.Screen;
        r.Game.Step(10);
        Assert.Same(shown, r.Screen);
    }
}
