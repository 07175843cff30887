namespace Pelloro.Engine.Services;

public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}
