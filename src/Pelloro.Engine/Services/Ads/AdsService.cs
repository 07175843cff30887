using System.Collections.Concurrent;

namespace Pelloro.Engine.Services.Ads;

/// <summary>
/// The local ads service. Ads load after <see cref="LoadSeconds"/>, show one at a time and stay on screen
/// until <see cref="CloseShowingAd"/> (the desktop panel's close button, or a test). Like a real ads SDK's,
/// every event reaches the game on the main thread in a later frame, never inside the call that caused it;
/// its delay runs on the host's clock. Each load is recorded.
/// </summary>
public static class AdsService
{
    private static readonly ConcurrentQueue<AdRequestRecord> RequestLog = new();
    private static readonly object Gate = new();
    private static IFullScreenAd? _showing;

    /// <summary>How long a load takes, in seconds of host time.</summary>
    public static double LoadSeconds { get; set; } = 0.5;

    /// <summary>Whether loads find an ad; off, every load fails with "No fill".</summary>
    public static bool FillAvailable { get; set; } = true;

    /// <summary>Whether showing a rewarded ad fails.</summary>
    public static bool ShowFails { get; set; }

    public static bool IsInitialized { get; private set; }

    public static IReadOnlyList<AdRequestRecord> Requests => RequestLog.ToArray();

    public static MediationAdapter FirstMediation { get; } = new("first network");

    public static MediationAdapter SecondMediation { get; } = new("second network");

    /// <summary>True while a full-screen ad covers the game.</summary>
    public static bool IsAdShowing
    {
        get { lock (Gate) return _showing is not null; }
    }

    /// <summary>The format of the full-screen ad on screen, or null.</summary>
    public static AdFormat? ShowingFormat
    {
        get { lock (Gate) return _showing?.Format; }
    }

    /// <summary>The banner currently visible at the bottom of the screen, or null.</summary>
    public static BannerView? VisibleBanner { get; internal set; }

    public static void Initialize(Action onReady) => Raise(() =>
    {
        IsInitialized = true;
        onReady();
    });

    /// <summary>
    /// Closes the full-screen ad on screen. A rewarded ad pays its reward first when it was watched to the end.
    /// </summary>
    public static void CloseShowingAd(bool watchedToEnd = true)
    {
        IFullScreenAd? ad;
        lock (Gate)
        {
            ad = _showing;
            _showing = null;
        }
        ad?.Close(watchedToEnd);
    }

    /// <summary>Back to a fresh install of the service: no ads, no records, default switches.</summary>
    public static void Reset()
    {
        lock (Gate)
            _showing = null;
        RequestLog.Clear();
        LoadSeconds = 0.5;
        FillAvailable = true;
        ShowFails = false;
        IsInitialized = false;
        VisibleBanner = null;
        FirstMediation.Reset();
        SecondMediation.Reset();
    }

    /// <summary>Records the request, then after the load delay reports a loaded ad or "No fill".</summary>
    internal static void Load(AdFormat format, string unitId, AdRequest request, Action loaded, Action<string> failed)
    {
        RequestLog.Enqueue(new AdRequestRecord(format, unitId, new Dictionary<string, string>(request.Extras)));
        bool fill = FillAvailable;
        Raise(() =>
        {
            if (fill)
                loaded();
            else
                failed("No fill");
        }, LoadSeconds);
    }

    internal static bool TryBeginShowing(IFullScreenAd ad)
    {
        lock (Gate)
        {
            if (_showing is not null)
                return false;
            _showing = ad;
            return true;
        }
    }

    /// <summary>Raises an event the way the SDK does: at the start of a later frame, <paramref name="seconds"/> of host time on.</summary>
    internal static void Raise(Action handlers, double seconds = 0) => HostDelay.After(seconds, handlers);
}
