namespace Pelloro.Game.Tests.Data;

/// <summary>A sound player file whose row holds a value the game cannot take: the row is read for what it still holds and never replaced.</summary>
public class OddProgressValueTests : DataFixture
{
    private const int Level = 1009;

    private object?[] StoredRow(int level_id)
    {
        using var command = Db.playerDB.connection!.CreateCommand();
        command.CommandText = "SELECT * FROM LevelStats WHERE level_id = $id";
        command.Parameters.AddWithValue("$id", level_id);
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read(), "no row of level " + level_id);
        return Enumerable.Range(0, reader.FieldCount).Select(i => reader.IsDBNull(i) ? null : reader.GetValue(i)).ToArray();
    }

    private static int Column(string name) => Array.IndexOf(
        ["level_id", "unlocked", "solved", "solution_unlocked", "p1", "p2", "p3", "time_spent", "restarts", "solved_times", "stars", "uploaded"], name);

    [Theory]
    [InlineData("a number out of range", "UPDATE LevelStats SET p1 = 1099511627776 WHERE level_id = 1009", "p1", 2)]
    [InlineData("text in a number's column", "UPDATE LevelStats SET stars = 'three' WHERE level_id = 1009", "stars", 3)]
    [InlineData("a blob in a number's column", "UPDATE LevelStats SET p3 = X'00FF' WHERE level_id = 1009", "p3", 1)]
    [InlineData("a rule of the file that refuses the write",
        "CREATE TRIGGER kept BEFORE UPDATE ON LevelStats WHEN OLD.level_id = 1009 BEGIN SELECT RAISE(ABORT, 'this row is kept'); END", null, 2)]
    public void TheRowIsReadForWhatItHoldsAndNoWriteReplacesIt(string odd, string statement, string? column, int stars)
    {
        Assert.True(Db.DidSolveLevel(Level, 3));
        Db.UnlockSolution(Level);
        Db.DidRestartLevel(1010);
        Assert.True(Db.DidSolveLevel(1010, 2));
        Assert.True(LocalDB.ExecuteNonQuery(Db.playerDB.connection, "UPDATE LevelStats SET p2 = 7, time_spent = 40 WHERE level_id = 1009"));
        Assert.True(LocalDB.ExecuteNonQuery(Db.playerDB.connection, statement), odd);
        var before = StoredRow(Level);
        var rows = Count("LevelStats");
        var score = Player.score;
        Db.Close();
        Restart();
        var popup = Create<PopupView>("Popup").WithLabels();
        var start = Log.Lines.Count;

        // A turn of play on the level: a finger down, a solve, a restart, and the stage screen's reads.
        Db.AddTimeSpent(Level, 4.5f);
        Assert.False(Db.DidSolveLevel(Level, stars));
        Db.DidRestartLevel(Level);
        Assert.True(Db.IsLevelSolved(Level));
        Assert.Equal(3, Db.GetLevelStats(Level)!.stars);
        var told = popup.titleText!.Value ?? "";
        var oddLines = Log.Lines.Skip(start).Count(l => column != null && l.Text.Contains("holds " + column + " = ", StringComparison.Ordinal));
        Db.Close();
        Restart();

        var row = Db.GetLevelStats(Level)!;
        var refused = column == null;
        Assert.Equal((1, 1, 3, 1, 7, 40, refused ? 1 : 2), (row.solved, row.unlocked, row.stars, row.solution_unlocked, row.p2, row.time_spent, row.solved_times));
        // What the file held is still there as it was, the odd value too unless the solve changed its column.
        var after = StoredRow(Level);
        foreach (var name in new[] { "unlocked", "solved", "solution_unlocked", "p1", "p2", "p3", "time_spent", "restarts" })
            Assert.Equal(before[Column(name)], after[Column(name)]);
        Assert.Equal(rows, Count("LevelStats"));
        Assert.True(Db.IsLevelSolved(1010));
        Assert.Equal(score, Player.score);
        Assert.Equal(column == null ? 0 : 1, oddLines);
        // Told as what it is: no word of storage space for a file that has space.
        Assert.Equal(refused ? LocalDB.ProgressRefusedTitle : "", told);
        Assert.False(Logged("could not be stored in"));

        // The row still waits for the backend's word, and is sent again with the rest.
        var posted = Backend.RequestsTo("set_levelstats.php").Count;
        Db.CheckLevelStatsToUpload();
        Assert.True(PumpAnswered("set_levelstats.php"));
        Assert.Contains(Backend.RequestsTo("set_levelstats.php").Skip(posted), r => r.IntField("level_id") == Level && r.IntField("solved") == 1);

        Assert.True(Db.DidSolveLevel(1012, 3));
        Assert.True(Db.IsLevelSolved(1012));
    }
}
