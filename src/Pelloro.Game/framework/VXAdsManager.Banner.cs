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

    public void ShowBanner()
    {
        if (bannerLoaded)
            bannerView?.Show();
        else
            RequestBanner();
    }

    public void HideBanner() => bannerView?.Hide();

    public void HandleOnBannerLoaded()
    {
        Log.Info("VXAdsManager.HandleOnBannerLoaded event received");
        bannerLoaded = true;
        bannerView?.Show();
        VXAnalyticsManager.LogCustomEvent("banner_shown");
    }

    public void HandleOnBannerFailedToLoad(string message) =>
        Log.Info("VXAdsManager.HandleOnBannerFailedToLoad event received with message: " + message);

    public void HandleOnBannerOpened() => Log.Info("VXAdsManager.HandleOnBannerOpened event received");

    public void HandleOnBannerClosed() => Log.Info("VXAdsManager.HandleOnBannerClosed event received");

    public void HandleOnBannerLeavingApplication() => Log.Info("VXAdsManager.HandleOnBannerLeavingApplication event received");
}
