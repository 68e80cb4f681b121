using System.Globalization;

namespace NightShift.Desktop;

/// <summary>The desktop program's command line.</summary>
public sealed record DesktopOptions
{
    public int Scene { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string? DataDir { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Bench { get; init; }
    /// <summary>Share of the window's resolution the 3D scene is drawn at (1 = full).</summary>
    public float RenderScale { get; init; } = 1f;
    public string? Autopilot { get; init; }
    public double Advance { get; init; }
    public ulong Seed { get; init; } = (ulong)Environment.TickCount64;

    public static DesktopOptions Parse(string[] args)
    {
        var o = new DesktopOptions();
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            o = args[i] switch
            {
                "--scene" => o with { Scene = int.Parse(Next(), inv) },
                "--width" => o with { Width = int.Parse(Next(), inv) },
                "--height" => o with { Height = int.Parse(Next(), inv) },
                "--fullscreen" => o with { Fullscreen = true },
                "--data" => o with { DataDir = Next() },
                "--frames" => o with { Frames = int.Parse(Next(), inv) },
                "--screenshot" => o with { ScreenshotPath = Next() },
                "--bench" => o with { Bench = true },
                "--render-scale" => o with { RenderScale = float.Parse(Next(), inv) },
                "--autopilot" => o with { Autopilot = Next() },
                "--advance" => o with { Advance = double.Parse(Next(), inv) },
                "--seed" => o with { Seed = ulong.Parse(Next(), inv) },
                _ => throw new ArgumentException($"unknown option '{args[i]}'"),
            };
        }
        if (o.Width < 160 || o.Height < 120) throw new ArgumentException("window too small");
        if (!(o.RenderScale >= 0.25f && o.RenderScale <= 1f)) throw new ArgumentException("--render-scale must be between 0.25 and 1");
        return o;
    }
}
