/*
 * Feeds the game's sync calls replies whose JSON holds an escape of half a surrogate pair, and
 * checks what is stored, logged and stamped. The theory runs one path for each case: Body builds
 * three rows with a marker in the middle one, swaps the marker for the escape in the finished
 * JSON, Start sends the request, and Stored, StoredText and Stamp read the outcome back. The
 * switch helpers Script, What, Row and the rest are keyed by the same Reply value, so a new kind
 * of reply needs an arm in each, or it falls into the showroom comments' default. The last two
 * tests cover text outside such rows: the reply's own stamp, and a reply that is itself the row.
 */
using System.Text.Json.Nodes;
using Pelloro.TestSupport;

namespace Pelloro.Game.Tests.Data;

/// <summary>
/// A row of a reply whose text holds an escape of half a surrogate pair ("\ud800" or "\udc00" alone), which no text can
/// hold, between two good rows, through every reply that is read row by row: the row is refused with its reason as a
/// row that is not UTF-8 is, the other two are stored and the stamp moves past it. A whole pair in the same place is
/// stored as the character it stands for.
/// </summary>
public class UnreadableTextRowTests : DataFixture
{
    private const string Changed = "2024-05-01 10:00:00";
    /// <summary>
    /// Holds the place of the escape while the reply is built. A C# string with a lone surrogate
    /// would not be written by the JSON serializer as that escape, so the escape is put in by text
    /// replacement once the JSON is finished.
    /// </summary>
    private const string Marker = "@@text@@";
    private const string High = @"\ud800";
    private const string Low = @"\udc00";
    private const string Pair = @"\ud83c\udf88";

    // The record is a text inside the reply's text: this escape is still an escape once the reply's text is taken, and
    // stands in the record itself.
    private const string HighInRecord = @"\\ud800";
    private const string PairInRecord = @"\\ud83c\\udf88";

    private const string Refusal = "a text of the row holds half a surrogate pair";

    /// <summary>
    /// MyLevels and MySolutions are two lists of one reply, and so are Showroom and
    /// ShowroomComments; they are separate kinds so that the spoilt row can stand in either list.
    /// </summary>
    public enum Reply { Levels, Stages, Solutions, AppConfig, SolutionDownload, MyLevels, MySolutions, Showroom, ShowroomComments }

    /// <summary>
    /// Each case gives the reply, the field to spoil, the escape and the expected reason; a null
    /// reason means the row must be stored. The field is a JSON key, except for "prop" and "val",
    /// which are places in an array, and "a field's name", which spoils a key instead of a value.
    /// HighInRecord has its own reason because the row's text is whole there and only the record
    /// inside it cannot be parsed.
    /// </summary>
    public static TheoryData<Reply, string, string, string?> Cases => new()
    {
        { Reply.Levels, "last_change", High, Refusal },
        { Reply.Levels, "creator", Low, Refusal },
        { Reply.Levels, "leveldata", High, Refusal },
        { Reply.Levels, "leveldata", HighInRecord, "level record: not valid JSON" },
        { Reply.Levels, "a field's name", Low, Refusal },
        { Reply.Levels, "last_change", Pair, null },
        { Reply.Levels, "leveldata", PairInRecord, null },
        { Reply.Stages, "title", High, Refusal },
        { Reply.Stages, "stagedata", Low, Refusal },
        { Reply.Stages, "title", Pair, null },
        { Reply.Solutions, "solution", High, Refusal },
        { Reply.Solutions, "last_change", Low, Refusal },
        { Reply.Solutions, "solution", Pair, null },
        { Reply.AppConfig, "val", High, Refusal },
        { Reply.AppConfig, "prop", Low, Refusal },
        { Reply.AppConfig, "val", Pair, null },
        { Reply.SolutionDownload, "solution", Low, Refusal },
        { Reply.SolutionDownload, "solution", Pair, null },
        { Reply.MyLevels, "last_change", Low, Refusal },
        { Reply.MyLevels, "last_change", Pair, null },
        { Reply.MySolutions, "solution", High, Refusal },
        { Reply.MySolutions, "solution", Pair, null },
        { Reply.Showroom, "creator", High, Refusal },
        { Reply.Showroom, "leveldata", Pair, null },
        { Reply.ShowroomComments, "comment", High, Refusal },
        { Reply.ShowroomComments, "username", Low, Refusal },
        { Reply.ShowroomComments, "comment", Pair, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheRowIsRefusedAloneAndTheStampMovesPastIt(Reply reply, string field, string escape, string? refusal)
    {
        ClearContent();
        Db.user_id = "7";
        // The prepared reply has to be in place before Start sends the request to the same script.
        Data.Fault(Script(reply), BackendReply.RawJson(Body(reply, field)));

        Start(reply);
        Assert.True(PumpAnswered(Script(reply)));

        // This message would mean that the reply was given up as a whole; the refusal must come
        // from the single row, with the rest parsed.
        Assert.False(Logged("Could not parse json"));
        Assert.DoesNotContain(Log.Lines, l => l.Type == LogType.Exception);
        Assert.True(Stored(reply, 1) && Stored(reply, 3), reply + " did not store the rows beside the probe");
        if (refusal == null)
        {
            Assert.Equal("x\U0001F388y", StoredText(reply, field));
            Assert.False(Logged("refused row"));
        }
        else
        {
            Assert.False(Stored(reply, 2));
            // The log counts rows from zero: the probe is built with n = 2 and stands second, so
            // it is "row 1".
            Assert.True(Logged(What(reply) + ": refused row 1: " + refusal), field + " " + escape);
        }
        // Data.Now is what Envelope sends as last_sync, so a refused row does not hold the stamp
        // back. A solution download keeps no stamp, and Stamp gives null for it.
        Assert.Equal(reply == Reply.SolutionDownload ? null : Data.Now, Stamp(reply));

        // Builds the reply's JSON with the marker in the spoilt place of row 2 and swaps it for
        // the case's escape. The swap is made on the serialized text, so the marker must pass
        // through serialization unchanged to be found.
        string Body(Reply kind, string spoilt)
        {
            var probe = Row(kind, 2);
            if (spoilt == "a field's name")
                ((JsonObject)probe)[Marker] = 1;
            else if (spoilt == "leveldata")
                probe["leveldata"] = RecordJson.ToJson(new LevelData { creator = "x" + Marker + "y" });
            else if (probe is JsonArray pair)
                pair[spoilt == "prop" ? 0 : 1] = "x" + Marker + "y";
            else
                probe[spoilt] = "x" + Marker + "y";
            var json = BackendReply.Json(Envelope(kind, [Row(kind, 1), probe, Row(kind, 3)])).Body;
            return json.Replace(Marker, escape, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The stamp belongs to no row, so nothing smaller than the reply can be refused: even the good
    /// level 4001 beside it is not stored, and the version stays at NoStamp, which makes the next
    /// sync ask for the same content again.
    /// </summary>
    [Fact]
    public void AStampWithHalfAPairLeavesTheReplyUnreadableAndTheOldStampStands()
    {
        ClearContent();
        var json = BackendReply.Json(new JsonObject
        {
            ["error"] = 0,
            ["status"] = 1,
            ["last_sync"] = "2024-06-01 " + Marker,
            ["levels"] = new JsonArray(Row(Reply.Levels, 1)),
        }).Body;
        Data.Fault("sync_levels.php", BackendReply.RawJson(json.Replace(Marker, High, StringComparison.Ordinal)));

        Db.SyncLevels(Db.GetVersion("levels"));
        Assert.True(PumpAnswered("sync_levels.php"));

        Assert.True(Logged("Could not parse json:"));
        Assert.DoesNotContain(Log.Lines, l => l.Type == LogType.Exception);
        Assert.Null(Db.GetLevelForID(4001));
        Assert.Equal(LocalDB.NoStamp, Db.GetVersion("levels"));
    }

    // The designer's own solution comes back as one row that is the reply itself: refused whole, never thrown.
    [Theory]
    [InlineData(High, "s2")]
    [InlineData(Pair, "x\U0001F388y")]
    public void ADesignersSolutionWithHalfAPairIsRefusedAndTheOneStoredStays(string escape, string stored)
    {
        // A solution is stored first, under an older date than the reply's, so that a kept row
        // ("s2") can be told from a replaced one.
        Db.UpdateSolution(4002, "s2", "2024-01-01 00:00:00", 1);
        var json = BackendReply.Json(new JsonObject
        {
            ["error"] = 0,
            ["status"] = 1,
            ["level_id"] = 4002,
            ["solution"] = "x" + Marker + "y",
            ["last_change"] = Changed,
        }).Body;
        Data.Fault("wizards/sync_solution.php", BackendReply.RawJson(json.Replace(Marker, escape, StringComparison.Ordinal)));

        Db.SyncSolution(4002);
        Assert.True(PumpAnswered("wizards/sync_solution.php"));

        Assert.DoesNotContain(Log.Lines, l => l.Type == LogType.Exception);
        Assert.Equal(stored, Db.GetLevelSolution(4002)!.solution);
        // Checks both ways: the refusal is logged for the half pair and is absent for the whole
        // one.
        Assert.Equal(escape == High, Logged("solution: refused, a text of the reply holds half a surrogate pair"));
    }

    /// <summary>
    /// Wraps the rows in the reply's outer object under the key of their kind. MySolutions and
    /// ShowroomComments also get three good levels, 4001 to 4003, so that the solutions and
    /// comments under test refer to levels the same reply brings.
    /// </summary>
    private JsonObject Envelope(Reply reply, JsonNode[] rows)
    {
        var envelope = new JsonObject { ["error"] = 0, ["status"] = 1, ["last_sync"] = Data.Now };
        // Makes new rows on each call, since a JsonNode can have only one parent.
        JsonArray Good(Reply kind) => new(Enumerable.Range(1, 3).Select(n => Row(kind, n)).ToArray());
        switch (reply)
        {
            case Reply.Levels or Reply.MyLevels or Reply.Showroom:
                envelope["levels"] = new JsonArray(rows);
                break;
            case Reply.Stages:
                envelope["stages"] = new JsonArray(rows);
                break;
            case Reply.Solutions or Reply.SolutionDownload:
                envelope["solutions"] = new JsonArray(rows);
                break;
            case Reply.AppConfig:
                envelope["app_config"] = new JsonArray(rows);
                break;
            case Reply.MySolutions:
                envelope["levels"] = Good(Reply.MyLevels);
                envelope["solutions"] = new JsonArray(rows);
                break;
            default:
                envelope["levels"] = Good(Reply.Showroom);
                envelope["comments"] = new JsonArray(rows);
                break;
        }
        return envelope;
    }

    /// <summary>
    /// Row n gets an id derived from n, which Stored and StoredText count on: n = 2 gives level or
    /// solution 4002, stage 42, config name "p2" and comment 2.
    /// </summary>
    private static JsonNode Row(Reply reply, int n) => reply switch
    {
        Reply.Levels => DataBackend.Level(4000 + n, 40, n, Changed),
        Reply.MyLevels or Reply.Showroom => DataBackend.Level(4000 + n, -1, n, Changed, state: 1),
        Reply.Stages => DataBackend.Stage(40 + n, 1, n, Changed),
        Reply.Solutions or Reply.SolutionDownload or Reply.MySolutions => DataBackend.Solution(4000 + n, "s" + n, Changed),
        Reply.AppConfig => new JsonArray("p" + n, "v" + n),
        _ => new JsonObject { ["id"] = n, ["user_id"] = 5, ["level_id"] = 4001, ["comment"] = "c" + n, ["date"] = Changed, ["username"] = "u" + n },
    };

    /// <summary>
    /// Tells whether row n reached the database. For app_config an empty text counts as not stored,
    /// so the test values must not be empty.
    /// </summary>
    private bool Stored(Reply reply, int n) => reply switch
    {
        Reply.Levels or Reply.MyLevels or Reply.Showroom => Db.GetLevelForID(4000 + n) != null,
        Reply.Stages => Db.GetStageForID(40 + n) != null,
        Reply.Solutions or Reply.SolutionDownload or Reply.MySolutions => Db.GetLevelSolution(4000 + n) != null,
        Reply.AppConfig => Db.GetAppConfigString("p" + n).Length > 0,
        _ => Db.GetLevelFeedbackForID(n) != null,
    };

    /// <summary>
    /// Reads row 2 back after a whole pair. Only the levels look at the field, and there anything
    /// but "leveldata" reads last_change; the other kinds read the one field their Pair cases
    /// spoil. A Pair case for another field, such as "creator", needs a branch here.
    /// </summary>
    private string StoredText(Reply reply, string field)
    {
        switch (reply)
        {
            case Reply.Levels or Reply.MyLevels or Reply.Showroom:
                var level = Db.GetLevelForID(4002)!;
                return field == "leveldata" ? Db.GetLevelDataForLevel(level).creator : level.last_change;
            case Reply.Stages:
                return Db.GetStageForID(42)!.title;
            case Reply.Solutions or Reply.SolutionDownload or Reply.MySolutions:
                return Db.GetLevelSolution(4002)!.solution;
            case Reply.AppConfig:
                return Db.GetAppConfigString("p2");
            default:
                return Db.GetLevelFeedbackForID(2)!.comment;
        }
    }

    /// <summary>
    /// The script that Start's request goes to; two kinds that share a reply share the script.
    /// </summary>
    private static string Script(Reply reply) => reply switch
    {
        Reply.Levels => "sync_levels.php",
        Reply.Stages => "sync_stages.php",
        Reply.Solutions => "sync_solutions.php",
        Reply.AppConfig => "sync_app_config.php",
        Reply.SolutionDownload => "get_solutions.php",
        Reply.MyLevels or Reply.MySolutions => "wizards/sync_my_levels.php",
        _ => "wizards/sync_showroom.php",
    };

    /// <summary>
    /// The label that opens the refusal in the log. It names the list and not the script, so the
    /// two lists of one reply differ here.
    /// </summary>
    private static string What(Reply reply) => reply switch
    {
        Reply.Levels => "levels",
        Reply.Stages => "stages",
        Reply.Solutions or Reply.SolutionDownload => "solutions",
        Reply.AppConfig => "app_config",
        Reply.MyLevels => "my levels",
        Reply.MySolutions => "my solutions",
        Reply.Showroom => "showroom levels",
        _ => "showroom comments",
    };

    private void Start(Reply reply)
    {
        switch (reply)
        {
            case Reply.Levels:
                Db.SyncLevels(Db.GetVersion("levels"));
                break;
            case Reply.Stages:
                Db.SyncStages(Db.GetVersion("stages"));
                break;
            case Reply.Solutions:
                Db.SyncSolutions(Db.GetVersion("solutions"), 100);
                break;
            case Reply.AppConfig:
                Db.SyncAppConfig();
                break;
            case Reply.SolutionDownload:
                // The ids are those Row gives for n = 1 to 3.
                Db.GetSolutions("(4001,4002,4003)");
                break;
            case Reply.MyLevels or Reply.MySolutions:
                Db.SyncMyLevels();
                break;
            default:
                Db.SyncShowroom();
                break;
        }
    }

    /// <summary>
    /// Reads the stamp from where each sync keeps it: a version in the database, or a preference
    /// for the designer's levels and the showroom. HasKey makes a preference that was never written
    /// come back as null, not as some default text.
    /// </summary>
    private string? Stamp(Reply reply) => reply switch
    {
        Reply.Levels => Db.GetVersion("levels"),
        Reply.Stages => Db.GetVersion("stages"),
        Reply.Solutions => Db.GetVersion("solutions"),
        Reply.AppConfig => Db.GetVersion("app_config"),
        Reply.MyLevels or Reply.MySolutions => Preferences.HasKey("my_levels") ? Preferences.GetString("my_levels") : null,
        Reply.Showroom or Reply.ShowroomComments => Preferences.HasKey("recent_levels_1") ? Preferences.GetString("recent_levels_1") : null,
        _ => null,
    };
}
