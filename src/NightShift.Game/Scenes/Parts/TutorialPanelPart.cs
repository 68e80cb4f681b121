using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// Where a tutorial panel hangs (its centre and the way its face looks) and the volume the player
/// walks into to read it.
/// </summary>
public sealed record TutorialPanelSpot(Vector3 Position, Vector3 Facing, Vector3 VolumeCenter, Vector3 VolumeSize);

/// <summary>
/// One text of a panel with its picture. Its time on the panel is the typing of the text plus
/// <paramref name="ReadSeconds"/> to read it.
/// </summary>
public sealed record TutorialText(string Text, PanelCamera? Picture, float ReadSeconds = 6f, bool Indefinitely = false);

/// <summary>What a panel says: its name (shown as its title, and on the exit's list), its texts, its task.</summary>
public sealed record TutorialPanelContent(string Title, IReadOnlyList<TutorialText> Texts, TutorialTask.TaskType? Task);

/// <summary>
/// A tutorial panel: a board at eye height that follows the head's height while it is read, with a
/// title, a picture beside the typed text, and the task's type and status below; its volume on the floor.
/// </summary>
public static class TutorialPanelPart
{
    public static readonly Vector2 Size = new(1200, 750);
    public const float PixelsPerMetre = 525f;
    /// <summary>The board's centre hangs this far below the eyes (and follows them, crouching too).</summary>
    public const float BelowEyes = 0.2f;
    public const float TypewriterSpeed = 0.04f;
    static readonly Color Background = new(0.02f, 0.025f, 0.035f, 0.96f);
    static readonly Color TitleColor = new(1f, 0.8f, 0.45f);
    static readonly Color TextColor = new(0.96f, 0.96f, 0.94f);
    static readonly Color StatusColor = new(1f, 0.55f, 0.45f);
    static readonly Color TypeColor = new(0.7f, 0.8f, 0.95f);
    // The frame around the picture reads as an empty slot while the panel is blank.
    static readonly Color FrameColor = new(0.1f, 0.11f, 0.14f, 1f);
    static readonly Vector2 PictureAt = new(-292, 15), PictureSize = new(TutorialPictures.Width * 0.86f, TutorialPictures.Height * 0.86f);

    public sealed record Handles(TutorialTrigger Trigger, TutorialTask? Task, Canvas Canvas, BoxCollider Volume, IReadOnlyList<RawImage> Images);

    public static Handles Build(Level level, TutorialPanelSpot spot, TutorialPanelContent content, float eyeHeight = 1.6f)
    {
        var w = level.World;
        var kit = level.Kit;
        var root = kit.Empty(content.Title, spot.VolumeCenter);
        root.Layer = Layers.IgnoreRaycast;
        var volume = root.AddComponent<BoxCollider>(c => { c.Size = spot.VolumeSize; c.IsTrigger = true; });

        var canvas = kit.Panel(content.Title + " Board", spot.Position - spot.VolumeCenter, spot.Facing, Size, PixelsPerMetre, Background, root.Transform);
        // The main text first: the panel takes the first text label it finds as the one it types into.
        var main = kit.Text(canvas, "Text", "", new Vector2(300, 15), new Vector2(585, 480), 40, TextColor, TextAlignment.TopLeft);
        kit.Text(canvas, "Title", content.Title, new Vector2(0, 315), new Vector2(1150, 84), 57, TitleColor);
        kit.Image(canvas, "Picture Frame", PictureAt, PictureSize + new Vector2(12, 12), FrameColor);
        var images = new List<RawImage>();
        var entries = new List<TextEntry>();
        var shown = new Dictionary<PanelCamera, RawImage>();
        foreach (var text in content.Texts)
        {
            RawImage? image = null;
            if (text.Picture != null && !shown.TryGetValue(text.Picture, out image))
            {
                var picture = text.Picture;
                image = w.CreateObject("Picture " + (images.Count + 1), canvas.Transform).AddComponent<RawImage>(r =>
                {
                    r.Position = PictureAt; r.Size = PictureSize; r.Texture = picture.picture; r.RaycastTarget = false;
                });
                picture.shownOn = image;
                shown[picture] = image;
                images.Add(image);
            }
            float seconds = text.Text.Length * TypewriterSpeed + text.ReadSeconds;
            entries.Add(new TextEntry { text = text.Text, displayDuration = seconds, image = image, displayIndefinitely = text.Indefinitely });
        }

        TutorialTask? task = null;
        TextLabel? status = null, type = null;
        if (content.Task is TutorialTask.TaskType taskType)
        {
            task = root.AddComponent<TutorialTask>(t => t.taskType = taskType);
            status = kit.Text(canvas, "Status", "", new Vector2(-292, -318), new Vector2(555, 60), 36, StatusColor, TextAlignment.Left);
            type = kit.Text(canvas, "Task Type", "", new Vector2(300, -318), new Vector2(585, 60), 36, TypeColor, TextAlignment.Left);
        }
        var follow = canvas.SceneObject.AddComponent<AdjustToHMDHeight>(a =>
        {
            a.HMD = level.Rig?.Head.SceneObject;
            a.heightRatio = 1f;
            a.initialHeightOffset = -eyeHeight;
        });
        canvas.Transform.Position = canvas.Transform.Position with { Y = eyeHeight - BelowEyes };

        var trigger = root.AddComponent<TutorialTrigger>(t =>
        {
            t.textEntries = entries;
            t.typewriterSpeed = TypewriterSpeed;
            t.tutorialTask = task;
            t.statusText = status;
            t.taskTypeText = type;
            t.adjustToHMDHeight = follow;
        });
        return new Handles(trigger, task, canvas, volume, images);
    }
}
