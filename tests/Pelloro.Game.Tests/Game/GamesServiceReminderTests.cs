/*
 * Checks that putting off the games service stores a reminder 72 hours ahead, as ticks, and
 * reports the choice to both analytics and the logging backend.
 */
using Pelloro.Game.Tests.Data;

namespace Pelloro.Game.Tests.Game;

public sealed class GamesServiceReminderTests : DataFixture
{
    [Fact]
    public void PuttingOffTheGamesServiceRemindsInThreeDaysAndIsLoggedBothWays()
    {
        var now = new DateTime(2024, 6, 1, 12, 0, 0, DateTimeKind.Local);
        // A fixed clock lets the stored ticks be compared exactly. The override is static, so the
        // finally block clears it even when the call throws.
        Time.NowOverride = now;
        Backend.Reply("log_to_db.php", BackendReply.Json(new { error = 0 }));
        try
        {
            Manager.GPGSLater();
        }
        finally
        {
            Time.NowOverride = null;
        }

        Assert.Equal(now.AddHours(72).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), Preferences.GetString("pgps-next-reminder"));
        Assert.Contains("GPGS Later", AnalyticsService.DesignEvents());
        Assert.True(Pump(() => Backend.RequestsTo("log_to_db.php").Any()));
        Assert.Contains(new("msg", "GPGS Later"), Backend.RequestsTo("log_to_db.php").Single().Fields);
    }
}
