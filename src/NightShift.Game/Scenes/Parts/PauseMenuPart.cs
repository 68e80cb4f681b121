using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>The pause menu on the menu button: resume, options, orientation reset and leave, floating before the head.</summary>
public static class PauseMenuPart
{
    static readonly Color TitleColor = new(0.9f, 0.85f, 0.7f);
    /// <summary>Two metres before the head, at eye height.</summary>
    static readonly Vector3 MenuOffset = new(0f, 0f, 2f);

    public static PauseMenuManager? Build(Level level)
    {
        var rig = level.Rig;
        if (rig == null) return null;
        var kit = level.Kit;
        var w = level.World;
        // Hidden until the menu button; it then glides from here to its place before the head.
        var ahead = HeadFollowPanel.Target(rig.Head.Transform, MenuOffset);
        var canvas = kit.Panel("Pause Menu", ahead, rig.Head.Transform.Position - ahead, new Vector2(900, 700), 700f, new Color(0.03f, 0.03f, 0.05f, 0.92f));
        // Drawn after the level's own panels: a panel nearer the eyes than its middle must not cover it.
        canvas.SortingOrder = 10;
        var pause = w.CreateObject("Pause Page", canvas.Transform);
        var options = w.CreateObject("Options Page", canvas.Transform);
        kit.Text(canvas, "Pause Title", "Paused — the night goes on", new Vector2(0, 280), new Vector2(860, 80), 44, TitleColor).Transform.SetParent(pause.Transform, false);
        Button B(SceneObject page, string name, string label, float y)
        {
            var b = kit.Button(canvas, name, label, new Vector2(0, y), new Vector2(520, 80), 36);
            b.Transform.SetParent(page.Transform, false);
            return b;
        }
        var resume = B(pause, "Resume Button", "Resume", 150);
        var opt = B(pause, "Options Button", "Options", 50);
        var recentre = B(pause, "Reset Orientation Button", "Reset orientation", -50);
        var leave = B(pause, "Leave Button", "Leave to the menu", -150);
        kit.Text(canvas, "Options Title", "Options", new Vector2(0, 280), new Vector2(860, 80), 44, TitleColor).Transform.SetParent(options.Transform, false);
        OptionsPage.Build(level, canvas, options, OptionsPage.PauseRows);
        var back = B(options, "Back Button", "Back", -200);
        return canvas.SceneObject.AddComponent<PauseMenuManager>(m =>
        {
            m.gameMenuCanvas = canvas.SceneObject;
            m.pauseMenu = pause;
            m.optionsMenu = options;
            m.resumeButton = resume; m.optionsButton = opt; m.leaveButton = leave; m.resetOrientationButton = recentre; m.backButton = back;
            m.playerCamera = rig.CameraOffset.SceneObject;
            m.menuOffset = MenuOffset;
        });
    }
}
