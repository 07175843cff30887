using Microsoft.Data.Sqlite;

namespace Pelloro.Game.Tests.Data;

/// <summary>What stands under the names a start looks at, and which file a repaired copy may take the place of.</summary>
public partial class DamagedDatabaseTests
{
    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
    }

    private static void Run(string path, string statement)
    {
        using var file = new SqliteConnection("Data Source=" + path + ";Pooling=False");
        file.Open();
        using var command = file.CreateCommand();
        command.CommandText = statement;
        command.ExecuteNonQuery();
    }

    private int Filled => Count("LevelStats", "level_id >= 100000");

    [Theory]
    [InlineData("a FIFO at a repaired copy's name beside a sound file")]
    [InlineData("a FIFO at a newer kept name, with no player file")]
    [InlineData("a link to /dev/zero at a newer kept name, with no player file")]
    [InlineData("a FIFO at the log of a newer kept file, with no player file")]
    public void ANameTheStartLooksAtThatIsNoFileIsNeverReadAndHoldsNothingUp(string what)
    {
        var sound = what.EndsWith("beside a sound file", StringComparison.Ordinal);
        var lost = 0;
        if (sound)
        {
            Progress();
            FillerRows();
            Db.Close();
        }
        else
        {
            lost = Filler - DamagedPlayerFile().Count(id => id >= 100_000);
            File.Move(PlayerFile, PlayerFile + ".unreadable-20240601-110000");
        }
        var newer = PlayerFile + ".unreadable-20240601-115959";
        var noFile = what switch
        {
            _ when sound => PlayerFile + ".repaired-99999",
            _ when what.Contains("log of a newer kept file", StringComparison.Ordinal) => newer + "-wal",
            _ => newer,
        };
        if (noFile == newer + "-wal")
        {
            // A kept file in the log's mode, which SQLite would read with the pipe beside it.
            File.Copy(PlayerFile + ".unreadable-20240601-110000", newer);
            Run(newer, "PRAGMA journal_mode=WAL");
        }
        if (what.Contains("/dev/zero", StringComparison.Ordinal))
            File.CreateSymbolicLink(noFile, "/dev/zero");
        else
            MakeFifo(noFile);

        Restart();
        var told = Told();

        Assert.Equal(sound ? "" : StorageFault.DamagedTitle, told);
        AssertTheProgress();
        Assert.Equal(Filler - lost, Filled);
        Assert.NotNull(FileKind.NotAFile(noFile));
        // Said of the name the start looked at.
        Assert.Contains(Log.Lines, l => l.Text.StartsWith(noFile.Replace("-wal", "", StringComparison.Ordinal) + " is no regular file", StringComparison.Ordinal));
        Assert.True(Db.DidSolveLevel(1012, 3));
        Assert.True(Db.IsLevelSolved(1012));
        File.Delete(noFile);
    }

    [Theory]
    [InlineData("a copy made from the damaged file beside another damaged file that holds rows")]
    [InlineData("a copy that names the sound file in place")]
    [InlineData("a repaired_from row written into a sound file")]
    [InlineData("a repaired_from row in a sound file beside a kept file it does not name")]
    public void ARepairedCopyGoesOnlyOverItsOwnDamagedFileAndThePopupFollowsWhatWasDone(string what)
    {
        Progress();
        FillerRows();
        Db.Close();
        var copy = PlayerFile + ".repaired-99999";
        switch (what)
        {
            case "a copy made from the damaged file beside another damaged file that holds rows":
                // A repair killed at its third rename: the damaged file aside, the copy made of it named, no file in place.
                var kept = PlayerFile + ".unreadable-20240601-110000";
                File.Copy(PlayerFile, kept);
                DamagedFile.GarbleLastPage(kept, "LevelStats");
                RepairedCopy(copy, kept);
                // Then another damaged player file is put in place, with solves of its own.
                Run(PlayerFile, "INSERT INTO LevelStats (level_id, unlocked, solved) VALUES (1012, 1, 1), (1013, 1, 1)");
                DamagedFile.GarbleLastPage(PlayerFile, "LevelStats");
                break;
            case "a copy that names the sound file in place":
                // The copy holds less than the file, which was solved into since.
                File.Copy(PlayerFile, copy);
                Run(copy, "DELETE FROM LevelStats WHERE level_id >= 100200");
                Run(PlayerFile, "INSERT INTO LevelStats (level_id, unlocked, solved) VALUES (1012, 1, 1)");
                Run(copy, "INSERT INTO Version (name, last_change) VALUES ('repaired_from', '" + LocalDB.DBInfo.Identity(PlayerFile) + "')");
                break;
            case "a repaired_from row in a sound file beside a kept file it does not name":
                File.WriteAllText(PlayerFile + ".unreadable-20240601-110000", "a file of long ago");
                goto case "a repaired_from row written into a sound file";
            case "a repaired_from row written into a sound file":
                Run(PlayerFile, "INSERT INTO Version (name, last_change) VALUES ('repaired_from', 'AB12 CD34')");
                break;
        }

        Restart();
        var told = Told();

        var repaired = what.StartsWith("a copy made from", StringComparison.Ordinal);
        Assert.Equal(repaired ? StorageFault.DamagedTitle : "", told);
        AssertTheProgress();
        // Every row either file still reads is in play: the copy's rows beside those of the file in place.
        Assert.Equal(repaired || what == "a copy that names the sound file in place", Db.IsLevelSolved(1012));
        Assert.Equal(repaired, Db.IsLevelSolved(1013));
        Assert.Equal(Filler, Filled);
        Assert.False(File.Exists(copy));
        Assert.Equal(what.StartsWith("a copy", StringComparison.Ordinal) ? 1 : 0, Aside(LocalDB.PlayerFileName + ".unused-*").Length);
        if (repaired)
            Assert.Contains(Aside(LocalDB.PlayerFileName + ".unreadable-*"), f => !DamagedFile.QuickCheckPasses(f) && f.EndsWith("-120000", StringComparison.Ordinal));
        Assert.True(Db.DidSolveLevel(1014, 3));
        Assert.True(Db.IsLevelSolved(1014));

        // Told once; what was told is not told again.
        Restart();
        Assert.Equal("", Told());
        Assert.True(Db.IsLevelSolved(1014));
        Assert.Equal(0, Count("Version", "name = 'repaired_from'"));
    }
}
