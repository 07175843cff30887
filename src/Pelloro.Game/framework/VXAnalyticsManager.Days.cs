/*
 * Works out how many days the player has had the game and logs launch and day events from it.
 * LevelStart calls UpdateCurrentDay, which compares today's number with the stored "lastDay" and
 * "installDay" and leaves the difference in the shared day field.
 */
namespace Pelloro;

// Days since install, counted in whole local days from the day the counting began.
public sealed partial class VXAnalyticsManager
{
    private static readonly DateTime DayZero = new(2018, 10, 31, 0, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Floor drops the time of day: 1.25 days after DayZero is day 1.
    /// </summary>
    public static int CurrentDayNumber() => (int)Math.Floor((Time.Now - DayZero).TotalDays);

    public static void UpdateCurrentDay()
    {
        int today = CurrentDayNumber();
        int lastDay;
        if (Preferences.HasKey("lastDay"))
        {
            lastDay = Preferences.GetInt("lastDay", today);
        }
        else
        {
            // With lastDay set to today, the comparison further down finds no new day on a first
            // run.
            Preferences.SetInt("lastDay", today);
            Preferences.SetString("first_app_version", AppInfo.Version);
            lastDay = today;
        }
        LoadCounters();
        int score = Preferences.GetInt("score", 0);

        int installDay;
        if (Preferences.HasKey("installDay"))
        {
            installDay = Preferences.GetInt("installDay", today);
        }
        else
        {
            installDay = today;
            Preferences.SetInt("installDay", today);
            LogCustomEvent("First Time App Launched");
        }
        LogCustomEvent("App Launched");
        day = today - installDay;
        Log.Info("day:" + day + " level:" + (score + 1));

        if (today == lastDay)
            return;
        // Stored ahead of the editor check, so an editor run also uses up the day but sends no
        // NewDay events.
        Preferences.SetInt("lastDay", today);
        Log.Info("NewDay:" + day);
        if (AppInfo.IsEditor)
            return;
        LogCustomEvent("NewDay");
        // Only the exact day counts: a player who skips day 1 and returns on day 2 logs NewDay
        // alone.
        if (day == 1)
            LogCustomEvent("NewDay1");
        if (day == 7)
            LogCustomEvent("NewDay7");
    }
}
