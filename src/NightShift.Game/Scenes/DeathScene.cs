using System.Numerics;
using NightShift.Game.Art;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// Build index 5: the death scene. In a red-lit void the killer stands behind a floating panel that
/// names it and gives the advice; the panel's button returns to the menu.
/// </summary>
public static class DeathScene
{
    /// <summary>Where the killer stands on the pedestal, right of the panel.</summary>
    static readonly Vector3 ModelsAt = new(1.9f, 0.2f, 3.6f);

    public static void Build(GameWorld world, Scene scene)
    {
        var level = LevelBasics.Build(world, new BasicsSpec { Player = new RigStart(Vector3.Zero, 0f), Achievements = false });
        var kit = level.Kit;
        var p = level.Palette;
        var rig = level.Rig!;

        var stage = kit.Empty("Stage", Vector3.Zero).Transform;
        kit.Span("Floor", new(-6, -0.2f, -4), new(6, 0, 10), p.Concrete, stage);
        kit.Shape("Pedestal", PrimitiveType.Cylinder, new(1.9f, 0.1f, 3.6f), new(2.2f, 0.1f, 2.2f), p.RustyMetal, stage);
        kit.SpotLight("Killer Light", new(1.2f, 4.5f, 1.8f), MathUtil.LookRotation(new Vector3(0.3f, -1f, 0.8f)), new Color(1f, 0.15f, 0.1f), 5f, 10f, 45f, stage);
        // A cold light on the killer's face from beside the panel, so its eyes and teeth read against the red.
        var face = ModelsAt + new Vector3(0, 1.3f, 0);
        var keyAt = new Vector3(0.9f, 2.3f, 2.0f);
        kit.SpotLight("Face Light", keyAt, MathUtil.LookRotation(face - keyAt), new Color(0.75f, 0.85f, 1f), 6f, 6f, 50f, stage);
        kit.PointLight("Rim Light", new(2.6f, 2.2f, 5.2f), new Color(0.9f, 0.08f, 0.05f), 2.2f, 5f, stage);
        var render = world.GetSystem<RenderWorld>();
        render.AmbientLight = new Color(0.05f, 0.01f, 0.01f);
        render.FogDensity = 0.12f;
        render.FogColor = new Color(0.05f, 0.0f, 0.0f);

        // The killer stands over the player beside the panel, held in a menacing pose.
        var models = kit.Empty("Models", ModelsAt, stage, yaw: 240f).Transform;
        var (wolf, _, _, wolfPose) = CreatureModels.Wolf(world, p, models);
        var eagleRoot = kit.Empty("Eagle Perch", Vector3.Zero, models);
        var eaglePose = CreatureModels.Eagle(world, p, eagleRoot.Transform).Poser;
        var (king, _, kingPose) = CreatureModels.King(world, p, models);
        foreach (var pose in new[] { wolfPose, eaglePose, kingPose })
        {
            pose.playOnEnable = CreaturePoser.DeathPose;
            pose.Play(CreaturePoser.DeathPose);
        }
        // The facility's chaser, its maw open over its catch.
        var watcher = ChaserModel.Build(world, p, models);
        watcher.ScreamFace.SetActive(true);
        watcher.Poser.screamFace = watcher.ScreamFace;
        var chaser = watcher.Model;

        var canvas = kit.Panel("Death Canvas", new(0, 1.5f, 2f), -Vector3.UnitZ, new Vector2(1200, 700), 800f, new Color(0.02f, 0, 0, 0.85f));
        var name = kit.Text(canvas, "Killer Name", "Unknown", new(0, 230), new(1100, 110), 64, new Color(1f, 0.25f, 0.2f));
        kit.Text(canvas, "Killed By", "Your shift ended. Caught by", new(0, 310), new(1100, 50), 30, new Color(0.8f, 0.7f, 0.7f));
        var message = kit.Text(canvas, "Death Message", "You were killed.", new(0, 20), new(1100, 300), 32, Color.White);
        var button = kit.Button(canvas, "Main Menu Button", "Return to the menu", new(0, -260), new(520, 90), 38);

        canvas.SceneObject.AddComponent<DeathSceneManager>(d =>
        {
            d.animatronicNameText = name;
            d.deathMessageText = message;
            d.mainMenuButton = button;
            d.playerCamera = rig.Head.SceneObject;
            d.canvas = canvas;
            d.vozezaModel = wolf;
            d.aegisModel = eagleRoot;
            d.animatronicUnderAtticModel = king;
            d.chaserModel = chaser;
        });
    }
}
