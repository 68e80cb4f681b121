using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>The captions panel: a few lines low in the view, carried by the head, and the system that fills them.</summary>
public static class CaptionsPart
{
    public static CaptionSystem? Build(Level level)
    {
        var rig = level.Rig;
        if (rig == null) return null;
        var kit = level.Kit;
        var head = rig.Head.Transform;
        // Low in the view and close, where it neither hides the room nor leaves the eye's comfortable range.
        var panel = kit.Panel("Captions", Vector3.Zero, -Vector3.UnitZ, new Vector2(900, 230), 1400f, new Color(0f, 0f, 0f, 0f), head);
        panel.Transform.LocalPosition = new Vector3(0f, -0.2f, 0.75f);
        panel.Transform.LocalRotation = Quaternion.Identity;
        var lines = new TextLabel[CaptionSystem.LineCount];
        var backdrops = new Image[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            var at = new Vector2(0, 84 - i * 56);
            // A dark band behind each line keeps it readable over a lit window or the monitor.
            backdrops[i] = kit.Image(panel, "Caption Backdrop " + (i + 1), at, new Vector2(880, 52), new Color(0f, 0f, 0f, 0.62f));
            lines[i] = kit.Text(panel, "Caption " + (i + 1), "", at, new Vector2(860, 50), 38, Color.White);
        }
        return panel.SceneObject.AddComponent<CaptionSystem>(c => { c.lines = lines; c.backdrops = backdrops; c.head = head; });
    }
}
