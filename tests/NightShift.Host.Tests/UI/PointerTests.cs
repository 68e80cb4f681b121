/*
 * Points a ray from the origin along +Z at a world-space panel and checks that a button under an
 * inactive page becomes hittable as soon as the page is activated, and that steady hovering
 * allocates nothing on the calling thread.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Host.Tests.UI;

public class PointerTests
{
    [Fact]
    public void A_pointer_finds_buttons_shown_later_and_pointing_allocates_nothing()
    {
        var world = new GameWorld();
        var panel = world.CreateObject("Panel", new Vector3(0, 0, 2));
        panel.AddComponent<Canvas>(c => { c.Size = new Vector2(400, 400); c.PixelsPerMetre = 400; });
        var page = world.CreateObject("Page", panel.Transform);
        var button = world.CreateObject("Button", page.Transform).AddComponent<Button>(b => { b.Position = Vector2.Zero; b.Size = new Vector2(100, 100); });
        page.SetActive(false);
        var ui = world.GetSystem<UiSystem>();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.Null(ui.RaycastUi(ray).Element);
        page.SetActive(true); // a page shown later is seen at once
        Assert.Same(button, ui.RaycastUi(ray).Element);

        // Two warm-up frames keep one-time allocations, such as first-use buffers, out of the
        // measurement, because the difference over the next 50 frames must be exactly zero bytes.
        ui.SetPointer(0, ray, pressed: false);
        world.Step(0.01f);
        world.Step(0.01f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) { ui.SetPointer(0, ray, pressed: false); world.Step(0.01f); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(button.IsHovered);
    }
}
