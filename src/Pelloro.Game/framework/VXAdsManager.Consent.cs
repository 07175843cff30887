namespace Pelloro;

// The player's answer to the consent question: it marks every later request and goes to both mediation networks.
public sealed partial class VXAdsManager
{
    private static bool _gdprNonPersonalAds;

    /// <summary>True when the player declined personalised ads.</summary>
    public static bool GDPR_NonPersonalAds
    {
        get => _gdprNonPersonalAds;
        set
        {
            _gdprNonPersonalAds = value;
            Preferences.SetInt("GDPR_NonPersonalAds", value ? 1 : 0);
            AdsService.FirstMediation.SetConsent(!value);
            // The second network is told the player's answer too, not a standing "consented": telling it the player
            // agreed after a refusal would pass on a consent that was never given.
            AdsService.SecondMediation.SetConsent(!value);
        }
    }
}
