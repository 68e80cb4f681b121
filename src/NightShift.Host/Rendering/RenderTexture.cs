namespace NightShift.Host;

/// <summary>A texture that cameras draw into (the security monitor) and screens show.</summary>
public sealed class RenderTexture(int width, int height, string name = "RenderTexture") : Texture(width, height, name)
{
    /// <summary>Bumped by the renderer each time something was drawn into it.</summary>
    public void MarkRendered() => Version++;

    /// <summary>Counts the releases asked for; the renderer drops its copy and makes a fresh, black one on the next use.</summary>
    public int ReleaseCount { get; private set; }

    /// <summary>Gives back the texture's memory; it is made again, black, when next drawn into or shown.</summary>
    public void Release()
    {
        ReleaseCount++;
        Version++;
    }

    /// <summary>Counts the clears asked for (<see cref="RenderWorld.ClearActiveRenderTexture"/>); the renderer clears its copy when it sees a new one.</summary>
    public int ClearCount { get; private set; }

    /// <summary>The colour of the last clear asked for.</summary>
    public Color ClearColor { get; private set; }

    /// <summary>Whether the last clear also cleared the depth.</summary>
    public bool ClearDepth { get; private set; }

    internal void RequestClear(bool depth, Color color)
    {
        ClearCount++;
        ClearColor = color;
        ClearDepth = depth;
        Version++;
    }
}
