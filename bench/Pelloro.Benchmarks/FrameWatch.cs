using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pelloro.Benchmarks;

/// <summary>
/// Steps the host a frame at a time and keeps the run's longest frame three ways: its length, the same less the
/// collector's pauses within it, and the most processor time the main thread spent in one frame; and the most the
/// managed heap held at the end of a frame.
/// </summary>
internal sealed class FrameWatch
{
    public double Longest { get; private set; }
    public double LongestOwn { get; private set; }
    public double LongestCpu { get; private set; }
    public long MostHeld { get; private set; }

    /// <summary>
    /// Steps <paramref name="host"/> a frame at a time, watching each, until <paramref name="stored"/> holds; throws, with
    /// <paramref name="failure"/>, when it does not within <paramref name="limit"/>. <paramref name="stored"/> is asked
    /// before a frame only while no post is in flight and <paramref name="db"/> stores no reply: what it reads (a stamp
    /// builds the preferences' path, or is a query) would otherwise be garbage of the wait's own in every frame, and
    /// the collector would stop the main thread for it.
    /// </summary>
    public static FrameWatch StepUntilStored(GameHost host, LocalDB db, Func<bool> stored, TimeSpan limit, string failure)
    {
        var frames = new FrameWatch();
        // One delegate for every frame, for the same reason.
        Action step = host.Step;
        var clock = Stopwatch.StartNew();
        while (WebPost.InFlight > 0 || db.IsStoringSync || !stored())
        {
            if (clock.Elapsed > limit)
                throw new TimeoutException(failure);
            frames.Step(step);
        }
        return frames;
    }

    public void Step(Action step)
    {
        var frame = Stopwatch.GetTimestamp();
        var paused = GC.GetTotalPauseDuration();
        var cpu = ThreadCpuMilliseconds();
        step();
        var length = Stopwatch.GetElapsedTime(frame).TotalMilliseconds;
        Longest = Math.Max(Longest, length);
        LongestOwn = Math.Max(LongestOwn, length - (GC.GetTotalPauseDuration() - paused).TotalMilliseconds);
        LongestCpu = Math.Max(LongestCpu, ThreadCpuMilliseconds() - cpu);
        MostHeld = Math.Max(MostHeld, GC.GetTotalMemory(forceFullCollection: false));
    }

    // The processor time of the calling thread: on a busy machine a frame's length also holds the time the main
    // thread waited for a core, which the game's own work does not decide.
    private static double ThreadCpuMilliseconds()
    {
        const int ThreadCpuClock = 3;
        return clock_gettime(ThreadCpuClock, out var time) == 0 ? time.Seconds * 1e3 + time.Nanoseconds / 1e6 : 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}
