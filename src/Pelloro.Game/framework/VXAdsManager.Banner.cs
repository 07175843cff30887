namespace Pelloro;

// The banner: requested at most once per run, then shown and hidden at will.
public sealed partial class VXAdsManager
{
    public void RequestBanner()
    {
        if (bannerIsRequested || NoAds)
            return;
        bannerIsRequested = true;
        Log.Info("Request banner ad:" + bannerID);
        bannerView = new BannerView(bannerID);
        bannerView.Loaded += HandleOnBannerLoaded;
        bannerView.FailedToLoad += HandleOnBannerFailedToLoad;
        bannerView.Opened += HandleOnBannerOpened;
        bannerView.Closed += HandleOnBannerClosed;
        bannerLoaded = false;
        bannerView.Load(NewRequest());
    }

    public void ShowBanner(Action<float>? onBannerDisplayed = null)
    {
        _bannerDisplayed = onBannerDisplayed;
        if (bannerLoaded)
            DisplayBanner();
        else
            RequestBanner();
    }

    // Whoever asked for the banner last hears when it is on screen, and how much of the screen it takes: a
    // caller that hands over a callback lays itself out around the banner by it, and would wait for good if
    // it were dropped.
    private void DisplayBanner()
    {
        bannerView?.Show();
        if (bannerView?.IsVisible != true || _bannerDisplayed is not { } displayed)
            return;
        _bannerDisplayed = null;
        displayed(bannerView.Height);
    }

    /// <summary>Screen pixels of the bottom edge the banner covers now: 0 while it does not show.</summary>
    public float VisibleBannerHeight => bannerView is { IsVisible: true } banner ? banner.Height : 0;

    public void HideBanner() => bannerView?.Hide();

    public void HandleOnBannerLoaded()
    {
        Log.Info("VXAdsManager.HandleOnBannerLoaded event received");
        bannerLoaded = true;
        DisplayBanner();
        VXAnalyticsManager.LogCustomEvent("banner_shown");
    }

    public void HandleOnBannerFailedToLoad(string message) =>
        Log.Info("VXAdsManager.HandleOnBannerFailedToLoad event received with message: " + message);

    public void HandleOnBannerOpened() => Log.Info("VXAdsManager.HandleOnBannerOpened event received");

    public void HandleOnBannerClosed() => Log.Info("VXAdsManager.HandleOnBannerClosed event received");

    public void HandleOnBannerLeavingApplication() => Log.Info("VXAdsManager.HandleOnBannerLeavingApplication event received");
}
