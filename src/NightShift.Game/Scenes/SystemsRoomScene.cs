/*
 * Assembles the systems test room from the positions in SystemsRoomLayout. Build first raises the
 * corridor, storeroom and lighting under one root, then adds the player basics, and then the parts
 * that need each other's results: flashlight, tubes, switch, sky, toolbox, reset zone and chaser.
 * BuildNavigation runs last because it reads the colliders found under the root. It tells floors
 * from obstacles by object name and height, so the names and heights used while building are part
 * of how the chaser finds its way.
 */
using System.Numerics;
using NightShift.Host;
using static NightShift.Game.Scenes.SystemsRoomLayout;

namespace NightShift.Game.Scenes;

/// <summary>
/// "12 Systems Room": a test room of the facility's systems. A maintenance corridor whose tubes
/// stutter when the chaser comes near (two of them are failing anyway), a skylight onto a sky that
/// blacks out, a storeroom with a light switch, a broken floor over a pit whose bottom puts the
/// player and the toolbox back where they started, and the chaser hunting by sight.
/// </summary>
public static class SystemsRoomScene
{
    public static void Build(GameWorld world, Scene scene)
    {
        var level = new Level(world);
        var kit = level.Kit;
        var p = level.Palette;
        // The corridor, storeroom, lighting, toolbox and cart hang under this root, and
        // BuildNavigation searches nothing outside it.
        var root = kit.Empty("Systems Room", Vector3.Zero).Transform;
        BuildCorridor(kit, p, root);
        BuildStoreroom(kit, p, root);
        (level.Volume, var skylight) = BuildLighting(kit, p, root);

        // Takes the level made above instead of creating one, so the volume from BuildLighting is
        // already on it when the basics are added.
        LevelBasics.Build(level, new BasicsSpec { Player = PlayerStart, HandVelocity = true, PauseMenu = true, Fade = true });
        var flashlight = FlashlightPart.Build(level, FlashlightOnCrate);
        // The flashlight is passed in here, so it has to be built before the tubes.
        LightsPart.Build(level, CorridorLights, root, flashlight.Flashlight);
        var store = LightsPart.Build(level, StoreLights, root);
        // Receives the storeroom's lights alone, so the corridor tubes do not answer to this
        // switch.
        LightsPart.Switch(level, LightSwitch, store.Lights, root);
        SkyFlickerPart.Build(level, SkyScreen);
        SkyFlickerPart.LetIn(skylight);
        var toolbox = BuildToolbox(level, root);
        // The toolbox and the flashlight must exist by now, as they are handed over as the items
        // this zone looks after.
        ResetZonePart.Build(level, ResetZone, [toolbox, flashlight.Flashlight.SceneObject], root);
        var chaser = ChaserPart.Build(level, Chaser);
        // Needs the chaser's moving object, hence after ChaserPart.Build.
        LightsPart.DisturbedBy(level, chaser.Movement.SceneObject);
        BuildNavigation(world, root);
    }

    static void BuildCorridor(SceneKit kit, Art.Palette p, Transform root)
    {
        var c = kit.Empty("Corridor", Vector3.Zero, root).Transform;
        // The floor, with the broken part at the dead end left open over the pit.
        kit.Span("Floor", new(CorridorMinX, -0.2f, PitMaxZ), new(CorridorMaxX, 0f, CorridorMaxZ), p.Concrete, c);
        // Together with the slab above and the two ledges below, this frames an opening of 2.2 by
        // 1.4 m. BuildNavigation treats names starting with "Floor" as walkable, so keep that
        // prefix on pieces to be walked on and off everything else.
        kit.Span("Floor Dead End", new(CorridorMinX, -0.2f, CorridorMinZ), new(CorridorMaxX, 0f, PitMinZ), p.Concrete, c);
        kit.Span("Floor Ledge West", new(CorridorMinX, -0.2f, PitMinZ), new(PitMinX, 0f, PitMaxZ), p.Concrete, c);
        kit.Span("Floor Ledge East", new(PitMaxX, -0.2f, PitMinZ), new(CorridorMaxX, 0f, PitMaxZ), p.Concrete, c);
        // Centred 0.06 m beyond the edge and 0.12 m wide, so the strip starts at the rim and does
        // not hang over the hole.
        kit.Box("Hazard Edge South", new(0f, 0.005f, PitMaxZ + 0.06f), new(PitMaxX - PitMinX, 0.01f, 0.12f), p.WarningPaint, c, solid: false);
        kit.Box("Hazard Edge North", new(0f, 0.005f, PitMinZ - 0.06f), new(PitMaxX - PitMinX, 0.01f, 0.12f), p.WarningPaint, c, solid: false);
        // The pit's shaft down to its bottom, far below the reset zone.
        kit.Span("Pit Wall South", new(PitMinX, PitBottom, PitMaxZ), new(PitMaxX, -0.2f, PitMaxZ + 0.1f), p.RustyMetal, c);
        // The shaft walls stop at -0.2, the underside of the floor. That is below the height
        // navigation tests for, so they do not count as obstacles.
        kit.Span("Pit Wall North", new(PitMinX, PitBottom, PitMinZ - 0.1f), new(PitMaxX, -0.2f, PitMinZ), p.RustyMetal, c);
        kit.Span("Pit Wall West", new(PitMinX - 0.1f, PitBottom, PitMinZ), new(PitMinX, -0.2f, PitMaxZ), p.RustyMetal, c);
        kit.Span("Pit Wall East", new(PitMaxX, PitBottom, PitMinZ), new(PitMaxX + 0.1f, -0.2f, PitMaxZ), p.RustyMetal, c);
        kit.Span("Pit Bottom", new(PitMinX, PitBottom - 0.2f, PitMinZ), new(PitMaxX, PitBottom, PitMaxZ), p.Concrete, c);

        float h = CeilingHeight;
        kit.Span("Wall West", new(CorridorMinX - Wall, 0f, CorridorMinZ), new(CorridorMinX, h, CorridorMaxZ), p.Plaster, c);
        // The east wall is built in two lengths that leave z = 10 to 11.4 free for the doorway.
        kit.Span("Wall East South", new(CorridorMaxX, 0f, CorridorMinZ), new(CorridorMaxX + Wall, h, DoorMinZ), p.Plaster, c);
        kit.Span("Wall East North", new(CorridorMaxX, 0f, DoorMaxZ), new(CorridorMaxX + Wall, h, CorridorMaxZ), p.Plaster, c);
        // The lintel starts at 2.2 m, above the 2 m limit in BuildNavigation. Lowered under that
        // limit, it would count as an obstacle and close the doorway to the chaser.
        kit.Span("Door Lintel", new(CorridorMaxX, DoorHeight, DoorMinZ), new(CorridorMaxX + Wall, h, DoorMaxZ), p.Plaster, c);
        // The end walls reach one wall thickness past the corridor on both sides, which closes the
        // corners.
        kit.Span("Wall Dead End", new(CorridorMinX - Wall, 0f, CorridorMinZ - Wall), new(CorridorMaxX + Wall, h, CorridorMinZ), p.Plaster, c);
        kit.Span("Wall Far End", new(CorridorMinX - Wall, 0f, CorridorMaxZ), new(CorridorMaxX + Wall, h, CorridorMaxZ + Wall), p.Concrete, c);
        kit.Box("Skirting West", new(CorridorMinX + 0.02f, 0.12f, (CorridorMinZ + CorridorMaxZ) / 2f), new(0.04f, 0.24f, CorridorMaxZ - CorridorMinZ), p.DarkWood, c, solid: false);

        // The ceiling, open over the skylight, whose light well rises to a dusty pane.
        kit.Span("Ceiling South", new(CorridorMinX - Wall, h, CorridorMinZ - Wall), new(CorridorMaxX + Wall, h + 0.2f, SkylightMinZ), p.Concrete, c);
        // Four slabs surround the skylight's opening, as the floor pieces do around the pit.
        kit.Span("Ceiling North", new(CorridorMinX - Wall, h, SkylightMaxZ), new(CorridorMaxX + Wall, h + 0.2f, CorridorMaxZ + Wall), p.Concrete, c);
        kit.Span("Ceiling West", new(CorridorMinX - Wall, h, SkylightMinZ), new(SkylightMinX, h + 0.2f, SkylightMaxZ), p.Concrete, c);
        kit.Span("Ceiling East", new(SkylightMaxX, h, SkylightMinZ), new(CorridorMaxX + Wall, h + 0.2f, SkylightMaxZ), p.Concrete, c);
        // The well starts at 3.2 m, the top of the ceiling slabs, and this side and the north one
        // are 0.1 m wider at both ends to cover the corners.
        kit.Span("Well South", new(SkylightMinX - 0.1f, h + 0.2f, SkylightMinZ - 0.1f), new(SkylightMaxX + 0.1f, SkylightTop, SkylightMinZ), p.Concrete, c);
        kit.Span("Well North", new(SkylightMinX - 0.1f, h + 0.2f, SkylightMaxZ), new(SkylightMaxX + 0.1f, SkylightTop, SkylightMaxZ + 0.1f), p.Concrete, c);
        kit.Span("Well West", new(SkylightMinX - 0.1f, h + 0.2f, SkylightMinZ), new(SkylightMinX, SkylightTop, SkylightMaxZ), p.Concrete, c);
        kit.Span("Well East", new(SkylightMaxX, h + 0.2f, SkylightMinZ), new(SkylightMaxX + 0.1f, SkylightTop, SkylightMaxZ), p.Concrete, c);
        kit.Box("Skylight Glass", new(0f, SkylightTop - 0.05f, (SkylightMinZ + SkylightMaxZ) / 2f), new(SkylightMaxX - SkylightMinX, 0.02f, SkylightMaxZ - SkylightMinZ), p.Glass, c, solid: false);
        // Places bars at z = 5, 6 and 7; the strict comparison leaves out the one that would lie
        // on the far edge at 8.
        for (float z = SkylightMinZ + 1f; z < SkylightMaxZ; z += 1f)
            kit.Box("Skylight Bar", new(0f, SkylightTop - 0.08f, z), new(SkylightMaxX - SkylightMinX, 0.05f, 0.05f), p.Metal, c, solid: false);

        // Pipes along the ceiling, a cable tray, crates against the walls.
        kit.Shape("Pipe", PrimitiveType.Cylinder, new(CorridorMinX + 0.25f, h - 0.25f, 10f), new(0.14f, 14f, 0.14f), p.RustyMetal, c, solid: false, rotation: MathUtil.Euler(90, 0, 0));
        // A cylinder is two units tall, so a scale of 14 gives 28 m, the corridor's full length
        // around z = 10. The 90 degree turn lays it along z.
        kit.Shape("Pipe", PrimitiveType.Cylinder, new(CorridorMinX + 0.5f, h - 0.18f, 10f), new(0.08f, 14f, 0.08f), p.Metal, c, solid: false, rotation: MathUtil.Euler(90, 0, 0));
        kit.Box("Cable Tray", new(CorridorMaxX - 0.3f, h - 0.3f, 10f), new(0.3f, 0.05f, 28f), p.Metal, c, solid: false);
        // This crate and the next carry the flashlight and the toolbox, whose places are written
        // separately in the layout. Move a crate and FlashlightOnCrate or ToolboxOnCrate must move
        // with it.
        kit.Box("Crate", new(1.05f, 0.35f, 2.2f), new(0.6f, 0.7f, 0.6f), p.Wood, c);
        kit.Box("Crate", new(-1.05f, 0.4f, -1.2f), new(0.6f, 0.8f, 0.6f), p.Wood, c);
        kit.Box("Crate", new(-1.1f, 0.3f, 17.5f), new(0.55f, 0.6f, 0.55f), p.Wood, c);
        kit.Box("Locker", new(-1.22f, 1f, 11.5f), new(0.5f, 2f, 0.6f), p.Metal, c);
        kit.Box("Locker", new(-1.22f, 1f, 12.15f), new(0.5f, 2f, 0.6f), p.Metal, c);
        kit.Box("Sign", new(CorridorMinX + 0.01f, 1.8f, 6f), new(0.02f, 0.4f, 0.8f), p.WarningPaint, c, solid: false);
    }

    static void BuildStoreroom(SceneKit kit, Art.Palette p, Transform root)
    {
        var s = kit.Empty("Storeroom", Vector3.Zero, root).Transform;
        float h = CeilingHeight;
        // Begins one wall thickness west of the room, at x = 1.5, so it runs through the doorway
        // and meets the corridor floor without a gap. BuildNavigation looks for this exact name.
        kit.Span("Store Floor", new(StoreMinX - Wall, -0.2f, StoreMinZ), new(StoreMaxX, 0f, StoreMaxZ), p.Concrete, s);
        // No west wall is built here, because the corridor's east wall closes that side.
        kit.Span("Store Wall South", new(StoreMinX, 0f, StoreMinZ - Wall), new(StoreMaxX + Wall, h, StoreMinZ), p.Plaster, s);
        kit.Span("Store Wall North", new(StoreMinX, 0f, StoreMaxZ), new(StoreMaxX + Wall, h, StoreMaxZ + Wall), p.Plaster, s);
        kit.Span("Store Wall East", new(StoreMaxX, 0f, StoreMinZ), new(StoreMaxX + Wall, h, StoreMaxZ), p.Plaster, s);
        kit.Span("Store Ceiling", new(StoreMinX, h, StoreMinZ - Wall), new(StoreMaxX + Wall, h + 0.2f, StoreMaxZ + Wall), p.Concrete, s);
        // The tall shelf that hides the far corner, and what is stored on it.
        kit.Box("Tall Shelf", ShelfCenter, ShelfSize, p.Metal, s);
        // Offsets are from the shelf's centre: x runs from -0.9 to 0.9, and the heights alternate
        // between 0.5 and 1.1 m. At z = -0.3 the boxes stick out of the side that faces the
        // doorway.
        for (int i = 0; i < 4; i++)
            kit.Box("Shelf Boxes", ShelfCenter + new Vector3(-0.9f + i * 0.6f, -0.55f + (i % 2) * 0.6f, -0.3f), new(0.45f, 0.4f, 0.12f), p.Wood, s, solid: false);
        kit.Box("Crate", new(6.4f, 0.4f, 14.3f), new(0.8f, 0.8f, 0.8f), p.Wood, s);
        kit.Box("Crate", new(6.5f, 0.3f, 9.6f), new(0.6f, 0.6f, 0.6f), p.Wood, s);
        kit.Box("Drum", new(2.3f, 0.45f, 9.5f), new(0.55f, 0.9f, 0.55f), p.RustyMetal, s);
    }

    static (PostProcessVolume Volume, Light Skylight) BuildLighting(SceneKit kit, Art.Palette p, Transform root)
    {
        var l = kit.Empty("Lighting", Vector3.Zero, root).Transform;
        var render = kit.World.GetSystem<RenderWorld>();
        render.AmbientLight = new Color(0.07f, 0.075f, 0.09f);
        render.FogColor = new Color(0.015f, 0.017f, 0.022f);
        render.FogDensity = 0.035f;
        // What the skylight lets down: a cold wash on the floor below it.
        var wash = kit.SpotLight("Skylight Wash", new(0f, SkylightTop - 0.2f, UnderSkylight.Z), MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ),
            new Color(0.6f, 0.68f, 0.85f), 1.2f, 6f, 70f, l);
        kit.PointLight("Exit Sign Glow", new(0f, 2.5f, CorridorMaxZ - 0.3f), new Color(0.3f, 1f, 0.4f), 0.4f, 3f, l);
        kit.Box("Exit Sign", new(0f, 2.55f, CorridorMaxZ - 0.04f), new(0.5f, 0.18f, 0.04f), p.Glow, l, solid: false);

        var volumeObject = kit.Empty("Post Processing", Vector3.Zero, l);
        var profile = new PostProcessProfile("Systems Room");
        var grade = profile.Add<ColorAdjustments>(); grade.Active = true; grade.ColorFilter = new Color(0.95f, 0.97f, 1f);
        var grain = profile.Add<FilmGrain>(); grain.Active = true; grain.Intensity = 0.15f;
        var vig = profile.Add<Vignette>(); vig.Active = true; vig.Intensity = 0.3f;
        // These two effects keep their default settings, unlike the three above, which are
        // switched on and tuned here.
        profile.Add<ChromaticAberration>();
        profile.Add<MotionBlur>();
        // Build unpacks this pair by position, the volume into the level and the light for the sky
        // part.
        return (volumeObject.AddComponent<PostProcessVolume>(v => v.SharedProfile = profile), wash);
    }

    /// <summary>A toolbox on the crate by the broken floor: drop it down the pit and it comes back.</summary>
    static SceneObject BuildToolbox(Level level, Transform root)
    {
        // Also builds the storeroom's cart, but returns the toolbox alone, so the cart is not
        // among the items given to the reset zone.
        var kit = level.Kit;
        var p = level.Palette;
        var o = kit.Empty("Toolbox", ToolboxOnCrate, root);
        kit.Box("Toolbox Body", Vector3.Zero, new(0.4f, 0.16f, 0.2f), p.RustyMetal, o.Transform, solid: false);
        kit.Box("Toolbox Handle", new(0f, 0.11f, 0f), new(0.22f, 0.03f, 0.03f), p.Metal, o.Transform, solid: false);
        // The visible pieces are not solid; this one box, the size of the body without its handle,
        // stands in for them in the physics.
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.4f, 0.16f, 0.2f));
        // Having a rigidbody also keeps the toolbox, and the cart below, out of the navigation
        // mesh, where a movable thing would leave a fixed hole.
        o.AddComponent<Rigidbody>(r => r.Mass = 2f);
        o.AddComponent<XRGrabInteractable>();

        var cart = kit.Empty("Cart", Cart, root);
        kit.Box("Cart Bed", Vector3.Zero, new(0.9f, 0.1f, 0.6f), p.Metal, cart.Transform, solid: false);
        kit.Box("Cart Load", new(0f, 0.25f, 0f), new(0.7f, 0.4f, 0.45f), p.Wood, cart.Transform, solid: false);
        // 0.9 m high around a centre at 0.45 m, so the collider reaches exactly down to the floor,
        // which the cart's bed alone would not.
        cart.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.9f, 0.9f, 0.6f); c.Center = new Vector3(0f, 0.0f, 0f); });
        cart.AddComponent<Rigidbody>(r => r.Mass = 30f);
        cart.AddComponent<AudioOcclusionMovingObject>();
        return o;
    }

    /// <summary>
    /// Where the chaser walks: the corridor and the storeroom floors, with the walls, the shelf and the
    /// crates cut out; the broken floor has no floor to walk on.
    /// </summary>
    static void BuildNavigation(GameWorld w, Transform room)
    {
        // With a radius of 0.35 m on both sides, the 1.4 m doorway leaves 0.7 m for the agent's
        // centre, so a larger radius soon narrows the way into the storeroom.
        var mesh = new NavMesh { AgentRadius = 0.35f, CellSize = 0.2f };
        // The room's own colliders: the physics world only takes them in once the scene is built.
        foreach (var c in room.SceneObject.GetComponentsInChildren<Collider>())
        {
            // Leaves out triggers, anything moved by a rigidbody and creature bodies, since the
            // mesh describes what stays put.
            if (c.IsTrigger || c.AttachedRigidbody != null || c.SceneObject.Tag == CreatureBody.Tag) continue;
            var b = c.Bounds;
            // Floors are picked by name before the height test. Other colliders are cut out when
            // their top is above 0.05 m and their bottom lies between -0.5 and 2 m: a wall from 0
            // to 3 blocks, while the ceiling at 3 and the pit bottom at -7 are ignored.
            if (c.SceneObject.Name.StartsWith("Floor", StringComparison.Ordinal) || c.SceneObject.Name == "Store Floor") mesh.AddWalkableArea(b);
            else if (b.Max.Y > 0.05f && b.Min.Y < 2f && b.Min.Y > -0.5f) mesh.AddObstacle(b);
        }
        // Handed over once filled, so the navigation system never receives a half-built mesh from
        // here.
        w.GetSystem<NavigationSystem>().Mesh = mesh;
    }
}
