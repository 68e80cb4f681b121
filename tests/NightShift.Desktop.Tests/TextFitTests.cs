/*
 * Pins down how TextLayout.Fit picks a font size for a box and how TextLayout.Layout carries
 * colour across line breaks. The Fit helper parses the text in white, measures it with the made-up
 * Measure instead of a real font, and joins each line's pieces back into one string. Widths follow
 * from the character count alone, so expected sizes can be worked out by hand.
 */
using NightShift.Desktop.Rendering;
using NightShift.Host;

namespace NightShift.Desktop.Tests;

public class TextFitTests
{
    // Every character half the font size wide: a smaller size fits more on a line.
    static float Measure(string s, TextRun style, float size) => s.Length * size * 0.5f;

    static (List<string> Lines, float Size) Fit(string text, float size, float min, float width, float height)
    {
        var (lines, fitted) = TextLayout.Fit(RichText.Parse(text, Color.White), size, min, width, height, Measure);
        return (lines.Select(l => string.Concat(l.Pieces.Select(p => p.Text))).ToList(), fitted);
    }

    [Fact]
    public void Text_that_fits_keeps_its_size()
    {
        var (lines, size) = Fit("Tasks:\n1 - Scan", 20f, 10f, 200f, 100f);
        Assert.Equal(20f, size);
        Assert.Equal(["Tasks:", "1 - Scan"], lines);
    }

    [Fact]
    public void Text_too_tall_shrinks_until_every_line_fits_inside_the_box()
    {
        // Five lines of 24 px need 120 px of height; the box has 80.
        var (lines, size) = Fit("a\nb\nc\nd\ne", 20f, 8f, 200f, 80f);
        Assert.Equal(5, lines.Count);
        // Five lines fit when 5 * size * 1.2 <= 80, so the largest size is about 13.3; the check
        // after this one lets Fit stop a little short of that, but not as low as 12.
        Assert.InRange(size, 8f, 80f / 5f / TextLabel.LineSpacing);
        Assert.True(size > 12f, $"shrunk further than needed: {size}");
    }

    [Fact]
    public void A_word_wider_than_the_box_shrinks_the_text_too()
    {
        // Ten characters at size 20 measure 100 px, so a 60 px box allows size 12 at most.
        var (lines, size) = Fit("Réparation", 20f, 5f, 60f, 100f);
        Assert.Single(lines);
        Assert.True(Measure("Réparation", default, size) <= 60f);
    }

    [Fact]
    public void At_the_smallest_size_the_lines_that_still_overflow_are_left_out()
    {
        var text = string.Join('\n', Enumerable.Range(1, 30).Select(i => "line " + i));
        var (lines, size) = Fit(text, 20f, 10f, 500f, 60f);
        Assert.Equal(10f, size);
        Assert.Equal(5, lines.Count); // 60 px / 12 px a line
        Assert.Equal("line 1", lines[0]);
    }

    [Fact]
    public void Without_a_smallest_size_the_text_is_laid_out_as_it_is()
    {
        // A minimum of 0 turns off both the shrinking and the dropping of lines.
        var (lines, size) = Fit("a\nb\nc\nd\ne", 20f, 0f, 200f, 10f);
        Assert.Equal(20f, size);
        Assert.Equal(5, lines.Count);
    }

    [Fact]
    public void Coloured_lines_ended_by_a_break_of_another_colour_keep_their_colour()
    {
        var red = new Color(1, 0, 0, 1);
        // The breaks stand outside the red tags and so are white; one piece a line means they add
        // no white piece of their own.
        var runs = RichText.Parse("Tasks:\n<color=red>1 - Scan</color>\n<color=red>2 - Listen</color>\n", Color.White);
        var lines = TextLayout.Layout(runs, 20f, 1000f, Measure);
        Assert.Equal(Color.White, Assert.Single(lines[0].Pieces).Style.Color);
        Assert.Equal(red, Assert.Single(lines[1].Pieces).Style.Color);
        Assert.Equal(red, Assert.Single(lines[2].Pieces).Style.Color);
    }
}
