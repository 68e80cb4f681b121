using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>A key cap of a controls picture: its text, centre and size on the board (pixels), lit when it is the key to press.</summary>
public sealed record KeyCap(string Text, Vector2 Center, Vector2 Size, bool Lit = true);

/// <summary>
/// A controls picture: key caps, a mouse (with the button to press lit, -1 left, +1 right, 0 none),
/// arrow marks, and a caption for the keyboard with a second line for the headset, drawn on a board
/// below the level and photographed once.
/// </summary>
public sealed record KeysPicture(string Name, IReadOnlyList<KeyCap> Keys, string Caption, string Headset, int MouseButton = 0, Vector2? MouseAt = null,
    IReadOnlyList<(string Text, Vector2 At, float Size)>? Marks = null);

/// <summary>
/// The pictures of the tutorial panels, rendered from the level itself: photographs of the real
/// props (taken once at the start, or filmed while shown), and pictures of the controls drawn on
/// boards out of the player's sight.
/// </summary>
public static class TutorialPictures
{
    public const int Width = 640, Height = 400;
    const float BoardPixelsPerMetre = 1000f;
    const float BoardFieldOfView = 30f;
    static readonly Vector2 BoardSize = new(Width * 1.6f, Height * 1.6f);
    static readonly Color BoardColor = new(0.07f, 0.08f, 0.1f, 1f);
    static readonly Color CapColor = new(0.2f, 0.21f, 0.25f, 1f);
    static readonly Color CapLitColor = new(0.95f, 0.72f, 0.25f, 1f);
    static readonly Color CapEdge = new(0.55f, 0.57f, 0.62f, 1f);
    static readonly Color CapText = new(0.95f, 0.95f, 0.95f, 1f);
    static readonly Color CapLitText = new(0.08f, 0.06f, 0.03f, 1f);
    static readonly Color HeadsetText = new(0.62f, 0.72f, 0.88f, 1f);

    /// <summary>A photograph of the level from <paramref name="eye"/> towards <paramref name="lookAt"/>.</summary>
    public static PanelCamera Photo(Level level, string name, Vector3 eye, Vector3 lookAt, float fieldOfView = 45f, bool live = false)
    {
        var o = level.World.CreateObject(name + " Camera");
        o.Transform.Position = eye;
        o.Transform.Rotation = MathUtil.LookRotation(lookAt - eye);
        var picture = new RenderTexture(Width, Height, name);
        var lens = o.AddComponent<Camera>(c => { c.FieldOfView = fieldOfView; c.FarClip = 30f; c.TargetTexture = picture; c.NearClip = 0.05f; });
        return o.AddComponent<PanelCamera>(p => { p.lens = lens; p.picture = picture; p.live = live; });
    }

    /// <summary>A picture of the controls, drawn on a board at <paramref name="slot"/> below the level and photographed once.</summary>
    public static PanelCamera Keys(Level level, KeysPicture picture, Vector3 slot)
    {
        var kit = level.Kit;
        var board = kit.Panel(picture.Name + " Board", slot, -Vector3.UnitZ, BoardSize, BoardPixelsPerMetre, BoardColor);
        float s = BoardSize.X / Width;
        foreach (var key in picture.Keys) Cap(kit, board, key, s);
        if (picture.MouseAt is Vector2 m) Mouse(kit, board, m * s, picture.MouseButton, s);
        foreach (var (text, at, size) in picture.Marks ?? [])
            kit.Text(board, "Mark", text, at * s, new Vector2(200, 120) * s, size * s, CapLitColor);
        kit.Text(board, "Caption", picture.Caption, new Vector2(0, -Height / 2f + 92) * s, new Vector2(Width - 20, 56) * s, 40 * s, CapText);
        kit.Text(board, "Headset", picture.Headset, new Vector2(0, -Height / 2f + 40) * s, new Vector2(Width - 20, 48) * s, 32 * s, HeadsetText);
        // The board faces -Z; the camera stands before it at the distance where the board fills the picture.
        float distance = BoardSize.Y / BoardPixelsPerMetre / 2f / MathF.Tan(BoardFieldOfView * MathUtil.Deg2Rad / 2f);
        return Photo(level, picture.Name, slot - Vector3.UnitZ * distance, slot, BoardFieldOfView);
    }

    static void Cap(SceneKit kit, Canvas board, KeyCap key, float s)
    {
        var at = key.Center * s;
        var size = key.Size * s;
        kit.Image(board, key.Text + " Edge", at, size, CapEdge);
        kit.Image(board, key.Text + " Cap", at + new Vector2(0, 3 * s), size - new Vector2(10, 14) * s, key.Lit ? CapLitColor : CapColor);
        float font = MathF.Min(size.Y * 0.5f, size.X / MathF.Max(1, key.Text.Length) * 1.1f);
        kit.Text(board, key.Text + " Label", key.Text, at + new Vector2(0, 3 * s), size, font, key.Lit ? CapLitText : CapText);
    }

    /// <summary>A mouse seen from above, its pressed button lit.</summary>
    static void Mouse(SceneKit kit, Canvas board, Vector2 at, int button, float s)
    {
        var body = new Vector2(120, 180) * s;
        kit.Image(board, "Mouse Edge", at, body + new Vector2(10, 10) * s, CapEdge);
        kit.Image(board, "Mouse Body", at, body, CapColor);
        var half = new Vector2(body.X / 2f - 6 * s, body.Y * 0.38f);
        float top = at.Y + body.Y / 2f - half.Y / 2f - 4 * s;
        kit.Image(board, "Mouse Left", new Vector2(at.X - half.X / 2f - 3 * s, top), half, button < 0 ? CapLitColor : new Color(0.28f, 0.29f, 0.33f, 1f));
        kit.Image(board, "Mouse Right", new Vector2(at.X + half.X / 2f + 3 * s, top), half, button > 0 ? CapLitColor : new Color(0.28f, 0.29f, 0.33f, 1f));
        kit.Image(board, "Mouse Wheel", new Vector2(at.X, top + 6 * s), new Vector2(14, 44) * s, CapEdge);
    }
}
