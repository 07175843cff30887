using System.Globalization;

namespace Pelloro;

public static class IntExtensions
{
    private const int DateFromSeconds = 74 * 3600;

    public static string TwoFigures(this int i) =>
        i > 9 ? i.ToString(CultureInfo.InvariantCulture) : "0" + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>Release countdown: h:mm:ss up to 74 hours, then the release day in the device's short date.</summary>
    public static string ToTimeLeft(this int secondsLeft)
    {
        // The stage cards never pass a negative count; a clock that already ran out reads as zero.
        int seconds = Math.Max(0, secondsLeft);
        if (seconds >= DateFromSeconds)
            return Time.Now.AddSeconds(seconds).ToString("d", CultureInfo.CurrentCulture);
        return (seconds / 3600).TwoFigures() + ":" + (seconds % 3600 / 60).TwoFigures() + ":" + (seconds % 60).TwoFigures();
    }
}
