using System.Numerics;
using NightShift.Game.Art;
using NightShift.Host;
using static NightShift.Game.Scenes.AtticLayout;

namespace NightShift.Game.Scenes;

/// <summary>
/// "3 Attic": the night shift in a dark attic above a facility floor. Built in code: the shell and
/// its furniture, the two windows with curtains, the trapdoor and ladder, the ventilation grille and
/// the King's shaft, the security office corner, the creatures and everything the level run needs.
/// </summary>
public static class AtticScene
{
    public static void Build(GameWorld world, Scene scene)
    {
        var level = new Level(world);
        var kit = level.Kit;
        var p = level.Palette;
        var root = kit.Empty("Attic", Vector3.Zero).Transform;
        BuildShell(kit, p, root);
        BuildFacilityFloor(kit, p, root);
        var windowsRoot = kit.Empty("Windows", Vector3.Zero, root).Transform;
        WindowPart.Handles[] windows = [WindowPart.Build(level, Window1, windowsRoot), WindowPart.Build(level, Window2, windowsRoot)];
        var hidingZones = BuildFurniture(kit, p, root);
        var trapdoor = TrapdoorPart.Build(level, Trapdoor, root);
        BuildLadder(kit, p, root);
        // The furniture, the window frames and the trapdoor's rim get bevelled edges.
        foreach (var part in new[] { windowsRoot, root.Find("Furniture")!, trapdoor.Frame.Transform }) kit.BevelBoxes(part, 0.012f, largest: 3f);
        var (ventilation, radiation) = BuildVentilation(level, root);
        LightManager lamps;
        (level.Volume, lamps) = BuildLighting(kit, p, root);

        LevelBasics.Build(level, new BasicsSpec
        {
            Player = PlayerStart,
            HandVelocity = true,
            Run = new LevelRunSpec { UseClock = true, ClockFace = ClockFace },
            PauseMenu = true,
            Fade = true,
        });
        FlashlightPart.Build(level, FlashlightOnDesk);
        GeigerPart.Build(level, GeigerOnDesk, radiation);
        var office = SecurityOfficePart.Build(level, SecurityOffice);
        var vozeza = VozezaPart.Build(level, VozezaRoute, new VozezaLinks(level.Rig!.Root, office.Manager, trapdoor.Controller, hidingZones));
        // The lamps stutter when the wolf comes close.
        LightsPart.DisturbedBy(level, vozeza.Vozeza.SceneObject, VozezaNearLamps, VozezaNearLamps + 2f);
        RevadPart.Build(level, RevadVisits, windows[0].Curtains, windows[1].Curtains);
        KingPart.Build(level, KingClimb, ventilation);
        // Each creature's first showing is marked: a sting from its side, the lamps stutter, its words in the captions.
        CreatureCuePart.Build(level, CreatureCuePart.Attic, lamps);
        BuildNavigation(world, hidingZones);
        // The collectables come after the navigation mesh: the wolf walks around furniture, not around a tape.
        TapePart.Build(level, Tapes, TapeDeposit);
        TapePlayerPart.Build(level, TapeDeck, root);
        EasterEggPart.Build(level, EasterEggs);
    }

    static void BuildShell(SceneKit kit, Palette p, Transform root)
    {
        var shell = kit.Empty("Shell", Vector3.Zero, root).Transform;
        // Attic floor with the trapdoor hole left open (four slabs around it).
        float hx0 = Trapdoor.X - 0.55f, hx1 = Trapdoor.X + 0.55f, hz0 = Trapdoor.Z - 0.55f, hz1 = Trapdoor.Z + 0.55f;
        kit.Span("Floor South", new(AtticMinX, -0.2f, AtticMinZ), new(AtticMaxX, 0f, hz0), p.Floorboards, shell);
        kit.Span("Floor North", new(AtticMinX, -0.2f, hz1), new(AtticMaxX, 0f, AtticMaxZ), p.Floorboards, shell);
        kit.Span("Floor West", new(AtticMinX, -0.2f, hz0), new(hx0, 0f, hz1), p.Floorboards, shell);
        kit.Span("Floor East", new(hx1, -0.2f, hz0), new(AtticMaxX, 0f, hz1), p.Floorboards, shell);

        // Walls, with openings for the two windows (west and east) and the grille (north).
        float t = 0.2f;
        kit.Span("Wall South", new(AtticMinX - t, 0f, AtticMinZ - t), new(AtticMaxX + t, WallHeight, AtticMinZ), p.Plaster, shell);
        WallWithOpening(kit, p, shell, "Wall North", axisX: true, fixedCoord: AtticMaxZ, thickness: t, from: AtticMinX - t, to: AtticMaxX + t,
            openFrom: Grille.X - 0.45f, openTo: Grille.X + 0.45f, openBottom: Grille.Y - 0.45f, openTop: Grille.Y + 0.45f);
        WallWithOpening(kit, p, shell, "Wall West", axisX: false, fixedCoord: AtticMinX - t, thickness: t, from: AtticMinZ, to: AtticMaxZ,
            openFrom: Window1.Center.Z - 0.62f, openTo: Window1.Center.Z + 0.62f, openBottom: Window1.Center.Y - 0.6f, openTop: Window1.Center.Y + 0.6f);
        WallWithOpening(kit, p, shell, "Wall East", axisX: false, fixedCoord: AtticMaxX, thickness: t, from: AtticMinZ, to: AtticMaxZ,
            openFrom: Window2.Center.Z - 0.62f, openTo: Window2.Center.Z + 0.62f, openBottom: Window2.Center.Y - 0.6f, openTop: Window2.Center.Y + 0.6f);

        // A plank ceiling under the roof, with tie beams and posts.
        kit.Span("Ceiling", new(AtticMinX - t, WallHeight, AtticMinZ - t), new(AtticMaxX + t, WallHeight + 0.1f, AtticMaxZ + t), p.DarkWood, shell);
        for (float z = AtticMinZ + 0.6f; z < AtticMaxZ; z += 1.6f)
        {
            kit.Box("Tie Beam", new(34f, WallHeight - 0.1f, z), new(AtticMaxX - AtticMinX, 0.18f, 0.16f), p.DarkWood, shell, solid: false);
            // A post never stands before a window: the eagle at the glass must be seen whole.
            if (MathF.Abs(z - Window1.Center.Z) > 0.8f) kit.Box("Post", new(AtticMinX + 0.12f, WallHeight / 2f, z), new(0.14f, WallHeight, 0.14f), p.DarkWood, shell, solid: false);
            if (MathF.Abs(z - Window2.Center.Z) > 0.8f) kit.Box("Post", new(AtticMaxX - 0.12f, WallHeight / 2f, z), new(0.14f, WallHeight, 0.14f), p.DarkWood, shell, solid: false);
        }
        kit.Box("Ridge Beam", new(34f, WallHeight - 0.12f, 4.5f), new(0.22f, 0.2f, AtticMaxZ - AtticMinZ), p.DarkWood, shell, solid: false);
        // Cobwebs of dust: pale thin slabs in the roof corners.
        kit.Box("Dust Sheet", new(29.2f, 2.6f, -0.5f), new(1.2f, 0.02f, 0.6f), p.Plaster, shell, solid: false);
    }

    static void WallWithOpening(SceneKit kit, Palette p, Transform parent, string name, bool axisX, float fixedCoord, float thickness,
        float from, float to, float openFrom, float openTo, float openBottom, float openTop)
    {
        Vector3 V(float along, float y, float across) => axisX ? new Vector3(along, y, across) : new Vector3(across, y, along);
        float a0 = fixedCoord, a1 = fixedCoord + thickness;
        kit.Span(name + " Left", V(from, 0f, a0), V(openFrom, WallHeight, a1), p.Plaster, parent);
        kit.Span(name + " Right", V(openTo, 0f, a0), V(to, WallHeight, a1), p.Plaster, parent);
        kit.Span(name + " Below", V(openFrom, 0f, a0), V(openTo, openBottom, a1), p.Plaster, parent);
        kit.Span(name + " Above", V(openFrom, openTop, a0), V(openTo, WallHeight, a1), p.Plaster, parent);
    }

    static void BuildFacilityFloor(SceneKit kit, Palette p, Transform root)
    {
        var f = kit.Empty("Facility", Vector3.Zero, root).Transform;
        float y = FacilityY;
        kit.Span("Facility Floor", new(FacilityMinX, y - 0.2f, FacilityMinZ), new(FacilityMaxX, y, FacilityMaxZ), p.Concrete, f);
        kit.Span("Facility Wall S", new(FacilityMinX, y, FacilityMinZ - 0.3f), new(FacilityMaxX, -0.2f, FacilityMinZ), p.Concrete, f);
        kit.Span("Facility Wall N", new(FacilityMinX, y, FacilityMaxZ), new(FacilityMaxX, -0.2f, FacilityMaxZ + 0.3f), p.Concrete, f);
        kit.Span("Facility Wall W", new(FacilityMinX - 0.3f, y, FacilityMinZ), new(FacilityMinX, -0.2f, FacilityMaxZ), p.Concrete, f);
        kit.Span("Facility Wall E", new(FacilityMaxX, y, FacilityMinZ), new(FacilityMaxX + 0.3f, -0.2f, FacilityMaxZ), p.Concrete, f);
        // Machinery and crates the wolf walks between.
        kit.Box("Generator", new(25.5f, y + 0.9f, 2f), new(2.2f, 1.8f, 1.4f), p.RustyMetal, f);
        kit.Box("Pipe Run", new(34f, y + 2.6f, -7.6f), new(22f, 0.3f, 0.3f), p.Metal, f, solid: false);
        kit.Box("Crate A", new(41f, y + 0.5f, 10f), new(1f, 1f, 1f), p.Wood, f);
        kit.Box("Crate B", new(41.9f, y + 0.4f, 10.6f), new(0.8f, 0.8f, 0.8f), p.Wood, f);
        kit.Box("Crate C", new(27f, y + 0.6f, -4f), new(1.2f, 1.2f, 1.2f), p.Wood, f);
        kit.Box("Control Cabinet", new(44.8f, y + 1f, 0f), new(0.8f, 2f, 2.4f), p.Metal, f);
        kit.Box("Cabinet Lights", new(44.38f, y + 1.4f, 0f), new(0.02f, 0.2f, 1.6f), p.Glow, f, solid: false);
        for (float x = 24f; x <= 44f; x += 5f)
            kit.Box("Pillar", new(x, y + 1.5f, -2.5f), new(0.4f, 3f, 0.4f), p.Concrete, f);
    }

    static List<Collider> BuildFurniture(SceneKit kit, Palette p, Transform root)
    {
        var f = kit.Empty("Furniture", Vector3.Zero, root).Transform;
        var zones = new List<Collider>();

        // The security desk: a top on two side panels, open underneath so the player can crouch under it.
        var desk = kit.Empty("Security Desk", DeskCenter, f);
        var d = desk.Transform;
        kit.Box("Desk Top", new(0f, 0.8f, 0f), new(DeskSize.X, 0.06f, DeskSize.Z), p.Wood, d);
        kit.Box("Desk Side Left", new(-DeskSize.X / 2 + 0.04f, 0.4f, 0f), new(0.06f, 0.78f, DeskSize.Z), p.Wood, d);
        kit.Box("Desk Side Right", new(DeskSize.X / 2 - 0.04f, 0.4f, 0f), new(0.06f, 0.78f, DeskSize.Z), p.Wood, d);
        kit.Box("Desk Back", new(0f, 0.45f, -DeskSize.Z / 2 + 0.03f), new(DeskSize.X - 0.1f, 0.7f, 0.04f), p.Wood, d);
        kit.Box("Drawer", new(0.85f, 0.62f, 0.35f), new(0.5f, 0.22f, 0.3f), p.DarkWood, d);
        kit.Prop("Drawer Knob", PropMeshes.Knob(), p.Metal, new(0.85f, 0.62f, 0.5f), d, MathUtil.Euler(-90, 0, 0));
        // The monitor (a bezel before a rounded, tapering tube), the button panel and a lamp.
        kit.Box("Monitor", new(0f, 1.25f, -0.25f), new(0.9f, 0.62f, 0.08f), p.Plastic, d);
        kit.Box("Monitor Stand", new(0f, 0.9f, -0.28f), new(0.12f, 0.18f, 0.12f), p.Plastic, d);
        var tube = kit.Box("Monitor Case", new(0f, 1.25f, -0.36f), new(0.7f, 0.5f, 0.18f), p.Plastic, d);
        kit.Dress(tube, "Monitor Tube", PropMeshes.MonitorBack(), p.Plastic, new(0, 0, 0.05f));
        kit.Box("Button Console", new(0f, 0.86f, 0.22f), new(0.9f, 0.06f, 0.22f), p.Metal, d);
        kit.Shape("Lamp Base", PrimitiveType.Cylinder, new(-0.95f, 0.85f, -0.25f), new(0.14f, 0.02f, 0.14f), p.Metal, d);
        kit.Box("Lamp Arm", new(-0.95f, 1.05f, -0.2f), new(0.025f, 0.4f, 0.025f), p.Metal, d, solid: false);
        kit.Shape("Lamp Shade", PrimitiveType.Sphere, new(-0.95f, 1.25f, -0.1f), new(0.16f, 0.1f, 0.16f), p.LampGlow, d, solid: false);
        // A chair in front of the desk.
        var chair = kit.Empty("Chair", new(0.9f, 0f, 1.1f), d, yaw: 20f).Transform;
        kit.Box("Seat", new(0f, 0.45f, 0f), new(0.45f, 0.05f, 0.45f), p.DarkWood, chair);
        kit.Box("Backrest", new(0f, 0.75f, 0.2f), new(0.45f, 0.55f, 0.05f), p.DarkWood, chair);
        foreach (var (x, z) in new[] { (-0.2f, -0.2f), (0.2f, -0.2f), (-0.2f, 0.2f), (0.2f, 0.2f) })
            kit.Box("Chair Leg", new(x, 0.22f, z), new(0.04f, 0.45f, 0.04f), p.DarkWood, chair, solid: false);

        // Zones the wolf cannot find the player in.
        zones.Add(kit.HidingZone(HidingZones[0].Name, HidingZones[0].Center, HidingZones[0].Size, f));

        // The old writing desk near the east wall: the player hides behind it, between desk and wall.
        var back = kit.Empty("Writing Desk", BackDesk, f);
        kit.Box("Writing Top", new(0f, 0.9f, 0f), new(0.8f, 0.06f, 2f), p.DarkWood, back.Transform);
        kit.Box("Writing Front", new(-0.38f, 0.45f, 0f), new(0.04f, 0.86f, 2f), p.DarkWood, back.Transform);
        kit.Box("Writing Side N", new(0f, 0.45f, 0.98f), new(0.8f, 0.86f, 0.04f), p.DarkWood, back.Transform);
        kit.Box("Books", new(0.1f, 1.05f, -0.6f), new(0.3f, 0.24f, 0.5f), p.Binding, back.Transform);
        zones.Add(kit.HidingZone(HidingZones[1].Name, HidingZones[1].Center, HidingZones[1].Size, f));

        // A closet with its doors ajar.
        var closet = kit.Empty("Wardrobe", ClosetCenter, f);
        var c = closet.Transform;
        kit.Box("Closet Back", new(-0.58f, 1.1f, 0f), new(0.04f, 2.2f, 1.3f), p.DarkWood, c);
        kit.Box("Closet Side S", new(0f, 1.1f, -0.63f), new(1.2f, 2.2f, 0.04f), p.DarkWood, c);
        kit.Box("Closet Side N", new(0f, 1.1f, 0.63f), new(1.2f, 2.2f, 0.04f), p.DarkWood, c);
        kit.Box("Closet Top", new(0f, 2.22f, 0f), new(1.2f, 0.04f, 1.3f), p.DarkWood, c);
        var door = kit.Box("Closet Door", new(0.75f, 1.1f, -0.45f), new(0.04f, 2.1f, 0.62f), p.Wood, c, yaw: -35f);
        // A raised panel on each face of the door and a knob to pull it by.
        foreach (float side in new[] { -1f, 1f })
            kit.Dress(door, side < 0 ? "Door Panel Inside" : "Door Panel", PropMeshes.BevelledBox(new(0.012f, 0.8f, 0.44f), 0.006f), p.Wood, new(side * 0.022f, 0.45f, 0)).Transform.LocalScale *= new Vector3(0.012f, 0.8f, 0.44f);
        foreach (float side in new[] { -1f, 1f })
            kit.Dress(door, "Door Panel Low", PropMeshes.BevelledBox(new(0.012f, 0.7f, 0.44f), 0.006f), p.Wood, new(side * 0.022f, -0.45f, 0)).Transform.LocalScale *= new Vector3(0.012f, 0.7f, 0.44f);
        door.GetComponent<MeshRenderer>()!.Enabled = true;
        kit.Dress(door, "Door Knob", PropMeshes.Knob(), p.Metal, new(0.02f, 0.05f, 0.26f), MathUtil.Euler(0, 0, 90));
        door.GetComponent<MeshRenderer>()!.Enabled = true;
        kit.Box("Coat", new(-0.3f, 1.3f, 0.2f), new(0.3f, 0.9f, 0.4f), p.Cloth, c, solid: false);
        zones.Add(kit.HidingZone(HidingZones[2].Name, HidingZones[2].Center, HidingZones[2].Size, f));

        // Clutter: boxes, a trunk, an old mannequin, a shelf.
        kit.Box("Trunk", new(36.2f, 0.3f, 8.8f), new(1.1f, 0.6f, 0.6f), p.DarkWood, f);
        kit.Box("Trunk Bands", new(36.2f, 0.3f, 8.8f), new(1.12f, 0.62f, 0.1f), p.RustyMetal, f, solid: false);
        kit.Box("Box Pile A", new(38.9f, 0.35f, 8.9f), new(0.7f, 0.7f, 0.7f), p.Wood, f);
        kit.Box("Box Pile B", new(39.2f, 0.95f, 8.8f), new(0.5f, 0.5f, 0.5f), p.Wood, f);
        var shelf = kit.Empty("Shelf", WestShelf, f).Transform;
        for (int i = 0; i < 4; i++) kit.Box("Shelf Board", new(0f, 0.4f + i * 0.5f, 0f), new(0.4f, 0.04f, 1.6f), p.Wood, shelf);
        kit.Box("Shelf Side A", new(0f, 1f, -0.8f), new(0.4f, 2f, 0.04f), p.Wood, shelf);
        kit.Box("Shelf Side B", new(0f, 1f, 0.8f), new(0.4f, 2f, 0.04f), p.Wood, shelf);
        kit.Box("Jar", new(0f, 1.0f, 0.3f), new(0.12f, 0.18f, 0.12f), p.Glass, shelf, solid: false);
        kit.Shape("Mannequin Body", PrimitiveType.Capsule, new(30.0f, 1.0f, 5.0f), new(0.35f, 0.45f, 0.25f), p.Plaster, f);
        kit.Shape("Mannequin Head", PrimitiveType.Sphere, new(30.0f, 1.6f, 5.0f), new(0.22f, 0.26f, 0.22f), p.Plaster, f, solid: false);
        kit.Box("Mannequin Stand", new(30.0f, 0.28f, 5.0f), new(0.04f, 0.56f, 0.04f), p.Metal, f, solid: false);
        return zones;
    }

    static void BuildLadder(SceneKit kit, Palette p, Transform root)
    {
        // The ladder from the facility floor up to the trapdoor.
        var ladder = kit.Empty("Ladder", new(Trapdoor.X, FacilityY, Trapdoor.Z + 0.45f), root);
        ladder.Transform.LocalRotation = MathUtil.Euler(-8, 0, 0);
        ladder.AddComponent<MeshFilter>(f => f.Mesh = PropMeshes.RoundLadder(3.3f, 10));
        ladder.AddComponent<MeshRenderer>(r => r.SharedMaterial = p.Wood);
    }

    static (VentilationPart.Handles, List<GeigerCounter.ReactiveObject>) BuildVentilation(Level level, Transform root)
    {
        var kit = level.Kit;
        var p = level.Palette;
        var v = kit.Empty("Ventilation", Vector3.Zero, root).Transform;
        // The grille sits in the north wall high up; the shaft behind it drops to the facility floor.
        var ventilation = VentilationPart.Build(level, Ventilation, v);
        float sx = Grille.X, sz0 = AtticMaxZ + 0.2f, sz1 = AtticMaxZ + 1.4f;
        kit.Span("Shaft Back", new(sx - 0.7f, FacilityY, sz1), new(sx + 0.7f, 2.7f, sz1 + 0.1f), p.RustyMetal, v);
        kit.Span("Shaft West", new(sx - 0.8f, FacilityY, sz0), new(sx - 0.7f, 2.7f, sz1), p.RustyMetal, v);
        kit.Span("Shaft East", new(sx + 0.7f, FacilityY, sz0), new(sx + 0.8f, 2.7f, sz1), p.RustyMetal, v);
        kit.Span("Shaft Top", new(sx - 0.8f, 2.7f, sz0), new(sx + 0.8f, 2.8f, sz1 + 0.1f), p.RustyMetal, v);
        kit.Span("Shaft Front Low", new(sx - 0.7f, FacilityY, sz0 - 0.2f), new(sx + 0.7f, Grille.Y - 0.45f, sz0), p.Plaster, v);
        // Steps up to the grille: from the top the player sees down the shaft.
        kit.Span("Vent Step 1", new(sx - 0.5f, 0f, AtticMaxZ - 1.1f), new(sx + 0.5f, 0.25f, AtticMaxZ - 0.8f), p.Wood, v);
        kit.Span("Vent Step 2", new(sx - 0.5f, 0f, AtticMaxZ - 0.8f), new(sx + 0.5f, 0.5f, AtticMaxZ - 0.55f), p.Wood, v);
        kit.Span("Vent Platform", new(sx - 0.5f, 0f, AtticMaxZ - 0.55f), new(sx + 0.5f, 0.75f, AtticMaxZ), p.Wood, v);
        var rail = kit.Empty("Vent Rail", new(sx + 0.55f, 0.75f, AtticMaxZ - 0.5f), v);
        rail.AddComponent<MeshFilter>(f => f.Mesh = PropMeshes.RoundLadder(1.0f, 2));
        rail.AddComponent<MeshRenderer>(r => r.SharedMaterial = p.Metal);
        // Barrels with radioactive paint near the King's path; one leaks inside the shaft.
        var sources = RadiationSources.Select(spot => GeigerPart.Source(level, spot, v)).ToList();
        return (ventilation, sources);
    }

    static (PostProcessVolume, LightManager) BuildLighting(SceneKit kit, Palette p, Transform root)
    {
        var l = kit.Empty("Lighting", Vector3.Zero, root).Transform;
        var render = kit.World.GetSystem<RenderWorld>();
        render.SkyMaterial = Sky.CreateMaterial(new Color(0.05f, 0.07f, 0.14f), new Color(0.005f, 0.008f, 0.02f));
        render.AmbientLight = new Color(0.085f, 0.09f, 0.125f);
        render.FogColor = new Color(0.012f, 0.014f, 0.022f);
        render.FogDensity = 0.045f;
        // Moonlight: a cold directional light and two spots falling through the windows.
        var moon = kit.Empty("Moon", new(34f, 20f, 6f), l);
        moon.Transform.Rotation = MathUtil.Euler(35f, -70f, 0f);
        moon.AddComponent<Light>(x => { x.Type = LightType.Directional; x.Color = new Color(0.45f, 0.55f, 0.8f); x.Intensity = 0.25f; });
        kit.SpotLight("Moonbeam West", Window1.Center + new Vector3(-1.5f, 1.2f, 0f), MathUtil.LookRotation(new Vector3(1f, -0.55f, 0.1f)), new Color(0.55f, 0.65f, 0.95f), 2.2f, 9f, 40f, l);
        kit.SpotLight("Moonbeam East", Window2.Center + new Vector3(1.5f, 1.2f, 0f), MathUtil.LookRotation(new Vector3(-1f, -0.55f, -0.1f)), new Color(0.55f, 0.65f, 0.95f), 2.2f, 9f, 40f, l);
        // The desk lamp, the monitor's glow and a bulb over the facility floor.
        var deskLamp = kit.PointLight("Desk Lamp Light", DeskCenter + new Vector3(-0.95f, 1.15f, -0.05f), new Color(1f, 0.78f, 0.5f), 1.4f, 3.5f, l);
        kit.PointLight("Monitor Glow", DeskCenter + new Vector3(0f, 1.25f, 0.2f), new Color(0.4f, 0.9f, 0.6f), 0.6f, 2.2f, l);
        var bulb = kit.PointLight("Attic Bulb", new(33.2f, 2.55f, 5.6f), new Color(1f, 0.72f, 0.45f), 1.1f, 7.5f, l);
        LightsPart.MakeFaulty(bulb, FlickerTuning.OldBulb);
        kit.Shape("Bulb", PrimitiveType.Sphere, new(33.2f, 2.6f, 5.6f), new(0.08f, 0.1f, 0.08f), p.LampGlow, l, solid: false);
        kit.Box("Bulb Cord", new(33.2f, 2.78f, 5.6f), new(0.01f, 0.25f, 0.01f), p.Black, l, solid: false);
        kit.PointLight("Insanity Glow", new(34f, 2.7f, 5.5f), new Color(1f, 0.16f, 0.1f), 0f, 13f, l).SceneObject.AddComponent<InsanityGlow>();
        var facilityBulb = kit.PointLight("Facility Bulb", new(34f, FacilityY + 2.6f, 4f), new Color(1f, 0.7f, 0.45f), 1.2f, 9f, l);
        var lamps = LightsPart.Power(kit, [deskLamp, facilityBulb], parent: l);
        kit.PointLight("Emergency Light", new(44.3f, FacilityY + 1.4f, 0f), new Color(0.3f, 1f, 0.4f), 0.5f, 4f, l);
        kit.PointLight("Shaft Glow", new(Grille.X, FacilityY + 1f, AtticMaxZ + 0.8f), new Color(0.5f, 1f, 0.3f), 0.5f, 3f, l);

        var volumeObject = kit.Empty("Post Processing", Vector3.Zero, l);
        var profile = new PostProcessProfile("Attic Night");
        var grade = profile.Add<ColorAdjustments>(); grade.Active = true; grade.ColorFilter = new Color(0.92f, 0.95f, 1f);
        var grain = profile.Add<FilmGrain>(); grain.Active = true; grain.Intensity = 0.15f;
        var ca = profile.Add<ChromaticAberration>(); ca.Active = true; ca.Intensity = 0.05f;
        var vig = profile.Add<Vignette>(); vig.Active = true; vig.Intensity = 0.3f;
        profile.Add<MotionBlur>();
        return (volumeObject.AddComponent<PostProcessVolume>(v => v.SharedProfile = profile), lamps);
    }

    /// <summary>
    /// Where Vozeza walks: the facility floor around the attic's footprint (navigation holds one floor per
    /// spot, and he never walks between the floors: he is placed under the trapdoor and in the attic), the
    /// spot under the trapdoor, and the attic floor around the trapdoor hole, with the furniture cut out.
    /// </summary>
    static void BuildNavigation(GameWorld w, IEnumerable<Collider> hidingZones)
    {
        var mesh = new NavMesh { AgentRadius = 0.35f, CellSize = 0.25f };
        float y = FacilityY, m = 0.4f;
        void Area(float x0, float z0, float x1, float z1, float top) =>
            mesh.AddWalkableArea(Bounds.FromMinMax(new Vector3(x0, top - 0.2f, z0), new Vector3(x1, top, z1)));
        Area(FacilityMinX + m, FacilityMinZ + m, FacilityMaxX - m, AtticMinZ - 0.4f, y);
        Area(FacilityMinX + m, AtticMaxZ + 1.6f, FacilityMaxX - m, FacilityMaxZ - m, y);
        Area(FacilityMinX + m, AtticMinZ - 0.4f, AtticMinX - 0.4f, AtticMaxZ + 1.6f, y);
        Area(AtticMaxX + 0.4f, AtticMinZ - 0.4f, FacilityMaxX - m, AtticMaxZ + 1.6f, y);
        Area(Trapdoor.X - 0.5f, Trapdoor.Z - 0.5f, Trapdoor.X + 0.5f, Trapdoor.Z + 0.5f, y);
        float hx0 = Trapdoor.X - 0.6f, hx1 = Trapdoor.X + 0.6f, hz0 = Trapdoor.Z - 0.6f, hz1 = Trapdoor.Z + 0.6f;
        Area(AtticMinX + 0.3f, AtticMinZ + 0.3f, AtticMaxX - 0.3f, hz0, 0f);
        Area(AtticMinX + 0.3f, hz1, AtticMaxX - 0.3f, AtticMaxZ - 0.3f, 0f);
        Area(AtticMinX + 0.3f, hz0, hx0, hz1, 0f);
        Area(hx1, hz0, AtticMaxX - 0.3f, hz1, 0f);
        // Furniture and machinery: every solid collider standing on a floor, except the creatures and props.
        // The scene's own colliders, found on its objects: the physics world registers them only once the build is done.
        foreach (var c in w.FindAll<Collider>())
        {
            if (c.IsTrigger || c.AttachedRigidbody != null || c.SceneObject.Tag == "Animatronic") continue;
            var b = c.Bounds;
            bool onAttic = b.Min.Y < 1.2f && b.Max.Y > 0.05f && b.Min.Y > -0.5f;
            bool onFacility = b.Min.Y < y + 1.2f && b.Max.Y > y + 0.05f && b.Min.Y > y - 0.5f;
            if ((onAttic || onFacility) && b.Size.Y > 0.1f) mesh.AddObstacle(b);
        }
        // He never steps into a hiding place: he stops outside and waits for the player to come out.
        foreach (var zone in hidingZones) mesh.AddObstacle(zone.Bounds);
        w.GetSystem<NavigationSystem>().Mesh = mesh;
    }
}
