namespace Pelloro;

/// <summary>One block letter, white with a dark outline, on a coloured ground: the face of a power-up.</summary>
internal static class LetterTexture
{
    public const int Size = 64;

    public static Texture2D Build(char letter, Color ground)
    {
        var texture = new Texture2D(Size, Size, "letter " + letter);
        const int cell = 6, left = (Size - Glyphs.Columns * cell) / 2, top = (Size - Glyphs.Rows * cell) / 2;
        var outline = new Color(0.1f, 0.1f, 0.12f);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var color = ground;
                if (InkAt(x, y))
                    color = Color.White;
                else if (InkAt(x - 2, y) || InkAt(x + 2, y) || InkAt(x, y - 2) || InkAt(x, y + 2))
                    color = outline;
                texture.SetPixel(x, y, color);
            }
        }
        texture.Apply();
        return texture;

        bool InkAt(int x, int y)
        {
            // Texture rows count from the bottom, glyph rows from the top.
            int column = (x - left) / cell, row = (Size - 1 - y - top) / cell;
            return x >= left && y <= Size - 1 - top && column < Glyphs.Columns && row is >= 0 and < Glyphs.Rows
                && Glyphs.Ink(letter, column, row);
        }
    }
}
