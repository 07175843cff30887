using Pelloro.Game.Tests.Data;

namespace Pelloro.Game.Tests.Screens;

/// <summary>The rating widget of a level in review over the backend double: the stored rating, a new one, the two links.</summary>
public sealed class RatingWidgetTests : DataFixture
{
    private ScreensBackend screens = null!;
    private LevelRatingRequest widget = null!;

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        screens = new ScreensBackend(Backend, Data);
        widget = Create<LevelRatingRequest>("Rating");
        var stars = new Button[5];
        for (int i = 0; i < 5; i++)
        {
            var star = new SceneObject("Star" + (i + 1));
            star.AddComponent<Image>();
            stars[i] = star.AddComponent<Button>();
        }
        (widget.star1, widget.star2, widget.star3, widget.star4, widget.star5) = (stars[0], stars[1], stars[2], stars[3], stars[4]);
        widget.image0 = UiSprites.EmptyStar;
        widget.image1 = UiSprites.GlowingStar;
    }

    private int Lit() => new[] { widget.star1, widget.star2, widget.star3, widget.star4, widget.star5 }
        .Count(b => b!.GetComponent<Image>()!.Sprite == widget.image1);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(7, 5)]
    public void The_stored_rating_lights_that_many_stars(int stored, int lit)
    {
        screens.StoredRatings[1001] = stored;
        widget.Setup(1001);
        Assert.True(Pump(() => Backend.RequestsTo("/wizards/get_level_rating.php").Count == 1 && widget.rating == stored));
        var request = Backend.RequestsTo("/wizards/get_level_rating.php").Single();
        Assert.Equal(["user_id", "level_id"], request.Fields.Select(f => f.Key));
        Assert.Equal("1001", request.Field("level_id"));
        Assert.Equal(lit, Lit());
    }

    [Fact]
    public void A_tap_on_the_fourth_star_lights_four_at_once_and_stores_rating_four()
    {
        widget.Setup(1001);
        Assert.True(Pump(() => Backend.RequestsTo("/wizards/get_level_rating.php").Count == 1));
        StepFrames(2);
        widget.DidTapStarButton(4);
        Assert.Equal(4, Lit());
        Assert.True(Pump(() => Data.Ratings.Count == 1));
        Assert.Equal((1001, 4), Data.Ratings.Single());
        Assert.Equal(["user_id", "level_id", "rating"], Backend.RequestsTo("wizards/set_level_rating.php").Single().Fields.Select(f => f.Key));
    }

    [Fact]
    public void Returning_to_the_app_while_the_widget_shows_fetches_the_rating_again()
    {
        widget.Setup(1001);
        Assert.True(Pump(() => Backend.RequestsTo("/wizards/get_level_rating.php").Count == 1));
        screens.StoredRatings[1001] = 4;
        Host.SetAppPaused(true);
        Host.SetAppPaused(false);
        Assert.True(Pump(() => widget.rating == 4));
        Assert.Equal(2, Backend.RequestsTo("/wizards/get_level_rating.php").Count);
        widget.SceneObject.SetActive(false);
        Host.SetAppPaused(true);
        Host.SetAppPaused(false);
        StepFrames(5);
        Assert.Equal(2, Backend.RequestsTo("/wizards/get_level_rating.php").Count);
    }

    [Fact]
    public void A_late_reply_for_the_level_shown_before_is_ignored()
    {
        screens.StoredRatings[1001] = 5;
        screens.StoredRatings[1002] = 2;
        var gate = Backend.Hold("/wizards/get_level_rating.php", r => r.Field("level_id") == "1001");
        widget.Setup(1001);
        widget.Setup(1002);
        Assert.True(Pump(() => widget.rating == 2));
        gate.Open();
        Assert.True(Pump(() => Backend.RequestsTo("/wizards/get_level_rating.php").Count == 2));
        StepFrames(5);
        Assert.Equal(2, widget.rating);
        Assert.Equal(2, Lit());
    }

    [Theory]
    [InlineData("https://chat.pelloro.example/levels/1001", true)]
    [InlineData("http://chat.pelloro.example/levels/1001", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("x", false)]
    [InlineData("", false)]
    public void The_discussion_link_is_opened_only_when_it_is_an_https_address(string permalink, bool opened)
    {
        screens.Permalink = permalink;
        int before = AppInfo.OpenedUrls.Count;
        widget.level_id = 1001;
        widget.DidTapSlackFeedbackButton();
        Assert.True(Pump(() => Backend.RequestsTo("wizards/get_slack_link.php").Count == 1));
        StepFrames(5);
        Assert.Equal(opened ? before + 1 : before, AppInfo.OpenedUrls.Count);
        if (opened)
            Assert.Equal(permalink, AppInfo.OpenedUrls[^1]);
    }

    [Fact]
    public void The_feedback_page_carries_the_user_and_level_encoded()
    {
        Assert.Equal(GameGlobals.feedback_url + "?user_id=a%26b%3D1&level_id=1001", LevelRatingRequest.FeedbackUrl("a&b=1", 1001));
        widget.level_id = 1001;
        widget.DidTapFeedbackButton();
        Assert.Equal(GameGlobals.feedback_url + "?user_id=0&level_id=1001", AppInfo.OpenedUrls[^1]);
    }
}
