namespace Pelloro.Game.Tests.Data;

/// <summary>
/// Files on a real disk that is full from the start, or in a real folder that cannot be written after a run was cut
/// short: what is installed still plays, what the files hold shows, and the player is told what is wrong once.
/// </summary>
public class HeldFilesTests : DataFixture
{
    private string PlayerFile => Path.Combine(PersistentPath, LocalDB.PlayerFileName);

    // What the start told the player, on the first frame.
    private string Told(PopupView popup)
    {
        StepFrames(1);
        return popup.titleText!.Value;
    }

    [NeedsFact(MachineNeed.Root)]
    public void AStartOnAFullDiskPlaysWhatIsInstalledSaysSoOnceAndStoresTheProgressOnceSpaceIsBack()
    {
        Db.DidSolveLevel(1009, 3);
        Db.UpdateVersion("levels", "2024-05-05 05:05:05");
        Db.Close();
        using var disk = new SmallDisk(2048);
        disk.CopyFrom(PersistentPath);
        disk.Fill();

        Restart(o => o.PersistentDataPath = disk.Path);
        var popup = Create<PopupView>("Popup").WithLabels();

        Assert.Equal(StorageFault.NoSpaceTitle, Told(popup));
        Assert.NotNull(Db.GetLevelForID(1010));
        Assert.NotNull(Db.GetStageForID(1));
        Assert.True(Db.IsLevelSolved(1009));
        Assert.Equal("2024-05-05 05:05:05", Db.GetVersion("levels"));
        Assert.Equal(1, Db.GetNumberOfSolvedLevels(-1));
        Assert.False(Logged("copying it again"));
        Assert.DoesNotContain(Log.Lines, l => l.Text.Contains("not in the content", StringComparison.Ordinal));
        // The sync's store cannot open the files beside the game's connection: it gives its reply up at once, stamp kept.
        Data.Levels.Add(DataBackend.Level(4001, 1, 1f, "2024-06-01 00:00:00"));
        Db.SyncLevels(Db.GetVersion("levels"));
        Assert.True(PumpAnswered("sync_levels.php"));
        Assert.Equal("2024-05-05 05:05:05", Db.GetVersion("levels"));
        Assert.True(Logged("sync replies are not stored"));
        // The solve waits; the player has been told once already.
        popup.titleText!.Value = "";
        Db.DidSolveLevel(1010, 2);
        Assert.Equal("", popup.titleText!.Value);
        Assert.Equal(0, Count("LevelStats", "level_id = 1010"));

        disk.Free();
        Assert.True(Pump(() => Count("LevelStats", "level_id = 1010") == 1));
        Assert.True(Db.DidSolveLevel(1011, 1));

        Restart(o => o.PersistentDataPath = disk.Path);
        Assert.Equal("", Told(Create<PopupView>("Popup").WithLabels()));
        Assert.True(Db.IsLevelSolved(1009) && Db.IsLevelSolved(1010) && Db.IsLevelSolved(1011));
        // Opened as always again.
        Assert.NotEqual("", Db.playerDB.source);
        Db.Close();
    }

    [NeedsFact(MachineNeed.Root)]
    public void ARepairThatTakesTheLastFreeSpaceIsToldAsAFullDiskAndTheProgressWaitsForSpace()
    {
        Db.DidSolveLevel(1009, 3);
        Db.DidSolveLevel(1010, 2);
        Assert.True(LocalDB.InTransaction(Db.playerDB.connection, () => Enumerable.Range(100_000, 400)
            .All(id => LocalDB.Insert(Db.playerDB.connection, "LevelStats", new LevelStats { level_id = id, unlocked = 1 }.Columns()))));
        Db.Close();
        DamagedFile.GarbleLastPage(PlayerFile, "LevelStats");
        using var disk = new SmallDisk(4096);
        disk.CopyFrom(PersistentPath);
        // The repaired file takes its name on the disk's last free bytes.
        LocalDB.DBInfo.Step = step =>
        {
            if (step == LocalDB.PlayerFileName + ": in place")
                disk.Fill();
        };
        try
        {
            Restart(o => o.PersistentDataPath = disk.Path);
        }
        finally
        {
            LocalDB.DBInfo.Step = null;
        }
        var popup = Create<PopupView>("Popup").WithLabels();

        Assert.Equal(StorageFault.NoSpaceTitle, Told(popup));
        Assert.True(Db.IsLevelSolved(1009) && Db.IsLevelSolved(1010));
        Assert.NotNull(Db.GetStageForID(1));
        Assert.False(Logged("no such table"));
        // The solve waits in memory, and is stored once space is back.
        Db.DidSolveLevel(1011, 1);
        Assert.True(Db.IsLevelSolved(1011));
        disk.Free();
        Assert.True(Pump(() => Count("LevelStats", "level_id = 1011") == 1));

        // The repair the full disk kept from being told is told now.
        Restart(o => o.PersistentDataPath = disk.Path);
        Assert.Equal(StorageFault.DamagedTitle, Told(Create<PopupView>("Popup").WithLabels()));
        Assert.True(Db.IsLevelSolved(1009) && Db.IsLevelSolved(1010) && Db.IsLevelSolved(1011));
        Db.Close();
    }

    // The free space a start on a damaged player file may find: every 8 KB around what its repair takes, and plenty.
    public static TheoryData<int> SpaceLeft => new(Enumerable.Range(1, 24).Select(n => n * 8).Append(512));

    [NeedsTheory(MachineNeed.Root)]
    [MemberData(nameof(SpaceLeft))]
    public void ARepairOnTheDisksLastSpaceKeepsEveryRowAndTellsOnlyWhatWasDone(int kilobytesLeft)
    {
        Db.DidSolveLevel(1009, 3);
        Db.DidSolveLevel(1010, 2);
        Assert.True(LocalDB.InTransaction(Db.playerDB.connection, () => Enumerable.Range(100_000, 400)
            .All(id => LocalDB.Insert(Db.playerDB.connection, "LevelStats", new LevelStats { level_id = id, unlocked = 1 }.Columns()))));
        Db.Close();
        var lost = DamagedFile.GarbleLastPage(PlayerFile, "LevelStats");
        using var disk = new SmallDisk(4096);
        disk.CopyFrom(PersistentPath);
        disk.Fill(kilobytesLeft);

        Restart(o => o.PersistentDataPath = disk.Path);
        var told = Told(Create<PopupView>("Popup").WithLabels());

        // Every row that reads is in play, whatever the disk took.
        Assert.True(Db.IsLevelSolved(1009) && Db.IsLevelSolved(1010), told);
        Assert.NotNull(Db.GetStageForID(1));
        // A repair is told only when it was made and the file in its place takes the player's progress.
        Assert.Contains(told, new[] { StorageFault.DamagedTitle, StorageFault.NoSpaceTitle, LocalDB.DBInfo.RepairFailedTitle });
        // A repair that found no room keeps the damaged file in play as it is, read up to its garbled page.
        var repaired = told != LocalDB.DBInfo.RepairFailedTitle;
        if (repaired)
        {
            Assert.Equal(400 - lost, Count("LevelStats", "level_id >= 100000"));
            var stored = Db.DidSolveLevel(1011, 1);
            Assert.True(Db.IsLevelSolved(1011));
            if (told == StorageFault.DamagedTitle)
                Assert.True(stored && Count("LevelStats", "level_id = 1011 AND solved = 1") == 1, "the repair was told on a disk that takes nothing");
        }
        disk.Free();
        if (repaired)
            Assert.True(Pump(() => Count("LevelStats", "level_id = 1011 AND solved = 1") == 1));

        // A repair not told yet is told now, once; one told already is not told again.
        Restart(o => o.PersistentDataPath = disk.Path);
        Assert.Equal(told == StorageFault.DamagedTitle ? "" : StorageFault.DamagedTitle, Told(Create<PopupView>("Popup").WithLabels()));
        Assert.True(Db.IsLevelSolved(1009) && Db.IsLevelSolved(1010));
        Assert.Equal(repaired, Db.IsLevelSolved(1011));
        Assert.Equal(400 - lost, Count("LevelStats", "level_id >= 100000"));
        Restart(o => o.PersistentDataPath = disk.Path);
        Assert.Equal("", Told(Create<PopupView>("Popup").WithLabels()));
        Db.Close();
    }

    [NeedsFact(MachineNeed.Root)]
    public void AReadOnlyFolderShowsWhatTheLogOfARunCutShortHolds()
    {
        using var disk = new SmallDisk(4096);
        Db.Close();
        disk.CopyFrom(PersistentPath);
        Restart(o => o.PersistentDataPath = disk.Path);
        Db.DidSolveLevel(1009, 3);
        Db.UpdateVersion("levels", "2024-05-05 05:05:05");
        // A run killed after its commits: they wait in the log, which nothing folded into the file.
        Assert.True(File.Exists(PlayerFile + "-wal") && new FileInfo(PlayerFile + "-wal").Length > 0);
        var killed = Path.Combine(DataPath, "killed");
        Directory.CreateDirectory(killed);
        foreach (var file in Directory.GetFiles(disk.Path))
            File.Copy(file, Path.Combine(killed, Path.GetFileName(file)));
        Db.Close();
        foreach (var file in Directory.GetFiles(disk.Path))
            File.Delete(file);
        disk.CopyFrom(killed);
        disk.MakeReadOnly();

        Restart(o => o.PersistentDataPath = disk.Path);
        var popup = Create<PopupView>("Popup").WithLabels();

        Assert.Equal(StorageFault.NotWritableTitle, Told(popup));
        Assert.True(Db.IsLevelSolved(1009));
        Assert.Equal("2024-05-05 05:05:05", Db.GetVersion("levels"));
        Assert.Equal(1, Db.GetNumberOfSolvedLevels(-1));
        Assert.NotNull(Db.GetLevelForID(1010));
        Db.Close();
    }
}
