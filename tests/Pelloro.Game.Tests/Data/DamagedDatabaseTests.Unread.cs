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
        // A level of the kept file opened again meanwhile, not solved: the kept file's solve of it still counts.
        Db.UnlockLevel(1010);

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
    public void ALogThatIsALinkToItselfBesideADamagedFileIsToldAsBlockedAndLeftWhereItStandsUntilItGoes()
    {
        Progress();
        Db.Close();
        // The file SQLite cannot open at all, so a repair would read it from its pages.
        var bytes = File.ReadAllBytes(PlayerFile);
        bytes.AsSpan(0, 16).Clear();
        File.WriteAllBytes(PlayerFile, bytes);
        File.CreateSymbolicLink(PlayerFile + "-wal", LocalDB.PlayerFileName + "-wal");
        var folder = Directory.GetFileSystemEntries(PersistentPath, LocalDB.PlayerFileName + "*").Order(StringComparer.Ordinal).ToArray();

        Restart();

        // A log that cannot be opened blocks its file whatever the file holds: nothing is repaired or moved, so the
        // link names what it named before.
        Assert.Equal(StorageFault.InTheWayTitle, Told());
        Assert.Equal(folder, Directory.GetFileSystemEntries(PersistentPath, LocalDB.PlayerFileName + "*").Order(StringComparer.Ordinal).ToArray());
        Assert.Equal(bytes, File.ReadAllBytes(PlayerFile));
        Assert.Equal(LocalDB.PlayerFileName + "-wal", new FileInfo(PlayerFile + "-wal").LinkTarget);
        Assert.True(Db.DidSolveLevel(1012, 3));
        Assert.True(Db.IsLevelSolved(1012));

        // Without the link, the damaged file is repaired and its rows come into play.
        Db.Close();
        File.Delete(PlayerFile + "-wal");
        Restart();
        Assert.Equal(StorageFault.DamagedTitle, Told());
        Assert.True(Db.IsLevelSolved(1010));
    }
}
