/*
 * Common face of the interstitial and rewarded ads, closed with whether the player watched to the
 * end.
 */
namespace Pelloro.Engine.Services.Ads;

internal interface IFullScreenAd
{
    AdFormat Format { get; }

    void Close(bool watchedToEnd);
}
