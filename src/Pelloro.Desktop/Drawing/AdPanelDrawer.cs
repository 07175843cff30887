using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace Pelloro.Desktop.Drawing;

/// <summary>Draws the banner strip and, over everything, the full-window panel of a full-screen ad.</summary>
internal static class AdPanelDrawer
{
    private static readonly RaylibColor Panel = new(24, 24, 32, 255);
    private static readonly RaylibColor BannerStrip = new(60, 60, 70, 255);
    private static readonly RaylibColor ButtonFace = new(230, 230, 235, 255);
    private static readonly RaylibColor Label = new(20, 20, 24, 255);
    private static readonly RaylibColor Caption = new(240, 240, 240, 255);

    public static void Draw()
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        if (AdsService.VisibleBanner is { } banner)
        {
            int high = (int)MathF.Round(banner.Height);
            // The origin is the top left, so the strip starts its own height above the bottom: 50
            // high in a 960 window gives y 910, its caption centred on 935.
            Raylib.DrawRectangle(0, height - high, width, high, BannerStrip);
            Centred("Banner ad", width / 2, height - high / 2, 20, Caption);
        }
        if (AdPanel.Format is { } format)
        {
            // Opaque and drawn after the strip, so it hides a banner that is still up.
            Raylib.DrawRectangle(0, 0, width, height, Panel);
            Centred(format == AdFormat.Rewarded ? "Rewarded video" : "Advertisement", width / 2, height / 2, 32, Caption);
            Button(AdPanel.CloseButton(width, height), AdPanel.CloseLabel);
            if (AdPanel.WatchedButton(width, height) is { } watched)
                Button(watched, AdPanel.WatchedLabel);
        }
        // The strip and the panel are the last things drawn: they reach the screen before a screenshot reads it.
        Rlgl.DrawRenderBatchActive();
    }

    private static void Button(Rect rect, string text)
    {
        Raylib.DrawRectangle((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height, ButtonFace);
        // A label has 240 - 2 * 14 = 212 pixels; FitLabel steps down from size 20, no further than
        // 8, to fit it.
        Centred(text, (int)rect.Center.X, (int)rect.Center.Y, AdPanel.FitLabel(text, rect, (t, size) => Raylib.MeasureText(t, size)), Label);
    }

    /// <summary>
    /// DrawText takes the top left corner, so half the measured width and half the size come off
    /// the centre.
    /// </summary>
    private static void Centred(string text, int x, int y, int size, RaylibColor colour) =>
        Raylib.DrawText(text, x - Raylib.MeasureText(text, size) / 2, y - size / 2, size, colour);
}
