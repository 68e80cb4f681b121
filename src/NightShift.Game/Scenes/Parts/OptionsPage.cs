using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// The options page, the same in the main menu and in the pause menu: one row per setting (its label,
/// its slider or choice, a slider's value), in columns, a page of rows at a time with arrows to
/// scroll when they do not all fit. A new setting is one more <see cref="RowBuilder.Add"/> in <see cref="Build"/>.
/// </summary>
public static class OptionsPage
{
    /// <summary>
    /// Where the rows go on their canvas (pixels from its centre): the first row's height and the row
    /// pitch, how many columns of how many rows, each column's width and the widths inside it.
    /// </summary>
    public sealed record Rows(float FirstY, float Pitch, int Columns, int RowsPerColumn, float ColumnWidth,
        float LabelWidth, float ControlWidth, float ValueWidth, float FontSize, float ScrollY);

    public static readonly Rows MenuRows = new(FirstY: 220, Pitch: 92, Columns: 2, RowsPerColumn: 5, ColumnWidth: 680,
        LabelWidth: 300, ControlWidth: 200, ValueWidth: 110, FontSize: 32, ScrollY: -215);
    public static readonly Rows PauseRows = new(FirstY: 190, Pitch: 80, Columns: 1, RowsPerColumn: 4, ColumnWidth: 840,
        LabelWidth: 340, ControlWidth: 320, ValueWidth: 140, FontSize: 34, ScrollY: -122);

    public sealed record Handles(Slider Volume, Dropdown Turn, SetOptionFromUI Options, IReadOnlyList<OptionRow> Rows, OptionsScroller Scroller);

    /// <summary>Fills <paramref name="page"/> (a child of <paramref name="canvas"/>) with the option rows.</summary>
    public static Handles Build(Level level, Canvas canvas, SceneObject page, Rows layout)
    {
        var rows = new RowBuilder(level, canvas, page, layout);
        // What a first night needs comes first: sound, brightness, captions, the desktop's controls.
        var volume = rows.Add(GameOptions.MasterVolume);
        rows.Add(GameOptions.Brightness);
        rows.Add(GameOptions.Captions);
        rows.Add(GameOptions.GripToggleKeyboard);
        rows.Add(GameOptions.GripToggleGamepad);
        rows.Add(GameOptions.MouseSensitivity);
        rows.Add(GameOptions.InvertY);
        rows.Add(GameOptions.FieldOfView);
        rows.Add(GameOptions.Fullscreen);
        var turn = rows.Add(GameOptions.Turn);
        rows.Add(GameOptions.SnapTurnAngle);
        rows.Add(GameOptions.SmoothTurnSpeed);
        rows.Add(GameOptions.ComfortVignette);
        rows.Add(GameOptions.SeatedMode);
        var scroller = rows.Finish();

        var rig = level.Rig;
        var turnPref = page.AddComponent<SetTurnTypeFromPlayerPref>(t => { t.snapTurn = rig?.SnapTurn; t.continuousTurn = rig?.ContinuousTurn; t.moveProvider = rig?.Move; });
        var options = page.AddComponent<SetOptionFromUI>(o => { o.volumeSlider = volume.slider; o.turnDropdown = turn.dropdown; o.turnTypeFromPlayerPref = turnPref; });
        return new Handles(volume.slider!, turn.dropdown!, options, rows.List, scroller);
    }

    /// <summary>The rows of one options page while it is built.</summary>
    public sealed class RowBuilder(Level level, Canvas canvas, SceneObject page, Rows layout)
    {
        readonly List<OptionRow> rows = new();

        public IReadOnlyList<OptionRow> List => rows;

        /// <summary>Adds the row of a setting: a slider for a number, a choice for the others.</summary>
        public OptionRow Add(GameOption option)
        {
            var w = level.World;
            var kit = level.Kit;
            var o = w.CreateObject(option.Label + " Row", page.Transform);
            var label = kit.Text(canvas, option.Label + " Label", option.Label, Vector2.Zero, new Vector2(layout.LabelWidth, 60), layout.FontSize, Color.White, TextAlignment.Left);
            label.Transform.SetParent(o.Transform, false);
            Slider? slider = null;
            Dropdown? dropdown = null;
            TextLabel? value = null;
            if (option is RangeOption range)
            {
                slider = w.CreateObject(option.Label + " Slider", o.Transform).AddComponent<Slider>(s =>
                {
                    s.Size = new Vector2(layout.ControlWidth, 50); s.MinValue = range.Min; s.MaxValue = range.Max;
                });
                value = kit.Text(canvas, option.Label + " Value", "", Vector2.Zero, new Vector2(layout.ValueWidth, 60), layout.FontSize, new Color(1f, 0.85f, 0.55f), TextAlignment.Right);
                value.Transform.SetParent(o.Transform, false);
            }
            else if (option is ChoiceOption choice)
            {
                dropdown = w.CreateObject(option.Label + " Choice", o.Transform).AddComponent<Dropdown>(d =>
                    d.Size = new Vector2(layout.ControlWidth + layout.ValueWidth + 10f, 60));
                dropdown.Options.AddRange(choice.Choices);
            }
            var row = o.AddComponent<OptionRow>(r => { r.option = option; r.label = label; r.slider = slider; r.dropdown = dropdown; r.valueText = value; });
            row.Refresh(GameOptions.Of(w));
            rows.Add(row);
            return row;
        }

        /// <summary>Places the rows in their columns and adds the scroll arrows when they need more than one page.</summary>
        public OptionsScroller Finish()
        {
            int perPage = Math.Max(1, layout.Columns * layout.RowsPerColumn);
            for (int i = 0; i < rows.Count; i++)
            {
                int slot = i % perPage;
                int column = slot / layout.RowsPerColumn, line = slot % layout.RowsPerColumn;
                float left = (column - layout.Columns / 2f) * layout.ColumnWidth + 30f;
                Place(rows[i], left, layout.FirstY - line * layout.Pitch);
            }
            Button? up = null, down = null;
            TextLabel? count = null;
            if (rows.Count > perPage)
            {
                var kit = level.Kit;
                up = kit.Button(canvas, "Options Scroll Up", "\u25B2", new Vector2(-150, layout.ScrollY), new Vector2(110, 54), layout.FontSize);
                down = kit.Button(canvas, "Options Scroll Down", "\u25BC", new Vector2(150, layout.ScrollY), new Vector2(110, 54), layout.FontSize);
                count = kit.Text(canvas, "Options Page Count", "", new Vector2(0, layout.ScrollY), new Vector2(180, 54), layout.FontSize * 0.85f, new Color(0.75f, 0.75f, 0.8f));
                foreach (var e in new Component[] { up, down, count }) e.Transform.SetParent(page.Transform, false);
            }
            var scroller = page.AddComponent<OptionsScroller>(s => { s.rows = rows.ToList(); s.rowsPerPage = perPage; s.upButton = up; s.downButton = down; s.pageText = count; });
            scroller.ShowPage(0);
            return scroller;
        }

        void Place(OptionRow row, float left, float y)
        {
            row.label!.Position = new Vector2(left + layout.LabelWidth / 2f, y);
            float controlLeft = left + layout.LabelWidth + 10f;
            if (row.slider != null) row.slider.Position = new Vector2(controlLeft + layout.ControlWidth / 2f, y);
            if (row.valueText != null) row.valueText.Position = new Vector2(controlLeft + layout.ControlWidth + 10f + layout.ValueWidth / 2f, y);
            if (row.dropdown != null) row.dropdown.Position = new Vector2(controlLeft + row.dropdown.Size.X / 2f, y);
        }
    }
}
