/*
 * Closes the databases while a levels reply is being stored, then restarts the game and checks
 * which rows and which stamp survived. One case runs the game's own path, from Db.SyncLevels to
 * Db.Close; the other builds a SyncStore of its own, whose worker can be held past the wait at
 * quit. Both begin with a solve and end by checking that it is still there and that another is
 * accepted.
 */
using Pelloro.TestSupport;

namespace Pelloro.Game.Tests.Data;

/// <summary>The quit closes the databases under a sync reply that is still being stored, in a host that goes on after it.</summary>
public class StoreAtQuitTests : DataFixture
{
    private const int FirstId = 100000;
    private const int Rows = 2000;

    private string ContentFile => Path.Combine(PersistentPath, LocalDB.ContentFileName);

    private int StoredOfTheReply() => Count("Level", $"id >= {FirstId} AND id < {FirstId + Rows}");

    [Theory]
    [InlineData("a reply being stored when the game quits")]
    [InlineData("a store that outlasts the wait at quit")]
    public void TheQuitFollowsUpAStoreInFlightOrLeavesItToTheNextSync(string state)
    {
        Db.DidSolveLevel(1009, 3);
        Assert.True(PumpAnswered("set_levelstats.php"));
        // Twenty levels go to a stage: row 0 is stage 200, place 1, and row 1999 is stage 299,
        // place 20.
        for (int i = 0; i < Rows; i++)
            Data.Levels.Add(DataBackend.Level(FirstId + i, 200 + i / 20, i % 20 + 1, "2024-05-01 10:00:00"));
        var stamp = Db.GetVersion("levels");

        if (state == "a reply being stored when the game quits")
        {
            Db.SyncLevels(stamp);
            Assert.True(Pump(() => Db.IsStoringSync), "the reply was never handed to the store");
            Db.Close();
        }
        else
        {
            // The store's worker is held inside its reply until the game has closed its connections.
            using var held = new ManualResetEventSlim();
            var store = new SyncStore(ContentFile, () => false);
            var followedUp = false;
            store.Store(() =>
            {
                held.Wait();
                return Db.UpdateLevel(FirstId, 200, 1, 0, "2024-05-01 10:00:00", 2, "{}", 1, 1);
            }, _ => followedUp = true);
            // A zero wait cannot outlast the held worker, so the connections close while its reply
            // is unfinished.
            store.Finish(TimeSpan.Zero);
            Db.Close();
            store.Store(null, _ => followedUp = true);
            held.Set();
            Assert.True(Pump(() => Logged("a reply was stored after the databases were closed")));
            Assert.False(followedUp);
        }

        // Thirty more frames give a late follow-up time to reach the closed databases and log it.
        StepFrames(30);
        Assert.False(Logged("no open database"));
        Restart();
        Assert.True(Db.IsLevelSolved(1009));
        if (state == "a reply being stored when the game quits")
        {
            Assert.Equal(Data.Now, Db.GetVersion("levels"));
            Assert.Equal(Rows, StoredOfTheReply());
        }
        else
        {
            // The stamp never passed the reply, so the next sync brings it all.
            Assert.Equal(stamp, Db.GetVersion("levels"));
            Db.SyncLevels(Db.GetVersion("levels"));
            Assert.True(PumpAnswered("sync_levels.php"));
            Assert.Equal(Rows, StoredOfTheReply());
        }
        Assert.True(Db.DidSolveLevel(1010, 2));
        Assert.False(Logged("MySQL error"));
    }
}
