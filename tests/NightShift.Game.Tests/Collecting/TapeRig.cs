using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Collecting;

/// <summary>
/// Rooms for the tape tests, built with the game's parts: a level with tapes and their return box,
/// and the menu's tape corner. Keys can be written before a room is (re)built, as a save from an
/// earlier run would hold them.
/// </summary>
static class TapeRig
{
    public static readonly Vector3 BoxAt = new(0f, 0f, 2f);
    public static readonly TapeShelfSpot Shelf = new(new Vector3(0f, 0f, 2f), -Vector3.UnitZ);

    public static TapeRecord Record(int i) => Collectibles.Tapes[i];

    /// <summary>A level (build index 3) with the given tapes lying in a row and the return box.</summary>
    public static GameTestWorld Level(params string[] tapes) =>
        new(level => TapePart.Build(level,
                tapes.Select((t, i) => TapeSpot.Flat(t, new Vector3(-1f + i * 0.3f, 0f, 0f))),
                new TapeDepositSpot(BoxAt, 0f)),
            GameTestWorld.Basics());

    /// <summary>The menu (build index 1) with its tape corner only.</summary>
    public static GameTestWorld Menu() =>
        new(level => TapeShelfPart.Build(level, Shelf), new BasicsSpec(), "1 Main Menu", 1);

    /// <summary>Builds the scene again from the store as it is now, and runs its first frame.</summary>
    public static void Reload(this GameTestWorld w)
    {
        w.World.Scenes.LoadSceneNow(w.SceneIndex);
        w.Step();
    }

    /// <summary>Writes the keys of a saved tape at index <paramref name="i"/>, as the game saves them.</summary>
    public static void SaveKeys(PreferenceStore prefs, int i, TapeRecord tape, string? name = null)
    {
        prefs.SetString(SavedTapes.NameKey(i), name ?? tape.Name);
        prefs.SetString(SavedTapes.DescriptionKey(i), tape.Description);
        prefs.SetString(SavedTapes.MaterialKey(i), SavedTapes.MaterialFolder + tape.Material);
        prefs.SetString(SavedTapes.SoundKey(i), SavedTapes.SoundFolder + tape.Clip);
    }

    public static void SaveTapes(PreferenceStore prefs, int count)
    {
        for (int i = 0; i < count; i++) SaveKeys(prefs, i, Record(i % Collectibles.Tapes.Length), "Tape no. " + i);
        prefs.SetInt(SavedTapes.CountKey, count);
    }

    public static VHS Tape(this GameTestWorld w, string name) => w.World.FindAll<VHS>().Single(v => v.vhsName == name);

    public static VHSDeposit Box(this GameTestWorld w) => w.Find<VHSDeposit>()!;

    /// <summary>Drops a tape straight into the return box.</summary>
    public static void DropIntoBox(this GameTestWorld w, VHS tape)
    {
        var body = tape.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        tape.Transform.Position = w.Box().Transform.Position;
    }
}
