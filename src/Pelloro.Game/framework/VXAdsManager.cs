using System.Collections;

namespace Pelloro;

/// <summary>
/// Drives the ads service's three formats: interstitials between levels behind a time gate, rewarded videos,
/// and one banner. Every ad event arrives on the main thread.
/// </summary>
public sealed partial class VXAdsManager : Behaviour
{
    public static VXAdsManager? instance;

    public string bannerID = Settings.Get("ads.banner_id", "pelloro-banner");
    public string interstitialID = Settings.Get("ads.interstitial_id", "pelloro-interstitial");
    public string rewardedVideoID = Settings.Get("ads.rewarded_id", "pelloro-rewarded");
    public Action? InterstitialComplete;
    public Action<bool>? RVComplete;
    public BannerView? bannerView;
    public InterstitialAd? interstitial;
    public RewardedAd? rewardedAd;
    public float nextAdTime;
    public float firstAdAfterTime = 60;
    public float timeBetweenAds = 60;
    public bool bannerIsRequested;
    public bool interstitialLoaded;
    public bool rvLoaded;
    public bool bannerLoaded;

    /// <summary>A task given to <see cref="ExecuteAfterTime"/> is waiting to run.</summary>
    public bool delayPending => _delayedTasks > 0;

    private int _delayedTasks;
    private Action<float>? _bannerDisplayed;

    private static bool NoAds => Preferences.GetInt("no_ads", 0) == 1;

    protected override void OnCreate() => instance ??= this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnStart()
    {
        LocalDB? db = GameManager.instance?.localDB;
        firstAdAfterTime = db?.GetAppConfigInt("ad_first", 60) ?? 60;
        timeBetweenAds = db?.GetAppConfigInt("ad_between", 60) ?? 60;
        nextAdTime = Time.RealTime + firstAdAfterTime;
        bool noAds = NoAds;
        GDPR_NonPersonalAds = Preferences.GetInt("GDPR_NonPersonalAds", 0) == 1;
        AdsService.Initialize(() =>
        {
            Log.Info("VXAdsManager.InitStatus");
            if (!noAds)
                RequestInterstitial();
            RequestRV();
        });
    }

    /// <summary>
    /// Runs <paramref name="task"/> after <paramref name="time"/> seconds. A task given while another waits runs
    /// too: the tasks are interstitials' completions, and a dropped one would leave the game waiting behind a
    /// closed ad for good.
    /// </summary>
    public void ExecuteAfterTime(float time, Action task) => StartRoutine(ExecuteAfterTime_CR(time, task));

    private IEnumerator ExecuteAfterTime_CR(float time, Action task)
    {
        _delayedTasks++;
        yield return new WaitSeconds(time);
        _delayedTasks--;
        task();
    }

    private static AdRequest NewRequest()
    {
        var request = new AdRequest();
        if (GDPR_NonPersonalAds)
            request.AddExtra("npa", "1");
        return request;
    }

    public void ShowMediationTestSuite()
    {
    }
}
