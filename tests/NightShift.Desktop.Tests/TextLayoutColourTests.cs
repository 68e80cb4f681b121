/*
 * Guards the colour of words whose closing tag comes right before a line break, with every
 * character 10 px wide so that nothing wraps at 1000 px.
 */
using NightShift.Desktop.Rendering;
using NightShift.Host;

namespace NightShift.Desktop.Tests;

public class TextLayoutColourTests
{
    static float Measure(string s, TextRun style, float size) => s.Length * 10f;

    [Fact]
    public void Coloured_words_before_a_line_break_outside_their_tag_keep_their_colour()
    {
        // Hex 66 is 102, and 102 / 255 = 0.4; hex 77 is 119, which gives 0.4667.
        var green = new Color(0.4f, 1f, 0.466666f, 1f);
        var lines = TextLayout.Layout(RichText.Parse("<color=#66ff77>one</color>\n<color=#66ff77>two</color>", Color.White), 20f, 1000f, Measure);
        Assert.Equal(2, lines.Count);
        foreach (var line in lines)
        {
            var piece = Assert.Single(line.Pieces);
            Assert.Equal(green.G, piece.Style.Color.G, 3);
            Assert.Equal(green.R, piece.Style.Color.R, 3);
        }
    }
}
