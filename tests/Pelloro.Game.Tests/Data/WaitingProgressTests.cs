/*
 * Makes the player database refuse writes in the middle of a run, records progress of several
 * kinds, and follows it until writes work again or the game quits. StoredRow reads the table
 * itself while the Db getters show the running game's view, so comparing the two tells waiting
 * progress from stored progress. Each case ends with a restart, which shows what really reached
 * the file.
 */
namespace Pelloro.Game.Tests.Data;

/// <summary>Progress made while the player file takes no writes (a full disk) waits and is stored once it does.</summary>
public class WaitingProgressTests : DataFixture
{
    /// <summary>
    /// SQLite's query_only refuses writes on this connection while reads go on working. It belongs
    /// to the connection and not to the file, so a reopened database takes writes again.
    /// </summary>
    private void PlayerFileTakesWrites(bool takes) =>
        Assert.True(LocalDB.ExecuteNonQuery(Db.playerDB.connection, "PRAGMA query_only = " + (takes ? 0 : 1)));

    /// <summary>
    /// The cast to a nullable tuple makes a missing row come back as null; without it
    /// SingleOrDefault would give a tuple of zeros.
    /// </summary>
    private (int Solved, int Times, int Stars, int Restarts, int Time)? StoredRow(int level_id) =>
        LocalDB.Query(Db.playerDB.connection, "SELECT * FROM LevelStats WHERE level_id = $id",
            r => (r.Int("solved"), r.Int("solved_times"), r.Int("stars"), r.Int("restarts"), r.Int("time_spent")), ("$id", level_id))
            .Cast<(int, int, int, int, int)?>().SingleOrDefault();

    [Theory]
    [InlineData("space back before the next solve")]
    [InlineData("space back while the run goes on")]
    [InlineData("space back just before the quit")]
    [InlineData("space never back in this run")]
    public void EveryProgressWriteThatFailedIsStoredOnceInItsLatestStateWhenTheFileTakesItAgain(string state)
    {
        Db.DidSolveLevel(1009, 3);
        var score = Player.score;
        var popup = Create<PopupView>("Popup").WithLabels();
        PlayerFileTakesWrites(false);

        // Together these give (1, 1, 2, 2, 5): solved, one solve, 2 stars, two restarts, and 5.5
        // seconds stored as 5.
        Db.DidRestartLevel(1010);
        Db.DidRestartLevel(1010);
        Db.AddTimeSpent(1010, 5.5f);
        Assert.True(Db.DidSolveLevel(1010, 2));
        Db.RegisterCollectedCoin(1010, 3);
        Db.UnlockLevel(1011);

        Assert.Equal((LocalDB.ProgressNotStoredTitle, LocalDB.ProgressNotStoredBody), (popup.titleText!.Value, popup.bodyText!.Value));
        Assert.Null(StoredRow(1010));
        // The run goes on from the progress it made: a second solve is no first solve, and the level is open to play.
        Assert.True(Db.IsLevelSolved(1010));
        // The score does not count the waiting solve yet; once the row is stored and the game
        // restarted it is one higher.
        Assert.Equal(score, Player.score);
        Assert.Equal(1, Db.GetLevelStats(1011)!.unlocked);

        switch (state)
        {
            case "space back before the next solve":
                PlayerFileTakesWrites(true);
                // Returns false because the waiting solve already counts as the first. The write
                // carries the waiting values too, so the row has two solves, 3 stars and both
                // restarts.
                Assert.False(Db.DidSolveLevel(1010, 3));
                Assert.Equal((1, 2, 3, 2, 5), StoredRow(1010));
                break;
            case "space back while the run goes on":
                // Frames pass with writes still refused, then the row is stored with no further
                // progress to trigger it.
                StepFrames(30);
                PlayerFileTakesWrites(true);
                Assert.True(Pump(() => StoredRow(1010) != null));
                Assert.Equal((1, 1, 2, 2, 5), StoredRow(1010));
                break;
            case "space back just before the quit":
                PlayerFileTakesWrites(true);
                // Closing is the last chance to store what waits.
                Db.Close();
                break;
            case "space never back in this run":
                Db.Close();
                // Level 1010 is named once for LevelStats despite several failed writes: what
                // waits is the row's latest state, not a list of writes.
                Assert.True(Logged("Progress that could not be stored in PlayerDB.db before the game quit is lost: LevelStats 1010, CollectedCoin 1010, LevelStats 1011"));
                break;
        }

        Restart();
        Assert.True(Db.IsLevelSolved(1009));
        if (state == "space never back in this run")
        {
            Assert.Null(StoredRow(1010));
        }
        else
        {
            Assert.Equal(state == "space back before the next solve" ? (1, 2, 3, 2, 5) : (1, 1, 2, 2, 5), StoredRow(1010));
            Assert.Equal(3, Db.GetCollectedCoin(1010, 3)?.coin_id);
            Assert.Equal(1, Db.GetLevelStats(1011)!.unlocked);
            Assert.Equal(score + 1, Player.score);
        }
        Assert.True(Db.DidSolveLevel(1012, 3));
        Assert.True(Db.IsLevelSolved(1012));
    }
}
