/*
 * Plays a level's night in a GameTestWorld and checks the clock, the insanity hour, the win and
 * the forced stop. Build fills the scene, hands its objects to the LevelManager, steps the first
 * frame and records StartTime; tests then move time with RunTicks, which counts from that frame
 * and not from the previous call. Each second of game time moves the clock one minute, from 1380
 * (23:00) and wrapping at 1440, so m minutes after midnight come at step 60 + m. By default the
 * insanity hour therefore starts at step 360 and the win comes at step 420.
 */
using System.Collections;
using NightShift.Host;

namespace NightShift.Game.Tests.LevelFlow;

/// <summary>A creature stand-in: counts frames in a routine so a test can see whether its routines run.</summary>
public sealed class CountingCreature : Behaviour
{
    /// <summary>
    /// Grows by one a frame while the routine from Start is alive, so a value that stands still
    /// over some frames shows that routine was stopped.
    /// </summary>
    public int ticks;
    public int lateTicks;

    protected override void Start() => StartRoutine(Count());

    IEnumerator Count()
    {
        while (true) { ticks++; yield return null; }
    }

    public void StartLateRoutine() => StartRoutine(CountLate());

    IEnumerator CountLate()
    {
        while (true) { lateTicks++; yield return null; }
    }
}

public class LevelRunTests
{
    /// <summary>
    /// Five characters long, so it is neither a clear nor a garbled face, which both have seven;
    /// finding it means the label was not written to.
    /// </summary>
    const string Authored = "--:--";
    /// <summary>
    /// Holds no capital M, while a clear face ends in AM or PM, so no clear time can pass for a
    /// garbled one.
    /// </summary>
    const string Alphabet = "XLadeiuwtrpq08*?";

    sealed class Level
    {
        public GameTestWorld W = null!;
        public TextLabel Face = null!;
        public SceneObject Panel = null!;
        public AudioSource Source = null!;
        public AudioClip Ambience = null!, Victory = null!;
        public CountingCreature Creature = null!;
        public PostProcessVolume Volume = null!;
        public LevelManager LM => W.LevelManager;
        public Color FaceColor = new(0.8f, 0.8f, 0.9f, 1f);

        /// <summary>Runs until the clock has stepped <paramref name="ticks"/> times since the level started.</summary>
        public void RunTicks(int ticks) => W.Seconds(StartTime + ticks - W.World.Time.TimeAsDouble);

        /// <summary>Game time at which the clock routine began (the level's first frame).</summary>
        public double StartTime;
    }

    /// <summary>
    /// The limit is in minutes after midnight: 360 is 06:00, and 1381 is 23:01, which the first
    /// clock step already reaches. With useClock false the clock never moves, and a test sets
    /// currentTime itself.
    /// </summary>
    static Level Build(float timeLimit = 360f, string sceneName = "3 Attic", int buildIndex = 3, bool useClock = true)
    {
        var level = new Level();
        level.W = new GameTestWorld((w, lm) =>
        {
            lm.timeLimit = timeLimit;
            level.Face = w.CreateObject("Clock").AddComponent<TextLabel>(t => { t.Text = Authored; t.Color = level.FaceColor; });
            level.Panel = w.CreateObject("Congratulations");
            level.Panel.SetActive(false);
            level.Source = w.CreateObject("Speaker").AddComponent<AudioSource>();
            level.Ambience = new AudioClip("Ambience", new float[4800]);
            level.Victory = new AudioClip("Victory", new float[4800]);
            var creature = w.CreateObject("Wolf");
            creature.Tag = "Animatronic";
            creature.AddComponent<AudioSource>(); // host parts do not count as the creature
            level.Creature = creature.AddComponent<CountingCreature>();
            var profile = new PostProcessProfile();
            profile.Add<ColorAdjustments>();
            profile.Add<FilmGrain>();
            profile.Add<ChromaticAberration>();
            profile.Add<Vignette>();
            profile.Add<MotionBlur>();
            level.Volume = w.CreateObject("Volume").AddComponent<PostProcessVolume>(v => v.SharedProfile = profile);
            lm.clockText = level.Face;
            lm.congratulationsPanel = level.Panel;
            lm.audioSource = level.Source;
            lm.ambianceClip = level.Ambience;
            lm.victoryClip = level.Victory;
            lm.postProcessVolume = level.Volume;
        }, useClock: useClock, sceneName: sceneName, buildIndex: buildIndex);
        level.W.Step(); // first frame: the level starts
        // Taken after the step, so it is the time of the frame in which the level started, and
        // RunTicks(n) lands on the nth clock step.
        level.StartTime = level.W.World.Time.TimeAsDouble;
        return level;
    }

    /// <summary>
    /// X8:?apL passes, while 05:00AM fails on the 5 and on both capitals. Index 2 is left out of
    /// the character check because the colon is not in Alphabet.
    /// </summary>
    static bool IsGarbled(string face) =>
        face.Length == 7 && face[2] == ':' && face.Where((c, i) => i != 2).All(c => Alphabet.Contains(c));

    [Fact]
    public void The_first_frame_registers_creatures_starts_the_ambience_and_the_clock_but_leaves_the_face()
    {
        var l = Build();
        Assert.True(l.W.Log.Contains("AchievementHandler found in the scene."));
        Assert.Equal(1380f, l.LM.currentTime);
        Assert.Equal(new Component[] { l.Creature }, l.LM.animatronics);
        Assert.Same(l.Ambience, l.Source.Clip);
        Assert.True(l.Source.Loop && l.Source.PlayOnAwake && l.Source.IsPlaying);
        Assert.NotNull(l.LM.colorAdjustments);
        Assert.NotSame(l.Volume.SharedProfile!.Get<FilmGrain>(), l.LM.filmGrain); // the scene's own copy
        Assert.True(l.W.Unlocked("Attic Entrance"));

        // One frame short of a second after the start the face is still the authored one.
        l.W.Seconds(l.StartTime + 1 - 1.0 / 72 - l.W.World.Time.TimeAsDouble);
        // At 72 frames a second this is the 71st frame after the start; the next Step completes
        // the second and brings the first clock step.
        Assert.Equal(Authored, l.Face.Text);
        Assert.Equal(1380f, l.LM.currentTime);
        l.W.Step();
        Assert.Equal("11:01PM", l.Face.Text);
        Assert.Equal(1381f, l.LM.currentTime);
    }

    /// <summary>
    /// The hour is the whole part of clock / 60 on a twelve-hour dial: 780 gives 13, shown as 01
    /// with PM, while hours 0 and 12 both show as 12. The rows 719 and 720 lie on either side of a
    /// suffix change.
    /// </summary>
    [Theory]
    [InlineData(1381f, "11:01PM")]
    [InlineData(0f, "12:00AM")]
    [InlineData(59f, "12:59AM")]
    [InlineData(300f, "05:00AM")]
    [InlineData(360f, "06:00AM")]
    [InlineData(719f, "11:59AM")]
    [InlineData(720f, "12:00PM")]
    [InlineData(780f, "01:00PM")]
    [InlineData(1439f, "11:59PM")]
    public void The_clear_face_reads_twelve_hour_time_with_its_suffix(float clock, string face)
    {
        var l = Build(useClock: false);
        l.LM.currentTime = clock;
        l.LM.UpdateClockText();
        Assert.Equal(face, l.Face.Text);
    }

    /// <summary>
    /// Step 59 gives 1380 + 59 = 1439; step 60 would give 1440 and wraps to 0.
    /// </summary>
    [Fact]
    public void Midnight_follows_2359_and_is_12_00AM()
    {
        var l = Build();
        l.RunTicks(59);
        Assert.Equal("11:59PM", l.Face.Text);
        l.RunTicks(60);
        Assert.Equal("12:00AM", l.Face.Text);
        Assert.Equal(0f, l.LM.currentTime);
        Assert.Equal(0, l.LM.GetCurrentSeconds());
        l.RunTicks(61);
        Assert.Equal("12:01AM", l.Face.Text);
    }

    /// <summary>
    /// Step 360 takes the clock over midnight to 300, which is 05:00. The flag and the garbled face
    /// must change in that same step, so the checks at 359 and 360 bracket it.
    /// </summary>
    [Fact]
    public void The_insanity_hour_begins_after_360_seconds_with_a_garbled_face_and_a_two_second_shift()
    {
        var l = Build();
        l.RunTicks(359);
        Assert.Equal("04:59AM", l.Face.Text);
        Assert.False(l.LM.isInsanityHour);
        Assert.Equal(0f, l.LM.filmGrain!.Intensity);

        l.RunTicks(360);
        Assert.Equal(300f, l.LM.currentTime);
        Assert.True(l.LM.isInsanityHour);
        Assert.True(IsGarbled(l.Face.Text), l.Face.Text); // the clear 05:00AM never shows

        var faces = new HashSet<string>();
        var shiftStart = l.W.World.Time.TimeAsDouble;
        l.W.Seconds(1.0);
        // Halfway through the shift: film grain halfway to 0.5, filter halfway to the red tint.
        Assert.InRange(l.LM.filmGrain.Intensity, 0.24f, 0.27f);
        Assert.InRange(l.LM.colorAdjustments!.ColorFilter.G, 0.62f, 0.66f);
        Assert.True(l.LM.filmGrain.Active && l.LM.chromaticAberration!.Active && l.LM.vignette!.Active && l.LM.motionBlur!.Active);
        // The filter is moving although this effect is inactive: the tint is written to the
        // component without switching it on.
        Assert.False(l.LM.colorAdjustments.Active);
        // 74 frames are about 1.03 s, which with the second above carries the run just past the
        // end of the two-second shift.
        for (int i = 0; i < 74; i++) { l.W.Step(); faces.Add(l.Face.Text); }
        Assert.All(faces, f => Assert.True(IsGarbled(f), f));
        // At 20 a second, 1.03 s hold at most 21 faces; a repeated face does not add to the set,
        // and a change that waits for a whole frame lowers the count too.
        Assert.InRange(faces.Count, 15, 21); // about 20 new faces a second
        Assert.Equal(new Color(0.82f, 0.28f, 0.28f, 1f), l.LM.colorAdjustments.ColorFilter);
        Assert.Equal(0.5f, l.LM.filmGrain.Intensity);
        Assert.Equal(1f, l.LM.chromaticAberration.Intensity);
        Assert.Equal(0.4f, l.LM.vignette.Intensity);
        Assert.Equal(0.4f, l.LM.motionBlur.Intensity);
        Assert.True(l.W.World.Time.TimeAsDouble - shiftStart >= 2.0);
    }

    /// <summary>
    /// SetTimeToMidnight turns the clock back during the insanity hour, so 300 comes round a second
    /// time. The hour must begin once a night, since a second start would add routines and move the
    /// effects again.
    /// </summary>
    [Fact]
    public void A_second_pass_over_05_00_after_SetTimeToMidnight_does_not_restart_the_insanity_hour()
    {
        var l = Build();
        l.RunTicks(365);
        Assert.True(l.LM.isInsanityHour);
        // At step 365 the two-second shift is over, so this counts what keeps running, and the
        // number must be the same after the second pass.
        int routines = l.W.World.Routines.Count;
        l.LM.filmGrain!.Intensity = 0.123f; // a restarted shift would pull this back to 0.5

        l.LM.SetTimeToMidnight();
        Assert.Equal(30f, l.LM.currentTime);
        Assert.True(IsGarbled(l.Face.Text), l.Face.Text); // stays garbled until the end

        // 00:30 back to 05:00 is 270 more steps; then past it.
        l.RunTicks(365 + 270 + 3);
        Assert.Equal(303f, l.LM.currentTime);
        Assert.True(IsGarbled(l.Face.Text), l.Face.Text);
        Assert.Equal(0.123f, l.LM.filmGrain.Intensity);
        Assert.Equal(routines, l.W.World.Routines.Count);
        Assert.False(l.W.Unlocked("Insanity Hour"));

        // The night still ends at 06:00 in clear, and then the insanity hour counts.
        l.RunTicks(365 + 270 + 60);
        // 30 + 330 = 360, the limit. The win clears isInsanityHour, yet the hour that was lived
        // through is still credited.
        Assert.True(l.LM.levelCompleted);
        Assert.Equal("06:00AM", l.Face.Text);
        Assert.False(l.LM.isInsanityHour);
        Assert.True(l.W.Unlocked("Insanity Hour"));
    }

    /// <summary>
    /// One start lies before 00:30 and one after it, so the method must assign 30 whichever way the
    /// clock has to move.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f)]
    [InlineData(120f, 30f)]
    public void SetTimeToMidnight_always_moves_the_clock_to_00_30(float from, float to)
    {
        var l = Build();
        l.LM.currentTime = from;
        l.LM.SetTimeToMidnight();
        Assert.Equal(to, l.LM.currentTime);
        Assert.Equal("12:30AM", l.Face.Text);
        // The call leaves the clock's rhythm alone: the step due one second after the start still
        // comes and makes 31.
        l.RunTicks(1);
        Assert.Equal("12:31AM", l.Face.Text);
    }

    /// <summary>
    /// 1380 + 180 = 1560, less 1440 is 120. That limit comes before 300, so the night is won before
    /// the insanity hour can begin.
    /// </summary>
    [Fact]
    public void A_time_limit_of_120_ends_the_night_at_02_00_without_the_insanity_hour()
    {
        var l = Build(timeLimit: 120f);
        l.RunTicks(179);
        Assert.False(l.LM.levelCompleted);
        l.RunTicks(180);
        Assert.True(l.LM.levelCompleted);
        Assert.Equal("02:00AM", l.Face.Text);
        Assert.Equal(120f, l.LM.currentTime);
        l.W.Seconds(4);
        Assert.Equal(120f, l.LM.currentTime); // the clock stopped at the limit
        l.W.Seconds(2);
        Assert.Equal(1, l.W.SceneIndex);
        Assert.False(l.W.Unlocked("Insanity Hour"));
        Assert.False(l.W.Log.Contains("Achievement 'Insanity Hour' est déjà débloqué."));
    }

    [Fact]
    public void The_night_is_won_exactly_at_the_limit_and_returns_to_the_menu_five_seconds_later()
    {
        var l = Build();
        l.RunTicks(419);
        Assert.False(l.LM.levelCompleted);
        Assert.False(l.Panel.ActiveSelf);
        Assert.True(l.Creature.Enabled);

        l.RunTicks(420);
        double won = l.W.World.Time.TimeAsDouble;
        Assert.True(l.LM.levelCompleted);
        Assert.Equal("06:00AM", l.Face.Text);
        Assert.True(l.Panel.ActiveSelf);
        Assert.Same(l.Victory, l.Source.Clip);
        Assert.True(l.Source.Loop && l.Source.IsPlaying);
        Assert.False(l.Creature.Enabled);
        Assert.True(l.W.Unlocked("Insanity Hour"));
        int ticks = l.Creature.ticks;
        var green = new Color(0f, 1f, 0f, 1f);
        Assert.Equal(green, l.Face.Color);

        // Blinking: green for half a second, the face's own colour for half a second, six times.
        var blink = new List<(double T, bool Green)>();
        // Starts as true because the face is already green at the win, so the first entry is the
        // change to its own colour at 0.5 s.
        bool last = true;
        // Ends before the five-second wait does, so the checks after the loop still see unsaved
        // progress and scene 3.
        while (l.W.World.Time.TimeAsDouble < won + 4.9)
        {
            l.W.Step();
            bool g = l.Face.Color == green;
            if (g != last) { blink.Add((l.W.World.Time.TimeAsDouble - won, g)); last = g; }
            if (!g) Assert.Equal(l.FaceColor, l.Face.Color);
        }
        Assert.Equal(l.Creature.ticks, ticks); // its routines were stopped
        Assert.Equal(0, l.W.Prefs.GetInt("Level3Completed"));
        Assert.Equal(3, l.W.SceneIndex);
        Assert.False(l.W.Unlocked("Attic Survivor"));

        l.W.Seconds(won + 5.0 - l.W.World.Time.TimeAsDouble);
        Assert.Equal(1, l.W.Prefs.GetInt("Level3Completed"));
        Assert.Equal(1, l.W.Prefs.GetInt("Level4Unlocked"));
        Assert.False(l.W.Prefs.IsDirty);
        Assert.True(l.W.Unlocked("Attic Survivor"));
        Assert.True(l.W.Until(() => l.W.SceneIndex == 1, 0.1));
        Assert.Equal(1, l.W.Loads(1));

        // Nine changes in the first 4.9 s (green→clear at 0.5, clear→green at 1.0, ...).
        Assert.Equal(9, blink.Count);
        // Odd entries are green: index 3 is due at 0.5 * 4 = 2.0 s. A change may come up to one
        // frame late but not early, apart from 0.001 s for rounding.
        for (int i = 0; i < blink.Count; i++)
        {
            Assert.Equal(i % 2 == 1, blink[i].Green);
            Assert.InRange(blink[i].T, 0.5 * (i + 1) - 0.001, 0.5 * (i + 1) + 1.0 / 72 + 0.001);
        }
    }

    [Fact]
    public void The_blinking_lasts_six_seconds_and_ends_on_the_faces_own_colour()
    {
        // A scene without a transition manager stays loaded, so the blinking can be watched to its end.
        var l = Build(timeLimit: 1381f);
        l.W.World.DestroyImmediate(l.W.Find<SceneTransitionManager>()!.SceneObject);
        l.RunTicks(1);
        Assert.True(l.LM.levelCompleted);
        l.W.Seconds(5.25);
        // The sixth green lasts from 5.0 to 5.5 s after the win; the next check, at 5.75 s, falls
        // in the last half second of the blinking.
        Assert.Equal(new Color(0f, 1f, 0f, 1f), l.Face.Color); // the sixth green
        l.W.Seconds(0.5);
        Assert.Equal(l.FaceColor, l.Face.Color);
        l.W.Seconds(3);
        Assert.Equal(l.FaceColor, l.Face.Color);
        Assert.Equal(1, l.W.Prefs.GetInt("Level3Completed")); // saved although no scene change was possible
    }

    /// <summary>
    /// Winning level n sets its own completed key and the unlocked key of level n + 1. Only the 3
    /// Attic row expects the attic achievements.
    /// </summary>
    [Theory]
    [InlineData(2, "2 Facility", "Level2Completed", "Level3Unlocked")]
    [InlineData(3, "3 Attic", "Level3Completed", "Level4Unlocked")]
    [InlineData(4, "4 Basement", "Level4Completed", "Level5Unlocked")]
    public void Winning_records_the_level_and_unlocks_the_next_one(int buildIndex, string name, string completed, string unlocked)
    {
        var l = Build(timeLimit: 1381f, sceneName: name, buildIndex: buildIndex);
        Assert.Equal(name == "3 Attic", l.W.Unlocked("Attic Entrance"));
        l.RunTicks(1);
        Assert.True(l.LM.levelCompleted);
        l.W.Seconds(5.1);
        Assert.Equal(1, l.W.Prefs.GetInt(completed));
        Assert.Equal(1, l.W.Prefs.GetInt(unlocked));
        Assert.Equal(name == "3 Attic", l.W.Unlocked("Attic Survivor"));
        Assert.Equal(1, l.W.SceneIndex);
        Assert.False(l.W.Unlocked("Insanity Hour"));
    }

    /// <summary>
    /// The stop must end the routines that exist at that moment without blocking later ones: a
    /// creature that is disabled can still run a routine started afterwards.
    /// </summary>
    [Fact]
    public void StopAllCoroutinesAndAnimatronics_stops_the_night_and_disables_creatures_but_later_routines_on_them_run()
    {
        var l = Build();
        l.RunTicks(361); // inside the insanity hour: clock, garbled face and shift all running
        Assert.True(l.LM.isInsanityHour);
        float clock = l.LM.currentTime;

        l.LM.StopAllCoroutinesAndAnimatronics();
        Assert.False(l.Creature.Enabled);
        int ticks = l.Creature.ticks;
        l.Creature.StartLateRoutine(); // as a killer starts its death routine after the stop
        string face = l.Face.Text;
        float grain = l.LM.filmGrain!.Intensity;

        // Without the stop, 120 s would carry the clock from 301 past the limit of 360 and win the
        // level, so the unchanged state below does show that the night has ended.
        l.W.Seconds(120);
        Assert.Equal(clock, l.LM.currentTime);
        Assert.Equal(face, l.Face.Text);
        Assert.Equal(grain, l.LM.filmGrain.Intensity);
        Assert.Equal(ticks, l.Creature.ticks);
        Assert.True(l.Creature.lateTicks > 100);
        Assert.False(l.LM.levelCompleted);
        Assert.False(l.W.Unlocked("Insanity Hour"));
        Assert.Equal(0, l.W.Prefs.GetInt("Level3Completed"));
        Assert.Equal(3, l.W.SceneIndex);
    }

    [Fact]
    public void Without_the_clock_the_level_never_ends_by_itself()
    {
        var l = Build(useClock: false);
        l.W.Seconds(500);
        Assert.False(l.LM.levelCompleted);
        Assert.Equal(Authored, l.Face.Text);
        Assert.Single(l.LM.animatronics);
    }

    [Fact]
    public void A_level_without_an_achievement_handler_does_not_start()
    {
        LevelManager? lm = null;
        TextLabel? face = null;
        var w = new GameTestWorld(3, [(3, "3 Attic", (world, s) =>
        {
            world.CreateObject("Transitions").AddComponent<SceneTransitionManager>();
            face = world.CreateObject("Clock").AddComponent<TextLabel>(t => t.Text = Authored);
            var creature = world.CreateObject("Wolf");
            creature.Tag = "Animatronic";
            creature.AddComponent<CountingCreature>();
            lm = world.CreateObject("LevelManager").AddComponent<LevelManager>(m => m.clockText = face);
        })]);
        w.Seconds(3);
        Assert.True(w.Log.Contains("AchievementHandler not found in the scene."));
        Assert.Empty(lm!.animatronics);
        // 0 instead of 1380, together with the empty creature list, shows that the start broke off
        // before setting up the night.
        Assert.Equal(0f, lm.currentTime);
        Assert.Equal(Authored, face!.Text);
        lm.StopAllCoroutinesAndAnimatronics(); // only its own routines; nothing to fail on
        // The creature list was never filled, so the stop finds none to disable.
        Assert.True(w.Find<CountingCreature>()!.Enabled);
    }

    /// <summary>
    /// The win asks for equality, not for passing the limit: the clock goes from 360 to 361 and
    /// never holds 360.5. The 1500 steps cover more than a full day, and (1380 + 1500) % 1440 = 0
    /// leaves the clock at midnight.
    /// </summary>
    [Fact]
    public void A_limit_the_whole_minute_clock_never_equals_keeps_the_night_running()
    {
        var l = Build(timeLimit: 360.5f);
        l.RunTicks(1500);
        Assert.False(l.LM.levelCompleted);
        Assert.Equal((1380 + 1500) % 1440, l.LM.GetCurrentSeconds());
    }
}
