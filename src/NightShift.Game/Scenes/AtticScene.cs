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
public static partial class AtticScene
{
    public static void Build(GameWorld world, Scene scene)
    {
        var kit = new SceneKit(world);
        var p = new Palette();
        var attic = new AtticParts();
        var root = kit.Empty("Attic", Vector3.Zero);
        BuildShell(kit, p, root.Transform);
        BuildFacilityFloor(kit, p, root.Transform);
        BuildWindows(kit, p, root.Transform, attic);
        BuildFurniture(kit, p, root.Transform, attic);
        BuildTrapdoorAndLadder(kit, p, root.Transform, attic);
        BuildVentilation(kit, p, root.Transform, attic);
        BuildLighting(kit, p, root.Transform);
        Wire(kit, p, attic);
    }

    /// <summary>The objects the wiring step connects.</summary>
    internal sealed class AtticParts
    {
        public readonly List<SceneObject> CurtainSets = new();
        public readonly List<SceneObject> CurtainHandles = new();
        public readonly List<Vector3> WindowOutsides = new();
        public SceneObject? TrapdoorHinge, TrapdoorFrame, Grille, GrilleFrame, Desk, Monitor, ButtonPanel, Closet, BackDesk;
        public SceneObject? FlashlightSpot, GeigerSpot, ClockWall;
        public readonly List<SceneObject> RadioactiveSources = new();
        public readonly List<SceneObject> HidingZones = new();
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
            openFrom: Window1.Z - 0.62f, openTo: Window1.Z + 0.62f, openBottom: Window1.Y - 0.6f, openTop: Window1.Y + 0.6f);
        WallWithOpening(kit, p, shell, "Wall East", axisX: false, fixedCoord: AtticMaxX, thickness: t, from: AtticMinZ, to: AtticMaxZ,
            openFrom: Window2.Z - 0.62f, openTo: Window2.Z + 0.62f, openBottom: Window2.Y - 0.6f, openTop: Window2.Y + 0.6f);

        // A plank ceiling under the roof, with tie beams and posts.
        kit.Span("Ceiling", new(AtticMinX - t, WallHeight, AtticMinZ - t), new(AtticMaxX + t, WallHeight + 0.1f, AtticMaxZ + t), p.DarkWood, shell);
        for (float z = AtticMinZ + 0.6f; z < AtticMaxZ; z += 1.6f)
        {
            kit.Box("Tie Beam", new(34f, WallHeight - 0.1f, z), new(AtticMaxX - AtticMinX, 0.18f, 0.16f), p.DarkWood, shell, solid: false);
            kit.Box("Post", new(AtticMinX + 0.12f, WallHeight / 2f, z), new(0.14f, WallHeight, 0.14f), p.DarkWood, shell, solid: false);
            kit.Box("Post", new(AtticMaxX - 0.12f, WallHeight / 2f, z), new(0.14f, WallHeight, 0.14f), p.DarkWood, shell, solid: false);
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

    static void BuildWindows(SceneKit kit, Palette p, Transform root, AtticParts parts)
    {
        var w = kit.Empty("Windows", Vector3.Zero, root).Transform;
        foreach (var (center, side, name) in new[] { (Window1, -1, "Window 1"), (Window2, 1, "Window 2") })
        {
            var win = kit.Empty(name, center, w);
            // Frame and mullions, glass, a sill.
            var frame = win.Transform;
            float fx = side * 0.1f;
            kit.Box("Frame Top", new(fx, 0.62f, 0f), new(0.22f, 0.08f, 1.34f), p.DarkWood, frame);
            kit.Box("Frame Bottom", new(fx, -0.62f, 0f), new(0.22f, 0.08f, 1.34f), p.DarkWood, frame);
            kit.Box("Frame Left", new(fx, 0f, -0.65f), new(0.22f, 1.3f, 0.08f), p.DarkWood, frame);
            kit.Box("Frame Right", new(fx, 0f, 0.65f), new(0.22f, 1.3f, 0.08f), p.DarkWood, frame);
            kit.Box("Mullion", new(fx, 0f, 0f), new(0.06f, 1.2f, 0.05f), p.DarkWood, frame, solid: false);
            kit.Box("Transom", new(fx, 0.1f, 0f), new(0.06f, 0.05f, 1.2f), p.DarkWood, frame, solid: false);
            kit.Box("Glass", new(fx, 0f, 0f), new(0.02f, 1.2f, 1.2f), p.Glass, frame, solid: false);
            kit.Box("Sill", new(-side * 0.12f, -0.68f, 0f), new(0.3f, 0.05f, 1.5f), p.Wood, frame);
            parts.WindowOutsides.Add(center + new Vector3(side * 1.2f, 0f, 0f));

            // Curtain rod and the curtain set: the controller slides both curtains along its local Z.
            kit.Shape("Curtain Rod", PrimitiveType.Cylinder, new(-side * 0.2f, 0.86f, 0f), new(0.03f, 1.05f, 0.03f), p.Metal, frame, solid: false,
                rotation: MathUtil.Euler(90, 0, 0));
            var set = kit.Empty("Curtains", new(-side * 0.2f, 0.85f, 0f), frame);
            parts.CurtainSets.Add(set);
            foreach (var (cname, z) in new[] { ("Left Curtain", -0.95f), ("Right Curtain", 0.95f) })
            {
                var curtain = kit.Empty(cname, new(0f, 0f, z), set.Transform);
                curtain.Transform.LocalScale = new Vector3(1f, 300f, 1f);
                curtain.AddComponent<MeshFilter>(f => f.Mesh = Meshes.CurtainFolds());
                curtain.AddComponent<MeshRenderer>(r => r.SharedMaterial = p.Curtain);
            }
            // The pull handle hangs beside the window on a cord.
            var mount = kit.Empty("Curtain Handle Mount", new(-side * 0.25f, -0.55f, 0.95f), frame);
            kit.Box("Cord", new(0f, 0.75f, 0f), new(0.012f, 0.7f, 0.012f), p.Cloth, mount.Transform, solid: false);
            var handle = kit.Shape("Curtain Handle", PrimitiveType.Cylinder, new(0f, 0.5f, 0f), new(0.05f, 0.07f, 0.05f), p.Wood, mount.Transform, solid: false);
            handle.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.6f, 1.2f, 1.6f));
            parts.CurtainHandles.Add(handle);
        }
    }

    static void BuildFurniture(SceneKit kit, Palette p, Transform root, AtticParts parts)
    {
        var f = kit.Empty("Furniture", Vector3.Zero, root).Transform;

        // The security desk: a top on two side panels, open underneath so the player can crouch under it.
        var desk = kit.Empty("Security Desk", DeskCenter, f);
        parts.Desk = desk;
        var d = desk.Transform;
        kit.Box("Desk Top", new(0f, 0.8f, 0f), new(DeskSize.X, 0.06f, DeskSize.Z), p.Wood, d);
        kit.Box("Desk Side Left", new(-DeskSize.X / 2 + 0.04f, 0.4f, 0f), new(0.06f, 0.78f, DeskSize.Z), p.Wood, d);
        kit.Box("Desk Side Right", new(DeskSize.X / 2 - 0.04f, 0.4f, 0f), new(0.06f, 0.78f, DeskSize.Z), p.Wood, d);
        kit.Box("Desk Back", new(0f, 0.45f, -DeskSize.Z / 2 + 0.03f), new(DeskSize.X - 0.1f, 0.7f, 0.04f), p.Wood, d);
        kit.Box("Drawer", new(0.85f, 0.62f, 0.35f), new(0.5f, 0.22f, 0.3f), p.DarkWood, d);
        // The monitor, the button panel and a lamp.
        var monitor = kit.Box("Monitor", new(0f, 1.25f, -0.25f), new(0.9f, 0.62f, 0.08f), p.Plastic, d);
        parts.Monitor = monitor;
        kit.Box("Monitor Stand", new(0f, 0.9f, -0.28f), new(0.12f, 0.18f, 0.12f), p.Plastic, d);
        kit.Box("Monitor Case", new(0f, 1.25f, -0.36f), new(0.7f, 0.5f, 0.18f), p.Plastic, d);
        parts.ButtonPanel = kit.Box("Button Console", new(0f, 0.86f, 0.22f), new(0.9f, 0.06f, 0.22f), p.Metal, d);
        kit.Shape("Lamp Base", PrimitiveType.Cylinder, new(-0.95f, 0.85f, -0.25f), new(0.14f, 0.02f, 0.14f), p.Metal, d);
        kit.Box("Lamp Arm", new(-0.95f, 1.05f, -0.2f), new(0.025f, 0.4f, 0.025f), p.Metal, d, solid: false);
        kit.Shape("Lamp Shade", PrimitiveType.Sphere, new(-0.95f, 1.25f, -0.1f), new(0.16f, 0.1f, 0.16f), p.LampGlow, d, solid: false);
        parts.FlashlightSpot = kit.Empty("Flashlight Spot", new(0.75f, 0.88f, 0.3f), d);
        parts.GeigerSpot = kit.Empty("Geiger Spot", new(-0.55f, 0.9f, 0.28f), d);
        // A chair in front of the desk.
        var chair = kit.Empty("Chair", new(0.9f, 0f, 1.1f), d, yaw: 20f).Transform;
        kit.Box("Seat", new(0f, 0.45f, 0f), new(0.45f, 0.05f, 0.45f), p.DarkWood, chair);
        kit.Box("Backrest", new(0f, 0.75f, 0.2f), new(0.45f, 0.55f, 0.05f), p.DarkWood, chair);
        foreach (var (x, z) in new[] { (-0.2f, -0.2f), (0.2f, -0.2f), (-0.2f, 0.2f), (0.2f, 0.2f) })
            kit.Box("Chair Leg", new(x, 0.22f, z), new(0.04f, 0.45f, 0.04f), p.DarkWood, chair, solid: false);

        // Zones the wolf cannot find the player in.
        parts.HidingZones.Add(Zone(kit, "UnderDesk", DeskCenter + new Vector3(0f, 0.38f, 0f), new(DeskSize.X - 0.3f, 0.76f, DeskSize.Z - 0.1f), f));

        // The old writing desk near the east wall: the player hides behind it, between desk and wall.
        var back = kit.Empty("Writing Desk", BackDesk, f);
        parts.BackDesk = back;
        kit.Box("Writing Top", new(0f, 0.9f, 0f), new(0.8f, 0.06f, 2f), p.DarkWood, back.Transform);
        kit.Box("Writing Front", new(-0.38f, 0.45f, 0f), new(0.04f, 0.86f, 2f), p.DarkWood, back.Transform);
        kit.Box("Writing Side N", new(0f, 0.45f, 0.98f), new(0.8f, 0.86f, 0.04f), p.DarkWood, back.Transform);
        kit.Box("Books", new(0.1f, 1.05f, -0.6f), new(0.3f, 0.24f, 0.5f), p.Binding, back.Transform);
        parts.HidingZones.Add(Zone(kit, "BehindDesk", new(39.5f, 0.6f, BackDesk.Z), new(0.9f, 1.2f, 2.0f), f));

        // A closet with its doors ajar.
        var closet = kit.Empty("Wardrobe", ClosetCenter, f);
        parts.Closet = closet;
        var c = closet.Transform;
        kit.Box("Closet Back", new(-0.58f, 1.1f, 0f), new(0.04f, 2.2f, 1.3f), p.DarkWood, c);
        kit.Box("Closet Side S", new(0f, 1.1f, -0.63f), new(1.2f, 2.2f, 0.04f), p.DarkWood, c);
        kit.Box("Closet Side N", new(0f, 1.1f, 0.63f), new(1.2f, 2.2f, 0.04f), p.DarkWood, c);
        kit.Box("Closet Top", new(0f, 2.22f, 0f), new(1.2f, 0.04f, 1.3f), p.DarkWood, c);
        kit.Box("Closet Door", new(0.75f, 1.1f, -0.45f), new(0.04f, 2.1f, 0.62f), p.Wood, c, yaw: -35f);
        kit.Box("Coat", new(-0.3f, 1.3f, 0.2f), new(0.3f, 0.9f, 0.4f), p.Cloth, c, solid: false);
        parts.HidingZones.Add(Zone(kit, "Closet", ClosetCenter + new Vector3(0f, 0.6f, 0f), new(1.0f, 1.2f, 1.1f), f));

        // Clutter: boxes, a trunk, an old mannequin, a shelf.
        kit.Box("Trunk", new(36.2f, 0.3f, 8.8f), new(1.1f, 0.6f, 0.6f), p.DarkWood, f);
        kit.Box("Trunk Bands", new(36.2f, 0.3f, 8.8f), new(1.12f, 0.62f, 0.1f), p.RustyMetal, f, solid: false);
        kit.Box("Box Pile A", new(38.9f, 0.35f, 8.9f), new(0.7f, 0.7f, 0.7f), p.Wood, f);
        kit.Box("Box Pile B", new(39.2f, 0.95f, 8.8f), new(0.5f, 0.5f, 0.5f), p.Wood, f);
        var shelf = kit.Empty("Shelf", new(28.35f, 0f, 3.4f), f).Transform;
        for (int i = 0; i < 4; i++) kit.Box("Shelf Board", new(0f, 0.4f + i * 0.5f, 0f), new(0.4f, 0.04f, 1.6f), p.Wood, shelf);
        kit.Box("Shelf Side A", new(0f, 1f, -0.8f), new(0.4f, 2f, 0.04f), p.Wood, shelf);
        kit.Box("Shelf Side B", new(0f, 1f, 0.8f), new(0.4f, 2f, 0.04f), p.Wood, shelf);
        kit.Box("Jar", new(0f, 1.0f, 0.3f), new(0.12f, 0.18f, 0.12f), p.Glass, shelf, solid: false);
        kit.Shape("Mannequin Body", PrimitiveType.Capsule, new(30.0f, 1.0f, 5.0f), new(0.35f, 0.45f, 0.25f), p.Plaster, f);
        kit.Shape("Mannequin Head", PrimitiveType.Sphere, new(30.0f, 1.6f, 5.0f), new(0.22f, 0.26f, 0.22f), p.Plaster, f, solid: false);
        kit.Box("Mannequin Stand", new(30.0f, 0.28f, 5.0f), new(0.04f, 0.56f, 0.04f), p.Metal, f, solid: false);
        // The clock and the congratulations panel live on the south wall above the desk.
        parts.ClockWall = kit.Empty("Clock Wall", new(DeskCenter.X, 2.15f, AtticMinZ + 0.02f), f);
    }

    static SceneObject Zone(SceneKit kit, string name, Vector3 center, Vector3 size, Transform parent)
    {
        // The player's position is the floor point under them: the zone reaches a little below the floor.
        float bottom = MathF.Min(center.Y - size.Y / 2f, -0.3f);
        float top = center.Y + size.Y / 2f;
        center = center with { Y = (bottom + top) / 2f };
        size = size with { Y = top - bottom };
        var z = kit.Empty(name, center, parent);
        z.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
        z.Layer = Layers.IgnoreRaycast;
        return z;
    }

    static void BuildTrapdoorAndLadder(SceneKit kit, Palette p, Transform root, AtticParts parts)
    {
        var t = kit.Empty("Trapdoor", Trapdoor, root).Transform;
        parts.TrapdoorFrame = t.SceneObject;
        kit.Box("Trapdoor Rim N", new(0f, 0.02f, 0.56f), new(1.2f, 0.05f, 0.08f), p.DarkWood, t);
        kit.Box("Trapdoor Rim S", new(0f, 0.02f, -0.56f), new(1.2f, 0.05f, 0.08f), p.DarkWood, t);
        kit.Box("Trapdoor Rim W", new(-0.56f, 0.02f, 0f), new(0.08f, 0.05f, 1.2f), p.DarkWood, t);
        kit.Box("Trapdoor Rim E", new(0.56f, 0.02f, 0f), new(0.08f, 0.05f, 1.2f), p.DarkWood, t);
        var hinge = kit.Empty("Trapdoor Hinge", new(0f, 0f, 0f), t);
        parts.TrapdoorHinge = hinge;
        kit.Box("Trapdoor Lid", new(0f, -0.03f, 0f), new(1.05f, 0.06f, 1.05f), p.Wood, hinge.Transform);
        kit.Box("Trapdoor Ring", new(0f, 0.01f, 0.35f), new(0.12f, 0.02f, 0.04f), p.RustyMetal, hinge.Transform, solid: false);
        // The ladder from the facility floor up to the trapdoor.
        var ladder = kit.Empty("Ladder", new(Trapdoor.X, FacilityY, Trapdoor.Z + 0.45f), root);
        ladder.Transform.LocalRotation = MathUtil.Euler(-8, 0, 0);
        ladder.AddComponent<MeshFilter>(f => f.Mesh = Meshes.Ladder(3.3f, 10));
        ladder.AddComponent<MeshRenderer>(r => r.SharedMaterial = p.Wood);
    }

    static void BuildVentilation(SceneKit kit, Palette p, Transform root, AtticParts parts)
    {
        var v = kit.Empty("Ventilation", Vector3.Zero, root).Transform;
        // The grille sits in the north wall high up; the shaft behind it drops to the facility floor.
        var frame = kit.Empty("Grille Frame", Grille + new Vector3(0f, 0f, -0.02f), v);
        parts.GrilleFrame = frame;
        var grille = kit.Empty("Grille", Vector3.Zero, frame.Transform);
        grille.AddComponent<MeshFilter>(f => f.Mesh = Meshes.Grille(7));
        grille.AddComponent<MeshRenderer>(r => r.SharedMaterial = p.Metal);
        grille.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        grille.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 1f, 0.05f));
        parts.Grille = grille;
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
        rail.AddComponent<MeshFilter>(f => f.Mesh = Meshes.Ladder(1.0f, 2));
        rail.AddComponent<MeshRenderer>(r => r.SharedMaterial = p.Metal);
        // Barrels with radioactive paint near the King's path; one leaks inside the shaft.
        foreach (var (pos, name) in new[] { (new Vector3(sx + 1.3f, 0.45f, AtticMaxZ - 0.6f), "Barrel"), (new Vector3(sx - 1.3f, 0.45f, AtticMaxZ - 0.6f), "Barrel"), (new Vector3(sx, FacilityY + 0.45f, AtticMaxZ + 0.8f), "Leaking Barrel") })
        {
            var barrel = kit.Shape(name, PrimitiveType.Cylinder, pos, new(0.55f, 0.45f, 0.55f), p.RustyMetal, v);
            kit.Shape("Barrel Band", PrimitiveType.Cylinder, Vector3.Zero, new(1.02f, 0.12f, 1.02f), p.WarningPaint, barrel.Transform, solid: false);
            parts.RadioactiveSources.Add(barrel);
        }
    }

    static void BuildLighting(SceneKit kit, Palette p, Transform root)
    {
        var l = kit.Empty("Lighting", Vector3.Zero, root).Transform;
        var render = kit.World.GetSystem<RenderWorld>();
        render.SkyMaterial = Sky.CreateMaterial(new Color(0.05f, 0.07f, 0.14f), new Color(0.005f, 0.008f, 0.02f));
        render.AmbientLight = new Color(0.075f, 0.08f, 0.11f);
        render.FogColor = new Color(0.012f, 0.014f, 0.022f);
        render.FogDensity = 0.045f;
        // Moonlight: a cold directional light and two spots falling through the windows.
        var moon = kit.Empty("Moon", new(34f, 20f, 6f), l);
        moon.Transform.Rotation = MathUtil.Euler(35f, -70f, 0f);
        moon.AddComponent<Light>(x => { x.Type = LightType.Directional; x.Color = new Color(0.45f, 0.55f, 0.8f); x.Intensity = 0.25f; });
        kit.SpotLight("Moonbeam West", Window1 + new Vector3(-1.5f, 1.2f, 0f), MathUtil.LookRotation(new Vector3(1f, -0.55f, 0.1f)), new Color(0.55f, 0.65f, 0.95f), 2.2f, 9f, 40f, l);
        kit.SpotLight("Moonbeam East", Window2 + new Vector3(1.5f, 1.2f, 0f), MathUtil.LookRotation(new Vector3(-1f, -0.55f, -0.1f)), new Color(0.55f, 0.65f, 0.95f), 2.2f, 9f, 40f, l);
        // The desk lamp, the monitor's glow and a bulb over the facility floor.
        kit.PointLight("Desk Lamp Light", DeskCenter + new Vector3(-0.95f, 1.15f, -0.05f), new Color(1f, 0.78f, 0.5f), 1.4f, 3.5f, l);
        kit.PointLight("Monitor Glow", DeskCenter + new Vector3(0f, 1.25f, 0.2f), new Color(0.4f, 0.9f, 0.6f), 0.6f, 2.2f, l);
        var bulb = kit.PointLight("Attic Bulb", new(33.2f, 2.55f, 5.6f), new Color(1f, 0.72f, 0.45f), 1.1f, 7.5f, l);
        bulb.SceneObject.AddComponent<LightFlicker>();
        kit.Shape("Bulb", PrimitiveType.Sphere, new(33.2f, 2.6f, 5.6f), new(0.08f, 0.1f, 0.08f), p.LampGlow, l, solid: false);
        kit.Box("Bulb Cord", new(33.2f, 2.78f, 5.6f), new(0.01f, 0.25f, 0.01f), p.Black, l, solid: false);
        kit.PointLight("Insanity Glow", new(34f, 2.7f, 5.5f), new Color(1f, 0.16f, 0.1f), 0f, 13f, l).SceneObject.AddComponent<InsanityGlow>();
        kit.PointLight("Facility Bulb", new(34f, FacilityY + 2.6f, 4f), new Color(1f, 0.7f, 0.45f), 1.2f, 9f, l);
        kit.PointLight("Emergency Light", new(44.3f, FacilityY + 1.4f, 0f), new Color(0.3f, 1f, 0.4f), 0.5f, 4f, l);
        kit.PointLight("Shaft Glow", new(Grille.X, FacilityY + 1f, AtticMaxZ + 0.8f), new Color(0.5f, 1f, 0.3f), 0.5f, 3f, l);

        var volumeObject = kit.Empty("Post Processing", Vector3.Zero, l);
        var profile = new PostProcessProfile("Attic Night");
        var grade = profile.Add<ColorAdjustments>(); grade.Active = true; grade.ColorFilter = new Color(0.92f, 0.95f, 1f);
        var grain = profile.Add<FilmGrain>(); grain.Active = true; grain.Intensity = 0.15f;
        var ca = profile.Add<ChromaticAberration>(); ca.Active = true; ca.Intensity = 0.05f;
        var vig = profile.Add<Vignette>(); vig.Active = true; vig.Intensity = 0.3f;
        profile.Add<MotionBlur>();
        volumeObject.AddComponent<PostProcessVolume>(v => v.SharedProfile = profile);
    }
}
