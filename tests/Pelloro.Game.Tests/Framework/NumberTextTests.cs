/*
 * Checks the extension methods that turn numbers into display text: time left, two-figure numbers
 * and scores. They need no host, so the class does without the fixture; tests whose result depends
 * on culture or clock set these and restore them in a finally block.
 */
using System.Globalization;

namespace Pelloro.Game.Tests.Framework;

public class NumberTextTests
{
    /// <summary>
    /// The last value below the limit is 266399, one second short of 74 * 3600 = 266400. Negative
    /// time is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(3661, "01:01:01")]
    [InlineData(266399, "73:59:59")]
    [InlineData(-5, "00:00:00")]
    public void TimeLeftBelowSeventyFourHours(int seconds, string expected) => Assert.Equal(expected, seconds.ToTimeLeft());

    /// <summary>
    /// From 21:00, 74 hours lead to 23:00 three days later; four hours more pass midnight and give
    /// the next date.
    /// </summary>
    [Theory]
    [InlineData(266400, "06/04/2024")]
    [InlineData(266400 + 4 * 3600, "06/05/2024")]
    public void TimeLeftFromSeventyFourHoursIsTheReleaseDay(int seconds, string expected)
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Time.NowOverride = new DateTime(2024, 6, 1, 21, 0, 0, DateTimeKind.Local);
        try
        {
            Assert.Equal(expected, seconds.ToTimeLeft());
        }
        finally
        {
            Time.NowOverride = null;
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Theory]
    [InlineData(10, "10")]
    [InlineData(7, "07")]
    public void TwoFigures(int value, string expected) => Assert.Equal(expected, value.TwoFigures());

    /// <summary>
    /// Below 1000 a score is rounded to one decimal, from 1000 on its fraction is cut off. The
    /// choice uses the unrounded value, so 999.96 becomes "1000.0". 2147483648 is one more than an
    /// int can hold.
    /// </summary>
    [Theory]
    [InlineData(999.96f, "1000.0")]
    [InlineData(1234.9f, "1234")]
    [InlineData(12.34f, "12.3")]
    [InlineData(2147483648f, "2147483648")]
    [InlineData(3e9f, "3000000000")]
    // 1e20 as a float is exactly 100000002004087734272: every digit of the stored value is written.
    [InlineData(1e20f, "100000002004087734272")]
    public void FormatScore(float score, string expected)
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, score.FormatScore());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
