/*
 * Stage of a progression event; its member name becomes the event's name.
 */
namespace Pelloro.Engine.Services.Analytics;

public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}
