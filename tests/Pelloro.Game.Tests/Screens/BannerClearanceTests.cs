using System.Numerics;

namespace Pelloro.Game.Tests.Screens;

/// <summary>
/// With the banner up, the controls of the main menu, the stage picker and the level-complete screen stand above
/// it whatever the window's shape, and a menu button that follows a board object still stands on that object.
/// </summary>
public sealed class BannerClearanceTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1170)]
    [InlineData(400, 960)]
    [InlineData(960, 540)]
    [InlineData(1920, 1080)]
    [InlineData(1600, 500)]
    public void EveryControlStandsAboveTheBanner(int width, int height)
    {
        using var game = new ScreensHost(width: width, height: height);
        float banner = PlayUntilTheBannerShows(game);

        UIManager.StateDidChange(GameState.mainView);
        game.Step(2);
        AssertAbove(banner, "main menu");

        UIManager.StateDidChange(GameState.stageView);
        game.Step(60);
        var cells = StageView.instance!.stagePicker!.stageSections[0].cells;
        Assert.NotEmpty(cells);
        AssertAbove(banner, "stage picker");

        var complete = LevelCompleteView.instance!;
        complete.Show(game.Manager.playerData.level_id, 3);
        Assert.True(game.StepUntil(() => complete.active, 60));
        game.Step(60);
        AssertAbove(banner, "level-complete screen");
    }

    [Fact]
    public void AMenuButtonThatFollowsABoardObjectStandsOnItWhileTheBannerShows()
    {
        using var game = new ScreensHost(width: 960, height: 540);
        PlayUntilTheBannerShows(game);
        UIManager.StateDidChange(GameState.mainView);
        game.Step(2);
        var carrier = new SceneObject("Carrier");
        carrier.Transform.Position = new Vector3(12, 30, 4);
        var menu = MainView.instance!;
        menu.UpdateButton(carrier, 1);
        var expected = Camera.Main!.WorldToScreenPoint(new Vector3(12, 30, 0));
        var centre = ScreenPoints.CentreOf(menu.buttons[1]);
        Assert.Equal(expected.X, centre.X, 1);
        Assert.Equal(expected.Y, centre.Y, 1);
    }

    private static float PlayUntilTheBannerShows(ScreensHost game)
    {
        game.Step(3);
        game.Tap(MainView.instance!.buttons[0]);
        Assert.True(game.StepUntil(() => VXAdsManager.instance!.VisibleBannerHeight > 0, 120), "the banner shows during play");
        return VXAdsManager.instance!.VisibleBannerHeight;
    }

    /// <summary>Every control the canvas draws inside the window has its bottom edge on or above the banner's top.</summary>
    private static void AssertAbove(float banner, string screen)
    {
        Canvas.ForceUpdateCanvases();
        int checkedControls = 0;
        foreach (var canvas in Canvas.ActiveCanvases)
            foreach (var item in canvas.Items)
            {
                if (item.Graphic.SceneObject.GetComponent<Button>() is not { } button || !button.IsInteractable())
                    continue;
                var low = canvas.CanvasToScreenPoint(new Vector2(item.Rect.XMin, item.Rect.YMin));
                var high = canvas.CanvasToScreenPoint(new Vector2(item.Rect.XMax, item.Rect.YMax));
                // Controls parked outside the window (the hidden skip button, the strip's other cards) are not met.
                if (high.X <= 0 || low.X >= Screen.Width || low.Y >= Screen.Height || high.Y <= 0)
                    continue;
                checkedControls++;
                Assert.True(low.Y >= banner - 0.5f,
                    $"{screen}: {item.Graphic.SceneObject.Name}'s bottom edge at {low.Y:0.0} px lies under the banner's {banner:0.0} px");
            }
        Assert.True(checkedControls > 0, screen + " draws no control");
    }
}
