/*
 * Checks how the desktop program reads its command line, picks its data folder, decides when to
 * pause and keeps its log. The first two classes mostly call the parser and small decision methods
 * directly, without a window. The log test at the end starts the real program twice under a
 * virtual X server. Parse returns null when the options are good and an exit code when they are
 * not.
 */
using NightShift.Host;
using NightShift.Sim;

namespace NightShift.Desktop.Tests;

public class DesktopCommandLineTests
{
    [Theory]
    [InlineData("--scene 99", "--scene must be one of {scenes} (got '99')")]
    [InlineData("--scene -1", "--scene must be one of")]
    [InlineData("--frames 0", "--frames must be a whole number from 1 to 100000000 (got '0')")]
    [InlineData("--frames -1", "--frames must be a whole number from 1")]
    [InlineData("--advance 1e12", "--advance must be a number from 0 to 86400 (got '1e12')")]
    [InlineData("--advance -5", "--advance must be a number from 0 to 86400 (got '-5')")]
    [InlineData("--advance NaN", "--advance must be a number from 0 to 86400")]
    [InlineData("--width 10", "--width must be a whole number from 160 to 7680 (got '10')")]
    [InlineData("--render-scale 2", "--render-scale must be a number from 0.25 to 1 (got '2')")]
    [InlineData("--autopilot nope", "--autopilot must be one of idle, survive, monkey")]
    [InlineData("--screenshot /proc", "--screenshot: '/proc' is a folder, not a file")]
    [InlineData("--data /proc/self/status", "is a file, not a folder")]
    [InlineData("--windowed", "Unrecognized command or argument '--windowed'")]
    public void A_bad_option_is_refused_with_one_line_naming_it_and_its_range(string args, string said)
    {
        // Each case is split at spaces, so an option's value in these rows can't hold a space
        // itself.
        var error = new StringWriter();
        Assert.Equal(ExitCodes.BadCommandLine, DesktopOptions.Parse(args.Split(' '), TextWriter.Null, error, out _));
        // Single fails on a second line, so a refusal must not trail usage text or a stack trace
        // after its message.
        string line = Assert.Single(error.ToString().TrimEnd().Split('\n'));
        Assert.StartsWith("nightshift: ", line);
        // The scene list is filled in from the game's own build indices, so adding a scene doesn't
        // break this row.
        Assert.Contains(said.Replace("{scenes}", string.Join(", ", GameScenes.BuildIndices)), line);
    }

    [Fact]
    public void Options_set_their_fields_and_the_rest_keep_their_defaults()
    {
        Assert.Null(DesktopOptions.Parse(["--scene", "3", "--frames", "12", "--advance", "430", "--seed", "7", "--verbose", "--no-save"], TextWriter.Null, TextWriter.Null, out var o));
        // One comparison covers the named fields and the defaults together: an option that
        // disturbed another field would fail here.
        Assert.Equal(new DesktopOptions { Scene = 3, Frames = 12, Advance = 430, Seed = 7, Verbose = true, NoSave = true }, o);
    }

    [Fact]
    public void A_data_folder_in_use_stops_the_game_before_its_window_opens()
    {
        string dir = Directory.CreateTempSubdirectory("ns-desktop-").FullName;
        try
        {
            // The store stays open during the run below, which is what makes the folder in use. It
            // is disposed at the end of the try block, before the finally deletes the folder.
            using var owner = PreferenceStore.Open(dir, new Logger());
            Assert.Equal(ExitCodes.DataFolderInUse, DesktopProgram.Run(["--data", dir, "--scene", "9", "--frames", "1"]));
            // The refused run must stop before it creates a log in a folder that another owner
            // holds.
            Assert.False(File.Exists(Path.Combine(dir, DesktopProgram.LogFileName)));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}

public class DesktopPlayTests
{
    [Theory]
    [InlineData("--autopilot survive", true)]
    [InlineData("--advance 30", true)]
    [InlineData("--frames 100", true)]
    [InlineData("--screenshot /tmp/x.png", true)]
    [InlineData("--scene 3", false)]
    [InlineData("--autopilot survive --data /tmp", false)] // a named profile is the one used
    public void Runs_that_play_themselves_or_take_pictures_use_a_throwaway_profile_unless_one_is_named(string args, bool throwaway)
    {
        // Null means the line was accepted; only then is o worth looking at.
        Assert.Null(DesktopOptions.Parse(args.Split(' '), TextWriter.Null, TextWriter.Null, out var o));
        // Both halves matter: the last row is a demo run as well, but its named folder rules the
        // throwaway profile out.
        Assert.Equal(throwaway, o.IsDemoRun && o.DataDir == null);
    }

    /// <summary>
    /// The rows fit one rule: wait if the help is open, or if there is no autopilot and the window
    /// had the focus and lost it.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, false, false)]  // playing, focused
    [InlineData(false, true, false, false, true)]  // the window went to the background
    [InlineData(false, false, false, false, false)] // never had the focus (a bare X server): goes on
    [InlineData(false, true, true, true, true)]    // reading the controls
    [InlineData(true, true, false, false, false)]  // an autopilot never waits for the focus
    [InlineData(true, true, true, true, true)]     // but the help still holds it
    public void The_night_waits_while_the_controls_are_read_and_while_the_window_is_in_the_background(
        bool autopilot, bool hadFocus, bool focused, bool helpOpen, bool waits) =>
        Assert.Equal(waits, DesktopProgram.Waits(autopilot, hadFocus, focused, helpOpen));
}

public class DesktopLogFileTests
{
    [XvfbFact]
    public void The_log_file_leaves_the_wolf_s_footsteps_out_unless_verbose_and_keeps_the_last_runs()
    {
        string dir = Directory.CreateTempSubdirectory("ns-desktop-log-").FullName;
        try
        {
            string log = Path.Combine(dir, DesktopProgram.LogFileName);
            // Both runs share the seed, the scene and the data folder, so they differ in --verbose
            // alone.
            string[] night = ["--scene", "3", "--advance", "200", "--autopilot", "survive", "--frames", "1", "--seed", "2", "--data", dir];
            var (code, output) = Xvfb.RunDesktop(night);
            Assert.True(code == 0, output);
            string quiet = File.ReadAllText(log);
            // The phase lines are the ones that --verbose has to bring back in the second run; the
            // scene line shows that the quiet log isn't simply empty.
            Assert.DoesNotContain("Current Phase", quiet);
            Assert.Contains("Scene loaded: 3", quiet);

            (code, output) = Xvfb.RunDesktop([.. night, "--verbose"]);
            Assert.True(code == 0, output);
            Assert.Contains("Current Phase", File.ReadAllText(log));
            // The second run must move the first log aside unchanged rather than append to it or
            // overwrite it.
            Assert.Equal(quiet, File.ReadAllText(Logger.RotatedName(log, 1)));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
