/*
 * Offers one rewarded video at a time and passes its outcome to the callback given to
 * ShowRewardedVideo. RequestRV builds the ad, subscribes the handlers and starts loading; the
 * loaded event then makes it available. An earned reward answers true and a failed showing answers
 * false, while closing the video requests the next one.
 */
namespace Pelloro;

// Rewarded videos: the completion hears true once the reward is earned.
public sealed partial class VXAdsManager
{
    public bool IsRewardedVideoAvailable()
    {
        Log.Info("VXAdsManager.IsRewardedVideoAvailable: " + (rvLoaded ? "True" : "False"));
        return rvLoaded;
    }

    public void ShowRewardedVideo(Action<bool>? RVComplete)
    {
        Log.Info("VXAdsManager.ShowRewardedVideo");
        // Stored before Show, so that an event raised during the call already finds the callback.
        this.RVComplete = RVComplete;
        if (rewardedAd is null)
        {
            Log.Info("rewardedAd was null!");
            return;
        }
        rewardedAd.Show();
    }

    public void RequestRV()
    {
        rewardedAd = new RewardedAd(rewardedVideoID);
        rewardedAd.Loaded += HandleRewardedAdLoaded;
        rewardedAd.Opening += HandleRewardedAdOpening;
        rewardedAd.FailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.EarnedReward += HandleUserEarnedReward;
        rewardedAd.Closed += HandleRewardedAdClosed;
        rvLoaded = false;
        rewardedAd.Load(NewRequest());
    }

    public void HandleRewardedAdLoaded()
    {
        Log.Info("HandleRewardedAdLoaded event received");
        rvLoaded = true;
    }

    public void HandleRewardedAdOpening() => Log.Info("HandleRewardedAdOpening event received");

    // A video that cannot be shown ends the player's wait with no reward, and is no longer offered.
    public void HandleRewardedAdFailedToShow(string message)
    {
        Log.Info("HandleRewardedAdFailedToShow event received with message: " + message);
        rvLoaded = false;
        RVComplete?.Invoke(false);
    }

    public void HandleUserEarnedReward(AdReward reward)
    {
        Log.Info("HandleRewardedAdRewarded event received for " + reward.Amount + " " + reward.Type);
        RVComplete?.Invoke(true);
        // Moves the gate that interstitials wait for, so a player who has just earned a reward
        // gets no interstitial until timeBetweenAds has passed.
        nextAdTime = Time.RealTime + timeBetweenAds;
    }

    public void HandleRewardedAdClosed()
    {
        Log.Info("HandleRewardedAdClosed event received");
        // The closed video is no longer offered; RequestRV replaces it with a new ad object, and
        // availability returns only with that one's loaded event.
        rvLoaded = false;
        RequestRV();
    }

    /// <summary>
    /// Answers the stored callback as an earned reward would, without an ad and without moving the
    /// interstitial gate.
    /// </summary>
    public void SimulateRVSuccess() => RVComplete?.Invoke(true);

    public void SimulateRVFail() => RVComplete?.Invoke(false);
}
