using System.Numerics;
using NightShift.Game.Art;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// A level whose night is not built yet: a lit storeroom with the player rig and a panel whose
/// button leads back to the menu.
/// </summary>
public static class StandInRoom
{
    public static SceneBuilder Builder(string title) => (world, scene) =>
    {
        var level = LevelBasics.Build(world, new BasicsSpec { Player = new RigStart(Vector3.Zero, 0f) });
        var kit = level.Kit;
        var p = level.Palette;

        var room = kit.Empty("Storeroom", Vector3.Zero).Transform;
        kit.Span("Floor", new(-3, -0.2f, -2), new(3, 0, 5), p.Concrete, room);
        kit.Span("Wall Back", new(-3, 0, 5), new(3, 3, 5.2f), p.Plaster, room);
        kit.Span("Wall Left", new(-3.2f, 0, -2), new(-3, 3, 5), p.Plaster, room);
        kit.Span("Wall Right", new(3, 0, -2), new(3.2f, 3, 5), p.Plaster, room);
        kit.Span("Wall Front", new(-3, 0, -2.2f), new(3, 3, -2), p.Plaster, room);
        kit.Span("Ceiling", new(-3, 3, -2), new(3, 3.2f, 5), p.Concrete, room);
        for (int i = 0; i < 4; i++) kit.Box("Crate", new(-2.4f + i * 0.7f, 0.35f, 4.3f), new(0.6f, 0.7f, 0.6f), p.Wood, room);
        kit.PointLight("Bulb", new(0, 2.7f, 1.5f), new Color(1f, 0.85f, 0.65f), 1.8f, 8f, room).SceneObject.AddComponent<LightFlicker>();
        var render = world.GetSystem<RenderWorld>();
        render.AmbientLight = new Color(0.08f, 0.08f, 0.1f);

        var canvas = kit.Panel("Stand-in Panel", new(0, 1.55f, 2.2f), -Vector3.UnitZ, new Vector2(1000, 560), 800f, new Color(0.03f, 0.03f, 0.05f, 0.9f));
        kit.Text(canvas, "Title", title, new(0, 170), new(950, 100), 64, new Color(0.9f, 0.85f, 0.7f));
        kit.Text(canvas, "Message", "This night is not open yet.\nIts doors are still sealed.", new(0, 30), new(950, 160), 36, Color.White);
        var back = kit.Button(canvas, "Back Button", "Back to the menu", new(0, -170), new(520, 90), 38);
        back.OnClick.AddListener(() =>
        {
            back.Interactable = false;
            SceneTransitionManager.GoTo(world, SceneIndex.MainMenu);
        });
    };
}
