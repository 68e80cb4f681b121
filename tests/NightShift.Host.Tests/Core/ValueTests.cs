/*
 * Checks the small value helpers: the limits and repeatability of GameRandom, the text forms of
 * colours and numbers, and the blending of curves and gradients. Seeds are fixed, so a failing run
 * can be repeated with the same draws.
 */
using NightShift.Host;

namespace NightShift.Host.Tests.Core;

public class ValueTests
{
    [Fact]
    public void Random_end_points()
    {
        var rng = new GameRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10000; i++)
        {
            // With ints the upper end is left out, except that equal ends return that value, as
            // Range(5, 5) does below.
            int v = rng.Range(0, 3);
            Assert.InRange(v, 0, 2);
            seen.Add(v);
            Assert.InRange(rng.Value, 0f, 1f);
        }
        Assert.Equal(3, seen.Count); // 0, 1 and 2, never 3
        Assert.Equal(5, rng.Range(5, 5));
        Assert.Equal(0f, GameRandom.ToUnit(0));
        // An index computed as Value times a length can therefore equal the length and needs a
        // clamp.
        Assert.Equal(1f, GameRandom.ToUnit(uint.MaxValue)); // a real draw can yield both ends
        Assert.Equal(2f, rng.Range(2f, 2f));
    }

    [Fact]
    public void Same_seed_same_sequence()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        for (int i = 0; i < 100; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
    }

    [Fact]
    public void Html_colours_and_number_formats()
    {
        var c = Color.FromHtml("#CBCBCB00");
        // The last hex pair is the alpha, here 0; CB is 203, so red is about 0.796.
        Assert.Equal(0xCB / 255f, c.R, 5);
        Assert.Equal(0f, c.A);
        Assert.Equal("#CBCBCB00", c.ToHtml());
        Assert.Equal("300", NumberText.Default(300f));
        Assert.Equal("0.5", NumberText.Default(0.5f));
        Assert.Equal("05:07PM", NumberText.Format("{0:00}:{1:00}{2}", 5, 7, "PM"));
        Assert.Equal("1.10", NumberText.Format("{0:F2}", 1.1f));
    }

    [Fact]
    public void Curves_and_gradients_evaluate_between_keys()
    {
        var linear = Curve.Linear(0, 0, 1, 1);
        Assert.Equal(0.25f, linear.Evaluate(0.25f), 4);
        // Past the last key the curve holds its end value and does not run on to 3.
        Assert.Equal(1f, linear.Evaluate(3f));
        var g = new Gradient((0f, Color.Black), (1f, Color.White));
        Assert.Equal(0.5f, g.Evaluate(0.5f).R, 4);
    }
}
