/*
 * Checks that settings stored in a game world reach the desktop side: mouse look, field of view
 * and fullscreen. Each test builds a small world, sets options through GameOptions.Of and then
 * asks the desktop class for its result, so no window is needed.
 */
using System.Numerics;
using NightShift.Desktop.Input;
using NightShift.Game;
using NightShift.Host;

namespace NightShift.Desktop.Tests;

/// <summary>The desktop's own options, read from the game's stored settings.</summary>
public class DesktopOptionsTests
{
    /// <summary>
    /// The camera is marked main because the field of view test reads it back through Camera.Main.
    /// </summary>
    static GameWorld World()
    {
        var world = new GameWorld();
        world.CreateObject("Head").AddComponent<Camera>(c => c.IsMain = true);
        return world;
    }

    /// <summary>
    /// The look is the mouse movement times the sensitivity: 10 × 0.12 = 1.2 for yaw and 5 × 0.12 =
    /// 0.6 for pitch, which inverting turns into -0.6.
    /// </summary>
    [Theory]
    [InlineData(0.12f, false, 10f, 5f, 1.2f, 0.6f)]
    [InlineData(0.3f, false, 10f, 5f, 3f, 1.5f)]
    [InlineData(0.12f, true, 10f, 5f, 1.2f, -0.6f)]
    public void Mouse_sensitivity_scales_the_look_and_invert_y_flips_its_vertical_part(float sensitivity, bool invert, float dx, float dy, float yaw, float pitch)
    {
        var world = World();
        var options = GameOptions.Of(world);
        options.Set(GameOptions.MouseSensitivity, sensitivity);
        options.Set(GameOptions.InvertY, invert);
        var settings = new DesktopInputSettings();
        settings.ReadFrom(options);
        var look = settings.Look(new Vector2(dx, dy));
        Assert.Equal(yaw, look.X, 3);
        Assert.Equal(pitch, look.Y, 3);
    }

    [Fact]
    public void The_field_of_view_option_sets_the_head_cameras()
    {
        var world = World();
        ViewOptions.ApplyFieldOfView(world);
        // 70 is what applies while nothing has been set.
        Assert.Equal(70f, Camera.Main(world)!.FieldOfView);
        GameOptions.Of(world).Set(GameOptions.FieldOfView, 95f);
        ViewOptions.ApplyFieldOfView(world);
        Assert.Equal(95f, Camera.Main(world)!.FieldOfView);
    }

    [Fact]
    public void The_window_switches_to_fullscreen_and_back_when_the_option_changes_and_only_then()
    {
        var world = World();
        var view = new ViewOptions();
        var options = GameOptions.Of(world);
        Assert.False(view.FullscreenMustToggle(world, windowIsFullscreen: true)); // a --fullscreen start is left alone
        options.Set(GameOptions.Fullscreen, true);
        Assert.False(view.FullscreenMustToggle(world, windowIsFullscreen: true)); // already fullscreen
        options.Set(GameOptions.Fullscreen, false);
        // The view remembers the option between calls, so the order of these calls matters. A
        // toggle is due when the option has changed and the window doesn't match it yet.
        Assert.True(view.FullscreenMustToggle(world, windowIsFullscreen: true));
        Assert.False(view.FullscreenMustToggle(world, windowIsFullscreen: false));
        options.Set(GameOptions.Fullscreen, true);
        Assert.True(view.FullscreenMustToggle(world, windowIsFullscreen: false));
    }
}
