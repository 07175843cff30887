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

    // Whoever asked for the banner last hears when it is on screen, and how much of the screen it takes.
    private void DisplayBanner()
    {
        bannerView?.Show();
        if (bannerView?.IsVisible != true || _bannerDisplayed is not { } displayed)
            return;
        _bannerDisplayed = null;
        displayed(BannerHeight());
    }

    // A banner of the smart size is 32, 50 or 90 density-independent pixels high by the screen's height.
    private static float BannerHeight()
    {
        float pixelsPerDp = Screen.Dpi / 160f;
        float screenDp = Screen.Height / pixelsPerDp;
        float bannerDp = screenDp <= 400 ? 32 : screenDp <= 720 ? 50 : 90;
        return bannerDp * pixelsPerDp;
    }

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
