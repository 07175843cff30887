namespace Pelloro.Game.Tests.Screens;

/// <summary>When the in-game skip button is offered, and what a watched video does.</summary>
public sealed class SkipRuleTests : IDisposable
{
    private ScreensHost game = null!;

    public void Dispose()
    {
        game.Dispose();
        AdsService.Reset();
    }

    private void OpenFirstLevel(bool video = true)
    {
        game = new ScreensHost(() => AdsService.FillAvailable = video);
        game.Step(3);
        game.Tap(MainView.instance!.buttons[0]);
        // Long enough for the rewarded video to load.
        game.Step(60);
    }

    [Theory]
    // restarts, video ready, next level already open, offered
    [InlineData(2, true, false, false)]
    [InlineData(3, true, false, true)]
    [InlineData(5, true, false, true)]
    [InlineData(3, false, false, false)]
    [InlineData(3, true, true, false)]
    public void The_skip_button_shows_after_the_third_restart_of_a_live_level_whose_next_level_is_locked(int restarts, bool video, bool nextOpen, bool offered)
    {
        OpenFirstLevel(video);
        int level = game.Manager.playerData.level_id;
        int next = game.Db.FindNextLevelInfo(level).level_id;
        if (nextOpen)
            game.Db.UnlockLevel(next);
        var restart = GameView.instance!.container!.Transform.Find("RestartButton")!.SceneObject.GetComponent<Button>()!;
        for (int i = 0; i < restarts; i++)
        {
            game.Tap(restart);
            game.Step(3);
        }
        Assert.Equal(restarts, game.Manager.restarts);
        game.Step(70);
        var skip = GameView.instance.skipButton!;
        Assert.Equal(offered, skip.isShowing);
        Assert.Equal(offered ? SkipButton.ShownY : SkipButton.HiddenY, skip.trn!.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_watched_video_skips_to_the_next_level_and_opens_it()
    {
        OpenFirstLevel();
        int level = game.Manager.playerData.level_id;
        int next = game.Db.FindNextLevelInfo(level).level_id;
        var restart = GameView.instance!.container!.Transform.Find("RestartButton")!.SceneObject.GetComponent<Button>()!;
        for (int i = 0; i < 3; i++)
        {
            game.Tap(restart);
            game.Step(3);
        }
        game.Step(70);
        var skip = GameView.instance.skipButton!;
        Assert.True(skip.isShowing);
        game.Tap(skip.buttonTRN!.GetComponent<Button>()!);
        Assert.True(game.StepUntil(() => AdsService.IsAdShowing, 10));
        AdsService.CloseShowingAd(watchedToEnd: true);
        Assert.True(game.StepUntil(() => game.Manager.level?.id == next, 600), "the earned reward skips the level");
        Assert.Equal(1, game.Db.GetLevelStats(next)?.unlocked);
        Assert.Equal(GameState.gameView, UIManager.state);
    }
}
