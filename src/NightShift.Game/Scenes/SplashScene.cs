using System.Numerics;
using NightShift.Game.Art;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>Build index 0: the game's logos fade in and out before the player in the dark, then the main menu.</summary>
public static class SplashScene
{
    public static void Build(GameWorld world, Scene scene)
    {
        var level = LevelBasics.Build(world, new BasicsSpec { Player = new RigStart(Vector3.Zero, 0f), Achievements = false });
        var kit = level.Kit;
        var rig = level.Rig!;
        rig.Head.BackgroundColor = Color.Black;
        world.GetSystem<RenderWorld>().AmbientLight = Color.Black;

        // The panel starts where it will float, so the first logo does not glide in from elsewhere.
        var offset = new Vector3(0f, 0f, 2f);
        var ahead = HeadFollowPanel.Target(rig.Head.Transform, offset);
        var canvas = kit.Panel("Splash Panel", ahead, rig.Head.Transform.Position - ahead, new Vector2(1100, 640), 390f, new Color(0f, 0f, 0f, 0f));
        var image = canvas.SceneObject.World.CreateObject("Splash Image", canvas.Transform)
            .AddComponent<RawImage>(r => { r.Size = new Vector2(1024, 620); r.Color = new Color(1f, 1f, 1f, 0f); r.RaycastTarget = false; });
        canvas.SceneObject.AddComponent<SplashScreenManager>(s =>
        {
            s.rawImage = image;
            s.playerCamera = rig.Head.SceneObject;
            s.menuOffset = offset;
            s.fadeDuration = 1f;
            s.splashScreenImages =
            [
                new SplashScreenImage { image = Logos.Emblem(), duration = 1.2f },
                new SplashScreenImage { image = Logos.TitleCard(), duration = 1f },
                new SplashScreenImage { image = Logos.Warning(), duration = 1f },
            ];
        });
    }
}
