using NightShift.Game;
using NightShift.Host;
using Raylib_cs;

namespace NightShift.Desktop;

/// <summary>Opens the window and runs the game in it.</summary>
public static class DesktopProgram
{
    public static int Run(string[] args)
    {
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine($"nightshift: {e.Message}");
            Console.Error.WriteLine("usage: [--scene N] [--width W] [--height H] [--fullscreen] [--data DIR] [--frames F] [--screenshot PATH] [--bench] [--autopilot NAME] [--advance S]");
            return 2;
        }

        var log = new Logger { ToConsole = true, ConsoleLevel = LogLevel.Warning };
        string dataDir = options.DataDir ?? PreferenceStore.DefaultDataDirectory();
        log.OpenFile(Path.Combine(dataDir, "nightshift.log"));
        var prefs = PreferenceStore.Open(dataDir, log);
        using var world = new GameWorld(new GameWorldOptions { Seed = options.Seed, Log = log, Prefs = prefs });
        GameSetup.Install(world);
        world.Scenes.LoadSceneNow(options.Scene);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, "NightShift");
        Raylib.SetExitKey(KeyboardKey.Null);
        int frame = 0;
        while (!Raylib.WindowShouldClose() && !world.QuitRequested)
        {
            float dt = MathF.Min(Raylib.GetFrameTime(), 0.1f);
            world.Step(frame == 0 ? 1f / 60f : dt);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(8, 8, 12, 255));
            Raylib.DrawText(world.Scenes.ActiveScene.Name, 20, 20, 24, Raylib_cs.Color.RayWhite);
            Raylib.EndDrawing();
            frame++;
            if (options.Frames is int max && frame >= max)
            {
                if (options.ScreenshotPath != null) Screenshot.Save(options.ScreenshotPath);
                break;
            }
        }
        Raylib.CloseWindow();
        return 0;
    }
}

/// <summary>Saves the current screen to an exact path as PNG.</summary>
public static class Screenshot
{
    public static void Save(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }
}
