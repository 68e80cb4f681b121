/*
 * Runs the real desktop program in a virtual X server and judges it by its screenshot and its
 * printed output. ShowcaseShot starts the showcase once for the whole test class and also builds
 * the same scene headless. Tests find an object in that headless world, project it through its
 * main camera to a pixel, and compare colours there. Colour limits are loose on purpose of
 * rendering differences, so they test which channel dominates rather than exact values.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;
using NightShift.Game;
using NightShift.Game.Scenes;
using NightShift.Host;
using Raylib = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace NightShift.Desktop.Tests;

/// <summary>A fact that needs a virtual X server; skipped with a reason where xvfb-run is missing.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip makes the test framework report the test as skipped, with this reason, instead
    /// of failing it.
    /// </summary>
    public XvfbFactAttribute()
    {
        if (!Xvfb.Available) Skip = "xvfb-run is not installed: the window tests need it (.ci/run installs it).";
    }
}

static class Xvfb
{
    public static bool Available =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xvfb-run")));

    /// <summary>Runs the desktop program in a 1280×720 virtual screen and returns its exit code and output.</summary>
    public static (int Code, string Output) RunDesktop(params string[] args)
    {
        // The program is expected beside the test assembly, in the test's output folder.
        string dll = Path.Combine(AppContext.BaseDirectory, "NightShift.Desktop.dll");
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -a xvfb-run picks a free display number, so runs don't collide. The screen settings
        // after -s must stay one argument, which ArgumentList ensures without quoting.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll }.Concat(args)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Stderr is read in the background while stdout is read to its end. Reading one after the
        // other could hang: the program would block on a full pipe that nobody empties.
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        // Kill(true) ends the whole process tree, since the desktop program and the X server run
        // as children of xvfb-run.
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("desktop program did not finish"); }
        // Stderr follows stdout as a block, so the order of lines between the two is lost.
        return (p.ExitCode, stdout + stderr.Result);
    }
}

/// <summary>Runs the showcase once and keeps its screenshot for all probes.</summary>
public sealed class ShowcaseShot : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "nightshift-shot-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The folder "deep" is not created here, so the screenshot appears only if the program makes
    /// missing folders itself.
    /// </summary>
    public string PngPath => Path.Combine(Dir, "deep", "showcase.png");
    public int Code { get; }
    public string Output { get; } = "";
    public RlImage Image { get; }
    public GameWorld World { get; }

    public ShowcaseShot()
    {
        Directory.CreateDirectory(Dir);
        // A headless copy of the scene gives the probe objects' positions and the head camera.
        World = GameSetup.CreateWorld(new GameWorldOptions { Seed = 1 }, ShowcaseScene.BuildIndex);
        // Without the X server, Image keeps its default with width 0, which Dispose checks before
        // it unloads.
        if (!Xvfb.Available) return;
        (Code, Output) = Xvfb.RunDesktop("--scene", "9", "--frames", "12", "--screenshot", PngPath, "--data", Path.Combine(Dir, "data"), "--seed", "1");
        // A missing picture doesn't throw here; the screenshot test then fails with the program's
        // output as its message.
        if (File.Exists(PngPath)) Image = Raylib.LoadImage(PngPath);
    }

    /// <summary>Mean colour (0..255) of a small square around a world point as the head camera sees it.</summary>
    public Vector3 Sample(Vector3 world, int radius = 3)
    {
        // A radius of 3 averages 7 × 7 = 49 pixels, which evens out noise and edges. Near the
        // border the clamp counts edge pixels more than once instead of reading outside the image.
        var (x, y) = ToPixel(world);
        var sum = Vector3.Zero;
        int n = 0;
        for (int dy = -radius; dy <= radius; dy++)
            for (int dx = -radius; dx <= radius; dx++)
            {
                var c = Raylib.GetImageColor(Image, Math.Clamp(x + dx, 0, Image.Width - 1), Math.Clamp(y + dy, 0, Image.Height - 1));
                sum += new Vector3(c.R, c.G, c.B);
                n++;
            }
        return sum / n;
    }

    public (int X, int Y) ToPixel(Vector3 world)
    {
        var cam = Camera.Main(World)!;
        var v = cam.WorldToViewportPoint(world, Image.Width / (float)Image.Height);
        // A point behind the camera or out of view would give a meaningless pixel, so the probe
        // fails here with its position rather than later with an odd colour.
        Assert.True(v.Z > 0 && v.X is > 0 and < 1 && v.Y is > 0 and < 1, $"probe point {world} is off screen");
        // Viewport y runs upwards and image rows run downwards: at 1280 × 720, a viewport point
        // (0.5, 0.25) becomes pixel (640, 540).
        return ((int)(v.X * Image.Width), (int)((1f - v.Y) * Image.Height));
    }

    public Transform Find(string name) => World.Find(name)?.Transform ?? throw new InvalidOperationException($"no '{name}' in the showcase");

    public void Dispose()
    {
        if (Image.Width > 0) Raylib.UnloadImage(Image);
        World.Dispose();
        // A folder that is missing or still in use must not fail tests that have already passed.
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

public class ShowcaseWindowTests(ShowcaseShot shot) : IClassFixture<ShowcaseShot>
{
    /// <summary>
    /// The middle of the face at local z = -0.5, carried into the world with the object's own
    /// position, turn and scale.
    /// </summary>
    static Vector3 FrontFace(Transform t) => t.TransformPoint(new Vector3(0, 0, -0.5f));

    [XvfbFact]
    public void The_screenshot_is_written_exactly_where_asked_as_a_png()
    {
        Assert.True(shot.Code == 0, shot.Output);
        Assert.True(File.Exists(shot.PngPath), shot.Output);
        // The first eight bytes are the fixed PNG signature, so a picture in another format under
        // a .png name fails.
        var head = File.ReadAllBytes(shot.PngPath)[..8];
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, head);
        Assert.Equal((1280, 720), (shot.Image.Width, shot.Image.Height));
    }

    [XvfbFact]
    public void Lit_surfaces_take_their_lights_colour_and_unlit_ones_keep_their_own()
    {
        var lit = shot.Sample(FrontFace(shot.Find("Probe Lit")));
        var dark = shot.Sample(FrontFace(shot.Find("Probe Dark")));
        var unlit = shot.Sample(FrontFace(shot.Find("Probe Unlit")));
        // The same white lit material: red beside the red light, dim far from every light.
        Assert.True(lit.X > 120 && lit.X > 2 * lit.Y, $"lit probe {lit}");
        // Measured against the lit probe, so the check holds even if the overall brightness is
        // changed.
        Assert.True(dark.X < lit.X / 3, $"dark probe {dark} vs lit {lit}");
        // Unlit green shows as green whatever the lights do.
        Assert.True(unlit.Y > 140 && unlit.X < 80 && unlit.Z < 80, $"unlit probe {unlit}");
    }

    [XvfbFact]
    public void Post_processing_tints_white_with_the_colour_filter()
    {
        var white = shot.Sample(FrontFace(shot.Find("Probe Tint")));
        // Filter (1, 0.88, 0.72): red stays high, blue drops clearly below it.
        Assert.True(white.X > 180, $"tint probe {white}");
        // Starting from white, the order red, green, blue can come only from a tint, and the gap
        // of 35 keeps small rounding from passing as one.
        Assert.True(white.X - white.Z > 35 && white.X > white.Y && white.Y > white.Z, $"tint probe {white}");
    }

    [XvfbFact]
    public void The_monitor_shows_what_the_security_camera_sees()
    {
        // Upper right of the screen: the yellow sign, away from the red mark in its middle.
        var screen = shot.Find("Monitor Screen");
        var c = shot.Sample(screen.TransformPoint(new Vector3(0.3f, 0.25f, 0f)));
        Assert.True(c.X > 140 && c.Y > 100 && c.Z < 90, $"monitor shows {c}");
        // A smaller square keeps the sample inside the red mark.
        var centre = shot.Sample(screen.TransformPoint(Vector3.Zero), 2);
        Assert.True(centre.X > 100 && centre.Y < centre.X * 0.6f, $"monitor centre {centre}");
    }

    [XvfbFact]
    public void The_canvas_draws_readable_text_on_its_panel()
    {
        var canvas = shot.Find("Info Canvas");
        var c = canvas.SceneObject.GetComponent<Canvas>()!;
        var body = shot.Find("Info Canvas/Body").SceneObject.GetComponent<TextLabel>()!;
        var (mn, mx) = body.Rect;
        // Turns canvas pixels into the canvas's local metres and then into a world point.
        Vector3 W(Vector2 px) => canvas.TransformPoint(new Vector3(px.X / c.PixelsPerMetre, px.Y / c.PixelsPerMetre, 0));
        // The two corners span a strip of the text 65 canvas pixels high, set in by 10 at the
        // left, right and top.
        var a = shot.ToPixel(W(new Vector2(mn.X + 10, mx.Y - 10)));
        var b = shot.ToPixel(W(new Vector2(mx.X - 10, mx.Y - 75)));
        int bright = 0, total = 0;
        // Min and Max let the corners come in either order, as image rows count downwards.
        for (int y = Math.Min(a.Y, b.Y); y <= Math.Max(a.Y, b.Y); y++)
            for (int x = Math.Min(a.X, b.X); x <= Math.Max(a.X, b.X); x++)
            {
                var p = Raylib.GetImageColor(shot.Image, x, y);
                if (p.R + p.G + p.B > 250) bright++;
                total++;
            }
        double share = bright / (double)total;
        // Glyph strokes over a dark panel: some bright pixels, mostly background.
        Assert.True(total > 500, $"text area only {total} pixels");
        // Below 2 % the text is missing; above half, the area is filled rather than written on.
        Assert.InRange(share, 0.02, 0.5);
        var panel = shot.Sample(W(new Vector2(0, -150)), 2);
        Assert.True(panel.X + panel.Y + panel.Z < 120, $"panel background {panel}");
    }

    [XvfbFact]
    public void A_skinned_mesh_is_drawn_as_its_bones_bend_it()
    {
        // The upper bone turns the bar's top half sideways: cyan where the bent half lies, none where it stood.
        var upper = shot.Find("Probe Skinned/Probe Lower Bone/Probe Upper Bone");
        // This point is given in the upper bone's space, so it follows the bend; the next one is
        // in the root's space, where the unbent bar would reach.
        var bent = shot.Sample(upper.TransformPoint(new Vector3(0, 0.3f, -0.07f)), 2);
        var straight = shot.Sample(shot.Find("Probe Skinned").TransformPoint(new Vector3(0, 0.75f, -0.07f)), 2);
        Assert.True(bent.Z > 150 && bent.Y > 120 && bent.X < 90, $"bent half shows {bent}");
        Assert.False(straight.Z > 150 && straight.X < 90, $"the straight bar's top still shows at {straight}");
    }

    [XvfbFact]
    public void A_missing_mesh_is_drawn_magenta_and_warned_about_once()
    {
        // With no mesh there is no face to aim at, so the object's own position is sampled.
        var m = shot.Sample(shot.Find("Missing Mesh").Position, 2);
        Assert.True(m.X > 120 && m.Z > 100 && m.Y < 60, $"fallback shows {m}");
        // The run draws 12 frames, so a warning repeated in each frame would show up here as more
        // than one match.
        Assert.Single(Regex.Matches(shot.Output, "'Missing Mesh' has no mesh"));
    }
}

public class BenchOutputTests
{
    [XvfbFact]
    public void Bench_prints_one_frame_time_line_at_exit()
    {
        string dir = Path.Combine(Path.GetTempPath(), "nightshift-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output) = Xvfb.RunDesktop("--scene", "9", "--frames", "90", "--bench", "--data", dir);
            Assert.Equal(0, code);
            // (?m) lets ^ and $ match at each line, so the summary must fill a whole line, and
            // Single rejects a second one.
            Assert.Single(Regex.Matches(output, @"(?m)^frame_ms p50=\d+\.\d\d p99=\d+\.\d\d max=\d+\.\d\d$"));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
