using System.Globalization;

namespace Pelloro.Engine.Services.Web;

/// <summary>
/// How large a reply a post takes and how long the whole exchange may last. A reply past either ends the
/// post as a network error, so a peer that streams without end or never answers costs a bounded amount of
/// memory and leaves no post in flight for ever.
/// </summary>
public readonly record struct WebPostLimits(long ReplyBytes, TimeSpan Timeout)
{
    /// <summary>Setting: the most bytes a reply body may have.</summary>
    public const string ReplyBytesSetting = "web.reply_limit_bytes";

    /// <summary>Setting: the seconds a post may take from sending to the last byte of its reply.</summary>
    public const string TimeoutSetting = "web.timeout_seconds";

    /// <summary>
    /// The backend's largest reply (a first sync of 2,000 levels) is about 8.5 MB; the cap leaves almost four
    /// times that while the start-up sync's seven posts together stay under a quarter of a gigabyte, and a
    /// minute leaves a slow mobile link room for the largest reply.
    /// </summary>
    public static readonly WebPostLimits Default = new(32L << 20, TimeSpan.FromSeconds(60));

    private static readonly object Gate = new();
    private static readonly HashSet<string> Refused = new(StringComparer.Ordinal);

    /// <summary>
    /// The limits the deployment settings give; a value that is not a positive number, or one below the least the
    /// limit counts in (a byte, a millisecond of the time-out's timer) that would round to no limit at all, keeps its
    /// default, logged once.
    /// </summary>
    public static WebPostLimits FromSettings()
    {
        double bytes = Positive(ReplyBytesSetting, Default.ReplyBytes, 1, "byte");
        double seconds = Positive(TimeoutSetting, Default.Timeout.TotalSeconds, 0.001, "millisecond");
        return new WebPostLimits((long)Math.Min(bytes, Array.MaxLength), TimeSpan.FromSeconds(Math.Min(seconds, int.MaxValue / 1000.0)));
    }

    private static double Positive(string key, double fallback, double least, string unit)
    {
        string text = Settings.Get(key, "").Trim();
        if (text.Length == 0)
            return fallback;
        string? fault = null;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !(value > 0) || !double.IsFinite(value))
            fault = "not a positive number";
        else if (value < least)
            fault = "less than one " + unit + ", which rounds to nothing";
        if (fault is null)
            return value;
        lock (Gate)
        {
            if (Refused.Add(key + "=" + text))
                Log.Error($"Setting {key} is \"{text}\", {fault}; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        }
        return fallback;
    }
}
