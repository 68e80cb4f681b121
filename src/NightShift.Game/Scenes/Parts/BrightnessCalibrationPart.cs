using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// The brightness page of the first start, on a menu canvas: the instruction, a black field with the
/// faint mark, the brightness row (the options page's own) and Done. The menu shows it before its main
/// page while no brightness is stored.
/// </summary>
public static class BrightnessCalibrationPart
{
    public sealed record Handles(SceneObject Page, BrightnessCalibration Calibration, OptionRow Row, Button Done);

    static readonly OptionsPage.Rows Row = new(FirstY: -160, Pitch: 80, Columns: 1, RowsPerColumn: 1, ColumnWidth: 860,
        LabelWidth: 260, ControlWidth: 360, ValueWidth: 140, FontSize: 38, ScrollY: 0);

    public static Handles Build(Level level, Canvas canvas, GameStartMenu menu)
    {
        var kit = level.Kit;
        var page = level.World.CreateObject("Brightness Page", canvas.Transform);
        void Under(Component c) => c.Transform.SetParent(page.Transform, false);
        Under(kit.Text(canvas, "Brightness Title", "Brightness", new(0, 340), new(1000, 100), 72, new Color(0.9f, 0.85f, 0.7f)));
        Under(kit.Text(canvas, "Brightness Instruction", "Move the slider until the mark in the black box is barely visible.",
            new(0, 255), new(1300, 60), 38, Color.White));
        kit.Image(canvas, "Brightness Field", new(0, 45), new(620, 300), Color.Black, page.Transform);
        kit.Image(canvas, "Brightness Mark", new(0, 45), new(130, 130), BrightnessCalibration.MarkColor, page.Transform);
        Under(kit.Text(canvas, "Brightness Note", "You can change it later in Options.", new(0, -235), new(1000, 50), 30, new Color(0.65f, 0.65f, 0.7f)));

        var rows = new OptionsPage.RowBuilder(level, canvas, page, Row);
        var row = rows.Add(GameOptions.Brightness);
        rows.Finish();
        var done = kit.Button(canvas, "Brightness Done", "Done", new(0, -330), new(440, 80), 40);
        Under(done);
        var calibration = page.AddComponent<BrightnessCalibration>(c => { c.doneButton = done; c.menu = menu; });
        return new Handles(page, calibration, row, done);
    }
}
