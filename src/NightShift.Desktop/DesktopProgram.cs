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
    public const string Name = "nightshift";

    /// <summary>Info lines the game writes every step or so: kept in memory, left out of the log file unless --verbose.</summary>
    public static readonly IReadOnlyList<string> PerStepLines = ["Current Phase "];

    /// <summary>
    /// Plays. Exit codes: 0 done, 1 the final screenshot could not be written, 2 a refused option or
    /// path, 3 a data folder in use by another game, 70 a fault of the game itself.
    /// </summary>
    public static int Run(string[] args)
    {
        if (DesktopOptions.Parse(args, Console.Out, Console.Error, out var options) is int code) return code;
        var log = new Logger();
        try { return Start(options, log); }
        catch (Exception e)
        {
            // A fault of the game itself: the whole of it in the log file, one line on the console.
            log.ToConsole = false;
            log.Error($"The game stopped on a fault: {e}");
            log.Dispose();
            Console.Error.WriteLine($"{Name}: internal error: {HandlerNames.OneLine(e)}");
            return ExitCodes.InternalError;
        }
    }

    static int Start(DesktopOptions options, Logger log)
    {
        string? throwaway = options.DataDir == null && options.IsDemoRun ? Directory.CreateTempSubdirectory("nightshift-demo-").FullName : null;
        try { return Play(options, log, options.DataDir ?? throwaway ?? PreferenceStore.DefaultDataDirectory()); }
        finally
        {
            if (throwaway != null) try { Directory.Delete(throwaway, recursive: true); } catch (IOException e) { Console.Error.WriteLine($"{Name}: could not remove the demo profile {throwaway}: {e.Message}"); }
        }
    }

    static int Play(DesktopOptions options, Logger log, string dataDir)
    {
        using var prefs = PreferenceStore.Open(dataDir, log, readOnly: options.NoSave);
        if (SaveCheck.Refuse(prefs, Name, options.NoSave, Console.Error) is int refused) return refused;
        // Only a run that goes ahead shows its problems, the ones met opening the saves included.
        log.EchoToConsole(LogLevel.Warning);
        // The log file lives beside the saves and belongs to the run that owns the folder.
        if (prefs.SavesToDisk)
            log.OpenFile(Path.Combine(Path.GetFullPath(dataDir), LogFileName), new LogFileOptions { Verbose = options.Verbose, VerboseOnly = PerStepLines });
        // The creatures' sculpted meshes bake on other cores while the world and the window are made.
        NightShift.Game.Art.CreatureModels.BeginBake();
        using var world = new GameWorld(new GameWorldOptions { Seed = options.Seed, Log = log, Prefs = prefs });
        GameSetup.Install(world);
        world.Scenes.LoadSceneNow(options.Scene);
        IAutopilot? autopilot = options.Autopilot == null ? null : Autopilots.Create(options.Autopilot, world, 1f / 72f);
        if (options.Advance > 0) Advance(world, options.Advance, autopilot);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "NightShift");
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen || GameOptions.Of(world).IsOn(GameOptions.Fullscreen)) Raylib.ToggleBorderlessWindowed();

        var renderer = new SceneRenderer(log, options.RenderScale);
        // The first frame shows the creatures' meshes.
        NightShift.Game.Art.CreatureModels.Bake();
        var hooks = CreateHooks(world, options, log, autopilot);
        var stats = new FrameStats();
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int frame = 0;
        bool shotFailed = false, hadFocus = false;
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
                bool focused = Raylib.IsWindowFocused();
                hadFocus |= focused;
                bool helpOpen = false;
                foreach (var h in hooks) helpOpen |= h.HoldsTheGame;
                bool waiting = Waits(autopilot != null, hadFocus, focused, helpOpen);
                if (!waiting) world.Step(dt);
                Profiler.Mark("world step");

                int w = Math.Max(1, Raylib.GetRenderWidth()), hgt = Math.Max(1, Raylib.GetRenderHeight());
                Raylib.BeginDrawing();
                renderer.BrightnessLift = ViewOptions.LiftExponent(GameOptions.Of(world).Get(GameOptions.Brightness));
                renderer.Render(world, w, hgt, dt);
                foreach (var h in hooks) h.DrawOverlay();
                if (waiting) DrawWaiting(w, hgt, focused);
                frame++;
                bool last_ = options.Frames is int max && frame >= max;
                if (last_ && options.ScreenshotPath != null) shotFailed = !Screenshot.Save(options.ScreenshotPath, log);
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
        return shotFailed ? ExitCodes.RunHadErrors : ExitCodes.Ok;
    }

    public const string LogFileName = "nightshift.log";

    /// <summary>
    /// The game waits while the controls are read, and while a player's window is in the background. An
    /// autopilot never waits, and a window that has never had the focus (a bare X server) is not "left".
    /// </summary>
    public static bool Waits(bool autopilot, bool hadFocus, bool focused, bool helpOpen) =>
        helpOpen || (!autopilot && hadFocus && !focused);

    static void DrawWaiting(int width, int height, bool focused)
    {
        string text = focused ? "The night waits while you read." : "Paused: click the window to go on.";
        int size = 26, tw = Raylib.MeasureText(text, size);
        Raylib.DrawRectangle(width / 2 - tw / 2 - 16, 18, tw + 32, size + 16, new Raylib_cs.Color(0, 0, 0, 190));
        Raylib.DrawText(text, width / 2 - tw / 2, 26, size, new Raylib_cs.Color(235, 225, 200, 255));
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
