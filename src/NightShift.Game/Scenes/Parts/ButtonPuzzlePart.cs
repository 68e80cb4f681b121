using System.Numerics;
using NightShift.Game.Art;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// The button-order puzzle on a wall: the middle of its row of buttons on the wall's face and the way
/// one faces the wall (yaw, degrees), the buttons' names from left to right, the secret order, and
/// the power button's point on the wall.
/// </summary>
public sealed record ButtonPuzzleSpots(Vector3 Row, float Yaw, IReadOnlyList<string> ButtonNames, IReadOnlyList<string> CorrectOrder, Vector3 PowerButton);

/// <summary>
/// A row of poke buttons, each under its little screen playing its own moving picture, the power
/// button beside them, and the manager that checks the order. The puzzle's task waits for the power
/// button's; solving it spawns the non-Euclidean door's debris. Both tasks are the level's: its task list
/// puts them on <see cref="ManagerName"/> and <see cref="PowerButtonName"/>, and <see cref="UseTasks"/> gives
/// them to the manager.
/// </summary>
public static class ButtonPuzzlePart
{
    public sealed record Handles(ButtonManager Manager, IReadOnlyList<PushButtonPart.Handles> Buttons, IReadOnlyList<VideoPlayer> Screens,
        PushButtonPart.Handles Power);

    public const string ManagerName = "Button Manager";
    public const string PowerButtonName = "Power Button";

    public const float Spacing = 0.34f;
    public const float ScreenRise = 0.36f;

    /// <summary>The buttons' colours, in row order; their screens glow in the same tint.</summary>
    public static readonly Color[] Tints =
    [
        new(0.3f, 0.9f, 1f), new(1f, 0.75f, 0.2f), new(0.5f, 1f, 0.4f), new(1f, 0.35f, 0.7f), new(0.7f, 0.55f, 1f),
    ];

    public static Handles Build(Level level, ButtonPuzzleSpots spots, NonEuclideanDoorManager? door)
    {
        var kit = level.Kit;
        var wall = kit.Empty("Button Puzzle", spots.Row, yaw: spots.Yaw);
        var t = wall.Transform;
        Vector3 facing = -t.Forward;
        int n = spots.ButtonNames.Count;
        var bezel = PuzzleLook.Bezel();
        kit.Box("Button Panel", new Vector3(0f, ScreenRise / 2f, -0.01f), new Vector3(n * Spacing + 0.1f, ScreenRise + 0.42f, 0.02f), bezel, t);

        var buttons = new List<PushButtonPart.Handles>();
        var screens = new List<VideoPlayer>();
        var pairs = new List<ButtonManager.ButtonScreenPair>();
        for (int i = 0; i < n; i++)
        {
            float x = (i - (n - 1) / 2f) * Spacing;
            var tint = Tints[i % Tints.Length];
            string name = spots.ButtonNames[i];
            var button = PushButtonPart.Build(level, new PushButtonSpot("Button " + name, t.TransformPoint(new Vector3(x, 0f, -0.02f)), facing, PushButtonKind.Poke),
                PuzzleLook.ButtonCap(tint));
            buttons.Add(button);

            var screen = kit.Empty("Screen " + name, new Vector3(x, ScreenRise, -0.03f), t);
            kit.Box("Screen Bezel " + name, new Vector3(0f, 0f, 0.01f), new Vector3(0.3f, 0.24f, 0.02f), bezel, screen.Transform);
            var picture = new RenderTexture(160, 120, "Screen " + name);
            kit.Shape("Screen Glass " + name, PrimitiveType.Quad, new Vector3(0f, 0f, -0.001f), new Vector3(0.26f, 0.195f, 1f), PuzzleLook.ScreenShowing(picture), screen.Transform, solid: false);
            int glyph = i % ScreenPictures.GlyphCount;
            var video = screen.AddComponent<VideoPlayer>(v =>
            {
                v.TargetTexture = picture;
                v.PlayOnAwake = false;
                v.Length = 12;
                v.FrameSource = ScreenPictures.Glyph(glyph, tint, 17 + i);
            });
            screens.Add(video);
            pairs.Add(new ButtonManager.ButtonScreenPair { button = button.Poke, screen = screen, buttonName = name });
        }

        var power = PushButtonPart.Build(level, new PushButtonSpot(PowerButtonName, spots.PowerButton, facing, PushButtonKind.Poke, Size: 0.07f),
            PuzzleLook.ButtonCap(new Color(0.9f, 0.12f, 0.08f)));

        var o = kit.Empty(ManagerName, spots.Row);
        var manager = o.AddComponent<ButtonManager>(m =>
        {
            m.buttonScreenPairs.AddRange(pairs);
            m.correctOrder.AddRange(spots.CorrectOrder);
            m.correctOrderClip = level.Sound(SoundPaths.PuzzleRight);
            m.incorrectOrderClip = level.Sound(SoundPaths.PuzzleWrong);
            m.powerButton = power.Poke;
            m.clickSound = level.Sound(SoundPaths.PuzzleClick);
            m.doorManager = door;
        });
        return new Handles(manager, buttons, screens, power);
    }

    /// <summary>Gives the manager the puzzle's task (which gates the buttons) and the power button's.</summary>
    public static void UseTasks(Handles puzzle, Task? puzzleTask, Task? powerTask)
    {
        puzzle.Manager.taskToValidate = puzzleTask;
        puzzle.Manager.powerButtonTask = powerTask;
    }
}
