namespace Pelloro.Engine.Services;

public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}
