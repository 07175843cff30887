using System.Buffers.Binary;

namespace Pelloro.Game.Tests.Data;

/// <summary>A file that may hold the progress and cannot be read now is never taken for an empty one, and a repair is told.</summary>
public partial class DamagedDatabaseTests
{
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AKeptFileThatCannotBeOpenedIsSaidToBeUnreadAndReadByALaterStart()
    {
        var readable = DamagedPlayerFile();
        var kept = Kept("110000");
        File.Move(PlayerFile, kept);
        File.SetUnixFileMode(kept, UnixFileMode.None);
        // Stands in for a user who may not read the file: root reads a file of mode 000 all the same.
        var opens = LocalDB.DBInfo.Opens;
        LocalDB.DBInfo.Opens = path => (File.GetUnixFileMode(path) & UnixFileMode.UserRead) != 0 && opens(path);
        try
        {
            Restart();

            Assert.Equal(LocalDB.DBInfo.NotReadTitle, Told());
            Assert.True(File.Exists(kept));
            Assert.True(Db.DidSolveLevel(1012, 3));

            File.SetUnixFileMode(kept, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Restart();

            // Its rows come into play beside those played since, which stay as they were played.
            Assert.Equal(StorageFault.DamagedTitle, Told());
            Assert.Equal(readable.Append(1012).Order(), StoredLevels(Db));
            Assert.True(Db.IsLevelSolved(1010));
            Assert.True(Db.IsLevelSolved(1012));

            Restart();
            Assert.Equal("", Told());
            Assert.Equal(readable.Append(1012).Order(), StoredLevels(Db));
        }
        finally
        {
            LocalDB.DBInfo.Opens = opens;
        }
    }

    // Every leaf of the file keeps its count of cells and points to none inside the page: no reader can take a row from
    // it, yet it plainly holds pages of rows.
    private static void PointEveryCellOutOfItsPage(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var pageSize = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(16));
        for (var start = pageSize; start + pageSize <= bytes.Length; start += pageSize)
        {
            if (bytes[start] != 13)
                continue;
            var cells = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(start + 3));
            bytes.AsSpan(start + 8, 2 * cells).Fill(0xFF);
        }
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void ARepairThatReadsNoRowFromAFileOfPagesIsNotToldAsARepairAndALaterStartReadsTheFileAgain()
    {
        Progress();
        FillerRows();
        Db.Close();
        var played = File.ReadAllBytes(PlayerFile);
        PointEveryCellOutOfItsPage(PlayerFile);
        var damaged = File.ReadAllBytes(PlayerFile);

        Restart();

        Assert.Equal(LocalDB.DBInfo.NotReadTitle, Told());
        var kept = Assert.Single(Aside(LocalDB.PlayerFileName + ".unreadable-*"));
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.True(Db.DidSolveLevel(1012, 3));

        // A later start that reads what this one could not.
        File.WriteAllBytes(kept, played);
        Restart();

        // Its rows come into play beside those played since, which stay as they were played.
        Assert.Equal(StorageFault.DamagedTitle, Told());
        Assert.True(Db.IsLevelSolved(1010));
        Assert.True(Db.IsLevelSolved(1012));
        Assert.Equal(Filler, Filled);
    }

    [Fact]
    public void ARepairKilledBeforeThePopupShowsIsToldAtTheNextStart()
    {
        DamagedPlayerFile();

        // The repair is made and the run ends before any popup could show.
        Restart();
        StepFrames(1);
        Assert.True(DamagedFile.QuickCheckPasses(PlayerFile));

        Restart();
        Assert.Equal(StorageFault.DamagedTitle, Told());
        Restart();
        Assert.Equal("", Told());
        AssertTheProgress();
    }

    [Fact]
    public void ALogThatIsALinkToItselfIsSetAsideNamingNothingItDidNotNameBefore()
    {
        Progress();
        Db.Close();
        // The file SQLite cannot open at all, so a repair reads it from its pages.
        var bytes = File.ReadAllBytes(PlayerFile);
        bytes.AsSpan(0, 16).Clear();
        File.WriteAllBytes(PlayerFile, bytes);
        File.CreateSymbolicLink(PlayerFile + "-wal", LocalDB.PlayerFileName + "-wal");

        Restart();

        // The link went with its file, and names itself under its new name: the new player file's log is a file of its own.
        var kept = Assert.Single(Aside(LocalDB.PlayerFileName + ".unreadable-*"));
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        Assert.Null(new FileInfo(PlayerFile + "-wal").LinkTarget);
        var link = Assert.Single(Directory.GetFiles(PersistentPath), f => new FileInfo(f).LinkTarget != null);
        Assert.Equal(kept + "-wal", link);
        Assert.Equal(link, Path.GetFullPath(new FileInfo(link).LinkTarget!, PersistentPath));
        Assert.True(Db.DidSolveLevel(1012, 3));
        Assert.True(Db.IsLevelSolved(1012));

        // Without the link, the kept file's rows come into play.
        Db.Close();
        File.Delete(link);
        Restart();
        Assert.True(Db.IsLevelSolved(1010));
        Assert.True(Db.IsLevelSolved(1012));
    }
}
