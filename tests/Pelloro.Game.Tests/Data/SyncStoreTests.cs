/*
 * Checks how replies to the levels sync are stored by a worker while the test's thread plays the
 * main thread. A large reply is held just before its commit to compare what is readable before and
 * after, two overlapping replies are checked for order, and an endless reply is cut off by a size
 * limit. The tests pump frames until Db.IsStoringSync turns false or the request is answered,
 * because rows and stamp can be judged only then.
 */
using System.Text.Json.Nodes;
using Pelloro.TestSupport;

namespace Pelloro.Game.Tests.Data;

/// <summary>
/// The sync stores its replies off the main thread: the game's own reads see a reply whole or not at all, its
/// own writes go on meanwhile, and replies are applied in the order they were handled.
/// </summary>
public class SyncStoreTests : DataFixture
{
    private const int FirstId = 100000;
    private const int Rows = 2000;

    /// <summary>
    /// At a little over 3000 characters a row, 2000 rows carry about 6 million characters of level
    /// data.
    /// </summary>
    private static readonly string LevelData = "{\"zoomToFitWidth\":40,\"note\":\"" + new string('x', 3000) + "\"}";

    /// <summary>
    /// FirstId divides by 20, so place and stage turn over together: 100019 is stage 200, place 20,
    /// and 100020 is stage 201, place 1.
    /// </summary>
    private static JsonObject LevelRow(int id, string changed, string leveldata) => DataBackend.Level(id, 200 + (id - FirstId) / 20, id % 20 + 1, changed, leveldata: leveldata);

    private static BackendReply LevelsReply(string lastSync, IEnumerable<JsonObject> rows) => BackendReply.Json(new JsonObject
    {
        ["error"] = 0,
        ["status"] = 1,
        ["last_sync"] = lastSync,
        ["levels"] = new JsonArray(rows.Select(r => (JsonNode)r).ToArray()),
    });

    /// <summary>
    /// Log lines keep the order in which replies were handled, which the order test reads back.
    /// </summary>
    private static List<string> Handled() =>
        Log.Lines.Where(l => l.Text.StartsWith("levels downloaded:", StringComparison.Ordinal)).Select(l => l.Text).ToList();

    private int StoredOfTheReply() => Count("Level", $"id >= {FirstId} AND id < {FirstId + Rows}");

    [Fact]
    public void TheGamesReadsSeeALargeReplyWholeOrNotAtAllAndItsOwnWritesGoOnMeanwhile()
    {
        for (int i = 0; i < Rows; i++)
            Data.Levels.Add(LevelRow(FirstId + i, "2024-05-01 10:00:00", LevelData));
        Db.UnlockLevel(1009);
        // The store holds its transaction open, every row written and none committed, until the main thread has read.
        using var written = new ManualResetEventSlim();
        using var read = new ManualResetEventSlim();
        // The hook is static, so it outlives this test unless the finally block clears it; the
        // bounded wait keeps a failed test from holding the worker forever.
        SyncStore.BeforeCommit = () =>
        {
            written.Set();
            read.Wait(TimeSpan.FromMinutes(2));
        };
        try
        {
            Db.SyncLevels(Db.GetVersion("levels"));
            Assert.True(Pump(() => Db.IsStoringSync), "the reply was never handed to the store");
            Assert.True(written.Wait(TimeSpan.FromMinutes(2)), "the store never wrote the reply's rows");

            // The test's thread is the game's main thread: it reads and writes as frames would while the worker stores.
            Assert.Equal(0, StoredOfTheReply());
            Db.DidRestartLevel(1009);
            read.Set();
            // The 0 stands for the count asserted above, and writes starts at 1 for the restart
            // made before the worker was released.
            var seen = new HashSet<int> { 0 };
            int writes = 1;
            // Ends at the first read that sees the whole reply; the bound only stops a run in
            // which it never appears.
            for (int i = 0; i < 100_000 && !seen.Contains(Rows); i++)
            {
                seen.Add(StoredOfTheReply());
                Db.DidRestartLevel(1009);
                Db.UpdateLevelLastChange(1009, "2024-06-01 12:00:0" + (i % 10));
                writes++;
            }
            Assert.True(Pump(() => !Db.IsStoringSync));

            // A count between the two, such as 700, would mean a read saw part of the reply.
            Assert.Subset(new HashSet<int> { 0, Rows }, seen);
            Assert.Equal(Rows, StoredOfTheReply());
            // Each restart adds one, so a write lost to the worker's transaction would leave the
            // counter short.
            Assert.Equal(writes, Db.GetLevelStats(1009)!.restarts);
            Assert.False(Logged("MySQL error"));
            Assert.Equal(Data.Now, Db.GetVersion("levels"));
        }
        finally
        {
            SyncStore.BeforeCommit = null;
            read.Set();
        }
    }

    [Fact]
    public void RepliesAreAppliedInTheOrderTheyWereHandledWhileAnEarlierOneIsStillBeingStored()
    {
        ReplyPacing.RepliesPerFrame = 2;
        var large = Enumerable.Range(0, Rows).Select(i => LevelRow(FirstId + i, "2024-05-01 10:00:00", LevelData)).ToList();
        // Both replies carry FirstId with different data, so its final text tells which one was
        // applied last.
        Backend.Handle("sync_levels.php", r => r.Field("last_sync") == "2019-01-01 00:00:00"
            ? LevelsReply("2024-05-01 10:00:00", large)
            : LevelsReply("2024-05-02 10:00:00", [LevelRow(FirstId, "2024-05-02 10:00:00", "{\"late\":true}")]));
        BackendGate gate = Backend.Hold("sync_levels.php");

        Db.SyncLevels("2019-01-01 00:00:00");
        Db.SyncLevels("2020-01-01 00:00:00");
        // Both requests wait at the gate before it opens, so either may be handled first; the
        // expected result is taken from the log instead.
        Assert.True(Pump(() => gate.Held == 2));
        gate.Open();
        Assert.True(Pump(() => Handled().Count == 2 && !Db.IsStoringSync));

        var handled = Handled();
        bool smallLast = handled[^1] == "levels downloaded:1";
        Assert.Equal(smallLast ? "{\"late\":true}" : LevelData, Db.GetLevelForID(FirstId)!.leveldata);
        Assert.Equal(smallLast ? "2024-05-02 10:00:00" : "2024-05-01 10:00:00", Db.GetVersion("levels"));
        // The small reply's only level is also in the large one, so the count is the same in
        // either order.
        Assert.Equal(Rows, StoredOfTheReply());
    }

    [Fact]
    public void ALevelsReplyThatNeverEndsFailsMovesNoStampAndTheNextSyncStores()
    {
        // The limit turns an endless body into a failure after 1,000,000 bytes.
        Settings.Override(WebPostLimits.ReplyBytesSetting, "1000000");
        Data.Levels.Add(LevelRow(FirstId, "2024-05-01 10:00:00", "{}"));
        Data.Fault("sync_levels.php", BackendReply.Endless(new StreamMeter()));

        Db.SyncLevels(Db.GetVersion("levels"));
        Assert.True(PumpAnswered("sync_levels.php"));
        Assert.True(Logged("Failed with error:the reply is larger than the 1000000 bytes"));
        Assert.Equal("2019-01-01 00:00:00", Db.GetVersion("levels"));
        Assert.Null(Db.GetLevelForID(FirstId));

        Data.ClearFaults();
        Backend.ClearRequests();
        Db.SyncLevels(Db.GetVersion("levels"));
        Assert.True(PumpAnswered("sync_levels.php"));
        Assert.NotNull(Db.GetLevelForID(FirstId));
        Assert.Equal(Data.Now, Db.GetVersion("levels"));
    }
}
