/*
 * Assembles the tutorial level in one pass from the positions in TutorialLayout and leaves the
 * running of it to the components it adds. BuildLevel first lays the fixed geometry and lights,
 * then the player rig, the event volumes, the props, the pictures and the panels, and last the
 * goals, the manager and the exit. That order matters because later steps take objects made by
 * earlier ones: goals need the panels' triggers, the rig and the props, and the exit needs the
 * manager, the door and the board labels. The private Build helpers return just the colliders,
 * labels or objects that a later step has to hold.
 */
using System.Numerics;
using NightShift.Game.Art;
using NightShift.Game.Sounds;
using NightShift.Host;
using static NightShift.Game.Scenes.TutorialLayout;

namespace NightShift.Game.Scenes;

/// <summary>
/// "2 Tutorial": the guard's training before the first night. The announcer welcomes the player in
/// a dark room; its doorway leads to a hall of eight lessons, each a panel that types out what to do
/// (with a picture of it) and a task: looking and walking, turning and sprinting, grabbing and
/// dropping, the flashlight, the curtains against a harmless eagle, hiding under a desk, the
/// security monitor and the Geiger counter. When all are done the exit opens; walking out wins the
/// level ("Tutorial Complete", saved like any level) and returns to the menu.
/// </summary>
public static class TutorialScene
{
    static readonly Color LampColor = new(1f, 0.88f, 0.72f);

    /// <summary>The panels with a task, in the order of the lessons.</summary>
    public sealed record Handles(IReadOnlyList<TutorialPanelPart.Handles> Panels, TutorialManager Manager, TutorialExit Exit, GameManager Events);

    /// <summary>
    /// Drops the handles that BuildLevel returns; call BuildLevel itself to get hold of the panels,
    /// the manager, the exit and the event manager.
    /// </summary>
    public static void Build(GameWorld world, Scene scene) => BuildLevel(world);

    public static Handles BuildLevel(GameWorld world)
    {
        var level = new Level(world);
        var kit = level.Kit;
        var p = level.Palette;
        // The root stands at the origin unturned, so positions local to it equal the world
        // positions in TutorialLayout. Moving it would shift the geometry parented to it, but not
        // the box, the photo viewpoints or the trigger volumes, which take layout positions
        // without it.
        var root = kit.Empty("Tutorial", Vector3.Zero).Transform;
        BuildDarkRoom(kit, p, root);
        BuildHall(kit, p, root);
        // Kept because the eagle of lesson 5 is built later and watches this window's curtains.
        var window = WindowPart.Build(level, Window, root);
        var dropZone = BuildGrabBay(kit, p, root);
        BuildTable(kit, p, root, FlashlightTable);
        var underDesk = BuildHidingDesk(kit, p, root);
        BuildMonitorDesk(kit, p, root);
        BuildWolfDen(kit, p, root);
        BuildTable(kit, p, root, GeigerTable);
        // Title and list are both TextLabels, so swapping them in this deconstruction or in the
        // returned tuple would still compile and put the texts in each other's place on the board.
        var (door, boardTitle, boardList) = BuildExit(level, root);
        BuildLighting(kit, p, root);

        // Has to run before the rig is read below: level.Rig is taken with a null-forgiving
        // operator, and two goals follow its root. The rig is given the hall start; the dark
        // room's start travels separately, in the Arrival spots passed to GameEventsPart. The
        // clock is off, so lessons aren't run against the time of a night.
        LevelBasics.Build(level, new BasicsSpec
        {
            Player = ClassroomStart,
            HandVelocity = true,
            Run = new LevelRunSpec { UseClock = false, AmbienceVolume = 0.18f },
            PauseMenu = true,
            Fade = true,
            RecenterTarget = ClassroomStart,
        });
        var rig = level.Rig!;

        // The opening: dark room, announcer, the doorway into the hall, and a net under everything.
        var events = GameEventsPart.Build(level, Arrival);
        // The volume is 0.5 m deep around z −19.85, so it spans −20.1 to −19.6 and reaches 0.4 m
        // into the dark room. The player therefore meets it before the glowing sheet at z −20.5,
        // and the event is raised while they are still in the doorway.
        GameEventsPart.Trigger(level, events.Manager, "Enter Classroom Doorway", GameManager.EnterClassroomEvent, DarkDoorway, new(DarkDoorwayWidth, DarkDoorwayHeight, 0.5f));
        // Spans y −5.5 to −2.5, below the floors' undersides at −0.2, and z −30 to 70, which takes
        // in the dark room, the hall and the exit corridor. Widen it if the level grows beyond
        // that, or a fall there would miss it.
        GameEventsPart.Trigger(level, events.Manager, "Safety Net", GameManager.StartGameEvent, SafetyNet.Center, SafetyNet.Size);

        // The props of the lessons.
        var box = BuildBox(level);
        var flashlight = FlashlightPart.Build(level, FlashlightOnTable);
        // Set after the part is built, replacing whatever charge the flashlight came with.
        flashlight.Flashlight.batteryLife = FlashlightBattery;
        var barrel = GeigerPart.Source(level, LeakingBarrel, root);
        // The barrel is made first because the counter is given its list of sources here. The same
        // barrel is handed to the Geiger goal below, so the clicks and the goal refer to one
        // object.
        var geiger = GeigerPart.Build(level, GeigerOnTable, [barrel]);
        var office = SecurityOfficePart.Build(level, SecurityOffice);

        // The pictures: photographs of the props, taken as the level starts, and the controls drawn on boards.
        int slot = 0;
        // The captured slot counter goes up by one per call, so each drawing gets a board of its
        // own: the first stands at x −30, the tenth at −30 + 3 × 9 = −3, all at y −40. Draw new
        // pictures through this function, since a repeated slot would put two boards in one place.
        // A picture used on several panels, such as help, is drawn once and shared.
        PanelCamera Keys(KeysPicture k) => TutorialPictures.Keys(level, k, PictureSlot(slot++));
        var look = Keys(Pictures.Look);
        var walk = Keys(Pictures.Walk);
        var help = Keys(Pictures.Help);
        var turn = Keys(Pictures.Turn);
        var sprint = Keys(Pictures.Sprint);
        var grab = Keys(Pictures.Grab);
        var use = Keys(Pictures.Use);
        var shake = Keys(Pictures.Shake);
        var hand = Keys(Pictures.Hand);
        var crouch = Keys(Pictures.Crouch);
        // The viewpoints are offsets from layout positions, not from the built objects, so moving
        // a prop in the layout moves its photo along. Check the walls when changing an offset:
        // this one stands on the hall side of the box, at x −2.4 against the box's −3.15.
        var boxPhoto = TutorialPictures.Photo(level, "Box Photo", BoxOnTable + new Vector3(0.75f, 0.4f, -0.65f), BoxOnTable + new Vector3(0f, -0.1f, 0f), 45f);
        var flashlightPhoto = TutorialPictures.Photo(level, "Flashlight Photo", FlashlightOnTable.Position + new Vector3(-0.55f, 0.35f, -0.3f), FlashlightOnTable.Position, 40f);
        // Filmed live because the eagle isn't shown until the player enters the bay; a still from
        // the start of the level would have an empty window. The aim is 0.5 m beyond the glass,
        // close to the perch at 0.6 m.
        var windowFilm = TutorialPictures.Photo(level, "Window Film", Window.Center + new Vector3(2.4f, 0.3f, -0.9f), Window.Center + new Vector3(-0.5f, -0.1f, 0.1f), 48f, live: true);
        // Taken from the −Z side, the open side of the desk, so the hiding place shows and not the
        // back board. The viewpoint is at z 30.8, only 0.7 m past the parting wall, so moving it
        // further back would soon put it inside the wall.
        var deskPhoto = TutorialPictures.Photo(level, "Desk Photo", HidingDesk + new Vector3(1.4f, 1.5f, -2.6f), UnderDesk.Center, 50f);
        // The monitor is filmed while its picture is shown: a still taken at the start would show its screen still black.
        var monitorPhoto = TutorialPictures.Photo(level, "Monitor Photo", MonitorDesk + new Vector3(-1.5f, 1.55f, -0.6f), MonitorDesk + new Vector3(0.1f, 1.05f, 0f), 45f, live: true);
        var geigerPhoto = TutorialPictures.Photo(level, "Geiger Photo", GeigerOnTable.Position + new Vector3(-0.55f, 0.4f, -0.35f), GeigerOnTable.Position, 40f);

        // Read is for a lesson with nothing to perform but its pages, which is lesson 1 here; an
        // Act lesson also needs something that reports to its trigger, wired up below the list.
        const TutorialTask.TaskType Read = TutorialTask.TaskType.Read, Act = TutorialTask.TaskType.Action;
        // Passes null where the lessons pass a task type, and its handles aren't kept. It
        // therefore stays out of the manager's list, and the exit doesn't depend on it.
        TutorialPanelPart.Build(level, WelcomePanel, new TutorialPanelContent("Welcome to the night shift",
        [
            new("Welcome, new guard. Before your first night you will learn how to move, how to use your tools and how to stay alive.", help),
            new("Walk towards the light with W (or push the left stick). Look around with the mouse.", walk),
            new("Press F1 at any time to see every control. Esc (or M) opens the menu and its options.", help),
        ], null));

        // The index in this list is the bay number and is one less than the number in the title:
        // panels[2] is "3. Grabbing and dropping". The goals below pick their triggers by that
        // index, so inserting or moving a lesson means changing the goals, the Panel arguments and
        // the layout's bay numbers together. The texts of the first two lessons also name the side
        // of the opening, which OpeningSide sets: right for bay 0, left for bay 1.
        var panels = new List<TutorialPanelPart.Handles>
        {
            TutorialPanelPart.Build(level, Panel(0), new("1. Looking and walking",
            [
                new("Look around by moving the mouse. With a headset, simply turn your head.", look, 4f),
                new("Walk with W, A, S and D: forwards, left, back and right. With a headset, push the left stick.", walk, 4f),
                new("Walls and furniture stop you. Stay until this panel says Completed, then go on through the opening on the right.", walk, 4f),
            ], Read)),
            TutorialPanelPart.Build(level, Panel(1), new("2. Turning and sprinting",
            [
                new("Press Q or E to turn left or right in steps (flick the right stick). Turn all the way round once.", turn),
                new("Hold Shift while you walk to sprint (click the left stick). Sprint across this room, then go on through the opening on the left.", sprint),
                new("The options in the menu (Esc) set the turning style, the size of a step and the comfort vignette.", help),
            ], Act)),
            TutorialPanelPart.Build(level, Panel(2), new("3. Grabbing and dropping",
            [
                new("Look at the box on the table and hold the right mouse button to grab it (the grip). Keep holding to carry it.", boxPhoto),
                new("Carry the box to the yellow square on the floor. Stand on the square and let go of the right button: the box drops there.", grab),
            ], Act)),
            TutorialPanelPart.Build(level, Panel(3), new("4. The flashlight",
            [
                new("Grab the flashlight on the table (hold the right mouse button). While you hold it, click the left mouse button to switch it on or off.", flashlightPhoto),
                new("Switching it on flashes the creatures and drives them back, but the battery runs down. Hold R to shake it and charge it.", shake),
                new("The light on its battery shows the charge: green is full, red is empty. Switch it on and shake it to finish.", use),
            ], Act)),
            TutorialPanelPart.Build(level, Panel(4), new("5. The curtains",
            [
                new("An eagle is at the window! At night Revad comes to the attic's windows: curtains kept closed send him away.", windowFilm),
                new("Look at the wooden handle beside the window and hold the right mouse button to grab it. Keep holding: the handle must stay down.", grab),
                new("Grabbed from a step away, the handle comes down at once. Close up, press H: the mouse moves your hand; move it down to pull the handle.", hand),
                new("Keep the curtains closed for three seconds, until the eagle flies off. Letting go opens them. Press H again to look around.", windowFilm),
            ], Act)),
            TutorialPanelPart.Build(level, Panel(5), new("6. Hiding",
            [
                new("Vozeza the wolf hunts you late in the night. Hide under a desk, behind one or in a closet until he gives up.", deskPhoto),
                new("Hold Ctrl to crouch, walk under this desk and stay hidden for three seconds.", crouch),
            ], Act)),
            TutorialPanelPart.Build(level, Panel(6), new("7. The security monitor",
            [
                new("The monitor shows one security camera at a time. Watch it to know where the creatures are.", monitorPhoto),
                new("Point at a camera button under the screen and click the left mouse button (the trigger) to switch cameras.", use),
            ], Act)),
            TutorialPanelPart.Build(level, Panel(7), new("8. The Geiger counter",
            [
                new("The Geiger counter clicks near radiation. Grab it, then click the left mouse button while you hold it to switch it on.", geigerPhoto),
                new("A barrel in this room is leaking. Follow the clicks, faster and faster, until you stand right by it.", geigerPhoto),
            ], Act)),
        };

        // The lessons' goals, each reporting to its panel.
        var goals = kit.Empty("Lesson Goals", Vector3.Zero);
        // Index 0 has no goal because its task is of the Read type, and index 4 gets its trigger
        // through the eagle instead. The cast yields null, not an exception, when the rig's move
        // action is of another type.
        goals.AddComponent<TurnAndSprintGoal>(g => { g.tutorialTrigger = panels[1].Trigger; g.rig = rig.Root.Transform; g.sprint = rig.Move as SprintInputAction; });
        // Takes the very box and zone built above, so another object laid on the pad isn't the
        // goal's item.
        goals.AddComponent<DropZoneGoal>(g => { g.tutorialTrigger = panels[2].Trigger; g.item = box; g.zone = dropZone; });
        goals.AddComponent<FlashlightGoal>(g => { g.tutorialTrigger = panels[3].Trigger; g.flashlight = flashlight.Flashlight; });
        var eagle = TutorialEaglePart.Build(level, EaglePerch, window.Curtains, panels[4].Trigger);
        // The eagle comes to its window when the player reaches the lesson, until it is done.
        panels[4].Trigger.PlayerEntered.AddListener(() =>
        {
            // The pattern fails for a missing task as well as for a completed one, so the eagle
            // doesn't return after the lesson is done. The second test leaves an eagle that is
            // already there alone when the player walks out and in again.
            if (panels[4].Task is { isCompleted: false } && !eagle.Eagle.isModelActive) eagle.Eagle.ActivateModel();
        });
        goals.AddComponent<HideGoal>(g => { g.tutorialTrigger = panels[5].Trigger; g.zone = underDesk; g.player = rig.Root.Transform; });
        goals.AddComponent<MonitorGoal>(g => { g.tutorialTrigger = panels[6].Trigger; g.manager = office.Manager; });
        // The counter starts about 7.2 m from the barrel (6.45 m across the hall and 3.2 m along
        // it), well outside the 1.5 m goal distance, so the lesson can't be met from the table.
        goals.AddComponent<GeigerGoal>(g => { g.tutorialTrigger = panels[7].Trigger; g.counter = geiger; g.source = barrel.obj!.Transform; g.distance = GeigerGoalDistance; });

        // Takes the triggers in lesson order from the finished list; a panel added to the list
        // after this line wouldn't be among them.
        var manager = kit.Empty("Tutorial Manager", Vector3.Zero).AddComponent<TutorialManager>(m => m.tutorialTriggers = panels.Select(h => h.Trigger).ToList());
        // The volume spans z 55.1 to 56.1, behind the door at 54.1 and in front of the corridor's
        // end wall at 56.6. The closed door thus keeps the player out of it until the lessons are
        // done.
        var exitTrigger = kit.Empty("Exit Doorway", ExitTrigger.Center);
        // Keeps the invisible volume on the layer meant to be passed over by rays, so that it
        // doesn't get in the way of pointing and grabbing. The drop pad's zone does the same.
        exitTrigger.Layer = Layers.IgnoreRaycast;
        exitTrigger.AddComponent<BoxCollider>(c => { c.Size = ExitTrigger.Size; c.IsTrigger = true; });
        var exitDoor = exitTrigger.AddComponent<TutorialExit>(x =>
        {
            x.tutorialManager = manager;
            x.levelManager = level.Manager;
            x.door = door;
            // Lifts the door by its own height plus 0.1 m: from a centre of 1.2 to 3.7, which puts
            // its lower edge at 2.5, clear of the opening's top at 2.4. The door is thinner than
            // the wall (0.12 against 0.2 m), so it slides up inside the wall above the opening.
            x.openLocalPosition = door.Transform.LocalPosition + new Vector3(0f, ExitDoorSize.Y + 0.1f, 0f);
            // The source sits on the door so the creak comes from there; it has no clip of its
            // own, as the sound is passed separately in openSound.
            x.audioSource = kit.Source(door, null, 0.9f);
            x.openSound = level.Sound(SoundPaths.TrapdoorCreak1);
            x.boardText = boardList;
            x.boardTitle = boardTitle;
        });
        return new Handles(panels, manager, exitDoor, events.Manager);
    }

    /// <summary>The pictures of the controls: the keys above, what they do below (and on a headset).</summary>
    static class Pictures
    {
        /// <summary>
        /// Must stay above the pictures: static initialisers run from top to bottom, and a picture
        /// declared before this field would read a size of zero.
        /// </summary>
        static readonly Vector2 Key = new(120, 120);
        public static readonly KeysPicture Look = new("Look", [], "Move the mouse: look around", "headset: turn your head",
            MouseAt: new(0, 75), Marks: [("\u2190", new(-170, 75), 90), ("\u2192", new(170, 75), 90)]);
        /// <summary>
        /// Positions are measured from the board's middle with y upwards, so W at 135 stands above
        /// S at 5. Keys 120 wide set 135 apart leave a gap of 15.
        /// </summary>
        public static readonly KeysPicture Walk = new("Walk",
            [new("W", new(0, 135), Key), new("A", new(-135, 5), Key), new("S", new(0, 5), Key), new("D", new(135, 5), Key)],
            "W A S D: walk", "headset: push the left stick");
        public static readonly KeysPicture Help = new("Help",
            [new("F1", new(-150, 90), new(180, 130)), new("Esc", new(150, 90), new(180, 130))],
            "F1: controls     Esc or M: menu", "headset: the menu button",
            Marks: [("controls", new(-150, -10), 36), ("menu", new(150, -10), 36)]);
        public static readonly KeysPicture Turn = new("Turn",
            [new("Q", new(-100, 80), Key), new("E", new(100, 80), Key)],
            "Q / E: turn left / right", "headset: flick the right stick",
            Marks: [("\u25C0", new(-235, 80), 70), ("\u25B6", new(235, 80), 70)]);
        /// <summary>
        /// W is marked as not lit to set it apart from Shift, the key this lesson adds to walking.
        /// </summary>
        public static readonly KeysPicture Sprint = new("Sprint",
            [new("Shift", new(-110, 80), new(240, 120)), new("W", new(150, 80), Key, Lit: false)],
            "Hold Shift while walking: sprint", "headset: click the left stick",
            Marks: [("+", new(25, 80), 70)]);
        /// <summary>
        /// MouseButton is 1 for the right button here and −1 for the left one in Use, matching
        /// their captions. Look and Hand leave it out because they teach moving the mouse, not
        /// pressing it.
        /// </summary>
        public static readonly KeysPicture Grab = new("Grab", [], "Hold the right button: grab", "headset: hold the grip",
            MouseButton: 1, MouseAt: new(0, 75), Marks: [("hold", new(165, 150), 44)]);
        public static readonly KeysPicture Use = new("Use", [], "Left button: use or press", "headset: the trigger",
            MouseButton: -1, MouseAt: new(0, 75), Marks: [("click", new(-165, 150), 44)]);
        public static readonly KeysPicture Shake = new("Shake",
            [new("R", new(0, 85), new(140, 140))],
            "Hold R: shake what you hold", "headset: shake your hand",
            Marks: [("\u2191", new(140, 120), 70), ("\u2193", new(140, 45), 70)]);
        public static readonly KeysPicture Hand = new("Hand",
            [new("H", new(-150, 85), new(140, 140))],
            "H: the mouse moves your hand", "H again: look   ·   headset: move your hand",
            MouseAt: new(110, 75), Marks: [("\u2193", new(250, 75), 90)]);
        public static readonly KeysPicture Crouch = new("Crouch",
            [new("Ctrl", new(0, 85), new(240, 130))],
            "Hold Ctrl: crouch", "headset: kneel down");
    }

    // ---- geometry ----

    static void BuildDarkRoom(SceneKit kit, Palette p, Transform root)
    {
        // Two helpers recur in the geometry: Span takes two opposite corners, lowest first, while
        // Box takes a centre and a size. Both are relative to the parent passed in.
        var room = kit.Empty("Dark Room", Vector3.Zero, root).Transform;
        float t = 0.2f;
        kit.Span("Dark Floor", new(DarkMinX, -0.2f, DarkMinZ), new(DarkMaxX, 0f, DarkMaxZ), p.Concrete, room);
        kit.Span("Dark Ceiling", new(DarkMinX, WallHeight, DarkMinZ), new(DarkMaxX, WallHeight + t, DarkMaxZ), p.Concrete, room);
        // Reaches one wall thickness past the room on both sides so that the corners close without
        // a gap; the side walls do the same at the doorway end.
        kit.Span("Dark Wall Back", new(DarkMinX - t, 0f, DarkMaxZ), new(DarkMaxX + t, WallHeight, DarkMaxZ + t), p.Concrete, room);
        kit.Span("Dark Wall Left", new(DarkMinX - t, 0f, DarkMinZ - t), new(DarkMinX, WallHeight, DarkMaxZ), p.Concrete, room);
        kit.Span("Dark Wall Right", new(DarkMaxX, 0f, DarkMinZ - t), new(DarkMaxX + t, WallHeight, DarkMaxZ), p.Concrete, room);
        // The far wall with its doorway, which glows; behind it only black.
        float half = DarkDoorwayWidth / 2f, z = DarkMinZ;
        // Two side pieces and a top piece leave a hole 1.4 m wide and 2.3 m high, following the
        // same constants as the trigger volume, so the doorway and its event stay matched when
        // those change.
        kit.Span("Dark Wall Front Left", new(DarkMinX, 0f, z - t), new(-half, WallHeight, z), p.Concrete, room);
        kit.Span("Dark Wall Front Right", new(half, 0f, z - t), new(DarkMaxX, WallHeight, z), p.Concrete, room);
        kit.Span("Dark Wall Front Top", new(-half, DarkDoorwayHeight, z - t), new(half, WallHeight, z), p.Concrete, room);
        // Not solid, so it is only something to see; the black slab behind it, 1 cm further back
        // and wider by 0.1 m on each side, is what closes the opening.
        kit.Span("Doorway Light", new(-half, 0f, z - t - 0.35f), new(half, DarkDoorwayHeight, z - t - 0.3f), p.LampGlow, room, solid: false);
        kit.Span("Doorway Back", new(-half - 0.1f, 0f, z - t - 0.5f), new(half + 0.1f, DarkDoorwayHeight, z - t - 0.36f), p.Black, room);
        kit.Span("Doorway Frame Left", new(-half - 0.08f, 0f, z - t), new(-half, DarkDoorwayHeight, z + 0.04f), p.Metal, room, solid: false);
        kit.Span("Doorway Frame Right", new(half, 0f, z - t), new(half + 0.08f, DarkDoorwayHeight, z + 0.04f), p.Metal, room, solid: false);
        // Stands 0.06 m behind the board, which faces +Z towards the player's start, so the post
        // doesn't cover the text.
        kit.Box("Welcome Board Post", new(WelcomePanel.Position.X, 0.6f, WelcomePanel.Position.Z - 0.06f), new(0.08f, 1.2f, 0.08f), p.Metal, room);
        // Raised 1 mm off the floor, since two faces at the same height would flicker. The hall's
        // arrows and the drop pad are lifted for the same reason.
        kit.Span("Doorway Floor Strip", new(-half, 0.001f, z), new(half, 0.01f, z + 1.6f), p.Glow, room, solid: false);
    }

    static void BuildHall(SceneKit kit, Palette p, Transform root)
    {
        var hall = kit.Empty("Hall", Vector3.Zero, root).Transform;
        float t = 0.2f;
        // Floor, ceiling and side walls run 3 m past the exit wall at z 54 to carry the corridor
        // behind it, whose end wall lies at 56.6 to 56.8.
        kit.Span("Hall Floor", new(HallMinX, -0.2f, HallMinZ), new(HallMaxX, 0f, HallMaxZ + 3f), p.Concrete, hall);
        kit.Span("Hall Ceiling", new(HallMinX - t, WallHeight, HallMinZ - t), new(HallMaxX + t, WallHeight + t, HallMaxZ + 3f), p.Concrete, hall);
        kit.Span("Hall Wall South", new(HallMinX - t, 0f, HallMinZ - t), new(HallMaxX + t, WallHeight, HallMinZ), p.Plaster, hall);
        kit.Span("Hall Wall East", new(HallMaxX, 0f, HallMinZ), new(HallMaxX + t, WallHeight, HallMaxZ + 3f), p.Plaster, hall);
        // The west wall has the lesson window.
        float wz0 = Window.Center.Z - 0.62f, wz1 = Window.Center.Z + 0.62f, wy0 = Window.Center.Y - 0.6f, wy1 = Window.Center.Y + 0.6f;
        // Four pieces frame the window: with its centre at y 1.55 and z 27, they leave a hole from
        // z 26.38 to 27.62 and from y 0.95 to 2.15. The half sizes 0.62 and 0.6 have to suit the
        // window that WindowPart builds at the same spot.
        kit.Span("Hall Wall West South", new(HallMinX - t, 0f, HallMinZ), new(HallMinX, WallHeight, wz0), p.Plaster, hall);
        kit.Span("Hall Wall West North", new(HallMinX - t, 0f, wz1), new(HallMinX, WallHeight, HallMaxZ + 3f), p.Plaster, hall);
        kit.Span("Hall Wall West Below", new(HallMinX - t, 0f, wz0), new(HallMinX, wy0, wz1), p.Plaster, hall);
        kit.Span("Hall Wall West Above", new(HallMinX - t, wy1, wz0), new(HallMinX, WallHeight, wz1), p.Plaster, hall);
        // Outside the window: the eagle's ledge and the night.
        kit.Span("Ledge", new(HallMinX - 1.1f, wy0 - 0.15f, wz0 - 0.3f), new(HallMinX - t, wy0 - 0.05f, wz1 + 0.3f), p.Concrete, hall);
        // A black backdrop almost 6 m out, wider and higher than the hole, so that slanting looks
        // through the window also end on darkness.
        kit.Span("Outside Wall", new(HallMinX - 6f, -1f, wz0 - 4f), new(HallMinX - 5.8f, WallHeight + 3f, wz1 + 4f), p.Black, hall, solid: false);

        // Makes eight walls for nine bays; the last bay is closed by the exit wall from BuildExit.
        for (int bay = 0; bay < Lessons; bay++)
        {
            float z = WallZ(bay), side = OpeningSide(bay);
            // The opening lies against one side wall and the solid part takes the rest. For bay 0
            // (side +1) it is open from x 1.4 to 4 and solid from −4 to 1.4; for bay 1 (side −1)
            // it is open from −4 to −1.4 and solid from −1.4 to 4.
            float open0 = side > 0 ? HallMaxX - Opening : HallMinX, open1 = side > 0 ? HallMaxX : HallMinX + Opening;
            float solid0 = side > 0 ? HallMinX : open1, solid1 = side > 0 ? open0 : HallMaxX;
            // WallZ is the middle of this wall, which reaches 0.1 m to either side. The lesson
            // panels hang 0.12 m before WallZ, just 2 cm clear of the face, so a thicker wall
            // would swallow them.
            kit.Span("Parting Wall " + (bay + 1), new(solid0, 0f, z - 0.1f), new(solid1, WallHeight, z + 0.1f), p.Plaster, hall);
            // A painted arrow on the floor points to the opening.
            kit.Span("Floor Arrow " + (bay + 1), new(MathF.Min(open0, open1) + 0.6f, 0.002f, z - 1.2f), new(MathF.Max(open0, open1) - 0.6f, 0.012f, z - 0.9f), p.WarningPaint, hall, solid: false);
        }
    }

    /// <summary>
    /// Builds the table and the marked square, and returns the trigger volume over the square,
    /// which DropZoneGoal checks the box against.
    /// </summary>
    static BoxCollider BuildGrabBay(SceneKit kit, Palette p, Transform root)
    {
        BuildTable(kit, p, root, GrabTable);
        var pad = kit.Empty("Drop Pad", DropPad, root).Transform;
        // Half the pad's side (0.9) and the width of its painted edge. The pieces are placed
        // around the pad's own origin, so moving DropPad moves the paint and the zone together.
        float h = DropPadSize / 2f, t = 0.08f;
        kit.Span("Pad Square", new(-h + t, 0.002f, -h + t), new(h - t, 0.008f, h - t), p.Plaster, pad, solid: false);
        kit.Span("Pad Edge W", new(-h, 0.002f, -h), new(-h + t, 0.01f, h), p.WarningPaint, pad, solid: false);
        kit.Span("Pad Edge E", new(h - t, 0.002f, -h), new(h, 0.01f, h), p.WarningPaint, pad, solid: false);
        kit.Span("Pad Edge S", new(-h, 0.002f, -h), new(h, 0.01f, -h + t), p.WarningPaint, pad, solid: false);
        kit.Span("Pad Edge N", new(-h, 0.002f, h - t), new(h, 0.01f, h), p.WarningPaint, pad, solid: false);
        var zone = kit.Empty("Drop Pad Zone", new(0f, 0.8f, 0f), pad);
        zone.Layer = Layers.IgnoreRaycast;
        // As wide as the painted square and reaching from the floor to 1.6 m, because it is
        // centred 0.8 m up; it takes in the box while it is carried as well as when it lies on the
        // floor.
        return zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(DropPadSize, 1.6f, DropPadSize); c.IsTrigger = true; });
    }

    static XRGrabInteractable BuildBox(Level level)
    {
        // The box's centre is 0.13 m above the table top and its half height is 0.12, so it starts
        // 1 cm clear and settles, instead of starting wedged into the wood.
        var o = level.Kit.Shape("Lesson Box", PrimitiveType.Cube, BoxOnTable, new(0.24f, 0.24f, 0.24f), level.Palette.Wood);
        o.AddComponent<Rigidbody>(r => r.Mass = 1f);
        return o.AddComponent<XRGrabInteractable>();
    }

    /// <summary>
    /// The point passed in is on the floor beneath the table's middle. TableHeight is the upper
    /// face, top included: the slab fills 0.79 to 0.85 and the legs end at 0.79. The tools and the
    /// box are placed from that same constant, so they follow a change of height.
    /// </summary>
    static void BuildTable(SceneKit kit, Palette p, Transform root, Vector3 at)
    {
        var table = kit.Empty("Table", at, root).Transform;
        kit.Box("Table Top", new(0f, TableHeight - 0.03f, 0f), new(0.9f, 0.06f, 1.4f), p.Wood, table);
        foreach (var (x, z) in new[] { (-0.38f, -0.62f), (0.38f, -0.62f), (-0.38f, 0.62f), (0.38f, 0.62f) })
            kit.Box("Table Leg", new(x, (TableHeight - 0.06f) / 2f, z), new(0.06f, TableHeight - 0.06f, 0.06f), p.DarkWood, table);
    }

    static BoxCollider BuildHidingDesk(SceneKit kit, Palette p, Transform root)
    {
        var desk = kit.Empty("Hiding Desk", HidingDesk, root).Transform;
        var s = HidingDeskSize;
        kit.Box("Desk Top", new(0f, s.Y - 0.03f, 0f), new(s.X, 0.06f, s.Z), p.Wood, desk);
        kit.Box("Desk Side Left", new(-s.X / 2 + 0.04f, (s.Y - 0.06f) / 2f, 0f), new(0.06f, s.Y - 0.06f, s.Z), p.Wood, desk);
        kit.Box("Desk Side Right", new(s.X / 2 - 0.04f, (s.Y - 0.06f) / 2f, 0f), new(0.06f, s.Y - 0.06f, s.Z), p.Wood, desk);
        // Closes the +Z side only; the side facing the bay's entrance is left open for the player
        // to crawl in.
        kit.Box("Desk Back", new(0f, s.Y / 2f, s.Z / 2 - 0.03f), new(s.X - 0.1f, s.Y - 0.1f, 0.04f), p.Wood, desk);
        kit.Box("Desk Papers", new(0.5f, s.Y + 0.01f, -0.1f), new(0.3f, 0.01f, 0.22f), p.Plaster, desk, solid: false);
        // The zone hangs on the root, not on the desk, because UnderDesk is given in level
        // coordinates; under the desk's transform the offset would count twice. It reaches up to
        // 1.1 m, just below the slab's underside at 1.14.
        return kit.HidingZone("UnderDesk", UnderDesk.Center, UnderDesk.Size, root);
    }

    static void BuildMonitorDesk(SceneKit kit, Palette p, Transform root)
    {
        // Turned by 90 degrees, so the desk's local +Z points at the east wall and a local z
        // offset becomes an x offset in the level.
        var desk = kit.Empty("Monitor Desk", MonitorDesk, root, yaw: MonitorDeskYaw).Transform;
        kit.Box("Desk Top", new(0f, 0.82f, 0f), new(2.0f, 0.06f, 0.9f), p.Wood, desk);
        kit.Box("Desk Side Left", new(-0.96f, 0.4f, 0f), new(0.06f, 0.78f, 0.9f), p.Wood, desk);
        kit.Box("Desk Side Right", new(0.96f, 0.4f, 0f), new(0.06f, 0.78f, 0.9f), p.Wood, desk);
        // Its front face lies 0.26 m from the desk's middle and the layout puts the screen at
        // 0.25, 1 cm before it. Move this box and ScreenPosition together, or the picture sinks
        // into the casing or floats.
        kit.Box("Monitor", new(0f, 1.3f, 0.3f), new(0.9f, 0.62f, 0.08f), p.Plastic, desk);
        kit.Box("Monitor Case", new(0f, 1.3f, 0.41f), new(0.7f, 0.5f, 0.16f), p.Plastic, desk);
        kit.Box("Monitor Stand", new(0f, 0.93f, 0.32f), new(0.12f, 0.18f, 0.12f), p.Plastic, desk);
        // Its upper face is at 0.895 m, right under the ConsolePosition height of 0.91, where
        // SecurityOfficePart is told to put the controls; the two must move together.
        kit.Box("Button Console", new(0f, 0.87f, -0.2f), new(0.9f, 0.05f, 0.22f), p.Metal, desk);
    }

    /// <summary>The den the monitor's wolf camera watches: Vozeza's figure in a red-lit cell.</summary>
    static void BuildWolfDen(SceneKit kit, Palette p, Transform root)
    {
        // The cell covers x 8.8 to 15.2 in the level, well outside the hall's east wall at 4.2,
        // and has no wall on its −Z side and no ceiling.
        var den = kit.Empty("Wolf Den", WolfDen, root).Transform;
        kit.Span("Den Floor", new(-3f, -0.2f, -3f), new(3f, 0f, 3f), p.Concrete, den);
        kit.Span("Den Wall N", new(-3f, 0f, 3f), new(3f, 3f, 3.2f), p.Concrete, den);
        kit.Span("Den Wall E", new(3f, 0f, -3f), new(3.2f, 3f, 3f), p.Concrete, den);
        kit.Span("Den Wall W", new(-3.2f, 0f, -3f), new(-3f, 3f, 3f), p.Concrete, den);
        var figure = kit.Empty("Vozeza Figure", Vector3.Zero, den, yaw: WolfDenYaw);
        CreatureModels.Wolf(kit.World, p, figure.Transform);
        kit.PointLight("Den Light", new(1f, 2.6f, -1f), new Color(1f, 0.35f, 0.25f), 1.6f, 7f, den);
    }

    /// <summary>
    /// Returns the door and both labels for TutorialExit, which raises the first and is given the
    /// others to write on.
    /// </summary>
    static (SceneObject Door, TextLabel Title, TextLabel List) BuildExit(Level level, Transform root)
    {
        var kit = level.Kit;
        var p = level.Palette;
        var exit = kit.Empty("Exit", Vector3.Zero, root).Transform;
        float half = ExitDoorSize.X / 2f, t = 0.2f, z = HallMaxZ;
        kit.Span("Exit Wall Left", new(HallMinX, 0f, z), new(-half, WallHeight, z + t), p.Plaster, exit);
        kit.Span("Exit Wall Right", new(half, 0f, z), new(HallMaxX, WallHeight, z + t), p.Plaster, exit);
        kit.Span("Exit Wall Top", new(-half, ExitDoorSize.Y, z), new(half, WallHeight, z + t), p.Plaster, exit);
        // The corridor is 2.5 m wide, half a metre more on each side than the door, and shut at
        // the end: the level finishes in the trigger volume before this wall, not by walking out
        // of the geometry.
        kit.Span("Exit Corridor End", new(-half - 0.5f, 0f, z + 2.6f), new(half + 0.5f, WallHeight, z + 2.8f), p.Plaster, exit);
        kit.Span("Exit Corridor Left", new(-half - 0.7f, 0f, z + t), new(-half - 0.5f, WallHeight, z + 2.8f), p.Plaster, exit);
        kit.Span("Exit Corridor Right", new(half + 0.5f, 0f, z + t), new(half + 0.7f, WallHeight, z + 2.8f), p.Plaster, exit);
        kit.Box("Exit Sign", new(0f, ExitDoorSize.Y + 0.25f, z - 0.03f), new(0.7f, 0.22f, 0.04f), p.Glow, exit, solid: false);
        kit.PointLight("Exit Corridor Light", new(0f, 2.6f, z + 1.5f), new Color(0.7f, 1f, 0.75f), 1.6f, 4f, exit);
        // Shifted by half the wall's thickness, so the door stands in the middle of the wall,
        // between its two faces.
        var door = kit.Box("Exit Door", ExitDoor + new Vector3(0f, 0f, t / 2f), ExitDoorSize, p.Metal, exit);
        // Parented to the door so that it rises with it.
        kit.Box("Door Stripe", new(0f, 0f, -0.55f), new(0.9f, 0.08f, 0.2f), p.WarningPaint, door.Transform, solid: false);

        var board = kit.Panel("Exit Board", ExitBoard, -Vector3.UnitZ, new Vector2(1200, 1000), 680f, new Color(0.02f, 0.025f, 0.035f, 0.96f), exit);
        // Title and list start empty; their text comes from TutorialExit, which is handed both
        // labels.
        var title = kit.Text(board, "Exit Board Title", "", new Vector2(0, 380), new Vector2(1150, 200), 52, new Color(1f, 0.8f, 0.45f));
        var list = kit.Text(board, "Exit Board List", "", new Vector2(0, -90), new Vector2(1100, 700), 46, Color.White, TextAlignment.TopLeft);
        return (door, title, list);
    }

    static void BuildLighting(SceneKit kit, Palette p, Transform root)
    {
        var l = kit.Empty("Lighting", Vector3.Zero, root).Transform;
        // Sky, ambient light and fog are set on the world's render system, so they hold for the
        // dark room and the den as well as the hall.
        var render = kit.World.GetSystem<RenderWorld>();
        render.SkyMaterial = Sky.CreateMaterial(new Color(0.05f, 0.07f, 0.14f), new Color(0.005f, 0.008f, 0.02f));
        render.AmbientLight = new Color(0.16f, 0.16f, 0.18f);
        render.FogColor = new Color(0.012f, 0.014f, 0.02f);
        render.FogDensity = 0.02f;
        // Runs up to and including Lessons, so the exit bay gets a lamp too; the loop for the
        // panel lights stops one earlier because that bay has no lesson panel.
        for (int bay = 0; bay <= Lessons; bay++)
        {
            // The flashlight's bay is left dark, so its beam shows.
            float intensity = bay == 3 ? 0.5f : 3.2f;
            var at = new Vector3(0f, WallHeight - 0.3f, BayCenterZ(bay));
            // Bay 3 gets 0.5 here against 3.2 elsewhere, a fixture that doesn't glow, and a weaker
            // lamp over its table further down. Keep all three low together, or the flashlight's
            // beam is lost in the light.
            kit.PointLight("Bay Lamp " + (bay + 1), at, LampColor, intensity, 9f, l);
            kit.Box("Bay Lamp Fixture " + (bay + 1), at + new Vector3(0f, 0.22f, 0f), new(0.5f, 0.05f, 0.5f), bay == 3 ? p.Metal : p.LampGlow, l, solid: false);
        }
        // The panels glow faintly so they read from the far end of their bay.
        for (int bay = 0; bay < Lessons; bay++)
            kit.PointLight("Panel Light " + (bay + 1), Panel(bay).Position + new Vector3(0f, 0.6f, -1.2f), new Color(0.75f, 0.8f, 1f), 0.8f, 3f, l);
        // A lamp over each lesson's props.
        foreach (var (name, at) in new[] { ("Grab", GrabTable), ("Flashlight", FlashlightTable), ("Desk", HidingDesk), ("Monitor", MonitorDesk), ("Geiger", GeigerTable) })
            kit.PointLight(name + " Lamp", at + new Vector3(name == "Monitor" ? -0.8f : 0f, 2.1f, 0f), new Color(1f, 0.9f, 0.75f), name == "Flashlight" ? 0.5f : 1.2f, 3.2f, l);
        // Moonlight on the eagle's ledge, and a faint light in the dark room.
        kit.SpotLight("Moonlight", Window.Center + new Vector3(-2.5f, 2.5f, -1f), MathUtil.LookRotation(new Vector3(1.9f, -2.3f, 1f)), new Color(0.55f, 0.65f, 0.95f), 3f, 8f, 40f, l);
        // Hangs just outside the wall's outer face, between the window and the perch, so it lights
        // the side of the eagle that is seen from the room.
        kit.PointLight("Moon Glow", EaglePerch.Position + new Vector3(0.35f, 0.7f, -0.5f), new Color(0.6f, 0.7f, 1f), 2.2f, 1.6f, l);
        kit.PointLight("Dark Room Glimmer", new(0f, 2.8f, DarkMaxZ - 2f), new Color(0.4f, 0.45f, 0.6f), 0.25f, 6f, l);
    }
}
