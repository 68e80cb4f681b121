/*
 * Tests the menu's tape corner from the saved keys to the sound. Saved writes tapes to the store
 * and reloads the menu, MainMenuVHSDisplay stands them in its slots, and VHSInteractionPanel picks
 * one by its current index and plays it through one audio source. The panel's state shows in its
 * three labels, in the source's pitch and time and in isClipFinished, which blocks Play after a
 * tape has run out. A tape has to be chosen with Next or Prev before the transport buttons do
 * anything useful, so the playing tests begin with Next.
 */
using NightShift.Game.Art;
using NightShift.Host;

namespace NightShift.Game.Tests.Collecting;

public class TapePlayerPanelTests
{
    /// <summary>
    /// Reads panel, display and labels afresh at each access. Length needs a clip in the source, so
    /// it is read after a tape has been put on.
    /// </summary>
    sealed class Shelf(GameTestWorld w)
    {
        public GameTestWorld W { get; } = w;
        public VHSInteractionPanel Panel => W.Find<VHSInteractionPanel>()!;
        public MainMenuVHSDisplay Display => W.Find<MainMenuVHSDisplay>()!;
        public AudioSource Source => Panel.audioSource!;
        public string Name => Panel.vhsNameText!.Text;
        public string Status => Panel.statusText!.Text;
        public string TimeCode => Panel.timeCodeText!.Text;
        public float Length => Source.Clip!.Length;
    }

    /// <summary>
    /// The tapes are saved before the reload, since the shelf is filled when the scene starts; the
    /// further step lets one more frame run before the checks.
    /// </summary>
    static Shelf Saved(int tapes)
    {
        var w = TapeRig.Menu();
        TapeRig.SaveTapes(w.Prefs, tapes);
        w.Reload();
        w.Step();
        return new Shelf(w);
    }

    [Fact]
    public void The_saved_tapes_stand_in_their_slots_with_their_label_and_recording_and_extra_tapes_are_not_shown()
    {
        // Two more tapes than the shelf has slots, so tapes 10 and 11 must be left out.
        var s = Saved(12);
        int slots = s.Display.displayPoints.Length;
        Assert.Equal(10, slots);
        for (int i = 0; i < slots; i++)
        {
            var tape = s.Display.GetVHSAtIndex(i)!.GetComponent<VHS>()!;
            // The same wrap-around as in SaveTapes, which reuses the game's recordings once the
            // list runs out.
            var record = TapeRig.Record(i % Collectibles.Tapes.Length);
            Assert.Equal("Tape no. " + i, tape.vhsName);
            Assert.Equal(record.Material, tape.vhsMaterial!.Name);
            // The model wears its own label, not the highlight, as nothing has been chosen yet.
            Assert.Same(tape.vhsMaterial, tape.vhsModel!.GetComponent<Renderer>()!.SharedMaterial);
            Assert.Equal(record.Clip, tape.soundClip!.Name);
            // With gravity on, the tapes would not be held in their slots.
            Assert.False(tape.GetComponent<Rigidbody>()!.UseGravity);
        }
        // One below and one above the valid range: both must give null and not throw.
        Assert.Null(s.Display.GetVHSAtIndex(-1));
        Assert.Null(s.Display.GetVHSAtIndex(slots));
        Assert.Equal("No VHS selected", s.Name);
        Assert.Equal("00:00/00:00", s.TimeCode);
        Assert.Equal("Status: Stopped", s.Status);
    }

    [Fact]
    public void An_empty_shelf_shows_Not_Found_on_Next()
    {
        var s = Saved(0);
        Assert.All(Enumerable.Range(0, 10), i => Assert.Null(s.Display.GetVHSAtIndex(i)));
        // With nothing chosen, Next goes to slot 0 even though it is empty, and Play then has
        // nothing to start.
        s.Panel.OnNextButtonPressed();
        Assert.Equal(0, s.Panel.currentIndex);
        Assert.Equal("Not Found", s.Name);
        Assert.Equal("Status: Stopped", s.Status);
        s.Panel.OnPlayButtonPressed();
        Assert.Equal("Status: Stopped", s.Status);
    }

    [Fact]
    public void Next_and_Prev_wrap_around_the_shelf_and_move_the_highlight()
    {
        var s = Saved(10);
        // With nothing chosen, Prev goes to the last slot, 9.
        s.Panel.OnPrevButtonPressed();
        Assert.Equal(9, s.Panel.currentIndex);
        Assert.Equal("Tape no. 9", s.Name);
        var last = s.Display.GetVHSAtIndex(9)!;
        // The chosen tape is marked by swapping the material of its model for the overlay.
        Assert.Equal(TapeArt.OverlayName, last.GetComponent<VHS>()!.vhsModel!.GetComponent<Renderer>()!.SharedMaterial!.Name);

        // Skipping at the last tape comes round to the first; the last gets its label back.
        s.Panel.OnNextButtonPressed();
        Assert.Equal(0, s.Panel.currentIndex);
        Assert.Equal("Tape no. 0", s.Name);
        // Tape 9 was saved with recording 9 % 5 = 4, so this is the label it must get back.
        Assert.Equal(TapeRig.Record(4).Material, last.GetComponent<VHS>()!.vhsModel!.GetComponent<Renderer>()!.SharedMaterial!.Name);
        Assert.Equal(TapeRig.Record(0).Description, s.Panel.vhsDescriptionText!.Text);
        s.Panel.OnPrevButtonPressed();
        Assert.Equal(9, s.Panel.currentIndex);
    }

    [Fact]
    public void Play_pause_and_play_again_resume_where_it_paused_and_the_time_code_follows()
    {
        var s = Saved(1);
        s.Panel.OnNextButtonPressed();
        s.Panel.OnPlayButtonPressed();
        Assert.Equal("Status: Playing", s.Status);
        s.W.Seconds(2.5);
        // At 2.5 s the code reads 00:02, as parts of a second are dropped.
        Assert.Equal("00:02/" + VHSInteractionPanel.FormatTime(s.Length), s.TimeCode);
        s.Panel.OnPauseButtonPressed();
        float paused = s.Source.Time;
        Assert.Equal("Status: Paused", s.Status);
        // Pausing sets the pitch to 0, which holds the play head where it is; Play resumes by
        // setting it back to 1.
        Assert.Equal(0f, s.Source.Pitch);
        s.W.Seconds(1);
        Assert.Equal(paused, s.Source.Time, 3);
        s.Panel.OnPlayButtonPressed();
        Assert.Equal(1f, s.Source.Pitch);
        s.W.Seconds(0.5);
        Assert.InRange(s.Source.Time, paused + 0.45f, paused + 0.55f);
    }

    [Fact]
    public void A_tape_played_to_its_end_refuses_Play_until_it_is_played_backwards_which_stops_at_the_start()
    {
        var s = Saved(2);
        s.Panel.OnNextButtonPressed();
        s.Panel.OnPlayButtonPressed();
        Assert.True(s.W.Until(() => s.Panel.isClipFinished, s.Length + 1));
        Assert.Equal("Status: Stopped", s.Status);
        Assert.True(s.W.Log.Contains("Clip terminé. Arrêt de la lecture."));
        float end = s.Source.Time;
        // The panel ends a tape on its own, at most 0.15 s before the end of the clip.
        Assert.InRange(end, s.Length - 0.15f, s.Length);
        // Refused because isClipFinished is still set; the half second shows that the tape does
        // not start late either.
        s.Panel.OnPlayButtonPressed();
        s.W.Seconds(0.5);
        Assert.False(s.Source.IsPlaying);

        // Backwards from the end: the play head runs down and stops at the start.
        s.Panel.OnReverseButtonPressed();
        Assert.Equal(-1f, s.Source.Pitch);
        Assert.Equal("Status: Reverse (x1)", s.Status);
        Assert.True(s.W.Log.Contains("ReverseAudio pitch: -1"));
        s.W.Seconds(1);
        // At pitch -1 one second takes one second off the time, with 0.1 s allowed either way.
        Assert.InRange(s.Source.Time, end - 1.1f, end - 0.9f);
        Assert.True(s.W.Until(() => !s.Source.IsPlaying, s.Length + 1));
        Assert.Equal(0f, s.Source.Time);
        Assert.Equal("Status: Reverse finished", s.Status);
        Assert.True(s.W.Log.Contains("Lecture en reverse terminée. Arrêt de la lecture."));
        Assert.Equal("00:00/" + VHSInteractionPanel.FormatTime(s.Length), s.TimeCode);

        // Rewinding to the start has lifted the block, so the same button works again.
        s.Panel.OnPlayButtonPressed();
        Assert.True(s.Source.IsPlaying);
        Assert.Equal(1f, s.Source.Pitch);
        Assert.Equal("Status: Playing", s.Status);
    }

    [Fact]
    public void Choosing_another_tape_after_one_ended_lets_it_play()
    {
        var s = Saved(2);
        s.Panel.OnNextButtonPressed();
        s.Panel.OnPlayButtonPressed();
        Assert.True(s.W.Until(() => s.Panel.isClipFinished, s.Length + 1));
        // Choosing a tape must clear the finished state left by the one before, or Play would be
        // refused here too.
        s.Panel.OnNextButtonPressed();
        s.Panel.OnPlayButtonPressed();
        Assert.True(s.Source.IsPlaying);
        Assert.Equal("Tape no. 1", s.Name);
        Assert.Equal("Status: Playing", s.Status);
    }

    [Fact]
    public void Reverse_pressed_again_rewinds_faster_up_to_four_times_speed()
    {
        var s = Saved(1);
        s.Panel.OnNextButtonPressed();
        s.Panel.OnPlayButtonPressed();
        s.W.Seconds(1);
        string[] statuses = new string[5];
        // No frame runs between the presses, so the speed depends on their number alone: the
        // fourth reaches x4 and the fifth stays there.
        for (int i = 0; i < 5; i++)
        {
            s.Panel.OnReverseButtonPressed();
            statuses[i] = s.Status;
        }
        Assert.Equal(["Status: Reverse (x1)", "Status: Reverse (x2)", "Status: Reverse (x3)", "Status: Reverse (x4)", "Status: Reverse (x4)"], statuses);
        Assert.Equal(-4f, s.Source.Pitch);
        Assert.True(s.W.Log.Contains("ReverseAudio pitch: -4"));
    }

    /// <summary>
    /// 59.95 must not round up to 01:00, and 75.9 is one minute and 15 whole seconds. Negative
    /// times and NaN read as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.95f, "00:59")]
    [InlineData(75.9f, "01:15")]
    [InlineData(600f, "10:00")]
    [InlineData(-2f, "00:00")]
    [InlineData(float.NaN, "00:00")]
    public void Time_codes_read_minutes_and_seconds_rounded_down(float seconds, string text) =>
        Assert.Equal(text, VHSInteractionPanel.FormatTime(seconds));
}
