using NightShift.Game;
using NightShift.Host;
using Raylib_cs;

namespace NightShift.Desktop;

/// <summary>
/// The desktop view's options: the head camera's field of view, and fullscreen, which follows the
/// stored option whenever it changes (on the options page, or by F11 / Alt+Enter, which write it).
/// </summary>
public sealed class ViewOptions
{
    int? lastFullscreen;

    /// <summary>The gamma the middle of the brightness slider gives: the night's darks lifted so a player makes out the room.</summary>
    public const float DefaultGamma = 1.7f;

    /// <summary>
    /// The renderer's lift exponent for a brightness (0..1): a gamma of <see cref="DefaultGamma"/> at the
    /// middle, halved at 0 and doubled at 1. Black stays black and white stays white at every setting.
    /// </summary>
    public static float LiftExponent(float brightness) =>
        1f / (DefaultGamma * MathF.Pow(2f, 2f * (Math.Clamp(brightness, 0f, 1f) - 0.5f)));

    /// <summary>Sets the field of view of the scene's head camera from the options.</summary>
    public static void ApplyFieldOfView(GameWorld world)
    {
        var head = Camera.Main(world);
        if (head != null) head.FieldOfView = GameOptions.Of(world).Get(GameOptions.FieldOfView);
    }

    /// <summary>
    /// Whether the window must switch between windowed and fullscreen this frame: only when the stored
    /// choice changed since the last frame and differs from what the window is.
    /// </summary>
    public bool FullscreenMustToggle(GameWorld world, bool windowIsFullscreen)
    {
        int wanted = GameOptions.Of(world).Get(GameOptions.Fullscreen);
        bool changed = lastFullscreen is int last && last != wanted;
        lastFullscreen = wanted;
        return changed && (wanted == 1) != windowIsFullscreen;
    }
}

/// <summary>Applies the view options to the window every frame.</summary>
sealed class ViewOptionsHook : IFrameHook
{
    readonly ViewOptions view = new();

    public void BeforeStep(GameWorld world, float deltaSeconds)
    {
        var options = GameOptions.Of(world);
        if (Raylib.IsKeyPressed(KeyboardKey.F11)
            || (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
            options.Set(GameOptions.Fullscreen, !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
        if (view.FullscreenMustToggle(world, Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))) Raylib.ToggleBorderlessWindowed();
        ViewOptions.ApplyFieldOfView(world);
    }

    public void AfterFrame(GameWorld world) { }
    public void Dispose() { }
}
