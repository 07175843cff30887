/*
 * Draws each icon into a transparent 32 by 32 texture from Blank, adds shapes pixel by pixel, and
 * calls Apply once the last pixel is set.
 */
namespace Pelloro;

/// <summary>The two small pictures of the editor menu, drawn in code: a check mark and a chat balloon.</summary>
public static class EditorIcons
{
    private const int Size = 32;

    public static Texture2D Checkmark()
    {
        var t = Blank("Checkmark");
        for (int i = 0; i < 9; i++)
            Dot(t, 6 + i, 16 - i, 3, new Color(0.1f, 0.8f, 0.2f));
        // Starts at (14, 8), where the first stroke ended, so the two join without a gap.
        for (int i = 0; i < 16; i++)
            Dot(t, 14 + i, 8 + i, 3, new Color(0.1f, 0.8f, 0.2f));
        t.Apply();
        return t;
    }

    public static Texture2D ChatBalloon()
    {
        var t = Blank("ChatBalloon");
        var c = new Color(1f, 0.85f, 0.2f);
        for (int y = 10; y < 28; y++)
            for (int x = 3; x < 29; x++)
            {
                float dx = (x - 16) / 13f, dy = (y - 19) / 9f;
                if (dx * dx + dy * dy <= 1)
                    t.SetPixel(x, y, c);
            }
        // The integer division moves the tail one pixel left every second row: from (9, 10) down
        // to (6, 4).
        for (int i = 0; i < 7; i++)
            Dot(t, 9 - i / 2, 10 - i, 1, c);
        t.Apply();
        return t;
    }

    private static Texture2D Blank(string name)
    {
        var t = new Texture2D(Size, Size, name);
        t.Fill(new Color(0, 0, 0, 0));
        return t;
    }

    /// <summary>
    /// Paints a square of 2r + 1 pixels a side; the bounds test clips it, as at the check mark's
    /// end, where 29 + 3 is past 31.
    /// </summary>
    private static void Dot(Texture2D t, int cx, int cy, int r, Color c)
    {
        for (int y = cy - r; y <= cy + r; y++)
            for (int x = cx - r; x <= cx + r; x++)
                if (x >= 0 && y >= 0 && x < Size && y < Size)
                    t.SetPixel(x, y, c);
    }
}
