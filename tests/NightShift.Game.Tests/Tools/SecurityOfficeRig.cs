using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Tools;

/// <summary>
/// A security office built by its part: a monitor, a name line, the transition overlay, and N cameras
/// with one labelled button each; the last camera is the Vozeza camera. A test may pair fewer buttons
/// with the cameras, or take a button's label away, to see the manager cope.
/// </summary>
public sealed class SecurityOfficeRig
{
    public GameTestWorld Game { get; }
    public GameWorld World => Game.World;
    public SecurityCameraManager Manager = null!;
    public SecurityMonitor Monitor = null!;
    public TextLabel NameLine = null!;
    public Image Overlay = null!;
    public RenderTexture Shared = null!;
    public readonly List<SecurityCameraScript> Cameras = new();
    public readonly List<Camera> Lenses = new();
    public readonly List<Button> Buttons = new();

    public SecurityOfficeRig(int cameras = 4, int buttons = -1, ulong seed = 1, bool withAchievements = true,
        Action<SecurityCameraManager>? configure = null, Action<int, SecurityCameraScript>? configureCamera = null,
        Func<int, bool>? buttonHasLabel = null)
    {
        if (buttons < 0) buttons = cameras;
        var spots = new SecurityOfficeSpots(new(0f, 1.2f, 0f), -Vector3.UnitZ, new(0f, 0.9f, -0.3f), -Vector3.UnitZ,
            Enumerable.Range(0, cameras).Select(i => new SecurityCameraSpot($"CAM-{i}", $"Room {i}", new(i * 3f, 2.5f, 5f), new(i * 3f, 0f, 10f), Sweep: false)).ToArray(),
            VozezaCamera: cameras - 1);
        Game = new GameTestWorld(level =>
        {
            var office = SecurityOfficePart.Build(level, spots);
            Manager = office.Manager;
            Monitor = office.Monitor;
            NameLine = office.NameLine;
            Overlay = office.Overlay;
            Shared = office.Feed;
            Cameras.AddRange(office.Cameras);
            Lenses.AddRange(office.Lenses);
            // A test may leave some cameras without a button, and buttons without a label.
            for (int i = buttons; i < office.Buttons.Count; i++) level.World.DestroyImmediate(office.Buttons[i].SceneObject);
            Buttons.AddRange(office.Buttons.Take(buttons));
            Manager.predefinedButtons = Buttons.ToList();
            if (buttons < cameras) Manager.vozezaButton = buttons > 0 ? Buttons[^1] : null;
            for (int i = 0; i < Buttons.Count; i++)
                if (!(buttonHasLabel?.Invoke(i) ?? true)) level.World.DestroyImmediate(Buttons[i].GetComponentInChildren<TextLabel>()!.SceneObject);
            for (int i = 0; i < Cameras.Count; i++) configureCamera?.Invoke(i, Cameras[i]);
            configure?.Invoke(Manager);
        }, GameTestWorld.Basics() with { Achievements = withAchievements }, seed: seed);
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
