/*
 * Plays the lamp button in the puzzle room from simulated mouse and keys, at 30 and 72 frames per
 * second. The test walks to the console, works out the look that puts the crosshair on the button,
 * then holds and releases the push, counting events. Frames joins the simulator and the world, and
 * the rest of the test advances time only through it.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Tests.Puzzles;

/// <summary>A person at the keyboard in "11 Puzzle Room", through the desktop's device simulator.</summary>
public class DesktopPressTests
{
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 72f)]
    public void Looking_at_the_lamp_button_in_hand_mode_and_holding_space_presses_it_once_and_letting_go_releases_it(float dt)
    {
        var world = new GameWorld(new GameWorldOptions { Seed = 1 });
        GameSetup.Install(world);
        world.Scenes.LoadSceneNow(SceneIndex.PuzzleRoom);
        var sim = new XRDeviceSimulator(world);
        var c = new SimulatorControls();
        // The simulator has to run before the world, so that a frame sees its input. Look and
        // ToggleHandMode are cleared after one frame, or the view would keep turning and the mode
        // keep flipping; Move and Push last until changed.
        void Frames(int n) { for (int i = 0; i < n; i++) { sim.Update(dt, c); c.Look = Vector2.Zero; c.ToggleHandMode = false; world.Step(dt); } }
        // Rounds up to whole frames: 0.55 s is 17 frames at 30 per second and 40 at 72.
        void Seconds(double s) => Frames((int)Math.Ceiling(s / dt));
        Frames(5);

        var button = world.FindFirst<PhysicsButton>()!;
        var rig = PlayerRig.Find(world)!;
        var lamps = world.FindAll<Light>().Where(l => l.Name.StartsWith("Lamp", StringComparison.Ordinal)).ToList();
        float bright = lamps[0].Intensity;
        int presses = 0, releases = 0;
        button.onPress.AddListener(() => presses++);
        button.onRelease.AddListener(() => releases++);

        // Mouse to the left, W a moment: the console is in front; then the crosshair on the button's cap.
        c.Look = new Vector2(-45f, 0f);
        Frames(1);
        c.Move = new Vector2(0f, 1f);
        Seconds(0.55);
        c.Move = default;
        Seconds(0.3);
        var d = button.Transform.Position + new Vector3(0f, 0.015f, 0f) - rig.Head.Transform.Position;
        // Pitch counts downwards as positive, hence the minus sign: a button below the head gives
        // a positive pitch.
        float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg, pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * MathUtil.Rad2Deg;
        // Look is a change and not a direction, so the current angles are subtracted.
        c.Look = new Vector2(MathUtil.DeltaAngle(sim.Yaw, yaw), pitch - sim.Pitch);
        Frames(2);
        Assert.True(Vector3.Distance(sim.AimPoint, button.Transform.Position) < 0.03f, $"the crosshair is on {sim.AimPoint}");

        // H, then Space held: one press however long it is held, the lamps dim.
        c.ToggleHandMode = true;
        Frames(2);
        c.Push = true;
        Seconds(1.5);
        Assert.Equal(1, presses);
        Assert.Equal(0, releases);
        Assert.NotEqual(bright, lamps[0].Intensity);
        c.Push = false;
        Seconds(1);
        Assert.Equal(1, presses);
        Assert.Equal(1, releases);
        Assert.Equal(0, world.Log.Count(LogLevel.Warning) + world.Log.Count(LogLevel.Error));
    }
}
