/*
 * Feeds the database malformed rows through the fixture's backend and checks what ends up in
 * tables, preferences, log and later requests. The tests put rows into Data, run a sync or sign-in
 * through Db, and pump frames until the script is answered or the expected row appears, because
 * results arrive only then. For content tables, Rows lays out the reply, Sync runs one round, and
 * Stored, Table and Key tell where to look for the outcome. Requests are cleared before a second
 * round, so that Single sees only the request which shows the state left by the first.
 */
using System.Text.Json.Nodes;
using Pelloro.TestSupport;

namespace Pelloro.Game.Tests.Data;

/// <summary>
/// Backend rows whose ids or numbers are not what their columns hold: each is refused and logged, the rest
/// of the reply is stored, and the sync stamp moves past it: the backend sends it again only once it has mended it.
/// </summary>
public class BackendRowRulesTests : DataFixture
{
    /// <summary>
    /// Every level, stage, solution and comment row built here carries this stamp. The version
    /// expected after a sync is Data.Now instead, so the two can't be mistaken for each other.
    /// </summary>
    private const string Changed = "2024-05-01 10:00:00";

    // A probe row sits between two good rows; one of its fields is replaced by the raw JSON of the case.
    public static TheoryData<string, string, string, bool> Probes => new()
    {
        { "levels", "id", "\"abc\"", false },
        { "levels", "id", "\"12abc\"", false },
        { "levels", "id", "true", false },
        { "levels", "id", "null", false },
        { "levels", "id", "99999999999", false },
        { "levels", "id", "4003.5", false },
        { "levels", "id", "\"4003\"", true },
        { "levels", "id", "4003.0", true },
        { "levels", "stage_id", "2147483648", false },
        { "levels", "sort_order", "1e308", false },
        { "levels", "sort_order", "\"2.5\"", true },
        { "levels", "creator", "2147483648", false },
        { "levels", "creator", "-2147483648", true },
        { "levels", "state", "\"live\"", false },
        { "levels", "difficulty", "null", true },
        { "stages", "id", "\"abc\"", false },
        { "stages", "id", "1e12", false },
        { "stages", "required_score_to_unlock", "1000000000000", false },
        { "stages", "sort_order", "1e308", false },
        { "stages", "picker_id", "\"1\"", true },
        { "solutions", "level_id", "\"x\"", false },
        { "solutions", "level_id", "1e12", false },
        { "solutions", "level_id", "{}", false },
    };

    /// <summary>
    /// The last value of a case says whether the probe must be stored. Numbers count by value, not
    /// by spelling: "4003" in quotes and 4003.0 both give 4003, while 4003.5, "12abc" and
    /// 99999999999 are refused. Null is refused for an id but accepted for a difficulty.
    /// </summary>
    [Theory]
    [MemberData(nameof(Probes))]
    public void ARowThatBreaksAColumnsRuleIsRefusedAndTheRestStored(string kind, string field, string json, bool accepted)
    {
        // The counts below cover whole tables, so nothing but the three rows of this case may be
        // in them.
        ClearContent();
        // The probe is already in the backend's list, so changing a field here changes the reply.
        var probe = Rows(kind);
        // Parsing the text "null" gives a null node, which is sent as a JSON null.
        probe[field] = JsonNode.Parse(json);

        Sync(kind);

        var script = "sync_" + kind + ".php";
        Assert.True(Stored(kind, 1));
        Assert.True(Stored(kind, 2));
        Assert.Equal(accepted, Stored(kind, 3));
        // An unreadable id must not be turned into zero and stored under that key.
        Assert.Equal(0, Count(Table(kind), Key(kind) + " = 0"));
        // The total also catches a probe stored under some other key, such as 12 read from
        // "12abc".
        Assert.Equal(accepted ? 3 : 2, Count(Table(kind)));
        // Rows are numbered from zero in the log, so the probe, second in the reply, is row 1.
        Assert.Equal(!accepted, Logged(kind + ": refused row 1: " + field));
        Assert.False(Logged("MySQL error"));
        Assert.Equal(Data.Now, Db.GetVersion(kind));

        Backend.ClearRequests();
        Sync(kind);
        // The second sync asks from the new stamp even after a refusal, so the refused row doesn't
        // hold the stamp back.
        Assert.Equal(Data.Now, Backend.RequestsTo(script).Single().Field("last_sync"));
    }

    [Fact]
    public void AJunkLevelOfStageOneDoesNotBecomeItsFirstLevel()
    {
        ClearContent();
        Data.Stages.Add(DataBackend.Stage(1, 1, 1f, Changed));
        Data.Levels.Add(DataBackend.Level(1001, 1, 1f, Changed));
        // A sort order of -5 would put this row ahead of level 1001, which has 1, if it were
        // stored at all.
        var junk = DataBackend.Level(1000, 1, -5f, Changed);
        junk["id"] = "abc";
        Data.Levels.Add(junk);
        Sync("stages");
        Sync("levels");
        Assert.Equal([1001], Db.GetStageLevels(1).Select(l => l.id));
        Assert.Null(Db.GetLevelForID(0));
    }

    [Fact]
    public void RestoredProgressRowsWithJunkIdsOrNumbersAreRefusedAndTheRestRestored()
    {
        ProgressLayout.Fill(Db);
        var user = "77";
        Db.user_id = user;
        Data.SetProgress(user, 1001, solved: 1, stars: 3);
        // The keys 1 to 3 only give the junk rows a place in the reply; the level each claims is
        // in its own level_id.
        Data.Progress[user][1] = ProgressRow("\"x\"", stars: 3);
        Data.Progress[user][2] = ProgressRow("1e12", stars: 3);
        // 4294967297 is 2^32 + 1, so cutting it to 32 bits would leave 1 and make the level look
        // solved.
        Data.Progress[user][3] = ProgressRow("1002", stars: 3, solved: "4294967297");
        Data.SetProgress(user, 1003, solved: 1, stars: 2);

        Db.SignIn();
        Assert.True(Pump(() => Db.GetLevelStats(1003)?.solved == 1));

        Assert.Null(Db.GetLevelStats(0));
        // One number out of range refuses the whole row, though its level id is good.
        Assert.Null(Db.GetLevelStats(1002));
        Assert.Equal((1, 3), (Db.GetLevelStats(1001)!.solved, Db.GetLevelStats(1001)!.stars));
        Assert.Equal(3, Log.Lines.Count(l => l.Text.StartsWith("levelstats: refused row", StringComparison.Ordinal)));

        Backend.ClearRequests();
        Db.SignIn();
        Assert.True(PumpAnswered("signin.php"));
        var next = Backend.RequestsTo("signin.php").Single();
        // The score is 3 + 2 stars from levels 1001 and 1003; the three stars in each refused row
        // add nothing.
        Assert.Equal(5, next.IntField("score"));
        Assert.Equal(2, Db.GetNumberOfSolvedLevels(-1));
    }

    /// <summary>
    /// Two levels of 2147483647 stars add up to 4294967294, which would wrap to -2 in 32 bits. The
    /// picker sum, the stage sum and the score sent must all stop at int.MaxValue.
    /// </summary>
    [Fact]
    public void AStarSumBeyond32BitsIsCountedIn64AndTheNextSignInSendsTheLargestScore()
    {
        ProgressLayout.Fill(Db);
        Db.user_id = "77";
        Data.SetProgress("77", 1001, solved: 1, stars: int.MaxValue);
        Data.SetProgress("77", 1002, solved: 1, stars: int.MaxValue);
        Db.SignIn();
        Assert.True(Pump(() => Db.GetLevelStats(1002)?.stars == int.MaxValue));

        Assert.Equal(int.MaxValue, Db.GetPlayerStarsInPicker(1));
        Assert.Equal(int.MaxValue, Db.GetPlayerStarsInStage(1));
        Backend.ClearRequests();
        Db.SignIn();
        Assert.True(PumpAnswered("signin.php"));
        Assert.Equal(int.MaxValue, Backend.RequestsTo("signin.php").Single().IntField("score"));
        Assert.False(Logged("MySQL error"));
    }

    /// <summary>
    /// Each case starts from 3 hints. A grant of 2 gives 5, one of 2147483647 stops at
    /// int.MaxValue, and a number too large or a text leaves 3.
    /// </summary>
    [Theory]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("1000000000000", 3)]
    [InlineData("\"lots\"", 3)]
    [InlineData("2", 5)]
    public void GrantedHintsSaturateAndAGrantOutOfRangeIsRefused(string granted, int balance)
    {
        Player.SetSolutions(3);
        Data.UserRecord["redeem_solutions"] = JsonNode.Parse(granted);
        Db.SignIn();
        Assert.True(Pump(() => Db.IsSignedIn()) && PumpAnswered("signin.php"));
        Assert.Equal(balance, Player.solutions);
        Assert.Equal(balance, Preferences.GetInt("solutions"));
        // A balance still at 3 marks the refused cases, which works only while no accepted grant
        // leaves it there.
        Assert.Equal(balance == 3, Logged("userinfo: refused redeem_solutions"));

        Backend.ClearRequests();
        // The second argument is the balance left after the use, and it must reach the backend as
        // one less than the capped or unchanged balance.
        Db.consumeSolution(-1, Player.solutions - 1);
        Assert.True(PumpAnswered("consume_solutions.php"));
        Assert.Equal(balance - 1, Data.Consumed.Last().IntField("solutions"));
    }

    [Fact]
    public void AShowroomCommentWithAJunkLevelIdIsRefusedAndTheOthersStored()
    {
        Data.Comments.Add(new JsonObject { ["id"] = 1, ["user_id"] = 5, ["level_id"] = 9001, ["comment"] = "nice", ["date"] = Changed, ["username"] = "a" });
        // The level id starts with the digits of a real one, so a reader that stops at the first
        // letter would take it for 9001.
        Data.Comments.Add(new JsonObject { ["id"] = 2, ["user_id"] = 5, ["level_id"] = "9001x", ["comment"] = "junk", ["date"] = Changed, ["username"] = "b" });
        Data.Comments.Add(new JsonObject { ["id"] = 3, ["user_id"] = 5, ["level_id"] = 9001, ["comment"] = "more", ["date"] = Changed, ["username"] = "c" });
        Db.SyncShowroom();
        Assert.True(PumpAnswered("wizards/sync_showroom.php"));
        Assert.NotNull(Db.GetLevelFeedbackForID(1));
        Assert.Null(Db.GetLevelFeedbackForID(2));
        Assert.NotNull(Db.GetLevelFeedbackForID(3));
        Assert.True(Logged("showroom comments: refused row 1: level_id \"9001x\""));
    }

    /// <summary>
    /// The level id and solved arguments are raw JSON text, so a case can send a string, a number
    /// or an overflow. The other columns are fixed to plain small numbers, leaving the argument as
    /// the reason for a refusal.
    /// </summary>
    private static JsonObject ProgressRow(string levelId, int stars, string solved = "1") => new()
    {
        ["level_id"] = JsonNode.Parse(levelId),
        ["unlocked"] = 1,
        ["solved"] = JsonNode.Parse(solved),
        ["solution_unlocked"] = 0,
        ["time_spent"] = 10,
        ["restarts"] = 0,
        ["solved_times"] = 1,
        ["p1"] = 0,
        ["p2"] = 0,
        ["stars"] = stars,
    };

    // Three rows of the kind, the middle one the probe, with keys 4001–4003 (stages 41–43).
    private JsonObject Rows(string kind)
    {
        var rows = kind switch
        {
            "levels" => Data.Levels,
            "stages" => Data.Stages,
            _ => Data.Solutions,
        };
        JsonObject Row(int n) => kind switch
        {
            "levels" => DataBackend.Level(4000 + n, 40, n, Changed),
            "stages" => DataBackend.Stage(40 + n, 1, n, Changed),
            _ => DataBackend.Solution(4000 + n, "", Changed),
        };
        // The probe goes between the good rows: the one before it shows that a refusal doesn't
        // undo stored rows, the one after it that reading goes on.
        rows.Add(Row(1));
        var probe = Row(3);
        rows.Add(probe);
        rows.Add(Row(2));
        return probe;
    }

    /// <summary>
    /// Looks under the key the row was built with, so a probe stored under a wrong id counts as not
    /// stored.
    /// </summary>
    private bool Stored(string kind, int n) => kind switch
    {
        "levels" => Db.GetLevelForID(4000 + n) != null,
        "stages" => Db.GetStageForID(40 + n) != null,
        _ => Db.GetLevelSolution(4000 + n) != null,
    };

    private static string Table(string kind) => kind switch
    {
        "levels" => "Level",
        "stages" => "Stage",
        _ => "LevelSolution",
    };

    private static string Key(string kind) => kind == "solutions" ? "level_id" : "id";

    /// <summary>
    /// Passes the stored version on, so a second call sends the stamp the first one left. The kind
    /// also names the script and the version row, so its spelling matters.
    /// </summary>
    private void Sync(string kind)
    {
        switch (kind)
        {
            case "levels":
                Db.SyncLevels(Db.GetVersion("levels"));
                break;
            case "stages":
                Db.SyncStages(Db.GetVersion("stages"));
                break;
            default:
                Db.SyncSolutions(Db.GetVersion("solutions"), 100);
                break;
        }
        Assert.True(PumpAnswered("sync_" + kind + ".php"));
    }
}
