/*
 * Keeps one interstitial going round: RequestInterstitial builds and loads it, the loaded event
 * marks it ready, ShowInterstitial shows it, and the closed event destroys it and requests the
 * next. Showing needs both the loaded flag and a real time past nextAdTime, a gate that rewarded
 * videos push forward as well. Music pauses while the ad is open and resumes after it closes.
 */
namespace Pelloro;

// Interstitials: one at a time, never before the time gate, reloaded after each close.
public sealed partial class VXAdsManager
{
    public bool IsInterstitialAvailable()
    {
        if (Time.RealTime < nextAdTime)
            return false;
        Log.Info("VXAdsManager.IsInterstitialAvailable: " + (interstitialLoaded ? "True" : "False"));
        return interstitialLoaded;
    }

    /// <summary>Shows a loaded interstitial once its time has come; <paramref name="ignoreConditions"/> does not open the time gate.</summary>
    public void ShowInterstitial(Action? InterstitialComplete, bool ignoreConditions = false)
    {
        Log.Info("VXAdsManager.ShowInterstitial");
        // A refused call goes to analytics and neither keeps nor invokes the callback, so a caller
        // that has to go on either way should ask IsInterstitialAvailable first.
        if (!IsInterstitialAvailable())
        {
            VXAnalyticsManager.FailedToLoadInterstitial();
            return;
        }
        nextAdTime = Time.RealTime + timeBetweenAds;
        interstitial?.Show();
        this.InterstitialComplete = InterstitialComplete;
    }

    public void RequestInterstitial()
    {
        interstitial = new InterstitialAd(interstitialID);
        interstitial.Loaded += HandleOnInterstitialLoaded;
        interstitial.FailedToLoad += HandleOnInterstitialFailedToLoad;
        interstitial.Opened += HandleOnInterstitialOpened;
        interstitial.Closed += HandleOnInterstitialClosed;
        Log.Info("RequestInterstitial npa:" + (GDPR_NonPersonalAds ? "1" : "0"));
        // Cleared before Load, so that a loaded event raised during the call is not overwritten.
        interstitialLoaded = false;
        interstitial.Load(NewRequest());
    }

    public void HandleOnInterstitialLoaded()
    {
        Log.Info("VXAdsManager.HandleOnInterstitialLoaded event received");
        interstitialLoaded = true;
    }

    public void HandleOnInterstitialFailedToLoad(string message) =>
        Log.Info("VXAdsManager.HandleOnInterstitialFailedToLoad event received with message: " + message);

    public void HandleOnInterstitialOpened()
    {
        Log.Info("VXAdsManager.HandleOnInterstitialOpened event received");
        GameManager.instance?.PauseMusic();
    }

    public void HandleOnInterstitialClosed()
    {
        Log.Info("VXAdsManager.HandleOnInterstitialClosed event received");
        if (InterstitialComplete is { } complete)
        {
            // Taken out of the field before it is scheduled, so a later close cannot run the same
            // callback again.
            InterstitialComplete = null;
            ExecuteAfterTime(0.1f, complete);
        }
        interstitial?.Destroy();
        interstitial = null;
        // Sets the gate again, so the wait counts from the close and not from the showing: with a
        // gap of 60 seconds, an ad shown at 100 and closed at 130 opens the gate at 190 instead of
        // 160.
        nextAdTime = Time.RealTime + timeBetweenAds;
        // Comes after the old ad is destroyed, because the request puts the new one in the same
        // field.
        RequestInterstitial();
        GameManager.instance?.ResumeMusic();
    }

    public void HandleOnInterstitialLeavingApplication()
    {
        Log.Info("VXAdsManager.HandleOnInterstitialLeavingApplication event received");
        VXAnalyticsManager.InterstitialLeavingApplication();
    }
}
