using System.Numerics;

namespace Pelloro.Desktop.Drawing;

/// <summary>Breaks a text's lines into lines that fit a width, between words; a word wider than the width keeps a line of its own.</summary>
internal static class TextWrap
{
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
                    current.Add((piece, size));
                    used += size.X;
                }
            }
            result.Add(current);
        }
        return result;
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
