using System.Globalization;

namespace Pelloro.Game.Tests.Framework;

public class NumberTextTests
{
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(3661, "01:01:01")]
    [InlineData(266399, "73:59:59")]
    [InlineData(-5, "00:00:00")]
    public void TimeLeftBelowSeventyFourHours(int seconds, string expected) => Assert.Equal(expected, seconds.ToTimeLeft());

    [Fact]
    public void TimeLeftFromSeventyFourHoursIsADate()
    {
        string text = 266400.ToTimeLeft();
        Assert.True(DateTime.TryParse(text, CultureInfo.CurrentCulture, out DateTime day), text);
        Assert.Equal(DateTime.Now.AddSeconds(266400).Date, day.Date);
    }

    [Theory]
    [InlineData(10, "10")]
    [InlineData(7, "07")]
    public void TwoFigures(int value, string expected) => Assert.Equal(expected, value.TwoFigures());

    [Theory]
    [InlineData(999.96f, "1000.0")]
    [InlineData(1234.9f, "1234")]
    [InlineData(12.34f, "12.3")]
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
