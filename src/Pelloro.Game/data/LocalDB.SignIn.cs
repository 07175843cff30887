/*
 * Signs the player in to the backend and applies the user record that comes back. A plain sign-in
 * and a games-service sign-in each post a form, and a reply without an error ends in DidLogin.
 * That method sets identity and rights first, then hands the carried level rows to GotLevelstats
 * for merging, and last recounts the score and checks what has to be uploaded. A login message is
 * dealt with after the record and becomes a popup, whose OK button reads the message back from
 * currentLoginMessage. The games-service path leaves googlePlayUserChanged behind for DidLogin to
 * read, so it has to be set before the reply arrives.
 */
using System.Collections;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Pelloro;

public partial class LocalDB
{
    /// <summary>
    /// DidLogin runs again at each sign-in. Without this guard HandleLog would be attached once
    /// more every time, and one exception would be counted several times.
    /// </summary>
    private bool _logListenerAttached;

    /// <summary>The games service's sign-in brought a player other than the last one it brought on this device.</summary>
    public bool googlePlayUserChanged;

    /// <summary>The same for the other platform's games service; its sign-in does not run in this build.</summary>
    public bool gameCenterUserChanged;

    /// <summary>Before a games-service sign-in the backend is told this stamp, so it sends the player's whole progress.</summary>
    private const string FirstGamesServiceLogin = "2019-03-21 10:00:00";

    /// <summary>
    /// Both an empty id and "0" stand for nobody: "" and "0" give false, "17" gives true.
    /// </summary>
    public bool IsSignedIn() => !string.IsNullOrEmpty(user_id) && user_id != "0";

    /// <summary>
    /// Returns before anything is known: the result arrives later through DidSignIn, so user_id and
    /// the rights still hold their old values when this method ends.
    /// </summary>
    public void SignIn()
    {
        var form = new WWWFormWithChecksum();
        form.AddField("user_id", user_id);
        form.AddField("version", AppInfo.Version);
        form.AddField("device_type", device_type);
        form.AddField("app_version", AppInfo.Version);
        form.AddField("first_app_version", Preferences.GetString("first_app_version", AppInfo.Version));
        form.AddField("solved_levels", PlayerScore);
        form.AddField("score", GetPlayerStarsInPicker(1));
        // The backend expects this fixed "last_login", whatever an earlier reply stored.
        Preferences.SetString("last_login", "2019-01-01 10:00:00");
        // The backend expects "country_code" twice: the region, then "-".
        form.AddField("country_code", AppInfo.RegionCode);
        form.AddField("country_code", "-");
        form.AddField("language_code", DeviceLanguageCode());
        // The model is sent unless the configuration sets reg_model to something other than 1. It
        // is escaped first, so "a b" goes out as "a%20b".
        if (GetAppConfigInt("reg_model", 1) == 1)
            form.AddField("device_model", Uri.EscapeDataString(AppInfo.DeviceModel));
        form.AddField("bundle_id", AppInfo.BundleId);
        // Reads back the fixed stamp stored above, so the fallback given here does not come into
        // play.
        form.AddField("last_login", Preferences.GetString("last_login", "2019-03-21 10:00:00"));
        // isWizard comes from an earlier user record, so a wizard's very first sign-in goes out
        // without this field, unless it runs in the editor.
        if (AppInfo.IsEditor || isWizard)
            form.AddField("unity_editor", 1);
        Post("signin.php", form, (reply, _) => DidSignIn(reply));
    }

    /// <summary>
    /// A non-zero error drops the whole reply, login message included. The message comes after
    /// DidLogin so that the new identity and rights are in place when the popup opens. A message
    /// that is not a JSON object becomes null, which HandleLoginMessage ignores.
    /// </summary>
    public void DidSignIn(JsonNode? reply)
    {
        if (ReplyJson.Int(reply, "error") != 0)
            return;
        DidLogin(reply?["userinfo"]);
        if (ReplyJson.Has(reply, "login_message"))
            HandleLoginMessage(reply!["login_message"] as JsonObject);
    }

    /// <summary>Applies a user record: identity, rights, flags, granted hints and the progress it carries.</summary>
    public void DidLogin(JsonNode? userdata)
    {
        // A text that cannot be taken would throw halfway through: the record is refused before anything of it is applied.
        if (userdata is JsonObject record && ReplyValue.Unreadable(record, "levelstats") is { } unreadable)
        {
            Log.Error("userinfo: refused, its " + unreadable);
            return;
        }
        if (userdata is not JsonObject || ReplyJson.Text(userdata, "user_id") == "")
        {
            Log.Info("userdata was null");
            return;
        }
        // Kept before user_id is overwritten, because the reinstall test further down compares the
        // two.
        var oldUserId = user_id;
        user_id = ReplyJson.Text(userdata, "user_id");
        Log.Info("DidLogin user_id:" + user_id);
        Preferences.SetString("user_id", user_id);

        // Three independent bits: 1 is beta tester, 2 is admin, 4 is wizard. A level of 5 (4 + 1)
        // makes a wizard who is also a beta tester but no admin. A right that is missing from the
        // record is taken away again, as each flag is assigned and not just switched on.
        var adminLevel = ReplyJson.Int(userdata, "admin_level");
        isAdmin = (adminLevel & 2) != 0;
        isWizard = (adminLevel & 4) != 0;
        ShowEditorButtonForWizards();
        Preferences.SetInt("wizard", isWizard ? 1 : 0);
        isBetaTester = (adminLevel & 1) != 0;

        // Replaces the fixed stamp SignIn stored. HandleGPGSLoginSuccess sends this value when the
        // games-service player is the same as last time.
        Preferences.SetString("last_login", ReplyJson.Text(userdata, "last_active"));
        username = ReplyJson.Text(userdata, "username");
        var noAds = ReplyJson.Int(userdata, "no_ads");
        Log.Info("Did login with user_id:" + user_id + " no_ads:" + noAds);
        // The record can grant freedom from ads but not revoke it: with no_ads at 0 a player who
        // already has it keeps it.
        if (noAds == 1 && !PlayerHasNoAds)
            SetPlayerNoAds();
        TellLoggedIn();
        // A bad number costs just the granted hints; the rest of the record is still applied. Zero
        // and negative values add nothing.
        if (!ReplyValue.TryInt(userdata, "redeem_solutions", out var redeem))
            Log.Error("userinfo: refused redeem_solutions " + userdata["redeem_solutions"]?.ToJsonString() + ": not an integer in range");
        else if (redeem > 0)
            AddPlayerSolutions(redeem);

        if (userdata["levelstats"] is JsonArray levelstats)
        {
            // GotLevelstats pauses between rows, so code below must not count on the whole merge
            // being finished.
            if (levelstats.Count > 0)
                StartOnGameCore(GotLevelstats(userdata));
            // Taken as a reinstall when the id changed to a real account that already has more
            // than 5 rows: from "" to "17" with 6 rows counts, with 5 rows it does not. The rows
            // are counted as received, before GotLevelstats refuses bad ones.
            if (oldUserId != user_id && levelstats.Count > 5 && user_id != "0")
            {
                Log.Info("reinstalled app");
                LogEvent("Reinstalled");
                // A reinstall found by a plain sign-in has neither flag set, so the event is
                // logged but no popup appears.
                foreach (var changed in new[] { googlePlayUserChanged, gameCenterUserChanged })
                {
                    if (!changed)
                        continue;
                    ShowPopup("Returning User", "Your progress from " + GamesService.PlayerName + " is being downloaded... ", "OK", null, null, null);
                    Player?.ProgressDownloaded();
                }
            }
        }
        // The score is recounted from the stored level progress and not read from the record.
        SetPlayerScore(GetNumberOfSolvedLevels(-1));
        CheckLevelStatsToUpload();
        if (!_logListenerAttached)
        {
            Log.MessageReceived += HandleLog;
            _logListenerAttached = true;
        }
    }

    /// <summary>
    /// Restores the backend's copy of the player's progress, one row per frame. The copies are merged:
    /// a level stays solved and keeps its best stars and larger counters, and a local change the backend
    /// has not confirmed stays pending for upload.
    /// </summary>
    public IEnumerator GotLevelstats(JsonNode? userdata)
    {
        Log.Info("Got level stats");
        var started = Time.RealTime;
        // Counts levels that are solved in the backend's copy but not on this device; it decides
        // whether the player is told at the end.
        var changes = 0;
        var restored = ReplyRows<LevelStats>.FromNode(userdata?["levelstats"], LevelStats.FromReply);
        restored.LogRefused("levelstats");
        var rows = restored.Rows;
        for (var i = 0; i < rows.Count; i++)
        {
            // Waits before each row but the first, so a long history is spread over frames and
            // does not freeze the game: 300 rows take 299 waits here.
            if (i > 0)
                yield return Wait.EndOfFrame;
            var remote = rows[i];
            var local = GetOrCreateLevelStats(remote.level_id);
            // Tested before the merge, while the local row still shows the device's own state.
            if (remote.solved > 0 && local.solved == 0)
                changes += 1;
            MergeRestoredStats(local, remote);
        }
        Log.Info("Updated levelstats for " + rows.Count + " levels in " + (int)(Time.RealTime - started) + " secs.");
        var solved = GetNumberOfSolvedLevels(-1);
        // A small catch-up stays silent: 100 newly solved levels show nothing, 101 show the popup.
        // The number in its text is the total solved, not the number of changes.
        if (changes > 100)
            ShowPopup("Progress updated!",
                "Your progress from " + GamesService.PlayerName + " has been downloaded. You have completed " + solved + " levels.",
                "OK", null, null, null);
        yield return Wait.EndOfFrame;
    }

    /// <summary>
    /// Takes the larger value of each counter, so neither side can lower the other. With 3 stars
    /// and 40 time_spent here against 2 stars and 60 there, the row becomes 3 stars and 60. p1 and
    /// p2 follow the backend, while p3 keeps the local value.
    /// </summary>
    private void MergeRestoredStats(LevelStats local, LevelStats remote)
    {
        var merged = new LevelStats
        {
            level_id = local.level_id,
            unlocked = Math.Max(local.unlocked, remote.unlocked),
            solved = Math.Max(local.solved, remote.solved),
            solution_unlocked = Math.Max(local.solution_unlocked, remote.solution_unlocked),
            time_spent = Math.Max(local.time_spent, remote.time_spent),
            restarts = Math.Max(local.restarts, remote.restarts),
            solved_times = Math.Max(local.solved_times, remote.solved_times),
            stars = Math.Max(local.stars, remote.stars),
            p1 = remote.p1,
            p2 = remote.p2,
            p3 = local.p3,
        };
        // True when the merge added nothing to what the backend sent. In the example of 3 stars
        // against 2 it is false, so uploaded becomes 0 and the row is left pending. p1, p2 and p3
        // take no part in the comparison.
        var backendHasIt = merged.unlocked == remote.unlocked && merged.solved == remote.solved
            && merged.solution_unlocked == remote.solution_unlocked && merged.time_spent == remote.time_spent
            && merged.restarts == remote.restarts && merged.solved_times == remote.solved_times && merged.stars == remote.stars;
        merged.uploaded = backendHasIt ? 1 : 0;
        // A new counter has to be added in three places: the merged row, the comparison above and
        // this list of names.
        SaveStats(merged, null, "unlocked", "solved", "solution_unlocked", "time_spent", "restarts", "solved_times", "p1", "p2", "stars", "uploaded");
    }

    // A bare picture name: the popup looks it up among the packaged illustrations and nowhere else.
    private static readonly Regex IllustrationName = new("^[A-Za-z0-9_-]+$", RegexOptions.CultureInvariant);

    /// <summary>
    /// Shows a message at most show_num times per msg_key, counted in the preferences. With
    /// show_num 2 the stored counts 0 and 1 pass and 2 stops it; with 0 it does not appear at all.
    /// </summary>
    public void HandleLoginMessage(JsonObject? message)
    {
        if (message == null)
            return;
        if (ReplyValue.Unreadable(message) is { } unreadable)
        {
            Log.Error("login_message: refused, its " + unreadable);
            return;
        }
        var title = ReplyJson.Text(message, "title");
        var body = ReplyJson.Text(message, "body");
        var ok = ReplyJson.Text(message, "ok_button_text");
        var cancel = ReplyJson.Text(message, "cancel_button_text");
        var showNum = ReplyJson.Int(message, "show_num");
        var illustration = ReplyJson.Text(message, "illustration");
        var key = "alert_" + ReplyJson.Text(message, "msg_key");
        var shown = Preferences.GetInt(key, 0);
        if (shown >= showNum)
            return;
        Preferences.SetInt(key, shown + 1);
        // Has to be set before the popup opens, since OkTapped takes the link and the required
        // flag from here.
        currentLoginMessage = message;
        // A name with a slash or a dot, such as "a/b", fails the pattern. The message itself still
        // appears.
        if (illustration.Length > 0 && !IllustrationName.IsMatch(illustration))
        {
            Log.Warning("login message illustration is not a bare picture name, shown without it: " + illustration);
            illustration = "";
        }
        ShowPopup(title, body, ok, cancel.Length > 0 ? cancel : null, OkTapped, illustration.Length > 0 ? illustration : null);
    }

    /// <summary>
    /// Opens the message's link and then, for a required message, quits the game. Without an ok_url
    /// it ends at once, before the required flag is looked at.
    /// </summary>
    public void OkTapped()
    {
        var url = ReplyJson.Text(currentLoginMessage, "ok_url");
        if (url.Length == 0)
            return;
        var contact = Settings.Get("contact.email", "wizards@pelloro.example");
        // In a mailto link the first header must follow a "?", so this one known link is put into
        // the right form. Other links stay as they are.
        if (url == "mailto:" + contact + "&subject=Wizard")
            url = "mailto:" + contact + "?subject=Wizard";
        // The part before the first colon is compared exactly, in lower case. A link with another
        // scheme is not opened, yet the required flag below is still honoured.
        var scheme = url.Split(':')[0];
        if (scheme is "mailto" or "http" or "https")
            AppInfo.OpenUrl(url);
        // Only the number 1 counts; a text "1" or true does not.
        if (currentLoginMessage?["required"] is JsonValue required && required.GetValueKind() == System.Text.Json.JsonValueKind.Number
            && double.TryParse(required.ToJsonString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value)
            && value == 1)
            AppInfo.Quit();
    }

    /// <summary>
    /// Runs for logged messages once DidLogin has attached it. Ordinary errors and warnings are
    /// ignored; exceptions alone raise the count.
    /// </summary>
    public void HandleLog(string logString, string stackTrace, LogType type)
    {
        if (type == LogType.Exception)
            exceptionCount += 1;
    }

    /// <summary>The games service's answer to an authentication (<see cref="GamesService.Authenticate"/>); nothing in the game asks for one.</summary>
    public void ProcessAuthentication(bool success, string error)
    {
        if (!success)
        {
            Log.Info("games service sign-in failed: " + error);
            return;
        }
        HandleGPGSLoginSuccess(GamesService.PlayerId, GamesService.PlayerName);
    }

    /// <summary>
    /// Links the games-service player to the current user_id. A player id that differs from the
    /// stored one, which includes the first id seen on a device, sends the early stamp and sets the
    /// flag that makes DidLogin announce the download. The same id again sends the stored
    /// last_login.
    /// </summary>
    public void HandleGPGSLoginSuccess(string gUserID, string gUserName)
    {
        var lastLogin = Preferences.GetString("last_login", FirstGamesServiceLogin);
        if (gUserID != Preferences.GetString("last_gp_id", ""))
        {
            lastLogin = FirstGamesServiceLogin;
            Preferences.SetString("last_gp_id", gUserID);
            googlePlayUserChanged = true;
        }
        var form = new WWWFormWithChecksum();
        form.AddField("user_id", user_id);
        form.AddField("googleplay_id", gUserID);
        form.AddField("username", gUserName);
        form.AddField("last_login", lastLogin);
        Post("login_with_googleplay.php", form, (reply, _) => LoginWithGooglePlaySucceeded(reply));
    }

    /// <summary>
    /// On an error the current user stays as it is. Unlike DidSignIn, this does not look for a
    /// login message.
    /// </summary>
    public void LoginWithGooglePlaySucceeded(JsonNode? reply)
    {
        if (ReplyJson.Int(reply, "error") == 0)
            DidLogin(reply?["userinfo"]);
    }

    public void LoginWithGameCenterSucceeded(JsonNode? reply)
    {
        if (ReplyJson.Int(reply, "error") == 0)
            DidLogin(reply?["userinfo"]);
    }

    /// <summary>
    /// The token is sent for whoever is user_id at this moment. No reply handler is passed, so the
    /// outcome changes nothing here.
    /// </summary>
    public void UpdateDeviceToken(string deviceToken)
    {
        var form = new WWWFormWithChecksum();
        form.AddField("user_id", user_id);
        form.AddField("device_type", device_type);
        form.AddField("device_token", deviceToken);
        Post("set_device_token.php", form);
    }
}
