/*
 * What happened to an ad; AdEvent records the member's name, not its number.
 */
namespace Pelloro.Engine.Services.Analytics;

public enum AdAction
{
    Clicked = 1,
    Show = 2,
    FailedShow = 3,
    RewardReceived = 4,
}
