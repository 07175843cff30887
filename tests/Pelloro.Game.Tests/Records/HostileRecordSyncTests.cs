using Pelloro.Game.Tests.Data;
using Pelloro.TestSupport;

namespace Pelloro.Game.Tests.Records;

/// <summary>
/// A levels reply with a hostile record between two good rows: the hostile row is refused and logged like any
/// row that breaks a column's rule, the level's stored copy stays, the good rows are stored, the stamp holds,
/// and the host goes on stepping frames.
/// </summary>
public class HostileRecordSyncTests : DataFixture
{
    private const string Changed = "2024-05-01 10:00:00";
    private const int Hostile = 4003;

    [Theory]
    [MemberData(nameof(HostileLevelRecords.Cases), MemberType = typeof(HostileLevelRecords))]
    public void TheSyncRefusesTheRowKeepsTheOldOneAndStoresTheRest(string record, string refusal)
    {
        ClearContent();
        string stored = RecordJson.ToJson(HostileLevelRecords.Playable());
        Db.UpdateLevel(Hostile, 40, 3, 7, "2024-01-01 00:00:00", 2, stored, 1, 1);
        Data.Levels.Add(DataBackend.Level(4001, 40, 1, Changed));
        Data.Levels.Add(DataBackend.Level(Hostile, 40, 3, Changed, leveldata: HostileLevelRecords.Json(record)));
        Data.Levels.Add(DataBackend.Level(4002, 40, 2, Changed));

        Db.SyncLevels(Db.GetVersion("levels"));
        Assert.True(PumpAnswered("sync_levels.php"));

        Assert.True(Logged("levels: refused row 1: level record: " + refusal), record);
        Assert.Equal((stored, "2024-01-01 00:00:00"), (Db.GetLevelForID(Hostile)!.leveldata, Db.GetLevelForID(Hostile)!.last_change));
        Assert.NotNull(Db.GetLevelForID(4001));
        Assert.NotNull(Db.GetLevelForID(4002));
        Assert.Equal(LocalDB.NoStamp, Db.GetVersion("levels"));
        StepFrames(30);
        // The host logs what a frame's handlers throw and steps on: what the player sees is the stored copy kept.
        Assert.DoesNotContain(Log.Lines, l => l.Type == LogType.Exception);
        Assert.Equal(stored, Db.GetLevelForID(Hostile)!.leveldata);
    }

    [Theory]
    [MemberData(nameof(HostileLevelRecords.Accepted), MemberType = typeof(HostileLevelRecords))]
    public void TheSyncStoresARecordBesideALimit(string record)
    {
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
        string longCreator = RecordJson.ToJson(HostileLevelRecords.Playable()).Replace("\"star3\"", "\"creator\":\"" + new string('c', 65) + "\",\"star3\"");
        Data.Levels.Add(DataBackend.Level(4001, 40, 1, Changed, leveldata: longCreator));
        Data.Levels.Add(DataBackend.Level(4002, 40, 2, Changed));
        var badColumn = DataBackend.Level(4003, 40, 3, Changed);
        badColumn["stage_id"] = "forty";
        Data.Levels.Add(badColumn);
        Data.Levels.Add(DataBackend.Level(4004, 40, 4, Changed, leveldata: "{\"ballItems\":[null]}"));
        // Enough rows that their records are checked in more than one run, with a refusal in a later run.
        for (int id = 4005; id < 4100; id++)
            Data.Levels.Add(DataBackend.Level(id, 40, id - 4000, Changed));
        Data.Levels.Add(DataBackend.Level(4100, 40, 100, Changed, leveldata: "{\"obstacles\":[null]}"));
        Data.Levels.Add(DataBackend.Level(4101, 40, 101, Changed));

        Db.SyncLevels(Db.GetVersion("levels"));
        Assert.True(PumpAnswered("sync_levels.php"));

        var refusals = Log.Lines.Select(line => line.Text).Where(text => text.Contains("levels: refused row", StringComparison.Ordinal)).ToList();
        Assert.Collection(refusals,
            line => Assert.Contains("refused row 0: level record: ", line),
            line => Assert.Contains("refused row 2: stage_id", line),
            line => Assert.Contains("refused row 3: level record: ", line),
            line => Assert.Contains("refused row 99: level record: obstacles[0] is null", line));
        var refused = new[] { 4001, 4003, 4004, 4100 };
        Assert.Equal(Enumerable.Range(4001, 101).Select(id => !refused.Contains(id)), Enumerable.Range(4001, 101).Select(id => Db.GetLevelForID(id) != null));
        Assert.Equal(LocalDB.NoStamp, Db.GetVersion("levels"));
    }
}
