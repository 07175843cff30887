/*
 * Checks when the callback given to Varnex.ShowBanner runs and which height in pixels it receives.
 * StartAds prepares the managers for a player with or without ads, and the tests then step frames
 * until the banner is up or has had time to appear.
 */
namespace Pelloro.Game.Tests.Framework;

public class BannerCallbackTests : HostFixture
{
    // The default headless screen, 1920 pixels at 401 dpi, is 766 dp high: a 90 dp banner.
    private const float BannerPixels = 90 * 401f / 160f;

    private void StartAds(bool noAds)
    {
        // The preference has to be stored before the ads manager is created and takes its first
        // step.
        Preferences.SetInt("no_ads", noAds ? 1 : 0);
        Create<VXAnalyticsManager>("Analytics");
        Create<VXAdsManager>("Ads");
        Host.Step();
    }

    [Fact]
    public void TheCallerHearsOnceWhenItsBannerIsOnScreenAlsoWhenItComesBack()
    {
        StartAds(noAds: false);
        var heights = new List<float>();
        Varnex.ShowBanner(heights.Add);
        // Loading takes time, so nothing is heard during the call itself.
        Assert.Empty(heights);
        Assert.True(Pump(() => heights.Count > 0));
        Assert.NotNull(AdsService.VisibleBanner);
        // 90 dp at 401 dpi is 90 * 401 / 160, about 225.56 pixels.
        Assert.Equal(BannerPixels, Assert.Single(heights), 0.01f);

        Varnex.HideBanner();
        Varnex.ShowBanner(heights.Add);
        Host.RunFrames(3);
        Assert.Equal(2, heights.Count);
        Assert.Equal(BannerPixels, heights[1], 0.01f);
    }

    [Fact]
    public void APlayerWithoutAdsIsNeverCalledBack()
    {
        StartAds(noAds: true);
        var called = false;
        Varnex.ShowBanner(_ => called = true);
        Host.RunFrames(30);
        Assert.False(called);
        Assert.Null(AdsService.VisibleBanner);
    }
}
