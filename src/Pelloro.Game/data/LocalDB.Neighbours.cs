using System.Collections;
using System.Text.Json.Nodes;
using Pelloro.Engine;

namespace Pelloro;

// What the database layer asks of the game core, the player's data and the screens. Those parts are
// still being built; until they land, the database answers for itself and tells nobody.
public partial class LocalDB
{
    internal static LocalDB? GameCoreDB => null;

    private static bool AllLevelsUnlocked => false;

    private static int PlayerScore => 0;

    private static bool PlayerHasNoAds => false;

    private static void SetPlayerNoAds()
    {
    }

    private static void AddPlayerSolutions(int amount)
    {
    }

    private static void SetPlayerScore(int score)
    {
    }

    private static void LowerPlayerScore()
    {
    }

    private static void SetPlayerLevel(int level_id)
    {
    }

    private void CountLiveSolve()
    {
    }

    private static void TellAppConfigSynced(int status)
    {
    }

    private static void TellGotSpecificLevel(int level_id)
    {
    }

    private static void TellLoggedIn()
    {
    }

    private static bool StartHintIfStillOn(int level_id) => false;

    private static void StartOnGameCore(IEnumerator routine) => Log.Error("No game core to run the progress restore on");

    private static void ScheduleReleaseNotices()
    {
    }

    private static string Localized(string key, string english) => english;

    private static string DeviceLanguageCode() => "en";

    private static void LogEvent(string name)
    {
    }

    private static void ShowEditorButtonForWizards()
    {
    }

    private static void ShowPopup(string title, string body, string accept, string? decline, Action? acceptAction, string? illustration)
    {
    }

    private static void ReportDownloadStarted(int level_id)
    {
    }

    private static void ReportDownloadFailed(int level_id, bool critical, bool noInternet)
    {
    }

    private static void ReportSolutionStored()
    {
    }

    private static void ForgetEditorMenuLevels()
    {
        if (LevelEditorMenu.instance != null)
            LevelEditorMenu.instance.levels = null;
    }

    private void Post(string script, WWWFormWithChecksum form) => VXPostServer.Post(server_url + script, form);

    private void Post(string script, WWWFormWithChecksum form, Action<JsonNode?, WWWFormWithChecksum> succeeded,
        Action<WWWFormWithChecksum>? failed = null) =>
        VXPostServer.Post(server_url + script, form,
            (reply, _, sent) => succeeded(reply, sent),
            failed == null ? null : (_, sent) => failed(sent));
}
