using System.Diagnostics;

namespace Pelloro.TestSupport;

/// <summary>Steps a host's frames, giving the network a moment between them, until something has happened.</summary>
public static class FramePump
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>Steps until <paramref name="done"/> holds; false when it still does not after a generous wall-clock limit.</summary>
    public static bool Until(GameHost host, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > Limit)
                return false;
            host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Steps for a stretch of real time, for checking that nothing (more) happens.</summary>
    public static void For(GameHost host, TimeSpan span)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < span)
        {
            host.Step();
            Thread.Sleep(1);
        }
    }
}
