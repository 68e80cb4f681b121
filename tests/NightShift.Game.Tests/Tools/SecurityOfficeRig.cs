using NightShift.Host;

namespace NightShift.Game.Tests.Tools;

/// <summary>
/// A security office: the camera manager (created first, so the cameras' own set-up must still run
/// before it), a monitor, a name line, the transition overlay, and N cameras with one labelled button
/// each; the last camera is the Vozeza camera.
/// </summary>
public sealed class SecurityOfficeRig
{
    public GameTestWorld Game { get; }
    public GameWorld World => Game.World;
    public SecurityCameraManager Manager = null!;
    public SecurityMonitor Monitor = null!;
    public TextLabel NameLine = null!;
    public Image Overlay = null!;
    public RenderTexture Shared = new(320, 240, "Security Feed");
    public readonly List<SecurityCameraScript> Cameras = new();
    public readonly List<Camera> Lenses = new();
    public readonly List<Button> Buttons = new();

    public SecurityOfficeRig(int cameras = 4, int buttons = -1, ulong seed = 1, bool withAchievements = true,
        Action<SecurityCameraManager>? configure = null, Action<int, SecurityCameraScript>? configureCamera = null,
        Func<int, bool>? buttonHasLabel = null)
    {
        if (buttons < 0) buttons = cameras;
        Game = new GameTestWorld((w, _) =>
        {
            if (!withAchievements) w.Find("Achievements")!.SetActive(false);
            Manager = w.CreateObject("Security Office").AddComponent<SecurityCameraManager>();
            var canvas = w.CreateObject("Monitor Canvas");
            canvas.AddComponent<Canvas>();
            Monitor = canvas.AddComponent<SecurityMonitor>();
            Monitor.display = w.CreateObject("Feed", canvas.Transform).AddComponent<RawImage>();
            Monitor.messageDisplay = w.CreateObject("Message", canvas.Transform).AddComponent<TextLabel>();
            NameLine = w.CreateObject("Camera Name", canvas.Transform).AddComponent<TextLabel>();
            Overlay = w.CreateObject("Retro Transition", canvas.Transform).AddComponent<Image>();
            Overlay.SceneObject.SetActive(false);

            for (int i = 0; i < cameras; i++)
            {
                var o = w.CreateObject($"Security Camera {i}");
                var lens = w.CreateObject("Lens", o.Transform).AddComponent<Camera>();
                int index = i;
                var cam = o.AddComponent<SecurityCameraScript>(c =>
                {
                    c.cameraCode = $"CAM-{index}";
                    c.cameraName = $"Room {index}";
                    configureCamera?.Invoke(index, c);
                });
                Cameras.Add(cam);
                Lenses.Add(lens);
            }
            for (int i = 0; i < buttons; i++)
            {
                var b = w.CreateObject($"Button {i}", canvas.Transform).AddComponent<Button>();
                if (buttonHasLabel?.Invoke(i) ?? true) w.CreateObject("Label", b.Transform).AddComponent<TextLabel>();
                Buttons.Add(b);
            }

            Manager.securityCameras.AddRange(Cameras);
            Manager.predefinedButtons.AddRange(Buttons);
            Manager.securityMonitor = Monitor;
            Manager.sharedRenderTexture = Shared;
            Manager.cameraNameDisplay = NameLine;
            Manager.retroCameraTransition = Overlay;
            if (cameras > 0) Manager.vozezaCamera = Cameras[^1];
            if (buttons > 0) Manager.vozezaButton = Buttons[^1];
            configure?.Invoke(Manager);
        }, seed: seed);
    }

    public SecurityCameraScript Vozeza => Cameras[^1];
    public bool OverlayShown => Overlay.SceneObject.ActiveSelf;
    public string Message => Monitor.messageDisplay!.Text;
    public double Now => World.Time.TimeAsDouble;

    public string Label(int button) => Buttons[button].GetComponentInChildren<TextLabel>()!.Text;

    /// <summary>Steps until the condition holds; returns the game time it took.</summary>
    public double Until(Func<bool> condition, double maxSeconds)
    {
        double start = Now;
        Assert.True(Game.Until(condition, maxSeconds), "condition not reached in time");
        return Now - start;
    }
}
