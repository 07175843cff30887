namespace Pelloro;

/// <summary>
/// The single door to the analytics service and the backend's log scripts. The counters and the started
/// flag are the player's, not the object's, so they are shared by whichever instance is current.
/// </summary>
public sealed partial class VXAnalyticsManager : Behaviour
{
    private const string AdNetwork = "admob";

    public static VXAnalyticsManager? instance;

    public static int day;
    public static bool levelStarted;
    public static int gameNumber;
    public static int adNumber;
    public static int rvNumber;

    protected override void OnCreate()
    {
        instance = this;
        AnalyticsService.Initialize();
        LoadCounters();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public static void LogCustomEvent(string name) => AnalyticsService.DesignEvent(name);

    /// <summary>A design event carries its name only: the parameters a caller hands stay on the device.</summary>
    public static void LogCustomEvent<T>(string name, IEnumerable<KeyValuePair<string, T>> parameters) => LogCustomEvent(name);

    // The design event carries its name only; the counts and the time are the caller's report.
    public static void AllLevelsCompleted(int levels, int totalTimeSpent) => LogCustomEvent("AllLevelsCompleted");

    public static void GotAllStars(int stars, int totalTimeSpent) => LogCustomEvent("GotAllStars");

    public static void didShowInterstitialAd()
    {
        adNumber += 1;
        Preferences.SetInt("adNumber", adNumber);
        LogCustomEvent("FS Shown");
        LogToDB("FS Shown");
    }

    public static void didShowRewardedVideo(string rvType)
    {
        rvNumber += 1;
        Preferences.SetInt("rvNumber", rvNumber);
        LogCustomEvent("RV Shown");
        LogToDBEvent("RV Shown", new Dictionary<string, object> { ["rv_type"] = rvType });
    }

    public static void FailedToLoadInterstitial() =>
        AnalyticsService.AdEvent(AdAction.FailedShow, AdType.Interstitial, AdNetwork, "");

    public static void InterstitialLeavingApplication() =>
        AnalyticsService.AdEvent(AdAction.FailedShow, AdType.Interstitial, AdNetwork, "");

    public static void DidClickInterstitial(object? sender, EventArgs args) =>
        AnalyticsService.AdEvent(AdAction.Clicked, AdType.Interstitial, AdNetwork, "");

    public static void SetupABTesting()
    {
    }

    public static bool HasADefaultSkipButton() => true;

    private static void LoadCounters()
    {
        gameNumber = Preferences.GetInt("gameNumber", 0);
        adNumber = Preferences.GetInt("adNumber", 0);
        rvNumber = Preferences.GetInt("rvNumber", 0);
    }
}
