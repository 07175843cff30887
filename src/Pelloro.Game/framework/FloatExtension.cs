using System.Globalization;

namespace Pelloro;

public static class FloatExtension
{
    // The whole part is written from the float itself: scores of 2^31 and more would not fit an int.
    public static string FormatScore(this float score) =>
        score < 1000
            ? score.ToString("0.0", CultureInfo.CurrentCulture)
            : MathF.Truncate(score).ToString("F0", CultureInfo.CurrentCulture);
}
