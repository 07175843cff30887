/*
 * Tells ad kinds apart in load records and on screen.
 */
namespace Pelloro.Engine.Services.Ads;

public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}
