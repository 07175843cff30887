namespace Pelloro;

/// <summary>
/// Where the level editor's window stands on the screen and how large it is drawn: its left edge in pixels and its
/// scale from GUI units to pixels. The board fills the portrait column in the middle of the screen. Where the room
/// left of that column holds the window at a size its rows fit in, the window stands there, clear of the board; on a
/// wide screen with less room it stands at the screen's left edge at that size, reaching into the board's edge as
/// little as it can; on a portrait screen it stands over the board, its right end short of the hint button that shares
/// the board's lower corner. Wherever it stands the designer can fold it or move it.
/// </summary>
public readonly record struct EditorWindowPlace(float Left, float Scale)
{
    /// <summary>The window's gap, in pixels, to the screen's left edge, the board's column and the hint button.</summary>
    public const float Margin = 6;

    /// <summary>The left edge over a portrait board, where the window has always stood.</summary>
    public const float OverBoardLeft = 30;

    /// <summary>
    /// The smallest scale the window's rows fit in: below it the GUI's paddings, which do not scale, push a row's last
    /// button past the window's edge, and the pixel font loses its one-pixel dots ("0.45" reads "0 45").
    /// </summary>
    public const float SmallestScale = 1.05f;

    /// <summary>The board's portrait column: the whole width of a screen narrower than 9:16, else 9:16 of its height, centred.</summary>
    public static (float Left, float Width) BoardColumn(float screenWidth, float screenHeight)
    {
        float width = MathF.Min(screenWidth, screenHeight * CanvasFit.DesignWidth / CanvasFit.DesignHeight);
        return ((screenWidth - width) / 2, width);
    }

    /// <summary>
    /// The place of a window <paramref name="width"/> GUI units wide that is drawn at <paramref name="scale"/> when
    /// nothing stands in its way; <paramref name="hintLeft"/> is the hint button's left edge in pixels, while it shows.
    /// </summary>
    public static EditorWindowPlace For(float width, float scale, float screenWidth, float screenHeight, float? hintLeft)
    {
        var (column, _) = BoardColumn(screenWidth, screenHeight);
        float beside = MathF.Min(scale, (column - 2 * Margin) / width);
        if (beside >= SmallestScale || beside >= scale)
            return new EditorWindowPlace(MathF.Min(OverBoardLeft, (column - width * beside) / 2), beside);
        if (column > Margin)
            return new EditorWindowPlace(Margin, MathF.Min(scale, SmallestScale));
        if (hintLeft is { } hint && OverBoardLeft + width * scale > hint - Margin)
            scale = MathF.Min(scale, MathF.Max(SmallestScale, (hint - Margin - OverBoardLeft) / width));
        return new EditorWindowPlace(OverBoardLeft, scale);
    }
}
