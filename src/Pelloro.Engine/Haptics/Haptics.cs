namespace Pelloro.Engine.Haptics;

/// <summary>
/// Haptic impact feedback. This machine has no vibration motor: each request is recorded (for tests and the
/// desktop program to show) and nothing else happens. A new host starts with an empty record.
/// </summary>
public static class Haptics
{
    private const int Kept = 256;

    private static readonly List<HapticImpact> RequestLog = [];
    private static GameHost? _host;

    /// <summary>The impacts asked for under the current host, oldest first (the last 256).</summary>
    public static IReadOnlyList<HapticImpact> Requests
    {
        get
        {
            Sync();
            return RequestLog;
        }
    }

    public static void Impact(HapticImpact strength)
    {
        Sync();
        if (RequestLog.Count == Kept)
            RequestLog.RemoveAt(0);
        RequestLog.Add(strength);
    }

    public static void Clear()
    {
        Sync();
        RequestLog.Clear();
    }

    private static void Sync()
    {
        if (ReferenceEquals(_host, GameHost.Current))
            return;
        _host = GameHost.Current;
        RequestLog.Clear();
    }
}
