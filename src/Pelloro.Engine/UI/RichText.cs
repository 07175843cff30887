/*
 * Turns marked-up text into lines of styled runs in one pass. Parse buffers plain characters and
 * offers each candidate tag to Apply, which calls Flush before it changes a style stack, so
 * buffered text leaves with the style it was read under. The stacks outlive line breaks, and as
 * each kind of tag has its own, different kinds may close in any order.
 */
using System.Globalization;
using System.Text;

namespace Pelloro.Engine.UI;

/// <summary>
/// Reads the markup texts use: &lt;b&gt;…&lt;/b&gt;, &lt;color=#RRGGBB&gt;…&lt;/color&gt; (also #RRGGBBAA), &lt;size=N&gt;…&lt;/size&gt;
/// and line breaks. Tags nest; a tag that is not one of these, or is not closed properly, is kept as text.
/// </summary>
public static class RichText
{
    /// <summary>The text as lines of runs.</summary>
    public static IReadOnlyList<IReadOnlyList<TextRun>> Parse(string text, bool markup = true)
    {
        var lines = new List<IReadOnlyList<TextRun>>();
        var line = new List<TextRun>();
        var piece = new StringBuilder();
        var bold = new Stack<bool>();
        var colors = new Stack<Color>();
        var sizes = new Stack<int>();

        void Flush()
        {
            // Adjacent tags leave nothing buffered, so no empty run is made.
            if (piece.Length == 0)
                return;
            line.Add(new TextRun(piece.ToString(), bold.Count > 0, colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null));
            piece.Clear();
        }

        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                Flush();
                lines.Add(line);
                line = new List<TextRun>();
                continue;
            }
            if (c == '\r')
                continue;
            // Pairs the '<' with the next '>'. When Apply refuses, only the '<' is kept and
            // scanning goes on right after it: in "1<2<b>x" the tag "2<b" fails, yet "<b>" is
            // still found.
            if (markup && c == '<' && text.IndexOf('>', i) is var end and > 0)
            {
                string tag = text.Substring(i + 1, end - i - 1);
                if (Apply(tag, bold, colors, sizes, Flush))
                {
                    i = end;
                    continue;
                }
            }
            piece.Append(c);
        }
        Flush();
        // The last line has no newline to end it, so it is added here; empty text gives one empty
        // line.
        lines.Add(line);
        return lines;
    }

    /// <summary>The text without its markup.</summary>
    public static string Plain(string text) =>
        string.Join("\n", Parse(text).Select(line => string.Concat(line.Select(run => run.Text))));

    private static bool Apply(string tag, Stack<bool> bold, Stack<Color> colors, Stack<int> sizes, Action flush)
    {
        switch (tag)
        {
            case "b":
                flush();
                bold.Push(true);
                return true;
            // With no bold open the guard fails and the stray tag stays in the text.
            case "/b" when bold.Count > 0:
                flush();
                bold.Pop();
                return true;
            case "/color" when colors.Count > 0:
                flush();
                colors.Pop();
                return true;
            case "/size" when sizes.Count > 0:
                flush();
                sizes.Pop();
                return true;
        }
        if (tag.StartsWith("color=", StringComparison.Ordinal) && TryColor(tag[6..].Trim('"'), out var color))
        {
            flush();
            colors.Push(color);
            return true;
        }
        // Accepts digits only; a sign, a space or a number too large for int leaves the tag as
        // text.
        if (tag.StartsWith("size=", StringComparison.Ordinal) && int.TryParse(tag[5..], NumberStyles.None, CultureInfo.InvariantCulture, out int size))
        {
            flush();
            sizes.Push(size);
            return true;
        }
        return false;
    }

    private static bool TryColor(string text, out Color color)
    {
        // With nine characters the last two are alpha: "#FF000080" gives "#FF0000" and 128 / 255,
        // about 0.5.
        if (text.Length == 9 && text[0] == '#' && ColorText.TryParseHtml(text[..7], out color)
            && byte.TryParse(text.AsSpan(7, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out byte alpha))
        {
            color.a = alpha / 255f;
            return true;
        }
        return ColorText.TryParseHtml(text, out color);
    }
}
