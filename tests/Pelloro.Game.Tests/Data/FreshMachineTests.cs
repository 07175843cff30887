using Pelloro.TestSupport;

namespace Pelloro.Game.Tests.Data;

/// <summary>A first start on a machine where the app's data folder does not exist yet.</summary>
public sealed class FreshMachineTests : HostFixture
{
    // No preference is written before the databases are installed, so nothing else makes the folder.
    protected override HostOptions Options() => new() { PersistentDataPath = Path.Combine(DataPath, "nested", "data") };

    [Fact]
    public void TheFirstStartInstallsBothDatabasesIntoAFolderThatDidNotExist()
    {
        var db = new LocalDB("0", "http://127.0.0.1:1/pelloro/scripts002/");
        try
        {
            Assert.True(File.Exists(Path.Combine(AppInfo.PersistentDataPath, LocalDB.ContentFileName)));
            Assert.True(File.Exists(Path.Combine(AppInfo.PersistentDataPath, LocalDB.PlayerFileName)));
            Assert.DoesNotContain(Log.Lines, l => l.Type == LogType.Error);
            Assert.NotNull(db.GetStageForID(1));
            db.UnlockLevel(1009);
            Assert.Equal(1, db.GetLevelStats(1009)!.unlocked);
        }
        finally
        {
            db.localDB.connection?.Dispose();
            db.playerDB.connection?.Dispose();
        }
    }
}
