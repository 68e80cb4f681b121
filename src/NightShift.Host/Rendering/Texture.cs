namespace NightShift.Host;

public enum TextureFilter { Point, Bilinear }

/// <summary>A texture: RGBA pixels the game may write; the renderer uploads it when <see cref="Version"/> changes.</summary>
public class Texture : IAsset
{
    public Texture(int width, int height, string name = "Texture")
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Name = name;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public bool Repeat { get; set; } = true;
    public int Version { get; protected set; }
}
