namespace NightShift.Host;

/// <summary>A texture with pixels in memory (row 0 at the bottom).</summary>
public sealed class Texture2D : Texture
{
    public Texture2D(int width, int height, string name = "Texture2D") : base(width, height, name)
    {
        Pixels = new Color[Width * Height];
        Array.Fill(Pixels, Color.White);
    }

    public Color[] Pixels { get; }

    public Color GetPixel(int x, int y) => Pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];
    public void SetPixel(int x, int y, Color c) { if (x >= 0 && y >= 0 && x < Width && y < Height) Pixels[y * Width + x] = c; }

    /// <summary>Marks the pixels changed so the renderer uploads them again.</summary>
    public void Apply() => Version++;
}
