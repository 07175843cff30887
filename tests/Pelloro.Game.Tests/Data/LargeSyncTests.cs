/*
 * Sends replies of 600 rows through the client and checks that the rows are all stored before the
 * version stamps are trusted. The requests are started first, and pumping then carries them until
 * the replies are answered or the awaited stamp shows.
 */
using Pelloro.TestSupport;

namespace Pelloro.Game.Tests.Data;

public class LargeSyncTests : DataFixture
{
    [Fact]
    public void AReplyOfManyRowsIsStoredWholeAndTheLogIsLeftToAWorkerWithTheSettingRestored()
    {
        ClearContent();
        for (var i = 0; i < 600; i++)
        {
            // Division and remainder give each row its own pair of numbers: i = 45 gets 702 and 6,
            // i = 599 gets 729 and 20.
            Data.Levels.Add(DataBackend.Level(70000 + i, 700 + i / 20, i % 20 + 1, "2024-05-01 10:00:00"));
            Data.Solutions.Add(DataBackend.Solution(70000 + i, "{\"sectionList\":[]}", "2024-05-01 10:00:00"));
        }
        Db.SyncLevels(Db.GetVersion("levels"));
        Db.SyncSolutions(Db.GetVersion("solutions"), 1000);
        Assert.True(PumpAnswered("sync_levels.php", "sync_solutions.php"));

        Assert.Equal((600, 600), (Count("Level"), Count("LevelSolution")));
        Assert.Equal((Data.Now, Data.Now), (Db.GetVersion("levels"), Db.GetVersion("solutions")));
        Assert.Equal(1000, LocalDB.QueryInt(Db.localDB.connection, "PRAGMA wal_autocheckpoint"));
        Assert.False(Logged("MySQL error"));

        Restart();
        Assert.Equal((600, 600), (Count("Level"), Count("LevelSolution")));
    }

    [Fact]
    public void AShowroomOfManyRowsGoesTheSyncsRoadAndIsStoredWholeBeforeItsStampMoves()
    {
        ClearContent();
        for (var i = 0; i < 600; i++)
            Data.Levels.Add(DataBackend.Level(80000 + i, -1, i, "2024-05-31 10:00:00", state: 1));
        Db.SyncShowroom();
        var storedOnTheSyncsRoad = false;
        Assert.True(Pump(() =>
        {
            // The flag is gathered on every poll, before the stamp is compared, because storing
            // may be over by the time the stamp shows.
            storedOnTheSyncsRoad |= Db.IsStoringSync;
            return Preferences.GetString("recent_levels_1") == Data.Now;
        }));

        Assert.True(storedOnTheSyncsRoad);
        Assert.Equal(600, Count("Level"));
        Assert.False(Logged("MySQL error"));
    }
}
