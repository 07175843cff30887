/*
 * Reports a level's start and its outcome to the analytics service. LevelStart raises the shared
 * levelStarted flag; completing or skipping lowers it, while a restart leaves it up because the
 * same level goes on. A call that doesn't fit the flag is written to the log and dropped, so a
 * second start can't be reported before the first has ended.
 */
using System.Globalization;

namespace Pelloro;

// Level events, kept in a sensible order by the started flag.
public sealed partial class VXAnalyticsManager
{
    public static void LevelStart(int levelNumber)
    {
        if (levelStarted)
        {
            Log.Info("level already started?!?");
            return;
        }
        levelStarted = true;
        // Refreshes the day and rereads the counters from Preferences before the event goes out.
        UpdateCurrentDay();
        string number = Padded(levelNumber);
        Log.Info("log event: LevelStart " + number);
        AnalyticsService.ProgressionEvent(ProgressionStatus.Start, AppInfo.Version, number);
    }

    public static void LevelCompleted(int levelNumber)
    {
        if (!levelStarted)
        {
            Log.Info("LevelCompleted – but level not started?!?");
            return;
        }
        levelStarted = false;
        string number = Padded(levelNumber);
        Log.Info("log event: LevelCompleted " + number);
        AnalyticsService.ProgressionEvent(ProgressionStatus.Complete, AppInfo.Version, number);
        IncrementGamePlayedAndLogEvent();
    }

    public static void LevelRestart(float timeSpent, int levelNumber)
    {
        if (!levelStarted)
        {
            Log.Info("LevelRestart – but level not started?!?");
            return;
        }
        Log.Info("log event: LevelRestart");
        // A negative time logs the restart without counting a game played.
        if (timeSpent >= 0)
            IncrementGamePlayedAndLogEvent();
    }

    public static void LevelSkipped()
    {
        if (!levelStarted)
        {
            Log.Info("LevelSkipped – but level not started?!?");
            return;
        }
        levelStarted = false;
        Log.Info("log event: LevelSkipped");
        IncrementGamePlayedAndLogEvent();
    }

    /// <summary>
    /// Ends the level like LevelSkipped, but counts no game played.
    /// </summary>
    public static void LevelSkippedToMenu()
    {
        if (!levelStarted)
        {
            Log.Info("LevelSkippedToMenu – but level not started?!?");
            return;
        }
        levelStarted = false;
        Log.Info("log event: LevelSkippedToMenu");
    }

    /// <summary>
    /// The new count must be saved at once: the next LevelStart reloads gameNumber from Preferences
    /// and would otherwise undo the increment.
    /// </summary>
    private static void IncrementGamePlayedAndLogEvent()
    {
        gameNumber += 1;
        Preferences.SetInt("gameNumber", gameNumber);
        LogCustomEvent("Game Played");
    }

    /// <summary>
    /// Five digits make the names sort as text in level order: 42 becomes "00042".
    /// </summary>
    private static string Padded(int levelNumber) => levelNumber.ToString("00000", CultureInfo.InvariantCulture);
}
