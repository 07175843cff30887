/*
 * Checks the rule that offers the skip button, its timing, and the path from a watched video to
 * the next level. OpenFirstLevel builds the host with or without a video and enters the first
 * level; the tests then tap restart until the offer is due and step through its delay and slide.
 * The offer needs at least three restarts, a loaded video and a next level that is still locked.
 * AdsService is static and outlives the host, so it is reset after each test.
 */
namespace Pelloro.Game.Tests.Screens;

/// <summary>When the in-game skip button is offered, and what a watched video does.</summary>
public sealed class SkipRuleTests : IDisposable
{
    /// <summary>
    /// Stays null until OpenFirstLevel assigns it, so a test must call that first; Dispose relies
    /// on it too.
    /// </summary>
    private ScreensHost _game = null!;

    public void Dispose()
    {
        _game.Dispose();
        // Clears the static ad state, or a fill setting or open ad would carry over into the next
        // test.
        AdsService.Reset();
    }

    private void OpenFirstLevel(bool video = true)
    {
        // The fill setting is handed to the host as a callback instead of being set afterwards, so
        // it belongs to the host's setup and is in place before the test's first step.
        _game = new ScreensHost(() => AdsService.FillAvailable = video);
        _game.Step(3);
        _game.Tap(MainView.instance!.buttons[0]);
        // Long enough for the rewarded video to load.
        _game.Step(60);
    }

    /// <summary>
    /// The last two rows each break a single condition of the passing row with three restarts: no
    /// video, then a next level already open.
    /// </summary>
    [Theory]
    // restarts, video ready, next level already open, offered
    [InlineData(2, true, false, false)]
    [InlineData(3, true, false, true)]
    [InlineData(5, true, false, true)]
    [InlineData(3, false, false, false)]
    [InlineData(3, true, true, false)]
    public void TheSkipButtonShowsAfterTheThirdRestartOfALiveLevelWhoseNextLevelIsLocked(int restarts, bool video, bool nextOpen, bool offered)
    {
        OpenFirstLevel(video);
        int level = _game.Manager.playerData.level_id;
        int next = _game.Db.FindNextLevelInfo(level).level_id;
        if (nextOpen)
            _game.Db.UnlockLevel(next);
        var restart = GameView.instance!.container!.Transform.Find("RestartButton")!.SceneObject.GetComponent<Button>()!;
        for (int i = 0; i < restarts; i++)
        {
            _game.Tap(restart);
            _game.Step(3);
        }
        // Confirms that the game counted each tap as a restart; a swallowed tap would otherwise
        // look like a rule that withholds the button.
        Assert.Equal(restarts, _game.Manager.restarts);
        // A second before it comes, and one for its slide.
        _game.Step(130);
        var skip = GameView.instance.skipButton!;
        Assert.Equal(offered, skip.isShowing);
        // Checks the resting place too, since isShowing alone does not prove that the slide has
        // finished.
        Assert.Equal(offered ? SkipButton.ShownY : SkipButton.HiddenY, skip.trn!.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void TheSkipButtonComesASecondAfterTheRestartAndBouncesOnceLeftInViewForFifteenSeconds()
    {
        OpenFirstLevel();
        var restart = GameView.instance!.container!.Transform.Find("RestartButton")!.SceneObject.GetComponent<Button>()!;
        for (int i = 0; i < 3; i++)
        {
            _game.Tap(restart);
            _game.Step(3);
        }
        var skip = GameView.instance.skipButton!;
        var button = skip.buttonTRN!.Transform;
        // Starts at 3 because the loop above has already stepped three frames since the last
        // restart.
        int frames = 3;
        Assert.True(_game.StepUntil(() => { frames++; return skip.isShowing; }, 120));
        // Allows two frames either way: a delay of one second gives 58 to 62.
        Assert.InRange(frames, (int)(GameGlobals.showSkip1 * 60) - 2, (int)(GameGlobals.showSkip1 * 60) + 2);

        frames = 0;
        // The limit lies three seconds past the due time, so a late bounce is found and then
        // rejected by the range below. With popSkip at 15 that is 1080 frames for the search and
        // 898 to 902 for the range.
        bool bounced = _game.StepUntil(() => { frames++; return button.LocalScale.X > 1.01f; }, (int)((GameGlobals.popSkip + 3) * 60));
        Assert.True(bounced, "a button left in view bounces");
        Assert.InRange(frames, (int)(GameGlobals.popSkip * 60) - 2, (int)(GameGlobals.popSkip * 60) + 2);
        Assert.True(_game.StepUntil(() => button.LocalScale.X == 1, 60), "the bounce ends at rest size");
        Assert.True(skip.isShowing);
        Assert.Equal(SkipButton.ShownY, skip.trn!.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void ASkipOfferOutlivedByItsLevelShowsNothingOnTheNext()
    {
        OpenFirstLevel();
        int level = _game.Manager.playerData.level_id;
        var restart = GameView.instance!.container!.Transform.Find("RestartButton")!.SceneObject.GetComponent<Button>()!;
        for (int i = 0; i < 3; i++)
        {
            _game.Tap(restart);
            _game.Step(3);
        }
        // Off to another level before the offer's second is up.
        int next = _game.Db.FindNextLevelInfo(level).level_id;
        _game.Db.UnlockLevel(next);
        // Three frames after the last restart the offer is still pending, so this switch lands
        // inside its delay.
        _game.Manager.SwitchToLevel(next, false);
        Assert.True(_game.StepUntil(() => _game.Manager.level?.id != level, 120));
        // Covers the delay and the slide in full, so an offer that survived the switch would be in
        // view by now.
        _game.Step(130);
        Assert.False(GameView.instance.skipButton!.isShowing);
    }

    [Fact]
    public void AWatchedVideoSkipsToTheNextLevelAndOpensIt()
    {
        OpenFirstLevel();
        int level = _game.Manager.playerData.level_id;
        int next = _game.Db.FindNextLevelInfo(level).level_id;
        var restart = GameView.instance!.container!.Transform.Find("RestartButton")!.SceneObject.GetComponent<Button>()!;
        for (int i = 0; i < 3; i++)
        {
            _game.Tap(restart);
            _game.Step(3);
        }
        _game.Step(130);
        var skip = GameView.instance.skipButton!;
        Assert.True(skip.isShowing);
        _game.Tap(skip.buttonTRN!.GetComponent<Button>()!);
        Assert.True(_game.StepUntil(() => AdsService.IsAdShowing, 10));
        // Closing the ad as watched to the end is what earns the reward; the skip follows some
        // frames later.
        AdsService.CloseShowingAd(watchedToEnd: true);
        Assert.True(_game.StepUntil(() => _game.Manager.level?.id == next, 600), "the earned reward skips the level");
        // The skip must also record the next level as unlocked, not merely load it.
        Assert.Equal(1, _game.Db.GetLevelStats(next)?.unlocked);
        Assert.Equal(GameState.gameView, UIManager.state);
        // The three restarts were the skipped level's: the level the skip opens offers none before its own, and has started.
        _game.Step(130);
        Assert.False(skip.isShowing);
        Assert.True(VXAnalyticsManager.levelStarted);
    }
}
