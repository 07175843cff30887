/*
 * Checks what a start does with the content file and the player file: a first install, a start
 * with the same version, an update, the move from an old layout, and files that do not open. The
 * fixture has already made one start before a test body runs, so a test changes the files or their
 * rows and then calls Restart to start on them again. The outcome is read from the rows, the log
 * and the stored preferences. Tests that damage or delete a file dispose both connections first.
 */
namespace Pelloro.Game.Tests.Data;

public class InstallationTests : DataFixture
{
    private string ContentFile => Path.Combine(PersistentPath, LocalDB.ContentFileName);
    private string PlayerFile => Path.Combine(PersistentPath, LocalDB.PlayerFileName);

    [Fact]
    public void AFreshInstallCopiesBothPackagedFilesAndResetsNothing()
    {
        // No Restart here: the fixture's own start is the fresh install under test.
        Assert.True(File.Exists(ContentFile) && File.Exists(PlayerFile));
        Assert.True(Logged(LocalDB.ContentFileName + " was not in persistentPath, copy now!"));
        Assert.True(Logged(LocalDB.PlayerFileName + " was not in persistentPath, copy now!"));
        Assert.False(Logged("oldstyle"));
        Assert.NotNull(Db.GetStageForID(1));
        Assert.Equal(0, Count("LevelStats"));
        Assert.Equal(AppInfo.Version, Preferences.GetString("last_app_version"));
        // An update writes these two stamps, so their absence shows that a first install was not
        // taken for one.
        Assert.False(Preferences.HasKey("recent_levels_1"));
        Assert.False(Preferences.HasKey("my_levels"));
        // The attached player file answers through the content connection.
        Assert.Equal(0, Db.GetNumberOfSolvedLevels(-1));
        Assert.False(Logged("MySQL error"));
    }

    [Fact]
    public void AStartWithTheSameVersionKeepsBothFiles()
    {
        // A marker row that the packaged content lacks: it is still there after a start that keeps
        // the file and gone after one that replaces it.
        Db.UpdateLevel(424242, 0, 1f, 7, "2024-01-01 00:00:00", 0, "{}", 0, 1);
        Db.UnlockLevel(1009);
        // Cleared so that the lines looked for below can only come from the second start.
        Log.Clear();
        Restart();
        Assert.True(Logged(LocalDB.ContentFileName + ": db was found in"));
        Assert.True(Logged(LocalDB.PlayerFileName + ": db was found in"));
        Assert.NotNull(Db.GetLevelForID(424242));
        Assert.Equal(1, Db.GetLevelStats(1009)!.unlocked);
    }

    [Fact]
    public void AnUpdateReplacesTheContentFileAndKeepsTheProgress()
    {
        Db.UpdateLevel(424242, 0, 1f, 7, "2024-01-01 00:00:00", 0, "{}", 0, 1);
        Db.UnlockLevel(1009);
        // A leftover under this name must neither stop the update nor outlive it.
        File.WriteAllText(Path.Combine(PersistentPath, "LocalDBtemp.db"), "stale");

        // A version other than the stored last_app_version makes this start an update.
        Restart(o => o.AppVersion = "9.9.9");

        Assert.Null(Db.GetLevelForID(424242));
        Assert.NotNull(Db.GetStageForID(1));
        Assert.Equal(1, Db.GetLevelStats(1009)!.unlocked);
        Assert.Equal("9.9.9", Preferences.GetString("last_app_version"));
        Assert.Equal("2023-06-02 12:00:00", Preferences.GetString("recent_levels_1"));
        Assert.Equal("2024-05-18 12:00:00", Preferences.GetString("my_levels"));
        Assert.False(File.Exists(Path.Combine(PersistentPath, "LocalDBtemp.db")));
    }

    /// <summary>
    /// The null case packages no content file at all; the other packages one that is not a
    /// database.
    /// </summary>
    [Theory]
    [InlineData("not a database at all")]
    [InlineData(null)]
    public void AnUpdateWithAnUnreadablePackageKeepsTheOldContentAndTriesAgain(string? packagedContent)
    {
        Db.UpdateLevel(424242, 0, 1f, 7, "2024-01-01 00:00:00", 0, "{}", 0, 1);
        var oldVersion = AppInfo.Version;
        var broken = Path.Combine(PersistentPath, "broken-package");
        Directory.CreateDirectory(broken);
        // The player file is packaged intact, so only the content file can fail.
        File.Copy(Path.Combine(PackagedAssets, LocalDB.PlayerFileName), Path.Combine(broken, LocalDB.PlayerFileName));
        if (packagedContent != null)
            File.WriteAllText(Path.Combine(broken, LocalDB.ContentFileName), packagedContent);

        Restart(o => (o.AppVersion, o.PackagedAssetsPath) = ("9.9.9", broken));

        Assert.NotNull(Db.GetLevelForID(424242));
        // The stored version must stay the old one, or the next start would not see an update left
        // to do.
        Assert.Equal(oldVersion, Preferences.GetString("last_app_version"));
        Assert.False(File.Exists(ContentFile + ".copying"));
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Text.StartsWith(LocalDB.ContentFileName, StringComparison.Ordinal));

        // The same version with a good package: the update now goes through.
        Restart(o => (o.AppVersion, o.PackagedAssetsPath) = ("9.9.9", PackagedAssets));
        Assert.Null(Db.GetLevelForID(424242));
        Assert.Equal("9.9.9", Preferences.GetString("last_app_version"));
    }

    [Fact]
    public void AnOldInstallationMovesItsProgressIntoThePlayerFileRowByRow()
    {
        // The content connection has the player file attached, so both are closed before that file
        // is deleted.
        Db.localDB.connection?.Dispose();
        Db.playerDB.connection?.Dispose();
        File.Delete(PlayerFile);
        using (var old = LocalDB.DBInfo.OpenFile(ContentFile)!)
        {
            // The old layout kept progress in the content file, without a key on level_id.
            LocalDB.ExecuteNonQuery(old, "CREATE TABLE LevelStats (level_id INTEGER, unlocked INTEGER, solved INTEGER, solution_unlocked INTEGER, "
                + "p1 INTEGER, p2 INTEGER, p3 INTEGER, time_spent INTEGER, restarts INTEGER, solved_times INTEGER, stars INTEGER, uploaded INTEGER)");
            // Level 1010 comes twice, with p3 8 and then 9. Four rows go in, three are counted as
            // copied, and the first one, 8, is kept.
            foreach (var (id, p3) in new[] { (1009, 7), (1010, 8), (1010, 9), (1011, 10) })
                LocalDB.ExecuteNonQuery(old, "INSERT INTO LevelStats VALUES ($id, 1, 1, 0, 1, 2, $p3, 30, 2, 1, 3, 1)", ("$id", id), ("$p3", p3));
        }

        Restart();

        Assert.True(Logged("This user has an oldstyle localdb"));
        Assert.True(Logged("LevelStats copied: 3"));
        Assert.Equal(new[] { 7, 8, 10 }, new[] { 1009, 1010, 1011 }.Select(id => Db.GetLevelStats(id)!.p3));
        var row = Db.GetLevelStats(1011)!;
        Assert.Equal((1, 1, 30, 2, 1, 3, 1), (row.unlocked, row.solved, row.time_spent, row.restarts, row.solved_times, row.stars, row.uploaded));
    }

    [Fact]
    public void APlayerFileThatCannotBeOpenedIsSetAsideAndReplaced()
    {
        Db.localDB.connection?.Dispose();
        Db.playerDB.connection?.Dispose();
        File.WriteAllText(PlayerFile, "this is not a database, but it may be worth recovering");

        Restart();

        // The file's log companions, if any, go aside with it.
        var aside = Directory.GetFiles(PersistentPath, LocalDB.PlayerFileName + ".unreadable-*")
            .Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)).ToArray();
        Assert.Single(aside);
        // The player's bytes are kept for recovery, not overwritten by the replacement.
        Assert.StartsWith("this is not a database", File.ReadAllText(aside[0]));
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Text.Contains("moved to", StringComparison.Ordinal));
        // The replacement has to take new progress, not merely exist.
        Db.UnlockLevel(1009);
        Assert.Equal(1, Db.GetLevelStats(1009)!.unlocked);
    }

    [Fact]
    public void AContentFileThatCannotBeOpenedIsCopiedAgain()
    {
        Db.localDB.connection?.Dispose();
        Db.playerDB.connection?.Dispose();
        File.WriteAllText(ContentFile, "garbage");

        Restart();

        Assert.NotNull(Db.GetStageForID(1));
        // This count runs through the content connection, so it also needs the player file
        // attached to the new copy.
        Assert.Equal(0, Db.GetNumberOfSolvedLevels(-1));
    }
}
