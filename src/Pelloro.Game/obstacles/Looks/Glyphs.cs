namespace Pelloro;

/// <summary>
/// Block letters of 5 × 7 cells for the few letters the obstacles show: the power-up kinds (B, L, S, G) and
/// the menu's logo words. Row 0 is the top row.
/// </summary>
internal static class Glyphs
{
    public const int Columns = 5;
    public const int Rows = 7;

    private static readonly Dictionary<char, string[]> Letters = new()
    {
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['G'] = [".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".###."],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
    };

    /// <summary>True where the letter has ink; a letter without a glyph is blank.</summary>
    public static bool Ink(char letter, int column, int row) =>
        Letters.TryGetValue(letter, out var rows) && rows[row][column] == '#';
}
