/*
 * Each test sets up the database, sets up the backend's answer, starts one request, pumps until
 * the script has answered, and only then reads the log, the stored levels and the stamp. The
 * answer comes either from rows added to Data.Levels or from bytes that Reply builds and
 * Data.Fault attaches to a script. Tests that run over several requests name them by Road, which
 * Script, Start and Stamp turn into the script, the call and the place of the stamp. Rows and
 * Spoil share their row names: the one holds the expected reason, the other the edit that causes
 * it.
 */
using System.Text;
using System.Text.Json.Nodes;
using Pelloro.Game.Tests.Data;
using Pelloro.TestSupport;

namespace Pelloro.Game.Tests.Records;

/// <summary>
/// A reply of levels with a hostile row between two good rows, through the sync and the designers' replies: the
/// hostile row is refused and logged with its reason, the level's stored copy stays and is what opens, the good rows
/// are stored, and the stamp moves past the refused row (it comes back the same until the backend mends it).
/// </summary>
public class HostileRecordSyncTests : DataFixture
{
    /// <summary>
    /// Reply rows carry this stamp and stored copies carry StoredChange, so a level's last_change
    /// tells which of the two the database holds.
    /// </summary>
    private const string Changed = "2024-05-31 10:00:00";
    private const string StoredChange = "2024-01-01 00:00:00";
    /// <summary>
    /// The ordinary rows set beside it take 4001 and 4002, and GetSpecificLevel asks for this id by
    /// itself.
    /// </summary>
    private const int Hostile = 4003;

    // Replaced by bytes that are not UTF-8 once the reply is written.
    private const string NotUtf8 = "@@not-utf-8@@";

    // Replaced by the escape of half a surrogate pair, or of a whole pair, once the reply is written.
    private const string HalfPair = "@@half-pair@@";
    /// <summary>
    /// The markers are plain ASCII, so they come through the writing of the record and of the row
    /// unchanged and can still be found in the finished body.
    /// </summary>
    private const string WholePair = "@@whole-pair@@";

    [Theory]
    [MemberData(nameof(HostileLevelRecords.Cases), MemberType = typeof(HostileLevelRecords))]
    public void TheSyncRefusesTheRowKeepsTheOldOneAndStoresTheRest(string record, string refusal)
    {
        ClearContent();
        // The old copy has to be in the database before the sync; otherwise a refusal would have
        // nothing to keep, and AssertStoredCopyOpens nothing to open.
        string stored = RecordJson.ToJson(HostileLevelRecords.Playable());
        Db.UpdateLevel(Hostile, 40, 3, 7, StoredChange, 2, stored, 1, 1);
        Data.Levels.Add(DataBackend.Level(4001, 40, 1, Changed));
        // Standing second, between two good rows, it is row 1 in the log, which counts from 0. The
        // good row after it shows that a refusal does not end the loop over the reply.
        Data.Levels.Add(DataBackend.Level(Hostile, 40, 3, Changed, leveldata: HostileLevelRecords.Json(record)));
        Data.Levels.Add(DataBackend.Level(4002, 40, 2, Changed));

        Db.SyncLevels(Db.GetVersion("levels"));
        Assert.True(PumpAnswered("sync_levels.php"));

        Assert.True(Logged("levels: refused row 1: level record: " + refusal), record);
        AssertStoredCopyOpens(stored);
        Assert.NotNull(Db.GetLevelForID(4001));
        Assert.NotNull(Db.GetLevelForID(4002));
        // The stamp is the reply's own time although a row was refused: a refusal does not hold it
        // back.
        Assert.Equal(Data.Now, Db.GetVersion("levels"));
        // Opening the level and stepping frames come after the sync's own checks, so the stored
        // text is compared once more below in case a later frame changed it.
        StepFrames(30);
        // The host logs what a frame's handlers throw and steps on: what the player sees is the stored copy kept.
        Assert.DoesNotContain(Log.Lines, l => l.Type == LogType.Exception);
        Assert.Equal(stored, Db.GetLevelForID(Hostile)!.leveldata);
    }

    [Theory]
    [MemberData(nameof(HostileLevelRecords.Accepted), MemberType = typeof(HostileLevelRecords))]
    public void TheSyncStoresARecordBesideALimit(string record)
    {
        // No copy is stored beforehand here, so the text read back at the end can only be the
        // reply's, and it must match character for character.
        ClearContent();
        string json = HostileLevelRecords.Json(record);
        Data.Levels.Add(DataBackend.Level(Hostile, 40, 3, Changed, leveldata: json));

        Db.SyncLevels(Db.GetVersion("levels"));
        Assert.True(PumpAnswered("sync_levels.php"));

        Assert.False(Logged("refused row"), record);
        Assert.Equal(json, Db.GetLevelForID(Hostile)!.leveldata);
    }

    [Fact]
    public void RowsRefusedForAColumnAndForTheirRecordAreLoggedInReplyOrderAndTheRestStored()
    {
        ClearContent();
        // Row 0 fails on its record, row 2 on a column and row 3 on its record again, so the log
        // keeps reply order only if both kinds of refusal are reported together and not one kind
        // after the other.
        Data.Levels.Add(DataBackend.Level(4001, 40, 1, Changed, leveldata: Playable(level => level.obstacles[0].type = (ObstacleType)9999)));
        Data.Levels.Add(DataBackend.Level(4002, 40, 2, Changed));
        var badColumn = DataBackend.Level(4003, 40, 3, Changed);
        badColumn["stage_id"] = "forty";
        Data.Levels.Add(badColumn);
        Data.Levels.Add(DataBackend.Level(4004, 40, 4, Changed, leveldata: "{\"ballItems\":[null]}"));
        // Enough rows that their records are checked in more than one run, with a refusal in a later run.
        for (int id = 4005; id < 4100; id++)
            Data.Levels.Add(DataBackend.Level(id, 40, id - 4000, Changed));
        // Four rows stand before the loop and 95 come from it (4005 to 4099), so this one has
        // index 99. A position counted from the start of a later run would show another number.
        Data.Levels.Add(DataBackend.Level(4100, 40, 100, Changed, leveldata: "{\"obstacles\":[null]}"));
        Data.Levels.Add(DataBackend.Level(4101, 40, 101, Changed));

        Db.SyncLevels(Db.GetVersion("levels"));
        Assert.True(PumpAnswered("sync_levels.php"));

        // Lines are kept in the order they were logged, and Assert.Collection wants exactly four,
        // so a missing, extra or swapped refusal fails.
        var refusals = Log.Lines.Select(line => line.Text).Where(text => text.Contains("levels: refused row", StringComparison.Ordinal)).ToList();
        Assert.Collection(refusals,
            line => Assert.Contains("refused row 0: level record: obstacles[0].type 9999", line),
            line => Assert.Contains("refused row 2: stage_id", line),
            line => Assert.Contains("refused row 3: level record: ", line),
            line => Assert.Contains("refused row 99: level record: obstacles[0] is null", line));
        var refused = new[] { 4001, 4003, 4004, 4100 };
        // Compares id by id over 4001 to 4101: a level is stored exactly when it is not among the
        // refused, which catches a lost good row as well as a stored bad one.
        Assert.Equal(Enumerable.Range(4001, 101).Select(id => !refused.Contains(id)), Enumerable.Range(4001, 101).Select(id => Db.GetLevelForID(id) != null));
        Assert.Equal(Data.Now, Db.GetVersion("levels"));
    }

    /// <summary>
    /// RowsOnEveryRoad takes up a new value by itself, but the switches over Road treat a value
    /// they do not list as SpecificLevel, so it needs its own arm in each.
    /// </summary>
    public enum Road { Sync, Showroom, MyLevels, SpecificLevel }

    // Each hostile row with the reason it is refused, or null beside it for the ordinary row it is set against.
    private static readonly (string Row, string? Refusal)[] Rows =
    [
        ("leveldata null", "leveldata null is not the text of a record"),
        ("leveldata an object", "leveldata an object is not the text of a record"),
        ("leveldata an array", "leveldata an array is not the text of a record"),
        ("leveldata a number", "leveldata 5 is not the text of a record"),
        ("no leveldata", "it has no leveldata"),
        ("leveldata the text of a record", null),
        ("an obstacle kind 9999", "level record: obstacles[0].type 9999 is not an obstacle kind"),
        ("an obstacle kind -5", "level record: obstacles[0].type -5 is not an obstacle kind"),
        ("the last obstacle kind", null),
        ("a pack of kind 9999", "level record: obstacles[0].childType 9999 is not an obstacle kind"),
        ("a ball colour 999", "level record: ballItems[0].ballColor 999 is not a known ball colour"),
        ("a blue ball", null),
        ("a mini ball colour 999", "level record: obstacles[0].ballColor 999 is not a known ball colour"),
        ("a skin 999", "level record: obstacles[0].skinType 999 is not a known skin"),
        ("a text that is not UTF-8", "a text of the row is not valid UTF-8"),
        ("a text with half a surrogate pair", "a text of the row holds half a surrogate pair"),
        ("a text with a whole surrogate pair", null),
        ("a text of every width of UTF-8", null),
        ("a creator of a thousand characters", null),
    ];

    public static TheoryData<Road, string> RowsOnEveryRoad()
    {
        // Four roads times nineteen rows make 76 cases. Only the name travels with a case; the
        // test looks the reason up in Rows again.
        var data = new TheoryData<Road, string>();
        foreach (var road in Enum.GetValues<Road>())
            foreach (var (row, _) in Rows)
                data.Add(road, row);
        return data;
    }

    [Theory]
    [MemberData(nameof(RowsOnEveryRoad))]
    public void AHostileRowIsRefusedWithItsReasonAndTheStampMovesPastIt(Road road, string row)
    {
        // Single throws when a name is missing or stands twice, so the names in Rows must stay
        // unique.
        var refusal = Rows.Single(r => r.Row == row).Refusal;
        ClearContent();
        Db.user_id = "7";
        string stored = RecordJson.ToJson(HostileLevelRecords.Playable());
        Db.UpdateLevel(Hostile, -1, 3, 7, StoredChange, 1, stored, 1, 1);
        var probe = DataBackend.Level(Hostile, -1, 3, Changed, state: 1);
        Spoil(probe, row);
        // The specific-level request is answered with the probe alone, so its refusal is logged as
        // row 0; on the other roads a good row stands before it and it is row 1.
        var rows = road == Road.SpecificLevel
            ? new[] { probe }
            : [DataBackend.Level(4001, -1, 1, Changed, state: 1), probe, DataBackend.Level(4002, -1, 2, Changed, state: 1)];
        var script = Script(road);
        // The answer must be in place before Start sends the request.
        Data.Fault(script, Reply(rows));

        Start(road);
        Assert.True(PumpAnswered(script));

        var what = road switch
        {
            Road.Sync => "levels",
            Road.Showroom => "showroom levels",
            Road.MyLevels => "my levels",
            _ => "levels",
        };
        var position = road == Road.SpecificLevel ? 0 : 1;
        if (refusal == null)
        {
            // The stored copy had StoredChange, so finding Changed here shows that the accepted
            // row replaced it.
            Assert.Equal(Changed, Db.GetLevelForID(Hostile)!.last_change);
            Assert.False(Logged("refused row"), row);
        }
        else
        {
            Assert.True(Logged(what + ": refused row " + position + ": " + refusal), row);
            AssertStoredCopyOpens(stored);
        }
        if (road != Road.SpecificLevel)
            Assert.True(Db.GetLevelForID(4001) != null && Db.GetLevelForID(4002) != null);
        // One bad row, even one whose bytes are not UTF-8, must not make the whole reply count as
        // unreadable.
        Assert.False(Logged("Could not parse json"));
        // Stamp gives null for SpecificLevel, which has no stamp to read; the other roads must
        // hold the reply's time.
        Assert.Equal(road == Road.SpecificLevel ? null : Data.Now, Stamp(road));
    }

    [Fact]
    public void AStampStaysWhenARowCannotBeStored()
    {
        ClearContent();
        Db.user_id = "7";
        // SQLite aborts the insert of 4002 alone, so the row passes the checks on its content and
        // fails only while being stored. Unlike a refused row, such a failure must leave the stamp
        // unwritten, while 4001 is still stored.
        LocalDB.ExecuteNonQuery(Db.localDB.connection,
            "CREATE TRIGGER refuse_level BEFORE INSERT ON Level WHEN NEW.id = 4002 BEGIN SELECT RAISE(ABORT, 'refused'); END");
        foreach (var road in new[] { Road.Showroom, Road.MyLevels })
        {
            var script = Script(road);
            Data.Fault(script, Reply([DataBackend.Level(4001, -1, 1, Changed, state: 1), DataBackend.Level(4002, -1, 2, Changed, state: 1)]));
            Start(road);
            Assert.True(PumpAnswered(script));
            Assert.NotNull(Db.GetLevelForID(4001));
            Assert.Null(Stamp(road));
        }
    }

    [Fact]
    public void AReplyThatIsNotJsonIsLoggedAsItsFirstKilobyteAndItsSize()
    {
        var page = "<html>" + new string('x', 200_000) + "</html>";
        // Status 200 lets the page through as a successful answer, so it is the parsing that
        // fails.
        Data.Fault("sync_levels.php", BackendReply.Text(200, page));
        Db.SyncLevels(Db.GetVersion("levels"));
        Assert.True(PumpAnswered("sync_levels.php"));
        var line = Log.Lines.Single(l => l.Text.StartsWith("Could not parse json:", StringComparison.Ordinal)).Text;
        // The page is 6 + 200000 + 7 = 200013 bytes; the line must name that full size while
        // showing 1024 of them.
        Assert.Contains("(" + Encoding.UTF8.GetByteCount(page) + " bytes, the first 1024 shown) <html>xxx", line);
        // 1200 leaves room for the 1024 shown characters and the words before them, but not for
        // the page.
        Assert.True(line.Length < 1200, "the line holds " + line.Length + " characters");
    }

    private static string Script(Road road) => road switch
    {
        Road.Sync => "sync_levels.php",
        Road.Showroom => "wizards/sync_showroom.php",
        Road.MyLevels => "wizards/sync_my_levels.php",
        _ => "wizards/get_specific_level.php",
    };

    /// <summary>
    /// Only sends the request; nothing has arrived until the caller pumps the road's script.
    /// </summary>
    private void Start(Road road)
    {
        switch (road)
        {
            case Road.Sync:
                Db.SyncLevels(Db.GetVersion("levels"));
                break;
            case Road.Showroom:
                Db.SyncShowroom();
                break;
            case Road.MyLevels:
                Db.SyncMyLevels();
                break;
            default:
                Db.GetSpecificLevel(Hostile);
                break;
        }
    }

    /// <summary>
    /// Null means that no stamp was written. The level version marks that with LocalDB.NoStamp and
    /// the preferences with a missing key, so both are brought to null for one comparison.
    /// </summary>
    private string? Stamp(Road road) => road switch
    {
        Road.Sync => Db.GetVersion("levels") is var v && v != LocalDB.NoStamp ? v : null,
        Road.Showroom => Preferences.HasKey("recent_levels_1") ? Preferences.GetString("recent_levels_1") : null,
        Road.MyLevels => Preferences.HasKey("my_levels") ? Preferences.GetString("my_levels") : null,
        _ => null,
    };

    // The reply as the backend writes it; a row that is to be no UTF-8 gets its bytes spoiled once written, and one that
    // holds a surrogate pair, or half of one, its escape.
    private BackendReply Reply(JsonObject[] rows)
    {
        var json = BackendReply.Json(new JsonObject
        {
            ["error"] = 0,
            ["status"] = 1,
            ["last_sync"] = Data.Now,
            ["levels"] = new JsonArray(rows.Select(r => (JsonNode)r.DeepClone()).ToArray()),
        }).Body.Replace(HalfPair, @"\udc00", StringComparison.Ordinal).Replace(WholePair, @"\ud83c\udf88", StringComparison.Ordinal);
        var bytes = Encoding.UTF8.GetBytes(json);
        var marker = Encoding.UTF8.GetBytes(NotUtf8);
        // 0xFF occurs nowhere in valid UTF-8. Writing it over the marker's second byte also stops
        // the marker from matching, so the search goes on to the next one and the loop ends; the
        // length stays the same.
        for (int at; (at = bytes.AsSpan().IndexOf(marker)) >= 0;)
            bytes[at + 1] = 0xFF;
        return new BackendReply(200, "", "application/json") { Utf8Body = bytes };
    }

    private static void Spoil(JsonObject row, string name)
    {
        // Changes the row in place. Each name in Rows needs a case here, and an unknown one
        // throws, so a misspelt name cannot pass as an unspoiled row.
        switch (name)
        {
            case "leveldata null":
                row["leveldata"] = null;
                break;
            case "leveldata an object":
                // The record itself is playable; only its form is wrong, an object where a text is
                // expected.
                row["leveldata"] = JsonNode.Parse(RecordJson.ToJson(HostileLevelRecords.Playable()));
                break;
            case "leveldata an array":
                row["leveldata"] = new JsonArray();
                break;
            case "leveldata a number":
                row["leveldata"] = 5;
                break;
            case "no leveldata":
                // A missing column and a null one are refused for different reasons, so each has
                // its own case.
                row.Remove("leveldata");
                break;
            case "leveldata the text of a record":
                row["leveldata"] = Playable(_ => { });
                break;
            case "an obstacle kind 9999":
                row["leveldata"] = Playable(level => level.obstacles[0].type = (ObstacleType)9999);
                break;
            case "an obstacle kind -5":
                row["leveldata"] = Playable(level => level.obstacles[0].type = (ObstacleType)(-5));
                break;
            case "the last obstacle kind":
                // The highest defined kind is accepted, which sets the edge against 9999 and keeps
                // up when kinds are added.
                row["leveldata"] = Playable(level => level.obstacles[0].type = Enum.GetValues<ObstacleType>().Max());
                break;
            case "a pack of kind 9999":
                // The pack's own type is a defined one, so the refusal has to come from childType.
                row["leveldata"] = Playable(level => level.obstacles[0] = new Obstacle
                {
                    type = ObstacleType.BigPack,
                    pos = new(0, 2),
                    length = 3,
                    _height = 3,
                    childType = (ObstacleType)9999,
                });
                break;
            case "a ball colour 999":
                row["leveldata"] = Playable(level => level.ballItems[0].ballColor = (BallColor)999);
                break;
            case "a blue ball":
                row["leveldata"] = Playable(level => level.ballItems[0].ballColor = BallColor.Blue);
                break;
            case "a mini ball colour 999":
                row["leveldata"] = Playable(level => level.obstacles[0] = new Obstacle { type = ObstacleType.MiniBall, pos = new(0, 2), ballColor = (BallColor)999 });
                break;
            case "a skin 999":
                row["leveldata"] = Playable(level => level.obstacles[0].skinType = (Skin)999);
                break;
            case "a text that is not UTF-8":
                row["leveldata"] = Playable(level => level.creator = NotUtf8);
                break;
            case "a text with half a surrogate pair":
                row["leveldata"] = Playable(level => level.creator = HalfPair);
                break;
            case "a text with a whole surrogate pair":
                row["leveldata"] = Playable(level => level.creator = WholePair);
                break;
            case "a text of every width of UTF-8":
                // The characters take one, two, three and four bytes in UTF-8.
                row["leveldata"] = Playable(level => level.creator = "A é € 🎈");
                break;
            case "a creator of a thousand characters":
                row["leveldata"] = Playable(level => level.creator = new string('7', 1000));
                break;
            default:
                throw new ArgumentException("no hostile row " + name);
        }
    }

    private static string Playable(Action<LevelData> spoil)
    {
        // The edit is made on the level object before it is written. C# casts any int to an enum
        // unchecked, so a value such as 9999 reaches the text, where the refusal can name it.
        var level = HostileLevelRecords.Playable();
        spoil(level);
        return RecordJson.ToJson(level);
    }

    // The stored copy is still the level's, unchanged, and opens as the level it was.
    private void AssertStoredCopyOpens(string stored)
    {
        var level = Db.GetLevelForID(Hostile)!;
        Assert.Equal((stored, StoredChange), (level.leveldata, level.last_change));
        var opened = Db.GetLevelDataForLevel(level);
        // One ball and one obstacle tell the playable level from an empty one, which would count 0
        // and 0.
        Assert.Equal((1, 1), (opened.ballItems.Count, opened.obstacles.Count));
    }
}
