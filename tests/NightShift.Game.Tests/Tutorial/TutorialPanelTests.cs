/*
 * Tests the tutorial panels: typed text, reading and action tasks, and the manager that unlocks
 * the achievement. Build creates a world with 0.01 s frames, one panel for each tuple it is given
 * and a TutorialManager over the panels that have a task, then runs a frame. Enter and Leave move
 * the player in and out of a panel's volume, which starts and stops its sequence of texts. Times
 * are then checked just before and just after they are due.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Tutorial;

/// <summary>Tutorial panels built with the level's own part, read by a player who walks in and out of their volumes.</summary>
public class TutorialPanelTests
{
    /// <summary>
    /// Outside every volume: the first is centred at z = 0 and is 4 deep, and the others lie
    /// further along positive z.
    /// </summary>
    static readonly Vector3 Outside = new(0f, 0f, -10f);

    sealed class Room
    {
        public GameTestWorld W = null!;
        public List<TutorialPanelPart.Handles> Panels = new();
        public TutorialManager Manager = null!;
        public PlayerRig Rig = null!;
        public TutorialTrigger T => Panels[0].Trigger;
        public string Text => T.mainText!.Text;

        // Trigger volumes are checked at the physics steps (every 0.02 s): two frames of 0.01 s hold one.
        public void Enter(int panel = 0) { Rig.Root.Transform.Position = Panels[panel].Volume.Transform.Position with { Y = 0f }; W.Step(2); }
        public void Leave() { Rig.Root.Transform.Position = Outside; W.Step(2); }
    }

    /// <summary>A room with panels of the given texts (each shown its given seconds) and tasks, and the tutorial manager.</summary>
    static Room Build(params (string[] Texts, float Seconds, TutorialTask.TaskType? Task)[] panels)
    {
        var r = new Room();
        var basics = GameTestWorld.Basics() with { Player = new RigStart(Outside, 0f) };
        r.W = new GameTestWorld(level =>
        {
            r.Rig = level.Rig!;
            for (int i = 0; i < panels.Length; i++)
            {
                var (texts, seconds, task) = panels[i];
                var picture = TutorialPictures.Photo(level, "Picture " + i, new(0, 2, 0), new(0, 1, 5));
                // Volumes are 10 apart and 4 deep, so they don't overlap and the player reads one
                // panel at a time.
                var spot = new TutorialPanelSpot(new(0, 1.4f, 10f * i + 3f), -Vector3.UnitZ, new(0, 1.2f, 10f * i), new(4, 2.4f, 4));
                var h = TutorialPanelPart.Build(level, spot, new TutorialPanelContent("Panel " + i, texts.Select(t => new TutorialText(t, picture)).ToList(), task));
                // The design's defaults, and the durations the case asks for.
                h.Trigger.typewriterSpeed = 0.05f;
                foreach (var e in h.Trigger.textEntries) e.displayDuration = seconds;
                r.Panels.Add(h);
            }
            // Only panels with a task are handed to the manager, because a panel without one has
            // nothing to complete.
            r.Manager = level.World.CreateObject("Tutorial Manager").AddComponent<TutorialManager>(m =>
                m.tutorialTriggers = r.Panels.Where(p => p.Task != null).Select(p => p.Trigger).ToList());
        }, basics, frameStep: 0.01f);
        r.W.Step();
        return r;
    }

    /// <summary>
    /// At 0.05 s a character, n characters are out after n * 0.05 s: 10 at 0.5 s, 19 at 0.95 s and
    /// all 20 at 1 s. The cursor then goes at about 1.5 s and returns at about 2 s. The 100 s
    /// duration keeps the text from being replaced meanwhile.
    /// </summary>
    [Fact]
    public void Twenty_characters_are_typed_in_one_second_with_the_cursor_then_the_cursor_blinks_every_half_second()
    {
        var r = Build((["12345678901234567890"], 100f, null));
        Assert.Equal("", r.Text);
        Assert.All(r.Panels[0].Images, i => Assert.Equal(0f, i.Color.A));
        r.Enter();
        Assert.Equal("|", r.Text); // the first step shows the cursor alone
        Assert.Equal(1f, r.Panels[0].Images[0].Color.A);
        r.W.Seconds(0.5);
        Assert.Equal("1234567890|", r.Text);
        r.W.Seconds(0.48);
        Assert.Equal("1234567890123456789|", r.Text); // the last step shows all but the final character
        r.W.Seconds(0.03);
        Assert.Equal("12345678901234567890|", r.Text);
        r.W.Seconds(0.5);
        Assert.Equal("12345678901234567890", r.Text);
        r.W.Seconds(0.5);
        Assert.Equal("12345678901234567890|", r.Text);
    }

    /// <summary>
    /// Three texts of 4 s make 12 s, checked at 11.9 and 12.1 s. Typing is part of the 4 s: eleven
    /// characters at 0.05 s would otherwise add 0.55 s and the second check would fail.
    /// </summary>
    [Fact]
    public void A_reading_task_of_three_four_second_texts_completes_twelve_seconds_after_the_player_came_in()
    {
        var r = Build((["one", "two", "three"], 4f, TutorialTask.TaskType.Read));
        r.Enter();
        r.W.Seconds(11.9);
        Assert.False(r.Panels[0].Task!.isCompleted);
        r.W.Seconds(0.2);
        Assert.True(r.Panels[0].Task!.isCompleted);
        r.W.Seconds(1);
        Assert.Equal("Status: Completed", r.T.statusText!.Text);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), r.T.statusText.Color);
        Assert.Equal("Task: Read", r.T.taskTypeText!.Text);
    }

    [Fact]
    public void Leaving_blanks_the_panel_and_coming_back_goes_on_with_the_next_text()
    {
        var r = Build((["one", "two", "three"], 4f, TutorialTask.TaskType.Read));
        r.Enter();
        // After 5 s "one" is finished and "two" has been up for a second.
        r.W.Seconds(5);
        r.Leave();
        Assert.Equal("", r.Text);
        Assert.All(r.Panels[0].Images, i => Assert.Equal(0f, i.Color.A));
        r.W.Seconds(30);
        r.Enter();
        r.W.Seconds(0.2);
        // The interrupted "two" is shown again for its full 4 s and "three" follows, so the task
        // completes 8 s after the return: not yet at 7.9 s, done at 8.1 s. The 30 s outside count
        // for nothing.
        Assert.StartsWith("two", r.Text);
        r.W.Seconds(7.7);
        Assert.False(r.Panels[0].Task!.isCompleted);
        r.W.Seconds(0.2);
        Assert.True(r.Panels[0].Task!.isCompleted);
    }

    [Fact]
    public void Without_looping_the_last_text_stays_with_its_blinking_cursor_until_the_player_leaves()
    {
        var r = Build((["a", "b"], 1f, null));
        r.T.loop = false;
        r.Enter();
        r.W.Seconds(5);
        // Both forms are accepted because the blink may be in either phase at this moment. Half a
        // second later the cursor must have changed, which proves that it is still blinking.
        Assert.True(r.Text is "b" or "b|");
        string before = r.Text;
        r.W.Seconds(0.5);
        Assert.NotEqual(before, r.Text);
        r.Leave();
        Assert.Equal("", r.Text);
    }

    [Fact]
    public void A_text_shown_indefinitely_stops_the_sequence_so_its_reading_task_never_completes()
    {
        var r = Build((["first", "stays"], 1f, TutorialTask.TaskType.Read));
        // The flag overrides the entry's 1 s duration. The sequence never gets past this text, and
        // a reading task completes only at the end of the sequence.
        r.T.textEntries[1].displayIndefinitely = true;
        r.Enter();
        r.W.Seconds(30);
        Assert.StartsWith("stays", r.Text);
        Assert.False(r.Panels[0].Task!.isCompleted);
    }

    [Fact]
    public void An_action_is_validated_once_the_second_report_warns_and_a_reading_task_ignores_reports()
    {
        var r = Build((["read me"], 1f, TutorialTask.TaskType.Read), (["do it"], 1f, TutorialTask.TaskType.Action));
        // A report to a reading task is ignored silently: the warning count is still zero after
        // the action panel's first report, so the one warning later comes from the second.
        r.Panels[0].Trigger.ValidateAction();
        Assert.False(r.Panels[0].Task!.isCompleted);
        var action = r.Panels[1].Trigger;
        action.ValidateAction();
        Assert.True(r.Panels[1].Task!.isCompleted);
        Assert.Equal(0, r.W.Log.Count(LogLevel.Warning));
        action.ValidateAction();
        Assert.Equal(1, r.W.Log.Count(LogLevel.Warning));
        Assert.Contains(r.W.Log.Entries, e => e.Message == "Task is already completed.");
        Assert.False(r.W.Unlocked(TutorialManager.AchievementName)); // the reading task is still open
    }

    /// <summary>
    /// The action is done first, and the achievement must wait for the reading task, which ends 1 s
    /// after the player enters.
    /// </summary>
    [Fact]
    public void The_last_open_task_unlocks_tutorial_complete()
    {
        var r = Build((["read me"], 1f, TutorialTask.TaskType.Read), (["do it"], 1f, TutorialTask.TaskType.Action));
        r.Panels[1].Trigger.ValidateAction();
        Assert.False(r.W.Unlocked(TutorialManager.AchievementName));
        r.Enter(0);
        r.W.Seconds(1.1);
        Assert.True(r.W.Unlocked(TutorialManager.AchievementName));
        Assert.Contains(r.W.Log.Entries, e => e.Message == "All tutorial tasks completed!");
        Assert.Equal(0, r.W.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void The_panel_follows_the_heads_height_only_while_it_is_read()
    {
        var r = Build((["text"], 100f, null));
        var board = r.Panels[0].Canvas.Transform;
        var head = r.Rig.Head.GetComponent<TrackedPoseDriver>()!;
        // Left enabled, the pose driver would write its own position over the one set here.
        head.Enabled = false; // the test moves the head itself
        r.Rig.Head.Transform.LocalPosition = new Vector3(0f, 0.95f, 0f);
        float standing = board.Position.Y;
        r.W.Seconds(1);
        Assert.Equal(standing, board.Position.Y, 3); // nobody reads it: it stays
        r.Enter();
        r.W.Seconds(2);
        // The eyes drop from 1.6 to 0.95, so the board must come down by the same 0.65. The 2 s
        // give it time to get there.
        Assert.Equal(standing - (1.6f - 0.95f), board.Position.Y, 2); // crouched: it comes down with the eyes
        r.Leave();
        // Standing up after leaving must not raise the board: it keeps the height at which it was
        // last read.
        r.Rig.Head.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        r.W.Seconds(2);
        Assert.Equal(standing - (1.6f - 0.95f), board.Position.Y, 2);
    }
}
