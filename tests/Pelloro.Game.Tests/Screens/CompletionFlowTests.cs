using Pelloro.Game.Tests.Game;

namespace Pelloro.Game.Tests.Screens;

/// <summary>
/// What follows the solve of a level, played from the main menu's play button: the all-stars and all-levels popups
/// with the notification question, the rating prompt, and the offer of the studio's other game.
/// </summary>
public sealed class CompletionFlowTests : IDisposable
{
    private const int First = 7001;

    private readonly ScreensHost _game = new();
    private readonly List<string> _asked = [];
    private readonly Func<string> _cohortWas = UIManager.PlayerCohort;
    private readonly Action _raterWas = UIManager.AskForAppRating;

    public CompletionFlowTests()
    {
        // The rating prompt is asked for with whatever popup is open at that moment.
        UIManager.AskForAppRating = () => _asked.Add(PopupView.instance!.active ? PopupView.instance.bodyText!.Value : "");
    }

    public void Dispose()
    {
        UIManager.PlayerCohort = _cohortWas;
        UIManager.AskForAppRating = _raterWas;
        _game.Dispose();
    }

    private LocalDB Db => _game.Db;

    /// <summary>
    /// One live stage of <paramref name="levels"/> levels of which the first <paramref name="solved"/> are solved with
    /// three stars; the next is a level whose ball drops into its basket, and the player plays it from the menu.
    /// </summary>
    private void SolveTheNextLevel(int levels, int solved)
    {
        _game.Step(3);
        if (UIManager.state != GameState.mainView)
        {
            PopupView.instance!.Hide();
            LevelCompleteView.instance!.HomeButtonTapped();
        }
        StageContent.Clear(Db);
        StageContent.Stage(Db, 1, 1);
        StageContent.Levels(Db, 1, First, levels);
        for (int i = 0; i < solved; i++)
            Db.DidSolveLevel(First + i, 3);
        int next = First + solved;
        var drop = Levels.With(1, Levels.Frame().ToArray());
        drop.ballItems.Add(Levels.Ball(0, 8, 0, -8));
        drop.level_id = next;
        Db.UpdateLevel(next, 1, solved + 1, 7, "2020-01-10 10:30:00", (int)LocalDB.LevelState.Live, RecordJson.ToJson(drop), 1, 1);
        Db.UnlockLevel(next);
        // Past the tutorial: no hint plays by itself.
        Db.UnlockSolution(next);
        _game.Manager.playerData.level_id = next;
        _game.Tap(MainView.instance!.buttons[0]);
        Assert.Equal(next, _game.Manager.level?.id);
        Assert.True(_game.StepUntil(() => UIManager.state == GameState.levelCompletedView, 600), "the ball never dropped into its basket");
    }

    private static string Body(string key) => key switch
    {
        "question" => "You have completed all levels! Would you like to get a notification when we have added more levels?",
        "completed" => "You have completed all levels! New levels will be added soon.",
        "stars" => "You got three stars on all Levels! New levels will be added soon.",
        _ => "",
    };

    private static string? OpenPopup() => PopupView.instance!.active ? PopupView.instance.bodyText!.Value : null;

    [Theory]
    // device token, times asked before, the popup, times asked after
    [InlineData(false, 0, "question", 1)]
    [InlineData(false, 2, "question", 3)]
    [InlineData(false, 3, "completed", 3)]
    [InlineData(true, 0, "completed", 0)]
    public void SolvingTheLastLevelAsksForNotificationsAtMostThreeTimesAndNeverWithAToken(bool token, int asked, string popup, int askedAfter)
    {
        if (token)
            Preferences.SetString("device_token_hex", "a1b2c3");
        Preferences.SetInt("notif_request", asked);

        SolveTheNextLevel(26, 25);

        Assert.Equal(Body(popup), OpenPopup());
        var view = PopupView.instance!;
        Assert.Equal(popup == "question", ScreensHost.Visible(view.declineButton));
        Assert.Equal(askedAfter, Preferences.GetInt("notif_request", -1));
        Assert.Contains("AllLevelsCompleted", AnalyticsService.DesignEvents());
        Assert.DoesNotContain("GotAllStars", AnalyticsService.DesignEvents());
        // The level-complete screen lies under the popup, and the rating prompt came after the popup.
        Assert.True(_game.StepUntil(() => LevelCompleteView.instance!.active, 120));
        Assert.Equal([Body(popup)], _asked);
    }

    [Fact]
    public void APlayerOfTheStarsCohortWithEveryStarGetsTheStarsPopupInsteadOfTheLevelsOne()
    {
        UIManager.PlayerCohort = () => "Stars";

        SolveTheNextLevel(26, 25);

        Assert.Equal(Body("stars"), OpenPopup());
        Assert.Equal(1, Preferences.GetInt("got_all_stars", 0));
        Assert.Equal(0, Preferences.GetInt("notif_request", 0));
        var events = AnalyticsService.DesignEvents();
        Assert.Contains("GotAllStars", events);
        // The first solve of the last level is reported, though its popup gave way to the stars one.
        Assert.Contains("AllLevelsCompleted", events);
        Assert.Equal([Body("stars")], _asked);

        // The stars popup is shown once: the next first solve of the last level brings the levels one.
        SolveTheNextLevel(26, 25);
        Assert.Equal(Body("question"), OpenPopup());
    }

    [Theory]
    // levels, solved before: 25 solved levels ask for no rating, 26 do
    [InlineData(28, 24, false)]
    [InlineData(28, 25, true)]
    public void TheRatingPromptIsAskedForFromTheTwentySixthSolvedLevelOn(int levels, int solved, bool asked)
    {
        SolveTheNextLevel(levels, solved);

        Assert.Null(OpenPopup());
        Assert.Equal(asked ? [""] : [], _asked);
    }

    [Theory]
    // "promote_cavelark", solved before, offered before, the offer shows
    [InlineData("1", 49, false, true)]
    [InlineData("1", 48, false, false)]
    [InlineData("0", 49, false, false)]
    [InlineData(null, 49, false, false)]
    [InlineData("1", 49, true, false)]
    public void TheOtherGameIsOfferedOnceFromTheFiftiethSolvedLevelWhileItIsPromoted(string? promote, int solved, bool offered, bool shows)
    {
        if (promote != null)
            LocalDB.Insert(Db.localDB.connection, "app_config", ("prop", "promote_cavelark"), ("val", promote));
        if (offered)
            Preferences.SetInt("CrossPromoCavelark", 1);

        SolveTheNextLevel(60, solved);

        var promo = CrossPromoScript.instance!;
        Assert.Equal(shows, promo.active);
        Assert.Equal(shows || offered ? 1 : 0, Preferences.GetInt("CrossPromoCavelark", 0));
        Assert.Equal(shows, AnalyticsService.DesignEvents().Contains("CrossPromoShown"));
        Assert.Contains(Log.Lines, line => line.Text == "solutions used:" + Db.GetTotalSolutionsUnlocked());
    }

    [Fact]
    public void OkOnTheOfferGivesOneHintAndOpensTheStorePageAndTheOfferNeverComesAgain()
    {
        LocalDB.Insert(Db.localDB.connection, "app_config", ("prop", "promote_cavelark"), ("val", "1"));
        SolveTheNextLevel(60, 49);
        var promo = CrossPromoScript.instance!;
        Assert.True(promo.active);
        int hints = _game.Manager.playerData.solutions;
        int urls = AppInfo.OpenedUrls.Count;

        _game.Tap(promo.container!.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "OK"));

        Assert.False(promo.active);
        Assert.Equal(hints + 1, _game.Manager.playerData.solutions);
        Assert.Equal(hints + 1, Preferences.GetInt("solutions", -1));
        Assert.Equal([GameGlobals.crossPromoUrl], AppInfo.OpenedUrls.Skip(urls));
        Assert.Contains("CrossPromoReward", AnalyticsService.DesignEvents());

        // The next solve, with more solved levels still, offers nothing.
        SolveTheNextLevel(60, 50);
        Assert.False(promo.active);
    }
}
