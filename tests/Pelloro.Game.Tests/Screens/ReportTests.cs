/*
 * Sends the all-levels-solved report to the backend double and checks its checksum, field order
 * and values.
 */
using Pelloro.Game.Tests.Data;

namespace Pelloro.Game.Tests.Screens;

/// <summary>The report of a fully solved game, over the backend double.</summary>
public sealed class ReportTests : DataFixture
{
    [Fact]
    public void TheReportCarriesUserDayTimeSpentAndLevelsInThatOrder()
    {
        var screens = new ScreensBackend(Backend, Data);
        VXAnalyticsManager.day = 12;
        UIManager.ReportAllLevelsSolved(54);
        Assert.True(Pump(() => !screens.Reports.IsEmpty));
        var report = screens.Reports.Single();
        Assert.True(report.ChecksumValid);
        Assert.Equal(["user_id", "day", "time_spent", "levels"], report.Fields.Select(f => f.Key));
        // Time spent is formatted with the invariant culture, so the expected text does not vary
        // with the machine's regional settings.
        Assert.Equal(["0", "12", Db.GetTotalTimeSpent().ToString(System.Globalization.CultureInfo.InvariantCulture), "54"], report.Fields.Select(f => f.Value));
    }
}
