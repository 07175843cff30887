namespace Pelloro;

/// <summary>
/// Where the level editor's window stands on the screen and how large it is drawn: its left edge in pixels and its
/// scale from GUI units to pixels. The board fills the portrait column in the middle of the screen. Where the room
/// left of that column holds the window at a size its rows fit in, the window stands there, clear of the board; on a
/// wide screen with less room it stands at the screen's left edge at that size, reaching into the board's edge as
/// little as it can; on a portrait screen it stands over the board, its right end short of the hint button that shares
/// the board's lower corner. Wherever it stands the designer can fold it or move it; on a screen too small for it, it
/// keeps the size its rows fit in and moves to show any part of it.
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
        // Never smaller than its rows fit in: on a screen too small for it the designer drags the window to what it holds.
        scale = MathF.Max(scale, SmallestScale);
        var (column, _) = BoardColumn(screenWidth, screenHeight);
        float beside = MathF.Min(scale, (column - 2 * Margin) / width);
        if (beside >= SmallestScale)
            return new EditorWindowPlace(MathF.Min(OverBoardLeft, (column - width * beside) / 2), beside);
        if (column > Margin)
            return new EditorWindowPlace(Margin, SmallestScale);
        if (hintLeft is { } hint && OverBoardLeft + width * scale > hint - Margin)
            scale = MathF.Min(scale, MathF.Max(SmallestScale, (hint - Margin - OverBoardLeft) / width));
        return new EditorWindowPlace(OverBoardLeft, scale);
    }

    /// <summary>
    /// Where a window's edge may stand on one axis, from <paramref name="start"/> (its edge now) and its
    /// <paramref name="size"/>, so that it can always be reached between <paramref name="low"/> and
    /// <paramref name="high"/>: wholly inside them when it fits, else covering them, so that a drag brings any part of
    /// it in and none goes out of reach.
    /// </summary>
    public static float Within(float start, float size, float low, float high) =>
        size <= high - low ? Math.Clamp(start, low, high - size) : Math.Clamp(start, high - size, low);
}
