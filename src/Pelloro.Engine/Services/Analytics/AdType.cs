/*
 * The kind of ad in an ad event, recorded by name as its first detail.
 */
namespace Pelloro.Engine.Services.Analytics;

public enum AdType
{
    Video = 1,
    RewardedVideo = 2,
    Playable = 3,
    Interstitial = 4,
    OfferWall = 5,
    Banner = 6,
}
