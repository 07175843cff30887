/*
 * Checks the sign-in exchange from request to applied reply: the fields sent, the identity and
 * rights taken from the user record, the progress merged into the player database, and the login
 * message shown in a popup. Some tests go through Db.SignIn with a queued reply, others hand a
 * record or message straight to DidSignIn, DidLogin or HandleLoginMessage. Progress is restored
 * over several frames, so tests pump until the closing "Updated levelstats" line, or step frames,
 * before reading rows. Row, Record and Message build the JSON for both routes.
 */
using System.Text;
using System.Text.Json.Nodes;
using Pelloro.TestSupport;

namespace Pelloro.Game.Tests.Data;

public class SignInTests : DataFixture
{
    /// <summary>
    /// Call after Db.SignIn. It first pumps until the player counts as signed in, and only if that
    /// succeeds waits for signin.php to be answered.
    /// </summary>
    private bool SignedIn() => Pump(() => Db.IsSignedIn()) && PumpAnswered("signin.php");

    [Fact]
    public void TheRequestSendsTheDeviceAndProgressInOrder()
    {
        Preferences.SetString("last_login", "2024-01-01 00:00:00");
        Db.SignIn();
        Assert.True(SignedIn());
        var request = Backend.RequestsTo("signin.php").Single();
        Assert.True(request.ChecksumValid);
        // The sequence is compared in order, and country_code is expected twice: first the
        // device's region, then "-".
        Assert.Equal(["user_id", "version", "device_type", "app_version", "first_app_version", "solved_levels", "score",
            "country_code", "country_code", "language_code", "device_model", "bundle_id", "last_login"], request.Fields.Select(f => f.Key));
        Assert.Equal([AppInfo.RegionCode, "-"], request.Fields.Where(f => f.Key == "country_code").Select(f => f.Value));
        // The date sent differs from the last_login preference set above, so that preference is
        // not what fills this field.
        Assert.Equal("2019-01-01 10:00:00", request.Field("last_login"));
        Assert.Equal(2, request.IntField("device_type"));
        // The field is expected in its escaped form, so a change in how the model is escaped fails
        // here.
        Assert.Equal(Uri.EscapeDataString(AppInfo.DeviceModel), request.Field("device_model"));
    }

    [Fact]
    public void WithoutRegModelTheDeviceModelStaysHomeAndADesignerSaysSo()
    {
        SetConfig("reg_model", "0");
        Db.isWizard = true;
        Db.SignIn();
        Assert.True(SignedIn());
        var request = Backend.RequestsTo("signin.php").Single();
        Assert.Null(request.Field("device_model"));
        Assert.Equal(1, request.IntField("unity_editor"));
    }

    /// <summary>
    /// Level 1 gives beta alone, 6 gives admin and wizard without beta, and 7 gives all three, so a
    /// higher number does not include every right of a lower one.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(1, true, false, false)]
    [InlineData(6, false, true, true)]
    [InlineData(7, true, true, true)]
    public void TheUserRecordSetsIdentityAndRights(int adminLevel, bool beta, bool admin, bool wizard)
    {
        Data.UserRecord["admin_level"] = adminLevel;
        Data.UserRecord["no_ads"] = 1;
        Data.UserRecord["redeem_solutions"] = 2;
        // Read before signing in, because the record's redeem_solutions is added to what the
        // player already has: 2 more, not 2 in all.
        var hints = Player.solutions;
        Db.SignIn();
        Assert.True(SignedIn());
        Assert.Equal((beta, admin, wizard), (Db.isBetaTester, Db.isAdmin, Db.isWizard));
        Assert.Equal(Db.user_id, Preferences.GetString("user_id"));
        Assert.Equal(wizard ? 1 : 0, Preferences.GetInt("wizard"));
        Assert.Equal("2024-06-01 11:00:00", Preferences.GetString("last_login"));
        Assert.Equal("player", Db.username);
        Assert.True(Player.no_ads);
        Assert.Equal(hints + 2, Player.solutions);
    }

    [Fact]
    public void AReplyWithoutAUserOnlyLogs()
    {
        Backend.Reply("signin.php", BackendReply.Json(new JsonObject { ["error"] = 0, ["userinfo"] = new JsonObject { ["user_id"] = "" } }));
        Db.SignIn();
        Assert.True(Pump(() => Logged("userdata was null")));
        Assert.Equal("0", Db.user_id);
    }

    /// <summary>
    /// Six and five rows stand on either side of the limit: exactly five is not yet a reinstall.
    /// </summary>
    [Theory]
    [InlineData(6, true)]
    [InlineData(5, false)]
    public void ANewIdWithMoreThanFiveProgressRowsCountsAsAReinstall(int rows, bool reinstall)
    {
        // The event list is static, so an event left by an earlier test would spoil the check for
        // "Reinstalled".
        AnalyticsService.Reset();
        Backend.Reply("signin.php", BackendReply.Json(new JsonObject
        {
            ["error"] = 0,
            ["userinfo"] = Record("5001", Enumerable.Range(0, rows).Select(i => Row(1001 + i, solved: 1, stars: 3)).ToArray()),
        }));
        Db.SignIn();
        // Waits for the end of the restore, so that the case expecting no reinstall does not pass
        // merely because it looked too early.
        Assert.True(Pump(() => Logged("Updated levelstats")));
        Assert.Equal(reinstall, Logged("reinstalled app"));
        Assert.Equal(reinstall, AnalyticsService.Events.Any(e => e.Name == "Reinstalled"));
    }

    /// <summary>
    /// A row is unlocked unless told otherwise; every other value defaults to zero. A test that
    /// wants a locked row must pass unlocked: 0.
    /// </summary>
    internal static JsonObject Row(int level, int unlocked = 1, int solved = 0, int stars = 0, int solved_times = 0, int time_spent = 0,
        int restarts = 0, int solution_unlocked = 0, int p1 = 0, int p2 = 0) => new()
        {
            ["level_id"] = level,
            ["unlocked"] = unlocked,
            ["solved"] = solved,
            ["solution_unlocked"] = solution_unlocked,
            ["time_spent"] = time_spent,
            ["restarts"] = restarts,
            ["solved_times"] = solved_times,
            ["p1"] = p1,
            ["p2"] = p2,
            ["stars"] = stars,
        };

    /// <summary>
    /// The rows become children of the new array. A JSON node can have only one parent, so pass
    /// freshly built rows and do not reuse them in a second record.
    /// </summary>
    internal static JsonObject Record(string user, params JsonObject[] rows) => new()
    {
        ["user_id"] = user,
        ["admin_level"] = 0,
        ["last_active"] = "2024-06-01 11:00:00",
        ["username"] = "p",
        ["levelstats"] = new JsonArray(rows.Select(r => (JsonNode)r).ToArray()),
    };

    /// <summary>
    /// Covers four meetings of local and backend progress: 1001 is richer locally, 1002 is solved
    /// only locally, 1003 is solved only in the reply, and 1004 is given no local progress here.
    /// DidSignIn gets the reply directly, so no request is involved.
    /// </summary>
    [Fact]
    public void TheRestoreMergesTheBackendsCopyWithLocalProgress()
    {
        ClearContent();
        ProgressLayout.Fill(Db);
        GameGlobals.server_backend = false;
        // Local: 1001 solved with 3 stars, confirmed; 1002 solved locally, not yet confirmed; 1003 open.
        Db.DidSolveLevel(1001, 3);
        // Written straight into the table to give the merge something to lose: the reply has 2
        // restarts against these 4, and no p3 at all.
        LocalDB.ExecuteNonQuery(Db.playerDB.connection, "UPDATE LevelStats SET uploaded = 1, restarts = 4, p3 = 9 WHERE level_id = 1001");
        Db.DidSolveLevel(1002, 2);
        LocalDB.ExecuteNonQuery(Db.playerDB.connection, "UPDATE LevelStats SET uploaded = 0 WHERE level_id = 1002");
        Db.UnlockLevel(1003);

        var reply = new JsonObject
        {
            ["error"] = 0,
            ["userinfo"] = Record("77",
                Row(1001, solved: 0, stars: 1, solved_times: 0, restarts: 2, p1: 5),
                Row(1002, unlocked: 0),
                Row(1003, solved: 1, stars: 2, solved_times: 1, time_spent: 40, p2: 6),
                Row(1004, solved: 1, stars: 3, solved_times: 2, solution_unlocked: 1)),
        };
        Db.DidSignIn(reply);
        Assert.True(Pump(() => Logged("Updated levelstats for 4 levels")));

        // The higher value wins field by field: solved 1 over 0, stars 3 over 1, restarts 4 over
        // 2, and p3 stays 9.
        var kept = Db.GetLevelStats(1001)!;
        Assert.Equal((1, 1, 3, 1, 4, 9), (kept.solved, kept.unlocked, kept.stars, kept.solved_times, kept.restarts, kept.p3));
        // The reply's p1 is still taken into the same row. The row was marked uploaded above and
        // is now back to 0, as it holds more than the backend's copy.
        Assert.Equal((5, 0), (kept.p1, kept.uploaded));
        // A reply row with unlocked 0 and solved 0 takes nothing from the local solve, and the row
        // remains not uploaded.
        var pending = Db.GetLevelStats(1002)!;
        Assert.Equal((1, 1, 2, 0), (pending.solved, pending.unlocked, pending.stars, pending.uploaded));
        // Open but unsolved here, so the reply's solve, stars, time and p2 are taken over, and the
        // row counts as uploaded.
        var restored = Db.GetLevelStats(1003)!;
        Assert.Equal((1, 2, 40, 6, 1), (restored.solved, restored.stars, restored.time_spent, restored.p2, restored.uploaded));
        var fresh = Db.GetLevelStats(1004)!;
        Assert.Equal((1, 3, 2, 1, 1), (fresh.solved, fresh.stars, fresh.solved_times, fresh.solution_unlocked, fresh.uploaded));
    }

    [Fact]
    public void TheRestoreTakesOneRowPerFrame()
    {
        var rows = Enumerable.Range(0, 5).Select(i => Row(2001 + i, solved: 1, stars: 1)).ToArray();
        // The first row is written within this call, before any frame has run. Each later frame
        // adds one, so 2002 comes with the first step.
        Db.DidLogin(Record("77", rows));
        Assert.NotNull(Db.GetLevelStats(2001));
        Assert.Null(Db.GetLevelStats(2002));
        Host.Step();
        Assert.NotNull(Db.GetLevelStats(2002));
        Assert.Null(Db.GetLevelStats(2003));
        // Three rows are left at this point, so five frames are more than enough.
        Host.RunFrames(5);
        Assert.NotNull(Db.GetLevelStats(2005));
    }

    /// <summary>
    /// The limit is strict: 101 newly solved levels open the popup, exactly 100 do not.
    /// </summary>
    [Theory]
    [InlineData(101, true)]
    [InlineData(100, false)]
    public void MoreThanAHundredNewlySolvedLevelsAreAnnounced(int rows, bool announced)
    {
        var popup = new SceneObject("Popup").AddComponent<PopupView>().WithLabels();
        // The name given here is the one expected in the popup's text.
        GamesService.SignIn("g1", "Sam");
        GameGlobals.server_backend = false;
        Db.DidLogin(Record("77", Enumerable.Range(0, rows).Select(i => Row(20000 + i, solved: 1)).ToArray()));
        Assert.True(Pump(() => Logged("Updated levelstats for " + rows)));
        // One more frame after the log line, so the title is not read too early, which matters
        // most where no popup is expected.
        Host.Step();
        Assert.Equal(announced ? "Progress updated!" : "", popup.titleText!.Value);
        if (announced)
            Assert.StartsWith("Your progress from Sam has been downloaded.", popup.bodyText!.Value);
        // The signed-in games account is static state and would otherwise carry over into later
        // tests.
        GamesService.Reset();
    }

    /// <summary>
    /// The required value is a JsonNode so that a test can pass a number, a string or nothing,
    /// which the code under test tells apart.
    /// </summary>
    private static JsonObject Message(string key, int showNum, string illustration = "", string okUrl = "", JsonNode? required = null) => new()
    {
        ["title"] = "Hello",
        ["body"] = "News",
        ["ok_button_text"] = "Go",
        ["msg_key"] = key,
        ["show_num"] = showNum,
        ["illustration"] = illustration,
        ["ok_url"] = okUrl,
        ["required"] = required,
    };

    [Fact]
    public void ALoginMessageIsShownAsOftenAsItAllows()
    {
        var popup = new SceneObject("Popup").AddComponent<PopupView>().WithLabels();
        // With show_num 2 the third call must not show the message. The title is emptied before
        // each call, or the text of the second showing would still be there and hide the
        // difference.
        for (var i = 0; i < 3; i++)
        {
            popup.titleText!.Value = "";
            Db.HandleLoginMessage(Message("welcome", 2));
            Assert.Equal(i < 2 ? "Hello" : "", popup.titleText!.Value);
        }
        // Showings are counted in a preference named "alert_" plus the message key, so each key
        // has its own count. The refused third call does not raise it.
        Assert.Equal(2, Preferences.GetInt("alert_welcome"));
        Db.HandleLoginMessage(Message("no_count", 0));
        Assert.Equal(0, Preferences.GetInt("alert_no_count"));
    }

    /// <summary>
    /// Underscores, hyphens and capitals are accepted; a name with a slash is refused, whether it
    /// climbs up, goes down or starts at the root.
    /// </summary>
    [Theory]
    [InlineData("stage_7", true)]
    [InlineData("Wizard-Hat", true)]
    [InlineData("../../secrets", false)]
    [InlineData("Illustrations/x", false)]
    [InlineData("/etc/passwd", false)]
    public void ALoginMessagePictureMustBeABareName(string name, bool accepted)
    {
        new SceneObject("Popup").AddComponent<PopupView>().WithLabels();
        // The check below searches the log for one phrase, so only lines written by this call may
        // count.
        Log.Clear();
        Db.HandleLoginMessage(Message("pic" + accepted, 1, name));
        Assert.Equal(!accepted, Logged("not a bare picture name"));
    }

    /// <summary>
    /// Quitting does not depend on the link: the javascript address is not opened, yet its required
    /// message still quits, while the mail link opens and does not quit.
    /// </summary>
    [Theory]
    [InlineData("https://pelloro.example/news", true, 1, true)]
    [InlineData("mailto:wizards@pelloro.example&subject=Wizard", true, null, false)]
    [InlineData("javascript:alert(1)", false, 1, true)]
    [InlineData("", false, 1, false)]
    public void TheOkButtonOpensOnlyWebAndMailLinks(string url, bool opens, int? required, bool quits)
    {
        new SceneObject("Popup").AddComponent<PopupView>().WithLabels();
        Db.HandleLoginMessage(Message("ok" + url.Length, 1, okUrl: url, required: required));
        Db.OkTapped();
        Assert.Equal(opens, AppInfo.OpenedUrls.Count == 1);
        // The address came with "&subject"; a mail link's first parameter must follow "?", so the
        // opened one has that sign replaced.
        if (url.StartsWith("mailto", StringComparison.Ordinal))
            Assert.Equal("mailto:wizards@pelloro.example?subject=Wizard", AppInfo.OpenedUrls.Single());
        Assert.Equal(quits, AppInfo.QuitRequested);
    }

    [Fact]
    public void OnlyTheNumberOneMakesAMessageRequired()
    {
        // This is the string "1", not the number. The number 1 with a web link does quit in the
        // test above.
        Db.HandleLoginMessage(Message("req", 1, okUrl: "https://x.example", required: "1"));
        Db.OkTapped();
        Assert.False(AppInfo.QuitRequested);
    }

    [Fact]
    public void TheLogListenerIsAttachedOnceHoweverOftenThePlayerSignsIn()
    {
        // Two logins, then one exception: a listener attached at each login would count it twice.
        Db.DidLogin(Record("77"));
        Db.DidLogin(Record("77"));
        Log.Exception(new InvalidOperationException("boom"));
        Assert.Equal(1, Db.exceptionCount);
    }

    [Fact]
    public void ASignInReplyWithAnErrorChangesNothing()
    {
        // The record itself is complete and has a new id, so only the error code can keep it from
        // being applied.
        Data.Fault("signin.php", BackendReply.Json(new JsonObject { ["error"] = 5, ["userinfo"] = Record("99") }));
        Db.SignIn();
        Assert.True(PumpAnswered("signin.php"));
        // Runs on well past the answer, so that a change made in a later frame would be caught
        // too.
        StepFrames(180);
        Assert.Equal("0", Db.user_id);
    }
    // A progress row whose text holds an escape of half a surrogate pair, between two good rows, as the sign-in reply
    // carries it, or the designers' login reply read the same way: that row alone is refused, as in every sync reply; a
    // whole pair in its place is read.
    [Theory]
    [InlineData("level_id", @"\ud800", true, false)]
    [InlineData("solved", @"\udc00", true, false)]
    [InlineData("a field's name", @"\ud800", true, false)]
    [InlineData("note", @"\ud800", true, false)]
    [InlineData("note", @"\ud83c\udf88", false, false)]
    [InlineData("solved", @"\ud800", true, true)]
    [InlineData("note", @"\ud83c\udf88", false, true)]
    public void AProgressRowWithHalfASurrogatePairIsRefusedAlone(string field, string escape, bool refused, bool designersLogin)
    {
        // The escape is put in after the JSON has been written. Given to the serializer directly,
        // its backslash would itself be escaped and the reply would hold harmless plain text. The
        // marker must therefore come through serialization unchanged.
        const string Marker = "@@text@@";
        var probe = Row(3002, solved: 1, stars: 2);
        // The escape goes into a field's name, into the extra field "note", or behind a digit in a
        // field that normally holds a number. The note cases show that an extra field does not
        // spoil a row, but half a pair inside it does.
        if (field == "a field's name")
            probe["x" + Marker] = 1;
        else
            probe[field] = field == "note" ? "x" + Marker : "3" + Marker;
        var json = BackendReply.Json(new JsonObject
        {
            ["error"] = 0,
            ["userinfo"] = Record("77", Row(3001, solved: 1, stars: 3), probe, Row(3003, solved: 1, stars: 1)),
        }).Body;
        json = json.Replace(Marker, escape, StringComparison.Ordinal);

        // The designers' route skips the request: the body is parsed here and its record handed to
        // DidLogin, so the same checks must hold without signin.php.
        if (designersLogin)
            Db.DidLogin(NodeReply.Read(Encoding.UTF8.GetBytes(json)).Node["userinfo"]);
        else
        {
            Data.Fault("signin.php", BackendReply.RawJson(json));
            Db.SignIn();
        }
        // Waits for the line without its count, so a wrong number fails at the exact check below
        // and not as a timeout here.
        Assert.True(Pump(() => Logged("Updated levelstats for ")));

        Assert.DoesNotContain(Log.Lines, l => l.Type == LogType.Exception);
        Assert.Equal("77", Db.user_id);
        Assert.Equal(3, Db.GetLevelStats(3001)?.stars);
        Assert.Equal(1, Db.GetLevelStats(3003)?.stars);
        // A refused row leaves no stored row at all, so the lookup gives null instead of a row
        // with zeros.
        Assert.Equal(refused ? null : 2, Db.GetLevelStats(3002)?.stars);
        Assert.True(Logged("Updated levelstats for " + (refused ? 2 : 3) + " levels"));
        // Rows count from zero, so the middle one of three is row 1.
        Assert.Equal(refused, Logged("levelstats: refused row 1: a text of the row holds half a surrogate pair"));
    }
    // A text of the user record itself or of the login message that cannot be taken would throw halfway through
    // applying it: the record (or the message) is refused whole, in one line, and nothing of it is applied.
    [Theory]
    [InlineData("username", @"\ud800", true)]
    [InlineData("a field's name", @"\udc00", true)]
    [InlineData("username", @"\ud83c\udf88", false)]
    [InlineData("title", @"\ud800", true)]
    [InlineData("title", @"\ud83c\udf88", false)]
    public void AUserRecordOrMessageWithHalfASurrogatePairIsRefusedWhole(string field, string escape, bool refused)
    {
        const string Marker = "@@text@@";
        var popup = new SceneObject("Popup").AddComponent<PopupView>().WithLabels();
        var record = Record("77", Row(3001, solved: 1, stars: 3));
        var message = Message("m", 1);
        // Refers to one of the two objects and is not a copy, so the marker set below ends up in
        // the reply built from them.
        var spoilt = field == "title" ? message : record;
        if (field == "a field's name")
            spoilt["x" + Marker] = 1;
        else
            spoilt[field] = "x" + Marker;
        var json = BackendReply.Json(new JsonObject { ["error"] = 0, ["userinfo"] = record, ["login_message"] = message }).Body;
        Data.Fault("signin.php", BackendReply.RawJson(json.Replace(Marker, escape, StringComparison.Ordinal)));

        Db.SignIn();
        Assert.True(PumpAnswered("signin.php"));
        // The popup and the record's one progress row are read below; a few more frames leave time
        // for both to be applied.
        StepFrames(3);

        Assert.DoesNotContain(Log.Lines, l => l.Type == LogType.Exception);
        // Compares by reference which object was spoilt. The two are judged apart: a refused
        // message leaves the user and the progress applied, and a refused record still lets the
        // message show.
        var recordRefused = refused && spoilt == record;
        Assert.Equal(recordRefused ? "0" : "77", Db.user_id);
        Assert.Equal(recordRefused ? null : 3, Db.GetLevelStats(3001)?.stars);
        Assert.Equal(recordRefused, Logged("userinfo: refused, its " + (field == "username" ? "username" : "a field's name") + " holds half a surrogate pair"));
        Assert.Equal(refused && spoilt == message, Logged("login_message: refused, its title holds half a surrogate pair"));
        Assert.Equal(refused && spoilt == message ? "" : field == "title" ? "x\U0001F388" : "Hello", popup.titleText!.Value);
    }
}
