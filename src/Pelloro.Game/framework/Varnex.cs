namespace Pelloro;

/// <summary>The one door from the game to the framework's ads, consent, analytics and flags.</summary>
public static class Varnex
{
    public static bool IsInterstitialAvailable() => VXAdsManager.instance?.IsInterstitialAvailable() ?? false;

    /// <summary>The time gate holds whatever <paramref name="ignoreConditions"/> says; <paramref name="tag"/> names the caller's place only.</summary>
    public static void ShowInterstitial(Action? onComplete, bool ignoreConditions = false, string tag = "") =>
        VXAdsManager.instance?.ShowInterstitial(onComplete, ignoreConditions);

    public static bool IsRewardedVideoAvailable() => VXAdsManager.instance?.IsRewardedVideoAvailable() ?? false;

    /// <summary><paramref name="tag"/> names the caller's place only; the analytics name the reward themselves.</summary>
    public static void ShowRewardedVideo(Action<bool>? onComplete, string tag = "") => VXAdsManager.instance?.ShowRewardedVideo(onComplete);

    /// <summary>Shows the banner, requesting it first when needed; <paramref name="onBannerDisplayed"/> gets its height in pixels once it is on screen.</summary>
    public static void ShowBanner(Action<float>? onBannerDisplayed) => VXAdsManager.instance?.ShowBanner(onBannerDisplayed);

    public static void HideBanner() => VXAdsManager.instance?.HideBanner();

    public static void RequestGdprApplicability(Action<bool> callback) => VXGDPRManager.instance?.RequestGdprApplicability(callback);

    public static void ShowGDPRSettings() => VXGDPRManager.instance?.ShowGDPRSettings();

    public static string GetPlayerCohort() => "";

    public static void LevelStart(int levelNumber) => VXAnalyticsManager.LevelStart(levelNumber);

    public static bool IsChinaApp() => false;

    public static void ShowCohortDebugMenu()
    {
    }

    public static void ShowCrossPromo()
    {
    }

    public static void HideCrossPromo()
    {
    }

    public static void TryToShowAppRater()
    {
    }

    public static void ShowGDPRBanner()
    {
    }
}
