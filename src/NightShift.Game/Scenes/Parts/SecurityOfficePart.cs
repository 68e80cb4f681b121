using System.Numerics;
using NightShift.Game.Art;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>One security camera: its code and name on the monitor, where it hangs, what it looks at, whether it sweeps.</summary>
public sealed record SecurityCameraSpot(string Code, string Name, Vector3 Position, Vector3 LookAt, bool Sweep);

/// <summary>
/// The monitor's screen and the console of camera buttons (each a panel centre and the direction its
/// face looks), the cameras in button order, and which of them watches Vozeza (it comes and goes).
/// </summary>
public sealed record SecurityOfficeSpots(
    Vector3 ScreenPosition, Vector3 ScreenFacing, Vector3 ConsolePosition, Vector3 ConsoleFacing,
    IReadOnlyList<SecurityCameraSpot> Cameras, int VozezaCamera);

/// <summary>The security office: a monitor that shows one camera at a time through a shared feed, one button per camera.</summary>
public static class SecurityOfficePart
{
    public sealed record Handles(
        SecurityCameraManager Manager, SecurityMonitor Monitor, TextLabel NameLine, Image Overlay, RenderTexture Feed,
        IReadOnlyList<SecurityCameraScript> Cameras, IReadOnlyList<Camera> Lenses, IReadOnlyList<Button> Buttons);

    /// <summary>A night camera's look: pixels, few colours, scanlines, noise and the gain that lifts dark rooms.</summary>
    public static Material RetroMaterial()
    {
        var m = new Material("RetroFilter", "Retro Camera");
        m.SetFloat("_PixelSize", 2f);
        m.SetFloat("_ColorSteps", 24f);
        m.SetFloat("_Scanlines", 0.3f);
        m.SetFloat("_Noise", 0.06f);
        m.SetFloat("_Monochrome", 0.5f);
        m.SetFloat("_Gain", 6f); // a night camera: the dark attic reads on the monitor
        return m;
    }

    public static Handles Build(Level level, SecurityOfficeSpots spots)
    {
        var kit = level.Kit;
        var w = level.World;
        var p = level.Palette;
        var feed = new RenderTexture(384, 288, "Security Feed");

        var screen = kit.Panel("Monitor Screen", spots.ScreenPosition, spots.ScreenFacing, new Vector2(800, 540), 1000f, new Color(0, 0, 0, 1));
        // The feed's name and the message line are large enough to read from the seat, 2.6 m away.
        var display = w.CreateObject("Display", screen.Transform).AddComponent<RawImage>(r => { r.Position = new Vector2(0, 10); r.Size = new Vector2(720, 380); r.Texture = feed; r.RaycastTarget = false; });
        var nameLine = kit.Text(screen, "Camera Name", "", new Vector2(0, 236), new Vector2(760, 64), 50, new Color(0.7f, 1f, 0.7f), TextAlignment.Left);
        var message = kit.Text(screen, "Message Line", "", new Vector2(0, -225), new Vector2(780, 90), 38, new Color(1f, 0.3f, 0.25f));
        var overlay = kit.Image(screen, "Retro Transition", new Vector2(0, 10), new Vector2(720, 380), new Color(0.8f, 0.85f, 0.8f, 1f));
        overlay.Sprite = Textures.Noise(0.9f);
        overlay.SceneObject.SetActive(false);
        var monitor = screen.SceneObject.AddComponent<SecurityMonitor>(m => { m.display = display; m.messageDisplay = message; });
        var crackle = kit.Source(screen.SceneObject, level.Sound(SoundPaths.MonitorStatic), 0.5f, minDistance: 0.5f, maxDistance: 6f);
        screen.SceneObject.AddComponent<MonitorStaticSound>(m => { m.transitionOverlay = overlay.SceneObject; m.audioSource = crackle; });

        var console = kit.Panel("Camera Buttons", spots.ConsolePosition, spots.ConsoleFacing, new Vector2(880, 200), 1000f, new Color(0.05f, 0.05f, 0.06f, 1f));
        var buttons = new List<Button>();
        float pitch = 880f / Math.Max(1, spots.Cameras.Count);
        for (int i = 0; i < spots.Cameras.Count; i++)
            buttons.Add(kit.Button(console, "Camera Button " + (i + 1), "CAM", new Vector2(-440 + pitch * (i + 0.5f), 0), new Vector2(pitch - 30f, 150), 36));

        var cameras = new List<SecurityCameraScript>();
        var lenses = new List<Camera>();
        foreach (var s in spots.Cameras)
        {
            var o = w.CreateObject("Security Camera " + s.Code);
            o.Transform.Position = s.Position;
            o.Transform.Rotation = MathUtil.LookRotation(s.LookAt - s.Position);
            kit.Box("Camera Housing", new(0, 0, -0.1f), new(0.14f, 0.12f, 0.28f), p.Plastic, o.Transform, solid: false);
            kit.Shape("Camera Lens", PrimitiveType.Sphere, new(0, 0, 0.05f), new(0.07f, 0.07f, 0.05f), p.RedGlow, o.Transform, solid: false);
            var lensObject = w.CreateObject("Lens", o.Transform);
            lensObject.Transform.LocalPosition = new Vector3(0, 0, 0.12f);
            var lens = lensObject.AddComponent<Camera>(c => { c.FieldOfView = 75f; c.FarClip = 40f; });
            lensObject.AddComponent<RetroCameraFilter>(f => f.retroMaterial = RetroMaterial());
            cameras.Add(o.AddComponent<SecurityCameraScript>(c => { c.cameraCode = s.Code; c.cameraName = s.Name; c.enableRotation = s.Sweep; c.cameraComponent = lens; }));
            lenses.Add(lens);
        }
        bool hasVozeza = spots.VozezaCamera >= 0 && spots.VozezaCamera < cameras.Count;
        if (hasVozeza)
        {
            // The wolf's camera comes and goes: while its button is away, its place says why.
            var slot = buttons[spots.VozezaCamera];
            var lost = kit.Text(console, "Signal Lost", spots.Cameras[spots.VozezaCamera].Code + "\nno signal", slot.Position, slot.Size, 34, new Color(0.9f, 0.35f, 0.3f));
            console.SceneObject.AddComponent<ShownWhileAway>(s => { s.watched = slot.SceneObject; s.note = lost.SceneObject; });
        }
        var manager = w.CreateObject("Security Camera Manager").AddComponent<SecurityCameraManager>(m =>
        {
            m.securityCameras = cameras;
            m.securityMonitor = monitor;
            m.predefinedButtons = buttons;
            m.sharedRenderTexture = feed;
            m.cameraNameDisplay = nameLine;
            m.retroCameraTransition = overlay;
            m.vozezaCamera = hasVozeza ? cameras[spots.VozezaCamera] : null;
            m.vozezaButton = hasVozeza ? buttons[spots.VozezaCamera] : null;
        });
        return new Handles(manager, monitor, nameLine, overlay, feed, cameras, lenses, buttons);
    }
}
