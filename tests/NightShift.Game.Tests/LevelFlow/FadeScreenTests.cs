/*
 * Tests the overlay that fades the view between a solid colour and clear. Build creates a
 * one-object scene with a linear curve, so alpha is proportional to elapsed time, and the tests
 * use the component's own duration of about two seconds unless they set another. They run the
 * clock to known points and compare alpha, the renderer's visibility and the fading-in flag. A
 * fade is stepped by a routine over several frames, while its starting colour is applied at the
 * call.
 */
using NightShift.Host;

namespace NightShift.Game.Tests.LevelFlow;

public class FadeScreenTests
{
    static readonly Color Tint = new(0.1f, 0.2f, 0.3f, 1f);

    /// <summary>
    /// The scene callback runs inside the world's constructor, so both locals are set by the time
    /// they are returned. No frame has run yet.
    /// </summary>
    static (GameTestWorld W, FadeScreen Fade, MeshRenderer Rend) Build(bool fadeOnStart)
    {
        FadeScreen? fade = null;
        MeshRenderer? rend = null;
        var w = new GameTestWorld(2, [(2, "2 Facility", (world, s) =>
        {
            var o = world.CreateObject("Fade");
            rend = o.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(Material.Unlit, "Fade"));
            fade = o.AddComponent<FadeScreen>(f =>
            {
                f.fadeOnStart = fadeOnStart;
                f.fadeColor = Tint;
                f.fadeCurve = Curve.Linear(0f, 0f, 1f, 1f);
            });
        })]);
        return (w, fade!, rend!);
    }

    static float Alpha(MeshRenderer r) => r.Material!.GetColor(Material.BaseColorProperty).A;

    [Fact]
    public void The_scene_starts_opaque_and_clears_over_the_duration_then_hides_the_overlay()
    {
        var (w, fade, rend) = Build(fadeOnStart: true);
        w.Step();
        Assert.True(rend.Enabled);
        Assert.True(fade.IsFadingIn);
        Assert.Equal(Tint with { A = 1f }, rend.Material!.GetColor(Material.BaseColorProperty));
        w.Seconds(1);
        // Half-way through two seconds the linear curve gives about 0.5. The margin allows for
        // whole frames not ending exactly on the second.
        Assert.InRange(Alpha(rend), 0.48f, 0.52f);
        w.Seconds(1.05);
        Assert.False(rend.Enabled);
        Assert.Equal(0f, Alpha(rend));
        Assert.False(fade.IsFadingIn);
    }

    [Fact]
    public void Without_fade_on_start_the_overlay_is_hidden()
    {
        var (w, fade, rend) = Build(fadeOnStart: false);
        w.Seconds(1);
        Assert.False(rend.Enabled);
        Assert.False(fade.IsFadingIn);
        // No routine at all may have been started, which is stricter than one that has finished.
        Assert.Null(fade.currentFadeRoutine);
    }

    [Fact]
    public void FadeOut_then_FadeIn_before_the_end_jumps_to_opaque_and_fades_over_the_full_duration()
    {
        var (w, fade, rend) = Build(fadeOnStart: false);
        // Lets the component's first frame pass, which hides the overlay, so that it cannot
        // interfere with the fade started next.
        w.Step();
        fade.FadeOut();
        Assert.False(fade.IsFadingIn);
        w.Seconds(1);
        Assert.InRange(Alpha(rend), 0.45f, 0.55f);

        fade.FadeIn();
        Assert.True(fade.IsFadingIn);
        // Alpha was about 0.5 just before the call. It must be 1 at once, without a frame in
        // between.
        Assert.Equal(1f, Alpha(rend));
        w.Seconds(1.9);
        Assert.True(rend.Enabled);
        // After 1.9 of 2 seconds about 0.05 is left. A fade continued from 0.5 at the same rate
        // would have cleared after one second.
        Assert.InRange(Alpha(rend), 0.01f, 0.1f);
        Assert.True(fade.IsFadingIn);
        w.Seconds(0.15);
        Assert.False(rend.Enabled);
        Assert.False(fade.IsFadingIn);
    }

    [Fact]
    public void A_fade_to_opaque_stays_visible_and_opaque()
    {
        var (w, fade, rend) = Build(fadeOnStart: false);
        w.Step();
        fade.FadeOut();
        w.Seconds(5);
        Assert.True(rend.Enabled);
        Assert.Equal(Tint with { A = 1f }, rend.Material!.GetColor(Material.BaseColorProperty));
        Assert.False(fade.IsFadingIn);
        // The finished routine stays referenced, so a non-null field does not mean that a fade is
        // running; IsDone tells.
        Assert.True(fade.currentFadeRoutine!.IsDone);
    }

    [Fact]
    public void The_colour_goes_to_the_named_property_and_a_zero_duration_ends_at_once()
    {
        var (w, fade, rend) = Build(fadeOnStart: false);
        w.Step();
        fade.colorPropertyName = "_EmissionColor";
        // Progress computed as elapsed time over a zero duration would be undefined. The fade must
        // still end on exactly 0.7, and since that is not clear, the overlay stays visible.
        fade.fadeDuration = 0f;
        fade.Fade(0f, 0.7f);
        w.Step(2);
        Assert.Equal(0.7f, rend.Material!.GetColor("_EmissionColor").A);
        Assert.True(rend.Enabled);
        Assert.Equal(0, w.Log.Count(LogLevel.Error));
    }
}
