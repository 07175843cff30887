using System.Text;

namespace Pelloro.Game.Tests.Data;

/// <summary>
/// Bytes garbled inside one level's record in the content file, which the file's own quick check does not see: the level
/// never opens as an empty board without a word.
/// </summary>
public class GarbledRecordTests : DataFixture
{
    private const int Level = 1011;
    private const string Synced = "2026-12-19 10:00:00";

    private string ContentFile => Path.Combine(PersistentPath, LocalDB.ContentFileName);

    // Garbles a stretch in the middle of the level's record where the file holds it, and nothing else.
    private void GarbleRecord(string record)
    {
        var bytes = File.ReadAllBytes(ContentFile);
        var at = bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(record)[..200]);
        Assert.True(at > 0, "the record is not in one piece in the file");
        bytes.AsSpan(at + record.Length / 2, 24).Fill(0xFF);
        File.WriteAllBytes(ContentFile, bytes);
    }

    [Theory]
    [InlineData("a packaged level")]
    [InlineData("a level the sync brought")]
    public void ALevelWhoseRecordDoesNotReadIsMendedOrToldAndFetchedAgain(string level)
    {
        var packaged = Db.GetLevelForID(Level)!;
        var obstacles = Db.GetLevelDataForLevel(packaged).obstacles.Count;
        if (level == "a level the sync brought")
        {
            Assert.True(LocalDB.ExecuteNonQuery(Db.localDB.connection, "UPDATE Level SET last_change = $c WHERE id = $id", ("$c", Synced), ("$id", Level)));
            Db.UpdateVersion("levels", Synced);
        }
        Assert.True(Db.DidSolveLevel(1009, 3));
        var levels = Count("Level");
        Db.Close();
        GarbleRecord(packaged.leveldata);
        Assert.True(DamagedFile.QuickCheckPasses(ContentFile));

        Restart();
        var popup = Create<PopupView>("Popup").WithLabels();
        Assert.Null(LevelRecordLimits.Read(Db.GetLevelForID(Level)!.leveldata, out _));
        // The road of the level: its row and record are read as the game opens it.
        Manager.StartLevel(Level);
        var data = Manager.levelData!;

        if (level == "a packaged level")
        {
            // Restored from the package the file was installed from, and kept so: the next start reads it as it was.
            Assert.Equal(obstacles, data.obstacles.Count);
            Assert.Equal("", popup.titleText!.Value ?? "");
            Db.Close();
            Restart();
            Assert.Equal(packaged.leveldata, Db.GetLevelForID(Level)!.leveldata);
        }
        else
        {
            Assert.Empty(data.obstacles);
            Assert.Equal(LocalDB.LevelUnreadableTitle, popup.titleText!.Value);
            Assert.Contains(Level.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.bodyText!.Value);
            // Opened again in the run, it is not told twice.
            Db.GetPlayableLevelData(Db.GetLevelForID(Level)!);
            Assert.Single(Log.Lines, l => l.Text == "Popup: " + LocalDB.LevelUnreadableTitle);
            // The next sync asks for it again, and it plays once it is stored.
            Assert.True(string.CompareOrdinal(Db.GetVersion("levels"), Synced) < 0, Db.GetVersion("levels"));
            Data.Levels.Add(DataBackend.Level(Level, 1, packaged.sort_order, Synced, leveldata: packaged.leveldata));
            Db.SyncLevels(Db.GetVersion("levels"));
            Assert.True(PumpAnswered("sync_levels.php"));
            Assert.Equal(obstacles, Db.GetPlayableLevelData(Db.GetLevelForID(Level)!).obstacles.Count);
        }
        Assert.Equal(levels, Count("Level"));
        Assert.True(Db.IsLevelSolved(1009));
        Assert.True(Db.DidSolveLevel(1012, 3));
    }
}
