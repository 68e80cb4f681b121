using System.Diagnostics;
using NightShift.Host;

namespace NightShift.Host.Tests.Core;

public class PreferenceStoreTests
{
    static string TempDir() => Directory.CreateTempSubdirectory("ns-prefs-").FullName;

    [Fact]
    public void Values_of_any_text_round_trip_through_the_file()
    {
        string dir = TempDir();
        var log = new Logger();
        var store = PreferenceStore.Open(dir, log);
        string[] keys = ["Insanity Hour", "quote \" and \\ slash", "line\nbreak", "µSv/h é", ""];
        foreach (var k in keys) store.SetString(k, k + " value\n\"x\"");
        store.SetInt("Level3Completed", 1);
        store.SetInt("neg", int.MinValue);
        store.Flush();

        var again = PreferenceStore.Open(dir, log);
        foreach (var k in keys) Assert.Equal(k + " value\n\"x\"", again.GetString(k));
        Assert.Equal(1, again.GetInt("Level3Completed"));
        Assert.Equal(int.MinValue, again.GetInt("neg"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.Equal("Unknown", again.GetString("LastKilledBy", "Unknown"));
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    [Fact]
    public void Delete_and_delete_all()
    {
        var store = PreferenceStore.InMemory(new Logger());
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));
        store.DeleteAll();
        Assert.Equal(0, store.Count);
    }

    [Theory]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"int\":1}")] // truncated
    [InlineData("garbage \u0001\u0002")]
    [InlineData("{\"values\":{\"a\":42}}")] // wrong shape
    public void A_damaged_file_gives_a_clean_start_and_is_kept_aside(string content)
    {
        string dir = TempDir();
        File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), content);
        var log = new Logger();
        var store = PreferenceStore.Open(dir, log);
        Assert.Equal(0, store.Count);
        Assert.Single(log.Lines(LogLevel.Error));
        var aside = Directory.GetFiles(dir, PreferenceStore.FileName + ".damaged-*");
        Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));
    }

    [Fact]
    public void A_second_process_reads_what_the_first_flushed()
    {
        string dir = TempDir();
        var store = PreferenceStore.Open(dir, new Logger());
        store.SetString("LastKilledBy", "Vozeza (WOLFY-TC45)");
        store.Flush();
        // Another process parses the file on its own: the flushed bytes are complete on disk.
        var psi = new ProcessStartInfo("python3", ["-c", "import json,sys; print(json.load(open(sys.argv[1]))['values']['LastKilledBy']['text'])", Path.Combine(dir, PreferenceStore.FileName)])
        { RedirectStandardOutput = true };
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        Assert.Equal("Vozeza (WOLFY-TC45)", output);
        Assert.False(File.Exists(Path.Combine(dir, PreferenceStore.FileName + ".tmp")));
    }
}
