/*
 * Drives the ad manager through the static Varnex calls and checks what reaches the ad and
 * analytics services. A test begins with StartAds, which leaves the first ads loaded, then moves
 * the clock with Wait or runs frames until a condition holds. AdsService stands on the other side:
 * it lists the requests made, and the test closes the showing ad or makes showing fail through it.
 * Callbacks arrive in later frames, so results are pumped for before they are asserted.
 */
namespace Pelloro.Game.Tests.Framework;

public class AdsTests : HostFixture
{
    /// <summary>
    /// The preferences are written before the managers are created, so the managers start with them
    /// in place. With noAds set only the rewarded video is awaited, because no interstitial is
    /// requested then and waiting for one would never succeed.
    /// </summary>
    private VXAdsManager StartAds(bool noAds = false, bool declinedEarlier = false)
    {
        Preferences.SetInt("no_ads", noAds ? 1 : 0);
        Preferences.SetInt("GDPR_NonPersonalAds", declinedEarlier ? 1 : 0);
        Create<VXAnalyticsManager>("Analytics");
        var ads = Create<VXAdsManager>("Ads");
        Assert.True(Pump(() => ads.rvLoaded && (noAds || ads.interstitialLoaded)));
        return ads;
    }

    /// <summary>Lets real seconds pass in one frame.</summary>
    private void Wait(float seconds) => Host.Step(seconds);

    /// <summary>
    /// Counts requests, not finished loads, and includes those made during StartAds: a replacement
    /// request therefore shows as 2.
    /// </summary>
    private static int Loads(AdFormat format) => AdsService.Requests.Count(r => r.Format == format);

    [Fact]
    public void TheFirstInterstitialWaitsForItsTimeFromStart()
    {
        VXAdsManager ads = StartAds();
        // The first interstitial is due 60 seconds after the start, so the start is found by
        // counting back from the due time.
        float start = ads.nextAdTime - 60;

        // Loading has already used some time, so the wait is measured to an absolute moment, 59
        // seconds after the start. The next wait of 1.01 ends at 60.01, just past the limit.
        Wait(start + 59 - Time.RealTime);
        Assert.False(Varnex.IsInterstitialAvailable());
        Wait(1.01f);
        Assert.True(Varnex.IsInterstitialAvailable());
    }

    [Fact]
    public void AnInterstitialCompletesOnceAfterItClosesAndTheNextOneIsRequested()
    {
        VXAdsManager ads = StartAds();
        Wait(61);
        int completed = 0;

        Varnex.ShowInterstitial(() => completed++);
        Assert.True(Pump(() => AdsService.IsAdShowing));
        Assert.Equal(AdFormat.Interstitial, AdsService.ShowingFormat);
        Assert.False(Varnex.IsInterstitialAvailable());
        AdsService.CloseShowingAd();
        Assert.True(Pump(() => completed == 1));

        // One request from StartAds and one made after the close.
        Assert.Equal(2, Loads(AdFormat.Interstitial));
        Assert.True(Pump(() => ads.interstitialLoaded));
        // Loaded is not enough: showing an ad starts a new waiting time, which the next 60 seconds
        // use up.
        Assert.False(Varnex.IsInterstitialAvailable());
        Wait(60);
        Assert.True(Varnex.IsInterstitialAvailable());
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnInterstitialThatIsNotAvailableIsReportedAndNeverCompletes(bool ignoreConditions)
    {
        // No time is passed here, so the interstitial is loaded but its first 60 seconds are not
        // over; ignoreConditions does not change the refusal.
        StartAds();
        bool completed = false;
        Varnex.ShowInterstitial(() => completed = true, ignoreConditions, "level_end");
        Host.RunFrames(20);
        Assert.False(completed);
        Assert.False(AdsService.IsAdShowing);
        AnalyticsEvent failed = Assert.Single(AnalyticsService.Events, e => e.Kind == AnalyticsEventKind.Ad);
        Assert.Equal(("FailedShow", "Interstitial", "admob"), (failed.Name, failed.Details[0], failed.Details[1]));
    }

    [Fact]
    public void ARewardEarnedPaysAndHoldsBackTheNextInterstitial()
    {
        StartAds();
        Wait(61);
        // Proves the interstitial was due, so that its absence after the reward can only come from
        // the reward.
        Assert.True(Varnex.IsInterstitialAvailable());
        var results = new List<bool>();

        Varnex.ShowRewardedVideo(results.Add, "skip");
        Assert.True(Pump(() => AdsService.IsAdShowing));
        AdsService.CloseShowingAd(watchedToEnd: true);
        Assert.True(Pump(() => results.Count == 1));

        Assert.Equal([true], results);
        Assert.False(Varnex.IsInterstitialAvailable());
        Assert.True(Pump(() => Loads(AdFormat.Rewarded) == 2));
    }

    [Fact]
    public void AVideoClosedEarlyPaysNothing()
    {
        VXAdsManager ads = StartAds();
        var results = new List<bool>();
        Varnex.ShowRewardedVideo(results.Add);
        Assert.True(Pump(() => AdsService.IsAdShowing));
        AdsService.CloseShowingAd(watchedToEnd: false);
        // The second request shows that the close was handled; the ten frames after it give a late
        // callback the chance to appear.
        Assert.True(Pump(() => Loads(AdFormat.Rewarded) == 2));
        Host.RunFrames(10);
        // Closing early does not call back at all, whereas a failed show calls back with false.
        Assert.Empty(results);
        Assert.False(ads.rvLoaded);
    }

    [Fact]
    public void AVideoThatFailsToShowCompletesUnrewardedAndIsNoLongerOffered()
    {
        VXAdsManager ads = StartAds();
        AdsService.ShowFails = true;
        var results = new List<bool>();
        Varnex.ShowRewardedVideo(results.Add);
        Assert.True(Pump(() => results.Count == 1));
        Assert.Equal([false], results);
        Assert.False(ads.rvLoaded);
        Assert.False(Varnex.IsRewardedVideoAvailable());
    }

    [Fact]
    public void EveryDelayedTaskRunsAndTheDelayIsPendingUntilTheLastHasRun()
    {
        VXAdsManager ads = StartAds();
        Assert.False(ads.delayPending);
        var ran = new List<string>();
        ads.ExecuteAfterTime(0.1f, () => ran.Add("first"));
        ads.ExecuteAfterTime(0.1f, () => ran.Add("second"));
        ads.ExecuteAfterTime(0.5f, () => ran.Add("later"));
        Assert.True(ads.delayPending);
        // 0.2 seconds is past both 0.1 delays but short of 0.5; the later 0.4 brings the total to
        // at least 0.6.
        Wait(0.2f);
        Host.Step();
        Assert.Equal(["first", "second"], ran);
        Assert.True(ads.delayPending);
        Wait(0.4f);
        Host.Step();
        Assert.Equal(["first", "second", "later"], ran);
        Assert.False(ads.delayPending);
    }

    [Fact]
    public void APlayerWithoutAdsGetsNoBannerAndNoInterstitialButStillRewardedVideos()
    {
        StartAds(noAds: true);
        Varnex.ShowBanner(null);
        // Gives a wrongly made request time to show up before the zero counts are checked.
        Host.RunFrames(5);
        Assert.Equal(0, Loads(AdFormat.Banner));
        Assert.Equal(0, Loads(AdFormat.Interstitial));
        Assert.Equal(1, Loads(AdFormat.Rewarded));
    }

    [Fact]
    public void AHiddenBannerComesBackWithoutANewRequest()
    {
        VXAdsManager ads = StartAds();
        Varnex.ShowBanner(null);
        Assert.True(Pump(() => AdsService.VisibleBanner is not null));
        BannerView shown = AdsService.VisibleBanner!;
        Assert.Contains("banner_shown", AnalyticsService.DesignEvents());

        Varnex.HideBanner();
        Assert.Null(AdsService.VisibleBanner);
        Varnex.ShowBanner(null);
        // The same view object returns, and the request count stays at one.
        Assert.Same(shown, AdsService.VisibleBanner);
        Assert.Equal(1, Loads(AdFormat.Banner));
        Assert.True(ads.bannerIsRequested);
    }

    [Fact]
    public void EventsAreHandledOnTheMainThread()
    {
        // The test's own thread runs the frames, so its id is the one the handler must report.
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var ad = new InterstitialAd("unit");
        ad.Loaded += () => threads.Add(Environment.CurrentManagedThreadId);
        ad.Load(new AdRequest());
        Assert.True(Pump(() => threads.Count == 1));
        Assert.Equal(mainThread, threads[0]);
    }
}
