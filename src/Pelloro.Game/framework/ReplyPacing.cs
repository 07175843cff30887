using System.Diagnostics;

namespace Pelloro;

/// <summary>
/// Keeps reply handling from stalling a frame: when many posts finish together (the start-up sync sends a
/// burst), the replies beyond half a millisecond of handling in one frame wait for the next frame. The first
/// reply of a frame is always handled.
/// </summary>
internal static class ReplyPacing
{
    private const double BudgetMilliseconds = 0.5;

    private static GameHost? _host;
    private static int _frame = -1;
    private static long _firstReplyOfFrame;
    private static int _admitted;

    /// <summary>
    /// When set, a frame handles this many replies instead of what fits the time budget, so the frame a
    /// reply is handled in does not depend on how fast the machine is (tests).
    /// </summary>
    public static int? RepliesPerFrame { get; set; }

    /// <summary>True when another reply may be handled in this frame.</summary>
    public static bool Admit()
    {
        // A host's frames count from 1 again, so a new host starts a new frame even at the same count.
        if (Time.FrameCount != _frame || GameHost.Current != _host)
        {
            _host = GameHost.Current;
            _frame = Time.FrameCount;
            _firstReplyOfFrame = Stopwatch.GetTimestamp();
            _admitted = 1;
            return true;
        }
        if (RepliesPerFrame is { } limit)
        {
            if (_admitted >= limit)
                return false;
            _admitted++;
            return true;
        }
        return Stopwatch.GetElapsedTime(_firstReplyOfFrame).TotalMilliseconds < BudgetMilliseconds;
    }
}
