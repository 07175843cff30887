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

    // Every odd value a progress column can hold, as SQL literals.
    private static readonly (string Name, string Sql)[] OddValues =
    [
        ("text", "'abc'"), ("a real", "2.5"), ("a negative number", "-1"), ("a blob", "X'01'"), ("null", "NULL"),
        ("a number beyond 32 bits", "1099511627776"), ("2, out of a flag's range", "2"),
    ];

    // The column and the level whose row holds it: the second stage's first level (opened at 18 solves), a solved level
    // with its hint unlocked, an unsolved level with time spent.
    private static readonly (string Column, int Level)[] OddColumns =
    [
        ("unlocked", 1029), ("solved", Level), ("stars", Level), ("solution_unlocked", Level), ("uploaded", Level),
        ("time_spent", 1027), ("restarts", 1027),
    ];

    public static TheoryData<string, string, string, int> OddValueCases()
    {
        var cases = new TheoryData<string, string, string, int>();
        foreach (var (name, sql) in OddValues)
            foreach (var (column, level) in OddColumns)
                cases.Add(name, sql, column, level);
        return cases;
    }

    [Theory]
    [MemberData(nameof(OddValueCases))]
    public void EveryRoadReadsAnOddValueAsTheLevelReadsIt(string odd, string value, string column, int level)
    {
        for (var id = 1009; id < 1027; id++)
            Assert.True(Db.DidSolveLevel(id, 3));
        Db.UnlockSolution(Level);
        Db.AddTimeSpent(1027, 30f);
        Db.DidRestartLevel(1027);
        Assert.False(Db.IsStageLocked(2));
        Assert.True(LocalDB.ExecuteNonQuery(Db.playerDB.connection, $"UPDATE LevelStats SET {column} = {value} WHERE level_id = {level}"), odd);
        var rows = Count("LevelStats");
        Db.Close();
        Restart();
        var start = Log.Lines.Count;

        // The start's stage check, then every count and test against the rows as the level reads them.
        Db.CheckUnlockStages();
        Assert.False(Db.IsStageLocked(2), odd + " in " + column);
        AssertEveryRoadReadsAsTheRows(odd + " in " + column);
        var oddLines = Log.Lines.Skip(start).Count(l => l.Text.Contains("holds " + column + " = ", StringComparison.Ordinal));
        // Null is read as 0 without a word, as a missing column is; 2 is a count's or the stars' own value, odd only in a flag.
        var fits = value == "NULL" || (value == "2" && column is "stars" or "time_spent" or "restarts");
        Assert.Equal(fits ? 0 : 1, oddLines);

        // A solve of the level, and the check that follows it.
        Db.DidSolveLevel(level, 3);
        var row = Db.GetLevelStats(level)!;
        Assert.Equal((1, 1), (row.solved, row.unlocked));
        AssertEveryRoadReadsAsTheRows(odd + " in " + column + " after a solve");
        Assert.DoesNotContain(Log.Lines.Skip(start), l => l.Text.StartsWith("MySQL error", StringComparison.Ordinal));
        Db.Close();
        Restart();

        Assert.Equal(rows, Count("LevelStats"));
        Assert.True(Db.IsLevelSolved(level));
        Assert.All(Enumerable.Range(1009, 18), id => Assert.True(Db.IsLevelSolved(id)));
        // A solve stores the flags it sets as the whole numbers they are; another column keeps what it held.
        var stored = StoredRow(level);
        Assert.Equal((1L, 1L), (stored[Column("solved")], stored[Column("unlocked")]));
        AssertEveryRoadReadsAsTheRows(odd + " in " + column + " after a new start");
        Assert.True(Db.DidSolveLevel(1028, 2));
    }

    // The sums and tests that queries make of the progress rows give what the rows read one by one give.
    private void AssertEveryRoadReadsAsTheRows(string what)
    {
        var ids = LocalDB.Query(Db.playerDB.connection, "SELECT level_id FROM LevelStats", r => r.Int("level_id"));
        var rows = ids.Select(id => Db.GetLevelStats(id)!).ToList();
        var solvedInEditor = Db.IsSolved();
        Assert.All(rows, r => Assert.Equal(r.solved == 1, solvedInEditor(r.level_id)));
        Assert.All(rows, r => Assert.Equal(r.solved == 1, Db.IsLevelSolved(r.level_id)));
        // Every level here is a live level of the first two stages, picker 1.
        Assert.Equal(rows.Count(r => r.solved == 1), Db.GetNumberOfSolvedLevels(1));
        Assert.Equal(rows.Count(r => r.solved == 1), Db.GetNumberOfSolvedLevels(-1));
        Assert.Equal(rows.Sum(r => r.stars), Db.GetPlayerStarsInPicker(1));
        Assert.Equal(rows.Where(r => r.level_id < 1029).Sum(r => r.stars), Db.GetPlayerStarsInStage(1));
        Assert.Equal(rows.Count(r => r.solution_unlocked == 1), Db.GetTotalSolutionsUnlocked());
        Assert.Equal(rows.Sum(r => r.time_spent), Db.GetTotalTimeSpent());
        Assert.Equal(rows.Where(r => r.uploaded == 0).Select(r => r.level_id).Order(), Db.PendingUploads().Select(r => r.level_id).Order());
        Assert.True(rows.Count > 0, what);
    }
}
