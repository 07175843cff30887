using System.Numerics;

namespace Pelloro.Desktop.Drawing;

/// <summary>
/// Breaks a text's lines into lines that fit a width, between words; a word wider than the width (a long folder path)
/// is broken inside, after a path separator or a dash where one fits, else between letters, so that all of it shows.
/// </summary>
internal static class TextWrap
{
    /// <summary>Where a word too wide for its line is best broken: after one of these.</summary>
    private const string BreakAfter = "/\\-_";

    /// <summary>The wrapped lines as runs with their measured sizes.</summary>
    public static List<List<(TextRun Run, Vector2 Size)>> Wrap(IReadOnlyList<IReadOnlyList<TextRun>> lines, float width, Func<TextRun, Vector2> measure)
    {
        var result = new List<List<(TextRun, Vector2)>>();
        foreach (var line in lines)
        {
            var current = new List<(TextRun, Vector2)>();
            float used = 0;
            foreach (var run in line)
            {
                foreach (var word in Words(run.Text))
                {
                    var piece = run with { Text = word };
                    var size = measure(piece);
                    if (current.Count > 0 && used + size.X > width && word.Trim().Length > 0)
                    {
                        result.Add(current);
                        current = [];
                        used = 0;
                        piece = piece with { Text = word.TrimStart() };
                        size = measure(piece);
                    }
                    // Only a word alone on its line is still too wide here: its head takes the line, the rest goes on.
                    while (current.Count == 0 && piece.Text.TrimEnd().Length > 1 && measure(piece with { Text = piece.Text.TrimEnd() }).X > width)
                    {
                        int cut = Cut(piece, width, measure);
                        var head = piece with { Text = piece.Text[..cut] };
                        result.Add([(head, measure(head))]);
                        piece = piece with { Text = piece.Text[cut..] };
                        size = measure(piece);
                    }
                    current.Add((piece, size));
                    used += size.X;
                }
            }
            result.Add(current);
        }
        return result;
    }

    /// <summary>
    /// How many characters of the piece start a line: the most that fit (at least one), ended after the last
    /// separator among them when there is one.
    /// </summary>
    private static int Cut(TextRun piece, float width, Func<TextRun, Vector2> measure)
    {
        string text = piece.Text;
        int fits = 1;
        while (fits < text.Length && measure(piece with { Text = text[..(fits + 1)] }).X <= width)
            fits++;
        for (int i = fits; i > 1; i--)
        {
            if (BreakAfter.Contains(text[i - 1], StringComparison.Ordinal))
                return i;
        }
        return fits;
    }

    /// <summary>The text cut after each run of spaces, so that the pieces put together give the text again.</summary>
    private static IEnumerable<string> Words(string text)
    {
        int start = 0;
        for (int i = 1; i <= text.Length; i++)
        {
            if (i == text.Length || (text[i] != ' ' && text[i - 1] == ' '))
            {
                yield return text[start..i];
                start = i;
            }
        }
    }
}
