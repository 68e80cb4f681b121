/*
 * Builds the whole menu scene through one call to Build. It makes the room and the player start,
 * then one canvas on which the pages share the same space, each an object under the canvas that
 * holds its own texts and buttons. Pages and buttons are handed to a GameStartMenu component
 * through its fields, and most buttons get no listener here. The Page and Button helpers keep each
 * page a single subtree, and BuildRoom supplies the surroundings, lights and fog.
 */
using System.Numerics;
using NightShift.Game.Art;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// Build index 1: the main menu in the guards' break room. A large panel floats before the player
/// with its pages: main, options (volume, turn style), about (with the credits), level selection,
/// and the reset confirmation. The tape shelf and its player stand to the left, the achievement
/// wall hangs to the right.
/// </summary>
public static class MenuScene
{
    static readonly Color Title = new(0.9f, 0.85f, 0.7f);
    static readonly Color Dim = new(0.65f, 0.65f, 0.7f);

    public static void Build(GameWorld world, Scene scene)
    {
        var level = new Level(world);
        var kit = level.Kit;
        BuildRoom(kit, level.Palette);
        LevelBasics.Build(level, new BasicsSpec { Player = new RigStart(Vector3.Zero, 0f) });

        // The panel hangs 2.2 units ahead of the player's start at the origin and faces back along
        // -Z. Positions on it count from the centre with y upwards, so content has to stay within
        // 700 sideways and 450 up or down.
        var canvas = kit.Panel("Menu Canvas", new Vector3(0f, 1.55f, 2.2f), -Vector3.UnitZ, new Vector2(1400, 900), 800f, new Color(0.03f, 0.03f, 0.05f, 0.88f));
        var c = canvas;
        // Created before the pages because the code below fills its fields and binds its methods
        // as listeners.
        var menu = canvas.SceneObject.AddComponent<GameStartMenu>();

        // Main page.
        var main = Page(world, c, "Main Page");
        // Texts are created on the canvas and then moved under their page. Without the SetParent
        // call a text would stay on the canvas and not belong to the page.
        kit.Text(c, "Title", "NIGHTSHIFT", new(0, 330), new(1200, 120), 96, Title).Transform.SetParent(main.Transform, false);
        kit.Text(c, "Subtitle", "Survive the night shift. 11 PM to 6 AM.", new(0, 250), new(1200, 50), 32, Dim).Transform.SetParent(main.Transform, false);
        // The five buttons sit 100 apart and are 80 high, which leaves gaps of 20. Quit ends at
        // -310, so one more row would still fit above the lower edge at -450.
        menu.startButton = Button(kit, c, main, "Start Button", "Start", new(0, 130));
        menu.optionButton = Button(kit, c, main, "Options Button", "Options", new(0, 30));
        menu.aboutButton = Button(kit, c, main, "About Button", "About", new(0, -70));
        menu.resetButton = Button(kit, c, main, "Reset Button", "Reset progress", new(0, -170));
        menu.quitButton = Button(kit, c, main, "Quit Button", "Quit", new(0, -270));
        menu.mainMenu = main;

        // Options page: master volume and turn style.
        var options = Page(world, c, "Options Page");
        kit.Text(c, "Options Title", "Options", new(0, 330), new(1000, 100), 72, Title).Transform.SetParent(options.Transform, false);
        OptionsPage.Build(level, c, options, OptionsPage.MenuRows);
        // This button reaches up to -260 and the title down to 280, so the option rows have to fit
        // between the two.
        var optionsBack = Button(kit, c, options, "Options Back", "Back", new(0, -300));
        menu.options = options;

        // About page.
        var about = Page(world, c, "About Page");
        kit.Text(c, "About Title", "About", new(0, 330), new(1000, 100), 72, Title).Transform.SetParent(about.Transform, false);
        kit.Text(c, "About Text",
            "You keep watch in the attic above a haunted facility, 11 PM to 6 AM.\n" +
            "Vozeza the wolf patrols below. When he shrieks, hide.\n" +
            "Revad the eagle comes to a window: keep its curtains shut.\n" +
            "Late in the night the Ruzu za Zore climbs the vent shaft:\n" +
            "go up the steps to the grille and flash him.\n" +
            "Shake the flashlight to charge it. F1 in game: controls.",
            new(0, 30), new(1300, 500), 44, Color.White).Transform.SetParent(about.Transform, false);
        var aboutBack = Button(kit, c, about, "About Back", "Back", new(0, -330));
        // Credits is a scene of its own, not a page, so the click is wired here and needs no field
        // on the menu.
        Button(kit, c, about, "Credits Button", "Credits", new(0, -235)).OnClick.AddListener(() => SceneTransitionManager.GoTo(world, SceneIndex.Credits));
        menu.about = about;

        // Level selection: the button at position p starts build index p + 2.
        var levels = Page(world, c, "Levels Page");
        kit.Text(c, "Levels Title", "Choose a night", new(0, 330), new(1000, 100), 72, Title).Transform.SetParent(levels.Transform, false);
        var selection = canvas.SceneObject.AddComponent<SelectionLevels>();
        // The order of these calls decides which night starts: "The Attic" is at position 1 and so
        // starts build index 3. A button inserted in the middle shifts the ones after it.
        selection.levelButtons.Add(Button(kit, c, levels, "Level 2 Button", "The Tutorial", new(0, 150), 560));
        selection.levelButtons.Add(Button(kit, c, levels, "Level 3 Button", "The Attic", new(0, 40), 560));
        selection.levelButtons.Add(Button(kit, c, levels, "Level 4 Button", "The Facility", new(0, -70), 560));
        var levelsBack = Button(kit, c, levels, "Levels Back", "Back", new(0, -300));
        menu.levels = levels;
        menu.selectionLevels = selection;

        // Reset confirmation over the current page.
        var confirm = Page(world, c, "Confirmation Panel");
        // The image takes its parent as an argument, so it needs no SetParent call. It covers 450
        // to each side, and the two buttons below reach out to 330.
        kit.Image(c, "Confirmation Backdrop", new(0, 0), new(900, 460), new Color(0.12f, 0.02f, 0.02f, 0.97f), confirm.Transform);
        kit.Text(c, "Confirmation Text", "Erase all progress, achievements\nand saved tapes?", new(0, 90), new(850, 160), 40, Color.White).Transform.SetParent(confirm.Transform, false);
        var yes = Button(kit, c, confirm, "Confirm Reset", "Erase", new(-180, -110), 300);
        var no = Button(kit, c, confirm, "Cancel Reset", "Cancel", new(180, -110), 300);
        yes.OnClick.AddListener(menu.ConfirmResetProgress);
        no.OnClick.AddListener(menu.CancelResetProgress);
        menu.confirmationPanel = confirm;

        // No listener is attached to the Back buttons here; the menu gets them through this list,
        // so a new page's Back button must be added too.
        menu.returnButtons.AddRange([optionsBack, aboutBack, levelsBack]);

        // The first start asks for the brightness before the main page.
        menu.brightnessCalibration = BrightnessCalibrationPart.Build(level, c, menu).Page;

        // To the left the saved tapes and their player, to the right the achievements.
        TapeShelfPart.Build(level, new TapeShelfSpot(new(-2.6f, 0f, 1.2f), Facing: new(1f, 0f, -0.25f)));
        GalleryPart.Build(level, new GallerySpot(new(2.9f, 1.65f, 2.7f), Facing: new(-1f, 0f, -0.8f)));
    }

    static SceneObject Page(GameWorld world, Canvas canvas, string name) => world.CreateObject(name, canvas.Transform);

    /// <summary>
    /// Creates a button 80 high and moves it under its page. It is returned so that the caller can
    /// store it or add a listener.
    /// </summary>
    static Button Button(SceneKit kit, Canvas c, SceneObject page, string name, string label, Vector2 position, float width = 440)
    {
        var b = kit.Button(c, name, label, position, new Vector2(width, 80), 40);
        b.Transform.SetParent(page.Transform, false);
        return b;
    }

    /// <summary>
    /// Span takes two opposite corners, Box a centre and a size. The walls, floor and ceiling grow
    /// outwards by 0.2, which keeps the inside at 8 by 8 and 3 high, with 3 units behind the
    /// player's start and 5 ahead.
    /// </summary>
    static void BuildRoom(SceneKit kit, Palette p)
    {
        var room = kit.Empty("Break Room", Vector3.Zero).Transform;
        kit.Span("Floor", new(-4, -0.2f, -3), new(4, 0, 5), p.Concrete, room);
        kit.Span("Wall Back", new(-4, 0, 5), new(4, 3, 5.2f), p.Plaster, room);
        kit.Span("Wall Front", new(-4, 0, -3.2f), new(4, 3, -3), p.Plaster, room);
        kit.Span("Wall Left", new(-4.2f, 0, -3), new(-4, 3, 5), p.Plaster, room);
        kit.Span("Wall Right", new(4, 0, -3), new(4.2f, 3, 5), p.Plaster, room);
        kit.Span("Ceiling", new(-4, 3, -3), new(4, 3.2f, 5), p.Concrete, room);
        // Lockers 0.6 deep at steps of 0.65 leave gaps of 0.05. Their centres run from z = -1.5 to
        // 1.1.
        for (int i = 0; i < 5; i++) kit.Box("Locker", new(-3.6f, 1f, -1.5f + i * 0.65f), new(0.5f, 2f, 0.6f), p.Metal, room);
        kit.Box("Table", new(2.6f, 0.75f, 1f), new(1.2f, 0.05f, 2f), p.Wood, room);
        // Its parent is the room and not the table, so moving the table means moving this as well.
        kit.Box("Coffee Machine", new(2.6f, 0.95f, 0.3f), new(0.3f, 0.4f, 0.3f), p.Plastic, room);
        // Centred on the inner face of the wall at z = 5, so half of its depth, 0.025, stands out
        // into the room.
        kit.Box("Notice Board", new(0f, 1.6f, 5.0f), new(2.6f, 1.2f, 0.05f), p.Wood, room, solid: false);
        var light = kit.PointLight("Ceiling Light", new(0, 2.8f, 1.5f), new Color(1f, 0.85f, 0.65f), 2.2f, 9f, room);
        LightsPart.MakeFaulty(light, FlickerTuning.OldBulb);
        kit.PointLight("Panel Glow", new(0, 1.6f, 1.6f), new Color(0.5f, 0.6f, 0.9f), 0.5f, 3f, room);
        // Ambient light and fog are set on the world's render system, not on the room object, so
        // they are not limited to the room's parts.
        var render = kit.World.GetSystem<RenderWorld>();
        render.AmbientLight = new Color(0.06f, 0.06f, 0.08f);
        render.FogDensity = 0.04f;
        render.FogColor = new Color(0.02f, 0.02f, 0.03f);
    }
}
