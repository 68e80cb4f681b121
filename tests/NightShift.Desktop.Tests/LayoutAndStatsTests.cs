/*
 * Tests two pieces of desktop rendering that need no window: the frame time summary and the line
 * breaking of rich text. The layout tests pass in their own Measure function, so expected widths
 * can be worked out by hand.
 */
using NightShift.Desktop.Rendering;
using NightShift.Host;

namespace NightShift.Desktop.Tests;

public class FrameStatsTests
{
    [Fact]
    public void Warm_up_frames_are_left_out_and_percentiles_use_nearest_rank()
    {
        // Eight frames of 0.125 s add up to exactly 1.0 s, so the warm-up swallows those and
        // nothing more.
        var s = new FrameStats { WarmupSeconds = 1.0 };
        for (int i = 0; i < 8; i++) s.Add(0.125);      // the first second: slow start-up frames
        for (int i = 1; i <= 100; i++) s.Add(i / 1000.0);
        Assert.Equal(100, s.Count);
        // Frames go in as seconds and come out as milliseconds. With the values 1 to 100, the
        // nearest rank for 50 % is the 50th value, 50, with no averaging.
        Assert.Equal(50, s.Percentile(50), 6);
        Assert.Equal(99, s.Percentile(99), 6);
        Assert.Equal(100, s.Max, 6);
        Assert.Equal("frame_ms p50=50.00 p99=99.00 max=100.00", s.Summary());
    }

    [Fact]
    public void No_frames_give_zeros_not_a_crash() =>
        Assert.Equal("frame_ms p50=0.00 p99=0.00 max=0.00", new FrameStats().Summary());
}

public class TextLayoutTests
{
    // Every character 10 px wide, bold 12: enough to check wrapping without a font.
    static float Measure(string s, TextRun style, float size) => s.Length * (style.Bold ? 12f : 10f);

    static List<string> Lines(string text, float width) =>
        TextLayout.Layout(RichText.Parse(text, Color.White), 20f, width, Measure)
            .Select(l => string.Concat(l.Pieces.Select(p => p.Text))).ToList();

    /// <summary>
    /// At width 75 "one two" takes 70 and fits. A word wider than the line, such as "three" (50) at
    /// width 30, gets its own line unbroken.
    /// </summary>
    [Theory]
    [InlineData("one two three", 1000f, new[] { "one two three" })]
    [InlineData("one two three", 75f, new[] { "one two", "three" })]
    [InlineData("one two three", 30f, new[] { "one", "two", "three" })]
    [InlineData("a\nb", 1000f, new[] { "a", "b" })]
    [InlineData("averyveryverylongword x", 50f, new[] { "averyveryverylongword", "x" })]
    public void Words_wrap_at_the_width_and_breaks_start_new_lines(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void Styled_runs_keep_their_offsets_and_widths()
    {
        var lines = TextLayout.Layout(RichText.Parse("ab <b>cd</b> <s>ef</s>", Color.White), 20f, 1000f, Measure);
        var line = Assert.Single(lines);
        Assert.Equal(["ab ", "cd", " ", "ef"], line.Pieces.Select(p => p.Text));
        // Each piece starts where the last one ends: 3 × 10 = 30, plus 2 bold × 12 = 54, plus a
        // space = 64, and "ef" ends at 84.
        Assert.Equal([0f, 30f, 54f, 64f], line.Pieces.Select(p => p.X));
        Assert.True(line.Pieces[1].Style.Bold && line.Pieces[3].Style.Strike);
        Assert.Equal(84f, line.Width);
    }
}
