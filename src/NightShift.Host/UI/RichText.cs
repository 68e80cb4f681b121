/*
 * Turns label markup into styled runs in one left-to-right pass. Parse buffers plain characters
 * and tracks the open tags; each time it meets a possible tag it flushes the buffer as a run in
 * the style held so far, then updates that style. TryParseColor decides whether a colour tag
 * counts as one, and Strip joins the runs from Parse, so both agree on what a tag is. All state is
 * local to a call.
 */
using System.Globalization;

namespace NightShift.Host;

/// <summary>A stretch of text with one style.</summary>
public readonly record struct TextRun(string Text, Color Color, bool Bold, bool Italic, bool Strike);

/// <summary>
/// Splits label text with &lt;color=#RRGGBB[AA]&gt;, &lt;s&gt;, &lt;b&gt; and &lt;i&gt; tags into styled runs.
/// Tags nest; an unknown or malformed tag is kept as plain text so a typo stays visible.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string text, Color baseColor, bool rich = true)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        if (!rich) { runs.Add(new TextRun(text, baseColor, false, false, false)); return runs; }

        var colors = new Stack<Color>();
        // Depth counters rather than flags, so in "<b><b>x</b>y" the y is still bold; separate
        // counters also let different tags close in any order.
        int bold = 0, italic = 0, strike = 0;
        var sb = new System.Text.StringBuilder();
        void Flush()
        {
            // Consecutive tags leave the buffer empty and so add no empty run.
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : baseColor, bold > 0, italic > 0, strike > 0));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            int close = ch == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close > i)
            {
                string tag = text[(i + 1)..close];
                string lower = tag.ToLowerInvariant();
                bool handled = true;
                // Must come before the switch, since the buffered text belongs to the old style.
                // An unknown tag also splits the text: "a<x>b" gives "a" and "<x>b" in the same
                // style.
                Flush();
                switch (lower)
                {
                    case "b": bold++; break;
                    // A stray closing tag is swallowed, and the floor of zero keeps it from
                    // cancelling a later opening one.
                    case "/b": bold = Math.Max(0, bold - 1); break;
                    case "i": italic++; break;
                    case "/i": italic = Math.Max(0, italic - 1); break;
                    case "s": strike++; break;
                    case "/s": strike = Math.Max(0, strike - 1); break;
                    case "/color": if (colors.Count > 0) colors.Pop(); break;
                    default:
                        if (lower.StartsWith("color=", StringComparison.Ordinal) && TryParseColor(tag[6..].Trim('"', '\''), out var c))
                            colors.Push(c);
                        else handled = false;
                        break;
                }
                if (handled) { i = close + 1; continue; }
            }
            // For an unknown tag only the "<" is kept here and scanning resumes just after it, so
            // the "<b>" in "<x <b>" still works.
            sb.Append(ch);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text without its tags.</summary>
    public static string Strip(string text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var r in Parse(text, Color.White)) sb.Append(r.Text);
        return sb.ToString();
    }

    /// <summary>Parses "#RGB", "#RRGGBB", "#RRGGBBAA" or a few colour names.</summary>
    public static bool TryParseColor(string s, out Color color)
    {
        // Every failing return leaves the colour white.
        color = Color.White;
        switch (s.ToLowerInvariant())
        {
            case "red": color = new Color(1, 0, 0, 1); return true;
            case "green": color = new Color(0, 1, 0, 1); return true;
            case "blue": color = new Color(0, 0, 1, 1); return true;
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "yellow": color = new Color(1, 0.92f, 0.016f, 1); return true;
            case "orange": color = new Color(1, 0.5f, 0, 1); return true;
            case "grey": case "gray": color = new Color(0.5f, 0.5f, 0.5f, 1); return true;
        }
        if (s.Length < 2 || s[0] != '#') return false;
        string hex = s[1..];
        // Doubles each digit: "f80" becomes "ff8800".
        if (hex.Length == 3) hex = string.Concat(hex.Select(c => new string(c, 2)));
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Makes room for an opaque alpha in the low byte: 0xFF8000 becomes 0xFF8000FF, so both
        // lengths unpack alike.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
