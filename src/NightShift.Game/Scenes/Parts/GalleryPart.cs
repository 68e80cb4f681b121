/*
 * Lays out a wall panel of achievement cards and one shared details view, then connects them to an
 * AchievementManager. Build reads the achievement list once and makes a slot for each entry, in
 * list order, with its card, button, icon and name. The details view is a single object on the
 * same canvas, with empty texts and picture for the manager to use. The manager is added last,
 * when its slots and details exist, while the slot buttons go only to the caller through Handles.
 */
using System.Numerics;
using NightShift.Game.Art;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>Where the menu's achievement wall hangs: its centre and the way its face looks (towards the player).</summary>
public sealed record GallerySpot(Vector3 Position, Vector3 Facing);

/// <summary>
/// The menu's achievement wall: a card per achievement with its icon and name, greyed while locked,
/// and the details panel that opens over the cards when an unlocked one is clicked.
/// </summary>
public static class GalleryPart
{
    /// <summary>
    /// With a 240 pitch, five 210-wide cards span 1170 of the panel's 1300, so a sixth column would
    /// need a new pitch or panel width.
    /// </summary>
    const int Columns = 5;
    static readonly Color TitleColor = new(0.9f, 0.85f, 0.7f);
    static readonly Color Dim = new(0.7f, 0.7f, 0.75f);

    /// <summary>
    /// Slots and SlotButtons run in parallel: index k in both belongs to achievement k of the list.
    /// </summary>
    public sealed record Handles(AchievementManager Manager, List<SceneObject> Slots, List<Button> SlotButtons, SceneObject Details, Button Close);

    public static Handles Build(Level level, GallerySpot spot)
    {
        var kit = level.Kit;
        var world = level.World;
        var canvas = kit.Panel("Achievement Gallery", spot.Position, spot.Facing, new Vector2(1300, 900), 1000f, new Color(0.03f, 0.03f, 0.05f, 0.92f));
        kit.Text(canvas, "Gallery Title", "ACHIEVEMENTS", new(0, 395), new(1200, 80), 50, TitleColor);
        kit.Text(canvas, "Gallery Hint", "Unlocked achievements light up: click one to read it.", new(0, 345), new(1200, 40), 24, Dim);

        var card = AchievementIcons.Card();
        var achievements = AchievementList.InitializeAchievements();
        var slots = new List<SceneObject>();
        var buttons = new List<Button>();
        for (int k = 0; k < achievements.Count; k++)
        {
            int row = k / Columns, col = k % Columns;
            // The last row may be short, and centring it needs its own count: with 12
            // achievements, row 2 holds min(5, 12 - 10) = 2.
            int inRow = Math.Min(Columns, achievements.Count - row * Columns);
            // Centres the row on x = 0 and steps down 225 a row. For k = 11 of 12, row 2 and
            // column 1 give (1 - 0.5) * 240 = 120 and 220 - 450 = -230. Three rows fit: a fourth
            // would be centred at -455, below the panel's edge at -450.
            var at = new Vector2((col - (inRow - 1) / 2f) * 240f, 220f - row * 225f);
            // The slot is given no position of its own, so each child below adds its offset to the
            // card's centre.
            var slot = world.CreateObject("Achievement Slot " + (k + 1), canvas.Transform);
            var buttonObject = world.CreateObject("Slot Button", slot.Transform);
            // The card under the icon and the name; it takes no pointer, so the click reaches the button,
            // which draws only its hover glow over the card.
            buttonObject.AddComponent<Image>(i => { i.Position = at; i.Size = new(210, 195); i.Sprite = card; i.RaycastTarget = false; });
            var button = buttonObject.AddComponent<Button>(b =>
            {
                b.Position = at; b.Size = new(220, 205);
                b.NormalColor = new Color(0, 0, 0, 0); b.HighlightColor = new Color(1f, 1f, 1f, 0.12f); b.DisabledColor = new Color(0, 0, 0, 0);
            });
            // The icon and title objects take their names from AchievementManager's constants, so
            // a rename there carries over here.
            var icon = world.CreateObject(AchievementManager.IconName, slot.Transform);
            icon.AddComponent<RawImage>(i => { i.Position = at + new Vector2(0, 28); i.Size = new(104, 104); i.Texture = AchievementIcons.Icon(achievements[k].Name); i.RaycastTarget = false; });
            var title = world.CreateObject(AchievementManager.TitleName, slot.Transform);
            title.AddComponent<TextLabel>(t => { t.Position = at + new Vector2(0, -62); t.Size = new(200, 60); t.FontSize = 21; t.Color = Color.White; t.Text = achievements[k].Name; });
            slots.Add(slot);
            buttons.Add(button);
        }

        // One parent for the whole details view, so switching this object on or off takes the
        // backdrop, texts, picture and Close button with it.
        var details = world.CreateObject("Achievement Details", canvas.Transform);
        kit.Image(canvas, "Details Backdrop", new(0, -20), new(960, 600), new Color(0.05f, 0.05f, 0.08f, 0.98f), details.Transform);
        kit.Image(canvas, "Details Rim", new(0, 262), new(960, 6), TitleColor, details.Transform).RaycastTarget = false;
        var image = world.CreateObject("Details Icon", details.Transform).AddComponent<RawImage>(i => { i.Position = new(-270, 40); i.Size = new(280, 280); i.RaycastTarget = false; });
        var name = kit.Text(canvas, "Details Name", "", new(150, 120), new(560, 130), 44, TitleColor);
        // kit.Text is given no parent here, so the label is moved under the details afterwards;
        // false keeps its local placement.
        name.Transform.SetParent(details.Transform, false);
        var description = kit.Text(canvas, "Details Description", "", new(150, -10), new(560, 140), 30, Color.White);
        description.Transform.SetParent(details.Transform, false);
        // Not handed to the manager, unlike the name and description, so the manager has no
        // reference through which to change this text.
        var unlocked = kit.Text(canvas, "Details State", "UNLOCKED", new(150, -95), new(560, 40), 22, new Color(0.55f, 1f, 0.6f));
        unlocked.Transform.SetParent(details.Transform, false);
        var close = kit.Button(canvas, "Details Close", "Close", new(0, -250), new(300, 80), 34);
        close.Transform.SetParent(details.Transform, false);

        var manager = canvas.SceneObject.AddComponent<AchievementManager>(m =>
        {
            m.achievementSlots = slots;
            m.achievementDetailsCanvas = details;
            m.achievementNameText = name;
            m.achievementDescriptionText = description;
            m.achievementImage = image;
            m.closeButton = close;
        });
        return new Handles(manager, slots, buttons, details, close);
    }
}
