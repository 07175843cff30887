/*
 * Shows full-screen and banner ads and sets the game going again when a full-screen one closes.
 * ShowInterstitialIfItsTime pauses physics and hands the ad a close callback, so the board stays
 * frozen until that callback resumes it. The closing methods stamp _lastInterstitialTime, which
 * spaces the offline ads.
 */
using System.Globalization;

namespace Pelloro;

public partial class GameManager
{
    private float _lastInterstitialTime;
    private float _startShowInterstitialTime;

    public void ShowInterstitialIfItsTime()
    {
        if (LevelEditor.instance?.editorMode == LevelEditor.EditorMode.Edit || playerData.no_ads || InterstitialHeldForThisBuild)
            return;
        if (Varnex.IsInterstitialAvailable())
        {
            _startShowInterstitialTime = Time.RealTime;
            PausePhysics();
            Log.Info("PausePhysics and ShowInterstitial()");
            PauseMusic();
            Varnex.ShowInterstitial(InterstitialClosed);
        }
        else if (Time.GameTime - _lastInterstitialTime > 60 && !IsChinaApp() && GameGlobals.offlineAds)
        {
            // Reached only when no interstitial is available, more than 60 seconds of game time
            // have passed since the last closing, and offlineAds is on.
            PausePhysics();
            OfflineAdScript.instance?.Show(OfflineAdClosed);
        }
    }

    public void InterstitialClosed()
    {
        _lastInterstitialTime = Time.GameTime;
        float shown = Time.RealTime - _startShowInterstitialTime;
        Log.Info("InterstitialClosed after " + shown.ToString("0.0", CultureInfo.InvariantCulture) + " secs");
        // An ad up for 2.5 seconds is reported and restarts the level; one closed within 2 seconds
        // just resumes the current attempt.
        if (shown > 2)
        {
            VXAnalyticsManager.didShowInterstitialAd();
            RestartLevelNow();
        }
        ResumePhysics();
        ResumeMusic();
        GameView.instance?.levelPlate?.ShowAgain();
    }

    public void OfflineAdClosed()
    {
        _lastInterstitialTime = Time.GameTime;
        // The restart happens however briefly the offline ad was up. Music needs no resuming,
        // since showing this ad did not pause it.
        RestartLevelNow();
        ResumePhysics();
        GameView.instance?.levelPlate?.ShowAgain();
    }

    public void BackButtonTapped() => UIManager.BackButtonTapped();

    public void BackInterstitialClosed()
    {
        _lastInterstitialTime = Time.GameTime;
        float shown = Time.RealTime - _startShowInterstitialTime;
        Log.Info("InterstitialClosed after " + shown.ToString("0.0", CultureInfo.InvariantCulture) + " secs");
        if (shown > 2)
            VXAnalyticsManager.didShowInterstitialAd();
        UIManager.BackButtonTapped();
    }

    public void ShowBannerAd()
    {
        if (localDB.GetAppConfigInt("disable_banners", 0) == 1 || playerData.no_ads)
            return;
        Varnex.ShowBanner(null);
    }

    public void HideBannerAd() => Varnex.HideBanner();
}
