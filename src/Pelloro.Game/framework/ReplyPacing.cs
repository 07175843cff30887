using System.Diagnostics;

namespace Pelloro;

/// <summary>
/// Keeps reply handling from stalling a frame: when many posts finish together (the start-up sync sends a
/// burst), the replies beyond half a millisecond of handling in one frame wait for the next frame.
/// </summary>
internal static class ReplyPacing
{
    private const double BudgetMilliseconds = 0.5;

    private static int frame = -1;
    private static long firstReplyOfFrame;

    /// <summary>True when another reply may be handled in this frame.</summary>
    public static bool Admit()
    {
        if (Time.FrameCount != frame)
        {
            frame = Time.FrameCount;
            firstReplyOfFrame = Stopwatch.GetTimestamp();
            return true;
        }
        return Stopwatch.GetElapsedTime(firstReplyOfFrame).TotalMilliseconds < BudgetMilliseconds;
    }
}
