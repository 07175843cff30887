/*
 * Checks which analytics events the game sends, by calling the static methods of
 * VXAnalyticsManager and reading back what the local AnalyticsService recorded. The calendar tests
 * go through PlayOnDay, which moves the clock, restarts the service and plays one level; the
 * others call the level methods directly. The game count and the install day sit in the
 * preferences, so they carry over from one PlayOnDay to the next within a test, while the recorded
 * events do not.
 */
namespace Pelloro.Game.Tests.Framework;

public class AnalyticsTests : HostFixture
{
    private static readonly DateTime InstallDay = new(2026, 3, 2, 10, 0, 0, DateTimeKind.Local);

    public AnalyticsTests()
    {
        Create<VXAnalyticsManager>("Analytics");
        // The flag and the day are static and outlive a test. A level left started by an earlier
        // test would turn the next LevelStart into a mere log line.
        VXAnalyticsManager.levelStarted = false;
        VXAnalyticsManager.day = 0;
    }

    /// <summary>Starts and completes one level on the given day after install.</summary>
    private static List<string> PlayOnDay(int dayAfterInstall, int levelNumber = 1)
    {
        // The hours are shifted so that calendar days and 24-hour spans disagree: day 1 falls at
        // 05:00, just 19 hours after the install at 10:00, and must still count as a new day.
        Time.NowOverride = InstallDay.AddDays(dayAfterInstall).AddHours(dayAfterInstall % 2 == 0 ? 3 : -5);
        AnalyticsService.Reset();
        AnalyticsService.Initialize();
        VXAnalyticsManager.LevelStart(levelNumber);
        VXAnalyticsManager.LevelCompleted(levelNumber);
        return [.. AnalyticsService.DesignEvents()];
    }

    [Fact]
    public void DayCountersFollowTheCalendar()
    {
        Assert.Equal(["First Time App Launched", "App Launched", "Game Played"], PlayOnDay(0));
        Assert.Equal(0, VXAnalyticsManager.day);
        // A second launch on the install day sends neither the first-launch event nor NewDay.
        Assert.Equal(["App Launched", "Game Played"], PlayOnDay(0));
        Assert.Equal(["App Launched", "NewDay", "NewDay1", "Game Played"], PlayOnDay(1));
        Assert.Equal(1, VXAnalyticsManager.day);
        // Day 3 gets the plain NewDay without a numbered event, unlike days 1 and 7.
        Assert.Equal(["App Launched", "NewDay", "Game Played"], PlayOnDay(3));
        Assert.Equal(["App Launched", "NewDay", "NewDay7", "Game Played"], PlayOnDay(7));
        Assert.Equal(7, VXAnalyticsManager.day);
        // PlayOnDay ran five times, for days 0, 0, 1, 3 and 7, with one game each.
        Assert.Equal(5, Preferences.GetInt("gameNumber", 0));
        Assert.Equal(AppInfo.Version, Preferences.GetString("first_app_version", ""));
    }

    [Fact]
    public void CountersAndInstallDaySurviveARestart()
    {
        PlayOnDay(0);
        Restart();
        Create<VXAnalyticsManager>("Analytics");
        Assert.Equal(1, VXAnalyticsManager.gameNumber);
        Assert.Equal(["App Launched", "NewDay", "NewDay1", "Game Played"], PlayOnDay(1));
    }

    [Fact]
    public void LevelEventsCarryTheVersionAndTheFiveFigureNumber()
    {
        VXAnalyticsManager.LevelStart(7);
        VXAnalyticsManager.LevelCompleted(7);
        VXAnalyticsManager.LevelStart(0);
        var progression = AnalyticsService.Events.Where(e => e.Kind == AnalyticsEventKind.Progression)
            .Select(e => (e.Name, e.Details[0], e.Details[1])).ToArray();
        Assert.Equal([("Start", AppInfo.Version, "00007"), ("Complete", AppInfo.Version, "00007"), ("Start", AppInfo.Version, "00000")], progression);
    }

    [Fact]
    public void LevelEventsOutOfOrderOnlyLog()
    {
        VXAnalyticsManager.LevelStart(3);
        VXAnalyticsManager.LevelStart(3);
        Assert.True(Logged("level already started?!?"));
        VXAnalyticsManager.LevelCompleted(3);
        // Counted after the one valid start and completion, so that any event sent by the calls
        // below would show.
        int sent = AnalyticsService.Events.Count;
        VXAnalyticsManager.LevelCompleted(3);
        VXAnalyticsManager.LevelSkipped();
        VXAnalyticsManager.LevelSkippedToMenu();
        VXAnalyticsManager.LevelRestart(4, 1001);
        Assert.Equal(sent, AnalyticsService.Events.Count);
        Assert.True(Logged("LevelCompleted – but level not started?!?"));
        Assert.True(Logged("LevelSkippedToMenu – but level not started?!?"));
    }

    [Fact]
    public void ARestartCountsAGameOnlyWithATimeAndKeepsTheLevelStarted()
    {
        VXAnalyticsManager.LevelStart(3);
        // A negative time restarts the level without counting a game; 12.5 counts one.
        VXAnalyticsManager.LevelRestart(-1, 1001);
        Assert.DoesNotContain("Game Played", AnalyticsService.DesignEvents());
        VXAnalyticsManager.LevelRestart(12.5f, 1001);
        Assert.Single(AnalyticsService.DesignEvents(), "Game Played");
        Assert.True(VXAnalyticsManager.levelStarted);
        VXAnalyticsManager.LevelSkippedToMenu();
        Assert.False(VXAnalyticsManager.levelStarted);
    }

    [Fact]
    public void ACustomEventWithParametersSendsItsNameAlone()
    {
        VXAnalyticsManager.LogCustomEvent("L1402 BT Missing Solution", new Dictionary<string, bool> { ["whale"] = true });
        var sent = Assert.Single(AnalyticsService.Events);
        Assert.Equal((AnalyticsEventKind.Design, "L1402 BT Missing Solution"), (sent.Kind, sent.Name));
        Assert.Empty(sent.Details);
    }
}
