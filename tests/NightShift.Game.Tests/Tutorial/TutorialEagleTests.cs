/*
 * Tests the tutorial eagle, which leaves once its window's curtains have been closed for three
 * seconds while it is shown. Build puts together a window with its curtains, an optional lesson
 * panel and the eagle, then runs one frame, which leaves the eagle hidden. Tests call
 * ActivateModel to show it, work the curtains and check on both sides of the three-second mark.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Tutorial;

/// <summary>The tutorial's eagle at a window built with the window part, its curtains worked by their controller.</summary>
public class TutorialEagleTests
{
    static readonly WindowSpot Window = new("Window", new(0f, 1.5f, 0f), Side: -1);

    sealed class Room
    {
        public GameTestWorld W = null!;
        public WindowPart.Handles Window = null!;
        public TutorialEaglePart.Handles Eagle = null!;
        public TutorialPanelPart.Handles? Panel;
        public AegisTutorialBehaviour E => Eagle.Eagle;
        public CurtainController Curtains => Window.Curtains;
        /// <summary>
        /// Judged by position and not by isModelActive: a hidden eagle waits 10 units above its
        /// initial position. The small tolerance absorbs rounding.
        /// </summary>
        public bool Shown => Vector3.Distance(E.Transform.LocalPosition, E.initialPosition) < 1e-4f;
    }

    static Room Build(bool withPanel = true)
    {
        var r = new Room();
        r.W = new GameTestWorld(level =>
        {
            r.Window = WindowPart.Build(level, Window);
            if (withPanel)
                r.Panel = TutorialPanelPart.Build(level, new TutorialPanelSpot(new(2, 1.4f, 2), -Vector3.UnitZ, new(2, 1.2f, 0), new(2, 2, 2)),
                    new TutorialPanelContent("Curtains", [new TutorialText("Close them.", null)], TutorialTask.TaskType.Action));
            r.Eagle = TutorialEaglePart.Build(level, new Pose(new(-0.6f, 1.55f, 0f), 90f), r.Window.Curtains, r.Panel?.Trigger);
        }, GameTestWorld.Basics());
        r.W.Step();
        return r;
    }

    /// <summary>
    /// Being harmless means having neither the Animatronic tag nor an IFlashable component.
    /// </summary>
    [Fact]
    public void It_waits_hidden_above_its_window_and_harmless_until_a_lesson_shows_it()
    {
        var r = Build();
        Assert.False(r.Shown);
        Assert.Equal(r.E.initialPosition + new Vector3(0, 10, 0), r.E.Transform.LocalPosition);
        Assert.False(r.E.SceneObject.Tag == "Animatronic");
        Assert.Null(r.E.GetComponent<IFlashable>());
        r.E.ActivateModel();
        Assert.True(r.Shown);
        Assert.True(r.E.isModelActive);
    }

    [Fact]
    public void Curtains_closed_before_it_is_shown_send_it_away_three_seconds_after_it_came_and_the_lesson_is_done()
    {
        var r = Build();
        r.Curtains.CloseCurtains();
        // The curtains are closed for longer than three seconds before the eagle comes. Since it
        // is still there 2.9 s after its arrival, that earlier time doesn't count.
        r.W.Seconds(5);
        r.E.ActivateModel();
        r.W.Seconds(2.9);
        Assert.True(r.Shown);
        r.W.Seconds(0.2);
        Assert.False(r.Shown);
        Assert.False(r.E.isModelActive);
        Assert.True(r.Panel!.Task!.isCompleted);
        Assert.True(r.Eagle.Voice.OneShotCount > 0 || r.Eagle.Voice.IsPlaying);
    }

    /// <summary>
    /// The first two seconds must be forgotten. Had they been kept, the count would stand at 4.9 s
    /// at the first check and the eagle would be gone; instead it leaves between 2.9 and 3.1 s
    /// after the second close.
    /// </summary>
    [Fact]
    public void Curtains_opened_after_two_seconds_lose_the_count_which_starts_again_at_the_next_close()
    {
        var r = Build();
        r.E.ActivateModel();
        r.Curtains.CloseCurtains();
        r.W.Seconds(2);
        r.Curtains.OpenCurtains();
        r.W.Seconds(1);
        r.Curtains.CloseCurtains();
        r.W.Seconds(2.9);
        Assert.True(r.Shown);
        r.W.Seconds(0.2);
        Assert.False(r.Shown);
    }

    [Fact]
    public void Without_a_lesson_it_still_leaves_with_its_cry_and_a_second_visit_reports_again_with_the_panels_warning()
    {
        // Without a panel the eagle is given a null trigger, and must leave without a warning.
        var alone = Build(withPanel: false);
        alone.E.ActivateModel();
        alone.Curtains.CloseCurtains();
        alone.W.Seconds(3.2);
        Assert.False(alone.Shown);
        Assert.Equal(0, alone.W.Log.Count(LogLevel.Warning));

        var r = Build();
        r.Curtains.CloseCurtains();
        r.E.ActivateModel();
        r.W.Seconds(3.2);
        // The curtains are still closed, so showing the eagle again is enough for a second count.
        // Its report then meets a task that the first visit completed, hence the panel's warning.
        r.E.ActivateModel();
        r.W.Seconds(3.2);
        Assert.False(r.Shown);
        Assert.Contains(r.W.Log.Entries, e => e.Message == "Task is already completed.");
    }
}
