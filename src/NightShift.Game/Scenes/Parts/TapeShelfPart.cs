/*
 * Builds the menu's tape corner once, in dependency order. The shelf and its slots come first,
 * then a blank tape from TapePart, then the display component that is given both. The panel
 * follows with its texts, buttons and audio source, and its component takes the display, so the
 * two share one view of the tapes. The button presses are connected last, and the handles returned
 * give the caller the finished pieces.
 */
using System.Numerics;
using NightShift.Game.Art;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>Where the menu's tape corner stands: its floor point and the way its front faces (towards the player).</summary>
public sealed record TapeShelfSpot(Vector3 Floor, Vector3 Facing);

/// <summary>
/// The menu's tape corner: a shelf whose ten slots show the saved tapes (two rows of five, face out),
/// and beside it the player panel that browses them and plays their recordings, backwards too.
/// </summary>
public static class TapeShelfPart
{
    /// <summary>
    /// Rows must match the number of board heights in Build, because each row indexes one of them;
    /// a third row without a third height would run past the array. Columns has its own limit: the
    /// slot spacing is fixed, and five slots span -0.48 to 0.48 on a shelf 1.3 wide.
    /// </summary>
    public const int Rows = 2, Columns = 5;
    static readonly Color Title = new(0.9f, 0.85f, 0.7f);
    static readonly Color Dim = new(0.65f, 0.65f, 0.7f);
    static readonly Color Readout = new(0.55f, 1f, 0.65f);

    public sealed record Handles(MainMenuVHSDisplay Display, VHSInteractionPanel Panel, SceneObject Template,
        Button Prev, Button Play, Button Pause, Button Reverse, Button Next);

    public static Handles Build(Level level, TapeShelfSpot spot)
    {
        var kit = level.Kit;
        var p = level.Palette;
        var world = level.World;
        // The corner is built facing −Z (the reader looks along +Z), then turned to face the player.
        var corner = kit.Empty("Tape Corner", spot.Floor);
        // The height of Facing is dropped so the corner stays upright, which means Facing needs a
        // horizontal part to give a direction. The minus turns +Z away from the player, leaving
        // the -Z front towards them.
        corner.Transform.Rotation = MathUtil.LookRotation(-new Vector3(spot.Facing.X, 0f, spot.Facing.Z));
        var c = corner.Transform;

        var shelf = kit.Empty("Tape Shelf", new(-0.45f, 0f, 0f), c).Transform;
        const float width = 1.3f, depth = 0.3f;
        float[] boards = [0.98f, 1.32f];
        kit.Box("Shelf Back", new(0, 0.9f, depth / 2), new(width, 1.8f, 0.03f), p.DarkWood, shelf);
        kit.Box("Shelf Side L", new(-width / 2, 0.9f, 0), new(0.04f, 1.8f, depth), p.DarkWood, shelf);
        kit.Box("Shelf Side R", new(width / 2, 0.9f, 0), new(0.04f, 1.8f, depth), p.DarkWood, shelf);
        kit.Box("Shelf Top", new(0, 1.8f, 0), new(width + 0.04f, 0.04f, depth), p.DarkWood, shelf);
        kit.Box("Shelf Plinth", new(0, 0.3f, 0), new(width, 0.6f, depth), p.DarkWood, shelf);
        // Each height in boards is the board's upper surface: the box is 0.03 thick and centred
        // 0.015 lower.
        foreach (float y in boards) kit.Box("Shelf Board", new(0, y - 0.015f, 0), new(width - 0.04f, 0.03f, depth), p.Wood, shelf);
        kit.PointLight("Shelf Light", new(0, 1.6f, -0.45f), new Color(1f, 0.85f, 0.6f), 1.8f, 2.4f, shelf);

        // Slot i holds the tape saved with index i: the top row first, left to right.
        var slots = new SceneObject?[Rows * Columns];
        for (int row = 0; row < Rows; row++)
            for (int col = 0; col < Columns; col++)
            {
                // Row 1, column 2 gives slot 7.
                int i = row * Columns + col;
                // Heights are listed from the bottom up, so row 0 takes boards[1], 1.32. Half the
                // cassette's height plus a 0.003 gap puts its lower edge just above the wood.
                float y = boards[Rows - 1 - row] + TapeArt.Size.Y / 2f + 0.003f;
                var slot = kit.Empty("Tape Slot " + i, new(-0.48f + col * 0.24f, y, -0.02f), shelf);
                // Leaning back a little against the board, face out.
                slot.Transform.LocalRotation = MathUtil.Euler(6f, 0f, 0f);
                slots[i] = slot;
            }
        // A null record leaves the name, description, material and clip unset. The tape is built
        // below the floor and switched off at once, so it does not appear as a loose tape in the
        // menu.
        var template = TapePart.Tape(level, null, new Vector3(0, -10f, 0), Quaternion.Identity);
        template.SceneObject.SetActive(false);
        var display = shelf.SceneObject.AddComponent<MainMenuVHSDisplay>(d => { d.vhsPrefab = template.SceneObject; d.displayPoints = slots; });

        var canvas = kit.Panel("Tape Player Panel", Vector3.Zero, -Vector3.UnitZ, new Vector2(1000, 760), 850f, new Color(0.03f, 0.03f, 0.05f, 0.92f), c);
        // Placed in the corner's own space, so the panel turns with the corner and stays beside
        // the shelf.
        canvas.Transform.LocalPosition = new Vector3(0.85f, 1.38f, -0.05f);
        canvas.Transform.LocalRotation = MathUtil.Euler(0f, 12f, 0f);
        kit.Text(canvas, "Player Title", "TAPE PLAYER", new(0, 330), new(960, 70), 46, Title);
        var name = kit.Text(canvas, "Tape Name", "", new(0, 255), new(960, 70), 40, Color.White);
        var description = kit.Text(canvas, "Tape Description", "", new(0, 125), new(920, 190), 25, Dim);
        var time = kit.Text(canvas, "Time Code", "", new(0, -15), new(600, 100), 78, Readout);
        var status = kit.Text(canvas, "Tape Status", "", new(0, -90), new(900, 50), 30, Readout with { A = 0.85f });
        // Centres are 195 apart and buttons 172 wide, leaving gaps of 23; the outer edges reach
        // 476, inside the panel's half width of 500.
        Button B(string label, float x)
        {
            return kit.Button(canvas, label + " Button", label, new(x, -195), new(172, 84), 30);
        }
        var prev = B("Prev", -390);
        var play = B("Play", -195);
        var pause = B("Pause", 0);
        var reverse = B("Reverse", 195);
        var next = B("Next", 390);
        kit.Text(canvas, "Player Hint", "Next and Prev choose a tape. Press Reverse again to rewind faster.", new(0, -300), new(960, 60), 22, Dim);
        // Not spatial, so a recording is equally loud wherever the player stands.
        var source = kit.Source(canvas.SceneObject, null, 1f, spatial: false);
        var panel = canvas.SceneObject.AddComponent<VHSInteractionPanel>(v =>
        {
            v.mainMenuVHSDisplay = display;
            v.selectionOverlayMaterial = TapeArt.OverlayMaterial();
            v.vhsNameText = name;
            v.vhsDescriptionText = description;
            v.timeCodeText = time;
            v.statusText = status;
            v.audioSource = source;
        });
        // The handlers are methods of the panel component, so these lines can only come after it
        // is added.
        prev.OnClick.AddListener(panel.OnPrevButtonPressed);
        play.OnClick.AddListener(panel.OnPlayButtonPressed);
        pause.OnClick.AddListener(panel.OnPauseButtonPressed);
        reverse.OnClick.AddListener(panel.OnReverseButtonPressed);
        next.OnClick.AddListener(panel.OnNextButtonPressed);
        return new Handles(display, panel, template.SceneObject, prev, play, pause, reverse, next);
    }
}
