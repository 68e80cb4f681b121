/*
 * Tests the simulator's command line from raw arguments to exit code, output and error text, and
 * the option table beneath it. Sim() calls the program in process with string writers, so a test
 * can read the JSON report from the output and complaints from the error text. Tests that need
 * saved data work in a TempFolder, which is deleted when the test ends. The last class exercises
 * the table by itself, with a small options record and a custom value reader.
 */
using System.Text.Json;
using NightShift.Host;

namespace NightShift.Sim.Tests;

/// <summary>A folder of its own for one test, removed with everything in it afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Created as the object is constructed, under a unique name, so tests running side by side
    /// don't share a folder.
    /// </summary>
    public string Path { get; } = Directory.CreateTempSubdirectory("ns-sim-").FullName;
    public string File(string name) => System.IO.Path.Combine(Path, name);
    /// <summary>
    /// The existence check lets Dispose run again, or after the folder has already gone, without
    /// throwing.
    /// </summary>
    public void Dispose() { if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true); }
}

public class CommandLineTests
{
    static (int Code, string Out, string Err) Sim(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = SimProgram.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Attribute arguments must be constants, so {scenes} and {autopilots} stand in for lists
    /// filled in when the test runs. Arguments are split on single spaces, so no value here can
    /// contain one. The /proc cases rely on a Linux file system.
    /// </summary>
    [Theory]
    [InlineData("--autopilot nope", "--autopilot must be one of {autopilots} (got 'nope')")]
    [InlineData("--scene 99", "--scene must be one of {scenes} (got '99')")]
    [InlineData("--scene -1", "--scene must be one of")]
    [InlineData("--scene three", "--scene must be one of")]
    [InlineData("--seconds 1e12", "--seconds must be a number from 0 to 86400 (got '1e12')")]
    [InlineData("--seconds Infinity", "--seconds must be a number from 0 to 86400 (got 'Infinity')")]
    [InlineData("--seconds NaN", "--seconds must be a number from 0 to 86400")]
    [InlineData("--seconds -5", "--seconds must be a number from 0 to 86400 (got '-5')")]
    [InlineData("--dt NaN", "--dt must be a number from 0.001 to 0.25 (got 'NaN')")]
    [InlineData("--dt 0", "--dt must be a number from 0.001 to 0.25")]
    [InlineData("--seed -1", "--seed must be a whole number from 0 to 18446744073709551615")]
    [InlineData("--wav /proc/nightshift.wav", "--wav: '/proc/nightshift.wav' cannot be written")]
    [InlineData("--write-sounds /proc/self/status", "--write-sounds: the folder path '/proc/self/status' is a file, not a folder")]
    [InlineData("--write-sounds /proc/nightshift-sounds", "--write-sounds: '/proc/nightshift-sounds' cannot be made")]
    [InlineData("--data /proc/self/status", "--data: the data folder path '/proc/self/status' is a file, not a folder")]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus' (--help lists the options).")]
    [InlineData("--scene", "Required argument missing for option: '--scene'.")]
    [InlineData("--scene 1 --scene 3", "Option '--scene' expects a single argument")]
    [InlineData("--scene 3 --seconds 1 --scene", "--scene is given 2 times: give it once")]
    [InlineData("--trace --trace", "--trace is given 2 times: give it once")]
    public void A_bad_option_is_refused_before_anything_runs_with_one_line_and_code_2(string args, string said)
    {
        var (code, output, error) = Sim(args.Split(' '));
        Assert.Equal(ExitCodes.BadCommandLine, code);
        // Refusals go only to the error text, so a reader of the report never finds a message
        // where JSON belongs.
        Assert.Equal("", output);
        // TrimEnd drops the closing newline, which would otherwise leave an empty second element
        // and make Single fail.
        string line = Assert.Single(error.TrimEnd().Split('\n'));
        Assert.StartsWith("nightshift-sim: ", line);
        Assert.Contains(said.Replace("{scenes}", string.Join(", ", GameScenes.BuildIndices)).Replace("{autopilots}", string.Join(", ", Autopilots.Names)), line);
    }

    [Fact]
    public void An_empty_data_path_is_refused()
    {
        var (code, _, error) = Sim("--data", "", "--scene", "3");
        Assert.Equal(ExitCodes.BadCommandLine, code);
        Assert.Equal("nightshift-sim: --data: the data folder path is empty", error.Trim());
    }

    [Fact]
    public void The_help_lists_every_option_with_its_range()
    {
        var (code, output, _) = Sim("--help");
        Assert.Equal(ExitCodes.Ok, code);
        // The scene and autopilot texts are built from the program's own lists, so adding a scene
        // needs no change here.
        foreach (var s in new[] { "--scene", "one of " + string.Join(", ", GameScenes.BuildIndices), "--seconds", "--dt", "--autopilot <" + string.Join("|", Autopilots.Names) + ">", "--data", "--no-save", "--wav", "--trace", "--profile" })
            Assert.Contains(s, output);
    }

    [Fact]
    public void Options_set_their_fields_and_the_rest_keep_their_defaults()
    {
        // A null return means parsing succeeded and the run may go on; a refusal returns an exit
        // code instead. The arguments mix the spaced form with the joined --dt=0.02.
        Assert.Null(SimOptions.Parse(["--scene", "3", "--seconds", "430", "--autopilot", "survive", "--dt=0.02", "--trace"], TextWriter.Null, TextWriter.Null, out var o));
        // Compares the whole options value, so an option that also disturbed a field not named
        // here would fail the test.
        Assert.Equal(new SimOptions { Scene = 3, Seconds = 430, Autopilot = "survive", Dt = 0.02f, Trace = true }, o);
    }

    [Fact]
    public void A_clean_run_exits_0_and_a_run_whose_report_holds_errors_exits_1()
    {
        using var dir = new TempFolder();
        // This run finishes before the save is damaged, showing that the same folder gives code 0
        // until then.
        Assert.Equal(ExitCodes.Ok, Sim("--scene", "1", "--seconds", "1", "--data", dir.Path).Code);

        // A damaged save is an error the report carries.
        System.IO.File.WriteAllText(dir.File(PreferenceStore.FileName), "{\"values\":{\"turn\":{\"int\":\"one\"}}}");
        // The "int" entry holds the text "one" where a number belongs. The run still completes and
        // prints its report, but that single logged error turns the exit code into RunHadErrors.
        var (code, output, error) = Sim("--scene", "1", "--seconds", "1", "--data", dir.Path);
        Assert.Equal(ExitCodes.RunHadErrors, code);
        using var report = JsonDocument.Parse(output);
        Assert.Equal(1, report.RootElement.GetProperty("log").GetProperty("error").GetInt32());
        Assert.Contains("the run logged 1 error", error);
    }

    [Fact]
    public void A_sound_file_that_cannot_be_written_at_the_end_keeps_the_report_and_fails_the_run()
    {
        // Opens for writing but takes no byte: the failure comes only when the night is over.
        var (code, output, _) = Sim("--scene", "1", "--seconds", "1", "--wav", "/dev/full");
        Assert.Equal(ExitCodes.RunHadErrors, code);
        // The write failure is listed inside the report, so the sound file has to be attempted
        // before the report is printed.
        using var report = JsonDocument.Parse(output);
        Assert.Contains("could not be written to '/dev/full'", report.RootElement.GetProperty("errors")[0].GetString());
    }

    [Fact]
    public void A_data_folder_in_use_is_refused_with_code_3_unless_the_run_saves_nothing()
    {
        using var dir = new TempFolder();
        // Holds the folder open for the whole test. Locals are disposed in reverse order, so the
        // store closes before the folder is deleted.
        using var owner = PreferenceStore.Open(dir.Path, new Logger());
        owner.SetInt("Level3Completed", 1);
        // Puts the value on disk now, because both the snapshot below and the later run read it
        // from the file.
        owner.Flush();
        string before = System.IO.File.ReadAllText(dir.File(PreferenceStore.FileName));

        var (code, output, error) = Sim("--scene", "3", "--seconds", "1", "--data", dir.Path);
        Assert.Equal(ExitCodes.DataFolderInUse, code);
        Assert.Equal("", output);
        Assert.Contains($"the data folder '{dir.Path}' is in use by another running NightShift", error);
        Assert.Contains("add --no-save", error);

        // With --no-save the folder's owner is no obstacle: the run still reads the saved
        // preference, as the report shows, and leaves the file's text unchanged.
        var run = Sim("--scene", "1", "--seconds", "1", "--data", dir.Path, "--no-save");
        Assert.Equal(ExitCodes.Ok, run.Code);
        using var report = JsonDocument.Parse(run.Out);
        Assert.Equal(1, report.RootElement.GetProperty("prefs").GetProperty("Level3Completed").GetInt32());
        Assert.Equal(before, System.IO.File.ReadAllText(dir.File(PreferenceStore.FileName)));
    }
}

public class OptionTableTests
{
    sealed record Batch
    {
        /// <summary>
        /// The starting range; the --quiet case expects (1, 1) to survive when --seeds is not
        /// given.
        /// </summary>
        public (int From, int To) Seeds { get; init; } = (1, 1);
        public bool Quiet { get; init; }
    }

    // A kind of value the shared ones lack is one reader away.
    static readonly OptionTable<Batch> Table = new OptionTable<Batch>("batch", "test table")
        .Add(Opt.Custom<(int, int)>("--seeds", "seeds to run", "a range A..B of whole numbers, A ≤ B", (string s, out (int, int) v) =>
        {
            // "3..9" splits into "3" and "9". Any other number of parts is refused, as is a part
            // that is not a whole number.
            var parts = s.Split("..");
            // An out parameter must be set before every return, including the refusal on the next
            // line.
            v = default;
            // Only a > b is refused, so equal ends such as 4..4 make a valid range of one.
            if (parts.Length != 2 || !int.TryParse(parts[0], out int a) || !int.TryParse(parts[1], out int b) || a > b) return false;
            v = (a, b);
            return true;
        }), (o, v) => o with { Seeds = v })
        .Add(Opt.Flag("--quiet", "say less"), (o, v) => o with { Quiet = v });

    /// <summary>
    /// The refusal joins the table's name, the option, its description of valid values and the
    /// rejected text. In that case the two numbers are never checked.
    /// </summary>
    [Theory]
    [InlineData("--seeds 3..9", null, 3, 9)]
    [InlineData("--quiet", null, 1, 1)]
    [InlineData("--seeds 9..3", "batch: --seeds must be a range A..B of whole numbers, A ≤ B (got '9..3')", 0, 0)]
    public void A_table_reads_its_options_and_refuses_in_one_line(string args, string? refusal, int from, int to)
    {
        var error = new StringWriter();
        // The Batch passed in supplies the defaults. Each option read yields a changed copy
        // through its with expression, and the result comes out in o.
        int? code = Table.Parse(args.Split(' '), new Batch(), TextWriter.Null, error, out var o);
        if (refusal == null)
        {
            Assert.Null(code);
            Assert.Equal((from, to), o.Seeds);
        }
        else
        {
            Assert.Equal(ExitCodes.BadCommandLine, code);
            Assert.Equal(refusal, error.ToString().Trim());
        }
    }
}
