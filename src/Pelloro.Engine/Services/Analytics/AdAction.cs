namespace Pelloro.Engine.Services;

public enum AdAction
{
    Clicked = 1,
    Show = 2,
    FailedShow = 3,
    RewardReceived = 4,
}
