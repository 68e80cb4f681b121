using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// One tape of the game: its name (what makes it unique in the save), the text the menu's player
/// shows, the label material it is saved with ("Materials/Base Colors/" + <see cref="Material"/>),
/// its recording ("Sounds/VHS/" + <see cref="Clip"/>), and how its label looks.
/// </summary>
public sealed record TapeRecord(string Name, string Description, string Material, string Clip, Color LabelColor, string LabelTitle);

/// <summary>The collectables of the game: every tape and every easter egg, wherever a level hides them.</summary>
public static class Collectibles
{
    public static readonly TapeRecord[] Tapes =
    [
        new("Orientation, Night Crew",
            "Facility training tape, 1987. A supervisor walks new guards through the attic post: the monitor, the curtains, the flashlight. " +
            "Someone has written across the label in marker: DON'T SKIP THIS ONE.",
            "Cassette Amber", "Tape 1", new Color(0.92f, 0.62f, 0.16f), "ORIENTATION"),
        new("Maintenance Log 14",
            "A technician reports that the wolf's servos keep moving between checks, always a little nearer the ladder, " +
            "and asks for a second lock on the trapdoor. The request was stamped DENIED.",
            "Cassette Teal", "Tape 2", new Color(0.16f, 0.66f, 0.62f), "MAINT. LOG 14"),
        new("The Caretaker",
            "An old caretaker talks about the king beneath the floor: \"He does not like the light. He hates it more than the dark loves him.\" " +
            "The recording stops in the middle of a word.",
            "Cassette Red", "Tape 3", new Color(0.78f, 0.18f, 0.14f), "CARETAKER"),
        new("Roof, Dusk",
            "Recorded on the roof at dusk. Something large lands on the chimney, and the speaker whispers that eagles do not have teeth. " +
            "Then the wind, and the sound of curtains being drawn.",
            "Cassette Sky", "Tape 4", new Color(0.45f, 0.62f, 0.9f), "ROOF, DUSK"),
        new("Last Shift",
            "The previous night guard, at 4:58 AM. He counts the minutes to five aloud, then stops counting. " +
            "The rest is static, and something breathing close to the microphone.",
            "Cassette Bone", "Tape 5", new Color(0.86f, 0.82f, 0.7f), "LAST SHIFT"),
    ];

    public static IEnumerable<string> TapeNames => Tapes.Select(t => t.Name);

    public static TapeRecord? Tape(string name) => Array.Find(Tapes, t => t.Name == name);

    /// <summary>Every easter egg's name, which is also its key in the save.</summary>
    public static readonly string[] EasterEggs = [EasterEgg.AriseName, "Wolf Plush", "Rubber Duck"];
}
