using System.Numerics;
using NightShift.Game.Art;
using NightShift.Host;
using static NightShift.Game.Scenes.FacilityLayout;

namespace NightShift.Game.Scenes;

/// <summary>
/// "4 Facility": the floor under the attic, at night. A ring of corridors with tubes that stutter when
/// the chaser comes near, skylights onto a failing sky, the night post where the tools wait on a
/// table, a storage of debris and broken machines with radioactive drums, a tall generator room, the
/// control room and the vault. The night is a list of tasks; the portal at its end is the way out.
/// </summary>
public static class FacilityScene
{
    public static void Build(GameWorld world, Scene scene)
    {
        var level = new Level(world);
        var kit = level.Kit;
        var p = level.Palette;
        var root = kit.Empty("Facility", Vector3.Zero).Transform;
        var look = new Look(p);
        BuildRing(kit, look, root);
        BuildNightPost(level, look, root);
        BuildStorage(level, look, root);
        BuildGeneratorRoom(level, look, root);
        BuildControlRoom(level, look, root);
        BuildVault(level, look, root);
        BuildCorridorDressing(level, look, root);
        var washes = BuildSkylights(kit, look, root);
        level.Volume = BuildLighting(kit, p, root);

        LevelBasics.Build(level, new BasicsSpec
        {
            Player = PlayerStart,
            HandVelocity = true,
            Run = new LevelRunSpec { UseClock = false },
            PauseMenu = true,
            Fade = true,
        });
        BodyInventoryPart.Build(level);
        var flashlight = FlashlightPart.Build(level, FlashlightOnTable);
        var scanner = ScannerPart.Build(level, ScannerOnTable);
        var radiation = Drums.Select(d => GeigerPart.Source(level, d, root)).ToList();

        // The odd door and its debris, the button wall that makes the debris appear, the portal and its orbs.
        var door = NonEuclideanDoorPart.Build(level, OddDoor);
        var puzzle = ButtonPuzzlePart.Build(level, ButtonWall, door.Manager);
        var portal = PortalPart.Build(level, Portal);
        BuildDawnYard(level);
        var orbs = MemoryOrbsPart.Build(level, Orbs, portal);

        // What the scanner scans and repairs: the level's props, and the door's fragment once it appears.
        var targets = ScannerTargetsPart.Build(level, Targets, root);
        foreach (var repairable in Targets.Repairables)
            foreach (var spot in repairable.Repair.Parts)
                GuidancePart.Hint(targets.Objects[spot.Name], UseHint.Grip + ": take the " + spot.Name.ToLowerInvariant(),
                    "Lay it within two metres of the " + repairable.Repair.Name.ToLowerInvariant() + ", then repair it with the scanner");
        foreach (var name in CarriedParts)
        {
            var part = targets.Objects[name];
            part.AddComponent<XRGrabInteractable>();
            // Laid on the floor, a part stays put rather than rolling off across the room.
            var body = part.GetComponent<Rigidbody>()!;
            body.Drag = 0.5f;
            body.AngularDrag = 3f;
        }
        var fragment = door.Debris.Single(d => d.Object.Name == Fragment).Object;
        var mendable = ScannerTargetsPart.MakeRepairable(level, fragment, FragmentRepair, [], door.Manager);
        radiation.Add(new GeigerCounter.ReactiveObject { obj = targets.Objects[LeakingDrum], radiationRate = LeakRate, radiationType = GeigerCounter.RadiationType.Gamma });
        var geiger = GeigerPart.Build(level, GeigerOnTable, radiation);

        var hosts = new Dictionary<string, SceneObject>(targets.Objects, StringComparer.Ordinal)
        {
            [ButtonPuzzlePart.ManagerName] = puzzle.Manager.SceneObject,
            [ButtonPuzzlePart.PowerButtonName] = puzzle.Power.Root,
            [NonEuclideanDoorPart.ManagerName] = door.Manager.SceneObject,
            [MemoryOrbsPart.ManagerName] = orbs.Manager.SceneObject,
        };
        var tasks = TaskListPart.Build(level, Tasks, hosts).Tasks;
        ButtonPuzzlePart.UseTasks(puzzle, tasks[PuzzleTask], tasks[PowerTask]);
        orbs.Manager.associatedTask = tasks[OrbsTask];
        mendable.associatedTask = tasks[FragmentTask];
        LevelExitPart.Build(level, Exit, portal.Manager.SceneObject, portal.Door, PortalThreshold, orbs.Manager);

        LightsPart.Build(level, CorridorLights, root, flashlight.Flashlight);
        LightsPart.Build(level, RoomLights, root);
        SkyFlickerPart.Build(level, NightSky);
        foreach (var wash in washes) SkyFlickerPart.LetIn(wash);

        var chaser = ChaserPart.Build(level, Chaser);
        ChaserPart.Patrols(chaser, ChaserRound);
        ChaserPart.Kills(level, chaser);
        LightsPart.DisturbedBy(level, chaser.Movement.SceneObject);
        BuildNavigation(world, root);

        // The collectables come after the navigation mesh: the chaser walks round furniture, not round a tape.
        var resettable = new List<SceneObject> { scanner.Scanner.SceneObject, flashlight.Flashlight.SceneObject, geiger.SceneObject };
        resettable.AddRange(CarriedParts.Select(n => targets.Objects[n]));
        resettable.AddRange(orbs.Orbs.Select(o => o.Object));
        resettable.AddRange(door.Debris.Select(d => d.Object));
        ResetZonePart.Build(level, ResetZone, resettable, root);
        TapePart.Build(level, Tapes, TapeDeposit);
        EasterEggPart.Build(level, EasterEggs);
        RoomVisibilityPart.Build(level, Rooms, root);
    }

    /// <summary>The facility's own surfaces on top of the palette.</summary>
    sealed class Look(Palette p)
    {
        public readonly Palette P = p;
        public readonly Material Floor = Lit("Facility Floor", new Color(0.34f, 0.35f, 0.36f), 0.2f, Textures.Noise(0.12f));
        public readonly Material Tiles = Lit("Control Room Tiles", new Color(0.3f, 0.32f, 0.34f), 0.35f, Textures.Noise(0.08f));
        public readonly Material WallPaint = Lit("Facility Wall", new Color(0.55f, 0.56f, 0.52f), 0.1f, Textures.Noise(0.07f));
        public readonly Material LowerWall = Lit("Facility Wainscot", new Color(0.26f, 0.33f, 0.3f), 0.15f, Textures.Noise(0.08f));
        public readonly Material Ceiling = Lit("Facility Ceiling", new Color(0.3f, 0.3f, 0.3f), 0.05f, Textures.Noise(0.1f));
        public readonly Material Frame = Lit("Door Frame", new Color(0.7f, 0.66f, 0.52f), 0.3f);
        public readonly Material Stripe = Lit("Floor Stripe", new Color(0.75f, 0.6f, 0.12f), 0.3f);
        public readonly Material Grate = Lit("Grating", new Color(0.32f, 0.33f, 0.34f), 0.5f, Textures.Noise(0.2f), metallic: 0.8f);
        public readonly Material Rubble = Lit("Rubble", new Color(0.4f, 0.38f, 0.35f), 0.05f, Textures.Noise(0.3f));

        static Material Lit(string name, Color color, float smoothness, Texture? texture = null, float metallic = 0f)
        {
            var m = new Material(Material.Lit, name) { Color = color, Smoothness = smoothness, Metallic = metallic };
            if (texture != null) m.MainTexture = texture;
            return m;
        }
    }

    // ---- walls and floors ----

    /// <summary>
    /// A wall between two lines (along X from <paramref name="from"/> to <paramref name="to"/> at
    /// Z <paramref name="c0"/>..<paramref name="c1"/>, or along Z when <paramref name="alongX"/> is
    /// false), open for a doorway round each given middle, with a lintel above each doorway, a darker
    /// band low on the wall and a frame round each doorway.
    /// </summary>
    static void BuildWall(SceneKit kit, Look look, Transform parent, string name, bool alongX, float c0, float c1, float from, float to, float height,
        params Doorway[] doors)
    {
        Vector3 V(float along, float y, float across) => alongX ? new(along, y, across) : new(across, y, along);
        float at = from;
        foreach (var door in doors.OrderBy(d => d.Along))
        {
            float d0 = door.Along - DoorWidth / 2f, d1 = door.Along + DoorWidth / 2f;
            Segment(at, d0);
            // Above head height: the lintel needs no collider.
            kit.Span(name + " Lintel", V(d0, DoorHeight, c0), V(d1, height, c1), look.WallPaint, parent, solid: false);
            // The frame round the doorway, through the wall and standing out from both faces: doors read from afar.
            float mid = (c0 + c1) / 2f, through = c1 - c0 + 0.12f;
            kit.Box(door.Name + " Jamb", V(d0 - 0.05f, DoorHeight / 2f, mid), Abs(V(0.1f, DoorHeight, through)), look.Frame, parent, solid: false);
            kit.Box(door.Name + " Jamb", V(d1 + 0.05f, DoorHeight / 2f, mid), Abs(V(0.1f, DoorHeight, through)), look.Frame, parent, solid: false);
            kit.Box(door.Name + " Head", V(door.Along, DoorHeight + 0.05f, mid), Abs(V(DoorWidth + 0.2f, 0.1f, through)), look.Frame, parent, solid: false);
            at = d1;
        }
        Segment(at, to);

        void Segment(float a, float b)
        {
            if (b - a < 0.01f) return;
            kit.Span(name, V(a, 0f, c0), V(b, height, c1), look.WallPaint, parent);
            foreach (float side in new[] { c0 - 0.01f, c1 + 0.01f })
                kit.Box(name + " Band", V((a + b) / 2f, 0.5f, side), Abs(V(b - a, 1f, 0.02f)), look.LowerWall, parent, solid: false);
        }
    }

    static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    /// <summary>
    /// A room off the ring between its inside corners: its floor, its side walls (with their doors), the
    /// wall across from the ring (whose wall is its fourth) and its ceiling.
    /// </summary>
    static void RoomShell(SceneKit kit, Look look, Transform parent, string name, Material floor, float minX, float maxX, float minZ, float maxZ,
        float height, bool ringSouth, Doorway[]? westDoors = null, Doorway[]? eastDoors = null, SkylightSpot? skylight = null)
    {
        const float t = Wall;
        Floor(kit, floor, parent, name, minX - t, maxX + t, ringSouth ? minZ - 0.1f : minZ - t, ringSouth ? maxZ + t : maxZ + 0.1f);
        BuildWall(kit, look, parent, name + " Wall West", false, minX - t, minX, minZ, maxZ, height, westDoors ?? []);
        BuildWall(kit, look, parent, name + " Wall East", false, maxX, maxX + t, minZ, maxZ, height, eastDoors ?? []);
        if (ringSouth) BuildWall(kit, look, parent, name + " Wall North", true, maxZ, maxZ + t, minX - t, maxX + t, height);
        else BuildWall(kit, look, parent, name + " Wall South", true, minZ - t, minZ, minX - t, maxX + t, height);
        Ceiling(kit, look, parent, name + " Ceiling", minX - t, maxX + t, ringSouth ? minZ : minZ - t, ringSouth ? maxZ + t : maxZ, height, skylight);
    }

    /// <summary>A ceiling slab over a rectangle, left open over the given skylight.</summary>
    static void Ceiling(SceneKit kit, Look look, Transform parent, string name, float minX, float maxX, float minZ, float maxZ, float y, SkylightSpot? hole = null)
    {
        // Nothing reaches a ceiling: it needs no collider (the sight lines and the rays stay below it).
        if (hole == null)
        {
            kit.Span(name, new(minX, y, minZ), new(maxX, y + 0.2f, maxZ), look.Ceiling, parent, solid: false);
            return;
        }
        var h = hole;
        kit.Span(name, new(minX, y, minZ), new(maxX, y + 0.2f, h.MinZ), look.Ceiling, parent, solid: false);
        kit.Span(name, new(minX, y, h.MaxZ), new(maxX, y + 0.2f, maxZ), look.Ceiling, parent, solid: false);
        kit.Span(name, new(minX, y, h.MinZ), new(h.MinX, y + 0.2f, h.MaxZ), look.Ceiling, parent, solid: false);
        kit.Span(name, new(h.MaxX, y, h.MinZ), new(maxX, y + 0.2f, h.MaxZ), look.Ceiling, parent, solid: false);
    }

    static void Floor(SceneKit kit, Material material, Transform parent, string name, float minX, float maxX, float minZ, float maxZ) =>
        kit.Span("Floor " + name, new(minX, -0.2f, minZ), new(maxX, 0f, maxZ), material, parent);

    /// <summary>A sign over a doorway, lettered on a lit plate, readable from the corridor side it faces.</summary>
    static void DoorSign(SceneKit kit, string text, Vector3 at, Vector3 facing, Transform parent, Color? tint = null)
    {
        var sign = kit.Panel(text + " Sign", at, facing, new Vector2(460, 110), 400f, new Color(0.04f, 0.06f, 0.05f, 0.95f), parent);
        kit.Text(sign, "Sign Text", text, Vector2.Zero, new Vector2(440, 100), 64, tint ?? new Color(0.6f, 1f, 0.7f));
    }

    // ---- the ring ----

    static void BuildRing(SceneKit kit, Look look, Transform root)
    {
        var ring = kit.Empty("Corridors", Vector3.Zero, root).Transform;
        const float t = Wall, h = CorridorHeight;
        Floor(kit, look.Floor, ring, "South Corridor", RingMinX - t, RingMaxX + t, RingMinZ - 0.1f, BlockMinZ + 0.1f);
        Floor(kit, look.Floor, ring, "North Corridor", RingMinX - t, RingMaxX + t, BlockMaxZ - 0.1f, RingMaxZ + 0.1f);
        Floor(kit, look.Floor, ring, "West Corridor", RingMinX - t, BlockMinX + 0.1f, BlockMinZ + 0.1f, BlockMaxZ - 0.1f);
        Floor(kit, look.Floor, ring, "East Corridor", BlockMaxX - 0.1f, RingMaxX + t, BlockMinZ + 0.1f, BlockMaxZ - 0.1f);

        // The outer walls; the north one is as tall as the vault it shares with the corridor.
        BuildWall(kit, look, ring, "Ring Wall South", true, RingMinZ - t, RingMinZ, RingMinX - t, RingMaxX + t, h, PostDoor);
        BuildWall(kit, look, ring, "Ring Wall North", true, RingMaxZ, RingMaxZ + t, RingMinX - t, RingMaxX + t, VaultHeight, ControlDoor, VaultDoor);
        BuildWall(kit, look, ring, "Ring Wall West", false, RingMinX - t, RingMinX, RingMinZ, RingMaxZ, h);
        BuildWall(kit, look, ring, "Ring Wall East", false, RingMaxX, RingMaxX + t, RingMinZ, RingMaxZ, h);

        // The middle block: storage walls as high as the corridors, the generator room's up to its own roof.
        float g = GeneratorHeight;
        BuildWall(kit, look, ring, "Storage Wall South", true, BlockMinZ, BlockMinZ + t, BlockMinX, SplitX - 0.1f, h);
        BuildWall(kit, look, ring, "Generator Wall South", true, BlockMinZ, BlockMinZ + t, SplitX - 0.1f, BlockMaxX, g, GeneratorSouthDoor);
        BuildWall(kit, look, ring, "Storage Wall North", true, BlockMaxZ - t, BlockMaxZ, BlockMinX, SplitX - 0.1f, h, StorageNorthDoor);
        BuildWall(kit, look, ring, "Generator Wall North", true, BlockMaxZ - t, BlockMaxZ, SplitX - 0.1f, BlockMaxX, g);
        BuildWall(kit, look, ring, "Storage Wall West", false, BlockMinX, BlockMinX + t, BlockMinZ + t, BlockMaxZ - t, h, StorageWestDoor);
        BuildWall(kit, look, ring, "Generator Wall East", false, BlockMaxX - t, BlockMaxX, BlockMinZ + t, BlockMaxZ - t, g, GeneratorEastDoor);
        BuildWall(kit, look, ring, "Split Wall", false, SplitX - 0.1f, SplitX + 0.1f, BlockMinZ + t, BlockMaxZ - t, g, InnerDoor);

        // Corridor ceilings, the north and east ones open over their skylights.
        Ceiling(kit, look, ring, "Ceiling South", RingMinX - t, RingMaxX + t, RingMinZ - t, BlockMinZ + t, h);
        Ceiling(kit, look, ring, "Ceiling North", RingMinX - t, RingMaxX + t, BlockMaxZ - t, RingMaxZ + t, h, Skylights[0]);
        Ceiling(kit, look, ring, "Ceiling West", RingMinX - t, BlockMinX + t, BlockMinZ + t, BlockMaxZ - t, h);
        Ceiling(kit, look, ring, "Ceiling East", BlockMaxX - t, RingMaxX + t, BlockMinZ + t, BlockMaxZ - t, h, Skylights[1]);

        // A yellow line down the middle of every corridor: the way round reads even in the dark.
        kit.Box("Stripe South", new(12f, 0.003f, 1.5f), new(RingMaxX - 3f, 0.004f, 0.08f), look.Stripe, ring, solid: false);
        kit.Box("Stripe North", new(12f, 0.003f, 18.5f), new(RingMaxX - 3f, 0.004f, 0.08f), look.Stripe, ring, solid: false);
        kit.Box("Stripe West", new(1.5f, 0.003f, 10f), new(0.08f, 0.004f, RingMaxZ - 3f), look.Stripe, ring, solid: false);
        kit.Box("Stripe East", new(22.5f, 0.003f, 10f), new(0.08f, 0.004f, RingMaxZ - 3f), look.Stripe, ring, solid: false);

        // Signs over the doorways, on the corridor side.
        var toN = Vector3.UnitZ;
        DoorSign(kit, "NIGHT POST", new(PostDoor.Along, DoorHeight + 0.35f, RingMinZ + 0.03f), toN, ring);
        DoorSign(kit, "CONTROL", new(ControlDoor.Along, DoorHeight + 0.35f, RingMaxZ - 0.03f), -toN, ring);
        DoorSign(kit, "VAULT", new(VaultDoor.Along, DoorHeight + 0.35f, RingMaxZ - 0.03f), -toN, ring, new Color(0.8f, 0.7f, 1f));
        DoorSign(kit, "STORAGE", new(BlockMinX - 0.03f, DoorHeight + 0.35f, StorageWestDoor.Along), -Vector3.UnitX, ring);
        DoorSign(kit, "STORAGE", new(StorageNorthDoor.Along, DoorHeight + 0.35f, BlockMaxZ + 0.03f), toN, ring);
        DoorSign(kit, "GENERATOR", new(GeneratorSouthDoor.Along, DoorHeight + 0.35f, BlockMinZ - 0.03f), -toN, ring, new Color(1f, 0.85f, 0.4f));
        DoorSign(kit, "GENERATOR", new(BlockMaxX + 0.03f, DoorHeight + 0.35f, GeneratorEastDoor.Along), Vector3.UnitX, ring, new Color(1f, 0.85f, 0.4f));
    }

    // ---- the night post ----

    static void BuildNightPost(Level level, Look look, Transform root)
    {
        var kit = level.Kit;
        var p = level.Palette;
        var post = kit.Empty("Night Post", Vector3.Zero, root).Transform;
        const float h = PostHeight;
        RoomShell(kit, look, post, "Post", look.Floor, PostMinX, PostMaxX, PostMinZ, RingMinZ - Wall, h, ringSouth: false);

        // The tools' table, a chair, the recorder's cabinet and the tape cabinet.
        Table(kit, p, post, "Tool Table", TableCenter, TableSize, p.Wood);
        Cabinet(kit, p, post, "Recorder Cabinet", RecorderCabinet, CabinetSize);
        Cabinet(kit, p, post, "Tape Cabinet", TapeCabinet, CabinetSize);
        var chair = kit.Empty("Chair", new(14.3f, 0f, -3.1f), post, yaw: -60f).Transform;
        kit.Box("Seat", new(0f, 0.45f, 0f), new(0.45f, 0.05f, 0.45f), p.DarkWood, chair);
        kit.Box("Backrest", new(0f, 0.75f, -0.2f), new(0.45f, 0.55f, 0.05f), p.DarkWood, chair);
        // Lockers along the south wall and a coat on a hook.
        for (int i = 0; i < 4; i++)
            kit.Box("Locker", new(10.2f + i * 0.62f, 1f, PostMinZ + 0.3f), new(0.58f, 2f, 0.55f), p.Metal, post);
        kit.Box("Coat", new(15.7f, 1.3f, -6.2f), new(0.3f, 0.9f, 0.4f), p.Cloth, post, solid: false);

        // The ladder down from the attic: its hatch is shut above it.
        var ladder = kit.Empty("Attic Ladder", Ladder, post);
        ladder.Transform.LocalRotation = MathUtil.Euler(0, 90, 0) * MathUtil.Euler(-6, 0, 0);
        ladder.AddComponent<MeshFilter>(f => f.Mesh = PropMeshes.RoundLadder(h, 9));
        ladder.AddComponent<MeshRenderer>(r => r.SharedMaterial = p.Wood);
        kit.Box("Attic Hatch", new(Ladder.X + 0.45f, h - 0.01f, Ladder.Z), new(0.9f, 0.02f, 0.9f), p.DarkWood, post, solid: false);

        BuildNoticeBoard(level, post);
    }

    /// <summary>The floor plan and the night's orders, on the post's north wall beside the door.</summary>
    static void BuildNoticeBoard(Level level, Transform parent)
    {
        var kit = level.Kit;
        var board = kit.Panel("Floor Plan", new(9.45f, 1.5f, RingMinZ - Wall - 0.045f), -Vector3.UnitZ, new Vector2(600, 880), 560f,
            new Color(0.75f, 0.72f, 0.62f, 1f), parent);
        kit.Text(board, "Plan Title", "FACILITY - FLOOR PLAN", new(0, 405), new(580, 60), 38, new Color(0.12f, 0.1f, 0.08f));
        const float s = 20f;
        var ink = new Color(0.18f, 0.2f, 0.24f);
        void Room(string name, float x0, float x1, float z0, float z1, Color fill)
        {
            var c = new Vector2(((x0 + x1) / 2f - 12f) * s, ((z0 + z1) / 2f - 11.5f) * s - 25f);
            kit.Image(board, name + " Outline", c, new Vector2((x1 - x0) * s + 4f, (z1 - z0) * s + 4f), ink);
            kit.Image(board, name + " Fill", c, new Vector2((x1 - x0) * s - 2f, (z1 - z0) * s - 2f), fill);
            kit.Text(board, name + " Label", name, c, new Vector2((x1 - x0) * s, 40), 24, ink);
        }
        var corridor = new Color(0.62f, 0.6f, 0.52f);
        Room("", RingMinX, RingMaxX, RingMinZ, RingMaxZ, corridor);
        Room("STORAGE", BlockMinX, SplitX, BlockMinZ, BlockMaxZ, new Color(0.68f, 0.64f, 0.5f));
        Room("GENERATOR", SplitX, BlockMaxX, BlockMinZ, BlockMaxZ, new Color(0.75f, 0.66f, 0.45f));
        Room("NIGHT POST", PostMinX, PostMaxX, PostMinZ, RingMinZ, new Color(0.6f, 0.72f, 0.6f));
        Room("CONTROL", ControlMinX, ControlMaxX, RingMaxZ, ControlMaxZ, new Color(0.6f, 0.66f, 0.76f));
        Room("VAULT", VaultMinX, VaultMaxX, RingMaxZ, VaultMaxZ, new Color(0.68f, 0.6f, 0.76f));
        kit.Text(board, "You Are Here", "YOU ARE HERE", new(0f, (PlayerStart.Floor.Z - 11.5f) * s - 25f), new(220, 30), 22, new Color(0.7f, 0.1f, 0.05f));

        var orders = kit.Panel("Night Orders", new(14.75f, 1.5f, RingMinZ - Wall - 0.045f), -Vector3.UnitZ, new Vector2(640, 780), 560f,
            new Color(0.85f, 0.83f, 0.74f, 1f), parent);
        kit.Text(orders, "Orders", "NIGHT ORDERS\n\n" +
            "Take the scanner. A / X change its mode, B / Y go back; hold the trigger to scan, repair or pull.\n\n" +
            "Its task list says what the night needs, most urgent first.\n\n" +
            "The portal in the vault takes you off shift once every task is done.\n\n" +
            "Something walks the corridors. It sees through its camera. When the lights stutter, get out of its sight.",
            Vector2.Zero, new Vector2(600, 740), 31, new Color(0.12f, 0.1f, 0.08f), TextAlignment.TopLeft);
    }

    // ---- the storage ----

    static void BuildStorage(Level level, Look look, Transform root)
    {
        var kit = level.Kit;
        var p = level.Palette;
        var s = kit.Empty("Storage", Vector3.Zero, root).Transform;
        Floor(kit, look.Floor, s, "Storage", BlockMinX + 0.1f, SplitX, BlockMinZ + 0.1f, BlockMaxZ - 0.1f);
        Ceiling(kit, look, s, "Storage Ceiling", BlockMinX, SplitX, BlockMinZ, BlockMaxZ, CorridorHeight);

        // The tall shelves: boards on uprights with a back panel on the west side that hides the corner behind.
        foreach (var (center, size) in StorageShelves)
        {
            var shelf = kit.Empty("Tall Shelf", center with { Y = 0f }, s).Transform;
            foreach (float top in ShelfBoards) kit.Box("Shelf Board", new(0f, top - 0.02f, 0f), new(size.X, 0.04f, size.Z), p.RustyMetal, shelf);
            foreach (float z in new[] { -size.Z / 2f, size.Z / 2f })
                kit.Box("Shelf Upright", new(0f, size.Y / 2f, z), new(size.X, size.Y, 0.05f), p.Metal, shelf);
            kit.Box("Shelf Back", new(-size.X / 2f + 0.02f, size.Y / 2f, 0f), new(0.03f, size.Y, size.Z), p.Metal, shelf);
            for (int i = 0; i < 5; i++)
                kit.Box("Stored Box", new(0.02f, ShelfBoards[i % 3 + 1] + 0.16f, -1.5f + i * 0.75f), new(0.45f, 0.32f, 0.4f), p.Wood, shelf, solid: false);
        }

        // Broken machines: a press on its side, a lathe with its cover torn off (the circuit board lies on it).
        ScannerTargetsPart.Prop(level, new PropSpot("Broken Press", new(9.8f, 0f, 13.9f), new(1.4f, 1.1f, 1f), PropLook.Generator, Yaw: 78f), s);
        var lathe = kit.Empty("Broken Lathe", new(9.6f, 0f, 5.1f), s).Transform;
        kit.Box("Lathe Bed", new(0f, 0.5f, 0f), new(1.6f, 1f, 0.7f), p.RustyMetal, lathe);
        kit.Box("Lathe Head", new(-0.6f, 1.25f, 0f), new(0.4f, 0.5f, 0.6f), p.Metal, lathe, solid: false);
        kit.Box("Torn Cover", new(0.9f, 0.25f, 0.55f), new(0.8f, 0.04f, 0.6f), p.Metal, lathe, solid: false);
        // Crates, the orb's crate among them.
        kit.Box("Crate", new(8.2f, 0.425f, 4.1f), new(0.85f, 0.85f, 0.85f), p.Wood, s);
        kit.Box("Crate", new(7.1f, 0.3f, 3.9f), new(0.6f, 0.6f, 0.6f), p.Wood, s);
        kit.Box("Crate", new(11.2f, 0.4f, 15.1f), new(0.8f, 0.8f, 0.8f), p.Wood, s);
        kit.Box("Crate", new(10.4f, 0.3f, 16.1f), new(0.6f, 0.6f, 0.6f), p.Wood, s);
        // Debris: ceiling panels come down, a heap of rubble, a fallen duct.
        kit.Box("Fallen Panel", new(8.2f, 0.35f, 9.8f), new(1.2f, 0.05f, 1.2f), look.Ceiling, s, yaw: 20f).Transform.LocalRotation = MathUtil.Euler(0, 20, 32);
        kit.Box("Fallen Panel", new(7.2f, 0.15f, 11f), new(1.2f, 0.05f, 1.1f), look.Ceiling, s, yaw: -40f).Transform.LocalRotation = MathUtil.Euler(8, -40, 12);
        for (int i = 0; i < 6; i++)
            kit.Box("Rubble", new(7.6f + (i % 3) * 0.4f, 0.08f + (i / 3) * 0.1f, 10.4f + (i % 2) * 0.35f), new(0.35f, 0.16f, 0.3f), look.Rubble, s, solid: false, yaw: i * 37f);
        kit.Shape("Fallen Duct", PrimitiveType.Cylinder, new(10.6f, 0.25f, 10.9f), new(0.5f, 1.1f, 0.5f), p.Metal, s, rotation: MathUtil.Euler(90, 35, 0));
        kit.Box("Ceiling Gap", new(8.2f, CorridorHeight - 0.01f, 9.8f), new(1.2f, 0.02f, 1.2f), p.Black, s, solid: false);
    }

    // ---- the generator room ----

    static void BuildGeneratorRoom(Level level, Look look, Transform root)
    {
        var kit = level.Kit;
        var p = level.Palette;
        var g = kit.Empty("Generator Room", Vector3.Zero, root).Transform;
        Floor(kit, look.Floor, g, "Generator", SplitX, BlockMaxX - 0.1f, BlockMinZ + 0.1f, BlockMaxZ - 0.1f);
        Ceiling(kit, look, g, "Generator Ceiling", SplitX, BlockMaxX, BlockMinZ, BlockMaxZ, GeneratorHeight);
        // Hazard paint round the generator's plinth.
        kit.Box("Generator Plinth", GeneratorAt + new Vector3(0f, 0.005f, 0f), new(2.6f, 0.01f, 1.9f), p.WarningPaint, g, solid: false);
        kit.Box("Fault Panel Bracket", new(GeneratorAt.X - 1.9f, 1.05f, BlockMinZ + Wall + 0.12f), new(0.8f, 0.06f, 0.25f), p.Metal, g);
        Table(kit, p, g, "Workbench", WorkbenchCenter, WorkbenchSize, p.Wood);
        // Pipes from the generator to the wall and up.
        kit.Shape("Exhaust Pipe", PrimitiveType.Cylinder, new(GeneratorAt.X + 0.4f, 3.4f, GeneratorAt.Z), new(0.22f, 2.1f, 0.22f), p.RustyMetal, g, solid: false);
        // The lamps hang on chains from the high roof.
        foreach (var lamp in RoomLights.Lamps.Where(l => l.Position.Y == GeneratorLampHeight))
            kit.Box("Lamp Chain", lamp.Position + new Vector3(0f, (GeneratorHeight - GeneratorLampHeight) / 2f, 0f), new(0.02f, GeneratorHeight - GeneratorLampHeight, 0.02f), p.Metal, g, solid: false);

        // The catwalk high on the east wall: grating on brackets, a rail; no way up from the floor.
        float cx0 = CatwalkMinX, cx1 = BlockMaxX - Wall;
        kit.Span("Catwalk", new(cx0, CatwalkY - 0.08f, CatwalkMinZ), new(cx1, CatwalkY, CatwalkMaxZ), look.Grate, g);
        for (float z = CatwalkMinZ + 0.6f; z < CatwalkMaxZ; z += 2.4f)
            kit.Box("Catwalk Bracket", new((cx0 + cx1) / 2f, CatwalkY - 0.3f, z), new(cx1 - cx0, 0.5f, 0.08f), p.Metal, g, solid: false);
        kit.Box("Catwalk Rail", new(cx0 + 0.03f, CatwalkY + 0.95f, (CatwalkMinZ + CatwalkMaxZ) / 2f), new(0.05f, 0.05f, CatwalkMaxZ - CatwalkMinZ), p.Metal, g, solid: false);
        for (float z = CatwalkMinZ; z <= CatwalkMaxZ + 0.01f; z += 1.5f)
            kit.Box("Rail Post", new(cx0 + 0.03f, CatwalkY + 0.48f, z), new(0.05f, 0.95f, 0.05f), p.Metal, g, solid: false);
        kit.Box("Catwalk Kick Plate", new(cx0 + 0.02f, CatwalkY + 0.06f, (CatwalkMinZ + CatwalkMaxZ) / 2f), new(0.03f, 0.12f, CatwalkMaxZ - CatwalkMinZ), p.WarningPaint, g, solid: false);
        // A transformer in the corner under the catwalk.
        kit.Box("Transformer", new(19.9f, 0.8f, 5f), new(1.2f, 1.6f, 1.4f), p.Metal, g);
        kit.Box("Transformer Lamp", new(19.28f, 1.3f, 5f), new(0.02f, 0.08f, 0.3f), p.RedGlow, g, solid: false);
    }

    // ---- the control room ----

    static void BuildControlRoom(Level level, Look look, Transform root)
    {
        var kit = level.Kit;
        var p = level.Palette;
        var c = kit.Empty("Control Room", Vector3.Zero, root).Transform;
        RoomShell(kit, look, c, "Control", look.Tiles, ControlMinX, ControlMaxX, RingMaxZ + Wall, ControlMaxZ, CorridorHeight, ringSouth: true, eastDoors: [ControlEastDoor]);

        Table(kit, p, c, "Console Desk", ConsoleDesk, DeskSize, p.DarkWood);
        var chair = kit.Empty("Chair", ConsoleDesk + new Vector3(1.05f, 0f, -0.75f), c, yaw: 40f).Transform;
        kit.Box("Seat", new(0f, 0.45f, 0f), new(0.45f, 0.05f, 0.45f), p.Plastic, chair);
        kit.Box("Backrest", new(0f, 0.75f, -0.2f), new(0.45f, 0.55f, 0.05f), p.Plastic, chair);
        kit.Box("Filing Cabinet", FilingCabinet + new Vector3(0f, 0.68f, 0f), new(0.5f, 1.36f, 0.6f), p.Metal, c);
        // A bank of dead monitors along the west wall.
        for (int i = 0; i < 3; i++)
        {
            kit.Box("Monitor Bank", new(ControlMinX + 0.35f, 1.5f, 21.6f + i * 0.9f), new(0.5f, 0.6f, 0.8f), p.Plastic, c);
            kit.Box("Monitor Face", new(ControlMinX + 0.61f, 1.5f, 21.6f + i * 0.9f), new(0.02f, 0.45f, 0.65f), p.Screen, c, solid: false);
        }
        // The buttons' names under them, in their own colours: the terminal's sequence names them.
        int n = ButtonWall.ButtonNames.Count;
        var strip = kit.Panel("Button Names", ButtonWall.Row + new Vector3(0f, -0.13f, -0.025f), -Vector3.UnitZ, new Vector2(n * 340 + 40, 70), 1000f,
            new Color(0.03f, 0.03f, 0.035f, 0.95f), c);
        for (int i = 0; i < n; i++)
            kit.Text(strip, "Button Name", ButtonWall.ButtonNames[i].ToUpperInvariant(), new Vector2((i - (n - 1) / 2f) * 340f, 0f), new Vector2(320, 60), 54,
                ButtonPuzzlePart.Tints[i % ButtonPuzzlePart.Tints.Length]);
        kit.Text(kit.Panel("Power Label", ButtonWall.PowerButton + new Vector3(0f, -0.24f, -0.01f), -Vector3.UnitZ, new Vector2(300, 70), 1000f,
            new Color(0.03f, 0.03f, 0.035f, 0.95f), c), "Power Label Text", "POWER", Vector2.Zero, new Vector2(280, 60), 40, new Color(1f, 0.45f, 0.35f));
        // A hazard-striped plate round the power button.
        kit.Box("Power Button Plate", ButtonWall.PowerButton + new Vector3(0f, 0f, -0.005f), new(0.3f, 0.36f, 0.01f), p.WarningPaint, c, solid: false);
    }

    // ---- the vault ----

    static void BuildVault(Level level, Look look, Transform root)
    {
        var kit = level.Kit;
        var p = level.Palette;
        var v = kit.Empty("Vault", Vector3.Zero, root).Transform;
        RoomShell(kit, look, v, "Vault", look.Floor, VaultMinX, VaultMaxX, RingMaxZ + Wall, VaultMaxZ, VaultHeight, ringSouth: true, westDoors: [VaultWestDoor], skylight: Skylights[2]);
        // Archive racks along the west wall, either side of the passage from the control room.
        foreach (float z in new[] { 21.4f, 23.1f, 28.4f })
        {
            kit.Box("Archive Rack", new(VaultMinX + 0.35f, 1.1f, z), new(0.6f, 2.2f, 1.6f), p.Metal, v);
            for (int k = 0; k < 3; k++)
                kit.Box("Archive Boxes", new(VaultMinX + 0.7f, 0.45f + k * 0.7f, z), new(0.1f, 0.3f, 1.4f), p.Wood, v, solid: false);
        }
        BuildPassage(kit, look, root);
    }

    /// <summary>The short passage from the control room's east door to the vault's west door.</summary>
    static void BuildPassage(SceneKit kit, Look look, Transform root)
    {
        var a = kit.Empty("Passage", Vector3.Zero, root).Transform;
        const float t = Wall;
        float x0 = ControlMaxX + t, x1 = VaultMinX - t, z0 = ControlEastDoor.Along - DoorWidth / 2f, z1 = ControlEastDoor.Along + DoorWidth / 2f;
        Floor(kit, look.Floor, a, "Passage", ControlMaxX + 0.1f, VaultMinX - 0.1f, z0 - t, z1 + t);
        kit.Span("Passage Wall South", new(x0, 0f, z0 - t), new(x1, PassageHeight, z0), look.WallPaint, a);
        kit.Span("Passage Wall North", new(x0, 0f, z1), new(x1, PassageHeight, z1 + t), look.WallPaint, a);
        kit.Span("Passage Ceiling", new(ControlMaxX, DoorHeight, z0 - t), new(VaultMinX, DoorHeight + 0.2f, z1 + t), look.Ceiling, a, solid: false);
        kit.PointLight("Passage Lamp", new((x0 + x1) / 2f, DoorHeight - 0.15f, ControlEastDoor.Along), new Color(1f, 0.85f, 0.7f), 0.9f, 3.5f, a);
        DoorSign(kit, "VAULT", new(ControlMaxX - 0.03f, DoorHeight + 0.35f, ControlEastDoor.Along), -Vector3.UnitX, a, new Color(0.8f, 0.7f, 1f));
        DoorSign(kit, "CONTROL", new(VaultMinX + 0.03f, DoorHeight + 0.35f, VaultWestDoor.Along), Vector3.UnitX, a);
    }

    static void BuildCorridorDressing(Level level, Look look, Transform root)
    {
        var kit = level.Kit;
        var p = level.Palette;
        var d = kit.Empty("Corridor Dressing", Vector3.Zero, root).Transform;
        float h = CorridorHeight;
        // Pipes along the outer walls' tops.
        kit.Shape("Pipe South", PrimitiveType.Cylinder, new(12f, h - 0.25f, RingMinZ + 0.25f), new(0.14f, 12f, 0.14f), p.RustyMetal, d, solid: false, rotation: MathUtil.Euler(0, 0, 90));
        kit.Shape("Pipe North", PrimitiveType.Cylinder, new(12f, h - 0.25f, RingMaxZ - 0.25f), new(0.14f, 12f, 0.14f), p.RustyMetal, d, solid: false, rotation: MathUtil.Euler(0, 0, 90));
        kit.Shape("Pipe West", PrimitiveType.Cylinder, new(RingMinX + 0.25f, h - 0.25f, 10f), new(0.14f, 10f, 0.14f), p.Metal, d, solid: false, rotation: MathUtil.Euler(90, 0, 0));
        kit.Shape("Pipe East", PrimitiveType.Cylinder, new(RingMaxX - 0.25f, h - 0.25f, 10f), new(0.14f, 10f, 0.14f), p.Metal, d, solid: false, rotation: MathUtil.Euler(90, 0, 0));
        // The maintenance cart in the east corridor, a memory orb left on it.
        var cart = kit.Empty("Maintenance Cart", new(23.1f, 0f, 15.4f), d).Transform;
        kit.Box("Cart Top", new(0f, 0.87f, 0f), new(0.6f, 0.04f, 1f), p.Metal, cart);
        kit.Box("Cart Shelf", new(0f, 0.3f, 0f), new(0.6f, 0.04f, 1f), p.Metal, cart, solid: false);
        foreach (var (x, z) in new[] { (-0.27f, -0.47f), (0.27f, -0.47f), (-0.27f, 0.47f), (0.27f, 0.47f) })
            kit.Box("Cart Post", new(x, 0.44f, z), new(0.03f, 0.88f, 0.03f), p.Metal, cart, solid: false);
        kit.Box("Cart Box", new(0f, 0.45f, 0.2f), new(0.45f, 0.26f, 0.4f), p.Wood, cart, solid: false);
        // Crates and lockers in the corners, where one can stand out of the way.
        kit.Box("Corridor Crate", new(0.6f, 0.35f, 0.6f), new(0.7f, 0.7f, 0.7f), p.Wood, d);
        kit.Box("Corridor Crate", new(23.4f, 0.3f, 0.5f), new(0.6f, 0.6f, 0.6f), p.Wood, d);
        kit.Box("Corridor Locker", new(0.3f, 1f, 15.6f), new(0.55f, 2f, 0.6f), p.Metal, d);
        kit.Box("Corridor Locker", new(0.3f, 1f, 14.95f), new(0.55f, 2f, 0.6f), p.Metal, d);
        kit.Box("Hazard Sign", new(RingMaxX - 0.01f, 1.7f, 3.5f), new(0.02f, 0.45f, 0.45f), p.WarningPaint, d, solid: false);
        kit.Box("Hazard Sign", new(BlockMinX - 0.01f, 1.7f, 7.5f), new(0.02f, 0.45f, 0.45f), p.WarningPaint, d, solid: false);
    }

    /// <summary>
    /// What the portal shows, far below the level: the yard outside at first light, a path between
    /// lamp posts to a gate, the sky paling behind it.
    /// </summary>
    static void BuildDawnYard(Level level)
    {
        var kit = level.Kit;
        var p = level.Palette;
        var yard = kit.Empty("Dawn Yard", DawnYard).Transform;
        var grass = new Material(Material.Lit, "Dawn Grass") { Color = new Color(0.2f, 0.3f, 0.16f), Smoothness = 0.05f };
        var dawn = new Material(Material.Unlit, "Dawn Sky") { Color = new Color(0.95f, 0.62f, 0.38f) };
        kit.Box("Yard Ground", new(0f, -0.1f, 12f), new(40f, 0.2f, 30f), grass, yard, solid: false);
        kit.Box("Yard Path", new(0f, 0.005f, 12f), new(2f, 0.01f, 30f), p.Concrete, yard, solid: false);
        kit.Box("Dawn", new(0f, 6f, 24f), new(60f, 14f, 0.2f), dawn, yard, solid: false);
        for (int i = 0; i < 3; i++)
        {
            float z = 4f + i * 7f;
            foreach (float x in new[] { -2.2f, 2.2f })
            {
                kit.Box("Lamp Post", new(x, 1.6f, z), new(0.1f, 3.2f, 0.1f), p.Metal, yard, solid: false);
                kit.Shape("Lamp Post Light", PrimitiveType.Sphere, new(x, 3.25f, z), new(0.25f), p.LampGlow, yard, solid: false);
            }
        }
        kit.Box("Gate", new(0f, 1.2f, 21f), new(3f, 2.4f, 0.15f), p.RustyMetal, yard, solid: false);
        kit.PointLight("Dawn Light", new(0f, 7f, 18f), new Color(1f, 0.78f, 0.55f), 4f, 30f, yard);
        kit.PointLight("Yard Light", new(0f, 3f, 5f), new Color(1f, 0.85f, 0.6f), 2.5f, 14f, yard);
    }

    /// <summary>The skylights' light wells and panes; each lets down a cold wash that goes dark with the sky.</summary>
    static List<Light> BuildSkylights(SceneKit kit, Look look, Transform root)
    {
        var sky = kit.Empty("Skylights", Vector3.Zero, root).Transform;
        var p = look.P;
        var washes = new List<Light>();
        foreach (var s in Skylights)
        {
            float y0 = s.Ceiling + 0.2f, y1 = s.Top;
            kit.Span(s.Name + " Well", new(s.MinX - 0.1f, y0, s.MinZ - 0.1f), new(s.MaxX + 0.1f, y1, s.MinZ), look.Ceiling, sky, solid: false);
            kit.Span(s.Name + " Well", new(s.MinX - 0.1f, y0, s.MaxZ), new(s.MaxX + 0.1f, y1, s.MaxZ + 0.1f), look.Ceiling, sky, solid: false);
            kit.Span(s.Name + " Well", new(s.MinX - 0.1f, y0, s.MinZ), new(s.MinX, y1, s.MaxZ), look.Ceiling, sky, solid: false);
            kit.Span(s.Name + " Well", new(s.MaxX, y0, s.MinZ), new(s.MaxX + 0.1f, y1, s.MaxZ), look.Ceiling, sky, solid: false);
            var centre = new Vector3((s.MinX + s.MaxX) / 2f, y1 - 0.05f, (s.MinZ + s.MaxZ) / 2f);
            kit.Box(s.Name + " Glass", centre, new(s.MaxX - s.MinX, 0.02f, s.MaxZ - s.MinZ), p.Glass, sky, solid: false);
            bool alongX = s.MaxX - s.MinX > s.MaxZ - s.MinZ;
            for (float a = 0.75f; a < (alongX ? s.MaxX - s.MinX : s.MaxZ - s.MinZ); a += 0.75f)
                kit.Box(s.Name + " Bar", alongX ? new(s.MinX + a, y1 - 0.08f, centre.Z) : new(centre.X, y1 - 0.08f, s.MinZ + a),
                    alongX ? new(0.05f, 0.05f, s.MaxZ - s.MinZ) : new(s.MaxX - s.MinX, 0.05f, 0.05f), p.Metal, sky, solid: false);
            washes.Add(kit.SpotLight(s.Name + " Wash", centre - new Vector3(0f, 0.2f, 0f), MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ),
                new Color(0.6f, 0.68f, 0.88f), 1.3f, 7f, 75f, sky));
        }
        return washes;
    }

    static PostProcessVolume BuildLighting(SceneKit kit, Palette p, Transform root)
    {
        var l = kit.Empty("Lighting", Vector3.Zero, root).Transform;
        var render = kit.World.GetSystem<RenderWorld>();
        render.AmbientLight = new Color(0.115f, 0.12f, 0.135f);
        render.FogColor = new Color(0.012f, 0.014f, 0.02f);
        render.FogDensity = 0.03f;
        // What keeps running without the generator: a desk lamp at the post, the exit-green glow of the
        // control room's panel lamps, the generator's red standby lamp and the vault's cold light.
        kit.PointLight("Desk Lamp Light", TableCenter + new Vector3(0.08f, TableSize.Y + 0.2f, 0.65f), new Color(1f, 0.78f, 0.5f), 1.2f, 3.5f, l);
        // The desk lamp at the far end of the tools' table: a weighted base, a stem and a hooded bulb.
        var lamp = kit.Empty("Desk Lamp", TableCenter + new Vector3(0.12f, TableSize.Y, 0.65f), l).Transform;
        kit.Shape("Lamp Base", PrimitiveType.Cylinder, new(0f, 0.015f, 0f), new(0.14f, 0.015f, 0.14f), p.Metal, lamp, solid: false);
        kit.Box("Lamp Stem", new(0f, 0.17f, 0f), new(0.02f, 0.32f, 0.02f), p.Metal, lamp, solid: false);
        kit.Shape("Lamp Hood", PrimitiveType.Sphere, new(-0.04f, 0.32f, 0f), new(0.13f, 0.08f, 0.13f), p.Metal, lamp, solid: false);
        kit.Shape("Lamp Bulb", PrimitiveType.Sphere, new(-0.04f, 0.29f, 0f), new(0.05f, 0.04f, 0.05f), p.LampGlow, lamp, solid: false);
        kit.PointLight("Standby Lamp", GeneratorAt + new Vector3(0f, 1.6f, -0.8f), new Color(1f, 0.2f, 0.1f), 0.7f, 4f, l);
        kit.PointLight("Control Glow", ButtonWall.Row + new Vector3(0f, 0.3f, -0.8f), new Color(0.35f, 1f, 0.55f), 0.6f, 4f, l);

        var volumeObject = kit.Empty("Post Processing", Vector3.Zero, l);
        var profile = new PostProcessProfile("Facility Night");
        var grade = profile.Add<ColorAdjustments>(); grade.Active = true; grade.ColorFilter = new Color(0.94f, 0.97f, 1f);
        var grain = profile.Add<FilmGrain>(); grain.Active = true; grain.Intensity = 0.12f;
        var ca = profile.Add<ChromaticAberration>(); ca.Active = true; ca.Intensity = 0.04f;
        var vig = profile.Add<Vignette>(); vig.Active = true; vig.Intensity = 0.28f;
        profile.Add<MotionBlur>();
        return volumeObject.AddComponent<PostProcessVolume>(v => v.SharedProfile = profile);
    }

    /// <summary>A top on four legs; its floor point is <paramref name="centre"/>.</summary>
    static void Table(SceneKit kit, Palette p, Transform parent, string name, Vector3 centre, Vector3 size, Material top)
    {
        var o = kit.Empty(name, centre, parent).Transform;
        kit.Box("Top", new(0f, size.Y - 0.03f, 0f), new(size.X, 0.06f, size.Z), top, o);
        float lx = size.X / 2f - 0.05f, lz = size.Z / 2f - 0.05f, lh = size.Y - 0.06f;
        // The top is what one bumps into; thin legs need no colliders.
        for (int i = 0; i < 4; i++)
            kit.Box("Leg", new(i % 2 == 0 ? -lx : lx, lh / 2f, i < 2 ? -lz : lz), new(0.05f, lh, 0.05f), p.Metal, o, solid: false);
    }

    static void Cabinet(SceneKit kit, Palette p, Transform parent, string name, Vector3 floor, Vector3 size)
    {
        var o = kit.Empty(name, floor, parent).Transform;
        kit.Box("Body", new(0f, size.Y / 2f, 0f), size, p.DarkWood, o);
        kit.Box("Drawer Line", new(-size.X / 2f - 0.005f, size.Y * 0.6f, 0f), new(0.01f, 0.02f, size.Z * 0.8f), p.Metal, o, solid: false);
    }

    /// <summary>
    /// Where the chaser walks: every floor of the level, with the walls, the furniture and the machines
    /// cut out. Loose things (the tools, the parts) move and are left out.
    /// </summary>
    static void BuildNavigation(GameWorld w, Transform root)
    {
        var mesh = new NavMesh { AgentRadius = 0.35f, CellSize = 0.2f };
        foreach (var c in root.SceneObject.GetComponentsInChildren<Collider>())
        {
            if (c.IsTrigger || c.AttachedRigidbody != null || c.SceneObject.Tag == CreatureBody.Tag) continue;
            var b = c.Bounds;
            if (c.SceneObject.Name.StartsWith("Floor ", StringComparison.Ordinal)) mesh.AddWalkableArea(b);
            else if (b.Max.Y > 0.05f && b.Min.Y < 2f && b.Min.Y > -0.5f) mesh.AddObstacle(b);
        }
        w.GetSystem<NavigationSystem>().Mesh = mesh;
    }
}
