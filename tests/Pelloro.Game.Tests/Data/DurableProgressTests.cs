/*
 * Checks that a player's progress survives updates, failed writes and damaged files. Most tests
 * shape the files in the persistent folder while the databases are closed, call Restart, and then
 * read through Db, which after a restart is a newly opened LocalDB. The helpers build the states:
 * MakeOldInstallation puts progress back into the content file, and PlayerFileWithTheOldRows,
 * which needs that done first, repeats the move into a player file. LocalDB.DBInfo.WriteFile is
 * static and stands in for a full disk, so a test that replaces it must put it back in a finally
 * block.
 */
using Microsoft.Data.Sqlite;

namespace Pelloro.Game.Tests.Data;

/// <summary>The player's progress through starts cut short, full disks and damaged files.</summary>
public class DurableProgressTests : DataFixture
{
    /// <summary>
    /// Passed to Restart to make a start count as an update: it differs from the stored
    /// last_app_version until the update has finished.
    /// </summary>
    private const string NewVersion = "9.9.9";

    /// <summary>
    /// Each row has its own p3, so a row lost, doubled or mixed up with another shows in the
    /// comparison.
    /// </summary>
    private static readonly (int Id, int P3)[] OldRows = [(1009, 7), (1010, 8), (1011, 10)];

    private string ContentFile => Path.Combine(PersistentPath, LocalDB.ContentFileName);

    private string PlayerFile => Path.Combine(PersistentPath, LocalDB.PlayerFileName);

    private static string Packaged(string file) => Path.Combine(PackagedAssets, file);

    /// <summary>
    /// The companions go too, because SQLite could read a log left behind together with the next
    /// file of that name. File.Delete ignores a file that does not exist, so none of them has to be
    /// there.
    /// </summary>
    private static void DeleteWithCompanions(string path)
    {
        foreach (var file in LocalDB.DBInfo.Companions(path).Prepend(path))
            File.Delete(file);
    }

    // An installation from before the player file: its progress lives in the content file.
    private void MakeOldInstallation()
    {
        // Both databases are closed before their files are changed underneath them.
        Db.Close();
        DeleteWithCompanions(PlayerFile);
        using var old = LocalDB.DBInfo.OpenFile(ContentFile)!;
        // The plain CREATE TABLE would fail if the content file already had this table, so the
        // method can run only once per installation.
        LocalDB.ExecuteNonQuery(old, "CREATE TABLE LevelStats (level_id INTEGER, unlocked INTEGER, solved INTEGER, solution_unlocked INTEGER, "
            + "p1 INTEGER, p2 INTEGER, p3 INTEGER, time_spent INTEGER, restarts INTEGER, solved_times INTEGER, stars INTEGER, uploaded INTEGER)");
        foreach (var (id, p3) in OldRows)
            LocalDB.ExecuteNonQuery(old, "INSERT INTO LevelStats VALUES ($id, 1, 1, 0, 1, 2, $p3, 30, 2, 1, 3, 1)", ("$id", id), ("$p3", p3));
    }

    // A packaged player file at the path with the old rows moved into it, as the move leaves it.
    private void PlayerFileWithTheOldRows(string path)
    {
        // The copy is made first, then filled from the content file, which keeps its rows. Both
        // connections are closed on return, so the files are free for the restart.
        File.Copy(Packaged(LocalDB.PlayerFileName), path, overwrite: true);
        using var old = LocalDB.DBInfo.OpenFile(ContentFile)!;
        using var player = LocalDB.DBInfo.OpenFile(path)!;
        Assert.True(LocalDB.CopyProgressFromLocalDBToPlayerDB(old, player));
    }

    /// <summary>
    /// Keeps the first half of the bytes, as a copy stopped midway would: the start of the file is
    /// sound, and what follows the cut is missing.
    /// </summary>
    private static void FirstPartOf(string packaged, string path)
    {
        var bytes = File.ReadAllBytes(packaged);
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
    }

    /// <summary>
    /// The expected 1 and 3 are the solved and stars values that MakeOldInstallation gives every
    /// row; p3 comes from OldRows.
    /// </summary>
    private void AssertEveryOldRowIsInThePlayerFile()
    {
        foreach (var (id, p3) in OldRows)
        {
            var row = Db.GetLevelStats(id);
            Assert.NotNull(row);
            Assert.Equal((1, 3, p3), (row.solved, row.stars, row.p3));
        }
    }

    /// <summary>
    /// The states follow the order of the update: copy the player file under a temporary name, move
    /// the rows, give it its name, replace the content file, store the version. Wherever it
    /// stopped, the next start must reach the same end.
    /// </summary>
    [Theory]
    [InlineData("nothing done yet")]
    [InlineData("nothing done yet, the old content file without a table of today")]
    [InlineData("the player copy cut short")]
    [InlineData("the player copy whole, its move not committed")]
    [InlineData("the move committed, the player file not named yet")]
    [InlineData("the player file in place, the content file not replaced")]
    [InlineData("the content copy cut short")]
    [InlineData("the content file replaced, the version not stored")]
    public void AnUpdateCutShortAtAnyStepEndsWithEveryOldRowInThePlayerFile(string state)
    {
        MakeOldInstallation();
        var copying = PlayerFile + ".copying";
        // The plain "nothing done yet" has no case, since the old installation is already that
        // state.
        switch (state)
        {
            case "nothing done yet, the old content file without a table of today":
                using (var old = LocalDB.DBInfo.OpenFile(ContentFile)!)
                    LocalDB.ExecuteNonQuery(old, "DROP TABLE Localization");
                break;
            case "the player copy cut short":
                FirstPartOf(Packaged(LocalDB.PlayerFileName), copying);
                break;
            case "the player copy whole, its move not committed":
                File.Copy(Packaged(LocalDB.PlayerFileName), copying);
                // The text is no valid SQLite journal; it stands for the leftover beside the copy,
                // which must neither stop the next start nor remain after it.
                File.WriteAllText(copying + "-journal", "the journal of a move cut short");
                break;
            case "the move committed, the player file not named yet":
                PlayerFileWithTheOldRows(copying);
                break;
            case "the player file in place, the content file not replaced":
                PlayerFileWithTheOldRows(PlayerFile);
                break;
            case "the content copy cut short":
                PlayerFileWithTheOldRows(PlayerFile);
                FirstPartOf(Packaged(LocalDB.ContentFileName), ContentFile + ".copying");
                break;
            // Here the old rows exist only in the player file, as the packaged content file has no
            // LevelStats. A start that installed the player file afresh would lose them.
            case "the content file replaced, the version not stored":
                PlayerFileWithTheOldRows(PlayerFile);
                File.Copy(Packaged(LocalDB.ContentFileName), ContentFile, overwrite: true);
                break;
        }

        Restart(o => o.AppVersion = NewVersion);

        AssertEveryOldRowIsInThePlayerFile();
        Assert.False(LocalDB.DBInfo.HasTable(Db.localDB.connection!, "LevelStats"), "the content file is the packaged one");
        Assert.Equal(NewVersion, Preferences.GetString("last_app_version"));
        // The pattern ends in a star so that it also catches a journal left beside a copy.
        Assert.Empty(Directory.GetFiles(PersistentPath, "*.copying*"));
        Assert.False(Logged("MySQL error"));
    }

    [Fact]
    public void AMoveThatCannotBeWrittenKeepsTheOldProgressWhereItIsUntilItCan()
    {
        MakeOldInstallation();
        // The write fails before a byte is stored, so the update cannot even begin its copy.
        LocalDB.DBInfo.WriteFile = (_, _) => throw new IOException("No space left on device");
        try
        {
            Restart(o => o.AppVersion = NewVersion);
        }
        finally
        {
            LocalDB.DBInfo.WriteFile = File.WriteAllBytes;
        }

        Assert.True(Logged("No space left on device"));
        // A player file without the old rows must not appear, or a later start could take the move
        // for done. The rows stay in the content file, and the version stays unstored, so the next
        // start tries again.
        Assert.False(File.Exists(PlayerFile));
        Assert.Equal(OldRows.Length, LocalDB.QueryInt(Db.localDB.connection, "SELECT count(*) FROM LevelStats"));
        Assert.NotEqual(NewVersion, Preferences.GetString("last_app_version"));

        Restart(o => o.AppVersion = NewVersion);
        AssertEveryOldRowIsInThePlayerFile();
        Assert.Equal(NewVersion, Preferences.GetString("last_app_version"));
    }

    /// <summary>
    /// SQLite keeps text that is not a number as text even in an INTEGER column, so both inserts
    /// succeed and only reading the value fails: level_id in the first case, time_spent in the
    /// second.
    /// </summary>
    [Theory]
    [InlineData("'not a level', 1, 1, 0, 1, 2, 3, 30, 2, 1, 3, 1")]
    [InlineData("1012, 1, 1, 0, 1, 2, 3, 'abc', 2, 1, 3, 1")]
    public void AnOldRowThatCannotBeReadStaysInTheFileKeptAsideAndEveryOtherRowIsMoved(string unreadableRow)
    {
        MakeOldInstallation();
        using (var old = LocalDB.DBInfo.OpenFile(ContentFile)!)
            LocalDB.ExecuteNonQuery(old, "INSERT INTO LevelStats VALUES (" + unreadableRow + ")");

        Restart(o => o.AppVersion = NewVersion);

        AssertEveryOldRowIsInThePlayerFile();
        Assert.Null(Db.GetLevelStats(1012));
        // The bad row was inserted after the three of OldRows, which makes it the fourth.
        Assert.True(Logged("LevelStats: the row 4 cannot be read"));
        var aside = Assert.Single(Directory.GetFiles(PersistentPath, LocalDB.ContentFileName + ".progress-*"));
        // The file set aside holds all four rows, the unreadable one included, so nothing of the
        // player's is thrown away.
        using (var kept = LocalDB.DBInfo.OpenFile(aside)!)
            Assert.Equal(OldRows.Length + 1, LocalDB.QueryInt(kept, "SELECT count(*) FROM LevelStats"));
        Assert.False(LocalDB.DBInfo.HasTable(Db.localDB.connection!, "LevelStats"), "the content file is the packaged one");
        Assert.NotNull(Db.GetStageForID(1));
        // The level whose row was left behind can be solved and stored anew.
        Assert.True(Db.DidSolveLevel(1012, 3));
        Assert.True(Db.IsLevelSolved(1012));
        Assert.Equal(NewVersion, Preferences.GetString("last_app_version"));

        // The move is done: the next start neither moves nor sets aside anything again.
        Restart(o => o.AppVersion = NewVersion);
        AssertEveryOldRowIsInThePlayerFile();
        Assert.Single(Directory.GetFiles(PersistentPath, LocalDB.ContentFileName + ".progress-*"));
    }

    /// <summary>
    /// Each database is tried both as a file of zero bytes and as a valid SQLite file without
    /// tables.
    /// </summary>
    [Theory]
    [InlineData(LocalDB.PlayerFileName, false)]
    [InlineData(LocalDB.PlayerFileName, true)]
    [InlineData(LocalDB.ContentFileName, false)]
    [InlineData(LocalDB.ContentFileName, true)]
    public void ADatabaseWithoutItsTablesIsSetAsideAndInstalledAgain(string file, bool emptyDatabase)
    {
        Db.DidSolveLevel(1009, 3);
        Db.Close();
        var path = Path.Combine(PersistentPath, file);
        DeleteWithCompanions(path);
        if (emptyDatabase)
        {
            // What opening a database on a missing file leaves: a valid file with no table in it.
            using var empty = new SqliteConnection("Data Source=" + path + ";Pooling=False");
            empty.Open();
            using var write = empty.CreateCommand();
            // Opening alone leaves the file at zero bytes, which is the other case; setting
            // user_version makes SQLite write the first page.
            write.CommandText = "PRAGMA user_version = 1";
            write.ExecuteNonQuery();
        }
        else
        {
            File.WriteAllBytes(path, []);
        }
        var size = new FileInfo(path).Length;

        Restart();

        var aside = Assert.Single(Directory.GetFiles(PersistentPath, file + ".unreadable-*"));
        // The same size as before the restart shows that the damaged file was moved aside, not
        // filled or replaced first.
        Assert.Equal(size, new FileInfo(aside).Length);
        Assert.True(Logged("no table "));
        // This is SQLite's own wording and would mean that a query had reached the database before
        // its tables were checked.
        Assert.False(Logged("no such table"));
        Assert.NotNull(Db.GetStageForID(1));
        // Progress lives in the player file, so level 1009 is still solved only when the content
        // file was the one replaced.
        Assert.Equal(file == LocalDB.ContentFileName, Db.IsLevelSolved(1009));
        Assert.True(Db.DidSolveLevel(1010, 2));
        Assert.True(Db.IsLevelSolved(1010));
    }

    [Fact]
    public void AFirstStartOnAFullDiskLeavesNoDatabaseBehindAndTellsThePlayerOnce()
    {
        Db.Close();
        DeleteWithCompanions(PlayerFile);
        DeleteWithCompanions(ContentFile);
        LocalDB.DBInfo.WriteFile = (path, data) =>
        {
            // Leaves a third of the data behind before failing, so the start has a partial file to
            // clear away.
            File.WriteAllBytes(path, data[..(data.Length / 3)]);
            throw new IOException("No space left on device");
        };
        try
        {
            Restart();
        }
        finally
        {
            LocalDB.DBInfo.WriteFile = File.WriteAllBytes;
        }

        Assert.Empty(Directory.GetFiles(PersistentPath, "*.db*"));
        var popup = Create<PopupView>("Popup").WithLabels();
        Db.DidSolveLevel(1009, 3);
        Assert.Equal((LocalDB.ProgressNotStoredTitle, LocalDB.ProgressNotStoredBody), (popup.titleText!.Value, popup.bodyText!.Value));
        // Emptied so that a second message would show: the restart below cannot be stored either,
        // but the player has already been told.
        popup.titleText!.Value = "";
        Db.DidRestartLevel(1010);
        Assert.Equal("", popup.titleText!.Value);

        // Space is back at the next start.
        Log.Clear();
        Restart();
        // The log was cleared before this start, so these lines come from it and not from the
        // failed one.
        Assert.True(Logged(LocalDB.PlayerFileName + " was not in persistentPath, copy now!"));
        Assert.True(Logged(LocalDB.ContentFileName + " was not in persistentPath, copy now!"));
        Assert.NotNull(Db.GetStageForID(1));
        Assert.True(Db.DidSolveLevel(1009, 3));
        Assert.True(Db.IsLevelSolved(1009));
    }

    [Fact]
    public void AStoreThatFailsIsToldOnceKeepsWhatWasStoredAndTheNextStoreTriesAgain()
    {
        Db.DidSolveLevel(1009, 3);
        var score = Player.score;
        var popup = Create<PopupView>("Popup").WithLabels();
        // With query_only set, SQLite refuses writes on this connection while reads still work, so
        // the failure can be switched on and off without touching the file.
        LocalDB.ExecuteNonQuery(Db.playerDB.connection, "PRAGMA query_only = 1");

        Db.DidSolveLevel(1010, 2);
        Assert.Equal(LocalDB.ProgressNotStoredTitle, popup.titleText!.Value);
        Assert.Equal(0, Count("LevelStats", "level_id = 1010"));
        // The score must not count a level whose result was not stored.
        Assert.Equal(score, Player.score);
        popup.titleText!.Value = "";
        Db.DidSolveLevel(1011, 1);
        Assert.Equal("", popup.titleText!.Value);

        LocalDB.ExecuteNonQuery(Db.playerDB.connection, "PRAGMA query_only = 0");
        // No restart is needed: the same connection stores again as soon as writing is possible,
        // and the earlier level is still there.
        Db.DidSolveLevel(1010, 2);
        Assert.True(Db.IsLevelSolved(1010));
        Assert.True(Db.IsLevelSolved(1009));
        Assert.Equal("", popup.titleText!.Value);
    }

    /// <summary>
    /// With damaged preferences the level is worked out from the progress: 1009 is solved and 1010
    /// is open but unsolved, so 1010 is resumed. With sound ones the stored 1015 stands.
    /// </summary>
    [Theory]
    [InlineData(true, 1010)]
    [InlineData(false, 1015)]
    public void DamagedPreferencesGiveThePlayerBackTheFirstOpenUnsolvedLevel(bool damaged, int resumed)
    {
        Db.DidSolveLevel(1009, 3);
        Db.UnlockLevel(1010);
        Preferences.SetInt("level_id", 1015);
        Db.Close();
        // The JSON breaks off inside the number, so a reader that accepted the part it has would
        // resume level 10.
        if (damaged)
            File.WriteAllText(Path.Combine(PersistentPath, Preferences.FileName), "{ \"level_id\": { \"int\": 10");

        Restart();

        // The level found is also written back to the preferences, not just held by the player
        // object.
        Assert.Equal((resumed, resumed, resumed), (Player.level_id, Player.next_level_id, Preferences.GetInt("level_id")));
        Assert.True(Db.IsLevelSolved(1009));
    }

    [Fact]
    public void ClosingTheDatabasesFoldsThePlayerFilesLogBackIn()
    {
        Db.DidSolveLevel(1009, 3);
        // Confirms that the row was written through SQLite's write-ahead log; without that file
        // the check after closing would prove nothing.
        Assert.True(File.Exists(PlayerFile + "-wal"));

        Db.Close();

        Assert.DoesNotContain(LocalDB.DBInfo.Companions(PlayerFile), File.Exists);
        // A store after closing must neither throw nor harm what is on disk. Only 1009 is checked
        // after the restart, so the test leaves open whether 1010 is kept.
        Db.DidSolveLevel(1010, 2);
        Restart();
        Assert.True(Db.IsLevelSolved(1009));
    }
}
