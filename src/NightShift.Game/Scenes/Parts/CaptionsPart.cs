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
        var panel = kit.Panel("Captions", Vector3.Zero, -Vector3.UnitZ, new Vector2(900, 190), 1500f, new Color(0f, 0f, 0f, 0f), head);
        panel.Transform.LocalPosition = new Vector3(0f, -0.2f, 0.75f);
        panel.Transform.LocalRotation = Quaternion.Identity;
        var lines = new TextLabel[CaptionSystem.LineCount];
        for (int i = 0; i < lines.Length; i++)
        {
            var line = kit.Text(panel, "Caption " + (i + 1), "", new Vector2(0, 70 - i * 46), new Vector2(880, 44), 30, Color.White);
            lines[i] = line;
        }
        return panel.SceneObject.AddComponent<CaptionSystem>(c => { c.lines = lines; c.head = head; });
    }
}
