using Microsoft.Data.Sqlite;

namespace Pelloro.Game.Tests.Data;

/// <summary>Damage inside a database file, and a file that lacks one part: what can still be read stays the player's.</summary>
public class DamagedDatabaseTests : DataFixture
{
    private string ContentFile => Path.Combine(PersistentPath, LocalDB.ContentFileName);

    private string PlayerFile => Path.Combine(PersistentPath, LocalDB.PlayerFileName);

    // The files set aside under a name, without the log companions that went with them.
    private string[] Aside(string pattern) => Directory.GetFiles(PersistentPath, pattern, new EnumerationOptions { MatchType = MatchType.Simple })
        .Where(f => !f.EndsWith("-shm", StringComparison.Ordinal) && !f.EndsWith("-wal", StringComparison.Ordinal)).ToArray();

    private void Progress()
    {
        Db.DidSolveLevel(1009, 3);
        Db.DidSolveLevel(1010, 2);
        Db.UnlockLevel(1011);
        Db.UpdateVersion("levels", "2024-05-05 05:05:05");
    }

    private void AssertTheProgress()
    {
        Assert.True(Db.IsLevelSolved(1009));
        Assert.True(Db.IsLevelSolved(1010));
        Assert.Equal(1, Db.GetLevelStats(1011)!.unlocked);
        Assert.Equal("2024-05-05 05:05:05", Db.GetVersion("levels"));
    }

    private const int Filler = 400;

    // Rows enough for the progress to span pages; the damage falls on the last of them.
    private void FillerRows() =>
        Assert.True(LocalDB.InTransaction(Db.playerDB.connection, () => Enumerable.Range(100_000, Filler)
            .All(id => LocalDB.Insert(Db.playerDB.connection, "LevelStats", new LevelStats { level_id = id, unlocked = 1 }.Columns()))));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APlayerFileWithAGarbledPageKeepsEveryRowThatReadsInAFreshFileAndTellsThePlayerOnce(bool duringPlay)
    {
        Progress();
        FillerRows();
        PopupView popup;
        if (duringPlay)
        {
            // A start folds the log into the file, and nothing has read the filler rows' pages since.
            Restart();
            DamagedFile.GarbleLastPage(PlayerFile, "LevelStats");
            popup = Create<PopupView>("Popup").WithLabels();
            Assert.Null(Db.GetLevelStats(100_000 + Filler - 1));
        }
        else
        {
            Db.Close();
            DamagedFile.GarbleLastPage(PlayerFile, "LevelStats");
            Restart();
            popup = Create<PopupView>("Popup").WithLabels();
        }
        StepFrames(1);

        Assert.Equal(StorageFault.DamagedTitle, popup.titleText!.Value);
        var aside = Assert.Single(Aside(LocalDB.PlayerFileName + ".unreadable-*"));
        Assert.Contains(PersistentPath, popup.bodyText!.Value);
        Assert.False(DamagedFile.QuickCheckPasses(aside));
        Assert.True(DamagedFile.QuickCheckPasses(PlayerFile));
        AssertTheProgress();
        var kept = LocalDB.QueryInt(Db.playerDB.connection, "SELECT count(*) FROM LevelStats WHERE level_id >= 100000");
        Assert.InRange(kept, Filler / 2, Filler - 1);
        Assert.True(Db.DidSolveLevel(1012, 3));
        Assert.True(Db.IsLevelSolved(1012));

        // Told once: the fresh file is sound at the next start.
        popup.titleText!.Value = "";
        Restart();
        popup = Create<PopupView>("Popup").WithLabels();
        StepFrames(1);
        Assert.Equal("", popup.titleText!.Value);
        AssertTheProgress();
        Assert.True(Db.IsLevelSolved(1012));
        Assert.Single(Aside(LocalDB.PlayerFileName + ".unreadable-*"));
    }

    [Fact]
    public void APlayerFileBesideTheLogOfAnotherDatabaseSetsTheLogAsideAndKeepsTheFile()
    {
        Progress();
        Db.Close();
        using (var content = new SqliteConnection("Data Source=" + ContentFile + ";Pooling=False"))
        {
            content.Open();
            using var write = content.CreateCommand();
            // The content file's log, kept from being folded back in, put beside the player file.
            write.CommandText = "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; INSERT INTO app_config VALUES ('stray', 'log')";
            write.ExecuteNonQuery();
            File.Copy(ContentFile + "-wal", PlayerFile + "-wal", overwrite: true);
        }

        Restart();

        AssertTheProgress();
        Assert.Single(Aside(LocalDB.PlayerFileName + "-wal.stray-*"));
        Assert.Empty(Aside(LocalDB.PlayerFileName + ".unreadable-*"));
        Assert.True(Logged("belongs to another database"));
        Assert.True(Db.DidSolveLevel(1012, 3));
        Assert.True(Db.IsLevelSolved(1012));
    }

    [Theory]
    [InlineData("CollectedCoin")]
    [InlineData("LevelFeedback")]
    [InlineData("Version")]
    public void APlayerFileLackingOneTableGetsItBackAndKeepsTheRest(string table)
    {
        Progress();
        Db.RegisterCollectedCoin(1009, 1);
        LocalDB.ExecuteNonQuery(Db.playerDB.connection, "DROP TABLE " + table);
        Db.Close();

        Restart();

        Assert.Empty(Aside(LocalDB.PlayerFileName + ".*"));
        Assert.True(Db.IsLevelSolved(1009));
        Assert.True(Db.IsLevelSolved(1010));
        Assert.Equal(table == "CollectedCoin" ? 0 : 1, Db.GetNumberOfCollectedCoinsForLevelID(1009));
        Db.RegisterCollectedCoin(1010, 2);
        Assert.Equal(1, Db.GetNumberOfCollectedCoinsForLevelID(1010));
        Db.UpdateVersion("stages", "2024-05-06 06:06:06");
        Assert.Equal("2024-05-06 06:06:06", Db.GetVersion("stages"));
        Assert.True(Logged("lacked the table " + table));
        Assert.False(Logged("MySQL error"));
    }

    [Fact]
    public void AQuestionThatFailsIsNoMissingTable()
    {
        using var closed = new SqliteConnection("Data Source=" + PlayerFile);
        Assert.Null(LocalDB.DBInfo.HasTable(closed, "LevelStats"));
        Assert.False(LocalDB.DBInfo.HasTable(Db.playerDB.connection!, "NoSuchTable"));
        Assert.True(LocalDB.DBInfo.HasTable(Db.playerDB.connection!, "LevelStats"));
    }
}
