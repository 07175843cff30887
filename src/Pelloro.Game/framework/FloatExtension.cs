using System.Globalization;

namespace Pelloro;

public static class FloatExtension
{
    public static string FormatScore(this float score) =>
        score < 1000
            ? score.ToString("0.0", CultureInfo.CurrentCulture)
            : ((int)score).ToString(CultureInfo.CurrentCulture);
}
