/*
 * Loads a rewarded video through AdsService and shows it once per load. A finished load sets
 * IsLoaded, Show spends it after claiming the screen with TryBeginShowing, and Close then raises
 * the reward, if earned, and Closed. A Show that cannot go ahead raises FailedToShow instead.
 */
namespace Pelloro.Engine.Services.Ads;

/// <summary>A video the player chooses to watch; watched to the end it pays a reward before it closes.</summary>
public sealed class RewardedAd(string unitId) : IFullScreenAd
{
    private static readonly AdReward Reward = new(1, "Reward");

    public string UnitId { get; } = unitId;

    public bool IsLoaded { get; private set; }

    public AdFormat Format => AdFormat.Rewarded;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action<string>? FailedToShow;
    public event Action<AdReward>? EarnedReward;
    public event Action? Closed;

    public void Load(AdRequest request) => AdsService.Load(Format, UnitId, request, () =>
    {
        IsLoaded = true;
        Loaded?.Invoke();
    }, error => FailedToLoad?.Invoke(error));

    public void Show()
    {
        if (!IsLoaded)
        {
            AdsService.Raise(() => FailedToShow?.Invoke("The ad is not ready"));
            return;
        }
        // ShowFails is tested first, so when it is set the screen is not claimed. IsLoaded stays
        // true on this path, so Show can be tried again without another load.
        if (AdsService.ShowFails || !AdsService.TryBeginShowing(this))
        {
            AdsService.Raise(() => FailedToShow?.Invoke("The ad could not be shown"));
            return;
        }
        IsLoaded = false;
        AdsService.Raise(() => Opening?.Invoke());
    }

    void IFullScreenAd.Close(bool watchedToEnd) => AdsService.Raise(() =>
    {
        if (watchedToEnd)
            EarnedReward?.Invoke(Reward);
        Closed?.Invoke();
    });
}
