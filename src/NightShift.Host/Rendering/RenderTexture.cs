namespace NightShift.Host;

/// <summary>A texture that cameras draw into (the security monitor) and screens show.</summary>
public sealed class RenderTexture(int width, int height, string name = "RenderTexture") : Texture(width, height, name)
{
    /// <summary>Bumped by the renderer each time something was drawn into it.</summary>
    public void MarkRendered() => Version++;
}
