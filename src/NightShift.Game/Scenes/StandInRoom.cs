/*
 * Makes a scene builder for a level that has just a title. Builder captures the title and returns
 * a delegate; when that runs, LevelBasics supplies the rig, kit and palette, the kit raises a
 * closed room from the StandInLayout numbers, and a panel offers the way back to the main menu.
 */
using System.Numerics;
using NightShift.Host;
using static NightShift.Game.Scenes.StandInLayout;

namespace NightShift.Game.Scenes;

/// <summary>
/// A level whose night is not built yet: a lit storeroom with the player rig and a panel whose
/// button leads back to the menu. Composed like every level: this builder, its layout, the basics.
/// </summary>
public static class StandInRoom
{
    public static SceneBuilder Builder(string title) => (world, scene) =>
    {
        var level = LevelBasics.Build(world, new BasicsSpec { Player = PlayerStart });
        var kit = level.Kit;
        var p = level.Palette;

        var room = kit.Empty("Storeroom", Vector3.Zero).Transform;
        Vector3 min = RoomMin, max = RoomMax;
        const float t = WallThickness;
        // Each slab copies the room's two corners and replaces one axis, so it lies outside the
        // box and leaves the inside at full size: the left wall fills x = -3.2 to -3.
        kit.Span("Floor", min with { Y = -t }, max with { Y = 0f }, p.Concrete, room);
        kit.Span("Wall Back", min with { Z = max.Z }, max with { Z = max.Z + t }, p.Plaster, room);
        kit.Span("Wall Left", min with { X = min.X - t }, max with { X = min.X }, p.Plaster, room);
        kit.Span("Wall Right", min with { X = max.X }, max with { X = max.X + t }, p.Plaster, room);
        kit.Span("Wall Front", min with { Z = min.Z - t }, max with { Z = min.Z }, p.Plaster, room);
        kit.Span("Ceiling", min with { Y = max.Y }, max with { Y = max.Y + t }, p.Concrete, room);
        // Centres run from x = -2.4 to -0.3 in steps of 0.7, leaving 0.1 m between crates.
        for (int i = 0; i < 4; i++) kit.Box("Crate", new(min.X + 0.6f + i * 0.7f, 0.35f, max.Z - 0.7f), new(0.6f, 0.7f, 0.6f), p.Wood, room);
        LightsPart.MakeFaulty(kit.PointLight("Bulb", Bulb, new Color(1f, 0.85f, 0.65f), 1.8f, 8f, room), FlickerTuning.OldBulb);
        var render = world.GetSystem<RenderWorld>();
        render.AmbientLight = new Color(0.08f, 0.08f, 0.1f);

        var canvas = kit.Panel("Stand-in Panel", Panel, -Vector3.UnitZ, new Vector2(1000, 560), 800f, new Color(0.03f, 0.03f, 0.05f, 0.9f));
        kit.Text(canvas, "Title", title, new(0, 170), new(950, 100), 64, new Color(0.9f, 0.85f, 0.7f));
        kit.Text(canvas, "Message", "This night is not open yet.\nIts doors are still sealed.", new(0, 30), new(950, 160), 36, Color.White);
        var back = kit.Button(canvas, "Back Button", "Back to the menu", new(0, -170), new(520, 90), 38);
        back.OnClick.AddListener(() =>
        {
            // Disabled before the transition starts, so a second press cannot ask for another.
            back.Interactable = false;
            SceneTransitionManager.GoTo(world, SceneIndex.MainMenu);
        });
    };
}
