/*
 * Turns each design, progression or ad call into an AnalyticsEvent and appends it to one in-memory
 * queue through Send. Readers get array copies of that queue, so a list already taken does not
 * change as more events arrive. Initialize belongs before the first event, but an earlier event
 * only costs a warning and is still kept.
 */
using System.Collections.Concurrent;

namespace Pelloro.Engine.Services.Analytics;

/// <summary>The local analytics service: it keeps every event it is sent, in order, for tests and the log.</summary>
public static class AnalyticsService
{
    private static readonly ConcurrentQueue<AnalyticsEvent> Sent = new();

    public static bool IsInitialized { get; private set; }

    public static IReadOnlyList<AnalyticsEvent> Events => Sent.ToArray();

    public static void Initialize() => IsInitialized = true;

    public static void DesignEvent(string name) => Send(new AnalyticsEvent(AnalyticsEventKind.Design, name, []));

    public static void ProgressionEvent(ProgressionStatus status, string first, string second) =>
        Send(new AnalyticsEvent(AnalyticsEventKind.Progression, status.ToString(), [first, second]));

    /// <summary>
    /// AdEvent(Show, Banner, "net", "menu") is kept with the name "Show" and the details "Banner",
    /// "net", "menu", in that order.
    /// </summary>
    public static void AdEvent(AdAction action, AdType type, string network, string placement) =>
        Send(new AnalyticsEvent(AnalyticsEventKind.Ad, action.ToString(), [type.ToString(), network, placement]));

    /// <summary>The names of the design events sent so far, oldest first.</summary>
    public static IReadOnlyList<string> DesignEvents() =>
        Events.Where(e => e.Kind == AnalyticsEventKind.Design).Select(e => e.Name).ToArray();

    public static void Reset()
    {
        Sent.Clear();
        IsInitialized = false;
    }

    private static void Send(AnalyticsEvent analyticsEvent)
    {
        if (!IsInitialized)
            Log.Warning("Analytics: event " + analyticsEvent.Name + " sent before the service was initialised");
        Sent.Enqueue(analyticsEvent);
    }
}
