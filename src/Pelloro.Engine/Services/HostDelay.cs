namespace Pelloro.Engine.Services;

/// <summary>
/// Runs a local service's event after a delay of host time: the seconds of real time the host's frames add
/// up to, not the wall clock. An event due in half a second arrives at the first frame that reaches it, as
/// many frames later as that takes at the host's frame length, however fast or slow the machine steps them.
/// Events run at the start of a frame, with work handed over from other threads, and never in the frame
/// that asked for them. They wait in the queue of the host that was running when they were asked for, and
/// end with it.
/// </summary>
internal static class HostDelay
{
    // Frame lengths add up in single precision; a due time met within this is met.
    private const double Tolerance = 1e-6;

    public static void After(double seconds, Action action)
    {
        GameHost? host = GameHost.Current;
        if (host is null)
        {
            Log.Warning("HostDelay: no running host; the event is dropped");
            return;
        }
        var pending = new Pending(host, Time.RealTimeExact + Math.Max(0, seconds), action);
        host.Post(pending.Check);
    }

    private sealed class Pending(GameHost host, double due, Action action)
    {
        public void Check()
        {
            if (Time.RealTimeExact + Tolerance >= due)
                action();
            else
                host.Post(Check);
        }
    }
}
