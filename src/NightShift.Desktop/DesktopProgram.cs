using System.Diagnostics;
using NightShift.Desktop.Rendering;
using NightShift.Game;
using NightShift.Host;
using NightShift.Sim;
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
            Console.Error.WriteLine("usage: [--scene N] [--width W] [--height H] [--fullscreen] [--data DIR] [--frames F] [--screenshot PATH] [--bench] [--render-scale S] [--autopilot NAME] [--advance S]");
            return 2;
        }

        var log = new Logger { ToConsole = true, ConsoleLevel = LogLevel.Warning };
        string dataDir = options.DataDir ?? PreferenceStore.DefaultDataDirectory();
        log.OpenFile(Path.Combine(dataDir, "nightshift.log"));
        var prefs = PreferenceStore.Open(dataDir, log);
        using var world = new GameWorld(new GameWorldOptions { Seed = options.Seed, Log = log, Prefs = prefs });
        GameSetup.Install(world);
        world.Scenes.LoadSceneNow(options.Scene);
        IAutopilot? autopilot = null;
        try { if (options.Autopilot != null) autopilot = Autopilots.Create(options.Autopilot, world, 1f / 72f); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"nightshift: {e.Message}");
            return 2;
        }
        if (options.Advance > 0) Advance(world, options.Advance, autopilot);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "NightShift");
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen || GameOptions.Of(world).IsOn(GameOptions.Fullscreen)) Raylib.ToggleBorderlessWindowed();

        var renderer = new SceneRenderer(log, options.RenderScale);
        var hooks = CreateHooks(world, options, log, autopilot);
        var stats = new FrameStats();
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int frame = 0;
        try
        {
            while (!Raylib.WindowShouldClose() && !world.QuitRequested)
            {
                double now = clock.Elapsed.TotalSeconds;
                float dt = frame == 0 ? 1f / 60f : (float)Math.Min(now - last, 0.1);
                if (frame > 0) stats.Add(now - last);
                last = now;

                Profiler.Begin();
                foreach (var h in hooks) h.BeforeStep(world, dt);
                Profiler.Mark("input");
                world.Step(dt);
                Profiler.Mark("world step");

                int w = Math.Max(1, Raylib.GetRenderWidth()), hgt = Math.Max(1, Raylib.GetRenderHeight());
                Raylib.BeginDrawing();
                renderer.Render(world, w, hgt, dt);
                foreach (var h in hooks) h.DrawOverlay();
                frame++;
                bool last_ = options.Frames is int max && frame >= max;
                if (last_ && options.ScreenshotPath != null) Screenshot.Save(options.ScreenshotPath, log);
                if (Raylib.IsKeyPressed(KeyboardKey.F12))
                    Screenshot.Save(Path.Combine(dataDir, "Screenshots", $"NightShift_{DateTime.Now:yyyyMMdd_HHmmss_fff}.png"), log);
                Profiler.Mark("overlays");
                Raylib.EndDrawing();
                Profiler.Mark("present");

                foreach (var h in hooks) h.AfterFrame(world);
                Profiler.Mark("after frame");
                if (last_) break;
            }
        }
        finally
        {
            foreach (var h in hooks) h.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        if (options.Bench) Console.WriteLine(stats.Summary());
        Profiler.Print();
        return 0;
    }

    /// <summary>
    /// The per-frame hooks of the window, created once it is open. Audio output and the device
    /// simulator (keyboard, mouse and gamepad onto the headset and hands) are added here.
    /// </summary>
    static List<IFrameHook> CreateHooks(GameWorld world, DesktopOptions options, Logger log, IAutopilot? autopilot)
    {
        var hooks = new List<IFrameHook>();
        if (autopilot != null) hooks.Add(new AutopilotHook(autopilot));
        else hooks.Add(new DeviceSimulatorHook());
        hooks.Add(new ViewOptionsHook());
        hooks.Add(new SpeakerHook(DesktopAudio.Create(world, log)));
        return hooks;
    }

    /// <summary>Steps the world headless before the window shows anything (--advance), with the autopilot if there is one.</summary>
    static void Advance(GameWorld world, double seconds, IAutopilot? autopilot)
    {
        var runner = new HeadlessRunner(world) { BeforeFrame = autopilot == null ? null : autopilot.BeforeFrame };
        runner.RunSeconds(seconds);
    }
}
