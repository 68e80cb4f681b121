/*
 * Checks that clears and releases are recorded on the RenderTexture itself, as counters, clear
 * settings and a version number. A clear goes through RenderWorld and reaches whichever texture is
 * active at that moment, so the order of setting, clearing and restoring matters.
 */
using NightShift.Host;

namespace NightShift.Host.Tests.Rendering;

public class RenderTextureClearTests
{
    [Fact]
    public void Clearing_the_active_render_texture_asks_the_renderer_to_clear_that_texture_only()
    {
        var w = new GameWorld(new GameWorldOptions());
        var render = w.GetSystem<RenderWorld>();
        var screen = new RenderTexture(64, 48, "Screen");
        var other = new RenderTexture(64, 48, "Other");

        render.ClearActiveRenderTexture(true, true, new Color(0, 0, 0, 0)); // none active: nothing
        Assert.Equal(0, screen.ClearCount);

        var before = render.ActiveRenderTexture;
        render.ActiveRenderTexture = screen;
        // Read after activation, so the later comparison sees only the change since then.
        int version = screen.Version;
        render.ClearActiveRenderTexture(true, true, new Color(0, 0, 0, 0));
        render.ActiveRenderTexture = before;
        Assert.Equal(1, screen.ClearCount);
        Assert.Equal(new Color(0, 0, 0, 0), screen.ClearColor);
        Assert.True(screen.ClearDepth);
        Assert.True(screen.Version > version);
        Assert.Equal(0, other.ClearCount);
        Assert.Null(render.ActiveRenderTexture);
    }

    [Fact]
    public void A_release_is_counted_for_the_renderer_and_bumps_the_version()
    {
        var screen = new RenderTexture(32, 32);
        screen.Release();
        // A repeated release counts again; it is not ignored because the texture was already
        // released.
        screen.Release();
        Assert.Equal(2, screen.ReleaseCount);
        Assert.Equal(2, screen.Version);
    }
}
