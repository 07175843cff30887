/*
 * Gathers the database class's calls to the game core, the views and the server behind small
 * private members, so its other methods need not reach for those singletons themselves. The
 * singletons are looked up at each call and may not exist yet: a read then gives null, 0 or false,
 * and a notice is mostly dropped without a word. The Post overloads put server_url before the
 * script name and pass the sent form back to the callbacks.
 */
using System.Collections;
using System.Text.Json.Nodes;

namespace Pelloro;

// What the database layer asks of the game core, the player's data and the screens.
public partial class LocalDB
{
    // The leaderboard of solved levels is a build setting.
    private static string LeaderboardId => Settings.Get("leaderboard.id", "pelloro_solved_levels");

    /// <summary>
    /// Null until the game core exists and has its player data, so it is looked up anew each time
    /// and not kept in a field.
    /// </summary>
    private static PlayerData? Player => GameManager.instance?.playerData;

    internal static LocalDB? GameCoreDB => GameManager.instance?.localDB;

    private static bool AllLevelsUnlocked => GameManager.allLevelsUnlocked;

    private static List<Theme>? ThemeList => GameManager.instance?.themePack?.themeList;

    private static int PlayerScore => Player?.score ?? 0;

    /// <summary>
    /// Comparing with true turns a missing player into false.
    /// </summary>
    private static bool PlayerHasNoAds => Player?.no_ads == true;

    private static void SetPlayerNoAds() => Player?.SetNoAds();

    private static void AddPlayerSolutions(int amount) => Player?.AddSolutions(amount);

    private static void SetPlayerScore(int score) => Player?.SetScore(score);

    private static void LowerPlayerScore() => Player?.LevelLocked();

    private static void SetPlayerLevel(int level_id)
    {
        if (Player != null)
            Player.level_id = level_id;
    }

    /// <summary>A first solve of a live level: the solved-level score goes up and is reported to the leaderboard.</summary>
    private void CountLiveSolve()
    {
        var data = Player;
        if (data == null)
            return;
        // Must come before the report, which sends the score as it stands after this solve.
        // Reporting is on unless the config sets "gpgs" to 0 or less.
        data.LevelSolved();
        if (GetAppConfigInt("gpgs", 1) > 0 && GamesService.IsSignedIn)
            GamesService.ReportScore(data.score, LeaderboardId, success => Log.Info("DidReportScore, success:" + success));
    }

    private static void TellAppConfigSynced(int status) => GameManager.instance?.DidSyncAppConfig(status);

    private static void TellGotSpecificLevel(int level_id) => GameManager.instance?.DidGetSpecificLevel(level_id);

    private static void TellLoggedIn() => GameManager.instance?.DidLogin();

    /// <summary>Plays the hint when <paramref name="level_id"/> is still the level in play; false otherwise.</summary>
    private static bool StartHintIfStillOn(int level_id)
    {
        // Without a game core the answer is null, which this test treats like a refusal.
        if (GameManager.instance?.SolutionDownloaded(level_id) != true)
            return false;
        Log.Info("solution of level " + level_id + " arrived; playing the hint");
        return true;
    }

    /// <summary>
    /// A missing core is logged here and not passed over, since the routine would otherwise
    /// silently not run.
    /// </summary>
    private static void StartOnGameCore(IEnumerator routine)
    {
        if (GameManager.instance != null)
            GameManager.instance.StartRoutine(routine);
        else
            Log.Error("No game core to run the progress restore on");
    }

    private static void ScheduleReleaseNotices() => VXNotificationManager.instance?.ScheduleLocalNotifications();

    private static string Localized(string key, string english) => LocalizationManager.GetLocalizedValue(key, english);

    private static string DeviceLanguageCode() => LocalizationManager.GetCurrentDeviceLanguageCode();

    private static void LogEvent(string name) => VXAnalyticsManager.LogCustomEvent(name);

    private static void ShowEditorButtonForWizards() => MainView.ShowLevelEditorButtonForWizards();

    private static void ShowPopup(string title, string body, string accept, string? decline, Action? acceptAction, string? illustration) =>
        PopupView.instance?.Setup(title, body, accept, decline, acceptAction, illustration, null, true);

    /// <summary>Shows a plain message with an OK button; false when there is no popup to show it on yet.</summary>
    private static bool TellPlayer(string title, string body)
    {
        // Checked here because ShowPopup drops its message when there is no popup; the result lets
        // a caller know that the player was not told.
        if (PopupView.instance == null)
            return false;
        ShowPopup(title, body, "OK", null, null, null);
        return true;
    }

    private static void ReportDownloadStarted(int level_id) => GameView.instance?.SolutionDownloadStarted(level_id);

    private static void ReportDownloadFailed(int level_id, bool critical, bool noInternet) =>
        GameView.instance?.SolutionDownloadFailed(level_id, critical, noInternet);

    private static void ReportSolutionStored() => GameView.instance?.UpdateHintDebugText();

    private static void ForgetEditorMenuLevels()
    {
        if (LevelEditorMenu.instance != null)
            LevelEditorMenu.instance.levels = null;
    }

    /// <summary>
    /// The two parts are joined as they stand, so any slash between them must already be in
    /// server_url or script.
    /// </summary>
    private void Post(string script, WWWFormWithChecksum form) => VXPostServer.Post(server_url + script, form);

    // Replies that carry rows are read into them on the worker that receives them.
    private void Post<TRow>(string script, WWWFormWithChecksum form, string rowsKey, RowRead<TRow> readRow,
        Action<ReplyRows<TRow>, WWWFormWithChecksum> succeeded, Action<WWWFormWithChecksum>? failed = null) where TRow : class =>
        VXPostServer.Post(server_url + script, form, body => ReplyRows<TRow>.Read(body, rowsKey, readRow),
            (reply, _, sent) => succeeded(reply, sent),
            failed == null ? null : (_, sent) => failed(sent));

    /// <summary>
    /// For replies taken as JSON nodes; the node may be null, so the success callback has to allow
    /// for that. A missing failure callback is passed on as null, because a lambda around it would
    /// call null when the request fails.
    /// </summary>
    private void Post(string script, WWWFormWithChecksum form, Action<JsonNode?, WWWFormWithChecksum> succeeded,
        Action<WWWFormWithChecksum>? failed = null) =>
        VXPostServer.Post(server_url + script, form,
            (reply, _, sent) => succeeded(reply, sent),
            failed == null ? null : (_, sent) => failed(sent));
}
