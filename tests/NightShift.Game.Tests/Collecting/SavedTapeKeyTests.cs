/*
 * Checks how damaged save keys are handled when a scene starts and when the next tape is saved.
 * Each test builds a room with TapeRig or EggRig, writes keys to its store, spoils one and
 * reloads, because the keys are read while the scene starts. The results are then read from the
 * shelf, the log and the raw values in the store. The spoiling has to come after SaveTapes, which
 * writes valid names, paths and count itself.
 */
using NightShift.Host;

namespace NightShift.Game.Tests.Collecting;

/// <summary>A save edited by hand or left over from another version: the shelf and the level cope and say why.</summary>
public class SavedTapeKeyTests
{
    static MainMenuVHSDisplay Display(GameTestWorld w) => w.Find<MainMenuVHSDisplay>()!;

    /// <summary>
    /// Gives the tape names in the order of the display points, with null for an empty slot, so a
    /// test can check positions as well as names.
    /// </summary>
    static string?[] Shelf(GameTestWorld w)
    {
        var d = Display(w);
        return Enumerable.Range(0, d.displayPoints.Length).Select(i => d.GetVHSAtIndex(i)?.GetComponent<VHS>()?.vhsName).ToArray();
    }

    [Theory]
    [InlineData(-3)]
    [InlineData(100000)]
    [InlineData(int.MaxValue)]
    public void A_count_out_of_range_is_replaced_by_the_tapes_actually_saved(int count)
    {
        var w = TapeRig.Menu();
        TapeRig.SaveTapes(w.Prefs, 2);
        // Overwrites the valid count of 2 that SaveTapes has just written; the two tapes' own keys
        // stay intact.
        w.Prefs.SetInt("VHSCount", count);
        w.Reload();
        Assert.Equal(["Tape no. 0", "Tape no. 1"], Shelf(w).Where(n => n != null));
        Assert.Contains(w.Log.Lines(LogLevel.Warning), l => l.Contains($"VHSCount is '{count}', not a tape count: counting the saved tapes instead (2)."));
    }

    [Fact]
    public void A_count_written_as_text_keeps_the_tapes_and_the_next_tape_goes_after_them()
    {
        // The level holds a third tape under its real name, which can't be confused with the saved
        // ones, called Tape no. 0 and Tape no. 1.
        var w = TapeRig.Level(TapeRig.Record(2).Name);
        TapeRig.SaveTapes(w.Prefs, 2);
        w.Prefs.SetString("VHSCount", "two");
        w.Reload();
        Assert.Contains(w.Log.Lines(LogLevel.Warning), l => l.Contains("VHSCount is 'two'"));
        w.DropIntoBox(w.Tape(TapeRig.Record(2).Name));
        w.Step(3);
        // Saving repairs the count: the text gives way to the number 3, and the new tape takes
        // index 2, after the saved 0 and 1.
        Assert.Equal(3, w.Prefs.GetRaw("VHSCount"));
        Assert.Equal("Tape no. 0", w.Prefs.GetRaw("VHS_0"));
        Assert.Equal(TapeRig.Record(2).Name, w.Prefs.GetRaw("VHS_2"));
    }

    [Fact]
    public void A_name_missing_in_the_middle_leaves_its_slot_empty_and_a_new_tape_is_appended_after_the_last()
    {
        var menu = TapeRig.Menu();
        TapeRig.SaveTapes(menu.Prefs, 3);
        // The count still says 3, so the gap lies inside the counted range.
        menu.Prefs.DeleteKey("VHS_1");
        menu.Reload();
        Assert.Equal(["Tape no. 0", null, "Tape no. 2"], Shelf(menu).Take(3));
        Assert.Contains(menu.Log.Lines(LogLevel.Warning), l => l.Contains("VHS_1 is missing"));

        // The level is a world with a store of its own, so the same gap is made there again.
        var level = TapeRig.Level(TapeRig.Record(4).Name);
        TapeRig.SaveTapes(level.Prefs, 3);
        level.Prefs.DeleteKey("VHS_1");
        level.Reload();
        level.DropIntoBox(level.Tape(TapeRig.Record(4).Name));
        level.Step(3);
        // The gap at index 1 is not filled: with a count of 3 the new tape goes to index 3 and the
        // count becomes 4. Tape no. 2 keeps its key.
        Assert.Equal(4, level.Prefs.GetRaw("VHSCount"));
        Assert.Equal("Tape no. 2", level.Prefs.GetRaw("VHS_2"));
        Assert.Equal(TapeRig.Record(4).Name, level.Prefs.GetRaw("VHS_3"));
    }

    /// <summary>
    /// The first two paths lie in the right folder but name nothing that exists. The next two start
    /// with the right folder and climb out of it with dots, so comparing the start of the path is
    /// not enough to refuse them. The last two do not start with the folder.
    /// </summary>
    [Theory]
    [InlineData("VHS_Material_0", "Materials/Base Colors/Cassette Plaid", "Material not found at path: Materials/Base Colors/Cassette Plaid")]
    [InlineData("VHS_SoundClip_0", "Sounds/VHS/Tape 99", "Sound clip not found at path: Sounds/VHS/Tape 99")]
    [InlineData("VHS_Material_0", "Materials/Base Colors/../../../../etc/passwd", "not a path in 'Materials/Base Colors/'")]
    [InlineData("VHS_SoundClip_0", "Sounds/VHS/../Vozeza/Growl", "not a path in 'Sounds/VHS/'")]
    [InlineData("VHS_SoundClip_0", "Sounds/Level/Ambience", "not a path in 'Sounds/VHS/'")]
    [InlineData("VHS_Material_0", "", "not a path in 'Materials/Base Colors/'")]
    public void A_tape_whose_label_or_recording_is_unknown_or_leaves_its_folder_is_skipped_with_an_error(string key, string value, string error)
    {
        var w = TapeRig.Menu();
        TapeRig.SaveTapes(w.Prefs, 2);
        w.Prefs.SetString(key, value);
        w.Reload();
        // The bad tape leaves slot 0 empty, and the other one does not move up.
        Assert.Equal([null, "Tape no. 1"], Shelf(w).Take(2));
        Assert.Contains(w.Log.Lines(LogLevel.Error), l => l.Contains(error));
        // The keys stay as they were: the tape is only not shown.
        Assert.Equal(value, w.Prefs.GetRaw(key));
    }

    [Fact]
    public void An_easter_egg_key_of_the_wrong_type_counts_as_not_found_until_the_egg_is_flashed()
    {
        // The manager knows this one name, so the total is 1 and flashing this egg completes the
        // set.
        var w = EggRig.Level([EasterEgg.AriseName], [new("Arise", new(0, 0, 1))]);
        w.Prefs.SetString("Arise", "yes");
        w.Reload();
        Assert.Contains(w.Log.Lines(LogLevel.Warning), l => l.Contains("Easter egg key 'Arise' holds the text 'yes', not a number"));
        Assert.True(w.Log.Contains("Total number of Easter Eggs: 1\nNumber of Easter Eggs found: 0\nNumber of Easter Eggs remaining: 1"));
        w.Find<EasterEgg>()!.Flash();
        // The flash replaces the text with the number 1, which counts as found.
        Assert.Equal(1, w.Prefs.GetRaw("Arise"));
        Assert.True(w.Unlocked("Easter Master"));
    }
}
