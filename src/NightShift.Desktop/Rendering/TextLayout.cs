using System.Text;
using NightShift.Host;

namespace NightShift.Desktop.Rendering;

/// <summary>One styled piece of a laid-out line, at an x offset from the line start.</summary>
public sealed class TextPiece
{
    public required string Text { get; init; }
    public required TextRun Style { get; init; }
    public float X { get; set; }
    public float Width { get; set; }
    /// <summary>NUL-terminated UTF-8, kept so drawing does not allocate every frame.</summary>
    public byte[] Utf8 { get; init; } = [];
}

public sealed class TextLine
{
    public List<TextPiece> Pieces { get; } = new();
    public float Width { get; set; }
}

/// <summary>
/// Word-wrapped rich text: runs are split into words, words fill lines up to a width, and
/// neighbouring words of one style join into one piece. Measuring is passed in so it can be tested.
/// </summary>
public static class TextLayout
{
    public delegate float Measure(string text, TextRun style, float fontSize);

    public static List<TextLine> Layout(IReadOnlyList<TextRun> runs, float fontSize, float maxWidth, Measure measure)
    {
        var lines = new List<TextLine>();
        var line = new TextLine();
        lines.Add(line);
        var pending = new StringBuilder();
        TextRun? pendingStyle = null;
        float x = 0f;

        void EndPiece()
        {
            if (pendingStyle is not TextRun style || pending.Length == 0) { pending.Clear(); return; }
            string s = pending.ToString();
            float w = measure(s, style, fontSize);
            line.Pieces.Add(new TextPiece { Text = s, Style = style, X = x, Width = w, Utf8 = ToUtf8(s) });
            x += w;
            line.Width = x;
            pending.Clear();
        }

        void NewLine()
        {
            EndPiece();
            TrimTrailingSpace(line, measure, fontSize);
            line = new TextLine();
            lines.Add(line);
            x = 0f;
        }

        foreach (var run in runs)
        {
            foreach (var token in Tokens(run.Text))
            {
                // The line's pending words keep their own style; the break starts the new one in this run's.
                if (token == "\n") { NewLine(); pendingStyle = run; continue; }
                bool space = token == " ";
                if (space && x == 0f && pending.Length == 0) continue; // no leading blanks on a wrapped line
                if (!pendingStyle.Equals(run)) { EndPiece(); pendingStyle = run; }
                float pendingWidth = pending.Length > 0 ? measure(pending.ToString(), run, fontSize) : 0f;
                float tokenWidth = measure(token, run, fontSize);
                if (!space && maxWidth > 0f && x + pendingWidth + tokenWidth > maxWidth && (x > 0f || pending.Length > 0))
                {
                    NewLine();
                    pendingStyle = run;
                }
                pending.Append(token);
            }
        }
        EndPiece();
        TrimTrailingSpace(line, measure, fontSize);
        return lines;
    }

    /// <summary>
    /// Lays the text out at <paramref name="fontSize"/> or, when it does not fit the box, at the largest
    /// smaller size down to <paramref name="minFontSize"/> at which it does; lines that still overflow
    /// the box's height are left out. Returns the lines kept and the size they are laid out at.
    /// </summary>
    public static (List<TextLine> Lines, float Size) Fit(IReadOnlyList<TextRun> runs, float fontSize, float minFontSize,
        float maxWidth, float maxHeight, Measure measure)
    {
        float size = fontSize;
        var lines = Layout(runs, size, maxWidth, measure);
        if (minFontSize <= 0f || minFontSize >= fontSize) return (lines, size);
        while (!Fits(lines, size, maxWidth, maxHeight) && size > minFontSize)
        {
            size = MathF.Max(minFontSize, size * 0.92f);
            lines = Layout(runs, size, maxWidth, measure);
        }
        int room = Math.Max(1, (int)MathF.Floor(maxHeight / (size * TextLabel.LineSpacing) + 1e-4f));
        if (lines.Count > room) lines.RemoveRange(room, lines.Count - room);
        return (lines, size);
    }

    static bool Fits(List<TextLine> lines, float size, float maxWidth, float maxHeight)
    {
        if (lines.Count * size * TextLabel.LineSpacing > maxHeight + 1e-3f) return false;
        foreach (var line in lines)
            if (line.Width > maxWidth + 1e-3f) return false;
        return true;
    }

    static void TrimTrailingSpace(TextLine line, Measure measure, float fontSize)
    {
        if (line.Pieces.Count == 0) return;
        var last = line.Pieces[^1];
        string trimmed = last.Text.TrimEnd(' ');
        if (trimmed.Length == last.Text.Length) return;
        line.Pieces.RemoveAt(line.Pieces.Count - 1);
        if (trimmed.Length > 0)
        {
            float w = measure(trimmed, last.Style, fontSize);
            line.Pieces.Add(new TextPiece { Text = trimmed, Style = last.Style, X = last.X, Width = w, Utf8 = ToUtf8(trimmed) });
            line.Width = last.X + w;
        }
        else line.Width = last.X;
    }

    /// <summary>Words, single spaces and line breaks.</summary>
    static IEnumerable<string> Tokens(string s)
    {
        int i = 0;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '\n') { yield return "\n"; i++; continue; }
            if (c == '\r') { i++; continue; }
            if (c == ' ' || c == '\t') { yield return " "; i++; continue; }
            int j = i;
            while (j < s.Length && s[j] != ' ' && s[j] != '\t' && s[j] != '\n' && s[j] != '\r') j++;
            yield return s[i..j];
            i = j;
        }
    }

    public static byte[] ToUtf8(string s)
    {
        var b = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, b, 0);
        return b;
    }
}
