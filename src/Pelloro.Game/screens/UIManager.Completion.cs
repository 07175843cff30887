/*
 * Carries a solved level from its result to the screens, popups and reports that follow.
 * LevelCompleted records the result, shows the level-complete screen, opens the next level and,
 * for picker 1 only, checks for all stars and all levels. GotAllStars and AllLevelsSolved put up
 * the popups, and ReportAllLevelsSolved sends the totals to analytics and the server.
 * LevelCompleted takes care that one solve brings up at most one of the two popups.
 */
namespace Pelloro;

// What follows a solved level: the level-complete screen, the next level opened, the popups for all stars
// and all levels, and the report of a fully solved game.
public partial class UIManager
{
    /// <summary>Solved levels after which the app-rating prompt is asked for.</summary>
    private const int RaterAfterSolved = 25;

    // The framework's cohort and rating prompt, reached through these so that a test can stand in for them: in this
    // build the one is always empty and the other does nothing a test could see.
    internal static Func<string> PlayerCohort = Varnex.GetPlayerCohort;
    internal static Action AskForAppRating = Varnex.TryToShowAppRater;

    public static void LevelCompleted(int level_id, bool firstTime, int stars)
    {
        if (GameManager.instance is not { } manager)
            return;
        var db = manager.localDB;
        var level = db.GetLevelForID(level_id);
        if (level == null)
        {
            Log.Error("LevelCompleted: no level row for " + level_id);
            LevelCompleteView.instance?.Show(level_id, stars);
            StateDidChange(GameState.levelCompletedView);
            return;
        }
        // Comes before the counts are read, so that whatever it records is in place for them.
        manager.playerData.LevelCompleted(level);
        int picker = db.GetPickerIDforStageID(level.stage_id);
        int levels = db.GetNumberOfStageLevels(picker);
        int solved = db.GetNumberOfSolvedLevels(picker);
        CrossPromoScript.instance?.ShouldShowCrossPromo(solved);
        Log.Info("solved " + solved + " of " + levels + " in picker " + picker);
        LevelCompleteView.instance?.Show(level_id, stars);
        // Replays open nothing, and neither does a level whose stage_id is zero or negative.
        if (firstTime && level.stage_id > 0)
            db.UnlockLevel(db.FindNextLevelInfo(level_id).level_id, true);
        // The star and all-levels popups and the rating prompt belong to picker 1; a level of any
        // other picker ends here.
        if (picker != 1)
        {
            StateDidChange(GameState.levelCompletedView);
            return;
        }
        bool allStarsShown = false;
        if (Preferences.GetInt("got_all_stars", 0) == 0 && PlayerCohort() == "Stars")
        {
            int total = db.GetPlayerStarsInPicker(1);
            Log.Info("Got " + total + " of " + levels * 3 + " possible");
            // Three stars per level are needed: with 40 levels in the picker, 120 pass and 119 do
            // not. The preference set below keeps the popup from coming back on later solves.
            if (total >= levels * 3)
            {
                Preferences.SetInt("got_all_stars", 1);
                GotAllStars(total);
                // AllLevelsSolved is skipped once the star popup is up, so the report it would
                // have sent goes out from here.
                if (firstTime)
                    ReportAllLevelsSolved(solved);
                allStarsShown = true;
            }
        }
        if (!allStarsShown && firstTime && solved == levels)
            AllLevelsSolved(levels, true);
        // The comparison is strict, so 25 solved levels do not ask and 26 do. It does not look at
        // firstTime, so replays ask as well.
        if (solved > RaterAfterSolved)
            AskForAppRating();
        // StateDidChange has no case for this state and only stores it; that is why the view was
        // shown directly above. EnterMainView later reads the state to decide whether to call
        // LevelUp.
        StateDidChange(GameState.levelCompletedView);
    }

    public static void GotAllStars(int stars)
    {
        PopupView.instance?.Setup(LocalizationManager.GetLocalizedValue("Congrats", "Congratulations"),
            LocalizationManager.GetLocalizedValue("GotAllStars", "You got three stars on all Levels! New levels will be added soon."),
            LocalizationManager.GetLocalizedValue("OK", "OK"), null, OkTapped, "WellDone", null, true);
        VXAnalyticsManager.GotAllStars(stars, GameManager.instance?.localDB.GetTotalTimeSpent() ?? 0);
        VXAnalyticsManager.LogToDBEvent("Got All Stars", new Dictionary<string, int> { ["stars"] = stars });
        VXAnalyticsManager.LogToDB("Got All Stars!");
    }

    public static void AllLevelsSolved(int levels, bool firstTime)
    {
        bool hasToken = Preferences.GetString("device_token_hex", "").Length > 0;
        int asked = Preferences.GetInt("notif_request", 0);
        string title = LocalizationManager.GetLocalizedValue("Congrats", "Congratulations");
        string ok = LocalizationManager.GetLocalizedValue("OK", "OK");
        // The notification offer is made while no device token is stored and notif_request is 0, 1
        // or 2. Each offer raises the count by one, so after the third the plain message is used.
        if (hasToken || asked > 2)
        {
            PopupView.instance?.Setup(title,
                LocalizationManager.GetLocalizedValue("AllLevelsCompleted2", "You have completed all levels! New levels will be added soon."),
                ok, null, OkTapped, "WellDone", null, true);
        }
        else
        {
            Preferences.SetInt("notif_request", asked + 1);
            // OK here registers for notifications through NotificationOkTapped, whereas the plain
            // message's OK leads to the stage view.
            PopupView.instance?.Setup(title,
                LocalizationManager.GetLocalizedValue("AllLevelsCompleted",
                    "You have completed all levels! Would you like to get a notification when we have added more levels?"),
                ok, LocalizationManager.GetLocalizedValue("Cancel", "Cancel"), NotificationOkTapped, "WellDone", null, true);
        }
        if (firstTime)
            ReportAllLevelsSolved(levels);
    }

    public static void ReportAllLevelsSolved(int levels)
    {
        if (GameManager.instance is not { } manager)
            return;
        var db = manager.localDB;
        VXAnalyticsManager.AllLevelsCompleted(levels, db.GetTotalTimeSpent());
        var form = new WWWFormWithChecksum();
        form.AddField("user_id", db.user_id);
        form.AddField("day", VXAnalyticsManager.day);
        form.AddField("time_spent", db.GetTotalTimeSpent());
        form.AddField("levels", levels);
        // The address is joined without a separator, so server_url has to end in a slash.
        VXPostServer.Post(db.server_url + "report_levels_solved.php", form);
    }
}
