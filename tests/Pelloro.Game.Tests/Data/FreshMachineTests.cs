using Pelloro.Engine;

namespace Pelloro.Game.Tests.Data;

/// <summary>A first start on a machine where the app's data folder does not exist yet.</summary>
public sealed class FreshMachineTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "pelloro-tests", Guid.NewGuid().ToString("N"));
    private readonly GameHost host;
    private readonly LocalDB db;

    public FreshMachineTests()
    {
        // No preference is written before the databases are installed, so nothing else makes the folder.
        host = new GameHost(new HostOptions { PersistentDataPath = Path.Combine(root, "nested", "data") });
        Log.Clear();
        db = new LocalDB("0", "http://127.0.0.1:1/pelloro/scripts002/");
    }

    [Fact]
    public void The_first_start_installs_both_databases_into_a_folder_that_did_not_exist()
    {
        Assert.True(File.Exists(Path.Combine(AppInfo.PersistentDataPath, LocalDB.ContentFileName)));
        Assert.True(File.Exists(Path.Combine(AppInfo.PersistentDataPath, LocalDB.PlayerFileName)));
        Assert.DoesNotContain(Log.Lines, l => l.Type == LogType.Error);
        Assert.NotNull(db.GetStageForID(1));
        db.UnlockLevel(1009);
        Assert.Equal(1, db.GetLevelStats(1009)!.unlocked);
    }

    public void Dispose()
    {
        db.localDB.connection?.Dispose();
        db.playerDB.connection?.Dispose();
        host.Dispose();
        Directory.Delete(root, recursive: true);
    }
}
