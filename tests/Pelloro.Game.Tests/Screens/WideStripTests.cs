using System.Numerics;

namespace Pelloro.Game.Tests.Screens;

/// <summary>The stage strip and the skins pager in windows of the portrait shape and wider: the card in view in the middle, and a drag moving as it does on a portrait window.</summary>
public sealed class WideStripTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(1920, 1080)]
    public void TheCardInViewIsInTheMiddleAndADragMovesItAsFarAsTheFinger(int width, int height)
    {
        using var game = new ScreensHost(width: width, height: height);
        var picker = game.OpenStagePicker();
        game.Step(30);
        var card = picker.stageSections[picker.index];
        var start = ScreenPoints.CentreOf(card);
        Assert.Equal(width / 2f, start.X, 0.5f);

        // Held: the strip follows the finger, pixel for pixel, before the release eases it on.
        const float pixels = 60;
        HoldDragLeft(game, pixels);
        Assert.Equal(start.X - pixels, ScreenPoints.CentreOf(card).X, 1f);
        // Let go, the strip eases onto the card nearest where it was thrown, in the middle again.
        game.Input.ReleaseButton();
        game.Step(60);
        Assert.Equal(width / 2f, ScreenPoints.CentreOf(picker.stageSections[picker.index]).X, 0.5f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(1920, 1080)]
    public void TheSkinsPagesFollowAHeldDragAsOnAPortraitWindow(int width, int height)
    {
        using var game = new ScreensHost(width: width, height: height);
        game.OpenStagePicker();
        game.Tap(StageView.instance!.container!.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "SkinsButton"));
        var skins = SkinsView.instance!;
        game.Step(30);
        var page = skins.grids[skins.picker!.index];
        var start = ScreenPoints.CentreOf(page);

        const float pixels = 60;
        HoldDragLeft(game, pixels);
        // On a portrait window the pages move the pager's width over the screen's for every pixel of the finger;
        // a wider window's column moves them as many pixels.
        float pager = skins.picker.GetComponent<RectTransform>()!.ParentRect!.Size.X;
        Assert.Equal(pixels * pager / CanvasFit.DesignWidth, start.X - ScreenPoints.CentreOf(page).X, 1f);
        game.Input.ReleaseButton();
    }

    /// <summary>Presses in the middle of the window and drags left by <paramref name="pixels"/> over six frames, still held.</summary>
    private static void HoldDragLeft(ScreensHost game, float pixels)
    {
        var from = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        game.Input.MovePointer(from);
        game.Step();
        game.Input.PressButton();
        game.Step();
        for (int i = 1; i <= 6; i++)
        {
            game.Input.MovePointer(from - new Vector2(pixels * i / 6, 0));
            game.Step();
        }
    }
}
