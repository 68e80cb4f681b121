using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// The options page, the same in the main menu and in the pause menu: one row per option, its label on
/// the left and its control on the right, centred on the canvas.
/// </summary>
public static class OptionsPage
{
    /// <summary>Where the rows go on their canvas: the first row's height, the row pitch and the two columns.</summary>
    public sealed record Rows(float FirstY, float Pitch, float LabelX, float LabelWidth, float ControlX, float ControlWidth, float FontSize);

    public static readonly Rows MenuRows = new(FirstY: 150, Pitch: 110, LabelX: -300, LabelWidth: 400, ControlX: 200, ControlWidth: 500, FontSize: 36);
    public static readonly Rows PauseRows = new(FirstY: 140, Pitch: 110, LabelX: -230, LabelWidth: 340, ControlX: 150, ControlWidth: 440, FontSize: 34);

    public sealed record Handles(Slider Volume, Dropdown Turn, SetOptionFromUI Options);

    /// <summary>Fills <paramref name="page"/> (a child of <paramref name="canvas"/>) with the option rows.</summary>
    public static Handles Build(Level level, Canvas canvas, SceneObject page, Rows rows)
    {
        var world = level.World;
        float y = rows.FirstY;
        Row(level, canvas, page, rows, "Volume Label", "Master volume", y);
        var slider = world.CreateObject("Volume Slider", page.Transform).AddComponent<Slider>(s =>
        {
            s.Position = new Vector2(rows.ControlX, y); s.Size = new Vector2(rows.ControlWidth, 50); s.MinValue = 0f; s.MaxValue = 1f;
        });
        slider.SetValueWithoutNotify(world.GetSystem<AudioSystem>().MasterVolume);

        y -= rows.Pitch;
        Row(level, canvas, page, rows, "Turn Label", "Turning", y);
        var turn = world.CreateObject("Turn Dropdown", page.Transform).AddComponent<Dropdown>(d =>
        {
            d.Position = new Vector2(rows.ControlX, y); d.Size = new Vector2(rows.ControlWidth, 60);
        });
        turn.Options.AddRange(["Snap turn", "Continuous turn"]);
        turn.SetValueWithoutNotify(world.Prefs.GetInt("turn", 0));

        var rig = level.Rig;
        var turnPref = page.AddComponent<SetTurnTypeFromPlayerPref>(t => { t.snapTurn = rig?.SnapTurn; t.continuousTurn = rig?.ContinuousTurn; });
        var options = page.AddComponent<SetOptionFromUI>(o => { o.volumeSlider = slider; o.turnDropdown = turn; o.turnTypeFromPlayerPref = turnPref; });
        return new Handles(slider, turn, options);
    }

    static void Row(Level level, Canvas canvas, SceneObject page, Rows rows, string name, string label, float y) =>
        level.Kit.Text(canvas, name, label, new Vector2(rows.LabelX, y), new Vector2(rows.LabelWidth, 60), rows.FontSize, Color.White, TextAlignment.Left)
            .Transform.SetParent(page.Transform, false);
}
