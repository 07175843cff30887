/*
 * Checks when interstitials and the banner may appear as levels are built. The constructor starts
 * a LevelHost, takes the ads manager its scene created and adds a small level. Tests open that
 * level, move time on with Wait and let ad loading and closing come in with Pump. The outcome is
 * read from the static AdsService, from the analytics events, and from the game manager's
 * physicsPaused flag and levelGeneration counter.
 */
using Pelloro.Game.Tests.Game;

namespace Pelloro.Game.Tests.Character;

/// <summary>Interstitials and the banner around the level road, on the host's clocks: game time for the level, real time for the ads.</summary>
public sealed class AdPacingTests : IDisposable
{
    private const int LevelId = 4101;

    private readonly LevelHost _game;
    private readonly VXAdsManager _ads;

    public AdPacingTests()
    {
        _game = new LevelHost();
        // Shortens the ad loading time so that Pump needs few frames.
        AdsService.LoadSeconds = 0.005;
        // The scene brings its own ads and analytics; the first level asked for the banner as it opened.
        _ads = VXAdsManager.instance!;
        var level = Levels.With(1, [.. Levels.Frame()]);
        level.ballItems.Add(Levels.Ball(0, 10, 0, -10));
        _game.AddLevel(LevelId, level);
    }

    /// <summary>
    /// The format is checked too, so another kind of full-screen ad does not count as an
    /// interstitial.
    /// </summary>
    private bool Showing => AdsService.IsAdShowing && AdsService.ShowingFormat == AdFormat.Interstitial;

    private int Shown => AnalyticsService.Events.Count(e => e.Name == "FS Shown");

    /// <summary>Steps until what the ads service does on the host's clock (loading, closing) has come in.</summary>
    private bool Pump(Func<bool> done) => FramePump.Until(_game.Host, done, () => 0);

    /// <summary>Lets real (and game) seconds pass in one long frame, as a phone does while the app waits.</summary>
    private void Wait(float seconds) => _game.Host.Step(seconds);

    /// <summary>
    /// Leaves the ad up for the given time, closes it and waits for either outcome: physics resumes
    /// after a short view, or the generation changes because the level is rebuilt after a long one.
    /// </summary>
    private void Close(float afterSeconds)
    {
        Wait(afterSeconds);
        AdsService.CloseShowingAd();
        int generation = _game.Manager.levelGeneration;
        Assert.True(Pump(() => !_game.Manager.physicsPaused || _game.Manager.levelGeneration != generation));
        _game.Step(3);
    }

    [Fact]
    public void InterstitialsComeAtTheEndOfABuildOnceTheirTimeHasComeAndOnlyThen()
    {
        // The ad is loaded first, so that its absence after opening the level can come only from
        // the pacing.
        Assert.True(Pump(() => _ads.interstitialLoaded));
        _game.Open(LevelId);
        Assert.False(Showing, "none before the first-ad delay");

        // 61 seconds take the clock past the first-ad delay in a single frame.
        Wait(61);
        _game.Open(LevelId);
        Assert.True(Showing);
        Assert.True(_game.Manager.physicsPaused, "the level waits while the ad is on screen");
        Close(1.5f);

        Assert.True(Pump(() => _ads.interstitialLoaded));
        _game.Open(LevelId);
        _game.Open(LevelId);
        Assert.False(Showing, "the next levels within the time between ads show none");
        // The 1.5 second view is not counted as shown, yet it still starts the time between ads,
        // as the two levels opened after it show.
        Assert.Equal(0, Shown);
    }

    [Fact]
    public void AnInterstitialClosedWithinTwoSecondsNeitherCountsNorRestartsButOneLongerDoesBoth()
    {
        Assert.True(Pump(() => _ads.interstitialLoaded));
        Wait(61);
        _game.Open(LevelId);
        Assert.True(Showing);
        int generation = _game.Manager.levelGeneration;
        Close(1.5f);
        // An unchanged generation proves that the level carried on and was not rebuilt.
        Assert.Equal(generation, _game.Manager.levelGeneration);
        Assert.False(_game.Manager.physicsPaused);
        Assert.Equal(0, Shown);

        Assert.True(Pump(() => _ads.interstitialLoaded));
        Wait(61);
        _game.Open(LevelId);
        Assert.True(Showing);
        generation = _game.Manager.levelGeneration;
        Close(3);
        // Waits until the counter has risen by at least two from the value read while the ad was
        // up: from 5, say, it waits for 7.
        Assert.True(_game.StepUntil(() => _game.Manager.levelGeneration > generation + 1, 30), "the level is built fresh");
        _game.Step(3);
        Assert.Equal(1, Shown);
        Assert.False(_game.Manager.physicsPaused);
        Assert.False(Showing, "the rebuilt level's offer is refused by the time between ads");
    }

    [Fact]
    public void TheNoAdsFlagStopsInterstitialsAndTheBanner()
    {
        // Waits for a visible banner first, so that its later absence is a removal and not a slow
        // load.
        Assert.True(Pump(() => AdsService.VisibleBanner is not null && _ads.rvLoaded));
        // The flag arrives as sign-in brings it, which takes the banner away.
        _game.Manager.playerData.SetNoAds();
        // Counted after the flag is set; an equal count at the end shows that opening levels asks
        // for no further banner.
        int bannerRequests = AdsService.Requests.Count(r => r.Format == AdFormat.Banner);
        Wait(61);
        _game.Open(LevelId);
        _game.Open(LevelId);
        Assert.False(AdsService.IsAdShowing);
        Assert.Null(AdsService.VisibleBanner);
        Assert.Equal(bannerRequests, AdsService.Requests.Count(r => r.Format == AdFormat.Banner));
    }

    /// <summary>
    /// Counterpart of the test for the no-ads flag: without the flag, starting the same level
    /// brings the banner up.
    /// </summary>
    [Fact]
    public void APlayerWithAdsSeesTheBannerOnTheLevel()
    {
        Assert.True(Pump(() => _ads.interstitialLoaded));
        _game.Manager.StartLevel(LevelId);
        Assert.True(Pump(() => AdsService.VisibleBanner is not null));
    }

    [Fact]
    public void NoInterstitialAfterABuildInTheEditorsEditMode()
    {
        // Away from the first level, whose build started its tutorial hint and so offers no interstitial.
        _game.Open(LevelId);
        Assert.True(Pump(() => _ads.interstitialLoaded));
        Wait(61);
        LevelEditor.instance!.editorMode = LevelEditor.EditorMode.Edit;
        _game.Manager.ShowInterstitialIfItsTime();
        Assert.False(Showing);
        LevelEditor.instance.editorMode = LevelEditor.EditorMode.Play;
        // The same call succeeds once the editor is back in play mode, so the refusal came from
        // the mode and not from the timing or a missing ad.
        _game.Manager.ShowInterstitialIfItsTime();
        Assert.True(Showing);
    }

    /// <summary>
    /// The stored value "1" turns banners off and "0" leaves them on.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("1", false)]
    public void DisabledBannersStayAwayEvenOnLevelsThatAskForThem(string disabled, bool shown)
    {
        // The setting is changed only after a banner has loaded, so it must hold back even one
        // that is ready to show.
        Assert.True(Pump(() => _ads.bannerLoaded), "the first level's banner has come in");
        Assert.True(LocalDB.ExecuteNonQuery(_game.Db.localDB.connection, "UPDATE app_config SET val = $val WHERE prop = 'disable_banners'", ("$val", disabled)));
        _game.Manager.ShowBannerAd();
        // Waits for the banner only where one is expected; otherwise the condition passes at once.
        Assert.True(!shown || Pump(() => AdsService.VisibleBanner is not null));
        _game.Manager.HideBannerAd();
        _game.Step(2);
        _game.Manager.ShowBannerAd();
        // Thirty frames give an unwanted banner time to appear before its absence is checked.
        _game.Step(30);
        Assert.Equal(shown, AdsService.VisibleBanner is not null);
    }

    public void Dispose()
    {
        _game.Dispose();
        // AdsService is static, so without the reset its state would carry over into the next
        // test.
        AdsService.Reset();
    }
}
