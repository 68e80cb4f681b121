/*
 * Checks how the preference store behaves when its folder is shared, damaged or unfit.
 * PreferenceStore.Open decides the access: Saving for the one store that holds the folder's lock,
 * Busy when another holds it, ReadOnly on request, and Unusable when saving is impossible. Changes
 * are made in memory and reach the disk on Flush or Dispose, so tests flush before they look at
 * the file. Problems are reported through Access, Problem and the log, not by throwing, and a
 * damaged file is set aside under a new name. Some tests need Linux tools and paths such as
 * mkfifo, python3 and /dev/zero.
 */
using System.Diagnostics;
using System.Text;

namespace NightShift.Host.Tests.Core;

/// <summary>Two games on one data folder: one owns it, the other reads and never writes.</summary>
public class DataFolderOwnerTests
{
    [Fact]
    public void A_second_store_on_the_folder_reads_but_neither_writes_nor_calls_anything_damaged()
    {
        using var dir = new TempFolder();
        var firstLog = new Logger();
        using var first = PreferenceStore.Open(dir.Path, firstLog);
        first.SetInt("Level3Completed", 1);
        // Puts the value on disk before the second store opens, because that store can only learn
        // it from the file.
        first.Flush();

        var secondLog = new Logger();
        using var second = PreferenceStore.Open(dir.Path, secondLog);
        Assert.Equal(PreferenceAccess.Saving, first.Access);
        Assert.Equal(PreferenceAccess.Busy, second.Access);
        Assert.False(second.SavesToDisk);
        Assert.Contains(dir.Path, second.Problem);
        Assert.Contains("in use by another running NightShift", second.Problem);
        Assert.Equal(1, second.GetInt("Level3Completed"));

        // The second one's progress reset must not wipe the first one's save.
        second.DeleteAll();
        second.Flush();
        // Flushed twice on purpose: the warning about not saving must appear once, not once per
        // flush.
        second.Flush();
        Assert.Contains("\"Level3Completed\"", File.ReadAllText(dir.Prefs));
        Assert.Single(secondLog.Lines(LogLevel.Warning), l => l.StartsWith("Preferences not saved", StringComparison.Ordinal));
        Assert.Equal(0, firstLog.Count(LogLevel.Error) + secondLog.Count(LogLevel.Error));
    }

    [Fact]
    public void The_folder_is_free_again_once_its_owner_is_closed()
    {
        using var dir = new TempFolder();
        var first = PreferenceStore.Open(dir.Path, new Logger());
        first.SetString("LastKilledBy", "Revad (EAGLE-TC47)");
        first.Dispose(); // saves what was unsaved, then lets go
        using var next = PreferenceStore.Open(dir.Path, new Logger());
        // Saving, not Busy, shows that Dispose released the lock as well as writing the value.
        Assert.Equal(PreferenceAccess.Saving, next.Access);
        Assert.Equal("Revad (EAGLE-TC47)", next.GetString("LastKilledBy"));
    }

    [Fact]
    public void A_folder_held_by_a_killed_process_is_free_at_once()
    {
        using var dir = new TempFolder();
        // Another process takes the folder's lock the way the game does (flock), then is killed.
        var psi = new ProcessStartInfo("python3", ["-c", "import fcntl,sys,time; f=open(sys.argv[1],'a'); fcntl.flock(f, fcntl.LOCK_EX); print('held', flush=True); time.sleep(60)", dir.File("nightshift.lock")])
        { RedirectStandardOutput = true };
        using var holder = Process.Start(psi)!;
        // Waits until the other process reports that it holds the lock; without this the store
        // below might open first and win it.
        Assert.Equal("held", holder.StandardOutput.ReadLine());

        // Closed again before the kill, so that only the other process stands between the next
        // store and the folder.
        using (var busy = PreferenceStore.Open(dir.Path, new Logger()))
            Assert.Equal(PreferenceAccess.Busy, busy.Access);
        // The system drops a flock when the process holding it ends, so no stale lock is left to
        // clean up.
        holder.Kill();
        holder.WaitForExit();
        using var owner = PreferenceStore.Open(dir.Path, new Logger());
        Assert.Equal(PreferenceAccess.Saving, owner.Access);
    }

    [Fact]
    public async Task Saves_replacing_the_file_are_never_taken_for_damage_by_a_reader()
    {
        using var dir = new TempFolder();
        using var owner = PreferenceStore.Open(dir.Path, new Logger());
        // Forty values of 200 characters make the file large enough that a half-written one would
        // be noticed by a reader.
        for (int i = 0; i < 40; i++) owner.SetString("VHS_" + i, new string('x', 200));
        owner.SetInt("VHSCount", 0);
        owner.Flush();
        var readerLog = new Logger();
        var saving = Task.Run(() =>
        {
            // Only the value changes, never the number of entries, so a reader must find 41 at any
            // moment: the forty texts and VHSCount.
            for (int i = 0; i < 150; i++) { owner.SetInt("VHSCount", i); owner.Flush(); }
        });
        int reads = 0;
        // Reads for as long as the saves run, and at least 20 times in case they finish early.
        while (!saving.IsCompleted || reads < 20)
        {
            // Opened read-only, as an ordinary second store would report Busy and log warnings of
            // its own.
            using var reader = PreferenceStore.Open(dir.Path, readerLog, readOnly: true);
            Assert.Equal(41, reader.Count);
            reads++;
        }
        // Awaiting passes on any exception from the saving task, which would otherwise go unseen.
        await saving;
        Assert.Equal(0, readerLog.Count(LogLevel.Error) + readerLog.Count(LogLevel.Warning));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.damaged-*"));
    }

    [Fact]
    public void A_temporary_file_left_by_another_writer_neither_blocks_a_save_nor_stays()
    {
        using var dir = new TempFolder();
        // What a save killed half-way leaves, and a name today's single temporary name would collide with.
        Directory.CreateDirectory(dir.File(PreferenceStore.FileName + ".tmp"));
        // A save cut off in the middle of its text, under a temporary name that carries another
        // writer's mark. It must be cleared away and never read as preferences.
        File.WriteAllText(dir.File(PreferenceStore.FileName + ".4242-0123.tmp"), "{\"values\":");
        var log = new Logger();
        using var store = PreferenceStore.Open(dir.Path, log);
        store.SetInt("Insanity Hour", 1);
        store.Flush();
        Assert.Equal(0, log.Count(LogLevel.Error));
        Assert.Contains("Insanity Hour", File.ReadAllText(dir.Prefs));
        Assert.False(File.Exists(dir.File(PreferenceStore.FileName + ".4242-0123.tmp")));
    }

    [Fact]
    public void A_read_only_store_touches_nothing_and_leaves_the_folder_free()
    {
        using var dir = new TempFolder();
        string missing = dir.File("never-made");
        using (var nothing = PreferenceStore.Open(missing, new Logger(), readOnly: true))
        {
            nothing.SetInt("a", 1);
            // Neither the set nor the flush may create the folder, which is checked after the
            // store is closed.
            nothing.Flush();
            Assert.Equal(PreferenceAccess.ReadOnly, nothing.Access);
        }
        Assert.False(Directory.Exists(missing));

        // The entry b holds a text where a number belongs, so the file counts as damaged while a
        // can still be read.
        File.WriteAllText(dir.Prefs, "{\"values\":{\"a\":{\"int\":7},\"b\":{\"int\":\"x\"}}}");
        using var reader = PreferenceStore.Open(dir.Path, new Logger(), readOnly: true);
        // Opened while the reader is still open, so getting Saving proves that a read-only store
        // takes no lock.
        using var owner = PreferenceStore.Open(dir.Path, new Logger());
        Assert.Equal(7, reader.GetInt("a"));
        Assert.Equal(PreferenceAccess.Saving, owner.Access);
        // The reader left the damaged file to the owner, which set it aside once.
        Assert.Single(Directory.GetFiles(dir.Path, "*.damaged-*"));
    }
}

/// <summary>
/// Covers what may stand in the place of the preferences file or its folder, and checks that a
/// store always comes back with an explanation.
/// </summary>
public class PreferenceFileFaultTests
{
    static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    [Fact]
    public void A_byte_order_mark_costs_nothing()
    {
        using var dir = new TempFolder();
        // Joined as raw bytes so that the mark stands directly before the opening brace, where a
        // JSON parser would otherwise stumble over it.
        File.WriteAllBytes(dir.Prefs, [.. Bom, .. Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"Secret Reader\":{\"int\":1},\"VHS_0\":{\"text\":\"Tape\"}}}")]);
        var log = new Logger();
        using var store = PreferenceStore.Open(dir.Path, log);
        Assert.Equal(1, store.GetInt("Secret Reader"));
        Assert.Equal("Tape", store.GetString("VHS_0"));
        Assert.Equal(0, log.Count(LogLevel.Error) + log.Count(LogLevel.Warning));
    }

    [Fact]
    public void The_line_about_a_damaged_file_names_the_entries_it_dropped()
    {
        using var dir = new TempFolder();
        // Three entries, of which one is good: VHSCount has a text for its int, and turn is a
        // list. That gives 1 kept and 2 dropped.
        File.WriteAllText(dir.Prefs, "{\"values\":{\"Level3Completed\":{\"int\":1},\"VHSCount\":{\"int\":\"two\"},\"turn\":[0]}}");
        var log = new Logger();
        using var store = PreferenceStore.Open(dir.Path, log);
        string line = Assert.Single(log.Lines(LogLevel.Error));
        Assert.Contains("kept 1 entry", line);
        Assert.Contains("dropped 2: 'VHSCount' (its int holds a text), 'turn' (it is a list, not an entry)", line);
        Assert.Equal(1, store.GetInt("Level3Completed"));
    }

    [Fact]
    public void Two_damaged_files_in_the_same_second_are_both_kept()
    {
        using var dir = new TempFolder();
        // Each open sets the current content aside, and the loop is quick enough for several to
        // fall within one second, so the names must differ by more than the time.
        foreach (var content in new[] { "first damaged", "second damaged", "third damaged" })
        {
            File.WriteAllText(dir.Prefs, content);
            PreferenceStore.Open(dir.Path, new Logger()).Dispose();
        }
        // Sorted by content because the order in which a folder lists its files is not guaranteed.
        var aside = Directory.GetFiles(dir.Path, PreferenceStore.FileName + ".damaged-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first damaged", "second damaged", "third damaged"], aside);
    }

    /// <summary>
    /// Pairs a kind, which the test's switch turns into a real object on disk, with words that the
    /// log line must contain.
    /// </summary>
    public static TheoryData<string, string> NotFiles => new()
    {
        { "pipe", "is a named pipe, not a file" },
        { "link to /dev/zero", "which is a character device, not a file" },
        { "dangling link", "which does not exist" },
        { "folder", "is a folder, not a file" },
        { "oversized", "is too large to be preferences" },
    };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task Anything_but_a_plain_file_of_sane_size_is_set_aside_unread_with_one_line(string kind, string said)
    {
        using var dir = new TempFolder();
        switch (kind)
        {
            case "pipe": Process.Start("mkfifo", dir.Prefs)!.WaitForExit(); break;
            // This device never runs out of bytes, so reading it to the end would not finish.
            case "link to /dev/zero": File.CreateSymbolicLink(dir.Prefs, "/dev/zero"); break;
            // The target is never created, so the link exists while the file it names does not.
            case "dangling link": File.CreateSymbolicLink(dir.Prefs, dir.File("gone.json")); break;
            case "folder": Directory.CreateDirectory(dir.Prefs); break;
            case "oversized":
                // Setting the length gives a file one byte over the limit without writing that
                // much data.
                using (var f = File.Create(dir.Prefs)) f.SetLength(PreferenceStore.MaxFileBytes + 1L);
                break;
        }
        var log = new Logger();
        // A pipe would block the open for ever: the test fails rather than hangs.
        using var store = await Task.Run(() => PreferenceStore.Open(dir.Path, log)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(0, store.Count);
        Assert.True(store.SavesToDisk);
        Assert.Contains(said, Assert.Single(log.Lines(LogLevel.Error)));
        // Counts entries of any sort, since what was set aside may itself be a folder, which
        // GetFiles would leave out.
        Assert.Single(Directory.GetFileSystemEntries(dir.Path, PreferenceStore.FileName + ".damaged-*"));
        store.SetInt("Attic Entrance", 1);
        store.Flush();
        // With the odd thing out of the way, the save makes an ordinary file in its place.
        Assert.Contains("Attic Entrance", File.ReadAllText(dir.Prefs));
    }

    [Fact]
    public void A_linked_file_is_read_but_never_replaced_by_a_plain_one()
    {
        using var dir = new TempFolder();
        // A second folder keeps the target outside the data folder, as with a file that is synced
        // from elsewhere.
        using var elsewhere = new TempFolder();
        string target = elsewhere.File("synced-prefs.json");
        File.WriteAllText(target, "{\"version\":1,\"values\":{\"Level4Unlocked\":{\"int\":1}}}");
        File.CreateSymbolicLink(dir.Prefs, target);

        var log = new Logger();
        using (var store = PreferenceStore.Open(dir.Path, log))
        {
            Assert.Equal(1, store.GetInt("Level4Unlocked"));
            // Values are still read through the link, but a save that renames a new file into
            // place would replace the link, so the store refuses to save.
            Assert.Equal(PreferenceAccess.Unusable, store.Access);
            Assert.Contains($"is a symbolic link to '{target}'", store.Problem);
            store.SetInt("Level4Completed", 1);
            store.Flush();
        }
        // Checked after the store is disposed, because Dispose would also write unsaved changes.
        Assert.Equal(target, new FileInfo(dir.Prefs).LinkTarget);
        Assert.DoesNotContain("Level4Completed", File.ReadAllText(target));
        Assert.Contains("saves nothing", Assert.Single(log.Lines(LogLevel.Error)));
    }

    /// <summary>
    /// The mark {file} stands for a plain file that the test creates, since its path is only known
    /// at run time.
    /// </summary>
    public static TheoryData<string, string> BadFolders => new()
    {
        { "", "the data folder path is empty" },
        { "  ", "the data folder path is empty" },
        { "a\0b", "is not a valid path" },
        { "{file}", "is a file, not a folder" },
        { "{file}/sub", "cannot be created" },
        { "/proc/nightshift-data", "cannot be created" },
    };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void A_folder_that_cannot_hold_saves_gives_a_store_that_says_why_and_never_throws(string folder, string said)
    {
        using var dir = new TempFolder();
        string file = dir.File("not-a-folder");
        File.WriteAllText(file, "x");
        // Gives both the file itself and a path below it, which cannot be created because its
        // parent is not a folder.
        folder = folder.Replace("{file}", file);
        var log = new Logger();
        using var store = PreferenceStore.Open(folder, log);
        Assert.Equal(PreferenceAccess.Unusable, store.Access);
        Assert.Contains(said, store.Problem);
        store.SetInt("Level3Completed", 1);
        store.Flush();
        // Opening reports the reason once; the flush that follows must not add a second error.
        Assert.Single(log.Lines(LogLevel.Error));
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void The_folder_is_synced_after_a_rename_and_a_failed_sync_says_why()
    {
        using var dir = new TempFolder();
        // Null means the sync succeeded; otherwise the result is a text with the reason.
        Assert.Null(SaveFiles.SyncDirectory(dir.Path));
        Assert.Contains("could not be opened", SaveFiles.SyncDirectory(dir.File("missing")));
    }
}

/// <summary>
/// Checks that whatever occupies the lock file's place is moved aside without being opened for
/// writing, and that a working lock then takes its place.
/// </summary>
public class DataFolderLockFileTests
{
    [Theory]
    [InlineData("pipe")]
    [InlineData("folder")]
    [InlineData("link")]
    public void Something_else_in_the_lock_s_place_is_set_aside_and_never_written_through(string kind)
    {
        using var dir = new TempFolder();
        string lockPath = dir.File("nightshift.lock"), target = dir.File("precious.txt");
        File.WriteAllText(target, "keep me");
        switch (kind)
        {
            case "pipe": Process.Start("mkfifo", lockPath)!.WaitForExit(); break;
            case "folder": Directory.CreateDirectory(lockPath); break;
            // The link points at the file with text in it, so opening the lock through it could
            // damage that file.
            case "link": File.CreateSymbolicLink(lockPath, target); break;
        }
        var log = new Logger();
        using var store = PreferenceStore.Open(dir.Path, log);
        Assert.Equal(PreferenceAccess.Saving, store.Access);
        Assert.Contains("not a lock file; moved aside", Assert.Single(log.Lines(LogLevel.Warning)));
        Assert.Equal("keep me", File.ReadAllText(target));
        using var second = PreferenceStore.Open(dir.Path, new Logger());
        // The second store finds the folder busy, which proves that the new lock file really
        // holds.
        Assert.Equal(PreferenceAccess.Busy, second.Access);
    }
}
