using ImGuiNET;

namespace Pelloro.Engine.Gui;

/// <summary>The GUI font as an RGBA8 image, uploaded once by whatever draws the GUI.</summary>
public sealed record GuiFontAtlas(int Width, int Height, byte[] Pixels)
{
    /// <summary>
    /// The marks the game's texts use beyond Latin-1, which the GUI's font (printable ASCII and Latin-1) lacks and
    /// would draw as "?": the dashes, the quotes, the bullet, the ellipsis and infinity. Each is drawn here on the
    /// font's 7 × 13 cell, its baseline under row 10, in the style of its neighbours ('-', '.', '\'', 'o').
    /// </summary>
    internal static readonly (char Code, string[] Rows)[] Marks =
    [
        ('\u2013', Cell(7, "######.")),
        ('\u2014', Cell(7, "#######")),
        ('\u2018', Cell(2, "...#...", "..#....", "..#....")),
        ('\u2019', Cell(2, "...#...", "...#...", "..#....")),
        ('\u201C', Cell(2, "..#..#.", ".#..#..", ".#..#..")),
        ('\u201D', Cell(2, "..#..#.", "..#..#.", ".#..#..")),
        ('\u2022', Cell(5, "..###..", ".#####.", ".#####.", ".#####.", "..###..")),
        ('\u2026', Cell(9, "#..#..#", "#..#..#")),
        ('\u221E', Cell(6, ".##.##.", "#..#..#", "#..#..#", ".##.##.")),
    ];

    private const int CellWidth = 7;
    private const int CellHeight = 13;

    /// <summary>
    /// Adds ImGui's own font with <see cref="Marks"/> to <paramref name="fonts"/>, builds the atlas and paints the
    /// marks into it; the result is the atlas as RGBA bytes.
    /// </summary>
    internal static unsafe GuiFontAtlas Build(ImFontAtlasPtr fonts)
    {
        var font = fonts.AddFontDefault();
        var rects = new int[Marks.Length];
        for (int i = 0; i < Marks.Length; i++)
            rects[i] = fonts.AddCustomRectFontGlyph(font, Marks[i].Code, CellWidth, CellHeight, CellWidth);
        fonts.GetTexDataAsRGBA32(out IntPtr data, out int width, out int height, out int bytesPerPixel);
        byte[] pixels = new ReadOnlySpan<byte>((void*)data, width * height * bytesPerPixel).ToArray();
        for (int i = 0; i < Marks.Length; i++)
        {
            var rect = fonts.GetCustomRectByIndex(rects[i]);
            var rows = Marks[i].Rows;
            for (int y = 0; y < CellHeight; y++)
                for (int x = 0; x < CellWidth; x++)
                {
                    int at = ((rect.Y + y) * width + rect.X + x) * 4;
                    pixels[at] = pixels[at + 1] = pixels[at + 2] = 255;
                    pixels[at + 3] = rows[y][x] == '#' ? (byte)255 : (byte)0;
                }
        }
        return new GuiFontAtlas(width, height, pixels);
    }

    /// <summary>A whole cell, empty but for <paramref name="rows"/> drawn from row <paramref name="top"/> down.</summary>
    private static string[] Cell(int top, params string[] rows)
    {
        var cell = new string[CellHeight];
        for (int y = 0; y < CellHeight; y++)
            cell[y] = y >= top && y - top < rows.Length ? rows[y - top] : new string('.', CellWidth);
        return cell;
    }
}
