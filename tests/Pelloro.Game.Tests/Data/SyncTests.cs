/*
 * Runs the four content syncs (configuration, stages, levels, solutions) against a scripted
 * backend and checks what reaches the local database. Each sync sends the stored stamp as
 * last_sync, and a reply that is stored in full moves that stamp, so the next request asks only
 * from there. The tests fill Data, call the Db sync methods, pump frames until the scripts have
 * answered, and then read rows and stamps. Several refuse a row with a database trigger or replace
 * a reply with a fault, to show when the old content and stamp must stay.
 */
using System.Text.Json.Nodes;
using Pelloro.TestSupport;

namespace Pelloro.Game.Tests.Data;

public class SyncTests : DataFixture
{
    private const string Early = "2024-05-01 10:00:00";
    private const string Later = "2024-05-20 10:00:00";

    /// <summary>
    /// Titles, creators and values carry single and double quotes, so text that is not bound or
    /// escaped properly would break the statement or come back changed.
    /// </summary>
    private void Rows()
    {
        Data.Config.AddRange([("gpgs", "0"), ("quote", "it's \"quoted\"")]);
        Data.Stages.Add(DataBackend.Stage(40, 1, 40f, Early, title: "Rock 'n' \"Roll\""));
        Data.Levels.Add(DataBackend.Level(4001, 40, 1f, Early, leveldata: "{\"level_id\":4001,\"creator\":\"O'Neil\"}"));
        Data.Levels.Add(DataBackend.Level(4002, 40, 2f, Later));
        Data.Solutions.Add(DataBackend.Solution(4001, SolutionJson, Early));
    }

    private const string SolutionJson = "{\"sectionList\":[{\"playbackFrames\":[],\"dragList\":[{\"x\":1,\"y\":2}]}]}";

    /// <summary>
    /// The requests are only started here; callers pump until the scripts they need have answered.
    /// The configuration takes no stamp from the caller, unlike the other three.
    /// </summary>
    private void SyncAll()
    {
        Db.SyncAppConfig();
        Db.SyncStages(Db.GetVersion("stages"));
        Db.SyncLevels(Db.GetVersion("levels"));
        Db.SyncSolutions(Db.GetVersion("solutions"), 100);
    }

    private static readonly string[] Scripts = ["sync_app_config.php", "sync_stages.php", "sync_levels.php", "sync_solutions.php"];

    [Fact]
    public void AFirstSyncAsksFromTheStartAndStoresRowsAndStamps()
    {
        Rows();
        SyncAll();
        Assert.True(PumpAnswered(Scripts));

        // Single also fails if a script was asked twice or not at all.
        foreach (var script in Scripts)
            Assert.Equal("2019-01-01 00:00:00", Backend.RequestsTo(script).Single().Field("last_sync"));
        Assert.Equal("0", Db.GetAppConfigString("gpgs"));
        Assert.Equal("it's \"quoted\"", Db.GetAppConfigString("quote"));
        // A setting that was not sent reads as an empty string, not null.
        Assert.Equal("", Db.GetAppConfigString("ad_first"));
        Assert.Equal("Rock 'n' \"Roll\"", Db.GetStageForID(40)!.title);
        Assert.Equal("{\"level_id\":4001,\"creator\":\"O'Neil\"}", Db.GetLevelForID(4001)!.leveldata);
        Assert.Equal(1, Db.GetLevelForID(4002)!.uploaded);
        var stored = Db.GetLevelSolution(4001)!.solution;
        // Solutions are stored in another form than the JSON they arrive in, so both texts are
        // decoded and written out again before they are compared.
        Assert.False(SolutionText.IsJson(stored));
        Assert.Equal(RecordJson.ToJson(SolutionText.Decode(SolutionJson)), RecordJson.ToJson(SolutionText.Decode(stored)));
        // In a development build the levels and solutions replies each write a second stamp, with
        // _in_review after the name; a release build leaves those two out.
        foreach (var name in new[] { "app_config", "stages", "levels", "solutions", "levels_in_review", "solutions_in_review" })
            Assert.Equal(Data.Now, Db.GetVersion(name));

        Backend.ClearRequests();
        Db.SyncLevels(Db.GetVersion("levels"));
        Assert.True(PumpAnswered("sync_levels.php"));
        // The second request starts at the stamp the first reply left, not at 2019 again.
        Assert.Equal(Data.Now, Backend.RequestsTo("sync_levels.php").Single().Field("last_sync"));
    }

    [Fact]
    public void AReleaseBuildWritesNoReviewStamps()
    {
        Restart(o => o.IsDevelopmentBuild = false);
        Rows();
        Db.SyncLevels(Db.GetVersion("levels"));
        Db.SyncSolutions(Db.GetVersion("solutions"), 100);
        Assert.True(PumpAnswered("sync_levels.php", "sync_solutions.php"));
        Assert.False(Db.CheckDBVersion("levels_in_review"));
        Assert.False(Db.CheckDBVersion("solutions_in_review"));
        Assert.Equal(Data.Now, Db.GetVersion("levels"));
    }

    [Fact]
    public void TheOptionalEditorFieldFollowsEachScriptsOwnRule()
    {
        Db.isWizard = true;
        SyncAll();
        Assert.True(PumpAnswered(Scripts));
        Assert.Null(Backend.RequestsTo("sync_stages.php").Single().Field("unity_editor"));
        // The whole key list is compared, so the order of the fields counts too: levels sends
        // user_id first, solutions sends it third.
        Assert.Equal(["user_id", "unity_editor", "last_sync"], Backend.RequestsTo("sync_levels.php").Single().Fields.Select(f => f.Key));
        Assert.Equal(["unity_editor", "last_sync", "user_id", "limit"], Backend.RequestsTo("sync_solutions.php").Single().Fields.Select(f => f.Key));
        Assert.Equal(100, Backend.RequestsTo("sync_solutions.php").Single().IntField("limit"));
    }

    [Fact]
    public void TheConfigurationIsReplacedAsAWholeAndAnEmptyListEmptiesIt()
    {
        Data.Config.Add(("ad_first", "30"));
        Db.SyncAppConfig();
        Assert.True(PumpAnswered("sync_app_config.php"));
        Assert.Equal(30, Db.GetAppConfigInt("ad_first", 60));
        Assert.Equal(1, Count("app_config"));

        Data.Config.Clear();
        // The emptied list gets a new change date, well past the 2024 dates used elsewhere.
        Data.ConfigChanged = "2030-01-01 00:00:00";
        Backend.ClearRequests();
        Db.SyncAppConfig();
        Assert.True(PumpAnswered("sync_app_config.php"));
        Assert.Equal(0, Count("app_config"));
        // With no row left the caller's default of 60 is returned, not the 30 stored before.
        Assert.Equal(60, Db.GetAppConfigInt("ad_first", 60));
        Assert.False(Logged("MySQL error"));
    }

    [Fact]
    public void AConfigurationTheDatabaseRefusesKeepsTheOldOneAndItsStamp()
    {
        SetConfig("ad_first", "30");
        // The trigger aborts only the insert of 'bad'. The reply also changes ad_first from 30 to
        // 10, so a value of 10 afterwards would show that part of a refused configuration was
        // kept.
        LocalDB.ExecuteNonQuery(Db.localDB.connection,
            "CREATE TRIGGER refuse_config BEFORE INSERT ON app_config WHEN NEW.prop = 'bad' BEGIN SELECT RAISE(ABORT, 'refused'); END");
        Data.Config.AddRange([("ad_first", "10"), ("bad", "x")]);
        Db.SyncAppConfig();
        Assert.True(PumpAnswered("sync_app_config.php"));
        Assert.Equal(30, Db.GetAppConfigInt("ad_first", 60));
        Assert.Equal("2019-01-01 00:00:00", Db.GetVersion("app_config"));
    }

    // A reply's records stay slices of its body until they are stored: each is stored as the text it was sent as, with
    // or without a byte order mark before the reply (after a second mark the reader reads apart from the body, and the
    // records are copied on the way instead).
    [Theory]
    [InlineData("")]
    [InlineData("\uFEFF")]
    [InlineData("\uFEFF\uFEFF")]
    public void AReplysRecordsAreStoredAsTheyWereSent(string marks)
    {
        // The escaped quotes and backslash must stay escaped in the stored text, and the ë and the
        // emoji take more than one byte in UTF-8, so a slice cut at the wrong offset would show.
        const string Record = "{\"level_id\":4001,\"creator\":\"Zoë \\\"Z\\\" \\\\ \U0001F388\",\"star3\":2}";
        var body = BackendReply.Json(new JsonObject
        {
            ["error"] = 0,
            ["status"] = 1,
            ["last_sync"] = Data.Now,
            ["levels"] = new JsonArray(DataBackend.Level(4001, 40, 1f, Early, leveldata: Record), DataBackend.Level(4002, 40, 2f, Early, leveldata: "{}")),
        }).Body;
        Data.Fault("sync_levels.php", BackendReply.RawJson(marks + body));

        Db.SyncLevels(Db.GetVersion("levels"));
        Assert.True(PumpAnswered("sync_levels.php"));

        Assert.Equal(Record, Db.GetLevelForID(4001)!.leveldata);
        // Only reading the level data resolves the escapes: the stored \"Z\" becomes "Z" and the
        // double backslash becomes one.
        Assert.Equal("Zoë \"Z\" \\ \U0001F388", Db.GetLevelDataForLevel(Db.GetLevelForID(4001)!).creator);
        Assert.Equal("{}", Db.GetLevelForID(4002)!.leveldata);
        Assert.Equal(Data.Now, Db.GetVersion("levels"));
    }

    // One statement binds at most 32,766 values, two a pair: a configuration past 16,383 pairs is stored in parts, in
    // one transaction, so a pair the database refuses in the last part still leaves the old configuration whole.
    [Theory]
    [InlineData(3, false)]
    [InlineData(20_000, false)]
    [InlineData(20_000, true)]
    public void AConfigurationOfAnySizeIsStoredWholeOrNotAtAll(int pairs, bool lastRefused)
    {
        SetConfig("ad_first", "30");
        LocalDB.ExecuteNonQuery(Db.localDB.connection,
            "CREATE TRIGGER refuse_config BEFORE INSERT ON app_config WHEN NEW.prop = 'bad' BEGIN SELECT RAISE(ABORT, 'refused'); END");
        var before = Count("app_config");
        // There are pairs - 1 fillers and one last pair that decides the case. For 20,000 that is
        // p0 to p19998 plus the last, or 40,000 bound values, more than one statement takes.
        Data.Config.AddRange(Enumerable.Range(0, pairs - 1).Select(i => ("p" + i, "v" + i)));
        Data.Config.Add(lastRefused ? ("bad", "x") : ("ad_first", "10"));

        Db.SyncAppConfig();
        Assert.True(PumpAnswered("sync_app_config.php"));

        Assert.Equal(lastRefused ? 30 : 10, Db.GetAppConfigInt("ad_first", 60));
        // After a refusal the count is that of the old configuration; otherwise it is exactly the
        // number sent, which shows that the old rows were replaced and not added to.
        Assert.Equal(lastRefused ? before : pairs, Count("app_config"));
        // The last filler is p(pairs - 2), so p1 for 3 pairs and p19998 for 20,000.
        Assert.Equal(lastRefused ? "" : "v" + (pairs - 2), Db.GetAppConfigString("p" + (pairs - 2)));
        Assert.Equal(lastRefused ? "2019-01-01 00:00:00" : Data.Now, Db.GetVersion("app_config"));
        Assert.Equal(lastRefused, Logged("MySQL error"));
    }

    [Fact]
    public void ARefusedRowKeepsTheStampSoTheNextSyncAsksAgain()
    {
        Rows();
        Data.Levels.Add(DataBackend.Level(4003, 40, 3f, Later));
        // Level 4002 stands between two acceptable rows in the reply.
        LocalDB.ExecuteNonQuery(Db.localDB.connection,
            "CREATE TRIGGER refuse_level BEFORE INSERT ON Level WHEN NEW.id = 4002 BEGIN SELECT RAISE(ABORT, 'refused'); END");
        Db.SyncLevels(Db.GetVersion("levels"));
        Assert.True(PumpAnswered("sync_levels.php"));
        // Unlike the configuration, a levels reply keeps the rows the database accepted. The
        // unmoved stamp is what brings the refused one back, at the price of receiving the stored
        // ones again.
        Assert.NotNull(Db.GetLevelForID(4001));
        Assert.Null(Db.GetLevelForID(4002));
        Assert.Equal("2019-01-01 00:00:00", Db.GetVersion("levels"));

        LocalDB.ExecuteNonQuery(Db.localDB.connection, "DROP TRIGGER refuse_level");
        Backend.ClearRequests();
        Db.SyncLevels(Db.GetVersion("levels"));
        Assert.True(PumpAnswered("sync_levels.php"));
        Assert.NotNull(Db.GetLevelForID(4002));
        Assert.NotNull(Db.GetLevelForID(4003));
        Assert.Equal(Data.Now, Db.GetVersion("levels"));
    }

    /// <summary>
    /// The "error code" reply is well formed and carries a 2030 stamp, so storing that stamp in
    /// spite of the error would leave a row in Version.
    /// </summary>
    public static TheoryData<string, BackendReply> Faults => new()
    {
        { "server error", BackendReply.ServerError() },
        { "error page", BackendReply.PlainTextPage() },
        { "broken json", BackendReply.MalformedJson() },
        { "ignored", BackendReply.Ignored() },
        { "error code", BackendReply.Json(new { error = 3, status = 1, last_sync = "2030-01-01 00:00:00", levels = Array.Empty<object>() }) },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFailedOrRefusedReplyWritesNothing(string _, BackendReply fault)
    {
        Rows();
        foreach (var script in Scripts)
            Data.Fault(script, fault);
        // The content is emptied first, so a count above zero can come only from a faulty reply.
        ClearContent();
        SyncAll();
        Assert.True(PumpAnswered(Scripts));
        Assert.Equal((0, 0, 0, 0), (Count("Level"), Count("Stage"), Count("LevelSolution"), Count("app_config")));
        Assert.Equal(0, Count("Version"));
        // A stages reply that never arrived runs no unlock check.
        Assert.Equal(0, Count("LevelStats"));
    }

    [Fact]
    public void AStagesReplyWithoutChangesStillRunsTheUnlockCheckButALevelsReplyDoesNot()
    {
        ClearContent();
        ProgressLayout.Fill(Db);
        // With no stages to send, the reply arrives without rows, and the unlocked level below can
        // come only from the check that follows it.
        Data.Stages.Clear();
        Db.SyncStages(Db.GetVersion("stages"));
        Assert.True(PumpAnswered("sync_stages.php"));
        Assert.Equal(1, Db.GetLevelStats(1001)!.unlocked);

        // The row made by the stages reply is removed, so that one found after the levels reply
        // would have to be new.
        LocalDB.ExecuteNonQuery(Db.playerDB.connection, "DELETE FROM LevelStats");
        Db.SyncLevels(Db.GetVersion("levels"));
        Assert.True(PumpAnswered("sync_levels.php"));
        Assert.Null(Db.GetLevelStats(1001));
    }

    [Fact]
    public void RepliesAreAppliedInWhateverOrderTheyArrive()
    {
        Rows();
        // The levels reply comes last, after the solutions and stages sent after it.
        BackendGate levels = Backend.Hold("sync_levels.php");
        Db.SyncLevels(Db.GetVersion("levels"));
        Db.SyncSolutions(Db.GetVersion("solutions"), 100);
        Db.SyncStages(Db.GetVersion("stages"));
        // Solution and stage are stored while the levels reply is still held, so a solution may
        // exist before its level does.
        Assert.True(Pump(() => Db.GetLevelSolution(4001) != null && Db.GetStageForID(40) != null));
        Assert.Null(Db.GetLevelForID(4001));
        levels.Open();
        Assert.True(PumpAnswered("sync_levels.php"));
        Assert.NotNull(Db.GetLevelForID(4001));
        Assert.Equal(Data.Now, Db.GetVersion("levels"));
    }

    [Fact]
    public void ASolutionsReplyCutAtTheLimitIsContinuedFromItsStamp()
    {
        // The five solutions are dated a day apart, 1 to 5 May. With a limit of 3 the first reply
        // ends at 3 May, and its stamp is that date and not Data.Now, or the last two would be
        // passed over.
        for (var i = 0; i < 5; i++)
            Data.Solutions.Add(DataBackend.Solution(4100 + i, "", $"2024-05-0{i + 1} 00:00:00"));
        Db.SyncSolutions(Db.GetVersion("solutions"), 3);
        Assert.True(PumpAnswered("sync_solutions.php"));
        Assert.Equal(3, Count("LevelSolution", "level_id BETWEEN 4100 AND 4199"));
        Assert.Equal("2024-05-03 00:00:00", Db.GetVersion("solutions"));
        Backend.ClearRequests();
        Db.SyncSolutions(Db.GetVersion("solutions"), 3);
        Assert.True(PumpAnswered("sync_solutions.php"));
        Assert.Equal(5, Count("LevelSolution", "level_id BETWEEN 4100 AND 4199"));
        // An empty solution is stored as an empty string, and its row still exists.
        Assert.Equal("", Db.GetLevelSolution(4104)!.solution);
    }

    [Fact]
    public void ALevelThatArrivesTwiceIsUpdatedAndKeepsItsLiveDate()
    {
        Rows();
        Db.SyncLevels(Db.GetVersion("levels"));
        Assert.True(PumpAnswered("sync_levels.php"));
        // The live date is set in the local database alone, so it survives only if the second
        // arrival updates the row without touching that column.
        LocalDB.ExecuteNonQuery(Db.localDB.connection, "UPDATE Level SET live_date = '2024-05-02' WHERE id = 4001");
        var changed = DataBackend.Level(4001, 40, 9f, "2024-06-01 12:10:00", state: 3);
        // A field missing from the reply is stored as 0 rather than keeping the earlier value, as
        // the difficulty below shows.
        changed.Remove("difficulty");
        Data.Levels[0] = changed;
        // The backend's time moves past the row's 12:10 change date before the second sync.
        Data.Now = "2024-06-01 12:30:00";
        Backend.ClearRequests();
        Db.SyncLevels(Db.GetVersion("levels"));
        Assert.True(PumpAnswered("sync_levels.php"));
        var level = Db.GetLevelForID(4001)!;
        Assert.Equal((9f, 3, 0, "2024-05-02"), (level.sort_order, level.state, level.difficulty, level.live_date));
    }
}
