using Pelloro.TestSupport;

namespace Pelloro.Game.Tests.Data;

/// <summary>
/// The synced rows live in the content file, their stamps in the player file: whenever the content file is installed
/// again, the next sync must bring back everything the backend has that the installed file lacks.
/// </summary>
public class ReinstalledContentTests : DataFixture
{
    private const string Changed = "2024-05-01 10:00:00";

    private string ContentFile => Path.Combine(PersistentPath, LocalDB.ContentFileName);

    private static readonly string[] Scripts = ["sync_app_config.php", "sync_stages.php", "sync_levels.php", "sync_solutions.php"];

    // Above every packaged level, so the synced rows fill the table's last pages.
    private static readonly int[] SyncedLevels = Enumerable.Range(90_001, 40).ToArray();

    private void BackendRows()
    {
        Data.Config.Add(("synced_prop", "synced"));
        Data.Stages.Add(DataBackend.Stage(40, 1, 40f, Changed));
        foreach (var id in SyncedLevels)
        {
            // Records long enough to fill pages of their own in the content file.
            Data.Levels.Add(DataBackend.Level(id, 40, id, Changed, leveldata: "{\"level_id\":" + id + ",\"pad\":\"" + new string('p', 400) + "\"}"));
            Data.Solutions.Add(DataBackend.Solution(id, "solution " + id, Changed));
        }
    }

    private void Sync()
    {
        Backend.ClearRequests();
        Db.SyncAppConfig();
        Db.SyncStages(Db.GetVersion("stages"));
        Db.SyncLevels(Db.GetVersion("levels"));
        Db.SyncSolutions(Db.GetVersion("solutions"), 100);
        Assert.True(PumpAnswered(Scripts));
    }

    private void AssertEverySyncedRow(bool held)
    {
        Assert.Equal(held, Db.GetAppConfigString("synced_prop") == "synced");
        Assert.Equal(held, Db.GetStageForID(40) != null);
        Assert.Equal(held ? SyncedLevels.Length : 0, SyncedLevels.Count(id => Db.GetLevelForID(id) != null));
        Assert.Equal(held ? SyncedLevels.Length : 0, SyncedLevels.Count(id => Db.GetLevelSolution(id) != null));
    }

    [Theory]
    [InlineData("an app update")]
    [InlineData("an empty content file")]
    [InlineData("garbled pages in the content file")]
    [InlineData("no content file beside the player file")]
    [InlineData("garbled pages found during play")]
    public void EverySyncedRowIsBackAfterTheNextSync(string install)
    {
        BackendRows();
        Sync();
        AssertEverySyncedRow(held: true);
        Db.DidSolveLevel(1009, 3);
        // The designers' syncs had brought everything up to now.
        Preferences.SetString("recent_levels_1", Data.Now);
        Preferences.SetString("my_levels", Data.Now);
        var version = install == "an app update" ? "9.9.9" : AppInfo.Version;

        switch (install)
        {
            case "an app update":
                Restart(o => o.AppVersion = version);
                break;
            case "an empty content file":
                Db.Close();
                File.WriteAllBytes(ContentFile, []);
                Restart();
                break;
            case "garbled pages in the content file":
                Db.Close();
                DamagedFile.GarbleLastPage(ContentFile, "Level");
                Restart();
                break;
            case "garbled pages found during play":
                // Folded into the file, the synced rows' pages are read from it; nothing has read them since the start.
                Restart();
                Assert.True(LocalDB.ExecuteNonQuery(Db.localDB.connection, "PRAGMA wal_checkpoint(TRUNCATE)"));
                DamagedFile.GarbleLastPage(ContentFile, "Level");
                Assert.Null(Db.GetLevelForID(SyncedLevels[^1]));
                StepFrames(1);
                break;
            case "no content file beside the player file":
                Db.Close();
                foreach (var file in LocalDB.DBInfo.Companions(ContentFile).Prepend(ContentFile))
                    File.Delete(file);
                Restart();
                break;
        }

        // The installed file is the package's, without the synced rows, and the designers' syncs ask again from before them.
        AssertEverySyncedRow(held: false);
        Assert.Equal(("2023-06-02 12:00:00", "2024-05-18 12:00:00"), (Preferences.GetString("recent_levels_1"), Preferences.GetString("my_levels")));
        Assert.True(DamagedFile.QuickCheckPasses(ContentFile));
        Sync();

        AssertEverySyncedRow(held: true);
        foreach (var script in Scripts.Skip(1))
            Assert.Equal(LocalDB.NoStamp, Backend.RequestsTo(script).Single().Field("last_sync"));
        Assert.True(Db.IsLevelSolved(1009));

        // Nothing stays behind: the following start holds every row and asks from the new stamps. After a file
        // installed during play it asks from the package's once more, as a reply asked before may have moved them.
        Restart(o => o.AppVersion = version);
        AssertEverySyncedRow(held: true);
        Sync();
        var during = install == "garbled pages found during play";
        Assert.Equal(during ? LocalDB.NoStamp : Data.Now, Backend.RequestsTo("sync_levels.php").Single().Field("last_sync"));
        Restart(o => o.AppVersion = version);
        Sync();
        Assert.Equal(Data.Now, Backend.RequestsTo("sync_levels.php").Single().Field("last_sync"));
        AssertEverySyncedRow(held: true);
    }

    [Fact]
    public void AReinstallKilledAtAnyStepBringsBackEverySyncedRowAtTheNextSync()
    {
        BackendRows();
        Sync();
        Db.DidSolveLevel(1009, 3);
        Db.Close();
        DamagedFile.GarbleLastPage(ContentFile, "Level");
        var killed = new KilledRun(PersistentPath);
        using (killed)
        {
            Restart();
            killed.Stop();
            var content = LocalDB.ContentFileName + ": ";
            Assert.Equal(new[] { "log moved aside", "file moved aside", "package written", "copy closed", "in place" }.Select(s => content + s),
                killed.Steps.Select(s => s.Step));

            foreach (var (step, files) in killed.Steps)
            {
                Db.Close();
                killed.PutBack(files);
                Restart();

                Assert.True(DamagedFile.QuickCheckPasses(ContentFile), step);
                Sync();
                AssertEverySyncedRow(held: true);
                Assert.True(Db.IsLevelSolved(1009), step);
                Assert.Empty(Directory.GetFiles(PersistentPath, "*.copying*"));
                Assert.NotEmpty(Directory.GetFiles(PersistentPath, LocalDB.ContentFileName + ".unreadable-*"));
            }
        }
    }

    [Fact]
    public void AStartThatKeepsTheContentFileKeepsTheStamps()
    {
        BackendRows();
        Sync();

        Restart();

        Sync();
        foreach (var script in Scripts.Skip(1))
            Assert.Equal(Data.Now, Backend.RequestsTo(script).Single().Field("last_sync"));
    }
}
