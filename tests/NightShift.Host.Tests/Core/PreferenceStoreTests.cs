/*
 * Drives PreferenceStore through its public calls: values are set, flushed to a JSON file and read
 * back by a second store, by a Python process, or as text set against the output of
 * Utf8JsonWriter. Each test that touches the disk makes its own TempFolder first and opens the
 * store after it, so the store is disposed before the folder is deleted. The damaged-file cases
 * run the other way, from hand-written text to the keys that survive, and then through a second
 * open to show that the file was repaired.
 */
using System.Diagnostics;
using NightShift.Host;

namespace NightShift.Host.Tests.Core;

public class PreferenceStoreTests
{
    [Fact]
    public void Values_of_any_text_round_trip_through_the_file()
    {
        using var folder = new TempFolder();
        string dir = folder.Path;
        var log = new Logger();
        using var store = PreferenceStore.Open(dir, log);
        string[] keys = ["Insanity Hour", "quote \" and \\ slash", "line\nbreak", "µSv/h é", ""];
        // Each value is built from its key, so two entries swapped or cut at a quote or line break
        // would show up on reading.
        foreach (var k in keys) store.SetString(k, k + " value\n\"x\"");
        store.SetInt("Level3Completed", 1);
        store.SetInt("neg", int.MinValue);
        store.Flush();

        // Closed by hand so that the second store opens the file after the first has let go. The
        // using declaration disposes the store again at the end of the method, so Dispose has to
        // accept a second call.
        store.Dispose();
        using var again = PreferenceStore.Open(dir, log);
        foreach (var k in keys) Assert.Equal(k + " value\n\"x\"", again.GetString(k));
        Assert.Equal(1, again.GetInt("Level3Completed"));
        Assert.Equal(int.MinValue, again.GetInt("neg"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.Equal("Unknown", again.GetString("LastKilledBy", "Unknown"));
        // Both stores write to this one log, so the zero covers the saving and the reading.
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

    /// <summary>
    /// Each row gives the file's text and the keys expected to survive, separated by commas. A bad
    /// entry costs only itself: 4294967296 is 2 to the power 32 and fits no int, so "a" is dropped
    /// while "b" after it is still read.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"int\":1}", "a")] // cut short after a whole entry
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"int\":1},\"b\":{\"text\":\"Vozeza (WOL", "a")] // cut inside an entry
    [InlineData("garbage \u0001\u0002", "")]
    [InlineData("{\"values\":{\"a\":42}}", "")] // wrong shape
    [InlineData("{\"values\":{\"a\":{\"int\":\"3\"},\"b\":{\"int\":2}}}", "b")] // a text where a number belongs
    [InlineData("{\"values\":{\"a\":{\"int\":4294967296},\"b\":{\"text\":\"x\"}}}", "b")] // no 32-bit number
    [InlineData("{\"values\":{\"a\":{\"int\":1},\"b\":null,\"c\":{\"text\":\"y\"}}} trailing", "a,c")]
    [InlineData("[1, 2]", "")]
    public void A_damaged_file_keeps_what_can_be_read_and_the_original_is_kept_aside(string content, string kept)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.Prefs, content);
        var log = new Logger();
        using (var store = PreferenceStore.Open(dir.Path, log))
        {
            // RemoveEmptyEntries turns a row with no surviving keys into an empty array instead of
            // one blank name. Keys are sorted because the test does not rely on the order the
            // store lists them in.
            Assert.Equal(kept.Split(',', StringSplitOptions.RemoveEmptyEntries), store.Keys.Order());
            Assert.True(store.SavesToDisk);
        }
        // Assert.Single returns the one element it finds, so this demands exactly one error line
        // as well as its wording.
        Assert.Contains("is damaged", Assert.Single(log.Lines(LogLevel.Error)));
        // The end of the name is left to a wildcard, and exactly one copy with the untouched text
        // must exist.
        var aside = Directory.GetFiles(dir.Path, PreferenceStore.FileName + ".damaged-*");
        Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));
        // What was kept is written back at once: the next start reads a clean file.
        var again = new Logger();
        using (var next = PreferenceStore.Open(dir.Path, again))
            Assert.Equal(kept.Split(',', StringSplitOptions.RemoveEmptyEntries), next.Keys.Order());
        Assert.Equal(0, again.Count(LogLevel.Error) + again.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_second_process_reads_what_the_first_flushed()
    {
        using var folder = new TempFolder();
        string dir = folder.Path;
        // The store is still open when Python reads, so the data must have reached the disk
        // through Flush and not through Dispose.
        using var store = PreferenceStore.Open(dir, new Logger());
        store.SetString("LastKilledBy", "Vozeza (WOLFY-TC45)");
        store.Flush();
        // Another process parses the file on its own: the flushed bytes are complete on disk.
        var psi = new ProcessStartInfo("python3", ["-c", "import json,sys; print(json.load(open(sys.argv[1]))['values']['LastKilledBy']['text'])", Path.Combine(dir, PreferenceStore.FileName)])
        { RedirectStandardOutput = true };
        using var p = Process.Start(psi)!;
        // Output is drained before waiting for the exit, because a child blocked on a full pipe
        // would never end.
        string output = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        Assert.Equal("Vozeza (WOLFY-TC45)", output);
        Assert.False(File.Exists(Path.Combine(dir, PreferenceStore.FileName + ".tmp")));
    }
}

public class PreferenceFileLayoutTests
{
    // Plain texts are written without the JSON writer; the file must not change by it.
    public static TheoryData<string[]> Stores => new()
    {
        Array.Empty<string>(),
        new[] { "Level3Completed=1" },
        new[] { "Attic Survivor=1", "Insanity Hour=0", "neg=-2147483648", "big=2147483647", "LastKilledBy:Revad", "empty:" },
        new[] { "b=1", "a=2", "B=3", "_=4", "a b:c d" },
        new[] { "plain=1", "quote:say \"hi\"", "html:<b>&'+`", "accent:µSv/h é", "line:a\nb\tc\\d", "emoji:\U0001F47B" },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_flush_writes_what_the_json_writer_would(string[] entries)
    {
        using var folder = new TempFolder();
        string dir = folder.Path;
        using var store = PreferenceStore.Open(dir, new Logger());
        // Ordinal order is what the file must use whatever the culture: the keys b, a, B, _ and "a
        // b" come out as B, _, a, "a b", b.
        var expected = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var e in entries)
        {
            // Whichever separator comes first decides the type. "neg=-2147483648" has its equals
            // sign at 3 and becomes an int under "neg", while "LastKilledBy:Revad" has none and is
            // stored as text.
            int eq = e.IndexOf('='), colon = e.IndexOf(':');
            if (eq > 0 && (colon < 0 || eq < colon)) { int v = int.Parse(e[(eq + 1)..]); store.SetInt(e[..eq], v); expected[e[..eq]] = v; }
            else { store.SetString(e[..colon], e[(colon + 1)..]); expected[e[..colon]] = e[(colon + 1)..]; }
        }
        store.Flush();

        using var ms = new MemoryStream();
        // The inner using ends before the buffer is read, since the writer passes on its last
        // bytes only when flushed or disposed.
        using (var w = new System.Text.Json.Utf8JsonWriter(ms, new System.Text.Json.JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("values");
            foreach (var (k, v) in expected)
            {
                w.WriteStartObject(k);
                if (v is int i) w.WriteNumber("int", i); else w.WriteString("text", (string)v);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        Assert.Equal(System.Text.Encoding.UTF8.GetString(ms.ToArray()), File.ReadAllText(store.FilePath!));
        store.Dispose();
        using var again = PreferenceStore.Open(dir, new Logger());
        // GetRaw hands back the value as an object, so an int that returned as text would fail
        // here too.
        foreach (var (k, v) in expected) Assert.Equal(v, again.GetRaw(k));
    }
}
