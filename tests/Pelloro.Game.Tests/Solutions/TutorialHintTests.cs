namespace Pelloro.Game.Tests.Solutions;

/// <summary>
/// The free hint of a tutorial level, left before its cut, comes by itself again when the player enters the level
/// through the main menu's play button, and the interstitial then due waits for it.
/// </summary>
public sealed class TutorialHintTests
{
    private const int Tutorial = 1019;

    [Fact]
    public void AFreeTutorialHintLeftBeforeItsCutComesAgainThroughPlayWhileAnAdIsDueUntilItsCutIsMade()
    {
        AdsService.LoadSeconds = 0.005;
        using var game = new HeadlessGame(beforePlay: g =>
        {
            g.Db.UnlockLevel(Tutorial);
            g.Manager.playerData.next_level_id = Tutorial;
        });
        var manager = game.Manager;
        int balance = manager.playerData.solutions;
        Assert.Equal(Tutorial, manager.level?.id);
        Assert.True(game.StepUntil(() => manager.isShowingSolution, 300), "the first visit shows the hint");
        Assert.True(game.Db.TestSolutionUnlocked(Tutorial));

        // Back to the main menu before making the cut; a minute later the next interstitial is due.
        GameView.instance!.BackButtonTapped();
        Assert.Equal(GameState.mainView, UIManager.state);
        Assert.True(game.StepUntil(() => VXAdsManager.instance!.interstitialLoaded, 600));
        game.Host.Step(61);
        Assert.True(VXAdsManager.instance!.IsInterstitialAvailable());

        game.TapPlay();
        Assert.Equal(Tutorial, manager.level?.id);
        Assert.True(game.StepUntil(() => manager.isShowingSolution, 300), "the hint comes again on entering the unsolved level");
        Assert.True(manager.tutHand!.CurrentState is "hand" or "handPressed" || game.StepUntil(() => manager.tutHand.CurrentState is "hand" or "handPressed", 60));
        Assert.False(AdsService.IsAdShowing, "the due interstitial waits while the hint is shown");
        Assert.Equal(balance, manager.playerData.solutions);

        // Its cut made and the level solved, the level is entered again (from the picker: Play goes on to the next
        // level) without its hint.
        Assert.True(SolutionDriver.ReplayHint(game).Solved);
        game.Step(120);
        UIManager.StateDidChange(GameState.mainView);
        game.TapPlay();
        Assert.NotEqual(Tutorial, manager.level?.id);
        UIManager.StateDidChange(GameState.mainView);
        manager.SwitchToLevel(Tutorial, false);
        game.Step(2);
        Assert.Equal(Tutorial, manager.level?.id);
        game.Step(120);
        Assert.False(manager.isPlayingSolution);
    }
}
