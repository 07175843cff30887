/*
 * Runs the rating widget without the full game: InitializeAsync builds it by hand with five star
 * buttons and two sprites, and ScreensBackend answers its requests. Setup asks for the stored
 * rating of a level, a tap on a star sends a new one, and the tests pump frames until the request
 * or its effect is seen. They also cover returning to the app, replies that arrive out of order,
 * and the links opened outside the game.
 */
using Pelloro.Game.Tests.Data;

namespace Pelloro.Game.Tests.Screens;

/// <summary>The rating widget of a level in review over the backend double: the stored rating, a new one, the two links.</summary>
public sealed class RatingWidgetTests : DataFixture
{
    private ScreensBackend _screens = null!;
    private LevelRatingRequest _widget = null!;

    public override async Task InitializeAsync()
    {
        // The base fixture goes first, because ScreensBackend is built from its Backend and Data.
        await base.InitializeAsync();
        _screens = new ScreensBackend(Backend, Data);
        _widget = Create<LevelRatingRequest>("Rating");
        var stars = new Button[5];
        for (int i = 0; i < 5; i++)
        {
            var star = new SceneObject("Star" + (i + 1));
            star.AddComponent<Image>();
            stars[i] = star.AddComponent<Button>();
        }
        (_widget.star1, _widget.star2, _widget.star3, _widget.star4, _widget.star5) = (stars[0], stars[1], stars[2], stars[3], stars[4]);
        _widget.image0 = UiSprites.EmptyStar;
        _widget.image1 = UiSprites.GlowingStar;
    }

    /// <summary>
    /// Counts stars by sprite identity: a star is lit when its image holds the very sprite set as
    /// image1.
    /// </summary>
    private int Lit() => new[] { _widget.star1, _widget.star2, _widget.star3, _widget.star4, _widget.star5 }
        .Count(b => b!.GetComponent<Image>()!.Sprite == _widget.image1);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(7, 5)]
    public void TheStoredRatingLightsThatManyStars(int stored, int lit)
    {
        _screens.StoredRatings[1001] = stored;
        _widget.Setup(1001);
        // Waits for the rating as well as the request, since the request is recorded before its
        // reply has reached the widget.
        Assert.True(Pump(() => Backend.RequestsTo("/wizards/get_level_rating.php").Count == 1 && _widget.rating == stored));
        var request = Backend.RequestsTo("/wizards/get_level_rating.php").Single();
        Assert.Equal(["user_id", "level_id"], request.Fields.Select(f => f.Key));
        Assert.Equal("1001", request.Field("level_id"));
        // A stored 7 is kept as the rating, yet only the five existing stars can light.
        Assert.Equal(lit, Lit());
    }

    [Fact]
    public void ATapOnTheFourthStarLightsFourAtOnceAndStoresRatingFour()
    {
        _widget.Setup(1001);
        Assert.True(Pump(() => Backend.RequestsTo("/wizards/get_level_rating.php").Count == 1));
        StepFrames(2);
        _widget.DidTapStarButton(4);
        // Checked before any further frame is pumped, so the stars must react to the tap itself
        // and not to the server's answer.
        Assert.Equal(4, Lit());
        Assert.True(Pump(() => Data.Ratings.Count == 1));
        Assert.Equal((1001, 4), Data.Ratings.Single());
        Assert.Equal(["user_id", "level_id", "rating"], Backend.RequestsTo("wizards/set_level_rating.php").Single().Fields.Select(f => f.Key));
    }

    [Fact]
    public void ReturningToTheAppWhileTheWidgetShowsFetchesTheRatingAgain()
    {
        _widget.Setup(1001);
        Assert.True(Pump(() => Backend.RequestsTo("/wizards/get_level_rating.php").Count == 1));
        // Changed only after the first fetch, so a rating of 4 can come only from a second
        // request.
        _screens.StoredRatings[1001] = 4;
        Host.SetAppPaused(true);
        Host.SetAppPaused(false);
        Assert.True(Pump(() => _widget.rating == 4));
        Assert.Equal(2, Backend.RequestsTo("/wizards/get_level_rating.php").Count);
        // An inactive widget must not fetch on return, so the count has to stay at 2.
        _widget.SceneObject.SetActive(false);
        Host.SetAppPaused(true);
        Host.SetAppPaused(false);
        StepFrames(5);
        Assert.Equal(2, Backend.RequestsTo("/wizards/get_level_rating.php").Count);
    }

    [Fact]
    public void ALateReplyForTheLevelShownBeforeIsIgnored()
    {
        _screens.StoredRatings[1001] = 5;
        _screens.StoredRatings[1002] = 2;
        // Holds back only the reply for level 1001; the one for 1002 passes and arrives first,
        // although it was asked for second.
        var gate = Backend.Hold("/wizards/get_level_rating.php", r => r.Field("level_id") == "1001");
        _widget.Setup(1001);
        _widget.Setup(1002);
        Assert.True(Pump(() => _widget.rating == 2));
        gate.Open();
        Assert.True(Pump(() => Backend.RequestsTo("/wizards/get_level_rating.php").Count == 2));
        // Gives the released reply frames to arrive; if it were applied, the rating would turn
        // from 2 to 5.
        StepFrames(5);
        Assert.Equal(2, _widget.rating);
        Assert.Equal(2, Lit());
    }

    [Theory]
    [InlineData("https://chat.pelloro.example/levels/1001", true)]
    [InlineData("http://chat.pelloro.example/levels/1001", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("x", false)]
    [InlineData("", false)]
    public void TheDiscussionLinkIsOpenedOnlyWhenItIsAnHttpsAddress(string permalink, bool opened)
    {
        _screens.Permalink = permalink;
        // The list of opened addresses can already hold entries, so the test compares its growth
        // and not its size.
        int before = AppInfo.OpenedUrls.Count;
        _widget.level_id = 1001;
        _widget.DidTapSlackFeedbackButton();
        Assert.True(Pump(() => Backend.RequestsTo("wizards/get_slack_link.php").Count == 1));
        // A refused link leaves no event to wait for, so a few frames pass before the count is
        // checked.
        StepFrames(5);
        Assert.Equal(opened ? before + 1 : before, AppInfo.OpenedUrls.Count);
        if (opened)
            Assert.Equal(permalink, AppInfo.OpenedUrls[^1]);
    }

    [Fact]
    public void TheFeedbackPageCarriesTheUserAndLevelEncoded()
    {
        // Unencoded, the user id a&b=1 would split into two query parameters; & becomes %26 and =
        // becomes %3D.
        Assert.Equal(GameGlobals.feedback_url + "?user_id=a%26b%3D1&level_id=1001", LevelEditor.FeedbackUrl("a&b=1", 1001));
        _widget.level_id = 1001;
        _widget.DidTapFeedbackButton();
        Assert.Equal(GameGlobals.feedback_url + "?user_id=0&level_id=1001", AppInfo.OpenedUrls[^1]);
    }
}
