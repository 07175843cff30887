using System.Text;
using ImGuiNET;

namespace Pelloro.Engine.Gui;

/// <summary>
/// Breaks a label's lines at its spaces only. ImGui's own wrapping also breaks after a full stop or a comma, which
/// splits a number ("y:1." over "711712"); a word longer than a whole line is still left to it.
/// </summary>
internal static class GuiWrap
{
    /// <summary>The text with a line break in place of each space after which the next word no longer fits in <paramref name="width"/> pixels.</summary>
    public static string AtSpaces(string text, float width)
    {
        if (width <= 0 || ImGui.CalcTextSize(text).X <= width)
            return text;
        var lines = new StringBuilder(text.Length);
        foreach (string paragraph in text.Split('\n'))
        {
            if (lines.Length > 0)
                lines.Append('\n');
            int lineStart = lines.Length;
            foreach (string word in paragraph.Split(' '))
            {
                if (lines.Length > lineStart && ImGui.CalcTextSize(lines.ToString(lineStart, lines.Length - lineStart) + " " + word).X > width)
                {
                    lines.Append('\n');
                    lineStart = lines.Length;
                }
                else if (lines.Length > lineStart)
                {
                    lines.Append(' ');
                }
                lines.Append(word);
            }
        }
        return lines.ToString();
    }
}
