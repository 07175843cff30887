using System.Numerics;

namespace Pelloro.Desktop;

/// <summary>
/// Stands in for the ads network's own screen on the desktop: while a full-screen ad is up it covers the whole
/// window with a plain panel and its buttons, and the game sees no mouse presses. An interstitial has one close
/// button; a rewarded video can be watched to the end or closed early (no reward). Positions are window pixels
/// from the top left, as raylib gives them.
/// </summary>
internal sealed class AdPanel
{
    private const int ButtonWidth = 240;
    private const int ButtonHeight = 56;
    private const int Margin = 16;

    /// <summary>The largest label size, in pixels, and the room a label keeps clear at each end of its button.</summary>
    public const int LabelSize = 20;
    public const int LabelPadding = 14;

    public const string CloseLabel = "Close";
    public const string WatchedLabel = "Watched to the end";

    /// <summary>True while a full-screen ad covers the game.</summary>
    public static bool IsShowing => AdsService.IsAdShowing;

    public static AdFormat? Format => AdsService.ShowingFormat;

    /// <summary>The close button, top right; on a rewarded video it gives up the reward.</summary>
    public static Rect CloseButton(int width, int height) =>
        new(width - Margin - ButtonWidth, Margin, ButtonWidth, ButtonHeight);

    /// <summary>The button that finishes a rewarded video, in the middle of the panel; null for other ads.</summary>
    public static Rect? WatchedButton(int width, int height) => Format == AdFormat.Rewarded
        ? new Rect((width - ButtonWidth) / 2f, (height - ButtonHeight) / 2f + 2 * ButtonHeight, ButtonWidth, ButtonHeight)
        : null;

    /// <summary>
    /// The size a button's label is drawn at: <see cref="LabelSize"/>, or smaller until it keeps
    /// <see cref="LabelPadding"/> clear of both ends of the button. <paramref name="measure"/> gives a text's width at a size.
    /// </summary>
    public static int FitLabel(string text, Rect button, Func<string, int, float> measure)
    {
        int size = LabelSize;
        while (size > 8 && measure(text, size) + 2 * LabelPadding > button.Width)
            size--;
        return size;
    }

    /// <summary>Handles a click while the panel shows; returns whether the panel took it (it takes every click).</summary>
    public static bool Click(Vector2 point, int width, int height)
    {
        if (!IsShowing)
            return false;
        if (WatchedButton(width, height) is { } watched && watched.Contains(point))
            AdsService.CloseShowingAd(watchedToEnd: true);
        else if (CloseButton(width, height).Contains(point))
            AdsService.CloseShowingAd(watchedToEnd: Format != AdFormat.Rewarded);
        return true;
    }
}
